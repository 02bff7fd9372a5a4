/*
 * Follows the chicken stage frame by frame as a log of text lines and compares the frames at which
 * the line changes. Start builds the room, writes the rows and places the hero and the boss;
 * BossWorld.Run then steps the clock and stores what Line returns, and Changes reduces the log to
 * its turning points. Frame numbers count from 1 at 0.03 s each, and they start again when a test
 * clears the log. The house is built by hand and its collision is triggered directly, so that part
 * does not depend on the charge reaching it.
 */
using System.Globalization;
using Game.Battle;
using Game.Config;
using Game.Dungeon;
using Game.Monsters;
using Game.SceneObjects;
using Game.Tests.Battle;
using static Game.Tests.Battle.Actors.ActorWorld;
using static Game.Tests.Monsters.Bosses.BossWorld;

namespace Game.Tests.Monsters.Bosses;

/// <summary>The chicken stage as a script: the boss's opening and charges, a house it rams, the change below the
/// threshold and the command that switches the small chickens.</summary>
public sealed class ChickenStageTests : GameTest
{
    private const uint Command = 98610;
    private const uint BossBump = 98611;
    private const uint ChickBump = 98612;
    private const uint ChickRandom = 98613;
    private const uint HouseBuff = 98614;
    private const uint Chick = 2361;

    /// <summary>
    /// Rows must run before Place, which creates the boss from them. The current hit points are set
    /// afterwards, so the maximum stays at 1000 whatever is passed.
    /// </summary>
    private static (BossWorld World, MonsterCoccoChicken Boss) Start(uint hp = 1000, int heroX = 9)
    {
        var w = new BossWorld(11);
        Rows();
        var boss = w.Place<MonsterCoccoChicken>(heroX: heroX, heroY: 9, bossX: 5, bossY: 9);
        boss.battleData.currHp = hp;
        return (w, boss);
    }

    /// <summary>The boss under <see cref="BossWorld.BossId"/>, its small chickens, their charges and the command.</summary>
    internal static void Rows()
    {
        // The stepped chicken fight uses these rows too, so a changed time or distance here moves
        // that fight as well as the frame numbers expected below.
        SkillLevelCFG.items[TableKey.Of(Command, 1)] = new SkillLevelVo { Id = Command, Level = 1, SkillType = 20201, ReadyTime = 500, Distance = 100000 };
        // The charges share one skill type and differ by subtype: 1 for the boss, 2 and 3 for the
        // small chickens.
        foreach (var (id, sub) in new[] { (BossBump, 1u), (ChickBump, 2u), (ChickRandom, 3u) })
        {
            // For the boss's charge into a house, SkillValue1 is the damage it takes, SkillValue2
            // the buff it gains and SkillValue3 the row of the chickens let out.
            SkillLevelCFG.items[TableKey.Of(id, 1)] = new SkillLevelVo
            {
                Id = id, Level = 1, SkillType = 20202, SkillSubType = sub, ComboType = 1, ReadyTime = 1000, SkillValue4 = 300,
                ShotRange = 5000, Distance = 10000, SkillValue1 = 50, SkillValue2 = HouseBuff, SkillValue3 = Chick,
                DamageType = 3, BaseDamage = "0_7",
            };
        }

        BuffFixture.Row(HouseBuff, BuffType.AddSpeed, HouseBuff, duration: 1000);
        ActorRow(BossId, type: (uint)ActorType.Boss, monsterType: 2020, skills: $"{Command}_1,{BossBump}_1", maxHp: 1000, findRange: 20000);
        ActorRow(Chick, monsterType: 2021, skills: $"{ChickRandom}_1,{ChickBump}_1", maxHp: 100, findRange: 20000);
        Param("175", "2|2");
        Param("176", "800|1200");
        Param("177", "500");
    }

    /// <summary>
    /// Gives the state after a frame as one line. The position is logged as a whole cell, so
    /// movement within a cell does not count as a change, and a dash stands for no running skill.
    /// </summary>
    private static string Line(MonsterCoccoChicken b, ActorBase hero)
    {
        var skill = b.skillBase == null ? "-" : b.skillBase.skillLevelVo.Id.ToString(CultureInfo.InvariantCulture);
        var (x, y) = Cell(b);
        return $"{b.curState} ai={b.startAI} held={hero.battleData.isForbid} skill={skill} at={x},{y}";
    }

