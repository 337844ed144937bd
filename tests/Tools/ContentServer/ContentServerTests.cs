/*
 * Runs a ContentServer over a temporary folder and asks it for files through real HTTP, then
 * checks status, type, body, scripted faults and the parsing of fault texts and command lines.
 * xUnit makes a new instance for each test case, so InitializeAsync builds a fresh folder and
 * server before it, and DisposeAsync takes them down after it. The fault tests set a fault under a
 * path pattern first, send requests next, and then look at the answers or at the server's own
 * request records and counters. The server works on other threads, so checks that depend on its
 * progress poll through Until.
 */
using System.Net;
using Loopback;

namespace Tools.Tests.ContentServerTests;

public sealed class ContentServerTests : IAsyncLifetime
{
    /// <summary>
    /// Shared by the tests; the timeout turns an answer that never comes into a failed test.
    /// </summary>
    private static readonly HttpClient Http = new() { Timeout = TimeSpan.FromSeconds(20) };
    private readonly string _temp = Directory.CreateTempSubdirectory("content-server-test-").FullName;
    private ContentServer _server = null!;
    /// <summary>
    /// The cast keeps the low eight bits, so the values run from 0 to 255 and start again: index
    /// 256 holds 0.
    /// </summary>
    private readonly byte[] _body = Enumerable.Range(0, 10_000).Select(i => (byte)i).ToArray();

    // The served folder; a file beside it must stay out of reach.
    private string Root => Path.Combine(_temp, "serve");

    public Task InitializeAsync()
    {
        Directory.CreateDirectory(Path.Combine(Root, "res", "1.0.1"));
        // The traversal cases look for this very word in the answers, so no other served file may
        // contain it.
        File.WriteAllText(Path.Combine(_temp, "secret.txt"), "secret");
        File.WriteAllBytes(Path.Combine(Root, "res", "1.0.1", "a.ab"), _body);
        File.WriteAllText(Path.Combine(Root, "versions.txt"), "{\"versions\": []}");
        _server = ContentServer.Start(Root);
        return Task.CompletedTask;
    }

    public async Task DisposeAsync()
    {
        // The server stops first, so that it no longer uses the folder when that is deleted.
        await _server.DisposeAsync();
        Directory.Delete(_temp, recursive: true);
    }

    /// <summary>
    /// A null type means that the type is not checked. The escaped paths would reach the secret
    /// file if decoded and followed: from res, the two steps up in "res/..%2F..%2Fsecret.txt" lead
    /// to the served folder and then to the temporary one. A folder, such as "res", answers 404
    /// like a missing file.
    /// </summary>
    [Theory]
    [InlineData("versions.txt", HttpStatusCode.OK, "text/plain; charset=utf-8")]
    [InlineData("res/1.0.1/a.ab", HttpStatusCode.OK, "application/octet-stream")]
    [InlineData("res/1.0.1/missing.ab", HttpStatusCode.NotFound, null)]
    [InlineData("res", HttpStatusCode.NotFound, null)]
    [InlineData("res/..%2F..%2Fsecret.txt", HttpStatusCode.NotFound, null)]
    [InlineData("%2E%2E/secret.txt", HttpStatusCode.NotFound, null)]
    [InlineData("res/1.0.1/..%2F..%2F..%2Fsecret.txt", HttpStatusCode.NotFound, null)]
    public async Task Files_of_the_folder_are_served_and_nothing_outside_it(string path, HttpStatusCode status, string? type)
    {
        using var answer = await Http.GetAsync(_server.BaseUrl + "/" + path);

        Assert.Equal(status, answer.StatusCode);
        if (type is not null) Assert.Equal(type, answer.Content.Headers.ContentType!.ToString());
        Assert.DoesNotContain("secret", await answer.Content.ReadAsStringAsync());
    }

    [Theory]
    [InlineData(FaultKind.NotFound, HttpStatusCode.NotFound)]
    [InlineData(FaultKind.ServerError, HttpStatusCode.InternalServerError)]
    public async Task Error_faults_answer_their_status_for_as_many_requests_as_asked(FaultKind kind, HttpStatusCode status)
    {
        // With Times at 2 the fault is used up by the first two requests, and the third gets the
        // file.
        _server.SetFault("res/1.0.1/*", new ContentFault(kind, Times: 2));

        var codes = new List<HttpStatusCode>();
        for (var i = 0; i < 3; i++)
        {
            using var answer = await Http.GetAsync(_server.Url("res/1.0.1/a.ab"));
            codes.Add(answer.StatusCode);
        }

        Assert.Equal([status, status, HttpStatusCode.OK], codes);
        // A request that met no fault is recorded with null. The requests ran one after another,
        // so the records have a fixed order.
        Assert.Equal([kind, kind, null], _server.Requests.Select(r => r.Fault));
        Assert.Equal(3, _server.CountOf("res/1.0.1/a.ab"));
    }

    [Fact]
    public async Task A_short_body_breaks_off_after_half_of_the_promised_length()
    {
        _server.SetFault("res/1.0.1/a.ab", new ContentFault(FaultKind.ShortBody));

        var e = await Assert.ThrowsAnyAsync<Exception>(() => Http.GetByteArrayAsync(_server.Url("res/1.0.1/a.ab")));

        // Which of the two types arrives depends on where the client notices the early end, so
        // both are accepted.
        Assert.True(e is HttpRequestException or IOException, e.ToString());
    }

