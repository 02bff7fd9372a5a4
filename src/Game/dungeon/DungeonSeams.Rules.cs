using Game.Battle;

namespace Game.Dungeon;

// Stand-ins for the level flow, the doors and the room points that the battle rules use, until the dungeon lands:
// a level change is recorded, the door to the next world is a plain simulated object, and a room carries the cells of
// its template's transport and gift points.

/// <summary>The cells a room template marks (stand-in): the transport points.</summary>
public sealed class MapScene
{
    public readonly List<FixVector2> transPos = [];
}

/// <summary>A gift point of a room template: a cell of the room.</summary>
public sealed class AppointItem
{
    public FixVector2 pos;
}

/// <summary>The parts of a room template a room copies for itself (stand-in): its gift points.</summary>
public sealed class MapSceneAsset
{
    public readonly List<AppointItem> appointGifts = [];
}

public sealed partial class MapRoom
{
    public readonly MapScene mapScene = new();

    /// <summary>The room's own copy of its template's points; the ring mode takes gift points from it.</summary>
    public readonly MapSceneAsset mapSceneAsset = new();
}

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

/// <summary>Kinds of rooms the battle rules tell apart.</summary>
public enum RoomType : uint
{
    Shop = 5,
    Altar = 6,
    Door = 98,
    Chicken = 10001,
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
