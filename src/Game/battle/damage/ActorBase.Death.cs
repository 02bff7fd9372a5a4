using Game.SceneObjects;

namespace Game.Battle;

// How an actor leaves the fight and comes back: the kill credit of a lethal hit, the death state, falling into a
// hole, revive, the timed death of summons and the final removal from the run.
public partial class ActorBase
{
    /// <summary>A lethal hit: the account's kill tally and task progress (<see cref="KillTally"/>), the killer's
    /// on-kill rewards, then death.</summary>
    public virtual void KillActor(ActorBase? caster)
    {
        KillTally.Count(this, caster);

        if (caster != null)
        {
            SamuraiFlag(caster);
            if (!BattleUtil.IsFriend(this, caster))
            {
                OnKillAccessories(caster);
            }
        }

        battleData.currHp = 0;
        UpdateHp();
        deadTarget = caster;
        var outer = lethalHit;
        lethalHit = (this, caster);
        try
        {
            DamageDie();
        }
        finally
        {
            lethalHit = outer;
        }
    }

    /// <summary>The actor a lethal hit is killing and its caster, while the death runs (for the log only).</summary>
    private static (ActorBase Target, ActorBase? Caster)? lethalHit;

    // A kill of a flag carrier grants the killer an energy block (at most one per cooldown) and energy.
    private void SamuraiFlag(ActorBase killer)
    {
        if (GetBuffByType(BuffType.Samuri_Flag) is not { } flag)
        {
            return;
        }

        var f = flag.buffVo;
        var g = BuffCFG.items.TryGetValue(f.ParamValue3, out var next)
            ? next
            : throw new InvalidDataException($"Buff row {f.Id}, field ParamValue3: no Buff row \"{f.ParamValue3}\"");
        var segments = TableText.UInts(g.ParamValue3, ',');
        var k = killer.battleData;
        var clock = GameData.gameLogicRunTime;
        if (k.addEnergyCount < segments.Count && clock > k.addEnergyCdTime)
        {
            var segment = segments[(int)k.addEnergyCount];
            k.addEnergyCount++;
            k.addEnergyCdTime = clock + DamageMath.PerMille(f.ParamValue1);
            k.maxSpValue += segment;
            k.spEnergy.Add(segment);
        }

        killer.AddEnergy(f.ParamValue2, false);
        killer.AddBuff(killer, DamageMath.UInt(f.ParamValue3), DamageMath.FullFigure);
    }

    // The killer's on-kill accessories, last to first.
    private void OnKillAccessories(ActorBase killer)
    {
        var k = killer.battleData;
        var accessorys = k.accessorys;
        for (var i = accessorys.Count - 1; i >= 0; i--)
        {
            var acc = accessorys[i];
            switch ((AccessroyType)acc.Type)
            {
                case AccessroyType.KillTargetAddBlood:
                    killer.AddHp(DamageMath.Whole(BattleNumbers.Of(k.maxHp) * DamageMath.PerMille(acc.Parameter1)));
                    break;
                case AccessroyType.KillTargetAddSpeed:
                    killer.AddBuff(killer, DamageMath.UInt(acc.Parameter1), 0);
                    break;
                case AccessroyType.KillTargetAddWater:
                    ActorDrawing.ShowEffectAt(logicPosition, acc.FxRes, 2);

                    if (k.mapRoom is { } room)
                    {
                        var reach = DamageMath.PerMille(acc.Parameter1) * MapManager.textSize;
                        var buffId = DamageMath.UInt(acc.Parameter2);
                        foreach (var actor in BattleUtil.GetAllUnits(room))
                        {
                            if (!actor.battleData.isDead && !BattleUtil.IsFriend(actor, killer) && FixVector2.Distance(actor.logicPosition, logicPosition) < reach)
                            {
                                actor.AddBuff(null, buffId, 100);
                            }
                        }
                    }

                    break;
                case AccessroyType.KillMonsterDrop when !battleData.isCallActor:
                    DropUtil.RandomDrop(DamageMath.UInt(acc.Parameter1), logicPosition, false);
                    break;
            }
        }
    }

    /// <summary>Death by damage: the death state, then the row's death sound.</summary>
    public virtual void DamageDie()
    {
        Die();
        ActorDrawing.PlaySound(battleData.cfgVo?.DieAudio);
    }

