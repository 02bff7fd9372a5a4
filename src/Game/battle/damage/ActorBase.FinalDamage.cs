namespace Game.Battle;

// The last step of every hit and every heal: the hit points change, the number shows, a lethal hit kills.
public partial class ActorBase
{
    /// <summary>Applies one final damage number: hit sound, vampire heal, the number on the bar, death or the
    /// struck actor's reactions, then the hit points.</summary>
    /// <remarks>The hit-sound chance is drawn on every call that gets this far, on every peer, whether drawing is on
    /// or not: it is part of the shared stream.</remarks>
    public virtual void ReduceHpValue(ActorBase? caster, uint damageValue)
    {
        if (battleData.isDead || battleData.isImmune)
        {
            return;
        }

        if (DamageMath.Draw("hit sound") <= 2999 && battleData.cfgVo is { } vo)
        {
            ActorDrawing.PlaySound(vo.GetHitAudio);
        }

        battleData.cumulationDamage = unchecked(battleData.cumulationDamage + damageValue);
        if (caster != null && caster.battleData.buffValues.Count != 0 && caster.GetBuffByType(BuffType.AttackVampire) is { } vampire)
        {
            var heal = DamageMath.Whole(BattleNumbers.Of(damageValue) * DamageMath.PerMille(vampire.buffVo.ParamValue1));
            if (heal != 0)
            {
                caster.AddHp(heal);
            }
        }

        // The number and the red flash are drawing only, and do nothing with drawing off.
        if (GameData.RunRender)
        {
            drawing.ShowHit(damageValue, hurtingWordType);
        }

        if (damageValue >= battleData.currHp)
        {
            KillActor(caster);
            return;
        }

        if (damageValue != 0 && caster != null && battleData.accessorys.Count != 0)
        {
            BeHitReactions(caster, damageValue);
        }

        battleData.ReduceHp(damageValue);
        BattleLog.Hit(this, caster, damageValue);
        UpdateHp();
        if (GameData.RunRender)
        {
            ShowDamageEffect();
        }
    }

    // The struck actor's accessories, last to first.
    private void BeHitReactions(ActorBase caster, uint damageValue)
    {
        var accessorys = battleData.accessorys;
        for (var i = accessorys.Count - 1; i >= 0; i--)
        {
            var acc = accessorys[i];
            switch ((AccessroyType)acc.Type)
            {
                case AccessroyType.BeHitAddAllEnergy:
                    if (DamageMath.Draw("accessory 28") < DamageMath.UInt(acc.Parameter1))
                    {
                        AddEnergy(battleData.maxSpValue, false);
                        drawing.ShowFx(acc, 1);
                    }

                    break;
                case AccessroyType.BeHitAddCold:
                    drawing.ShowFx(acc, 1);
                    BuffEnemiesAround(acc);
                    break;
                case AccessroyType.BeHitByFriendAddBuffToSelf when BattleUtil.IsFriend(this, caster):
                    AddBuff(this, DamageMath.UInt(acc.Parameter1), 100);
                    break;
                case AccessroyType.BeHitByFriendAddHP when BattleUtil.IsFriend(this, caster):
                    if (DamageMath.Draw("accessory 47") < DamageMath.UInt(acc.Parameter1))
                    {
                        AddHp(DamageMath.Whole(BattleNumbers.Of(damageValue) * DamageMath.PerMille(acc.Parameter2)));
                    }

                    break;
                case AccessroyType.ImmobilizeAroudEnemy:
                    if (DamageMath.Draw("accessory 61") < DamageMath.UInt(acc.Parameter3))
                    {
                        drawing.ShowFx(acc, 1);
                        BuffEnemiesAround(acc);
                    }

                    break;
                case AccessroyType.BeHitAddSomeEnergy:
                    if (DamageMath.Draw("accessory 79") < DamageMath.UInt(acc.Parameter1))
                    {
                        AddEnergy(DamageMath.Whole(BattleNumbers.Of(battleData.maxSpValue) * DamageMath.PerMille(acc.Parameter2)), false);
                        drawing.ShowFx(acc, 1);
                    }

                    break;
            }
        }
    }

    /// <summary>Buff <c>Parameter2</c> from this actor on every non-friend of its room strictly nearer than
    /// <c>Parameter1</c>/1000 cells, in table order.</summary>
    private void BuffEnemiesAround(AccessoryVo acc)
    {
        if (battleData.mapRoom is not { } room)
        {
            return;
        }

        var reach = DamageMath.PerMille(acc.Parameter1) * MapManager.textSize;
        var buffId = DamageMath.UInt(acc.Parameter2);
        foreach (var actor in BattleUtil.GetAllUnits(room))
        {
            if (!BattleUtil.IsFriend(actor, this) && FixVector2.Distance(actor.logicPosition, logicPosition) < reach)
            {
                actor.AddBuff(this, buffId, 100);
            }
        }
    }

    /// <summary>Heals: a heal effect, the group-99 reduction, then the hit points, not above the maximum.</summary>
    public void AddHp(uint value)
    {
        if (value == 0 || battleData.isDead || battleData.currHp >= battleData.maxHp)
        {
            return;
        }

        var hiddenFromUs = MapManager.sceneType == SceneType.MultBattle && !IsLocalPlayer && HasBuffType(BuffType.HidingBuff);
        if (!isRemove && !hiddenFromUs)
        {
            drawing.ShowEffectOn("ItemFX_HealSmall", 2);
        }

        if (battleData.GetAccessoryByGroup(99, out var reduce) && reduce != null)
        {
            var f = DamageMath.PerMille(reduce.Parameter2);
            value = f > Fix64.One ? 0 : DamageMath.Whole(BattleNumbers.Of(value) * (Fix64.One - f));
        }

        battleData.AddHp(value);
        headBar?.AddHp(unchecked((int)value));
        UpdateHp();
    }

    /// <summary>The red flash of a hit; drawing only (<see cref="ActorDrawing.ShowDamageEffect"/>).</summary>
    public void ShowDamageEffect() => drawing.ShowDamageEffect();
}
