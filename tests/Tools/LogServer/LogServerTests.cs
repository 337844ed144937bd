/*
 * Starts LogServer.dll as a process of its own and judges it by its output, HTTP answers and exit
 * code. The first test has to read the address line before it can send requests, and then expects
 * one output line for each request. The second gives bad arguments and expects the server to end
 * by itself.
 */
using System.Diagnostics;
using System.Text;

namespace Tools.Tests.LogServer;

/// <summary>The loopback log server as run from the command line: its address line and one line per request.</summary>
public sealed class LogServerTests
{
    [Fact]
    public async Task The_command_line_server_prints_its_address_then_every_request_and_answers_only_the_logger_path()
    {
        var dll = Path.Combine(AppContext.BaseDirectory, "LogServer.dll");
        // Port 0 lets the system choose a free port, so the real address is known only from the
        // first output line.
        var start = new ProcessStartInfo("dotnet", ["exec", dll, "--port", "0"]) { RedirectStandardOutput = true, RedirectStandardError = true };
        using var process = Process.Start(start)!;
        try
        {
            var first = await ReadLine(process);
            const string prefix = "log server listening on ";
            Assert.StartsWith(prefix, first);
            // The address ends at the first space after the prefix.
            var baseUrl = first[prefix.Length..].Split(' ')[0];

            using var client = new HttpClient();
            var taken = await client.PostAsync(baseUrl + "/sorrelby/logger", new StringContent("{\"a\":\"\\u4E0B\"}", Encoding.UTF8, "application/json"));
            Assert.Equal(200, (int)taken.StatusCode);
            Assert.Equal("POST /sorrelby/logger {\"a\":\"\\u4E0B\"}", await ReadLine(process));

            var other = await client.GetAsync(baseUrl + "/elsewhere");
            Assert.Equal(404, (int)other.StatusCode);
            // A refused request is logged too; the space at the end stands before its empty body.
            Assert.Equal("GET /elsewhere ", await ReadLine(process));
        }
        finally
        {
            // The server keeps running until it is killed, also when a check above has failed.
            process.Kill();
            await process.WaitForExitAsync();
        }
    }

    [Theory]
    [InlineData("--port")]
    [InlineData("--port=70000")]
    [InlineData("--verbose")]
    public async Task A_bad_argument_ends_the_server_with_its_usage(string argument)
    {
        var dll = Path.Combine(AppContext.BaseDirectory, "LogServer.dll");
        var start = new ProcessStartInfo("dotnet", ["exec", dll, argument]) { RedirectStandardOutput = true, RedirectStandardError = true };
        using var process = Process.Start(start)!;
        // Reading to the end before waiting keeps a full pipe from blocking the process.
        var error = await process.StandardError.ReadToEndAsync();
        await process.WaitForExitAsync();

        Assert.Equal(2, process.ExitCode);
        Assert.Contains("usage: LogServer [--port N]", error);
    }

    // A generous bound, so a hung server fails the test instead of the whole run.
    private static async Task<string> ReadLine(Process process) =>
        await process.StandardOutput.ReadLineAsync().WaitAsync(TimeSpan.FromSeconds(30)) ?? throw new EndOfStreamException("the server ended");
}
