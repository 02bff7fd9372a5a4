/*
 * Runs ReduceHpValue and AddHp directly on actors in a fresh DamageWorld, so the amount is given
 * rather than worked out from a damage table. Each test puts accessories and buffs on the actors
 * before that call, since it reads them there. The results are read back from hit points, the
 * world's recorded draws, or the gains a GainActor lists.
 */
using Game.Battle;

namespace Game.Tests.Battle.Damage;

/// <summary>The final number of a hit, healing, and the struck actor's reactions.</summary>
public sealed class FinalDamageTests : GameTest
{
    [Theory]
    [InlineData(1000u, true, 0u)]
    [InlineData(999u, false, 1u)]
    public void AHitOfTheHitPointsKillsAndOneLessRunsTheReactions(uint damage, bool dies, uint left)
    {
        // An actor starts with 1000 hit points, so 1000 kills and 999 leaves 1. The accessory's
        // chance of 10000 in ten thousand cannot miss, so only death can keep the 60 energy away.
        var world = new DamageWorld();
        var target = world.Enter(new GainActor(), CampType.Monster);
        target.battleData.maxSpValue = 60;
        target.battleData.accessorys.Add(BuffFixture.Accessory(AccessroyType.BeHitAddAllEnergy, "10000"));

        target.ReduceHpValue(world.Hero(), damage);

        Assert.Equal(dies, target.battleData.isDead);
        Assert.Equal(left, target.battleData.currHp);
        Assert.Equal(dies ? [] : ["energy 60"], target.gains);
    }

    [Fact]
    public void AHitOfZeroTakesTheSoundDrawAndNoReaction()
    {
        var world = new DamageWorld();
        var target = world.Enter(new GainActor(), CampType.Monster);
        // This chance is sure to pass, so an empty gain list means the reaction was never tried,
        // not that its draw failed.
        target.battleData.accessorys.Add(BuffFixture.Accessory(AccessroyType.BeHitAddAllEnergy, "10000"));

        target.ReduceHpValue(world.Hero(), 0);

        Assert.Equal(["hit sound"], world.draws);
        Assert.Empty(target.gains);
        Assert.Equal(1000u, target.battleData.currHp);
    }

    [Fact]
    public void OnlyTheFirstVampireBuffHealsAndItHealsFromALethalHitToo()
    {
        var world = new DamageWorld();
        var hero = world.Hero();
        hero.battleData.currHp = 100;
        // 500 per mille of the hit of 100 heals 50, from 100 to 150. The share is of the whole
        // hit, not of the 80 points the target had, which would give 140.
        DamageWorld.Carry(hero, 8151, BuffType.AttackVampire, p1: 500);
        DamageWorld.Carry(hero, 8152, BuffType.AttackVampire, p1: 1000);
        var target = world.Monster(80);

        target.ReduceHpValue(hero, 100);

        Assert.True(target.battleData.isDead);
        Assert.Equal(150u, hero.battleData.currHp);
    }

    [Theory]
    [InlineData("300", 69u)] // 300 / 1000 rounds up in its last bit: 100 × (1 - 0.3) keeps the whole part 69
    [InlineData("1500", 0u)]
    public void AGroup99AccessoryReducesEveryHeal(string reduction, uint healed)
    {
        var world = new DamageWorld();
        var hero = world.Hero();
        hero.battleData.currHp = 500;
        var acc = BuffFixture.Accessory(AccessroyType.None, "0", reduction);
        // The group alone marks the accessory here, as its type is None. A reduction of 1500 makes
        // 1 - 1.5 negative, and the heal stops at 0 instead of hurting.
        acc.Group = 99;
        hero.battleData.accessorys.Add(acc);

        hero.AddHp(100);

        Assert.Equal(500 + healed, hero.battleData.currHp);
    }

    [Fact]
    public void FriendsHittingAHeroFeedItsFriendAccessories()
    {
        var world = new DamageWorld();
        BuffFixture.Row(1009, BuffType.Fear, 9);
        var hero = world.Hero();
        hero.battleData.currHp = 500;
        hero.battleData.accessorys.Add(BuffFixture.Accessory(AccessroyType.BeHitByFriendAddBuffToSelf, "1009"));
        hero.battleData.accessorys.Add(BuffFixture.Accessory(AccessroyType.BeHitByFriendAddHP, "10000", "500"));

        hero.ReduceHpValue(world.Hero(), 100);

        // Last to first: the heal (one draw) of half the hit, then the buff; then the hit itself.
        Assert.Equal(["hit sound", "accessory 47"], world.draws);
        Assert.Equal(500u + 50 - 100, hero.battleData.currHp);
        Assert.Contains(1009u, hero.battleData.buffList);
    }
}
