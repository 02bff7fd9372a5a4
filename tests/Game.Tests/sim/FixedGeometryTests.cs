/*
 * Pins raw results of the vectors, quaternions, scalar helpers and Bezier curves built on Fix64.
 * Most expectations are exact, including the small errors that truncation and the tables leave, so
 * reordering a formula can fail a test although the mathematics is unchanged. Looser tolerances
 * are used where only the geometric meaning matters. Scalar functions run as a theory: ScalarCases
 * supplies a name and a raw value, and Scalar maps that name to a call.
 */
namespace Game.Tests.Sim;

public sealed class FixedGeometryTests
{
    private static Fix64 R(long raw) => Fix64.FromRaw(raw);

    /// <summary>
    /// The arguments are raw units: V(3, 4) is a tiny vector, while new FixVector2(3, 4) has whole
    /// components.
    /// </summary>
    private static FixVector2 V(long x, long y) => new(R(x), R(y));

    /// <summary>
    /// Comparing tuples makes a failure show all components at once, not just the first that
    /// differs.
    /// </summary>
    private static void Raw(FixVector2 v, long x, long y) => Assert.Equal((x, y), (v.x.RawValue, v.y.RawValue));

    private static void Raw(FixVector3 v, long x, long y, long z) => Assert.Equal((x, y, z), (v.x.RawValue, v.y.RawValue, v.z.RawValue));

    private static void Raw(EQuaternion q, long x, long y, long z, long w) =>
        Assert.Equal((x, y, z, w), (q.x.RawValue, q.y.RawValue, q.z.RawValue, q.w.RawValue));

    private const long One = Fix64.ONE;

    [Fact]
    public void VectorLengthsNormalisingAndDivision()
    {
        Raw(FixVector2.Normalize(FixVector2.Zero), 0, 0);
        // The results are 3 and 4 times raw 858993459, which is 1/5 rounded. They are therefore
        // slightly below 0.6 and 0.8, and the length is slightly under 1.
        Raw(new FixVector2(3, 4).normalized, 2576980377, 3435973836);
        var inPlace = new FixVector2(3, 4);
        // The instance method changes the vector itself, while the static one and the property
        // return a result.
        inPlace.Normalize();
        Raw(inPlace, 2576980377, 3435973836);
        Assert.Equal(5 * One, new FixVector2(3, 4).magnitude.RawValue);
        Assert.Equal(5 * One, FixVector2.Distance(new FixVector2(1, 1), new FixVector2(4, 5)).RawValue);
        Raw(FixVector2.ClampMagnitude(new FixVector2(0, 1), 3), 0, 3 * One); // always rescaled to the given length

        // Division by a scalar: a reciprocal in two dimensions, three true divisions in three.
        Raw(new FixVector2(6, 9) / 3, 8589934590, 12884901885);
        Raw(new FixVector3(6, 9, 0) / 3, 2 * One, 3 * One, 0);
        // A zero component in the divisor does not throw; it gives -1, the Fix64 result for
        // division by zero.
        Raw(new FixVector2(6, 9) / new FixVector2(3, 0), 2 * One, -One);

        // IsZero has a tolerance: a component of raw 1 still counts as zero.
        Assert.True(new FixVector3(R(1), 0, 0).IsZero());
        // Squared, 0.03 is raw 3865470, below Fix64.Epsilon at 4294967, while 0.04 squared is
        // about 6871947. The two assertions below hold the near-zero limit between these lengths.
        Assert.Equal(3865470, new FixVector3(0.03f, 0, 0).sqrMagnitude.RawValue);
        Assert.True(new FixVector3(0.03f, 0, 0).IsNearlyZero());
        Assert.False(new FixVector3(0.04f, 0, 0).IsNearlyZero());
        // Projecting onto a vector this short gives zero and does not divide by its tiny squared
        // length.
        Raw(FixVector3.Project(new FixVector3(1, 1, 1), new FixVector3(0.03f, 0, 0)), 0, 0, 0);
        Raw(FixVector3.Project(new FixVector3(2, 3, 4), new FixVector3(0, 2, 0)), 0, 3 * One, 0);
        Raw(FixVector3.Cross(FixVector3.Right, FixVector3.Up), 0, 0, One);
        // Between two vectors % is the cross product and * is the dot product, here 4 + 10 + 18 =
        // 32.
        Raw(FixVector3.Right % FixVector3.Up, 0, 0, One);
        Assert.Equal(32 * One, (new FixVector3(1, 2, 3) * new FixVector3(4, 5, 6)).RawValue);
    }

