/*
 * Checks the hero's side of a battle: paying and regaining energy, sliding on ice, casting from
 * the button or from a peer's command, reviving, picking up coins and silencing elements. A test
 * makes the hero through ActorWorld, changes its BattleData directly, calls one entry point and
 * reads the record, the live skills or the recorded events. Skill rows must be in the tables
 * before a cast looks them up. The logic clock starts at 0, which is also the initial end of the
 * attack cooldown, so tests that need an accepted press first move the clock on.
 */
using Engine;
using Game.Battle;
using Game.Config;
using Game.Dungeon;
using Game.SceneObjects;
using Game.Skills;
using static Game.Tests.Battle.Actors.ActorWorld;

namespace Game.Tests.Battle.Actors;

public sealed class ActorPlayerTests : GameTest
{
    private readonly ActorWorld world;

    public ActorPlayerTests() => world = new ActorWorld();

    /// <summary>
    /// A block counts once the energy covers it and all blocks before it. With 30,30,40 and 75
    /// energy two are full (60), so a cost of 2 leaves 15 and a cost of 3 is refused with nothing
    /// taken. With 20,50 a cost of 1 takes the last full block: 50 out of 70, but 20 out of 69.
    /// </summary>
    [Theory]
    [InlineData("30,30,40", 75u, 2u, true, 15u)]
    [InlineData("30,30,40", 75u, 3u, false, 75u)]
    [InlineData("20,50", 70u, 1u, true, 20u)]
    [InlineData("20,50", 69u, 1u, true, 49u)]
    [InlineData("20,50", 19u, 1u, false, 19u)]
    public void EnergyIsCountedInFullBlocksFromTheFirstAndPaidFromTheLast(string blocks, uint energy, uint cost, bool passes, uint left)
    {
        var hero = world.Hero(HeroData(blocks: blocks));
        hero.battleData.currSpValue = energy;
        Assert.Equal(passes, hero.CheckEnergy(SkillRow(800, spCost: cost), true));
        Assert.Equal(left, hero.battleData.currSpValue);
    }

    /// <summary>
    /// The last argument is what is really paid, in blocks of 10, so a payment of 2 leaves 20 of
    /// 40. The reduction turns 3 into 2 but keeps a cost of 1 at 1. The reverse blade makes a cost
    /// of 1 into 2 for combo 1 and waives the cost for combo 2.
    /// </summary>
    [Theory]
    [InlineData(AccessroyType.PressSkillNoEnergy, 4u, 3u, 0u)]
    [InlineData(AccessroyType.UseSkillReduceCostEnenry, 3u, 1u, 1u)]
    [InlineData(AccessroyType.UseSkillReduceCostEnenry, 3u, 3u, 2u)]
    [InlineData(AccessroyType.ReverseBladeSword, 1u, 1u, 2u)]
    [InlineData(AccessroyType.ReverseBladeSword, 2u, 2u, 0u)]
    public void AccessoriesChangeTheCostInBlocks(AccessroyType type, uint combo, uint cost, uint paid)
    {
        var hero = world.Hero(HeroData(blocks: "10,10,10,10"));
        hero.battleData.accessorys.Add(Accessory(1, type));
        hero.battleData.currSpValue = 40;
        Assert.True(hero.CheckEnergy(SkillRow(800, spCost: cost, combo: combo), true));
        Assert.Equal(40u - (paid * 10), hero.battleData.currSpValue);
    }

    [Fact]
    public void EnergyRegeneratesEveryLogicSecondFasterForAWhileAfterARevive()
    {
        var hero = world.Hero();
        hero.battleData.currSpValue = 0;
        // The first value is the window after a revive in milliseconds (5 s), the third the
        // shortened interval (0.5 s).
        hero.battleData.accessorys.Add(Accessory(43, AccessroyType.ReviveAddDamageAndReEnergy, "5000", "0", "500"));
        var ticks = new List<uint>();
        var last = hero.battleData.currSpValue;
        for (var frame = 0u; frame < 300; frame++)
        {
            Step();
            if (hero.battleData.currSpValue != last)
            {
                ticks.Add(frame);
                last = hero.battleData.currSpValue;
            }

            // Full energy would stop changing and hide later ticks, so it is emptied here.
            // Resetting last together with it keeps the drop from being recorded as a tick.
            if (last >= hero.battleData.maxSpValue)
            {
                hero.battleData.currSpValue = last = 0;
            }
        }

        // Every 0.5 s while within 5 s of the revive (at 0), every 2 s after.
        var gaps = ticks.Zip(ticks.Skip(1), (a, b) => b - a).ToList();
        // 0.5 / 0.03 is about 16.7 frames and 2 / 0.03 about 66.7; the ranges leave room for
        // rounding to whole frames. The tenth and eleventh gaps are left unchecked, since the
        // window closes around the tenth tick (10 × 0.5 = 5 s).
        Assert.All(gaps.Take(9), g => Assert.InRange(g, 16u, 18u));
        Assert.All(gaps.Skip(11), g => Assert.InRange(g, 66u, 68u));
    }

