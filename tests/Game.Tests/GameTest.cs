using Game.Core;
using Game.Net;
using Game.Shell;
using Game.Startup;

[assembly: CollectionBehavior(DisableTestParallelization = true)]

namespace Game.Tests;

/// <summary>Base of tests that touch the game's static state: every test starts from a clean reset.</summary>
public abstract class GameTest : IDisposable
{
    protected GameTest()
    {
        GameStatics.ResetAll();

        // Tests read what the client would have sent, reported and asked of the world outside.
        new RecordingOutsideWorld().Install();
    }

    /// <summary>What the client did to the world outside since the test began (a reset puts the program's back).</summary>
    public static RecordingOutsideWorld Outside => OutsideWorld.Current as RecordingOutsideWorld
        ?? throw new InvalidOperationException("No recording outside world is installed (the statics were reset).");

    public virtual void Dispose()
    {
        GameStatics.ResetAll();
        GC.SuppressFinalize(this);
    }
}
