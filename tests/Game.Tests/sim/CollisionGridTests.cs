using System.Globalization;
using System.Text;
using Game.Dungeon;
using Game.Reference;
using Game.Startup;

namespace Game.Tests.Sim;

/// <summary>The grid pass against the all-pairs pass: the same events in the same order and the same end state.</summary>
public sealed class CollisionGridTests : GameTest
{
    [Fact]
    public void TheGridPassMatchesTheAllPairsPassOverSeededRandomWorlds()
    {
        for (var seed = 0; seed < 3000; seed++)
        {
            var expected = RandomWorld.Run(seed, AllPairsCollision.UpdateLogic);
            var actual = RandomWorld.Run(seed, Collider2DManager.UpdateLogic);
            var at = 0;
            while (at < expected.Count && at < actual.Count && expected[at] == actual[at])
            {
                at++;
            }

            if (at < expected.Count || at < actual.Count)
            {
                Assert.Fail(string.Create(CultureInfo.InvariantCulture,
                    $"seed {seed}, line {at}: expected \"{(at < expected.Count ? expected[at] : "<end>")}\", got \"{(at < actual.Count ? actual[at] : "<end>")}\""));
            }
        }
    }

    [Fact]
    public void ABigCrowdStaysExactAcrossFramesAndLayerChanges()
    {
        for (var seed = 0; seed < 20; seed++)
        {
            Assert.Equal(RandomWorld.Run(seed, AllPairsCollision.UpdateLogic, crowd: 400), RandomWorld.Run(seed, Collider2DManager.UpdateLogic, crowd: 400));
        }
    }

    /// <summary>Passes over a world that has come to rest (nothing moves, spawns or changes, not even from a callback)
    /// find nothing changed between them, so a grid, or the numbers its colliders carry, kept from one pass could be
    /// read in the next: contacts must stay contacts, with and without colliders listed twice (the crowd of 400 has
    /// some). With actors and bullets only, the last grid of one pass is over the list the next pass files first.</summary>
    [Theory]
    [InlineData(40, false)]
    [InlineData(400, false)]
    [InlineData(40, true)]
    [InlineData(400, true)]
    public void AWorldAtRestKeepsItsContactsPassAfterPass(int crowd, bool twoLayers)
    {
        LayerType[]? layers = twoLayers ? [LayerType.Actor, LayerType.Bullet] : null;
        for (var seed = 0; seed < 20; seed++)
        {
            Assert.Equal(
                RandomWorld.Run(seed, AllPairsCollision.UpdateLogic, crowd, restFrom: 4, layers),
                RandomWorld.Run(seed, Collider2DManager.UpdateLogic, crowd, restFrom: 4, layers));
        }
    }

    /// <summary>Worlds of small colliders with a few of every larger size among them, each sized on its own in x and y,
    /// so that a cell's widest and tallest boxes are far apart and well below the cell: a query must still reach every
    /// box that can touch it, whichever row and column its lower corner lies in.</summary>
    [Theory]
    [InlineData(40, 300)]
    [InlineData(150, 100)]
    [InlineData(400, 20)]
    public void SmallCollidersAmongLargerOnesMeetEveryPartnerAsInTheFullWalk(int crowd, int seeds)
    {
        for (var seed = 0; seed < seeds; seed++)
        {
            Assert.Equal(
                RandomWorld.Run(seed, AllPairsCollision.UpdateLogic, crowd, mostlySmall: true),
                RandomWorld.Run(seed, Collider2DManager.UpdateLogic, crowd, mostlySmall: true));
        }
    }

