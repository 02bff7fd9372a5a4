/*
 * Pins down the raycasts of EPhysics2D, which march along a ray in fixed steps and test each
 * sample until something is hit or the length is passed. RaycastLine stops at colliders and
 * blocked cells and can leave out one object; RaycastObstacle passes through actors and reports
 * success as a bool. Probes and entries in MapManager.mapObstacles are found through shared state,
 * so a test counts on starting without those of another. The last two tests cover path nodes, mesh
 * and edge data, and the wall normal that the casts report.
 */
using System.Numerics;
using Game.Dungeon;

namespace Game.Tests.Sim;

public sealed class RaycastTests : GameTest
{
    private readonly List<string> journal = [];

    /// <summary>
    /// Distance between two samples. With 32 fraction bits the raw factor is 0.2f once more, so a
    /// step is about 0.04, a fifth of a cell's width.
    /// </summary>
    private static readonly Fix64 Step = (Fix64)0.2f * Fix64.FromRaw(858993472);

    [Fact]
    public void AZeroDirectionOrLengthTestsOnlyTheOrigin()
    {
        var origin = new FixVector2(1, 1);
        // With no direction the march could never cover the length of 10, so it has to end at the
        // origin instead of looping.
        var hit = EPhysics2D.RaycastLine(origin, FixVector2.Zero, 10, null);
        Assert.Equal((origin, (LogicObject?)null), (hit.hitPos, hit.hitObj));
        Assert.False(EPhysics2D.RaycastObstacle(origin, FixVector2.Zero, 10, true, out var none));
        Assert.Equal(origin, none.hitPos);

        var zeroLength = EPhysics2D.RaycastLine(origin, FixVector2.Right, 0, null);
        Assert.Equal(origin + (FixVector2.Right * Step), zeroLength.hitPos); // the first sample past the length, untested
        Assert.Null(zeroLength.hitObj);
    }

    [Fact]
    public void ARayStartingInsideAnActorHitsItUnlessItIsExcluded()
    {
        var actor = new Probe("actor", journal, LayerType.Actor).WithCircle(0.5).At(1, 1);
        // The origin is 0.1 from the actor's centre, so the very first sample hits. No step has
        // been taken, hence the hit position is the origin and the normal is zero.
        var hit = EPhysics2D.RaycastLine(new FixVector2(1.1, 1), FixVector2.Right, 5, null);
        Assert.Same(actor, hit.hitObj);
        Assert.Equal(new FixVector2(1.1, 1), hit.hitPos);
        Assert.Equal(FixVector2.Zero, hit.normal);

        var past = EPhysics2D.RaycastLine(new FixVector2(1.1, 1), FixVector2.Right, 5, actor);
        Assert.Null(past.hitObj);
        // A miss reports the first sample at or beyond the length, not a point cut to exactly 5.
        Assert.True(FixVector2.Distance(past.hitPos, new FixVector2(1.1, 1)) >= 5);

        actor.m_collider2DBase!.enable = false;
        Assert.Null(EPhysics2D.RaycastLine(new FixVector2(1.1, 1), FixVector2.Right, 5, null).hitObj);
    }

    [Fact]
    public void ARectangleHitReportsTheSideNormalFromItsOwnersPosition()
    {
        var wall = new Probe("wall", journal, LayerType.Obstacle).WithRect(0.4, 2).At(2.1, 0.1);
        var hit = EPhysics2D.RaycastLine(new FixVector2(0.1, 0.1), FixVector2.Right, 5, null);
        Assert.Same(wall, hit.hitObj);
        // The wall spans x 1.9 to 2.3. From 0.1, 45 steps of 0.04 land right at 1.9, so the window
        // leaves room for one more step, to 1.94, should rounding fall short.
        Assert.True(hit.hitPos.x >= (Fix64)1.9 && hit.hitPos.x < (Fix64)1.95, hit.hitPos.ToString());
        Assert.Equal(MapManager.GetNormal(FixVector2.Right, wall.logicPosition), hit.normal);
        Assert.Equal(FixVector2.Left, hit.normal);

        // Half-open: the upper edges are outside.
        var edge = new Probe("edge", journal, LayerType.Obstacle).WithRect(2, 2).At(10, 10);
        // The rectangle covers x from 9 up to but not including 11, so a start at 11 misses and
        // one at 9 hits.
        Assert.Null(EPhysics2D.RaycastLine(new FixVector2(11, 9.5), FixVector2.Right, Fix64.EN2, null).hitObj);
        Assert.Same(edge, EPhysics2D.RaycastLine(new FixVector2(9, 9.5), FixVector2.Right, Fix64.EN2, null).hitObj);
    }

