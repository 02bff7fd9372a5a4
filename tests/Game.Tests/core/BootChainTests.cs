/*
 * Runs the boot from the first scene to the CheckVesionComplete event against the scripted servers
 * of BootFixture. The boot reads the version file, asks the service for its status, and then goes
 * on to the resources and the configuration tables; a notice can hold it after either of the first
 * two answers. A test sets the fixture's fields or scripts an answer for one URL, calls Boot,
 * steps frames, and then looks at the requests, the status lines and the notice. The constructor
 * collects the data of each completion event, so an empty list means that the boot is still held.
 */
using System.IO.Compression;
using System.Text.Json.Nodes;
using Engine;
using Game.Config;
using Game.Core;
using Game.Shell;
using Game.Startup;

namespace Game.Tests.Core;

public sealed class BootChainTests : GameTest
{
    /// <summary>
    /// Comes after both points at which a notice can hold the boot, so its absence from the status
    /// lines shows that the boot is waiting.
    /// </summary>
    private const string ConfigStatus = "Loading configuration...";

    private readonly BootFixture servers;
    private readonly List<object?> completes = [];

    public BootChainTests()
    {
        servers = new BootFixture();
        EventSystem.AddEvent(EventType.CheckVesionComplete, e => completes.Add(e.data));
    }

    public override void Dispose()
    {
        // Takes the fixture's handler off the static status-text event and deletes its copy of the
        // shipped folder before the base class's own Dispose runs.
        servers.Dispose();
        base.Dispose();
    }

    private NoticeView Notice => Loading.Instance!.noticeView;

    /// <summary>
    /// Must give exactly the URL the boot requests, because answers are scripted and requests
    /// counted by URL.
    /// </summary>
    private string ShippedUrl(string path) => StandardWebTransport.ShippedPrefix + servers.Host.DataPath + StandardWebTransport.ShippedAssets + path;

    /// <summary>
    /// The first three values go into the version entry and the next two into the status answer.
    /// The same closing notice holds the boot before the status request with version_type 0 and is
    /// passed over with version_type 1. The last value is the expected button text; in the "none"
    /// rows the test returns before reading it.
    /// </summary>
    [Theory]
    [InlineData(0u, 0u, "from the version file", 0u, "", "none", true, "resources")]
    [InlineData(0u, 2u, "closed tonight", 0u, "", "version", false, "Exit game")]
    [InlineData(0u, 3u, "an odd type", 0u, "", "version", false, "")]
    [InlineData(1u, 2u, "closed tonight", 0u, "welcome", "none", true, "resources")]
    [InlineData(0u, 0u, "", 0u, "welcome", "login", true, "Tap to close")]
    [InlineData(0u, 0u, "", 1u, "new build", "login", true, "Update Game")]
    [InlineData(2u, 0u, "", 0u, "welcome", "none", true, "resources")]
    public void NoticesAreShownOnlyWhereTheBuildsEntryAllowsThem(uint versionType, uint noticeType, string noticeContent,
        uint statusNoticeType, string statusNotice, string shown, bool statusAsked, string then)
    {
        servers.Own["version_type"] = versionType;
        servers.Own["notice_type"] = noticeType;
        servers.Own["notice_content"] = noticeContent;
        servers.NoticeType = statusNoticeType;
        servers.NoticeContent = statusNotice;

        servers.Boot().Step(30);

        Assert.Equal(statusAsked, servers.StatusRequests > 0);
        Assert.Equal(shown != "none", Notice.isShowing);
        if (shown == "none")
        {
            // With no notice to hold it, the boot must have completed exactly once within the 30
            // frames.
            Assert.Single(completes);
            return;
        }

        Assert.Equal(shown == "version" ? NoticeView.ShowTypeVersion : NoticeView.ShowTypeLogin, Notice.noticeShowType);
        Assert.Equal((shown == "version" ? noticeContent : statusNotice, "System notification"), (Notice.noticeTxt.Text, Notice.title.Text));
        Assert.Equal(then, Notice.btnTxt.Text);
        Assert.DoesNotContain(ConfigStatus, servers.StatusLines);
    }

