/*
 * Plays a fixed schedule of skill casts in a stepped fight and compares the state hashes of whole
 * runs. Run builds a fresh fight and world, sets the parameters, starts the battle and only then
 * adds the actors; a callback per frame does the releases and casts. The runs share nothing but
 * the schedule and the seed, so a difference in the hashes means that the simulation depends on
 * something else, such as drawing.
 */
using Game.Config;
using Game.Skills;
using Game.Tests.Battle.Actors;
using Game.Tests.Monsters;
using VlPb;
using static Game.Tests.Battle.Actors.ActorWorld;

namespace Game.Tests.Skills;

/// <summary>A stepped fixture room in which a hero casts one skill of each family at a monster group and a monster
/// casts the monster variants: two runs of one seed, and one with drawing on, agree frame by frame.</summary>
public sealed class SkillFamiliesRoomTests : GameTest
{
    /// <summary>
    /// The fight's local player and the hero's data must carry the same id.
    /// </summary>
    private const uint Me = 1;

    /// <summary>Frame, caster (hero or monster), row, frames held before the release (0: never released).</summary>
    private static readonly (uint Frame, bool Hero, SkillLevelVo Row, uint Hold)[] Casts =
    [
        (5, true, Row(1, 1, count: 3, angle: 15000), 10),
        (10, false, Row(2, 1, angle: 30000), 0),
        (25, true, Row(31, 1, count: 3), 5),
        (35, true, Row(16, 1, count: 2, angle: 30000), 3),
        (45, true, Row(14, 1, count: 2), 6),
        (60, false, Row(8, 3, count: 3), 0),
        (70, true, Row(8, 1, count: 4), 2),
        (80, true, Row(13, 2), 5),
        (95, true, Row(18, 1, count: 3, angle: 30000), 0),
        (100, true, Row(9, 3), 0),
        (130, true, Row(5, 2), 20),
        (160, true, Row(17, 2), 0),
        (165, true, Row(22, 2), 0),
        (170, false, Row(9, 4), 0),
        (175, true, Row(14, 2), 5),
        (190, true, Row(42, 1, count: 2), 2),
    ];

    /// <summary>
    /// The id joins type and sub-type, so type 8 with sub-type 3 becomes 803. All other values are
    /// the same for each family.
    /// </summary>
    private static SkillLevelVo Row(uint type, uint subType, uint count = 1, uint angle = 0) => new()
    {
        Id = (type * 100) + subType, Level = 1, SkillType = type, SkillSubType = type is 1 or 2 or 16 or 31 or 42 ? 1 : subType, SkillValue1 = count,
        SkillValue2 = 2, Angle = angle, ChargeTime = 500, Duration = 1500, Interval = 300, ReadyTime = 100, EventTime = 100, DamageRange = 2500,
        ShotRange = 8000, BulletSpeed = 1000, FlyTime = 1500, AddHp = 100, DamageType = 3, BaseDamage = "1_10_20", Display = "1",
        Buff = "0", BuffFigure = "",
    };

    private static List<ulong> Run(int seed, bool drawing)
    {
        using var fight = new SteppedFight(Me, drawing, RoomMode.Story);
        var world = new ActorWorld(24, 14, seed);
        ActorRow(601, maxHp: 100000);
        Param("29", "0");
        Param("31", "100");
        Param("72", "300");
        fight.StartBattle(seed);

        var hero = world.Hero(HeroData(1, uid: Me, maxHp: 500), x: 4, y: 7);
        var monsters = new[] { world.Monster(601, x: 9, y: 7), world.Monster(601, x: 10, y: 8), world.Monster(601, x: 9, y: 5) };
        // Keyed by the frame of the release: the cast of frame 5 held for 10 is released in frame
        // 15. Two releases in one frame would overwrite each other.
        var releases = new Dictionary<uint, SkillBase>();
        var made = new HashSet<string>();
        fight.Record(frame =>
        {
            // Releases come before the casts of the same frame, so a skill due now is let go
            // before a new one can replace it.
            if (releases.Remove(frame, out var held))
            {
                held.CastOver();
            }

            foreach (var (at, byHero, row, hold) in Casts)
            {
                if (at == frame)
                {
                    var skill = SkillManager.UseSkill(byHero ? hero : monsters[0], row, false);
                    made.Add(skill?.GetType().Name ?? "nothing");
                    if (skill != null && hold > 0)
                    {
                        releases[frame + hold] = skill;
                    }
                }
            }
        });
        fight.DriveFor(480);
        // Guards against an empty agreement: runs in which no skill hit anything would have equal
        // hashes too.
        Assert.True(monsters.All(m => m.battleData.currHp < m.battleData.maxHp));
        Assert.Equal(15, made.Count); // every class of these families; the range skill twice
        // A failed cast also adds a name to the set, so the count alone would not reveal it.
        Assert.DoesNotContain("nothing", made);
        return [.. fight.Hashes.Select(h => h.Hash)];
    }

    [Fact]
    public void TwoRunsOfOneSeedAndOneWithDrawingAgreeFrameByFrame()
    {
        var first = Run(5, false);
        // The last cast comes in frame 190, so the hash list has to reach beyond it for the
        // comparison to cover the whole schedule.
        Assert.True(first.Count > 200);
        Assert.Equal(first, Run(5, false));
        Assert.Equal(first, Run(5, true));
    }
}