    /// <summary>Bodies at the edges of the range the grid files (centres and sizes just inside it, on either side of
    /// zero, a few just past it), so that the boxes compared reach the largest coordinates a query meets: every pair that
    /// touches must still meet as in the full walk, whether its boxes lie on one side or far apart across zero.</summary>
    [Theory]
    [InlineData(12, 300)]
    [InlineData(60, 60)]
    public void BodiesAtTheEdgesOfTheGridsRangeMeetAsInTheFullWalk(int crowd, int seeds)
    {
        for (var seed = 0; seed < seeds; seed++)
        {
            Assert.Equal(
                RandomWorld.Run(seed, AllPairsCollision.UpdateLogic, crowd, atRangeEdges: true),
                RandomWorld.Run(seed, Collider2DManager.UpdateLogic, crowd, atRangeEdges: true));
        }
    }

    // Within a list's first buffer, and past it as the entries move to larger ones.
    /// <summary>Callbacks that switch colliders off and on again under the walk (the partner just tested, or any other
    /// body), so that a collider filed in a grid is switched off before, between or after the queries that would offer
    /// it, is switched on again after a query left it out, or is switched off while still a contact of a later
    /// collider: every pair test that does something must come as in the full walk, in a crowd and in small worlds.</summary>
    [Theory]
    [InlineData(0, 1500)]
    [InlineData(40, 300)]
    [InlineData(400, 20)]
    public void CollidersSwitchedOffAndOnUnderTheWalkMeetTheirPairsAsInTheFullWalk(int crowd, int seeds)
    {
        for (var seed = 0; seed < seeds; seed++)
        {
            Assert.Equal(
                RandomWorld.Run(seed, AllPairsCollision.UpdateLogic, crowd, switches: true),
                RandomWorld.Run(seed, Collider2DManager.UpdateLogic, crowd, switches: true));
        }
    }

    [Theory]
    [InlineData(12)]
    [InlineData(30)]
    [InlineData(99)]
    public void ContactAndIgnoreListsKeepListOrderAndDuplicates(int size)
    {
        var a = new LogicObject();
        var b = new LogicObject();
        var list = new LookupList<LogicObject>();
        for (var i = 0; i < size; i++)
        {
            list.Add(i % 3 == 0 ? a : new LogicObject());
        }

        list.Add(b);
        list.Add(b);
        Assert.True(list.Contains(a) && list.Contains(b));
        Assert.True(list.Remove(b));
        Assert.True(list.Contains(b)); // one copy left
        Assert.True(list.Remove(b));
        Assert.False(list.Contains(b));
        Assert.False(list.Remove(b));
        Assert.Equal(size / 3, list.Count(o => o == a));
        Assert.Same(a, list[0]);
        list.Clear();
        Assert.False(list.Contains(a));
        Assert.Empty(list);
    }

    /// <summary>A walk of a list fails at its next step once the list changed under it, as the list it replaces did
    /// (a contact callback that changes the list it is walked from must not skip or repeat entries silently); what
    /// changes nothing (removing an absent entry) leaves the walk going.</summary>
    [Theory]
    [InlineData("add", 3, true)]
    [InlineData("remove", 3, true)]
    [InlineData("remove absent", 3, false)]
    [InlineData("clear", 3, true)]
    [InlineData("add past the buffer", 16, true)]
    public void AWalkFailsOnceItsListChangedUnderIt(string change, int size, bool fails)
    {
        var objects = Enumerable.Range(0, size + 1).Select(_ => new LogicObject()).ToArray();
        var list = new LookupList<LogicObject>();
        foreach (var o in objects.Take(size))
        {
            list.Add(o);
        }

        void Change()
        {
            switch (change)
            {
                case "add" or "add past the buffer":
                    list.Add(objects[size]);
                    break;
                case "remove":
                    list.Remove(objects[1]);
                    break;
                case "remove absent":
                    list.Remove(objects[size]);
                    break;
                default:
                    list.Clear();
                    break;
            }
        }

        var walked = new List<LogicObject>();
        void Walk()
        {
            var first = true;
            foreach (var o in list)
            {
                walked.Add(o);
                if (first)
                {
                    first = false;
                    Change();
                }
            }
        }

        if (fails)
        {
            Assert.Throws<InvalidOperationException>(Walk);
            Assert.Equal([objects[0]], walked);
        }
        else
        {
            Walk();
            Assert.Equal(objects.Take(size), walked);
        }

        Assert.Throws<ArgumentOutOfRangeException>(() => list[list.Count]);
    }

