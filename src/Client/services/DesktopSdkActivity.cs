using Engine;
using Engine.Android;

/// <summary>
/// The desktop stand-in of the SDK's activity class: there is no account or payment service on a desktop, so a
/// login is answered with the settings' test user after their delay in frames, a logout in the next frame, and
/// payments and role reports are accepted and forgotten. Answers reach the bridge the way the Android side's do:
/// as messages to the scene object "SDKManager", delivered at the start of a frame. Its state number is 1 while
/// logged out and 2 while logged in.
/// </summary>
public sealed class DesktopSdkActivity : IAndroidClass
{
    /// <summary>The state number while no user is logged in.</summary>
    public const int LoggedOut = 1;

    /// <summary>The state number while the test user is logged in.</summary>
    public const int LoggedIn = 2;

    private readonly GameEngine engine;
    private readonly DesktopSdkSettings settings;
    private int state = LoggedOut;

    /// <summary>Makes the stand-in for <paramref name="engine"/>, answering by <paramref name="settings"/>, under the class name the bridge opens.</summary>
    public DesktopSdkActivity(GameEngine engine, DesktopSdkSettings settings, string className = SDKManager.DefaultSdkClassName)
    {
        this.engine = engine ?? throw new ArgumentNullException(nameof(engine));
        this.settings = settings ?? throw new ArgumentNullException(nameof(settings));
        ClassName = className ?? throw new ArgumentNullException(nameof(className));
    }

    /// <inheritdoc />
    public string ClassName { get; }

    /// <summary>Registers a stand-in with the command line's settings as the engine's SDK class, under the name the bridge opens.</summary>
    /// <exception cref="ArgumentException">A stand-in option of the command line is malformed.</exception>
    public static DesktopSdkActivity Install(GameEngine engine, IReadOnlyList<string> args) =>
        Install(engine, DesktopSdkSettings.FromCommandLine(args));

    /// <summary>Registers a stand-in with <paramref name="settings"/> as the engine's SDK class, under the name the bridge opens.</summary>
    public static DesktopSdkActivity Install(GameEngine engine, DesktopSdkSettings settings)
    {
        ArgumentNullException.ThrowIfNull(engine);
        var activity = new DesktopSdkActivity(engine, settings, SDKManager.SdkClassName);
        engine.Services.Android.Register(activity);
        return activity;
    }

    /// <inheritdoc />
    public object? CallStatic(string method, params object?[] args)
    {
        ArgumentNullException.ThrowIfNull(method);
        args ??= [];
        switch (method)
        {
            case "CurrentActivity":
                Expect(method, args, 0);
                return this;
            case "sdkState":
                Expect(method, args, 0);
                return state;
            case "login":
                Expect(method, args, 0);
                AnswerLogin(settings.LoginDelayFrames);
                return null;
            case "logout":
                Expect(method, args, 0);
                engine.Post(() =>
                {
                    state = LoggedOut;
                    Answer("logoutSuccess", "");
                });
                return null;
            case "pay" or "roleCreate" or "roleLogin" or "roleLevelUp":
                Expect(method, args, 1);
                return null;
            default:
                throw new AndroidException("NoSuchMethodError: no static method " + method + " in " + ClassName);
        }
    }

    // Each posted step waits one frame, so the answer arrives after the delay counted in frames.
    private void AnswerLogin(int framesLeft)
    {
        engine.Post(() =>
        {
            if (framesLeft > 0)
            {
                AnswerLogin(framesLeft - 1);
                return;
            }
            state = LoggedIn;
            Answer("LoginSuccess", settings.TestUser);
        });
    }

    private void Answer(string method, string text) => engine.Scenes.SendMessage(SDKManager.ObjectName, method, text);

    private void Expect(string method, object?[] args, int count)
    {
        if (args.Length != count || (count == 1 && args[0] is not (null or string)))
            throw new AndroidException("NoSuchMethodError: " + method + " of " + ClassName + " takes " + (count == 0 ? "no arguments" : "one text"));
    }
}
