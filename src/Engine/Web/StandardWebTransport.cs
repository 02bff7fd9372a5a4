using System.Net;
using System.Net.Http.Headers;

namespace Engine;

/// <summary>The transport of a real host: HTTP and HTTPS through HttpClient, "file://" URLs and shipped-package URLs from
/// local folders.</summary>
/// <remarks>
/// A shipped-package URL has the form "jar:file://" + package + "!/assets/" + path and reads
/// <see cref="EngineHost.ShippedDataPath"/> + "/" + path (the package part, normally <see cref="EngineHost.DataPath"/>,
/// only says which application the assets belong to). A path that would lead out of that folder is refused.
/// "file://" + absolute path reads that file. Local files answer status 200, or 404 with an error when missing; one
/// that is not a regular file (a pipe, a device) fails without being opened; they are read-only (only GET). A body,
/// local or received (after decompression), is read only up to the request's <see cref="WebRequest.MaxBodyBytes"/>;
/// past it the request fails, and what is held of it never passes that limit. A network transfer that receives no
/// byte for the request's <see cref="WebRequest.IdleSeconds"/> fails too. The whole exchange is bounded by the
/// request's time limit, which <see cref="WebRequest"/> enforces; connecting alone is bounded here too. Thread-safe.
/// </remarks>
public sealed class StandardWebTransport : IWebTransport, IDisposable
{
    public const string ShippedPrefix = "jar:file://";
    public const string ShippedAssets = "!/assets/";

    private readonly HttpClient client;

    public StandardWebTransport()
    {
        var handler = new SocketsHttpHandler
        {
            // An unreachable server fails in bounded time instead of leaving a request running for minutes.
            ConnectTimeout = TimeSpan.FromSeconds(15),
            PooledConnectionLifetime = TimeSpan.FromMinutes(5),
            AutomaticDecompression = DecompressionMethods.All,
        };
        client = new HttpClient(handler) { Timeout = Timeout.InfiniteTimeSpan };
    }

    public async Task<WebResponse> SendAsync(WebRequest request, Action<float> progress, CancellationToken cancel)
    {
        var url = request.Url;
        if (url.StartsWith(ShippedPrefix, StringComparison.OrdinalIgnoreCase))
        {
            return await ReadLocalAsync(request, ResolveShipped(url, request.Host), cancel).ConfigureAwait(false);
        }

        if (url.StartsWith("file:", StringComparison.OrdinalIgnoreCase))
        {
            return await ReadLocalAsync(request, LocalFilePath(url), cancel).ConfigureAwait(false);
        }

        if (!Uri.TryCreate(url, UriKind.Absolute, out var uri) || (uri.Scheme != Uri.UriSchemeHttp && uri.Scheme != Uri.UriSchemeHttps))
        {
            return WebResponse.Failed($"Cannot handle the URL '{url}'");
        }

        return await SendHttpAsync(request, uri, progress, cancel).ConfigureAwait(false);
    }

    public void Dispose() => client.Dispose();

    /// <summary>The local file of a "file:" URL: the text after "file://" (a "%xx" escape is undone when the file is
    /// only found that way).</summary>
    public static string LocalFilePath(string url)
    {
        var path = url["file:".Length..];
        if (path.StartsWith("//", StringComparison.Ordinal))
        {
            path = path[2..];
        }

        if (path.StartsWith("localhost/", StringComparison.OrdinalIgnoreCase))
        {
            path = path["localhost".Length..];
        }

        // "file:///C:/x" on Windows: the slash before the drive letter is not part of the path.
        if (path.Length >= 3 && path[0] == '/' && char.IsAsciiLetter(path[1]) && path[2] == ':')
        {
            path = path[1..];
        }

        if (!File.Exists(path) && path.Contains('%', StringComparison.Ordinal))
        {
            var unescaped = Uri.UnescapeDataString(path);
            if (File.Exists(unescaped))
            {
                return unescaped;
            }
        }

        return path;
    }

    /// <summary>The file in the shipped folder that a shipped-package URL names; null when it is not such a URL or
    /// leads out of the folder.</summary>
    public static string? ResolveShipped(string url, EngineHost? host)
    {
        var shipped = host?.ShippedDataPath ?? EngineHost.Current?.ShippedDataPath;
        var assets = url.IndexOf(ShippedAssets, StringComparison.Ordinal);
        if (shipped == null || assets < 0)
        {
            return null;
        }

        var root = Path.GetFullPath(shipped);
        var relative = url[(assets + ShippedAssets.Length)..];
        var full = Path.GetFullPath(Path.Combine(root, relative));
        var inside = full.StartsWith(Path.TrimEndingDirectorySeparator(root) + Path.DirectorySeparatorChar, StringComparison.Ordinal);
        return inside ? full : null;
    }

