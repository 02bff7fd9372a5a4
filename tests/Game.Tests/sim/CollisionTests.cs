/*
 * Builds small scenes of named colliders, runs Collider2DManager's pass over them and compares the
 * reported events with exact lists. The scene helpers hand one journal to the probes they make;
 * Pass clears it, runs one UpdateLogic and returns what was written, so a test reads as a series
 * of frames with moves or kills between them. Event order is part of what is checked, so the order
 * in which a test creates its objects matters. A second class leaves the scenes aside and compares
 * the manager's two overlap checks with the plain distance formulas on random input.
 */
using Game.Dungeon;
using Game.Startup;

namespace Game.Tests.Sim;

public sealed class CollisionTests : GameTest
{
    private readonly List<string> journal = [];

    private Probe Circle(string name, LayerType layer, Fix64 radius, Fix64 x, Fix64 y) => new Probe(name, journal, layer).WithCircle(radius).At(x, y);

    private Probe Rect(string name, LayerType layer, Fix64 w, Fix64 h, Fix64 x, Fix64 y) => new Probe(name, journal, layer).WithRect(w, h).At(x, y);

    /// <summary>
    /// Returns a copy, because the next call clears the journal and tests keep results from several
    /// frames.
    /// </summary>
    private List<string> Pass()
    {
        journal.Clear();
        Collider2DManager.UpdateLogic();
        return [.. journal];
    }

    [Fact]
    public void TouchingIsNotContactAndContactsEnterThenStay()
    {
        // The radii add up to 0.5 + 0.5 = 1, exactly the distance between the centres, and the
        // comparison is strict, so the first pass stays silent. At 0.99 the pair is in contact.
        Circle("a", LayerType.Actor, Fix64.Half, 0, 0);
        var b = Circle("b", LayerType.Skill, Fix64.Half, 1, 0);
        Assert.Empty(Pass());
        b.At(0.99, 0);
        Assert.Equal(["enter a b", "enter b a"], Pass());
        Assert.Equal(["stay a b", "stay b a"], Pass());
    }

    [Fact]
    public void AnOverlapOfThreeFramesReportsEnterStayStayExitActorFirst()
    {
        var area = Rect("area", LayerType.Skill, 2, 2, 5, 5);
        var actor = Circle("actor", LayerType.Actor, 0.3, 5, 5);
        var events = new List<string>();
        for (var i = 0; i < 3; i++)
        {
            events.AddRange(Pass());
        }

        // On each axis the centres are now 3 apart, against a half width of 1 and a radius of 0.3,
        // so the next pass must end the contact. The pass after that must add nothing, which shows
        // that the exit is told once.
        actor.At(8, 8);
        events.AddRange(Pass());
        events.AddRange(Pass());
        Assert.Equal(["enter actor area", "enter area actor", "stay actor area", "stay area actor", "stay actor area", "stay area actor", "exit actor area", "exit area actor"], events);
        Assert.Empty(area.m_collider2DBase!.triggers);
    }

    [Fact]
    public void IgnoredOwnersNeverMeetInEitherOrder()
    {
        var caster = Circle("caster", LayerType.Actor, 1, 0, 0);
        var bullet = Circle("bullet", LayerType.Bullet, 1, 0, 0);
        // The two entries sit on opposite sides of their pairs: the bullet ignores the actor, then
        // the actor ignores the skill area. Either one alone has to silence both directions.
        // Bullet and area overlap with no entry between them, so the empty result also relies on
        // that layer pair not being tested.
        bullet.m_collider2DBase!.ignoreList.Add(caster);
        var area = Circle("area", LayerType.Skill, 1, 0, 0);
        caster.m_collider2DBase!.ignoreList.Add(area);
        // Gives the bullet at the origin a grid cell to stand in; without one it would count as
        // off the grid and report a wall hit.
        MapManager.mapGird[0] = new MapResourceItem();
        Assert.Empty(Pass());
    }

    [Fact]
    public void AKilledObjectLosesItsContactsInTheSameFrame()
    {
        var area = Rect("area", LayerType.Skill, 2, 2, 0, 0);
        var monster = Circle("monster", LayerType.Actor, 0.5, 0, 0);
        Pass();
        monster.Kill();
        // The contact from the discarded first pass ends here, and only the surviving area hears
        // of it.
        Assert.Equal(["exit area monster"], Pass());
        Assert.DoesNotContain(monster.m_collider2DBase!, Collider2DManager.collider2Ds[LayerType.Actor]);
        Assert.Null(monster.m_collider2DBase!.logicObject);
        Assert.True(Collider2DManager.collider2Ds.ContainsKey(LayerType.Actor)); // emptied lists stay
    }

