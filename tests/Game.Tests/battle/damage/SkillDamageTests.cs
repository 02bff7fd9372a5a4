/*
 * Checks the amounts a skill hit computes, from the base-damage string of a skill to the
 * per-element table the target receives. Each test builds a DamageWorld, lets a caster and a
 * target enter, sets accessories, talents, level-ups or buffs on them, and only then calls
 * ReduceHp, so the modifiers are in place when the hit is worked out. A TableProbe as target keeps
 * the resulting tables as text of the form "element:amount". Other tests look at side effects
 * instead: the energy gained, the random draws taken and the health left.
 */
using Game.Battle;
using Game.Net;

namespace Game.Tests.Battle.Damage;

/// <summary>A skill hit's damage table: base damage per element, charge, combo bonuses, accessories, resistances.</summary>
/// <remarks>Expected amounts are the fixed-point results: the quotient 200 / 1000 is a hair below 0.2, so
/// 100 × (1 + 0.2) has the whole part 119, not 120; 100 / 1000 is a hair above 0.1.</remarks>
public sealed class SkillDamageTests : GameTest
{
    /// <summary>
    /// Columns are setup, base damage as "element_amount" entries joined by "|", combo and expected
    /// table. One setup name can appear with several combos: the reverse blade adds its 200 per
    /// mille at combos 1 and 4, but takes it away at combo 2, giving 100 × (1 − 0.2) = 80. The last
    /// row shows that a negative base ends at 0 and is still listed.
    /// </summary>
    public static TheoryData<string, string, uint, string> Hits => new()
    {
        { "plain", "1_100", 1, "1:100" },
        { "resisted, level bonus", "1_100", 1, "1:50" },
        { "redirect to 4", "1_100|2_50", 2, "4:150" },
        { "reverse blade", "1_100", 1, "1:119" },
        { "reverse blade", "1_100", 4, "1:119" },
        { "reverse blade", "1_100", 2, "1:80" },
        { "three talent", "1_100", 3, "1:110" },
        { "fire and whole talents", "1_100", 1, "1:120" },
        { "other kinds' talents and level-ups only", "1_100", 3, "1:100" },
        { "talents and level-ups gone again", "1_100", 3, "1:100" },
        { "skill buff x1.5", "1_100|0_10", 1, "1:150 0:15" },
        { "redirected, skill buff x1.5", "1_100|2_50|0_10", 1, "4:240" },
        { "plain", "1_-50", 1, "1:0" },
    };

