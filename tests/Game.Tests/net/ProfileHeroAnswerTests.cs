/*
 * Feeds server answers about heroes, story pieces, skill recipes, costumes and talents to the
 * client, then checks the profile, the raised events and the window or report calls. The
 * constructor sets up config rows and a new BattleData for each test, because recipe and talent
 * answers change the current run as well as the saved profile. Accepted answers travel from Cases
 * by name to Run, while Refusals go to RunRefused after matching entries have been seeded.
 * RunTalents reads the run's talent values and Talents builds the expected ones, so both sides of
 * a talent change can be compared.
 */
using Game.Battle;
using Game.Config;
using Game.Core;
using Game.Net;
using Google.Protobuf;
using VlPb;

namespace Game.Tests.Net;

/// <summary>
/// The profile in NetProxy.gameInfo and the run in GameData.battleData are static, so a case must
/// set up what it needs through its Setup or the constructor and must not count on another case
/// having run.
/// </summary>
public sealed class ProfileHeroAnswerTests : ProfilePatchTest
{
    /// <summary>
    /// Runs after the base constructor and before every test case, which also gives each case a run
    /// without talents or recipes left from the previous one.
    /// </summary>
    public ProfileHeroAnswerTests()
    {
        // The key joins id and level. The unlock report finds the hero's name through this row:
        // name 30003 leads to the language row below and its text. Hero 6, the one being unlocked,
        // has no row, so the report can only name hero 3.
        ActorCFG.items.Add("3_1", new ActorVo { Id = 3, Level = 1, Name = "30003" });
        LanguageCFG.items.Add("30003", new LanguageVo { Id = "30003", ContentCN_SI = "火法师" });
        // Recipes 801, 802 and 804 share the command "1,2" and 803 has its own. Equipping 802 must
        // therefore unequip 801 and 804 but leave 803 alone.
        foreach (var (id, command) in new (uint, string)[] { (801, "1,2"), (802, "1,2"), (803, "3"), (804, "1,2") })
        {
            SkillRecipeCFG.items.Add(TableKey.Of(id), new SkillRecipeVo { Id = id, Command = command });
        }

        // Piece 61 grants 101_1, while 62 has no reward text and covers the path without a grant.
        StoryPieceCFG.items.Add("61", new StoryPieceVo { Id = 61, Rewards = "101_1" });
        StoryPieceCFG.items.Add("62", new StoryPieceVo { Id = 62 });
        // A new group puts its FinishEventID, 9006, in the list of new stories. Its own reward,
        // 101_3, is granted by the separate group reward answer.
        StoryPieceGroupCFG.items.Add("6", new StoryPieceGroupVo { Id = 6, FinishEventID = 9006, Rewards = "101_3" });
        StoryLevelCFG.items.Add("2", new StoryLevelVo { Id = 2, PassReward = "101_9" });
        // Every talent level gets a value that shows its origin, 10 * id + level: talent 5 at
        // level 2 gives 52, at level 3 gives 53, and talent 7 at level 1 gives 71. A wrong id or
        // level is then visible in the failed comparison.
        foreach (var (id, level) in new (uint, uint)[] { (5, 2), (5, 3), (6, 1), (7, 1) })
        {
            TalentTreeCFG.items[TableKey.Of(id, level)] = new TalentTreeVo { Id = id, TalentLevel = level, Value = (10 * id) + level };
        }

        // The local hero's run state, which the recipe and talent answers reach.
        GameData.battleData = new BattleData();
    }

    /// <summary>The run state's values of the talents 5, 6 and 7.</summary>
    private static Fix64[] RunTalents() => [.. new uint[] { 5, 6, 7 }.Select(id => GameData.battleData!.GetTalentValue((TalentTreeType)id))];

    /// <summary>
    /// Expected values in the order of talents 5, 6 and 7, as RunTalents returns them. A 0 stands
    /// for a talent that is not active.
    /// </summary>
    private static Fix64[] Talents(params int[] values) => [.. values.Select(v => (Fix64)v)];

