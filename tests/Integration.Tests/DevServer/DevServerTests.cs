/*
 * Exercises the dev server over real HTTP: version file, status, login and resource files. The
 * constructor starts a server and a client for each test, and tests change the served content
 * through server.Data between requests to see the next answer follow. Good service calls go
 * through PostStatus and PostLogin, which add the required header and insist on a 200 answer with
 * a JSON object; tests of refusals build their own requests. The test of faulty sample data
 * instead breaks a copy of the data and expects the host's constructor to throw.
 */
using System.Net;
using System.Net.Sockets;
using System.Text;
using System.Text.Json;
using System.Text.Json.Nodes;
using DevServer;
using Tests.Shared;

namespace Integration.Tests.DevServer;

/// <summary>The stand-in HTTP servers, started in-process on a free loopback port and stopped by every test.</summary>
public sealed class DevServerTests : IDisposable
{
    /// <summary>An exchange's bound: one answer, with nothing to count before it comes, so the stall bound.</summary>
    private static readonly TimeSpan Bound = Stall.Quiet;

    private readonly SharedLog log = new();
    private readonly DevServerHost server;
    private readonly HttpClient http;

    public DevServerTests()
    {
        server = new DevServerHost(new DevServerOptions { Log = log });
        server.Start();
        // Without a proxy, so that a proxy set on the machine cannot take the loopback requests.
        http = new HttpClient(new SocketsHttpHandler { UseProxy = false }) { Timeout = Bound };
    }

    public void Dispose()
    {
        // The client goes first, which closes its kept-alive connections before the server stops.
        http.Dispose();
        server.Dispose();
    }

    [Fact]
    public async Task TheVersionFileIsAJsonArrayOfEntriesWithAll29Keys()
    {
        var text = await http.GetStringAsync(server.VersionFileUrl);
        var entries = Assert.IsType<JsonArray>(JsonNode.Parse(text));

        // Compared as JSON text, so the versions must be numbers: a string would come back with
        // its quotes and fail.
        Assert.Equal(["500", "0"], entries.Select(e => e!["version"]!.ToJsonString()));
        foreach (var entry in entries.Cast<JsonObject>())
        {
            // Compared as a sequence, so a missing, extra or reordered key fails.
            Assert.Equal(VersionKeys.All, entry.Select(p => p.Key));
            Assert.Equal(server.ResourceBaseUrl, (string?)entry["res_url"]);
            Assert.Equal(server.ServiceBaseUrl, (string?)entry["server_url"]);
        }

        // Distinct counts a repeated name once, so this asks for 29 different names.
        Assert.Equal(29, VersionKeys.All.Distinct().Count());
        Assert.StartsWith("http://127.0.0.1:", server.BaseUrl, StringComparison.Ordinal);
    }

    [Fact]
    public async Task TheVersionFileFollowsRunTimeChangesAndTheMalformedSwitch()
    {
        // A number is served as a JSON number and a string as a JSON string, which is why the two
        // are read back with different casts below.
        server.Data.SetVersionValue(500, "latest_version", 501);
        server.Data.SetVersionValue(500, "open_ads", "2");
        // Adds an element that is a bare string and not an object; it lands at index 2, after the
        // two sample entries.
        server.Data.AddVersionElement("");
        var entries = JsonNode.Parse(await http.GetStringAsync(server.VersionFileUrl))!.AsArray();
        Assert.Equal(501, (int)entries[0]!["latest_version"]!);
        Assert.Equal("2", (string?)entries[0]!["open_ads"]);
        Assert.Equal("", (string?)entries[2]);

        // The key is removed by build number 0, but that entry stands at index 1.
        server.Data.RemoveVersionKey(0, "super_accounts");
        entries = JsonNode.Parse(await http.GetStringAsync(server.VersionFileUrl))!.AsArray();
        Assert.False(entries[1]!.AsObject().ContainsKey("super_accounts"));

        server.Data.MalformedVersionFile = true;
        // GetStringAsync throws on an error code, so the broken text arrives with a success code
        // and only parsing it fails.
        var broken = await http.GetStringAsync(server.VersionFileUrl);
        // ThrowsAny, because the parser throws a type derived from JsonException, which Throws
        // would not accept.
        Assert.ThrowsAny<JsonException>(() => JsonNode.Parse(broken));
    }