    [Fact]
    public void VectorAnglesReflectionAndInterpolation()
    {
        // This is one raw unit below 90 * 2^32, or 386547056640; the three-dimensional angle
        // further down has the same shortfall.
        Assert.Equal(386547056639, FixVector2.Angle(new FixVector2(1, 0), new FixVector2(0, 1)).RawValue);
        // A vector's angle to itself is about 0.002 degrees, not 0: the normalised dot product
        // falls just short of 1, where the arc cosine is very steep. Code must not test such an
        // angle for exact zero.
        Assert.Equal(9197691, FixVector2.Angle(new FixVector2(3, 4), new FixVector2(3, 4)).RawValue);
        Raw(FixVector2.Reflect(new FixVector2(1, -1), new FixVector2(0, 1)), One, One);

        var a = new FixVector2(5, 5);
        var b = new FixVector2(9, 9);
        // The two-dimensional Lerp clamps its factors to 0..1, so 1.5 stops at b and -0.2 stays at
        // a. LerpUnClamp goes on to 5 + 1.5 * 4 = 11.
        Raw(FixVector2.Lerp(a, b, 1.5f, 1.5f), 9 * One, 9 * One);
        Raw(FixVector2.Lerp(a, b, -0.2f), 5 * One, 5 * One);
        Raw(FixVector2.LerpUnClamp(a, b, 1.5f), 11 * One, 11 * One);
        Raw(FixVector2.Lerp(a, b, Fix64.Half), 7 * One, 7 * One);
        // The three-dimensional Lerp does not clamp: factor 2 goes to twice the end point.
        Raw(FixVector3.Lerp(FixVector3.Zero, new FixVector3(2, 2, 2), 2), 4 * One, 4 * One, 4 * One);
        Assert.Equal(90 * One, FixVector3.Angle(FixVector3.Right, FixVector3.Up).RawValue + 1);
        Assert.True(FixVector3.SignedAngle(FixVector3.Right, FixVector3.Up, FixVector3.Back) < Fix64.Zero);
    }

    [Fact]
    public void VectorEqualityHashAndText()
    {
        Assert.Equal(V(3, 4), V(3, 4));
        // The hash adds the components, so swapped ones collide, and Equals alone must tell these
        // two apart.
        Assert.NotEqual(V(3, 4), V(4, 3));
        // A vector of the other type is unequal even when x and y match and z is 0.
        Assert.False(V(3, 4).Equals((object)new FixVector3(R(3), R(4), 0)));
        // The hash is the high half of the sum of the raw values, 3 + 4 = 7 here.
        Assert.Equal((int)(((ulong)(3 * One) + (ulong)(4 * One)) >> 32), new FixVector2(3, 4).GetHashCode());
        Assert.Equal(-1, V(-1, 0).GetHashCode()); // high half of the wrapped sum
        // Each component folds its high and low halves with XOR: 1 ^ 2 is 3, 5 stays 5, and -1
        // gives 0, so the hash is 3 ^ 5 = 6. The first value has different non-zero halves so that
        // losing one would show.
        var v3 = new FixVector3(R(0x1_0000_0002), R(5), R(-1));
        Assert.Equal((1 ^ 2) ^ 5 ^ (-1 ^ -1), v3.GetHashCode());
        var grid = new Dictionary<FixVector2, int> { [new FixVector2(3, 4)] = 7 };
        Assert.Equal(7, grid[new FixVector2(3, 4)]);
        Assert.Equal("(1.5, -0.2)", new FixVector2(1.5f, -0.25f).ToString());
        Assert.Equal("(1.0, 2.0, 3.0)", new FixVector3(1, 2, 3).ToString());
    }

