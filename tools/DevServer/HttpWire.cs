/*
 * Turns the bytes of a connection into HTTP/1.1 requests and writes answers back. ReadRequestAsync
 * takes the request line, the headers and then the body from a ConnectionReader, which holds bytes
 * already received but not yet used; the stream itself is passed along only for the interim 100
 * answer. Because the reader may hold the start of the next request, one reader must serve the
 * whole connection, one request at a time. Framing that cannot be accepted surfaces as an
 * HttpWireException carrying the status code, while a null request means the peer ended the
 * connection.
 */
using System.Globalization;
using System.Net.Sockets;
using System.Text;

namespace DevServer;

/// <summary>One HTTP/1.1 request as read off a connection.</summary>
internal sealed class HttpRequest
{
    public required string Method { get; init; }

    /// <summary>The request target as sent, for the log.</summary>
    public required string Target { get; init; }

    /// <summary>The path without the query, still percent-encoded.</summary>
    public required string Path { get; init; }

    /// <summary>The query without its "?", or empty.</summary>
    public required string Query { get; init; }

    /// <summary>
    /// Names compare without regard to case; values are trimmed, and a repeated name holds its
    /// values joined by ", " in arrival order.
    /// </summary>
    public required Dictionary<string, string> Headers { get; init; }

    /// <summary>
    /// The decoded body, with chunk framing removed; empty, not null, when the request declares
    /// neither a length nor chunks.
    /// </summary>
    public required byte[] Body { get; init; }

    public required bool KeepAlive { get; init; }
}

/// <summary>An answer: code, content type and body.</summary>
internal sealed record HttpResponse(int StatusCode, string ContentType, byte[] Body, IReadOnlyDictionary<string, string>? Headers = null)
{
    public static HttpResponse Empty(int statusCode, IReadOnlyDictionary<string, string>? headers = null) =>
        new(statusCode, "text/plain; charset=utf-8", [], headers);

    public static HttpResponse Json(string json) => new(200, "application/json; charset=utf-8", Encoding.UTF8.GetBytes(json));

    public static HttpResponse Text(string text) => new(200, "text/plain; charset=utf-8", Encoding.UTF8.GetBytes(text));

    public static HttpResponse Bytes(byte[] bytes) => new(200, "application/octet-stream", bytes);
}

/// <summary>A request the server cannot take; answered with the code and the connection closed.</summary>
internal sealed class HttpWireException(int statusCode, string message) : Exception(message)
{
    /// <summary>
    /// ReadRequestAsync and the methods under it raise 400, 413, 431 and 501, which ReasonPhrase
    /// has names for; a new code needs an entry there too.
    /// </summary>
    public int StatusCode { get; } = statusCode;
}

/// <summary>Minimal HTTP/1.1 framing: request line, headers, a body by length or in chunks, keep-alive.</summary>
internal static class HttpWire
{
    /// <summary>
    /// Shared by the request line and the headers of one request; chunk size lines and trailer
    /// lines are instead held to it one by one.
    /// </summary>
    public const int MaxHeaderBytes = 16 * 1024;
    /// <summary>
    /// Bounds the body under both framings: a declared length is checked before its buffer is
    /// allocated, a chunked body before each chunk is read.
    /// </summary>
    public const int MaxBodyBytes = 1024 * 1024;

