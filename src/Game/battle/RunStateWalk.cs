using System.Globalization;

namespace Game.Battle;

/// <summary>The run's state in the order the run-state hash takes it: the run's counters and random stream, every
/// simulated object in the run's list, the timers that outlive their objects, the skill objects', map's, scene
/// objects' and bosses' static lists, and every player's record.</summary>
/// <remarks>The writer (<see cref="RunStateWriter"/>) stands below the simulation and names none of it; this walk is
/// put in when the game assembly loads and runs inside every <c>Compute</c>, <c>Describe</c> and <c>Fields</c>.</remarks>
public static class RunStateWalk
{
    public static void Write(RunStateWriter writer)
    {
        writer.Begin("run");
        writer.Add("frame", GameLogic.gameLogicFrame);
        writer.Add("runTime", GameData.gameLogicRunTime);
        writer.Add("pause", GameLogic.isPause);
        writer.Add("multChikenRank", GameData.multChikenRank);
        writer.Add("gotoNextLevelType", (long)GameData.gotoNextLevelType);
        writer.Add("levelOver", Game.Dungeon.MapManager.levelOver);
        writer.Add("currLevelType", (long)Game.Dungeon.MapManager.currLevelType);

        // Kept on the local player's record only, but raised alike on every peer and read by the map flow.
        writer.Add("local.worldBossAppearRate", GameData.battleData?.worldBossAppearRate ?? 0);
        writer.Add("local.isPackageRoom", GameData.battleData?.isPackageRoom ?? false);
        var random = SRandom.instance;
        writer.Add("random.seed", random?.Seed ?? 0);
        writer.Add("random.draws", random?.Draws ?? -1);
        writer.Add("objects", GameData.logicObjects.Count);
        for (var i = 0; i < GameData.logicObjects.Count; i++)
        {
            var o = GameData.logicObjects[i];
            writer.Begin(i.ToString(CultureInfo.InvariantCulture) + " " + o.GetType().Name);
            o.WriteLogicState(writer);
        }

        // Timers that outlive their objects (repeated hits, delayed blasts, wave rings, mine chains) and the static
        // lists of the skill objects.
        writer.Begin("global timers");
        RunStateWriter.AddActions(writer, "delay", DelayDoManager.Instance.actionMainManager);
        RunStateWriter.AddActions(writer, "continue", ContinueDoManager.Instance.actionMainManager);
        writer.Begin("skill objects");
        SkillObjectStatics.WriteLogicState(writer);
        MapRunState.WriteLogicState(writer);
        SceneObjectStatics.WriteLogicState(writer);
        Game.Monsters.BossStatics.WriteLogicState(writer);

        // A player's record outlives its actor (ghost, level change), so every record is hashed on its own too.
        foreach (var (uid, data) in GameData.actorDatas)
        {
            writer.Begin("player " + uid.ToString(CultureInfo.InvariantCulture));
            data.WriteLogicState(writer);
        }
    }
}
