using System.Globalization;
using Engine;

namespace Game.SceneObjects;

/// <summary>Element display ids of a spell's display list.</summary>
public enum DisplayType
{
    None = 0,
    Fire = 1,
    Water = 2,
    Cold = 3,
}

/// <summary>The element cell simulation of the scene: fire, water and cold landing on grid cells light and put out
/// burnables, freeze water and melt ice; and the terrain buffs given every 0.3 s to units standing in water, lava or
/// mud.</summary>
/// <remarks>
/// Draws no random number: everything follows from the order of calls. Each accumulator is a pair of parallel lists
/// (cell, value) holding a cell at most once, the newest at index 0, relaxed every logic frame from the last index.
/// Main thread only, inside the logic frame.
/// </remarks>
public static class SceneManager
{
    /// <summary>Strength of one display of a spell: enough to reach every threshold at once.</summary>
    public const int DisplayStrength = 100;

    private const int Top = 100;
    private const int FullStart = 99;

    // Both made from single-precision constants, so with the 0.03 s frame the pass runs on every 11th frame.
    private static readonly Fix64 TerrainInterval = Fix64.FromSingle(0.3f);
    private static readonly Fix64 WaveSeconds = 2;

    public static readonly List<FixVector2> icePos = [];
    public static readonly List<int> iceValue = [];
    public static readonly List<FixVector2> burnPos = [];
    public static readonly List<int> burnValue = [];
    public static readonly List<FixVector2> waterPos = [];
    public static readonly List<int> waterValue = [];

    public static Fix64 terrainDamageTime;

    /// <summary>The buffs the terrain gives (water, lava, mud, poison water), read from the tuning table.</summary>
    private static readonly TerrainBuffRows terrainBuffs = new();

    /// <summary>Logic steps run since the last reset.</summary>
    public static int logicSteps;

    /// <summary>The display lists that reached a cell since the last map clear, in order (a journal for diagnostics
    /// and tests; it plays no part in the simulation).</summary>
    public static readonly List<(FixVector2 Grid, string Displays)> envirProcesses = [];

    /// <summary>Reads the four terrain buff rows ("buffs|figures") of the tuning table; a missing row gives none.</summary>
    public static void Init()
    {
        terrainBuffs.water = BuffRow("24");
        terrainBuffs.lava = BuffRow("23");
        terrainBuffs.mud = BuffRow("25");
        terrainBuffs.poisonWater = BuffRow("135");
    }

    private static (string Buffs, string Figures) BuffRow(string id)
    {
        if (!ParameterCFG.items.TryGetValue(id, out var row))
        {
            Log.Warning($"Parameter row {id} (terrain buffs) is missing; that terrain gives no buff");
            return ("", "");
        }

        var parts = row.Value.Split('|');
        return (parts[0], parts.Length > 1 ? parts[1] : "");
    }

    /// <summary>A spell's element display list lands on a cell: fire, then water, then cold, each once.</summary>
    public static void EnvirProcess(FixVector2 grid, string? displays)
    {
        if (string.IsNullOrEmpty(displays))
        {
            return;
        }

        Journal.Note(envirProcesses, (grid, displays));
        bool fire = false, water = false, cold = false;
        // Read in place: an area skill works its cells every tick, and a split would make a text array per cell.
        foreach (var piece in displays.AsSpan().Split(','))
        {
            if (!int.TryParse(displays.AsSpan(piece), NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var value))
            {
                Log.Warning($"EnvirProcess: display list '{displays}' holds '{displays[piece]}', which is not a number; ignored");
                continue;
            }

            switch ((DisplayType)value)
            {
                case DisplayType.Fire:
                    fire = true;
                    break;
                case DisplayType.Water:
                    water = true;
                    break;
                case DisplayType.Cold:
                    cold = true;
                    break;
            }
        }

        if (fire)
        {
            EnvirFire(grid, DisplayStrength);
        }

        if (water)
        {
            EnvirWater(grid, DisplayStrength);
        }

        if (cold)
        {
            EnvirCold(grid, DisplayStrength);
        }
    }

    /// <summary>Fire on a cell: builds up towards lighting its burnables, and melts its ice.</summary>
    public static void EnvirFire(FixVector2 grid, int value)
    {
        if (SceneItemBurn.burnItemPos.TryGetValue(grid, out var list))
        {
            if (list.Count == 0)
            {
                SceneItemBurn.burnItemPos.Remove(grid);
            }
            else if (Accumulate(burnPos, burnValue, grid, 0, value) >= Top)
            {
                RemoveAt(burnPos, burnValue, grid);
                SceneItemBurn.ForEachOf(list, static item => item.Fire());
            }
        }

        if (SceneTerrainWaterFrezon.waterFrezons.TryGetValue(grid, out var ice)
            && Accumulate(icePos, iceValue, grid, FullStart, -value) < 0)
        {
            RemoveAt(icePos, iceValue, grid);
            ice.DeFrezon();
        }
    }

    /// <summary>Water on a cell with burnables: builds down towards putting them out. It never touches ice.</summary>
    public static void EnvirWater(FixVector2 grid, int value)
    {
        if (!SceneItemBurn.burnItemPos.TryGetValue(grid, out var list) || list.Count == 0)
        {
            return;
        }

        if (Accumulate(burnPos, burnValue, grid, FullStart, -value) < 0)
        {
            RemoveAt(burnPos, burnValue, grid);
            SceneItemBurn.ForEachOf(list, static item => item.DeFire());
        }
    }

