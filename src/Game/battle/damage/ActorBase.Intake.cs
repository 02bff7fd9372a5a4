using System.Runtime.CompilerServices;

namespace Game.Battle;

// The damage intake, element by element: weaknesses and immunities, the costume trigger, accessories and buffs of
// both sides, the hit's own effects and the target's element shields. The stage order, the entry order inside each
// stage and the order of the shared-stream draws are what every peer must reproduce.
public partial class ActorBase
{
    /// <summary>Every hit ends here: the element stages change the table, the total stages the sum, and the final
    /// number lowers the hit points.</summary>
    /// <param name="caster">The attacker; none for plain damage, which then gets no caster-side stage.</param>
    /// <param name="damages">Amount by element id, in insertion order; rewritten in place. The entry points lend
    /// their table for the call only: an override that keeps it past its return must copy it.</param>
    /// <param name="buffs">Buff ids joined by "|" that the hit carries; empty or "0" for none.</param>
    /// <remarks>Reactions that cast skills run inside this call and may hit this actor again before it goes on.</remarks>
    public virtual void ReduceHp(ActorBase? caster, OrderedMap<uint, uint> damages, uint mainElement, FixVector2 direct, string buffs, string buffFigures, bool isMainSkill)
    {
        // 1. Entry: a dead or immune actor ignores the hit whole.
        if (battleData.isDead || battleData.isImmune)
        {
            return;
        }

        // Each stage below is called only when it has something to act on, asked here by its own first test: most
        // hits reach most stages with nothing to do (no buffs, accessories or weaknesses on either side), and a call
        // that only returns is a good part of such a hit.
        if (battleData.buffValues.Count != 0 && GetBuffByType(BuffType.Sleep) is { } sleep)
        {
            DeleteBuff(sleep.buffVo.Id);
        }

        if (GameLogic.logBattleData && LogicMode.isMultPlayer)
        {
            Engine.Log.Info(DescribeHit(damages));
        }

        var keys = new HitKeys(damages);
        var initialTotal = DamageMath.Total(damages, out var largest);

        // Whether a stage below was given the table: one that was not leaves the sum what it was at the start, so the
        // total stages take that sum without walking the table again (most hits reach none of them).
        var rewritten = false;

        hurtingWordType = HurtingWordType.Normal;

        if (caster != null)
        {
            if (caster.battleData.buffValues.Count != 0 && ChangeElement(caster, damages, ref keys, initialTotal))
            {
                // The table is now the one amount of the total.
                largest = initialTotal;
                rewritten = true;
            }

            var factor = caster.battleData.damageAdd;
            if (factor != Fix64.One || WrapsAsFixed(largest))
            {
                rewritten = true;
                foreach (var e in keys.List)
                {
                    damages[e] = DamageMath.Whole(BattleNumbers.Of(damages[e]) * factor);
                }
            }
        }

        if (battleData.weaknessAttrs.Count != 0 || battleData.immuneAttrs.Count != 0)
        {
            rewritten = true;
            WeaknessAndImmunity(caster, damages, ref keys, mainElement);
        }

        if (caster != null && isMainSkill && caster.battleData.dressId != 0)
        {
            rewritten = true;
            CostumeTrigger(caster, damages, ref keys);
        }

        if (battleData.accessorys.Count != 0)
        {
            rewritten = true;
            TargetAccessories(damages, ref keys);
        }

        // Its accessories walk first, then its buffs; the buffs' kinds are the same either side of that walk.
        if (caster != null && (caster.battleData.accessorys.Count != 0 || caster.MayHoldKinds(CasterModifierKinds)))
        {
            rewritten = true;
            CasterModifiers(caster, damages, ref keys);
        }

        if (HitCarriesBuffs(buffs))
        {
            rewritten = true;
            HitBuffs(caster, damages, ref keys, direct, buffs);
        }

        if (MayHoldKinds(ElementShieldKinds))
        {
            rewritten = true;
            ElementShields(caster, damages, ref keys, mainElement);
        }

        keys.Return();
        TotalStages(caster, rewritten ? DamageMath.Total(damages) : initialTotal, initialTotal, mainElement, buffs, buffFigures);
    }

