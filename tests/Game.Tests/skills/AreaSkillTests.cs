/*
 * Checks skills that work around their caster by casting them in an actor world with timers,
 * stepping 0.03 s frames and looking at health, positions and the objects left in GameData. Row
 * gives a base row that a test adjusts before Cast; some skills then wait for CastOver, while
 * others act on the cast or as frames pass. Lost and Objects read the results. The draws list,
 * filled by a watcher on the random source, shows which draws a skill makes.
 */
using Engine;
using Game.Battle;
using Game.Config;
using Game.Dungeon;
using Game.SkillObjects;
using Game.Skills;
using Game.Tests.Battle.Actors;
using static Game.Tests.Battle.Actors.ActorWorld;

namespace Game.Tests.Skills;

/// <summary>The skills that act around the caster: wave chains, blasts, birds, range circles, bombs and buffs.</summary>
public sealed class AreaSkillTests : GameTest
{
    private readonly ActorWorld world;
    private readonly List<string> draws = [];

    /// <summary>
    /// The actor row gives monsters 100000 health, so they outlive the hits and the loss can be
    /// read. The watcher records a draw without a tag as "untagged", which keeps its place in the
    /// order.
    /// </summary>
    public AreaSkillTests()
    {
        world = ActorWorld.WithTimers();
        ActorRow(500, maxHp: 100000);
        SRandom.drawWatcher = (tag, _) => draws.Add(tag ?? "untagged");
    }

    /// <summary>
    /// Times are in milliseconds and ranges in thousandths of a cell. The id joins type and
    /// subtype: type 9 with subtype 4 gives 904. Each call makes a new row, so a test may change it
    /// freely.
    /// </summary>
    private static SkillLevelVo Row(uint type, uint subType = 1) => new()
    {
        Id = (type * 100) + subType, Level = 1, SkillType = type, SkillSubType = subType, ChargeTime = 1000, Duration = 2000, Interval = 500,
        DamageRange = 2000, ShotRange = 2000, DamageType = 3, BaseDamage = "1_10", Display = "",
    };

    private static SkillBase Cast(ActorBase caster, SkillLevelVo row) => SkillManager.UseSkill(caster, row, false)!;

    /// <summary>
    /// Health lost since full, so health that a test sets lower by hand counts as lost too.
    /// </summary>
    private static uint Lost(ActorBase actor) => actor.battleData.maxHp - actor.battleData.currHp;

    /// <summary>
    /// Returns a new list, so later steps do not add to or remove from a result already taken.
    /// </summary>
    private static List<T> Objects<T>() => [.. GameData.logicObjects.OfType<T>()];

    [Fact]
    public void AWaveChainLeavesFromTheReleasePointOneCellAPieceAndStopsAtTheFirstWall()
    {
        var hero = world.Hero(x: 2, y: 5);
        world.Monster(x: 9, y: 5);
        var row = Row(8);
        row.SkillValue1 = 5;
        var skill = (Skill_Wave)Cast(hero, row);
        hero.logicPosition += new FixVector2(0, MapManager.textSize); // moved while held
        // The wall stands three cells from where the hero is now, not from where it cast. Of five
        // pieces the first two fit, and the chain must stop at the third.
        MapManager.mapPathData.Remove(MapManager.GetGrid(hero.logicPosition + new FixVector2(3 * MapManager.textSize, 0)));
        skill.CastOver();
        Assert.True(skill.isRemove);
        Assert.Single(Objects<Wave>());
        // The first wave comes with the release and the second on the fourth frame, about 0.1 s
        // later. The skill itself is already removed, so the chain goes on without it.
        Step(3);
        Assert.Single(Objects<Wave>());
        Step();
        var waves = Objects<Wave>();
        Assert.Equal(2, waves.Count);
        Assert.Equal(hero.logicPosition + new FixVector2(2 * MapManager.textSize, 0), waves[1].logicPosition);
        // Twenty more frames would leave time for further pieces, so a count still at two means
        // the chain ended at the wall and did not skip over it.
        Step(20);
        Assert.Equal(2, Objects<Wave>().Count);
    }

