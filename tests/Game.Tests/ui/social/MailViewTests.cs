/*
 * Drives the mail screen by filling the static NetProxy.mailList, opening the window through
 * TownWindowFixture and feeding serialized answers into NetProxy.ProcessMessage, then reading
 * rows, markers and the claim stamp off the view. Deliver plays the server's part, while Requests
 * reads back what the client sent from GameTest.Outside.Sent. The list must be filled before Open,
 * because the tests read the rows straight after it. A claim takes two answers in order: the read
 * answer shows the mail, then the attachment answer accepts or refuses the claim by its RetCode.
 */
using Engine;
using Game.Core;
using Game.Net;
using Game.UI.Social;
using Google.Protobuf;
using VlPb;

namespace Game.Tests.UI.Social;

/// <summary>The mail screen driven through the server's answers: order, markers, scrolling, the mail view, claims
/// accepted, refused and for another mail.</summary>
public sealed class MailViewTests : GameTest
{
    /// <summary>
    /// Owns the host and the open windows for one test; Dispose releases it.
    /// </summary>
    private readonly TownWindowFixture f;

    /// <summary>
    /// The test runner builds a new instance for each test, so this resets the static session state
    /// before each one. An empty list, not null, is needed because the tests add to it directly.
    /// </summary>
    public MailViewTests()
    {
        f = new TownWindowFixture(WindowKey.MailView);
        NetProxy.gameInfo = new GameInfo { UserId = 7 };
        NetProxy.mailList = [];
    }

    public override void Dispose()
    {
        // The fixture goes before the base class, so the windows are torn down while whatever the
        // base set up still exists.
        f.Dispose();
        base.Dispose();
    }

    /// <summary>
    /// Builds an unread title without attachment unless told otherwise. The send time matters
    /// beside the id because it decides the order among mails with the same read state.
    /// </summary>
    private static MailTitle Title(uint id, uint sent, bool read = false, bool attachment = false) =>
        new() { MailId = id, MailTitle_ = "Mail " + id, MailSendTime = sent, IsRead = read, IsAttachment = attachment };

    /// <summary>
    /// Turns the message into bytes so that it takes the parsing path of a real answer, then steps
    /// two frames so the view has reacted before the caller asserts.
    /// </summary>
    private void Deliver(MsgHead id, IMessage message)
    {
        NetProxy.ProcessMessage(id, message.ToByteString(), NetChannel.Tcp1);
        f.Step(2);
    }

    /// <summary>
    /// Lists the mail ids of the sent messages with this head, in sending order. A message of
    /// another type becomes 0 instead of being dropped, so an unexpected body makes the comparison
    /// fail.
    /// </summary>
    private static List<uint> Requests(MsgHead id) =>
        [.. GameTest.Outside.Sent.Where(s => s.Id == (int)id).Select(s => s.Message switch
        {
            ReadMail r => r.MailId,
            GetMailAttachment g => g.MailId,
            _ => 0u,
        })];

    [Fact]
    public void UnreadComeFirstThenNewerWithTheirMarkers()
    {
        // Mail 2 is the newest at 300 but already read, so it must come last. Of the unread ones,
        // mail 3 sent at 200 precedes mail 1 sent at 100, which gives 3, 1, 2.
        NetProxy.mailList!.AddRange([Title(1, 100), Title(2, 300, read: true, attachment: true), Title(3, 200)]);
        var view = f.Open<MailView>(WindowKey.MailView);

        Assert.Equal([3u, 1u, 2u], view.mailItemList.Select(c => c.currMailTitle!.MailId));
        Assert.Equal([true, true, false], view.mailItemList.Select(c => c.isRead.ActiveSelf));
        Assert.Equal([false, false, true], view.mailItemList.Select(c => c.IsAttachment.ActiveSelf));
        Assert.Equal(MailView.ReadColor, view.mailItemList[2].mailName.Color);
        // Three rows leave scrolling off; the eight-mail test below covers the other side.
        Assert.False(view.scrollRect.Vertical);
        Assert.False(view.noMailTxt.Node.ActiveSelf);
        f.Shot("MailView");
    }

