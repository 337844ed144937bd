using System.Net.Http.Headers;
using System.Text;

namespace Engine.Net;

/// <summary>
/// One HTTP GET or POST (or a read of a "file://" address), sent in the background and observed from the
/// main thread: its fields change only in the frame loop (at the start of a frame), so game code polls
/// <see cref="IsDone"/> once per frame or yields the request from a routine. The background work never
/// touches game state; it only posts its outcome to the engine.
/// </summary>
public sealed class WebRequest : IRoutineWait, IDisposable
{
    // One client for the whole process: sockets are pooled, and the client is safe to share between threads.
    private static readonly HttpClient Client = new(new SocketsHttpHandler
    {
        AutomaticDecompression = System.Net.DecompressionMethods.All,
        PooledConnectionLifetime = TimeSpan.FromMinutes(5),
    })
    {
        Timeout = Timeout.InfiniteTimeSpan,
    };

    private readonly GameEngine _engine;
    private readonly byte[]? _body;
    private readonly string? _contentType;
    private readonly List<KeyValuePair<string, string>> _headers = new();
    private CancellationTokenSource? _cancel;
    private Func<byte[], object?>? _bodyHandler;
    private bool _sent;

    private WebRequest(GameEngine engine, string method, string url, byte[]? body, string? contentType)
    {
        _engine = engine;
        Method = method;
        Url = url ?? throw new ArgumentNullException(nameof(url));
        _body = body;
        _contentType = contentType;
    }

    /// <summary>Makes a GET request for <paramref name="url"/>; call <see cref="Send"/> to start it.</summary>
    public static WebRequest Get(string url) => new(GameEngine.Current, "GET", url, null, null);

    /// <summary>Makes a POST request sending <paramref name="body"/> as <paramref name="contentType"/>; call <see cref="Send"/> to start it.</summary>
    public static WebRequest Post(string url, byte[] body, string contentType)
    {
        ArgumentNullException.ThrowIfNull(body);
        ArgumentException.ThrowIfNullOrEmpty(contentType);
        return new WebRequest(GameEngine.Current, "POST", url, (byte[])body.Clone(), contentType);
    }

    /// <summary>The address.</summary>
    public string Url { get; }

    /// <summary>"GET" or "POST".</summary>
    public string Method { get; }

    /// <summary>Give up after this many seconds (a connection error); 0, the default, waits without limit.</summary>
    public double TimeoutSeconds { get; set; }

    /// <summary>True once the request has ended, in any way.</summary>
    public bool IsDone { get; private set; }

    /// <summary>How the request ended; <see cref="WebResult.InProgress"/> until then.</summary>
    public WebResult Result { get; private set; } = WebResult.InProgress;

    /// <summary>What went wrong, as text; empty on success and while running.</summary>
    public string Error { get; private set; } = string.Empty;

    /// <summary>The HTTP status code; 0 when no answer came (or for file addresses).</summary>
    public int ResponseCode { get; private set; }

    /// <summary>The response body; empty until the request is done.</summary>
    public byte[] Data { get; private set; } = [];

    /// <summary>The response body read as UTF-8 text.</summary>
    public string Text => Encoding.UTF8.GetString(Data);

    /// <summary>The response headers (names in lower case); empty until done.</summary>
    public IReadOnlyDictionary<string, string> ResponseHeaders { get; private set; } = new Dictionary<string, string>();

