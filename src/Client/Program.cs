using System.Runtime.InteropServices;
using Engine;
using Engine.Rendering;
using Engine.Window;
using Logger;

namespace Game;

/// <summary>The client's entry point.</summary>
public static class Program
{
    /// <summary>The exit status of a start refused for a malformed setting.</summary>
    public const int BadSetting = 2;

    /// <summary>Starts the client: opens the window and runs frames until it is closed.</summary>
    public static int Main(string[] args)
    {
        ClientSettings settings;
        try
        {
            settings = ClientSettings.Read(args, Environment.GetEnvironmentVariable);
        }
        catch (ArgumentException e)
        {
            Console.Error.WriteLine("GameClient: " + e.Message);
            return BadSetting;
        }
        settings.ApplyAddresses();
        using var engine = new GameEngine(new EngineOptions { CommandLine = args, Folders = settings.Folders, LogEcho = Console.Error });
        // A desktop has no Android side: the SDK bridge talks to the stand-in of its activity class.
        DesktopSdkActivity.Install(engine, settings.Sdk);
        using var window = new WindowHost(engine, settings.Window);
        UiRenderer.AttachTo(window, engine);
        // The launch screen starts the scheduler, the logger and the version check, and hands over to the start-up object.
        Launch.LaunchScene.Load(engine);
        // Ctrl+C and a polite kill quit like the close button: the quit callbacks run, then the window closes.
        using var interrupt = PosixSignalRegistration.Create(PosixSignal.SIGINT, Quit);
        using var terminate = PosixSignalRegistration.Create(PosixSignal.SIGTERM, Quit);
        try
        {
            window.Run();
        }
        finally
        {
            // The engine stops without destroying its objects, so the start-up object's own close never runs.
            LoggerManager.OnDestroy();
        }
        return 0;

        void Quit(PosixSignalContext context)
        {
            context.Cancel = true;
            engine.Post(engine.RequestQuit);
        }
    }
}
