using System.Diagnostics;
using System.Net;
using System.Net.Sockets;
using System.Net.WebSockets;
using System.Security.Cryptography;
using System.Text;
using System.Text.Json;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Connections;
using Microsoft.AspNetCore.Hosting;
using Microsoft.AspNetCore.Hosting.Server;
using Microsoft.AspNetCore.Hosting.Server.Features;
using Microsoft.AspNetCore.Http;
using Microsoft.Extensions.DependencyInjection;
using SkiaSharp;

namespace Engine.Play;

/// <summary>Serves the play page: the host's frames go to one browser page, and the page's pointers, keys and
/// visibility come back as the host's input.</summary>
/// <remarks>
/// <para>It is the host's renderer (frame phase 7): it draws with the raster renderer, then offers the frame to the
/// encoders while a page is connected. It is also the host's live input (<see cref="PlayInput"/>).</para>
/// <para>Safety: it listens on one address (loopback unless told otherwise) and answers only requests whose Host is
/// that address, so a web site that rebinds its name to this machine gets nothing; the page's connection must come
/// from the page's own origin; off loopback every request needs the random token of the printed address. One page
/// plays at a time: a second is told so and closed, but one that arrives while the playing page is closing (a reload)
/// takes over once it has gone.</para>
/// <para>Bounds: connections are counted as they are taken, in all and per address
/// (<see cref="PlayOptions.MaxConnections"/>, <see cref="PlayOptions.MaxConnectionsPerAddress"/>), so a flood of
/// connections never runs the process out of file descriptors. A connection that has not sent an allowed request (one
/// of the page's, with its token where one is asked) within <see cref="PlayOptions.FirstRequestTimeout"/> is let go,
/// and a new one past a bound takes the place of the oldest such: strangers cannot crowd out the player's page (see
/// <see cref="AdmitAsync"/>). One that sends no further request for <see cref="PlayOptions.IdleTimeout"/> is closed.
/// The page's input is bounded in <see cref="PlayInput"/>.</para>
/// <para>A page that is slow, stalled or gone never holds up a frame: frames it cannot take are dropped, at the
/// encoders or at the connection (with changed tiles, only before their tiles are taken, so the next frame carries
/// their changes), and a page that leaves has its fingers and keys let go. Main thread: the
/// constructor, <see cref="Start"/>, <see cref="Attach"/>, <see cref="Draw"/>, <see cref="SetStatus"/>,
/// <see cref="Dispose"/>; the rest is thread-safe.</para>
/// </remarks>
public sealed class PlayServer : IRenderer, IDisposable
{
    /// <summary>What the program prints before the page's address.</summary>
    public const string AddressLine = "Play at ";

    public const string BusyText = "Another page is already playing this game. Close it, then reload this page.";

    private const int MaxMessageBytes = 4096;

    /// <summary>How long a page that arrives while another plays waits for that one to begin closing: a reload's new
    /// page may connect a moment before the old page's close has been read.</summary>
    private static readonly TimeSpan ClosingGrace = TimeSpan.FromMilliseconds(500);

    /// <summary>The least time between two log lines of refused page messages.</summary>
    private static readonly TimeSpan RefusalLogInterval = TimeSpan.FromSeconds(10);

    private static readonly string PageHtml = Resource("page.html");
    private static readonly string PageScript = Resource("play.js");
    private static readonly string PageIcon = Resource("icon.svg");

    private readonly SkiaRenderer renderer;
    private readonly PlayOptions options;
    private readonly FrameEncoders encoders;
    private readonly Lock gate = new();
    private readonly Queue<EncodedFrame> kept = new();
    private readonly CancellationTokenSource stopping = new();
    private readonly HashSet<string> hosts = new(StringComparer.OrdinalIgnoreCase);
    private readonly string? token;
    private readonly string pageHtml;
    private readonly Lock counting = new();
    private readonly Dictionary<IPAddress, int> heldFrom = [];
    private readonly LinkedList<Slot> waiting = [];
    private readonly Dictionary<IPAddress, int> waitingFrom = [];
    private readonly Dictionary<string, Slot> slots = new(StringComparer.Ordinal);
    private int held;
    private long connectionsCut;
    private long connectionsRefused;
    private long lastRefusalLogged;
    private int refusalsUnlogged;
    private readonly TileDiff tiles;
    private bool resetTiles;
    private PageConnection? tilesFor;
    private WebApplication? app;
    private volatile PageConnection? page;
    private volatile string status = "";
    private long loadingScreenFrame = -1;
    private long framesSent;
    private long framesDropped;
    private long pagesRefused;
    private bool disposed;