    /// <summary>The elements of a hit's table in order, for the stages that walk them while they rewrite the table.</summary>
    /// <remarks>The stages rewrite only the amounts of elements the table holds, and the element change makes the
    /// table anew, so at any stage the table's own keys are the list: it is made from the table when a stage first
    /// walks it, and most hits reach no such stage. Lives on the intake's stack: a hit inside a hit has its own.</remarks>
    private ref struct HitKeys(OrderedMap<uint, uint> damages)
    {
        private List<uint>? list;

        public List<uint> List => list ??= KeyList(damages);

        /// <summary>The table was made anew: the list, if made, is made again from it when next walked.</summary>
        public void Changed()
        {
            Return();
        }

        /// <summary>Hands the list back, if it was made.</summary>
        public void Return()
        {
            if (list != null)
            {
                DamageScratch.Return(list);
                list = null;
            }
        }
    }

    /// <summary>Whether an amount of the table is 2^31 or more, asked of its largest amount. Times the factor one,
    /// which most casters have, every other amount comes out as it went in (its fixed-point form times one is itself,
    /// and its whole part is the amount), while such an amount's fixed-point form wraps negative and comes out as 0.</summary>
    private static bool WrapsAsFixed(uint largest) => largest > int.MaxValue;

    /// <summary>The diagnostic line of a hit: "ReduceHp:" then element "|" amount " " per entry.</summary>
    internal static string DescribeHit(OrderedMap<uint, uint> damages)
    {
        var line = new System.Text.StringBuilder("ReduceHp:");
        foreach (var entry in damages)
        {
            line.Append(entry.Key.ToString(System.Globalization.CultureInfo.InvariantCulture)).Append('|')
                .Append(entry.Value.ToString(System.Globalization.CultureInfo.InvariantCulture)).Append(' ');
        }

        return line.ToString();
    }

    // 2. An attacker that changes its attribute deals the whole hit in that one element; whether it did.
    private static bool ChangeElement(ActorBase caster, OrderedMap<uint, uint> damages, ref HitKeys keys, uint total)
    {
        if (caster.GetBuffByType(BuffType.ChangeToAttr) is not { } change)
        {
            return false;
        }

        var to = change.buffVo.ParamValue1;
        damages.Clear();
        damages[to] = total;
        keys.Changed();
        return true;
    }

    // 4. Weak elements are raised (and shown critical on the main element), immune ones scaled and shown absorbed.
    private void WeaknessAndImmunity(ActorBase? caster, OrderedMap<uint, uint> damages, ref HitKeys keys, uint mainElement)
    {
        // An actor without weak or immune elements, as most are, has nothing to look up for any element of the hit.
        var weakness = battleData.weaknessAttrs;
        var immunity = battleData.immuneAttrs;
        if (weakness.Count == 0 && immunity.Count == 0)
        {
            return;
        }

        foreach (var e in keys.List)
        {
            if (weakness.Contains(e) && ConflictRow(e, 1) is { } weak)
            {
                var amount = DamageMath.Whole(BattleNumbers.Of(damages[e]) * DamageMath.PerMille(weak.DamageBonus));
                if (caster != null)
                {
                    var accessorys = caster.battleData.accessorys;
                    for (var i = accessorys.Count - 1; i >= 0; i--)
                    {
                        if (accessorys[i].Type == (uint)AccessroyType.AddWeaknessAttrsDamage)
                        {
                            amount = unchecked(amount + DamageMath.Whole(BattleNumbers.Of(amount) * DamageMath.PerMille(accessorys[i].Parameter1)));
                        }
                    }

                    if (caster.battleData.cfgVo?.Type == 1)
                    {
                        amount = unchecked(amount + DamageMath.Whole(BattleNumbers.Of(amount) * caster.battleData.equipTalentWeakDamage));
                    }
                }

                damages[e] = amount;
                if (e == mainElement)
                {
                    hurtingWordType = HurtingWordType.Critical;
                }
            }

            if (immunity.Contains(e) && ConflictRow(e, 2) is { } immune)
            {
                damages[e] = DamageMath.Whole(BattleNumbers.Of(damages[e]) * DamageMath.PerMille(immune.DamageBonus));
                if (hurtingWordType != HurtingWordType.Critical)
                {
                    hurtingWordType = HurtingWordType.Absorb;
                }
            }
        }
    }