    [Fact]
    public void TheLoginNoticesButtonGoesOnWithTheResourceCheckAndTheVersionNoticesWithTheStatus()
    {
        servers.NoticeContent = "welcome";
        // This type gives a notice whose button lets the boot go on, unlike type 2, whose button
        // reads "Exit game". Both notices can therefore appear in one run.
        servers.Own["notice_type"] = 3;
        servers.Own["notice_content"] = "a version notice of an odd type";
        servers.Boot().Step(10);
        Assert.Equal(0, servers.StatusRequests);

        Assert.True(Notice.Node.FindDeep("btn")!.GetComponent<Button>()!.Click());
        servers.Step(10);
        Assert.Equal(1, servers.StatusRequests);
        // The same view and button serve both notices, so the show type is what proves that the
        // second one is up.
        Assert.Equal(NoticeView.ShowTypeLogin, Notice.noticeShowType);
        Assert.DoesNotContain(ConfigStatus, servers.StatusLines);

        Assert.True(Notice.Node.FindDeep("btn")!.GetComponent<Button>()!.Click());
        servers.StepUntil(() => completes.Count > 0);
        Assert.Equal(["Checking version...", "Getting server information...", ConfigStatus], servers.StatusLines.Take(3));
    }

    [Theory]
    [InlineData("fail")]
    [InlineData("malformed")]
    [InlineData("no entry")]
    [InlineData("throws")]
    public void AVersionFileThatFailsOrIsNotTheExpectedJsonIsAskedForAgainAfterOneSecond(string fault)
    {
        using var log = Log.Capture();
        switch (fault)
        {
            case "fail":
                servers.Web.Fail(BootFixture.VersionUrl, "Cannot connect to destination host");
                break;
            case "malformed":
                servers.VersionFileText = "[{\"version\": 500, <broken";
                break;
            case "throws":
                // A repeated key makes the JSON reader throw where no format error is expected: the step must not die.
                servers.VersionFileText = "[{\"version\": 500, \"version\": 500}]";
                break;
            default:
                // The file stays valid JSON but has no entry for this build, only one for 499.
                servers.Entries[0] = BootFixture.Entry(499);
                break;
        }

        // A frame is 1/60 s, so 50 frames end before the one-second wait is over and the 20 after
        // them go past it.
        servers.Boot().Step(50);
        Assert.Equal(1, servers.VersionRequests);
        servers.Step(20);
        Assert.Equal(2, servers.VersionRequests);
        Assert.True(log.Contains(fault switch
        {
            "fail" => "Cannot connect to destination host " + BootFixture.VersionUrl,
            "throws" => "Version file step failed; asking again in 1 s: ArgumentException",
            _ => "Version file unusable",
        }));
        // Asking again adds no second status line.
        Assert.Equal(["Checking version..."], servers.StatusLines);

        // Once the file is right the boot goes on.
        servers.VersionFileText = null;
        // Putting the fixture's fields right cures the faults in the file's content. The "fail"
        // case was scripted on the transport for this URL, so it needs the scripted answer below.
        servers.Entries[0] = BootFixture.Entry(500);
        servers.Web.Respond(BootFixture.VersionUrl, new JsonArray(BootFixture.Entry(500)).ToJsonString());
        servers.StepUntil(() => completes.Count > 0);
        Assert.Equal(1, servers.StatusRequests);
    }

    [Theory]
    [InlineData("version", "silent")]
    [InlineData("version", "oversized")]
    [InlineData("status", "silent")]
    [InlineData("status", "oversized")]
    public void AHostThatNeverAnswersOrSendsTooMuchIsAFailedRequestAndIsAskedAgain(string step, string fault)
    {
        using var log = Log.Capture();
        var url = step == "version" ? BootFixture.VersionUrl : BootFixture.ServiceUrl + "get_status";
        var good = step == "version"
            ? new JsonArray(BootFixture.Entry(500)).ToJsonString()
            : new JsonObject { ["Status"] = "0", ["NoticeType"] = 0, ["NoticeContent"] = "" }.ToJsonString();
        if (fault == "silent")
        {
            // Far more frames than the test steps, so the first request never gets its answer. The
            // good answer scripted below is left for the second request.
            servers.Web.Respond(url, good, delayFrames: 1_000_000);
        }
        else
        {
            servers.Host.WebLimits = new WebLimits(WebLimits.DefaultTimeoutSeconds, maxBodyBytes: 4096);
            // The leading spaces leave the JSON valid, so only the size, over 8192 bytes against a
            // limit of 4096, can make the request fail.
            servers.Web.Respond(url, new string(' ', 8192) + good);
        }

        servers.Web.Respond(url, good);
        servers.Boot().Step(5);
        if (fault == "silent")
        {
            // The version file has the engine's limit; the service requests the platform's (15 s here).
            var limit = step == "version" ? WebLimits.DefaultTimeoutSeconds : 15;
            ((ManualClock)servers.Host.Clock).Advance(TimeSpan.FromSeconds(limit));
            // The clock was moved by the whole limit in one go, so two frames are enough for the
            // timeout to be noticed; 15 s would otherwise take 900 frames.
            servers.Step(2);
            Assert.True(log.Contains("Request timeout " + url));
        }
        else
        {
            Assert.True(log.Contains(WebLimits.BodyTooLarge(4096) + " " + url));
            // Lifted before the boot goes on, or any later body above 4096 bytes would be refused
            // too.
            servers.Host.WebLimits = new WebLimits();
        }

        servers.StepUntil(() => completes.Count > 0);
        Assert.Equal(2, servers.Web.CountOf(url));
    }