    [Theory]
    [MemberData(nameof(Hits))]
    public void AHitComputesOneAmountPerEntry(string setup, string baseDamage, uint combo, string expected)
    {
        var world = new DamageWorld();
        var hero = world.Hero();
        var target = world.Enter(new TableProbe(), CampType.Monster);
        var skill = DamageWorld.Skill(baseDamage, combo);
        switch (setup)
        {
            case "resisted, level bonus":
                // A resistance of 1000 per mille cancels a whole 1.0, yet 50 is left: the rates
                // are summed, 100 × (1 + 0.5 − 1). Multiplying the bonus and the resistance one
                // after the other would give 0.
                target.battleData.expUpData[ExpUpType.FireResistRate] = 1000;
                hero.battleData.damageRate = Fix64.Half;
                break;
            case "redirect to 4":
                hero.battleData.accessorys.Add(BuffFixture.Accessory(AccessroyType.AllAttrDamage, "6"));
                hero.battleData.accessorys.Add(BuffFixture.Accessory(AccessroyType.AllAttrDamage, "4"));
                // After the reversal the list reads "4", "6", so both entries, 100 and 50, are
                // merged into element 4 as 150.
                hero.battleData.accessorys.Reverse(); // the front-most one wins
                break;
            case "reverse blade":
                hero.battleData.accessorys.Add(BuffFixture.Accessory(AccessroyType.ReverseBladeSword, "200"));
                break;
            case "three talent":
                hero.battleData.talentData[TalentTreeType.threeDamageRate] = 100;
                break;
            case "fire and whole talents":
                // Two rates of 100 per mille add up to 100 × (1 + 0.1 + 0.1) = 120; compounding
                // them would give 121.
                hero.battleData.talentData[TalentTreeType.fireDamageRate] = 100;
                hero.battleData.talentData[TalentTreeType.wholeDamageRate] = 100;
                break;
            case "other kinds' talents and level-ups only":
                // None of these may touch the hit: the two-rates belong to another combo than 3,
                // and the water resistance to another element than 1, so the amount stays 100.
                hero.battleData.talentData[TalentTreeType.twoDamageRate] = 500;
                hero.battleData.expUpData[ExpUpType.TwoDamageRate] = 500;
                target.battleData.expUpData[ExpUpType.WaterResistRate] = 1000;
                break;
            case "talents and level-ups gone again":
                // Entries are written and taken out again before the hit, so a total that was kept
                // on writing but not undone on Remove or Clear would show up as something other
                // than 100.
                hero.battleData.talentData[TalentTreeType.threeDamageRate] = 100;
                hero.battleData.expUpData[ExpUpType.DamageRate] = 500;
                target.battleData.expUpData[ExpUpType.FireResistRate] = 1000;
                hero.battleData.talentData.Remove(TalentTreeType.threeDamageRate);
                hero.battleData.expUpData.Clear();
                target.battleData.expUpData.Remove(ExpUpType.FireResistRate);
                break;
            case "skill buff x1.5":
                // The factor 1500 per mille reaches each entry, element 0 included: 100 becomes
                // 150 and 10 becomes 15, in the order of the row.
                DamageWorld.Carry(hero, 8420, BuffType.AddTheSkillDMG, p1: 1500, p3: "1|7001");
                break;
            case "redirected, skill buff x1.5":
                // With a redirect the three entries are first one sum, 100 + 50 + 10 = 160, which
                // the buff raises to 240 under element 4.
                hero.battleData.accessorys.Add(BuffFixture.Accessory(AccessroyType.AllAttrDamage, "4"));
                DamageWorld.Carry(hero, 8420, BuffType.AddTheSkillDMG, p1: 1500, p3: "1|7001");
                break;
        }

        target.ReduceHp(hero, skill, FixVector2.Zero, Fix64.Zero);

        // Assert.Single also fails when a hit delivers no table or more than one.
        Assert.Equal(expected, Assert.Single(target.tables));
    }

    /// <summary>
    /// The duplicate is rejected before the target gets any table, which the empty list proves.
    /// With the redirect in place the elements no longer need to be distinct, since all three
    /// amounts fall together: 100 + 20 + 50 = 170.
    /// </summary>
    [Fact]
    public void ARowNamingAnElementTwiceIsAnErrorUnlessTheHitIsRedirected()
    {
        var world = new DamageWorld();
        var hero = world.Hero();
        var target = world.Enter(new TableProbe(), CampType.Monster);
        var skill = DamageWorld.Skill("1_100|2_20|1_50");

        var error = Assert.Throws<InvalidDataException>(() => target.ReduceHp(hero, skill, FixVector2.Zero, Fix64.Zero));
        Assert.Contains("element 1 is named twice", error.Message);
        Assert.Empty(target.tables);

        hero.battleData.accessorys.Add(BuffFixture.Accessory(AccessroyType.AllAttrDamage, "3"));
        target.ReduceHp(hero, skill, FixVector2.Zero, Fix64.Zero);
        Assert.Equal("3:170", Assert.Single(target.tables));
    }

    /// <summary>
    /// A full charge of 1 with ChargeDamage 500 gives a hero 100 × (1 + 0.5) = 150. The monster
    /// uses the same skill and the same charge, so the caster's kind alone makes the difference.
    /// </summary>
    [Theory]
    [InlineData(true, "1:150")]
    [InlineData(false, "1:100")]
    public void OnlyAHeroProfitsFromCharging(bool heroCaster, string expected)
    {
        var world = new DamageWorld();
        ActorBase caster = heroCaster ? world.Hero() : world.Monster();
        var target = world.Enter(new TableProbe(), CampType.Camp2);
        var skill = DamageWorld.Skill("1_100");
        skill.ChargeDamage = 500;

        target.ReduceHp(caster, skill, FixVector2.Zero, Fix64.One);

        Assert.Equal(expected, Assert.Single(target.tables));
    }

