namespace Game.SkillObjects;

/// <summary>The static lists of the skill objects: hashed with the run, emptied when a battle starts and by the test reset.</summary>
public static class SkillObjectStatics
{
    /// <summary>Empties every list a battle's objects fill.</summary>
    public static void ClearForBattle()
    {
        Mine.allMineList.Clear();
        ShieldWall.shieldWalls.Clear();
        DropStone.dropStones.Clear();
    }

    public static void WriteLogicState(RunStateWriter writer)
    {
        writer.Add("allMineList", Mine.allMineList.Count);
        foreach (var mine in Mine.allMineList)
        {
            writer.Add("mine", RunStateWriter.IndexOf(mine));
        }

        writer.Add("shieldWalls", ShieldWall.shieldWalls.Count);
        foreach (var wall in ShieldWall.shieldWalls)
        {
            writer.Add("shieldWall", RunStateWriter.IndexOf(wall));
        }

        writer.Add("dropStones", DropStone.dropStones.Count);
        foreach (var cell in DropStone.dropStones)
        {
            writer.Add("dropStone", cell);
        }

        // The pools' water and mud marks live in the grid's own lists: hashed, emptied and rebuilt with the grid.
    }

    [Engine.ResetStatics]
    private static void ResetStatics() => ClearForBattle();
}
