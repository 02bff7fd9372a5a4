/*
 * Checks how the version file and the service status answer are parsed, and what is refused. Most
 * tests build JSON text from the fixture's complete entry, altering only what the case is about,
 * then pass it through Version.ParseFile and Version.Choose. Others go straight to
 * Version.FromJson, ServiceStatus.Parse or NoticeText.Bound. The build under test is 500, so
 * entries with that number are the client's own and entry 0 is the fallback.
 */
using System.Text.Json.Nodes;
using Game.Core;

namespace Game.Tests.Core;

public sealed class VersionFileTests : GameTest
{
    /// <summary>
    /// Starts from a complete entry, so a refusal in a test comes from the change alone.
    /// </summary>
    private static JsonObject Entry(uint version, Action<JsonObject>? change = null)
    {
        var entry = BootFixture.Entry(version);
        change?.Invoke(entry);
        return entry;
    }

    /// <summary>
    /// Elements need not be objects: a plain string converts to a JSON string value, which lets a
    /// case put a stray element into the array.
    /// </summary>
    private static string File(params JsonNode?[] elements) => new JsonArray([.. elements]).ToJsonString();

    /// <summary>
    /// The order of entries matters only between two of the same build, where the first wins. The
    /// last row also shows that an empty string element is passed over, whereas the number 42 is
    /// refused in the broken cases.
    /// </summary>
    public static TheoryData<string, uint, string> Choices => new()
    {
        { File(Entry(0), Entry(500)), 500, "own build" },
        { File(Entry(0), Entry(499)), 0, "entry 0 without an own entry" },
        { File(Entry(500, e => e["res_url"] = "first"), Entry(500, e => e["res_url"] = "second"), Entry(0)), 500, "first" },
        { File("", Entry(0, e => e["res_url"] = "zero")), 0, "zero" },
    };

    [Theory]
    [MemberData(nameof(Choices))]
    public void TheEntryOfThisBuildIsChosenElseEntryZeroAndTheFirstOfABuildCounts(string file, uint expected, string note)
    {
        var chosen = Game.Core.Version.Choose(Game.Core.Version.ParseFile(file));

        Assert.Equal(expected, chosen.version);
        // In the last two rows the note doubles as the expected resUrl, which proves which entry
        // was taken. In the other rows it is only a label.
        if (note is "first" or "zero")
        {
            Assert.Equal(note, chosen.resUrl);
        }
    }

    [Fact]
    public void EveryKeyLandsInItsFieldWithTheTextFormOfItsValue()
    {
        var entry = new JsonObject();
        // Each key gets a text with its own index, so a field filled from the wrong key shows up
        // as the wrong number.
        for (var i = 0; i < Game.Core.Version.Keys.Count; i++)
        {
            entry[Game.Core.Version.Keys[i]] = "t" + i;
        }

        // Numbers and flags need values that parse, so these replace the placeholder texts. They
        // mix JSON numbers and strings because both forms must be read alike.
        entry["version"] = 500;
        entry["version_type"] = "2";
        entry["latest_version"] = 501;
        entry["res_version"] = "7";
        entry["open_ads"] = 1;
        entry["open_cdkey"] = "1";
        // A flag is set only by the text form 1, so 2 must come out false just like 0.
        entry["open_share"] = 2;
        entry["open_charge"] = 0;
        entry["open_limit"] = "0";
        // This field is a string, so the JSON number must arrive as the text 5000.
        entry["param_value_2"] = 5000;
        entry["notice_type"] = 1;
        entry["limit_accounts"] = "1|2|3";
        entry["super_accounts"] = "";

        var v = Game.Core.Version.FromJson(entry, "entry");

        Assert.Equal((500u, 2u, 501u, 7u, 1u), (v.version, v.versionType, v.latestVersion, v.resVersion, v.noticeType));
        Assert.Equal((true, true, false, false, false), (v.openAds, v.openCdkey, v.openShare, v.openCharge, v.openLimit));
        Assert.Equal(
            ["t3", "t5", "t6", "t12", "t13", "t14", "t15", "t16", "t17", "t18", "t19", "t20", "t21", "t22", "5000", "t24", "t26"],
            [v.updateUrl, v.resUrl, v.serverUrl, v.openLimitDesc, v.qaLoginUrl, v.qaChargeUrl, v.qaPauseUrl, v.cdKeyUrl, v.codeUrl,
             v.followUrl, v.mainJumpUrl, v.pauseJumpUrl, v.questionJumpUrl, v.paramValue1, v.paramValue2, v.paramValue3, v.noticeContent]);
        Assert.Equal(["1", "2", "3"], v.limitAccounts);

        // An empty list text is one empty item, which matches no user id.
        Assert.Equal([""], v.superAccounts);
    }