    /// <summary>
    /// Built once, before the constructor runs, so entries touch the profile, the tables and the
    /// run only inside lambdas. Optional arguments after the events are the calls, Setup and
    /// Payloads. A payload index is the position in the expected event list: e[1] in the unlock
    /// case is Net_UnlockRoleSuccess.
    /// </summary>
    private static readonly Dictionary<string, AnswerCase> Cases = new()
    {
        ["unlocked hero gets one unlocked slot; the report names the current hero"] = new(
            MsgHead.MsgIdS2CUnlockrole, new UnlockRoleResponse { RoleId = 6, CostNum = 300 },
            p =>
            {
                // Hero 3 is already unlocked beforehand, so hero 6 comes second, and its equipment
                // is the entry at index 1.
                Assert.Equal([3u, 6u], p.UnlockActors);
                // Reads as slot 0, no item, unlocked; a second slot would make the list longer and
                // fail.
                Assert.Equal(["0:0:Unlocked"], p.ActorEquip[1].EquipSlot.Select(s => $"{s.Slot}:{s.ItemId}:{s.LockType}"));
                Assert.Equal(6u, p.ActorEquip[1].RoleId);
            },
            [EventType.ShowMsg, EventType.Net_UnlockRoleSuccess, EventType.UpdateMoney],
            ["purchase 解锁角色 300", "reportEvent 解锁角色 [角色,火法师]"],
            Payloads: e => Assert.Equal(6u, e[1].data)),
        ["hero change"] = new(
            MsgHead.MsgIdS2CChangerole, new ChangeRoleResponse { RoleId = 2 },
            p => Assert.Equal(2u, p.RoleId), [EventType.Net_ChangeRoleSuccess], Payloads: e => Assert.Equal(2u, e[0].data)),
        ["a new story piece of a new group"] = new(
            MsgHead.MsgIdS2CStoryPieces, new GetStoryPieceResponse { PieceId = 61, GroupId = 6 },
            Unlocks(101, p => Assert.Equal("61|9006|6", $"{string.Join(",", p.StoryPieces)}|{string.Join(",", p.StoryNew)}|{string.Join(",", p.StoryGroup)}")),
            [EventType.StoryItemActSuccess], [],
            Payloads: e => Assert.Equal(new StoryPieceData(61, 6), e[0].data)),
        ["an owned piece of a listed group still grants and raises"] = new(
            MsgHead.MsgIdS2CStoryPieces, new GetStoryPieceResponse { PieceId = 61, GroupId = 6 },
            Unlocks(101, p => Assert.Equal((1, 0, 1), (p.StoryPieces.Count, p.StoryNew.Count, p.StoryGroup.Count))),
            [EventType.StoryItemActSuccess], [],
            p =>
            {
                // With piece and group already present the counts stay at 1 and no new story is
                // added, yet item 101 is still granted and the event still raised.
                p.StoryPieces.Add(61);
                p.StoryGroup.Add(6);
            }),
        ["a piece without rewards grants nothing"] = new(
            MsgHead.MsgIdS2CStoryPieces, new GetStoryPieceResponse { PieceId = 62 },
            p => Assert.Empty(p.StoryGroup), [EventType.StoryItemActSuccess], []),
        ["a seen story event leaves the new list once"] = new(
            MsgHead.MsgIdS2CRemoveStory, new RemoveNewStory { StoryId = 9006 },
            p => Assert.Equal([7u, 9006u], p.StoryNew), [],
            Setup: p => p.StoryNew.Add([9006, 7, 9006])),
        ["composed recipe"] = new(
            MsgHead.MsgIdS2CComposeSkill, new CombineSkillRecipeResponse { RecipeId = 801, RewardId = 801, RewardNum = 1 },
            p => Assert.True(p.SkillRecipes[0].IsCompose),
            [EventType.RepiceComposeSuccess], ["openWindow ItemRewardView [801_1]", "reportEvent 合成的技能书 [技能书,801]"],
            p => p.SkillRecipes.Add(new SkillRecipe { Id = 801 })),
        ["a composed recipe the profile lacks still shows and reports"] = new(
            MsgHead.MsgIdS2CComposeSkill, new CombineSkillRecipeResponse { RecipeId = 802, RewardId = 802, RewardNum = 1 },
            p => Assert.Empty(p.SkillRecipes), [], ["openWindow ItemRewardView [802_1]", "reportEvent 合成的技能书 [技能书,802]"]),
        ["equipping a recipe unequips every other of its combination"] = new(
            MsgHead.MsgIdS2CEquipSkill, new EquipSkillRepiceResponse { RecipeId = 802 },
            p => Assert.Equal([false, true, true, false], p.SkillRecipes.Select(r => r.IsEquip)),
            [EventType.EquipSkillRepiceSuccess],
            Setup: p => p.SkillRecipes.Add([Recipe(801, true), Recipe(802, false), Recipe(803, true), Recipe(804, true)]),
            Payloads: e =>
            {
                var payload = (RecipeEquipData)e[0].data!;
                // The payload carries the new recipe as an id but the replaced one as a whole
                // recipe object.
                Assert.Equal(802u, payload.Equipped);
                // Both 801 and 804 lose their equipped state, but the payload has room for one;
                // the later in list order, 804, is reported.
                Assert.Equal(804u, payload.Replaced!.Id);
            }),
        ["costume change only raises the event"] = new(
            MsgHead.MsgIdS2CChangeDress, new ChangeDress { RoleId = 3, DressId = 3002 },
            p => Assert.Empty(p.DressInfo), [EventType.DressSuccess], Payloads: e => Assert.Equal(3002u, e[0].data)),
        ["the codex copy is a copy"] = new(
            MsgHead.MsgIdS2CShowMonsterkill, new Empty(),
            p =>
            {
                Assert.Equal(p.MonsterKillsTotal, p.MonsterKillsTotalPre);
                // Changing one list after the copy shows that the entries were cloned too. Had
                // only references been copied, the other list would read 5 instead of 4.
                p.MonsterKillsTotal[0].KillNum++;
                Assert.Equal(4u, p.MonsterKillsTotalPre[0].KillNum);
            },
            [],
            Setup: p =>
            {
                p.MonsterKillsTotal.Add(new MonsterKill { ActorId = 2001, KillNum = 4 });
                // An old entry with another id, which must be gone after the copy, or the equality
                // check fails.
                p.MonsterKillsTotalPre.Add(new MonsterKill { ActorId = 1 });
            }),
        ["story group reward"] = new(
            MsgHead.MsgIdS2CStoryReward, new GetStoryReward { StoryId = 6 },
            Unlocks(101, p => Assert.Equal([6u], p.StoryReward)), [EventType.ChangeRewardTitle],
            ["openWindow ItemRewardView [101_3]"]),
        ["a found recipe is new and joins the run"] = new(
            MsgHead.MsgIdS2CGetSkillrecipe, new GetSkillRecipeResponse { SkillId = 803 },
            p =>
            {
                Assert.True(p.SkillRecipes.Single().IsNew);
                // The recipe must also reach the current run, so the answer updates both the
                // profile and battleData.
                Assert.Equal([803u], GameData.battleData!.allSkillRecipes);
            },
            [], []),
        ["a found recipe already listed changes nothing"] = new(
            MsgHead.MsgIdS2CGetSkillrecipe, new GetSkillRecipeResponse { SkillId = 803 },
            p => Assert.False(p.SkillRecipes.Single().IsNew), [], [],
            p => p.SkillRecipes.Add(new SkillRecipe { Id = 803 })),
        ["an exchanged costume is owned and shown"] = new(
            MsgHead.MsgIdS2CExchangeDress, new ExChangeDress { DressId = 3002 },
            p => Assert.Equal([3002u], p.Dresses), [EventType.DressSuccess], ["openWindow ItemRewardView [3002_1]"]),
        ["an exchanged costume already owned shows nothing"] = new(
            MsgHead.MsgIdS2CExchangeDress, new ExChangeDress { DressId = 3002 },
            p => Assert.Single(p.Dresses), [], [], p => p.Dresses.Add(3002)),
        ["story level reward"] = new(
            MsgHead.MsgIdS2CGetStoryLevelReward, new GetStoryLevelRewardResponse { Level = 2 },
            Unlocks(101, p => Assert.Equal([false, true], p.StoryLevels.Select(s => s.GetReward))),
            [EventType.GetStoryLevelReward], ["openWindow ItemRewardView [101_9]"],
            p => p.StoryLevels.Add([new StoryLevel { Level = 1 }, new StoryLevel { Level = 2, IsPass = true }])),
        ["talent state lands on the equipped page"] = new(
            MsgHead.MsgIdS2CTalentTreeCondition, TalentState(true, 9, 2, (5, 2), (6, 1)),
            p =>
            {
                // Page 1 stays empty and page 2 receives both talents, because page 2 is the
                // equipped one.
                Assert.Equal([0, 2], p.AllTalentTreeInfos.Select(t => t.TalentTreeCondition.Count));
                Assert.Equal((2, 9u, 2u), (p.TalentTrees.Count, p.TalentHaveCount, p.ResetTalentCount));
                // Talent 5 at level 2 gives 52, talent 6 at level 1 gives 61, and talent 7 is not
                // in the answer.
                Assert.Equal(Talents(52, 61, 0), RunTalents());
            },
            [EventType.UpdateTalentTree, EventType.NpcTalentAlarm],
            [],
            p =>
            {
                // Choosing page 2 separates a lookup by the equipped index from one that simply
                // takes the first page.
                p.EquipTalentPage = 2;
                p.AllTalentTreeInfos.Add([new AllTalentTreeInfo { Index = 1 }, new AllTalentTreeInfo { Index = 2 }]);
            },
            e => Assert.Equal(new TalentTreeData(true, 2), e[0].data)),
        ["a talent point"] = new(
            MsgHead.MsgIdS2CAddTalentPoint, new AddTalentPointResponse { TalentHaveCount = 3, TalentPage = 1 },
            p => Assert.Equal(3u, p.TalentHaveCount), [EventType.FreshTalentPoint, EventType.UpdateTalentTree],
            ["livenessProgress 10900 1 0 0"],
            p => p.AllTalentTreeInfos.Add(Page(1, (5, 3))),
            e => Assert.Equal(new TalentTreeData(false, 1), e[1].data)),
        ["activating a page copies its talents"] = new(
            MsgHead.MsgIdS2CActiveteTalentTree, new ActiviteTalentTreePageResponse { Index = 2 },
            p =>
            {
                Assert.Equal((2u, 1), (p.EquipTalentPage, p.TalentTrees.Count));
                // Page 2 holds only talent 7 at level 1, hence 71. Talent 5 from the previously
                // active set must not carry over.
                Assert.Equal(Talents(0, 0, 71), RunTalents());
            },
            [EventType.UpdateTalentTreeLabels, EventType.UpdateTalentTree],
            [],
            p =>
            {
                p.TalentHaveCount = 4;
                p.TalentTrees.Add(new TalentTree { TalentId = 5, TalentLevel = 3 });
                // The page's Index is matched, not its list position: index 2 sits at position 1.
                p.AllTalentTreeInfos.Add([Page(1, (5, 3)), Page(2, (7, 1))]);
            },
            e => Assert.Equal(new TalentTreeData(true, 2), e[1].data)),
        ["activating a page that is not listed empties the talents"] = new(
            MsgHead.MsgIdS2CActiveteTalentTree, new ActiviteTalentTreePageResponse { Index = 3 },
            p =>
            {
                Assert.Empty(p.TalentTrees);
                // The run must be emptied together with the profile, or talent 7 would keep its
                // 71.
                Assert.Equal(Talents(0, 0, 0), RunTalents());
            },
            [EventType.UpdateTalentTreeLabels, EventType.UpdateTalentTree], [],
            p =>
            {
                p.TalentTrees.Add(new TalentTree { TalentId = 5 });
                // Puts a value in the run first; with an untouched run, the check for zeros would
                // prove nothing.
                GameData.battleData!.SetTalentValue([new TalentTree { TalentId = 7, TalentLevel = 1 }]);
            }),
        ["a bought page can be used"] = new(
            MsgHead.MsgIdS2CBuyTalentTreePage, new BuyTalentTreePageReponse { Index = 2 },
            p => Assert.Equal([false, true], p.AllTalentTreeInfos.Select(t => t.CanUse)), [EventType.UpdateTalentTreeLabels],
            Setup: p => p.AllTalentTreeInfos.Add([Page(1), Page(2)])),
    };

