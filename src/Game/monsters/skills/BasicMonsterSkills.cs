using Game.Battle;
using Game.SkillObjects;
using Game.Skills;

namespace Game.Monsters;

/// <summary>The melee strike: a wind-up, the swing, one hit (a single target or a sector), and the end 1 s later.</summary>
/// <remarks>The aim is taken at the start and kept; every step is on the skill's own timers, so a kill cancels the rest.</remarks>
public sealed class Skill_Attack : SkillBase
{
    private static readonly Fix64 Linger = Fix64.One;
    private static readonly SkillObjectPool<Skill_Attack> Pool = new();

    // Made through the pool: goes back to it when it ends, keeping its three timers and their callbacks.
    private bool pooled;
    private DelayDo? readyTimer;
    private DelayDo? swingTimer;
    private DelayDo? lingerTimer;
    private ActionCallback? attack;
    private ActionCallback? executeAttack;
    private ActionCallback? kill;

    public Skill_Attack()
    {
    }

    /// <summary>A strike, new or a settled one of an earlier swing, as <c>new Skill_Attack()</c> would give it.</summary>
    /// <remarks>Every monster swings again and again; the skill factory makes it, and nothing keeps it past its end
    /// (its caster lets go of it when it ends).</remarks>
    public static Skill_Attack Make()
    {
        var swing = Pool.Take();
        if (swing == null)
        {
            // Its three timers and their callbacks made with it: a crowd that strikes back at once makes hundreds of
            // strikes in a few frames, once in one go rather than again at each of their steps. A timer no list has
            // held yet is armed as a new one.
            return Armed(new Skill_Attack());
        }

        swing.ReviveSkill();
        return swing;
    }

    private static Skill_Attack Armed(Skill_Attack made)
    {
        made.pooled = true;
        made.readyTimer = new DelayDo();
        made.swingTimer = new DelayDo();
        made.lingerTimer = new DelayDo();
        made.attack = made.Attack;
        made.executeAttack = made.ExecuteAttack;
        made.kill = made.Kill;
        return made;
    }

    /// <summary>The ended strikes kept, settled or not.</summary>
    internal static int Kept => Pool.Count;

    /// <summary>Forgets every kept strike, so the next ones are made new.</summary>
    [Engine.ResetStatics]
    internal static void ResetStatics() => Pool.Clear();

    public override void Kill()
    {
        if (isRemove)
        {
            return;
        }

        base.Kill();
        if (pooled)
        {
            Pool.Retire(this);
        }
    }

    public override void StartMagic()
    {
        var from = Caster;
        from.PlayAnimation("Normal_Attack1_Ready");
        if (pooled)
        {
            readyTimer = DelayDo(SkillHits.Seconds(skillLevelVo.ReadyTime), attack ??= Attack, readyTimer);
        }
        else
        {
            DelayDo(SkillHits.Seconds(skillLevelVo.ReadyTime), Attack);
        }

        if (from.targetObject is { } aimed)
        {
            attackDirect = aimed.logicPosition - from.attackPos;

            // Kept: the aim would otherwise follow the set-up aim at the next update.
            endDirect = attackDirect;
        }
    }

    public void Attack()
    {
        Caster.PlayAnimation("Normal_Attack1");
        if (pooled)
        {
            swingTimer = DelayDo(SkillHits.Seconds(skillLevelVo.EventTime), executeAttack ??= ExecuteAttack, swingTimer);
        }
        else
        {
            DelayDo(SkillHits.Seconds(skillLevelVo.EventTime), ExecuteAttack);
        }
    }

    public void ExecuteAttack()
    {
        switch (skillLevelVo.SkillSubType)
        {
            case 1:
                Normal();
                break;
            case 2:
                Sector();
                break;
        }

        if (pooled)
        {
            lingerTimer = DelayDo(Linger, kill ??= Kill, lingerTimer);
        }
        else
        {
            DelayDo(Linger, Kill);
        }
    }

    /// <summary>The caster's target, when strictly inside the shot range of the attack point.</summary>
    public void Normal()
    {
        var from = Caster;
        if (from.targetObject is not { } aimed)
        {
            return;
        }

        // The push is the offset normalised by the length just compared: the same root, taken once.
        var v = aimed.logicPosition - from.attackPos;
        var length = v.magnitude;
        if (length < SkillHits.Cells(skillLevelVo.ShotRange))
        {
            SkillManager.ShowEffect(skillLevelVo.HitEffect, aimed.logicPosition, 2);
            aimed.ReduceHp(from, skillLevelVo, FixVector2.Normalize(v, length), Fix64.Zero);
        }
    }

