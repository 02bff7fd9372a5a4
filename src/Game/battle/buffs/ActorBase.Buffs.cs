using System.Runtime.CompilerServices;
using static Game.Battle.BattleNumbers;

namespace Game.Battle;

// Buff admission and removal: the one gate through which every buff reaches an actor and leaves it.
public partial class ActorBase
{
    /// <summary>The figure a buff list without figures gives every id.</summary>
    private const uint DefaultFigure = 100;

    private static readonly List<uint> NoBlessings = [];

    // The kinds the conflict rows are read against, filled afresh for each admission: the rows read them at once and
    // admit nothing meanwhile.
    private static readonly List<uint> ConflictTypes = [];

    [Engine.ResetStatics]
    private static void ResetBuffStatics()
    {
        NoBlessings.Clear();
        ConflictTypes.Clear();
    }

    /// <summary>Admits buff <paramref name="buffId"/> from <paramref name="caster"/> (may be none) with the build-up
    /// <paramref name="buffFigure"/>: refused, reacted, refreshed or created, then given its life time.</summary>
    /// <remarks>Every refusal ends the call with what the steps before it did left in place: a new buff refused by a
    /// conflict or by the immunity to a reaction buff has already removed the buff of its group. The accessory draws
    /// (the caster's kind 68 last to first, then the target's kind 54 first to last) are taken here, in that order.</remarks>
    public virtual void AddBuff(ActorBase? caster, uint buffId, uint buffFigure)
    {
        var data = battleData;
        if (buffId == 0 || data.isDead || data.isImmune || data.immuneBuffs.Contains(buffId))
        {
            return;
        }

        // A buff id without a row is refused silently, as id 0 is.
        if (!TableKey.TryGetRow(BuffCFG.items, buffId, out var vo) || HasBuffType(BuffType.CanotAddBuff))
        {
            return;
        }

        if (!data.buffList.Contains(buffId))
        {
            if (!CheckBuffFigure(caster, vo, buffFigure) || IsImmuneBuff(vo))
            {
                return;
            }

            DeleteBuff(GetSameBuff(vo));
            var conflict = BuffRules.Conflict(vo.Type, BuffAdmission.ListedTypes(data, ConflictTypes));
            if (conflict.Outcome == BuffConflictOutcome.Refuse)
            {
                return;
            }

            if (conflict.Outcome == BuffConflictOutcome.Replace)
            {
                // A reaction: the active buff goes and the reaction's buff comes instead (its row exists: checked at load).
                DeleteBuff(data.buffList[conflict.ExistingIndex]);
                buffId = conflict.BuffId;
                vo = TableKey.TryGetRow(BuffCFG.items, buffId, out var reaction) ? reaction : throw new InvalidDataException($"table Buff has no row {buffId}");
                if (IsImmuneBuff(vo))
                {
                    return;
                }

                DeleteBuff(GetSameBuff(vo));
            }
        }

        if (HasSameIsCtrlBuff(vo) || CtrlBuffIsCd(vo))
        {
            return;
        }

        if (!data.buffValues.TryGetValue(buffId, out var buff))
        {
            if (GetBuffByType(BuffType.BlessChangeBuff) is { } change && BuffText.Contains(change.buffVo.ParamValue3, '|', buffId))
            {
                AddBuff(null, change.buffVo.ParamValue4, "");
                return;
            }

            if (GetBuffByType(BuffType.BlessAddBuffByOtherBuff) is { } also && BuffText.Contains(also.buffVo.ParamValue3, '|', buffId))
            {
                AddBuff(null, also.buffVo.ParamValue4, "");
            }

            // The extra buffs may have brought this very id in; then it is refreshed, never held twice.
            if (!data.buffValues.TryGetValue(buffId, out buff))
            {
                buff = BuffDataVo.Make(this, caster, vo);
                data.buffList.Add(buffId);
                data.buffValues[buffId] = buff;
                buff.Add();
            }
        }

        SetLifeTime(buff, caster, vo);

        var accessorys = data.accessorys;
        for (var i = 0; i < accessorys.Count; i++)
        {
            var accessory = accessorys[i];
            if (accessory.Type == (uint)AccessroyType.BeAddBuffDoAddBuff && BuffText.Contains(accessory.Parameter1, '|', vo.Type)
                && SRandom.Range(0, 10000) < BuffText.Int(accessory.Parameter3))
            {
                AddBuff(this, BuffText.UInt(accessory.Parameter2), DefaultFigure);
            }
        }
    }

