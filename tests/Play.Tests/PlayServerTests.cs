using System.Net;
using System.Net.WebSockets;
using System.Text;
using Engine;
using Engine.Play;
using Tests.Shared;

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
    [InlineData("""{"t":"k","n":1,"k":"\ud800","d":true}""")]
    [InlineData("""{"t":"p","n":1,"id":0,"ph":"\udc00","x":1,"y":1}""")]
    [InlineData("""{"t":"\ud83d"}""")]
    public void AMessageThatIsNotThePagesIsRefused(string message)
    {
        var input = new PlayInput();
        Assert.False(input.Read(Encoding.UTF8.GetBytes(message), out _));
    }

    [Fact]
    public async Task AMessageWithALoneSurrogateClosesItsConnectionAsAnyMalformedOneWithOneLogLineForMany()
    {
        using var renderer = new SkiaRenderer();
        using var server = new PlayServer(renderer);
        server.Start();
        var url = server.Url!;
        var ws = new UriBuilder(url) { Scheme = "ws", Path = "/ws" }.Uri;
        using var log = Log.Capture();
        foreach (var message in new[] { """{"t":"k","n":1,"k":"\ud800","d":true}""", """{"t":"v","n":1,"hidden":tru""", """{"t":"\udfff"}""" })
        {
            using var page = await Connect(ws, $"http://127.0.0.1:{url.Port}");
            Assert.Contains("\"t\":\"status\"", await ReceiveText(page), StringComparison.Ordinal);
            await page.SendAsync(Encoding.UTF8.GetBytes(message), WebSocketMessageType.Text, true, CancellationToken.None);

            // A close frame, not a dropped connection.
            var buffer = new byte[1 << 16];
            WebSocketReceiveResult got;
            do
            {
                got = await page.ReceiveAsync(buffer, CancellationToken.None).WaitAsync(Stall.Quiet);
            }
            while (got.MessageType != WebSocketMessageType.Close);

            Assert.Equal(WebSocketCloseStatus.PolicyViolation, got.CloseStatus);
            await page.CloseOutputAsync(WebSocketCloseStatus.NormalClosure, "", CancellationToken.None);
            await Until(() => !server.PageConnected);
        }

        // One line for the three: a page that keeps sending them cannot fill the log.
        Assert.Single(log.Entries, e => e.Message.StartsWith("Play: the page sent a message it should not", StringComparison.Ordinal));
        Assert.Equal(0, server.PagesRefused);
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
        using var server = new PlayServer(renderer, new PlayOptions { Encoders = 2, ChangedTiles = changedTiles, FramesInFlight = 2 });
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
        var end = DateTime.UtcNow + Stall.Quiet;
        while (!await frames.Run(() => Step(host, 1) && server.FramesSent == 3))
        {
            Assert.True(DateTime.UtcNow < end, $"The server did not get there in {Stall.Quiet.TotalMinutes:0} minutes.");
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

    /// <summary>The most events the queue may hold: the presses and moves it takes, and a release of each finger and
    /// key that may be held.</summary>
    private const int QueueBound = PlayInput.MaxQueued + (2 * PlayInput.MaxFingers) + 32;

    [Fact]
    public void AnInputFloodStaysBoundedAndAPageThatLeavesTakesItsQueueWithIt()
    {
        using var host = new EngineHost();
        var input = new PlayInput();
        host.LiveInput = input;

        // 200,000 begin/end, move and key messages, fed one frame in every thousand: the queue never passes its bound
        // (what the frame feeds is bounded with it), and every frame still runs.
        var most = 0;
        var n = 0;
        var start = host.FrameCount;
        for (var i = 0; i < 50_000; i++)
        {
            var finger = i % 3;
            Read(input, $$"""{"t":"p","n":{{++n}},"id":{{finger}},"ph":"b","x":{{i % 1000}},"y":50}""",
                $$"""{"t":"p","n":{{++n}},"id":{{finger}},"ph":"m","x":{{(i % 1000) + 1}},"y":60}""",
                $$"""{"t":"p","n":{{++n}},"id":{{finger}},"ph":"e","x":{{(i % 1000) + 1}},"y":60}""",
                $$"""{"t":"k","n":{{++n}},"k":"W","d":{{(i % 2 == 0 ? "true" : "false")}}}""");
            most = Math.Max(most, input.Queued);
            if (i % 1000 == 999)
            {
                host.Step();
            }
        }

        Assert.InRange(most, 1, QueueBound);
        Assert.Equal(start + 50, host.FrameCount);

        // What is left drains within a few frames, not minutes.
        var drained = 0;
        while (input.Queued > 0)
        {
            host.Step();
            Assert.InRange(++drained, 1, QueueBound);
        }

        // A press is held and fed, more are queued; the page leaves: the next frame lets go of what the host holds,
        // and the next page's first touch is seen in the frame after it arrives.
        Read(input, """{"t":"p","n":1,"id":5,"ph":"b","x":10,"y":10}""");
        host.Step();
        Assert.Contains(host.Input.Touches, t => t.FingerId == 5 && t.Phase == TouchPhase.Began);
        for (var i = 0; i < 5_000; i++)
        {
            Read(input, $$"""{"t":"p","n":{{i + 2}},"id":{{i % 4}},"ph":"{{(i % 8 < 4 ? "b" : "e")}}","x":1,"y":1}""");
        }

        input.ReleaseAll();
        Assert.InRange(input.Queued, 1, PlayInput.MaxFingers + 32);
        host.Step();
        Assert.Contains(host.Input.Touches, t => t.FingerId == 5 && t.Phase == TouchPhase.Ended);
        Assert.False(host.Input.GetKey("W"));
        Assert.Equal(0, input.Queued);
        Read(input, """{"t":"p","n":1,"id":0,"ph":"b","x":300,"y":200}""");
        host.Step();
        Assert.Equal([new Touch(0, TouchPhase.Began, new(300, 200))], host.Input.Touches);
    }

    private sealed class PauseCount : Behaviour
    {
        public int Heard { get; private set; }

        protected override void OnApplicationPause(bool paused) => Heard++;
    }

    [Theory]
    [InlineData(20_000, false)]
    [InlineData(20_001, true)]
    public void AVisibilityFloodIsOneChangeInItsFrame(int toggles, bool hiddenAtTheEnd)
    {
        using var host = new EngineHost();
        var input = new PlayInput();
        host.LiveInput = input;
        var counts = Enumerable.Range(0, 50).Select(i => new Node("b" + i).AddComponent<PauseCount>()).ToList();
        host.Step();
        for (var i = 0; i < toggles; i++)
        {
            Read(input, $$"""{"t":"v","n":{{i + 1}},"hidden":{{(i % 2 == 0 ? "true" : "false")}}}""");
        }

        // Only where the page ended counts: one walk of the behaviours at most, never one per toggle.
        Assert.Equal(0, input.Queued);
        host.Step();
        Assert.Equal(hiddenAtTheEnd, host.InBackground);
        Assert.All(counts, c => Assert.Equal(hiddenAtTheEnd ? 1 : 0, c.Heard));
        Assert.Equal(toggles, input.LastFed);
        host.Step();
        Assert.All(counts, c => Assert.Equal(hiddenAtTheEnd ? 1 : 0, c.Heard));
    }

    [Theory]
    [InlineData(true, false)]
    [InlineData(false, false)]
    [InlineData(true, true)]
    [InlineData(false, true)]
    public async Task APageThatReloadsWithinMillisecondsTakesOverOnceTheOldOneHasGone(bool closedCleanly, bool connectsFirst)
    {
        using var renderer = new SkiaRenderer();
        using var server = new PlayServer(renderer, new PlayOptions { Encoders = 2 });
        server.Start();
        using var frames = new HostThread();
        var host = await frames.Run(() =>
        {
            var made = new EngineHost();
            server.Attach(made);
            return made;
        });
        var url = server.Url!;
        var ws = new UriBuilder(url) { Scheme = "ws", Path = "/ws" }.Uri;
        var origin = $"http://127.0.0.1:{url.Port}";
        var old = await Connect(ws, origin);
        try
        {
            for (var i = 0; i < 20; i++)
            {
                // The old page goes (its close sent, or its connection simply dropped) and the new one connects at once,
                // or even a moment before the old one's close.
                Assert.Contains("\"t\":\"status\"", await ReceiveText(old), StringComparison.Ordinal);
                var connecting = connectsFirst ? Connect(ws, origin) : null;
                if (closedCleanly)
                {
                    _ = old.CloseOutputAsync(WebSocketCloseStatus.NormalClosure, "", CancellationToken.None);
                }
                else
                {
                    old.Abort();
                }

                var next = await (connecting ?? Connect(ws, origin));
                old.Dispose();
                old = next;
            }

            // The last page plays: it gets the game's frames, which go on.
            Assert.Contains("\"t\":\"status\"", await ReceiveText(old), StringComparison.Ordinal);
            Assert.Equal(0, server.PagesRefused);
            var before = await frames.Run(() => host.FrameCount);
            var buffer = new byte[1 << 20];
            WebSocketReceiveResult got;
            do
            {
                await frames.Run(() => Step(host, 1));
                got = await old.ReceiveAsync(buffer, CancellationToken.None).WaitAsync(Stall.Quiet);
            }
            while (got.MessageType != WebSocketMessageType.Binary);
            Assert.True(await frames.Run(() => host.FrameCount) > before);
            Assert.InRange(server.ConnectionsHeld, 1, 3);
        }
        finally
        {
            old.Dispose();
            await frames.Run(() =>
            {
                host.Dispose();
                return true;
            });
        }
    }

    [Fact]
    public async Task EveryRequestOfThePageCarriesTheTokenAndItsIconIsServed()
    {
        using var renderer = new SkiaRenderer();
        using var server = new PlayServer(renderer, new PlayOptions { RequireToken = true });
        server.Start();
        var url = server.Url!;
        var root = new UriBuilder(url) { Query = "" }.Uri;
        using var http = new HttpClient();
        var html = await http.GetStringAsync(url);
        var query = url.Query;
        Assert.Contains("src=\"play.js" + query + "\"", html, StringComparison.Ordinal);
        Assert.Contains("href=\"icon.svg" + query + "\"", html, StringComparison.Ordinal);
        foreach (var path in new[] { "play.js", "icon.svg" })
        {
            Assert.Equal(HttpStatusCode.Forbidden, (await http.GetAsync(new Uri(root, path))).StatusCode);
            var answer = await http.GetAsync(new Uri(root, path + query));
            Assert.Equal(HttpStatusCode.OK, answer.StatusCode);
        }

        // Without a token to carry, the page names its files plainly.
        using var open = new PlayServer(renderer);
        open.Start();
        Assert.Contains("src=\"play.js\"", await http.GetStringAsync(open.Url), StringComparison.Ordinal);
        Assert.Equal("image/svg+xml", (await http.GetAsync(new Uri(open.Url!, "icon.svg"))).Content.Headers.ContentType!.MediaType);
    }

    [Fact]
    public async Task PastABoundANewConnectionTakesTheOldestPlaceStillWaitingForARequestAndOnlyAllowedOnesKeepTheirs()
    {
        using var renderer = new SkiaRenderer();
        var open = new Dictionary<string, System.Net.Sockets.TcpClient>();
        try
        {
            // The bounds, with time-outs no step here comes near. Each connection is waited for until the server has
            // taken it, since the server takes connections on threads of its own and in no promised order.
            using var server = new PlayServer(renderer, new PlayOptions
            {
                MaxConnections = 6, MaxConnectionsPerAddress = 4, IdleTimeout = TimeSpan.FromMinutes(10), FirstRequestTimeout = TimeSpan.FromMinutes(10),
            });
            server.Start();
            var port = server.Url!.Port;
            async Task Take(string name, string from, bool allowed = false)
            {
                var taken = server.ConnectionsHeld + server.ConnectionsCut;
                open[name] = await Open(IPAddress.Parse(from), port);
                await Until(() => server.ConnectionsHeld + server.ConnectionsCut > taken);
                if (allowed)
                {
                    await AskForThePage(open[name], port);
                }
            }

            async Task LetGo(params string[] names)
            {
                foreach (var name in names)
                {
                    Assert.Equal(0, await ReadEnd(open[name]));
                }
            }

            // Four from one address; a fifth takes the place of the first.
            foreach (var name in new[] { "a1", "a2", "a3", "a4", "a5" })
            {
                await Take(name, "127.0.0.1");
            }

            await LetGo("a1");
            Assert.Equal(4, server.ConnectionsHeld);

            // Two from another fill every place; a connection from a third address takes the place of the oldest of the
            // address that holds the most.
            await Take("b1", "127.0.0.2");
            await Take("b2", "127.0.0.2");
            await Take("c1", "127.0.0.3");
            await LetGo("a2");
            Assert.Equal(6, server.ConnectionsHeld);

            // Connections that ask for the page take places the same way, and keep theirs: four from one address,
            // then a fifth from it finds none of that address to take and is closed at once.
            await Take("p1", "127.0.0.4", allowed: true);
            await Take("p2", "127.0.0.4", allowed: true);
            await LetGo("a3", "a4");
            await Take("p3", "127.0.0.4", allowed: true);
            await Take("p4", "127.0.0.4", allowed: true);
            await LetGo("b1", "a5");
            await ClosedAtOnce(IPAddress.Parse("127.0.0.4"), port);
            Assert.Equal(1, server.ConnectionsRefused);

            // Once every place is held by such connections, a newcomer from anywhere is closed at once.
            await Take("q1", "127.0.0.5", allowed: true);
            await Take("q2", "127.0.0.5", allowed: true);
            await LetGo("b2", "c1");
            await ClosedAtOnce(IPAddress.Parse("127.0.0.6"), port);
            Assert.Equal(2, server.ConnectionsRefused);
            Assert.Equal(6, server.ConnectionsHeld);
            Assert.Equal(8, server.ConnectionsCut);
            foreach (var name in new[] { "p1", "p2", "p3", "p4", "q1", "q2" })
            {
                await AskForThePage(open[name], port);
            }
        }
        finally
        {
            foreach (var client in open.Values)
            {
                client.Dispose();
            }
        }
    }

    [Fact]
    public async Task AConnectionThatSendsNoWholeAllowedRequestInTimeIsLetGoAndOneThatDidStays()
    {
        using var renderer = new SkiaRenderer();
        using var server = new PlayServer(renderer, new PlayOptions
        {
            RequireToken = true, FirstRequestTimeout = TimeSpan.FromSeconds(1), IdleTimeout = TimeSpan.FromMinutes(10),
        });
        server.Start();
        var url = server.Url!;
        var port = url.Port;
        var head = $"Host: 127.0.0.1:{port}\r\n";
        var clients = new List<System.Net.Sockets.TcpClient>();
        try
        {
            // Silent; half a request; a whole one that is not allowed (the page without its token, a missing file).
            foreach (var sent in new[] { "", "GET " + url.PathAndQuery + " HTTP/1.1\r\n" + head, "GET / HTTP/1.1\r\n" + head + "\r\n", "GET /x" + url.Query + " HTTP/1.1\r\n" + head + "\r\n" })
            {
                var client = await Open(IPAddress.Loopback, port);
                clients.Add(client);
                await client.GetStream().WriteAsync(Encoding.ASCII.GetBytes(sent));
            }

            var player = await Open(IPAddress.Loopback, port);
            clients.Add(player);
            await AskForThePage(player, port, url.PathAndQuery);

            var answered = new List<int>();
            foreach (var client in clients.Take(4))
            {
                answered.Add(await ReadEnd(client));
            }

            Assert.Equal(0, answered[0]);
            Assert.Equal(0, answered[1]);
            Assert.All(answered.Skip(2), bytes => Assert.True(bytes > 0));
            await Until(() => server.ConnectionsHeld == 1);
            Assert.Equal(4, server.ConnectionsCut);

            // The player's connection outlives the time-out and answers again.
            await Task.Delay(TimeSpan.FromSeconds(1.5));
            await AskForThePage(player, port, url.PathAndQuery);
            Assert.Equal(1, server.ConnectionsHeld);
        }
        finally
        {
            clients.ForEach(c => c.Dispose());
        }
    }

    /// <summary>Sends a request for the page on a connection and reads its whole answer, which must be 200; the
    /// connection stays open for the next.</summary>
    private static async Task AskForThePage(System.Net.Sockets.TcpClient client, int port, string target = "/")
    {
        var stream = client.GetStream();
        await stream.WriteAsync(Encoding.ASCII.GetBytes($"GET {target} HTTP/1.1\r\nHost: 127.0.0.1:{port}\r\n\r\n"));
        async Task<string> Line()
        {
            var line = new StringBuilder();
            var one = new byte[1];
            while (!line.ToString().EndsWith("\r\n", StringComparison.Ordinal))
            {
                Assert.True(await stream.ReadAsync(one).AsTask().WaitAsync(Stall.Quiet) == 1, "The connection closed after: " + line);
                line.Append((char)one[0]);
            }

            return line.ToString()[..^2];
        }

        Assert.StartsWith("HTTP/1.1 200", await Line(), StringComparison.Ordinal);
        var headers = new List<string>();
        for (var line = await Line(); line.Length > 0; line = await Line())
        {
            headers.Add(line.ToLowerInvariant());
        }

        // The page is sent in chunks, or with its length.
        if (headers.FirstOrDefault(h => h.StartsWith("content-length:", StringComparison.Ordinal)) is { } length)
        {
            await stream.ReadExactlyAsync(new byte[int.Parse(length["content-length:".Length..].Trim(), System.Globalization.CultureInfo.InvariantCulture)]).AsTask().WaitAsync(Stall.Quiet);
            return;
        }

        Assert.Contains("transfer-encoding: chunked", headers);
        int size;
        do
        {
            size = int.Parse(await Line(), System.Globalization.NumberStyles.HexNumber, System.Globalization.CultureInfo.InvariantCulture);
            await stream.ReadExactlyAsync(new byte[size]).AsTask().WaitAsync(Stall.Quiet);
            Assert.Equal("", await Line());
        }
        while (size > 0);
    }

    /// <summary>Opens a connection the server is to close as soon as it takes it: its end reads nothing, or, when the
    /// server's close overtakes the connect on a busy machine, the connect itself is reset.</summary>
    private static async Task ClosedAtOnce(IPAddress from, int port)
    {
        System.Net.Sockets.TcpClient client;
        try
        {
            client = await Open(from, port);
        }
        catch (System.Net.Sockets.SocketException e) when (e.SocketErrorCode == System.Net.Sockets.SocketError.ConnectionReset)
        {
            return;
        }

        using (client)
        {
            Assert.Equal(0, await ReadEnd(client));
        }
    }

    private static async Task<System.Net.Sockets.TcpClient> Open(IPAddress from, int port)
    {
        var client = new System.Net.Sockets.TcpClient(new IPEndPoint(from, 0));
        await client.ConnectAsync(IPAddress.Loopback, port).WaitAsync(Stall.Quiet);
        return client;
    }

    /// <summary>Reads until the server closes the connection; the bytes it sent before.</summary>
    private static async Task<int> ReadEnd(System.Net.Sockets.TcpClient client)
    {
        var buffer = new byte[256];
        var total = 0;
        try
        {
            int read;
            while ((read = await client.GetStream().ReadAsync(buffer).AsTask().WaitAsync(Stall.Quiet)) > 0)
            {
                total += read;
            }
        }
        catch (IOException)
        {
            // Reset rather than closed: closed all the same.
        }

        return total;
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
            return result.Task.WaitAsync(Stall.Quiet);
        }

        public void Dispose()
        {
            work.CompleteAdding();
            thread.Join(Stall.Quiet);
            work.Dispose();
        }
    }

    /// <summary>Waits for work of the server's threads. Bounded at the stall bound, in wall time: what those threads do
    /// shows nothing to count until it is done (the same holds for every single exchange's bound here).</summary>
    private static async Task Until(Func<bool> condition)
    {
        var end = DateTime.UtcNow + Stall.Quiet;
        while (!condition())
        {
            Assert.True(DateTime.UtcNow < end, $"The server did not get there in {Stall.Quiet.TotalMinutes:0} minutes.");
            await Task.Delay(20);
        }
    }

    private static async Task<ClientWebSocket> Connect(Uri uri, string origin)
    {
        var socket = new ClientWebSocket();
        socket.Options.SetRequestHeader("Origin", origin);
        try
        {
            await socket.ConnectAsync(uri, CancellationToken.None).WaitAsync(Stall.Quiet);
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
        var result = await socket.ReceiveAsync(buffer, CancellationToken.None).WaitAsync(Stall.Quiet);
        Assert.Equal(WebSocketMessageType.Text, result.MessageType);
        return Encoding.UTF8.GetString(buffer, 0, result.Count);
    }
}
