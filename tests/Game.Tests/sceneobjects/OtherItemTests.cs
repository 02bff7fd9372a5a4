using Game.Battle;
using Game.Dungeon;
using Game.SceneObjects;
using Game.Tests.Battle;
using Game.Tests.SceneObjects.Traps;

namespace Game.Tests.SceneObjects;

/// <summary>The scene items that do not burn: stones, breakable blocks, decorations and food points, and the bubble,
/// bouncer and thorn bodies that traps spawn, stepped by the real logic frame.</summary>
public sealed class OtherItemTests : GameTest
{
    private const uint Gasp = 93950;

    private readonly TrapWorld w;

    public OtherItemTests()
    {
        w = new TrapWorld();
        BuffFixture.Row(Gasp, BuffType.AddSpeed, Gasp, duration: 60000, p1: 100);
        TrapWorld.Away(w.Hero);
    }

    private static bool Has(ActorBase actor) => actor.battleData.buffList.Contains(Gasp);

    [Fact]
    public void AHitLeavesAStoneButRemovesABreakableBlockAndOpensItsCell()
    {
        var stone = w.Place<SceneItemStone>(6, 6);
        var block = w.Place<SceneItemBreakItem>(8, 6, "fx_block_break");
        var cell = MapManager.GetGrid(block.logicPosition);
        MapManager.SetPathData(cell, false); // scene building closes an obstacle's cell
        var deco = w.Place<SceneItemDeco>(10, 6);
        var food = w.Place<SceneFuncFood>(12, 6);

        stone.Break();
        block.Break();

        Assert.False(stone.isRemove);
        Assert.Equal(LayerType.Obstacle, stone.layer);
        Assert.NotNull(stone.m_collider2DBase);
        Assert.True(block.isRemove);
        Assert.True(MapManager.CanPath(block.logicPosition));

        // Decorations and food points have no body at all and ignore hits.
        deco.Break();
        food.Break();
        Assert.All(new SceneItemBase[] { deco, food }, item => Assert.Null(item.m_collider2DBase));
        Assert.False(deco.isRemove || food.isRemove);

        // A block whose row is missing is skipped rather than left half set up.
        var bare = new SceneItemBreakItem();
        bare.SetItemData(w.Room, 424242, MapManager.GetPos(14, 6));
        Assert.True(bare.isRemove);
    }

    private SceneItemBubble Bubble(int x, int y, BubbleType type, string speed = "20", string life = "3000") =>
        w.Place<SceneItemBubble>(x, y, ((int)type).ToString(System.Globalization.CultureInfo.InvariantCulture), "", speed, life, "", Gasp.ToString(System.Globalization.CultureInfo.InvariantCulture));

    [Fact]
    public void EachBubbleDrawsItsOwnDirectionFromTheSharedStreamAndBouncesOffWallsAtItsSpeed()
    {
        var before = w.Draws.Count;
        var a = Bubble(10, 10, BubbleType.O2, speed: "60", life: "6000");
        var b = Bubble(10, 10, BubbleType.O2, speed: "60", life: "6000");
        Assert.Equal(before + 4, w.Draws.Count); // x then y, per bubble
        Assert.NotEqual(a.direct, b.direct);
        Assert.Equal((Fix64)60 / 1000, a.speed);
        Assert.Equal((Fix64)6, a.duration);

        // Running into the room's wall ring it turns back and keeps its speed.
        var start = a.direct.normalized;
        var turned = w.StepUntil(() => FixVector2.Dot(a.direct.normalized, start) < Fix64.Zero, 190);
        Assert.True(turned > 0);
        var at = a.logicPosition;
        w.Step();
        Assert.True(Fix64.Abs(a.speed - FixVector2.Distance(at, a.logicPosition)) < (Fix64)0.0001);
        Assert.False(a.isRemove);

        // Its life ends it.
        w.StepUntil(() => a.isRemove, 210);
        Assert.True(a.isRemove);
    }

    [Theory]
    [InlineData(BubbleType.O2, false, false)]
    [InlineData(BubbleType.O2, true, false)]
    [InlineData(BubbleType.poison, false, true)]
    public void ABubblePopsOnTheFirstActorItTouchesTakingOrGivingItsBuff(BubbleType type, bool carrying, bool after)
    {
        var monster = w.Monster(10, 10);
        if (carrying)
        {
            monster.AddBuff(null, Gasp, 100);
        }

        var bubble = Bubble(10, 10, type, speed: "0");
        w.Step(2);

        Assert.True(bubble.isRemove); // an oxygen bubble pops even on an actor without the buff
        Assert.Equal(after, Has(monster));
    }

    [Fact]
    public void ABouncerHitsAtMostOnceInHalfASecondWhicheverActorTouchesIt()
    {
        var ball = new BaseObject();
        ball.SetPosition(MapManager.GetPos(10, 10));
        var bouncer = new SceneItemBouncy();
        var hits = 0;
        bouncer.onHit = () => hits++;
        bouncer.SetData(ball.logicPosition, LayerType.Skill, ColliderType.Rect, (Fix64)0.21, ball, "", "0_50");
        var first = w.Monster(10, 10);
        w.Step();
        Assert.Equal(1, hits);
        Assert.Equal(950u, first.battleData.currHp);

        // A second actor walking in during the recovery is not hit; once it is over, a new contact is.
        var second = w.Monster(14, 14);
        TrapWorld.Put(second, 10, 10);
        w.Step(5);
        Assert.Equal(1000u, second.battleData.currHp);
        TrapWorld.Away(first);
        TrapWorld.Away(second);
        w.Step(15);
        TrapWorld.Put(second, 10, 10);
        w.Step();
        Assert.Equal(2, hits);
        Assert.Equal(950u, second.battleData.currHp);

        // It travels with its ball.
        ball.SetPosition(MapManager.GetPos(12, 10));
        w.Step();
        Assert.Equal(ball.logicPosition, bouncer.logicPosition);
    }

    [Fact]
    public void AThornHurtsOnEachNewContactAfterItsIntervalNeverWhileAContactLasts()
    {
        var thorn = new SceneItemThorn();
        thorn.SetData(MapManager.GetPos(10, 10), LayerType.Skill, ColliderType.Rect, (Fix64)0.15, "0_30", (Fix64)0.3);
        w.Step(); // past run time 0, which no contact is later than
        var monster = w.Monster(10, 10);
        w.Step(30); // a second in contact
        Assert.Equal(970u, monster.battleData.currHp);

        // A new contact after the interval hurts again; one within it does not.
        TrapWorld.Away(monster);
        w.Step();
        TrapWorld.Put(monster, 10, 10);
        w.Step();
        Assert.Equal(940u, monster.battleData.currHp);
        TrapWorld.Away(monster);
        w.Step();
        TrapWorld.Put(monster, 10, 10);
        w.Step();
        Assert.Equal(940u, monster.battleData.currHp);
        TrapWorld.Away(monster);
        w.Step(12);
        TrapWorld.Put(monster, 10, 10);
        w.Step();
        Assert.Equal(910u, monster.battleData.currHp);
    }
}