    /// <summary>Cold on a water cell: renews its ice, or builds up towards freezing it.</summary>
    public static void EnvirCold(FixVector2 grid, int value)
    {
        if (!MapManager.OnWater(grid))
        {
            return;
        }

        if (SceneTerrainWaterFrezon.waterFrezons.TryGetValue(grid, out var ice))
        {
            ice.Frezon();
            return;
        }

        if (Accumulate(waterPos, waterValue, grid, 0, value) >= Top)
        {
            RemoveAt(waterPos, waterValue, grid);
            new SceneTerrainWaterFrezon().SetData(grid, false);
        }
    }

    /// <summary>Adds to a cell's value, inserting the cell at index 0 with its start value when absent; the new value.</summary>
    private static int Accumulate(List<FixVector2> cells, List<int> values, FixVector2 grid, int start, int add)
    {
        var i = cells.IndexOf(grid);
        if (i < 0)
        {
            cells.Insert(0, grid);
            values.Insert(0, start);
            i = 0;
        }

        values[i] += add;
        return values[i];
    }

    private static void RemoveAt(List<FixVector2> cells, List<int> values, FixVector2 grid)
    {
        var i = cells.IndexOf(grid);
        cells.RemoveAt(i);
        values.RemoveAt(i);
    }

    /// <summary>The cell step of a logic frame: relaxation, then the terrain buffs when due.</summary>
    public static void UpdateLogic()
    {
        logicSteps++;
        UpdateFigures();
        var now = GameData.gameLogicRunTime;
        if (now <= terrainDamageTime)
        {
            return;
        }

        terrainDamageTime = now + TerrainInterval;
        foreach (var room in MapManager.allRoomList)
        {
            foreach (var (_, units) in room.allUnits)
            {
                for (var i = units.Count - 1; i >= 0; i--)
                {
                    if (i < units.Count)
                    {
                        TerrainBuff(units[i]);
                    }
                }
            }
        }
    }

    private static void TerrainBuff(ActorBase unit)
    {
        var data = unit.battleData;
        if (data.isDead || data.isImmune || data.cfgVo?.Fly == 1)
        {
            return;
        }

        var grid = MapManager.GetGrid(unit.logicPosition);
        if (MapManager.OnWater(grid))
        {
            if (SceneTerrainWaterFrezon.IsOnIce(grid))
            {
                return;
            }

            if (MapManager.OnPoisonWater(grid))
            {
                unit.AddBuff(null, terrainBuffs.poisonWater.Buffs, terrainBuffs.poisonWater.Figures);
            }
            else
            {
                unit.AddBuff(null, terrainBuffs.water.Buffs, terrainBuffs.water.Figures);
            }

            if (GameData.RunRender)
            {
                SkillManager.ShowEffect("waterWave", unit.logicPosition, WaveSeconds);
            }
        }
        else if (MapManager.OnLava(grid))
        {
            unit.AddBuff(null, terrainBuffs.lava.Buffs, terrainBuffs.lava.Figures);
        }
        else if (MapManager.OnMud(grid))
        {
            unit.AddBuff(null, terrainBuffs.mud.Buffs, terrainBuffs.mud.Figures);
        }
    }

    /// <summary>The per-frame relaxation: ice values rise, burn and water values fall; an entry past its bound goes
    /// without any call.</summary>
    public static void UpdateFigures()
    {
        for (var i = iceValue.Count - 1; i >= 0; i--)
        {
            if (++iceValue[i] > Top)
            {
                icePos.RemoveAt(i);
                iceValue.RemoveAt(i);
            }
        }

        for (var i = burnValue.Count - 1; i >= 0; i--)
        {
            if (--burnValue[i] < 0)
            {
                burnPos.RemoveAt(i);
                burnValue.RemoveAt(i);
            }
        }

        for (var i = waterValue.Count - 1; i >= 0; i--)
        {
            if (--waterValue[i] < 0)
            {
                waterPos.RemoveAt(i);
                waterValue.RemoveAt(i);
            }
        }
    }

    /// <summary>Empties the accumulators and restarts the terrain-buff clock (every scene entry).</summary>
    public static void Clear()
    {
        icePos.Clear();
        iceValue.Clear();
        burnPos.Clear();
        burnValue.Clear();
        waterPos.Clear();
        waterValue.Clear();
        terrainDamageTime = Fix64.Zero;
        envirProcesses.Clear();
    }

    /// <summary>The accumulators and the terrain clock, for the run-state hash.</summary>
    public static void WriteLogicState(RunStateWriter writer)
    {
        Write(writer, "ice", icePos, iceValue);
        Write(writer, "burn", burnPos, burnValue);
        Write(writer, "water", waterPos, waterValue);
        writer.Add("terrainDamageTime", terrainDamageTime);
    }

    private static void Write(RunStateWriter writer, string name, List<FixVector2> cells, List<int> values)
    {
        writer.Add(name, cells.Count);
        for (var i = 0; i < cells.Count; i++)
        {
            writer.Add(name + ".cell", cells[i]);
            writer.Add(name + ".value", values[i]);
        }
    }

    [ResetStatics]
    private static void ResetStatics()
    {
        Clear();
        logicSteps = 0;
        terrainBuffs.water = terrainBuffs.lava = terrainBuffs.mud = terrainBuffs.poisonWater = ("", "");
    }
}

/// <summary>The four terrain buff rows ("buffs|figures"), one set the scene manager owns.</summary>
internal sealed class TerrainBuffRows
{
    public (string Buffs, string Figures) water = ("", "");
    public (string Buffs, string Figures) lava = ("", "");
    public (string Buffs, string Figures) mud = ("", "");
    public (string Buffs, string Figures) poisonWater = ("", "");
}