    [Theory]
    [InlineData(0u, 1)] // piece 1 is always tried
    [InlineData(3u, 3)]
    public void AWallChainRaisesItsPiecesWithTheAim(uint count, int walls)
    {
        var hero = world.Hero(x: 2, y: 5);
        var row = Row(8, 2);
        row.SkillValue1 = count;
        // Released in the frame of the cast, so there is no charge and the walls carry an addPower
        // of zero.
        Cast(hero, row).CastOver();
        Step(10);
        var raised = Objects<ShieldWallDamage>();
        Assert.Equal(walls, raised.Count);
        Assert.All(raised, w => Assert.Equal(Fix64.Zero, w.addPower));
    }

    [Fact]
    public void AFollowingWaveStrikesTheMarksInOrderAndAHerosFiresNothing()
    {
        var hero = world.Hero(x: 2, y: 5);
        var monster = world.Monster(x: 8, y: 5);
        var row = Row(8, 3);
        (row.SkillValue1, row.ReadyTime, row.EventTime, row.ShotRange) = (3, 600, 300, 10000);
        var skill = (Skill_Wave_Follow_Target)Cast(monster, row);
        // The first mark is the hero's place at the cast. The other two follow at the 300 ms event
        // time, and the hero moves a cell before each so that the marks differ.
        var marks = new List<FixVector2> { hero.logicPosition };
        for (var i = 0; i < 2; i++)
        {
            hero.logicPosition += new FixVector2(0, MapManager.textSize);
            Step(11); // ten frames of the single-precision 0.03 fall a hair short of 0.3
            marks.Add(hero.logicPosition);
        }

        Assert.Equal(marks, skill.targetPoints);
        // By now the three waves have struck, each at its recorded mark and not at the hero's
        // latest place.
        Step(40);
        Assert.Equal(marks, Objects<Wave>().Select(w => w.logicPosition));

        // The count stays at the monster's three waves, so the hero's release added none.
        var own = Cast(hero, Row(8, 3));
        own.CastOver();
        Assert.Equal(3, Objects<Wave>().Count);
    }

    [Fact]
    public void TheExplosionHitsEveryoneInReachWithTheReleasePower()
    {
        var hero = world.Hero(x: 5, y: 5);
        var first = world.Monster(x: 6, y: 5);
        var second = world.Monster(x: 5, y: 6);
        // Starts the first monster at half health, so Lost already reads 50000 and must rise above
        // that to show a hit.
        first.battleData.currHp = 50000;
        var skill = Cast(hero, Row(13));
        // 40 frames are 1.2 s, past the 1000 ms charge time, so the release has the full power of
        // one.
        Step(40);
        skill.CastOver();
        Assert.True(Lost(first) > 50000 && Lost(second) > 0);
        Assert.Equal(Fix64.One, ((Skill_Explosion)skill).addPower);
    }

    [Fact]
    public void TheThreeBlastsComeIntervalApartWithGrowingRadiiAlsoAfterTheSkillEnds()
    {
        var hero = world.Hero(x: 5, y: 5);
        var near = world.Monster(x: 6, y: 5);
        var middle = world.Monster(x: 8, y: 5);
        var far = world.Monster(x: 10, y: 5);
        var row = Row(13, 2);
        (row.DamageRange, row.SkillValue1, row.SkillValue2, row.Duration) = (1500, 3500, 5500, 0);
        var skill = Cast(hero, row);
        skill.CastOver();
        Assert.Equal((true, false, false), (Lost(near) > 0, Lost(middle) > 0, Lost(far) > 0));
        // A duration of 0 removes the skill within two frames. The later blasts still come at
        // frames 17 and 34 (0.51 and 1.02 s), so they cannot depend on the skill being alive.
        Step(2);
        Assert.True(skill.isRemove);
        Step(15);
        Assert.Equal((true, true, false), (Lost(near) > 0, Lost(middle) > 0, Lost(far) > 0));
        Step(17);
        Assert.True(Lost(far) > 0);
    }

