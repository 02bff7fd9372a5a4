/*
 * Puts one monster of a chosen kind through single decisions in a small room and checks the action
 * taken and the random draws used. A test usually writes the monster row, places hero and monster
 * from it, bends state such as cooldowns, buffs, health or the last hit, and then decides once.
 * DecideAndName works out the action from what the decision changed: a running skill, or a moved
 * patrol or move time. Decide also moves the clock a frame on, so a time needed for a later check
 * must be read beforehand. Config rows, clock and random stream are static, which makes the order
 * of set-up matter.
 */
using Game.Battle;
using Game.Config;
using Game.Dungeon;
using Game.Core;
using Game.Monsters;
using Game.Startup;
using static Game.Tests.Monsters.MonsterWorld;

namespace Game.Tests.Monsters;

/// <summary>The standard tree and its variants, one decision at a time: which action a kind takes at each decision
/// point, and the draws a decision takes in their order.</summary>
public sealed class MonsterTreeTests : GameTest
{
    private readonly MonsterWorld world;

    /// <summary>
    /// xUnit builds a new instance for each test case, so every theory row starts with a fresh
    /// room, the clock at 5 and a newly hooked draw counter.
    /// </summary>
    public MonsterTreeTests() => world = new MonsterWorld();

    /// <summary>
    /// No room or config row is needed here, because the factory picks the class from MonsterType
    /// alone. Types 10 and 28 share one class, and 77777 shows the fallback to the common monster.
    /// </summary>
    [Theory]
    [InlineData(0u, typeof(MonsterCommon))]
    [InlineData(1u, typeof(MonsterCommon))]
    [InlineData(18u, typeof(MonsterCommon))]
    [InlineData(30u, typeof(MonsterCommon))]
    [InlineData(1010u, typeof(World1Boss))]
    [InlineData(10u, typeof(MonsterLavalBall))]
    [InlineData(28u, typeof(MonsterLavalBall))]
    [InlineData(3040u, typeof(MonsterShadowFire))]
    [InlineData(9001u, typeof(MonsterBlackMarketMan))]
    [InlineData(77777u, typeof(MonsterCommon))]
    public void TheTypeTableMakesTheKindsClassAndEveryOtherTypeACommonMonster(uint monsterType, Type expected)
    {
        var actor = ActorFactory.GetActorBase(new ActorVo { MonsterType = monsterType });
        Assert.IsType(expected, actor);
        Assert.True(actor.isAI);
    }

    /// <summary>The situations a decision meets: d = 0.4 to the hero, both skills reach 1 unit unless said.</summary>
    public enum Situation
    {
        /// <summary>
        /// The hero stands at (1, 1), about 12.7 cells from the monster at (10, 10) and so beyond
        /// its find range of 10 cells.
        /// </summary>
        NoTarget,
        NoSkill,
        /// <summary>
        /// The skills reach one cell while the hero stands two cells away, so he is found but
        /// cannot be struck.
        /// </summary>
        OutOfReach,
        /// <summary>
        /// A skill is ready but the attack interval ends exactly now, which does not yet count as
        /// passed.
        /// </summary>
        Waiting,
        /// <summary>
        /// The state straight after placing, with nothing changed: target in range, skills ready,
        /// interval passed.
        /// </summary>
        Ready,
        Scared,
        Burning,
        ScaredAndBurning,
        /// <summary>
        /// Half health with every skill cooling down, so the attack branch cannot hide the choice
        /// between patrol and flight.
        /// </summary>
        HalfHp,
        LowHpReady,
        LowHpNoSkill,
        Angry,
        Chilled,
        HitJustNow,
        HitLongAgo,
        /// <summary>
        /// No attacker is recorded. This matters for type 15, which answers "none" here yet attacks
        /// in Ready, where a hit has been written in.
        /// </summary>
        NeverHit,
    }

