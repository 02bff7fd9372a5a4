/*
 * Pins down the burrowing boss by stepping it in a BossWorld and comparing what it did frame by
 * frame. Start writes the boss row and places the boss, Run steps the world and keeps one text
 * line per frame, and Changes reduces those lines to the frames where the text differs from the
 * one before. A frame stands for about 30 ms, so a 3 s pause shows as 100 frames. The exact cells
 * and frame numbers hold only for the fixed seed and the order in which the boss draws its random
 * numbers.
 */
using System.Globalization;
using Game.Battle;
using Game.Monsters;
using static Game.Tests.Monsters.Bosses.BossWorld;

namespace Game.Tests.Monsters.Bosses;

/// <summary>The burrowing boss as a script: hit points and time in, its state and action per frame out.</summary>
public sealed class World1BossTests : GameTest
{
    /// <summary>
    /// Every value a cycle test compares goes into this one string, so adding or reordering a field
    /// changes the expected tables. The skill id is formatted with the invariant culture to keep
    /// the text the same on every machine.
    /// </summary>
    private static string Line(BossWorld w)
    {
        var b = (World1Boss)w.boss;
        var d = b.battleData;
        var skill = b.skillBase == null ? "-" : b.skillBase.skillLevelVo.Id.ToString(CultureInfo.InvariantCulture);
        return $"{b.bossState} imm={d.isImmune} col={b.m_collider2DBase?.enable} at={Cell(b)} skill={skill} held={w.hero.battleData.isForbid}";
    }

    /// <summary>
    /// Given no points, the runs move among (4, 4), (14, 4) and (9, 14). A test that needs a
    /// certain landing cell passes its own list.
    /// </summary>
    private static (BossWorld World, World1Boss Boss) Start(uint type = 1010, params (int X, int Y)[] points)
    {
        var w = new BossWorld(11, points);
        Row(type);
        var boss = w.Place<World1Boss>();
        return (w, boss);
    }

    [Fact]
    public void TheCycleRunsOnItsTimetable()
    {
        var (w, boss) = Start();
        w.Run(49, () => Line(w));
        // Releasing the hero by hand shows that the entrance renews its hold: frame 50 reads
        // held=False, frame 51 reads held=True again, and the real release comes at 117.
        w.hero.SetForbid(false, false);
        w.Run(1, () => Line(w));
        Assert.False(w.hero.battleData.isForbid);
        w.Run(450, () => Line(w));

        Assert.Equal(
            [
                (1, "None imm=True col=True at=(4, 4) skill=- held=True"),
                (50, "None imm=True col=True at=(4, 4) skill=- held=False"),
                (51, "None imm=True col=True at=(4, 4) skill=- held=True"),
                (117, "Birth imm=True col=True at=(4, 4) skill=- held=False"),
                (118, "ReadyAttack imm=True col=True at=(14, 4) skill=- held=False"),
                (119, "None imm=True col=True at=(14, 4) skill=- held=False"),
                (225, "None imm=False col=True at=(14, 4) skill=- held=False"),
                (258, "Attack1 imm=False col=True at=(14, 4) skill=97001 held=False"),
                (292, "Attack1 imm=False col=True at=(14, 4) skill=- held=False"),
                (293, "None imm=False col=True at=(14, 4) skill=- held=False"),
                (393, "None imm=True col=False at=(14, 4) skill=- held=False"),
                (493, "Birth imm=True col=False at=(9, 14) skill=- held=False"),
                (494, "ReadyAttack imm=True col=False at=(4, 4) skill=- held=False"),
                (495, "None imm=True col=False at=(4, 4) skill=- held=False"),
            ],
            w.Changes());

        // One draw for the first placement, one each for the two placements after the dive.
        Assert.Equal(3, w.draws.Count);
        Assert.True(boss.isReady);
    }

