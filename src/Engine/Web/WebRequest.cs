using System.Text;

namespace Engine;

/// <summary>What a transport answers for one request: an HTTP status, the body and, on failure, an error text.</summary>
public sealed class WebResponse
{
    public WebResponse(int statusCode, byte[]? body = null, string? error = null, IReadOnlyDictionary<string, string>? headers = null)
    {
        StatusCode = statusCode;
        Body = body ?? [];
        Error = error;
        Headers = headers ?? new Dictionary<string, string>(StringComparer.OrdinalIgnoreCase);
    }

    /// <summary>The HTTP status; 0 when no answer came (connection failure, bad URL).</summary>
    public int StatusCode { get; }

    public byte[] Body { get; }

    /// <summary>Null on success; otherwise what went wrong, in words.</summary>
    public string? Error { get; }

    public IReadOnlyDictionary<string, string> Headers { get; }

    public static WebResponse Failed(string error, int statusCode = 0) => new(statusCode, null, error);
}

/// <summary>How long a web request may take and how large its body may be.</summary>
/// <remarks>A request that runs past its time or whose body grows past its size fails like any other failed request
/// ("Request timeout", or an error naming the limit), so a server that never answers, trickles or sends a compression
/// bomb ends in bounded time and memory and the caller's retry rules apply. Beside the whole exchange's limit, a
/// transfer that receives nothing for <see cref="IdleSeconds"/> fails too, so a server that accepts and then hangs is
/// given up on well before the whole limit.</remarks>
public sealed record WebLimits
{
    /// <summary>Two minutes from send to the last byte: ample for a boot request or a bundle on a slow network.</summary>
    public const double DefaultTimeoutSeconds = 120;

    /// <summary>128 MiB of (decompressed) body.</summary>
    public const long DefaultMaxBodyBytes = 128L * 1024 * 1024;

    /// <summary>Fifteen seconds without a byte: a server that accepts and then says nothing is asked again soon.</summary>
    public const double DefaultIdleSeconds = 15;

    public WebLimits(double timeoutSeconds = DefaultTimeoutSeconds, long maxBodyBytes = DefaultMaxBodyBytes, double idleSeconds = DefaultIdleSeconds)
    {
        if (!(timeoutSeconds > 0) || double.IsInfinity(timeoutSeconds))
        {
            throw new ArgumentOutOfRangeException(nameof(timeoutSeconds), timeoutSeconds, "A web time limit must be a positive number of seconds.");
        }

        if (!(idleSeconds > 0) || double.IsInfinity(idleSeconds))
        {
            throw new ArgumentOutOfRangeException(nameof(idleSeconds), idleSeconds, "A web idle limit must be a positive number of seconds.");
        }

        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(maxBodyBytes);
        TimeoutSeconds = timeoutSeconds;
        MaxBodyBytes = maxBodyBytes;
        IdleSeconds = idleSeconds;
    }

    public double TimeoutSeconds { get; }

    public long MaxBodyBytes { get; }

    /// <summary>Seconds a transfer may go without receiving a byte (before the answer's head, or between reads of its
    /// body); the network transport enforces it.</summary>
    public double IdleSeconds { get; }

    /// <summary>The error text of a transfer that went <paramref name="seconds"/> without a byte.</summary>
    public static string Idle(double seconds) =>
        "Request timeout: no byte for " + seconds.ToString("0.###", System.Globalization.CultureInfo.InvariantCulture) + " s";

    /// <summary>The error text of a body past its limit.</summary>
    public static string BodyTooLarge(long limit) =>
        "The answer is larger than the limit of " + limit.ToString(System.Globalization.CultureInfo.InvariantCulture) + " bytes";
}

