using System.Runtime.InteropServices;
using Analytics;
using Engine;
using Engine.Rendering;
using Engine.Window;
using Logger;

namespace Game;

/// <summary>The client's entry point.</summary>
public static class Program
{
    /// <summary>Starts the client: opens the window and runs frames until it is closed.</summary>
    public static int Main(string[] args)
    {
        AnalyticsUtil.LogServer = LogServerSetting.Resolve(args, Environment.GetEnvironmentVariable);
        Launch.ServerAddressSetting.ApplyAll(args);
        using var engine = new GameEngine(new EngineOptions { CommandLine = args, LogEcho = Console.Error });
        // A desktop has no Android side: the SDK bridge talks to the stand-in of its activity class.
        DesktopSdkActivity.Install(engine, args);
        using var window = new WindowHost(engine, WindowOptions.FromCommandLine(args));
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