    /// <summary>Every damageable unit of the room within the shot range (inclusive) inside the cone and in sight,
    /// last to first, pushed along the unnormalized way to it.</summary>
    public void Sector()
    {
        var from = Caster;
        if (from.targetObject == null)
        {
            return;
        }

        var list = DamageScratch.RentActors();
        try
        {
            BattleUtil.DamageList(from, skillLevelVo, list);
            if (list.Count > 0)
            {
                LoadAssets();
            }

            var reach = SkillHits.Cells(skillLevelVo.ShotRange);
            var origin = from.attackPos;
            for (var i = list.Count - 1; i >= 0; i--)
            {
                var unit = list[i];
                if (FixVector2.Distance(origin, unit.logicPosition) > reach)
                {
                    continue;
                }

                var v = unit.logicPosition - origin;
                if (SkillCone.Inside(skillLevelVo, attackDirect, v) && SkillCone.Seen(from.logicPosition, v))
                {
                    SkillManager.ShowEffect(skillLevelVo.HitEffect, unit.logicPosition, 2);
                    unit.ReduceHp(from, skillLevelVo, v, Fix64.Zero);
                }
            }
        }
        finally
        {
            DamageScratch.Return(list);
        }
    }

    /// <summary>Drawing only: the swing at the attack point, turned along the aim.</summary>
    public void LoadAssets()
    {
        if (SkillManager.Drawing)
        {
            LoadDrawnSwing();
        }
    }

    // Apart from the check above, so that a run without drawing makes no closure for the callback.
    private void LoadDrawnSwing()
    {
        var at = Caster.attackPos;
        var aim = attackDirect;
        SkillManager.LoadForSkill(this, skillLevelVo.MainEffect, template =>
        {
            var node = SkillManager.Place(template, at);
            #pragma warning disable RS0030 // the effect's drawn rotation only
            SkillManager.SetStartRotation(node, GroundAngle(aim) * MathF.PI / 180f);
            #pragma warning restore RS0030
            node.LocalEulerAngles = new System.Numerics.Vector3(0f, aim.x > Fix64.Zero ? 180f : 0f, (float)FixVector2.Angle(aim, FixVector2.Up));
            mainEffect = node;
        });
    }
}

/// <summary>The dodge roll: immune from the start, rolling a quarter turn aside from the last attacker at 0.01 a
/// frame until its Duration ends or a wall stops it.</summary>
public sealed class Skill_Avoid : SkillBase
{
    private static readonly Fix64 RollStep = Fix64.FromDouble(0.01);
    private static readonly Fix64 Radius = Fix64.FromDouble(0.1);

    public FixVector2 direct;
    public bool rolling;

    public override void StartMagic()
    {
        var from = Caster;
        SetPosition(from.logicPosition);
        from.battleData.isImmune = true;
        layer = LayerType.Bump;
        rolling = false;

        // Filed under the layer it has when made, so the layer comes first.
        m_collider2DBase = Collider2DBase.Make(ColliderType.Circle, this);
        m_collider2DBase.SetSize(Radius, Fix64.Zero, Fix64.Zero);
        m_collider2DBase.enable = true;
        ExecuteAttack();
        DelayDo(SkillHits.Seconds(skillLevelVo.Duration), KillCallback);
    }

    /// <summary>Picks the side with one draw (5001 and up: +1) and starts the roll; without an attacker it only stays immune.</summary>
    public void ExecuteAttack()
    {
        var from = Caster;
        if (from.beHitObject is not { } attacker)
        {
            return;
        }

        var c = from.logicPosition - attacker.logicPosition;
        var r = SRandom.Range(0, 10000);
        var s = r >= 5001 ? Fix64.One : -Fix64.One;
        var p = new FixVector2(-s * c.y, s * c.x);
        direct = p - c;
        from.PlayAnimation("Avoid");
        rolling = true;
    }

