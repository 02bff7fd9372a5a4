using Engine;

namespace Game.Startup;

/// <summary>Puts every static holder of the game and the engine back to its start state (tests only).</summary>
public static class GameStatics
{
    public static void ResetAll() => StaticState.ResetAll(typeof(GameStatics).Assembly);
}