    /// <summary>A long list emptied hands its grown buffer on to the next list that grows past its first: colliders
    /// with many contacts come and go every frame, and a new one's long list then costs less than a count table alone
    /// would; the list that takes the buffer over answers as a new one.</summary>
    [Fact]
    public void AnEmptiedLongListsBuffersServeTheNextListThatGrows()
    {
        var objects = Enumerable.Range(0, 40).Select(_ => new LogicObject()).ToArray();
        LookupList<LogicObject> Filled(int from)
        {
            var list = new LookupList<LogicObject>();
            for (var i = 0; i < 30; i++)
            {
                list.Add(objects[(from + i) % objects.Length]);
            }

            return list;
        }

        for (var warm = 0; warm < 3; warm++)
        {
            Filled(warm).Clear();
        }

        var before = GC.GetAllocatedBytesForCurrentThread();
        Filled(7).Clear();
        var listBytes = GC.GetAllocatedBytesForCurrentThread() - before;

        before = GC.GetAllocatedBytesForCurrentThread();
        var table = new Dictionary<LogicObject, int>(ReferenceEqualityComparer.Instance);
        foreach (var o in objects.Take(30))
        {
            table[o] = 1;
        }

        var tableBytes = GC.GetAllocatedBytesForCurrentThread() - before;
        Assert.True(listBytes < tableBytes, $"a new long list made {listBytes} B, a count table alone {tableBytes} B");

        var last = Filled(5);
        Assert.Equal(objects.Skip(5).Concat(objects).Take(30), last);
        Assert.True(last.Contains(objects[34]));
        Assert.False(last.Contains(objects[0]));
        Assert.True(last.Remove(objects[10]));
        Assert.False(last.Contains(objects[10]));
        last.Clear();
        Assert.Empty(last);
        Assert.False(last.Contains(objects[5]));
        last.Add(objects[1]);
        Assert.Equal([objects[1]], last);
    }

    /// <summary>A short list emptied hands its buffer on to the next list that is added to, and one that has never held
    /// anything holds none: colliders of owners made new come and go every frame, and their contacts then make no
    /// garbage; lists that take over buffers answer as new ones and share no entries.</summary>
    [Fact]
    public void AnEmptiedShortListsBufferServesTheNextListAddedTo()
    {
        var objects = Enumerable.Range(0, 12).Select(_ => new LogicObject()).ToArray();
        void Churn()
        {
            var first = new LookupList<LogicObject>();
            var second = new LookupList<LogicObject>();
            foreach (var o in objects)
            {
                first.Add(o);
            }

            first.Clear();
            second.Add(objects[3]);
            first.Add(objects[4]);
            Assert.Equal([objects[3]], second);
            Assert.Equal([objects[4]], first);
            Assert.False(second.Contains(objects[4]) || first.Contains(objects[3]));
            first.Clear();
            second.Clear();
        }

        for (var warm = 0; warm < 3; warm++)
        {
            Churn();
        }

        var before = GC.GetAllocatedBytesForCurrentThread();
        var empty = new LookupList<LogicObject>();
        var emptyBytes = GC.GetAllocatedBytesForCurrentThread() - before;
        Assert.Empty(empty);
        Assert.False(empty.Contains(objects[0]));
        Assert.False(empty.Remove(objects[0]));

        // Lists made new, filled and emptied: each costs what an empty one does.
        before = GC.GetAllocatedBytesForCurrentThread();
        for (var round = 0; round < 100; round++)
        {
            var list = new LookupList<LogicObject>();
            foreach (var o in objects)
            {
                list.Add(o);
            }

            list.Clear();
        }

        var churned = GC.GetAllocatedBytesForCurrentThread() - before;
        Assert.True(churned <= 100 * emptyBytes, $"100 lists made, filled and emptied made {churned} B, an empty one {emptyBytes} B");
    }