    [Fact]
    public void OnlyTheFixedLayerPairsAreTested()
    {
        // The circles share one centre, so a pair missing from the events is missing because of
        // its layers, not its distance.
        Circle("a1", LayerType.Actor, 1, 0, 0);
        Circle("a2", LayerType.Actor, 1, 0, 0);
        Circle("t", LayerType.Terrain, 1, 0, 0);
        Circle("d", LayerType.Default, 1, 0, 0);
        Circle("o", LayerType.Obstacle, 1, 0, 0);
        var bullet = Circle("bullet", LayerType.Bullet, 1, 0, 0);
        Circle("bump", LayerType.Bump, 1, 0, 0);
        MapManager.mapGird[0] = new MapResourceItem();
        var events = Pass();
        Assert.DoesNotContain(events, e => e.Contains("a1 a2", StringComparison.Ordinal) || e.Contains("a2 a1", StringComparison.Ordinal));
        Assert.DoesNotContain(events, e => e.Contains(" d", StringComparison.Ordinal) || e.StartsWith("enter d", StringComparison.Ordinal));
        Assert.DoesNotContain("enter bullet t", events);
        // The order pins the sequence of layer pairs: Actor with Terrain, Actor with Bullet,
        // Bullet with Obstacle, Bump with Obstacle, Bump with Actor. Within a pair of layers, a1
        // comes before a2 as created, and both directions of one contact are reported together.
        Assert.Equal(
            ["enter a1 t", "enter t a1", "enter a2 t", "enter t a2", "enter a1 bullet", "enter bullet a1", "enter a2 bullet", "enter bullet a2", "enter bullet o", "enter o bullet", "enter bump o", "enter o bump", "enter bump a1", "enter a1 bump", "enter bump a2", "enter a2 bump"],
            events);
        Assert.Empty(bullet.WallHits);
    }

    [Fact]
    public void RectanglesAndCirclesUseStrictBounds()
    {
        var r1 = Rect("r1", LayerType.Bullet, 2, 2, 0, 0);
        var r2 = Rect("r2", LayerType.Obstacle, 2, 2, 2, 0);
        MapManager.mapGird[0] = new MapResourceItem();
        Assert.Empty(Pass()); // |dx| = (w1 + w2) / 2: touching only
        r2.At(1.999, 0);
        Assert.Equal(["enter r1 r2", "enter r2 r1"], Pass());

        // Rectangle against circle: the distance from the corner region counts.
        var box = Rect("box", LayerType.Skill, 2, 2, 10, 10);
        var ball = Circle("ball", LayerType.Actor, 0.5, 11.3, 11.3);
        Assert.Contains("enter ball box", Pass()); // 0.3 past the corner in x and y: 0.424 from it, inside 0.5
        // The offset of 1.4 per axis is still under 1 + 0.5, so comparing the axes separately
        // would keep the contact; only the distance to the corner at (11, 11) ends it.
        ball.At(11.4, 11.4);
        Assert.Contains("exit ball box", Pass()); // 0.566 away from the corner
        ball.At(11.49, 10);
        // 11.49 lies 0.49 past the right edge and level with the centre, inside the radius of 0.5.
        // The filter is needed because r1 and r2 still overlap and add their own stay events.
        Assert.Equal(["enter ball box", "enter box ball"], Pass().Where(e => e.Contains("box", StringComparison.Ordinal)));
        _ = r1;
    }

    [Fact]
    public void TheCentreTakesXFromTheLastPositionAndYFromTheCurrentOne()
    {
        var o = Circle("o", LayerType.Actor, 0.1, 1, 2);
        o.m_collider2DBase!.offsetX = 0.5;
        o.lastPosition = new FixVector2(1, 2);
        o.logicPosition = new FixVector2(3, 4);
        o.m_collider2DBase.UpdatePos();
        // x is 1 + 0.5 from lastPosition; taking it from logicPosition would give 3.5.
        Assert.Equal(new FixVector2(1.5, 4), o.m_collider2DBase.Pos);
    }