    /// <summary>Admits every id of a "|" list, in order, each with its figure of the "|" list of figures.</summary>
    /// <remarks>Any number of ids is taken; an id whose figure is missing or empty (or every id, when there are no
    /// figures at all) gets the figure 100. Empty ids are skipped.</remarks>
    public void AddBuff(ActorBase? caster, string? buffs, string? buffFigures)
    {
        if (string.IsNullOrEmpty(buffs))
        {
            return;
        }

        var ids = buffs.AsSpan();
        var figures = (buffFigures ?? "").AsSpan();
        var more = true;
        while (more)
        {
            var id = BuffText.Next(ref ids, '|', out more);
            var figure = figures.IsEmpty ? [] : BuffText.Next(ref figures, '|', out _);
            if (id.Trim().IsEmpty)
            {
                continue;
            }

            var value = figure.Trim().IsEmpty ? DefaultFigure : BuffText.UInt(figure);
            AddBuff(caster, BuffText.UInt(id), value);
        }
    }

    /// <summary>The buffs of a skill row with their figures.</summary>
    public void AddBuff(ActorBase? caster, SkillLevelVo skillLevelVo) => AddBuff(caster, skillLevelVo.Buff, skillLevelVo.BuffFigure);

    /// <summary>Removes one active buff by id and runs its end; the control cooldown of its group starts.</summary>
    /// <remarks>The local hero's blessings that granted this buff are dropped only when the local hero is the one
    /// losing it: another actor holding the same buff (a team-mate with the same blessing, dying) must not take the
    /// blessing from this hero's run, which the run snapshot saves. The blessing list is this device's own and stays
    /// outside the state peers compare. The blessing icons are told to redraw every time, also when the actor has no
    /// such buff.</remarks>
    public void DeleteBuff(uint buffId)
    {
        var local = GameData.battleData;
        if (local != null && ReferenceEquals(local, battleData))
        {
            var blessings = local.blessBuffIds;
            for (var i = blessings.Count - 1; i >= 0; i--)
            {
                if (BlessBuffCFG.items.TryGetValue(TableKey.Of(blessings[i]), out var bless) && bless.ParamValue == buffId)
                {
                    blessings.RemoveAt(i);
                }
            }
        }

        EventSystem.DispatchEvent(EventType.FoodEffectShow, local?.blessBuffIds ?? NoBlessings);

        var data = battleData;
        if (!data.buffList.Contains(buffId) || !data.buffValues.TryGetValue(buffId, out var buff))
        {
            return;
        }

        var vo = buff.buffVo;
        if (vo.IsCtrl is (uint)BuffIsCtrl.NoMoveCanAttack or (uint)BuffIsCtrl.NoMoveNoAttack)
        {
            data.controlBuffCd[vo.Group] = GameData.gameLogicRunTime;
        }

        data.buffList.Remove(buffId);
        data.buffValues.Remove(buffId);
        buff.Remove();
    }

    /// <summary>Removes every buff of one removal kind, walking a snapshot of the ids from the last to the first.</summary>
    /// <remarks>End effects may add or delete buffs meanwhile: ids already gone are skipped, ids added are not visited.</remarks>
    public void RemoveAllBuff(RemoveBuffType removeBuffType)
    {
        var data = battleData;
        if (data.buffList.Count == 0)
        {
            return;
        }

        var ids = data.buffList.ToArray();
        for (var i = ids.Length - 1; i >= 0; i--)
        {
            if (data.buffValues.TryGetValue(ids[i], out var buff) && buff.buffVo.RemoveType == (uint)removeBuffType)
            {
                DeleteBuff(ids[i]);
            }
        }
    }

    /// <summary>Whether an active buff is of that kind.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public bool HasBuffType(BuffType buffType) => GetBuffByType(buffType) != null;

    /// <summary>The first active buff of that kind in slot order, or null.</summary>
    /// <remarks>Asked many times a frame, nearly always in vain: the answers without a walk are given in line.</remarks>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public BuffDataVo? GetBuffByType(BuffType buffType)
    {
        // Most actors struck in a busy room carry no buff at all: no walk of their slots, freed ones included. A kind
        // none of the held buffs can be of is answered without the walk too: a hit asks the struck actor and its
        // caster for several kinds, nearly always in vain.
        var buffs = battleData.buffValues;
        return buffs.Count == 0 || (HeldKinds(buffs) & KindBit((uint)buffType)) == 0 ? null : FirstOfKind(buffs, buffType);
    }

    [MethodImpl(MethodImplOptions.NoInlining)]
    private static BuffDataVo? FirstOfKind(SlotMap<uint, BuffDataVo> buffs, BuffType buffType)
    {
        foreach (ref readonly var slot in buffs.Slots)
        {
            if (slot.Used && slot.Value.buffVo.Type == (uint)buffType)
            {
                return slot.Value;
            }
        }

        return null;
    }

