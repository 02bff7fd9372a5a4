/*
 * Puts the ice queen in a BossWorld and checks when she drops ice, which skill she casts, how she
 * keeps her distance and what her death does. Start fills the skill, actor and tuning tables, then
 * places her and one hero. The script tests step the world with Run, which takes the text of Line
 * for each frame, and then look at the frames where it changed. Other tests step a few frames or
 * call UseSkill and ReduceHp directly. The static list DropIce.dropIces, which holds the cells
 * under ice, is shared state that tests count or fill.
 */
using System.Globalization;
using Game.Battle;
using Game.Config;
using Game.Dungeon;
using Game.Monsters;
using Game.SceneObjects;
using Game.SkillObjects;
using Game.Skills;
using Game.Tests.Battle;
using static Game.Tests.Battle.Actors.ActorWorld;
using static Game.Tests.Monsters.Bosses.BossWorld;

namespace Game.Tests.Monsters.Bosses;

/// <summary>The ice queen as a script: her intro, the ice drop on its own clock, the summon under the pet cap and
/// the highest ready attack skill from the fourth on.</summary>
public sealed class IceQueenBossTests : GameTest
{
    /// <summary>
    /// The ids stand in skill list order, and a skill's role follows from its slot: slot 0 summons,
    /// slot 1 sets the ice clock, attack skills start at slot 3.
    /// </summary>
    private const uint Summon = 98400;
    private const uint Ice = 98401;
    /// <summary>
    /// Fills slot 2 so that the attack skills begin at the fourth; the frost blast test also uses
    /// its row to set up the obstacle.
    /// </summary>
    private const uint Unused = 98402;
    private const uint Low = 98403;
    private const uint High = 98404;

    private static (BossWorld World, IceQueenBoss Boss) Start(string cap = "0", string? skills = null, int heroCell = 9)
    {
        var w = new BossWorld(11);
        SkillRow(Summon, duration: 1000).Distance = 20000;
        // The cooldown is the gap between drops, the duration the life of a block. At about 30 ms
        // a frame these are 67 and 100 frames, so the block of frame 1 is joined by another on 68
        // and gone on 101.
        var ice = SkillRow(Ice, cd: 2000, duration: 3000);
        (ice.DamageType, ice.BaseDamage) = (3, "0_5");
        SkillRow(Unused, duration: 1000).Distance = 20000;
        SkillRow(Low, cd: 3000, duration: 1000).Distance = 20000;
        SkillRow(High, cd: 10000, duration: 1000).Distance = 20000;
        ActorRow(BossId, type: (uint)ActorType.Boss, monsterType: 9020, skills: skills ?? $"{Summon}_1,{Ice}_1,{Unused}_1,{Low}_1,{High}_1", maxHp: 1000, findRange: 20000);
        // No pet count lies under a cap of "0", so by default the summon is left out and the
        // attack skills show alone.
        Param("235", cap);
        SceneParams();

        return (w, w.Place<IceQueenBoss>(heroX: heroCell, heroY: heroCell, bossX: 4, bossY: 4));
    }

    /// <summary>The tuning entries a falling ice block reads.</summary>
    internal static void SceneParams()
    {
        foreach (var (id, value) in new[] { ("19", "1_5"), ("20", "300"), ("23", "0|0"), ("3", "0_40"), ("4", "1000"), ("24", "0|0"), ("25", "0|0"), ("135", "0|0") })
        {
            Param(id, value);
        }
    }

    /// <summary>
    /// The ice and draw counts must stay at the end of the text, since the summon test cuts them
    /// off by length.
    /// </summary>
    private static string Line(BossWorld w, IceQueenBoss b)
    {
        var skill = b.skillBase == null ? "-" : b.skillBase.skillLevelVo.Id.ToString(CultureInfo.InvariantCulture);
        return $"{(b.startAI ? "fights" : "intro")} {(w.hero.battleData.isForbid ? "held" : "free")} skill={skill} ices={DropIce.dropIces.Count} draws={w.draws.Count}";
    }

