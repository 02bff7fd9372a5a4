using Game.Config;
using Game.Net;
using VlPb;

namespace Game.Tests.Net;

public sealed class SessionStateTests : NetTest
{
    public SessionStateTests()
    {
        InLoginScene = false;
        LogIn();
        Calls.Clear();
        OneWorldPerLevel(4, 2, 7);
        foreach (var (id, world) in new (uint, uint)[] { (1, 1), (2, 1), (3, 2), (4, 3) })
        {
            StoryLevelCFG.items.Add(TableKey.Of(id), new StoryLevelVo { Id = id, World = world, LevelNum = 3 });
        }
    }

    [Fact]
    public void BeforeTheFirstLoginThereIsNoProfileNoMailListAndNoRun()
    {
        Game.Startup.GameStatics.ResetAll();

        Assert.Null(NetProxy.gameInfo);
        Assert.Null(NetProxy.mailList);
        Assert.Null(NetProxy.shortInfo);
        Assert.Empty(NetProxy.activities);
        Assert.Equal("", NetProxy.token);
    }

    [Fact]
    public void ANewAdventureDrawsTheWorldChainThenTwoElements()
    {
        NetProxy.ResetShortInfo(GameMode.Roguelike);

        var run = NetProxy.shortInfo!;
        Assert.Equal(1u, run.Level);
        AssertANewRun(run, 4, 2, 7);
    }

    [Theory]
    [InlineData(new uint[0], 1u, 1u)]
    [InlineData(new uint[] { 1 }, 2u, 1u)]
    [InlineData(new uint[] { 1, 2 }, 3u, 2u)]
    [InlineData(new uint[] { 3 }, 4u, 3u)]
    [InlineData(new uint[] { 4 }, 4u, 3u)]
    [InlineData(new uint[] { 9 }, 4u, 3u)]
    public void ANewStoryRunStartsOnePastTheHighestPassedLevelCappedAtTheLastRow(uint[] passed, uint level, uint world)
    {
        foreach (var id in passed)
        {
            NetProxy.gameInfo!.StoryLevels.Add(new StoryLevel { Level = id, IsPass = true, MaxPassLevel = 3 });
        }

        // A level entered but not passed does not count.
        NetProxy.gameInfo!.StoryLevels.Add(new StoryLevel { Level = 3, IsPass = false });

        NetProxy.ResetShortInfo(GameMode.Story);

        var run = NetProxy.shortInfo!;
        Assert.Equal(level, run.Level);
        Assert.Equal(world, run.World);
        AssertANewRun(run);
        Assert.Equal(GameMode.Story, Game.Battle.GameData.gameMode);
    }

    [Fact]
    public void AfterAResetTheRunAndTheProfilesRunAreOneRecord()
    {
        NetProxy.ResetShortInfo(GameMode.Roguelike);

        NetProxy.shortInfo!.GoldCoin = 250;

        Assert.Same(NetProxy.shortInfo, NetProxy.gameInfo!.ShortInfo);
        Assert.Equal(250u, NetProxy.gameInfo.ShortInfo.GoldCoin);
    }
}