    public PlayServer(SkiaRenderer renderer, PlayOptions? options = null)
    {
        this.renderer = renderer ?? throw new ArgumentNullException(nameof(renderer));
        this.options = options ?? new PlayOptions();
        if (this.options.RequireToken || !IPAddress.IsLoopback(this.options.Address))
        {
            token = Convert.ToHexStringLower(RandomNumberGenerator.GetBytes(16));
        }

        // The page's own requests carry the token too, so that every request without it is refused.
        pageHtml = PageHtml.Replace("?t=TOKEN", token == null ? "" : "?t=" + token, StringComparison.Ordinal);

        tiles = new TileDiff { FollowWorld = this.options.FollowWorld && this.options.Format == FrameFormat.Jpeg };
        encoders = new FrameEncoders(this.options.Encoders, this.options.Format, this.options.Quality, this.options.KeepSentFrames > 0, Deliver);
    }

    /// <summary>The page's address (with its token when one is needed); null before <see cref="Start"/>.</summary>
    public Uri? Url { get; private set; }

    public PlayInput Input { get; } = new();

    /// <summary>A page is connected and playing.</summary>
    public bool PageConnected => page != null;

    /// <summary>Pages that connected and have gone again.</summary>
    public long PagesClosed { get; private set; }

    /// <summary>Pages refused because another was playing.</summary>
    public long PagesRefused => Interlocked.Read(ref pagesRefused);

    public long FramesSent => Interlocked.Read(ref framesSent);

    /// <summary>Frames of changed tiles that told the page to move its picture with the world
    /// (<see cref="PlayOptions.FollowWorld"/>).</summary>
    public long FramesMoved => tiles.FramesMoved;

    /// <summary>Connections held now.</summary>
    public int ConnectionsHeld
    {
        get
        {
            lock (counting)
            {
                return held;
            }
        }
    }

    /// <summary>Connections closed as soon as they were taken: every place was held by a connection that had sent an
    /// allowed request.</summary>
    public long ConnectionsRefused => Interlocked.Read(ref connectionsRefused);

    /// <summary>Connections let go before they had sent an allowed request: at its time-out, or to make room.</summary>
    public long ConnectionsCut => Interlocked.Read(ref connectionsCut);

    /// <summary>Frames drawn while a page was connected that never reached it: every encoder busy, or the page behind.</summary>
    public long FramesDropped => Interlocked.Read(ref framesDropped) + encoders.Dropped;

    /// <summary>Starts listening; the address is then in <see cref="Url"/>.</summary>
    /// <exception cref="IOException">The address or port cannot be listened on.</exception>
    public void Start()
    {
        var builder = WebApplication.CreateEmptyBuilder(new WebApplicationOptions());
        builder.WebHost.UseKestrelCore().ConfigureKestrel(k =>
        {
            k.AddServerHeader = false;
            k.Limits.MaxRequestBodySize = 0;
            k.Limits.KeepAliveTimeout = options.IdleTimeout;
            k.Limits.RequestHeadersTimeout = options.IdleTimeout;
            k.Listen(options.Address, options.Port, listen => listen.Use(next => connection => AdmitAsync(next, connection)));
        });
        builder.Services.AddRouting();
        var web = builder.Build();
        web.UseWebSockets(new WebSocketOptions { KeepAliveInterval = options.KeepAlive, KeepAliveTimeout = options.KeepAliveTimeout });
        web.Run(HandleAsync);
        try
        {
            web.StartAsync().GetAwaiter().GetResult();
        }
        catch (Exception e) when (e is IOException or SocketException or InvalidOperationException)
        {
            web.DisposeAsync().AsTask().GetAwaiter().GetResult();
            throw new IOException($"Cannot listen on {options.Address}:{options.Port}: {e.Message}", e);
        }

        app = web;
        var bound = web.Services.GetRequiredService<IServer>().Features.Get<IServerAddressesFeature>()!.Addresses
            .Select(a => new Uri(a)).First();
        var host = options.Address.AddressFamily == AddressFamily.InterNetworkV6 ? "[" + options.Address + "]" : options.Address.ToString();
        hosts.Add(host + ":" + bound.Port);
        if (IPAddress.IsLoopback(options.Address))
        {
            hosts.Add("localhost:" + bound.Port);
        }

        Url = new Uri($"http://{host}:{bound.Port}/" + (token != null ? "?t=" + token : ""));
    }

