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

    // The frame's two walks over the objects, by index loops that read the count again: an object made during a walk
    // is reached by it; one removed at or before the index lets its follower slip into the freed place unreached. Kept:
    // every peer steps this way. On the list's own type, so the count and the entries are read without a call.

    /// <summary>Every object keeps its position and angles at the start of the logic frame, in list order.</summary>
    public static void RecordLastPositions()
    {
        // Most objects keep only the position and angles (LogicBody.RecordLastPos): those are copied here, without a
        // call through the object's class; the rest record what their class adds as well. Each object learns where it
        // stands, so that one ending later finds its place in a step or a few instead of past every removal since it
        // was made.
        var objects = logicObjects;
        for (var i = 0; i < objects.Count; i++)
        {
            var o = objects[i];
            o.listedAt = i;
            if (o.recordsPositionOnly)
            {
                o.lastPosition = o.logicPosition;
                o.lastEulerAngles = o.logicEulerAngles;
            }
            else
            {
                o.RecordLastPos();
            }
        }
    }

    /// <summary>Every object takes its logic step, in list order.</summary>
    public static void UpdateObjects()
    {
        var objects = logicObjects;
        for (var i = 0; i < objects.Count; i++)
        {
            objects[i].UpdateLogic();
        }
    }
}
