/*
 * Checks the mage boss frame by frame: bursts of casts, the change of stage at half health, and
 * the weather of the second stage. Start writes the rows and tuning, places boss and hero and sets
 * the boss's hit points. The script tests then call Run with Line as the text for each frame and
 * compare the list of changes with the expected one. The remaining tests force a state, call the
 * wind or the damage directly and count w.draws, which they clear first so that only the draws of
 * the part under test are counted.
 */
using System.Globalization;
using Game.Battle;
using Game.Config;
using Game.Monsters;
using Game.Tests.Battle;
using static Game.Tests.Battle.Actors.ActorWorld;
using static Game.Tests.Monsters.Bosses.BossWorld;

namespace Game.Tests.Monsters.Bosses;

/// <summary>The mage boss as a script: hit points and time in, its status, weather, burst count and cast per frame
/// out.</summary>
public sealed class MageBossTests : GameTest
{
    private const uint Change = 98600;
    private const uint Sand = 98601;
    private const uint Rain = 98602;
    private const uint SandBuff = 98603;
    private const uint RainBuff = 98604;

    private static (BossWorld World, MonsterMageBoss Boss) Start(uint hp = 1000, int heroX = 9)
    {
        var w = new BossWorld(11);
        // 300 ms is well under the 800 ms cadence, so a cast ends before the next begins: on 118,
        // off 129, on again 145.
        SkillRow(Regular, duration: 300);
        // The change skill lasts 1 s, from 118 to 152, but the second stage starts only on 184, 2
        // s after the cast.
        SkillRow(Change, duration: 1000);
        SkillRow(Sand).Buff = $"{SandBuff}";
        SkillRow(Rain).Buff = $"{RainBuff}";
        SkillLevelCFG.items[TableKey.Of(Sand, 1)].BuffFigure = "100";
        SkillLevelCFG.items[TableKey.Of(Rain, 1)].BuffFigure = "100";
        // Half a second is shorter than the weather's beat of one second, so the buff runs out
        // between two beats and each shows as its own change: on at 251, off at 268, on again at
        // 285.
        BuffFixture.Row(SandBuff, BuffType.AddSpeed, SandBuff, duration: 500);
        BuffFixture.Row(RainBuff, BuffType.AddSpeed, RainBuff, duration: 500);
        // Position decides the use: slots 0 to 11 are regular casts, 12 holds the sand, 13 the
        // rain and 14 the stage change.
        var skills = string.Join(",", Enumerable.Repeat($"{Regular}_1", 12).Concat([$"{Sand}_1", $"{Rain}_1", $"{Change}_1"]));
        ActorRow(BossId, type: (uint)ActorType.Boss, monsterType: 2010, skills: skills, maxHp: 1000);
        foreach (var (id, value) in new[] { ("74", "3"), ("75", "800"), ("76", "2000"), ("77", "3000"), ("78", "4000") })
        {
            Param(id, value);
        }

        var boss = w.Place<MonsterMageBoss>(heroX: heroX, heroY: 9, bossX: 4, bossY: 4);
        // Set after placement, so the maximum stays 1000 and a value of 500 is exactly half.
        boss.battleData.currHp = hp;
        return (w, boss);
    }

    private static string Line(MonsterMageBoss b)
    {
        var skill = b.skillBase == null ? "-" : b.skillBase.skillLevelVo.Id.ToString(CultureInfo.InvariantCulture);
        return $"{b.currBossStatus} {b.curWeatherType} n={b.skillReleaseCount} skill={skill}";
    }