    [Fact]
    public void ObstacleCellsStopTheMarchAndNeedMoveStepsBackOne()
    {
        // A cell's key is x times 1000 plus y, so 10000 stands for cell (10, 0).
        MapManager.mapObstacles.Add((10 * 1000) + 0); // the cell from x 2.0 to 2.2
        var origin = new FixVector2(0.1, 0.1);
        var line = EPhysics2D.RaycastLine(origin, FixVector2.Right, 5, null);
        Assert.Null(line.hitObj);
        // The hit lies inside the blocked cell, not on its border: the first sample past 2.0 is 48
        // steps out, near 2.02. A cell has no object to report, so hitObj stays null.
        Assert.Equal((10L, 0L), ((long)MapManager.GetGrid(line.hitPos).x, (long)MapManager.GetGrid(line.hitPos).y));
        Assert.Equal(FixVector2.Left, line.normal);

        Assert.True(EPhysics2D.RaycastObstacle(origin, FixVector2.Right, 5, false, out var onCell));
        Assert.Equal(line.hitPos, onCell.hitPos);
        Assert.True(EPhysics2D.RaycastObstacle(origin, FixVector2.Right, 5, true, out var before));
        // With the flag set, the sample before the hit is returned, near 1.98, which is still in
        // the free cell.
        Assert.Equal(onCell.hitPos - (FixVector2.Right * Step), before.hitPos);
        Assert.False(EPhysics2D.RaycastObstacle(origin, FixVector2.Right, 1, false, out _));

        // Actors do not stop an obstacle cast.
        new Probe("actor", journal, LayerType.Actor).WithCircle(1).At(0, 0);
        // The actor's circle covers the origin, so a RaycastLine would stop there at once; this
        // cast goes on to the blocked cell.
        Assert.True(EPhysics2D.RaycastObstacle(origin, FixVector2.Right, 5, false, out var throughActor));
        Assert.Null(throughActor.hitObj);
    }

    [Fact]
    public void ARayPassingDiagonallyBetweenTwoBlockedCellsIsNotStopped()
    {
        // Cells (1, 0) and (0, 1) are blocked; a ray through their shared corner from (0.1, 0.1) to the north-east
        // samples on the diagonal only, inside (0, 0) and then (1, 1).
        MapManager.mapObstacles.Add(1000);
        MapManager.mapObstacles.Add(1);
        var hit = EPhysics2D.RaycastLine(new FixVector2(0.1, 0.1), new FixVector2(1, 1), 0.5, null);
        // A stop at the shared corner would lie only about 0.14 from the origin, so a distance of
        // 0.5 shows that the ray got through.
        Assert.True(FixVector2.Distance(hit.hitPos, new FixVector2(0.1, 0.1)) >= (Fix64)0.5);
    }

    [Fact]
    public void PathNodesMeshBuffersAndEdgesCarryTheirData()
    {
        var node = new AStarNode(new FixVector2(3, 4));
        Assert.Equal(new FixVector2(3, 4), node.mapGird);
        // A grid position maps to the centre of its cell: 3 x 0.2 + 0.1 = 0.7 and 4 x 0.2 + 0.1 =
        // 0.9. The tolerance is there because 0.2 has no exact binary form.
        Assert.True(FixVector2.Distance(node.mapPos, new FixVector2(0.7, 0.9)) < (Fix64)0.00001, node.mapPos.ToString());
        Assert.Equal(Fix64.Zero, node.fValue);
        node.gValue = 14;
        node.hValue = 20;
        Assert.Equal((Fix64)34, node.fValue);
        Assert.Null(node.parent);

        var mesh = new MeshData();
        mesh.rects.Add(new System.Drawing.RectangleF(0, 0, 16, 16));
        mesh.posList.Add(new Vector2(0.1f, 0.1f));
        mesh.offsetList.Add(Vector2.Zero);
        mesh.m_triangles.AddRange([0, 1, 2]);
        mesh.m_uv.Add(Vector2.One);
        mesh.m_vertices.Add(Vector3.One);
        mesh.Clear();
        // Clear empties the triangles, uvs and vertices but keeps the rectangles, positions and
        // offsets.
        Assert.Equal((1, 1, 1, 0, 0, 0), (mesh.rects.Count, mesh.posList.Count, mesh.offsetList.Count, mesh.m_triangles.Count, mesh.m_uv.Count, mesh.m_vertices.Count));

        var edge = new Collider2DEdge(new Vector2(0, 0), new Vector2(1, 0));
        edge.p2Connections.Add(new Collider2DEdgeConnection(3, true));
        Assert.False(edge.processed);
        Assert.Empty(edge.p1Connections);
        Assert.Equal((3, true), (edge.p2Connections[0].index, edge.p2Connections[0].toP1));
    }

    /// <summary>
    /// The struck face is the one met first when going back from the position against the motion,
    /// within its 0.2-wide cell. In the first row (0.05, 0.35) is 0.05 below the top of its cell
    /// and 0.15 from the right side, so a diagonal motion came through the top. The direction need
    /// not have unit length, as the last row shows.
    /// </summary>
    [Theory]
    [InlineData(0.05, 0.35, -1, -1, 0, 1)]   // down and left into the top face
    [InlineData(0.25, 0.1, -1, 0, 1, 0)]   // left into the right face
    [InlineData(0.05, 0.1, 1, 0, -1, 0)]   // right into the left face
    [InlineData(0.1, 0.05, 0.5, 1, 0, -1)] // up into the bottom face
    public void TheWallFaceAMotionStruck(double px, double py, double dx, double dy, int nx, int ny)
    {
        var pos = new FixVector2(px, py);
        var normal = MapManager.GetNormal(new FixVector2(dx, dy), pos);
        Assert.Equal(new FixVector2(nx, ny), normal);
    }
}