    [Theory]
    [InlineData(3u)]
    [InlineData(0u)]
    public void BirdsTakeThreeDrawsEachBirdZeroIncluded(uint count)
    {
        var hero = world.Hero(x: 5, y: 5);
        world.Monster(x: 9, y: 5);
        var angles = new List<long>();
        // Replaces the constructor's watcher, as this test also needs the drawn values. It must be
        // in place before the cast, which makes the draws.
        SRandom.drawWatcher = (tag, value) =>
        {
            draws.Add(tag ?? "untagged");
            if (tag == "bird angle")
            {
                angles.Add(value);
            }
        };
        var row = Row(18);
        (row.SkillValue1, row.Angle) = (count, 30000);
        var skill = Cast(hero, row);
        // Per bird: the spell's angle, the bird's radius and lifetime, then the spell's two offsets, x before y.
        Assert.Equal(Enumerable.Range(0, (int)count).SelectMany(_ => new[] { "bird angle", "untagged", "untagged", "untagged", "untagged" }), draws);
        var birds = Objects<RotateBird>();
        Assert.Equal((int)count, birds.Count);
        var aim = skill.attackDirect.normalized;
        for (var i = 0; i < birds.Count; i++)
        {
            Assert.InRange(angles[i], 25, 34);
            // Each bird turns by its index times its own draw, not by a running sum: if bird 2
            // draws 28 it stands 56 degrees from the aim, and bird 0 stays on the aim whatever it
            // draws. An Angle of 30000 gives draws of 25 to 34.
            Assert.Equal(i * angles[i], CastSkillTests.Turn(aim, birds[i].direct), 2);
            Assert.Equal(hero.logicPosition + (birds[i].direct * (MapManager.textSize * 2)), birds[i].originPos);
            Assert.Equal(hero.logicPosition, birds[i].targetPos);
        }
    }

    [Fact]
    public void AMonstersBirdsOutlivedByTheirWaitAreNeverReleased()
    {
        world.Hero(x: 9, y: 5);
        var monster = world.Monster(x: 5, y: 5);
        monster.SetForbid(true, false); // its own tree would search once the skill ends: only the skill may draw here
        var row = Row(18);
        (row.SkillValue1, row.ReadyTime, row.EventTime, row.Duration) = (2, 300, 300, 300);
        Cast(monster, row);
        Step(40);
        Assert.Empty(Objects<RotateBird>());
        Assert.Empty(draws);
    }

    [Fact]
    public void ARangeCircleTicksEveryIntervalAndDrainsAShareRoundedDown()
    {
        var hero = world.Hero(x: 5, y: 5);
        var monster = world.Monster(x: 6, y: 5);
        // Starting at 1 leaves room to heal, so the cap at full health does not hide the amount.
        hero.battleData.currHp = 1;
        var row = Row(9);
        row.AddHp = 100;
        Cast(hero, row);
        var ticks = new List<int>();
        for (var frame = 1; frame <= 70; frame++)
        {
            var before = Lost(monster);
            Step();
            if (Lost(monster) > before)
            {
                ticks.Add(frame);
            }
        }

        // 500 ms is first passed after 17 frames (0.51 s), hence the spacing. A fifth tick would
        // fall on frame 69, but the 2000 ms duration ends at about frame 67; the loop runs to 70
        // to show that none comes.
        Assert.Equal([1, 18, 35, 52], ticks);
        // An AddHp of 100 returns a tenth of each hit, rounded down hit by hit. Four hits of 57
        // would heal 4 x 5 = 20, while a tenth of their sum would be 22.
        Assert.Equal(Math.Min(hero.battleData.maxHp, 1 + (4 * ((Lost(monster) / 4) / 10))), hero.battleData.currHp);
    }

    [Theory]
    [InlineData(1u, false)]
    [InlineData(2u, true)]
    public void OnlyTheFollowingCircleMovesWithTheCaster(uint subType, bool follows)
    {
        var hero = world.Hero(x: 5, y: 5);
        var skill = Cast(hero, Row(9, subType));
        var start = skill.logicPosition;
        hero.logicPosition += new FixVector2(1, 0);
        Step();
        Assert.Equal(follows ? hero.logicPosition : start, skill.logicPosition);
    }

