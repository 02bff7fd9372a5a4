/*
 * Drives account requests through a running dev server and checks both ends of each. A NetSend
 * builder sends the request, Exchange from the base class takes the id of the answer to expect,
 * and the assertions then read the client's state (Profile, NetProxy) and the server's
 * (ServerProfile, Accounts). The raised events gather in a shared list over a whole test, so an
 * exact comparison also fixes the order of the handlers' effects. One theory covers accepted
 * requests, another refused ones, and the last test covers reports without an answer and a restart
 * of the game server.
 */
using System.Diagnostics;
using DevServer;
using DevServer.Game;
using Engine;
using Game.Core;
using Game.Net;
using Google.Protobuf;
using Integration.Tests.Multiplayer;
using VlPb;

namespace Integration.Tests.Account;

/// <summary>The account requests end to end, from the client's builders to its handlers.</summary>
public sealed class AccountAnswersTests : AccountSession
{
    /// <summary>
    /// Each name must match a case of the switch below: a name without a case ends in the throwing
    /// default, and a case without a name is not run.
    /// </summary>
    public static TheoryData<string> Families => ["mail", "sign-in", "hero", "equip", "shop", "task"];

    [Theory]
    [MemberData(nameof(Families))]
    public void ARequestIsAppliedOnTheServerAndReachesTheClientThroughItsHandler(string family)
    {
        switch (family)
        {
            case "mail":
                // Both mails are in the client's list before this row sends anything, so the
                // session's setup must deliver them.
                Assert.Equal([(1u, true), (2u, false)], NetProxy.mailList!.Select(t => (t.MailId, t.IsAttachment)));
                Exchange(() => NetSend.ReadMail(1), MsgHead.MsgIdS2CMailRead);
                Assert.Equal(1u, NetProxy.readMailInfo!.MailId);
                Assert.True(NetProxy.mailList![0].IsRead);
                Exchange(() => NetSend.GetMailAttachment(1), MsgHead.MsgIdS2CMailGetattachment);
                // Claiming the attachment takes mail 1 out of the list, while readMailInfo still
                // holds the mail that was read, now without its attachment.
                Assert.Equal([2u], NetProxy.mailList!.Select(t => t.MailId));
                Assert.False(NetProxy.readMailInfo!.IsAttachment);
                Assert.Equal([EventType.Net_ReadMail, EventType.Net_GetMailAttachment], events);
                // GetValueOrDefault turns a missing item into 0, so a grant that did not happen
                // fails as 0 against 200 and not with an exception.
                Assert.Equal(200u, Accounts.Use(NetProxy.userId, a => a.Items.GetValueOrDefault(3u)));
                break;
            case "sign-in":
                Exchange(() => NetSend.GetDailySignReward(1), MsgHead.MsgIdS2CDailySignReward);
                Assert.Equal(1u, Profile.TotalDailySignRewardNum);
                Assert.Contains(EventType.DailySignRewardSuccess, events);
                Assert.True(ServerProfile.IsDailySignReward);
                break;
            case "hero":
                Exchange(() => NetSend.UnlockRole(2), MsgHead.MsgIdS2CUnlockrole);
                Assert.Contains(2u, Profile.UnlockActors);
                Assert.Contains(Profile.ActorEquip, e => e.RoleId == 2);
                Assert.Equal((120u, 80u), (Profile.DiamondCharge, Profile.DiamondReward));
                Exchange(() => NetSend.ChangeRole(2), MsgHead.MsgIdS2CChangerole);
                Assert.Equal(2u, Profile.RoleId);
                // The list spans both exchanges: the first two events belong to the unlock, the
                // last two to the change of hero.
                Assert.Equal([EventType.UpdateMoney, EventType.Net_UnlockRoleSuccess, EventType.UpdateMoney, EventType.Net_ChangeRoleSuccess], events);
                // The server's two diamond balances are compared as a sum, 200, which equals the
                // client's 120 and 80 above.
                Assert.Equal((2u, 200u), (ServerProfile.RoleId, ServerProfile.DiamondCharge + ServerProfile.DiamondReward));
                break;
            case "equip":
                Exchange(() => NetSend.EquipItem(3001, 0), MsgHead.MsgIdS2CEquipitem);
                // Single throws on a missing or repeated entry, so this also demands exactly one
                // row for the current hero and one entry for slot 0.
                Assert.Equal(3001u, Profile.ActorEquip.Single(e => e.RoleId == Profile.RoleId).EquipSlot.Single(s => s.Slot == 0).ItemId);
                Assert.Contains(EventType.Net_EquipItemSuccess, events);
                Assert.Equal(Profile.ActorEquip, ServerProfile.ActorEquip);
                break;
            case "shop":
                Exchange(() => NetSend.BuyItem(1003, 0), MsgHead.MsgIdS2CShopBuy);
                Assert.Equal((120u, 80u), (Profile.DiamondCharge, Profile.DiamondReward));
                Assert.Equal([EventType.UpdateMoney], events);
                Assert.Equal(1u, Accounts.Use(NetProxy.userId, a => a.Purchases.GetValueOrDefault(1003u)));
                break;
            case "task":
                Exchange(() => NetSend.GetLivenessTaskReward(1), MsgHead.MsgIdS2CGetLivenessTaskReward);
                Assert.Equal((20u, 20u), (Profile.DailyLiveness, Profile.WeeklyLiveness));
                Assert.Equal(LivenessTaskStatus.GainReward, ServerProfile.LivenessTaskList.Single(t => t.TaskId == 1).TaskStatus);
                break;
            default:
                throw new ArgumentOutOfRangeException(nameof(family));
        }
    }

