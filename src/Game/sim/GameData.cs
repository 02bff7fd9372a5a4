namespace Game.Sim;

// Placeholder of the run state: the fields other code builds against; the simulation base replaces this file.

/// <summary>Static state of the current run.</summary>
public static class GameData
{
    /// <summary>The logic-frame driver, set once by the start-up object.</summary>
    public static GameLogic? gameLogic;

    /// <summary>Whether drawing is on; must never change the simulation's random draws.</summary>
    public static bool RunRender = true;

    /// <summary>True while the tutorial runs.</summary>
    public static bool isGuide;

    /// <summary>The local hero's battle data of the current run.</summary>
    public static BattleData? battleData;

    /// <summary>The local hero of the current scene; none while no hero exists.</summary>
    public static ActorPlayer? battlePlayer;

    [Engine.ResetStatics]
    private static void ResetStatics()
    {
        RunRender = true;
        isGuide = false;
        battleData = null;
        battlePlayer = null;
    }
}

/// <summary>The logic-frame driver.</summary>
public sealed class GameLogic
{
    /// <summary>Runs the logic frames due in this rendered frame.</summary>
    public void UpdateLogic()
    {
    }
}
