namespace Game.SkillObjects;

/// <summary>The static lists of the skill objects: hashed with the run, emptied when a battle starts and by the test reset.</summary>
public static class SkillObjectStatics
{
    /// <summary>Empties every list a battle's objects fill.</summary>
    public static void ClearForBattle()
    {
        Mine.allMineList.Clear();
        MapCellMarks.mapWater.Clear();
        MapCellMarks.mapMud.Clear();
        ShieldWall.shieldWalls.Clear();
    }

    public static void WriteLogicState(RunStateWriter writer)
    {
        writer.Add("allMineList", Mine.allMineList.Count);
        foreach (var mine in Mine.allMineList)
        {
            writer.Add("mine", RunStateWriter.IndexOf(mine));
        }

        writer.Add("shieldWalls", ShieldWall.shieldWalls.Count);
        foreach (var centre in ShieldWall.shieldWalls)
        {
            writer.Add("shieldWall", centre);
        }

        AddKeys(writer, "mapWater", MapCellMarks.mapWater);
        AddKeys(writer, "mapMud", MapCellMarks.mapMud);
    }

    private static void AddKeys(RunStateWriter writer, string name, List<int> keys)
    {
        writer.Add(name, keys.Count);
        foreach (var key in keys)
        {
            writer.Add(name, key);
        }
    }

    [Engine.ResetStatics]
    private static void ResetStatics() => ClearForBattle();
}