    [Fact]
    public void FirstStageBurstsOfThreeCastsAtTheCadenceThenTheRest()
    {
        var (w, boss) = Start();
        // 300 frames are about 9 s, enough for a full burst, the rest of 67 frames from 184 to 251
        // and two casts of the next burst.
        w.Run(300, () => Line(boss));

        // Released at 117; a cast every 0.8 s (27 frames) until three were made, then a rest of "76" = 2 s.
        Assert.Equal(
            [
                (1, "Stage1 None n=0 skill=-"),
                (118, "Stage1 None n=1 skill=97001"),
                (129, "Stage1 None n=1 skill=-"),
                (145, "Stage1 None n=2 skill=97001"),
                (156, "Stage1 None n=2 skill=-"),
                (172, "Stage1 None n=3 skill=97001"),
                (183, "Stage1 None n=3 skill=-"),
                (184, "Stage1 None n=0 skill=-"),
                (251, "Stage1 None n=1 skill=97001"),
                (262, "Stage1 None n=1 skill=-"),
                (278, "Stage1 None n=2 skill=97001"),
                (289, "Stage1 None n=2 skill=-"),
            ],
            w.Changes());
    }

    [Fact]
    public void AtHalfHealthTheStageChangesAndTheSecondStageBringsWeatherThatActsOnceASecond()
    {
        var (w, boss) = Start(hp: 500);
        var hero = w.hero;
        // The buff ids on the hero are added to the line because sand and rain show their action
        // only there. Wind gives no buff, so its beats leave no change in this list.
        w.Run(700, () => $"{Line(boss)} buffs={string.Join("+", hero.battleData.buffList)}");

        // At exactly half the change skill at release, the second stage 2 s later with a full burst; each weather
        // acts 2 s after its choice for "78" = 4 s and the next is chosen on the first frame the boss is not casting.
        Assert.Equal(
            [
                (1, "Stage1 None n=0 skill=- buffs="),
                (118, "Stage1ToStage2 None n=0 skill=98600 buffs="),
                (152, "Stage1ToStage2 None n=0 skill=- buffs="),
                (184, "Stage2 None n=0 skill=- buffs="),
                (185, "Stage2 None n=1 skill=97001 buffs="),
                (196, "Stage2 None n=1 skill=- buffs="),
                (212, "Stage2 None n=2 skill=97001 buffs="),
                (223, "Stage2 None n=2 skill=- buffs="),
                (239, "Stage2 None n=3 skill=97001 buffs="),
                (250, "Stage2 Sand n=3 skill=- buffs="),
                (251, "Stage2 Sand n=0 skill=- buffs=98603"),
                (268, "Stage2 Sand n=0 skill=- buffs="),
                (285, "Stage2 Sand n=0 skill=- buffs=98603"),
                (302, "Stage2 Sand n=0 skill=- buffs="),
                (319, "Stage2 Sand n=0 skill=- buffs=98603"),
                (336, "Stage2 Sand n=0 skill=- buffs="),
                (352, "Stage2 Sand n=1 skill=97001 buffs="),
                (353, "Stage2 Sand n=1 skill=97001 buffs=98603"),
                (363, "Stage2 Sand n=1 skill=- buffs=98603"),
                (370, "Stage2 Sand n=1 skill=- buffs="),
                (379, "Stage2 Sand n=2 skill=97001 buffs="),
                (384, "Stage2 None n=2 skill=97001 buffs="),
                (390, "Stage2 None n=2 skill=- buffs="),
                (406, "Stage2 None n=3 skill=97001 buffs="),
                (417, "Stage2 None n=3 skill=- buffs="),
                (418, "Stage2 None n=0 skill=- buffs="),
                (457, "Stage2 Rain n=0 skill=- buffs="),
                (458, "Stage2 Rain n=0 skill=- buffs=98604"),
                (475, "Stage2 Rain n=0 skill=- buffs="),
                (492, "Stage2 Rain n=0 skill=- buffs=98604"),
                (509, "Stage2 Rain n=0 skill=- buffs="),
                (519, "Stage2 Rain n=1 skill=97001 buffs="),
                (526, "Stage2 Rain n=1 skill=97001 buffs=98604"),
                (530, "Stage2 Rain n=1 skill=- buffs=98604"),
                (543, "Stage2 Rain n=1 skill=- buffs="),
                (546, "Stage2 Rain n=2 skill=97001 buffs="),
                (557, "Stage2 Rain n=2 skill=- buffs="),
                (560, "Stage2 Rain n=2 skill=- buffs=98604"),
                (573, "Stage2 Rain n=3 skill=97001 buffs=98604"),
                (577, "Stage2 Rain n=3 skill=97001 buffs="),
                (584, "Stage2 Rain n=3 skill=- buffs="),
                (585, "Stage2 Rain n=0 skill=- buffs="),
                (591, "Stage2 None n=0 skill=- buffs="),
                (658, "Stage2 Wind n=0 skill=- buffs="),
                (686, "Stage2 Wind n=1 skill=97001 buffs="),
                (697, "Stage2 Wind n=1 skill=- buffs="),
            ],
            w.Changes());
    }

