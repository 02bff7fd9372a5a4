using Engine;
using Game.Battle;

namespace Game.Tests.Battle.Damage;

/// <summary>The battle lines of a busy fight: a flood of hits is kept to a line a second per struck kind on the run
/// clock, every milestone is written, and a sink that takes characters gets the lines with no string made.</summary>
public sealed class BattleLogTests : GameTest
{
    [Fact]
    public void HitsOfOneStruckKindAreKeptToALineASecondOfTheRunClockWhileMilestonesAreAllWritten()
    {
        using var log = Log.Capture();
        var world = new DamageWorld();
        var hero = world.Hero(hp: 100);
        var monster = world.Monster(1_000);
        var other = world.Monster(1_000);

        for (var i = 0; i < 5; i++)
        {
            monster.ReduceHpValue(hero, 1);
            other.ReduceHpValue(hero, 1);
            hero.ReduceHpValue(monster, 1);
            BattleLog.Died(monster, hero);
        }

        // A second of the run clock later the next hit of the kind is written, with the count of those left out.
        GameData.gameLogicRunTime += 1;
        monster.ReduceHpValue(hero, 1);
        hero.ReduceHpValue(monster, 1);
        BattleLog.Revived(hero);

        Assert.Equal(
            [
                "Battle: hit monster 9009 by hero 101 (9001) for 1, hit points 999/1000",
                "Battle: hit hero 101 (9001) by monster 9009 for 1, hit points 99/100",
                "Battle: kill of monster 9009 by hero 101 (9001)",
                "Battle: kill of monster 9009 by hero 101 (9001)",
                "Battle: kill of monster 9009 by hero 101 (9001)",
                "Battle: kill of monster 9009 by hero 101 (9001)",
                "Battle: kill of monster 9009 by hero 101 (9001)",
                "Battle: hit monster 9009 by hero 101 (9001) for 1, hit points 994/1000 (9 more like it since the last line)",
                "Battle: hit hero 101 (9001) by monster 9009 for 1, hit points 94/100 (4 more like it since the last line)",
                "Battle: revive of hero 101 (9001) (revive 0 of the run), hit points 94/100",
            ],
            log.Messages.Where(m => m.StartsWith("Battle: ", StringComparison.Ordinal)));
    }

    /// <summary>Past the bound of kinds the table starts afresh on the next line due: the counts held back are
    /// forgotten, and the kind whose line cleared it is kept from then on like any other.</summary>
    [Fact]
    public void AFullTableOfStruckKindsStartsAfreshOnTheNextLineDue()
    {
        using var log = Log.Capture();
        var world = new DamageWorld();
        var hero = world.Hero(hp: 100);
        var monster = world.Monster(1_000);
        void HitKind(uint kind)
        {
            monster.battleData.cfgId = kind;
            BattleLog.Hit(monster, hero, 1);
        }

        GameData.gameLogicRunTime = Fix64.FromRaw(5L << 32);
        for (var kind = 1u; kind <= 4096; kind++)
        {
            HitKind(kind);
        }

        HitKind(1);
        HitKind(2);
        GameData.gameLogicRunTime += 1;
        HitKind(1); // due: its line clears the table
        HitKind(2);
        HitKind(1);
        GameData.gameLogicRunTime += 1;
        HitKind(1);

        Assert.Equal(
            [
                "Battle: hit monster 1 by hero 101 (9001) for 1, hit points 1000/1000",
                "Battle: hit monster 1 by hero 101 (9001) for 1, hit points 1000/1000 (1 more like it since the last line)",
                "Battle: hit monster 1 by hero 101 (9001) for 1, hit points 1000/1000 (1 more like it since the last line)",
            ],
            log.Messages.Where(m => m.StartsWith("Battle: hit monster 1 ", StringComparison.Ordinal)));
        Assert.Equal(
            [
                "Battle: hit monster 2 by hero 101 (9001) for 1, hit points 1000/1000",
                "Battle: hit monster 2 by hero 101 (9001) for 1, hit points 1000/1000",
            ],
            log.Messages.Where(m => m.StartsWith("Battle: hit monster 2 ", StringComparison.Ordinal)));
        Assert.Equal(4096 + 3, log.Messages.Count(m => m.StartsWith("Battle: hit ", StringComparison.Ordinal)));
    }

