using Engine;

namespace Game.Sim;

/// <summary>Whether the logic frames run a lock-step match. The network layer sets it when a match's start goes
/// through and clears it when the match ends (the network proxy's isMultPlayer is this flag); the
/// simulation only reads it here, so the base layer need not know the network.</summary>
public static class LogicMode
{
    public static bool isMultPlayer;

    [ResetStatics]
    private static void Reset() => isMultPlayer = false;
}