    /// <summary>
    /// Only names are passed on, so the private case record does not appear in a public signature.
    /// </summary>
    public static TheoryData<string> CaseNames => Names(Cases);

    [Theory]
    [MemberData(nameof(CaseNames))]
    public void AnAcceptedAnswerPatchesTheProfile(string name) => Run(Cases[name]);

    /// <summary>
    /// Refused versions of the answers above. Most return codes are ErrorCode members, but the
    /// story level answer has a plain number, so the two forms cannot be exchanged.
    /// </summary>
    public static TheoryData<MsgHead, IMessage> Refusals => new()
    {
        { MsgHead.MsgIdS2CUnlockrole, new UnlockRoleResponse { RetCode = ErrorCode.EcRepeatUnlockRole, RoleId = 6 } },
        { MsgHead.MsgIdS2CChangerole, new ChangeRoleResponse { RetCode = ErrorCode.EcChangeRoleNoUnlock, RoleId = 6 } },
        { MsgHead.MsgIdS2CStoryPieces, new GetStoryPieceResponse { RetCode = ErrorCode.EcSystemError, PieceId = 61, GroupId = 6 } },
        { MsgHead.MsgIdS2CComposeSkill, new CombineSkillRecipeResponse { RetCode = ErrorCode.EcDiamondNotEnough, RecipeId = 801 } },
        { MsgHead.MsgIdS2CEquipSkill, new EquipSkillRepiceResponse { RetCode = ErrorCode.EcSystemError, RecipeId = 801 } },
        { MsgHead.MsgIdS2CGetSkillrecipe, new GetSkillRecipeResponse { RetCode = ErrorCode.EcSystemError, SkillId = 801 } },
        { MsgHead.MsgIdS2CGetStoryLevelReward, new GetStoryLevelRewardResponse { RetCode = 1, Level = 2 } },
        { MsgHead.MsgIdS2CActiveteTalentTree, new ActiviteTalentTreePageResponse { RetCode = ErrorCode.EcSystemError, Index = 2 } },
        { MsgHead.MsgIdS2CBuyTalentTreePage, new BuyTalentTreePageReponse { RetCode = ErrorCode.EcSystemError, Index = 2 } },
    };