    /// <summary>A struck actor keeps its kind's state for its next hit, but not past the table starting afresh: its
    /// next hit after that is its kind's first again, and written, however soon it comes.</summary>
    [Fact]
    public void AStruckActorsKeptKindGoesWithTheTable()
    {
        using var log = Log.Capture();
        var world = new DamageWorld();
        var hero = world.Hero(hp: 100);
        var kept = world.Monster(1_000);
        var many = world.Monster(1_000);
        GameData.gameLogicRunTime = Fix64.FromRaw(5L << 32);
        BattleLog.Hit(kept, hero, 1);
        for (var kind = 1u; kind < 4096; kind++)
        {
            many.battleData.cfgId = kind;
            BattleLog.Hit(many, hero, 1);
        }

        many.battleData.cfgId = 5000; // a new kind's line, due, clears the full table
        BattleLog.Hit(many, hero, 1);
        BattleLog.Hit(kept, hero, 1);
        BattleLog.Hit(kept, hero, 1);

        Assert.Equal(
            [
                "Battle: hit monster 9009 by hero 101 (9001) for 1, hit points 1000/1000",
                "Battle: hit monster 9009 by hero 101 (9001) for 1, hit points 1000/1000",
            ],
            log.Messages.Where(m => m.StartsWith("Battle: hit monster 9009 ", StringComparison.Ordinal)));
    }

    /// <summary>The second hit line of a kind, by how far the run clock moved after the first (raw units): held
    /// until a whole second has passed, written at once when the clock went back (a new battle).</summary>
    [Theory]
    [InlineData(0L, false)]
    [InlineData((1L << 32) - 1, false)]
    [InlineData(1L << 32, true)]
    [InlineData((1L << 32) + 1, true)]
    [InlineData(-1L, true)]
    [InlineData(-(1L << 40), true)]
    public void AKindsNextHitLineIsDueOnceASecondPassedOrTheClockWentBack(long moved, bool written)
    {
        using var log = Log.Capture();
        var world = new DamageWorld();
        var hero = world.Hero(hp: 100);
        var monster = world.Monster(1_000);
        GameData.gameLogicRunTime = Fix64.FromRaw(5L << 32);
        BattleLog.Hit(monster, hero, 1);
        GameData.gameLogicRunTime = Fix64.FromRaw((5L << 32) + moved);
        BattleLog.Hit(monster, hero, 2);

        Assert.Equal(written ? 2 : 1, log.Messages.Count(m => m.StartsWith("Battle: hit ", StringComparison.Ordinal)));
    }

    [Fact]
    public void ASinkThatTakesCharactersGetsTheLinesWithNoStringMade()
    {
        var world = new DamageWorld();
        var hero = world.Hero(hp: 100);
        var monster = world.Monster(1_000);
        var text = new StringWriter { NewLine = "\n" };
        text.GetStringBuilder().EnsureCapacity(4096);
        Log.SetSinks(new TextWriterLogSink(text));

        void Lines(int second)
        {
            GameData.gameLogicRunTime = second;
            BattleLog.Hit(monster, hero, 7);
            BattleLog.Hit(monster, hero, 7);
            BattleLog.Died(monster, hero);
            BattleLog.Revived(hero);
        }

        Lines(0);
        var before = GC.GetAllocatedBytesForCurrentThread();
        Lines(2);
        Lines(4);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);

        var lines = text.ToString().Split('\n');
        Assert.Equal("[Info] Battle: hit monster 9009 by hero 101 (9001) for 7, hit points 1000/1000 (1 more like it since the last line)", lines[3]);
        Assert.Equal("[Info] Battle: kill of monster 9009 by hero 101 (9001)", lines[4]);
        Assert.Equal(10, lines.Length);
    }
}