    /// <summary>A seeded world of bodies that move, spawn, die, change layer and shape, and act inside their callbacks.</summary>
    private sealed class RandomWorld
    {
        private static readonly LayerType[] EveryLayer =
            [LayerType.Actor, LayerType.Actor, LayerType.Actor, LayerType.Skill, LayerType.Skill, LayerType.Bullet, LayerType.Bullet, LayerType.Bump, LayerType.Obstacle, LayerType.Terrain, LayerType.Default];

        private readonly Random random;
        private LayerType[] layerChoice = EveryLayer;
        private readonly List<string> journal = [];
        private readonly List<Body> bodies = [];

        private RandomWorld(int seed) => random = new Random(seed);

        // From this frame on the world rests: no steps, and callbacks only write what they hear.
        private int restFrom = int.MaxValue;

        // Callbacks also switch the partner's or any body's collider off or on, before what they do otherwise.
        private bool switches;

        // Most sizes are far below the contact margin, a few up to a few units; the bodies stand close together.
        private bool mostlySmall;

        // Centres and sizes near the largest raw values the pair grid files (2^44), either side of zero.
        private bool atRangeEdges;
        private int frame;

        public static List<string> Run(int seed, Action pass, int crowd = 0, int restFrom = int.MaxValue, LayerType[]? layers = null, bool switches = false, bool mostlySmall = false, bool atRangeEdges = false)
        {
            GameStatics.ResetAll();
            for (var gx = -2; gx < 22; gx++)
            {
                for (var gy = -2; gy < 22; gy++)
                {
                    MapManager.mapGird[(gx * 1000) + gy] = new MapResourceItem { itemType = (gx * 7) + gy == 45 ? MapEditorItemType.Wall : MapEditorItemType.None };
                }
            }

            var world = new RandomWorld(seed) { restFrom = restFrom, layerChoice = layers ?? EveryLayer, switches = switches, mostlySmall = mostlySmall, atRangeEdges = atRangeEdges };
            var count = crowd > 0 ? crowd : world.random.Next(4) == 0 ? world.random.Next(150) : world.random.Next(60);
            for (var i = 0; i < count; i++)
            {
                world.Spawn(null);
            }

            for (world.frame = 0; world.frame < 12; world.frame++)
            {
                world.journal.Add("frame " + world.frame.ToString(CultureInfo.InvariantCulture));
                if (world.frame < world.restFrom)
                {
                    world.Step();
                }

                pass();
            }

            world.WriteState();
            var result = world.journal;
            GameStatics.ResetAll();
            return result;
        }

        private Fix64 Coordinate()
        {
            const long edge = (1L << 44) - 1;
            if (atRangeEdges)
            {
                var raw = random.Next(8) == 0 ? edge + random.NextInt64(1, 1L << 34) : edge - random.NextInt64(0, 1L << 34);
                return Fix64.FromRaw(random.Next(2) == 0 ? raw : -raw);
            }

            if (mostlySmall)
            {
                return Fix64.FromRaw(random.NextInt64(0, 1L << 32));
            }

            return random.Next(40) switch
            {
                0 => Fix64.FromRaw(random.NextInt64(-(1L << 50), 1L << 50)), // far outside the room, beyond the grid's range
                1 => Fix64.FromRaw(random.Next(0, 40) * (1L << 31) / 5 * 2), // on a lattice: exact touching
                _ => Fix64.FromRaw(random.NextInt64(0, 4L << 32)),
            };
        }