/// <summary>Carries out web requests. <see cref="SendAsync"/> may run on any thread; it never touches engine objects.</summary>
public interface IWebTransport
{
    /// <summary>Sends the request and returns the answer; failures should come back as a response with an error, but an
    /// exception is turned into one too.</summary>
    /// <param name="request">The request; its url, method, headers and body are read-only by now.</param>
    /// <param name="progress">Called with the download progress, 0 to 1, from any thread.</param>
    Task<WebResponse> SendAsync(WebRequest request, Action<float> progress, CancellationToken cancel);
}

/// <summary>One HTTP (or file or shipped-package) request, an operation that finishes on the main thread.</summary>
/// <remarks>
/// Build it with <see cref="Get"/> or <see cref="Post(string, byte[], string)"/>, add headers, then <see cref="Send"/> it on
/// the main thread. The transport works in the background; the host looks at the transfer in phase 1 of every frame and
/// applies the result there, so <see cref="IsDone"/> and the result never change in the middle of a frame and a routine
/// waiting on the request resumes in the frame after. A transfer that has ended by phase 1 of frame N completes the
/// request in frame N. Failures never throw out of the request: they set <see cref="Error"/>. Status 400 and above
/// counts as a failure too.
/// </remarks>
public sealed class WebRequest : IAsyncOperation, IDisposable, IFramePolled
{
    private readonly Dictionary<string, string> headers = new(StringComparer.OrdinalIgnoreCase);
    private readonly CancellationTokenSource cancel = new();
    private string? text;
    private volatile float progress;
    private bool sent;
    private bool aborted;
    private Task<WebResponse>? transfer;

    private WebRequest(string url, string method, byte[]? body)
    {
        Url = url;
        Method = method;
        Body = body;
    }

    public string Url { get; }

    /// <summary>"GET" or "POST" (or any other verb the transport knows).</summary>
    public string Method { get; }

    /// <summary>The request body, or null for none.</summary>
    public byte[]? Body { get; }

    public IReadOnlyDictionary<string, string> RequestHeaders => headers;

    /// <summary>Limit of the whole exchange in seconds, measured on the host's clock from <see cref="Send"/>; 0 (the
    /// default) takes the host's <see cref="EngineHost.WebLimits"/>, and <see cref="Send"/> puts that value here.</summary>
    public double TimeoutSeconds { get; set; }

    /// <summary>Limit of the received body in bytes, after any decompression; 0 (the default) takes the host's
    /// <see cref="EngineHost.WebLimits"/>, and <see cref="Send"/> puts that value here. Transports stop reading past it.</summary>
    public long MaxBodyBytes { get; set; }

    /// <summary>Seconds the transfer may go without a byte; 0 (the default) takes the host's
    /// <see cref="EngineHost.WebLimits"/>, and <see cref="Send"/> puts that value here.</summary>
    public double IdleSeconds { get; set; }

    /// <summary>When the request runs out of time, on the host's clock; set by <see cref="Send"/>.</summary>
    public DateTime Deadline { get; private set; } = DateTime.MaxValue;

    /// <summary>The host whose frames this request completes in; set by <see cref="Send"/>.</summary>
    public EngineHost? Host { get; private set; }

    public bool IsDone { get; private set; }

    public long DoneFrame { get; private set; } = -1;

    /// <summary>The HTTP status of the answer; 0 while running and when no answer came.</summary>
    public int StatusCode { get; private set; }

    /// <summary>Null on success; the error text otherwise (HTTP status, network failure, missing file, abort).</summary>
    public string? Error { get; private set; }

    public bool IsSuccess => IsDone && Error == null;

    /// <summary>The received body; empty until done.</summary>
    public byte[] Bytes { get; private set; } = [];

    /// <summary>The received body as UTF-8 text (a byte-order mark dropped).</summary>
    public string Text => text ??= DecodeText(Bytes);

    public IReadOnlyDictionary<string, string> ResponseHeaders { get; private set; } =
        new Dictionary<string, string>(StringComparer.OrdinalIgnoreCase);

    /// <summary>Download progress, 0 to 1; 1 once done. Readable while running.</summary>
    public float DownloadProgress => IsDone ? 1f : progress;