    /// <summary>
    /// The second value is a fragment the error message must contain. A negative number, a word or
    /// a fraction is refused rather than read as zero, and a missing key is an error even when the
    /// entry is otherwise complete.
    /// </summary>
    public static TheoryData<string, string> Broken => new()
    {
        { "[{\"version\": 500, \"version_type\": <broken", "not valid JSON" },
        { "{\"version\": 500}", "not a JSON array" },
        { "[42]", "element 0 is not an object" },
        { File(Entry(500, e => e.Remove("super_accounts"))), "lacks the key \"super_accounts\"" },
        { File(Entry(500, e => e["res_version"] = "-1")), "\"res_version\" is \"-1\"" },
        { File(Entry(500, e => e["open_ads"] = "yes")), "\"open_ads\" is \"yes\"" },
        { File(Entry(500, e => e["version"] = 500.5)), "\"version\" is \"500.5\"" },
        { File(Entry(499), Entry(1)), "no entry for build 500 and no entry 0" },
        { "[]", "no entry for build 500 and no entry 0" },
    };

    [Theory]
    [MemberData(nameof(Broken))]
    public void AFileThatIsNotTheExpectedJsonIsRefusedWithWhereItIsWrong(string file, string reason)
    {
        // Parsing and choosing run inside the same lambda, so the case holds whichever of the two
        // steps throws.
        var e = Assert.Throws<VersionFileException>(() => Game.Core.Version.Choose(Game.Core.Version.ParseFile(file)));

        Assert.Contains(reason, e.Message, StringComparison.Ordinal);
    }

    /// <summary>
    /// A missing Status counts as down. When the service is down the notice is not read: type x
    /// causes no error, and the result is type 0 with empty content.
    /// </summary>
    [Theory]
    [InlineData("""{"Status":"0","NoticeType":"2","NoticeContent":"closed"}""", true, 2u, "closed")]
    [InlineData("""{"Status":0,"NoticeType":0,"NoticeContent":""}""", true, 0u, "")]
    [InlineData("""{"Status":"1","NoticeType":"x"}""", false, 0u, "")]
    [InlineData("""{"NoticeType":0}""", false, 0u, "")]
    public void TheStatusIsUpOnlyWhenItsTextFormIsZero(string answer, bool up, uint type, string content)
    {
        var status = ServiceStatus.Parse(answer);

        Assert.Equal((up, type, content), (status.IsUp, status.NoticeType, status.NoticeContent));
    }

    /// <summary>
    /// The last row has Status 0, so its notice type is read and -1 is refused. The other rows fail
    /// because they are not a JSON object.
    /// </summary>
    [Theory]
    [InlineData("[\"0\"]")]
    [InlineData("not json")]
    [InlineData("""{"Status":"0","NoticeType":"-1"}""")]
    public void AStatusAnswerThatIsNotTheExpectedObjectIsRefused(string answer) =>
        Assert.Throws<VersionFileException>(() => ServiceStatus.Parse(answer));

    [Fact]
    public void ANoticeOfMillionsOfCharactersIsCutToTheBoundFromEitherSource()
    {
        // Capture has to start before parsing, because the message about the length is logged
        // while the notice is cut.
        using var log = Engine.Log.Capture();
        var huge = new string('n', 5_000_000);
        var entry = Game.Core.Version.Choose(Game.Core.Version.ParseFile(File(Entry(500, e => e["notice_content"] = huge))));
        var status = ServiceStatus.Parse(new JsonObject { ["Status"] = "0", ["NoticeType"] = 0, ["NoticeContent"] = huge }.ToJsonString());

        Assert.Equal(NoticeText.MaxLength, entry.noticeContent.Length);
        Assert.Equal(NoticeText.MaxLength, status.NoticeContent.Length);
        Assert.True(log.Contains("holds 5000000 characters"));

        // A pair of surrogates at the bound is left out whole rather than split.
        var pair = new string('n', NoticeText.MaxLength - 1) + "\U0001F600";
        // The emoji takes two UTF-16 units, so the text is one unit over the bound. Cutting
        // exactly there would leave half a pair, hence one unit less than the maximum.
        Assert.Equal(NoticeText.MaxLength - 1, NoticeText.Bound(pair, "a test").Length);
        // A text within the bound comes back as the same instance. Equal literals in one assembly
        // share one string object, so Assert.Same can compare them.
        Assert.Same("short", NoticeText.Bound("short", "a test"));
    }
}
