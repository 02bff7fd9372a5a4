using System.Globalization;
using Game.Battle;
using Game.Config;
using Game.Dungeon;
using Game.Monsters;
using Game.SceneObjects;
using Game.Skills;
using Game.Tests.Battle;
using static Game.Monsters.FireSlimeBoss;
using static Game.Tests.Battle.Actors.ActorWorld;
using static Game.Tests.Monsters.Bosses.BossWorld;

namespace Game.Tests.Monsters.Bosses;

/// <summary>The fire slime as a script: hit points and time in, its status, slot and casts per frame out; and its
/// leap, landing point and landing.</summary>
public sealed class FireSlimeBossTests : GameTest
{
    /// <summary>Skill n of the boss's list has id First + n.</summary>
    private const uint First = 98900;

    private static (BossWorld World, FireSlimeBoss Boss) Start(string bear = "100|100|100", uint hp = 1000, uint cooling = 0)
    {
        var w = new BossWorld(11);
        for (uint i = 0; i < 8; i++)
        {
            SkillRow(First + i, cd: i == 0 ? cooling : 0, duration: 300);
        }

        ActorRow(BossId, type: (uint)ActorType.Boss, monsterType: 9010, skills: string.Join(",", Enumerable.Range(0, 8).Select(i => $"{First + i}_1")), maxHp: 1000, findRange: 20000)
            .PatrolRange = 1000;
        Param("232", "500");
        Param("233", bear);
        Param("234", "3000");
        var boss = w.Place<FireSlimeBoss>(heroX: 9, heroY: 9, bossX: 10, bossY: 10);
        boss.battleData.currHp = hp;
        return (w, boss);
    }

    /// <summary>Runs frames and lists the casts in order, each as its skill's index in the list, with its frame.</summary>
    private static List<(int Frame, string Slot)> CastFrames(BossWorld w, FireSlimeBoss boss, int frames, Action<int>? atFrame = null)
    {
        var casts = new List<(int, string)>();
        SkillBase? last = null;
        for (var f = 1; f <= frames; f++)
        {
            atFrame?.Invoke(f);
            Step();
            if (boss.skillBase is { } skill && skill != last)
            {
                casts.Add((f, (skill.skillLevelVo.Id - First).ToString(CultureInfo.InvariantCulture)));
            }

            last = boss.skillBase;
            w.frames.Add($"{boss.currStatus} i={boss.skillIndex} bear={boss.curBearHp}");
        }

        return casts;
    }

    private static List<string> Casts(BossWorld w, FireSlimeBoss boss, int frames, Action<int>? atFrame = null) =>
        [.. CastFrames(w, boss, frames, atFrame).Select(c => c.Slot)];

    [Fact]
    public void TheBearPortionsAreWholePartsOfTheirShareOfTheMaximumHitPoints()
    {
        // 1 per mille is a hair below 0.001 in fixed point, so its share of 1000 has the whole part 0.
        var (_, boss) = Start("333|250|1");
        Assert.Equal([333u, 250u, 0u], boss.bearHpStatus);
        Assert.Equal(583u, boss.maxBearHp);
        Assert.Equal(FireSlimeBossStatus.Stage1, boss.currStatus);
    }

    [Fact]
    public void WithHitPointsNotAboveTheBearAmountTheOrderRestartsWithoutItsLastSlot()
    {
        var (w, boss) = Start("300|300|300", hp: 800);
        var casts = Casts(w, boss, 900);

        // Nothing during the intro; then slots 0 to 13 of the first order, then again from slot 0.
        Assert.Equal("0 0 0 1 4 0 0 0 1 5 0 0 0 1 0 0 0 1", string.Join(" ", casts.Take(18)));
        Assert.DoesNotContain("6", casts);
        Assert.All(w.frames, f => Assert.StartsWith("Stage1", f, StringComparison.Ordinal));
    }

    [Fact]
    public void TheOrderWaitsForItsOwnSkillWhileOthersAreReady()
    {
        // Slot 0's skill cools for 10 s after each cast: the boss patrols meanwhile instead of casting slot 1 early.
        var (w, boss) = Start("300|300|300", hp: 800, cooling: 10000);
        var casts = Casts(w, boss, 600);
        Assert.Equal(["0", "0"], casts);
    }

