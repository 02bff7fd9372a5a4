using Engine;
using Game.Battle;

namespace Game.Dungeon;

/// <summary>The level the generator builds: its rooms in placement order, the shared door records, the world-boss
/// flag, and the generation steps other parts call by name (<see cref="LevelGenerator"/> does the work).</summary>
public static partial class MapManager
{
    /// <summary>The rooms of the level in placement order.</summary>
    public static readonly List<MapRoom> allRoomList = [];

    /// <summary>One shared record per connection between two rooms.</summary>
    public static readonly List<MapRoomDoor> mapRoomDoorList = [];

    /// <summary>A world boss waits in this level.</summary>
    public static bool isAppearBoss;

    /// <summary>Builds the roguelike sub-level of the current world, sub-level and level type from the map bundle.</summary>
    /// <returns>False when a row or template was missing: the reason is logged and the town entered.</returns>
    public static bool BuildRoguelikeLevel(Bundle mapBundle) =>
        LevelGenerator.BuildRoguelikeLevel(mapBundle);

    /// <summary>Builds the current story sub-level: its single room of the sub-level's type, its cage group and its gate.</summary>
    /// <returns>False when a row or template was missing: the reason is logged and the town entered.</returns>
    public static bool BuildStoryLevel(Bundle mapBundle) =>
        LevelGenerator.BuildStoryLevel(mapBundle);

    /// <summary>Finishes a story level: tiles, corridors, its one gate (the boss gate before the last sub-level), border, scenes.</summary>
    public static void CreateStory(LevelType currLevelType, uint level, uint levelStep) =>
        LevelGenerator.CreateStory(currLevelType, level, levelStep);

    /// <summary>Expands a room-type recipe to at least levelNum types: its fixed part, then types drawn by weight from its bag.</summary>
    /// <exception cref="InvalidDataException">Types are still needed and the bag part is empty or weighs 0.</exception>
    public static List<uint> RandomRoom(string levelType, int levelNum) =>
        Config.WorldRules.RoomMix(levelType, levelNum, (a, b) => SRandom.Range(a, b, "roomBag"));

    /// <summary>Attaches one room of a type drawn from types to currRoom; null when it fits nowhere in 4 attempts.</summary>
    public static MapRoom? RandRoguelikeRoom(MapRoom currRoom, List<uint> types, List<string> normalMonster, List<string> cageMonster, Bundle bundle) =>
        LevelGenerator.RandRoguelikeRoom(currRoom, types, normalMonster, cageMonster, bundle);

    /// <summary>The room's rectangle (the exit room's widened by 2 except towards its parent) overlaps no placed room.</summary>
    public static bool CanUseMap(MapRoom mapRoom, int direct) =>
        LevelGenerator.CanUseMap(mapRoom, direct);

    /// <summary>Adds a doorway between currRoom and every placed room that touches it and is not yet connected to it.</summary>
    public static void OpenDoor(MapRoom currRoom) =>
        LevelGenerator.OpenDoor(currRoom);

    /// <summary>Appends the shared record of a new connection.</summary>
    public static void SetDoor(int direct, int pos, MapRoom room1, MapRoom room2) =>
        mapRoomDoorList.Add(new MapRoomDoor(direct, room1.DoorCell(direct, pos), room1, room2));

    /// <summary>Finishes a roguelike level once its rooms are placed: tiles, corridors, gates, world boss, border, scenes.</summary>
    public static void CreateRoguelikeLevel(LevelType currLevelType, uint level, uint levelStep) =>
        LevelGenerator.CreateRoguelikeLevel(currLevelType, level, levelStep);

    /// <summary>The drop-table id of the current level's chest of a size.</summary>
    public static uint GetGiftId(uint giftType)
    {
        if (GameData.gameMode == VlPb.GameMode.Story && currStoryWorldLevelVo != null)
        {
            return currStoryWorldLevelVo.Chest;
        }

        var row = currRoguelikeWorldLevelVo;
        return row == null ? 0 : giftType switch { 0 => row.ChestPoor, 1 => row.ChestNormal, _ => row.ChestRare };
    }

    /// <summary>Empties the level: rooms, door records, registry and every grid table.</summary>
    public static void ClearLevel()
    {
        allRoomList.Clear();
        mapRoomDoorList.Clear();
        MapRoom.roomDic.Clear();
        isAppearBoss = false;
        ClearGrid();
    }
}