    [Fact]
    public void RotationsKeepTheirRawResults()
    {
        var zAxis = new FixVector3(0, 0, 1);
        Raw(EQuaternion.AngleAxis(0, new FixVector3(1, 2, 3)), 0, 0, 0, One);
        // A zero axis clears x, y and z, but w still holds the cosine of half the angle, so the
        // result is not the identity.
        Raw(EQuaternion.AngleAxis(45, FixVector3.Zero), 0, 0, 0, 3968026107);
        var q90 = EQuaternion.AngleAxis(90, zAxis);
        // Sine and cosine of 45 degrees should be equal, yet they differ by 1012 raw units. That
        // error carries into the rotation below, where x is -2859 instead of 0 and y is 1428 above
        // One.
        Raw(q90, 0, 0, 3037001511, 3037000499);
        Raw(q90 * new FixVector3(1, 0, 0), -2859, 4294968724, 0);
        Raw(EQuaternion.AngleAxis(-90, zAxis) * new FixVector3(1, 0, 0), -2862, -4294968726, 0);
        Raw(EQuaternion.AngleAxis(180, zAxis) * new FixVector3(1, 0, 0), -4294973024, 0, 0);
        Raw(EQuaternion.AngleAxis(30, zAxis) * new FixVector3(1, 0, 0), 3719561328, 2147465442, 0);

        var id = EQuaternion.identity;
        Raw(id * new FixVector3(R(123), R(-456), R(789)), 123, -456, 789);
        Assert.Equal(0, EQuaternion.Angle(id, id).RawValue);
        Assert.Equal(id, EQuaternion.Inverse(id));
        Assert.Equal(id, EQuaternion.Euler(0, 0, 0));
        // Slerp between equal rotations returns the all-zero quaternion, not the input, both for
        // the identity and for q37 below.
        Raw(EQuaternion.Slerp(id, id, Fix64.Half), 0, 0, 0, 0);
        var q37 = EQuaternion.AngleAxis(37, zAxis);
        // The dot product of a rotation with itself can exceed 1, here by 285 raw units, so code
        // that feeds it to an arc cosine has to cope with that.
        Assert.Equal(4294967581, EQuaternion.Dot(q37, q37).RawValue);
        Raw(EQuaternion.Slerp(q37, q37, Fix64.Half), 0, 0, 0, 0);
        // RotateTowards gives back the rotation itself when start and target are equal, unlike
        // Slerp above.
        Assert.Equal(q37, EQuaternion.RotateTowards(q37, q37, 5));
        // Opposite vectors leave the turning axis undefined, and the result is the all-zero
        // quaternion.
        Raw(EQuaternion.FromToRotation(new FixVector3(1, 0, 0), new FixVector3(-1, 0, 0)), 0, 0, 0, 0);

        // A quarter turn about z and back: products and interpolation land near where they should.
        var back = q90 * EQuaternion.AngleAxis(-90, zAxis);
        // Only closeness to w = 1 is asked for, since the table errors shown above keep the
        // product from being exactly the identity.
        Assert.True(Fix64.Abs(back.w - Fix64.One) < (Fix64)0.001);
        var halfway = EQuaternion.Slerp(id, q90, Fix64.Half);
        Assert.True(Fix64.Abs(EQuaternion.Angle(id, halfway) - 45) < (Fix64)0.1);
        var towards = EQuaternion.RotateTowards(id, q90, 30);
        Assert.True(Fix64.Abs(EQuaternion.Angle(id, towards) - 30) < (Fix64)0.1);
        var euler = EQuaternion.Euler(0, 0, 60).eulerAngles;
        // The absolute value means that the sign of the recovered angle is not pinned.
        Assert.True(Fix64.Abs(Fix64.Abs(euler.z) - 60) < (Fix64)0.5, euler.ToString()); // the arc tangent approximation is within about 0.3 degrees
        var look = EQuaternion.LookRotation(new FixVector3(1, 0, 0));
        // LookRotation is checked by its effect: it must carry Forward onto the requested
        // direction.
        var forward = look * FixVector3.Forward;
        Assert.True((forward - new FixVector3(1, 0, 0)).magnitude < (Fix64)0.001, forward.ToString());
    }