    /// <summary>Adds a request header; only before <see cref="Send"/>.</summary>
    public void SetRequestHeader(string name, string value)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        ArgumentNullException.ThrowIfNull(value);
        if (_sent) throw new InvalidOperationException("headers must be set before the request is sent");
        _headers.Add(new(name, value));
    }

    /// <summary>
    /// Work done in the background with the body of a successful answer before the request counts as done (a
    /// digest, a write to disk), so it costs the main thread nothing; its result is <see cref="BodyResult"/>. It
    /// must touch no game state. Set before <see cref="Send"/>.
    /// </summary>
    public Func<byte[], object?>? BodyHandler
    {
        get => _bodyHandler;
        set
        {
            if (_sent) throw new InvalidOperationException("the body handler must be set before the request is sent");
            _bodyHandler = value;
        }
    }

    /// <summary>What <see cref="BodyHandler"/> answered; none until done, or without a handler or a successful answer.</summary>
    public object? BodyResult { get; private set; }

    /// <summary>Starts the request in the background; answers the request itself. A request is sent once.</summary>
    public WebRequest Send()
    {
        if (_sent) throw new InvalidOperationException("the request was already sent");
        _sent = true;
        if (!Uri.TryCreate(Url, UriKind.Absolute, out var uri) || (uri.Scheme != Uri.UriSchemeHttp && uri.Scheme != Uri.UriSchemeHttps && uri.Scheme != Uri.UriSchemeFile))
        {
            // Reported like any failure, in the next frame, so callers have one path for every outcome.
            var error = new Outcome(WebResult.ConnectionError, "unsupported or malformed address: " + Url, 0, [], null);
            _engine.Post(() => Complete(error));
            return this;
        }
        _cancel = new CancellationTokenSource();
        if (TimeoutSeconds > 0) _cancel.CancelAfter(TimeSpan.FromSeconds(TimeoutSeconds));
        var token = _cancel.Token;
        _ = Task.Run(async () =>
        {
            var outcome = uri.IsFile ? await ReadFile(uri, token).ConfigureAwait(false) : await Fetch(uri, token).ConfigureAwait(false);
            if (outcome.Result == WebResult.Success && _bodyHandler is { } handler) outcome = outcome with { Processed = Handle(handler, outcome.Body) };
            _engine.Post(() => Complete(outcome));
        });
        return this;
    }

    /// <summary>Stops a running request; it ends as a connection error in the next frame.</summary>
    public void Abort() => _cancel?.Cancel();

    /// <summary>Aborts the request if running and drops its body.</summary>
    public void Dispose()
    {
        Abort();
        _cancel?.Dispose();
        _cancel = null;
        Data = [];
    }

    private void Complete(Outcome outcome)
    {
        if (IsDone) return;
        Result = outcome.Result;
        Error = outcome.Error;
        ResponseCode = outcome.Code;
        Data = outcome.Body;
        ResponseHeaders = outcome.Headers ?? new Dictionary<string, string>();
        BodyResult = outcome.Processed;
        IsDone = true;
    }

    private sealed record Outcome(WebResult Result, string Error, int Code, byte[] Body, Dictionary<string, string>? Headers)
    {
        public object? Processed { get; init; }
    }

    // A failing handler is the caller's fault, reported where the caller looks: as the handler's result.
    private static object? Handle(Func<byte[], object?> handler, byte[] body)
    {
        try
        {
            return handler(body);
        }
        catch (Exception e)
        {
            return e;
        }
    }

    private async Task<Outcome> Fetch(Uri uri, CancellationToken token)
    {
        using var message = new HttpRequestMessage(Method == "POST" ? HttpMethod.Post : HttpMethod.Get, uri);
        if (_body is not null)
        {
            message.Content = new ByteArrayContent(_body);
            message.Content.Headers.ContentType = MediaTypeHeaderValue.Parse(_contentType!);
        }
        foreach (var (name, value) in _headers)
        {
            if (!message.Headers.TryAddWithoutValidation(name, value)) message.Content?.Headers.TryAddWithoutValidation(name, value);
        }
        HttpResponseMessage response;
        try
        {
            response = await Client.SendAsync(message, HttpCompletionOption.ResponseHeadersRead, token).ConfigureAwait(false);
        }
        catch (OperationCanceledException)
        {
            return new Outcome(WebResult.ConnectionError, token.IsCancellationRequested ? "Request aborted or timed out" : "Request cancelled", 0, [], null);
        }
        catch (HttpRequestException e)
        {
            return new Outcome(WebResult.ConnectionError, e.Message, 0, [], null);
        }
        using (response)
        {
            var code = (int)response.StatusCode;
            var headers = new Dictionary<string, string>(StringComparer.OrdinalIgnoreCase);
            foreach (var h in response.Headers) headers[h.Key.ToLowerInvariant()] = string.Join(", ", h.Value);
            foreach (var h in response.Content.Headers) headers[h.Key.ToLowerInvariant()] = string.Join(", ", h.Value);
            byte[] body;
            try
            {
                body = await ReadBody(response.Content, token).ConfigureAwait(false);
            }
            catch (Exception e) when (e is IOException or HttpRequestException or OperationCanceledException)
            {
                return new Outcome(WebResult.DataProcessingError, "body could not be read: " + e.Message, code, [], headers);
            }
            if (response.IsSuccessStatusCode) return new Outcome(WebResult.Success, string.Empty, code, body, headers);
            var error = "HTTP/" + response.Version.ToString(2) + " " + code + " " + response.ReasonPhrase;
            return new Outcome(WebResult.ProtocolError, error, code, body, headers);
        }
    }

    // A body of announced length is read straight into an array of that size: buffering it first and then
    // copying it out would double the memory and the copying for every large download.
    private static async Task<byte[]> ReadBody(HttpContent content, CancellationToken token)
    {
        var length = content.Headers.ContentLength;
        if (length is not { } known || known > Array.MaxLength) return await content.ReadAsByteArrayAsync(token).ConfigureAwait(false);
        var body = known == 0 ? [] : new byte[known];
        await using var stream = await content.ReadAsStreamAsync(token).ConfigureAwait(false);
        await stream.ReadExactlyAsync(body, token).ConfigureAwait(false);
        return body;
    }

    private static async Task<Outcome> ReadFile(Uri uri, CancellationToken token)
    {
        try
        {
            var bytes = await File.ReadAllBytesAsync(uri.LocalPath, token).ConfigureAwait(false);
            return new Outcome(WebResult.Success, string.Empty, 0, bytes, null);
        }
        catch (OperationCanceledException)
        {
            return new Outcome(WebResult.ConnectionError, "Request aborted or timed out", 0, [], null);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return new Outcome(WebResult.ConnectionError, "Cannot read " + uri.LocalPath + ": " + e.Message, 0, [], null);
        }
    }
}
