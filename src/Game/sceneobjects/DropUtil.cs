using System.Globalization;
using Engine;

namespace Game.SceneObjects;

/// <summary>Drop rolls: a row of the drop table rolled with the shared random stream into floor drops, or into picks
/// for the merchant; and placing drops and chests directly.</summary>
/// <remarks>
/// Holds no simulation state. The journals below note what was asked, for diagnostics and tests only. Every draw is
/// taken from <see cref="SRandom"/> in the documented order. Main thread only, inside the logic frame.
/// </remarks>
public static class DropUtil
{
    private const uint CoinId = 2;
    private const uint EnergyId = 4;
    private const int ChanceScale = 10000;
    private static readonly Fix64 ChestEffectSeconds = 2;

    /// <summary>Every item drop asked for: the item, the count and where.</summary>
    public static readonly List<(uint ItemId, uint Count, FixVector2 Position)> created = [];

    /// <summary>Every roll asked for: the drop id, where, and whether a chest opens.</summary>
    public static readonly List<(uint CfgId, FixVector2 Position, bool Open)> rolled = [];

    /// <summary>Every chest placed: its drop id and cell.</summary>
    public static readonly List<(uint CfgId, FixVector2 Grid)> boxes = [];

    /// <summary>Rolls row <paramref name="cfgId"/> at a world position; a row that is not rolled in place becomes a
    /// chest unless <paramref name="open"/> (a chest being opened).</summary>
    public static void RandomDrop(uint cfgId, FixVector2 originPos, bool open)
    {
        Journal.Note(rolled, (cfgId, originPos, open));
        if (cfgId == 0)
        {
            return;
        }

        if (!DropCFG.items.TryGetValue(TableKey.Of(cfgId), out var row))
        {
            Log.Error($"RandomDrop: table Drop has no row {cfgId}; nothing dropped");
            return;
        }

        if (!open && row.Type1 != 1)
        {
            CreateDropBox(cfgId, MapManager.GetGrid(originPos));
            return;
        }

        var (ids, nums, weights) = Lists(row);
        AddWorldKeyBonus(cfgId, weights);
        if (row.Type2 == 2)
        {
            for (var i = 0; i < ids.Count; i++)
            {
                if (SRandom.Range(0, ChanceScale) < weights[i])
                {
                    CreateDropItem(ParseId(ids[i]), nums[i], originPos);
                }
            }

            return;
        }

        if (row.Type2 != 1)
        {
            return;
        }

        FilterWeighted(row.DropMap, ids, nums, weights);
        if (ids.Count == 0)
        {
            return;
        }

        long total = 0;
        foreach (var w in weights)
        {
            total += w;
        }

        var r = SRandom.Range(0, (int)total);
        long sum = 0;
        for (var i = 0; i < ids.Count; i++)
        {
            if (r < sum + weights[i])
            {
                if (ids[i] != "0")
                {
                    CreateDropItem(ParseId(ids[i]), nums[i], originPos);
                }

                return;
            }

            sum += weights[i];
        }
    }

    /// <summary>Picks <paramref name="num"/> distinct entries of row <paramref name="dropId"/> without spawning them, as
    /// id, count, id, count ...; an unknown row gives none.</summary>
    /// <remarks>Stops once no entry is left that a draw in 0..9999 could turn into a pick (weight above 0, running sum
    /// before it below 10000, id not "0" and not already picked); while one is left the draws are those of the rule.</remarks>
    public static List<uint> RandomDrop(uint dropId, uint num, bool oneAccessory, List<uint>? exclude)
    {
        var picks = new List<uint>();
        if (!DropCFG.items.TryGetValue(TableKey.Of(dropId), out var row))
        {
            return picks;
        }

        var (scratchA, scratchB, scratchC) = Lists(row);
        List<string> ids = [.. scratchA];
        List<uint> nums = [.. scratchB];
        List<long> weights = [.. scratchC];
        var view = Players();
        var candidates = new List<uint>();
        for (var i = ids.Count - 1; i >= 0; i--)
        {
            var id = ParseId(ids[i]);
            if (!ItemCFG.items.TryGetValue(ids[i], out var item))
            {
                continue;
            }

            var keep = exclude == null || !exclude.Contains(id);
            if (keep && item.Type == (uint)ItemType.Accessory)
            {
                var acc = Accessory(id);
                keep = acc.IsStandby != 1 && (acc.IsTreasure != 1 || view.Unlocked.Contains(id)) && !view.Worn.Contains(id);
                if (keep)
                {
                    candidates.Add(id);
                }
            }
            else if (keep)
            {
                keep = id != view.HeldItem;
            }

            if (!keep)
            {
                RemoveEntry(i, ids, nums, weights);
            }
        }

        var picked = new List<uint>();
        if (oneAccessory && candidates.Count > 0)
        {
            var chosen = candidates[SRandom.Range(0, candidates.Count)];
            picked.Add(chosen);
            picks.Add(chosen);
            picks.Add(1);
            var text = chosen.ToString(CultureInfo.InvariantCulture);
            var at = ids.IndexOf(text);
            if (at >= 0)
            {
                RemoveEntry(at, ids, nums, weights);
            }
        }

        while (picked.Count < num && AnyReachable(ids, weights, picked))
        {
            var r = SRandom.Range(0, ChanceScale);
            long sum = 0;
            for (var i = 0; i < ids.Count; i++)
            {
                if (r < sum + weights[i])
                {
                    var id = ParseId(ids[i]);
                    if (ids[i] != "0" && !picked.Contains(id))
                    {
                        picked.Add(id);
                        picks.Add(id);
                        picks.Add(nums[i]);
                        RemoveEntry(i, ids, nums, weights);
                    }

                    break;
                }

                sum += weights[i];
            }
        }

        return picks;
    }