    /// <summary>
    /// Seeds entries that the refused answers refer to, so that an equip, a level reward or a page
    /// change would find its target if the return code were ignored.
    /// </summary>
    [Theory]
    [MemberData(nameof(Refusals))]
    public void ARefusedAnswerChangesNothing(MsgHead id, IMessage message)
    {
        NetProxy.gameInfo!.SkillRecipes.Add(new SkillRecipe { Id = 801, IsCompose = true });
        // Passed but not yet rewarded, the state in which an accepted answer would set GetReward.
        NetProxy.gameInfo.StoryLevels.Add(new StoryLevel { Level = 2, IsPass = true });
        // Page 2 serves both the activation and the purchase refusal: it has a talent to copy and
        // is not yet usable.
        NetProxy.gameInfo.AllTalentTreeInfos.Add(Page(2, (7, 1)));

        RunRefused(id, message);
    }

    /// <summary>
    /// Always composed, so a case varies only the id and the equipped state.
    /// </summary>
    private static SkillRecipe Recipe(uint id, bool equipped) => new() { Id = id, IsCompose = true, IsEquip = equipped };

    /// <summary>
    /// CanUse stays false by default, which is what the bought-page case needs to see it turn true
    /// on page 2 alone. Without talents the page is simply empty.
    /// </summary>
    private static AllTalentTreeInfo Page(uint index, params (uint Id, uint Level)[] talents)
    {
        var page = new AllTalentTreeInfo { Index = index };
        page.TalentTreeCondition.Add(talents.Select(t => new TalentTree { TalentId = t.Id, TalentLevel = t.Level }));
        return page;
    }