    [Fact]
    public void IceFallsFromTheFirstFrameOnItsClockAndTheHighestReadyAttackSkillIsCastAfterTheIntro()
    {
        var (w, boss) = Start();
        // Low is cast on 153 and its 3 s cooldown brings it back about 100 frames later, on 254.
        // High's 10 s would end only near frame 452, past this run.
        w.Run(260, () => Line(w, boss));
        Assert.Equal(
            [
                // A drop (enemy, then cell) on the first frame and every 2 s after; each block lasts 3 s. Freed at
                // 3.5 s: the highest ready skill, then the lower one, then she keeps away until one cools down.
                (1, "intro held skill=- ices=1 draws=2"),
                (68, "intro held skill=- ices=2 draws=4"),
                (101, "intro held skill=- ices=1 draws=4"),
                (117, "fights free skill=- ices=1 draws=4"),
                (118, "fights free skill=98404 ices=1 draws=5"),
                (135, "fights free skill=98404 ices=2 draws=7"),
                (152, "fights free skill=- ices=2 draws=7"),
                (153, "fights free skill=98403 ices=2 draws=8"),
                (168, "fights free skill=98403 ices=1 draws=8"),
                (187, "fights free skill=- ices=1 draws=8"),
                (188, "fights free skill=- ices=1 draws=9"),
                (202, "fights free skill=- ices=2 draws=11"),
                (212, "fights free skill=- ices=2 draws=12"),
                (233, "fights free skill=- ices=2 draws=13"),
                (235, "fights free skill=- ices=1 draws=13"),
                (250, "fights free skill=- ices=1 draws=14"),
                (254, "fights free skill=98403 ices=1 draws=14"),
            ],
            w.Changes());
    }

    [Theory]
    [InlineData("1", 0, false, Summon)] // under the cap: the summon first, whatever is ready above it
    [InlineData("1", 1, false, High)] // at the cap the summon is not tried
    [InlineData("2", 0, true, High)] // under the cap but still cooling: the choice falls to the attack skills
    public void TheSummonComesFirstOnlyUnderThePetCapAndWhenReady(string cap, int pets, bool summonCooling, uint first)
    {
        var (w, boss) = Start(cap);
        for (var i = 0; i < pets; i++)
        {
            boss.pets.Add(w.actors.Monster(500, 15, 15));
        }

        if (summonCooling)
        {
            // Slot 0 is the summon, and 1000 lies far beyond the 118 frames (about 3.5 s) that
            // follow.
            boss.battleData.skills[0].cdTime = 1000;
        }

        w.Run(118, () => Line(w, boss));
        // Cutting 15 characters removes a tail like " ices=1 draws=5"; a two-digit draw count
        // leaves one blank for TrimEnd. What remains for High is "fights free skill=98404".
        Assert.Equal((118, $"fights free skill={first}"), (w.Changes()[^1].Frame, w.Changes()[^1].Line[..^15].TrimEnd()));
    }

    [Fact]
    public void WithThreeSkillsOrFewerSheOnlyDropsIceAndKeepsAway()
    {
        var (w, boss) = Start(skills: $"{Summon}_1,{Ice}_1,{Unused}_1", heroCell: 5);
        w.Run(200, () => Line(w, boss));
        Assert.All(w.frames, f => Assert.Contains("skill=-", f, StringComparison.Ordinal));
        // Both distances use the hero's present position, so the comparison measures only how far
        // she has moved from her starting cell.
        Assert.True(FixVector2.Distance(boss.logicPosition, w.hero.logicPosition) > FixVector2.Distance(MapManager.GetPos(4, 4), w.hero.logicPosition));
    }

