/*
 * Follows the world-3 boss through its attack cycle, its element phase and single skills, using a
 * BossWorld stepped at about 30 ms a frame. Start writes the skill, boss and bomb rows, places the
 * boss and then sets its hit points, which decide between the plain first stage and the element
 * phase. The cycle tests compare the frames where the state line changes; the skill tests start a
 * skill through SkillManager instead of waiting for its turn. World3BossBomb.element is static and
 * shared with the boss, so comparing two runs needs a reset before each.
 */
using System.Globalization;
using Game.Battle;
using Game.Monsters;
using Game.Startup;
using Game.Tests.Battle;
using static Game.Tests.Battle.Actors.ActorWorld;
using static Game.Tests.Monsters.Bosses.BossWorld;

namespace Game.Tests.Monsters.Bosses;

/// <summary>The world-3 boss as a script: hit points and time in, its stage, cycle position, cast and immunity per
/// frame out.</summary>
public sealed class World3BossTests : GameTest
{
    private const uint Strike = 98201;
    private const uint Turn = 98202;

    /// <summary>
    /// The durations and pauses set here produce the frame numbers in the tables: 1000 ms is 34
    /// frames, 500 ms is 17. The kernel text gives the hit points of the element kernel, and the
    /// row at BossId + 1 is the bomb.
    /// </summary>
    private static (BossWorld World, World3Boss Boss) Start(uint type = 1030, uint hp = 1000, string kernel = "300")
    {
        var w = new BossWorld(11);
        SkillRow(Regular, duration: 1000);
        SkillRow(Strike, duration: 500);
        SkillRow(Turn, duration: 500);
        var row = ActorRow(BossId, type: (uint)ActorType.Boss, monsterType: type, skills: $"{Regular}_1,{Strike}_1,{Turn}_1", maxHp: 1000);
        row.ParameterValue = kernel;
        // This is the pause called AI in the cycle test: 454 to 488 is 1 s, and 352 to 436 is the
        // same pause plus 1.5 s.
        row.AttackInterval = 1000;
        ActorRow(BossId + 1, monsterType: 1031, skills: $"{Regular}_1", maxHp: 10);
        Param("224", "2000");
        Param("225", "3000");
        var boss = w.Place<World3Boss>();
        // Set directly after placing, so a test can begin below a stage limit without dealing a
        // hit.
        boss.battleData.currHp = hp;
        return (w, boss);
    }

    private static string Line(World3Boss b)
    {
        var skill = b.skillBase == null ? "-" : b.skillBase.skillLevelVo.Id.ToString(CultureInfo.InvariantCulture);
        return $"{b.world3BossState} {b.world3BossStateSkill} skill={skill} immune={b.battleData.isImmune} e={b.bossElementId} pets={b.pets.Count}";
    }