    /// <summary>The first weakness (type 1) or immunity (type 2) row of the element, in table order.</summary>
    private static AttributeConflictVo? ConflictRow(uint element, uint type)
    {
        foreach (var entry in AttributeConflictCFG.items)
        {
            if (entry.Value.Type == type && entry.Value.Atribute1 == element)
            {
                return entry.Value;
            }
        }

        return null;
    }

    // 5. A main-skill hit in the costume's element fires the costume's skill, once.
    private void CostumeTrigger(ActorBase caster, OrderedMap<uint, uint> damages, ref HitKeys keys)
    {
        var data = caster.battleData;
        if (data.dressId == 0 || data.dressVo is not { } dress)
        {
            return;
        }

        foreach (var e in keys.List)
        {
            if (e != 0 && damages[e] != 0 && e == dress.Element)
            {
                switch (dress.TriggerSkillType)
                {
                    case 1:
                        SkillManager.TriggerSkill(this, dress.TriggerSkillId);
                        break;
                    case 4:
                        SkillManager.TriggerSkill(caster, dress.TriggerSkillId);
                        break;
                }

                return;
            }
        }
    }

    // 6. The target's accessories, last to first.
    private void TargetAccessories(OrderedMap<uint, uint> damages, ref HitKeys keys)
    {
        var accessorys = battleData.accessorys;
        for (var i = accessorys.Count - 1; i >= 0; i--)
        {
            var acc = accessorys[i];
            switch ((AccessroyType)acc.Type)
            {
                case AccessroyType.ImmuneAttrDamage:
                    var element = DamageMath.UInt(acc.Parameter1);
                    if (keys.List.Contains(element) && DamageMath.Draw("accessory 8") < DamageMath.UInt(acc.Parameter2))
                    {
                        damages[element] = 0;
                    }

                    break;
                case AccessroyType.ReduceDamageByAccCount:
                    var cut = Fix64.One - MathUtil.Min((Fix64)accessorys.Count * DamageMath.PerMille(acc.Parameter1), DamageMath.PerMille(acc.Parameter2));
                    ScaleAll(damages, keys.List, cut);
                    break;
                case AccessroyType.ImmuneDamageRate:
                    if (DamageMath.Draw("accessory 14") < DamageMath.UInt(acc.Parameter1))
                    {
                        foreach (var e in keys.List)
                        {
                            damages[e] = 0;
                        }
                    }

                    break;
            }
        }
    }

    // The kinds the cases of the caster's damage buffs name (bit kind % 64): a caster holding none of them changes
    // nothing in that walk. A case added below adds its kind here.
    private const ulong CasterModifierKinds =
        (1UL << ((int)BuffType.DamageAttrAdd & 63)) | (1UL << ((int)BuffType.DefendDamage_And_DamageAttrAddPer & 63))
        | (1UL << ((int)BuffType.DamageAdd & 63)) | (1UL << ((int)BuffType.EightClawsSpirit & 63))
        | (1UL << ((int)BuffType.Samuri_ReEnergy & 63)) | (1UL << ((int)BuffType.PlayFire & 63))
        | (1UL << ((int)BuffType.BlessAddBossDamage & 63)) | (1UL << ((int)BuffType.AddDamageByRate & 63));

