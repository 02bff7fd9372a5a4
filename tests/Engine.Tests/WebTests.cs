/*
 * Checks web requests from Send to their result over three kinds of transport: scripted answers
 * timed in frames, one that throws, and StandardWebTransport with local files and real HTTP. The
 * constructor hands the scripted one to TestHost; tests that need another set Host.WebTransport
 * before they send. Requests finish while the host steps, so tests send, step and then read Error,
 * StatusCode and the body, and failures arrive as text in Error instead of exceptions.
 * LoopbackServer answers the HTTP test from background threads while the test thread steps the
 * host.
 */
using System.Net;
using System.Net.Sockets;
using System.Text;
using Tests.Shared;

namespace Engine.Tests;

public sealed class WebTests : IDisposable
{
    /// <summary>
    /// Shared with the host: a test queues answers here by URL and afterwards reads what was sent
    /// from Requests and CountOf.
    /// </summary>
    private readonly ScriptedWebTransport web = new();
    private readonly TestHost t;

    public WebTests() => t = new TestHost(web: web);

    private EngineHost Host => t.Host;

    public void Dispose() => t.Dispose();

    [Fact]
    public void ScriptedAnswerLandsInPhaseOneOfTheNextFrameAndTheRoutineResumesAfter()
    {
        web.Respond("http://res/version.json", "[{\"v\":1}]");
        var owner = new Node("Owner").AddComponent<Recorder>();
        WebRequest? request = null;
        long resumed = -1;
        // Body runs up to its yield inside StartRoutine, so request is already set when the next
        // line reads it.
        owner.StartRoutine(Body());
        Assert.False(request!.IsDone);
        Host.Step();
        Assert.True(request.IsDone);
        Assert.Equal(1, request.DoneFrame);
        // The request ends in frame 1, but the routine that waits on it goes on in frame 2.
        Assert.Equal(-1, resumed);
        Host.Step();
        Assert.Equal(2, resumed);
        Assert.Equal("[{\"v\":1}]", request.Text);
        Assert.Equal(200, request.StatusCode);
        Assert.Null(request.Error);

        IEnumerator<object?> Body()
        {
            request = WebRequest.Get("http://res/version.json").Send();
            yield return request;
            resumed = Host.FrameCount;
        }
    }

    [Fact]
    public void AnswersComeInOrderWithDelaysAndTheLastOneRepeats()
    {
        // Answers for one URL are used up in this order, one per request. The last stays for later
        // requests, so the third and fourth both get Status 0.
        web.Fail("http://svc/status", "Cannot resolve destination host")
            .Respond("http://svc/status", "{\"Status\":\"1\"}", delayFrames: 2)
            .Respond("http://svc/status", "{\"Status\":\"0\"}");

        var first = WebRequest.Get("http://svc/status").Send();
        Host.Step();
        Assert.Equal("Cannot resolve destination host", first.Error);
        // No HTTP answer came at all, so there is no status; compare the 403 of an answer that did
        // come.
        Assert.Equal(0, first.StatusCode);

        var second = WebRequest.Get("http://svc/status").Send();
        t.Steps(2);
        Assert.False(second.IsDone);
        Host.Step();
        Assert.Null(second.Error);
        Assert.Equal("{\"Status\":\"1\"}", second.Text);
        // Sent after frame 1, an answer without delay would land in frame 2; two frames of delay
        // make it 4.
        Assert.Equal(3 + 1, second.DoneFrame);

        var third = WebRequest.Get("http://svc/status").Send();
        var fourth = WebRequest.Get("http://svc/status").Send();
        Host.Step();
        Assert.Equal("{\"Status\":\"0\"}", third.Text);
        Assert.Equal("{\"Status\":\"0\"}", fourth.Text);
        Assert.Equal(4, web.CountOf("http://svc/status"));
    }