    /// <summary>
    /// The name is only a key and must match an arm of Scalar exactly. Some rows fix edge rules:
    /// Clamp with its bounds reversed returns 10, InverseLerp with equal ends returns 0, and
    /// Pow2(31) and Pow(0,-1) saturate at the raw value of MaxValue. Others keep rounding:
    /// Pow(9,0.5) is 8 raw units below 3. SmoothStep at 0.25 is 10 * (3/16 - 2/64) = 1.5625, raw
    /// 6710886400.
    /// </summary>
    public static TheoryData<string, long> ScalarCases() => new()
    {
        { "Clamp(5,10,0)", 10 * One },
        { "Clamp01(-0.5)", 0 },
        { "Clamp01(1.5)", One },
        { "Lerp(2,4,1.5)", 4 * One },
        { "LerpUnClamp(2,4,1.5)", 5 * One },
        { "InverseLerp(2,2,7)", 0 },
        { "InverseLerp(0,10,5)", One / 2 },
        { "CatmullRom(0,1,2,3,0.5)", 3 * One / 2 },
        { "CatmullRom(0,1,2,3,0)", One },
        { "Hermite(0,0,1,0,0.5)", One / 2 },
        { "SmoothStep(0,10,0.5)", 5 * One },
        { "SmoothStep(0,10,0.25)", 6710886400 },
        { "Pow2(1)", 2 * One },
        { "Pow2(-1)", One / 2 },
        { "Pow2(10)", 1024 * One },
        { "Pow2(-3)", One / 8 },
        { "Pow2(0.5)", 6074000998 },
        { "Pow2(31)", long.MaxValue - 1 },
        { "Log2(8)", 3 * One },
        { "Log2(0.5)", -One },
        { "Log2(raw1)", -32 * One },
        { "Log2(3)", 6807362105 },
        { "Ln(2)", Fix64.LN2 },
        { "Pow(2,10)", 1024 * One },
        { "Pow(9,0.5)", 12884901880 },
        { "Pow(0,-1)", long.MaxValue - 1 },
        { "Pow(0,2)", 0 },
        { "Pow(1,7.3)", One },
        { "Repeat(370,360)", 10 * One },
        { "Repeat(-10,360)", 350 * One },
        { "DeltaAngle(10,350)", -20 * One },
        { "DeltaAngle(350,10)", 20 * One },
        { "DeltaAngle(0,180)", 180 * One },
        { "MoveTowards(0,10,3)", 3 * One },
        { "MoveTowards(9,10,3)", 10 * One },
        { "MoveTowardsAngle(350,10,5)", 355 * One },
        { "Max(1,3,2)", 3 * One },
    };

    /// <summary>
    /// Holds the real arguments, so a call edited here without its label would test something other
    /// than its name says. An unknown name throws, so a row added only to ScalarCases fails at
    /// once.
    /// </summary>
    private static Fix64 Scalar(string name) => name switch
    {
        "Clamp(5,10,0)" => MathUtil.Clamp(5, 10, 0),
        "Clamp01(-0.5)" => MathUtil.Clamp01(-0.5),
        "Clamp01(1.5)" => MathUtil.Clamp01(1.5),
        "Lerp(2,4,1.5)" => MathUtil.Lerp(2, 4, 1.5),
        "LerpUnClamp(2,4,1.5)" => MathUtil.LerpUnClamp(2, 4, 1.5),
        "InverseLerp(2,2,7)" => MathUtil.InverseLerp(2, 2, 7),
        "InverseLerp(0,10,5)" => MathUtil.InverseLerp(0, 10, 5),
        "CatmullRom(0,1,2,3,0.5)" => MathUtil.CatmullRom(0, 1, 2, 3, 0.5),
        "CatmullRom(0,1,2,3,0)" => MathUtil.CatmullRom(0, 1, 2, 3, 0),
        "Hermite(0,0,1,0,0.5)" => MathUtil.Hermite(0, 0, 1, 0, 0.5),
        "SmoothStep(0,10,0.5)" => MathUtil.SmoothStep(0, 10, 0.5),
        "SmoothStep(0,10,0.25)" => MathUtil.SmoothStep(0, 10, 0.25),
        "Pow2(1)" => MathUtil.Pow2(1),
        "Pow2(-1)" => MathUtil.Pow2(-1),
        "Pow2(10)" => MathUtil.Pow2(10),
        "Pow2(-3)" => MathUtil.Pow2(-3),
        "Pow2(0.5)" => MathUtil.Pow2(0.5),
        "Pow2(31)" => MathUtil.Pow2(31),
        "Log2(8)" => MathUtil.Log2(8),
        "Log2(0.5)" => MathUtil.Log2(0.5),
        "Log2(raw1)" => MathUtil.Log2(R(1)),
        "Log2(3)" => MathUtil.Log2(3),
        "Ln(2)" => MathUtil.Ln(2),
        "Pow(2,10)" => MathUtil.Pow(2, 10),
        "Pow(9,0.5)" => MathUtil.Pow(9, 0.5),
        "Pow(0,-1)" => MathUtil.Pow(0, -1),
        "Pow(0,2)" => MathUtil.Pow(0, 2),
        "Pow(1,7.3)" => MathUtil.Pow(1, 7.3),
        "Repeat(370,360)" => MathUtil.Repeat(370, 360),
        "Repeat(-10,360)" => MathUtil.Repeat(-10, 360),
        "DeltaAngle(10,350)" => MathUtil.DeltaAngle(10, 350),
        "DeltaAngle(350,10)" => MathUtil.DeltaAngle(350, 10),
        "DeltaAngle(0,180)" => MathUtil.DeltaAngle(0, 180),
        "MoveTowards(0,10,3)" => MathUtil.MoveTowards(0, 10, 3),
        "MoveTowards(9,10,3)" => MathUtil.MoveTowards(9, 10, 3),
        "MoveTowardsAngle(350,10,5)" => MathUtil.MoveTowardsAngle(350, 10, 5f),
        "Max(1,3,2)" => MathUtil.Max(1, 3, 2),
        _ => throw new ArgumentException(name),
    };

