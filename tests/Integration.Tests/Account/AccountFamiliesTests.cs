/*
 * Takes the dev server's account families one by one from request to client effect. The base class
 * brings up the session; the constructor then installs a recorder for the world outside, names the
 * events to watch and steps until the town has opened its windows, so that calls shows later
 * activity only. A row sends requests with Exchange or delivers server messages with Push, and
 * then checks the profile, the recorded events and the calls. Requests that have no answer are
 * followed by polling the server's account.
 */
using DevServer.Game;
using Game.Core;
using Game.Net;
using Game.Shell;
using VlPb;

namespace Integration.Tests.Account;

/// <summary>One request of every family the dev server's account model serves, and its pushes, from the client's
/// request builder to what its own handlers make of the answer: the profile it patches or the events it raises.</summary>
public sealed class AccountFamiliesTests : AccountSession
{
    private readonly RecordingOutsideWorld outside;
    /// <summary>
    /// How many outside calls were recorded when the town had settled; calls skips that many.
    /// </summary>
    private readonly int townCalls;

    /// <summary>The windows opened after the town's own and what reached the world outside (analytics, purchase
    /// reports, the notice, quitting), in order; the task reports are checked on their own.</summary>
    private List<string> calls =>
    [
        .. outside.Calls.Skip(townCalls)
            .Where(c => !c.StartsWith("livenessProgress", StringComparison.Ordinal) && !c.StartsWith("closeWindow ", StringComparison.Ordinal))
            .Select(c => c.StartsWith("openWindow ", StringComparison.Ordinal) ? "open " + c.Split(' ')[1] : c),
    ];

    public AccountFamiliesTests()
    {
        // The base constructor has already run here, so the recorder goes into a session that
        // exists.
        outside = new RecordingOutsideWorld { TakesInWindows = true }.Install();
        // A row that compares the whole event list depends on what is watched: one more type here
        // can break it. UpdateMoney and ShowMsg turn up in the rows without being named, so the
        // base class must watch them.
        Watch(
            EventType.Net_UnlockingItemSuccess, EventType.Net_UnlockedItemSuccess, EventType.Net_UnlockSlotSuccess, EventType.UpdateWorldKey,
            EventType.UpdatePackageSlot, EventType.FreshShop, EventType.UpdateVip, EventType.DressSuccess, EventType.GetLevelReward,
            EventType.ChangeRewardTitle, EventType.RepiceComposeSuccess, EventType.EquipSkillRepiceSuccess, EventType.FreshTalentPoint,
            EventType.UpdateTalentTreeLabels, EventType.UpdateFunnyTaskView, EventType.UpdateTaskTip, EventType.ActivityUpdate,
            EventType.UpdateRankList, EventType.RemoveCurse, EventType.UpdateItemNum, EventType.UpdateIteminfo);

        // Once its loading screen is done the town opens its own windows in one go, the HUD and then, last, the
        // broadcast board; the calls list the windows the answers open after that.
        StepUntil(() => WindowManager.Instance!.History.Any(r => r.Open && r.Key == WindowKey.BoardCastView), "the town's windows");
        // Must come after the wait for the broadcast board, the town's last window. Taken earlier,
        // the town's own windows would show up in calls and break the exact lists.
        townCalls = outside.Calls.Count;
    }

    /// <summary>One announcement of the town's board.</summary>
    private const string Announcement =
        "{\"msg_id\":7,\"msg_url\":\"\",\"start_time\":\"1\",\"end_time\":\"2\",\"msg_title\":\"Tonight\",\"msg_content\":\"Double chests\",\"msg_custom\":\"\",\"picPath\":\"\"}";

    private GameServer Server => service.Game!;

    /// <summary>Pushes what the model made and steps until the client handled the last of it.</summary>
    private void Push(IReadOnlyList<Reply> replies)
    {
        // The list must not be empty, because its last reply is the one waited for. The count is
        // taken before sending, so an earlier message with the same id does not end the wait.
        var last = replies[^1].Id;
        var before = dispatched.Count(d => d == last);
        Assert.Equal(1, Server.SendTo(NetProxy.userId, replies));
        StepUntil(() => dispatched.Count(d => d == last) > before, $"push {last}");
        host.Step();
    }