    [Fact]
    public void PostCarriesHeadersAndBodyAndErrorsNeverThrow()
    {
        web.Respond("http://svc/login", "no", status: 403);
        var post = WebRequest.Post("http://svc/login", "{\"Acc\":\"a\"}").SetHeader("X-Game", "1");
        post.Send();
        var unscripted = WebRequest.Get("http://svc/other").Send();
        var completed = 0;
        // Added after Send but before the step that ends the request, so it is still called, once.
        post.Completed += _ => completed++;
        Host.Step();

        var seen = web.Requests[0];
        // Looking up x-game finds X-Game, so header names ignore case here. The test sets no
        // Content-Type: Post with a string body fills in application/json.
        Assert.Equal(("POST", "{\"Acc\":\"a\"}", "1", "application/json"), (seen.Method, seen.BodyText, seen.Headers["x-game"], seen.Headers["Content-Type"]));
        Assert.Equal(403, post.StatusCode);
        // An error status fills Error, while the status code and the body stay readable.
        Assert.Equal("HTTP/1.1 403 Forbidden", post.Error);
        Assert.Equal("no", post.Text);
        Assert.Equal(1, completed);
        Assert.Equal(404, unscripted.StatusCode);
        // A URL without a script ends as a 404 that names the method and URL, so a mistyped
        // address in a test is easy to spot.
        Assert.Contains("No scripted answer for GET http://svc/other", unscripted.Error, StringComparison.Ordinal);
    }

    [Fact]
    public void ATransportThatThrowsGivesAnErrorText()
    {
        Host.WebTransport = new ThrowingTransport();
        var request = WebRequest.Get("http://x/").Send();
        Host.Step();
        Assert.Equal("wire cut", request.Error);
        Assert.True(request.IsDone);
    }

    [Fact]
    public void AbortedAndTimedOutRequestsEndWithAnError()
    {
        // Far more frames than this test steps, so the answer can't arrive before the abort or the
        // time-out.
        web.Respond("http://slow/", "late", delayFrames: 10_000);
        var aborted = WebRequest.Get("http://slow/").Send();
        var timed = WebRequest.Get("http://slow/");
        timed.TimeoutSeconds = 5;
        timed.Send();
        aborted.Abort();
        Host.Step();
        Assert.Equal("Request aborted", aborted.Error);

        // The limit runs on the host's clock, not on frames.
        var clock = (ManualClock)Host.Clock;
        // 4.9 s is within the limit of 5 s; the further 0.1 s reaches it exactly, and that already
        // counts as timed out.
        clock.Advance(TimeSpan.FromSeconds(4.9));
        Host.Step();
        Assert.False(timed.IsDone);
        clock.Advance(TimeSpan.FromSeconds(0.1));
        Host.Step();
        Assert.Equal("Request timeout", timed.Error);
    }

    [Fact]
    public void FileAndShippedPackageUrlsReadLocalFolders()
    {
        Host.WebTransport = new StandardWebTransport();
        Directory.CreateDirectory(Path.Combine(Host.ShippedDataPath, "resass"));
        File.WriteAllText(Path.Combine(Host.ShippedDataPath, "LocalVersion.txt"), "VersionNumber|600\n");
        File.WriteAllText(Path.Combine(Host.ShippedDataPath, "resass", "gui.assetbundle"), "gui");
        Directory.CreateDirectory(Host.PersistentDataPath);
        File.WriteAllText(Path.Combine(Host.PersistentDataPath, "Latest Version.txt"), "latest");
        File.WriteAllText(Path.Combine(t.Folder, "secret.txt"), "secret");
        // What follows this prefix is a path inside the shipped package, which the transport reads
        // from ShippedDataPath.
        var shipped = StandardWebTransport.ShippedPrefix + Host.DataPath + StandardWebTransport.ShippedAssets;

        // The checks below go by index, so the order matters: 0 to 2 can be read, 3 doesn't exist,
        // 4 climbs out of the package folder, 5 posts to a file URL and 6 has a scheme that isn't
        // handled.
        var requests = new[]
        {
            WebRequest.Get(shipped + "LocalVersion.txt"),
            WebRequest.Get(shipped + "resass/gui.assetbundle"),
            WebRequest.Get("file://" + Host.PersistentDataPath + "/Latest Version.txt"),
            WebRequest.Get("file://" + Host.PersistentDataPath + "/UpdateVersion.txt"),
            WebRequest.Get(shipped + "../secret.txt"),
            WebRequest.Post("file://" + Host.PersistentDataPath + "/Latest Version.txt", "x"),
            WebRequest.Get("ftp://elsewhere/file"),
        };
        foreach (var r in requests)
        {
            r.Send();
        }

        t.StepUntilDone(() => requests.All(r => r.IsDone), sleepMs: 5);

        Assert.Equal("VersionNumber|600\n", requests[0].Text);
        Assert.Equal("gui", requests[1].Text);
        Assert.Equal("latest", requests[2].Text);
        Assert.All(requests[..3], r => Assert.Null(r.Error));
        Assert.Equal(404, requests[3].StatusCode);
        Assert.Contains("UpdateVersion.txt", requests[3].Error, StringComparison.Ordinal);
        // Turned down for its path, with a different message from the plain missing file at index
        // 3.
        Assert.Contains("does not name a file of the shipped package", requests[4].Error, StringComparison.Ordinal);
        Assert.Contains("read-only", requests[5].Error, StringComparison.Ordinal);
        Assert.Contains("Cannot handle the URL", requests[6].Error, StringComparison.Ordinal);
    }