    /// <summary>
    /// Each row fixes one branch of one kind's tree. Rows sharing a situation show where kinds
    /// part: with no skill ready, type 1 patrols, type 2 circles and type 3 flees. Types 3010 and
    /// 3030 read the same recent hit in opposite ways, one answering with skill 1 and the other
    /// with skill 0.
    /// </summary>
    [Theory]
    [InlineData(1u, Situation.NoTarget, "patrol")]
    [InlineData(1u, Situation.NoSkill, "patrol")]
    [InlineData(1u, Situation.OutOfReach, "chase")]
    [InlineData(1u, Situation.Waiting, "patrol")]
    [InlineData(1u, Situation.Ready, "attack0")]
    [InlineData(1u, Situation.Scared, "flee")]
    [InlineData(4u, Situation.Burning, "scare")]
    [InlineData(4u, Situation.ScaredAndBurning, "flee")]
    [InlineData(4u, Situation.NoSkill, "patrol")]
    [InlineData(2u, Situation.Burning, "scare")]
    [InlineData(2u, Situation.NoSkill, "circle")]
    [InlineData(3u, Situation.Burning, "scare")]
    [InlineData(3u, Situation.NoSkill, "flee")]
    [InlineData(3u, Situation.Waiting, "flee")]
    [InlineData(6u, Situation.NoSkill, "circle")]
    [InlineData(6u, Situation.Scared, "flee")]
    [InlineData(19u, Situation.Scared, "attack0")]
    [InlineData(19u, Situation.NoSkill, "circle")]
    [InlineData(29u, Situation.NoSkill, "flee")]
    [InlineData(29u, Situation.Waiting, "flee")]
    [InlineData(29u, Situation.OutOfReach, "chase")]
    [InlineData(7u, Situation.NoSkill, "flee")]
    [InlineData(7u, Situation.HalfHp, "patrol")] // at exactly half: the bound is inclusive
    [InlineData(7u, Situation.Waiting, "flee")]
    [InlineData(15u, Situation.NeverHit, "none")]
    [InlineData(15u, Situation.Ready, "attack0")]
    [InlineData(15u, Situation.NoTarget, "none")]
    [InlineData(21u, Situation.Ready, "attack0")]
    [InlineData(21u, Situation.LowHpReady, "attack1")]
    [InlineData(21u, Situation.LowHpNoSkill, "flee")]
    [InlineData(21u, Situation.NoSkill, "circle")]
    [InlineData(9u, Situation.Ready, "attack0")]
    [InlineData(9u, Situation.Angry, "attack1")]
    [InlineData(9u, Situation.Waiting, "patrol")]
    [InlineData(3040u, Situation.OutOfReach, "flee")]
    [InlineData(3040u, Situation.Ready, "attack0")]
    [InlineData(3040u, Situation.Chilled, "attack1")]
    [InlineData(3010u, Situation.HitJustNow, "attack1")] // hit exactly 0.2 s ago
    [InlineData(3010u, Situation.HitLongAgo, "attack0")]
    [InlineData(3010u, Situation.Scared, "attack0")]
    [InlineData(3030u, Situation.HitJustNow, "attack0")]
    [InlineData(3030u, Situation.HitLongAgo, "attack1")]
    [InlineData(3030u, Situation.NoSkill, "flee")]
    [InlineData(3030u, Situation.Waiting, "flee")]
    [InlineData(3020u, Situation.Scared, "attack0")]
    [InlineData(3020u, Situation.Waiting, "patrol")]
    public void EachKindAnswersEachDecisionPointByItsTable(uint monsterType, Situation situation, string expected)
    {
        // The row must exist before Place, which creates the monster from it. A distance of 1000
        // is one cell and 5000 is five, against a hero two cells away.
        MonsterRow(monsterType, distance: situation == Situation.OutOfReach ? 1000u : 5000u);
        world.Place(heroX: situation == Situation.NoTarget ? 1 : 10, heroY: situation == Situation.NoTarget ? 1 : 12);
        var m = world.monster;
        var data = m.battleData;
        // Type 15 stays idle until something has hit it, so every other situation gives it a hit
        // at time 1, four seconds before the current clock.
        if (monsterType == 15 && situation != Situation.NeverHit)
        {
            (m.beHitObject, m.beHitTime) = (world.hero, Fixed(1));
        }

        switch (situation)
        {
            // The low and half health cases cool the skills down as well; their health is set
            // further below.
            case Situation.NoSkill or Situation.LowHpNoSkill or Situation.HalfHp:
                world.CoolDown();
                break;
            case Situation.Waiting:
                m.attackInterval = Now;
                break;
            // The target is given by hand, so the decision has a hero to flee from without
            // depending on a search.
            case Situation.Scared or Situation.ScaredAndBurning:
                world.Buff(m, ScareBuff);
                m.targetObject = world.hero;
                break;
            case Situation.Angry:
                data.isAnger = true;
                break;
            case Situation.Chilled:
                world.Buff(m, ColdBuff);
                break;
            // The clock stands at 5, so the hit lies at 4.8, right on the 0.2 s bound; the next
            // case puts it at 4.77, just past it.
            case Situation.HitJustNow:
                (m.beHitObject, m.beHitTime) = (world.hero, Now - (Fix64)0.2);
                break;
            case Situation.HitLongAgo:
                (m.beHitObject, m.beHitTime) = (world.hero, Now - (Fix64)0.23);
                break;
        }

        if (situation is Situation.Burning or Situation.ScaredAndBurning)
        {
            world.Buff(m, FireBuff);
        }

        // With a maximum of 1000 this gives 500 for half and 299 for low health; other situations
        // keep what they have.
        data.currHp = situation switch
        {
            Situation.HalfHp => data.maxHp / 2,
            // 300 of 1000 divides to a raw bit above the constant 0.3, so the last low share is 299.
            Situation.LowHpReady or Situation.LowHpNoSkill => (data.maxHp * 3 / 10) - 1,
            _ => data.currHp,
        };

        Assert.Equal(expected, world.DecideAndName());
        if (situation == Situation.NeverHit)
        {
            // Place emptied the counter, so zero means that the idle decision did not even search
            // for a target.
            Assert.Equal(0, world.draws.Count);
        }
    }

