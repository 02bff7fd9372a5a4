/*
 * Sends hits through ReduceHp, mostly as a table of element and amount pairs, and checks what
 * comes out: hit points lost, hit word, draws, buffs left, skills cast or a push. Each test builds
 * a fresh DamageWorld and sets parameters, rows, buffs and accessories before the hit, because the
 * stages read them when it comes. Chances are set so that they cannot fail, which keeps the
 * expected numbers free of the random stream. Actors start with 1000 hit points unless a test says
 * otherwise, so most checks read 1000 less the loss, with fractions cut to the whole part.
 */
using Game.Battle;
using Game.Config;
using Game.Dungeon;
using Game.Skills;

namespace Game.Tests.Battle.Damage;

/// <summary>The intake stages of a hit: hit word, weaknesses, shields, caster accessories, friendly fire.</summary>
public sealed class IntakeTests : GameTest
{
    /// <summary>
    /// The hit is 100 of element 1 and a weakness multiplies it by 1.5. Weak and immune together
    /// give 100 × 1.5 × 0.5 = 75, and the weakness word wins over Absorb. The second row still
    /// loses 150 but reads Normal, because the main element 2 is not the weak one. An immunity
    /// bonus of 0 leaves nothing, which reads Immune.
    /// </summary>
    public static TheoryData<bool, bool, uint, uint, HurtingWordType, uint> Attributes => new()
    {
        // weak, immune, main element, immunity bonus, word, hit points lost
        { true, false, 1, 0, HurtingWordType.Critical, 150 },
        { true, false, 2, 0, HurtingWordType.Normal, 150 },
        { true, true, 1, 500, HurtingWordType.Critical, 75 },
        { false, true, 1, 500, HurtingWordType.Absorb, 50 },
        { false, true, 1, 0, HurtingWordType.Immune, 0 },
    };

    [Theory]
    [MemberData(nameof(Attributes))]
    public void WeaknessAndImmunityDecideTheAmountAndTheWord(bool weak, bool immune, uint main, uint immuneBonus, HurtingWordType word, uint lost)
    {
        var world = new DamageWorld();
        var hero = world.Hero();
        var target = world.Monster();
        // The second argument picks the row: 1 holds the weakness factor of element 1, 2 the share
        // that still passes an immunity to it. Both rows are always present, so only the target's
        // own attribute lists decide whether they apply.
        DamageWorld.Weak(1, 1, 1500);
        DamageWorld.Weak(1, 2, immuneBonus);
        if (weak)
        {
            target.battleData.weaknessAttrs.Add(1);
        }

        if (immune)
        {
            target.battleData.immuneAttrs.Add(1);
        }

        target.ReduceHp(hero, DamageWorld.Table((1, 100)), main, FixVector2.Zero, "", "", false);

        Assert.Equal(word, target.hurtingWordType);
        Assert.Equal(1000 - lost, target.battleData.currHp);
    }

    [Theory]
    [InlineData(1000u, 100u, 0u, 100u, HurtingWordType.Normal)]
    [InlineData(1500u, 100u, 0u, 150u, HurtingWordType.Normal)]
    [InlineData(1000u, 3_000_000_000u, 40u, 40u, HurtingWordType.Normal)]
    [InlineData(1000u, 2_147_483_648u, 0u, 0u, HurtingWordType.Immune)]
    [InlineData(1500u, 4_294_967_295u, 40u, 60u, HurtingWordType.Normal)]
    public void TheCastersDamageFactorScalesEachAmountAndOneOfOneKeepsAllButThoseFrom2To31(uint factorPerMille, uint fire, uint water, uint lost, HurtingWordType word)
    {
        // An amount of 2^31 or more wraps negative as a fixed-point number: times one, or a factor that keeps it
        // negative, it comes out as 0.
        var world = new DamageWorld();
        // Each element is scaled and floored at 0 by itself before the sum. With 4,294,967,295
        // fire and 40 water at 1.5, the fire wraps to -1 and becomes 0, and the water gives 60;
        // the negative part takes nothing from the water.
        var hero = world.Hero();
        hero.battleData.damageAdd = BattleNumbers.PerMille(factorPerMille);
        var target = world.Monster();
        // With no water the table has a single entry, so those rows test one element alone and not
        // a second one of amount 0.
        var table = water == 0 ? DamageWorld.Table((1, fire)) : DamageWorld.Table((1, fire), (2, water));

        target.ReduceHp(hero, table, 1, FixVector2.Zero, "", "", false);

        Assert.Equal(1000 - lost, target.battleData.currHp);
        Assert.Equal(word, target.hurtingWordType);
    }

