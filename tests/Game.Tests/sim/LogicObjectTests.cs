/*
 * Checks how a LogicObject registers, draws and removes itself, and how sprite colour and draw
 * order follow from it. Constructing a LogicObject is enough to enter it in the shared
 * GameData.logicObjects, so the tests depend on creation order and on that list being empty when
 * they begin. Logic state is written directly and UpdateRenderPosition carries it to the drawn
 * node. The draw-order components work only through host steps, while the other tests call the
 * objects without stepping.
 */
using System.Numerics;
using Engine;
using Game.Battle;
using Game.Core;

namespace Game.Tests.Sim;

public sealed class LogicObjectTests : GameTest
{
    private sealed class FakeSprite : Component, ISpriteDrawing
    {
        public int SortingOrder { get; set; }

        public (float R, float G, float B, float A) Color { get; private set; }

        public void SetColor(float r, float g, float b, float a) => Color = (r, g, b, a);
    }

    /// <summary>
    /// xUnit builds a new instance of the class for each test, so every test gets its own host, and
    /// Dispose must release it.
    /// </summary>
    private readonly EngineHost host = new(new HostOptions { RandomSeed = 1 });

    public override void Dispose()
    {
        host.Dispose();
        base.Dispose();
    }

    [Fact]
    public void ANewObjectIsListedWithItsDefaults()
    {
        var o = new LogicObject();
        Assert.Same(o, GameData.logicObjects[^1]);
        // Both values are compared as raw fixed-point integers, so a default that is off by a
        // single unit fails.
        Assert.Equal((858993459L, Fix64.ONE), (o.actionSize.RawValue, o.logicScale.RawValue));
        Assert.Equal((LayerType.Default, false, false), (o.layer, o.isRemove, o.isStatic));
        o.SetPosition(new FixVector2(2, 3));
        Assert.Equal(o.logicPosition, o.lastPosition);
        Assert.Equal(new FixVector2(2, 3), o.GetPosition());
    }

    [Fact]
    public void TheDrawnObjectFollowsTheLogicStateWithoutPassingIt()
    {
        var o = new LogicObject { drawnObject = new Node("drawn"), logicScale = 2 };
        o.lastPosition = new FixVector2(0, 0);
        o.logicPosition = new FixVector2(1, 2);
        o.lastEulerAngles = new FixVector3(0, 0, 0);
        o.logicEulerAngles = new FixVector3(0, 0, 10);
        // The factor runs past 1 here: the position stops at the logic state, (1, 2), while the
        // angle goes on beyond its target, 0 + 10 x 1.4 = 14.
        o.UpdateRenderPosition(1.4f);
        Assert.Equal(new Vector3(1, 2, 0), o.drawnObject.LocalPosition);
        Assert.Equal(14f, o.drawnObject.LocalEulerAngles.Z, 3);
        Assert.Equal(new Vector3(2, 2, 2), o.drawnObject.LocalScale);
        o.UpdateRenderPosition(0.5f);
        Assert.Equal(new Vector3(0.5f, 1, 0), o.drawnObject.LocalPosition);

        o.isStatic = true;
        // A static object ignores the factor. Interpolated, 0.25 would give (0.25, 0.5) and an
        // angle of 2.5; instead the logic state is drawn as it is.
        o.UpdateRenderPosition(0.25f);
        Assert.Equal(new Vector3(1, 2, 0), o.drawnObject.LocalPosition);
        Assert.Equal(10f, o.drawnObject.LocalEulerAngles.Z, 3);

        // A jump draws at the new place whatever the interpolation.
        o.isStatic = false;
        // SetPosition writes lastPosition as well as logicPosition, so both ends of the
        // interpolation are equal and 0.3 cannot leave the object part of the way.
        o.SetPosition(new FixVector2(-4, 5));
        o.UpdateRenderPosition(0.3f);
        Assert.Equal(new Vector3(-4, 5, 0), o.drawnObject.LocalPosition);
    }

    [Fact]
    public void KillTakesTheObjectOutAtOnce()
    {
        var before = new LogicObject();
        var o = new LogicObject { drawnObject = new Node("drawn"), layer = LayerType.Actor };
        var after = new LogicObject();
        o.m_collider2DBase = new Collider2DBase(ColliderType.Circle, o);
        // No host step follows, so the flag, the collider, the drawn node and the list must all be
        // settled inside the call. The neighbours created on either side show that removal keeps
        // the order of the rest.
        o.Kill();
        Assert.True(o.isRemove);
        Assert.False(o.m_collider2DBase.enable);
        Assert.True(o.drawnObject.IsDestroyed);
        Assert.Equal([before, after], GameData.logicObjects);
    }

    [Fact]
    public void ColourAndDrawOrderGoThroughTheSpriteDrawing()
    {
        var node = new Node("sprite");
        var sprite = node.AddComponent<FakeSprite>();
        var o = new LogicObject { spriteRenderer = sprite };
        o.SetColor(1, 0.5f, 0.25f, 1);
        Assert.Equal((1f, 0.5f, 0.25f, 1f), sprite.Color);
        new LogicObject().SetColor(1, 1, 1, 1); // no drawing: nothing happens

        var root = new Node("root") { LocalPosition = new Vector3(0, 1.25f, 0) };
        node.SetParent(root);
        var dynamicOrder = node.AddComponent<UpdateOrderDynamic>();
        host.Step();
        // The order is the root's height times -1000, so that higher things get lower orders: 1.25
        // gives -1250. The next height, -0.0004, comes to 0.4 and ends as the whole number 0.
        Assert.Equal(-1250, sprite.SortingOrder);
        root.LocalPosition = new Vector3(0, -0.0004f, 0);
        host.Step();
        Assert.Equal(0, sprite.SortingOrder);

        dynamicOrder.Enabled = false;
        var staticNode = new Node("static") { LocalPosition = new Vector3(0, 2, 0) };
        var staticSprite = staticNode.AddComponent<FakeSprite>();
        var staticOrder = staticNode.AddComponent<UpdateOrderStatic>();
        // The offset is set after the component is added and still counts, so the order is worked
        // out later, in the step: 2 x -1000 + 7 = -1993. It is worked out once; a second reading
        // at height 5 would give -4993.
        staticOrder.offset = 7;
        host.Step();
        Assert.Equal(-1993, staticSprite.SortingOrder);
        staticNode.LocalPosition = new Vector3(0, 5, 0);
        host.Step();
        Assert.Equal(-1993, staticSprite.SortingOrder);
    }
}