    [Fact]
    public void TheStatusRequestCarriesTheFixedHeaderWhoseValueNeverReachesTheLog()
    {
        using var log = Log.Capture();
        servers.Statuses.Clear();
        // The first two values are no usable status and each cause another request, the third lets
        // the boot pass: three requests in all.
        servers.Statuses.AddRange(["{", "1", "0"]);

        servers.Boot().StepUntil(() => completes.Count > 0);

        var status = servers.Web.Requests.Where(r => r.Url == BootFixture.ServiceUrl + "get_status").ToList();
        Assert.Equal(3, status.Count);
        Assert.All(status, r => Assert.Equal(("POST", "get_status", BootFixture.HeaderValue), (r.Method, r.BodyText, r.Headers[BootFixture.HeaderName])));
        // Shows that the failures were really logged, without which the check below would prove
        // little.
        Assert.True(log.Contains("服务器状态错误 " + BootFixture.ServiceUrl + "get_status"));
        Assert.DoesNotContain(log.Messages, m => m.Contains(BootFixture.HeaderValue, StringComparison.Ordinal));
    }

    [Fact]
    public void TheManagersStartOnceTheTablesAreReadEvenWhenTheInterfaceRootIsOpenFirst()
    {
        var config = ShippedUrl("resass/configassets.assetbundle");
        // Holds the tables back for 60 frames, so that the root view is open well before they can
        // be read.
        servers.Web.Respond(config, File.ReadAllBytes(Path.Combine(servers.ShippedDir, "resass/configassets.assetbundle")), delayFrames: 60);
        // Tells an event that never came (-1) from one that came before the tables had rows (0).
        var tablesWhenStarted = -1;
        EventSystem.AddEvent(EventType.CheckVesionComplete, _ => tablesWhenStarted = ParameterCFG.items.Count);

        servers.Boot().StepUntil(() => UIManager.Instance!.viewDic.ContainsKey(StartUp.RootView));
        servers.Step(20);
        Assert.Empty(completes);
        Assert.Equal(0, ParameterCFG.items.Count);

        servers.StepUntil(() => completes.Count > 0);
        servers.Step(30);

        // One event, carrying null.
        Assert.Equal([null], completes);
        Assert.True(tablesWhenStarted > 0);
        Assert.Equal(1, servers.Web.CountOf(config));
        Assert.NotNull(Root.Instance!.top);
    }

    [Fact]
    public void AnUnreadableTableStopsTheBootOnANoticeNamingTheTable()
    {
        using var log = Log.Capture();
        var bundle = Path.Combine(servers.ShippedDir, "resass/configassets.assetbundle");
        using (var zip = ZipFile.Open(bundle, ZipArchiveMode.Update))
        {
            // The entry is written anew under the same name, so the bundle stays a readable
            // archive with one bad table. The archive is saved when the using block closes, which
            // must happen before Boot.
            zip.GetEntry("Audio.bytes")!.Delete();
            using var stream = zip.CreateEntry("Audio.bytes").Open();
            stream.Write([5, 0, 0, 0, 1]);
        }

        servers.Boot().Step(60);

        Assert.Empty(completes);
        Assert.StartsWith("Configuration could not be read: Audio.bytes, record index 0 of 5", Loading.Instance!.StatusText, StringComparison.Ordinal);
        Assert.True(Notice.isShowing);
        Assert.Equal("Exit game", Notice.btnTxt.Text);
        Assert.True(log.Contains("Boot stopped. Configuration could not be read: Audio.bytes, record index 0 of 5"));
        // One unreadable table leaves the others unfilled as well.
        Assert.Equal(0, ParameterCFG.items.Count);

        Notice.OnBtnClick();
        Assert.True(servers.Host.QuitRequested);
    }
}