    [Theory]
    [InlineData(3u, 105u)] // the shield's element is the one the hit became: halved after the factor
    [InlineData(1u, 210u)] // the shield's element left the hit with the change
    public void AnAttackerThatChangesItsAttributeDealsTheWholeHitInThatElementToEveryLaterStage(uint shielded, uint lost)
    {
        var world = new DamageWorld();
        var hero = world.Hero();
        hero.battleData.damageAdd = BattleNumbers.PerMille(1500);
        // The buff turns both entries into element 3: (100 + 40) × 1.5 = 210. A shield for element
        // 3 halves that to 105, while one for element 1 finds nothing of its element left,
        // although the table began with 100 of it.
        DamageWorld.Carry(hero, 8501, BuffType.ChangeToAttr, p1: 3);
        var target = world.Monster();
        DamageWorld.Carry(target, 8502, BuffType.DefendAttrDamagePer, p1: 500, p2: shielded);

        target.ReduceHp(hero, DamageWorld.Table((1, 100), (2, 40)), 1, FixVector2.Zero, "", "", false);

        Assert.Equal(1000 - lost, target.battleData.currHp);
    }

    [Fact]
    public void WeaknessAccessoriesCompoundOneAfterTheOther()
    {
        var world = new DamageWorld();
        var hero = world.Hero();
        hero.battleData.accessorys.Add(BuffFixture.Accessory(AccessroyType.AddWeaknessAttrsDamage, "100"));
        hero.battleData.accessorys.Add(BuffFixture.Accessory(AccessroyType.AddWeaknessAttrsDamage, "100"));
        var target = world.Monster();
        // A factor of 1000 per mille leaves the hit at 100, so the accessories alone raise it: 100
        // × 1.1 × 1.1 = 121. Adding their shares together first would give 120.
        DamageWorld.Weak(1, 1, 1000);
        target.battleData.weaknessAttrs.Add(1);

        target.ReduceHp(hero, DamageWorld.Table((1, 100)), 1, FixVector2.Zero, "", "", false);

        Assert.Equal(1000u - 121, target.battleData.currHp);
    }

    [Fact]
    public void ASureImmunityAccessoryDrawsOnceZeroesTheHitAndStillWakesTheSleeper()
    {
        var world = new DamageWorld();
        var target = world.Monster();
        target.battleData.accessorys.Add(BuffFixture.Accessory(AccessroyType.ImmuneDamageRate, "10000"));
        DamageWorld.Carry(target, 8106, BuffType.Sleep);

        // The table has two elements on purpose: the immunity must take one draw for the whole
        // hit, not one for each element.
        target.ReduceHp(world.Hero(), DamageWorld.Table((1, 100), (2, 40)), 1, FixVector2.Zero, "", "", false);

        Assert.Equal(["accessory 14", "hit sound"], world.draws);
        Assert.Equal(1000u, target.battleData.currHp);
        Assert.Equal(HurtingWordType.Immune, target.hurtingWordType);
        // The sleep buff was the only one held, so an empty list shows that even a hit brought
        // down to 0 removes it.
        Assert.Empty(target.battleData.buffList);
    }

    [Theory]
    [InlineData(BuffType.DefendAttrDamage_And_ImmuneBuff, 100u, 150u, 50u, false)]
    [InlineData(BuffType.DefendAttrDamage_And_ImmuneBuff, 100u, 100u, 0u, true)]
    [InlineData(BuffType.DefendDamage, 30u, 100u, 70u, false)]
    [InlineData(BuffType.DefendDamage, 30u, 30u, 0u, true)]
    public void AShieldTakesWhatItHoldsAndBreaksOnlyWhenPassed(BuffType type, uint shield, uint hit, uint lost, bool kept)
    {
        var world = new DamageWorld();
        var target = world.Monster();
        DamageWorld.Carry(target, 8400, type, p2: 1);
        // A hit equal to the shield uses it up but does not pass it: 100 against 100 loses 0 and
        // the buff stays. A hit of 150 passes it, so 50 gets through and the buff goes.
        target.battleData.currShield = shield;

        target.ReduceHp(world.Hero(), DamageWorld.Table((1, hit)), 1, FixVector2.Zero, "", "", false);

        Assert.Equal(1000 - lost, target.battleData.currHp);
        Assert.Equal(0u, target.battleData.currShield);
        // The shield value is 0 in every row, so only the buff's own entry tells a shield that was
        // just used up from one that broke.
        Assert.Equal(kept, target.battleData.buffValues.ContainsKey(8400));
        // The general shield gives the Absorb word even when part of the hit comes through, as
        // with 70 of 100 here.
        if (type == BuffType.DefendDamage)
        {
            Assert.Equal(HurtingWordType.Absorb, target.hurtingWordType);
        }
    }

