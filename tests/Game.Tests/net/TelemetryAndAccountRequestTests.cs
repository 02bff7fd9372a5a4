/*
 * Drives NetSend directly and checks the requests it produces: their channel, id, field values
 * and, where the layout matters, their raw bytes. A test sets up NetProxy or logs a profile in,
 * calls NetSend, then reads the results from Sent in call order. Many expectations rest on the
 * protobuf rule that a field at its default value (0, false, empty string) is not written, so a
 * missing field is part of the expected result. Requests that depend on the player's state are
 * also checked for what they change in NetProxy.gameInfo.
 */
using Game.Core;
using Game.Net;
using Google.Protobuf;
using VlPb;

namespace Game.Tests.Net;

public sealed class TelemetryAndAccountRequestTests : NetTest
{
    [Fact]
    public void GuideMilestonesTravelAsTheirBodiesInsideTheEnvelope()
    {
        NetSend.SetGuideFlow(0);
        NetSend.SetGuideFlow(5);

        Assert.All(Sent, s => Assert.Equal((NetChannel.Tcp1, MsgHead.MsgIdC2SSetGuideFlow), (s.Channel, s.Id)));
        // 08 is the tag of field 1 as a varint, and D9-04 is the id: 0x59 + 4 * 128 = 601. Step 0
        // is a default, so the inner body is empty and the envelope leaves its own body field out
        // too. Step 5 gives the inner body 08-05, which follows as field 2 (12) with length 2.
        Assert.Equal("08-D9-04", Envelope(Sent[0]));
        Assert.Equal("08-D9-04-12-02-08-05", Envelope(Sent[1]));
    }

    [Fact]
    public void TheRoundFlowKeepsSchemaOrderWithTwoByteTagsForItsLastFields()
    {
        NetSend.SetRoundFlow(2, 1, 0, 95, 0, 0, 40, 95, 205, 12, 3, 7, "12-40", 300, "0", 1, 4, "5_30-9_2");

        var flow = (SetRoundFlow)Assert.Single(Sent).Message;
        Assert.Equal(
            (2u, 1u, 0u, 95u, 0u, 0u, 40u, 95u, 205u, 12u, 3u, 7u, "12-40", 300u, "0", 1u, 4u, "5_30-9_2"),
            (flow.BattleId, flow.BattleType, flow.RoundScore, flow.RoundTime, flow.Result, flow.Rank, flow.Gold,
                flow.SurvivalTime, flow.FailedReason, flow.GetEle, flow.Layer, flow.KillCount, flow.GetTreasure,
                flow.GetGold, flow.GetItem, flow.RevivalCount, flow.EleLevel, flow.SelectBuf));
        // From field 16 on, a tag no longer fits in one byte. Field 16 as a varint is 16 * 8 =
        // 128, written 80 01; field 17 is 136, written 88 01; field 18 holds a string, so its tag
        // is 18 * 8 + 2 = 146, written 92 01, and the 08 after it is the length of "5_30-9_2".
        var hex = Convert.ToHexString(Sent[0].Body);
        Assert.Contains("8001" + "01", hex, StringComparison.Ordinal);
        Assert.Contains("8801" + "04", hex, StringComparison.Ordinal);
        Assert.Contains("9201" + "08", hex, StringComparison.Ordinal);
        // The score was passed as 0, so its field must be missing from the body, not written as a
        // zero.
        Assert.DoesNotContain(3, FieldNumbers(Sent[0].Body));
    }

    [Fact]
    public void TheRoundBeginAndDieFlowsPutTheLevelIntoLayer()
    {
        NetSend.SetRoundBeginFlow(3, 1, 2, 0, 11, 12, 0, 0, 0, 1, 6);
        NetSend.SetDieFlow(205, 2003, 1, 1);

        var begin = (SetRoundBeginFlow)Sent[0].Message;
        // The last two arguments, 1 and 6, must land in BattleType and Layer; the three zeros
        // before them are not compared here.
        Assert.Equal((3u, 1u, 2u, 0u, 11u, 12u, 1u, 6u),
            (begin.RoleId, begin.InitEle1, begin.InitEle2, begin.InitEle3, begin.InitItem1, begin.InitItem2, begin.BattleType, begin.Layer));
        Assert.Equal(MsgHead.MsgIdC2SSetRoundBeginFlow, Sent[0].Id);
        var die = (SetDieFlow)Sent[1].Message;
        Assert.Equal((205u, 2003u, 1u, 1u), (die.Reason, die.Layer, die.IsRevive, die.BattleType));
        Assert.Equal(MsgHead.MsgIdC2SSetDieFlow, Sent[1].Id);
    }

