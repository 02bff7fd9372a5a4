/*
 * Checks the session state that the network layer holds: no profile or run record before a login,
 * a new run laid out by NetProxy.ResetShortInfo, and one state seen through both Session and
 * NetProxy. The constructor logs in from the town and fills small world and story tables, from
 * which the run tests get their levels and worlds. The state is static, so a test that needs it
 * empty resets it first.
 */
using Game.Config;
using Game.Net;
using VlPb;

namespace Game.Tests.Net;

public sealed class SessionStateTests : NetTest
{
    public SessionStateTests()
    {
        // Set before the login, so the answer is taken in the town and not in the login scene,
        // where it would also rebuild a run.
        InLoginScene = false;
        LogIn();
        Calls.Clear();
        OneWorldPerLevel(4, 2, 7);
        // Four story rows, the last in world 3; the story cases are capped at this last row.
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

    /// <summary>
    /// The level is the highest passed id plus one, held at row 4: passed 1 and 2 give level 3 in
    /// world 2, while 4 and 9 both stay at level 4.
    /// </summary>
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

    [Fact]
    public void EverySessionValueTheRunReadsIsTheOneTheNetworkLayerWritesAndTheResetClearsIt()
    {
        var fields = typeof(Game.Sim.Session).GetFields(System.Reflection.BindingFlags.Public | System.Reflection.BindingFlags.Instance);
        Assert.NotEmpty(fields);
        foreach (var field in fields)
        {
            var member = typeof(NetProxy).GetProperty(field.Name, System.Reflection.BindingFlags.Public | System.Reflection.BindingFlags.Static);
            Assert.True(member != null, $"NetProxy has no member {field.Name}");
            // A read-only field cannot be swapped for a sample, so both sides must already hold
            // the same object.
            if (field.IsInitOnly)
            {
                Assert.Same(field.GetValue(Game.Sim.Session.Current), member.GetValue(null));
                continue;
            }

            // Written on either side, read on the other at once: no copy is taken anywhere.
            var first = Sample(field.FieldType, 1);
            member.SetValue(null, first);
            AssertTheSame(first, field.GetValue(Game.Sim.Session.Current));
            // The second sample differs from the first (true then false, 7 then 14, or another new
            // object of a class), so a stale value would show.
            var second = Sample(field.FieldType, 2);
            field.SetValue(Game.Sim.Session.Current, second);
            AssertTheSame(second, member.GetValue(null));
        }

        // One entry gives the reset something to remove, since a newly created collection would
        // pass the check below anyway.
        Game.Sim.Session.Current.unlockItems.Add(5);
        Game.Startup.GameStatics.ResetAll();

        foreach (var field in fields)
        {
            var value = field.GetValue(Game.Sim.Session.Current);
            Assert.True(value is null or false or 0u || value is System.Collections.ICollection { Count: 0 }, $"{field.Name} kept {value}");
        }
    }

    private static void AssertTheSame(object expected, object? actual)
    {
        // Reflection boxes a value type anew at each read, so identity can be asked of reference
        // types only.
        if (expected.GetType().IsValueType)
        {
            Assert.Equal(expected, actual);
        }
        else
        {
            Assert.Same(expected, actual);
        }
    }

    private static object Sample(Type type, int n) =>
        type == typeof(bool) ? n == 1 :
        type == typeof(uint) ? (uint)(7 * n) :
        Activator.CreateInstance(Nullable.GetUnderlyingType(type) ?? type)!;
}