    /// <summary>What each stage reads is held by one side only, the other side holding nothing at all: the stage still
    /// acts, whichever side it reads.</summary>
    [Theory]
    [InlineData("caster's element accessory", 250u, "")]
    [InlineData("caster's damage buff", 200u, "")]
    [InlineData("struck actor's accessory", 50u, "")]
    [InlineData("caster's reaction accessory", 100u, "caster energy 7")]
    [InlineData("struck actor's reaction accessory", 100u, "struck energy 20")]
    public void AStageActsWhenOnlyTheSideItReadsHoldsAnything(string held, uint lost, string gain)
    {
        // Both actors record their gains, so a reaction that pays the wrong side shows up in the
        // joined text below.
        var world = new DamageWorld();
        var caster = world.Enter(new GainActor(), CampType.Camp1);
        var target = world.Enter(new GainActor(), CampType.Monster);
        target.battleData.maxSpValue = 40;
        switch (held)
        {
            case "caster's element accessory":
                // The 1500 per mille is added to the whole hit of element 1: 100 + 150 = 250.
                caster.battleData.accessorys.Add(BuffFixture.Accessory(AccessroyType.AttackAttrDamage, "1", "1500"));
                break;
            case "caster's damage buff":
                // Unlike the accessory above, the 2000 per mille acts as the full factor, so 100
                // becomes 200 and not 300.
                DamageWorld.Carry(caster, 8601, BuffType.DamageAdd, p1: 2000);
                break;
            case "struck actor's accessory":
                target.battleData.accessorys.Add(BuffFixture.Accessory(AccessroyType.ReduceDamageByAccCount, "500", "1000"));
                break;
            case "caster's reaction accessory":
                caster.battleData.accessorys.Add(BuffFixture.Accessory(AccessroyType.FoucsAndDamageAddMp, "0", "7"));
                break;
            case "struck actor's reaction accessory":
                // The first value is a sure chance, the second a per-mille share of the full bar:
                // half of the 40 set above is 20.
                target.battleData.accessorys.Add(BuffFixture.Accessory(AccessroyType.BeHitAddSomeEnergy, "10000", "500"));
                break;
        }

        target.ReduceHp(caster, DamageWorld.Table((1, 100)), 1, FixVector2.Zero, "", "", false);

        Assert.Equal(1000 - lost, target.battleData.currHp);
        // Every gain carries its side's name, and the cases without a reaction expect an empty
        // text, so an unwanted gain on either side fails too.
        var gains = caster.gains.Select(g => "caster " + g).Concat(target.gains.Select(g => "struck " + g));
        Assert.Equal(gain, string.Join(", ", gains));
    }

    [Fact]
    public void TheCapOfFiveComesAfterTheShieldsAndBeforeTheCasterAccessories()
    {
        var world = new DamageWorld();
        var hero = world.Hero();
        hero.battleData.accessorys.Add(BuffFixture.Accessory(AccessroyType.LessGoldMoreDMG, "10", "1000"));
        var target = world.Monster();
        // The buff cuts the hit of 100 to 5, then the caster's accessory doubles it to 10. If the
        // cap came after the accessory, the loss would be 5.
        DamageWorld.Carry(target, 8419, BuffType.LimitedDeffence);

        target.ReduceHp(hero, DamageWorld.Table((1, 100)), 1, FixVector2.Zero, "", "", false);

        Assert.Equal(1000u - 10, target.battleData.currHp);
    }