    /// <summary>
    /// The positions run from Skill0 and Skill0Next through SkillReady4 to four pairs of Skill4_n
    /// and its Next, eleven in all, then start over. A Next position covers the cast itself, the
    /// one before it the wait.
    /// </summary>
    [Fact]
    public void TheCycleRunsItsElevenPositionsOnItsPauses()
    {
        var (w, boss) = Start();
        // Long enough for one full round (117 to 610) and most of a second. The second shows the 2
        // s wait before Skill0 as 610 to 677, and a stun that starts right after the cast because
        // no stage pause is left to wait for.
        w.Run(1000, () => Line(boss));
        // Released at 117; the stage is set and skill 0 cast at once; the stun (5 s) waits for the stage's 2 s; idle
        // AI + 1.5 s, three strikes each followed by a disappearance and AI, the last skill, the turn-over and "224".
        Assert.Equal(
            [
                (1, "None None skill=- immune=True e=0 pets=0"),
                (117, "None Skill0 skill=- immune=True e=0 pets=0"),
                (118, "Stage1 Skill0Next skill=97001 immune=True e=0 pets=0"),
                (152, "Stage1 Skill0Next skill=- immune=True e=0 pets=0"),
                (185, "Stage1 SkillReady4 skill=- immune=False e=0 pets=0"),
                (352, "Stage1 Skill4_1 skill=- immune=False e=0 pets=0"),
                (436, "Stage1 Skill4_1_Next skill=98201 immune=False e=0 pets=0"),
                (453, "Stage1 Skill4_1_Next skill=- immune=False e=0 pets=0"),
                (454, "Stage1 Skill4_2 skill=- immune=True e=0 pets=0"),
                (488, "Stage1 Skill4_2_Next skill=98201 immune=True e=0 pets=0"),
                (505, "Stage1 Skill4_2_Next skill=- immune=True e=0 pets=0"),
                (506, "Stage1 Skill4_3 skill=- immune=True e=0 pets=0"),
                (540, "Stage1 Skill4_3_Next skill=98201 immune=True e=0 pets=0"),
                (557, "Stage1 Skill4_3_Next skill=- immune=True e=0 pets=0"),
                (558, "Stage1 Skill4_4 skill=- immune=True e=0 pets=0"),
                (592, "Stage1 Skill4_4_Next skill=98202 immune=True e=0 pets=0"),
                (609, "Stage1 Skill4_4_Next skill=- immune=True e=0 pets=0"),
                (610, "Stage1 Skill0 skill=- immune=False e=0 pets=0"),
                (677, "Stage1 Skill0Next skill=97001 immune=False e=0 pets=0"),
                (711, "Stage1 Skill0Next skill=- immune=False e=0 pets=0"),
                (712, "Stage1 SkillReady4 skill=- immune=False e=0 pets=0"),
                (879, "Stage1 Skill4_1 skill=- immune=False e=0 pets=0"),
                (963, "Stage1 Skill4_1_Next skill=98201 immune=False e=0 pets=0"),
                (980, "Stage1 Skill4_1_Next skill=- immune=False e=0 pets=0"),
                (981, "Stage1 Skill4_2 skill=- immune=True e=0 pets=0"),
            ],
            w.Changes());
    }

    /// <summary>
    /// The hit points start one under half of 1000. Without a stun SkillReady4 lasts a single frame
    /// (487 to 488) instead of 167, and the boss stays immune for the whole run.
    /// </summary>
    [Fact]
    public void BelowHalfTheElementPhaseReplacesTheStagePauseAndBombsFollow()
    {
        var (w, boss) = Start(hp: 499);
        w.Run(700, () => Line(boss));
        // Stage 2 at the first eligible frame starts the element phase in the same frame (10 s pause in place of 2 s);
        // the bombs are placed on the first frame strictly after 2 s and join the pets when their birth effect ends;
        // with the element held the first skill gives no stun.
        Assert.Equal(
            [
                (1, "None None skill=- immune=True e=0 pets=0"),
                (117, "None Skill0 skill=- immune=True e=0 pets=0"),
                (118, "Stage2 Skill0 skill=- immune=True e=5 pets=0"),
                (219, "Stage2 Skill0 skill=- immune=True e=5 pets=4"),
                (452, "Stage2 Skill0Next skill=97001 immune=True e=5 pets=4"),
                (486, "Stage2 Skill0Next skill=- immune=True e=5 pets=4"),
                (487, "Stage2 SkillReady4 skill=- immune=True e=5 pets=4"),
                (488, "Stage2 Skill4_1 skill=- immune=True e=5 pets=4"),
                (572, "Stage2 Skill4_1_Next skill=98201 immune=True e=5 pets=4"),
                (589, "Stage2 Skill4_1_Next skill=- immune=True e=5 pets=4"),
                (590, "Stage2 Skill4_2 skill=- immune=True e=5 pets=4"),
                (624, "Stage2 Skill4_2_Next skill=98201 immune=True e=5 pets=4"),
                (641, "Stage2 Skill4_2_Next skill=- immune=True e=5 pets=4"),
                (642, "Stage2 Skill4_3 skill=- immune=True e=5 pets=4"),
                (676, "Stage2 Skill4_3_Next skill=98201 immune=True e=5 pets=4"),
                (693, "Stage2 Skill4_3_Next skill=- immune=True e=5 pets=4"),
                (694, "Stage2 Skill4_4 skill=- immune=True e=5 pets=4"),
            ],
            w.Changes());
    }