    [Theory]
    [InlineData(150u, "7", "2")] // the stay began in Stage1 and the health is above the threshold: the second order
    [InlineData(600u, "6", "0")] // at or below the threshold: the first order
    public void BreakingTheBearAmountInTimeEarnsTheLastSlotOfTheOrderTheHealthPicksInReverse(uint extra, string released, string then)
    {
        var (w, boss) = Start(hp: 1000);
        var stayFrame = 0;
        var casts = Casts(w, boss, 1400, f =>
        {
            if (stayFrame == 0 && boss.currStatus == FireSlimeBossStatus.Stay1)
            {
                stayFrame = f;
            }

            // Each bear portion is 100: the first two broken 5 frames apart, then the rest (and more) in one hit.
            if (stayFrame > 0 && f - stayFrame is 5 or 10)
            {
                boss.ReduceHp(null, 100, 0, "", "");
            }

            if (stayFrame > 0 && f - stayFrame == 15)
            {
                boss.ReduceHp(null, extra, 0, "", "");
            }
        });

        var changes = w.Changes().Select(c => c.Line).ToList();
        Assert.Equal(
            ["Stay1 i=14 bear=300", "Stay2 i=14 bear=200", "Stay3 i=14 bear=100", "Stay3 i=0 bear=0", "Stage1 i=0 bear=0"],
            changes.SkipWhile(l => !l.StartsWith("Stay", StringComparison.Ordinal)).Take(5));

        // Fourteen slots, the earned one, then the same order's first slot whenever ready until the stay time is over.
        Assert.Equal(released, casts[14]);
        Assert.All(casts.Skip(15).Take(3), c => Assert.Equal(then, c));
    }

    [Fact]
    public void WhenTheStayTimeRunsOutTheLastSlotIsNotCastAndTheStageStartsAgain()
    {
        var (w, boss) = Start(hp: 1000);
        var casts = Casts(w, boss, 1000);
        var changes = w.Changes();
        var stay = changes.First(c => c.Line.StartsWith("Stay1", StringComparison.Ordinal));
        var back = changes.First(c => c.Frame > stay.Frame);

        // 3 s of logic time at 0.03 s a frame; the boss stood still meanwhile.
        Assert.Equal((stay.Frame + 100, "Stage1 i=0 bear=300"), back);
        Assert.Equal("0 0 0 1 4 0 0 0 1 5 0 0 0 1 0", string.Join(" ", casts.Take(15)));
    }

    [Theory]
    [InlineData("100|100|100", new[] { "Stay1", "Stay3" })]
    [InlineData("150|150", new[] { "Stay1", "Stay2", "Stay3" })]
    public void OneHitAboveTheWholeBearAmountGoesStraightToTheLastStayStatusUnlessThereAreTwoPortions(string bear, string[] statuses)
    {
        var (w, boss) = Start(bear, hp: 1000);
        var stayFrame = 0;
        Casts(w, boss, 900, f =>
        {
            if (stayFrame == 0 && boss.currStatus == FireSlimeBossStatus.Stay1)
            {
                stayFrame = f;
                boss.ReduceHp(null, 400, 0, "", "");
            }
        });

        var seen = w.frames.Select(l => l.Split(' ')[0]).Where(s => s.StartsWith("Stay", StringComparison.Ordinal)).Distinct();
        Assert.Equal(statuses, seen);
    }

    [Fact]
    public void AtTheThresholdTheFirstStageTurnsOnceAndTheSecondStartsAtItsFirstSlot()
    {
        var (w, boss) = Start(hp: 1000);
        var casts = CastFrames(w, boss, 500, f =>
        {
            if (f == 200)
            {
                boss.battleData.currHp = 500; // half, both ends of the test included, in the middle of the order
            }
        });

        var turn = w.Changes().First(c => !c.Line.StartsWith("Stage1 ", StringComparison.Ordinal));
        var second = w.Changes().First(c => c.Frame > turn.Frame);
        Assert.StartsWith("Stage1ToStage2", turn.Line, StringComparison.Ordinal);
        Assert.Equal((turn.Frame + 66, "Stage2 i=0 bear=0"), second); // 2 s: the 67th timer pass, the turn's own included
        Assert.InRange(casts.Count(c => c.Frame < turn.Frame), 1, 13);
        Assert.Equal("2 2 2 3 4 2", string.Join(" ", casts.Where(c => c.Frame > turn.Frame).Take(6).Select(c => c.Slot)));
    }

