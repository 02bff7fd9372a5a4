/*
 * Drives the announcement board over a town window fixture and checks what a player would see.
 * Opening replaces the texts in NetProxy.noticeContent, opens the window and runs two frames; the
 * tests then read tabs, dots, title and body from the view. Read flags sit in the device store
 * under NoticeRead and are written when the board closes, so checks on them follow a close.
 * Browser calls are recorded by the platform double and picture requests by the fixture's web
 * double. The parse tests skip the window: they call SDKManager.OpenNotice and pump EventSystem
 * before looking at what was raised.
 */
using System.Globalization;
using System.Text.Json;
using Engine;
using Game.Core;
using Game.Net;
using Game.UI.Social;

namespace Game.Tests.UI.Social;

/// <summary>The announcement board driven as a player would: listing by period, tabs and red dots, read flags kept on
/// the device, links opened through the browser gate, pictures fetched once and kept; and the parse of the server's
/// announcement texts.</summary>
public sealed class BoardCastViewTests : GameTest
{
    /// <summary>
    /// The fixture's clock; the default periods below are laid around it, so a notice without
    /// explicit times is current.
    /// </summary>
    private const long Now = TownWindowFixture.Now;
    private readonly TownWindowFixture f;
    private readonly RecordingPlatform platform = new();

    public BoardCastViewTests()
    {
        f = new TownWindowFixture(WindowKey.BoardCastView);
        PlatformServices.UrlOpener = platform;
        // The flags live in the device store, so a leftover key would make announcements start as
        // read.
        DeviceStore.Settings.DeleteKey("NoticeRead");
    }

    public override void Dispose()
    {
        f.Dispose();
        base.Dispose();
    }

    /// <summary>
    /// Builds one announcement as the server's JSON text. An empty start or end means 100 before or
    /// after Now; both times are written as strings while the id is a number. The custom field is a
    /// type, optionally followed by a bar and a label: "2|Summer" goes to the activity tab under
    /// the name Summer.
    /// </summary>
    internal static string Notice(uint id, string custom = "1", string title = "Title", string content = "Body", string url = "",
        string start = "", string end = "", string pic = "") =>
        JsonSerializer.Serialize(new Dictionary<string, object>
        {
            ["msg_id"] = id,
            ["msg_url"] = url,
            ["start_time"] = start.Length > 0 ? start : (Now - 100).ToString(CultureInfo.InvariantCulture),
            ["end_time"] = end.Length > 0 ? end : (Now + 100).ToString(CultureInfo.InvariantCulture),
            ["msg_title"] = title,
            ["msg_content"] = content,
            ["msg_custom"] = custom,
            ["picPath"] = pic,
        });

    /// <summary>
    /// Replaces the whole list instead of adding to it, so reopening within one test does not pile
    /// up announcements. The two frames let the view settle before its widgets are read.
    /// </summary>
    private BoardCastView Open(params string[] notices)
    {
        NetProxy.noticeContent.Clear();
        NetProxy.noticeContent.AddRange(notices);
        var view = f.Open<BoardCastView>(WindowKey.BoardCastView);
        f.Step(2);
        return view;
    }

    private void Close(BoardCastView view)
    {
        view.Close();
        f.Step();
    }

    /// <summary>
    /// Titles of the active cells in list order; the list can hold inactive cells too, so they are
    /// filtered out here.
    /// </summary>
    private static List<string> Shown(BoardCastView view) =>
        [.. view.noticTags.Where(t => t.Node.ActiveSelf).Select(t => t.title.Text)];