    /// <summary>Makes this the host's renderer and live input.</summary>
    public void Attach(EngineHost host)
    {
        ArgumentNullException.ThrowIfNull(host);
        host.Renderer = this;
        host.LiveInput = Input;
    }

    /// <summary>Draws the frame, then hands it to the encoders while a page is connected.</summary>
    public void Draw(EngineHost host)
    {
        ArgumentNullException.ThrowIfNull(host);
        var start = Stopwatch.GetTimestamp();
        renderer.Draw(host);
        var micros = (int)Math.Min(int.MaxValue, Stopwatch.GetElapsedTime(start).Ticks / 10);
        if (page is not { } p)
        {
            return;
        }

        using var pixels = renderer.PeekPixels();
        if (pixels == null)
        {
            return;
        }

        if (!options.ChangedTiles)
        {
            encoders.Offer(host.FrameCount, pixels, Input.LastFed, micros);
            return;
        }

        if (!ReferenceEquals(tilesFor, p) || p.TakeWholeFrameWanted())
        {
            // A page that has just connected, or missed a frame, has nothing to build on: every tile goes (the reference
            // is let go in the comparisons' order, by the next frame taken).
            resetTiles = true;
            tilesFor = p;
        }

        if (p.InFlight >= options.FramesInFlight)
        {
            // The page is behind: nothing is taken, so the next frame it gets carries these changes too.
            Interlocked.Increment(ref framesDropped);
            return;
        }

        if (encoders.OfferTiles(host.FrameCount, pixels, Input.LastFed, micros, tiles, p.Committed, p, renderer.World, resetTiles))
        {
            resetTiles = false;
            p.Commit();
        }
    }

    /// <summary>The line of status the page shows (the loading screen's text; empty once it has gone).</summary>
    public void SetStatus(string text)
    {
        status = text ?? "";
        page?.Wake();
    }

