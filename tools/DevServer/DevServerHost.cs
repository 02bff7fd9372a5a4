using System.Collections.Concurrent;
using System.Globalization;
using System.Net;
using System.Net.Sockets;
using System.Security.Cryptography;
using System.Text;
using System.Text.Json;
using System.Text.Json.Nodes;
using DevServer.Game;
using DevServer.Room;

namespace DevServer;

/// <summary>The loopback stand-in of the version/resource host and of the HTTP service (status, account login),
/// with the game server and the room server next to it.</summary>
/// <remarks>
/// Binds 127.0.0.1 only. URL layout under <see cref="BaseUrl"/>: GET <see cref="DevServerPaths.VersionFile"/>;
/// GET res/LocalVersion.txt and res/&lt;path&gt; (any query, the client appends "?" and the resource version);
/// POST service/get_status and service/login, which need the fixed request header (401 without it).
/// Unless <see cref="DevServerOptions.StartGameServers"/> is off, <see cref="Start"/> also starts <see cref="Game"/>
/// (named in the account login's answer) and <see cref="Rooms"/>, on which the game server hands out rooms.
/// Requests are served on pool threads, one task per connection with keep-alive; <see cref="Data"/> may be changed
/// from any thread at any time. Each request line and its answer code go to the log writer; header values, bodies
/// and tokens never do.
/// </remarks>
public sealed class DevServerHost : IDisposable
{
    private readonly object gate = new();
    private readonly ConcurrentDictionary<long, TcpClient> connections = new();
    private readonly ConcurrentDictionary<long, Task> connectionTasks = new();
    private readonly TextWriter log;
    private readonly byte[] headerValue;
    private readonly LoopbackListener http;
    private long nextConnection;

    /// <summary>Loads the sample data (a fault names the file) and prepares the server; nothing listens until <see cref="Start"/>.</summary>
    public DevServerHost(DevServerOptions? options = null)
    {
        Options = options ?? new DevServerOptions();
        ArgumentOutOfRangeException.ThrowIfNegative(Options.Port);
        ArgumentOutOfRangeException.ThrowIfGreaterThan(Options.Port, IPEndPoint.MaxPort);
        var service = SampleData.LoadService(Options.DataDirectory);
        ServiceHeaderName = Options.ServiceHeaderName ?? service.HeaderName;
        ServiceHeaderValue = Options.ServiceHeaderValue ?? service.HeaderValue;
        headerValue = Encoding.ASCII.GetBytes(ServiceHeaderValue);
        Data = DevServerData.Load(Options.DataDirectory);
        log = TextWriter.Synchronized(Options.Log ?? Console.Error);
        http = new LoopbackListener(OnAccepted);
        if (Options.StartGameServers)
        {
            Rooms = new RoomServer(Options.RoomServer ?? new RoomServerOptions { Log = log });
            Game = new GameServer(Data, log);
            Game.UseRooms(Rooms);
            if (Options.ClockShift != TimeSpan.Zero)
            {
                Game.ServerTime = GameServer.WallClock(Options.ClockShift);
            }

            if (Options.AnswerHoldSeed is { } holdSeed)
            {
                Game.Hold = new AnswerHold(holdSeed);
            }
        }
    }

    /// <summary>The game server started with this host; null when the options leave it out.</summary>
    public GameServer? Game { get; }

    /// <summary>The room server the game server hands rooms out on; null when the options leave it out.</summary>
    public RoomServer? Rooms { get; }

    public DevServerOptions Options { get; }

    /// <summary>What the server answers with; change it while it runs.</summary>
    public DevServerData Data { get; }

    public string ServiceHeaderName { get; }

    /// <summary>The value the service requests must carry. A secret of the setup: never log it.</summary>
    public string ServiceHeaderValue { get; }

    public bool IsRunning
    {
        get { lock (gate) { return http.IsRunning; } }
    }

    /// <summary>The bound port (valid while running).</summary>
    public int Port { get; private set; }

    /// <summary>"http://127.0.0.1:port/", ending in "/".</summary>
    public string BaseUrl => "http://127.0.0.1:" + Port.ToString(CultureInfo.InvariantCulture) + "/";

