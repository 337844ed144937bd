using System.Text.RegularExpressions;

namespace TestSupport;

/// <summary>
/// The test collection of every test class that opens a real window. Its fixture holds the display for the
/// collection's whole run, so that window tests of two test processes never share the screen at once.
/// </summary>
[CollectionDefinition(Name)]
public sealed class WindowCollection : ICollectionFixture<DisplayLock>
{
    /// <summary>The collection's name, for <c>[Collection(WindowCollection.Name)]</c>.</summary>
    public const string Name = "window";
}

/// <summary>
/// A lock on the X display of <c>DISPLAY</c>, shared by every process on the machine. Test projects run side by
/// side under one virtual screen: a window opened by one process covers another's at the centre of the screen,
/// takes the keyboard focus and catches the synthetic pointer events meant for the other. The lock is a file lock,
/// which the system lets go if its process dies.
/// </summary>
public sealed partial class DisplayLock : IDisposable
{
    /// <summary>How long a process waits for another one's window tests before it gives up.</summary>
    public static readonly TimeSpan Patience = TimeSpan.FromMinutes(10);

    private readonly FileStream _file;

    /// <summary>Waits until no other process holds the display of <c>DISPLAY</c>, then holds it.</summary>
    public DisplayLock() : this(Environment.GetEnvironmentVariable("DISPLAY"), Patience)
    {
    }

    /// <summary>Waits at most <paramref name="patience"/> until no other holder has <paramref name="display"/>, then holds it.</summary>
    internal DisplayLock(string? display, TimeSpan patience)
    {
        var path = PathFor(display);
        var deadline = DateTime.UtcNow + patience;
        while (true)
        {
            try
            {
                // FileShare.None takes an exclusive lock on the file that other processes' opens respect.
                _file = new FileStream(path, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None);
                return;
            }
            catch (IOException) when (DateTime.UtcNow < deadline)
            {
                Thread.Sleep(50);
            }
            catch (IOException e)
            {
                throw new TimeoutException("the display lock " + path + " stayed taken for " + patience, e);
            }
        }
    }

    /// <summary>The lock file of a display: ":99" and ":99.0" name one server and share it.</summary>
    public static string PathFor(string? display)
    {
        var server = string.IsNullOrEmpty(display) ? "none" : ScreenSuffix().Replace(display, "");
        return Path.Combine(Path.GetTempPath(), "gameclient-display-" + NotInFileNames().Replace(server, "_") + ".lock");
    }

    /// <summary>Lets the display go.</summary>
    public void Dispose() => _file.Dispose();

    [GeneratedRegex(@"(?<=:\d+)\.\d+$")]
    private static partial Regex ScreenSuffix();

    [GeneratedRegex("[^A-Za-z0-9_-]")]
    private static partial Regex NotInFileNames();
}