    // 7. The caster's attribute accessories, then its damage buffs in table order.
    private void CasterModifiers(ActorBase caster, OrderedMap<uint, uint> damages, ref HitKeys keys)
    {
        var data = caster.battleData;
        var accessorys = data.accessorys;
        for (var i = accessorys.Count - 1; i >= 0; i--)
        {
            var acc = accessorys[i];
            if (acc.Type == (uint)AccessroyType.AttackAttrDamage)
            {
                Raise(damages, DamageMath.UInt(acc.Parameter1), DamageMath.PerMille(acc.Parameter2));
            }
        }

        if (!caster.MayHoldKinds(CasterModifierKinds))
        {
            return;
        }

        var walk = new BuffWalk(data);
        while (walk.Next(out _, out var buff))
        {
            var row = buff.buffVo;
            switch ((BuffType)row.Type)
            {
                case BuffType.DamageAttrAdd:
                case BuffType.DefendDamage_And_DamageAttrAddPer:
                    if (damages.TryGetValue(row.ParamValue2, out var attr))
                    {
                        damages[row.ParamValue2] = DamageMath.Whole(BattleNumbers.Of(attr) * DamageMath.PerMille(row.ParamValue1));
                    }

                    break;
                case BuffType.DamageAdd:
                case BuffType.EightClawsSpirit:
                    ScaleAll(damages, keys.List, DamageMath.PerMille(row.ParamValue1));
                    break;
                case BuffType.Samuri_ReEnergy:
                    ScaleAll(damages, keys.List, Fix64.One + (DamageMath.PerMille(row.ParamValue2) * (Fix64)(long)data.addEnergyCount));
                    break;
                case BuffType.PlayFire:
                    if (damages.TryGetValue(row.ParamValue2, out var fire))
                    {
                        var n = BurningNear(caster, DamageMath.PerMille(row.ParamValue3) * MapManager.textSize);
                        damages[row.ParamValue2] = DamageMath.Whole(BattleNumbers.Of(fire) * (Fix64.One + (DamageMath.PerMille(row.ParamValue1) * (Fix64)n)));
                    }

                    break;
                case BuffType.BlessAddBossDamage:
                    if (battleData.cfgVo?.Type is 2 or 6)
                    {
                        ScaleAll(damages, keys.List, DamageMath.PerMille(row.ParamValue1));
                    }

                    break;
                case BuffType.AddDamageByRate:
                    if (keys.List.Contains(row.ParamValue2) && DamageMath.Draw("buff 418") < DamageMath.UInt(row.ParamValue3))
                    {
                        walk.Freeze();
                        damages[row.ParamValue2] = DamageMath.Whole(BattleNumbers.Of(damages[row.ParamValue2]) * (Fix64.One + DamageMath.PerMille(row.ParamValue1)));
                        ActorDrawing.ShowEffectAt(logicPosition, "dark_CritHit", 2);
                    }

                    break;
            }
        }

        walk.End();
    }

    /// <summary>The actors of this actor's room that burn and stand strictly nearer to the caster than the reach.</summary>
    private int BurningNear(ActorBase caster, Fix64 reach)
    {
        var n = 0;
        if (battleData.mapRoom is not { } room)
        {
            return n;
        }

        foreach (var camp in room.allUnits)
        {
            foreach (var actor in camp.Value)
            {
                if (actor.HasBuffType(BuffType.Fire) && FixVector2.Distance(actor.logicPosition, caster.logicPosition) < reach)
                {
                    n++;
                }
            }
        }

        return n;
    }

    /// <summary>Whether a hit's buff list names any buff: empty and "0" name none.</summary>
    private static bool HitCarriesBuffs([System.Diagnostics.CodeAnalysis.NotNullWhen(true)] string? buffs) => !string.IsNullOrEmpty(buffs) && buffs != "0";

    // 8. The hit's own buffs that act on the damage (row DmgType 1): ice break, knock-back, triggered buffs.
    private void HitBuffs(ActorBase? caster, OrderedMap<uint, uint> damages, ref HitKeys keys, FixVector2 direct, string buffs)
    {
        if (!HitCarriesBuffs(buffs))
        {
            return;
        }

        foreach (var text in DamageScratch.BuffEntries(buffs))
        {
            if (HitRow(text) is not { } row)
            {
                continue;
            }

            switch ((BuffType)row.Type)
            {
                case BuffType.HitIce:
                    if (HasBuffType((BuffType)row.ParamValue2))
                    {
                        ActorDrawing.ShowEffectAt(logicPosition, "Passive_IceBreak", 2);
                        ScaleAll(damages, keys.List, DamageMath.PerMille(row.ParamValue1));
                    }

                    break;
                case BuffType.HitBack:
                    HitBack(caster, direct, row);
                    break;
                case BuffType.TriggerBuff:
                    if (battleData.buffValues.ContainsKey(row.ParamValue2))
                    {
                        AddBuff(caster, DamageMath.UInt(row.ParamValue3), DamageMath.FullFigure);
                    }

                    break;
            }
        }
    }