    /// <summary>
    /// Two entries in actorDatas make a match of two players, and parameter 29 supplies the 100 per
    /// mille that is added for each.
    /// </summary>
    [Fact]
    public void AMonsterHitsHarderPerPlayerOfAMatch()
    {
        var world = new DamageWorld();
        NetProxy.isMultPlayer = true;
        GameData.actorDatas[1] = new BattleData();
        GameData.actorDatas[2] = new BattleData();
        DamageWorld.Param("29", "100");
        var monster = world.Monster();
        var hero = world.Enter(new TableProbe(), CampType.Camp1, rowType: 1);

        hero.ReduceHp(monster, DamageWorld.Skill("1_100"), FixVector2.Zero, Fix64.Zero);

        // The quotient 100 / 1000 rounds up in its last bit, so 1 + 2 × 0.1 is a hair above 1.2.
        Assert.Equal("1:120", Assert.Single(hero.tables));
    }

    /// <summary>
    /// The order of the gains is the point: first the 5 of the one-element accessory, then a 0. The
    /// skill's own SpGet of 8 does not appear among them.
    /// </summary>
    [Fact]
    public void TheEnergyAccessoriesActBeforeTheSkillEnergy()
    {
        var world = new DamageWorld();
        var caster = world.Enter(new GainActor(), CampType.Camp1, rowType: 1);
        caster.battleData.accessorys.Add(BuffFixture.Accessory(AccessroyType.AddEnergyByOneElementSkill, "5"));
        caster.battleData.accessorys.Add(BuffFixture.Accessory(AccessroyType.DoubleEdgedSword, "0"));
        var target = world.Enter(new TableProbe(), CampType.Monster);
        var skill = DamageWorld.Skill("1_100");
        skill.SpGet = 8;

        target.ReduceHp(caster, skill, FixVector2.Zero, Fix64.Zero);

        Assert.Equal(["energy 5", "energy 0"], caster.gains);
    }

    /// <summary>
    /// The draws are counted per entry of p3, not per distinct skill, so "7001|7001" takes two.
    /// Removing duplicates from the list would shorten the random sequence. Row 1001 is the buff
    /// named by p1 and has to exist before the hit can add it.
    /// </summary>
    [Fact]
    public void ASkillListedTwiceByTheTargetBuffDrawsTwice()
    {
        var world = new DamageWorld();
        var hero = world.Hero();
        var target = world.Enter(new TableProbe(), CampType.Monster);
        BuffFixture.Row(1001, BuffType.Fire, 1);
        DamageWorld.Carry(hero, 8421, BuffType.UseTheSkillAddBuffToTarget, p1: 1001, p2: 9999, p3: "7001|7001");

        target.ReduceHp(hero, DamageWorld.Skill("1_100"), FixVector2.Zero, Fix64.Zero);

        Assert.Equal(["buff 421", "buff 421"], world.draws);
        Assert.Contains(1001u, target.battleData.buffList);
    }

    /// <summary>
    /// This overload takes a bare amount instead of a skill. The hero carries a vampire buff and is
    /// set to 500 health so that a heal would be visible; he stays at 500 while the monster loses
    /// exactly 100.
    /// </summary>
    [Fact]
    public void PlainDamageReachesTheIntakeWithoutItsCaster()
    {
        var world = new DamageWorld();
        var hero = world.Hero();
        DamageWorld.Carry(hero, 8151, BuffType.AttackVampire, p1: 1000);
        hero.battleData.currHp = 500;
        var monster = world.Monster();

        monster.ReduceHp(hero, 100u, 0, "", "");

        Assert.Equal(900u, monster.battleData.currHp);
        Assert.Equal(500u, hero.battleData.currHp);
    }
}
