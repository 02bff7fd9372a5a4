/*
 * Takes SDKManager through sign-in without a real web service: the platform's sign-in answer leads
 * to an HTTP login request, and an accepted answer sets the session and opens the game server
 * connection. The recording platform holds sign-ins and shares, and HeldWebTransport holds web
 * requests, until the test answers them. After a web answer the test steps the host so that the
 * manager can act on it. Waits between tries are measured in stepped frames, while the request's
 * time limit follows the manual clock. Further tests cover links, sharing, SDK start-up and what
 * settings print.
 */
using System.Text;
using System.Text.Json.Nodes;
using Engine;
using Game.Core;
using Game.Net;
using Game.Startup;

namespace Game.Tests.Net;

public sealed class SignInTests : GameTest
{
    private const string ServiceUrl = "http://127.0.0.1:1/service/";
    private readonly ManualClock clock = new(new DateTime(2026, 3, 5, 12, 0, 0, DateTimeKind.Utc));
    private readonly EngineHost host;
    private readonly RecordingPlatform platform = new();
    private readonly HeldWebTransport web = new();
    private readonly List<string> status = [];
    private readonly LogCapture log;

    public SignInTests()
    {
        // With 0.1 s a frame, ten steps make one second, which is how the frame counts in the
        // tests are to be read.
        host = new EngineHost(new HostOptions { Clock = clock, RandomSeed = 1, FrameTime = 0.1f, WebTransport = web });
        platform.Install();
        VersionManager.version.serverUrl = ServiceUrl;
        LanguageManager.language = Language.English;
        Loading.StatusTextChanged += status.Add;
        log = Log.Capture();
    }

    public override void Dispose()
    {
        // The log capture ends first, so messages from the shutdown are not recorded, and the
        // network closes while the host still exists.
        log.Dispose();
        NetManager.Instance.Shutdown();
        host.Dispose();
        base.Dispose();
    }

    private SDKManager Sdk => SDKManager.Instance!;

    private void Frames(int n)
    {
        for (var i = 0; i < n; i++)
        {
            host.Step();
        }
    }

    private void SignIn()
    {
        // Init leaves a sign-in pending on the platform, the next line answers it, and after the
        // step the login request is in Held.
        Sdk.Init();
        platform.CompleteSignIn(true, "player-under-test");
        host.Step();
    }

    /// <summary>
    /// The arguments are raw JSON fragments pasted in as they stand: 4321 becomes a number, and a
    /// text value must bring its own quotes, as the default token does.
    /// </summary>
    private static string Success(string status = "0", string port = "4321", string token = "\"tok-123\"") =>
        $"{{\"Status\":{status},\"Addr\":{{\"Ip\":\"127.0.0.1\",\"Port\":{port}}},\"AccountId\":10001,\"Token\":{token}}}";

    [Fact]
    public void ASignedInPlayerGetsASessionAndTheGameServerConnectionOpens()
    {
        SignIn();
        var post = Assert.Single(web.Held).Request;
        Assert.Equal(("POST", ServiceUrl + "login"), (post.Method, post.Url));
        Assert.Equal("test-value", post.RequestHeaders["X-Test"]);
        Assert.Equal("{\"Platform\":7,\"Acc\":\"player-under-test\"}", Encoding.UTF8.GetString(post.Body!));
        Assert.Equal(15, post.TimeoutSeconds);
        Assert.Equal(VlPb.Platform.Googleplay, Sdk.platform);
        Assert.Equal(["Login...", "Getting server information..."], status);

        web.Answer(0, Success());
        Frames(2);
        Assert.Equal(("127.0.0.1", 4321), (NetManager.ip, NetManager.port));
        Assert.Equal((10001u, "tok-123"), (NetProxy.userId, NetProxy.token));
        Assert.NotNull(NetManager.Instance.socketTpcClient1);
        Assert.Contains("Attribution.SetCustomerUserId(10001)", platform.Calls);
        Assert.Contains("Analytics.SetAccount(10001)", platform.Calls);
        Assert.DoesNotContain(log.Messages, m => m.Contains("player-under-test", StringComparison.Ordinal) || m.Contains("tok-123", StringComparison.Ordinal));
    }

    /// <summary>
    /// A status of 0 and a port of 4321 are accepted both as numbers and as quoted text; status 1
    /// or a port that is not a number gives null.
    /// </summary>
    [Theory]
    [InlineData("\"0\"", "\"4321\"", true)]
    [InlineData("0", "4321", true)]
    [InlineData("1", "4321", false)]
    [InlineData("0", "\"port\"", false)]
    public void AnswersAreReadThroughTheirTextForm(string statusValue, string port, bool accepted) =>
        Assert.Equal(accepted, LoginAnswer.Parse(Success(statusValue, port)) != null);

