using Game.Battle;
using Game.Skills;

namespace Game.Monsters;

/// <summary>Dashes at the nearest enemy and strikes a cone in front of it, again and again: a fixed number of times
/// while the caster's own target stays close (sub-type 1), or a drawn number of times (sub-type 2).</summary>
/// <remarks>The closeness test reads <c>Distance</c> in world units (value / 1000), not cells. Every contact first
/// puts the caster back; the skill object keeps its place, so during a run the caster rejoins it at the next step.</remarks>
public sealed class Skill_Repeated_Chase : ChargeSkill
{
    /// <summary>The next decision comes this long after a strike (double 0.2).</summary>
    public static readonly Fix64 AfterStrike = Fix64.FromDouble(0.2);

    public int curAttackCount;
    public int maxAttackCount;

    // The steps' callbacks, made once for every life of the skill.
    private ActionCallback? fastRun;
    private ActionCallback? executeAttack;
    private ActionCallback? beforeFastRun;

    // This life's timers of the wind-up, the strike and the next decision, armed again by its later dashes once they
    // have fired and left the skill's list (a skill of the pool keeps its timers; without these every dash of a life
    // would take more of them).
    private DelayDo? windUp;
    private DelayDo? strikeStep;
    private DelayDo? nextStep;

    private bool Drawn => skillLevelVo.SkillSubType == 2;

    public override void StartMagic()
    {
        StartCharge();
        maxAttackCount = (int)skillLevelVo.SkillValue1;
        if (Drawn)
        {
            maxAttackCount = SRandom.Range(1, (int)skillLevelVo.SkillValue1 + 1);
        }

        var row = Caster.battleData.cfgVo;
        var collider = Collider2DBase.Make(ColliderType.Circle, this);
        m_collider2DBase = collider;
        collider.SetSize(Ms(row?.ColliderSize ?? 0), Ms(row?.ColliderOffsetX ?? 0), Ms(row?.ColliderOffsetY ?? 0));
        BeforeFastRun();
    }

    /// <summary>Decides whether another dash follows; otherwise the skill ends.</summary>
    public void BeforeFastRun()
    {
        var from = caster;
        if (from == null || from.targetObject == null || curAttackCount >= maxAttackCount || from.isRemove)
        {
            Kill();
            return;
        }

        if (Drawn)
        {
            if (curAttackCount == 0)
            {
                windUp = Chain(AnimationName.Skill_Attack2_Ready, Ms(skillLevelVo.ReadyTime), fastRun ??= FastRun, windUp);
            }
            else
            {
                FastRun();
            }

            curAttackCount++;
            return;
        }

        if (FixVector2.Distance(from.logicPosition, from.targetObject.logicPosition) < Ms(skillLevelVo.Distance))
        {
            curAttackCount++;
            windUp = Chain(AnimationName.Skill_Attack1_Ready, Ms(skillLevelVo.ReadyTime), fastRun ??= FastRun, windUp);
            return;
        }

        Kill();
    }

    /// <summary>The dash at the nearest enemy inside the search radius (not necessarily the caster's own target).</summary>
    public void FastRun() => RunAtNearestEnemy(AnimationName.FastRun, true);

    protected override void EndOfPath()
    {
        running = false;
        EnableCollider(false);
        Caster.PlayAnimation(AnimationName.Idle);
        FinalAttack();
    }

    public override void ColliderWall(FixVector2 colliderPos) => HitWall();

    public override void ColliderEnter(Collider2DBase collider2DBase)
    {
        PutCasterBack();
        if (IsWall(collider2DBase))
        {
            HitWall();
        }
        else if (Admitted(collider2DBase, out _))
        {
            FinalAttack();
        }
    }

    /// <summary>The stop before a strike: the strike EventTime later and the next decision 0.2 s after it.</summary>
    public void FinalAttack()
    {
        running = false;
        EnableCollider(false);
        Caster.PlayAnimation(Drawn ? AnimationName.Skill_Attack2 : AnimationName.Skill_Attack1);
        var strike = Ms(skillLevelVo.EventTime);
        strikeStep = DelayDo(strike, executeAttack ??= ExecuteAttack, strikeStep);
        nextStep = DelayDo(strike + AfterStrike, beforeFastRun ??= BeforeFastRun, nextStep);
    }

    public void ExecuteAttack() => DamageTarget();

