/*
 * Checks the world-8 boss with its defence trees, and two monsters whose behaviour hangs on other
 * objects, in a small fixture battle. In the boss tests Place writes the config rows, builds the
 * boss from them and stores it, so it has to run before Tree, which hands that boss over as
 * master. The tests then set hit points or cooldown ends by hand, call a method or step frames,
 * and read the outcome from the boss, its pets or its running skill. Step counts rest on a frame
 * of 0.03 s: 17 steps just pass 0.5 s and 67 just pass 2 s.
 */
using Game.Battle;
using Game.Config;
using Game.Monsters;
using static Game.Tests.Battle.Actors.ActorWorld;
using static Game.Tests.Monsters.MonsterWorld;

namespace Game.Tests.Monsters;

/// <summary>The world-8 boss and its defence trees: the trees' share off each damage number, the counter and the
/// exposed buffs of a skill hit, the whole-group skill choice, the orbit and the re-summon when the last tree goes.</summary>
public sealed class World8BossTests : GameTest
{
    /// <summary>
    /// Skill i of the boss's list has id FirstSkill + i, so the id of a running skill tells its
    /// slot: 97530 to 97532 are the counters and 97539 is the summon.
    /// </summary>
    private const uint FirstSkill = 97530;
    private const uint TreeId = 2211;
    private const uint TreeSkill = 97545;
    private readonly MonsterWorld world;
    private World8Boss boss = null!;

    public World8BossTests() => world = new MonsterWorld();

    /// <summary>The boss with ten skills (0-2 counters, 3-5 and 6-8 the groups, 9 the summon with a 2 s cooldown).</summary>
    private void Place(string treeShare = "1500", string counterShare = "500")
    {
        var row = MonsterRow(1080);
        var keys = new List<string>();
        for (var i = 0u; i < 10; i++)
        {
            Strike(FirstSkill + i, 5000).CD = i == 9 ? 2000u : 0u;
            keys.Add($"{FirstSkill + i}_1");
        }

        (row.Skills, row.Type, row.MaxHp, row.ParameterValue) = (string.Join(",", keys), 2, 1000, ArmourBuff.ToString(System.Globalization.CultureInfo.InvariantCulture));
        Strike(TreeSkill, 1000);
        var tree = ActorRow(TreeId, monsterType: 1081, skills: $"{TreeSkill}_1", maxHp: 100, moveSpeed: 1000);
        tree.Type = 0;
        // Both shares are in thousandths: 1500 takes 1.5 off per tree, and 500 of the 1000 maximum
        // hit points puts the counter's limit at 500.
        Param("184", treeShare);
        Param("185", counterShare);
        world.Place();
        boss = Assert.IsType<World8Boss>(world.monster);
        world.hero.SetForbid(false, false);
    }

    /// <summary>
    /// Passing the boss as master is what puts the tree among boss.pets, so the boss must already
    /// be placed.
    /// </summary>
    private MonsterDefenceTree Tree(int x) => (MonsterDefenceTree)world.actors.Monster(TreeId, x, 14, master: boss);

    /// <summary>
    /// The shares are summed before the fraction is dropped: 3 x 1.5 gives 4, so a hit of 10 costs
    /// 6, whereas dropping it tree by tree would take only 3 off. A hit of 4 is swallowed whole.
    /// </summary>
    [Theory]
    [InlineData(3, 10u, 994u)] // 3 x 1.5 = 4.5: 4 off
    [InlineData(3, 4u, 1000u)]
    [InlineData(0, 10u, 990u)]
    public void EachTreeTakesItsShareOffEveryDamageNumber(int trees, uint damage, uint hpAfter)
    {
        Place();
        for (var i = 0; i < trees; i++)
        {
            Tree(4 + i);
        }

        boss.ReduceHp(null, damage, 0, "", "");
        Assert.Equal(hpAfter, boss.battleData.currHp);
    }

    [Fact]
    public void AFallenTreeStaysAPetUntilItsRemovalTwoSecondsLater()
    {
        Place();
        var tree = Tree(4);
        tree.ReduceHp(null, 1000, 0, "", "");
        Assert.True(tree.battleData.isDead);
        Assert.Contains(tree, boss.pets);
        // 67 frames of 0.03 s make 2.01 s, the first step count past the two seconds.
        Step(67);
        Assert.DoesNotContain(tree, boss.pets);
    }

