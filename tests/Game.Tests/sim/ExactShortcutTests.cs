/*
 * Holds the shortcuts for circle contact, area range and ray casts to the answers of slower forms:
 * FixVector2.Distance with its square root, and RootPerStepRaycast. The two distance tests build
 * points from raw values in a local Check, which fails with the offending inputs, and aim radii at
 * the rounded root, where the comparison flips. The ray cast test fills a room held in static
 * state, then asks both casters the same question and compares their records. Seeds are fixed, so
 * a failure repeats with the same numbers.
 */
using Game.Dungeon;
using Game.Reference;
using Game.Startup;

namespace Game.Tests.Sim;

/// <summary>The root-free answers of the circle tests and the ray casts against the formulas they stand for.</summary>
public sealed class ExactShortcutTests : GameTest
{
    [Fact]
    public void TheRootFreeCircleTestIsTheFormulasOwn()
    {
        static void Check(long dx, long dy, long r)
        {
            var p = new FixVector2(Fix64.FromRaw(dx), Fix64.FromRaw(dy));
            var q = FixVector2.Zero;
            // Contact is strict: with r equal to the rounded distance both sides must say no, and
            // with r one raw unit larger both must say yes.
            if ((FixVector2.Distance(p, q) < Fix64.FromRaw(r)) != Collider2DManager.CirclesTouch(p, q, Fix64.FromRaw(r)))
            {
                Assert.Fail($"dx {dx}, dy {dy}, r {r}");
            }
        }

        // Every small offset against every radius around its root; the root is 0 up to 2^16 raw units.
        for (long dx = 0; dx < 1 << 18; dx += 7)
        {
            // The root goes through the same fixed-point rounding as the distance. For dx = 2^17
            // the raw square is 2^34 / 2^32 = 4, and its root is 2^17 again.
            var root = Fix64.Sqrt(Fix64.FromRaw(dx) * Fix64.FromRaw(dx)).RawValue;
            // While the root is 0 this also tries the radii -2 and -1, which no distance is below.
            for (var r = root - 2; r <= root + 2; r++)
            {
                Check(dx, 0, r);
                Check(-dx, dx >> 3, r);
            }
        }

        // Offsets of every scale up to and past the no-wrap limit, radii at the root and its neighbours.
        var random = new Random(5);
        for (var i = 0; i < 1_000_000; i++)
        {
            var scale = random.Next(2, 50);
            var dx = random.NextInt64(-(1L << scale), 1L << scale);
            var dy = i % 4 == 0 ? 0 : random.NextInt64(-(1L << scale), 1L << scale);
            // Taken from the same Distance that Check calls, so that a radius a few raw units away
            // lands on either side of the flip.
            var root = FixVector2.Distance(new FixVector2(Fix64.FromRaw(dx), Fix64.FromRaw(dy)), FixVector2.Zero).RawValue;
            // One radius in five is arbitrary; the others are the root plus -2 to 2, since the
            // upper bound of Next is exclusive.
            Check(dx, dy, i % 5 == 0 ? random.NextInt64(long.MinValue, long.MaxValue) : root + random.Next(-2, 3));
        }

        // Both sides of the limit are tried, then the extremes; long.MinValue matters because its
        // negation wraps back to itself.
        foreach (var edge in new[] { Collider2DManager.NoWrapLimit - 1, Collider2DManager.NoWrapLimit, long.MaxValue, long.MinValue, long.MinValue + 1 })
        {
            foreach (var r in new[] { 0L, 1, 2, Collider2DManager.NoWrapLimit, long.MaxValue, -1 })
            {
                Check(edge, 0, r);
                Check(edge, edge, r);
                Check(0, edge, r);
            }
        }
    }

    [Fact]
    public void TheRangeBoundOfAnAreaQueryIsTheDistancesOwnComparison()
    {
        static void Check(long dx, long dy, long r)
        {
            var p = new FixVector2(Fix64.FromRaw(dx), Fix64.FromRaw(dy));
            // The second point is off the origin so that the subtraction is tested too. The minus
            // binds before the shift: dx = 64, dy = 8 gives q = (2, -2) and a difference of (62,
            // 10).
            var q = new FixVector2(Fix64.FromRaw(dy >> 2), Fix64.FromRaw(-dx >> 5));
            // Unlike circle contact this bound is inclusive: a range equal to the rounded distance
            // holds.
            if ((FixVector2.Distance(p, q) <= Fix64.FromRaw(r)) != new DistanceLimit(Fix64.FromRaw(r)).Holds(p, q))
            {
                Assert.Fail($"dx {dx}, dy {dy}, r {r}");
            }
        }

        // Ranges at the root and beside it, for offsets of every scale: small, room-sized, wrapping and the largest.
        var random = new Random(11);
        for (var i = 0; i < 1_000_000; i++)
        {
            var scale = random.Next(2, 64);
            // Drawn at half the scale and doubled, because at scale 63 the bound 1L << 63 would
            // itself be negative. Doubling reaches from -2^63 to 2^63 - 2 without overflow.
            var dx = random.NextInt64(-(1L << (scale - 1)), 1L << (scale - 1)) * 2;
            var dy = i % 4 == 0 ? 0 : random.NextInt64(-(1L << (scale - 1)), 1L << (scale - 1)) * 2;
            var p = new FixVector2(Fix64.FromRaw(dx), Fix64.FromRaw(dy));
            // Must stay the same expression as in Check, or the root would belong to another pair
            // of points and the ranges would miss the flip.
            var q = new FixVector2(Fix64.FromRaw(dy >> 2), Fix64.FromRaw(-dx >> 5));
            var root = FixVector2.Distance(p, q).RawValue;
            Check(dx, dy, i % 5 == 0 ? random.NextInt64(long.MinValue, long.MaxValue) : root + random.Next(-2, 3));
        }

        foreach (var edge in new[] { 0L, 1, 1L << 46, 1L << 62, long.MaxValue, long.MinValue, long.MinValue + 1 })
        {
            foreach (var r in new[] { 0L, 1, 2, 65535, 65536, 1L << 46, long.MaxValue, long.MinValue, -1 })
            {
                Check(edge, 0, r);
                Check(edge, edge, r);
                Check(0, edge, r);
            }
        }
    }