    /// <summary>The cone strike from the attack point: each actor of the damage list, last to first, inside the cone,
    /// in sight and within reach takes the hit along the way to it.</summary>
    public void DamageTarget()
    {
        var from = Caster;
        var attackPos = from.attackPos;
        if (target != null)
        {
            attackDirect = target.logicPosition - attackPos;
        }

        LoadAssets();
        var range = Cells(skillLevelVo.DamageRange);
        var list = SkillHits.RentDamageList(from, skillLevelVo, from.logicPosition, range);
        for (var i = list.Count - 1; i >= 0; i--)
        {
            var actor = list[i];
            var v = actor.logicPosition - attackPos;
            if (SkillCone.Inside(skillLevelVo, attackDirect, v) && SkillCone.Seen(attackPos, v) && v.magnitude <= range)
            {
                SkillManager.ShowEffect(skillLevelVo.HitEffect, actor.logicPosition, 2);
                actor.ReduceHp(from, skillLevelVo, v, Fix64.Zero);
            }
        }

        DamageScratch.Return(list);
    }

    /// <summary>The strike effect at the attack point (drawing only).</summary>
    public void LoadAssets() => SkillManager.ShowEffect(skillLevelVo.MainEffect, Caster.attackPos, 2);

    private void HitWall()
    {
        PutCasterBack();
        running = false;
        EnableCollider(false);
        BeforeFastRun();
    }

    protected override void ReviveOwn()
    {
        base.ReviveOwn();
        curAttackCount = 0;
        maxAttackCount = 0;

        // A later life takes its first timers from the kept ones in order, as every pooled object does.
        windUp = null;
        strikeStep = null;
        nextStep = null;
    }

    protected override void WriteChargeState(RunStateWriter writer)
    {
        writer.Add("curAttackCount", curAttackCount);
        writer.Add("maxAttackCount", maxAttackCount);
    }
}

/// <summary>One dash at the nearest enemy that pulses area damage around the caster a fixed number of times, 0.2 s
/// apart, wherever the caster is: running, stopped at a wall or at the end of its path.</summary>
/// <remarks>A row with fewer than one pulse ends at its first pulse time, without a pulse, instead of pulsing for ever.</remarks>
public sealed class Skill_Chase_RangeDMG : ChargeSkill
{
    /// <summary>Time between pulses (double 0.2).</summary>
    public static readonly Fix64 PulseInterval = Fix64.FromDouble(0.2);

    public int count;

    private ActionCallback? attack;
    private ActionCallback? pulse;

    public override void StartMagic()
    {
        count = (int)skillLevelVo.SkillValue1;
        StartCharge();
        CreateChargeCollider(false);
        Chain(AnimationName.Skill_Attack1_Ready, Ms(skillLevelVo.ReadyTime), attack ??= Attack);
    }

    public void Attack()
    {
        var from = Caster;
        if (from.battleData.isDead)
        {
            Kill();
            return;
        }

        if (!RunAtNearestEnemy(AnimationName.Skill_Loop_Attack1, false))
        {
            return;
        }

        from.SetAnimationSpeed(AnimationSpeed(skillLevelVo.SkillValue2));
        from.PlayAnimation(AnimationName.Skill_Attack1);
        DelayDo(Ms(skillLevelVo.EventTime), pulse ??= ExecuteAttack);
    }

    protected override void EndOfPath() => running = false;

    public override void ColliderWall(FixVector2 colliderPos)
    {
        PutCasterBack();
        running = false;
    }

    public override void ColliderEnter(Collider2DBase collider2DBase)
    {
        if (IsWall(collider2DBase))
        {
            ColliderWall(collider2DBase.Pos);
        }
    }

    /// <summary>One pulse around the caster, last to first, pushing along the way to each actor (not normalized).</summary>
    public void ExecuteAttack()
    {
        if (count < 1)
        {
            Kill();
            return;
        }

        var from = Caster;
        SkillManager.ShowEffect(skillLevelVo.MainEffect, from.logicPosition, 2);
        var list = SkillHits.RentDamageList(from, skillLevelVo, from.logicPosition, Cells(skillLevelVo.DamageRange));
        for (var i = list.Count - 1; i >= 0; i--)
        {
            var actor = list[i];
            actor.ReduceHp(from, skillLevelVo, actor.logicPosition - from.logicPosition, Fix64.Zero);
        }

        DamageScratch.Return(list);

        count--;
        if (count == 0)
        {
            Kill();
            return;
        }

        DelayDo(PulseInterval, pulse ??= ExecuteAttack);
    }

    public override void Kill()
    {
        if (isRemove)
        {
            return;
        }

        base.Kill();
        var from = Caster;
        from.SetAnimationSpeed(1f);
        from.PlayAnimation(AnimationName.Idle);
    }

    protected override void ReviveOwn()
    {
        base.ReviveOwn();
        count = 0;
    }

    protected override void WriteChargeState(RunStateWriter writer) => writer.Add("count", count);
}