    /// <summary>
    /// A click is sent as 0 and no click as 1, so code reading IsClick has to treat 0 as clicked.
    /// </summary>
    [Theory]
    [InlineData(true, 0u)]
    [InlineData(false, 1u)]
    public void TheAdsFlowWritesTheClickInverted(bool clicked, uint onWire)
    {
        NetSend.SetAdsFlow(4, clicked);

        var flow = (SetAdsFlow)Assert.Single(Sent).Message;
        Assert.Equal((4u, onWire), (flow.Scene, flow.IsClick));
    }

    [Fact]
    public void TheLoginRequestCarriesOnlyTheAccountTheTokenTheRegionTheSignAndTheDevice()
    {
        // The string arguments below are all empty, so the id and token found in the request can
        // only come from these two fields.
        NetProxy.userId = 4711;
        NetProxy.token = "tok";

        NetSend.LoginUser("", "", "", "", "", "", true, "", "", "", "", "", "", "");

        var sent = Assert.Single(Sent);
        Assert.Equal((NetChannel.Tcp1, MsgHead.MsgIdC2SLogin), (sent.Channel, sent.Id));
        var request = LoginRequest.Parser.ParseFrom(sent.Body);
        Assert.Equal((4711u, "tok", true, DeviceId), (request.UserId, request.Token, request.IsAndroid, request.DeviceId));
        Assert.False(request.IsAdult);
        // Empty strings leave no trace in the body. Filling the first two arguments, as the second
        // call does, adds exactly fields 15 and 16.
        Assert.Equal([1, 2, 7, 17], FieldNumbers(sent.Body));

        NetSend.LoginUser("s1", "EU", "", "", "", "", true, "", "", "", "", "", "", "");
        Assert.Equal([1, 2, 7, 15, 16, 17], FieldNumbers(Sent[1].Body));
    }

    [Fact]
    public void AFlagIsRecordedBeforeItLeavesAndGoesOutOncePerProfile()
    {
        var profile = Profile();
        // Puts flag 1 in the profile up front, so the first AddFlag below finds it present and
        // sends nothing. The second call adds flag 2 and sends it, and the third is a repeat,
        // which leaves one message out of three calls.
        profile.Flags.Add((uint)Flag.GuideAccessory);
        LogIn(profile);
        Sent.Clear();

        NetSend.AddFlag(Flag.GuideAccessory);
        NetSend.AddFlag(Flag.GuideAccessoryViewequip);
        NetSend.AddFlag(Flag.GuideAccessoryViewequip);

        var sent = Assert.Single(Sent);
        Assert.Equal(MsgHead.MsgIdC2SAddflag, sent.Id);
        Assert.Equal(2u, ((AddFlag)sent.Message).Flag);
        Assert.Equal([0u, 1u, 2u], NetProxy.gameInfo!.Flags);
    }

    [Fact]
    public void TheTutorialFlagHasAnEmptyBody()
    {
        var profile = Profile();
        // The default profile already holds flag 0, which is GuideOver, and a flag that is present
        // is not sent again.
        profile.Flags.Clear();
        LogIn(profile);
        Sent.Clear();

        NetSend.AddFlag(Flag.GuideOver);

        // GuideOver has the value 0, so its only field is left out. The message still has to go
        // out, with the id alone carrying the meaning.
        Assert.Empty(Assert.Single(Sent).Body);
    }

    [Fact]
    public void TwoSharesOnOneDayCountOnceButSendTwiceAndRaiseTwice()
    {
        Listen(EventType.ShareSuccess);
        LogIn();

        NetSend.SendShare();
        NetSend.SendShare();

        // The first share sets IsShareToday and raises the count to 1; the second finds the day
        // marked and leaves the count alone, though it still sends and raises its event.
        Assert.Equal(1u, NetProxy.gameInfo!.ShareCount);
        Assert.True(NetProxy.gameInfo.IsShareToday);
        Assert.Equal(2, Sent.Count(s => s.Id == MsgHead.MsgIdC2SGetSharesuccess));
        Assert.Equal([EventType.ShareSuccess, EventType.ShareSuccess], Drain());
    }

