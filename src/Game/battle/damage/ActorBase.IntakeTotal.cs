namespace Game.Battle;

// The damage intake on the summed hit: the target's general shields and reactions, the caster's accessories and
// talent, friendly fire; then the hit's buffs and the final number.
public partial class ActorBase
{
    /// <summary>Single-precision half: the caster of a low-health vampire hit heals m × 0.5f, truncated.</summary>
    private const float HalfFloat = 0.5f;

    /// <summary>The room type of a cage room.</summary>
    private const uint CageRoom = 3;

    /// <param name="m">The sum of the table after the element stages.</param>
    private void TotalStages(ActorBase? caster, uint m, uint initialTotal, uint mainElement, string buffs, string buffFigures)
    {
        // 10. The sum; a hit whose every element was cancelled shows as immune.
        if (initialTotal != 0 && m == 0)
        {
            hurtingWordType = HurtingWordType.Immune;
        }

        // As in the element stages, a stage is called only when it has something to act on.
        if (m != 0 && MayHoldKinds(GeneralShieldKinds))
        {
            m = GeneralShields(caster, m, mainElement);
        }

        if (caster != null)
        {
            // The accessory walks change nothing without accessories; each count is asked when its walk would start.
            if (caster.battleData.accessorys.Count != 0)
            {
                m = CasterOnTotal(caster, m);
            }

            m = TalentAndFriendlyFire(caster, m);
            if (caster.battleData.accessorys.Count != 0)
            {
                m = CasterReactions(caster, m);
            }
        }

        if (m != 0 && IsLocalPlayer)
        {
            drawing.ShowEffectOn("HitCamera", 2);
        }

        if (!string.IsNullOrEmpty(buffs))
        {
            AddBuff(caster, buffs, buffFigures);
        }

        ReduceHpValue(caster, m);
    }

    // The kinds the cases of the general shields name (bit kind % 64): a target holding none of them changes nothing
    // in that walk. A case added below adds its kind here.
    private const ulong GeneralShieldKinds =
        (1UL << ((int)BuffType.DefendDamage & 63)) | (1UL << ((int)BuffType.DefendAttrDamage & 63))
        | (1UL << ((int)BuffType.DefendDamage_And_DamageRelife & 63)) | (1UL << ((int)BuffType.CostHp_DefendDamage & 63))
        | (1UL << ((int)BuffType.PurplePotatoShield & 63)) | (1UL << ((int)BuffType.DefendDamage_And_Relife & 63))
        | (1UL << ((int)BuffType.DefendDamage_And_AntiInjury & 63)) | (1UL << ((int)BuffType.DefendDamagePer & 63))
        | (1UL << ((int)BuffType.EightClawsSpirit & 63)) | (1UL << ((int)BuffType.AddDamageToSelf & 63))
        | (1UL << ((int)BuffType.LimitedDeffence & 63)) | (1UL << ((int)BuffType.BeHitAddAndRemoveBuff & 63));

