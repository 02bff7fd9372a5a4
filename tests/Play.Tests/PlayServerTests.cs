using System.Net;
using System.Net.WebSockets;
using System.Text;
using Engine;
using Engine.Play;

namespace Play.Tests;

/// <summary>The page's server and input on their own, without a browser or the game.</summary>
public sealed class PlayServerTests
{
    private static void Read(PlayInput input, params string[] messages)
    {
        foreach (var m in messages)
        {
            Assert.True(input.Read(Encoding.UTF8.GetBytes(m), out _), m);
        }
    }

    [Fact]
    public void APressAndReleaseWithinOneFrameAreSeenInTwoAndAPageThatLeavesHoldsNothing()
    {
        using var host = new EngineHost();
        var input = new PlayInput();
        host.LiveInput = input;
        Read(input, """{"t":"p","n":1,"id":0,"ph":"b","x":100,"y":50}""", """{"t":"p","n":2,"id":0,"ph":"m","x":140,"y":50}""",
            """{"t":"p","n":3,"id":0,"ph":"e","x":140,"y":50}""", """{"t":"k","n":4,"k":"Alpha1","d":true}""", """{"t":"k","n":5,"k":"Alpha1","d":false}""");
        host.Step();
        Assert.Equal([new Touch(0, TouchPhase.Began, new(100, 50))], host.Input.Touches);
        Assert.Equal(1, input.LastFed);
        host.Step();
        Assert.Equal(TouchPhase.Ended, host.Input.Touches.Single().Phase);
        Assert.Equal(new System.Numerics.Vector2(140, 50), host.Input.Touches.Single().Position);
        Assert.True(host.Input.GetKeyDown("Alpha1"));
        host.Step();
        Assert.True(host.Input.GetKeyUp("Alpha1"));
        Assert.Equal(5, input.LastFed);

        // Positions stay on the screen; what the page left down when it went is let go.
        Read(input, """{"t":"p","n":6,"id":3,"ph":"b","x":-20,"y":9000}""", """{"t":"k","n":7,"k":"W","d":true}""", """{"t":"v","n":8,"hidden":true}""");
        host.Step();
        Assert.True(host.InBackground);
        Assert.Equal(new System.Numerics.Vector2(0, host.ScreenHeight), host.Input.Touches.Single().Position);
        Assert.True(host.Input.GetKey("W"));
        input.ReleaseAll();
        host.Step();
        Assert.Equal(TouchPhase.Ended, host.Input.Touches.Single().Phase);
        Assert.False(host.Input.GetKey("W"));
        Assert.False(host.InBackground);
        host.Step();
        Assert.Empty(host.Input.Touches);
    }

    [Theory]
    [InlineData("not json")]
    [InlineData("[1, 2]")]
    [InlineData("""{"n":1}""")]
    [InlineData("""{"t":"shell","cmd":"ls"}""")]
    [InlineData("""{"t":"p","id":32,"ph":"b","x":1,"y":1}""")]
    [InlineData("""{"t":"p","id":0,"ph":"z","x":1,"y":1}""")]
    [InlineData("""{"t":"p","id":0,"ph":"b","x":"far","y":1}""")]
    [InlineData("""{"t":"k","k":"../W","d":true}""")]
    [InlineData("""{"t":"k","k":"<","d":true}""")]
    [InlineData("""{"t":"k","k":"W","d":"yes"}""")]
    [InlineData("""{"t":"v","hidden":1}""")]
    [InlineData("""{"t":"ack"}""")]
    public void AMessageThatIsNotThePagesIsRefused(string message)
    {
        var input = new PlayInput();
        Assert.False(input.Read(Encoding.UTF8.GetBytes(message), out _));
    }