    // An entry a draw in 0..9999 can still land on with a result.
    private static bool AnyReachable(List<string> ids, List<long> weights, List<uint> picked)
    {
        long sum = 0;
        for (var i = 0; i < ids.Count && sum < ChanceScale; i++)
        {
            if (weights[i] > 0 && ids[i] != "0" && !picked.Contains(ParseId(ids[i])))
            {
                return true;
            }

            sum += weights[i];
        }

        return false;
    }

    /// <summary>Spawns <paramref name="num"/> of an item: one stacked drop for an item with <c>IsAdd</c> 1, else that
    /// many single drops, each with its own draws.</summary>
    public static void CreateDropItem(uint cfgId, uint num, FixVector2 originPos)
    {
        if (cfgId == 0)
        {
            return;
        }

        Journal.Note(created, (cfgId, num, originPos));
        if (!ItemCFG.items.TryGetValue(TableKey.Of(cfgId), out var item))
        {
            Log.Error($"CreateDropItem: table Item has no row {cfgId}; nothing dropped");
            return;
        }

        if (item.IsAdd == 1)
        {
            CreateDropItem_(item, num, originPos);
            return;
        }

        for (var i = 0; i < num; i++)
        {
            CreateDropItem_(item, 1, originPos);
        }
    }

    /// <summary>One drop object of an item row.</summary>
    public static void CreateDropItem_(ItemVo itemVo, uint num, FixVector2 originPos)
    {
        DropBase drop;
        if (itemVo.Id == EnergyId)
        {
            drop = new DropEnergy();
        }
        else if (itemVo.Id == CoinId)
        {
            drop = new DropCoin();
            if (LogicMode.isMultPlayer && Session.Current.roomInfo?.RoomMode == VlPb.RoomMode.Story)
            {
                // Kept in single precision: every peer scales coins this way.
                var factor = ((float)GameData.actorDatas.Count * Parameters.Float("220") / 1000f) + 1f;
                #pragma warning disable RS0030 // the coin scaling is single precision on every peer alike (IEEE float, one rounding each step)
                num = (uint)MathF.Floor(num * factor);
                #pragma warning restore RS0030
            }
        }
        else if (itemVo.Type == 5)
        {
            drop = new DropH2E();
        }
        else
        {
            drop = new DropItem();
        }

        drop.SetData(itemVo.Id, num, originPos);
    }

    /// <summary>Places a closed chest of a drop row at the centre of a cell; id 0 places nothing.</summary>
    public static void CreateDropBox(uint cfgId, FixVector2 grid)
    {
        if (cfgId == 0)
        {
            return;
        }

        Journal.Note(boxes, (cfgId, grid));
        if (!DropCFG.items.ContainsKey(TableKey.Of(cfgId)))
        {
            Log.Error($"CreateDropBox: table Drop has no row {cfgId}; no chest placed");
            return;
        }

        var centre = MapManager.GetPos(grid);
        new DropBox().SetData(cfgId, 1, centre);
        if (GameData.RunRender)
        {
            SkillManager.ShowEffect("EnvirFX_ChestApp", centre, ChestEffectSeconds);
        }
    }

    // Rows are read once per load and never change: each row's three lists are parsed on its first roll, and every
    // roll works on the same scratch lists (a roll never starts another roll), so a roll allocates nothing.
    private static readonly System.Runtime.CompilerServices.ConditionalWeakTable<DropVo, ParsedRow> parsed = new();

    private sealed record ParsedRow(string[] Ids, uint[] Nums, long[] Weights);
    private static readonly List<string> scratchIds = [];
    private static readonly List<uint> scratchNums = [];
    private static readonly List<long> scratchWeights = [];

