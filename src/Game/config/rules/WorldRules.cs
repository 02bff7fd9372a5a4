using System.Globalization;

namespace Game.Config;

/// <summary>The roguelike chain: worlds, room counts and mixes, room templates, world bosses, bonuses and arenas.</summary>
public static class WorldRules
{
    /// <summary>The world appended when every world key has been used.</summary>
    public const uint FinalWorld = 99;

    /// <summary>
    /// The world chain of a run: for each level from 1 to the number of <c>Level</c> rows minus 1, one world drawn
    /// uniformly from that level's <c>World</c> list without the worlds already chosen; then world 99 when the player
    /// has used at least as many world keys as there are worlds with a key.
    /// </summary>
    /// <exception cref="InvalidDataException">A level has no world left to draw.</exception>
    public static List<uint> WorldChain(uint worldKeysUsed, RangeDraw range)
    {
        var chain = new List<uint>();
        for (uint level = 1; level < LevelCFG.items.Count; level++)
        {
            var row = LevelCFG.items[TableKey.Of(level)];
            var choices = TableText.UInts(row.World, '|').Where(w => !chain.Contains(w)).ToList();
            if (choices.Count == 0)
            {
                throw new InvalidDataException(string.Create(CultureInfo.InvariantCulture,
                    $"Level {level}: its worlds \"{row.World}\" are all taken by earlier levels of the chain"));
            }

            chain.Add(choices[range(0, choices.Count)]);
        }

        if (worldKeysUsed >= WorldCFG.items.Values.Count(w => w.DropKey != 0))
        {
            chain.Add(FinalWorld);
        }

        return chain;
    }

    /// <summary>A room count drawn from a "minimum,maximum" text, both ends included.</summary>
    public static int RoomCount(string minMax, RangeDraw range)
    {
        var (min, max) = TableText.Pair(minMax, ',');
        return max < min ? (int)min : range((int)min, (int)max + 1);
    }

    /// <summary>
    /// The room types of a sub-level from its room mix: the fixed part (type_count entries) first, then, while fewer
    /// than <paramref name="roomCount"/> rooms are listed, a type drawn by weight from the random part (type_count_weight
    /// entries) whose count is then lowered; an entry whose count reaches 0 leaves the pool, and an empty pool is
    /// refilled from the text. An entry whose count starts at 0 never reaches 0 again: it stays and is drawn without limit.
    /// </summary>
    /// <exception cref="InvalidDataException">More rooms are needed than the fixed part gives and the random part is empty.</exception>
    public static List<uint> RoomMix(string mix, int roomCount, RangeDraw range)
    {
        var parts = mix.Split('|');
        var rooms = new List<uint>();
        foreach (var entry in TableText.Entries(parts[0], ','))
        {
            var (type, count) = TableText.Pair(entry);
            for (var i = 0; i < count; i++)
            {
                rooms.Add(type);
            }
        }

        var randomPart = parts.Length > 1 ? parts[1] : "";
        var pool = new List<RoomDraw>();
        while (rooms.Count < roomCount)
        {
            if (pool.Count == 0)
            {
                pool = RandomEntries(randomPart);
                if (pool.Count == 0)
                {
                    throw new InvalidDataException(string.Create(CultureInfo.InvariantCulture,
                        $"room mix \"{mix}\" gives {rooms.Count} rooms and no random part for the {roomCount} asked"));
                }
            }

            var i = TableText.PickByWeight(pool, r => r.Weight, range);
            if (i < 0)
            {
                throw new InvalidDataException($"room mix \"{mix}\": the random part has no weight");
            }

            rooms.Add(pool[i].Type);
            pool[i].Count--;
            if (pool[i].Count == 0)
            {
                pool.RemoveAt(i);
            }
        }

        return rooms;
    }

