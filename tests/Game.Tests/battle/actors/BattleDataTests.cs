/*
 * Checks how BattleData derives a fighter's numbers from table rows, talents, equipment and
 * accessories, and how its counters behave at their bounds. SetData binds an actor row and
 * UpdateAccessorys applies the worn accessories on top, so the rows must be in the static tables
 * before either call. Most tests work on the bare record without an actor. Expected fractions are
 * built with the game's own fixed-point helpers, because a decimal value could differ by a
 * rounding step.
 */
using Game.Battle;
using Game.Config;
using Game.Core;
using static Game.Tests.Battle.Actors.ActorWorld;

namespace Game.Tests.Battle.Actors;

public sealed class BattleDataTests : GameTest
{
    /// <summary>
    /// The world is built for its effect on static state, above all the parameters it sets; the
    /// object itself is not needed.
    /// </summary>
    public BattleDataTests() => _ = new ActorWorld();

    /// <summary>
    /// Replaces what the record wears and recalculates. The list is cleared first, so the result
    /// comes from the given rows alone.
    /// </summary>
    private static BattleData Wearing(BattleData data, params AccessoryVo[] rows)
    {
        data.accessorys.Clear();
        data.accessorys.AddRange(rows);
        data.UpdateAccessorys(false, false);
        return data;
    }

    /// <summary>
    /// Talent and rate are given before SetData, which works out the maximum: 100 + 20 = 120, then
    /// 10 % more. Current hit points start at that maximum.
    /// </summary>
    [Fact]
    public void MaximumHitPointsAddTheTalentThenTakeTheRatesInFixedPoint()
    {
        ActorRow(7, maxHp: 100);
        TalentTreeCFG.items["2_1"] = new TalentTreeVo { Id = 2, TalentLevel = 1, Value = 20 };
        var data = new BattleData();
        data.SetTalentValue([new VlPb.TalentTree { TalentId = 2, TalentLevel = 1 }]);
        data.SetExpUpValue([new VlPb.ExpUpEffectNew { Type = (uint)ExpUpType.MaxHpRate, Value = 100 }]);
        data.SetData(7, 1);

        // 120 × (1 + 100 / 1000) in fixed point: the quotient rounds to a hair above a tenth, so the decimal 132 holds.
        Assert.Equal((132u, 132u), (data.maxHp, data.currHp));
    }

    /// <summary>
    /// Two extra blocks turn 30,30,40 into 30,30,40,30,30, a maximum of 160. A negative count adds
    /// nothing and removes nothing.
    /// </summary>
    [Theory]
    [InlineData("30,30,40", 0, 3, 100u)]
    [InlineData("30,30,40", 2, 5, 160u)]
    [InlineData("30,30,40", -1, 3, 100u)]
    public void EnergyBlocksComeFromTheHeroRowAndExtraBlocksRepeatTheFirst(string blocks, int extra, int count, uint max)
    {
        var data = Wearing(HeroData(blocks: blocks), Accessory(10, AccessroyType.AddEnergyGrid, extra.ToString(System.Globalization.CultureInfo.InvariantCulture)));
        Assert.Equal((count, max), (data.spEnergy.Count, data.maxSpValue));
    }

    /// <summary>
    /// Half of 100 stays half of the new maximum: 50 becomes 60 of 120.
    /// </summary>
    [Fact]
    public void HitPointsKeepTheirShareWhenTheMaximumChanges()
    {
        var data = HeroData(maxHp: 100);
        data.currHp = 50;
        Wearing(data, Accessory(3, AccessroyType.AddMaxHp, "20"));
        Assert.Equal((60u, 120u), (data.currHp, data.maxHp));
    }

    /// <summary>
    /// The second accessory replaces the first instead of adding to it: 300 then 200 gives 1 × (1 −
    /// 0.2) = 0.8 s. The talent does add to it, and 900 + 200 passes 1000, so the cooldown stops at
    /// zero rather than going negative.
    /// </summary>
    [Theory]
    [InlineData("300", "200", 0, "0.8")]
    [InlineData("300", "900", 0, "0.2")]
    [InlineData("300", "900", 200, "0")]
    public void TheLaterElementCooldownAccessoryCountsAndReductionsOfOneOrMoreLeaveNone(string first, string second, uint talent, string seconds)
    {
        var data = Wearing(HeroData(), Accessory(57, AccessroyType.ElementCd, first), Accessory(58, AccessroyType.ElementCd, second));
        data.equipTalentElementCD = BattleNumbers.PerMille(talent);
        var expected = BattleNumbers.PerMille(1000) * (Fix64.One - BattleNumbers.PerMille(uint.Parse(second, System.Globalization.CultureInfo.InvariantCulture) + talent));
        Assert.Equal(seconds == "0" ? Fix64.Zero : expected, data.GetMaxCdTime());
    }

