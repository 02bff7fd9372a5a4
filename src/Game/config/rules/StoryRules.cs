using System.Globalization;

namespace Game.Config;

/// <summary>Rules of the story tables: room templates, doors, passes, the run-snapshot level and the result screen's rank.</summary>
public static class StoryRules
{
    /// <summary>Room type of boss rooms.</summary>
    public const uint BossRoom = 99;

    /// <summary>Level type of the boss door.</summary>
    public const uint BossDoor = 5;

    /// <summary>A sub-level's room template: drawn by position over the rows, in list order, of the world, the sub-level's <c>RoomType</c> and its <c>SubLevel</c>.</summary>
    /// <exception cref="InvalidDataException">No row matches.</exception>
    public static StoryWorldMapResVo RoomTemplate(uint world, StoryWorldLevelVo subLevel, RangeDraw range) =>
        Draw(StoryWorldMapResCFG.items.Where(r => r.World == world && r.Type == subLevel.RoomType && r.Level == subLevel.SubLevel).ToList(),
            range, $"world {world}, room type {subLevel.RoomType}, sub-level {subLevel.SubLevel}");

    /// <summary>A story boss room: drawn over the rows of the world with type 99.</summary>
    /// <exception cref="InvalidDataException">The world has no boss room row.</exception>
    public static StoryWorldMapResVo BossTemplate(uint world, RangeDraw range) =>
        Draw(StoryWorldMapResCFG.items.Where(r => r.World == world && r.Type == BossRoom).ToList(), range, $"world {world}, boss room");

    /// <summary>The level type of the door to the next sub-level: the boss door when the next one is the level's last, else <c>NextDoorType</c>.</summary>
    public static uint DoorType(StoryLevelVo level, StoryWorldLevelVo subLevel) =>
        subLevel.SubLevel + 1 == level.LevelNum ? BossDoor : subLevel.NextDoorType;

    /// <summary>Whether a reported passed sub-level passes the story level (it is the level's last).</summary>
    public static bool Passes(StoryLevelVo level, uint passedSubLevel) => passedSubLevel == level.LevelNum;

    /// <summary>The story level of a reset run snapshot: the one after the highest passed, at least 1, at most the row count.</summary>
    public static uint SnapshotLevel(uint highestPassed) =>
        (uint)Math.Min(Math.Max((long)highestPassed + 1, 1), StoryLevelCFG.items.Count);

    /// <summary>The rank the result screen shows: a draw from <c>RankMin</c> up to <c>RankMax</c> − 1, or <c>RankMin</c> when they are equal.</summary>
    public static uint ShownRank(StoryWorldLevelVo subLevel, RangeDraw range) =>
        subLevel.RankMax <= subLevel.RankMin ? subLevel.RankMin : (uint)range((int)subLevel.RankMin, (int)subLevel.RankMax);

    /// <summary>Whether entering the sub-level opens the level-reward window: a draw from 0 to 9999 below <c>AdsSupplyRate</c>.</summary>
    public static bool OpensRewardWindow(StoryWorldLevelVo subLevel, RangeDraw range) => range(0, 10000) < subLevel.AdsSupplyRate;

    /// <summary>The monster group of the sub-level's cage fight, drawn from <c>BattleMonster</c>.</summary>
    /// <exception cref="InvalidDataException"><c>BattleMonster</c> is empty.</exception>
    public static uint CageGroup(StoryWorldLevelVo subLevel, RangeDraw range)
    {
        var groups = TableText.UInts(subLevel.BattleMonster, ',');
        return groups.Count > 0
            ? groups[range(0, groups.Count)]
            : throw new InvalidDataException(string.Create(CultureInfo.InvariantCulture,
                $"StoryWorldLevel {subLevel.Level}_{subLevel.SubLevel}: BattleMonster names no monster group"));
    }

    private static StoryWorldMapResVo Draw(List<StoryWorldMapResVo> rows, RangeDraw range, string what) =>
        rows.Count > 0 ? rows[range(0, rows.Count)] : throw new InvalidDataException($"No StoryWorldMapRes row for {what}.");
}