    [Fact]
    public void WithEveryCellOfTheSquareTakenNoIceFallsAndTheClockStillAdvances()
    {
        var (w, boss) = Start();
        // The hero stands in cell 9, and 5 to 13 is that cell with four more on either side, so 9
        // x 9 = 81 cells are marked as taken.
        for (var x = 5; x <= 13; x++)
        {
            for (var y = 5; y <= 13; y++)
            {
                DropIce.dropIces.Add(new FixVector2(x, y));
            }
        }

        // Read before the step, because the next drop is expected at this time plus the 2000 ms
        // cooldown of the ice row.
        var now = GameData.gameLogicRunTime;
        Step();
        Assert.Equal(81, DropIce.dropIces.Count);
        Assert.Equal(1, w.draws.Count); // the enemy draw is spent
        Assert.Equal(now + 2, boss.dropIceTime);
    }

    [Fact]
    public void HerDeathHitsEveryMonsterOfHerRoomWithAPlainFireHit()
    {
        var (w, boss) = Start();
        var other = w.actors.Monster(500, 15, 15, maxHp: 5000);
        boss.battleData.currHp = 1;
        boss.ReduceHp(null, 5, 0, "", "");
        Assert.True(boss.battleData.isDead);
        Assert.Equal(4000u, other.battleData.currHp);

        // Dead and not yet removed, she still drops ice on her clock.
        var drops = DropIce.dropIces.Count;
        // No frame has run before this one, so her first drop is still due and a single step shows
        // it.
        Step(1);
        Assert.Equal(drops + 1, DropIce.dropIces.Count);
    }

    [Theory]
    [InlineData(false, 50u)]
    [InlineData(true, 100u)] // behind an obstacle: spared
    public void TheFrostBlastHitsWhomSheSeesThenHerFollowUpBecomesHerCast(bool wall, uint heroHp)
    {
        var (w, boss) = Start(heroCell: 9);
        w.hero.battleData.maxHp = w.hero.battleData.currHp = 100;
        if (wall)
        {
            // Cell 7,7 lies on the diagonal between her at 4,4 and the hero at 9,9. The obstacle
            // layer and the circle collider make this wall block her sight.
            var block = new ShieldWall();
            block.SetData(boss, SkillLevelCFG.items[TableKey.Of(Unused, 1)], MapManager.GetPos(7, 7), FixVector2.Zero, Fix64.Zero);
            block.layer = LayerType.Obstacle;
            block.m_collider2DBase = new Collider2DBase(ColliderType.Circle, block);
            block.m_collider2DBase.SetSize(ShieldWall.Radius, Fix64.Zero, Fix64.Zero);
        }

        var blast = new SkillLevelVo
        {
            Id = 98405, Level = 1, SkillType = 20402, ComboType = 1, ReadyTime = 300, EventTime = 300, DamageType = 3, BaseDamage = "0_50", SkillValue1 = Low,
        };
        var skill = SkillManager.UseSkill(boss, blast, false)!;
        // Ready and event time add up to 600 ms, about 20 frames: the blast still runs after 19
        // and is over after 21. All of them fall within the intro, before she picks skills
        // herself.
        Step(19);
        Assert.Same(skill, boss.skillBase);
        Step(2);
        Assert.True(skill.isRemove);
        Assert.Equal(heroHp, w.hero.battleData.currHp);
        Assert.Equal(Low, boss.skillBase!.skillLevelVo.Id);
    }

    [Fact]
    public void TheDelayedBombLiesWhereItsTargetStoodAtTheCastAndWithoutATargetTheSkillEndsAtOnce()
    {
        var (w, boss) = Start();
        var bomb = new SkillLevelVo { Id = 98406, Level = 1, SkillType = 20401, ComboType = 1, ShotRange = 20000, Duration = 1000, DamageRange = 500, DamageType = 3, BaseDamage = "0_5" };
        var at = w.hero.logicPosition;
        var skill = SkillManager.UseSkill(boss, bomb, false)!;
        Assert.Equal(at, Assert.Single(GameData.logicObjects.OfType<BombTheBuff>()).logicPosition);
        // 40 frames are about 1.2 s, longer than the bomb's 1000 ms.
        Step(40);
        Assert.True(skill.isRemove);

        bomb.ShotRange = 100;
        Assert.True(SkillManager.UseSkill(boss, bomb, false)!.isRemove);
    }
}