    [Fact]
    public void AFirstOpeningListsAllUnreadAndReadsTheFirstAnnouncement()
    {
        var view = Open(
            Notice(17, title: "Update 1.2", content: "New <color=#FFD75E>heroes</color> and a <a href=https://example.org/notes>full list</a>.", url: "https://example.org"),
            Notice(18, title: "Maintenance"),
            Notice(19, "2|Summer", "Summer event"));

        Assert.Equal(["Update 1.2", "Maintenance"], Shown(view));
        // Showing 17 has already marked it read; the dot stays because 18 on the same tab is still
        // unread.
        Assert.True(view.bIsNew.ActiveSelf);
        Assert.True(view.aIsNew.ActiveSelf);
        Assert.Equal("Update 1.2", view.title.Text);
        // The announcement's own address is appended to its body as a bracketed link, after the
        // link the body already holds.
        Assert.EndsWith("<a href=https://example.org>[https://example.org]</a>", view.hrefText.text, StringComparison.Ordinal);
        f.Shot("BoardCastView");

        view.ClickOnlyActivity();
        Assert.Equal(["Summer"], Shown(view));
        Assert.False(view.aIsNew.ActiveSelf);
        Close(view);

        // Entries are id_flag joined by bars, 1 for read. 17 was shown on opening and 19 on
        // switching tabs; 18 was listed but not selected, so it stays 0.
        Assert.Equal("17_1|18_0|19_1", DeviceStore.Settings.GetString("NoticeRead"));
        Assert.Empty(view.id_IsNew);
    }

    [Fact]
    public void StaleAndMalformedFlagsAreDroppedAndNewAnnouncementsStartUnread()
    {
        // 5 is no longer announced, 18 is read, junk has no id_flag form, one entry is empty, and
        // 20 is known but unread. Announcement 21 has no entry at all.
        DeviceStore.Settings.SetString("NoticeRead", "5_1|18_1|junk||20_0");
        using var log = Log.Capture();
        var view = Open(Notice(20, "2"), Notice(18), Notice(21, "2"));

        Assert.True(log.Contains("'junk'"));
        // The first tab holds just 18, which was saved as read; 20 and 21 keep the activity dot
        // lit.
        Assert.False(view.bIsNew.ActiveSelf);
        Assert.True(view.aIsNew.ActiveSelf);
        Close(view);
        // The activity tab was not opened, so 20 and 21 are saved as 0, and 5 and junk are gone.
        Assert.Equal("18_1|20_0|21_0", DeviceStore.Settings.GetString("NoticeRead"));
    }

    [Fact]
    public void ThePeriodHoldsBothEndsAndTypesPickTheirTabs()
    {
        using var log = Log.Capture();
        // An end equal to Now still counts as current, while an end one second earlier or a start
        // one second later does not. Type 3 belongs to both tabs. A time or type that is not a
        // number drops that announcement with a log line naming its id.
        var view = Open(
            Notice(1, title: "ends now", end: Now.ToString(CultureInfo.InvariantCulture)),
            Notice(2, title: "starts next second", start: (Now + 1).ToString(CultureInfo.InvariantCulture)),
            Notice(3, title: "ended", end: (Now - 1).ToString(CultureInfo.InvariantCulture)),
            Notice(4, title: "no period", start: "soon"),
            Notice(5, "3", "both tabs"),
            Notice(6, "x|label", "bad type"),
            Notice(7, "2", "activity"));

        Assert.Equal(["ends now", "both tabs"], Shown(view));
        Assert.True(log.Contains("announcement 4"));
        Assert.True(log.Contains("announcement 6"));
        view.ClickOnlyActivity();
        f.Step(2);
        Assert.Equal(["both tabs", "activity"], Shown(view));

        // A type 3 announcement leaves the title backdrop as the tab set it.
        var backdrop = view.titleBg.Sprite;
        view.noticTags.First(t => t.id == 5).OnClick();
        f.Step(2);
        Assert.Same(backdrop, view.titleBg.Sprite);
        // Assert.Same would also pass for two nulls, so the name proves that a backdrop was set
        // and that it is the activity tab's.
        Assert.Equal("UI_NoteTitle_Act", backdrop?.Name);
    }

