using Game.Battle;

namespace Game.Dungeon;

// Stand-ins for the level flow and the doors that the battle rules use, until the scene flow lands: a level change
// is recorded and the door to the next world is a plain simulated object.

/// <summary>The door to the next world (stand-in): placed on a cell centre; entering it takes its user on.</summary>
public sealed class NextWorldDoor : BaseObject
{
    private bool entered;

    public void SetData(FixVector2 pos)
    {
        SetPosition(pos);
        lastPosition = pos;
    }

    /// <summary>Enters the door once: its prompt is withdrawn, then the user leaves through it.</summary>
    public void EnterNextWorld(ActorBase actor)
    {
        if (entered)
        {
            return;
        }

        entered = true;
        ProcessActionUtil.CancelAction(this, null);
        BattleUtil.DoorEnterNext(actor, MapManager.currLevelType);
    }
}

public static partial class MapManager
{
    /// <summary>The boss of the level is beaten; set once per boss level.</summary>
    public static bool levelOver;

    /// <summary>The world being played.</summary>
    public static WorldVo? currWorldVo;

    /// <summary>How often the next level was asked for (stand-in: the level change records it).</summary>
    public static int enterNextLevelCount;

    /// <summary>Goes on after a cleared level with <see cref="currLevelType"/> (stand-in: records the request).</summary>
    public static void EnterNextLevel()
    {
        enterNextLevelCount++;
        entered.Add("next " + ((int)currLevelType).ToString(System.Globalization.CultureInfo.InvariantCulture));
    }

    [Engine.ResetStatics]
    private static void ResetRuleStatics()
    {
        levelOver = false;
        currWorldVo = null;
        enterNextLevelCount = 0;
    }
}

public sealed partial class MapRoom
{
    /// <summary>Starts the survival ring of a ring arena (stand-in: the dungeon calls it when the room is first made).</summary>
    public MultPlayerChikenMode ChickenStart()
    {
        var ring = new MultPlayerChikenMode();
        ring.Start(this);
        return ring;
    }
}