    [Theory]
    [InlineData(2, 2, 2.5, 1.5, 2.5, 1.5)] // inside the square: the target itself
    [InlineData(0, 0, 4, 1, 1, 0.25)] // leaves by the right edge
    [InlineData(0, 0, -1, -4, -0.25, -1)] // leaves by the bottom edge
    [InlineData(0, 0, 3, 3, 1, 1)] // through the corner: the top test comes first
    [InlineData(2, 2, -3, 2, 1, 2)] // level with the start (slope 0; the crossings of top and bottom divide by zero)
    [InlineData(2, 2, 2, 7, 2, 3)] // straight above: the slope divides by zero and no crossing passes, so the edge along the line
    public void TheLandingPointIsTheTargetInsideTheSquareElseWhereTheLineLeavesIt(double sx, double sy, double tx, double ty, double x, double y)
    {
        var jump = new Skill_FireSlimeBoss_Jump { startPos = new FixVector2(sx, sy), targetPos = new FixVector2(tx, ty), jumpRange = Fix64.One };
        Assert.Equal(new FixVector2(x, y), jump.FigureDownPos());
    }

    private static SkillLevelVo JumpRow(uint subType = 2)
    {
        var row = new SkillLevelVo
        {
            Id = 98910, Level = 1, SkillType = 20301, SkillSubType = subType, ComboType = 1, ReadyTime = 300, ShotRange = 10000, SkillValue1 = 600,
            DamageRange = 1000, DamageType = 3, BaseDamage = "0_30", Display = "1", SkillValue2 = First,
        };
        SkillLevelCFG.items[TableKey.Of(row.Id, 1)] = row;
        return row;
    }

    [Theory]
    [InlineData(2u, true)]
    [InlineData(1u, false)]
    public void TheLeapLandsWhereTheTargetStoodWhenItBeganHitsAroundAndMayCastItsFollowUp(uint subType, bool followUp)
    {
        var (w, boss) = Start();
        w.hero.battleData.maxHp = w.hero.battleData.currHp = 100;
        var aim = w.hero.logicPosition;
        SceneManager.envirProcesses.Clear();
        var skill = SkillManager.UseSkill(boss, JumpRow(subType), false)!;
        skill.target = w.hero;
        Step(10); // the crouch: on the ground, hit as usual
        Assert.False(boss.battleData.isImmune);
        Step(2);
        Assert.True(boss.battleData.isImmune);
        w.hero.SetPosition(MapManager.GetPos(15, 15)); // moving away changes nothing: the point is fixed at the leap

        Step(21);
        Assert.True(skill.isRemove);
        Assert.False(boss.battleData.isImmune);
        Assert.Equal(aim, boss.logicPosition);
        Assert.Equal(100u, w.hero.battleData.currHp); // no longer within the radius
        Assert.Equal((MapManager.GetGrid(aim), "1"), Assert.Single(SceneManager.envirProcesses));
        Assert.Equal(followUp ? First : null, boss.skillBase?.skillLevelVo.Id);
    }

    [Fact]
    public void WithNoEnemyNearTheLeapEndsAfterTheCrouchAndASkillEndedInTheAirLetsGoOfTheImmunity()
    {
        var (w, boss) = Start();
        w.hero.SetPosition(MapManager.GetPos(19, 19)); // more than 10 cells away
        var skill = SkillManager.UseSkill(boss, JumpRow(), false)!;
        Step(12);
        Assert.True(skill.isRemove);
        Assert.Equal(MapManager.GetPos(10, 10), boss.logicPosition);

        w.hero.SetPosition(MapManager.GetPos(12, 12));
        skill = SkillManager.UseSkill(boss, JumpRow(), false)!;
        Step(12);
        Assert.True(boss.battleData.isImmune);
        skill.Kill();
        Assert.False(boss.battleData.isImmune);
    }
}