    /// <summary>
    /// The shield holds 300 and the boss 1000 hit points. A hit of 299 leaves 1 shield and the cast
    /// goes on; 300 empties the shield and stuns; 305 also passes its surplus of 5 on, giving 995.
    /// </summary>
    [Theory]
    [InlineData(299u, false, 1u, 1000u)]
    [InlineData(300u, true, 0u, 1000u)]
    [InlineData(305u, true, 0u, 995u)]
    public void TheShieldTakesTheHitFirstAndItsBreakStuns(uint damage, bool stunned, uint shield, uint hp)
    {
        var (w, boss) = Start();
        // Frame 260 lies inside the first cast (258 to 291) and after immunity ended at 225, so
        // the hit both counts and has a skill to interrupt.
        w.Run(260, () => Line(w));
        Assert.Equal(World1BossState.Attack1, boss.bossState);

        boss.ReduceHpValue(w.hero, damage);

        Assert.Equal(shield, boss.battleData.currShield);
        Assert.Equal(hp, boss.battleData.currHp);
        Assert.Equal(stunned, boss.skillBase == null);
        Assert.Equal(stunned ? World1BossState.None : World1BossState.Attack1, boss.bossState);
    }

    [Fact]
    public void AStunKillsTheSkillDropsTheTimersAndRestartsWithAFullShieldAndTwoPlacements()
    {
        var (w, boss) = Start();
        w.Run(260, () => Line(w));
        boss.ReduceHpValue(w.hero, 300);
        // Taken after the hit, so that the count below covers only the placements of the restarted
        // cycle.
        var drawsBefore = w.draws.Count;
        // Emptying the list makes the numbering start at 1 again, so the expected frames count
        // from the stun.
        w.frames.Clear();
        // 300 frames reach well past the dive of the dropped cycle, which was due at frame 393, or
        // 133 in this numbering.
        w.Run(300, () => Line(w) + $" shield={boss.battleData.currShield}");

        // Stunned and hurt without its shield for 3 s, then the flight (immune, collider off), 2 s later two new
        // points and the full shield; no dive of the dropped cycle ever comes.
        Assert.Equal(
            [
                (1, "None imm=False col=True at=(14, 4) skill=- held=False shield=0"),
                (101, "None imm=True col=False at=(14, 4) skill=- held=False shield=0"),
                (167, "Birth imm=True col=False at=(4, 4) skill=- held=False shield=300"),
                (168, "ReadyAttack imm=True col=False at=(9, 14) skill=- held=False shield=300"),
                (169, "None imm=True col=False at=(9, 14) skill=- held=False shield=300"),
                (275, "None imm=False col=True at=(9, 14) skill=- held=False shield=300"),
            ],
            w.Changes());
        Assert.Equal(drawsBefore + 2, w.draws.Count);
    }

    /// <summary>
    /// With 1000 hit points the limit is strict: 499 casts the second skill, 500 does not. The cast
    /// after it is the regular one again because the second skill is still cooling down. Type 1011
    /// stays with the regular skill even at 100.
    /// </summary>
    [Theory]
    [InlineData(1010u, 499u, BossWorld.Half, Regular)]
    [InlineData(1010u, 500u, Regular, Regular)]
    [InlineData(1011u, 100u, Regular, Regular)]
    public void BelowHalfTheSecondSkillIsCastWhenItsCooldownAllows(uint type, uint hp, uint first, uint second)
    {
        var (w, boss) = Start(type);
        // Written directly instead of dealt as damage, which leaves the shield whole and causes no
        // stun.
        boss.battleData.currHp = hp;
        var casts = new List<uint>();
        // The 1200 frames only bound the wait; if fewer than two casts come, the comparison at the
        // end fails on the shorter list.
        for (var i = 0; i < 1200 && casts.Count < 2; i++)
        {
            w.Run(1, () => Line(w));
            // A cast spans many frames, so it is counted only on its first one, when the line
            // before still read skill=-. The first cast needs no such look back.
            if (boss.skillBase is { } s && (casts.Count == 0 || w.frames[^2].Contains("skill=-", StringComparison.Ordinal)))
            {
                casts.Add(s.skillLevelVo.Id);
            }
        }

        Assert.Equal([first, second], casts);
    }