    public string VersionFileUrl => BaseUrl + DevServerPaths.VersionFile;

    /// <summary>The resource base URL the entries' "res_url" points at (ends in "/").</summary>
    public string ResourceBaseUrl => BaseUrl + DevServerPaths.ResourceRoot;

    /// <summary>The service base URL the entries' "server_url" points at (ends in "/").</summary>
    public string ServiceBaseUrl => BaseUrl + DevServerPaths.ServiceRoot;

    /// <summary>Starts listening on 127.0.0.1; returns once the port is bound. Starting a running server is an error.</summary>
    public void Start()
    {
        lock (gate)
        {
            if (http.IsRunning)
            {
                throw new InvalidOperationException("The server is already running.");
            }

            var bound = LoopbackListener.Bind(Options.Port);
            Port = LoopbackListener.PortOf(bound);
            http.Start(bound);
        }

        Write("listening on " + BaseUrl);
        Rooms?.Start();
        Game?.PictureBaseUrl = BaseUrl + DevServerPaths.Pictures;
        Game?.Start();
    }

    /// <summary>Stops listening, closes every connection and waits (a bounded time) for the serving tasks to end.</summary>
    public void Stop()
    {
        LoopbackListener.Running? run;
        lock (gate)
        {
            run = http.Detach();
        }

        if (run == null)
        {
            return;
        }

        Game?.Stop();
        Rooms?.Stop();
        run.Cancel();
        foreach (var client in connections.Values)
        {
            client.Dispose();
        }

        if (!run.Wait(connectionTasks.Values))
        {
            Write("stop: some connections did not end in time");
        }

        run.Dispose();
        Write("stopped");
    }

    public void Dispose() => Stop();

    private void OnAccepted(TcpClient client, CancellationToken cancel)
    {
        var id = Interlocked.Increment(ref nextConnection);
        connections[id] = client;
        var task = Task.Run(async () =>
        {
            try
            {
                await ServeConnectionAsync(client, cancel).ConfigureAwait(false);
            }
            finally
            {
                connections.TryRemove(id, out _);
                client.Dispose();
                connectionTasks.TryRemove(id, out _);
            }
        }, CancellationToken.None);
        connectionTasks[id] = task;
        if (task.IsCompleted)
        {
            // It ended before it was listed; its own clean-up found nothing to remove.
            connectionTasks.TryRemove(id, out _);
        }
    }

    private async Task ServeConnectionAsync(TcpClient client, CancellationToken cancel)
    {
        try
        {
            client.NoDelay = true;
            var stream = client.GetStream();
            var reader = new ConnectionReader(stream);
            while (!cancel.IsCancellationRequested)
            {
                HttpRequest? request;
                using (var idle = CancellationTokenSource.CreateLinkedTokenSource(cancel))
                {
                    idle.CancelAfter(Options.IdleTimeout);
                    try
                    {
                        request = await HttpWire.ReadRequestAsync(reader, stream, idle.Token).ConfigureAwait(false);
                    }
                    catch (HttpWireException e)
                    {
                        Write($"refused a malformed request ({e.Message}) -> {e.StatusCode}");
                        await HttpWire.WriteResponseAsync(stream, HttpResponse.Empty(e.StatusCode), false, cancel).ConfigureAwait(false);
                        return;
                    }
                }

                if (request == null)
                {
                    return;
                }

                var (route, response) = Answer(request);
                Data.Record(new DevRequest(request.Method, request.Path, request.Query, route, response.StatusCode));
                Write($"{request.Method} {Printable(request.Target)} -> {response.StatusCode.ToString(CultureInfo.InvariantCulture)}");
                await HttpWire.WriteResponseAsync(stream, response, request.KeepAlive, cancel).ConfigureAwait(false);
                if (!request.KeepAlive)
                {
                    return;
                }
            }
        }
        catch (Exception e) when (e is OperationCanceledException or IOException or SocketException or ObjectDisposedException)
        {
            // The peer went away, the connection idled out or the server is stopping.
        }
    }