    private static async Task<WebResponse> ReadLocalAsync(WebRequest request, string? path, CancellationToken cancel)
    {
        if (path == null)
        {
            return WebResponse.Failed($"The URL '{request.Url}' does not name a file of the shipped package", 400);
        }

        if (request.Method != "GET")
        {
            return WebResponse.Failed($"Local files are read-only ({request.Method} {request.Url})", 405);
        }

        switch (LocalFile.KindOf(path))
        {
            case LocalFileKind.Missing:
                return WebResponse.Failed($"Cannot find the file '{path}'", 404);
            case LocalFileKind.Other:
                // A pipe would hold the read for good and a device would never end: neither is opened.
                return WebResponse.Failed($"Cannot read '{path}': it is not a regular file", 500);
        }

        try
        {
            var limit = BodyLimit(request);
            if (new FileInfo(path).Length > limit)
            {
                return WebResponse.Failed(WebLimits.BodyTooLarge(limit), 500);
            }

            return new WebResponse(200, await File.ReadAllBytesAsync(path, cancel).ConfigureAwait(false));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return WebResponse.Failed($"Cannot read the file '{path}': {e.Message}", 500);
        }
    }

    private async Task<WebResponse> SendHttpAsync(WebRequest request, Uri uri, Action<float> progress, CancellationToken cancel)
    {
        using var message = new HttpRequestMessage(new HttpMethod(request.Method), uri);
        if (request.Body != null)
        {
            message.Content = new ByteArrayContent(request.Body);
        }

        foreach (var (name, value) in request.RequestHeaders)
        {
            if (message.Headers.TryAddWithoutValidation(name, value))
            {
                continue;
            }

            message.Content ??= new ByteArrayContent([]);
            if (name.Equals("Content-Type", StringComparison.OrdinalIgnoreCase))
            {
                message.Content.Headers.ContentType = MediaTypeHeaderValue.Parse(value);
            }
            else
            {
                message.Content.Headers.TryAddWithoutValidation(name, value);
            }
        }

        // No byte for the idle limit (before the answer's head or between reads) ends the transfer; each arrival
        // starts the wait anew.
        var idleLimit = IdleLimit(request);
        using var idle = CancellationTokenSource.CreateLinkedTokenSource(cancel);
        BodyBuffer? body = null;
        idle.CancelAfter(idleLimit);
        try
        {
            using var response = await client.SendAsync(message, HttpCompletionOption.ResponseHeadersRead, idle.Token).ConfigureAwait(false);
            idle.CancelAfter(idleLimit);
            var status = (int)response.StatusCode;
            var limit = BodyLimit(request);

            // The length is that of the body on the wire; the stream below is decompressed, and counted as it comes.
            var length = response.Content.Headers.ContentEncoding.Count == 0 ? response.Content.Headers.ContentLength : null;
            if (length > limit)
            {
                return WebResponse.Failed(WebLimits.BodyTooLarge(limit), status);
            }

            await using var stream = await response.Content.ReadAsStreamAsync(idle.Token).ConfigureAwait(false);
            body = new BodyBuffer(limit, length);
            var buffer = new byte[81920];
            int read;
            while ((read = await stream.ReadAsync(buffer, idle.Token).ConfigureAwait(false)) > 0)
            {
                idle.CancelAfter(idleLimit);
                if (!body.TryAppend(buffer.AsSpan(0, read)))
                {
                    return WebResponse.Failed(WebLimits.BodyTooLarge(limit), status);
                }

                if (length is > 0)
                {
                    progress((float)((double)body.Length / length.Value));
                }
            }

            var headers = new Dictionary<string, string>(StringComparer.OrdinalIgnoreCase);
            foreach (var (name, values) in response.Headers.Concat(response.Content.Headers))
            {
                headers[name] = string.Join(", ", values);
            }

            return new WebResponse(status, body.ToArray(), null, headers);
        }
        catch (OperationCanceledException) when (idle.IsCancellationRequested && !cancel.IsCancellationRequested)
        {
            return WebResponse.Failed(WebLimits.Idle(idleLimit.TotalSeconds));
        }
        catch (HttpRequestException e)
        {
            return WebResponse.Failed(e.Message, e.StatusCode is { } code ? (int)code : 0);
        }
        catch (InvalidDataException e)
        {
            // A compressed body that does not decompress.
            return WebResponse.Failed(e.Message);
        }
        finally
        {
            // Whatever the outcome, what the transfer held of its body is let go of now (a large one at once: see
            // BodyBuffer.LetGo).
            body?.LetGo();
        }
    }