    [Fact]
    public async Task StatusAnswersFollowTheSequenceAndThenRepeatTheLast()
    {
        server.Data.SetStatusSequence("1", "1", "0");
        server.Data.UseNotice("welcome");

        var answers = new List<JsonObject>();
        // Four requests for three set answers, so the fourth shows that the last one is repeated.
        for (var i = 0; i < 4; i++)
        {
            answers.Add(await PostStatus());
        }

        Assert.Equal(["1", "1", "0", "0"], answers.Select(a => (string?)a["Status"]));
        Assert.All(answers, a => Assert.Equal(0u, (uint)a["NoticeType"]!));
        Assert.StartsWith("Welcome", (string?)answers[2]["NoticeContent"], StringComparison.Ordinal);
        Assert.Equal(4, server.Data.CountRequests(DevRoute.Status));

        // The client reads the text form, so a number is a valid answer too.
        server.Data.SetStatusSequence(0);
        Assert.Equal(JsonValueKind.Number, (await PostStatus())["Status"]!.GetValueKind());
    }

    /// <summary>
    /// A null value sends no header at all; the others send a wrong or an empty one.
    /// </summary>
    [Theory]
    [InlineData(DevServerPaths.Status, null)]
    [InlineData(DevServerPaths.Status, "loopback-dev-2")]
    [InlineData(DevServerPaths.Login, null)]
    [InlineData(DevServerPaths.Login, "")]
    public async Task ServiceRequestsWithoutTheFixedHeaderAreRefused(string service, string? headerValue)
    {
        // Each body is valid for its route, so the refusal can only come from the header.
        var body = service == DevServerPaths.Status ? "get_status" : """{"Platform":7,"Acc":"p"}""";
        using var request = new HttpRequestMessage(HttpMethod.Post, server.ServiceBaseUrl + service) { Content = new StringContent(body) };
        if (headerValue != null)
        {
            request.Headers.TryAddWithoutValidation(server.ServiceHeaderName, headerValue);
        }

        using var response = await http.SendAsync(request);

        Assert.Equal(HttpStatusCode.Unauthorized, response.StatusCode);
        // A refused login must not be recorded either.
        Assert.Empty(server.Data.Logins);
    }

    [Fact]
    public async Task TheLogHasEveryRequestLineButNeverTheHeaderValueOrAToken()
    {
        await PostStatus();
        var login = await PostLogin("""{"Platform":7,"Acc":"player-1"}""");
        await http.GetStringAsync(server.VersionFileUrl);

        var text = log.ToString();
        Assert.Contains("POST /service/get_status -> 200", text, StringComparison.Ordinal);
        Assert.Contains("POST /service/login -> 200", text, StringComparison.Ordinal);
        Assert.Contains("GET /en/android/versions.txt -> 200", text, StringComparison.Ordinal);
        // The header value went out with both service requests and the token came back in an
        // answer, so the log had the chance to show them.
        Assert.DoesNotContain(server.ServiceHeaderValue, text, StringComparison.Ordinal);
        Assert.DoesNotContain((string)login["Token"]!, text, StringComparison.Ordinal);
    }

