namespace Game.SceneObjects;

/// <summary>A loop of waypoints that a moving trap rests at and travels between: the platform, the spiked block and
/// the bouncing ball share it.</summary>
/// <remarks>
/// The direction of a leg is that of the segment between its two waypoints, not from where the trap stands; arrival is
/// a distance below the single-precision 0.03 measured before the step, so a step that jumps the window runs on.
/// </remarks>
public sealed class TrapPath
{
    /// <summary>Waypoint offsets in cells from the trap's own cell, after the room's mirror code.</summary>
    public List<FixVector2> offsetPosList = [];

    /// <summary>Waypoint positions in world units.</summary>
    public readonly List<FixVector2> posList = [];

    /// <summary>World units per logic frame.</summary>
    public Fix64 speed;

    /// <summary>Seconds of rest at each waypoint.</summary>
    public Fix64 pauseTime;

    /// <summary>Run time after which the trap moves again.</summary>
    public Fix64 nextTime;

    /// <summary>Index of the waypoint headed for.</summary>
    public int currIndex;

    /// <summary>Unit direction of the current leg.</summary>
    public FixVector2 direct;

    /// <summary>Turns the offsets by the room's mirror code and places the waypoints around <paramref name="origin"/>.</summary>
    public void Build(MapRoom? room, FixVector2 origin)
    {
        TrapMath.Mirror(offsetPosList, room);
        posList.Clear();
        foreach (var offset in offsetPosList)
        {
            posList.Add(origin + (offset * MapManager.textSize));
        }
    }

    /// <summary>Starts a rest and heads for the next waypoint along the segment from the previous one.</summary>
    public void UpdateDirect()
    {
        nextTime = GameData.gameLogicRunTime + pauseTime;
        currIndex = (currIndex + 1) % posList.Count;
        var previous = posList[currIndex == 0 ? posList.Count - 1 : currIndex - 1];
        direct = (posList[currIndex] - previous).normalized;
    }

    /// <summary>The run time is not past the end of the rest.</summary>
    public bool Resting => !(GameData.gameLogicRunTime > nextTime);

    public FixVector2 Target => posList[currIndex];

    /// <summary>The position lies within the arrival window of the waypoint headed for.</summary>
    public bool Arrived(FixVector2 at) => FixVector2.Distance(at, Target) < TrapMath.Arrival;

    /// <summary>Snaps the trap onto the waypoint and starts the next leg, or moves it one step along the leg.</summary>
    public void Step(LogicObject trap, bool arrived)
    {
        if (arrived)
        {
            trap.logicPosition = Target;
            UpdateDirect();
        }
        else
        {
            trap.logicPosition += direct * speed;
        }
    }

    /// <summary>The trap was moving on the last update (platform and spiked block).</summary>
    public bool isMoving;

    /// <summary>The smoke puff of the current rest or move phase has been shown.</summary>
    public bool showEffect;

    /// <summary>The rest and move phases of the platform and the spiked block with their smoke puffs: one on the first
    /// update, one on each departure and one on the first resting update after each arrival. True while moving.</summary>
    public bool Phase(LogicObject trap)
    {
        var moving = !Resting;
        if (isMoving != moving)
        {
            isMoving = moving;
            showEffect = false;
        }

        if (!showEffect)
        {
            showEffect = true;
            TrapLooks.Effect("EnvirFX_MovetileSMK", trap.logicPosition, 2);
        }

        return moving;
    }

    public void WriteLogicState(RunStateWriter writer)
    {
        writer.Add("isMoving", isMoving);
        writer.Add("showEffect", showEffect);
        writer.Add("speed", speed);
        writer.Add("pauseTime", pauseTime);
        writer.Add("nextTime", nextTime);
        writer.Add("currIndex", currIndex);
        writer.Add("direct", direct);
        writer.Add("posList", posList.Count);
        foreach (var p in posList)
        {
            writer.Add("posList", p);
        }
    }
}