        private Fix64 Size()
        {
            if (atRangeEdges)
            {
                return random.Next(4) switch
                {
                    0 => Fix64.FromRaw((1L << 44) - 1 - random.NextInt64(0, 1L << 34)),
                    1 => Fix64.FromRaw(random.NextInt64(1L << 44, (1L << 44) + (1L << 34))), // too big to file
                    2 => Fix64.FromRaw(random.NextInt64(1L << 42, 1L << 44)),
                    _ => Fix64.FromRaw(random.NextInt64(1L << 27, 3L << 31)),
                };
            }

            if (mostlySmall)
            {
                return random.Next(10) switch
                {
                    0 => Fix64.FromRaw(random.NextInt64(1L << 31, 1L << 34)),
                    1 or 2 => Fix64.FromRaw(random.NextInt64(1L << 26, 1L << 31)),
                    _ => Fix64.FromRaw(random.NextInt64(1, 1L << 25)),
                };
            }

            return random.Next(30) switch
            {
                0 => Fix64.Zero,
                1 => Fix64.FromRaw(-random.NextInt64(1, 1L << 32)),
                2 => Fix64.FromRaw(random.NextInt64(1L << 44, 1L << 46)), // too big to file in cells
                3 => (Fix64)0.2,
                _ => Fix64.FromRaw(random.NextInt64(1L << 27, 3L << 31)),
            };
        }

        private Body Spawn(Body? near)
        {
            var layer = layerChoice[random.Next(layerChoice.Length)];
            var type = random.Next(50) == 0 ? (ColliderType)2 : random.Next(3) == 0 ? ColliderType.Rect : ColliderType.Circle;
            var body = new Body(this, bodies.Count, layer, type);
            bodies.Add(body);
            var at = near != null ? near.logicPosition + new FixVector2(Fix64.FromRaw(random.NextInt64(-(1L << 31), 1L << 31)), 0) : new FixVector2(Coordinate(), Coordinate());
            body.SetPosition(at);
            if (type == ColliderType.Rect)
            {
                body.m_collider2DBase!.SetSize(Size(), Size(), 0, 0);
            }
            else
            {
                body.m_collider2DBase!.SetSize(Size(), 0, 0);
            }

            if (random.Next(60) == 0)
            {
                Collider2DManager.Add(body.m_collider2DBase); // listed twice
            }

            return body;
        }

        private void Step()
        {
            foreach (var body in bodies.ToArray())
            {
                if (body.isRemove)
                {
                    continue;
                }

                body.RecordLastPos();
                var move = random.Next(10);
                if (move < 6)
                {
                    body.logicPosition += new FixVector2(Fix64.FromRaw(random.NextInt64(-(1L << 30), 1L << 30)), Fix64.FromRaw(random.NextInt64(-(1L << 30), 1L << 30)));
                }
                else if (move == 6)
                {
                    body.logicPosition = new FixVector2(Coordinate(), Coordinate());
                }

                switch (random.Next(40))
                {
                    case 0:
                        body.Kill();
                        break;
                    case 1:
                        Spawn(body);
                        break;
                    case 2:
                        body.ChangeLayer();
                        break;
                    case 3 when bodies.Count > 0:
                        body.m_collider2DBase!.ignoreList.Add(bodies[random.Next(bodies.Count)]);
                        break;
                    case 4:
                        body.m_collider2DBase!.ignoreList.Clear();
                        break;
                    case 5:
                        body.m_collider2DBase!.enable = !body.m_collider2DBase.enable;
                        break;
                    default:
                        break;
                }
            }
        }