    // 11. The target's general shields and damage reactions; the walk goes on after m reaches 0.
    private uint GeneralShields(ActorBase? caster, uint m, uint mainElement)
    {
        if (!MayHoldKinds(GeneralShieldKinds))
        {
            return m;
        }

        var clock = GameData.gameLogicRunTime;
        var walk = new BuffWalk(battleData);
        while (walk.Next(out var id, out var buff))
        {
            var row = buff.buffVo;
            switch ((BuffType)row.Type)
            {
                case BuffType.DefendDamage:
                case BuffType.DefendAttrDamage:
                case BuffType.DefendDamage_And_DamageRelife:
                case BuffType.CostHp_DefendDamage:
                case BuffType.PurplePotatoShield:
                    walk.Freeze();
                    if (m > battleData.currShield)
                    {
                        m -= battleData.currShield;
                        battleData.currShield = 0;
                        DeleteBuff(id);
                    }
                    else
                    {
                        battleData.currShield -= m;
                        m = 0;
                    }

                    UpdateShield();
                    hurtingWordType = HurtingWordType.Absorb;
                    break;
                case BuffType.DefendDamage_And_Relife:
                    walk.Freeze();
                    AddHp(row.ParamValue1);
                    drawing.ShowEffectOn(row.Display2, 2);
                    DeleteBuff(id);
                    m = 0;
                    hurtingWordType = HurtingWordType.Absorb;
                    break;
                case BuffType.DefendDamage_And_AntiInjury:
                    walk.Freeze();
                    // The reflected part is a whole hit on the caster, run to its end before this one goes on.
                    caster?.ReduceHp(this, DamageMath.Whole(DamageMath.PerMille(row.ParamValue3) * BattleNumbers.Of(m)), mainElement, "", "");
                    var s = DamageMath.Whole(DamageMath.PerMille(row.ParamValue2) * BattleNumbers.Of(m));
                    if (battleData.currShield > s)
                    {
                        battleData.currShield -= s;
                        m -= s;
                    }
                    else
                    {
                        m = m > battleData.currShield ? m - battleData.currShield : 0;
                        battleData.currShield = 0;
                        DeleteBuff(id);
                    }

                    UpdateShield();
                    hurtingWordType = HurtingWordType.Absorb;
                    break;
                case BuffType.DefendDamagePer:
                    m = Reduce(m, DamageMath.PerMille(row.ParamValue1));
                    hurtingWordType = HurtingWordType.Absorb;
                    break;
                case BuffType.EightClawsSpirit:
                    m = Reduce(m, DamageMath.PerMille(row.ParamValue3));
                    hurtingWordType = HurtingWordType.Absorb;
                    break;
                case BuffType.AddDamageToSelf:
                    m = unchecked(m + DamageMath.Whole(BattleNumbers.Of(m) * DamageMath.PerMille(row.ParamValue1)));
                    break;
                case BuffType.LimitedDeffence:
                    m = Math.Min(m, 5u);
                    break;
                case BuffType.BeHitAddAndRemoveBuff:
                    walk.Freeze();
                    if (clock > buff.cdTime)
                    {
                        buff.cdTime = clock + DamageMath.PerMille(row.ParamValue1);
                        AddBuff(null, row.ParamValue3, "");
                        foreach (var gone in DamageMath.Ids(row.ParamValue4))
                        {
                            DeleteBuff(gone);
                        }
                    }

                    break;
            }
        }

        walk.End();
        return m;
    }

    /// <summary>m less whole(m × rate), not below 0.</summary>
    private static uint Reduce(uint m, Fix64 rate)
    {
        var r = DamageMath.Whole(BattleNumbers.Of(m) * rate);
        return m > r ? m - r : 0;
    }

    /// <summary>m + whole(rate × m).</summary>
    private static uint AddRate(uint m, Fix64 rate) => unchecked(m + DamageMath.Whole(rate * BattleNumbers.Of(m)));