    [Fact]
    public void ThePullingCircleHealsPerTargetAndPullsNoBoss()
    {
        var hero = world.Hero(x: 5, y: 5);
        var monsters = new[] { world.Monster(x: 6, y: 5), world.Monster(x: 4, y: 5), world.Monster(x: 5, y: 6) };
        monsters[2].battleData.actorType = ActorType.Boss;
        hero.battleData.currHp = 1;
        var row = Row(9, 3);
        (row.AddHp, row.SkillValue1) = (7, 10);
        var skill = (Skill_Range)Cast(hero, row);
        // Feeds the colliders in by hand, so the list of pulled actors is known before the first
        // frame. The boss is left out of it.
        foreach (var m in monsters)
        {
            skill.ColliderEnter(m.m_collider2DBase!);
        }

        Assert.Equal([monsters[0], monsters[1]], skill.actors);
        var bossAt = monsters[2].logicPosition;
        var before = monsters[0].logicPosition;
        Step();
        // AddHp is a flat 7 for each target here, and the boss counts: 1 + 3 x 7 = 22. The boss is
        // healed from but not moved.
        Assert.Equal(1u + (3 * 7), hero.battleData.currHp);
        Assert.True(monsters[0].logicPosition.x < before.x);
        Assert.Equal(bossAt, monsters[2].logicPosition);
    }

    [Fact]
    public void AMonstersFourthKindLeavesAnAuraAndAHerosLogsTheSubTypeError()
    {
        world.Hero(x: 8, y: 5);
        var monster = world.Monster(x: 5, y: 5);
        var row = Row(9, 4);
        (row.ReadyTime, row.EventTime) = (30, 30);
        var skill = Cast(monster, row);
        // Four frames are 0.12 s, enough for the 30 ms ready and event times, after which the
        // skill ends and leaves the aura behind.
        Step(4);
        Assert.True(skill.isRemove);
        Assert.Equal(monster.logicPosition, Assert.Single(Objects<DarkHalo>()).originPos);

        // The capture starts after the monster's cast, so the two lines belong to the hero's skill
        // over its two frames. The number in the text is the row id, 9 x 100 + 4.
        using var lines = new LogCapture();
        Log.AddSink(lines);
        var hero = world.Hero(x: 2, y: 2, data: HeroData(uid: 2));
        Cast(hero, Row(9, 4));
        Step(2);
        Assert.Equal(2, lines.Messages.Count(l => l == "技能子类型错误:Id:904"));
    }

    [Theory]
    [InlineData(1u, typeof(Bomb))]
    [InlineData(2u, typeof(Bomb_Cross))]
    [InlineData(3u, null)]
    public void TheBombSkillBuffsTheReachLastFirstThenDropsItsBombAndEnds(uint subType, Type? bomb)
    {
        // The buff row must exist before the cast, because the skill names it just by its id in
        // SkillValue1.
        BuffCFG.items[TableKey.Of(777)] = new BuffVo { Id = 777, Type = 1, Duration = 5000 };
        var hero = world.Hero(x: 5, y: 5);
        var monsters = new[] { world.Monster(x: 6, y: 5), world.Monster(x: 5, y: 6) };
        var row = Row(17, subType);
        row.SkillValue1 = 777;
        var skill = Cast(hero, row);
        // The skill is over as soon as Cast returns, so buffs and bomb are checked without a
        // release or a step.
        Assert.True(skill.isRemove);
        Assert.All(monsters, m => Assert.True(m.battleData.buffValues.ContainsKey(777)));
        // SingleOrDefault fails on a second object and gives null for none, which matches the null
        // expected for subtype 3. GetType compares the exact class, so a derived bomb would not
        // pass for its base.
        var dropped = GameData.logicObjects.OfType<SkillSubBase>().SingleOrDefault();
        Assert.Equal(bomb, dropped?.GetType());
        if (dropped != null)
        {
            Assert.Equal(hero.logicPosition, dropped.originPos);
        }
    }

    [Fact]
    public void TheBuffSkillGivesTheCasterItsBuffsAndEndsHalfASecondLater()
    {
        BuffCFG.items[TableKey.Of(778)] = new BuffVo { Id = 778, Type = 1, Duration = 5000 };
        var hero = world.Hero(x: 5, y: 5);
        var monster = world.Monster(x: 6, y: 5);
        var row = Row(22);
        (row.Buff, row.BuffFigure) = ("778", "100");
        var skill = Cast(hero, row);
        Assert.True(hero.battleData.buffValues.ContainsKey(778));
        Assert.False(monster.battleData.buffValues.ContainsKey(778));
        // 17 frames are 0.51 s, just past the half second; the buff is already on the caster
        // straight after the cast.
        Step(17);
        Assert.True(skill.isRemove);
    }
}