    /// <summary>At the pass's start a collider whose owner is flagged removed, or that let go of its owner, is switched
    /// off: its contact ends, told only to the live partner, and the pass drops it; a live one stays in contact.</summary>
    [Theory]
    [InlineData("lives", new[] { "stay a b", "stay b a" }, true)]
    [InlineData("flagged removed", new[] { "exit a b" }, false)]
    [InlineData("let go", new[] { "exit a ?" }, false)]
    public void AColliderWithoutALiveOwnerEndsItsContactAndIsDropped(string owner, string[] expected, bool kept)
    {
        var a = Circle("a", LayerType.Actor, 1, 0, 0);
        var b = Circle("b", LayerType.Skill, 1, 0.5, 0);
        Assert.Equal(["enter a b", "enter b a"], Pass());
        var c = b.m_collider2DBase!;
        // The "lives" case takes neither branch. The flagged owner is still attached, so the
        // partner can name it as b; after the collider's own Kill there is no owner to name, hence
        // the "?" in the expected event.
        if (owner == "flagged removed")
        {
            b.isRemove = true;
        }
        else if (owner == "let go")
        {
            c.Kill();
        }

        Assert.Equal(expected, Pass());
        Assert.Equal(kept, Collider2DManager.collider2Ds.TryGetValue(LayerType.Skill, out var skills) && skills.Contains(c));
        Assert.Equal(kept ? [c] : [], a.m_collider2DBase!.triggers);
    }

    [Fact]
    public void FlyingObjectsGoBackWhenTheyReachAWallOrLeaveTheGrid()
    {
        // Cells are keyed column * 1000 + row, so these are keys 0 and 1000. A position whose key
        // has no entry counts as off the grid.
        MapManager.mapGird[(0 * 1000) + 0] = new MapResourceItem();
        MapManager.mapGird[(1 * 1000) + 0] = new MapResourceItem { itemType = MapEditorItemType.Wall };
        var bullet = Circle("bullet", LayerType.Bullet, 0.05, 0.1, 0.1);
        var bump = Circle("bump", LayerType.Bump, 0.05, 0.1, 0.1);
        var actor = Circle("actor", LayerType.Actor, 0.05, 5, 5); // actors are not wall-tested here
        Assert.Empty(Pass());

        bullet.logicPosition = new FixVector2(0.25, 0.1); // into the wall cell (1, 0)
        bump.logicPosition = new FixVector2(-0.1, 0.1);    // off the grid
        Assert.Equal(["wall bullet", "wall bump"], Pass());
        Assert.Equal(new FixVector2(0.1, 0.1), bullet.logicPosition);
        // WallHits holds the position that was refused, while logicPosition is already back at the
        // one before the move.
        Assert.Equal([new FixVector2(0.25, 0.1)], bullet.WallHits);
        Assert.Equal([new FixVector2(-0.1, 0.1)], bump.WallHits);
        Assert.Equal(new FixVector2(5, 5), actor.logicPosition);
    }

    [Fact]
    public void LayersAreAddedRemovedAndClearedForASceneChange()
    {
        var o = Circle("o", LayerType.Skill, 1, 0, 0);
        var c = o.m_collider2DBase!;
        Collider2DManager.Remove(c);
        // Removing the layer's only collider drops its key too, unlike a kill followed by a pass,
        // which leaves an empty list.
        Assert.False(Collider2DManager.collider2Ds.ContainsKey(LayerType.Skill));
        // The layer changes while the collider is unregistered, because Add files it under the
        // layer its owner has at that moment.
        o.layer = LayerType.Bullet;
        Collider2DManager.Add(c);
        Assert.Same(c, Collider2DManager.collider2Ds[LayerType.Bullet].Single());
        o.Kill();
        Collider2DManager.Kill();
        Assert.Empty(Collider2DManager.collider2Ds);
        Assert.Null(c.logicObject);
    }

    [Fact]
    public void APartnerRemovedByACallbackHearsNothingMore()
    {
        var a = Circle("a", LayerType.Actor, 1, 0, 0);
        var b = Circle("b", LayerType.Skill, 1, 0, 0);
        a.OnUpdate = null;
        // Created after a, so the pair a and b is finished before the killer meets b. The killer
        // is told first and kills b inside that callback, so b's half of the same contact must not
        // be reported.
        var killer = new KillingProbe(journal, b) { layer = LayerType.Actor };
        killer.m_collider2DBase = new Collider2DBase(ColliderType.Circle, killer);
        killer.m_collider2DBase.SetSize(1, 0, 0);
        var events = Pass();
        Assert.Equal(["enter a b", "enter b a", "killer enters b"], events);
        Assert.True(b.isRemove);
    }

