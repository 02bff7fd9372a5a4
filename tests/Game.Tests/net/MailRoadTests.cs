/*
 * Checks the client's mail state: the title list in NetProxy.mailList, the opened mail in
 * NetProxy.readMailInfo, and what a claimed attachment adds to the profile. A login answer creates
 * the list, a new-mail notice appends to it, a read answer holds the mail and marks its title, and
 * a claim answer works on the mail held by the preceding read. The tests therefore deliver login,
 * read and claim in that order, and leave a step out to see what the later ones do without it.
 */
using Game.Battle;
using Game.Config;
using Game.Core;
using Game.Net;
using VlPb;

namespace Game.Tests.Net;

public sealed class MailRoadTests : NetTest
{
    public MailRoadTests()
    {
        // The login event is not in this list, which is why logging in adds nothing to the event
        // lists the tests expect.
        Listen(EventType.Net_GetNewMail, EventType.Net_ReadMail, EventType.Net_GetMailAttachment);
        // One item of each kind lets Granted tell the two destinations apart: an accessory shows
        // as a bare id before the slash, an element ball as id and count after it. With nothing
        // granted the text is " / ".
        ItemCFG.items["101"] = new ItemVo { Id = 101, Type = (uint)ItemType.Accessory };
        ItemCFG.items["62001"] = new ItemVo { Id = 62001, Type = (uint)ItemType.ElementBall };
    }

    /// <summary>What the mail's grants put into the profile mirror: unlocked accessories and element pieces.</summary>
    private static string Granted() =>
        $"{string.Join(",", NetProxy.gameInfo!.UnlockItems)} / {string.Join(",", NetProxy.gameInfo.SkillPieces.Select(p => $"{p.Element}x{p.Num}"))}";

    [Fact]
    public void TheLoginListIsANewListInReceivedOrderAndANewMailGoesAtItsEnd()
    {
        // The ids are given out of order, so a list sorted by id would fail the check.
        LogIn(Profile(), Title(5), Title(3));

        // A notice without its title adds nothing, and is still told.
        Deliver(MsgHead.MsgIdS2CNotifyMailNew, new MailNewNotify { MailTitle = Title(8) });
        Deliver(MsgHead.MsgIdS2CNotifyMailNew, new MailNewNotify());

        Assert.Equal([5u, 3u, 8u], NetProxy.mailList!.Select(m => m.MailId));
        Assert.Equal([EventType.Net_GetNewMail, EventType.Net_GetNewMail], Drain());
    }

    [Fact]
    public void ANoticeWithATitleIsAppendedEvenWithIdZeroOrAnIdAlreadyListed()
    {
        LogIn(Profile(), Title(5));

        // Neither an id of 0 nor a repeated id is filtered out, so mail ids are not unique keys in
        // this list.
        Deliver(MsgHead.MsgIdS2CNotifyMailNew, new MailNewNotify { MailTitle = Title(0) });
        Deliver(MsgHead.MsgIdS2CNotifyMailNew, new MailNewNotify { MailTitle = Title(5) });

        Assert.Equal([5u, 0u, 5u], NetProxy.mailList!.Select(m => m.MailId));
        Assert.Equal([EventType.Net_GetNewMail, EventType.Net_GetNewMail], Drain());
    }

    [Fact]
    public void AClaimWithNoMailHeldOnlyRaisesTheEvent()
    {
        LogIn(Profile(), Title(5));

        // The claim answer carries only an id and no mail was read before it, so there is nothing
        // to take items from and title 5 stays.
        Deliver(MsgHead.MsgIdS2CMailGetattachment, new GetMailAttachmentResponse { MailId = 5 });

        Assert.Single(NetProxy.mailList!);
        Assert.Equal(" / ", Granted());
        Assert.Equal([EventType.Net_GetMailAttachment], Drain());
    }

    [Fact]
    public void AnEmptyLoginListIsAnEmptyList()
    {
        LogIn();

        Assert.NotNull(NetProxy.mailList);
        Assert.Empty(NetProxy.mailList);
    }

