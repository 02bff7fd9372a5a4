using Game.Battle;

namespace Game.Tests.Battle.Damage;

/// <summary>The order of the shared-stream draws in one hit, which every peer must reproduce.</summary>
public sealed class DrawOrderTests : GameTest
{
    /// <summary>A hero's skill hit through every stage that draws: the skill's buff (whose admission takes the
    /// caster's then the target's accessory draws), the target's accessories last to first, the caster's crit buff,
    /// the triggered hit buff (its admission draws again there), the target's reactions, the reflecting shield's
    /// whole nested hit, the caster's heal accessory, the hit sound and the struck actor's reactions.</summary>
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void OneHitDrawsInStageOrderWithAndWithoutDrawing(bool render)
    {
        GameData.RunRender = render;
        var world = new DamageWorld();
        DamageWorld.Param("179", "0");
        GameData.gameLogicRunTime = Fix64.One;
        var hero = world.Hero();
        var target = world.Monster(100000);

        BuffFixture.Row(1001, BuffType.Fire, 1);
        BuffFixture.Row(1002, BuffType.Fire, 2);
        BuffFixture.Row(1009, BuffType.Fear, 9);
        var trigger = BuffFixture.Row(1155, BuffType.TriggerBuff, 155, p2: 1001, p3: "1002");
        trigger.DmgType = 1;
        DamageWorld.Carry(hero, 8421, BuffType.UseTheSkillAddBuffToTarget, p1: 1001, p2: 9999, p3: "7001");
        DamageWorld.Carry(hero, 8418, BuffType.AddDamageByRate, p1: 0, p2: 1, p3: "0");
        hero.battleData.accessorys.Add(BuffFixture.Accessory(AccessroyType.DoDamageAddHp, "0", "0"));
        hero.battleData.accessorys.Add(BuffFixture.Accessory(AccessroyType.BeAddBuffToCasterAddBuff, "101", "1009", "0"));
        target.battleData.accessorys.Add(BuffFixture.Accessory(AccessroyType.BeHitAddAllEnergy, "0"));
        target.battleData.accessorys.Add(BuffFixture.Accessory(AccessroyType.ImmuneAttrDamage, "1", "0"));
        target.battleData.accessorys.Add(BuffFixture.Accessory(AccessroyType.ImmuneDamageRate, "0"));
        target.battleData.accessorys.Add(BuffFixture.Accessory(AccessroyType.BeAddBuffDoAddBuff, "101", "1009", "0"));
        DamageWorld.Carry(target, 8720, BuffType.BlessBeHitRateAddBuff, p1: 1000, p2: 0, p3: "1009");
        DamageWorld.Carry(target, 8417, BuffType.EightClawsSpirit, p3: "0");
        DamageWorld.Carry(target, 8409, BuffType.DefendDamage_And_AntiInjury, p2: 0, p3: "500");

        target.ReduceHp(hero, DamageWorld.Skill("1_100", mainElement: 4, buff: "1155"), FixVector2.Zero, Fix64.Zero);

        string[] expected =
        [
            "buff 421", "untagged", "untagged", // the skill's buff, its admission: caster accessory 68, target 54
            "accessory 14", "accessory 8", // target accessories, last to first
            "buff 418",
            "untagged", "untagged", // the triggered buff's admission, at that point
            "buff 720", "buff 417",
            "hit sound", // the reflected hit, whole, before this one goes on
            "accessory 80",
            "hit sound",
            "accessory 28",
        ];
        Assert.Equal(expected, world.draws);
        Assert.Equal(100000u - 100, target.battleData.currHp);
        Assert.Equal(1000u - 50, hero.battleData.currHp);
    }

    /// <summary>The accessory and buff chances draw an integer of 0 to 9999 from the shared stream, the draw a chance
    /// in ten thousand is compared with: the same values as a twin stream's range over 10000, and the top value comes.</summary>
    [Fact]
    public void EveryChanceDrawIsARangeOverTenThousandOfTheSharedStream()
    {
        SRandom.SetSeed(2024);
        var drawn = Enumerable.Range(0, 4000).Select(_ => DamageMath.Draw("chance")).ToList();
        SRandom.SetSeed(2024);
        var twin = Enumerable.Range(0, 4000).Select(_ => SRandom.Range(0, 10000)).ToList();

        Assert.Equal(twin, drawn);
        Assert.InRange(drawn.Min(), 0, 9999);
        Assert.InRange(drawn.Max(), 9000, 9999);
    }
}