    /// <summary>Reads the next request; null when the peer closed the connection between requests.</summary>
    public static async Task<HttpRequest?> ReadRequestAsync(ConnectionReader reader, Stream stream, CancellationToken cancel)
    {
        // What is left for this request's head. Every line costs its length plus two for CR LF,
        // skipped empty lines included, so a 100-character request line leaves 16,282 of 16,384.
        var budget = MaxHeaderBytes;
        string? requestLine;
        do
        {
            // Empty lines before a request are allowed and skipped.
            requestLine = await reader.ReadLineAsync(budget, cancel).ConfigureAwait(false);
            if (requestLine == null)
            {
                return null;
            }

            budget -= requestLine.Length + 2;
        }
        while (requestLine.Length == 0);

        // Exactly three parts split by single spaces: a doubled space makes four and is refused.
        // The target must begin with "/", which rules out the absolute form and "*".
        var parts = requestLine.Split(' ');
        if (parts.Length != 3 || parts[0].Length == 0 || !parts[1].StartsWith('/') || !parts[2].StartsWith("HTTP/1.", StringComparison.Ordinal))
        {
            throw new HttpWireException(400, "bad request line");
        }

        var headers = new Dictionary<string, string>(StringComparer.OrdinalIgnoreCase);
        while (true)
        {
            var line = await reader.ReadLineAsync(budget, cancel).ConfigureAwait(false)
                ?? throw new HttpWireException(400, "connection closed inside the headers");
            budget -= line.Length + 2;
            if (line.Length == 0)
            {
                break;
            }

            var colon = line.IndexOf(':', StringComparison.Ordinal);
            // Zero is refused along with -1, since a colon in first place would leave an empty
            // name.
            if (colon <= 0)
            {
                throw new HttpWireException(400, "bad header line");
            }

            var name = line[..colon].Trim();
            var value = line[(colon + 1)..].Trim();
            // Joining repeats matters for the checks below: two Content-Length headers of 5 become
            // "5, 5", which fails the number parse and ends in a 400.
            headers[name] = headers.TryGetValue(name, out var earlier) ? earlier + ", " + value : value;
        }

        // HTTP/1.0 closes unless the client asks for keep-alive; the other accepted versions stay
        // open unless it asks for close.
        var http10 = parts[2] == "HTTP/1.0";
        var connection = headers.GetValueOrDefault("Connection", "");
        var keepAlive = http10
            ? connection.Contains("keep-alive", StringComparison.OrdinalIgnoreCase)
            : !connection.Contains("close", StringComparison.OrdinalIgnoreCase);

        // Such a client may hold its body back until this interim answer arrives, so it has to go
        // out before the body is read.
        if (headers.TryGetValue("Expect", out var expect) && expect.Equals("100-continue", StringComparison.OrdinalIgnoreCase))
        {
            await stream.WriteAsync("HTTP/1.1 100 Continue\r\n\r\n"u8.ToArray(), cancel).ConfigureAwait(false);
        }

        byte[] body;
        // Tested before Content-Length, so chunked framing wins when both headers are present.
        // Only the single coding "chunked" is understood; a list such as "gzip, chunked" gets 501.
        if (headers.TryGetValue("Transfer-Encoding", out var encoding))
        {
            if (!encoding.Equals("chunked", StringComparison.OrdinalIgnoreCase))
            {
                throw new HttpWireException(501, "unsupported transfer encoding");
            }

            body = await ReadChunkedAsync(reader, cancel).ConfigureAwait(false);
        }
        else if (headers.TryGetValue("Content-Length", out var lengthText))
        {
            // NumberStyles.None takes digits only, so the length cannot be negative. 1048577
            // parses and gives 413, whereas 3000000000 does not fit an int and gives 400.
            if (!int.TryParse(lengthText, NumberStyles.None, CultureInfo.InvariantCulture, out var length))
            {
                throw new HttpWireException(400, "bad content length");
            }

            if (length > MaxBodyBytes)
            {
                throw new HttpWireException(413, "body too large");
            }

            body = await reader.ReadExactAsync(length, cancel).ConfigureAwait(false);
        }
        else
        {
            body = [];
        }

        var target = parts[1];
        // Only the first "?" separates: "/a?b=1?c" yields the path "/a" and the query "b=1?c".
        var question = target.IndexOf('?', StringComparison.Ordinal);
        return new HttpRequest
        {
            Method = parts[0],
            Target = target,
            Path = question < 0 ? target : target[..question],
            Query = question < 0 ? "" : target[(question + 1)..],
            Headers = headers,
            Body = body,
            KeepAlive = keepAlive,
        };
    }

    /// <summary>
    /// Sends the head and then the body, and flushes. The length counts body bytes, not characters,
    /// so the client can find the end of the answer on a connection that stays open. The caller
    /// must act on the same keepAlive value that is announced here.
    /// </summary>
    public static async Task WriteResponseAsync(Stream stream, HttpResponse response, bool keepAlive, CancellationToken cancel)
    {
        var head = new StringBuilder();
        head.Append("HTTP/1.1 ").Append(response.StatusCode.ToString(CultureInfo.InvariantCulture)).Append(' ')
            .Append(ReasonPhrase(response.StatusCode)).Append("\r\n");
        head.Append("Content-Type: ").Append(response.ContentType).Append("\r\n");
        head.Append("Content-Length: ").Append(response.Body.Length.ToString(CultureInfo.InvariantCulture)).Append("\r\n");
        head.Append("Cache-Control: no-store\r\n");
        head.Append("Connection: ").Append(keepAlive ? "keep-alive" : "close").Append("\r\n");
        // Extra headers are added after the fixed ones and do not replace them, so they should not
        // repeat a name written above.
        foreach (var (name, value) in response.Headers ?? new Dictionary<string, string>())
        {
            head.Append(name).Append(": ").Append(value).Append("\r\n");
        }

        head.Append("\r\n");
        await stream.WriteAsync(Encoding.ASCII.GetBytes(head.ToString()), cancel).ConfigureAwait(false);
        await stream.WriteAsync(response.Body, cancel).ConfigureAwait(false);
        await stream.FlushAsync(cancel).ConfigureAwait(false);
    }

    public static string ReasonPhrase(int statusCode) => statusCode switch
    {
        200 => "OK",
        400 => "Bad Request",
        401 => "Unauthorized",
        404 => "Not Found",
        405 => "Method Not Allowed",
        408 => "Request Timeout",
        413 => "Content Too Large",
        431 => "Request Header Fields Too Large",
        500 => "Internal Server Error",
        501 => "Not Implemented",
        503 => "Service Unavailable",
        _ => "Status",
    };

