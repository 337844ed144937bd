using Engine;
using Engine.Rendering;
using Engine.Window;

namespace Match3Harness;

/// <summary>Opens the match-3 development harness in a window: `dotnet run --project tools/Match3Harness [-- --auto]`.</summary>
public static class Program
{
    /// <summary>Runs the harness scene until the window is closed.</summary>
    public static int Main(string[] args)
    {
        using var engine = new GameEngine(new EngineOptions { CommandLine = args, LogEcho = Console.Error });
        using var window = new WindowHost(engine, new WindowOptions { Width = 1280, Height = 720 });
        UiRenderer.AttachTo(window, engine);
        HarnessScene.Build(engine, autoGame: args.Contains("--auto"));
        window.Run();
        return 0;
    }
}