    [Fact]
    public void EveryFreeSecondStageFrameDrawsAWeatherAndAnAttemptWithNoEnemyNearCountsNothing()
    {
        // The hero stands 15 cells away along x, out of reach of the regular casts, yet the stage
        // change still goes through.
        var (w, boss) = Start(hp: 500, heroX: 19);
        boss.battleData.currHp = 400;
        w.Run(300, () => Line(boss));
        Assert.Equal(MonsterMageBoss.BossStatus.Stage2, boss.currBossStatus);
        Assert.Equal(0, boss.skillReleaseCount);
        // An attempt without a target still moves the next attack time forward, although the
        // release count stays at zero.
        Assert.True(boss.attackInterval > GameData.gameLogicRunTime);

        // Weather active or not, one draw per free frame; no cast since the hero stands farther than 10 units.
        w.draws.Clear();
        w.Run(10, () => Line(boss));
        Assert.Equal(10, w.draws.Count);
    }

    [Fact]
    public void TheWindReRollsOnlyWhenDueAndPushesHeroesThatStandEvenWhileTheBossIsDead()
    {
        var (w, boss) = Start(hp: 500);
        // Runs past the release at 117, so the boss is out of its intro before the stage and the
        // weather are set by hand.
        w.Run(120, () => Line(boss));
        boss.currBossStatus = MonsterMageBoss.BossStatus.Stage2;
        boss.curWeatherType = MonsterMageBoss.WeatherType.Wind;
        var before = w.hero.logicPosition;
        w.draws.Clear();
        boss.ColdWind();
        Assert.Equal(3, w.draws.Count);
        // The level sets the strength of the push: level 2 with a side of 1 gives an offset of
        // (0.008, -0.008) per beat. The side changes only x, while y always goes down.
        var s = boss.windLevel switch { 1 => (Fix64)0.004, 2 => (Fix64)0.008, _ => (Fix64)0.012 };
        Assert.Equal(new FixVector2(boss.windDir * s, -s), boss.windMoveOffset);
        Assert.Equal(before + boss.windMoveOffset, w.hero.logicPosition);

        // Before the re-roll time the old wind keeps its level, side and offset; a dead boss not yet removed still
        // acts once a second.
        var (level, dir) = (boss.windLevel, boss.windDir);
        // Far more than the 500 hit points left, so the boss dies here and the frames below run
        // with it dead.
        boss.ReduceHpValue(null, 100000);
        w.draws.Clear();
        before = w.hero.logicPosition;
        w.Run(40, () => Line(boss));
        Assert.Equal(0, w.draws.Count);
        Assert.Equal((level, dir), (boss.windLevel, boss.windDir));
        // Beats lie about 34 frames apart, so the 40 frames hold two of them and the hero is moved
        // by the same offset twice.
        Assert.Equal(before + boss.windMoveOffset + boss.windMoveOffset, w.hero.logicPosition);
    }

    [Fact]
    public void KilledByDamageTheBossSweepsItsRoom()
    {
        var (w, boss) = Start();
        // 5000 hit points let the other monster survive the sweep, so the 1000 it loses can be
        // read off.
        var other = w.actors.Monster(2150, 15, 15, maxHp: 5000);
        w.Run(120, () => Line(boss));
        boss.ReduceHpValue(null, 100000);
        Assert.Equal(4000u, other.battleData.currHp);
    }
}