    /// <summary>
    /// Proves the order of draws by replay: the decision runs on a known seed, then the same seed
    /// is set again and the expected draws are repeated by hand. If two draws changed places, the
    /// replayed values would no longer match the stored times.
    /// </summary>
    [Fact]
    public void AFrameDrawsTheTargetSearchThenTheSkillChoiceThenThePatrolInThatOrder()
    {
        MonsterRow(1);
        world.Place();
        var m = world.monster;
        // An interval ending now blocks the attack, so the decision goes on to the patrol and
        // takes all its draws.
        m.attackInterval = Now;
        SRandom.SetSeed(77);
        // Kept because Decide advances the clock, while the gates are counted from the time of the
        // decision.
        var at = Now;
        world.Decide();
        Assert.Equal(5, world.draws.Count); // search, choice among one candidate, patrol time, patrol point x and y

        // The replayed draws must be made in the same order and with the same bounds as in the
        // tree. They reach the counter too, so it is emptied before the next check.
        SRandom.SetSeed(77);
        Assert.Equal(at + SRandom.Range(Fix64.Half, Fix64.One), m.findTargetTime);
        Assert.Equal(0, SRandom.Range(0, 1));
        Assert.Equal(at + SRandom.Range((Fix64)2, (Fix64)5), m.patroTime);
        Assert.Same(m.battleData.skills[0], m.battleData.currSkillData);

        // Between gates a frame draws nothing: the search is not due, the choice is kept, the patrol waits.
        world.draws.Clear();
        world.Decide();
        Assert.Equal(0, world.draws.Count);
    }

    /// <summary>
    /// Reach is an exclusive bound. 5000 per mille of a cell is five cells, turned into world units
    /// by the cell size; at that distance the monster chases, and one raw fixed-point unit closer
    /// it strikes.
    /// </summary>
    [Fact]
    public void ATargetExactlyAtReachIsChasedAndOneAFrameInsideIsStruck()
    {
        MonsterRow(1);
        world.Place();
        var m = world.monster;
        var reach = BattleNumbers.PerMille(5000u) * MapManager.textSize;
        world.hero.SetPosition(m.logicPosition + new FixVector2(reach, Fix64.Zero));
        Assert.Equal("chase", world.DecideAndName());
        world.hero.SetPosition(m.logicPosition + new FixVector2(reach - Fix64.FromRaw(1), Fix64.Zero));
        Assert.Equal("attack0", world.DecideAndName());
    }

