using System.Runtime.CompilerServices;

namespace Game.Battle;

// The three damage entry points of an actor: each turns what its caller knows into a damage table (amount by
// element, in insertion order) and hands it to the intake pipeline.
public partial class ActorBase
{
    /// <summary>A skill's hit on this actor: the row's base damage per element, raised or lowered by the charge,
    /// the caster's talents, level bonuses and accessories and this actor's resistances.</summary>
    /// <param name="direct">The push of the hit, read only by a knock-back among the row's buffs (an area hit hands
    /// zero when <see cref="HitCanPush"/> says there is none).</param>
    /// <remarks>The caster's energy gains and its skill-tied buffs act here, before the pipeline, and therefore
    /// also when the pipeline then ignores the hit.</remarks>
    public virtual void ReduceHp(ActorBase caster, SkillLevelVo skillLevelVo, FixVector2 direct, Fix64 addPower)
    {
        var casterData = caster.battleData;
        var casterIsHero = casterData.actorType == ActorType.Player;
        var combo = skillLevelVo.ComboType;

        // 1. Only heroes profit from charging. No power (most hits) is no addition: zero times any rate is zero.
        var addition = addPower == Fix64.Zero ? Fix64.Zero : addPower * DamageMath.PerMille(skillLevelVo.ChargeDamage);
        if (addition > Fix64.Zero && !casterIsHero)
        {
            addition = Fix64.Zero;
        }

        // 2. Monster hits grow with the player count of a match.
        if (LogicMode.isMultPlayer && casterData.campType != battleData.campType && !casterIsHero)
        {
            addition += (Fix64)GameData.actorDatas.Count * DamageMath.PerMille(Parameters.UInt("29"));
        }

        // 3. Caster accessories, last to first; the front-most redirecting accessory wins.
        var sp = skillLevelVo.SpGet;
        uint? redirect = null;
        var accessorys = casterData.accessorys;
        for (var i = accessorys.Count - 1; i >= 0; i--)
        {
            var acc = accessorys[i];
            switch ((AccessroyType)acc.Type)
            {
                case AccessroyType.AllAttrDamage when combo != 0:
                    redirect = DamageMath.UInt(acc.Parameter1);
                    break;
                case AccessroyType.AddOneElementSkillDamage when combo == 1:
                    addition += DamageMath.PerMille(acc.Parameter1);
                    break;
                case AccessroyType.AddEnergyByOneElementSkill when combo == 1:
                    caster.AddEnergy(DamageMath.UInt(acc.Parameter1), false);
                    break;
                case AccessroyType.DoubleEdgedSword:
                    sp = 0;
                    break;
                case AccessroyType.ReverseBladeSword:
                    addition = combo is 1 or 4 ? addition + DamageMath.PerMille(acc.Parameter1) : addition - DamageMath.PerMille(acc.Parameter1);
                    break;
                case AccessroyType.DropReduceHpAndAddDMG:
                    addition += DamageMath.PerMille(acc.Parameter2);
                    break;
            }
        }

        // 4.
        caster.AddEnergy(sp, false);

        // 5. and 6. The combo bonus: the caster's talents and level bonuses, less the target hero's reduction.
        var d = Fix64.Zero;
        if (casterIsHero)
        {
            switch (combo)
            {
                case 3:
                    d = TalentRate(casterData, TalentTreeType.threeDamageRate) + casterData.equipTalentThreeDMG;
                    addition += LevelRate(casterData, ExpUpType.ThreeDamageRate);
                    break;
                case 2:
                    d = TalentRate(casterData, TalentTreeType.twoDamageRate);
                    addition += LevelRate(casterData, ExpUpType.TwoDamageRate);
                    break;
                case 1:
                    d = TalentRate(casterData, TalentTreeType.oneDamageRate);
                    addition += LevelRate(casterData, ExpUpType.OneDamageRate);
                    break;
            }
        }

        if (battleData.actorType == ActorType.Player)
        {
            d -= battleData.equipTalentReduceDMG;
        }

        // 7. One amount per base-damage entry, in string order.
        var damages = DamageScratch.RentTable();
        var whole = TalentRate(casterData, TalentTreeType.wholeDamageRate);
        var levelBonus = LevelRate(casterData, ExpUpType.DamageRate);
        foreach (var (e, v) in DamageScratch.BaseDamage(skillLevelVo))
        {
            Fix64 m;
            Fix64 r;
            if (e is >= 1 and <= 6)
            {
                m = (Fix64)v * ((Fix64.One + d) + TalentRate(casterData, (TalentTreeType)(6 + e)) + whole);
                r = Fix64.One - LevelRate(battleData, (ExpUpType)(6 + e));
            }
            else
            {
                // Element 0, and ids outside the six elements, take no element bonus nor resistance.
                m = (Fix64)v * ((Fix64.One + d) + whole);
                r = Fix64.One;
            }

            var f = DamageMath.Whole(m * ((r + casterData.damageRate) + levelBonus));
            var amount = DamageMath.Whole(BattleNumbers.Of(f) * (Fix64.One + addition));
            // A new element, the common case, is found once; only a redirected sum reads the table again.
            var to = redirect ?? e;
            if (!damages.TryAdd(to, amount))
            {
                if (redirect == null)
                {
                    throw new InvalidDataException($"SkillLevel row {skillLevelVo.Id}_{skillLevelVo.Level}, field BaseDamage: element {e} is named twice");
                }

                damages[to] = unchecked(damages[to] + amount);
            }
        }

        // 8. Caster buffs tied to this skill, in table order. Only they walk the table's keys, so the key list is made
        // for them alone: the table was only added to and written in place, so its keys in order are the elements in
        // the order they were first added.
        if (caster.MayHoldKinds(SkillBuffKinds))
        {
            var keys = KeyList(damages);
            SkillBuffs(caster, skillLevelVo, damages, keys);
            DamageScratch.Return(keys);
        }

        // 9.
        ReduceHp(caster, damages, skillLevelVo.MianElement, direct, skillLevelVo.Buff, skillLevelVo.BuffFigure, skillLevelVo.Type == 1);
        DamageScratch.Return(damages);
    }