    [Fact]
    public async Task OnlyItsOwnHostOriginAndTokenAreAnsweredAndASecondPageIsTurnedAway()
    {
        using var renderer = new SkiaRenderer();
        using var server = new PlayServer(renderer, new PlayOptions { RequireToken = true });
        server.Start();
        var url = server.Url!;
        Assert.Matches("^http://127\\.0\\.0\\.1:[0-9]+/\\?t=[0-9a-f]{32}$", url.ToString());
        var bare = new UriBuilder(url) { Query = "" }.Uri;
        using var http = new HttpClient();

        Assert.Equal(HttpStatusCode.OK, (await http.GetAsync(url)).StatusCode);
        Assert.Equal(HttpStatusCode.Forbidden, (await http.GetAsync(bare)).StatusCode);
        Assert.Equal(HttpStatusCode.Forbidden, (await http.GetAsync(bare + "?t=" + new string('0', 32))).StatusCode);
        using var rebound = new HttpRequestMessage(HttpMethod.Get, url);
        rebound.Headers.Host = "game.example:" + url.Port;
        Assert.Equal(HttpStatusCode.BadRequest, (await http.SendAsync(rebound)).StatusCode);

        var ws = new UriBuilder(url) { Scheme = "ws", Path = "/ws" }.Uri;
        var origin = $"http://127.0.0.1:{url.Port}";
        await Assert.ThrowsAsync<WebSocketException>(() => Connect(ws, "http://game.example"));
        await Assert.ThrowsAsync<WebSocketException>(() => Connect(new UriBuilder(ws) { Query = "" }.Uri, origin));

        using var first = await Connect(ws, origin);
        var status = await ReceiveText(first);
        Assert.Contains("\"t\":\"status\"", status, StringComparison.Ordinal);
        using var second = await Connect(ws, origin);
        Assert.Contains(PlayServer.BusyText, await ReceiveText(second), StringComparison.Ordinal);
        Assert.Equal(1, server.PagesRefused);
        Assert.True(server.PageConnected);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public async Task APageThatTakesNoFramesGetsAFewAndTheRestAreDroppedWithoutHoldingTheFrames(bool changedTiles)
    {
        using var renderer = new SkiaRenderer();
        using var server = new PlayServer(renderer, new PlayOptions { Encoders = 2, ChangedTiles = changedTiles });
        server.Start();

        // The host is made and stepped on a thread of its own: a host runs frames on the thread that made it, and the
        // test's awaits may go on on another.
        using var frames = new HostThread();
        var host = await frames.Run(() =>
        {
            var made = new EngineHost();
            server.Attach(made);
            return made;
        });
        var url = server.Url!;
        using var page = await Connect(new UriBuilder(url) { Scheme = "ws", Path = "/ws" }.Uri, $"http://127.0.0.1:{url.Port}");
        await Until(() => server.PageConnected);

        // The page reads nothing and acknowledges nothing: every frame still runs, two are sent, the rest are dropped
        // (but for the newest, which may wait for the page).
        const int Frames = 200;
        await frames.Run(() => Step(host, Frames));
        await Until(() => server.FramesSent == 2 && server.FramesSent + server.FramesDropped >= Frames - 1);

        // One acknowledgement lets one more frame go, and no more.
        await page.SendAsync("""{"t":"ack","f":1}"""u8.ToArray(), WebSocketMessageType.Text, true, CancellationToken.None);
        var end = DateTime.UtcNow + TimeSpan.FromMinutes(1);
        while (!await frames.Run(() => Step(host, 1) && server.FramesSent == 3))
        {
            Assert.True(DateTime.UtcNow < end, "The server did not get there in a minute.");
            await Task.Delay(20);
        }

        var count = await frames.Run(() =>
        {
            Step(host, Frames);
            return host.FrameCount;
        });
        await Until(() => server.FramesSent + server.FramesDropped >= count - 1);
        Assert.Equal(3, server.FramesSent);
        await frames.Run(() =>
        {
            host.Dispose();
            return true;
        });
    }

    private static bool Step(EngineHost host, int frames)
    {
        for (var i = 0; i < frames; i++)
        {
            host.Step();
        }

        return true;
    }

    /// <summary>One thread that runs what it is given in order: the engine host's main thread in a test.</summary>
    private sealed class HostThread : IDisposable
    {
        private readonly System.Collections.Concurrent.BlockingCollection<Action> work = [];
        private readonly Thread thread;

        public HostThread()
        {
            thread = new Thread(() =>
            {
                foreach (var action in work.GetConsumingEnumerable())
                {
                    action();
                }
            }) { IsBackground = true, Name = "host" };
            thread.Start();
        }

        public Task<T> Run<T>(Func<T> action)
        {
            var result = new TaskCompletionSource<T>(TaskCreationOptions.RunContinuationsAsynchronously);
            work.Add(() =>
            {
                try
                {
                    result.SetResult(action());
                }
                catch (Exception e)
                {
                    result.SetException(e);
                }
            });
            return result.Task.WaitAsync(TimeSpan.FromMinutes(1));
        }

        public void Dispose()
        {
            work.CompleteAdding();
            thread.Join(TimeSpan.FromMinutes(1));
            work.Dispose();
        }
    }

    /// <summary>Waits for work of the server's threads, for a minute at most.</summary>
    private static async Task Until(Func<bool> condition)
    {
        var end = DateTime.UtcNow + TimeSpan.FromMinutes(1);
        while (!condition())
        {
            Assert.True(DateTime.UtcNow < end, "The server did not get there in a minute.");
            await Task.Delay(20);
        }
    }

    private static async Task<ClientWebSocket> Connect(Uri uri, string origin)
    {
        var socket = new ClientWebSocket();
        socket.Options.SetRequestHeader("Origin", origin);
        try
        {
            await socket.ConnectAsync(uri, CancellationToken.None).WaitAsync(TimeSpan.FromMinutes(1));
            return socket;
        }
        catch
        {
            socket.Dispose();
            throw;
        }
    }

    private static async Task<string> ReceiveText(ClientWebSocket socket)
    {
        var buffer = new byte[8192];
        var result = await socket.ReceiveAsync(buffer, CancellationToken.None).WaitAsync(TimeSpan.FromMinutes(1));
        Assert.Equal(WebSocketMessageType.Text, result.MessageType);
        return Encoding.UTF8.GetString(buffer, 0, result.Count);
    }
}
