/*
 * Lets a coin settle while the hero stands far off, then puts the hero just outside or just inside
 * its reach and checks whether he becomes its owner.
 */
using Game.Battle;
using Game.Config;
using Game.Dungeon;
using Game.SceneObjects;
using Game.Tests.Battle.Actors;

namespace Game.Tests.SceneObjects;

/// <summary>A settled coin chooses its owner only among players nearer than 0.4.</summary>
public sealed class CoinReachTests : GameTest
{
    private readonly SceneWorld world;

    public CoinReachTests()
    {
        world = new SceneWorld();
        ItemCFG.items["2"] = new ItemVo { Id = 2, Type = 1, IsAdd = 1 };
        SceneWorld.Param("192", "1|10|100");
    }

    [Theory]
    [InlineData(410, false)]
    [InlineData(390, true)]
    public void ASettledCoinTakesAnOwnerOnlyBelowFourTenthsOfAUnit(int thousandths, bool owned)
    {
        var hero = world.actors.Hero(ActorWorld.HeroData(uid: 1), x: 15, y: 15);
        var coin = new DropCoin();
        coin.SetData(2, 5, MapManager.GetPos(5, 5));
        // Thirty frames outlast the settling time, so the missing owner is down to distance alone.
        world.Step(30);
        Assert.Null(coin.ownerPlayer);

        // Dividing as Fix64 turns 410 into 0.41 and 390 into 0.39, one on each side of the limit.
        hero.SetPosition(coin.logicPosition + new FixVector2((Fix64)thousandths / 1000, Fix64.Zero));
        world.Step(2);

        Assert.Equal(owned, coin.ownerPlayer == hero);
    }
}