    // The kinds of the held buffs folded into 64 bits (a kind sets bit kind % 64, so kinds 64 apart share a bit and
    // a set bit only says "maybe"), for the buff map as it stood at one version. Every change of the map moves its
    // version, so a mask of the same map and version is the one a walk would give now: a held buff keeps its row, and
    // the rows' kinds are set by the table load, never while a fight holds buffs of them.
    private SlotMap<uint, BuffDataVo>? heldKindsOf;
    private int heldKindsVersion;
    private ulong heldKinds;

    private static ulong KindBit(uint kind) => 1UL << (int)(kind & 63);

    /// <summary>False when no held buff can be of any kind whose bit the mask sets (bit kind % 64, as
    /// <see cref="KindBit"/> folds them): a damage stage whose cases all name such kinds would walk the buffs for
    /// nothing.</summary>
    internal bool MayHoldKinds(ulong kinds)
    {
        var buffs = battleData.buffValues;
        return buffs.Count != 0 && (HeldKinds(buffs) & kinds) != 0;
    }

    // The mask kept for the map as it stands is two compares, asked several times a hit of the struck actor and its
    // caster: in line. Only a changed map is walked, out of line.
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private ulong HeldKinds(SlotMap<uint, BuffDataVo> buffs) =>
        ReferenceEquals(heldKindsOf, buffs) && heldKindsVersion == buffs.Version ? heldKinds : FoldHeldKinds(buffs);

    [MethodImpl(MethodImplOptions.NoInlining)]
    private ulong FoldHeldKinds(SlotMap<uint, BuffDataVo> buffs)
    {
        ulong kinds = 0;
        foreach (ref readonly var slot in buffs.Slots)
        {
            if (slot.Used)
            {
                kinds |= KindBit(slot.Value.buffVo.Type);
            }
        }

        heldKinds = kinds;
        heldKindsOf = buffs;
        heldKindsVersion = buffs.Version;
        return kinds;
    }

    /// <summary>Build-up: kinds with a threshold column in the actor row take hold only once the figures reach it
    /// (<see cref="BuffBuildUp.CheckBuffFigure"/>).</summary>
    public bool CheckBuffFigure(ActorBase? caster, BuffVo buffVo, uint figureNum) => BuffBuildUp.CheckBuffFigure(battleData, buffVo, figureNum);

    /// <summary>Immunity by accessory (kind 4 naming the buff's kind), by element immunity, or by an immunity buff.</summary>
    public bool IsImmuneBuff(BuffVo buffVo) => BuffAdmission.IsImmuneBuff(battleData, buffVo);

    /// <summary>The id of the first active buff of the same group, 0 when none.</summary>
    public uint GetSameBuff(BuffVo buffVo) => BuffAdmission.GetSameBuff(battleData, buffVo);

    /// <summary>Whether a control buff of the same control kind (2 or 3) is active.</summary>
    public bool HasSameIsCtrlBuff(BuffVo buffVo) => BuffAdmission.HasSameIsCtrlBuff(battleData, buffVo);

    /// <summary>Whether the buff's group is still closed: a control buff of it ended at most 6 s ago.</summary>
    public bool CtrlBuffIsCd(BuffVo buffVo) => BuffAdmission.CtrlBuffIsCd(battleData, buffVo);

    /// <summary>The life time of a created or refreshed buff and the caster's kind-68 answers.</summary>
    private void SetLifeTime(BuffDataVo buff, ActorBase? caster, BuffVo vo)
    {
        var extra = Fix64.Zero;
        var factor = Fix64.One;
        if (caster != null)
        {
            var accessorys = caster.battleData.accessorys;
            for (var i = accessorys.Count - 1; i >= 0; i--)
            {
                var accessory = accessorys[i];
                switch ((AccessroyType)accessory.Type)
                {
                    case AccessroyType.AddBuffTime when BuffText.UInt(accessory.Parameter1) == vo.Type:
                        extra += PerMille(BuffText.UInt(accessory.Parameter2));
                        break;
                    case AccessroyType.AddSustainBuffTime when vo.DurationCanChange == 1:
                        factor += PerMille(BuffText.UInt(accessory.Parameter1));
                        break;
                    case AccessroyType.BeAddBuffToCasterAddBuff when BuffText.UInt(accessory.Parameter1) == vo.Type:
                        if (SRandom.Range(0, 10000) <= BuffText.Int(accessory.Parameter3))
                        {
                            caster.AddBuff(this, BuffText.UInt(accessory.Parameter2), DefaultFigure);
                        }

                        break;
                }
            }
        }

        buff.caster = caster;
        buff.lifeTime = (PerMille(vo.Duration) + extra) * (factor + battleData.equipTalentBuffTime);
    }
}
