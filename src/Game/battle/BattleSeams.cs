using Engine;
using Game.Dungeon;

namespace Game.Battle;

// Stand-ins for the actors until they land: only the members the window manager and the camera use. The real actors
// replace this file and keep these names.

/// <summary>Per-actor battle state (stand-in): the freeze mark and the room the actor stands in.</summary>
public sealed class BattleData
{
    /// <summary>Set while the hero is held by an open pop-up; the hero then ignores attack, aim and move commands.</summary>
    public bool isForbid;

    public MapRoom? mapRoom;
}

/// <summary>A hero or monster (stand-in): what the camera follows.</summary>
public class ActorBase
{
    public BattleData battleData = new();

    /// <summary>The drawn object; none until the actor's model has loaded.</summary>
    public Node? drawnObject;
}

/// <summary>A player's hero (stand-in): keeps the freeze mark only; stopping and the idle animation come with the actor.</summary>
public class ActorPlayer : ActorBase
{
    public void SetForbid(bool bol, bool setMoveState) => battleData.isForbid = bol;
}
