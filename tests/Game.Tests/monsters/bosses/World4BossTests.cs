/*
 * Drives World4Boss frame by frame in a BossWorld and checks what each frame shows. Start writes
 * the skill, buff and parameter rows first and places the boss last. Each test then runs frames
 * with Line as the probe, and reads the recorded text back through w.Changes or w.frames. A frame
 * lasts about 30 ms here, which ties the frame numbers to the durations in the rows: 1000 ms is 33
 * or 34 frames.
 */
using System.Globalization;
using Game.Battle;
using Game.Config;
using Game.Monsters;
using Game.Tests.Battle;
using static Game.Tests.Battle.Actors.ActorWorld;
using static Game.Tests.Monsters.Bosses.BossWorld;

namespace Game.Tests.Monsters.Bosses;

/// <summary>The relocating boss as a script: hit points and time in, its status, casts and buffs per frame out.</summary>
public sealed class World4BossTests : GameTest
{
    private const uint Big = 97004;
    private const uint Guard = 97103;
    private const uint WeakUp = 97104;
    private const uint WeakDown = 97105;

    /// <summary>
    /// The type picks the boss class: 1040 is the default, and 1041 yields World4BossCut, which
    /// reads the parameters from "226" to "231".
    /// </summary>
    private static (BossWorld World, World4Boss Boss) Start(uint type = 1040, uint hp = 1000)
    {
        var w = new BossWorld(11);
        SkillRow(Regular, duration: 1000);
        SkillRow(Big, duration: 2000);
        // The third entry of the skill list is the big skill. maxHp stays 1000 whatever hp a test
        // asks for, so hp 500 is exactly half.
        var row = ActorRow(BossId, type: (uint)ActorType.Boss, monsterType: type, skills: $"{Regular}_1,{Regular}_1,{Big}_1,{Regular}_1,{Regular}_1", maxHp: 1000, findRange: 20000);
        row.PatrolRange = 2000;
        BuffFixture.Row(Guard, BuffType.AttackVampire, 97103, duration: 1000000);
        BuffFixture.Row(WeakUp, BuffType.AddSpeed, 97104, duration: 1000000);
        BuffFixture.Row(WeakDown, BuffType.DamageReEnergy, 97105, duration: 1000000);
        foreach (var (id, value) in new[] { ("64", "2"), ("66", "1"), ("61", $"{WeakUp}"), ("62", $"{WeakDown}"), ("65", "1000"), ("67", "500"), ("68", $"{Guard}") })
        {
            Param(id, value);
        }

        Param("71", "300");
        Param("72", "300");
        foreach (var (id, value) in new[] { ("228", "1"), ("230", "1"), ("226", $"{WeakUp}"), ("227", $"{WeakDown}"), ("229", "300"), ("231", "300") })
        {
            Param(id, value);
        }

        var boss = w.Place<World4Boss>(heroX: 9, heroY: 9, bossX: 10, bossY: 10);
        // Set after placing the boss, so a test can start it below its maximum.
        boss.battleData.currHp = hp;
        return (w, boss);
    }

    /// <summary>
    /// One frame as text. A dash means no skill is running, and buffs keep their list order, so a
    /// guard that returns after the weak buff reads as WeakUp+Guard.
    /// </summary>
    private static string Line(World4Boss b)
    {
        var skill = b.skillBase == null ? "-" : b.skillBase.skillLevelVo.Id.ToString(CultureInfo.InvariantCulture);
        var buffs = string.Join("+", b.battleData.buffList.Select(id => id.ToString(CultureInfo.InvariantCulture)));
        return $"{b.currStatus} n={b.releaseNum} skill={skill} buffs={buffs}";
    }

