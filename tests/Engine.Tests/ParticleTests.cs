/*
 * Checks that a particle emitter's start values come through loading from a layout, cloning and
 * stopping, and that a looping one plays as soon as it is instantiated.
 */
namespace Engine.Tests;

public sealed class ParticleTests : IDisposable
{
    private readonly TestHost t = new();

    public void Dispose() => t.Dispose();

    [Fact]
    public void AnEmitterFromALayoutKeepsItsStartRotationAndSizeThroughACopyAndPlaysOnceShown()
    {
        var layout = Layout.Parse("Bolt", """
            { "name": "Bolt", "children": [ { "name": "Spark", "components": [
              { "type": "ParticleSystem", "properties": { "startRotation": 1.5, "startSize": 0.25, "loop": true } } ] } ] }
            """);
        var bolt = layout.Instantiate(new Node("Scene"));
        var spark = bolt.GetComponentInChildren<ParticleSystem>()!;
        Assert.Equal((1.5f, 0.25f, true), (spark.StartRotation, spark.StartSize, spark.IsPlaying));

        // Changed after loading, so the copy has to carry the live values and not the layout's 1.5
        // and 0.25.
        spark.StartRotation = 3f;
        spark.StartSize = 2f;
        spark.Loop = false;
        var copy = bolt.Clone(new Node("Other")).GetComponentInChildren<ParticleSystem>()!;
        Assert.Equal((3f, 2f, false), (copy.StartRotation, copy.StartSize, copy.Loop));

        spark.Stop();
        Assert.False(spark.IsPlaying);
        Assert.Equal((3f, 2f), (spark.StartRotation, spark.StartSize));
    }
}
