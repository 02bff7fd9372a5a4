using Engine;
using Game.Battle;

namespace Game.SkillObjects;

/// <summary>The tremor a rock-fall trap sets off in its room: a warning on screen, then after ParameterCFG "171" ms the
/// strike: the camera shakes for the players in that room, the battle event "World7Shake" tells the room's listeners,
/// and with the chance of ParameterCFG "166" stones fall on free walkable cells around the trap.</summary>
/// <remarks>No lifetime of its own: the level's clean-up removes it. Draws: the chance, the count, then per stone its
/// cell and the stone's own draws. The tuning texts were checked when the tables were read.</remarks>
public sealed class World7Shake : BaseObject
{
    // The 9 × 9 block of cells around the quake's own cell.
    private const int Around = 4;

    public MapRoom? mapRoom;

    /// <summary>Drawing only: the warning effects of this quake.</summary>
    public readonly List<Node> screenFxs = [];

    /// <summary>The entries of ParameterCFG "165"; only the first is used.</summary>
    public List<string> parmaters = [];

    public void StartShake(MapRoom mapRoom, FixVector2 originPos)
    {
        parmaters = [.. BattleNumbers.Parameter("165").Split('|')];
        logicPosition = originPos;
        this.mapRoom = mapRoom;
        Shake();
    }

    /// <summary>The warning, then the strike on the quake's own timer.</summary>
    public void Shake()
    {
        if (Game.Skills.SkillManager.Drawing)
        {
            ResourceManager.Instance?.LoadEffect("W7_Env_QuakePre", template =>
            {
                if (template != null && !isRemove && Presentation.CameraRig?.mainCamera?.Node is { } camera)
                {
                    screenFxs.Add(template.Instantiate(camera));
                }
            });
        }

        DelayDo(SkillObjectSteps.Seconds(BattleNumbers.ParameterUInt("171")), Strike);
    }

    private void Strike()
    {
        var parts = parmaters[0].Split('_');
        if (Game.Skills.SkillManager.Drawing)
        {
            Presentation.CameraRig?.World7Shake((float)TableText.ParseDouble(parts[0]), (float)TableText.ParseDouble(parts[1]), TableText.ParseInt(parts[2]), mapRoom);
        }

        EventSystem.DispatchBattleEvent(EventType.World7Shake, this);
        CreateFallStone();
    }

    /// <summary>Stones on free walkable cells of the 9 × 9 block around the quake: when the chance draw comes in
    /// (a draw at or under the chance), a drawn count of stones, each on a cell drawn from those still free.</summary>
    public void CreateFallStone()
    {
        var parts = BattleNumbers.Parameter("166").Split('|');
        var chance = TableText.ParseInt(parts[0]);
        if (chance < SRandom.Range(0, 10000))
        {
            return;
        }

        var count = SRandom.Range(TableText.ParseInt(parts[1]), TableText.ParseInt(parts[2]));
        var candidates = FallCells.FreeAround(MapManager.GetGrid(logicPosition), Around, DropStone.dropStones);

        for (var n = 0; n < count; n++)
        {
            if (candidates.Count == 0)
            {
                continue;
            }

            var idx = SRandom.Range(0, candidates.Count);
            var cell = candidates[idx];
            candidates.RemoveAt(idx);
            new DropStone().SetItemData(mapRoom!, 0, MapManager.GetPos(cell));
        }
    }

    public override void Kill()
    {
        if (isRemove)
        {
            return;
        }

        base.Kill();
        foreach (var fx in screenFxs)
        {
            EngineHost.Destroy(fx);
        }

        screenFxs.Clear();
    }

    public override void WriteLogicState(RunStateWriter writer)
    {
        base.WriteLogicState(writer);
        RunStateWriter.AddActions(writer, "timers", m_actionManager);
        writer.Add("mapRoom", mapRoom?.roomId ?? -1);
    }
}