    [Theory]
    [InlineData(-1, -1, "3,4,5,6,7,8")]
    [InlineData(0, -1, "3,4,5,6,7,8")] // a cooldown end equal to now is ready
    [InlineData(-1, 7, "3,4,5")]
    [InlineData(7, 1, "")]
    [InlineData(100, -1, "6,7,8")]
    public void AGroupJoinsOnlyWhenEachMemberIsReady(int skill4CdFromNow, int skill7CdFromNow, string pool)
    {
        Place();
        boss.battleData.skills[4].cdTime = Now + skill4CdFromNow;
        boss.battleData.skills[7].cdTime = Now + skill7CdFromNow;
        boss.battleData.skills[8].skillVo.ComboType = 5; // still a member of its group
        var seen = new SortedSet<int>();
        // FindSkill chooses afresh on each call here, so sixty calls gather the whole pool, and
        // the sorted set puts the indices in the order the cases list them.
        for (var i = 0; i < 60; i++)
        {
            world.draws.Clear();
            if (boss.FindSkill())
            {
                seen.Add(boss.battleData.skills.IndexOf(boss.battleData.currSkillData!));
            }

            // A choice costs exactly one draw and an empty pool costs none; on a shared random
            // stream an extra draw would shift the results that follow.
            Assert.Equal(pool.Length == 0 ? 0 : 1, world.draws.Count);
        }

        Assert.Equal(pool, string.Join(",", seen));
    }

    [Theory]
    [InlineData("0_5_9", 499u, true, true, false)]
    [InlineData("0_5_9", 500u, true, false, false)] // exactly at the share: no counter
    [InlineData("0_0_9|1_5_5", 10u, true, false, false)] // the first entry's minimum is 0: no counter
    [InlineData("0_0_9|1_5_5", 10u, false, false, false)] // nor exposed buffs
    [InlineData("0_5_9", 10u, false, false, true)] // no tree: the exposed buffs
    public void ADamagingSkillHitCountersWhileShieldedAndLowOrBuffsTheBossWhenExposed(string baseDamage, uint hp, bool tree, bool counters, bool buffs)
    {
        Place();
        if (tree)
        {
            Tree(4);
        }

        boss.battleData.currHp = hp;
        var hit = new SkillLevelVo { Id = 97549, Level = 1, Type = 1, ComboType = 1, BaseDamage = baseDamage, DamageType = 3 };
        world.draws.Clear();
        boss.ReduceHp(world.hero, hit, FixVector2.Zero, Fix64.Zero);
        // With no skill running this is null, and the range pattern below is then false, so the
        // cases without a counter need no check of their own.
        var cast = boss.skillBase?.skillLevelVo.Id;
        Assert.Equal(counters, cast is >= FirstSkill and <= FirstSkill + 2);
        Assert.Equal(buffs, boss.battleData.buffList.Contains(ArmourBuff));
    }

    [Fact]
    public void TheIntroSummonsAtHalfASecondAndTheLastTreeRemovedBringsTheSummonBackAfterItsCooldown()
    {
        Place();
        Step(17);
        Assert.Equal(FirstSkill + 9, boss.skillBase?.skillLevelVo.Id);
        // The running summon is ended so that the null check further down speaks of a new cast and
        // not of this one.
        boss.skillBase!.Kill();
        var first = Tree(4);
        var second = Tree(16);
        first.Kill();
        // 100 frames are 3 s, longer than the summon's 2 s cooldown, so it is the standing second
        // tree that holds the summon back.
        Step(100);
        Assert.Null(boss.skillBase);
        second.Kill();
        Assert.Equal(67, StepsUntil(() => boss.skillBase?.skillLevelVo.Id == FirstSkill + 9)); // 2 s
    }

    [Fact]
    public void ATreeTurnsTwoDegreesAFrameAtSpeed1000AndItsOrbitPointKeepsItsDistance()
    {
        Place();
        var tree = Tree(10);
        var radius = FixVector2.Distance(tree.logicPosition, boss.logicPosition);
        // Only the tree is updated, so the boss stays put as the centre. 200 updates of 2 degrees
        // make 400, which also shows that the angle is not wrapped at 360.
        for (var i = 0; i < 200; i++)
        {
            tree.UpdateLogic();
        }

        Assert.Equal((Fix64)400, tree.moveAngle);
        Assert.True(Fix64.Abs(FixVector2.Distance(tree.endPos, boss.logicPosition) - radius) < (Fix64)0.001);
    }

