/*
 * Runs web requests against a real local HTTP server, a raw socket that breaks off its body, and
 * files on disk. A request is sent, the engine is stepped until the request is done, and then its
 * result, code, text and error are compared. Stepping is essential, because an outcome is handed
 * over only inside a frame. The later tests cover routines that wait for a request and body
 * handlers that run on a worker thread.
 */
using System.Collections;
using System.Text;
using Engine.Net;

namespace Engine.Tests.Net;

public sealed class WebRequestTests : EngineTest, IAsyncLifetime
{
    private LoopbackServer _server = null!;

    /// <summary>
    /// xUnit makes a new instance for each test case and awaits this before the test body, so no
    /// two cases share a server or its Answered event.
    /// </summary>
    public Task InitializeAsync()
    {
        _server = LoopbackServer.Start();
        return Task.CompletedTask;
    }

    public async Task DisposeAsync() => await _server.DisposeAsync();

    /// <summary>
    /// Blocking here instead of stepping would never finish, since IsDone turns true only while the
    /// engine runs a frame. The same request is returned so that calls can be chained.
    /// </summary>
    private WebRequest Run(WebRequest request)
    {
        request.Send();
        StepUntil(() => request.IsDone);
        return request;
    }

    /// <summary>
    /// "broken" is not a path but a marker that picks the raw-socket server. Its headers arrive
    /// whole, so the code is 200, but 10 of 1000 promised bytes give DataProcessingError and an
    /// empty text. An error answer from the server, such as 404, keeps its body.
    /// </summary>
    [Theory]
    [InlineData("/ok", WebResult.Success, 200, "hello 你好")]
    [InlineData("/missing", WebResult.ProtocolError, 404, "not here")]
    [InlineData("/fail", WebResult.ProtocolError, 500, "boom")]
    [InlineData("broken", WebResult.DataProcessingError, 200, "")]
    public void Results_follow_the_answer(string path, WebResult result, int code, string body)
    {
        var url = path == "broken" ? LoopbackServer.StartTruncatedBodyServer() : _server.BaseUrl + path;
        var request = Run(WebRequest.Get(url));
        Assert.Equal(result, request.Result);
        Assert.Equal(code, request.ResponseCode);
        Assert.Equal(body, request.Text);
        // The error text is empty exactly when the result is Success.
        Assert.Equal(result == WebResult.Success, request.Error.Length == 0);
        if (code == 404) Assert.Contains("404", request.Error);
    }

    [Fact]
    public void A_refused_connection_and_an_unusable_address_are_connection_errors()
    {
        // Binding to port 0 yields a free port, and stopping the listener leaves nobody behind it,
        // so connecting is refused.
        var probe = new System.Net.Sockets.TcpListener(System.Net.IPAddress.Loopback, 0);
        probe.Start();
        var port = ((System.Net.IPEndPoint)probe.LocalEndpoint).Port;
        probe.Stop();

        // A refused port, a scheme that is not supported and a text that is no address end alike:
        // no exception reaches the caller, and the code stays 0 because no answer came.
        foreach (var url in new[] { "http://127.0.0.1:" + port + "/", "ftp://127.0.0.1/x", "not a url" })
        {
            var request = Run(WebRequest.Get(url));
            Assert.Equal(WebResult.ConnectionError, request.Result);
            Assert.NotEmpty(request.Error);
            Assert.Equal(0, request.ResponseCode);
        }
    }

    [Fact]
    public void A_post_sends_its_bytes_content_type_and_headers()
    {
        var payload = Encoding.UTF8.GetBytes("{\"event\":\"ta_app_start\"}");
        var request = WebRequest.Post(_server.BaseUrl + "/echo", payload, "application/json");
        request.SetRequestHeader("X-Token", "abc");
        Run(request);
        Assert.Equal(WebResult.Success, request.Result);
        Assert.Equal(payload, request.Data);
        // The server writes these names with capitals; looking them up in lower case shows that
        // the caller need not match its spelling.
        Assert.Equal("application/json", request.ResponseHeaders["x-content-type"]);
        Assert.Equal("abc", request.ResponseHeaders["x-token"]);
        // Once sent, a request is closed to new headers and cannot be sent a second time.
        Assert.Throws<InvalidOperationException>(() => request.SetRequestHeader("X-Late", "1"));
        Assert.Throws<InvalidOperationException>(() => request.Send());
    }

