using System.Text;

namespace Engine;

/// <summary>One request as a <see cref="ScriptedWebTransport"/> saw it.</summary>
public sealed record ScriptedRequest(string Method, string Url, IReadOnlyDictionary<string, string> Headers, byte[]? Body, long Frame)
{
    public string BodyText => Body == null ? "" : Encoding.UTF8.GetString(Body);
}

/// <summary>A transport for tests that answers from a script instead of the network, in known frames.</summary>
/// <remarks>
/// Answers are queued per URL (exact text, query included) and handed out in order; the last one keeps answering. A
/// handler can answer anything the queues do not. An unscripted URL gets a 404 with an error naming it. An answer with
/// a delay of N frames completes N frames later than an undelayed one, which completes in phase 1 of the frame after
/// the send. Every request is recorded. Main thread only.
/// </remarks>
public sealed class ScriptedWebTransport : IWebTransport
{
    private readonly Dictionary<string, Queue<Answer>> answers = new(StringComparer.Ordinal);
    private readonly List<ScriptedRequest> requests = [];

    /// <summary>Answers requests that no queued answer matches; return null to fall through to the 404.</summary>
    public Func<ScriptedRequest, WebResponse?>? Handler { get; set; }

    public IReadOnlyList<ScriptedRequest> Requests => requests;

    /// <summary>Requests sent so far to the exact URL.</summary>
    public int CountOf(string url) => requests.Count(r => r.Url == url);

    public ScriptedWebTransport Respond(string url, string body, int status = 200, int delayFrames = 0) =>
        Respond(url, Encoding.UTF8.GetBytes(body), status, delayFrames);

    public ScriptedWebTransport Respond(string url, byte[] body, int status = 200, int delayFrames = 0) =>
        Enqueue(url, new Answer(new WebResponse(status, body), delayFrames));

    /// <summary>Answers the URL with a transport failure (no HTTP status) and the given error text.</summary>
    public ScriptedWebTransport Fail(string url, string error = "Cannot connect to destination host", int delayFrames = 0) =>
        Enqueue(url, new Answer(WebResponse.Failed(error), delayFrames));

    /// <summary>Answers the URL with a response of your making.</summary>
    public ScriptedWebTransport Respond(string url, WebResponse response, int delayFrames = 0) =>
        Enqueue(url, new Answer(response, delayFrames));

    public Task<WebResponse> SendAsync(WebRequest request, Action<float> progress, CancellationToken cancel)
    {
        var host = request.Host ?? EngineHost.Current ?? throw new InvalidOperationException("No engine host.");
        var seen = new ScriptedRequest(request.Method, request.Url, new Dictionary<string, string>(request.RequestHeaders, StringComparer.OrdinalIgnoreCase), request.Body, host.FrameCount);
        requests.Add(seen);
        var answer = Next(seen);
        if (answer.DelayFrames <= 0)
        {
            return Task.FromResult(answer.Response);
        }

        // Continuations run inline, on the main thread inside phase 1, so the completion lands in a known frame.
        var done = new TaskCompletionSource<WebResponse>();
        After(host, answer.DelayFrames, () => done.TrySetResult(answer.Response));
        return done.Task;
    }

    private static void After(EngineHost host, int frames, Action action)
    {
        if (frames <= 0)
        {
            action();
            return;
        }

        host.Post(() => After(host, frames - 1, action));
    }

    private ScriptedWebTransport Enqueue(string url, Answer answer)
    {
        if (!answers.TryGetValue(url, out var queue))
        {
            answers[url] = queue = new Queue<Answer>();
        }

        queue.Enqueue(answer);
        return this;
    }

    private Answer Next(ScriptedRequest request)
    {
        if (answers.TryGetValue(request.Url, out var queue) && queue.Count > 0)
        {
            return queue.Count > 1 ? queue.Dequeue() : queue.Peek();
        }

        var handled = Handler?.Invoke(request);
        return handled != null
            ? new Answer(handled, 0)
            : new Answer(new WebResponse(404, null, $"No scripted answer for {request.Method} {request.Url}"), 0);
    }

    private sealed record Answer(WebResponse Response, int DelayFrames);
}
