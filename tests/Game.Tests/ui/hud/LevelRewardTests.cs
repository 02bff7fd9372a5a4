using Engine;
using Game.Battle;
using Game.Config;
using Game.Net;
using Game.Shell;
using Game.Sim;
using Game.Tests.Battle.Actors;
using Game.Tests.Config;
using Game.UI.Hud;
using VlPb;

namespace Game.Tests.UI.Hud;

/// <summary>The reward windows: the draw walking the pool from its last row, one reward per opening, a paid grant
/// applied even after the window closed, and the interface pause shared by the pausing windows.</summary>
public sealed class LevelRewardTests : GameTest
{
    private readonly HudFixture f;

    public LevelRewardTests()
    {
        f = new HudFixture(1, 2, 3);
        ActorWorld.Param("190", "5");
        ActorWorld.Param("88", "");
        f.Step();
    }

    public override void Dispose()
    {
        f.Dispose();
        base.Dispose();
    }

    /// <summary>The engine's random numbers, fixed: each draw takes the next value.</summary>
    private sealed class FixedRandom(params int[] values) : Random
    {
        private int next;

        public override int Next(int minValue, int maxValue) => values[next++];
    }

    private static T Open<T>(string name)
        where T : Behaviour
    {
        var node = Layout.Parse(name, File.ReadAllText(Path.Combine(ConfigTestData.ContentDir, "gui", name + ".layout.json"))).Instantiate();
        WindowManager.Instance!.windowDic[name] = node;
        return node.GetComponent<T>()!;
    }

    private static LevelRewardVo Row(uint id, uint type, uint weight = 10, uint levelType = 1, uint getType = 0, uint cost = 0, uint num = 5) =>
        new() { Id = id, Name = "n" + id, LevelType = levelType, GetType = getType, Cost = cost, Weight = weight, Type = type, Num = num };

    [Theory]
    [InlineData(new[] { 0, 0, 0 }, new uint[] { 4, 2, 1 })] // r = 0 takes the last row still in the pool
    [InlineData(new[] { 35, 0, 0 }, new uint[] { 1, 4, 2 })] // 10, 20, 30, 40 walked from the last: the first row
    [InlineData(new[] { 15, 5, 0 }, new uint[] { 5, 2, 1 })] // row 4 leaves once row 5 of its type is taken
    public void TheDrawWalksThePoolFromItsLastRow(int[] draws, uint[] ids)
    {
        // Row 3 is a story reward and row 6 offers a fourth element: neither is ever drawn; rows 5 and 4 share a type.
        LevelRewardCFG.items.AddRange([Row(1, 1), Row(2, 4), Row(3, 7, levelType: 2), Row(5, 8), Row(4, 8), Row(6, 5)]);
        f.host.Random = new FixedRandom(draws);
        var view = Open<LevelRewardView>(WindowKey.LevelRewardView);
        Assert.Equal(ids, view.levelRewardItems.Select(i => i.currLevelRewardVo!.Id));
    }

    [Fact]
    public void OneRewardIsTakenPerOpening()
    {
        LevelRewardCFG.items.Add(Row(1, 1, getType: 0, num: 7));
        var view = Open<LevelRewardView>(WindowKey.LevelRewardView);
        var cell = view.levelRewardItems[0];
        cell.OnClick();
        cell.OnClick();
        Assert.Equal(7u, GameData.battleData!.goldCoin);
        Assert.True(view.result.ActiveSelf);

        view.Node.SetActive(false);
        view.Node.SetActive(true);
        view.levelRewardItems[0].OnClick();
        Assert.Equal(14u, GameData.battleData.goldCoin);
    }

    [Fact]
    public void APaidGrantArrivingAfterTheCloseIsAppliedOnce()
    {
        NetProxy.gameInfo!.DiamondCharge = 10;
        LevelRewardCFG.items.Add(Row(41, 1, getType: 1, cost: 10, num: 3));
        var view = Open<LevelRewardView>(WindowKey.LevelRewardView);
        view.levelRewardItems[0].OnClick();
        var asked = (GetLevelRewardRequest)GameTest.Outside.Sent.Single(s => s.Id == (int)MsgHead.MsgIdC2SGetLevelReward).Message;
        Assert.Equal((41u, true), (asked.RewardId, asked.IsDiamond));
        Assert.Equal(0u, GameData.battleData!.goldCoin); // nothing before the grant

        view.Close();
        Assert.False(GameLogic.isPause);
        EventSystem.DispatchEvent(EventType.GetLevelReward, 41u);
        EventSystem.DispatchEvent(EventType.GetLevelReward, 41u); // a repeated grant
        EventSystem.DispatchEvent(EventType.GetLevelReward, 9u); // never asked for
        f.Step();
        Assert.Equal(3u, GameData.battleData.goldCoin);
    }

    [Fact]
    public void TheRunStaysPausedWhileAnyPausingWindowIsOpen()
    {
        var pause = new Node(WindowKey.PauseView);
        WindowManager.Instance!.windowDic[WindowKey.PauseView] = pause;
        var view = Open<LevelRewardView>(WindowKey.LevelRewardView);
        f.Step();
        Assert.True(GameLogic.isPause);
        view.Node.SetActive(false);
        Assert.True(GameLogic.isPause); // the pause menu still holds it
        pause.SetActive(false);
        view.Node.SetActive(true);
        view.Node.SetActive(false);
        Assert.False(GameLogic.isPause);
    }

    [Fact]
    public void LevelUpBoostsNeedTheirStoryProgressAndAreChosenOnce()
    {
        GameData.gameMode = GameMode.Story;
        ExpRewardCFG.items.AddRange(
        [
            new ExpRewardVo { Id = 1, Name = "a", Type = 1, Num = 50, Weight = 10, EffectLevel = 0 }, // never offered
            new ExpRewardVo { Id = 2, Name = "b", Type = 2, Num = 1, Weight = 10, EffectLevel = 1 },
            new ExpRewardVo { Id = 3, Name = "c", Type = 4, Num = 30, Weight = 10, EffectLevel = 3 }, // needs level 2 passed
            new ExpRewardVo { Id = 4, Name = "d", Type = 14, Num = 1, Weight = 10, EffectLevel = 1 }, // no accessory to offer
            new ExpRewardVo { Id = 5, Name = "e", Type = 0, Num = 100, Weight = 10, EffectLevel = 2 },
        ]);
        NetProxy.gameInfo!.StoryLevels.Add(new StoryLevel { Level = 1, IsPass = true });
        f.host.Random = new FixedRandom(0, 0, 0);
        var view = Open<LevelUpRewardView>(WindowKey.LevelUpRewardView);
        Assert.Equal([5u, 2u], view.levelUpRewardItems.Take(2).Select(i => i.currExpRewardVo!.Id));
        Assert.Null(view.levelUpRewardItems[2].currExpRewardVo);

        view.levelUpRewardItems[0].OnClick();
        view.levelUpRewardItems[1].OnClick(); // ignored after a choice
        Assert.Equal(Fix64.FromRaw(100L << 32), GameData.battleData!.GetExpUpValue(ExpUpType.MaxHpRate));
        Assert.Equal(Fix64.Zero, GameData.battleData.GetExpUpValue(ExpUpType.MpBlockNum));
        Assert.False(view.levelUpRewardItems[1].Node.ActiveSelf);
    }
}
