using Game.SkillObjects;

namespace Game.Tests.SkillObjects;

public sealed class TurnTests
{
    // The turn of flights and orbits is the general rotation about the axis out of the map, to the last bit, over
    // whole and odd angles, both signs, and short, long and skewed vectors.
    [Fact]
    public void ATurnIsTheRotationAboutTheAxisOutOfTheMapToTheLastBit()
    {
        var random = new Random(48);
        var vectors = new List<FixVector2> { FixVector2.Right, FixVector2.Up, new(3, -4), FixVector2.Zero };
        var angles = new List<Fix64> { 0, 1, 37, 90, 180, -90, 359, 720, Fix64.FromRaw(1), Fix64.FromRaw(-123456789) };
        for (var i = 0; i < 500; i++)
        {
            vectors.Add(new FixVector2(Fix64.FromRaw(random.NextInt64(-1L << 40, 1L << 40)), Fix64.FromRaw(random.NextInt64(-1L << 40, 1L << 40))));
            angles.Add(Fix64.FromRaw(random.NextInt64(-1L << 42, 1L << 42)));
        }

        foreach (var v in vectors)
        {
            foreach (var a in angles.Take(12).Append(angles[vectors.IndexOf(v) % angles.Count]))
            {
                var expected = (EQuaternion.AngleAxis(a, FixVector3.Forward) * v.ToFixVector3()).ToFixVector2();
                Assert.Equal((expected.x.RawValue, expected.y.RawValue), (SkillObjectSteps.Turn(v, a).x.RawValue, SkillObjectSteps.Turn(v, a).y.RawValue));
            }
        }
    }
}