    /// <summary>
    /// The ice is laid on the hero's own cell before the step. One frame takes the direction from
    /// 80 to about 78.4, and the hero moves although moveState is false. The expected value uses
    /// the same Lerp and constant as the game, so fixed-point rounding agrees exactly.
    /// </summary>
    [Fact]
    public void OnIceWithoutIceShoesAReleasedStickKeepsTheHeroSlidingAt98PercentAFrame()
    {
        var hero = world.Hero();
        new SceneTerrainWaterFrezon().SetData(MapManager.GetGrid(hero.logicPosition), false);
        hero.battleData.moveDirect = new FixVector2(80, 0);
        var start = hero.logicPosition;
        Step();
        var kept = FixVector2.Lerp(new FixVector2(80, 0), FixVector2.Zero, ActorPlayer.IceSlideLoss);
        Assert.Equal(kept, hero.battleData.moveDirect);
        Assert.True(hero.logicPosition.x > start.x);
        Assert.False(hero.battleData.moveState);
    }

    /// <summary>
    /// The cooldown is charged from the clock, 5 plus the hero's cooldown, even though the frozen
    /// hero produces no skill object.
    /// </summary>
    [Fact]
    public void AFrozenHeroStillTakesTheCooldownButCastsNothing()
    {
        SkillRow(800);
        SkillCFG.items.Add(new SkillVo { Career = 1, SkillId = 800, ComboType = 1, Switch = 1 });
        var hero = world.Hero();
        hero.battleData.isFrozen = true;
        GameData.gameLogicRunTime = 5;
        hero.StartAttack(800, 1, 0, 0);
        Assert.Equal((Fix64)5 + hero.battleData.GetMaxCdTime(), hero.battleData.attackCdTime);
        Assert.Empty(SkillsOf(hero));
        Assert.False(hero.battleData.attackState);
    }

    /// <summary>
    /// Three ways make a skill acceptable: a combo row of the hero's career (800), a command row of
    /// that career (801) or a learned recipe (802). 803 belongs to another career and 804 has no
    /// row at all. Each id goes through both StartAttack and PressSkill, hence two casts or two
    /// warnings that name it.
    /// </summary>
    [Theory]
    [InlineData(800u, true)]
    [InlineData(801u, true)]
    [InlineData(802u, true)]
    [InlineData(803u, false)]
    [InlineData(804u, false)]
    public void APeersCommandCastsOnlyARowThisHeroCouldSend(uint skillId, bool casts)
    {
        foreach (var id in new uint[] { 800, 801, 802, 803 })
        {
            SkillRow(id);
        }

        SkillCFG.items.Add(new SkillVo { Career = 1, SkillId = 800, ComboType = 1, Switch = 1 });
        SkillCFG.items.Add(new SkillVo { Career = 1, SkillId = 801, ComboType = 0, Switch = 1, Command = "1" });
        SkillCFG.items.Add(new SkillVo { Career = 2, SkillId = 803, ComboType = 1, Switch = 1 });
        SkillRecipeCFG.items["61"] = new SkillRecipeVo { Id = 61, SkillId = 802 };
        var hero = world.Hero();
        hero.battleData.allSkillRecipes.Add(61);

        using var log = Log.Capture();
        hero.StartAttack(skillId, 1, 0, 0);
        hero.PressSkill(skillId, 1);
        Assert.Equal(casts ? 2 : 0, SkillsOf(hero).Count);
        Assert.Equal(casts ? 0 : 2, log.Entries.Count(e => e.Level == LogLevel.Warning && e.Message.Contains(skillId.ToString(System.Globalization.CultureInfo.InvariantCulture), StringComparison.Ordinal)));
    }