    // 12. The caster's accessories on the total, last to first.
    private uint CasterOnTotal(ActorBase caster, uint m)
    {
        var data = caster.battleData;
        var accessorys = data.accessorys;
        for (var i = accessorys.Count - 1; i >= 0; i--)
        {
            var acc = accessorys[i];
            switch ((AccessroyType)acc.Type)
            {
                case AccessroyType.LowHPAddAttack when data.currHp <= DamageMath.UInt(acc.Parameter1):
                    m = unchecked(m + DamageMath.Whole(BattleNumbers.Of(m) * DamageMath.PerMille(acc.Parameter2)));
                    break;
                case AccessroyType.AddDamageByCageEnemyCount when data.mapRoom?.roomType == CageRoom:
                    var n = Math.Min(LivingMonsters(data.mapRoom), DamageMath.UInt(acc.Parameter2));
                    m = unchecked(m + DamageMath.Whole((BattleNumbers.Of(n) * DamageMath.PerMille(acc.Parameter1)) * BattleNumbers.Of(m)));
                    break;
                case AccessroyType.ReviveAddDamageAndReEnergy when GameData.gameLogicRunTime - data.reviveTime < DamageMath.PerMille(acc.Parameter1):
                    m = AddRate(m, DamageMath.PerMille(acc.Parameter2));
                    break;
                case AccessroyType.HitFriendAddBuff when BattleUtil.IsFriend(caster, this):
                    AddBuff(caster, DamageMath.UInt(acc.Parameter1), 100);
                    break;
                case AccessroyType.TargetHasBuffAddDamage when HasBuffType((BuffType)DamageMath.UInt(acc.Parameter1)):
                    m = AddRate(m, DamageMath.PerMille(acc.Parameter2));
                    break;
                case AccessroyType.LessGoldMoreDMG when data.goldCoin <= DamageMath.UInt(acc.Parameter1):
                    m = AddRate(m, DamageMath.PerMille(acc.Parameter2));
                    break;
                case AccessroyType.MoreGoldMoreDMG when data.goldCoin >= DamageMath.UInt(acc.Parameter1):
                    m = AddRate(m, DamageMath.PerMille(acc.Parameter2));
                    break;
                case AccessroyType.DoDamageAddHp when m != 0:
                    if (DamageMath.Draw("accessory 80") < DamageMath.UInt(acc.Parameter2))
                    {
                        caster.AddHp(DamageMath.Whole(BattleNumbers.Of(data.maxHp) * DamageMath.PerMille(acc.Parameter1)));
                    }

                    break;
            }
        }

        return m;
    }

    /// <summary>The living actors of the monster camp in the room.</summary>
    private static uint LivingMonsters(MapRoom room)
    {
        uint n = 0;
        if (room.allUnits.TryGetValue(CampType.Monster, out var monsters))
        {
            foreach (var actor in monsters)
            {
                if (!actor.battleData.isDead)
                {
                    n++;
                }
            }
        }

        return n;
    }

    // 13. The emptier a hero's energy the harder it hits; friends hurt each other less.
    private uint TalentAndFriendlyFire(ActorBase caster, uint m)
    {
        var data = caster.battleData;

        // Without the talent the raise is whole(m × 0 × e) = 0 whatever the energy: no quotient to take for it.
        if (data.cfgVo?.Type == 1 && data.equipTalentMpDamage != Fix64.Zero)
        {
            var empty = Fix64.One - (BattleNumbers.Of(data.currSpValue) / BattleNumbers.Of(data.maxSpValue));
            m = unchecked(m + DamageMath.Whole(BattleNumbers.Of(m) * data.equipTalentMpDamage * empty));
        }

        if (BattleUtil.IsFriend(this, caster))
        {
            var p = Parameters.UInt(battleData.cfgVo?.Type == 1 ? "71" : "72");
            var cut = DamageMath.Whole(DamageMath.PerMille(p) * BattleNumbers.Of(m));
            m = m > cut ? m - cut : 0;
        }

        return m;
    }

    // 14. The caster's reactions to its own hit, last to first.
    private uint CasterReactions(ActorBase caster, uint m)
    {
        var data = caster.battleData;
        var accessorys = data.accessorys;
        for (var i = accessorys.Count - 1; i >= 0; i--)
        {
            var acc = accessorys[i];
            switch ((AccessroyType)acc.Type)
            {
                case AccessroyType.LowHPAddAttackAndAddBlood when data.currHp <= DamageMath.UInt(acc.Parameter1):
                    m = unchecked(m + DamageMath.Whole(BattleNumbers.Of(m) * DamageMath.PerMille(acc.Parameter2)));

                    // Kept as every peer computes it: the half is taken in single precision.
                    caster.AddHp((uint)(m * HalfFloat));
                    break;
                case AccessroyType.AttackFriendAddHP when BattleUtil.IsFriend(caster, this):
                    caster.AddHp(DamageMath.Whole(BattleNumbers.Of(m) * DamageMath.PerMille(acc.Parameter1)));
                    break;
                case AccessroyType.FoucsAndDamageAddMp when m != 0:
                    caster.AddEnergy(DamageMath.UInt(acc.Parameter2), false);
                    break;
            }
        }

        return m;
    }
}