    [Theory]
    [InlineData(CtrlBuff, false)]
    [InlineData(PlainBuff, true)]
    [InlineData(0u, false)]
    [InlineData(97199u, false)]
    public void ControlBuffsNeverLand(uint buffId, bool lands)
    {
        var (_, boss) = Start();
        // The boss starts immune; clearing the flag makes sure a refused buff is refused for its
        // own sake.
        boss.battleData.isImmune = false;
        boss.AddBuff(null, buffId, 0);
        // For id 0 the expression is false whatever the list holds, so that row only shows that
        // the call returns without throwing.
        Assert.Equal(lands, buffId != 0 && boss.battleData.buffList.Contains(buffId));
    }

    /// <summary>
    /// The living boss hurts the hero beside it between frames 151 and 230, before its first cast
    /// at 258, so the loss comes from the timed step and not from a skill. Killed beforehand, it
    /// must leave the hero's hit points alone.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void ADeadBossTimedStepDoesNothing(bool killed)
    {
        var (w, boss) = Start(1010, (4, 4), (14, 4));
        w.hero.logicPosition = Game.Dungeon.MapManager.GetPos(15, 4);
        w.Run(150, () => Line(w));
        Assert.Equal((14, 4), Cell(boss));
        if (killed)
        {
            // At frame 150 the boss is still immune, which would swallow the killing hit.
            boss.battleData.isImmune = false;
            boss.ReduceHpValue(null, 100000);
            Assert.True(boss.battleData.isDead);
        }

        var hp = w.hero.battleData.currHp;
        w.Run(80, () => Line(w));
        Assert.Equal(killed, w.hero.battleData.currHp == hp);
    }

    /// <summary>
    /// The only point is the cell the boss already stands on, so there is nothing to choose from
    /// when the placement comes at frame 118.
    /// </summary>
    [Fact]
    public void APlacementWithoutAnotherPointKeepsTheBossAndDrawsNothing()
    {
        var (w, boss) = Start(1010, (4, 4));
        w.Run(120, () => Line(w));
        Assert.Equal((4, 4), Cell(boss));
        Assert.Equal(0, w.draws.Count);
    }

    [Fact]
    public void TheSampleBossRowsReadAndMakeTheirClasses()
    {
        // Reading the samples fills the tables that the lookups below index. IsType wants the
        // exact class, so a derived class in place of its base would fail.
        Assert.True(Game.Tests.Config.ConfigTestData.ReadAll(Game.Tests.Config.ConfigTestData.SampleFiles()).Success);
        Assert.IsType<World1Boss>(Game.Battle.ActorFactory.GetActorBase(Game.Config.ActorCFG.items[Game.Config.TableKey.Of(2100u, 1u)]));
        Assert.IsType<World1BossCut>(Game.Battle.ActorFactory.GetActorBase(Game.Config.ActorCFG.items[Game.Config.TableKey.Of(2101u, 1u)]));
        Assert.IsType<World4Boss>(Game.Battle.ActorFactory.GetActorBase(Game.Config.ActorCFG.items[Game.Config.TableKey.Of(2102u, 1u)]));
        Assert.IsType<World4BossCut>(Game.Battle.ActorFactory.GetActorBase(Game.Config.ActorCFG.items[Game.Config.TableKey.Of(2103u, 1u)]));
        Assert.Contains(Game.Config.MonsterGroupCFG.items.Values, g => g.Monsters == "2100");
    }

    [Fact]
    public void DrawnTheBannerOpensAtHalfASecondWithItsKeyAndTheBossName()
    {
        using var ui = new Game.Tests.Core.WindowFixture();
        GameData.RunRender = true;
        var w = new BossWorld();
        Row(1010).Name = "300003";
        w.Place<World1Boss>();
        var views = Game.Shell.UIManager.Instance!.viewDic;

        // 16 frames make 480 ms, just short of the half second; the 17th makes 510 ms and opens
        // the banner.
        w.Run(16, () => "");
        ui.Settle();
        Assert.False(views.ContainsKey(Game.Core.WindowKey.WorldBossAppear));

        w.Run(1, () => "");
        ui.Settle();
        var banner = views[Game.Core.WindowKey.WorldBossAppear].GetComponent<Game.Tests.Core.ProbeView>()!;
        Assert.Equal(["1", Game.Core.LanguageManager.GetText("300003")], banner.lastParameters!);
    }
}