    /// <summary>The bundle made from the body, for requests made with <see cref="GetBundle"/>.</summary>
    public Bundle? Bundle { get; private set; }

    /// <summary>Raised on the main thread when the request is done, after the result is in place.</summary>
    public event Action<WebRequest>? Completed;

    internal bool WantsBundle { get; private init; }

    public static WebRequest Get(string url) => new(url, "GET", null);

    /// <summary>A GET whose body may be at most this many bytes (a picture, a banner): a larger answer fails with
    /// <see cref="WebLimits.BodyTooLarge"/>'s text, like any failed request.</summary>
    public static WebRequest Get(string url, long maxBodyBytes)
    {
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(maxBodyBytes);
        return new(url, "GET", null) { MaxBodyBytes = maxBodyBytes };
    }

    /// <summary>A GET whose body is opened as a bundle when it completes (only the archive index is read then; assets
    /// are decoded when taken); a body that is no bundle is an error.</summary>
    public static WebRequest GetBundle(string url) => new(url, "GET", null) { WantsBundle = true };

    public static WebRequest Post(string url, byte[] body, string contentType = "application/octet-stream")
    {
        var request = new WebRequest(url, "POST", body);
        request.SetHeader("Content-Type", contentType);
        return request;
    }

    public static WebRequest Post(string url, string body, string contentType = "application/json") =>
        Post(url, Encoding.UTF8.GetBytes(body), contentType);

    /// <summary>A request with any verb and optional body.</summary>
    public static WebRequest Create(string method, string url, byte[]? body = null) => new(url, method.ToUpperInvariant(), body);

    public WebRequest SetHeader(string name, string value)
    {
        if (sent)
        {
            throw new InvalidOperationException("Headers cannot change once the request is sent.");
        }

        headers[name] = value;
        return this;
    }

    /// <summary>Starts the request on the current host's transport. Main thread; once per request.</summary>
    public WebRequest Send()
    {
        var host = EngineHost.Current ?? throw new InvalidOperationException("A web request needs a current engine host.");
        host.AssertMainThread();
        if (sent)
        {
            throw new InvalidOperationException("The request was already sent.");
        }

        if (!(TimeoutSeconds >= 0) || MaxBodyBytes < 0 || !(IdleSeconds >= 0))
        {
            throw new InvalidOperationException("A request's time and size limits cannot be negative.");
        }

        sent = true;
        Host = host;
        if (TimeoutSeconds == 0)
        {
            TimeoutSeconds = host.WebLimits.TimeoutSeconds;
        }

        if (MaxBodyBytes == 0)
        {
            MaxBodyBytes = host.WebLimits.MaxBodyBytes;
        }

        if (IdleSeconds == 0)
        {
            IdleSeconds = host.WebLimits.IdleSeconds;
        }

        var now = host.Clock.UtcNow;
        Deadline = TimeoutSeconds < (DateTime.MaxValue - now).TotalSeconds ? now.AddSeconds(TimeoutSeconds) : DateTime.MaxValue;
        transfer = StartTransfer(host.WebTransport);
        host.Track(this);
        return this;
    }

    /// <summary>Stops a running request; it completes, in the next frame's phase 1, with the error "Request aborted".</summary>
    public void Abort()
    {
        if (IsDone)
        {
            return;
        }

        aborted = true;
        cancel.Cancel();
    }

    public void Dispose()
    {
        if (!IsDone)
        {
            Abort();
        }
    }

    /// <summary>Starts the transport; an exception thrown at once becomes a failed transfer like any other.</summary>
    private Task<WebResponse> StartTransfer(IWebTransport transport)
    {
        try
        {
            return transport.SendAsync(this, p => progress = Math.Clamp(p, 0f, 1f), cancel.Token);
        }
        catch (Exception e)
        {
            return Task.FromException<WebResponse>(e);
        }
    }