    /// <summary>The row of one entry of a hit's buff list when it acts on the damage (DmgType 1), else null.</summary>
    private static BuffVo? HitRow(string text) =>
        text.Length != 0 && BuffCFG.items.TryGetValue(text, out var row) && row.DmgType == 1 ? row : null;

    /// <summary>Whether a hit carrying this buff list reads its push direction: only a knock-back among the buffs that
    /// act on the damage does. A caller whose push costs a root per target can hand zero to a hit that cannot push.</summary>
    /// <remarks>Asked for every actor an area hit reaches, nearly always of an empty list: that test is made in the
    /// caller, the list's walk out of line.</remarks>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static bool HitCanPush(string? buffs) => HitCarriesBuffs(buffs) && AnyPushes(buffs);

    [MethodImpl(MethodImplOptions.NoInlining)]
    private static bool AnyPushes(string buffs)
    {
        foreach (var text in DamageScratch.BuffEntries(buffs))
        {
            if (HitRow(text) is { Type: (uint)BuffType.HitBack })
            {
                return true;
            }
        }

        return false;
    }

    /// <summary>Pushes the actor along the hit for 0.2 s, one step per logic frame (walls stop it, holes drop it);
    /// heavy actors (row Mass 3) stay.</summary>
    private void HitBack(ActorBase? caster, FixVector2 direct, BuffVo row)
    {
        var power = Fix64.One;
        if (caster != null)
        {
            foreach (var acc in caster.battleData.accessorys)
            {
                if (acc.Type == (uint)AccessroyType.StrengthenHitBack)
                {
                    power = DamageMath.PerMille(acc.Parameter1);
                }
            }
        }

        if (battleData.cfgVo?.Mass == 3)
        {
            return;
        }

        var offset = direct.normalized * DamageMath.HitBackStep * MapManager.textSize * DamageMath.PerMille(row.ParamValue1) * power;
        ContinueDo(DamageMath.HitBackTime, _ => UpdatePosition(offset), null);
        if (battleData.cfgId == 5013 && battleData.cfgVo is { } vo)
        {
            AddBuff(caster, vo.ParameterValue, "");
        }
    }

    // The kinds the cases of the element shields name (bit kind % 64): a target holding none of them changes nothing
    // in that walk. A case added below adds its kind here.
    private const ulong ElementShieldKinds =
        (1UL << ((int)BuffType.DefendAttrDamage_And_ImmuneBuff & 63)) | (1UL << ((int)BuffType.DefendAttrDamagePer & 63))
        | (1UL << ((int)BuffType.AddAttarDamagePerToSelf & 63)) | (1UL << ((int)BuffType.DamageReEnergy & 63))
        | (1UL << ((int)BuffType.Wet & 63)) | (1UL << ((int)BuffType.Cold & 63))
        | (1UL << ((int)BuffType.BlessBeHitAddBuff & 63)) | (1UL << ((int)BuffType.BlessBeHitRateAddBuff & 63))
        | (1UL << ((int)BuffType.BeHitUseSkill & 63)) | (1UL << ((int)BuffType.EightClawsSpirit & 63))
        | (1UL << ((int)BuffType.BlessReduceAttack & 63));

