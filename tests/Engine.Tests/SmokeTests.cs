/*
 * Steps a default host twice and expects one counted frame per step.
 */
using Engine;

namespace Engine.Tests;

public sealed class SmokeTests
{
    [Fact]
    public void HostStepsFrames()
    {
        using var host = new EngineHost();
        host.Step();
        host.Step();
        Assert.Equal(2, host.FrameCount);
    }
}