    [Theory]
    [InlineData(true, "500", 50u)]
    [InlineData(false, "200", 81u)]
    public void FriendsHurtEachOtherLess(bool heroes, string cut, uint lost)
    {
        var world = new DamageWorld();
        // Parameter 71 is the cut between heroes and 72 the one between monsters. They get
        // different values so that reading the wrong one changes the loss.
        DamageWorld.Param("71", "500");
        DamageWorld.Param("72", "200");
        ActorBase caster = heroes ? world.Hero() : world.Monster();
        ActorBase target = heroes ? world.Hero() : world.Monster();
        // Reads the parameter back first, so that a cut that was not set fails here and not as a
        // puzzling loss below.
        Assert.Equal(cut, Parameters.Text(heroes ? "71" : "72"));

        // A per-mille 200 is a hair below 0.2: 100 × 0.2 keeps the whole part 19.
        target.ReduceHp(caster, DamageWorld.Table((0, 100)), 0, FixVector2.Zero, "", "", false);

        Assert.Equal(1000 - lost, target.battleData.currHp);
    }

    /// <summary>A hero's energy talent raises its hit by the talent times the empty share of its energy bar; a
    /// monster's row gets no raise, and neither does a hero without the talent, whatever its bar holds.</summary>
    [Theory]
    [InlineData(true, 500u, 0u, 100u, 150u)]
    [InlineData(true, 500u, 50u, 100u, 125u)]
    [InlineData(true, 500u, 100u, 100u, 100u)]
    [InlineData(true, 0u, 0u, 100u, 100u)]
    [InlineData(true, 0u, 0u, 0u, 100u)]
    [InlineData(false, 500u, 0u, 100u, 100u)]
    public void TheEmptierAHerosEnergyTheHarderItsTalentMakesItHit(bool hero, uint talent, uint energy, uint maxEnergy, uint lost)
    {
        var world = new DamageWorld();
        // The caster without the talent's effect is a plain actor on Camp1, not one from
        // Monster(), so its hit on a monster is not also cut as one between friends.
        ActorBase caster = hero ? world.Hero() : world.Enter(new ActorBase(), CampType.Camp1);
        caster.battleData.equipTalentMpDamage = DamageMath.PerMille(talent);
        // With a talent of 500 and a bar of 50 in 100, half the bar is empty: 100 × (1 + 0.5 ×
        // 0.5) = 125. The row with a full bar of 0 and no talent must come through unraised,
        // though its empty share has no meaning.
        caster.battleData.currSpValue = energy;
        caster.battleData.maxSpValue = maxEnergy;
        var target = world.Monster();

        target.ReduceHp(caster, DamageWorld.Table((0, 100)), 0, FixVector2.Zero, "", "", false);

        Assert.Equal(1000 - lost, target.battleData.currHp);
    }

    [Fact]
    public void ALowHealthVampireAccessoryRaisesTheHitAndHealsHalfOfIt()
    {
        var world = new DamageWorld();
        var hero = world.Hero();
        hero.battleData.currHp = 500;
        hero.battleData.accessorys.Add(BuffFixture.Accessory(AccessroyType.LowHPAddAttackAndAddBlood, "500", "10"));
        var target = world.Monster();

        // The accessory raises the hit from 100 to 101, and the heal is taken from the raised hit:
        // half of 101 is 50.5, of which 50 is given.
        target.ReduceHp(hero, DamageWorld.Table((0, 100)), 0, FixVector2.Zero, "", "", false);

        Assert.Equal(1000u - 101, target.battleData.currHp);
        Assert.Equal(550u, hero.battleData.currHp);
    }

    /// <summary>A reaction that adds a buff and removes another during the walk of the general shields: the one it
    /// removes before its turn is skipped, the one it adds first acts on the next hit.</summary>
    [Fact]
    public void TheShieldsWalkTheBuffsHeldWhenTheHitCameSkippingWhatAReactionRemoved()
    {
        var world = new DamageWorld();
        var target = world.Monster();
        GameData.gameLogicRunTime = Fix64.One;
        BuffFixture.Row(8503, BuffType.LimitedDeffence, 8503, duration: 100000);
        DamageWorld.Carry(target, 8501, BuffType.BeHitAddAndRemoveBuff, p1: 1000, p3: "8503", p4: "8502");
        DamageWorld.Carry(target, 8502, BuffType.DefendDamagePer, p1: 500);

        // This hit loses the full 100: buff 8501 acts first, removing 8502 before it can halve the
        // hit and adding 8503 too late to cap it. There is no caster, so only the target's side
        // plays a part.
        target.ReduceHp(null, DamageWorld.Table((0, 100)), 0, FixVector2.Zero, "", "", false);
        Assert.Equal(1000u - 100, target.battleData.currHp);
        Assert.Equal([8501u, 8503u], target.battleData.buffList);

        target.ReduceHp(null, DamageWorld.Table((0, 100)), 0, FixVector2.Zero, "", "", false);
        // Now 8503 is held when the hit comes, and its cap lets 5 through.
        Assert.Equal(1000u - 100 - 5, target.battleData.currHp);
    }