    /// <summary>
    /// Gives the account energy for rows that spend it. The push raises its own UpdateMoney, which
    /// those rows find at the head of their events.
    /// </summary>
    private void Energy(uint amount) => Push(AccountPushes.ElementEnergy(Accounts, NetProxy.userId, amount));

    /// <summary>
    /// The names select the cases of the switch below, and an unknown one throws.
    /// </summary>
    public static TheoryData<string> Families =>
    [
        "accessory unlock", "slot unlock", "world keys", "chests", "redeem code", "daily goods", "merchant", "costumes",
        "revive", "level reward", "snapshot and nickname", "story reward", "recipes", "talents", "fun task and liveness",
        "activity", "ranking", "emoji", "curse", "pushes",
    ];

    /// <summary>
    /// xUnit builds a new instance for each name, so the constructor's wait and its baseline are
    /// repeated for every row.
    /// </summary>
    [Theory]
    [MemberData(nameof(Families))]
    public void ARequestOfTheFamilyReachesTheClientThroughItsHandler(string family)
    {
        switch (family)
        {
            case "accessory unlock":
                Exchange(() => NetSend.GetItem(3020, LockType.Locked), MsgHead.MsgIdS2CGetitem);
                Assert.Contains(3020u, Profile.LockItems);
                Exchange(() => NetSend.UnlockingItem(3020), MsgHead.MsgIdS2CUnlockingitem);
                Assert.Equal(3020u, Profile.UnlockingItems.Single().ItemId);

                // Finishing at once costs the whole price: the diamond notice comes first.
                Exchange(() => NetSend.UnlockedItem(3020, false), MsgHead.MsgIdS2CUnlockeditem);
                // Finishing moves the item from the locked to the unlocked list. Its entry under
                // UnlockingItems stays in place and is emptied to item 0, which is why index 0 can
                // still be read.
                Assert.Equal((true, false, 0u), (Profile.UnlockItems.Contains(3020), Profile.LockItems.Contains(3020), Profile.UnlockingItems[0].ItemId));
                Assert.Equal(400u, DataManager.Diamond);
                // ShowMsg is filtered out so that the exact order covers only the money and
                // accessory events.
                Assert.Equal([EventType.Net_UnlockingItemSuccess, EventType.UpdateMoney, EventType.Net_UnlockedItemSuccess],
                    events.Where(e => e != EventType.ShowMsg));
                break;
            case "slot unlock":
                Exchange(() => NetSend.UnlockEquipSlot(1, false), MsgHead.MsgIdS2CUnlockequipSlot);
                Assert.Equal(LockType.Unlocked, Profile.ActorEquip[0].EquipSlot[1].LockType);
                Assert.Equal(400u, DataManager.Diamond);
                Assert.Contains(EventType.Net_UnlockSlotSuccess, events);
                break;
            case "world keys":
                Exchange(() => NetSend.GetKey(50002), MsgHead.MsgIdS2CGetkey);
                Assert.Equal([50002u], Profile.WorldKeys);
                Exchange(() => NetSend.UseKey(50002), MsgHead.MsgIdS2CUsekey);
                // The used keys are joined into text because a tuple would compare the collection
                // by reference and not by content. Using the key also puts world 2 at level 3.
                Assert.Equal(("50002", 3u), (string.Join(",", Profile.UsedWorldKeys), Profile.WorldLevels.Single(w => w.Id == 2).Level));
                Assert.Equal([EventType.UpdateWorldKey, EventType.UpdateWorldKey], events);
                break;
            case "chests":
                // The opened chest asks for the points itself; the points answer is the last of the exchange.
                Exchange(() => NetSend.OpenPackage(1), MsgHead.MsgIdS2CGetPackagePoint);
                // An opened chest leaves its slot in the list with item 0, and its 50 points
                // arrive with the second answer.
                Assert.Equal((0u, 50u), (Profile.PackageList[0].ItemId, Profile.PointInfo.TotalPoint));
                Exchange(() => NetSend.OpenPackageSlot(3), MsgHead.MsgIdS2COpenPackageSlot);
                Exchange(() => NetSend.GetPackage(70002), MsgHead.MsgIdS2CGetPackage);
                // Each text reads slot, open, item. The new chest lands in slot 1, which the first
                // step emptied, while slot 3 is now open but holds nothing.
                Assert.Equal(["1:True:70002", "2:True:0", "3:True:0"], Profile.PackageList.Select(p => $"{p.Slot}:{p.IsOpen}:{p.ItemId}"));
                Assert.Equal(495u, DataManager.Diamond);
                break;
            case "redeem code":
                Exchange(() => NetSend.CDKey("LOOPBACK-GIFT"), MsgHead.MsgIdS2CCdkey);
                Assert.Equal(["reportEvent 获得的奖励钻石 [CdKey,50]", "open ItemRewardView"], calls); // the diamonds are reported by source
                break;
            case "daily goods":
                Exchange(() => NetSend.GetDailyGoods(), MsgHead.MsgIdS2CDailyGoods);
                Assert.Contains(EventType.FreshShop, events);
                // Buys from the daily goods fetched just before.
                Exchange(() => NetSend.BuyItem(0, 1), MsgHead.MsgIdS2CShopBuy);
                Assert.Equal(["open ItemRewardView", "purchase 商城购买:Daily Gold 10"], calls);
                Assert.Equal(490u, DataManager.Diamond);
                break;
            case "merchant":
                Exchange(() => NetSend.CostDiamond(CostType.FreshBlackMarket, false), MsgHead.MsgIdS2CCostdiamond);
                Assert.Equal(490u, DataManager.Diamond);
                Assert.Equal([EventType.UpdateMoney, EventType.UpdateVip], events);
                break;
            case "costumes":
                Energy(600);
                Exchange(() => NetSend.ExChangeDress(1002), MsgHead.MsgIdS2CExchangeDress);
                // Of the 600 energy pushed, 500 pay for the costume and 100 remain.
                Assert.Equal((true, 100u), (Profile.Dresses.Contains(1002), Profile.ElementEnergy));
                Exchange(() => NetSend.ChangeDress(1, 1002), MsgHead.MsgIdS2CChangeDress);
                // The first UpdateMoney comes from the energy push and the second from the
                // exchange; each of the two costume requests then adds a DressSuccess.
                Assert.Equal([EventType.UpdateMoney, EventType.UpdateMoney, EventType.DressSuccess, EventType.DressSuccess], events);
                Assert.Equal(1002u, ServerProfile.DressInfo.Single(d => d.ActorId == 1).DressId);
                break;
            case "revive":
                // The request names another account; the server revives the one of the connection, which the client
                // takes as its own revive.
                Exchange(() => NetSend.SendRevive(NetProxy.userId + 1, ReviveType.Diamond), MsgHead.MsgIdS2CRevive);
                Assert.Equal(480u, DataManager.Diamond);
                // Task reports are left out of calls, so the one for the revive is looked up in
                // the recorder's own list.
                Assert.Contains(outside.LivenessTasks, r => r.Type == 10600);
                Exchange(() => NetSend.ChangeRevive(2), MsgHead.MsgIdS2CChangeRevive);
                // One change revive raises both the total and the daily counter.
                Assert.Equal((1u, 1u), (Profile.ChangeReviveTotalCount, Profile.ChangeReviveDailyCount));
                break;
            case "level reward":
                Exchange(() => NetSend.GetLevelReward(5, true), MsgHead.MsgIdS2CGetLevelReward);
                Assert.Equal([EventType.UpdateMoney, EventType.GetLevelReward], events);
                Assert.Equal(470u, DataManager.Diamond);
                break;
            case "snapshot and nickname":
            {
                // Neither the snapshot nor the name is answered, so the row polls the server's
                // profile until both have arrived.
                NetSend.SetShortInfo();
                NetSend.SendNickName("Nia");
                // A clone keeps the values as sent, whatever later happens to the client's own
                // snapshot.
                var sent = NetProxy.shortInfo!.Clone();
                StepUntil(() => ServerProfile.NickName == "Nia" && ServerProfile.ShortInfo != null, "the snapshot and the name on the server");
                // Both values are wiped on the client, so that only the next login can bring them
                // back; otherwise the check at the end could pass on what was left over.
                Profile.NickName = "";
                Profile.ShortInfo = null;

                // The next login (after the game server's restart) brings both back.
                Server.Stop();
                Server.Start();
                // The baseline makes the wait end at a new login and not at the one from the
                // session's start.
                var logins = dispatched.Count(d => d == MsgHead.MsgIdS2CLogin);
                StepUntil(() => dispatched.Count(d => d == MsgHead.MsgIdS2CLogin) > logins, "the login after the restart");
                Assert.Equal(("Nia", sent.World, sent.Level, sent.WorldLevel), (Profile.NickName, Profile.ShortInfo!.World, Profile.ShortInfo.Level, Profile.ShortInfo.WorldLevel));
                break;
            }

            case "story reward":
                Exchange(() => NetSend.GetStoryReward(1), MsgHead.MsgIdS2CStoryReward);
                Assert.Equal([1u], Profile.StoryReward);
                Assert.Equal(["reportEvent 获得的奖励钻石 [故事组,20]", "open ItemRewardView"], calls);
                Assert.Contains(EventType.ChangeRewardTitle, events);
                break;
            case "recipes":
                Exchange(() => NetSend.ComposeSkillRepice(40001), MsgHead.MsgIdS2CComposeSkill);
                Exchange(() => NetSend.EquipSkillRepice(40001), MsgHead.MsgIdS2CEquipSkill);
                Exchange(() => NetSend.GetSkillRecipe(40002), MsgHead.MsgIdS2CGetSkillrecipe);
                // Each text reads id, composed, equipped. Recipe 40001 went through both steps,
                // while 40002 was only obtained.
                Assert.Equal(["40001:True:True", "40002:False:False"], Profile.SkillRecipes.Select(r => $"{r.Id}:{r.IsCompose}:{r.IsEquip}"));
                // Unlike costumes and talents, this row pushes no energy beforehand, so it checks
                // both balances: energy ends at 0 and the diamonds at 447.
                Assert.Equal((0u, 447u), (Profile.ElementEnergy, DataManager.Diamond));
                Assert.Contains(EventType.RepiceComposeSuccess, events);
                Assert.Contains(EventType.EquipSkillRepiceSuccess, events);
                break;
            case "talents":
                Energy(400);
                Exchange(() => NetSend.AddTalentPoint(1, 1), MsgHead.MsgIdS2CAddTalentPoint);
                Exchange(() => NetSend.BuyTalentTreePage(2), MsgHead.MsgIdS2CBuyTalentTreePage);
                Exchange(() => NetSend.ActiviteTalentTreePage(2), MsgHead.MsgIdS2CActiveteTalentTree);
                // Of the 400 energy pushed 100 remain, so the talent steps took 300; the diamonds
                // and the page made active last are checked with them.
                Assert.Equal((3u, 100u, 300u, 2u), (Profile.TalentHaveCount, Profile.ElementEnergy, DataManager.Diamond, Profile.EquipTalentPage));
                Assert.Equal(["1:1"], Profile.TalentTrees.Select(t => $"{t.TalentId}:{t.TalentLevel}"));
                Assert.Contains(EventType.FreshTalentPoint, events);
                Assert.Contains(EventType.UpdateTalentTreeLabels, events);
                break;
            case "fun task and liveness":
                // The reward is answered with the general diamond notice and has no answer id of
                // its own. Sharing uses the same id below.
                Exchange(() => NetSend.GetFunnyTaskReward(1), MsgHead.MsgIdS2CNotifyDiamond);
                Assert.Equal(VlPb.TaskStatus.Get, Profile.FunnyTaskList[0].TaskStatus);
                Assert.Equal(520u, DataManager.Diamond);
                Exchange(NetSend.SendShare, MsgHead.MsgIdS2CNotifyDiamond);
                // Sharing adds 20 to the 520 diamonds that the task reward left.
                Assert.Equal(540u, DataManager.Diamond);
                // Exactly one reward window may open over the task reward and the share together.
                Assert.Equal(["open ItemRewardView"], calls);
                Exchange(() => NetSend.UpdateLivenessTask(2, 1), MsgHead.MsgIdS2CNotifyLivenessTask);
                // Index 1 holds task 2, the one the request reported progress for.
                Assert.Equal(LivenessTaskStatus.Finish, Profile.LivenessTaskList[1].TaskStatus);
                Assert.Contains(EventType.UpdateTaskTip, events);
                break;
            case "activity":
                // The client must be told of its activities before it claims one, since the checks
                // below read the list it keeps.
                Push(AccountPushes.Activities(Accounts, NetProxy.userId));
                Exchange(() => NetSend.GetActivityReward(2), MsgHead.MsgIdS2CNotifyActivityChange);
                Assert.Equal((true, true), (NetProxy.activities.Single().IsGetReward, NetProxy.activities.Single().IsComplete));
                Assert.Equal(["open ItemRewardView"], calls);
                Assert.Equal([EventType.UpdateMoney, EventType.ActivityUpdate], events);
                Assert.Equal(530u, DataManager.Diamond);
                break;
            case "ranking":
                // The server takes a result only as far as the run it keeps: the fresh run's first level.
                NetSend.ResetShortInfo(1);
                NetSend.SetRankData(1002, 95, 1001, [3001]);
                // The result has no answer, so the row waits until the server keeps two best runs;
                // the query below would otherwise overtake it.
                StepUntil(() => Accounts.Use(NetProxy.userId, a => a.BestRuns.Count) == 2, "the run's result on the server");
                Exchange(() => NetSend.QueryRankList(1), MsgHead.MsgIdS2CQueryRankData);
                // Rows with account id 0 are dropped and equal rows merged, so what remains must
                // be this account alone, at rank 1 with level 1002.
                Assert.Equal($"{NetProxy.userId}:1:1002", string.Join(",", NetProxy.rankList[1].Where(r => r.Uid != 0).Select(r => $"{r.Uid}:{r.Rank}:{r.Level}").Distinct()));
                Assert.Equal([EventType.UpdateRankList], events);
                break;
            case "emoji":
                Exchange(() => NetSend.SetQuickEmoji([3, 0, 1]), MsgHead.MsgIdS2CSetQuickEmoji);
                Assert.Equal([3u, 0u, 1u], Profile.QuickEmoji);
                // The emoji's item is put straight into the server's account, without a message to
                // the client, so that the request below has something to claim. The returned 0 is
                // there only because Use expects a result.
                Accounts.Use(NetProxy.userId, a =>
                {
                    a.Grant(60001, 1);
                    return 0;
                });
                Exchange(() => NetSend.GetEmoji(60001), MsgHead.MsgIdS2CGetEmoji);
                Assert.Contains(60001u, Profile.HasEmoji);
                break;
            case "curse":
                Exchange(() => NetSend.RemoveCurse(), MsgHead.MsgIdS2CRemoveCurse);
                Assert.Equal(450u, DataManager.Diamond);
                Assert.Equal([EventType.UpdateMoney, EventType.RemoveCurse], events);
                break;
            case "pushes":
                // The two diamond amounts replace the old balance and are not added to it: 7 and 3
                // make the 10 checked below.
                Push(AccountPushes.Diamonds(Accounts, NetProxy.userId, 7, 3));
                Push(AccountPushes.Count(Accounts, NetProxy.userId, PushedCount.ReviveTickets, 9));
                Push(AccountPushes.TempItems(Accounts, NetProxy.userId, [new ItemInfo { ItemId = 8, ItemNum = 2 }]));
                Push([AccountPushes.Notice(NoticeShowType.EnterHome, NoticeType.Normal, Announcement)]);
                Push([AccountPushes.OperatorRemind("Hello", "Play fair.", "t-1")]);
                // The crash comes last because its effect is a quitApplication call, which the
                // recorder notes and which must close the list of calls.
                Push([AccountPushes.Crash()]);
                Assert.Equal((10u, 9u, 2u), (DataManager.Diamond, Profile.ReviveTicket, DataManager.GetItemNum(8)));
                // Six pushes raise only four watched events: the notice, the reminder and the
                // crash show in noticeContent and calls instead.
                Assert.Equal(
                    [EventType.UpdateMoney, EventType.UpdateItemNum, EventType.UpdateMoney, EventType.UpdateIteminfo],
                    events);
                Assert.Equal([Announcement], NetProxy.noticeContent);
                // The client is in the town after its login, where a reminder opens the notice window (on the
                // loading screen, in the login scene, it would show as a loading notice).
                Assert.Equal(["open NoticeView", "quitApplication"], calls);
                break;
            default:
                throw new ArgumentOutOfRangeException(nameof(family));
        }
    }
}
