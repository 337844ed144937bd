using System.Globalization;
using Engine;

/// <summary>
/// How the desktop stand-in of the SDK answers: the frames a login takes and the test user it logs in. Read from
/// the command line (<c>--sdk-login-frames N</c>, <c>--sdk-test-user TEXT</c>); the defaults otherwise.
/// </summary>
public sealed record DesktopSdkSettings
{
    /// <summary>The option for the frames between a login call and its answer.</summary>
    public const string LoginFramesOption = "--sdk-login-frames";

    /// <summary>The option for the user text a login answers with.</summary>
    public const string TestUserOption = "--sdk-test-user";

    /// <summary>The test user a login answers with unless set otherwise.</summary>
    public const string DefaultTestUser = """{"uid":"10001","token":"desktop-test-token","channel":"desktop"}""";

    /// <summary>Frames from a login call until its answer arrives: 0 is the next frame. Half a second at 60 frames a second by default.</summary>
    public int LoginDelayFrames { get; init; } = 30;

    /// <summary>The user information text a login answers with.</summary>
    public string TestUser { get; init; } = DefaultTestUser;

    /// <summary>The settings of a command line, the defaults for what it leaves out.</summary>
    /// <exception cref="ArgumentException">An option lacks its value, or the frames are not a whole number from 0 up.</exception>
    public static DesktopSdkSettings FromCommandLine(IReadOnlyList<string> args)
    {
        var settings = new DesktopSdkSettings();
        var frames = CommandLine.OptionValue(args, LoginFramesOption, "a number of frames");
        if (frames is not null)
        {
            if (!int.TryParse(frames, NumberStyles.None, CultureInfo.InvariantCulture, out var delay))
                throw new ArgumentException(LoginFramesOption + " needs a whole number of frames from 0 up: " + frames);
            settings = settings with { LoginDelayFrames = delay };
        }
        var user = CommandLine.OptionValue(args, TestUserOption, "a user text");
        return user is null ? settings : settings with { TestUser = user };
    }
}