    [Fact]
    public void TheNicknameIsStoredBeforeItIsSent()
    {
        LogIn();
        string? atSend = null;
        // Reads the profile at the moment the message is recorded. If the name were stored after
        // sending, atSend would hold the old one while the final check still passed.
        Outside.Recorded += _ => atSend = NetProxy.gameInfo!.NickName;

        NetSend.SendNickName("Kato");

        Assert.Equal("Kato", atSend);
        Assert.Equal("Kato", NetProxy.gameInfo!.NickName);
    }

    [Theory]
    [InlineData(false, 0)]
    [InlineData(true, 1)]
    public void TheDiamondGrantGoesOutForPrivilegedAccountsOnly(bool super, int sent)
    {
        NetProxy.isSuper = super;

        NetSend.GetRewardDiamond(980);

        Assert.Equal(sent, Sent.Count);
        if (sent == 1)
        {
            Assert.Equal((MsgHead.MsgIdC2SRewardDiamond, 980u), (Sent[0].Id, ((GetDiamond)Sent[0].Message).DiamondNum));
        }
    }

    [Fact]
    public void TheOtherAccountRequestsGoToTheGameServerWithTheirIds()
    {
        // No message token is set, so this call sends nothing: nine calls give eight messages, and
        // the CD key request is at index 0.
        NetSend.SetMessageToken();
        NetSend.CDKey("SPRING");
        NetSend.GetQuestionReward(3);
        NetSend.FreeDiamond();
        NetSend.PlayerDie(true);
        NetSend.LeaveGame();
        NetSend.SetShareFlow(1, "town", 2);
        NetSend.ReadMail(17);
        NetSend.GetMailAttachment(17);

        Assert.All(Sent, s => Assert.Equal(NetChannel.Tcp1, s.Channel));
        Assert.Equal(
            [
                MsgHead.MsgIdC2SCdkey, MsgHead.MsgIdC2SQuestionGetReward, MsgHead.MsgIdC2SFreeDiamond,
                MsgHead.MsgIdC2SSetPlayerdie, MsgHead.MsgIdC2SPlayerLeave, MsgHead.MsgIdC2SSetShareFlow,
                MsgHead.MsgIdC2SMailRead, MsgHead.MsgIdC2SMailGetattachment,
            ],
            Sent.Select(s => s.Id));
        Assert.Equal("SPRING", ((CDKey)Sent[0].Message).Cdkey);
        Assert.Equal(17u, ((ReadMail)Sent[6].Message).MailId);
        Assert.Equal(17u, ((GetMailAttachment)Sent[7].Message).MailId);
    }

    [Fact]
    public void TheMessageTokenGoesOutOnlyWhenThereIsOne()
    {
        NetProxy.messageToken = "push-1";

        NetSend.SetMessageToken();

        Assert.Equal(MsgHead.MsgIdC2SSetMessageToekn, Assert.Single(Sent).Id);
    }

    /// <summary>
    /// Wraps the recorded body in a Packet as the transport would, so that the tests can compare
    /// the bytes of id and body together.
    /// </summary>
    private static string Envelope(SentMessage sent) =>
        BitConverter.ToString(new Packet { MsgType = sent.Id, Body = ByteString.CopyFrom(sent.Body) }.ToByteArray());

    /// <summary>
    /// Lists the field numbers in the order they stand on the wire, without needing the message
    /// type.
    /// </summary>
    private static List<int> FieldNumbers(byte[] body)
    {
        var numbers = new List<int>();
        var input = new CodedInputStream(body);
        uint tag;
        // ReadTag returns 0 at the end of the input. SkipLastField must run before the next
        // ReadTag, otherwise the value's bytes would be read as a tag.
        while ((tag = input.ReadTag()) != 0)
        {
            numbers.Add(WireFormat.GetTagFieldNumber(tag));
            input.SkipLastField();
        }

        return numbers;
    }
}
