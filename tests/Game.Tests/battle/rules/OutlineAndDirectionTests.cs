/*
 * Checks two pieces of geometry in BattleUtil. Polygonise feeds segments through AddEdge, which
 * links touching ends, and PolygoniseEdges, which walks those links into outlines; S, Square and V
 * only shorten the input. The direction test passes a stick vector to GetDirect and compares the
 * length and angle of what comes back.
 */
using System.Numerics;
using Game.Battle;

namespace Game.Tests.Battle.Rules;

/// <summary>Outline polygons from unit-square edges, and the 16-direction snap of the move stick.</summary>
public sealed class OutlineAndDirectionTests : GameTest
{
    private static List<Vector2[]> Polygonise(params float[][] segments)
    {
        var edges = new List<Collider2DEdge>();
        foreach (var s in segments)
        {
            BattleUtil.AddEdge(edges, new Vector2(s[0], s[1]), new Vector2(s[2], s[3]));
        }

        var polygons = new List<Vector2[]>();
        // The outlines come out scaled by 0.2. Dividing by it and rounding to three decimals
        // removes the float error, so the tests can compare corners exactly.
        BattleUtil.PolygoniseEdges(polygons, edges, 0, 0);

        // Back to tile units for the comparison.
        return [.. polygons.Select(p => p.Select(v => new Vector2(MathF.Round(v.X / 0.2f, 3), MathF.Round(v.Y / 0.2f, 3))).ToArray())];
    }

    private static float[] S(float x1, float y1, float x2, float y2) => [x1, y1, x2, y2];

    /// <summary>
    /// Each edge starts where the one before ends, beginning at (x, y); the expected corners follow
    /// the same way round.
    /// </summary>
    private static float[][] Square(float x, float y) =>
        [S(x, y, x + 1, y), S(x + 1, y, x + 1, y + 1), S(x + 1, y + 1, x, y + 1), S(x, y + 1, x, y)];

    private static Vector2 V(float x, float y) => new(x, y);

    [Fact]
    public void ASquareGivesItsFourCorners() =>
        Assert.Equal([V(0, 0), V(1, 0), V(1, 1), V(0, 1)], Polygonise(Square(0, 0)).Single());

    /// <summary>
    /// The middle points (1, 0) and (1, 1) of the first outline vanish. The second begins at (1,
    /// 0), halfway along a side, and keeps it as a fifth corner.
    /// </summary>
    [Fact]
    public void PointsOnAStraightRunAreDroppedButTheStartStays()
    {
        Assert.Equal([V(0, 0), V(2, 0), V(2, 1), V(0, 1)],
            Polygonise(S(0, 0, 1, 0), S(1, 0, 2, 0), S(2, 0, 2, 1), S(2, 1, 1, 1), S(1, 1, 0, 1), S(0, 1, 0, 0)).Single());
        var five = Polygonise(S(1, 0, 2, 0), S(2, 0, 2, 1), S(2, 1, 0, 1), S(0, 1, 0, 0), S(0, 0, 1, 0)).Single();
        Assert.Equal(5, five.Length);
        Assert.Equal(V(1, 0), five[0]);
    }

    /// <summary>
    /// Four edges meet at (1, 1), and the walk must not cross from one square into the other there.
    /// </summary>
    [Fact]
    public void SquaresTouchingAtACornerStayTwoPolygons()
    {
        var polygons = Polygonise([.. Square(0, 0), .. Square(1, 1)]);
        Assert.Equal(2, polygons.Count);
        Assert.Equal([V(1, 1), V(2, 1), V(2, 2), V(1, 2)], polygons[1]);
    }

    [Fact]
    public void SmallCasesAndTheTouchDistance()
    {
        Assert.Equal([V(0, 0)], Polygonise(S(0, 0, 1, 0)).Single());
        Assert.Empty(Polygonise());

        var edges = new List<Collider2DEdge>();
        BattleUtil.AddEdge(edges, V(0, 0), V(1, 0));
        // The touch test works per axis: 0.04 on both axes connects, although the straight
        // distance is about 0.057.
        BattleUtil.AddEdge(edges, V(1.04f, 0.04f), V(2, 0));
        BattleUtil.AddEdge(edges, V(2, 0.05f), V(3, 0)); // 0.05 apart on one axis: no touch
        Assert.Equal((1, 0, 1), (edges[0].p2Connections.Count, edges[2].p1Connections.Count, edges[1].p1Connections.Count));
    }

    /// <summary>
    /// Within a quarter turn the results are 0, 22.5, 50, 72.5 and 90 degrees, so the steps are
    /// uneven. Each quarter is measured counterclockwise from the axis it starts at: 260° is 80°
    /// past left, which snaps to 90° and gives 270°.
    /// </summary>
    [Theory]
    [InlineData(1f, 0f, 0f)]
    [InlineData(0f, -5f, -90f)]
    [InlineData(1f, 1f, 50f)]
    [InlineData(33.4f, 0f, 22.5f)]
    [InlineData(33.6f, 0f, 50f)]
    [InlineData(11.2f, 0f, 0f)]
    [InlineData(78.4f, 0f, 72.5f)]
    [InlineData(78.6f, 0f, 90f)]
    [InlineData(100f, 0f, 90f)]   // 10° left of up stays up
    [InlineData(170f, 0f, 180f)]  // 80° left of up becomes left
    [InlineData(260f, 0f, 270f)]
    [InlineData(-20f, 0f, -17.5f)] // measured from the down axis: 70° turns 72.5° from it
    public void SixteenDirectionsWithFiftyDegreesAfterTheFirstStep(float angleOrX, float y, float expected)
    {
        // Either (x, y) given, or an angle in degrees on a circle of radius 3 when y is 0 and the angle not 1.
        var input = y != 0 || angleOrX == 1f ? new Vector2(angleOrX, y) : Polar(angleOrX, 3);
        var result = BattleUtil.GetDirect(input);
        Assert.Equal(input.Length(), result.Length(), 4);
        // A vector on an axis must come back unchanged, so it is compared as a whole instead of by
        // angle.
        if (input.X == 0 || input.Y == 0)
        {
            Assert.Equal(input, result);
            return;
        }

        var angle = MathF.Atan2(result.Y, result.X) * 180f / MathF.PI;
        Assert.Equal(Normal(expected), Normal(angle), 3);
    }

    private static Vector2 Polar(float degrees, float r) =>
        new(r * MathF.Cos(degrees * MathF.PI / 180f), r * MathF.Sin(degrees * MathF.PI / 180f));

    /// <summary>
    /// C#'s % keeps the sign of its left side, hence the added turn: −17.5 becomes 342.5, and −90
    /// from Atan2 equals an expected 270.
    /// </summary>
    private static float Normal(float a) => ((a % 360f) + 360f) % 360f;
}