    /// <summary>The game's own loading screen, which shows the same status line, is in the picture from this frame on:
    /// the page stops printing the status over the picture once it has drawn that frame or a later one. Only the first
    /// call counts: the loading screen shown again for a scene change does not bring the page's copy back.</summary>
    public void LoadingScreenDrawnFrom(long frame)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(frame);
        if (Interlocked.CompareExchange(ref loadingScreenFrame, frame, -1) == -1)
        {
            page?.Wake();
        }
    }

    /// <summary>The frame given to <see cref="LoadingScreenDrawnFrom"/>; null before it was called.</summary>
    public long? LoadingScreenFrame => Interlocked.Read(ref loadingScreenFrame) is var f and >= 0 ? f : null;

    /// <summary>One of the last frames sent, as PNG bytes of what was drawn; null when it is not kept
    /// (<see cref="PlayOptions.KeepSentFrames"/>).</summary>
    public byte[]? SentFramePng(long frame)
    {
        EncodedFrame? found;
        lock (gate)
        {
            found = kept.LastOrDefault(f => f.Frame == frame);
        }

        if (found?.Pixels is not { } pixels)
        {
            return null;
        }

        using var bitmap = new SKBitmap(found.Info);
        System.Runtime.InteropServices.Marshal.Copy(pixels, 0, bitmap.GetPixels(), Math.Min(pixels.Length, bitmap.ByteCount));
        using var data = bitmap.Encode(SKEncodedImageFormat.Png, 100);
        return data.ToArray();
    }

    public void Dispose()
    {
        if (disposed)
        {
            return;
        }

        disposed = true;
        stopping.Cancel();
        if (app != null)
        {
            try
            {
                app.StopAsync(new CancellationTokenSource(TimeSpan.FromSeconds(3)).Token).GetAwaiter().GetResult();
            }
            catch (OperationCanceledException)
            {
                // A connection that would not close in time is dropped with the server.
            }

            app.DisposeAsync().AsTask().GetAwaiter().GetResult();
        }

        encoders.Dispose();
        stopping.Dispose();
    }

    private static string Resource(string name)
    {
        using var stream = typeof(PlayServer).Assembly.GetManifestResourceStream("Engine.Play." + name)
            ?? throw new InvalidOperationException("The play page's " + name + " is missing from the engine.");
        using var reader = new StreamReader(stream, Encoding.UTF8);
        return reader.ReadToEnd();
    }

    private void Deliver(EncodedFrame frame)
    {
        if (frame.For != null)
        {
            if (page is { } target && ReferenceEquals(target, frame.For))
            {
                target.OfferInSequence(frame);
            }
            else
            {
                Interlocked.Increment(ref framesDropped);
            }
        }
        else if (page is { } p)
        {
            p.Offer(frame);
        }
        else
        {
            Interlocked.Increment(ref framesDropped);
        }
    }

    private void Sent(EncodedFrame frame)
    {
        Interlocked.Increment(ref framesSent);
        if (frame.Pixels == null)
        {
            return;
        }

        lock (gate)
        {
            kept.Enqueue(frame);
            while (kept.Count > options.KeepSentFrames)
            {
                kept.Dequeue();
            }
        }
    }

    /// <summary>Takes a connection within the bounds, making room for it when they are full, and lets it go when it has
    /// not sent an allowed request within <see cref="PlayOptions.FirstRequestTimeout"/>.</summary>
    /// <remarks>Who a connection is can only be told by its request, so a new one is always given its chance while
    /// any connection still waits to send one: the oldest waiting one of its own address makes room when that address
    /// holds its share, else the oldest waiting one of the address that holds the most waiting ones. A connection that
    /// has sent an allowed request is never let go for another; only when every place is held by such is a new one
    /// closed at once. So strangers who only connect hold places two seconds at most and take them from each other,
    /// while the player's page, whose requests carry the token, finds one.</remarks>
    private async Task AdmitAsync(ConnectionDelegate next, ConnectionContext connection)
    {
        var address = (connection.RemoteEndPoint as IPEndPoint)?.Address ?? IPAddress.None;
        if (address.IsIPv4MappedToIPv6)
        {
            address = address.MapToIPv4();
        }

        var slot = new Slot(connection, address);
        Slot? victim = null;
        var taken = false;
        lock (counting)
        {
            var from = heldFrom.GetValueOrDefault(address);
            if (from >= options.MaxConnectionsPerAddress)
            {
                victim = OldestWaiting(address);
            }
            else if (held >= options.MaxConnections)
            {
                victim = OldestWaitingOfTheMostWaiting();
            }

            if (victim != null)
            {
                Release(victim);
            }

            if (victim != null || (from < options.MaxConnectionsPerAddress && held < options.MaxConnections))
            {
                taken = true;
                held++;
                heldFrom[address] = heldFrom.GetValueOrDefault(address) + 1;
                slot.Waiting = waiting.AddLast(slot);
                waitingFrom[address] = waitingFrom.GetValueOrDefault(address) + 1;
                slots[connection.ConnectionId] = slot;
            }
        }

        if (victim != null)
        {
            Interlocked.Increment(ref connectionsCut);
            victim.Connection.Abort();
        }

        if (!taken)
        {
            Interlocked.Increment(ref connectionsRefused);
            connection.Abort();
            return;
        }

        try
        {
            var serving = next(connection);
            using (var timer = new CancellationTokenSource())
            {
                var deadline = Task.Delay(options.FirstRequestTimeout, timer.Token);
                if (await Task.WhenAny(serving, slot.Proven.Task, deadline) == deadline)
                {
                    var cut = false;
                    lock (counting)
                    {
                        if (slot.Waiting != null)
                        {
                            Release(slot);
                            cut = true;
                        }
                    }

                    if (cut)
                    {
                        Interlocked.Increment(ref connectionsCut);
                        connection.Abort();
                    }
                }

                await timer.CancelAsync();
            }

            await serving;
        }
        finally
        {
            lock (counting)
            {
                if (!slot.Released)
                {
                    Release(slot);
                }
            }
        }
    }

    /// <summary>The oldest connection of the address still waiting to send an allowed request; under the lock.</summary>
    private Slot? OldestWaiting(IPAddress address)
    {
        for (var node = waiting.First; node != null; node = node.Next)
        {
            if (node.Value.Address.Equals(address))
            {
                return node.Value;
            }
        }

        return null;
    }

    /// <summary>The oldest waiting connection of the address that holds the most waiting ones; under the lock.</summary>
    private Slot? OldestWaitingOfTheMostWaiting()
    {
        var most = waitingFrom.Count == 0 ? 0 : waitingFrom.Values.Max();
        for (var node = waiting.First; node != null; node = node.Next)
        {
            if (waitingFrom[node.Value.Address] == most)
            {
                return node.Value;
            }
        }

        return null;
    }

    /// <summary>Gives a connection's place back (it is let go, or it has ended); under the lock.</summary>
    private void Release(Slot slot)
    {
        slot.Released = true;
        Unwait(slot);
        slots.Remove(slot.Connection.ConnectionId);
        held--;
        if (--heldFrom[slot.Address] == 0)
        {
            heldFrom.Remove(slot.Address);
        }
    }

    private void Unwait(Slot slot)
    {
        if (slot.Waiting == null)
        {
            return;
        }

        waiting.Remove(slot.Waiting);
        slot.Waiting = null;
        if (--waitingFrom[slot.Address] == 0)
        {
            waitingFrom.Remove(slot.Address);
        }
    }

    /// <summary>The connection has sent an allowed request: it keeps its place from now on, for as long as it lasts.</summary>
    private void Allowed(HttpContext context)
    {
        Slot? slot;
        lock (counting)
        {
            if (!slots.TryGetValue(context.Connection.Id, out slot) || slot.Waiting == null)
            {
                return;
            }

            Unwait(slot);
        }

        slot.Proven.TrySetResult();
    }

    /// <summary>A connection's place: held from when it is taken until it ends or is let go.</summary>
    private sealed class Slot(ConnectionContext connection, IPAddress address)
    {
        public ConnectionContext Connection { get; } = connection;

        public IPAddress Address { get; } = address;

        /// <summary>Its place among those still waiting to send an allowed request; null once it has sent one, or has gone.</summary>
        public LinkedListNode<Slot>? Waiting { get; set; }

        public bool Released { get; set; }

        public TaskCompletionSource Proven { get; } = new(TaskCreationOptions.RunContinuationsAsynchronously);
    }

    /// <summary>Logs a page's message that is not the page's, at most once per <see cref="RefusalLogInterval"/>, so
    /// that a page that keeps reconnecting to send them cannot fill the log; the line says how many went unlogged.</summary>
    private void LogRefusedMessage()
    {
        var now = Stopwatch.GetTimestamp();
        int held;
        lock (counting)
        {
            if (lastRefusalLogged != 0 && Stopwatch.GetElapsedTime(lastRefusalLogged, now) < RefusalLogInterval)
            {
                refusalsUnlogged++;
                return;
            }

            lastRefusalLogged = now;
            held = refusalsUnlogged;
            refusalsUnlogged = 0;
        }

        Log.Warning("Play: the page sent a message it should not; closing its connection."
            + (held > 0 ? " (" + held.ToString(System.Globalization.CultureInfo.InvariantCulture) + " more since the last such line)" : ""));
    }

    private bool TokenMatches(HttpRequest request)
    {
        if (token == null)
        {
            return true;
        }

        var given = request.Query["t"].ToString();
        return CryptographicOperations.FixedTimeEquals(Encoding.ASCII.GetBytes(given), Encoding.ASCII.GetBytes(token));
    }

    private async Task HandleAsync(HttpContext context)
    {
        var request = context.Request;
        var response = context.Response;
        if (!hosts.Contains(request.Host.Value ?? ""))
        {
            await Refuse(response, StatusCodes.Status400BadRequest, "Unknown host.");
            return;
        }

        response.Headers.CacheControl = "no-store";
        response.Headers.XContentTypeOptions = "nosniff";
        response.Headers["Referrer-Policy"] = "no-referrer";
        var path = request.Path.Value;
        if ((path is "/" or "/play.js" or "/icon.svg" or "/ws") && HttpMethods.IsGet(request.Method) && TokenMatches(request))
        {
            // A request of the player's page (its token, where one is asked): its connection has earned its place.
            Allowed(context);
        }

        if ((path is "/" or "/play.js" or "/icon.svg") && HttpMethods.IsGet(request.Method) && !TokenMatches(request))
        {
            await Refuse(response, StatusCodes.Status403Forbidden, "Open the address the game printed, with its token.");
            return;
        }

        switch (path)
        {
            case "/" when HttpMethods.IsGet(request.Method):
                response.ContentType = "text/html; charset=utf-8";
                response.Headers.ContentSecurityPolicy = "default-src 'none'; script-src 'self'; style-src 'unsafe-inline'; img-src 'self' blob:; connect-src 'self'";
                response.Headers.XFrameOptions = "DENY";
                await response.WriteAsync(pageHtml);
                return;
            case "/play.js" when HttpMethods.IsGet(request.Method):
                response.ContentType = "text/javascript; charset=utf-8";
                await response.WriteAsync(PageScript);
                return;
            case "/icon.svg" when HttpMethods.IsGet(request.Method):
                response.ContentType = "image/svg+xml";
                await response.WriteAsync(PageIcon);
                return;
            case "/ws":
                await AcceptPageAsync(context);
                return;
            default:
                await Refuse(response, StatusCodes.Status404NotFound, "Not found.");
                return;
        }
    }

    private static Task Refuse(HttpResponse response, int code, string text)
    {
        response.StatusCode = code;
        response.ContentType = "text/plain; charset=utf-8";
        return response.WriteAsync(text + "\n");
    }

    private async Task AcceptPageAsync(HttpContext context)
    {
        var request = context.Request;
        if (!context.WebSockets.IsWebSocketRequest)
        {
            await Refuse(context.Response, StatusCodes.Status400BadRequest, "The page connects here with a WebSocket.");
            return;
        }

        // The browser sets Origin itself: only the page served from this address may connect.
        if (request.Headers.Origin.ToString() != "http://" + request.Host.Value || !TokenMatches(request))
        {
            await Refuse(context.Response, StatusCodes.Status403Forbidden, "Only the game's own page may connect.");
            return;
        }

        using var socket = await context.WebSockets.AcceptWebSocketAsync();
        var connection = new PageConnection(this, socket);
        using var cancel = CancellationTokenSource.CreateLinkedTokenSource(context.RequestAborted, stopping.Token);
        if (!await TakeAsync(connection, cancel.Token))
        {
            Interlocked.Increment(ref pagesRefused);
            await connection.RefuseAsync(cancel.Token);
            return;
        }

        try
        {
            await connection.RunAsync(cancel.Token);
        }
        finally
        {
            lock (gate)
            {
                page = null;
                PagesClosed++;
            }

            Input.ReleaseAll();
            connection.Gone();
        }
    }

    /// <summary>Makes the connection the playing page when none plays, or when the one playing is closing (a reload)
    /// and goes within <see cref="PlayOptions.TakeOverWait"/>; false when another page plays on.</summary>
    private async Task<bool> TakeAsync(PageConnection connection, CancellationToken cancel)
    {
        PageConnection? current;
        lock (gate)
        {
            current = page;
            if (current == null && !disposed)
            {
                page = connection;
                connection.Playing = true;
                return true;
            }
        }

        if (current == null)
        {
            return false;
        }

        try
        {
            await current.Closing.WaitAsync(ClosingGrace, cancel);
            await current.Ended.WaitAsync(options.TakeOverWait, cancel);
        }
        catch (TimeoutException)
        {
            return false; // it plays on, or would not go in time
        }
        catch (OperationCanceledException)
        {
            return false;
        }

        lock (gate)
        {
            if (page == null && !disposed)
            {
                page = connection;
                connection.Playing = true;
                return true;
            }
        }

        return false;
    }

    /// <summary>One page's connection: a reader of its input and a sender of the newest frame and the status line.</summary>
    private sealed class PageConnection(PlayServer server, WebSocket socket)
    {
        private PlayServer Server => server;

        private WebSocket Socket => socket;

        private readonly SemaphoreSlim wake = new(0, 1);
        private readonly TaskCompletionSource closing = new(TaskCreationOptions.RunContinuationsAsynchronously);
        private readonly TaskCompletionSource ended = new(TaskCreationOptions.RunContinuationsAsynchronously);
        private readonly Lock inSequence = new();
        private readonly SortedList<long, EncodedFrame> waiting = [];
        private EncodedFrame? latest;
        private long sent;
        private long acked;
        private long lastSentFrame = -1;
        private long committed;
        private long nextInSequence;
        private int wholeFrameWanted;

        public bool Playing { get; set; }

        /// <summary>Completes once the page has stopped reading or sending: it is closing.</summary>
        public Task Closing => closing.Task;

        /// <summary>Completes once the page has gone and let go of its input.</summary>
        public Task Ended => ended.Task;

        public void Gone()
        {
            closing.TrySetResult();
            ended.TrySetResult();
        }

        /// <summary>Frames of changed tiles handed to the encoders for this page so far (the next one's place).</summary>
        public long Committed => Interlocked.Read(ref committed);

        /// <summary>Frames of changed tiles handed to the encoders that the page has not yet shown.</summary>
        public long InFlight => Interlocked.Read(ref committed) - Interlocked.Read(ref acked);

        public void Commit() => Interlocked.Increment(ref committed);

        /// <summary>Whether a frame of the sequence was lost (its encoding failed), so the next must be whole; asked once.</summary>
        public bool TakeWholeFrameWanted() => Interlocked.Exchange(ref wholeFrameWanted, 0) != 0;

        /// <summary>A frame of changed tiles: kept until every frame before it is sent, then sent; never dropped.</summary>
        public void OfferInSequence(EncodedFrame frame)
        {
            lock (inSequence)
            {
                waiting[frame.Sequence] = frame;
            }

            Wake();
        }

        private EncodedFrame? NextInSequence()
        {
            lock (inSequence)
            {
                if (waiting.Count == 0 || waiting.Keys[0] != nextInSequence)
                {
                    return null;
                }

                var frame = waiting.Values[0];
                waiting.RemoveAt(0);
                nextInSequence++;
                return frame;
            }
        }

        public void Offer(EncodedFrame frame)
        {
            while (true)
            {
                var current = Volatile.Read(ref latest);
                if (current != null && current.Frame >= frame.Frame)
                {
                    Interlocked.Increment(ref Server.framesDropped);
                    return;
                }

                if (Interlocked.CompareExchange(ref latest, frame, current) == current)
                {
                    if (current != null)
                    {
                        Interlocked.Increment(ref Server.framesDropped);
                    }

                    break;
                }
            }

            Wake();
        }

        public void Wake()
        {
            try
            {
                if (wake.CurrentCount == 0)
                {
                    wake.Release();
                }
            }
            catch (SemaphoreFullException)
            {
                // Woken already by another thread.
            }
        }

        public async Task RefuseAsync(CancellationToken cancel)
        {
            try
            {
                await SendText(new { t = "refused", text = BusyText }, cancel);
                await Socket.CloseAsync((WebSocketCloseStatus)4001, "another page is playing", cancel);
            }
            catch (Exception e) when (e is WebSocketException or OperationCanceledException)
            {
                // The refused page left first.
            }
        }

        public async Task RunAsync(CancellationToken cancel)
        {
            using var stop = CancellationTokenSource.CreateLinkedTokenSource(cancel);
            Wake(); // the status line goes first, before any frame
            var reading = ReadAsync(stop.Token);
            var sending = SendAsync(stop.Token);
            await Task.WhenAny(reading, sending);
            closing.TrySetResult();
            await stop.CancelAsync();
            try
            {
                await Task.WhenAll(reading, sending);
            }
            catch (Exception e) when (e is WebSocketException or OperationCanceledException or IOException)
            {
                // The page went away; what it held is let go by the caller.
            }

            if (Socket.State is WebSocketState.Open or WebSocketState.CloseReceived)
            {
                using var timeout = new CancellationTokenSource(TimeSpan.FromSeconds(1));
                try
                {
                    await Socket.CloseOutputAsync(WebSocketCloseStatus.NormalClosure, "", timeout.Token);
                }
                catch (Exception e) when (e is WebSocketException or OperationCanceledException)
                {
                    // Closing is a courtesy here.
                }
            }
        }

        private async Task ReadAsync(CancellationToken cancel)
        {
            var buffer = new byte[MaxMessageBytes];
            while (!cancel.IsCancellationRequested)
            {
                var length = 0;
                ValueWebSocketReceiveResult result;
                do
                {
                    if (length == buffer.Length)
                    {
                        await Socket.CloseAsync(WebSocketCloseStatus.MessageTooBig, "message too long", cancel);
                        return;
                    }

                    result = await Socket.ReceiveAsync(buffer.AsMemory(length), cancel);
                    length += result.Count;
                }
                while (!result.EndOfMessage && result.MessageType != WebSocketMessageType.Close);

                if (result.MessageType == WebSocketMessageType.Close)
                {
                    return;
                }

                if (result.MessageType != WebSocketMessageType.Text || !Server.Input.Read(buffer.AsSpan(0, length), out var ack))
                {
                    Server.LogRefusedMessage();
                    await Socket.CloseAsync(WebSocketCloseStatus.PolicyViolation, "not a message of this page", cancel);
                    return;
                }

                if (ack >= 0)
                {
                    Interlocked.Increment(ref acked);
                    Wake();
                }
            }
        }

        private async Task SendAsync(CancellationToken cancel)
        {
            string? statusSent = null;
            long? screenSent = null;
            while (!cancel.IsCancellationRequested)
            {
                await wake.WaitAsync(cancel);
                var text = Server.status;
                var screen = Server.LoadingScreenFrame;
                if (text != statusSent || screen != screenSent)
                {
                    // The frame the game's loading screen is drawn from goes with the status, before that frame.
                    await SendText(new { t = "status", text, screen }, cancel);
                    statusSent = text;
                    screenSent = screen;
                }

                if (Server.options.ChangedTiles)
                {
                    // As many as were committed, which the main thread holds to the frames in flight.
                    while (NextInSequence() is { } next)
                    {
                        if (next.Message.Length == 0)
                        {
                            Interlocked.Increment(ref acked); // never to be shown: out of the frames in flight
                            Interlocked.Exchange(ref wholeFrameWanted, 1);
                            continue;
                        }

                        await Socket.SendAsync(next.Message, WebSocketMessageType.Binary, true, cancel);
                        sent++;
                        Server.Sent(next);
                    }

                    continue;
                }

                if (sent - Interlocked.Read(ref acked) >= Server.options.FramesInFlight)
                {
                    continue; // the page is behind: the newest frame waits in its slot, replaced by newer ones
                }

                var frame = Interlocked.Exchange(ref latest, null);
                if (frame == null)
                {
                    continue;
                }

                if (frame.Frame <= lastSentFrame)
                {
                    Interlocked.Increment(ref Server.framesDropped);
                    continue;
                }

                await Socket.SendAsync(frame.Message, WebSocketMessageType.Binary, true, cancel);
                lastSentFrame = frame.Frame;
                sent++;
                Server.Sent(frame);
            }
        }

        private Task SendText(object message, CancellationToken cancel) =>
            Socket.SendAsync(JsonSerializer.SerializeToUtf8Bytes(message), WebSocketMessageType.Text, true, cancel);
    }
}
