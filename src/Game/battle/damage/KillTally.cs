namespace Game.Battle;

/// <summary>The account's side of a kill: the kill tally by level family and the task progress it feeds.</summary>
/// <remarks>Nothing here goes back into the run. The doubled tally of the local hero's accessory uses the engine's
/// random numbers, never the shared stream: it feeds only the account's counters and drawing.</remarks>
public static class KillTally
{
    /// <summary>Counts one kill of <paramref name="dead"/> (none for a summoned actor, maybe two with the local hero's
    /// kind-70 accessory when a hero killed it) and reports it to the task progress (<see cref="RunReports"/>, inside the call).</summary>
    public static void Count(ActorBase dead, ActorBase? caster)
    {
        var data = dead.battleData;
        var n = 1u;
        if (!data.isCallActor)
        {
            var family = data.cfgVo?.LevelCount ?? 0;
            KillMonster(family);
            if (caster?.battleData.cfgVo?.Type == 1 && GameData.battleData is { } local)
            {
                foreach (var acc in local.accessorys)
                {
                    if (acc.Type == (uint)AccessroyType.OneKillBecomeTow && EngineDraw() <= DamageMath.UInt(acc.Parameter1))
                    {
                        KillMonster(family);
                        n++;
                        ActorDrawing.ShowEffectAt(caster.logicPosition, acc.FxRes, 2);
                    }
                }
            }
        }

        var reports = RunReports.Current;
        reports.FunnyTask(1, n, 0, 0);
        reports.LivenessTask(10400, n, 0, 0);
        reports.LivenessTask(10401, n, data.cfgId, 0);
    }

    /// <summary>Counts one kill of a monster family in the run's and the level's kill lists (each searched from its end).</summary>
    /// <remarks>Without battle data (no run) nothing is counted.</remarks>
    public static void KillMonster(uint actorId)
    {
        var battle = GameData.battleData;
        if (battle == null)
        {
            return;
        }

        CountKill(battle.monsterKills, actorId);
        CountKill(battle.monsterKillsLevel, actorId);
    }

    private static void CountKill(List<VlPb.MonsterKill> kills, uint actorId)
    {
        for (var i = kills.Count - 1; i >= 0; i--)
        {
            if (kills[i].ActorId == actorId)
            {
                kills[i].KillNum++;
                return;
            }
        }

        kills.Add(new VlPb.MonsterKill { ActorId = actorId, KillNum = 1 });
    }

    /// <summary>A draw of the engine's own random numbers, 0 to 9999; without a running host nothing can be drawn,
    /// and the chance counts as missed.</summary>
    #pragma warning disable RS0030 // the doubled tally feeds only the account's counters and drawing, never the run
    private static int EngineDraw() => Engine.EngineHost.Current == null ? int.MaxValue : Engine.EngineTime.RandomRange(0, 10000);
    #pragma warning restore RS0030
}
