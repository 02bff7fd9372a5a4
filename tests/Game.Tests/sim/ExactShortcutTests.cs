using Game.Dungeon;
using Game.Reference;

namespace Game.Tests.Sim;

/// <summary>The root-free answers of the circle tests and the ray casts against the formulas they stand for.</summary>
public sealed class ExactShortcutTests : GameTest
{
    [Fact]
    public void TheNearAnswerIsTheFormulasOwn()
    {
        var random = new Random(5);
        for (var i = 0; i < 400_000; i++)
        {
            // Offsets of every scale up to the no-wrap limit, and radii around the bound max + min / 2 and the true length.
            var scale = random.Next(2, 47);
            var dx = random.NextInt64(-(1L << scale), 1L << scale);
            var dy = i % 4 == 0 ? 0 : random.NextInt64(-(1L << scale), 1L << scale);
            var ax = Math.Abs(dx);
            var ay = Math.Abs(dy);
            var bound = Math.Max(ax, ay) + (Math.Min(ax, ay) >> 1);
            var exact = (long)Math.Sqrt(((double)dx * dx) + ((double)dy * dy));
            var r = (i % 3) switch
            {
                0 => bound + random.Next(-4, 5),
                1 => exact + random.Next(-4, 5),
                _ => random.NextInt64(0, 2 * (bound + 1)),
            };
            var p = new FixVector2(Fix64.FromRaw(dx), Fix64.FromRaw(dy));
            Assert.Equal(FixVector2.Distance(p, FixVector2.Zero) < Fix64.FromRaw(r), Collider2DManager.CirclesTouch(p, FixVector2.Zero, Fix64.FromRaw(r)));
            if (Collider2DManager.ClearlyWithin(dx, dy, r))
            {
                Assert.True(Fix64.Sqrt((Fix64.FromRaw(dx) * Fix64.FromRaw(dx)) + (Fix64.FromRaw(dy) * Fix64.FromRaw(dy))) < Fix64.FromRaw(r));
            }
        }

        // At and past the no-wrap limit nothing is answered early.
        Assert.False(Collider2DManager.ClearlyWithin(Collider2DManager.NoWrapLimit, 0, long.MaxValue));
        Assert.False(Collider2DManager.ClearlyWithin(long.MinValue, 0, long.MaxValue));
    }

    [Fact]
    public void RayCastsMatchTheRootPerStepFormOverRandomRooms()
    {
        for (var seed = 0; seed < 400; seed++)
        {
            GameStatics.ResetAll();
            var random = new Random(seed);
            Fix64 Raw(long from, long to) => Fix64.FromRaw(random.NextInt64(from, to));
            var actors = new List<LogicObject>();
            for (var i = 0; i < 31; i++)
            {
                var actor = new LogicObject { layer = LayerType.Actor };
                actor.SetPosition(new FixVector2(Raw(0, 6L << 32), Raw(0, 6L << 32)));
                actor.m_collider2DBase = new Collider2DBase(i % 9 == 8 ? ColliderType.Rect : ColliderType.Circle, actor);
                actor.m_collider2DBase.SetSize(Raw(1L << 28, 3L << 31), Raw(1L << 28, 3L << 31), 0, 0);
                actor.m_collider2DBase.SetSize(Raw(1L << 28, 1L << 31), 0, 0);
                actor.m_collider2DBase.enable = i % 11 != 5;
                actors.Add(actor);
            }

            for (var i = 0; i < 4; i++)
            {
                var rock = new LogicObject { layer = LayerType.Obstacle };
                rock.SetPosition(new FixVector2(Raw(0, 6L << 32), Raw(0, 6L << 32)));
                rock.m_collider2DBase = new Collider2DBase(ColliderType.Rect, rock);
                rock.m_collider2DBase.SetSize(Raw(1L << 29, 1L << 32), Raw(1L << 29, 1L << 32), 0, 0);
            }

            for (var i = 0; i < 6; i++)
            {
                MapManager.mapObstacles.Add((random.Next(30) * 1000) + random.Next(30));
            }

            for (var cast = 0; cast < 40; cast++)
            {
                var origin = new FixVector2(Raw(0, 6L << 32), Raw(0, 6L << 32));
                var direct = (cast % 10) switch
                {
                    0 => FixVector2.Zero,
                    1 => new FixVector2(0, Raw(-(1L << 32), 1L << 32)),
                    _ => new FixVector2(Raw(-(1L << 34), 1L << 34), Raw(-(1L << 34), 1L << 34)),
                };
                var length = cast % 7 == 0 ? Fix64.FromRaw((cast % 5) * (1L << 31) / 5) : Raw(0, 5L << 32);
                var ex = cast % 3 == 0 ? actors[random.Next(actors.Count)] : null;

                var want = RootPerStepRaycast.RaycastLine(origin, direct, length, ex);
                var got = EPhysics2D.RaycastLine(origin, direct, length, ex);
                Assert.Equal((want.hitPos, want.normal, want.hitObj), (got.hitPos, got.normal, got.hitObj));

                var needMove = cast % 2 == 0;
                var wantHit = RootPerStepRaycast.RaycastObstacle(origin, direct, length, needMove, out var wantObstacle);
                var gotHit = EPhysics2D.RaycastObstacle(origin, direct, length, needMove, out var gotObstacle);
                Assert.Equal((wantHit, wantObstacle.hitPos, wantObstacle.normal, wantObstacle.hitObj), (gotHit, gotObstacle.hitPos, gotObstacle.normal, gotObstacle.hitObj));
            }
        }
    }
}
