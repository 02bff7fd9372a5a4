namespace Game.Battle;

// The last step of every hit and every heal: the hit points change, the number shows, a lethal hit kills.
public partial class ActorBase
{
    /// <summary>Length of the red hit flash, engine seconds.</summary>
    private const float FlashSeconds = 0.3f;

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
            PlaySound(vo.GetHitAudio);
        }

        battleData.cumulationDamage = unchecked(battleData.cumulationDamage + damageValue);
        if (caster?.GetBuffByType(BuffType.AttackVampire) is { } vampire)
        {
            var heal = DamageMath.Whole(BattleNumbers.Of(damageValue) * DamageMath.PerMille(vampire.buffVo.ParamValue1));
            if (heal != 0)
            {
                caster.AddHp(heal);
            }
        }

        if (GameData.RunRender && headBar != null && headBar.IsAlive)
        {
            headBar.SetBarVisible(battleData.actorType is not (ActorType.Boss or ActorType.Boss2 or ActorType.MiniBoss));
            headBar.Node.SetActive(true);
            headBar.ReduceHp(-unchecked((int)damageValue), hurtingWordType);
        }

        if (damageValue >= battleData.currHp)
        {
            KillActor(caster);
            return;
        }

        if (damageValue != 0 && caster != null)
        {
            BeHitReactions(caster, damageValue);
        }

        battleData.ReduceHp(damageValue);
        BattleLog.Hit(this, caster, damageValue);
        UpdateHp();
        ShowDamageEffect();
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
                        ShowFx(acc, 1);
                    }

                    break;
                case AccessroyType.BeHitAddCold:
                    ShowFx(acc, 1);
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
                        ShowFx(acc, 1);
                        BuffEnemiesAround(acc);
                    }

                    break;
                case AccessroyType.BeHitAddSomeEnergy:
                    if (DamageMath.Draw("accessory 79") < DamageMath.UInt(acc.Parameter1))
                    {
                        AddEnergy(DamageMath.Whole(BattleNumbers.Of(battleData.maxSpValue) * DamageMath.PerMille(acc.Parameter2)), false);
                        ShowFx(acc, 1);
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
            ShowEffectOn("ItemFX_HealSmall", 2);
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

    /// <summary>The red flash of a hit; drawing only.</summary>
    /// <remarks>The 0.3 s run on engine time, not on the actor's logic timers: a timer list that only exists when
    /// drawing is on would make the logic timers differ between drawn and undrawn runs.</remarks>
    public void ShowDamageEffect()
    {
        if (!GameData.RunRender || spriteRenderer == null || showdamage || battleData.isHiding || Engine.EngineHost.Current == null)
        {
            return;
        }

        showdamage = true;
        SetColor(1, 0, 0, 1);
        Engine.Tweens.To(() => 0f, _ => { }, 1f, FlashSeconds).SetTarget(this).OnComplete(EndDamageEffect);
    }

    private void EndDamageEffect()
    {
        showdamage = false;
        if (spriteRenderer == null)
        {
            return;
        }

        if (HasBuffType(BuffType.Cold))
        {
            SetColor(0.03f, 0.62f, 0.94f, 1);
        }
        else
        {
            SetColor(1, 1, 1, 1);
        }
    }

    /// <summary>The accessory's effect at this actor, when it names one (drawing only).</summary>
    private void ShowFx(AccessoryVo acc, int seconds)
    {
        ShowEffectAt(logicPosition, acc.FxRes, seconds);
    }

    /// <summary>A one-shot sound (drawing only: nothing when drawing is off or no engine runs).</summary>
    private static void PlaySound(string? resName)
    {
        if (GameData.RunRender && Engine.EngineHost.Current != null)
        {
            AudioManager.Instance?.Play(resName);
        }
    }

    /// <summary>A one-shot effect at a logic position (drawing only; nothing when drawing is off).</summary>
    private static void ShowEffectAt(FixVector2 position, string resName, int seconds)
    {
        if (GameData.RunRender && !string.IsNullOrEmpty(resName))
        {
            SkillManager.ShowEffect(resName, position, seconds);
        }
    }

    /// <summary>A one-shot effect on this actor's drawn object, when it has one (drawing only).</summary>
    private void ShowEffectOn(string resName, int seconds)
    {
        if (drawnObject != null)
        {
            ShowEffectAt(logicPosition, resName, seconds);
        }
    }
}
