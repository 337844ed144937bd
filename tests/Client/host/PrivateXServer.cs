using System.Diagnostics;

namespace Client.Tests.Host;

/// <summary>
/// A virtual X server of the test's own (Xvfb, which the test run's own virtual screen comes from), so that a
/// program's window is alone on its screen: no window of another test covers it, and no pointer event of
/// another test reaches it. The server picks a free display number itself and names it once it accepts
/// connections.
/// </summary>
public sealed class PrivateXServer : IDisposable
{
    private readonly Process _server;

    /// <summary>Starts a server with one screen of the given size and waits (up to <paramref name="patience"/>) until it is ready.</summary>
    public PrivateXServer(int width, int height, TimeSpan patience)
    {
        var ready = Path.GetTempFileName();
        try
        {
            // Xvfb writes its display number to a descriptor once it is ready; the shell opens that one on a file.
            var start = new ProcessStartInfo("/bin/sh") { RedirectStandardError = true, RedirectStandardOutput = true };
            foreach (var arg in new[] { "-c", "exec Xvfb -displayfd 3 -nolisten tcp -screen 0 \"$1\" 3>\"$0\"", ready, width + "x" + height + "x24" })
                start.ArgumentList.Add(arg);
            _server = Process.Start(start)!;
            _server.OutputDataReceived += (_, _) => { };
            _server.ErrorDataReceived += (_, _) => { };
            _server.BeginOutputReadLine();
            _server.BeginErrorReadLine();
            var watch = Stopwatch.StartNew();
            string number;
            while ((number = File.ReadAllText(ready).Trim()).Length == 0 || !number.All(char.IsAsciiDigit))
            {
                if (_server.HasExited || watch.Elapsed > patience) throw new InvalidOperationException("the private X server did not start");
                Thread.Sleep(20);
            }
            Name = ":" + number;
        }
        finally
        {
            File.Delete(ready);
        }
    }

    /// <summary>The display's name, for DISPLAY (":7").</summary>
    public string Name { get; }

    /// <summary>Stops the server.</summary>
    public void Dispose()
    {
        if (!_server.HasExited)
        {
            _server.Kill();
            _server.WaitForExit(10_000);
        }
        _server.Dispose();
    }
}