    [Fact]
    public void ReadingMarksOnlyTheFirstEntryWithTheIdAndHoldsTheMail()
    {
        // Two titles with one id show that the search stops at the first match.
        LogIn(Profile(), Title(5), Title(5));
        var mail = Mail(5, attachment: true, (101, 2));

        Deliver(MsgHead.MsgIdS2CMailRead, new ReadMailResponse { MailInfo = mail });

        Assert.Equal([true, false], NetProxy.mailList!.Select(m => m.IsRead));
        Assert.Equal(mail, NetProxy.readMailInfo);
        Assert.Equal([EventType.Net_ReadMail], Drain());
        // The event carries the opened mail itself, so a listener need not look it up.
        Assert.Equal(mail, Events[0].data);
    }

    [Fact]
    public void AReadAnswerWithoutAMailEmptiesTheHeldMailAndRaisesNothing()
    {
        LogIn(Profile(), Title(5));
        Deliver(MsgHead.MsgIdS2CMailRead, new ReadMailResponse { MailInfo = Mail(5, attachment: false) });
        Drain();
        // Drain leaves the records in Events, as the tests that read Events after it show, so both
        // are emptied before the answer under test.
        Events.Clear();

        Deliver(MsgHead.MsgIdS2CMailRead, new ReadMailResponse());

        Assert.Null(NetProxy.readMailInfo);
        Assert.Empty(Drain());
    }

    [Fact]
    public void AReadAnswerForAMailNotListedStillRaisesTheEvent()
    {
        LogIn(Profile(), Title(5));

        Deliver(MsgHead.MsgIdS2CMailRead, new ReadMailResponse { MailInfo = Mail(77, attachment: false) });

        // The listed title 5 stays unread because the id 77 matches nothing, yet the mail still
        // counts as opened.
        Assert.False(NetProxy.mailList![0].IsRead);
        Assert.Equal([EventType.Net_ReadMail], Drain());
    }

    [Fact]
    public void AnAcceptedClaimRemovesTheFirstTitleGrantsEachItemOnceAndKeepsTheItemsShown()
    {
        LogIn(Profile(), Title(4), Title(5), Title(5));
        // The read has to come first: the granted items are taken from the mail it holds.
        Deliver(MsgHead.MsgIdS2CMailRead, new ReadMailResponse { MailInfo = Mail(5, attachment: true, (101, 2), (62001, 30)) });

        Deliver(MsgHead.MsgIdS2CMailGetattachment, new GetMailAttachmentResponse { MailId = 5 });
        // The first claim clears IsAttachment on the held mail, so this repeat removes no second
        // title and grants nothing. Of 4, 5, 5 the titles 4 and 5 remain.
        Deliver(MsgHead.MsgIdS2CMailGetattachment, new GetMailAttachmentResponse { MailId = 5 });

        Assert.Equal([4u, 5u], NetProxy.mailList!.Select(m => m.MailId));
        Assert.False(NetProxy.readMailInfo!.IsAttachment);
        Assert.Equal(2, NetProxy.readMailInfo.MailItems.Count);
        // The accessory came with a count of 2 and is unlocked once, while the element ball keeps
        // its count of 30.
        Assert.Equal("101 / 62001x30", Granted());
        Assert.Equal([EventType.Net_ReadMail, EventType.Net_GetMailAttachment, EventType.Net_GetMailAttachment], Drain());
        Assert.Equal(5u, Events[1].data);
    }

    /// <summary>
    /// Both nonzero codes refuse. Unlike a claim that merely finds nothing to grant, a refusal does
    /// not raise the event.
    /// </summary>
    [Theory]
    [InlineData(1u)]
    [InlineData(1000u)]
    public void ARefusedClaimGrantsNothingAndKeepsTheMail(uint code)
    {
        LogIn(Profile(), Title(5));
        Deliver(MsgHead.MsgIdS2CMailRead, new ReadMailResponse { MailInfo = Mail(5, attachment: true, (101, 2)) });
        Drain();
        Events.Clear();

        Deliver(MsgHead.MsgIdS2CMailGetattachment, new GetMailAttachmentResponse { RetCode = code, MailId = 5 });

        Assert.Single(NetProxy.mailList!);
        Assert.True(NetProxy.readMailInfo!.IsAttachment);
        Assert.Equal(" / ", Granted());
        Assert.Empty(Drain());
    }