    [Fact]
    public async Task TheResourceListAndFilesAreServedUnderTheResourceRootWithAnyVersionQuery()
    {
        var list = await http.GetStringAsync(server.ResourceBaseUrl + "LocalVersion.txt?1");
        // The first line holds the resource version, then comes one "path|tag" line for each file.
        Assert.Equal("VersionNumber|1\nnotes/welcome.txt|n1\nextra/sample.bytes|n1\n", list);
        foreach (var file in server.Data.ResourceFiles)
        {
            Assert.Equal(file.Bytes, await http.GetByteArrayAsync(server.ResourceBaseUrl + file.Path + "?1"));
        }

        // A new path is added at the end of the list, which the EndsWith below relies on.
        server.Data.SetResourceFile("resass/extra.assetbundle", "n2", [1, 2, 3]);
        server.Data.SetResourceVersion(3);
        list = await http.GetStringAsync(server.ResourceBaseUrl + "LocalVersion.txt?3");
        Assert.StartsWith("VersionNumber|3\n", list, StringComparison.Ordinal);
        Assert.EndsWith("resass/extra.assetbundle|n2\n", list, StringComparison.Ordinal);
        Assert.Equal([1, 2, 3], await http.GetByteArrayAsync(server.ResourceBaseUrl + "resass/extra.assetbundle?3"));
        var entries = JsonNode.Parse(await http.GetStringAsync(server.VersionFileUrl))!.AsArray();
        // SetResourceVersion changes the list and the res_version of the version entries together,
        // so a client sees one number in both.
        Assert.All(entries, e => Assert.Equal(3, (int)e!["res_version"]!));

        // An override is served exactly as given, carriage return included, in place of the list
        // built from the files.
        server.Data.ResourceListOverride = "VersionNumber|3\nnotes/welcome.txt|n1\r\n";
        Assert.Equal(server.Data.ResourceListOverride, await http.GetStringAsync(server.ResourceBaseUrl + "LocalVersion.txt?3"));

        // GetAsync hands back the 404 answer, where GetStringAsync would throw.
        using var missing = await http.GetAsync(server.ResourceBaseUrl + "resass/none.assetbundle?3");
        Assert.Equal(HttpStatusCode.NotFound, missing.StatusCode);
    }

    [Fact]
    public async Task ALoginAnswersWithTheGameServerAddressTheAccountAndASessionToken()
    {
        // The login only passes this port on, so no game server has to listen there.
        server.Data.GameServerPort = 4567;

        var first = await PostLogin("""{"Platform":7,"Acc":"player-1"}""");
        Assert.Equal("0", (string?)first["Status"]);
        Assert.Equal("127.0.0.1", (string?)first["Addr"]!["Ip"]);
        Assert.Equal(4567, (int)first["Addr"]!["Port"]!);
        Assert.Equal(JsonValueKind.Number, first["AccountId"]!.GetValueKind());
        Assert.Matches("^[0-9a-f]{32}$", (string?)first["Token"]);

        // The same player keeps the account and gets a fresh token, which replaces the old session.
        var again = await PostLogin("""{"Platform":7,"Acc":"player-1"}""", chunked: true);
        var accountId = (uint)first["AccountId"]!;
        Assert.Equal(accountId, (uint)again["AccountId"]!);
        Assert.NotEqual((string?)first["Token"], (string?)again["Token"]);
        // An account has one valid session: the second login makes the first token invalid.
        Assert.True(server.Data.IsValidSession(accountId, (string)again["Token"]!));
        Assert.False(server.Data.IsValidSession(accountId, (string)first["Token"]!));

        var other = await PostLogin("""{"Platform":7,"Acc":"player-2"}""");
        Assert.NotEqual(accountId, (uint)other["AccountId"]!);
        // Repeated logins are recorded too, and the platform sent as the number 7 is kept as text.
        Assert.Equal([("7", "player-1"), ("7", "player-1"), ("7", "player-2")], server.Data.Logins.Select(l => (l.Platform, l.Acc)));

        server.Data.SetLoginStatusSequence("1");
        // PostLogin insists on code 200, so this refusal is told by the Status in the body, which
        // then holds no other key.
        var refused = await PostLogin("""{"Platform":7,"Acc":"player-3"}""");
        Assert.Equal(["Status"], refused.Select(p => p.Key));
        Assert.Equal("1", (string?)refused["Status"]);
    }