    /// <summary>Frame phase 1: finishes the request once its transfer has ended, was aborted or ran out of time.</summary>
    /// <returns>True when the request is done now.</returns>
    bool IFramePolled.Poll(EngineHost host)
    {
        if (IsDone)
        {
            return true;
        }

        WebResponse response;
        if (aborted)
        {
            response = WebResponse.Failed("Request aborted");
        }
        else if (transfer is { IsCompleted: true })
        {
            response = Outcome(transfer);
        }
        else if (host.Clock.UtcNow >= Deadline)
        {
            // The transfer is told to stop (closing its connection); the request is over either way.
            cancel.Cancel();
            response = WebResponse.Failed("Request timeout");
        }
        else
        {
            return false;
        }

        if (response.Body.LongLength > MaxBodyBytes)
        {
            response = WebResponse.Failed(WebLimits.BodyTooLarge(MaxBodyBytes), response.StatusCode);
        }

        Bundle? bundle = null;
        if (WantsBundle && response.Error == null)
        {
            try
            {
                bundle = Bundle.LoadFromBytes(response.Body, BundleNameOf(Url));
            }
            catch (Exception e)
            {
                response = new WebResponse(response.StatusCode, response.Body, e.Message, response.Headers);
            }
        }

        Complete(host, response, bundle);
        return true;
    }

    string IFramePolled.Describe => "web request for " + Url;

    private static WebResponse Outcome(Task<WebResponse> task)
    {
        if (task.IsCanceled)
        {
            return WebResponse.Failed("Request aborted");
        }

        if (task.Exception is { } failure)
        {
            var e = failure.InnerExceptions.Count == 1 ? failure.InnerException! : failure;
            return WebResponse.Failed(e.Message);
        }

        var response = task.Result;
        if (response.Error == null && response.StatusCode >= 400)
        {
            var error = $"HTTP/1.1 {response.StatusCode} {ReasonPhrase(response.StatusCode)}".TrimEnd();
            return new WebResponse(response.StatusCode, response.Body, error, response.Headers);
        }

        return response;
    }

    private void Complete(EngineHost host, WebResponse response, Bundle? bundle)
    {
        StatusCode = response.StatusCode;
        Error = response.Error;
        Bytes = response.Body;
        ResponseHeaders = response.Headers;
        Bundle = bundle;
        IsDone = true;
        DoneFrame = host.FrameCount;
        if (transfer is not { IsCompleted: false })
        {
            // A transfer still running after an abort or timeout may yet look at the token; it is left to the collector then.
            cancel.Dispose();
        }

        try
        {
            Completed?.Invoke(this);
        }
        catch (Exception e)
        {
            Log.Exception(e, "Completion of the request for " + Url);
        }
    }

    private static string DecodeText(byte[] bytes)
    {
        var span = bytes.AsSpan();
        if (span.StartsWith((ReadOnlySpan<byte>)[0xEF, 0xBB, 0xBF]))
        {
            span = span[3..];
        }

        return Encoding.UTF8.GetString(span);
    }

    /// <summary>The bundle's name from its URL: the path without scheme, query or package prefix.</summary>
    private static string BundleNameOf(string url)
    {
        var name = url;
        var query = name.IndexOf('?', StringComparison.Ordinal);
        if (query >= 0)
        {
            name = name[..query];
        }

        var bang = name.LastIndexOf("!/", StringComparison.Ordinal);
        if (bang >= 0)
        {
            name = name[(bang + 2)..];
        }

        return name;
    }

    private static string ReasonPhrase(int status) => status switch
    {
        400 => "Bad Request",
        401 => "Unauthorized",
        403 => "Forbidden",
        404 => "Not Found",
        405 => "Method Not Allowed",
        408 => "Request Timeout",
        409 => "Conflict",
        429 => "Too Many Requests",
        500 => "Internal Server Error",
        502 => "Bad Gateway",
        503 => "Service Unavailable",
        504 => "Gateway Timeout",
        _ => "",
    };
}
