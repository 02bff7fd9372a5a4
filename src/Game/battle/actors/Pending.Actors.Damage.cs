namespace Game.Battle;

// Stand-ins of the damage road's members that the actors call, each with the signature its owner gives; the whole
// file goes when the damage work lands.
public partial class ActorBase
{
    /// <summary>Skill-row damage (stand-in until the damage work lands): nothing.</summary>
    public virtual void ReduceHp(ActorBase caster, SkillLevelVo skillLevelVo, FixVector2 direct, Fix64 addPower)
    {
    }

    /// <summary>Plain damage (stand-in until the damage work lands): the amount goes straight to the final step.</summary>
    public virtual void ReduceHp(ActorBase? caster, uint damageValue, uint mainElement, string buffs, string buffFigures) =>
        ReduceHpValue(caster, damageValue);

    /// <summary>The damage intake (stand-in until the damage work lands): the sum of the table goes to the final step.</summary>
    public virtual void ReduceHp(ActorBase? caster, OrderedMap<uint, uint> damages, uint mainElement, FixVector2 direct, string buffs, string buffFigures, bool isMainSkill)
    {
        uint sum = 0;
        foreach (var (_, value) in damages)
        {
            sum = unchecked(sum + value);
        }

        ReduceHpValue(caster, sum);
    }

    /// <summary>The final damage (stand-in until the damage work lands): lethal amounts kill, others lower the hit points.</summary>
    public virtual void ReduceHpValue(ActorBase? caster, uint damageValue)
    {
        if (battleData.isDead)
        {
            return;
        }

        if (damageValue >= battleData.currHp)
        {
            KillActor(caster);
            return;
        }

        battleData.ReduceHp(damageValue);
        UpdateHp();
    }

    /// <summary>Healing (stand-in until the damage work lands).</summary>
    public void AddHp(uint value)
    {
        battleData.AddHp(value);
        UpdateHp();
    }

    /// <summary>Kill credit (stand-in until the damage work lands): records the killer, then the death.</summary>
    public virtual void KillActor(ActorBase? caster)
    {
        deadTarget = caster;
        Die();
    }

    /// <summary>Falling into a hole (stand-in until the damage work lands): the actor dies.</summary>
    public virtual void DropDie(FixVector2 direct) => Die();

    /// <summary>Death by damage (stand-in until the damage work lands).</summary>
    public virtual void DamageDie() => Die();

    /// <summary>The death state (stand-in until the damage work lands).</summary>
    public virtual void Die()
    {
        CancleSkill();
        movement.Stop();
        battleData.currHp = 0;
        battleData.isDead = true;
        if (m_collider2DBase != null)
        {
            m_collider2DBase.enable = false;
        }
    }

    /// <summary>Revive (stand-in until the damage work lands): full hit points at the last standable cell.</summary>
    public virtual void Revive()
    {
        battleData.reviveCount++;
        battleData.isDead = false;
        battleData.currHp = battleData.maxHp;
        SetPosition(diePos);
        if (m_collider2DBase != null)
        {
            m_collider2DBase.enable = true;
        }

        UpdateHp();
    }

    /// <summary>A lifetime (stand-in until the damage work lands): 10000 plain damage after the delay.</summary>
    public void DelayDie(Fix64 durationTime) => DelayDo(durationTime, () =>
    {
        if (!battleData.isDead)
        {
            ReduceHp(null, 10000, 0, "", "");
        }
    });
}