    [Theory]
    [InlineData("GET", "service/login", null, HttpStatusCode.MethodNotAllowed)]
    [InlineData("POST", "en/android/versions.txt", "", HttpStatusCode.MethodNotAllowed)]
    [InlineData("GET", "en/android/other.txt", null, HttpStatusCode.NotFound)]
    [InlineData("POST", "service/get_status", "status", HttpStatusCode.BadRequest)]
    [InlineData("POST", "service/login", "not json", HttpStatusCode.BadRequest)]
    [InlineData("POST", "service/login", """{"Platform":7}""", HttpStatusCode.BadRequest)]
    [InlineData("POST", "service/login", """{"Platform":7,"Acc":""}""", HttpStatusCode.BadRequest)]
    public async Task WrongMethodsPathsAndBodiesGetClearCodes(string method, string path, string? body, HttpStatusCode expected)
    {
        using var request = new HttpRequestMessage(new HttpMethod(method), server.BaseUrl + path);
        // The right header is sent in each case, so that no row is answered with 401 before its
        // own mistake is looked at.
        request.Headers.TryAddWithoutValidation(server.ServiceHeaderName, server.ServiceHeaderValue);
        // Null sends no body, while an empty string sends an empty one.
        if (body != null)
        {
            request.Content = new StringContent(body);
        }

        using var response = await http.SendAsync(request);
        Assert.Equal(expected, response.StatusCode);
    }

    [Fact]
    public async Task FailNextAnswersTheNextRequestsOfARouteWithTheErrorCode()
    {
        // Counts down for this route: two requests get 503 and the third is answered as usual.
        server.Data.FailNext(DevRoute.VersionFile, 2);
        var codes = new List<HttpStatusCode>();
        for (var i = 0; i < 3; i++)
        {
            using var response = await http.GetAsync(server.VersionFileUrl);
            codes.Add(response.StatusCode);
        }

        Assert.Equal([HttpStatusCode.ServiceUnavailable, HttpStatusCode.ServiceUnavailable, HttpStatusCode.OK], codes);
    }

    [Fact]
    public async Task AMalformedRequestLineIsRefusedAndTheConnectionClosed()
    {
        // A bare socket, because HttpClient would not send a malformed request line.
        using var socket = new TcpClient();
        await socket.ConnectAsync(IPAddress.Loopback, server.Port).WaitAsync(Bound);
        var stream = socket.GetStream();
        await stream.WriteAsync("NOT-HTTP\r\n\r\n"u8.ToArray()).AsTask().WaitAsync(Bound);

        using var reader = new StreamReader(stream, Encoding.ASCII);
        // Reading to the end returns only when the server closes the connection, so a connection
        // left open fails here at the bound.
        var answer = await reader.ReadToEndAsync().WaitAsync(Bound);
        Assert.StartsWith("HTTP/1.1 400 ", answer, StringComparison.Ordinal);
    }

    [Fact]
    public async Task StopEndsOpenConnectionsAndFreesThePortAndTheServerStartsAgain()
    {
        await http.GetStringAsync(server.VersionFileUrl); // leaves a kept-alive connection open
        // Kept from before the stop, since the server may have another port, and so another URL,
        // after the restart.
        var oldUrl = server.VersionFileUrl;

        server.Stop();
        Assert.False(server.IsRunning);
        // Fails both ways: the kept-alive connection is gone and a new one finds no listener.
        await Assert.ThrowsAsync<HttpRequestException>(() => http.GetStringAsync(oldUrl));

        server.Start();
        Assert.True(server.IsRunning);
        Assert.StartsWith("[", await http.GetStringAsync(server.VersionFileUrl), StringComparison.Ordinal);
    }

