/*
 * Checks DataManager queries and updates that need the logged-in profile but no run: story access,
 * world levels, kill totals, costumes and the diamond balance. Each test fills the profile's lists
 * directly and then compares what DataManager returns or writes back. Several lists hold
 * duplicates on purpose, since some lookups take the first match and others the last.
 */
using Game.Config;
using Game.Net;
using VlPb;

namespace Game.Tests.Net;

public sealed class ProfileQueryTests : NetTest
{
    public ProfileQueryTests()
    {
        InLoginScene = false;
        LogIn();
    }

    private static GameInfo P => NetProxy.gameInfo!;

    /// <summary>
    /// Value 0 opens the mode without any level. Otherwise the first entry with that level decides,
    /// so 3:open followed by 3:pass stays closed.
    /// </summary>
    [Theory]
    [InlineData("0", new string[0], true)]
    [InlineData("3", new string[0], false)]
    [InlineData("3", new[] { "2:pass" }, false)]
    [InlineData("3", new[] { "3:open" }, false)]
    [InlineData("3", new[] { "3:pass" }, true)]
    [InlineData("3", new[] { "3:open", "3:pass" }, false)]
    [InlineData("3", new[] { "3:pass", "3:open" }, true)]
    public void TheStoryModeOpensWithTheLevelItsTuningValueNames(string value, string[] levels, bool open)
    {
        ParameterCFG.items.Add("198", new ParameterVo { Id = 198, Value = value });
        foreach (var level in levels)
        {
            var parts = level.Split(':');
            P.StoryLevels.Add(new StoryLevel { Level = uint.Parse(parts[0]), IsPass = parts[1] == "pass" });
        }

        Assert.Equal(open, DataManager.StoryIsOpen());
    }

    [Fact]
    public void WorldLevelsAreReadFromTheEndAndSetNotRaised()
    {
        P.WorldLevels.Add([new WorldLevel { Id = 1, Level = 4 }, new WorldLevel { Id = 1, Level = 6 }]);

        // The last entry of world 1 wins with 6, and a world without an entry reads as level 1.
        Assert.Equal((6u, 1u), (DataManager.GetWorldLevel(P.WorldLevels, 1), DataManager.GetWorldLevel(P.WorldLevels, 2)));

        // Lowers the last entry from 6 to 2; world 3 has no entry, so the next call appends one.
        DataManager.SetWorldLevel(1, 2);
        DataManager.SetWorldLevel(3, 5);

        Assert.Equal(["1:4", "1:2", "3:5"], P.WorldLevels.Select(w => $"{w.Id}:{w.Level}"));
    }

    [Fact]
    public void LevelKillsJoinTheTotalsWalkingBothListsFromTheirEnds()
    {
        P.MonsterKillsTotal.Add([Kill(10, 1), Kill(20, 2), Kill(10, 5)]);
        var level = new List<MonsterKill> { Kill(30, 1), Kill(10, 2), Kill(30, 4) };

        // Walking backwards, 30:4 is appended first, 10:2 raises the last 10 from 5 to 7, and 30:1
        // raises the new entry to 5.
        DataManager.SynKillMonster(level);

        Assert.Equal(["10:1", "20:2", "10:7", "30:5"], P.MonsterKillsTotal.Select(k => $"{k.ActorId}:{k.KillNum}"));
        // The appended entry must be a copy, or adding the remaining kill would also alter the
        // level's own list.
        Assert.NotSame(level[2], P.MonsterKillsTotal[3]);
        // The sum over all entries: 1 + 2 + 7 + 5.
        Assert.Equal(15u, DataManager.GetMonsterDieCount());
    }

    [Fact]
    public void AMonstersKillsAreCountedUnderItsFamilyTheFirstEntryDeciding()
    {
        // LevelCount names the id the kills are filed under, so asking for 2005 reads the first
        // 2001 entry, 3. Actor 2006 points to itself and has no entry, giving 0.
        ActorCFG.items.Add("2005_1", new ActorVo { Id = 2005, Level = 1, LevelCount = 2001 });
        ActorCFG.items.Add("2006_1", new ActorVo { Id = 2006, Level = 1, LevelCount = 2006 });
        P.MonsterKillsTotal.Add([Kill(2001, 3), Kill(2001, 9)]);

        Assert.Equal((3u, 0u), (DataManager.GetMonsterDieCount(2005), DataManager.GetMonsterDieCount(2006)));
    }

    [Fact]
    public void CostumesAreReadAndWrittenOnExistingEntriesOnly()
    {
        P.DressInfo.Add([new AvatarInfo { ActorId = 3, DressId = 3001 }, new AvatarInfo { ActorId = 3, DressId = 3009 }]);

        // Overwrites the first entry of actor 3 and leaves its second at 3009. Actor 4 has no
        // entry, so the next call adds none and its costume reads as 0.
        DataManager.SetDress(3, 3002);
        DataManager.SetDress(4, 4002);

        Assert.Equal((3002u, 0u), (DataManager.GetDress(3), DataManager.GetDress(4)));
        Assert.Equal(2, P.DressInfo.Count);
        Assert.Equal(3009u, P.DressInfo[1].DressId);
    }

    [Fact]
    public void TheDiamondBalanceIsBoughtPlusGranted()
    {
        (P.DiamondCharge, P.DiamondReward) = (120, 35);

        Assert.Equal(155u, DataManager.Diamond);
    }

    private static MonsterKill Kill(uint actor, uint count) => new() { ActorId = actor, KillNum = count };
}
