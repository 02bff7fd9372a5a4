using Game.Sim;

namespace Game.Core;

/// <summary>What every simulated object stands on: the objects of the run in creation order, the logic clock and the
/// owner of the logic-time timers.</summary>
/// <remarks>The run's state keeps them (<c>GameData</c>'s members of the same names are these, read and written live,
/// and its reset puts them back); they live here so that the base of every simulated object and the timers name
/// nothing of the simulation. Main thread only.</remarks>
public static class RunObjects
{
    /// <summary>The logic clock in seconds: 0 at battle start, one logic step more after every logic frame.</summary>
    public static Fix64 gameLogicRunTime;

    /// <summary>Every simulated object in creation order: the update order of the logic frame.</summary>
    public static readonly List<LogicObject> logicObjects = [];

    /// <summary>Owner of every logic-time timer, advanced once per logic frame.</summary>
    public static ActionMainManager actionMainManager = new();
}
