using Game.Battle;

namespace Game.Tests.Battle;

/// <summary>The combat-room benchmark's run: making its frame faster must leave every frame of it as it was.</summary>
public sealed class CombatRoomRunTests : GameTest
{
    /// <summary>
    /// Pinned from 1,800 frames of the benchmark's room after its own warm-up, the run state hashed after every frame
    /// and the hashes folded in order: the area hits, the collision pass and the monsters' searches walk their targets
    /// in an order every peer shares, and a faster form of any of them must keep that order exactly. A change here
    /// means the simulation changed; pin the new value only when that is meant.
    /// </summary>
    [Theory]
    [InlineData(1, 13577660968014239689UL)]
    [InlineData(30, 7162943578361133459UL)]
    [InlineData(100, 18340385605256465469UL)]
    [InlineData(300, 12004613503903421208UL)]
    public void EveryFrameOfTheBenchmarkRoomIsTheOneItWasBeforeTheFastPaths(int monsters, ulong pinned)
    {
        GameData.RunRender = false;
        var room = new BusyCombatRoom(monsters);
        var folded = 1469598103934665603UL;
        for (var frame = 0; frame < 1800; frame++)
        {
            room.Frame();
            folded = unchecked((folded ^ RunStateWriter.Compute()) * 1099511628211UL);
        }

        Assert.Equal(pinned, folded);
    }
}
