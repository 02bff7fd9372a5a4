using System.Numerics;
using Game.Dungeon;

namespace Game.Battle;

/// <summary>The battle rules under the names the rest of the game calls them by: targets, forms, results, gold and
/// the replay check here; room moves (<see cref="RoomMoves"/>), the run's elements (<see cref="RunElements"/>), the
/// exit gates (<see cref="ExitGates"/>), the obstacle outlines (<see cref="EdgeOutlines"/>) and the stick's snapping
/// (<see cref="StickDirections"/>) in types of their own, which the names below hand on to.</summary>
/// <remarks>No state of its own. The result checks run inside the logic frame, so every peer decides on the same
/// frame; requests and windows are made only for the local player.</remarks>
public static partial class BattleUtil
{
    /// <inheritdoc cref="RoomMoves.Enter"/>
    public static void EnterRoom(ActorBase actorBase, MapRoom? mapRoom) => RoomMoves.Enter(actorBase, mapRoom);

    /// <inheritdoc cref="RoomMoves.Teleport"/>
    public static void MoveTeleport(ActorBase actorBase, FixVector2 startPos, FixVector2 endPos, MapRoom mapRoom, bool isShow) =>
        RoomMoves.Teleport(actorBase, startPos, endPos, mapRoom, isShow);

    /// <inheritdoc cref="RoomMoves.FireTeleport"/>
    public static void MoveTeleport2(ActorBase actorBase, FixVector2 startPos, FixVector2 endPos, MapRoom mapRoom, bool isShow) =>
        RoomMoves.FireTeleport(actorBase, startPos, endPos, mapRoom, isShow);

    /// <inheritdoc cref="RoomMoves.LeaveThroughGate"/>
    public static void DoorEnterNext(ActorBase actorBase, LevelType levelType) => RoomMoves.LeaveThroughGate(actorBase, levelType);

    /// <inheritdoc cref="RunElements.Upgrade"/>
    public static void UpgradeElementLevel(ActorBase actorBase, uint element) => RunElements.Upgrade(actorBase, element);

    /// <inheritdoc cref="RunElements.Draw"/>
    public static List<uint> RandElement(int count) => RunElements.Draw(count);

    /// <inheritdoc cref="ExitGates.For"/>
    public static List<LevelType> GetLeveType(List<uint> levelTypes) => ExitGates.For(levelTypes);

    /// <summary>The bonus-gate chance per ten thousand: "16", plus "17" per puzzle level since the newest bonus level
    /// (the exit gates' bonus roll, <see cref="ExitGates.For"/>).</summary>
    public static int GetBonusRate(List<uint> levelTypes) =>
        RateSince(levelTypes, LevelType.Puzzle, LevelType.Bonus, "16", "17");

    /// <summary>The elite-gate chance per ten thousand: "14", plus "15" per battle level since the newest elite level
    /// (the exit gates' elite roll, <see cref="ExitGates.For"/>).</summary>
    public static int GetEliteRate(List<uint> levelTypes) =>
        RateSince(levelTypes, LevelType.Battle, LevelType.Elite, "14", "15");

    // The base chance plus a step for each level of the counted kind, walking back from the newest to the newest of
    // the stopping kind or the start.
    private static int RateSince(List<uint> levelTypes, LevelType counted, LevelType stop, string baseId, string stepId)
    {
        var rate = Parameters.Int(baseId);
        var step = Parameters.Int(stepId);
        for (var i = levelTypes.Count - 1; i >= 0 && (LevelType)levelTypes[i] != stop; i--)
        {
            if ((LevelType)levelTypes[i] == counted)
            {
                rate += step;
            }
        }

        return rate;
    }

    /// <inheritdoc cref="EdgeOutlines.AddEdge"/>
    public static void AddEdge(List<Collider2DEdge> edges, Vector2 p1, Vector2 p2) => EdgeOutlines.AddEdge(edges, p1, p2);

    /// <inheritdoc cref="EdgeOutlines.PolygoniseEdges"/>
    public static void PolygoniseEdges(List<Vector2[]> polygons, List<Collider2DEdge> edges, int offsetX, int offsetY) =>
        EdgeOutlines.PolygoniseEdges(polygons, edges, offsetX, offsetY);

    /// <inheritdoc cref="EdgeOutlines.RemoveEdgeConnections"/>
    public static void RemoveEdgeConnections(List<Collider2DEdge> edges, int index) => EdgeOutlines.RemoveEdgeConnections(edges, index);

    /// <inheritdoc cref="StickDirections.Snap"/>
    public static Vector2 GetDirect(Vector2 direct) => StickDirections.Snap(direct);

    /// <summary>The world order of a new adventure run, drawn from the shared stream; only the used keys are read.</summary>
    public static List<uint> GetRandWorlds(IList<VlPb.WorldLevel> worldLevels, IList<uint> usedKeys) =>
        WorldRules.WorldChain((uint)usedKeys.Count, SRandom.Range);

    /// <summary>The first room of the type in list order; null when none.</summary>
    public static MapRoom? GetRoom(List<MapRoom> allRooms, RoomType roomType) =>
        allRooms.Find(r => r.roomType == (uint)roomType);
}