    [Fact]
    public void TwoRelocationCastsThenTheBigSkillAndTheWeakWindowOnTheirTimetable()
    {
        var (w, boss) = Start();
        w.Run(560, () => Line(boss));

        // Released at 117 with the guard on; a cast 2 s after each relocation (every 6 s); at the limit the big skill,
        // the weak window 1 s after its 2 s, the guard back 1 s later.
        Assert.Equal(
            [
                (1, "HPUp n=0 skill=- buffs="),
                (117, $"HPUp n=0 skill=- buffs={Guard}"),
                (184, $"HPUp n=1 skill={Regular} buffs={Guard}"),
                (218, $"HPUp n=1 skill=- buffs={Guard}"),
                (385, $"HPUp n=2 skill={Regular} buffs={Guard}"),
                (419, $"HPUp n=2 skill=- buffs={Guard}"),
                (420, $"Weak n=0 skill={Big} buffs={Guard}"),
                (487, $"Weak n=0 skill=- buffs={Guard}"),
                (520, $"Weak n=0 skill=- buffs={WeakUp}"),
                (553, $"HPUp n=0 skill=- buffs={WeakUp}+{Guard}"),
            ],
            w.Changes());
    }

    /// <summary>
    /// Half of the 1000 maximum still counts as the upper status: 500 gives two casts and WeakUp,
    /// 499 gives one cast and WeakDown. Moving the hit points across half during the big skill, to
    /// 400 or 900, must not change the choice.
    /// </summary>
    [Theory]
    [InlineData(500u, 400u, WeakUp)]
    [InlineData(499u, 499u, WeakDown)]
    [InlineData(499u, 900u, WeakDown)]
    public void TheWeakWindowIsThatOfTheStatusAtTheCast(uint hpAtCast, uint hpDuringBigSkill, uint weakness)
    {
        var (w, boss) = Start(hp: hpAtCast);
        var limit = hpAtCast >= 500 ? 2 : 1;
        // One frame at a time, to stop on the very frame the status turns Weak. The bound ends the
        // loop if it never does.
        for (var i = 0; i < 1000 && boss.currStatus != World4Boss.BossStatus.Weak; i++)
        {
            w.Run(1, () => Line(boss));
        }

        Assert.Equal(0, boss.releaseNum);
        Assert.True(w.frames.Exists(f => f.Contains($"n={limit}", StringComparison.Ordinal)));
        boss.battleData.currHp = hpDuringBigSkill;
        // The weak buff comes 100 frames after the Weak status (420 to 520 in the timetable test),
        // so 110 frames end inside the window, before the guard is back.
        w.Run(110, () => Line(boss));
        Assert.Contains(weakness, boss.battleData.buffList);
        Assert.DoesNotContain(Guard, boss.battleData.buffList);
        Assert.DoesNotContain(weakness == WeakUp ? WeakDown : WeakUp, boss.battleData.buffList);
    }

    [Fact]
    public void TheCutVariantReadsItsOwnEntriesAndHasNoGuard()
    {
        var (w, boss) = Start(type: 1041);
        Assert.IsType<World4BossCut>(boss);
        w.Run(700, () => Line(boss));
        Assert.DoesNotContain(w.frames, f => f.Contains($"{Guard}", StringComparison.Ordinal));

        // One cast ("228" is 1), the big skill, a weak window of "229" = 0.3 s.
        var weakFrom = w.frames.FindIndex(f => f.Contains($"buffs={WeakUp}", StringComparison.Ordinal));
        // The search starts at the weak buff's first frame, because earlier frames are in HPUp as
        // well.
        var backAt = w.frames.FindIndex(weakFrom, f => f.StartsWith("HPUp", StringComparison.Ordinal));
        // 300 ms at 30 ms a frame is 10 frames.
        Assert.Equal(10, backAt - weakFrom);
    }

    [Theory]
    [InlineData(true, 1000u)]
    [InlineData(false, 0u)]
    public void KilledByDamageTheBossSweepsItsRoom(bool byDamage, uint swept)
    {
        var (w, boss) = Start();
        var other = w.actors.Monster(2150, 15, 15, maxHp: 5000);
        // Runs past frame 117, where the timetable has the boss released with its guard on.
        w.Run(120, () => Line(boss));
        if (byDamage)
        {
            boss.ReduceHpValue(null, 100000);
        }
        else
        {
            boss.Kill();
        }

        Assert.Equal(5000u - swept, other.battleData.currHp);
    }
}