    [Fact]
    public void OnlyCombinationKindFiveSkillsMeanTheStandardTreeNeverAttacksNorDrawsAChoice()
    {
        MonsterRow(1);
        // Overwrites the row that MonsterRow has just written with combination kind 1, so it must
        // come after that call and before Place. Both skills are then of kind 5.
        Strike(Skill0, 5000, combo: 5);
        world.Place();
        for (var i = 0; i < 50; i++)
        {
            Assert.NotEqual("attack1", world.DecideAndName());
            Assert.Null(world.monster.skillBase);
        }
    }

    /// <summary>
    /// The hero stands outside the find range, so only the recorded hit can make him a target.
    /// </summary>
    [Fact]
    public void AFarAttackerIsChasedForThreeSecondsAfterItsHit()
    {
        MonsterRow(1);
        world.Place(heroX: 1, heroY: 1);
        var m = world.monster;
        m.ReduceHp(world.hero, SkillLevelCFG.items[TableKey.Of(Skill0, 1)], FixVector2.Zero, Fix64.Zero);
        Assert.Equal(world.hero, m.beHitObject);
        Assert.True(m.FindTarget());
        // Target and search gate are both cleared, so the second call has to search again instead
        // of keeping the hero.
        m.targetObject = null;
        m.findTargetTime = Fix64.Zero;
        // Exactly three seconds after the hit the attacker no longer counts, so the bound is
        // exclusive.
        GameData.gameLogicRunTime = m.beHitTime + 3;
        Assert.False(m.FindTarget());
    }

    /// <summary>
    /// The monster has 1000 health, so a quarter is 250. At 250 the damage stays in the running
    /// sum; at 251 the monster turns angry and the sum goes back to 0.
    /// </summary>
    [Theory]
    [InlineData(250, false)] // exactly a quarter is not above it
    [InlineData(251, true)]
    public void AMadYetiAngersForGoodOnTheHitThatTakesItsDamageAboveAQuarter(int damage, bool angry)
    {
        MonsterRow(9);
        world.Place();
        var m = world.monster;
        m.ReduceHpValue(null, (uint)damage);
        Assert.Equal(angry, m.battleData.isAnger);
        Assert.Equal(angry ? 0u : (uint)damage, m.battleData.cumulationDamage);
    }

    /// <summary>
    /// For each seed the test makes the two expected draws itself, works out the answer, then sets
    /// the same seed again and asks the potato.
    /// </summary>
    [Fact]
    public void APurplePotatoTakesSkill5011OnlyOnASecondDrawOf2999OrLessAndDrawsAgainEachFrame()
    {
        var outcomes = new HashSet<bool>();
        for (var seed = 1; seed <= 12; seed++)
        {
            // Config tables and clock are static, so they are reset before each new room, and the
            // rows are written again afterwards.
            GameStatics.ResetAll();
            var w = new MonsterWorld(seed);
            MonsterRow(3020);
            Strike(5011, 5000);
            // Replaces the skill list from MonsterRow, so 5011 is the only candidate; this has to
            // happen before the monster is placed.
            ActorCFG.items[TableKey.Of(MonsterId, 1)].Skills = "5011_1";
            w.Place();
            var potato = (MonsterPurplePotato)w.monster;
            potato.findTargetTime = Now;
            // FindSkillProbability is called directly, without the search that would normally
            // supply a target.
            potato.targetObject = w.hero;
            SRandom.SetSeed(seed);
            // The first draw is the choice among one candidate. Its value does not matter, but
            // leaving it out would shift the second draw, which decides.
            _ = SRandom.Range(0, 1);
            var takes = SRandom.Range(0, 10000) <= 2999;
            SRandom.SetSeed(seed);
            w.draws.Clear();
            Assert.Equal(takes, potato.FindSkillProbability());
            Assert.Equal(2, w.draws.Count);
            outcomes.Add(takes);
        }

        // Both answers must turn up among the twelve seeds, or the loop would have tested only one
        // side of the bound.
        Assert.Equal(2, outcomes.Count);
    }