    [Fact]
    public void ABeHitSkillFiresOncePerInterval()
    {
        var world = new DamageWorld();
        var row = DamageWorld.Skill("1_1");
        (row.SkillType, row.SkillSubType, row.Duration) = (4, 1, 10000);
        // The key must match the text the buff carries in p3, as that is how the cast finds its
        // row.
        SkillLevelCFG.items["7001_1"] = row;
        var target = world.Monster(100000);
        DamageWorld.Carry(target, 8422, BuffType.BeHitUseSkill, p1: 1000, p3: "7001_1");
        GameData.gameLogicRunTime = Fix64.One;

        // The three hits come at the same logic time, so all but the first fall inside the
        // interval and one skill is expected, though the chance is sure each time.
        for (var i = 0; i < 3; i++)
        {
            target.ReduceHp(world.Hero(), DamageWorld.Table((1, 10)), 1, FixVector2.Zero, "", "", false);
        }

        var first = Assert.Single(GameData.logicObjects.OfType<SkillBase>(), s => s.caster == target);
        // Time is moved by hand to one frame past a full second after the first cast, which puts
        // the next hit outside the interval.
        GameData.gameLogicRunTime += Fix64.One + GameLogic.gameLogicFrameLen;
        target.ReduceHp(world.Hero(), DamageWorld.Table((1, 10)), 1, FixVector2.Zero, "", "", false);

        // The second cast released the first (a held skill dies on release) and is bound in its place.
        var second = Assert.Single(GameData.logicObjects.OfType<SkillBase>(), s => s.caster == target);
        Assert.True(first.isRemove);
        Assert.Same(second, target.skillBase);
    }

    [Fact]
    public void AKnockBackPushesOneStepALogicFrameForItsFifthOfASecond()
    {
        var world = new DamageWorld();
        for (var x = 0; x < 20; x++)
        {
            for (var y = 0; y < 10; y++)
            {
                // Gives the push a map to move over: 20 by 10 nodes, with plenty of room to the
                // right of the start for all its steps.
                MapManager.mapPathData[new FixVector2(x, y)] = new AStarNode(new FixVector2(x, y));
            }
        }

        var start = new FixVector2(1, 1);
        var target = world.Monster(at: start);
        var hitBack = BuffFixture.Row(8201, BuffType.HitBack, 201, p1: 1000);
        hitBack.DmgType = 1;

        // The direction has length 3, yet the expected step below is built from (1, 0): the push
        // uses only the direction of the hit, not its length.
        target.ReduceHp(world.Hero(), DamageWorld.Table((1, 10)), 1, new FixVector2(3, 0), "8201", "", false);
        // Ten frames are more than the seven the push lasts, so the check also shows that it stops
        // by itself.
        for (var frame = 0; frame < 10; frame++)
        {
            GameData.actionMainManager.UpdateLogic();
        }

        // 0.2 s of frames a hair under 0.03 s are 7 steps of 0.15 × 0.2 along the hit.
        var step = new FixVector2(1, 0) * DamageMath.HitBackStep * MapManager.textSize * Fix64.One * Fix64.One;
        Assert.Equal(start + (step * 7), target.logicPosition);
    }

    [Fact]
    public void AHeavyActorIsNotKnockedBack()
    {
        var world = new DamageWorld();
        var target = world.Monster();
        target.battleData.cfgVo!.Mass = 3;
        // The light monster takes the same hit with the same sure buff. Without it, a push that
        // never starts for anyone would pass as the heavy actor's resistance.
        var light = world.Monster();
        var hitBack = BuffFixture.Row(8201, BuffType.HitBack, 201, p1: 1000);
        hitBack.DmgType = 1;

        target.ReduceHp(world.Hero(), DamageWorld.Table((1, 10)), 1, new FixVector2(1, 0), "8201", "", false);
        light.ReduceHp(world.Hero(), DamageWorld.Table((1, 10)), 1, new FixVector2(1, 0), "8201", "", false);

        Assert.Null(target.m_actionManager);
        Assert.NotNull(light.m_actionManager);
    }
}