    /// <summary>
    /// The first case claims 6 while mail 5 is held; the second claims the held mail with its
    /// attachment flag already off. Each condition alone is enough to stop the grant and the
    /// removal.
    /// </summary>
    [Theory]
    [InlineData(6u, true)]
    [InlineData(5u, false)]
    public void AClaimForAnotherMailOrAnAttachmentAlreadyTakenOnlyRaisesTheEvent(uint claimed, bool attachment)
    {
        LogIn(Profile(), Title(5));
        Deliver(MsgHead.MsgIdS2CMailRead, new ReadMailResponse { MailInfo = Mail(5, attachment, (101, 2)) });
        Drain();
        Events.Clear();

        Deliver(MsgHead.MsgIdS2CMailGetattachment, new GetMailAttachmentResponse { MailId = claimed });

        Assert.Single(NetProxy.mailList!);
        Assert.Equal(" / ", Granted());
        Assert.Equal([EventType.Net_GetMailAttachment], Drain());
    }

    /// <summary>
    /// Removal depends on the attachment flag and the id, not on how many items the mail has.
    /// </summary>
    [Fact]
    public void AClaimWithAnAttachmentButNoItemsRemovesTheTitleAndGrantsNothing()
    {
        LogIn(Profile(), Title(5));
        Deliver(MsgHead.MsgIdS2CMailRead, new ReadMailResponse { MailInfo = Mail(5, attachment: true) });

        Deliver(MsgHead.MsgIdS2CMailGetattachment, new GetMailAttachmentResponse { MailId = 5 });

        Assert.Empty(NetProxy.mailList!);
        Assert.Equal(" / ", Granted());
    }

    [Fact]
    public void MailMessagesBeforeTheFirstLoginFindNoList()
    {
        Deliver(MsgHead.MsgIdS2CNotifyMailNew, new MailNewNotify { MailTitle = Title(8) });
        Deliver(MsgHead.MsgIdS2CMailRead, new ReadMailResponse { MailInfo = Mail(8, attachment: true) });
        Deliver(MsgHead.MsgIdS2CMailGetattachment, new GetMailAttachmentResponse { MailId = 8 });

        // The messages do not create a list; that is left to the login. The read answer still
        // holds its mail.
        Assert.Null(NetProxy.mailList);
        Assert.NotNull(NetProxy.readMailInfo);
    }

    [Fact]
    public void ATitleWithNeitherFlagSetIsWrittenWithoutFieldsFourAndFive()
    {
        var title = new MailTitle { MailId = 1, MailTitle_ = "a", MailSendTime = 9 };

        var parsed = MailTitle.Parser.ParseFrom(Google.Protobuf.MessageExtensions.ToByteArray(title));

        // The bytes are three fields: 08-01 is field 1 with value 1, 12-01-61 is field 2 with one
        // byte "a", and 18-09 is field 3 with value 9. False booleans are default values and are
        // not written, so the tags 20 and 28 are absent.
        Assert.Equal("08-01-12-01-61-18-09", BitConverter.ToString(Google.Protobuf.MessageExtensions.ToByteArray(title)));
        Assert.False(parsed.IsRead || parsed.IsAttachment);
    }

    /// <summary>
    /// The title has its attachment flag set in every test; the claim goes by the flag of the held
    /// MailInfo, not by this one.
    /// </summary>
    private static MailTitle Title(uint id) => new() { MailId = id, MailTitle_ = "t" + id, IsAttachment = true };

    private static MailInfo Mail(uint id, bool attachment, params (uint Item, uint Count)[] items)
    {
        var mail = new MailInfo { MailId = id, MailTitle = "t" + id, MailContent = "c", IsAttachment = attachment };
        mail.MailItems.Add(items.Select(i => new ItemInfo { ItemId = i.Item, ItemNum = i.Count }));
        return mail;
    }
}