    /// <summary>
    /// Accessories follow slot order, not id order, so 32 comes before 31 and is also the one found
    /// for group 99. While the middle slot is locked the talent capacity stays at 1. Once it is
    /// open, even though it holds no item, the talent of 800 counts as 0.8.
    /// </summary>
    [Fact]
    public void EquipmentTakesTheSlotsInOrderAndTheTalentOnlyWhenEverySlotIsOpen()
    {
        var data = HeroData();
        PlayerCFG.items["1"].Talent = "4";
        PlayerTalentCFG.items["4"] = new PlayerTalentVo { Id = 4, Type = (uint)TalentType.Focus, TalentValue = 800 };
        Accessory(31, AccessroyType.ReEnergy, group: 99);
        Accessory(32, AccessroyType.ReEnergy, group: 99);
        data.accessoryLevels[31] = 1;
        data.accessoryLevels[32] = 1;
        var equip = new VlPb.ActorEquip();
        equip.EquipSlot.Add(new VlPb.EquipSlot { ItemId = 32, LockType = VlPb.LockType.Unlocked });
        equip.EquipSlot.Add(new VlPb.EquipSlot { ItemId = 0, LockType = VlPb.LockType.Locked });
        equip.EquipSlot.Add(new VlPb.EquipSlot { ItemId = 31, LockType = VlPb.LockType.Unlocked });

        data.SetActorEquip(equip);
        Assert.Equal([32u, 31u], data.unlockAccessorys);
        Assert.Equal(Fix64.One, data.equipTalentCapacity);
        Assert.True(data.GetAccessoryByGroup(99, out var first));
        Assert.Equal(32u, first!.Id);

        equip.EquipSlot[1].LockType = VlPb.LockType.Unlocked;
        data.SetActorEquip(equip);
        Assert.Equal((4u, BattleNumbers.PerMille(800)), (data.talentId, data.equipTalentCapacity));
    }

    /// <summary>
    /// Row 7 brings the immunities and the skill, row 8 the weaknesses, and the second SetData
    /// drops none of the first; the id is that of the last row. Zero and empty entries in the lists
    /// are skipped.
    /// </summary>
    [Fact]
    public void ASecondBindingKeepsTheListsOfBoth()
    {
        ActorRow(7, skills: "900_1", level: 1).ImmuneBuff = "101|0|102";
        ActorRow(8, level: 1).WeaknessAttribute = "1,,2";
        SkillRow(900);
        var data = new BattleData();
        data.SetData(7, 1);
        data.SetData(8, 1);
        Assert.Equal([101u, 102u], data.immuneBuffs);
        Assert.Equal([1u, 2u], data.weaknessAttrs);
        Assert.Single(data.skills);
        Assert.Equal(8u, data.cfgId);
    }

    /// <summary>
    /// The counters are unsigned, so spending past zero has to stop at 0 instead of wrapping round.
    /// The heal then starts from 0 and gives 30. The one event comes from ReduceGoldCoin, not from
    /// setting goldCoin.
    /// </summary>
    [Fact]
    public void CountersStopAtTheirBoundsAndSpendingCoinsAlwaysTellsTheScreen()
    {
        var events = new EventLog(EventType.UpdateMoney);
        var data = HeroData(maxHp: 100);
        data.goldCoin = 4;
        data.ReduceGoldCoin(10);
        data.ReduceHp(500);
        data.AddHp(30);
        data.currSpValue = 5;
        data.ReduceMp(9);
        Assert.Equal((0u, 30u, 0u), (data.goldCoin, data.currHp, data.currSpValue));
        Assert.Equal([EventType.UpdateMoney], events.Names());
    }

    /// <summary>
    /// The accessory row exists but its buff 777 does not, and the error appears when the
    /// accessories are applied. A skill without a level row already fails when the actor row is
    /// bound.
    /// </summary>
    [Fact]
    public void AMissingRowIsAContentErrorNamingTheTableAndTheKey()
    {
        var data = HeroData();
        data.accessorys.Add(Accessory(63, AccessroyType.AddBuff, "777"));
        var error = Assert.Throws<InvalidDataException>(() => data.UpdateAccessorys(false, false));
        Assert.Contains("Buff", error.Message, StringComparison.Ordinal);
        Assert.Contains("777", error.Message, StringComparison.Ordinal);
        Assert.Contains("SkillLevel", Assert.Throws<InvalidDataException>(() => { ActorRow(9, skills: "404_1"); new BattleData().SetData(9, 1); }).Message, StringComparison.Ordinal);
    }

    [Fact]
    public void APermanentAccessoryBuffWaitsInTheRecordUntilThereIsAnActor()
    {
        BuffFixture.Row(777, BuffType.AddSpeed, 777, duration: 5000);
        var data = Wearing(HeroData(), Accessory(63, AccessroyType.AddBuff, "777"));
        // The row is read into the argument array before Wearing clears the list, so it survives.
        // Applying it again leaves a single 777 in buffList.
        Wearing(data, data.accessorys[0]);
        Assert.Equal([777u], data.buffList);
        Assert.Equal(BattleNumbers.PerMille(5000), data.buffValues[777].lifeTime);
    }
}
