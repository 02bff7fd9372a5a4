namespace Game.Battle;

/// <summary>The checks of buff admission that read an actor's record and change nothing: immunities, the buff of the
/// same group, the control rules and the kinds held.</summary>
/// <remarks>The admission itself (<see cref="ActorBase.AddBuff(ActorBase?, uint, uint)"/>) asks them in its fixed
/// order and does the removals and the creation; the actor keeps its named queries, which ask here.</remarks>
public static class BuffAdmission
{
    /// <summary>A group stays closed this long (inclusive) after one of its control buffs ended.</summary>
    private static readonly Fix64 ControlCooldown = 6;

    /// <summary>Immunity by accessory (kind 4 naming the buff's kind), by element immunity, or by an immunity buff.</summary>
    public static bool IsImmuneBuff(BattleData data, BuffVo buffVo)
    {
        foreach (var accessory in data.accessorys)
        {
            if (accessory.Type == (uint)AccessroyType.ImmuneBuff && BuffText.UInt(accessory.Parameter1) == buffVo.Type)
            {
                return true;
            }
        }

        if (BuffRules.ImmunityBlocks(data.immuneAttrs, buffVo.Id))
        {
            return true;
        }

        foreach (var (_, buff) in data.buffValues)
        {
            var type = buff.buffVo.Type;
            if (type is (uint)BuffType.ImmuneBuff or (uint)BuffType.DefendAttrDamage_And_ImmuneBuff
                && BuffText.UInt(buff.buffVo.ParamValue3) == buffVo.Type)
            {
                return true;
            }
        }

        return false;
    }

    /// <summary>The id of the first active buff of the same group, 0 when none.</summary>
    public static uint GetSameBuff(BattleData data, BuffVo buffVo)
    {
        foreach (var (id, buff) in data.buffValues)
        {
            if (buff.buffVo.Group == buffVo.Group)
            {
                return id;
            }
        }

        return 0;
    }

    /// <summary>Whether a control buff of the same control kind (2 or 3) is active.</summary>
    public static bool HasSameIsCtrlBuff(BattleData data, BuffVo buffVo)
    {
        if (buffVo.IsCtrl is not ((uint)BuffIsCtrl.NoMoveCanAttack or (uint)BuffIsCtrl.NoMoveNoAttack))
        {
            return false;
        }

        foreach (var (_, buff) in data.buffValues)
        {
            if (buff.buffVo.IsCtrl == buffVo.IsCtrl)
            {
                return true;
            }
        }

        return false;
    }

    /// <summary>Whether the buff's group is still closed: a control buff of it ended at most 6 s ago.</summary>
    public static bool CtrlBuffIsCd(BattleData data, BuffVo buffVo) =>
        data.controlBuffCd.TryGetValue(buffVo.Group, out var ended) && GameData.gameLogicRunTime - ended <= ControlCooldown;

    /// <summary>The kinds of the active buffs in admission order, into a list of the caller's (cleared first).</summary>
    public static List<uint> ListedTypes(BattleData data, List<uint> types)
    {
        types.Clear();
        foreach (var id in data.buffList)
        {
            types.Add(data.buffValues.TryGetValue(id, out var buff) ? buff.buffVo.Type : 0);
        }

        return types;
    }
}