    [Fact]
    public void ABulletThatDiesOnContactLeavesNoStaleContactBehind()
    {
        MapManager.mapGird[0] = new MapResourceItem();
        var rock = Rect("rock", LayerType.Obstacle, 1, 1, 0.1, 0.1);
        var bullet = Circle("bullet", LayerType.Bullet, 0.05, 0.1, 0.1);
        bullet.OnUpdate = null;
        // The layer is set before the collider is built, and no explicit Add is needed for the
        // pass to find it.
        var dying = new DyingOnContact { layer = LayerType.Bullet };
        dying.m_collider2DBase = new Collider2DBase(ColliderType.Circle, dying);
        dying.m_collider2DBase.SetSize(0.05, 0, 0);
        dying.SetPosition(new FixVector2(0.1, 0.1));
        Pass();
        Assert.True(dying.isRemove);
        // The ordinary bullet at the same spot is the control: its contact is recorded on the
        // rock, while the one that died during its callback must not be.
        Assert.Equal([bullet.m_collider2DBase!], rock.m_collider2DBase!.triggers);
    }

    private sealed class DyingOnContact : LogicObject
    {
        public override void ColliderEnter(Collider2DBase other) => Kill();
    }

    private sealed class KillingProbe(List<string> journal, LogicObject victim) : LogicObject
    {
        public override void ColliderEnter(Collider2DBase other)
        {
            journal.Add("killer enters " + (other.logicObject as Probe)?.Name);
            victim.Kill();
        }
    }
}

public sealed class CollisionShortcutTests
{
    [Fact]
    public void TheEarlyAnswerForPairsFarApartIsTheFormulasOwn()
    {
        // The fixed seed repeats the same cases on each run, so a failure can be reproduced.
        var random = new Random(11);
        for (var i = 0; i < 200_000; i++)
        {
            var r = Fix64.FromRaw(random.NextInt64(0, 3L << 32));
            var p = new FixVector2(Fix64.FromRaw(random.NextInt64(-20L << 32, 20L << 32)), Fix64.FromRaw(random.NextInt64(-20L << 32, 20L << 32)));

            // Offsets near the sum of the radii, where the shortcut and the root meet.
            var offset = i % 3 == 0 ? random.NextInt64(-(4L << 32), 4L << 32) : r.RawValue + random.NextInt64(-(1L << 26), 1L << 26);
            var other = random.NextInt64(-(1L << 33), 1L << 33);
            // Even rounds put the chosen offset on x and odd rounds put it, negated, on y, so a
            // shortcut that mishandles one axis or sign shows up.
            var q = i % 2 == 0
                ? new FixVector2(p.x + Fix64.FromRaw(offset), p.y + Fix64.FromRaw(other))
                : new FixVector2(p.x + Fix64.FromRaw(other), p.y - Fix64.FromRaw(offset));
            Assert.Equal(FixVector2.Distance(p, q) < r, Collider2DManager.CirclesTouch(p, q, r));
        }

        // Rectangle against circle: the same shortcut on the distance from the rectangle.
        GameStatics.ResetAll();
        var box = new LogicObject { layer = LayerType.Skill };
        var ball = new LogicObject { layer = LayerType.Actor };
        var rect = new Collider2DBase(ColliderType.Rect, box);
        var circle = new Collider2DBase(ColliderType.Circle, ball);
        for (var i = 0; i < 50_000; i++)
        {
            rect.width = Fix64.FromRaw(random.NextInt64(0, 4L << 32));
            rect.height = Fix64.FromRaw(random.NextInt64(0, 4L << 32));
            circle.raduis = Fix64.FromRaw(random.NextInt64(0, 2L << 32));
            rect.Pos = new FixVector2(Fix64.FromRaw(random.NextInt64(-(3L << 32), 3L << 32)), Fix64.FromRaw(random.NextInt64(-(3L << 32), 3L << 32)));
            circle.Pos = FixVector2.Zero;
            var d = rect.Pos - circle.Pos;
            // How far the circle's centre lies outside the rectangle on each axis, zero when
            // within it. With a width and height of 2 and d = (1.3, 0.2), ex is 0.3 and ey is 0,
            // so they touch only if the radius is above 0.3.
            var ex = MathUtil.Max(Fix64.Abs(d.x) - (rect.width * Fix64.Half), 0);
            var ey = MathUtil.Max(Fix64.Abs(d.y) - (rect.height * Fix64.Half), 0);
            Assert.Equal(Fix64.Sqrt((ex * ex) + (ey * ey)) < circle.raduis, Collider2DManager.CheckCollider_(rect, circle));
        }

        GameStatics.ResetAll();

        // Far beyond the no-wrap range the formula itself decides, wrapped squares and all.
        var far = new FixVector2(Fix64.FromRaw(long.MaxValue / 2), 0);
        // The expected value is computed, not written as false, because wrapped squares can make a
        // huge distance come out small and CirclesTouch has to agree even then.
        Assert.Equal(FixVector2.Distance(far, FixVector2.Zero) < (Fix64)1, Collider2DManager.CirclesTouch(far, FixVector2.Zero, 1));
    }
}