        /// <summary>What a body may do when it hears of a contact; each is a thing real owners do from callbacks.</summary>
        private void Act(Body self, Collider2DBase other)
        {
            if (frame >= restFrom)
            {
                return;
            }

            var partner = other.logicObject;
            if (switches)
            {
                var pick = random.Next(6);
                var target = pick switch
                {
                    0 or 1 => other,
                    2 => bodies[random.Next(bodies.Count)].m_collider2DBase,
                    _ => null,
                };
                if (target != null)
                {
                    // Mostly off: a projectile that struck switches off and stays off until it is gone.
                    target.enable = random.Next(4) == 0;
                }
            }

            switch (random.Next(24))
            {
                case 0:
                    self.Kill();
                    break;
                case 1:
                    partner?.Kill();
                    break;
                case 2:
                    Spawn(self);
                    break;
                case 3:
                    self.SetPosition(self.logicPosition + new FixVector2(Fix64.FromRaw(random.NextInt64(-(1L << 32), 1L << 32)), Fix64.FromRaw(random.NextInt64(-(1L << 32), 1L << 32))));
                    self.m_collider2DBase?.UpdatePos();
                    break;
                case 4:
                    if (partner is { m_collider2DBase: { } pc })
                    {
                        partner.SetPosition(new FixVector2(Coordinate(), Coordinate()));
                        pc.UpdatePos();
                    }

                    break;
                case 5:
                    self.m_collider2DBase?.SetSize(Size(), Size(), 0, 0);
                    break;
                case 6:
                    self.ChangeLayer();
                    break;
                case 7 when partner != null:
                    self.m_collider2DBase?.ignoreList.Add(partner);
                    break;
                case 8:
                    self.m_collider2DBase?.ignoreList.Clear();
                    break;
                case 9 when self.m_collider2DBase != null:
                    self.m_collider2DBase.colliderType = self.m_collider2DBase.colliderType == ColliderType.Circle ? ColliderType.Rect : ColliderType.Circle;
                    break;
                case 10 when self.m_collider2DBase != null:
                    self.m_collider2DBase.enable = !self.m_collider2DBase.enable;
                    break;
                case 11 when self.m_collider2DBase is { } own:
                    // Ends every contact of its own by hand, under the walk that may test them next.
                    foreach (var t in own.triggers.ToArray())
                    {
                        Collider2DManager.CheckColliderExit(own, t);
                    }

                    break;
                default:
                    break;
            }
        }

        private void WriteState()
        {
            foreach (var body in bodies)
            {
                var c = body.m_collider2DBase!;
                var text = new StringBuilder();
                text.Append(CultureInfo.InvariantCulture, $"body {body.Id} {body.layer} removed {body.isRemove} at {body.logicPosition.x.RawValue},{body.logicPosition.y.RawValue}");
                text.Append(CultureInfo.InvariantCulture, $" collider {c.enable} {c.Pos.x.RawValue},{c.Pos.y.RawValue} owner {c.logicObject != null} contacts");
                foreach (var t in c.triggers)
                {
                    text.Append(' ').Append(Name(t));
                }

                journal.Add(text.ToString());
            }

            foreach (var (layer, list) in Collider2DManager.collider2Ds.OrderBy(e => e.Key))
            {
                journal.Add($"{layer}: {string.Join(' ', list.Select(Name))}");
            }
        }

        private static string Name(Collider2DBase c) => (c.logicObject as Body)?.Id.ToString(CultureInfo.InvariantCulture) ?? "-";

        private sealed class Body : LogicObject
        {
            private readonly RandomWorld world;

            public Body(RandomWorld world, int id, LayerType layer, ColliderType type)
            {
                this.world = world;
                Id = id;
                this.layer = layer;
                m_collider2DBase = new Collider2DBase(type, this);
            }

            public int Id { get; }

            public void ChangeLayer()
            {
                var c = m_collider2DBase!;
                Collider2DManager.Remove(c);
                layer = world.layerChoice[world.random.Next(world.layerChoice.Length)];
                Collider2DManager.Add(c);
            }

            public override void ColliderEnter(Collider2DBase other) => Hear("enter", other);

            public override void ColliderStay(Collider2DBase other) => Hear("stay", other);

            public override void ColliderExit(Collider2DBase other) => Hear("exit", other);

            public override void ColliderWall(FixVector2 colliderPos) =>
                world.journal.Add(string.Create(CultureInfo.InvariantCulture, $"wall {Id} {colliderPos.x.RawValue},{colliderPos.y.RawValue}"));

            private void Hear(string what, Collider2DBase other)
            {
                world.journal.Add(string.Create(CultureInfo.InvariantCulture, $"{what} {Id} {Name(other)}"));
                world.Act(this, other);
            }
        }
    }
}