    /// <summary>
    /// The first press has an element selected but no skill set, and gives the first text while
    /// emptying the selection. The last press comes after the cooldown with a skill that costs 3
    /// blocks and no energy, and gives the second text and UseMagicFail.
    /// </summary>
    [Fact]
    public void TheAttackButtonRefusesWithTheRightTextAndAlwaysClearsTheSelection()
    {
        var events = new EventLog(EventType.ShowMsg, EventType.UseMagicFail);
        var hero = world.Hero();
        using var device = new Game.Tests.Core.CoreHost(); // the auto-cast setting lives in the device store
        GameData.elements.Add(1);
        hero.Attack(true);
        Assert.Empty(GameData.elements);

        hero.Attack(false);
        hero.battleData.currSkillData = new SkillData(SkillRow(800, spCost: 3));
        hero.battleData.currSpValue = 0;
        hero.Attack(true); // exactly at the end of the cooldown (0) a press does nothing
        hero.Attack(false);
        GameData.gameLogicRunTime = 1;
        hero.Attack(true);

        // Texts missing from the language table read as their ids.
        var said = events.Drain().Where(e => e.type == EventType.ShowMsg).Select(e => ((ShowMsgData)e!.data!).Text);
        Assert.Equal(["210284", "210207"], said);
        Assert.Contains(EventType.UseMagicFail, events.Names());
    }

    [Fact]
    public void AGhostCanAttackWhileFrozenButALivingHeroCannot()
    {
        var hero = world.Hero();
        using var device = new Game.Tests.Core.CoreHost();
        hero.battleData.isFrozen = true;
        hero.Attack(true);
        Assert.False(hero.attackState);
        hero.isGhost = true;
        hero.avatarSkillData = new SkillData(SkillRow(900));
        // Moves past the cooldown end at 0, where a press is still ignored. The hero stays frozen,
        // so the accepted press is due to the ghost form.
        GameData.gameLogicRunTime = 1;
        hero.Attack(true);
        Assert.True(hero.attackState);
    }

    /// <summary>
    /// One call counts two revives for a ghost and also removes the form, the immunity and the
    /// borrowed skill. The row of buff 80101 is added first because the revive gives that buff.
    /// </summary>
    [Fact]
    public void ReviveOfAGhostRunsTheReviveTwice()
    {
        BuffFixture.Row(80101, BuffType.AddSpeed, 80101, duration: 3000);
        var hero = world.Hero();
        hero.battleData.isDead = true;
        hero.isGhost = true;
        hero.battleData.isImmune = true;
        hero.Revive();
        Assert.Equal((2u, false, false), (hero.battleData.reviveCount, hero.isGhost, hero.battleData.isImmune));
        Assert.Null(hero.avatarSkillData);
        Assert.Contains(80101u, hero.battleData.buffList);
    }

    /// <summary>
    /// The rate applies to the coins picked up and the flat bonus comes after it: 10 × 1.5 + 2 =
    /// 17, where the other order would give 18. The heal of 7 is given once per pick-up, not per
    /// coin.
    /// </summary>
    [Fact]
    public void ACoinPickUpAddsTheBonusesAndHealsByTheAccessory()
    {
        var hero = world.Hero(HeroData(maxHp: 100));
        hero.battleData.currHp = 50;
        hero.battleData.addCoinNumRate = Fix64.Half;
        hero.battleData.accessorys.Add(Accessory(13, AccessroyType.GetMoneyAddHp, "7"));
        hero.battleData.accessorys.Add(Accessory(16, AccessroyType.AddMoney, "2"));
        hero.PickUpCoin(10);
        Assert.Equal((17u, 57u), (hero.battleData.goldCoin, hero.battleData.currHp));
    }
}

public sealed class SilentElementTests : GameTest
{
    /// <summary>
    /// Silencing element 1 at clock 2 for half a second stores 2.5 as its end, whoever owns the
    /// record. The local player's selection also loses that element and an event is raised; for
    /// another player both stay untouched. Element 0 empties the silences, leaves the selection
    /// alone and still raises the event.
    /// </summary>
    [Theory]
    [InlineData(1u, true, new uint[] { 3 }, 1)]
    [InlineData(1u, false, new uint[] { 1, 3 }, 0)]
    [InlineData(0u, true, new uint[] { 1, 3 }, 1)]
    public void AnElementIsSilencedUntilTheClockPlusTheSecondsAndZeroEndsEverySilence(uint element, bool local, uint[] selection, int events)
    {
        var log = new EventLog(Game.Core.EventType.SilentElement);
        Game.Net.NetProxy.userId = 1;
        var data = new BattleData { uid = local ? 1u : 2u };
        GameData.battleData = local ? data : null;
        // A silence that is already running gives the zero case something to clear.
        data.silentElements[4] = 9;
        GameData.elements.AddRange([1, 3]);
        GameData.gameLogicRunTime = 2;

        ItemUtil.SilentElement(data, element, Fix64.Half);

        Assert.Equal(selection, GameData.elements);
        Assert.Equal(events, log.Names().Count);
        if (element == 0)
        {
            Assert.Empty(data.silentElements);
        }
        else
        {
            Assert.Equal((Fix64)2 + Fix64.Half, data.silentElements[element]);
        }
    }
}