    [Theory]
    [MemberData(nameof(ScalarCases))]
    public void ScalarFunctionsKeepTheirRawResults(string name, long raw) => Assert.Equal(raw, Scalar(name).RawValue);

    [Fact]
    public void LogarithmOfANonPositiveValueFails()
    {
        // The parameter name and the message are pinned too; the text speaks of Ln although Log2
        // is called.
        var e = Assert.Throws<ArgumentOutOfRangeException>(() => MathUtil.Log2(0));
        Assert.Equal("x", e.ParamName);
        Assert.StartsWith("Non-positive value passed to Ln", e.Message, StringComparison.Ordinal);
        Assert.Throws<ArgumentOutOfRangeException>(() => MathUtil.Pow(-2, Fix64.Half));
    }

    [Fact]
    public void SmoothDampAndCurves()
    {
        Fix64 velocity = 0;
        // The velocity is passed by reference and carries the state from one step to the next, so
        // it is pinned together with the output. A caller has to keep it between calls.
        var output = MathUtil.SmoothDamp(0, 10, ref velocity, 1, 100, Fix64.EN2);
        Assert.Equal((8162243L, 1683980813L), (output.RawValue, velocity.RawValue));

        // With three points the curve is quadratic despite the method's name: at one half the
        // weights are 1/4, 1/2 and 1/4, giving (1, 1).
        Raw(Bezier.CalculateCubicBezierPoint(Fix64.Half, new FixVector2(0, 0), new FixVector2(1, 2), new FixVector2(2, 0)), One, One);

        // Off the middle t and 1 - t differ, so the order of the products shows in the bits each one drops.
        static FixVector2 P(float x, float y) => new((Fix64)x, (Fix64)y);
        Raw(Bezier.CalculateCubicBezierPoint(0.3f, P(4.0f, -4.7f), P(-4.7f, 0.4f), P(4.4f, -1.2f)), 1640677541, -9633610937);
        // The four-point overload is the true cubic, with weights 1/8, 3/8, 3/8 and 1/8 at one
        // half: x is 3/8 + 1/8 and y is 3/8 + 3/8.
        Raw(Bezier.CalculateCubicBezierPoint(Fix64.Half, new FixVector2(0, 0), new FixVector2(0, 1), new FixVector2(1, 1), new FixVector2(1, 0)), One / 2, 3 * One / 4);
        // The float 0.3 is about 51 raw units above the true 0.3. Pinning it first shows whether a
        // failure below comes from the conversion or from the curve, whose ideal point is (0.216,
        // 0.63).
        Assert.Equal(1288490240, ((Fix64)0.3f).RawValue);
        Raw(Bezier.CalculateCubicBezierPoint(0.3f, new FixVector2(0, 0), new FixVector2(0, 1), new FixVector2(1, 1), new FixVector2(1, 0)), 927712999, 2705829456);
    }
}