    /// <summary>A new-mail notice without its title record adds no row: the player sees only the mails already
    /// there, and no row asks for mail 0.</summary>
    [Fact]
    public void ANoticeWithoutItsTitleShowsOnlyTheMailsAlreadyThere()
    {
        NetProxy.mailList!.Add(Title(4, 100, read: true));
        // The notice carries no title, so the list still holds mail 4 alone when the window opens.
        Deliver(MsgHead.MsgIdS2CNotifyMailNew, new MailNewNotify());
        var view = f.Open<MailView>(WindowKey.MailView);

        Assert.Equal([4u], view.mailItemList.Select(c => c.currMailTitle!.MailId));
        Assert.False(view.noMailTxt.Node.ActiveSelf);
        f.Shot("MailViewUntitledNotice");

        // Pressing each row shows what it would ask for: a row without a title would add a second
        // id to the requests below.
        foreach (var row in view.mailItemList)
        {
            row.ReadMail();
        }

        Assert.Equal([4u], Requests(MsgHead.MsgIdC2SMailRead));
    }

    [Fact]
    public void AnEmptyListSaysSoAndEightMailsScrollEvenAfterOneIsClaimed()
    {
        // The list is still empty here, so the first opening covers the "no mail" text.
        var view = f.Open<MailView>(WindowKey.MailView);
        Assert.True(view.noMailTxt.Node.ActiveSelf);
        Assert.False(view.scrollRect.Vertical);
        view.Close();
        // One frame lets the close take effect before the same window is opened again.
        f.Step();

        // The send time equals the id, so mail 8 is the newest and lands in row 0. It is also the
        // one with an attachment, which the claim below relies on.
        for (uint i = 1; i <= 8; i++)
        {
            NetProxy.mailList!.Add(Title(i, i, attachment: i == 8));
        }

        view = f.Open<MailView>(WindowKey.MailView);
        Assert.Equal(8, view.mailItemList.Count);
        Assert.True(view.scrollRect.Vertical);

        // Sends the read request for mail 8. Nothing opens by itself in the test: the answer has
        // to be delivered by hand.
        view.mailItemList[0].ReadMail();
        Assert.Equal([8u], Requests(MsgHead.MsgIdC2SMailRead));
        var mail = new MailInfo { MailId = 8, MailTitle = "Mail 8", MailContent = "Your reward.", IsAttachment = true };
        mail.MailItems.Add(new ItemInfo { ItemId = 1, ItemNum = 50 });
        Deliver(MsgHead.MsgIdS2CMailRead, new ReadMailResponse { MailInfo = mail });
        view.GetAttachment();
        // RetCode is left at its default of 0, which counts as accepted.
        Deliver(MsgHead.MsgIdS2CMailGetattachment, new GetMailAttachmentResponse { MailId = 8 });
        view.ShowMailList();

        // Counts active rows, not list entries, because a row may stay in the list hidden once its
        // mail is gone. Seven remaining rows still have to scroll.
        Assert.Equal(7, view.mailItemList.Count(c => c.Node.ActiveSelf));
        Assert.True(view.scrollRect.Vertical);
    }

