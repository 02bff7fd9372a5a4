using Game.Battle;
using Game.Skills;

namespace Game.Monsters;

/// <summary>One accelerating charge at the nearest enemy: sub-type 1 stops at the first victim (or buffs its caster
/// at a wall), sub-type 2 pushes every victim ahead and hits them all where the run stops.</summary>
/// <remarks>Pushed actors are always let go when the skill ends: with the hit on a normal stop, without it when the
/// skill is ended otherwise (the caster's death, for one).</remarks>
public sealed class Skill_Bump : ChargeSkill
{
    /// <summary>Figure of the buff a wall gives the caster.</summary>
    public const uint WallBuffFigure = 100;

    public readonly List<ActorBase> actorObjs = [];

    private ActionCallback? attack;

    private bool Pushes => skillLevelVo.SkillSubType == 2;

    public Skill_Bump()
    {
    }

    public override void StartMagic()
    {
        StartCharge();
        CreateChargeCollider(false);
        Chain(AnimationName.Skill_Loop_Attack1_Ready, Ms(skillLevelVo.ReadyTime), attack ??= Attack);
    }

    /// <summary>The run start at the nearest enemy strictly inside the search radius.</summary>
    public void Attack() => RunAtNearestEnemy(AnimationName.Skill_Loop_Attack1, true);

    protected override void OnStep(FixVector2 step)
    {
        if (!Pushes)
        {
            return;
        }

        // By index: a frame of the run allocates nothing (a fall ends only the pushed actor's own skill).
        for (var i = 0; i < actorObjs.Count; i++)
        {
            actorObjs[i].UpdatePosition(step);
        }
    }

    protected override void EndOfPath()
    {
        running = false;
        if (Pushes)
        {
            BumpOver();
        }

        Stop();
    }

    public override void ColliderWall(FixVector2 colliderPos) => HitWall();

    public override void ColliderEnter(Collider2DBase collider2DBase)
    {
        if (IsWall(collider2DBase))
        {
            HitWall();
            return;
        }

        if (!Admitted(collider2DBase, out var actor))
        {
            return;
        }

        var from = Caster;
        if (!Pushes)
        {
            PutCasterBack();
            running = false;
            EnableCollider(false);
            actor.ReduceHp(from, skillLevelVo, bumpDirect.normalized, Fix64.Zero);
            from.PlayAnimation(AnimationName.Idle);
            Kill();
            return;
        }

        if (!actorObjs.Contains(actor))
        {
            actorObjs.Add(actor);
            actor.SetForbid(true, false);
            actor.CancleSkill();
        }
    }

    public override void ColliderExit(Collider2DBase collider2DBase)
    {
        if (Pushes && collider2DBase.logicObject is ActorBase actor)
        {
            actor.SetForbid(false, false);
            actorObjs.Remove(actor);
        }
    }

    /// <summary>Lets the pushed actors go, each with the hit, in the order they were met.</summary>
    public void BumpOver()
    {
        PutCasterBack();
        var from = Caster;
        foreach (var actor in actorObjs)
        {
            actor.SetForbid(false, false);
            actor.ReduceHp(from, skillLevelVo, bumpDirect.normalized, Fix64.Zero);
        }

        actorObjs.Clear();
    }

    public override void Kill()
    {
        if (isRemove)
        {
            return;
        }

        base.Kill();
        foreach (var actor in actorObjs)
        {
            actor.SetForbid(false, false);
        }

        actorObjs.Clear();
    }

    protected override void ReviveOwn()
    {
        base.ReviveOwn();
        actorObjs.Clear();
    }

    private void HitWall()
    {
        PutCasterBack();
        EnableCollider(false);
        running = false;
        var from = Caster;
        if (Pushes)
        {
            BumpOver();
        }
        else
        {
            from.AddBuff(from, skillLevelVo.SkillValue2, WallBuffFigure);
        }

        Stop();
    }

    private void Stop()
    {
        Caster.PlayAnimation(AnimationName.Idle);
        EnableCollider(false);
        Kill();
    }

    protected override void WriteChargeState(RunStateWriter writer)
    {
        writer.Add("actorObjs", actorObjs.Count);
        foreach (var actor in actorObjs)
        {
            writer.Add("actor", RunStateWriter.IndexOf(actor));
        }
    }
}

/// <summary>A charge that ends in a jump slam with area damage; sub-type 4 leaps toward the target's spot at a
/// constant speed timed to cover it in <see cref="JumpTime"/>.</summary>
/// <remarks>The collider is live from the start, so contacts during the wind-up count. A slam scheduled twice fires
/// once: the first ends the skill, and ending a skill cancels its timers.</remarks>
public sealed class Skill_Bump3 : ChargeSkill
{
    /// <summary>The leap of sub-type 4 lasts this long (double 0.5).</summary>
    public static readonly Fix64 JumpTime = Fix64.FromDouble(0.5);

    public Fix64 jumpTime;

    private ActionCallback? attack;
    private ActionCallback? doDamage;

    private bool Leaps => skillLevelVo.SkillSubType == 4;

    public override void StartMagic()
    {
        StartCharge();
        CreateChargeCollider(true);
        if (Leaps)
        {
            jumpTime = JumpTime;
        }

        Chain(AnimationName.Skill_Loop_Attack1_Ready, Ms(skillLevelVo.ReadyTime), attack ??= Attack);
    }

    public void Attack()
    {
        if (RunAtNearestEnemy(AnimationName.Skill_Loop_Attack1, true) && Leaps)
        {
            longPath = bumpDirect.magnitude;
            speed = longPath / jumpTime * GameLogic.gameLogicFrameLen;
            accSpeed = Fix64.Zero;
            maxSpeed = speed;
        }
    }

    protected override void EndOfPath() => Land();

    public override void ColliderWall(FixVector2 colliderPos)
    {
        PutCasterBack();
        Land();
    }

    public override void ColliderEnter(Collider2DBase collider2DBase)
    {
        if (IsWall(collider2DBase))
        {
            PutCasterBack();
            Land();
            return;
        }

        if (!Leaps && Admitted(collider2DBase, out _))
        {
            Land();
        }
    }

    /// <summary>The stop: the slam at once for the leap, else a jump and the slam EventTime later.</summary>
    private void Land()
    {
        running = false;
        EnableCollider(false);
        if (Leaps)
        {
            DoDamage();
            return;
        }

        Chain(AnimationName.Jump, Ms(skillLevelVo.EventTime), doDamage ??= DoDamage);
    }

    /// <summary>The slam around the caster, last to first, pushing away from it; then the end.</summary>
    public void DoDamage()
    {
        var from = Caster;
        SkillManager.ShowEffect(skillLevelVo.MainEffect, from.logicPosition, 2);
        SkillHits.Area(this, from, from.logicPosition, Cells(skillLevelVo.DamageRange), Game.SkillObjects.Push.AwayFromCentre, showHit: false);
        Kill();
    }

    protected override void ReviveOwn()
    {
        base.ReviveOwn();
        jumpTime = Fix64.Zero;
    }

    protected override void WriteChargeState(RunStateWriter writer) => writer.Add("jumpTime", jumpTime);
}