    private (DevRoute? Route, HttpResponse Response) Answer(HttpRequest request)
    {
        string path;
        try
        {
            path = Uri.UnescapeDataString(request.Path);
        }
        catch (UriFormatException)
        {
            return (null, HttpResponse.Empty(400));
        }

        var (route, method) = Route(path);
        if (route == null)
        {
            return (null, HttpResponse.Empty(404));
        }

        if (request.Method != method)
        {
            return (route, HttpResponse.Empty(405, new Dictionary<string, string> { ["Allow"] = method }));
        }

        if (Data.TryTakeFailure(route.Value, out var failure))
        {
            return (route, HttpResponse.Empty(failure));
        }

        if (route is DevRoute.Status or DevRoute.Login && !HasServiceHeader(request))
        {
            return (route, HttpResponse.Empty(401));
        }

        try
        {
            return (route, route.Value switch
            {
                DevRoute.VersionFile => HttpResponse.Text(Data.BuildVersionFile(BaseUrl)),
                DevRoute.ResourceList => HttpResponse.Text(Data.BuildResourceList()),
                DevRoute.ResourceFile => ResourceFile(path),
                DevRoute.Status => Status(request),
                DevRoute.Picture => DevServer.Game.NoticePictures.Find(path[(DevServerPaths.Pictures.Length + 1)..]) is { } picture ? HttpResponse.Bytes(picture) : HttpResponse.Empty(404),
                _ => Login(request),
            });
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            Write($"{request.Method} {Printable(request.Target)} failed: {e.GetType().Name}");
            return (route, HttpResponse.Empty(500));
        }
    }

    private static (DevRoute? Route, string Method) Route(string path)
    {
        const string resources = "/" + DevServerPaths.ResourceRoot;
        const string service = "/" + DevServerPaths.ServiceRoot;
        return path switch
        {
            "/" + DevServerPaths.VersionFile => (DevRoute.VersionFile, "GET"),
            resources + DevServerPaths.ResourceList => (DevRoute.ResourceList, "GET"),
            service + DevServerPaths.Status => (DevRoute.Status, "POST"),
            service + DevServerPaths.Login => (DevRoute.Login, "POST"),
            _ when path.StartsWith(resources, StringComparison.Ordinal) && path.Length > resources.Length => (DevRoute.ResourceFile, "GET"),
            _ when path.StartsWith("/" + DevServerPaths.Pictures, StringComparison.Ordinal) => (DevRoute.Picture, "GET"),
            _ => (null, ""),
        };
    }

    private bool HasServiceHeader(HttpRequest request) =>
        request.Headers.TryGetValue(ServiceHeaderName, out var value)
        && CryptographicOperations.FixedTimeEquals(Encoding.ASCII.GetBytes(value), headerValue);

    private HttpResponse ResourceFile(string path) =>
        Data.TryGetResource(path[(DevServerPaths.ResourceRoot.Length + 1)..], out var bytes)
            ? HttpResponse.Bytes(bytes)
            : HttpResponse.Empty(404);

    private HttpResponse Status(HttpRequest request) =>
        Encoding.ASCII.GetString(request.Body) == DevServerPaths.Status
            ? HttpResponse.Json(Data.BuildStatusAnswer())
            : HttpResponse.Empty(400);

    private HttpResponse Login(HttpRequest request)
    {
        JsonObject? body;
        try
        {
            body = JsonNode.Parse(Encoding.UTF8.GetString(request.Body)) as JsonObject;
        }
        catch (JsonException)
        {
            body = null;
        }

        if (body == null || body["Platform"] is not JsonValue platform || body["Acc"] is not JsonValue accValue
            || !accValue.TryGetValue(out string? acc) || acc.Length == 0)
        {
            return HttpResponse.Empty(400);
        }

        return HttpResponse.Json(Data.BuildLoginAnswer(DevServerData.TextOf(platform), acc));
    }

    private void Write(string line)
    {
        try
        {
            log.WriteLine("[DevServer] " + line);
        }
        catch (ObjectDisposedException)
        {
            // The owner closed its log writer; serving goes on without it.
        }
    }

    /// <summary>The request target as one printable line, bounded, so a client cannot forge log lines.</summary>
    private static string Printable(string target)
    {
        var shown = target.Length > 300 ? target[..300] + "..." : target;
        return new string([.. shown.Select(c => c is < ' ' or > '~' ? '?' : c)]);
    }
}