    [Fact]
    public void TheOpeningHoldsTheHeroesUntilNineAndAHalfSecondsThenTheBossChargesFromWhereItStands()
    {
        var (w, boss) = Start();
        // 400 frames are 12 s: the opening ends at frame 317 (9.51 s), the first charge runs from
        // 318 to 384, and the log still catches the start of the next one.
        w.Run(400, () => Line(boss, w.hero));

        // Held at 0.5 s, freed at 9.5 s; the charge's wind-up lasts 1 s from speed 0, and its last step is undone.
        Assert.Equal(
            [
                (1, "Origin ai=False held=False skill=- at=5,9"),
                (17, "Origin ai=False held=True skill=- at=5,9"),
                (317, "Stage1 ai=True held=False skill=- at=5,9"),
                (318, "Stage1 ai=True held=False skill=98611 at=5,9"),
                (362, "Stage1 ai=True held=False skill=98611 at=6,9"),
                (369, "Stage1 ai=True held=False skill=98611 at=7,9"),
                (374, "Stage1 ai=True held=False skill=98611 at=8,9"),
                (378, "Stage1 ai=True held=False skill=98611 at=9,9"),
                (382, "Stage1 ai=True held=False skill=98611 at=10,9"),
                (384, "Stage1 ai=True held=False skill=- at=5,9"),
                (385, "Stage1 ai=True held=False skill=98611 at=5,9"),
            ],
            w.Changes());
    }

    [Fact]
    public void ATargetBeyondReachLeavesTheBossInPlace()
    {
        // The hero stands 14 cells from the boss, while the charge's Distance of 10000 reaches 10.
        var (w, boss) = Start(heroX: 19);
        w.Run(400, () => Line(boss, w.hero));
        // The first 320 lines are skipped because the opening lasts until frame 317; the other 80
        // must all show an idle boss.
        Assert.All(w.frames.Skip(320), f => Assert.Equal("Stage1 ai=True held=False skill=- at=5,9", f));
    }

    [Fact]
    public void BelowTheThresholdTheChangeHoldsEveryoneThenTheCommandSwitchesTheSmallChickens()
    {
        var (w, boss) = Start();
        var house = new SceneTrapChikenHouse();
        house.SetItemData(w.actors.room, 0, MapManager.GetPos(6, 9));
        // The charge starts at frame 318 and winds up for 1 s, so after 330 frames it is running
        // but the boss has not yet left its cell.
        w.Run(330, () => Line(boss, w.hero));

        // The boss's charge meets the house: it stops, is hurt once, and the house lets out its chickens as pets.
        var charge = Assert.IsType<Skill_Bump_Chicken>(boss.skillBase);
        var hp = boss.battleData.currHp;
        charge.ColliderEnter(house.m_collider2DBase!);
        // The second contact is deliberate: the boss must lose 50 once, not 100.
        charge.ColliderEnter(house.m_collider2DBase!);
        Assert.Equal(hp - 50, boss.battleData.currHp);
        Assert.True(house.damaged);
        Assert.Null(boss.skillBase);
        Assert.Contains(HouseBuff, boss.battleData.buffList);
        // One more frame is stepped before the chickens are looked up among the boss's pets.
        w.Run(1, () => Line(boss, w.hero));
        var chicks = boss.pets.OfType<MonsterSmallChicken>().ToList();
        Assert.Equal(2, chicks.Count);
        Assert.All(chicks, c => Assert.Equal(ChickenState.Origin, c.curState));

        // Exactly half of the maximum is already low enough for the change.
        boss.battleData.currHp = 500;
        // Clearing the log makes Changes count from 1 again, so the frames below are relative to
        // this point.
        w.frames.Clear();
        // 260 frames take in the charge up to 66, the change from 67 and the command from 233.
        // Counting the starting frame, 5 s are 167 frames (67 to 233) and the 0.5 s wind-up is 17
        // (233 to 249).
        w.Run(260, () => $"{Line(boss, w.hero)} chicks={string.Join("/", chicks.Select(c => $"{c.curState}:{c.battleData.isForbid}"))}");

        // The threshold is tested once the charge has ended; 5 s later the command, which frees and switches the
        // chickens after its 0.5 s wind-up.
        Assert.Equal(
            [
                (1, "Stage1 ai=True held=False skill=98611 at=5,9 chicks=Origin:False/Origin:False"),
                (44, "Stage1 ai=True held=False skill=98611 at=6,9 chicks=Origin:False/Origin:False"),
                (51, "Stage1 ai=True held=False skill=98611 at=7,9 chicks=Origin:False/Origin:False"),
                (56, "Stage1 ai=True held=False skill=98611 at=8,9 chicks=Origin:False/Origin:False"),
                (60, "Stage1 ai=True held=False skill=98611 at=9,9 chicks=Origin:False/Origin:False"),
                (64, "Stage1 ai=True held=False skill=98611 at=10,9 chicks=Origin:False/Origin:False"),
                (66, "Stage1 ai=True held=False skill=- at=5,9 chicks=Origin:False/Origin:False"),
                (67, "Stage1ToStage2 ai=True held=True skill=- at=5,9 chicks=Origin:True/Origin:True"),
                (233, "Stage2 ai=True held=False skill=98610 at=5,9 chicks=Origin:True/Origin:True"),
                (249, "Stage2 ai=True held=False skill=- at=5,9 chicks=Stage2:False/Stage2:False"),
                (250, "Stage2 ai=True held=False skill=98611 at=5,9 chicks=Stage2:False/Stage2:False"),
            ],
            w.Changes());
    }
}