    [Fact]
    public void The_outcome_reaches_the_request_only_inside_a_frame()
    {
        var request = WebRequest.Get(_server.BaseUrl + "/gate").Send();
        // The event is set after the server has completed its answer. The request must still read
        // InProgress, because no frame has run since Send. The time limit turns a hang into a
        // failed assertion.
        Assert.True(_server.Answered.Wait(TimeSpan.FromSeconds(20)));
        Assert.False(request.IsDone);
        Assert.Equal(WebResult.InProgress, request.Result);
        StepUntil(() => request.IsDone);
        Assert.Equal("through", request.Text);
    }

    [Fact]
    public void A_routine_can_wait_for_a_request()
    {
        string? seen = null;
        IEnumerator Fetch()
        {
            var request = WebRequest.Get(_server.BaseUrl + "/ok").Send();
            // Yielding the request itself suspends the routine until the request is done, so the
            // next line can read the result without polling.
            yield return request;
            seen = request.Result + ":" + request.Text;
        }
        var routine = new SceneObject("fetcher").StartRoutine(Fetch());
        StepUntil(() => routine.IsDone);
        Assert.Equal("Success:hello 你好", seen);
    }

    [Fact]
    public void File_addresses_read_packaged_files()
    {
        var file = Path.Combine(TempDir, "res_list_all.txt");
        File.WriteAllText(file, "{\"version\":\"1.0.0\"}");
        // AbsoluteUri gives a well-formed file address with special characters escaped, whatever
        // the temporary folder is called.
        var found = Run(WebRequest.Get(new Uri(file).AbsoluteUri));
        var missing = Run(WebRequest.Get(new Uri(file + ".none").AbsoluteUri));
        Assert.Equal((WebResult.Success, "{\"version\":\"1.0.0\"}"), (found.Result, found.Text));
        // A missing file is reported as a connection error, not as a 404-like protocol error.
        Assert.Equal(WebResult.ConnectionError, missing.Result);
    }

    /// <summary>
    /// "hello 你好" is 12 bytes in UTF-8: six for "hello " and three for each of the two Chinese
    /// characters. In the failing rows the handler is not run, so BodyResult stays null.
    /// </summary>
    [Theory]
    [InlineData("/ok", "handled 12 bytes on a worker", WebResult.Success)]
    [InlineData("/missing", null, WebResult.ProtocolError)]
    [InlineData("broken", null, WebResult.DataProcessingError)]
    public void A_body_handler_runs_in_the_background_on_a_successful_body_only(string path, string? expected, WebResult result)
    {
        var mainThread = Environment.CurrentManagedThreadId;
        var url = path == "broken" ? LoopbackServer.StartTruncatedBodyServer() : _server.BaseUrl + path;
        var request = WebRequest.Get(url);
        // The thread is read inside the handler, so the text records where the handler really ran.
        request.BodyHandler = body => "handled " + body.Length + " bytes " + (Environment.CurrentManagedThreadId == mainThread ? "on the main thread" : "on a worker");

        Run(request);

        Assert.Equal((result, expected), (request.Result, (string?)request.BodyResult));
        Assert.Throws<InvalidOperationException>(() => request.BodyHandler = null);
    }

    /// <summary>
    /// The transfer itself worked, so Result stays Success and the handler's exception is stored in
    /// BodyResult. Code that uses a handler has to look at BodyResult as well as Result to notice
    /// the failure.
    /// </summary>
    [Fact]
    public void A_failing_body_handler_leaves_its_exception_as_the_result()
    {
        var request = WebRequest.Get(_server.BaseUrl + "/ok");
        request.BodyHandler = _ => throw new IOException("disk full");

        Run(request);

        Assert.Equal(WebResult.Success, request.Result);
        Assert.Equal("disk full", Assert.IsType<IOException>(request.BodyResult).Message);
    }
}
