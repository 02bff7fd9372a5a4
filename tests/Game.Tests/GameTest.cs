using Game.Core;
using Game.Net;

[assembly: CollectionBehavior(DisableTestParallelization = true)]

namespace Game.Tests;

/// <summary>Base of tests that touch the game's static state: every test starts from a clean reset.</summary>
public abstract class GameTest : IDisposable
{
    protected GameTest()
    {
        GameStatics.ResetAll();

        // Tests read what the client would have sent.
        NetManager.recordSends = true;
        Game.UI.Events.LivenessManager.recordReports = true;
    }

    public virtual void Dispose()
    {
        GameStatics.ResetAll();
        GC.SuppressFinalize(this);
    }
}