    public override void UpdateLogic()
    {
        base.UpdateLogic();
        if (!rolling)
        {
            return;
        }

        if (MapManager.IsHole(logicPosition))
        {
            if (!MapManager.CanStandHole(logicPosition))
            {
                Caster.DropDie(FixVector2.Zero);
            }

            return;
        }

        var next = logicPosition + (direct.normalized * RollStep);
        logicPosition = next;
        Caster.logicPosition = next;
    }

    public override void ColliderWall(FixVector2 colliderPos) => Stop();

    public override void ColliderEnter(Collider2DBase collider2DBase)
    {
        var other = collider2DBase.logicObject;
        if (other != null && other is not ActorBase && LayerUtil.IsWall(other.layer))
        {
            Stop();
        }
    }

    public override void Kill()
    {
        if (isRemove)
        {
            return;
        }

        base.Kill();
        var from = Caster;
        from.battleData.isImmune = false;
        from.PlayAnimation(AnimationName.Idle);
    }

    protected override void ReviveOwn()
    {
        base.ReviveOwn();
        direct = FixVector2.Zero;
        rolling = false;
    }

    protected override void WriteSkillState(RunStateWriter writer)
    {
        writer.Add("direct", direct);
        writer.Add("rolling", rolling);
    }

    private void Stop()
    {
        var from = Caster;
        from.logicPosition = from.lastPosition;
        rolling = false;
        Kill();
    }
}

/// <summary>The stance: after its wind-up the caster is immune and held in place until the Duration, counted from the start, ends.</summary>
public sealed class Skill_Immune : SkillBase
{
    private ActionCallback? attack;

    public override void StartMagic()
    {
        base.StartMagic();
        Caster.PlayAnimation(AnimationName.Skill_Loop_Attack1_Ready);
        DelayDo(SkillHits.Seconds(skillLevelVo.ReadyTime), attack ??= Attack);
        DelayDo(SkillHits.Seconds(skillLevelVo.Duration), KillCallback);
    }

    public void Attack()
    {
        var from = Caster;
        from.battleData.isImmune = true;
        from.battleData.isStay = true;
        from.PlayAnimation(AnimationName.Skill_Loop_Attack1);
        SkillManager.ShowEffect(skillLevelVo.MainEffect, from.logicPosition, 2);
    }

    public override void Kill()
    {
        if (isRemove)
        {
            return;
        }

        base.Kill();
        var from = Caster;
        from.battleData.isImmune = false;
        from.battleData.isStay = false;
    }
}

/// <summary>The contact aura: a circle the size of the caster's own that follows it and hits every unit that enters
/// it, again at each entry, for its Duration.</summary>
public sealed class Skill_Trigger : SkillBase
{
    public override void SetData(ActorBase caster, SkillLevelVo skillLevelVo)
    {
        base.SetData(caster, skillLevelVo);
        var own = caster.m_collider2DBase;
        m_collider2DBase = Collider2DBase.Make(ColliderType.Circle, this);
        m_collider2DBase.SetSize(own?.raduis ?? Fix64.Zero, own?.offsetX ?? Fix64.Zero, own?.offsetY ?? Fix64.Zero);
        m_collider2DBase.enable = true;
        DelayDo(SkillHits.Seconds(skillLevelVo.Duration), KillCallback);
    }

    public override void UpdateLogic()
    {
        base.UpdateLogic();
        logicPosition = Caster.logicPosition;
    }

    public override void ColliderEnter(Collider2DBase collider2DBase)
    {
        var from = Caster;
        if (collider2DBase.logicObject is ActorBase unit && BattleUtil.CanDamage(from, unit, skillLevelVo))
        {
            unit.ReduceHp(from, skillLevelVo, unit.logicPosition - from.logicPosition, Fix64.Zero);
        }
    }
}

/// <summary>The shard burst: SkillValue1 shards from the caster, and the skill ends in the frame it starts.</summary>
public sealed class Skill_Burst : SkillBase
{
    public override void StartMagic()
    {
        var from = Caster;
        from.PlayAnimation(AnimationName.Skill_Attack1);
        for (var i = 0u; i < skillLevelVo.SkillValue1; i++)
        {
            SkillSubBase.Pooled<Burst>().SetData(from, skillLevelVo, from.logicPosition, FixVector2.Zero, Fix64.Zero);
        }

        Kill();
    }
}