    /// <summary>The request's idle limit; one not sent through a host takes the default.</summary>
    private static TimeSpan IdleLimit(WebRequest request)
    {
        var seconds = request.IdleSeconds > 0 ? request.IdleSeconds : WebLimits.DefaultIdleSeconds;

        // The timer takes at most about 49 days; a longer wait is no wait at all.
        return seconds < 4_000_000 ? TimeSpan.FromSeconds(seconds) : Timeout.InfiniteTimeSpan;
    }

    /// <summary>The request's body limit; one not sent through a host (a transport called directly) takes the default.</summary>
    private static long BodyLimit(WebRequest request) => request.MaxBodyBytes > 0 ? request.MaxBodyBytes : WebLimits.DefaultMaxBodyBytes;
}

/// <summary>A received body, kept as it comes in pieces of at most a mebibyte and never past its limit, then joined
/// once: a growing array would leave every smaller copy behind for the collector, so an answer that runs on (a
/// compression bomb) cost several times the limit. Here it costs the limit while it arrives and twice the body when
/// it is handed over; a body of declared length arrives straight into its one array.</summary>
/// <remarks>Pieces of a large body that are let go of (joined, or the transfer failed) are collected at once rather
/// than whenever the collector next looks at large objects: a server that answers every retry with a bomb would
/// otherwise have each attempt's pieces pile up on the last ones', several times the limit, before any was freed.
/// So one body at a time is held.</remarks>
internal sealed class BodyBuffer
{
    private const int PieceSize = 1 << 20;

    /// <summary>Pieces let go of past this many bytes are collected at once.</summary>
    private const long CollectPast = 16L << 20;

    private readonly int limit;
    private readonly List<byte[]> pieces = [];

    // Bytes used in the last piece.
    private int tail;

    // Bytes of pieces joined into the body, no longer needed.
    private long letGoBytes;
    private bool letGone;

    /// <param name="limit">The most bytes the body may hold.</param>
    /// <param name="expected">The length the answer declares (already checked against the limit), when it declares one.</param>
    public BodyBuffer(long limit, long? expected)
    {
        this.limit = (int)Math.Min(limit, Array.MaxLength);
        if (expected is > 0 && expected <= this.limit)
        {
            pieces.Add(new byte[expected.Value]);
        }
    }

    public int Length { get; private set; }

    /// <summary>Adds received bytes; false (and nothing added) when they would take the body past its limit.</summary>
    public bool TryAppend(ReadOnlySpan<byte> bytes)
    {
        if (bytes.Length > limit - Length)
        {
            return false;
        }

        while (bytes.Length > 0)
        {
            if (pieces.Count == 0 || tail == pieces[^1].Length)
            {
                pieces.Add(new byte[Math.Min(PieceSize, limit - Length)]);
                tail = 0;
            }

            var piece = pieces[^1];
            var take = Math.Min(bytes.Length, piece.Length - tail);
            bytes[..take].CopyTo(piece.AsSpan(tail));
            tail += take;
            Length += take;
            bytes = bytes[take..];
        }

        return true;
    }

    /// <summary>The body: its one piece when that is full, else the pieces joined.</summary>
    public byte[] ToArray()
    {
        if (pieces.Count == 1 && tail == pieces[0].Length)
        {
            var only = pieces[0];
            pieces.Clear();
            return only;
        }

        var body = new byte[Length];
        var at = 0;
        for (var i = 0; i < pieces.Count; i++)
        {
            var used = i == pieces.Count - 1 ? tail : pieces[i].Length;
            pieces[i].AsSpan(0, used).CopyTo(body.AsSpan(at));
            at += used;
        }

        letGoBytes = Allocated();
        pieces.Clear();
        return body;
    }

    /// <summary>Drops the pieces that are not the handed-over body; when they were large, a full collection frees them
    /// before the next body arrives (a background one was still running when a retry's pieces came: twice the limit).
    /// Once; safe to call after <see cref="ToArray"/>.</summary>
    public void LetGo()
    {
        if (letGone)
        {
            return;
        }

        letGone = true;
        letGoBytes += Allocated();
        pieces.Clear();
        if (letGoBytes >= CollectPast)
        {
            GC.Collect(GC.MaxGeneration, GCCollectionMode.Forced, blocking: true);
        }
    }

    private long Allocated() => pieces.Sum(p => (long)p.Length);
}
