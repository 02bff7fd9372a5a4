/*
 * Plays one scripted fight three times and compares the state hash of each frame, so a skill that
 * depends on anything but the seed and the frame number shows up. Run writes the tables, builds
 * the room and the actors, casts from the Casts timetable while the fight is driven, and returns
 * the hashes in frame order. Before returning it also checks that the casts really took place,
 * since runs in which nothing happened would agree as well. The test then compares two plain runs
 * and one with drawing on.
 */
using Game.Battle;
using Game.Config;
using Game.Skills;
using Game.Tests.Battle.Actors;
using VlPb;
using static Game.Tests.Battle.Actors.ActorWorld;

namespace Game.Tests.Monsters;

/// <summary>A stepped fixture room in which monsters cast every charge, chase, area, summon and placement skill and
/// the volley on a timetable: two runs of one seed, and one with drawing on, agree frame by frame.</summary>
public sealed class MonsterSkillDeterminismTests : GameTest
{
    private const uint Me = 1;
    private const uint Caster = 92530;
    /// <summary>
    /// Some timetable rows carry this id as their first value, so its actor row must be written
    /// before the fight reaches them.
    /// </summary>
    private const uint Pet = 92531;

    /// <summary>Frame, caster index, row.</summary>
    private static readonly (uint Frame, int By, SkillLevelVo Row)[] Casts =
    [
        (5, 0, Row(26, 1)),
        (25, 1, Row(26, 2)),
        (45, 0, Row(26, 3)),
        (65, 1, Row(26, 4)),
        (85, 0, Row(35, 1, v1: 1, v2: 3)),
        (125, 1, Row(46, 1)),
        (150, 0, Row(33, 2, v1: 3)),
        (180, 1, Row(36, 1, v1: 3)),
        (200, 0, Row(28, 1)),
        (210, 1, Row(28, 6, v1: 3)),
        (220, 0, Row(29, 2, v1: 5)),
        (240, 1, Row(44, 1, v1: 4)),
        (255, 0, Row(25, 2, v1: Pet, v2: 2)),
        (265, 1, Row(25, 3, v1: Pet, v2: 3)),
        (280, 0, Row(41, 1, v1: Pet)),
        (320, 1, Row(47, 1, v1: 2)),
        (325, 1, Row(30601, 1, shotRange: 10)),
        (340, 0, Row(30401, 1, v1: 4)),
        (360, 1, Row(101, 1)),
        (370, 2, Row(28, 5)),
    ];

    /// <summary>
    /// The id is built from the type's last three digits and the subtype: type 30601 with subtype 1
    /// gives 92000 + 601 + 1 = 92602. The rows are made once for the static timetable and shared by
    /// all the runs, so a cast must not change them.
    /// </summary>
    private static SkillLevelVo Row(uint type, uint subType, uint v1 = 0, uint v2 = 0, uint shotRange = 8000) => new()
    {
        Id = 92000 + (type % 1000) + subType, Level = 1, SkillType = type, SkillSubType = subType, SkillValue1 = v1, SkillValue2 = v2,
        SkillValue3 = 40, SkillValue4 = 80, Angle = 90000, Duration = 1500, Interval = 300, ReadyTime = 100, EventTime = 100, Distance = 5000,
        DamageRange = 2500, ShotRange = shotRange, BulletSpeed = 1000, FlyTime = 600, DamageType = 3, BaseDamage = "1_10", Display = "",
        Buff = "", BuffFigure = "",
    };

    private static List<ulong> Run(int seed, bool drawing)
    {
        // Disposed when the run returns, so one fight is closed before the next begins.
        using var fight = new SteppedFight(Me, drawing, RoomMode.Story);
        var world = new ActorWorld(24, 16, seed);
        ActorRow(Caster, maxHp: 100000);
        ActorRow(Pet, maxHp: 50);
        Param("29", "0");
        Param("31", "100");
        Param("72", "300");
        SteppedRoom.WallRing(24, 16, tiled: false);

        var scene = world.room.mapScene!;
        foreach (var (x, y) in new[] { (4, 4), (18, 10), (12, 3), (20, 13) })
        {
            scene.monsterPos.Add(new FixVector2(x, y));
        }

        // Gives seven cells on row 8, at x = 2, 5, 8 and so on up to 20.
        for (var x = 2; x < 22; x += 3)
        {
            scene.walkableList.Add(new FixVector2(x, 8));
        }

        // The same seed goes to the world and to the battle, and the actors are made only after
        // the battle has started, in a fixed order.
        fight.StartBattle(seed);
        var hero = world.Hero(HeroData(1, uid: Me, maxHp: 5000), x: 4, y: 8);
        var monsters = new[] { world.Monster(Caster, x: 9, y: 8), world.Monster(Caster, x: 11, y: 10), world.Monster(Caster, x: 15, y: 6) };
        foreach (var monster in monsters)
        {
            MonsterSkillWorld.Hold(monster);
            monster.targetObject = hero;
        }

        // Holds class names, so two rows that make the same class count once, and a cast that
        // makes no skill leaves the word "nothing".
        var made = new HashSet<string>();
        fight.Record(frame =>
        {
            foreach (var (at, by, row) in Casts)
            {
                // A caster that has died is passed over, and its remaining rows are skipped.
                if (at == frame && !monsters[by].battleData.isDead)
                {
                    made.Add(SkillManager.UseSkill(monsters[by], row, false)?.GetType().Name ?? "nothing");
                }
            }
        });
        fight.DriveFor(900);
        // The 20 rows make 15 different classes. A changed timetable, or a cast lost to a dead
        // caster, can alter this number.
        Assert.Equal(15, made.Count);
        Assert.DoesNotContain("nothing", made);
        Assert.True(hero.battleData.currHp < hero.battleData.maxHp);
        // The third caster has a single row, the one at frame 370, and is expected to be gone by
        // the end of the run.
        Assert.True(monsters[2].isRemove);
        return [.. fight.Hashes.Select(h => h.Hash)];
    }

    [Fact]
    public void TwoRunsOfOneSeedAndOneWithDrawingAgreeFrameByFrame()
    {
        var first = Run(5, false);
        // The last cast comes at frame 370, so more than 400 hashes reach past it; it also keeps
        // two short or empty lists from passing as equal.
        Assert.True(first.Count > 400);
        Assert.Equal(first, Run(5, false));
        Assert.Equal(first, Run(5, true));
    }
}