    [Fact]
    public void AnEmptyTabSaysSoAndClosingWithAnEmptyListKeepsTheFlags()
    {
        // Announcement 9 is not listed, so a normal close would drop its flag as stale; with an
        // empty list the saved string must survive untouched.
        DeviceStore.Settings.SetString("NoticeRead", "9_1");
        var view = Open();

        Assert.Empty(Shown(view));
        Assert.Equal(LanguageManager.GetText("210219"), view.title.Text);
        Assert.Equal(LanguageManager.GetText("210184"), view.hrefText.text);
        Assert.False(view.bIsNew.ActiveSelf);
        Close(view);
        Assert.Equal("9_1", DeviceStore.Settings.GetString("NoticeRead"));
    }

    [Fact]
    public void ALinkOpensOncePerClickHoweverOftenTheBoardOpenedAndOnlyOverTheWeb()
    {
        BoardCastView view = null!;
        // Opens three times and closes twice, leaving the last board open. If each opening added
        // another click handler, the single click below would open the browser several times.
        for (var i = 0; i < 3; i++)
        {
            view = Open(Notice(1, content: "Read: ", url: "https://example.org/a"), Notice(2, content: "<a href=javascript:alert(1)>bad</a>"));
            if (i < 2)
            {
                Close(view);
            }
        }

        var link = view.hrefText.m_HrefInfos.Single();
        Assert.Equal("https://example.org/a", link.name);
        // Clicks 2 units inside the link's first box, converted from the text's local space to the
        // screen.
        view.hrefText.OnPointerClick(UiSpace.LocalToScreen(view.hrefText.Node, link.boxes[0].Position() + new System.Numerics.Vector2(2, 2)));
        view.noticTags[1].OnClick();
        f.Step(2);
        // The second announcement's javascript link is hit just as squarely, so its absence from
        // the calls below comes from the gate and not from a missed click. The two frames before
        // it let the link boxes follow the new text.
        view.hrefText.OnPointerClick(UiSpace.LocalToScreen(view.hrefText.Node, view.hrefText.m_HrefInfos[0].boxes[0].Position() + new System.Numerics.Vector2(2, 2)));

        // The address arrives in quotes, which must be gone by the time it reaches the browser.
        view.OnTxtClick("\"https://example.org/q\"");
        view.OnTxtClick("'file:///etc/passwd'");

        Assert.Equal(["Browser.OpenURL(https://example.org/a)", "Browser.OpenURL(https://example.org/q)"], platform.Calls.Where(c => c.StartsWith("Browser", StringComparison.Ordinal)));
    }

    [Fact]
    public void APictureIsFetchedASecondAfterShowingAndKeptOnlyWhenItDecodes()
    {
        const string Url = "http://pics.test/banner.png";
        var picture = PngImage.Encode(64, 32, fill: Color.FromHex("#D08030"));
        // The limit is 64 * 32 = 2048 pixels. The first answer, 128 by 64, has 8192 and is
        // refused; the second meets the limit exactly and is accepted.
        BoardCastView.pictureLimits = new ImageLimits(MaxPixels: 64 * 32);
        f.Web.Respond(Url, PngImage.Encode(128, 64, fill: Color.White));
        f.Web.Respond(Url, picture);
        using var log = Log.Capture();
        var view = Open(Notice(1, "1|Big sale", "ignored", pic: Url, url: "https://example.org/sale"), Notice(2, pic: "file:///etc/passwd"));

        // The label after the bar in the custom field wins over msg_title.
        Assert.Equal("Big sale", view.title.Text);
        Assert.True(view.imageBtn.Interactable);
        // 50 frames fall short of the one-second delay; 30 more pass it.
        f.Step(50);
        Assert.Equal(0, f.Web.CountOf(Url));
        f.Step(30);
        Assert.Equal(1, f.Web.CountOf(Url));
        Assert.True(log.Contains("error : "));
        // A refused picture leaves no entry behind, which is what allows the next showing to fetch
        // again.
        Assert.Empty(view.sprites);

        // The next showing tries again; the picture that fits is kept and shown again at once later.
        view.noticTags[0].OnClick();
        f.Step(80);
        Assert.Equal(2, f.Web.CountOf(Url));
        var kept = Assert.Single(view.sprites).Value;
        Assert.Same(kept, view.noticeImage.Sprite);
        f.Shot("BoardCastView.picture");

        view.noticTags[1].OnClick();
        // Waits past the fetch delay, so the missing file request is a refusal and not merely too
        // early a check.
        f.Step(80);
        Assert.DoesNotContain(f.Web.Requests, r => r.Url.StartsWith("file:", StringComparison.Ordinal));
        view.noticTags[0].OnClick();
        // No frame has run since the click, so the sprite can come from the kept pictures alone.
        Assert.Same(kept, view.noticeImage.Sprite);
        view.OnClickImage();
        Assert.Contains("Browser.OpenURL(https://example.org/sale)", platform.Calls);
    }