    [Fact]
    public async Task A_stall_holds_requests_until_released_and_counts_them_in_flight()
    {
        _server.SetFault("*", new ContentFault(FaultKind.Stall));
        var first = Http.GetByteArrayAsync(_server.Url("res/1.0.1/a.ab"));
        var second = Http.GetByteArrayAsync(_server.Url("versions.txt"));
        // Without this wait the counters could be read before both requests have reached the
        // server.
        await Until(() => _server.Stalled == 2);

        Assert.False(first.IsCompleted || second.IsCompleted);
        Assert.Equal(2, _server.InFlight);
        // The held requests go on to get their normal, whole bodies: a stall delays an answer but
        // does not change it.
        _server.ClearFaults();
        _server.Release();

        Assert.Equal(_body, await first);
        Assert.Equal("{\"versions\": []}", System.Text.Encoding.UTF8.GetString(await second));
        Assert.Equal(2, _server.MaxInFlight);
        // The count may drop a moment after the client has the whole body, so it is polled, while
        // the peak above can be read at once.
        await Until(() => _server.InFlight == 0);
    }

    [Fact]
    public async Task A_release_lets_go_a_stalled_request_that_has_not_reached_its_wait_yet()
    {
        _server.SetFault("versions.txt", new ContentFault(FaultKind.Stall));
        // Raised between the look-up of the fault and the wait: where a release from the test's thread may fall.
        _server.Received += _ => _server.Release();

        // A lost release would leave this request held until the client's timeout fails the test.
        Assert.Equal("{\"versions\": []}", System.Text.Encoding.UTF8.GetString(await Http.GetByteArrayAsync(_server.Url("versions.txt"))));
        Assert.Equal([FaultKind.Stall], _server.Requests.Select(r => r.Fault));
    }

    [Fact]
    public async Task A_slow_body_still_arrives_whole()
    {
        // At this rate the 10,000 bytes take about 0.2 seconds, far below the client's timeout.
        _server.SetFault("res/1.0.1/a.ab", new ContentFault(FaultKind.Slow, BytesPerSecond: 50_000));

        Assert.Equal(_body, await Http.GetByteArrayAsync(_server.Url("res/1.0.1/a.ab")));
    }

    /// <summary>
    /// The rate follows "=" and the count follows ":", so "slow=1000:2" is 1000 bytes per second
    /// for two requests. Without a count the fault lasts for int.MaxValue requests, and without a
    /// rate it holds 65536.
    /// </summary>
    [Theory]
    [InlineData("404", FaultKind.NotFound, int.MaxValue, 65536)]
    [InlineData("500:3", FaultKind.ServerError, 3, 65536)]
    [InlineData("slow=1000", FaultKind.Slow, int.MaxValue, 1000)]
    [InlineData("slow=1000:2", FaultKind.Slow, 2, 1000)]
    [InlineData("stall", FaultKind.Stall, int.MaxValue, 65536)]
    [InlineData("short:1", FaultKind.ShortBody, 1, 65536)]
    public void Faults_read_from_the_command_line(string text, FaultKind kind, int times, int rate) =>
        Assert.Equal(new ContentFault(kind, times, rate), ContentFault.Parse(text));

    /// <summary>
    /// The folder "." exists, so in the rows that use it only the later argument can be the reason
    /// for the refusal.
    /// </summary>
    [Theory]
    [InlineData("--port", "1")]
    [InlineData("--root")]
    [InlineData("--root", "/nonexistent/folder")]
    [InlineData("--root", ".", "--port", "70000")]
    [InlineData("--root", ".", "--fault", "a.ab")]
    [InlineData("--root", ".", "--fault", "a.ab=teapot")]
    [InlineData("--root", ".", "--fault", "a.ab=404:0")]
    [InlineData("--root", ".", "--verbose")]
    public void A_bad_command_line_is_refused(params string[] args) =>
        Assert.Throws<ArgumentException>(() => ContentServerProgram.Options.Parse(args));

    [Fact]
    public void A_good_command_line_is_read()
    {
        // The pattern ends at the "=", and --fault may be repeated, with the order kept. Root was
        // created by InitializeAsync, as a missing folder would be refused.
        var options = ContentServerProgram.Options.Parse(["--root", Root, "--port", "8780", "--fault", "res/*=500:2", "--fault", "versions.txt=stall"]);

        Assert.Equal((Root, 8780), (options.Root, options.Port));
        Assert.Equal([("res/*", FaultKind.ServerError), ("versions.txt", FaultKind.Stall)], options.Faults.Select(f => (f.Key, f.Value.Kind)));
    }

    /// <summary>
    /// Polls every 5 milliseconds and throws after 20 seconds. The condition is tested first, so
    /// one that already holds returns without a delay.
    /// </summary>
    private static async Task Until(Func<bool> done)
    {
        var deadline = DateTime.UtcNow.AddSeconds(20);
        while (!done())
        {
            if (DateTime.UtcNow > deadline) throw new TimeoutException();
            await Task.Delay(5);
        }
    }
}