    /// <summary>
    /// Opening a pipe that has no writer blocks, and /dev/zero never ends, so the transport has to
    /// judge by the file's type before it opens anything.
    /// </summary>
    [Fact]
    public async Task ALocalPipeOrDeviceIsRefusedUnopened()
    {
        Host.WebTransport = new StandardWebTransport();
        Directory.CreateDirectory(Host.PersistentDataPath);
        var pipe = Path.Combine(Host.PersistentDataPath, "pipe.txt");
        // The pipe is made by the mkfifo program, so the test needs a Unix-like system.
        using (var make = System.Diagnostics.Process.Start("mkfifo", [pipe])!)
        {
            Assert.True(make.WaitForExit(Stall.Quiet) && make.ExitCode == 0, "mkfifo failed");
        }

        var device = Path.Combine(Host.PersistentDataPath, "zero.txt");
        File.CreateSymbolicLink(device, "/dev/zero");
        var requests = new[] { WebRequest.Get("file://" + pipe), WebRequest.Get("file://" + device) };

        // A read held in the pipe's open (on the thread that sends, the main thread) is let go by a writer, so a
        // failure here fails and leaves no thread behind. Held there, the frames stand still: the writer comes once
        // they have for 30 s, never while a loaded machine only steps them slowly.
        using var done = new CancellationTokenSource();
        // Gives false when cancelled, the good outcome, and true when the frame count stood still
        // for 30 s and the pipe had to be opened to free the reader.
        var watchdog = Task.Run(async () =>
        {
            try
            {
                var held = new Stall(Host.FrameCount, TimeSpan.FromSeconds(30));
                while (!held.Stalled(Host.FrameCount))
                {
                    await Task.Delay(100, done.Token);
                }
            }
            catch (OperationCanceledException)
            {
                return false;
            }

            await using var writer = new FileStream(pipe, FileMode.Open, FileAccess.Write);
            return true;
        });
        foreach (var r in requests)
        {
            r.Send();
        }

        t.StepUntilDone(() => requests.All(r => r.IsDone), sleepMs: 5);
        // Must come before the await below. Without it the watchdog would take the now still
        // frames for a stall and then block in its own open, as the pipe has no reader.
        await done.CancelAsync();

        Assert.False(await watchdog, "The request waited in the pipe's open.");
        Assert.All(requests, r => Assert.EndsWith("it is not a regular file", r.Error, StringComparison.Ordinal));
    }