    /// <summary>
    /// In order: not an object, not JSON, missing fields, a negative id, a null address, and an id
    /// that occurs twice.
    /// </summary>
    [Theory]
    [InlineData("[1, 2]")]
    [InlineData("not json")]
    [InlineData("{\"msg_id\": 1}")]
    [InlineData("{\"msg_id\": \"-1\", \"msg_url\": \"\", \"start_time\": 0, \"end_time\": 0, \"msg_title\": \"\", \"msg_content\": \"\", \"msg_custom\": \"1\", \"picPath\": \"\"}")]
    [InlineData("{\"msg_id\": 7, \"msg_url\": null, \"start_time\": 0, \"end_time\": 0, \"msg_title\": \"\", \"msg_content\": \"\", \"msg_custom\": \"1\", \"picPath\": \"\"}")]
    [InlineData("repeat")]
    public void ABadAnnouncementTextLogsAndRaisesNothing(string bad)
    {
        var raised = new List<string>();
        EventSystem.AddEvent(EventType.UpdateNotice, _ => raised.Add("notice"));
        NetProxy.noticeContent.Clear();
        NetProxy.noticeContent.Add(Notice(7));
        // The repeated announcement writes its id as the string "7", so it matches the first one
        // only once both are parsed.
        NetProxy.noticeContent.Add(bad == "repeat" ? Notice(7).Replace("\"msg_id\":7", "\"msg_id\":\"7\"", StringComparison.Ordinal) : bad);
        using var log = Log.Capture();

        SDKManager.Instance!.OpenNotice();
        EventSystem.Update();

        // A valid announcement precedes the bad one, so an empty list shows that one bad text
        // stops the whole batch. The events were pumped first, or the list would be empty
        // regardless.
        Assert.Empty(raised);
        Assert.Contains(log.Entries, e => e.Level == LogLevel.Error && e.Message.StartsWith("OpenNotice", StringComparison.Ordinal));
    }

    [Fact]
    public void AnnouncementsAreReadInTheirTextFormsUnderTheirIds()
    {
        OrderedMap<uint, NoticeData>? read = null;
        EventSystem.AddEvent(EventType.UpdateReadNotice, e => read = (OrderedMap<uint, NoticeData>)e.data!);
        NetProxy.noticeContent.Clear();
        NetProxy.noticeContent.Add(Notice(9, start: "12"));
        // Turns the id into a string and start_time into the number 5; the old start value ends up
        // under an extra key, x, which the parse must tolerate.
        NetProxy.noticeContent.Add(Notice(7).Replace("\"msg_id\":7", "\"msg_id\":\"7\"", StringComparison.Ordinal).Replace("\"start_time\":\"", "\"start_time\":5,\"x\":\"", StringComparison.Ordinal));

        SDKManager.Instance!.OpenNotice();
        EventSystem.Update();

        // Keys come in order of arrival, not sorted by id.
        Assert.Equal([9u, 7u], read!.Keys);
        Assert.Equal(("9", "12"), (read[9].msg_id, read[9].start_time));
        Assert.Equal(("7", "5"), (read[7].msg_id, read[7].start_time));
    }
}

internal static class RectPoint
{
    /// <summary>
    /// The box's X, Y corner; callers add a small offset to land inside the box.
    /// </summary>
    public static System.Numerics.Vector2 Position(this Rect r) => new(r.X, r.Y);
}