    /// <summary>
    /// The talents go in the answer's own list and carry no page number; the equipped page in the
    /// profile decides where they land.
    /// </summary>
    private static TalentTreeConditionResponse TalentState(bool canAdd, uint have, uint resets, params (uint Id, uint Level)[] talents)
    {
        var answer = new TalentTreeConditionResponse { CanHaveNextPoint = canAdd, TalentHaveCount = have, ResetTalentCount = resets };
        answer.TalentTrees.Add(talents.Select(t => new TalentTree { TalentId = t.Id, TalentLevel = t.Level }));
        return answer;
    }

    /// <summary>A message without fields: the codex answer is acted on without reading a body.</summary>
    private sealed class Empty : IMessage
    {
        /// <summary>
        /// Throws so that a test fails loudly if delivery ever starts to use reflection on this
        /// message, for example to print it as JSON.
        /// </summary>
        public Google.Protobuf.Reflection.MessageDescriptor Descriptor => throw new NotSupportedException();

        /// <summary>
        /// Must agree with WriteTo, which writes no bytes, because protobuf sizes its output buffer
        /// from this value.
        /// </summary>
        public int CalculateSize() => 0;

        public void MergeFrom(CodedInputStream input)
        {
        }

        public void WriteTo(CodedOutputStream output)
        {
        }
    }
}