    /// <summary>The death state: skill cancelled, movement stopped, dead, collider off, death animation, and the
    /// buffs that end with death removed.</summary>
    public virtual void Die()
    {
        CancleSkill();
        if (GameLogic.logBattleData && LogicMode.isMultPlayer)
        {
            Engine.Log.Info("Die:" + battleData.uid.ToString(System.Globalization.CultureInfo.InvariantCulture));
        }

        movement.Stop();
        battleData.currHp = 0;
        battleData.isDead = true;
        BattleLog.Died(this, lethalHit is { } hit && hit.Target == this ? hit.Caster : null);
        if (m_collider2DBase != null)
        {
            m_collider2DBase.enable = false;
        }

        SetAnimationSpeed(1);
        PlayAnimation(AnimationName.Death);
        RemoveAllBuff(RemoveBuffType.Die);
        RemoveAllBuff(RemoveBuffType.DieAndPass);
    }

    /// <summary>Falling into a hole: the actor shrinks into it over 1 s and dies, unless a group-116 accessory lets
    /// it climb back out with a hit-point penalty.</summary>
    /// <param name="direct">From the actor towards the hole.</param>
    /// <remarks>A surviving faller stays flagged dead the whole second (no hits, no target); the penalty is a plain
    /// hit through the whole pipeline, so immunity and shields can still save it.</remarks>
    public virtual void DropDie(FixVector2 direct)
    {
        ActorDrawing.PlaySound(battleData.cfgVo?.FallAudio);
        var dropPoint = logicPosition + (direct.normalized * DamageMath.DropSlide);
        if (battleData.GetAccessoryByGroup(116, out var climb) && climb != null)
        {
            battleData.isDead = true;
            battleData.moveState = false;
            battleData.moveDirect = FixVector2.Zero;
            var penalty = DamageMath.PerMille(climb.Parameter1);
            ContinueDo(DamageMath.FallTime, t => Sink(dropPoint, t), () => ClimbOut(climb, penalty));
            return;
        }

        Die();
        ContinueDo(DamageMath.FallTime, t => Sink(dropPoint, t), null);
    }

    // One frame of the fall: smaller, nearer the drop point (from where it got to), fainter.
    private void Sink(FixVector2 dropPoint, Fix64 t)
    {
        logicScale = Fix64.One - t;
        logicPosition = FixVector2.Lerp(logicPosition, dropPoint, t);
        SetColor(1, 1, 1, (float)(Fix64.One - t));
    }

    private void ClimbOut(AccessoryVo climb, Fix64 penalty)
    {
        battleData.isDead = false;
        ReduceHp(null, DamageMath.Whole(BattleNumbers.Of(battleData.maxHp) * penalty), 0, "", "");
        if (battleData.isDead)
        {
            return;
        }

        StopAllAction();
        ActorDrawing.ShowEffectAt(logicPosition, climb.FxRes, 2);

        StandUpAtLastCell();
    }

    /// <summary>Back on the centre of the cell of the last solid position: full size, opaque, collider on, idle.</summary>
    private void StandUpAtLastCell()
    {
        logicPosition = MapManager.GetPos(MapManager.GetGrid(diePos));
        logicScale = Fix64.One;
        SetColor(1, 1, 1, 1);
        if (m_collider2DBase != null)
        {
            m_collider2DBase.enable = true;
        }

        PlayAnimation(AnimationName.Idle);
    }

    /// <summary>Brings a dead actor back with full hit points where it last stood; buffs lost at death stay lost.</summary>
    public virtual void Revive()
    {
        StopAllAction();
        battleData.isDead = false;
        battleData.currHp = battleData.maxHp;
        UpdateHp();
        battleData.reviveCount++;
        battleData.reviveTime = GameData.gameLogicRunTime;
        StandUpAtLastCell();
        BattleLog.Revived(this);
    }

    /// <summary>Ends a summon after its lifetime: 10000 plain damage through the whole pipeline, so shields and
    /// immunity can still save it.</summary>
    public void DelayDie(Fix64 durationTime) =>
        DelayDo(durationTime, () =>
        {
            if (!battleData.isDead)
            {
                ReduceHp(null, DamageMath.DelayDieDamage, 0, "", "");
            }
        });

    /// <summary>Removes the actor from the run for good: its timers, the buffs that pass with it, its master's
    /// pets, its room's camp list and its head bar.</summary>
    public override void Kill()
    {
        base.Kill();
        RemoveAllBuff(RemoveBuffType.DieAndPass);
        master?.pets.Remove(this);
        if (battleData.mapRoom is { } room && room.allUnits.TryGetValue(battleData.campType, out var camp))
        {
            camp.Remove(this);
        }

        if (headBar != null && headBar.IsAlive)
        {
            Engine.EngineHost.Destroy(headBar.Node);
        }
    }
}