    // A talent or level-up value as a rate, the value / 1000. A hit reads several of the caster's and one of the
    // target's, and most actors hold none of either (no monster does): an empty map answers zero, which is what its
    // look-up and the division give (no value reads zero, and zero over a thousand is zero), without either. That
    // test is made in the caller; only a map that holds values is looked up out of line.
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static Fix64 TalentRate(BattleData data, TalentTreeType type) =>
        data.talentData.Count == 0 ? Fix64.Zero : HeldTalentRate(data, type);

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static Fix64 LevelRate(BattleData data, ExpUpType type) =>
        data.expUpData.Count == 0 ? Fix64.Zero : HeldLevelRate(data, type);

    [MethodImpl(MethodImplOptions.NoInlining)]
    private static Fix64 HeldTalentRate(BattleData data, TalentTreeType type) => data.GetTalentValue(type) / BattleNumbers.ByThousand;

    [MethodImpl(MethodImplOptions.NoInlining)]
    private static Fix64 HeldLevelRate(BattleData data, ExpUpType type) => data.GetExpUpValue(type) / BattleNumbers.ByThousand;

    // The kinds the cases of the skill-tied buffs name (bit kind % 64): a caster holding none of them changes nothing
    // in that walk. A case added below adds its kind here.
    private const ulong SkillBuffKinds =
        (1UL << ((int)BuffType.AddTheSkillDMG & 63)) | (1UL << ((int)BuffType.UseTheSkillAddBuffToTarget & 63));

    // 8. The caster's buffs that act on this one skill's hits, over a snapshot of its buffs in table order.
    private void SkillBuffs(ActorBase caster, SkillLevelVo skillLevelVo, OrderedMap<uint, uint> damages, List<uint> keys)
    {
        var walk = new BuffWalk(caster.battleData);
        while (walk.Next(out _, out var vo))
        {
            var row = vo.buffVo;
            switch ((BuffType)row.Type)
            {
                case BuffType.AddTheSkillDMG:
                    for (var n = DamageMath.CountId(row.ParamValue3, skillLevelVo.Id); n > 0; n--)
                    {
                        ScaleAll(damages, keys, DamageMath.PerMille(row.ParamValue1));
                    }

                    break;
                case BuffType.UseTheSkillAddBuffToTarget:
                    walk.Freeze();
                    for (var n = DamageMath.CountId(row.ParamValue3, skillLevelVo.Id); n > 0; n--)
                    {
                        if (DamageMath.Draw("buff 421") <= row.ParamValue2)
                        {
                            AddBuff(caster, row.ParamValue1, 100);
                        }
                    }

                    break;
            }
        }

        walk.End();
    }

    /// <summary>A plain damage value of element 0 (traps, bosses, buffs, timed deaths): it reaches the pipeline
    /// without its caster, so no caster bonus, reaction or kill credit applies.</summary>
    public virtual void ReduceHp(ActorBase? caster, uint damageValue, uint mainElement, string buffs, string buffFigures)
    {
        var damages = DamageScratch.RentTable();
        damages[0] = damageValue;
        ReduceHp(null, damages, mainElement, FixVector2.Zero, buffs, buffFigures, false);
        DamageScratch.Return(damages);
    }

    /// <summary>A damage text of "element_value" entries joined by "|", each value × (1 + addPower).</summary>
    public void ReduceHp(ActorBase? caster, string damageValue, uint mainElement, FixVector2 direct, Fix64 addPower, string buffs, string buffFigures)
    {
        var damages = DamageScratch.RentTable();
        foreach (var (e, v) in DamageScratch.DamagePairs(damageValue))
        {
            if (!damages.TryAdd(e, DamageMath.Whole(BattleNumbers.Of(v) * (Fix64.One + addPower))))
            {
                throw new InvalidDataException($"damage text \"{damageValue}\" names element {e} twice");
            }
        }

        ReduceHp(caster, damages, mainElement, direct, buffs, buffFigures, false);
        DamageScratch.Return(damages);
    }

    /// <summary>Every amount of the table × the factor, whole part, in table order (the keys are the table's).</summary>
    private static void ScaleAll(OrderedMap<uint, uint> damages, List<uint> keys, Fix64 factor)
    {
        foreach (var key in keys)
        {
            damages[key] = DamageMath.Whole(BattleNumbers.Of(damages[key]) * factor);
        }
    }

    /// <summary>The table's keys in order, in a rented list of their own (the table is rewritten while walked).</summary>
    private static List<uint> KeyList(OrderedMap<uint, uint> damages)
    {
        var keys = DamageScratch.RentList();
        foreach (var entry in damages)
        {
            keys.Add(entry.Key);
        }

        return keys;
    }
}
