namespace Game.Battle;

/// <summary>The drawn side of one actor: the bookkeeping of its model loads, visibility and hiding as drawn, the head
/// bar's hit points, shield, level and hit numbers (and the battle screen's boss bars), the red flash of a hit and the
/// one-shot effects and sounds the battle rules ask for.</summary>
/// <remarks>
/// Nothing here is read back by the simulation or goes into the run-state hash; what it draws is skipped where the
/// drawn object, the bar or the engine is absent, so a run behaves the same drawn or undrawn. The boss bars' events
/// are raised either way, for the battle screen only. The actor owns one, made with it.
/// </remarks>
public sealed class ActorDrawing
{
    /// <summary>Length of the red hit flash, engine seconds.</summary>
    private const float FlashSeconds = 0.3f;

    private readonly ActorBase actor;

    /// <summary>Body swaps asked for and the newest one put on, so a model that arrives late cannot undo a newer one.</summary>
    internal int bodySwapsAsked;
    internal int bodySwapsDone;

    /// <summary>The element orbs' layout when it came before the body.</summary>
    internal Engine.Layout? pendingOrbs;

    internal ActorDrawing(ActorBase actor) => this.actor = actor;

    /// <summary>The drawn object and the head bar shown or hidden.</summary>
    public void SetVisible(bool b)
    {
        actor.drawnObject?.SetActive(b);
        actor.headBar?.Node.SetActive(b);
    }

    /// <summary>Hiding as drawn: the local hero turns half transparent, anyone else vanishes.</summary>
    public void Hidding()
    {
        if (actor.IsLocalPlayer)
        {
            actor.SetColor(1f, 1f, 1f, 0.5f);
            return;
        }

        actor.SetColor(1f, 1f, 1f, 0f);
        if (GameData.RunRender)
        {
            actor.headBar?.Node.SetActive(false);
            actor.drawnObject?.SetActive(false);
        }
    }

    /// <summary>The end of hiding as drawn: head bar and drawn object shown, opaque again.</summary>
    public void EndHidding()
    {
        actor.headBar?.Node.SetActive(true);
        actor.SetColor(1f, 1f, 1f, 1f);
        actor.drawnObject?.SetActive(true);
    }

    /// <summary>A hit's number on the head bar, which shows (the bar itself only for an actor that is no boss);
    /// drawing only.</summary>
    public void ShowHit(uint damageValue, HurtingWordType hurtingWordType)
    {
        if (GameData.RunRender && actor.headBar is { IsAlive: true } bar)
        {
            bar.SetBarVisible(actor.battleData.actorType is not (ActorType.Boss or ActorType.Boss2 or ActorType.MiniBoss));
            bar.Node.SetActive(true);
            bar.ReduceHp(-unchecked((int)damageValue), hurtingWordType);
        }
    }

    /// <summary>The shield on the head bar; a boss shows its share on the battle screen's boss bar instead.</summary>
    public void UpdateShield()
    {
        var data = actor.battleData;
        if (data.actorType == ActorType.Boss)
        {
            var share = data.maxShield == 0 ? 0f : (float)data.currShield / data.maxShield;
            EventSystem.DispatchEvent(EventType.UpdateBossShield, share);
            return;
        }

        actor.headBar?.UpdateShield(data.currShield, data.maxShield);
    }

    /// <summary>The head bar's health, its number display while the local hero wears a group-123 accessory, and the
    /// boss bars of the battle screen.</summary>
    public void UpdateHp()
    {
        var data = actor.battleData;
        var isBoss = data.actorType is ActorType.Boss or ActorType.Boss2 or ActorType.MiniBoss;
        if (actor.headBar is { } bar)
        {
            bar.UpdateHp(data.currHp, data.maxHp);
            if (GameData.battlePlayer != null && !isBoss)
            {
                bar.showHp = GameData.battlePlayer.battleData.GetAccessoryByGroup(AccessoryGroup.ShowHp, out _);
                bar.SetBarVisible(true);
            }
        }

        if (data.actorType is ActorType.Boss or ActorType.MiniBoss)
        {
            EventSystem.DispatchEvent(EventType.UpdateBossHp, new BossHpData(false, data.currHp, data.maxHp));
        }
        else if (data.actorType == ActorType.Boss2)
        {
            EventSystem.DispatchEvent(EventType.UpdateBoss2Hp, new BossHpData(false, data.currHp, data.maxHp));
        }
    }

    /// <summary>The level on a hero's head bar.</summary>
    public void UpdateLevel(uint level) => (actor.headBar as PlayerHeadBar)?.UpdateLevel(level);

    /// <summary>The red flash of a hit; drawing only.</summary>
    /// <remarks>The 0.3 s run on engine time, not on the actor's logic timers: a timer list that only exists when
    /// drawing is on would make the logic timers differ between drawn and undrawn runs.</remarks>
    public void ShowDamageEffect()
    {
        if (!GameData.RunRender || actor.spriteRenderer == null || actor.showdamage || actor.battleData.isHiding || Engine.EngineHost.Current == null)
        {
            return;
        }

        actor.showdamage = true;
        actor.SetColor(1, 0, 0, 1);
        Engine.Tweens.To(() => 0f, _ => { }, 1f, FlashSeconds).SetTarget(actor).OnComplete(EndDamageEffect);
    }

    private void EndDamageEffect()
    {
        actor.showdamage = false;
        if (actor.spriteRenderer == null)
        {
            return;
        }

        if (actor.HasBuffType(BuffType.Cold))
        {
            actor.SetColor(0.03f, 0.62f, 0.94f, 1);
        }
        else
        {
            actor.SetColor(1, 1, 1, 1);
        }
    }

    /// <summary>The accessory's effect at the actor, when it names one (drawing only).</summary>
    public void ShowFx(AccessoryVo acc, int seconds)
    {
        ShowEffectAt(actor.logicPosition, acc.FxRes, seconds);
    }

    /// <summary>A one-shot effect on the actor's drawn object, when it has one (drawing only).</summary>
    public void ShowEffectOn(string resName, int seconds)
    {
        if (actor.drawnObject != null)
        {
            ShowEffectAt(actor.logicPosition, resName, seconds);
        }
    }

    /// <summary>A one-shot sound (drawing only: nothing when drawing is off or no engine runs).</summary>
    public static void PlaySound(string? resName)
    {
        if (GameData.RunRender && Engine.EngineHost.Current != null)
        {
            Presentation.Audio?.Play(resName);
        }
    }

    /// <summary>A one-shot effect at a logic position (drawing only; nothing when drawing is off).</summary>
    public static void ShowEffectAt(FixVector2 position, string resName, int seconds)
    {
        if (GameData.RunRender && !string.IsNullOrEmpty(resName))
        {
            SkillManager.ShowEffect(resName, position, seconds);
        }
    }
}