    [Fact]
    public void AGoblinThatBurnsNeitherSearchesNorAttacksUntilTheBurnEnds()
    {
        MonsterRow(4);
        world.Place();
        world.Buff(world.monster, FireBuff);
        // One wander lasts at least a second, so the frames after its start change nothing and
        // read as "none"; both names are therefore accepted.
        for (var i = 0; i < 10; i++)
        {
            Assert.Contains(world.DecideAndName(), new[] { "scare", "none" });
        }

        // A target still missing after ten decisions shows that the search was skipped. Once the
        // buff is gone, a single decision searches, chooses and attacks.
        Assert.Null(world.monster.targetObject);
        world.monster.DeleteBuff(FireBuff);
        Assert.Equal("attack0", world.DecideAndName());
    }

    /// <summary>
    /// Counts only the first decision after placing. Ready and NeverHit leave the placed state as
    /// it is; Waiting blocks the attack and NoSkill cools every skill down.
    /// </summary>
    [Theory]
    [InlineData(1u, Situation.Waiting, 5)] // search, choice, patrol time, patrol point x and y
    [InlineData(3u, Situation.Waiting, 4)] // search, choice, the escape point's x and y
    [InlineData(6u, Situation.NoSkill, 3)] // search, no candidate to draw among, a cell around the target
    [InlineData(10u, Situation.Ready, 4)] // search, the roll's cell, then the choice
    [InlineData(5u, Situation.Ready, 2)] // search, choice, the strike
    [InlineData(14u, Situation.Waiting, 4)] // the second tree draws no second search nor choice
    [InlineData(3020u, Situation.Ready, 2)]
    [InlineData(15u, Situation.NeverHit, 0)]
    [InlineData(22u, Situation.Ready, 1)] // a choice by index draws nothing
    [InlineData(9001u, Situation.Ready, 0)] // a peaceful merchant only offers his shop
    public void EachFamilysFirstDecisionTakesItsDrawsAndNoMore(uint monsterType, Situation situation, int draws)
    {
        // The NPC row is written before the monster is placed; the merchant of type 9001 is the
        // kind here that offers a shop.
        NpcCFG.items["2009"] = new NpcVo { Id = 2009 };
        MonsterRow(monsterType);
        world.Place();
        var m = world.monster;
        world.draws.Clear();
        if (situation == Situation.Waiting)
        {
            m.attackInterval = Now;
        }
        else if (situation == Situation.NoSkill)
        {
            world.CoolDown();
        }

        world.Decide();
        Assert.Equal(draws, world.draws.Count);
    }

    /// <summary>
    /// The order of steps matters: the turret must be casting before the hero leaves, so that the
    /// running skill is the only thing keeping it up.
    /// </summary>
    [Fact]
    public void ATurretNeverSinksWhileCastingAndSinksAtTheFirstSearchAfter()
    {
        MonsterRow(5);
        world.Place();
        var turret = (MonsterBattery)world.monster;
        world.Decide();
        var cast = Assert.IsAssignableFrom<Game.Skills.SkillBase>(turret.skillBase);
        world.hero.SetPosition(MapManager.GetPos(1, 1));
        // Makes the search due at once. With the hero out of range it would find nobody, yet the
        // turret stays risen while its skill runs.
        turret.findTargetTime = Fix64.Zero;
        world.Decide();
        Assert.True(turret.isRise);
        // Ending the skill removes what held the turret up, so the next decision lowers it and
        // makes it immune.
        cast.Kill();
        world.Decide();
        Assert.False(turret.isRise);
        Assert.True(turret.battleData.isImmune);
    }

    private static Fix64 Fixed(double v) => (Fix64)v;
}