    /// <summary>
    /// The kernel has 300 hit points: 299 leaves 1 and the element stays, 300 breaks it, and 5000
    /// breaks it too without touching the boss's own 499.
    /// </summary>
    [Theory]
    [InlineData(300u, 0, 0)]
    [InlineData(299u, 1, 5)]
    [InlineData(5000u, 0, 0)]
    public void OnlyTheKernelTakesDamageAndAHitOfItsHitPointsBreaksIt(uint damage, int kernelLeft, int element)
    {
        var (w, boss) = Start(hp: 499);
        // The element phase begins at frame 118, so at 120 the kernel is up and no bomb has been
        // placed yet.
        w.Run(120, () => Line(boss));
        Assert.Equal(5, boss.bossElementId);

        boss.ReduceHpValue(w.hero, damage);

        Assert.Equal((kernelLeft, element, 499u), (boss.kernelHp, boss.bossElementId, boss.battleData.currHp));

        // A break stuns the boss open to damage; damage beyond the kernel is lost.
        Assert.Equal(element == 0, !boss.battleData.isImmune);
    }

    /// <summary>
    /// Starts at 100 hit points, far below half, and still remains in the first stage, where the
    /// other type would be in its second.
    /// </summary>
    [Fact]
    public void TheCutVariantNeverTakesAnElementAndPausesByItsOwnEntry()
    {
        var (w, boss) = Start(type: 1032, hp: 100);
        // The skill and immunity are left out of the line, so the recorded changes are those of
        // the stage, the cycle, the element, the pets and the shield.
        w.Run(750, () => $"{boss.world3BossState} {boss.world3BossStateSkill} e={boss.bossElementId} pets={boss.pets.Count} shield={boss.battleData.currShield}");

        var changes = w.Changes();
        // A line is recorded whenever it differs from the last, so if all recorded lines end this
        // way, every frame of the run did.
        Assert.All(changes, c => Assert.EndsWith("e=0 pets=0 shield=0", c.Line));

        // The turn-over at 610 is followed by the 3 s of "225" instead of the 2 s of "224" before skill 0.
        Assert.Contains((610, "Stage1 Skill0 e=0 pets=0 shield=0"), changes);
        Assert.Contains((711, "Stage1 Skill0Next e=0 pets=0 shield=0"), changes);
    }

    [Fact]
    public void TwoRunsAgreePerFrameWithTheSharedElementInTheHash()
    {
        List<ulong> Once()
        {
            // The reset comes before Start, because the static element of an earlier run would
            // otherwise enter the first hashes.
            GameStatics.ResetAll();
            var (w, boss) = Start(hp: 499);
            var hashes = new List<ulong>();
            // The line function serves as a hook called once per frame. Its empty text is not
            // used; 300 frames take in the start of the element phase and the arrival of the
            // bombs.
            w.Run(300, () =>
            {
                hashes.Add(RunStateWriter.Compute());
                return "";
            });
            Assert.Equal(boss.bossElementId, World3BossBomb.element);
            return hashes;
        }

        var first = Once();
        Assert.Equal(first, Once());
        // Changes nothing but the static element in the state left by the second run. The value is
        // put back before the second hash is taken, so the two hashes can differ only if the
        // element is part of them.
        World3BossBomb.element++;
        var changed = RunStateWriter.Compute();
        World3BossBomb.element--;
        Assert.NotEqual(RunStateWriter.Compute(), changed);
    }

    /// <summary>
    /// With the wide range the four bombs together give back 200 hit points, 50 each, taking 499 to
    /// 699. With a range of 100 none reaches the boss and it stays at 499.
    /// </summary>
    [Theory]
    [InlineData(20000u, "hp=699 pets=0")]
    [InlineData(100u, "hp=499 pets=0")]
    public void BombsGoingOffNearTheBossHealItWhileTheKernelStands(uint range, string after)
    {
        var (w, boss) = Start(hp: 499);
        var fuse = SkillRow(98203, duration: 1000);
        fuse.SkillType = 304;
        fuse.DamageRange = range;
        fuse.BaseDamage = "0_50_50";
        // The bombs are made from this row at frame 186, so swapping its skill after Start is
        // still in time.
        Game.Config.ActorCFG.items[Game.Config.TableKey.Of(BossId + 1, 1)].Skills = "98203_1";

        w.Run(260, () => $"hp={boss.battleData.currHp} pets={boss.pets.Count}");

        // Placed at 186, in the pets from 219, each explodes 1 s later and leaves without a death.
        Assert.Equal([(1, "hp=499 pets=0"), (219, "hp=499 pets=4"), (253, after)], w.Changes());
    }