    public static TheoryData<string> Refusals =>
        ["shop too dear", "second sign-in", "hero not owned", "item locked", "slot locked", "task unfinished", "mail without attachment"];

    /// <summary>
    /// A refusal is answered with the same message id as a success, so only the unchanged state
    /// tells the two apart. The snapshots must therefore be taken after the preparation and before
    /// the request under test.
    /// </summary>
    [Theory]
    [MemberData(nameof(Refusals))]
    public void ARefusedRequestChangesNeitherTheAccountNorTheClient(string refusal)
    {
        // Each row first brings the account to where the refusal applies.
        (Action Send, MsgHead Answer) request = refusal switch
        {
            "shop too dear" => Prepared(() => NetSend.BuyItem(1003, 0), MsgHead.MsgIdS2CShopBuy, () => NetSend.BuyItem(1004, 0), MsgHead.MsgIdS2CShopBuy),
            "second sign-in" => Prepared(() => NetSend.GetDailySignReward(1), MsgHead.MsgIdS2CDailySignReward, () => NetSend.GetDailySignReward(1), MsgHead.MsgIdS2CDailySignReward),
            "hero not owned" => (() => NetSend.ChangeRole(2), MsgHead.MsgIdS2CChangerole),
            "item locked" => (() => NetSend.EquipItem(3003, 0), MsgHead.MsgIdS2CEquipitem),
            "slot locked" => (() => NetSend.EquipItem(3001, 1), MsgHead.MsgIdS2CEquipitem),
            "task unfinished" => (() => NetSend.GetLivenessTaskReward(2), MsgHead.MsgIdS2CGetLivenessTaskReward),
            "mail without attachment" => Prepared(() => NetSend.ReadMail(2), MsgHead.MsgIdS2CMailRead, () => NetSend.GetMailAttachment(2), MsgHead.MsgIdS2CMailGetattachment),
            _ => throw new ArgumentOutOfRangeException(nameof(refusal)),
        };
        var client = Profile.Clone();
        // The mails are cloned one by one, because copying the list alone would share the message
        // objects and a change made in place would show in both lists.
        var mails = NetProxy.mailList!.Select(t => t.Clone()).ToList();
        var server = ServerProfile;
        var serverMails = Accounts.Use(NetProxy.userId, a => a.Mails.Count);
        // Drops the events of the preparing request, so that the empty list checked at the end
        // speaks for the refused request alone.
        events.Clear();

        Exchange(request.Send, request.Answer);

        Assert.Equal(client, Profile);
        Assert.Equal(mails, NetProxy.mailList);
        Assert.Equal(server, ServerProfile);
        Assert.Equal(serverMails, Accounts.Use(NetProxy.userId, a => a.Mails.Count));
        Assert.Empty(events);
    }

    [Fact]
    public void TheAccountIsKeptAcrossLoginsAndRunReportsAreKeptWithoutAnAnswer()
    {
        Exchange(() => NetSend.BuyItem(1001, 0), MsgHead.MsgIdS2CShopBuy);
        // Neither report has an answer to wait for, so the test watches the server's log for the
        // second one and then expects the first to be stored as well. Swapping the two calls would
        // take that ground away.
        NetSend.SetDieFlow(1, 1, 0, 1);
        NetSend.PlayerDie(true);
        StepUntil(() => serverLog.ToString().Contains($"report {(int)MsgHead.MsgIdC2SSetPlayerdie} of account", StringComparison.Ordinal), "the death mark");
        Assert.Equal<IMessage>(new SetDieFlow { Reason = 1, Layer = 1, BattleType = 1 }, Accounts.Use(NetProxy.userId, a => RunReports.ReportsOf(a).Single()));
        Assert.True(ServerProfile.IsDead);
        Assert.DoesNotContain("not served", serverLog.ToString(), StringComparison.Ordinal);

        // A second login (after the game server's restart) is given the account as it was left.
        service.Game!.Stop();
        service.Game.Start();
        // Logins are counted before stepping on, so the session's first login cannot be mistaken
        // for the one after the restart.
        var logins = dispatched.Count(d => d == MsgHead.MsgIdS2CLogin);
        StepUntil(() => dispatched.Count(d => d == MsgHead.MsgIdS2CLogin) > logins, "the login after the restart");
        Assert.Equal(450u, Profile.DiamondCharge + Profile.DiamondReward);
    }

    private (Action, MsgHead) Prepared(Action first, MsgHead firstAnswer, Action then, MsgHead thenAnswer)
    {
        // The first request runs at once, while the caller's switch is evaluated; the second is
        // only handed back. For "shop too dear" item 1003 is bought here, which leaves 200
        // diamonds as in the shop family, and the purchase of 1004 is returned unsent.
        Exchange(first, firstAnswer);
        return (then, thenAnswer);
    }
}