    /// <summary>
    /// Collects chunks until one of size zero: a hexadecimal size line, that many bytes, then a
    /// line end. "1A" announces 26 bytes, and anything after ";" on the size line is ignored.
    /// </summary>
    private static async Task<byte[]> ReadChunkedAsync(ConnectionReader reader, CancellationToken cancel)
    {
        using var body = new MemoryStream();
        while (true)
        {
            var sizeLine = await reader.ReadLineAsync(MaxHeaderBytes, cancel).ConfigureAwait(false)
                ?? throw new HttpWireException(400, "connection closed inside a chunked body");
            var sizeText = sizeLine.Split(';')[0].Trim();
            // Eight hex digits can set the sign bit: "FFFFFFFF" parses as -1, hence the check
            // below zero.
            if (!int.TryParse(sizeText, NumberStyles.AllowHexSpecifier, CultureInfo.InvariantCulture, out var size) || size < 0)
            {
                throw new HttpWireException(400, "bad chunk size");
            }

            if (size == 0)
            {
                // Trailer lines up to the empty line end the body.
                while (!string.IsNullOrEmpty(await reader.ReadLineAsync(MaxHeaderBytes, cancel).ConfigureAwait(false)))
                {
                }

                return body.ToArray();
            }

            // The sum is computed as a long, so a size near the int limit cannot wrap round and
            // slip under the maximum.
            if (body.Length + size > MaxBodyBytes)
            {
                throw new HttpWireException(413, "body too large");
            }

            body.Write(await reader.ReadExactAsync(size, cancel).ConfigureAwait(false));
            // The CR counts towards the limit of two. A short stray line or the end of the stream
            // gives the 400 below; more than two bytes before the LF give a 431 from the reader.
            if (await reader.ReadLineAsync(2, cancel).ConfigureAwait(false) != "")
            {
                throw new HttpWireException(400, "chunk not followed by a line end");
            }
        }
    }
}

/// <summary>Buffered reads of lines and byte runs off a connection's stream.</summary>
internal sealed class ConnectionReader(Stream stream)
{
    /// <summary>
    /// The unread bytes are those from start up to, not including, end; equal values mean that the
    /// buffer is used up.
    /// </summary>
    private readonly byte[] buffer = new byte[8192];
    private int start;
    private int end;

    /// <summary>A line without its CR LF (a bare LF also ends it); null at the end of the stream before any byte.</summary>
    /// <exception cref="HttpWireException">The line is longer than <paramref name="maxBytes"/>, or the stream ends inside it.</exception>
    public async Task<string?> ReadLineAsync(int maxBytes, CancellationToken cancel)
    {
        var line = new List<byte>();
        while (true)
        {
            if (start == end && !await FillAsync(cancel).ConfigureAwait(false))
            {
                // An end before any byte is a clean close and gives null; after a partial line it
                // is an error.
                return line.Count == 0 ? null : throw new HttpWireException(400, "connection closed inside a line");
            }

            while (start < end)
            {
                var b = buffer[start++];
                if (b == '\n')
                {
                    if (line.Count > 0 && line[^1] == '\r')
                    {
                        line.RemoveAt(line.Count - 1);
                    }

                    // Latin-1 maps each byte to one character, so the string's length equals its
                    // byte count, which the header budget relies on.
                    return Encoding.Latin1.GetString([.. line]);
                }

                line.Add(b);
                // Checked after a byte is added and before a CR is stripped, so the CR uses up one
                // byte of the limit.
                if (line.Count > maxBytes)
                {
                    throw new HttpWireException(431, "line too long");
                }
            }
        }
    }

    /// <summary>
    /// Buffered bytes are used first. For 10,000 bytes with 3,000 buffered, it copies those,
    /// refills, and takes 7,000 more over one or more reads; what remains stays for the next call.
    /// A count of zero returns without touching the stream.
    /// </summary>
    public async Task<byte[]> ReadExactAsync(int count, CancellationToken cancel)
    {
        var result = new byte[count];
        var filled = 0;
        while (filled < count)
        {
            if (start == end && !await FillAsync(cancel).ConfigureAwait(false))
            {
                throw new HttpWireException(400, "connection closed inside the body");
            }

            var n = Math.Min(count - filled, end - start);
            Array.Copy(buffer, start, result, filled, n);
            start += n;
            filled += n;
        }

        return result;
    }

    /// <summary>
    /// Call it only when start equals end, because it overwrites the buffer from the beginning.
    /// </summary>
    private async Task<bool> FillAsync(CancellationToken cancel)
    {
        start = 0;
        try
        {
            end = await stream.ReadAsync(buffer, cancel).ConfigureAwait(false);
        }
        catch (IOException e) when (e.InnerException is SocketException)
        {
            // A socket failure, such as a reset by the peer, is treated as the end of the stream;
            // callers then decide whether that is a clean close or a 400.
            end = 0;
        }

        return end > 0;
    }
}