    /// <summary>
    /// In turn: no JSON, JSON that is not an object, a missing Token, and a negative AccountId,
    /// which the unsigned user id cannot hold.
    /// </summary>
    [Theory]
    [InlineData("not json")]
    [InlineData("[1]")]
    [InlineData("{\"Status\":0,\"Addr\":{\"Ip\":\"127.0.0.1\",\"Port\":1},\"AccountId\":5}")]
    [InlineData("{\"Status\":0,\"Addr\":{\"Ip\":\"127.0.0.1\",\"Port\":1},\"AccountId\":-5,\"Token\":\"t\"}")]
    public void IncompleteAnswersCountAsRefusals(string text) => Assert.Null(LoginAnswer.Parse(text));

    [Fact]
    public void ARefusedLoginSaysSoAndAFailedTransferIsRetriedASecondLater()
    {
        SignIn();
        web.Answer(0, "{\"Status\":1}");
        Frames(2);
        Assert.Equal("Failed to Login", status[^1]);
        Assert.Contains(log.Messages, m => m == "服务器状态错误 " + ServiceUrl + "login");
        // The wait of one second is ten frames. Eleven frames after the answer (2 + 9) there is
        // still one request, and at thirteen the second has gone out.
        Frames(9);
        Assert.Single(web.Held);
        Frames(2);
        Assert.Equal(2, web.Held.Count);
        Assert.Equal("Getting server information...", status[^1]);

        web.Fail(1, "Cannot connect to destination host");
        Frames(13);
        Assert.Equal(3, web.Held.Count);
        Assert.Contains(log.Messages, m => m == "Cannot connect to destination host " + ServiceUrl + "login");

        // An answer that trips the reader up (a repeated key) is retried like a refusal, not left dead.
        web.Answer(2, "{\"Status\":0,\"Status\":0}");
        Frames(13);
        Assert.Equal(4, web.Held.Count);
        Assert.Contains(log.Messages, m => m.StartsWith("Account login step failed; asking again in 1 s", StringComparison.Ordinal));
    }

    [Fact]
    public void TheReconnectWindowNeverAbandonsALoginInFlightButCutsARetryWaitShort()
    {
        SignIn();
        // Both calls come while the first request is unanswered, so they must leave it alone and
        // send nothing.
        Sdk.ConnectServer();
        Sdk.ConnectServer();
        Assert.Single(web.Held);
        Assert.True(Sdk.IsLoginInFlight);

        // A service that never answers: the login's own time limit ends it, on the host's clock.
        clock.Advance(TimeSpan.FromSeconds(15));
        // The clock has jumped by the request's full 15 seconds, so a single step is enough to end
        // it.
        host.Step();
        Assert.False(Sdk.IsLoginInFlight);
        Assert.Equal("Request timeout", web.Held[0].Request.Error);
        // The login is now waiting to retry; this call sends the next request at once, without a
        // step.
        Sdk.ConnectServer();
        Assert.Equal(2, web.Held.Count);
        // Three seconds, well past the one-second wait: a wait that was left running would have
        // sent a third request.
        Frames(30);
        Assert.Equal(2, web.Held.Count);
    }

    [Fact]
    public void SignInIsRetriedEveryThreeSecondsAfterARefusalOrWithoutNetwork()
    {
        platform.IsNetworkReachable = false;
        Sdk.Init();
        Assert.Equal("Network Error", status[^1]);
        Assert.Empty(platform.PendingSignIns);
        platform.IsNetworkReachable = true;
        // 31 frames are 3.1 s, just past the three-second wait, so a sign-in is pending for the
        // next line to answer.
        Frames(31);
        platform.CompleteSignIn(false);
        Assert.Equal("Failed to Login", status[^1]);
        // 2.9 s is too early and 3.1 s is enough, which pins the retry to three seconds from both
        // sides.
        Frames(29);
        Assert.Empty(platform.PendingSignIns);
        Frames(2);
        Assert.Single(platform.PendingSignIns);
        Assert.Contains("GameServices.Configure(False)", platform.Calls);
    }

    [Theory]
    [InlineData("sign-a|US", "US", 1)]
    [InlineData("sign-a|BR|extra", "BR", 1)]
    [InlineData("no region", "", 0)]
    public void TheRegionAnswerSendsTheLoginRequestAndOneWithoutABarSaysLoginFailed(string answer, string region, int asked)
    {
        Sdk.LoginUser(true);
        Assert.Equal("Logging into server...", status[^1]);
        // The region is the second part between bars: "sign-a|BR|extra" gives "BR" and ignores the
        // rest. Without a bar the region is empty.
        Sdk.LoginRegion(answer);
        Assert.Equal(region, Sdk.region);
        if (asked == 0)
        {
            Assert.Equal("Failed to Login", status[^1]);
        }

        Assert.Equal(1, platform.Count("Activity.LoginRegion"));
    }

    [Fact]
    public void ARefusedGameServerLoginStartsTheAccountLoginAgainUnlessTheServerSentUsAway()
    {
        SignIn();
        web.Answer(0, Success(port: "1"));
        Frames(2);
        Sdk.ReLogin();
        Assert.Equal("Failed to Login", status[^1]);
        Frames(31);
        Assert.Equal(2, web.Held.Count);

        NetManager.disconnectReason1 = 3;
        web.Answer(1, Success(port: "1"));
        Frames(2);
        Sdk.ReLogin();
        // Forty frames outlast the 31 that brought the second request above, so the count of 2
        // shows that no retry was started with reason 3 set.
        Frames(40);
        Assert.Equal(2, web.Held.Count);
    }