    [Fact]
    public void AClaimStampsTheMailOnShowOnlyAndARefusalKeepsTheGetButton()
    {
        NetProxy.mailList!.Add(Title(5, 10, attachment: true));
        var view = f.Open<MailView>(WindowKey.MailView);
        var mail = new MailInfo { MailId = 5, MailTitle = "Gift", MailContent = "For you.", IsAttachment = true };
        mail.MailItems.Add(new ItemInfo { ItemId = 1, ItemNum = 3 });
        Deliver(MsgHead.MsgIdS2CMailRead, new ReadMailResponse { MailInfo = mail });

        // The read answer alone switches from the list to the mail; no row was pressed in this
        // test.
        Assert.True(view.subView2.ActiveSelf && !view.subView1.ActiveSelf);
        Assert.True(view.getBtn.Node.ActiveSelf);
        // One item fills the first of four reward cells and leaves the other three hidden.
        Assert.Equal([true, false, false, false], view.mailRewardItems.Select(r => r.Node.ActiveSelf));
        Assert.Equal("3", view.mailRewardItems[0].itemNum.Text);
        // Scale zero is how the unstamped state is recognised, here and after the refusal.
        Assert.Equal(Vector0, view.getAttachmentObj.Node.LocalScale);
        f.Shot("MailView.mail");

        // Refused: no stamp, the mail keeps its attachment and shows the get button when opened again.
        view.GetAttachment();
        // The button goes as soon as the claim is sent, before an answer arrives, so a second
        // press cannot send it twice.
        Assert.False(view.getBtn.Node.ActiveSelf);
        // A non-zero RetCode, here 3, is a refusal.
        Deliver(MsgHead.MsgIdS2CMailGetattachment, new GetMailAttachmentResponse { MailId = 5, RetCode = 3 });
        Assert.Equal(Vector0, view.getAttachmentObj.Node.LocalScale);
        // Sends back the mail the session itself holds. Had the refusal cleared its attachment,
        // the get button would stay hidden.
        Deliver(MsgHead.MsgIdS2CMailRead, new ReadMailResponse { MailInfo = NetProxy.readMailInfo });
        Assert.True(view.getBtn.Node.ActiveSelf);

        // Another mail's claim changes nothing; this mail's drops the stamp.
        Deliver(MsgHead.MsgIdS2CMailGetattachment, new GetMailAttachmentResponse { MailId = 6 });
        Assert.Equal(Vector0, view.getAttachmentObj.Node.LocalScale);
        Assert.Single(NetProxy.mailList);
        // The claim of the mail on show: the stamp starts here and the title leaves the list, as
        // the last assertion checks.
        Deliver(MsgHead.MsgIdS2CMailGetattachment, new GetMailAttachmentResponse { MailId = 5 });
        f.Shot("MailView.stamping");
        // Twenty frames let the stamp's animation run to its end, full scale and full alpha.
        f.Step(20);
        Assert.Equal(System.Numerics.Vector3.One, view.getAttachmentObj.Node.LocalScale);
        Assert.Equal(1f, view.getAttachmentObj.Color.A);
        f.Shot("MailView.claimed");

        // Drawn white, as a claim leaves it, the stamp is its picture, one the interface art paints (these layouts
        // are read without the bundle, so the name is checked), with the word from the language table on it.
        Assert.Equal(LanguageManager.GetText("210344"), view.getAttachmentObj.Node.GetComponentInChildren<Label>()!.Text);
        var gui = Path.Combine(Game.Tests.Config.ConfigTestData.ContentDir, "gui");
        var layout = System.Text.Json.Nodes.JsonNode.Parse(File.ReadAllText(Path.Combine(gui, "MailView.layout.json")))!;
        // Single makes the test fail when the layout has no stamp node or Image, or more than one
        // of them.
        var stampImage = Descendants(layout).Single(n => (string?)n["name"] == "getAttachmentObj")["components"]!.AsArray()
            .Single(c => (string?)c!["type"] == "Image")!["properties"]!;
        var sprite = (string?)stampImage["sprite"];
        Assert.NotNull(sprite);
        // The art file is keyed by sprite name, so a null lookup means that no such picture is
        // painted.
        Assert.NotNull(System.Text.Json.Nodes.JsonNode.Parse(File.ReadAllText(Path.Combine(gui, "art.json")))![sprite]);
        Assert.Empty(NetProxy.mailList);
    }

    /// <summary>
    /// Walks the layout depth first, the node itself before its children. A node without a
    /// "children" entry counts as a leaf.
    /// </summary>
    private static IEnumerable<System.Text.Json.Nodes.JsonNode> Descendants(System.Text.Json.Nodes.JsonNode node) =>
        new[] { node }.Concat((node["children"]?.AsArray() ?? []).SelectMany(c => Descendants(c!)));

    /// <summary>
    /// Shorthand for the zero scale of a stamp that has not dropped.
    /// </summary>
    private static readonly System.Numerics.Vector3 Vector0 = System.Numerics.Vector3.Zero;
}
