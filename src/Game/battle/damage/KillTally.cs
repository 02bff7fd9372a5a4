namespace Game.Battle;

/// <summary>The account's side of a kill: the kill tally by level family and the task progress it feeds.</summary>
/// <remarks>Nothing here goes back into the run. The doubled tally of the local hero's accessory uses the engine's
/// random numbers, never the shared stream: it feeds only the account's counters and drawing.</remarks>
public static class KillTally
{
    /// <summary>Counts one kill of <paramref name="dead"/> (none for a summoned actor, maybe two with the local hero's
    /// kind-70 accessory when a hero killed it) and reports it to the task progress.</summary>
    public static void Count(ActorBase dead, ActorBase? caster)
    {
        var data = dead.battleData;
        var n = 1u;
        if (!data.isCallActor)
        {
            var family = data.cfgVo?.LevelCount ?? 0;
            DataManager.KillMonster(family);
            if (caster?.battleData.cfgVo?.Type == 1 && GameData.battleData is { } local)
            {
                foreach (var acc in local.accessorys)
                {
                    if (acc.Type == (uint)AccessroyType.OneKillBecomeTow && EngineDraw() <= DamageMath.UInt(acc.Parameter1))
                    {
                        DataManager.KillMonster(family);
                        n++;
                        ActorDrawing.ShowEffectAt(caster.logicPosition, acc.FxRes, 2);
                    }
                }
            }
        }

        Game.UI.Events.LivenessManager.ProcessFunnyTask(1, n, 0, 0);
        Game.UI.Events.LivenessManager.ProcessLivenessTask(10400, n, 0, 0);
        Game.UI.Events.LivenessManager.ProcessLivenessTask(10401, n, data.cfgId, 0);
    }

    /// <summary>A draw of the engine's own random numbers, 0 to 9999; without a running host nothing can be drawn,
    /// and the chance counts as missed.</summary>
    private static int EngineDraw() => Engine.EngineHost.Current == null ? int.MaxValue : Engine.EngineTime.RandomRange(0, 10000);
}
