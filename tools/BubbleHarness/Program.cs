using Engine;
using Engine.Rendering;
using Engine.Window;

namespace BubbleHarness;

/// <summary>Opens the bubble-shooter development harness in a window: `dotnet run --project tools/BubbleHarness`.</summary>
public static class Program
{
    /// <summary>Runs the harness scene until the window is closed.</summary>
    public static int Main(string[] args)
    {
        using var engine = new GameEngine(new EngineOptions { CommandLine = args, LogEcho = Console.Error });
        using var window = new WindowHost(engine, new WindowOptions { Width = 540, Height = 960 });
        UiRenderer.AttachTo(window, engine);
        HarnessScene.Build(engine);
        window.Run();
        return 0;
    }
}