    /// <summary>
    /// Each row replaces one piece of text in one sample file, and the message must name the file
    /// and what is wrong in it.
    /// </summary>
    [Theory]
    [InlineData("versions.json", "\"super_accounts\": \"\"", "\"other\": \"\"", "versions.json: entry 0 lacks the key \"super_accounts\"")]
    [InlineData("versions.json", "\"version\": 0,", "\"version\": 500,", "versions.json: entry 1 repeats build 500")]
    [InlineData("notices.json", "\"default\": \"none\"", "\"default\": \"nothing\"", "notices.json: the default notice \"nothing\"")]
    [InlineData("service.json", "\"ServiceHeaderName\": \"X-Client-Check\"", "\"ServiceHeaderName\": \"Bad Name\"", "service.json: ServiceHeaderName")]
    [InlineData("resources/LocalVersion.txt", "VersionNumber|1\n", "", "LocalVersion.txt: there is no VersionNumber line")]
    [InlineData("resources/LocalVersion.txt", "notes/welcome.txt|n1", "notes/gone.txt|n1", "lists \"notes/gone.txt\"")]
    public void FaultsInTheSampleDataNameTheFileAndThePlace(string file, string find, string replaceWith, string expected)
    {
        var copy = Path.Combine(Path.GetTempPath(), "devserver-data-" + Guid.NewGuid().ToString("N"));
        try
        {
            // Works on a copy, so the sample data that other tests use stays as it is.
            CopyDirectory(DevServerOptions.DefaultDataDirectory, copy);
            var path = Path.Combine(copy, file);
            var text = File.ReadAllText(path);
            // Without this, a changed sample file would make the replacement do nothing, and the
            // test would fail for an unclear reason.
            Assert.Contains(find, text, StringComparison.Ordinal);
            File.WriteAllText(path, text.Replace(find, replaceWith, StringComparison.Ordinal));

            // The data is checked in the constructor, so the fault shows before any Start.
            var error = Assert.Throws<DevServerDataException>(() => new DevServerHost(new DevServerOptions { DataDirectory = copy, Log = TextWriter.Null }));
            Assert.Contains(expected, error.Message, StringComparison.Ordinal);
        }
        finally
        {
            Directory.Delete(copy, recursive: true);
        }
    }

    private async Task<JsonObject> PostStatus()
    {
        // The body has to be this word; the route answers another one with 400.
        using var request = ServiceRequest(DevServerPaths.Status, new ByteArrayContent(Encoding.ASCII.GetBytes("get_status")));
        return await SendForJson(request);
    }

    private async Task<JsonObject> PostLogin(string body, bool chunked = false)
    {
        using var request = ServiceRequest(DevServerPaths.Login, new StringContent(body, Encoding.UTF8));
        // A chunked body carries no Content-Length, so the server has to read it by its chunks.
        request.Headers.TransferEncodingChunked = chunked;
        return await SendForJson(request);
    }

    private HttpRequestMessage ServiceRequest(string service, HttpContent content)
    {
        var request = new HttpRequestMessage(HttpMethod.Post, server.ServiceBaseUrl + service) { Content = content };
        request.Headers.TryAddWithoutValidation(server.ServiceHeaderName, server.ServiceHeaderValue);
        return request;
    }

    private async Task<JsonObject> SendForJson(HttpRequestMessage request)
    {
        using var response = await http.SendAsync(request);
        // Checked before parsing, so an error answer fails on its code and not as bad JSON.
        Assert.Equal(HttpStatusCode.OK, response.StatusCode);
        return Assert.IsType<JsonObject>(JsonNode.Parse(await response.Content.ReadAsStringAsync()));
    }

    private static void CopyDirectory(string from, string to)
    {
        // Folders first, because File.Copy does not create them. Replacing the root in the path
        // keeps the layout: from "/a" to "/b", "/a/resources" becomes "/b/resources".
        foreach (var dir in Directory.GetDirectories(from, "*", SearchOption.AllDirectories))
        {
            Directory.CreateDirectory(dir.Replace(from, to, StringComparison.Ordinal));
        }

        // Needed when the source has no subfolders; does nothing if the folder is already there.
        Directory.CreateDirectory(to);
        foreach (var file in Directory.GetFiles(from, "*", SearchOption.AllDirectories))
        {
            File.Copy(file, file.Replace(from, to, StringComparison.Ordinal));
        }
    }
}