    [Fact]
    public void RayCastsMatchTheRootPerStepFormOverRandomRooms()
    {
        for (var seed = 0; seed < 400; seed++)
        {
            // The casts are given no room, so whatever the previous seed left in static state has
            // to go before the next room is built.
            GameStatics.ResetAll();
            var random = new Random(seed);
            Fix64 Raw(long from, long to) => Fix64.FromRaw(random.NextInt64(from, to));
            var actors = new List<LogicObject>();
            for (var i = 0; i < 31; i++)
            {
                var actor = new LogicObject { layer = LayerType.Actor };
                actor.SetPosition(new FixVector2(Raw(0, 6L << 32), Raw(0, 6L << 32)));
                // Actors 8, 17 and 26 become rectangles, the rest circles.
                actor.m_collider2DBase = new Collider2DBase(i % 9 == 8 ? ColliderType.Rect : ColliderType.Circle, actor);
                // Both size overloads are called whatever the shape, so each actor uses up the
                // same number of random draws.
                actor.m_collider2DBase.SetSize(Raw(1L << 28, 3L << 31), Raw(1L << 28, 3L << 31), 0, 0);
                actor.m_collider2DBase.SetSize(Raw(1L << 28, 1L << 31), 0, 0);
                // Actors 5, 16 and 27 stay in the room with their colliders off, so both casters
                // must treat disabled colliders alike.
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
                // Packs two numbers below 30 into one key: 12 and 7 give 12007.
                MapManager.mapObstacles.Add((random.Next(30) * 1000) + random.Next(30));
            }

            // One record cast into again and again, as a beam does: what an earlier cast left in it must not show.
            var kept = new EHit2D();
            for (var cast = 0; cast < 40; cast++)
            {
                var origin = new FixVector2(Raw(0, 6L << 32), Raw(0, 6L << 32));
                // Covers a zero direction, one with no x part, and free ones that are not
                // normalised.
                var direct = (cast % 10) switch
                {
                    0 => FixVector2.Zero,
                    1 => new FixVector2(0, Raw(-(1L << 32), 1L << 32)),
                    _ => new FixVector2(Raw(-(1L << 34), 1L << 34), Raw(-(1L << 34), 1L << 34)),
                };
                // Each seventh cast is very short: 0 to 4 tenths of a unit, so cast 7 gets 0.2 and
                // casts 0 and 35 get exactly zero.
                var length = cast % 7 == 0 ? Fix64.FromRaw((cast % 5) * (1L << 31) / 5) : Raw(0, 5L << 32);
                var ex = cast % 3 == 0 ? actors[random.Next(actors.Count)] : null;

                var want = RootPerStepRaycast.RaycastLine(origin, direct, length, ex);
                var got = EPhysics2D.RaycastLine(origin, direct, length, ex);
                Assert.Equal((want.hitPos, want.normal, want.hitObj), (got.hitPos, got.normal, got.hitObj));
                EPhysics2D.RaycastLine(origin, direct, length, ex, kept);
                Assert.Equal((want.hitPos, want.normal, want.hitObj), (kept.hitPos, kept.normal, kept.hitObj));

                var needMove = cast % 2 == 0;
                var wantHit = RootPerStepRaycast.RaycastObstacle(origin, direct, length, needMove, out var wantObstacle);
                var gotHit = EPhysics2D.RaycastObstacle(origin, direct, length, needMove, out var gotObstacle);
                // The record is compared on a miss as well, so what the out value holds then is
                // part of the required result.
                Assert.Equal((wantHit, wantObstacle.hitPos, wantObstacle.normal, wantObstacle.hitObj), (gotHit, gotObstacle.hitPos, gotObstacle.normal, gotObstacle.hitObj));
            }
        }
    }
}