    [Fact]
    public void TheSdksStartOnceWithTheirSettingsAndTheCallbackObject()
    {
        platform.Settings = platform.Settings with { AttributionDevKey = "k22", AnalyticsAppId = "APP", PackageId = "pkg" };
        platform.Install();
        _ = Sdk;
        host.Step();
        Assert.Equal(
            ["Social.Init()", "Social.ActivateApp()", "Attribution.SetDevKey(k22)", "Attribution.SetAppId(pkg)", "Attribution.Init(k22,SDKManager)", "Analytics.Start(APP,Googleplay)"],
            platform.Calls);
        Assert.Equal("SDKManager", Sdk.Node.Name);
    }

    [Theory]
    [InlineData("https://example.org/a", true)]
    [InlineData("http://127.0.0.1/b", true)]
    [InlineData("javascript:alert(1)", false)]
    [InlineData("file:///etc/passwd", false)]
    [InlineData("intent://x#Intent;end", false)]
    [InlineData("", false)]
    public void OnlyWebLinksAreOpened(string url, bool opened)
    {
        Sdk.OpenURL(url);
        Assert.Equal(opened ? 1 : 0, platform.Count("Browser.OpenURL"));
    }

    [Fact]
    public void AShareCountsOnlyWhenItWentThroughAndFixedAnswersStayFixed()
    {
        Sdk.SharePicToSocial("ignored");
        Sdk.SharePicToSocial("ignored");
        Assert.Equal(2, platform.PendingShares.Count);
        platform.PendingShares[0](new ShareResult(Cancelled: true, Error: "", RawResult: "x"));
        // A share can end without a result object, so the callback must accept null.
        platform.PendingShares[1](null);
        Assert.False(Sdk.CanShare());
        Assert.Equal("a%20b", Sdk.UrlDecode("a%20b"));
        Assert.Equal(0, Sdk.ShareChannelId());

        // The social networks' room invitations are offered by no platform this client runs on.
        var calls = platform.Calls.Count;
        Sdk.InviteLumoFriend(new VlPb.Friend(), new VlPb.RoomAddr());
        Sdk.InvitePavaFriend(new VlPb.Friend(), new VlPb.RoomAddr());
        Assert.Equal(calls, platform.Calls.Count);
        Assert.Empty(Outside.Sent);
    }

    [Fact]
    public void SettingsAndAnswersNeverPrintTheirSecrets()
    {
        var settings = new PlatformSettings { ServiceHeaderName = "X-Client-Check", ServiceHeaderValue = "secret-value", DesktopDeviceId = "dev-1", DesktopPlayerId = "p-1" };
        // A record's generated ToString prints its public properties, so joining both objects into
        // text would show a secret unless ToString leaves it out.
        var text = settings.ToString() + new LoginAnswer("127.0.0.1", 1, 2, "tok-secret");
        Assert.DoesNotContain("secret-value", text, StringComparison.Ordinal);
        Assert.DoesNotContain("dev-1", text, StringComparison.Ordinal);
        Assert.DoesNotContain("tok-secret", text, StringComparison.Ordinal);
        var json = JsonNode.Parse("{\"ServiceHeaderName\":\"A\",\"ServiceHeaderValue\":\"B\"}")!.ToJsonString();
        var path = Path.Combine(Path.GetTempPath(), "platform-" + Guid.NewGuid().ToString("N") + ".json");
        File.WriteAllText(path, json);
        try
        {
            Assert.Equal("A", PlatformSettings.Load(path).ServiceHeaders().Single().Key);
        }
        finally
        {
            File.Delete(path);
        }

        // A missing file gives settings without headers instead of an exception.
        Assert.Empty(PlatformSettings.Load(path + ".missing").ServiceHeaders());
    }
}

/// <summary>A transport whose every request waits until the test answers it.</summary>
internal sealed class HeldWebTransport : IWebTransport
{
    /// <summary>
    /// Entries stay after they are answered, so the index is the order of sending and Count is the
    /// number of requests made so far.
    /// </summary>
    public List<(WebRequest Request, TaskCompletionSource<WebResponse> Answer)> Held { get; } = [];

    /// <summary>
    /// Progress and cancel are ignored: a request the caller gives up on stays here unanswered.
    /// </summary>
    public Task<WebResponse> SendAsync(WebRequest request, Action<float> progress, CancellationToken cancel)
    {
        var answer = new TaskCompletionSource<WebResponse>();
        Held.Add((request, answer));
        return answer.Task;
    }

    public void Answer(int index, string text) => Held[index].Answer.SetResult(new WebResponse(200, Encoding.UTF8.GetBytes(text)));

    /// <summary>
    /// The task completes normally with a failed response and is not faulted, so the caller sees a
    /// transfer error and no exception.
    /// </summary>
    public void Fail(int index, string error) => Held[index].Answer.SetResult(WebResponse.Failed(error));
}