    /// <summary>
    /// A shot range of 100 does not reach the hero: no cast begins, the boss stays where it is and
    /// nothing is hurt. With 20000 the cast runs until frame 67; a hit set at 500 ms lands, one set
    /// at 1000 ms does not.
    /// </summary>
    [Theory]
    [InlineData(500u, 360000u, 20000u, true)]
    [InlineData(1000u, 360000u, 20000u, false)]
    [InlineData(500u, 360000u, 100u, false)]
    public void AStrikeTeleportsBesideItsTargetAndLandsOnlyBeforeItsEnd(uint eventTime, uint angle, uint shotRange, bool lands)
    {
        var (w, boss) = Start();
        var strike = SkillRow(98204, duration: 0);
        strike.SkillType = 302;
        strike.EventTime = eventTime;
        strike.Angle = angle;
        strike.ShotRange = shotRange;
        strike.DamageRange = 5000;
        strike.DamageType = 3;
        strike.BaseDamage = "0_10_10";
        var hp = w.hero.battleData.currHp;
        var start = Cell(boss);

        Game.Skills.SkillManager.UseSkill(boss, strike, false);
        // Compared before any frame is run, so the move has to happen inside UseSkill itself.
        var moved = Cell(boss) != start;
        // 70 frames see the cast end at 67 and stop well before the boss's own first cast at 118,
        // which would blur the result.
        w.Run(70, () => boss.skillBase == null ? "-" : "strike");

        var (hx, hy) = Cell(w.hero);
        var (bx, by) = Cell(boss);
        Assert.Equal(shotRange > 100, moved);
        // Counts diagonal steps as one, so the boss must stand one or two cells from the hero but
        // never on its cell.
        Assert.True(!moved || Math.Max(Math.Abs(hx - bx), Math.Abs(hy - by)) is >= 1 and <= 2);
        Assert.Equal(lands, w.hero.battleData.currHp < hp);
        Assert.Equal(shotRange > 100 ? [(1, "strike"), (67, "-")] : [(1, "-")], w.Changes());
    }

    [Fact]
    public void TheSampleRowsReadAndMakeTheBossItsBombAndItsVariant()
    {
        // The tables are filled here first. IsType accepts only the exact class, which keeps the
        // variant apart from the boss it may resemble.
        Assert.True(Game.Tests.Config.ConfigTestData.ReadAll(Game.Tests.Config.ConfigTestData.SampleFiles()).Success);
        Assert.IsType<World3Boss>(ActorFactory.GetActorBase(Game.Config.ActorCFG.items[Game.Config.TableKey.Of(2320u, 1u)]));
        Assert.IsType<World3BossBomb>(ActorFactory.GetActorBase(Game.Config.ActorCFG.items[Game.Config.TableKey.Of(2321u, 1u)]));
        Assert.IsType<World3BossCut>(ActorFactory.GetActorBase(Game.Config.ActorCFG.items[Game.Config.TableKey.Of(2322u, 1u)]));
    }

    /// <summary>
    /// With a duration of 4000 ms the speed profile is 1.5 s up, 1 s level and 1.5 s down. Together
    /// with the 1 s wind-up that makes 5 s, or 167 frames.
    /// </summary>
    [Fact]
    public void TheWindPlansTwentyLegsAfterItsWindUpAndCarriesTheBossUntilItsSpeedIsSpent()
    {
        var (w, boss) = Start();
        var wind = SkillRow(98205, duration: 4000);
        wind.SkillType = 301;
        wind.ShotRange = 20000;
        wind.Interval = 500;
        wind.DamageRange = 1000;
        var start = boss.logicPosition;

        // The returned skill is kept because its path and flag are read in each frame, and still
        // in the last one, when the boss no longer holds it.
        var skill = (Skill_W3Boss_Wind)Game.Skills.SkillManager.UseSkill(boss, wind, false)!;
        w.Run(167, () => boss.skillBase == null ? "-" : $"legs={skill.pathList.Count} ready={skill.readyAttack}");

        // The legs are planned at the end of the 1 s wind-up; the flight ends with the speed profile (1.5 s up,
        // Duration - 3 s, 1.5 s down) unless the last leg is reached first.
        var changes = w.Changes();
        Assert.Equal((1, "legs=0 ready=False"), changes[0]);
        Assert.Equal((34, "legs=19 ready=True"), changes[1]);
        // The lines in between are not pinned, since the number of legs left changes during the
        // flight. Only the end is checked, which falls in the last frame run.
        Assert.Equal((167, "-"), changes[^1]);
        Assert.NotEqual(start, boss.logicPosition);
    }
}