    private static (List<string> Ids, List<uint> Nums, List<long> Weights) Lists(DropVo row)
    {
        if (!parsed.TryGetValue(row, out var lists))
        {
            var ids = row.Reward.Split(',');
            var nums = row.Num.Split(',').Select(TableText.ParseUInt).ToArray();
            var weights = row.Weights.Split(',').Select(w => (long)TableText.ParseUInt(w)).ToArray();
            if (nums.Length != ids.Length || weights.Length != ids.Length)
            {
                throw new InvalidDataException($"table Drop row {row.Id}: Reward, Num and Weights have {ids.Length}, {nums.Length} and {weights.Length} entries");
            }

            lists = new ParsedRow(ids, nums, weights);
            parsed.AddOrUpdate(row, lists);
        }

        scratchIds.Clear();
        scratchIds.AddRange(lists.Ids);
        scratchNums.Clear();
        scratchNums.AddRange(lists.Nums);
        scratchWeights.Clear();
        scratchWeights.AddRange(lists.Weights);
        return (scratchIds, scratchNums, scratchWeights);
    }

    private static readonly SplitText<string[]> bonusRows = new(text => text.Split('|'), []);

    private static void AddWorldKeyBonus(uint cfgId, List<long> weights)
    {
        if (!ParameterCFG.items.TryGetValue("238", out var rows) || rows.Value.Length == 0)
        {
            return;
        }

        var k = Array.IndexOf(bonusRows.Of(rows.Value), cfgId.ToString(CultureInfo.InvariantCulture));
        if (k < 0)
        {
            return;
        }

        var groups = Parameters.Text("239").Split('|');
        var bonuses = k < groups.Length ? groups[k].Split(',') : [];
        long keys = Players().WorldKeys;
        for (var i = 0; i < bonuses.Length && i < weights.Count; i++)
        {
            weights[i] = checked((uint)(weights[i] + (keys * TableText.ParseUInt(bonuses[i]))));
        }
    }

    // Walks from the last entry to the first; an id without an item row stays.
    private static void FilterWeighted(uint dropMap, List<string> ids, List<uint> nums, List<long> weights)
    {
        var view = Players();
        for (var i = ids.Count - 1; i >= 0; i--)
        {
            if (!ItemCFG.items.TryGetValue(ids[i], out var item))
            {
                continue;
            }

            var id = item.Id;
            bool keep;
            if (item.Type == (uint)ItemType.Accessory)
            {
                var acc = Accessory(id);
                var unlocked = view.Unlocked.Contains(id);
                var treasure = acc.IsTreasure == 1;
                keep = acc.IsStandby != 1 && dropMap switch
                {
                    0 => (!treasure || unlocked) && !view.Worn.Contains(id),
                    1 => !view.FoundLocked.Contains(id) && !view.Worn.Contains(id),
                    _ => treasure && !unlocked && !view.FoundLocked.Contains(id),
                };
            }
            else
            {
                keep = !view.Recipes.Contains(id) && id != view.HeldItem;
            }

            if (!keep)
            {
                RemoveEntry(i, ids, nums, weights);
            }
        }
    }

    private static void RemoveEntry(int i, List<string> ids, List<uint> nums, List<long> weights)
    {
        ids.RemoveAt(i);
        nums.RemoveAt(i);
        weights.RemoveAt(i);
    }

    private static AccessoryVo Accessory(uint id) => BattleNumbers.Row(AccessoryCFG.items, TableKey.Of(id, 0), "Accessory");

    private static uint ParseId(string text) => uint.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out var id) ? id : 0;

    private static readonly List<uint> None = [];

    /// <summary>The player lists the filters read: the local hero's in single player, the room's in multiplayer.</summary>
    private static (List<uint> Unlocked, List<uint> FoundLocked, List<uint> Worn, List<uint> Recipes, uint HeldItem, int WorldKeys) Players()
    {
        if (LogicMode.isMultPlayer)
        {
            return (Session.Current.unlockItems, None, None, None, 0, Session.Current.usedWorldKeys.Count);
        }

        var data = GameData.battleData;
        return (data?.allUnlockAccessorys ?? None, data?.allLockAccessorys ?? None, data?.unlockAccessorys ?? None,
            data?.allSkillRecipes ?? None, data?.itemId ?? 0, Session.Current.gameInfo?.UsedWorldKeys.Count ?? 0);
    }

    /// <summary>The accessories the drop looks treat as unlocked: the account's, or the room's in multiplayer.</summary>
    public static List<uint> UnlockedAccessories() => Players().Unlocked;

    [ResetStatics]
    private static void ResetStatics()
    {
        created.Clear();
        rolled.Clear();
        boxes.Clear();
    }
}