    [Fact]
    public void RealHttpOverLoopback()
    {
        Host.WebTransport = new StandardWebTransport();
        // Runs on a pool thread and answers by path: /echo returns what arrived, /big a long body,
        // and a path that is neither gives null, which becomes a 404 with the body "missing".
        using var server = LoopbackServer.Start(context =>
        {
            var request = context.Request;
            using var reader = new StreamReader(request.InputStream, Encoding.UTF8);
            var body = reader.ReadToEnd();
            var answer = request.Url!.AbsolutePath switch
            {
                "/echo" => $"{request.HttpMethod} {request.Headers["X-Game"]} {request.ContentType} {body} {request.Url.Query}",
                "/big" => new string('x', 200_000),
                _ => null,
            };
            context.Response.StatusCode = answer == null ? 404 : 200;
            var bytes = Encoding.UTF8.GetBytes(answer ?? "missing");
            // Set before the body is written, so the answer carries the Content-Length that the
            // last check reads back.
            context.Response.ContentLength64 = bytes.Length;
            context.Response.OutputStream.Write(bytes);
            context.Response.Close();
        });

        var get = WebRequest.Get(server.Url + "echo?v=3").SetHeader("X-Game", "abc").Send();
        var post = WebRequest.Post(server.Url + "echo", Encoding.UTF8.GetBytes("payload"), "text/plain").Send();
        var missing = WebRequest.Get(server.Url + "nothing").Send();
        var big = WebRequest.Get(server.Url + "big").Send();
        t.StepUntilDone(() => get.IsDone && post.IsDone && missing.IsDone && big.IsDone, sleepMs: 5);

        // Absent parts leave their separating spaces. The GET has no content type and no body, so
        // three spaces stand before the query; the POST has no X-Game, hence two spaces after the
        // method, and no query, hence the space at the end.
        Assert.Equal("GET abc   ?v=3", get.Text);
        Assert.Equal("POST  text/plain payload ", post.Text);
        Assert.Equal(404, missing.StatusCode);
        Assert.Equal("HTTP/1.1 404 Not Found", missing.Error);
        Assert.Equal(200_000, big.Bytes.Length);
        Assert.Equal(1f, big.DownloadProgress);
        Assert.Equal("200000", big.ResponseHeaders["Content-Length"]);
    }

    [Fact]
    public void AnUnreachableServerIsAnError()
    {
        Host.WebTransport = new StandardWebTransport();
        var port = LoopbackServer.FreePort(); // nothing listens there
        var request = WebRequest.Get($"http://127.0.0.1:{port}/").Send();
        t.StepUntilDone(() => request.IsDone, sleepMs: 5);
        Assert.NotNull(request.Error);
        Assert.Equal(0, request.StatusCode);
    }

    private sealed class ThrowingTransport : IWebTransport
    {
        /// <summary>
        /// Throws before a task is returned, so the caller meets the exception in the call itself
        /// and not when awaiting. Send must still not let it out.
        /// </summary>
        public Task<WebResponse> SendAsync(WebRequest request, Action<float> progress, CancellationToken cancel) =>
            throw new IOException("wire cut");
    }
}

/// <summary>An HTTP server on 127.0.0.1 and a free port, answering on a background thread until disposed.</summary>
public sealed class LoopbackServer : IDisposable
{
    private readonly HttpListener listener;

    private LoopbackServer(HttpListener listener, string url)
    {
        this.listener = listener;
        Url = url;
    }

    public string Url { get; }

    /// <summary>
    /// Binds port 0 so that the system picks a free port, then lets it go. Nothing reserves the
    /// number afterwards, so another program may take it before the caller does.
    /// </summary>
    public static int FreePort()
    {
        var probe = new TcpListener(IPAddress.Loopback, 0);
        probe.Start();
        var port = ((IPEndPoint)probe.LocalEndpoint).Port;
        probe.Stop();
        return port;
    }

    /// <summary>
    /// The prefix needs a port number up front, and the one found may be taken by the time the
    /// listener starts. A failed start is tried again with a new port: attempts 0 to 4 retry, and a
    /// sixth failure reaches the caller.
    /// </summary>
    public static LoopbackServer Start(Action<HttpListenerContext> handle)
    {
        for (var attempt = 0; ; attempt++)
        {
            var url = $"http://127.0.0.1:{FreePort()}/";
            var listener = new HttpListener();
            listener.Prefixes.Add(url);
            try
            {
                listener.Start();
            }
            catch (HttpListenerException) when (attempt < 5)
            {
                listener.Close();
                continue;
            }

            var server = new LoopbackServer(listener, url);
            _ = Task.Run(() => server.Serve(handle));
            return server;
        }
    }

    /// <summary>
    /// GetContext blocks until a request comes. Dispose closes the listener, which makes a waiting
    /// call throw, and that ends the loop. Requests are handled in tasks of their own, so a slow
    /// one doesn't hold up the next.
    /// </summary>
    private void Serve(Action<HttpListenerContext> handle)
    {
        while (listener.IsListening)
        {
            HttpListenerContext context;
            try
            {
                context = listener.GetContext();
            }
            catch (Exception e) when (e is HttpListenerException or ObjectDisposedException or InvalidOperationException)
            {
                return;
            }

            _ = Task.Run(() => handle(context));
        }
    }

    public void Dispose() => listener.Close();
}