    // 9. The target's element shields and reactions, over a snapshot of its buffs in table order.
    private void ElementShields(ActorBase? caster, OrderedMap<uint, uint> damages, ref HitKeys keys, uint mainElement)
    {
        if (!MayHoldKinds(ElementShieldKinds))
        {
            return;
        }

        var clock = GameData.gameLogicRunTime;
        var walk = new BuffWalk(battleData);
        while (walk.Next(out var id, out var buff))
        {
            var row = buff.buffVo;
            switch ((BuffType)row.Type)
            {
                case BuffType.DefendAttrDamage_And_ImmuneBuff:
                    walk.Freeze();
                    if (keys.List.Contains(row.ParamValue2))
                    {
                        var a = damages[row.ParamValue2];
                        if (battleData.currShield < a)
                        {
                            damages[row.ParamValue2] = a - battleData.currShield;
                            battleData.currShield = 0;
                            DeleteBuff(id);
                        }
                        else
                        {
                            battleData.currShield -= a;
                            damages[row.ParamValue2] = 0;
                        }

                        UpdateShield();
                    }

                    break;
                case BuffType.DefendAttrDamagePer:
                    if (keys.List.Contains(row.ParamValue2))
                    {
                        damages[row.ParamValue2] = DamageMath.Whole(BattleNumbers.Of(damages[row.ParamValue2]) * DamageMath.PerMille(row.ParamValue1));
                        foreach (var acc in battleData.accessorys)
                        {
                            if (acc.Type == (uint)AccessroyType.BuffEffectAddMp && DamageMath.UInt(acc.Parameter1) == row.Id)
                            {
                                walk.Freeze();
                                AddEnergy(DamageMath.Whole(DamageMath.PerMille(acc.Parameter2) * BattleNumbers.Of(battleData.maxSpValue)), false);
                            }
                        }
                    }

                    break;
                case BuffType.AddAttarDamagePerToSelf:
                    if (keys.List.Contains(row.ParamValue2))
                    {
                        Raise(damages, row.ParamValue2, DamageMath.PerMille(row.ParamValue1));
                    }

                    break;
                case BuffType.DamageReEnergy:
                    walk.Freeze();
                    if (keys.List.Contains(row.ParamValue2))
                    {
                        AddEnergy(row.ParamValue1, false);
                    }

                    break;
                case BuffType.Wet:
                case BuffType.Cold:
                    var element = DamageMath.UInt(row.ParamValue3);
                    if (keys.List.Contains(element))
                    {
                        Raise(damages, element, DamageMath.PerMille(row.ParamValue4));
                    }

                    break;
                case BuffType.BlessBeHitAddBuff:
                    walk.Freeze();
                    if (clock > buff.cdTime)
                    {
                        buff.cdTime = clock + DamageMath.PerMille(row.ParamValue1);
                        AddBuff(null, row.ParamValue3, "");
                    }

                    break;
                case BuffType.BlessBeHitRateAddBuff:
                    walk.Freeze();
                    if (clock > buff.cdTime)
                    {
                        buff.cdTime = clock + DamageMath.PerMille(row.ParamValue1);
                        if (DamageMath.Draw("buff 720") < row.ParamValue2)
                        {
                            AddBuff(null, row.ParamValue3, "");
                        }
                    }

                    break;
                case BuffType.BeHitUseSkill:
                    walk.Freeze();
                    if (clock > buff.cdTime)
                    {
                        buff.cdTime = clock + DamageMath.PerMille(row.ParamValue1);
                        SkillManager.UseSkill(this, SkillRow(row.ParamValue3, row), false);
                    }

                    break;
                case BuffType.EightClawsSpirit:
                    walk.Freeze();
                    if (mainElement == 4)
                    {
                        if (DamageMath.Draw("buff 417") < Parameters.UInt("179"))
                        {
                            AddBuff(caster, row.ParamValue5, "");
                            EventSystem.DispatchBattleEvent(EventType.EightClawsOut, this);
                            DeleteBuff(id);
                        }
                    }
                    else if (mainElement == 6)
                    {
                        AddBuff(this, row.ParamValue4, "");
                    }

                    break;
                case BuffType.BlessReduceAttack:
                    ScaleAll(damages, keys.List, Fix64.One - DamageMath.PerMille(row.ParamValue1));
                    break;
            }
        }

        walk.End();
    }

    /// <summary>The element's amount + whole(amount × factor), when the table has the element.</summary>
    private static void Raise(OrderedMap<uint, uint> damages, uint element, Fix64 factor)
    {
        if (damages.TryGetValue(element, out var amount))
        {
            damages[element] = unchecked(amount + DamageMath.Whole(BattleNumbers.Of(amount) * factor));
        }
    }

    /// <summary>The skill row a buff names by its key; a key without a row is a table error naming the buff.</summary>
    private static SkillLevelVo SkillRow(string key, BuffVo buff) =>
        SkillLevelCFG.items.TryGetValue(key, out var row)
            ? row
            : throw new InvalidDataException($"Buff row {buff.Id}, field ParamValue3: no SkillLevel row \"{key}\"");
}