    [Fact]
    public void ATreeOfSpeed0KeepsItsDirectionAndEasesToItsOrbitPointAcrossTheMaster()
    {
        Place();
        // The speed has to change after Place has written the row and before Tree builds an actor
        // from it.
        ActorCFG.items[TableKey.Of(TreeId, 1)].MoveSpeed = 0;
        var tree = Tree(10);
        // This is the tree's start mirrored through the boss: a tree standing 6 to its right would
        // end 6 to its left.
        var across = boss.logicPosition + (boss.logicPosition - tree.logicPosition);
        for (var i = 0; i < 300; i++)
        {
            tree.UpdateLogic();
        }

        Assert.Equal(Fix64.Zero, tree.moveAngle);
        Assert.True(FixVector2.Distance(tree.logicPosition, across) < (Fix64)0.01);
    }

    [Fact]
    public void ItsDeathHitsEveryOtherMonsterForTenThousandAndSparesItself()
    {
        Place();
        var tree = Tree(4);
        // 20000 hit points let this monster outlive the sweep so that the exact loss can be read,
        // while the tree with its 100 dies of it.
        var other = world.actors.Monster(500, 4, 4, maxHp: 20000);
        boss.ReduceHp(null, 5000, 0, "", "");
        Assert.True(boss.battleData.isDead && tree.battleData.isDead);
        Assert.Equal(10000u, other.battleData.currHp);
    }

    /// <summary>
    /// Returns the number of steps taken when the condition first holds, testing only after a step,
    /// so one that held beforehand still gives 1. After 400 steps it gives -1, which fails the
    /// caller's comparison instead of looping on.
    /// </summary>
    private static int StepsUntil(Func<bool> condition)
    {
        for (var i = 1; i <= 400; i++)
        {
            Step();
            if (condition())
            {
                return i;
            }
        }

        return -1;
    }
}

/// <summary>The eight-claws' answers to its host's events and the abyss lord's pits.</summary>
public sealed class BossLinkedMonsterTests : GameTest
{
    private readonly MonsterWorld world;

    public BossLinkedMonsterTests() => world = new MonsterWorld();

    /// <summary>
    /// The row must be written before Place builds the monster from it; IsType then confirms that
    /// 3050 yields exactly this class.
    /// </summary>
    private MonsterEightClaws Claws()
    {
        MonsterRow(3050);
        world.Place();
        return Assert.IsType<MonsterEightClaws>(world.monster);
    }

    [Fact]
    public void TheEightClawsLeapsOutOfItsHostOverOneSecondAndWaitsAFullAttackIntervalAfter()
    {
        var claws = Claws();
        var host = world.actors.Monster(500, 4, 4);
        claws.battleData.isDizzy = true;
        Game.Core.EventSystem.DispatchBattleEvent(EventType.EightClawsOut, host);
        // Updating the event system by hand lets the claws answer without a stepped frame, so they
        // are seen at the host's position before the leap carries them off.
        Game.Core.EventSystem.UpdateLogic();
        Assert.Equal(host.logicPosition, claws.logicPosition);
        Assert.Equal(2, world.draws.Count); // the landing point's x and y
        Step(34);
        Assert.False(claws.battleData.isDizzy);
        Assert.NotEqual(host.logicPosition, claws.logicPosition);
        // The stored value is a point in time and not a length: the full 1 s is counted from one
        // frame before Now.
        Assert.Equal(Now - GameLogic.gameLogicFrameLen + 1, claws.attackInterval); // AttackInterval 1000
    }

    [Fact]
    public void AHostThatDiesFrozenTakesTheEightClawsWithIt()
    {
        var claws = Claws();
        var host = world.actors.Monster(500, 4, 4);
        Game.Core.EventSystem.DispatchBattleEvent(EventType.EightClawsDie, host);
        Game.Core.EventSystem.UpdateLogic();
        Assert.True(claws.battleData.isDead);
        Assert.Equal(host.logicPosition, claws.logicPosition);
    }

    [Fact]
    public void AnAbyssLordListsEachPitOnce()
    {
        MonsterRow(3060);
        world.Place();
        var lord = Assert.IsType<MonsterAbyessLoard>(world.monster);
        var pit = new Game.SkillObjects.Abyss();
        lord.AddAbyss(pit);
        lord.AddAbyss(pit);
        Assert.Equal([pit], lord.abysses);
    }
}