    /// <summary>A room template drawn uniformly among the rows of the world and room type whose <c>Level</c> is not above the world level; null when none fits.</summary>
    public static WorldMapResVo? RoomTemplate(uint world, uint roomType, uint worldLevel, RangeDraw range)
    {
        var rows = WorldMapResCFG.items.Where(r => r.World == world && r.Type == roomType && r.Level <= worldLevel).ToList();
        return rows.Count == 0 ? null : rows[range(0, rows.Count)];
    }

    /// <summary>
    /// A wandering world boss: one row drawn among those of world 0 and of the current world, then one actor id from
    /// its group's list. Null (and no further draw) when no row applies or the row's group is missing or empty; the
    /// caller then draws the ordinary room that holds it.
    /// </summary>
    public static (WorldBossVo Row, uint ActorId)? WorldBoss(uint world, RangeDraw range)
    {
        var rows = WorldBossCFG.items.Where(r => r.WorldId == 0 || r.WorldId == world).ToList();
        if (rows.Count == 0)
        {
            return null;
        }

        var row = rows[range(0, rows.Count)];
        if (!MonsterGroupCFG.items.TryGetValue(TableKey.Of(row.Id), out var group))
        {
            return null;
        }

        var actors = TableText.UInts(group.Monsters, ',');
        return actors.Count == 0 ? null : (row, actors[range(0, actors.Count)]);
    }

    /// <summary>
    /// The bonus offer between sub-levels: up to three rows of the mode drawn one after another by weight; a type already
    /// drawn is removed, type 5 when the hero holds more than 2 elements, type 6 when the hero's element level has
    /// reached tuning value "190". Interface randomness.
    /// </summary>
    /// <param name="levelType">1 roguelike runs, 2 story runs.</param>
    /// <param name="heroElements">Elements the hero holds.</param>
    /// <param name="heroElementLevel">The hero's element level.</param>
    /// <param name="range">The draw.</param>
    public static List<LevelRewardVo> BonusOffer(uint levelType, int heroElements, uint heroElementLevel, RangeDraw range)
    {
        var pool = LevelRewardCFG.items.Where(r => r.LevelType == levelType && (r.Type != 5 || heroElements <= 2)).ToList();
        if (pool.Any(r => r.Type == 6) && heroElementLevel >= Parameters.UInt("190"))
        {
            pool.RemoveAll(r => r.Type == 6);
        }

        return TableText.PickDistinctByWeight(pool, 3, r => r.Weight, r => r.Type, range);
    }

    /// <summary>An arena drawn uniformly among the <c>Scene</c> rows of a type (1 survival ring, 3 team score); null when none.</summary>
    public static SceneVo? Arena(uint type, RangeDraw range)
    {
        var rows = SceneCFG.items.Where(r => r.Type == type).ToList();
        return rows.Count == 0 ? null : rows[range(0, rows.Count)];
    }

    /// <summary>The chance (per ten thousand) of the bonus choice on entering sub-level n: entry n of <c>AdsSupplyRate</c>, 0 when it has none.</summary>
    public static uint AdsSupplyRate(LevelVo level, uint subLevel)
    {
        var parts = level.AdsSupplyRate.Split('|');
        return subLevel >= 1 && subLevel <= parts.Length && parts[subLevel - 1].Trim().Length > 0
            ? TableText.ParseUInt(parts[subLevel - 1])
            : 0;
    }

    private static List<RoomDraw> RandomEntries(string text) =>
        [.. TableText.Entries(text, ',').Select(e =>
        {
            var p = e.Split('_');
            return p.Length == 3
                ? new RoomDraw(TableText.ParseUInt(p[0]), TableText.ParseUInt(p[1]), TableText.ParseUInt(p[2]))
                : throw new FormatException($"\"{e}\" is not a room type, count and weight joined by \"_\"");
        })];

    private sealed class RoomDraw(uint type, uint count, uint weight)
    {
        public uint Type { get; } = type;

        public uint Count { get; set; } = count;

        public uint Weight { get; } = weight;
    }
}
