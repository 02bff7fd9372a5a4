using Game.Battle;
using Game.SceneObjects;
using Game.SkillObjects;
using Game.Skills;

namespace Game.Monsters;

/// <summary>A drawn number of charges in a row, each at a random damageable actor of the room, hitting everything it
/// crosses; each run is wound up again.</summary>
public sealed class Skill_Repeat_Bump : ChargeSkill
{
    /// <summary>Wind-up before the first run (double 0.5); later runs wait ReadyTime.</summary>
    public static readonly Fix64 FirstReadyTime = Fix64.FromDouble(0.5);

    /// <summary>Animation speed of sub-type 2 during its runs.</summary>
    public const float RunAnimationSpeed = 0.5f;

    public int bumpCount;

    private ActionCallback? attack;

    public override void StartMagic()
    {
        var from = Caster;
        if (skillLevelVo.SkillSubType == 2)
        {
            from.SetVisible(true);
            from.battleData.isImmune = false;
        }

        StartCharge();
        CreateChargeCollider(false);
        bumpCount = SRandom.Range((int)skillLevelVo.SkillValue1, (int)skillLevelVo.SkillValue2 + 1);
        AttackReady(true);
    }

    /// <summary>The wind-up of the next run, while runs are left.</summary>
    public void AttackReady(bool first)
    {
        if (CasterDead || bumpCount < 1)
        {
            Kill();
            return;
        }

        running = false;
        Chain(skillLevelVo.SkillSubType == 1 ? AnimationName.Skill_Bump_Ready : AnimationName.Skill_Attack2_Ready,
            first ? FirstReadyTime : Ms(skillLevelVo.ReadyTime), attack ??= Attack);
        bumpCount--;
    }

    public void Attack()
    {
        var from = Caster;
        if (RoomCandidates(CasterDead) is not { } candidates)
        {
            return;
        }

        SkillManager.ShowEffect(skillLevelVo.MainEffect, logicPosition, Ms(skillLevelVo.Duration));
        EnableCollider(true);
        running = true;
        if (skillLevelVo.SkillSubType == 1)
        {
            from.PlayAnimation(AnimationName.Skill_Bump);
        }
        else if (skillLevelVo.SkillSubType == 2)
        {
            from.SetAnimationSpeed(RunAnimationSpeed);
            from.PlayAnimation(AnimationName.Skill_Attack2);
        }

        target = candidates[SRandom.Range(0, candidates.Count)];
        bumpDirect = target.logicPosition - from.logicPosition;
        SkillHits.Face(from, bumpDirect);
        if (!OnPathGrid(target))
        {
            Kill();
            return;
        }

        BeginRun();
    }

    protected override void EndOfPath() => NextRun();

    public override void ColliderWall(FixVector2 colliderPos) => NextRun();

    public override void ColliderEnter(Collider2DBase collider2DBase)
    {
        if (IsWall(collider2DBase))
        {
            NextRun();
            return;
        }

        if (Admitted(collider2DBase, out var actor))
        {
            SkillManager.ShowEffect(skillLevelVo.HitEffect, actor.logicPosition, 2);
            actor.ReduceHp(Caster, skillLevelVo, bumpDirect.normalized, Fix64.Zero);
        }
    }

    public override void Kill()
    {
        if (isRemove)
        {
            return;
        }

        base.Kill();
        if (skillLevelVo.SkillSubType == 2)
        {
            Caster.SetAnimationSpeed(1f);
        }
    }

    private void NextRun()
    {
        PutCasterBack();
        running = false;
        EnableCollider(false);
        AttackReady(false);
    }

    protected override void ReviveOwn()
    {
        base.ReviveOwn();
        bumpCount = 0;
    }

    protected override void WriteChargeState(RunStateWriter writer) => writer.Add("bumpCount", bumpCount);
}

/// <summary>A charge along the aim fixed at the cast, then a hammer blow around the attack point that hits, buffs and
/// sends a hammer ball off from every actor it reaches.</summary>
/// <remarks>Kept: the run follows the creation aim (the skill base resets the aim every update), so the target drawn
/// at the run start only decides whether a run starts.</remarks>
public sealed class Skill_Hammor_Bump : ChargeSkill
{
    /// <summary>The fixed top speed and gain of this charge (doubles 3 and 0.002).</summary>
    public static readonly Fix64 HammerMaxSpeed = 3;
    public static readonly Fix64 HammerAccSpeed = Fix64.FromDouble(0.002);

    public const uint BuffFigure = 100;

    /// <summary>How long the hit effect of the blow stays (double 1.5).</summary>
    public static readonly Fix64 HitEffectTime = Fix64.FromDouble(1.5);

    protected override FixVector2 RunDirection => attackDirect;

    private ActionCallback? attack;
    private ActionCallback? executeAttack;

    public Skill_Hammor_Bump()
    {
    }

    public override void StartMagic()
    {
        maxSpeed = HammerMaxSpeed;
        accSpeed = HammerAccSpeed;
        layer = LayerType.Bump;
        SetPosition(Caster.logicPosition);
        Chain(AnimationName.Skill_Attack2_Ready, Ms(skillLevelVo.ReadyTime), attack ??= Attack);
    }

    public void Attack()
    {
        var from = Caster;
        if (RoomCandidates(from.battleData.isDead) is not { } candidates)
        {
            return;
        }

        CreateChargeCollider(true);
        from.PlayAnimation(AnimationName.Skill_Attack2_Ready);
        target = candidates[SRandom.Range(0, candidates.Count)];
        attackDirect = target.logicPosition - from.logicPosition;
        if (!OnPathGrid(target))
        {
            Kill();
            return;
        }

        BeginRun();
    }

    protected override void EndOfPath()
    {
        running = false;
        Blow();
    }

    public override void ColliderWall(FixVector2 colliderPos)
    {
        PutCasterBack();
        running = false;
        Blow();
    }

    public override void ColliderEnter(Collider2DBase collider2DBase)
    {
        if (IsWall(collider2DBase))
        {
            PutCasterBack();
            running = false;
            Blow();
            return;
        }

        if (!Admitted(collider2DBase, out var actor))
        {
            return;
        }

        // The collider stays on: every further actor touching the waiting caster is buffed and schedules a blow;
        // the first blow ends the skill and with it the others.
        PutCasterBack();
        running = false;
        Caster.PlayAnimation(AnimationName.Skill_Attack2);
        DelayDo(Ms(skillLevelVo.EventTime), executeAttack ??= ExecuteAttack);
        actor.AddBuff(Caster, skillLevelVo.SkillValue1, BuffFigure);
    }

    /// <summary>The blow: over the damage list around the caster, last to first, each actor within reach of the attack
    /// point is hit away from it, buffed and sent a hammer ball; then the end.</summary>
    public void ExecuteAttack()
    {
        var from = Caster;
        var range = Cells(skillLevelVo.DamageRange);
        var list = SkillHits.RentDamageList(from, skillLevelVo, from.logicPosition, range);
        var attackPos = from.attackPos;
        for (var i = list.Count - 1; i >= 0; i--)
        {
            var actor = list[i];
            if (FixVector2.Distance(actor.logicPosition, attackPos) > range)
            {
                continue;
            }

            SkillManager.ShowEffect(skillLevelVo.HitEffect, actor.logicPosition, HitEffectTime);
            var direct = actor.logicPosition - attackPos;
            actor.ReduceHp(from, skillLevelVo, direct, Fix64.Zero);
            actor.AddBuff(from, skillLevelVo.SkillValue1, BuffFigure);
            Cast_Base.Make<Cast_HammorBall>().SetData2(from, skillLevelVo, actor.logicPosition, direct, Fix64.Zero, actor);
        }

        DamageScratch.Return(list);

        Kill();
    }

    private void Blow()
    {
        Caster.PlayAnimation(AnimationName.Skill_Attack2);
        EnableCollider(false);
        DelayDo(Ms(skillLevelVo.EventTime), executeAttack ??= ExecuteAttack);
    }
}

/// <summary>The world-1 boss's burrow: it walks under ground to the spawn point of its room that lies most nearly
/// toward a random damageable actor, leaving mud, dives and erupts; four times, or once more where a shield wall
/// stops it.</summary>
/// <remarks>
/// The skill rides on the boss (its position is copied every update; the skill base's own update does not run) with a
/// circle on the Bullet layer that hits every actor newly touching it but the boss. It never clears the boss's
/// immunity after the last eruption: the boss's own states do.
/// Kept: with no spawn point besides the boss's own cell the walk goes to cell (0, 0).
/// </remarks>
public sealed class Skill_W1Boss_Bump : MonsterSkillBase
{
    public const string DivingAnimation = "Diving";

    /// <summary>The contact circle (double 0.2).</summary>
    public static readonly Fix64 Radius = Fix64.FromDouble(0.2);

    /// <summary>Buff a shield wall gives the stopped boss, with every bit of its figure set.</summary>
    public const uint StopBuff = 10804;
    public const uint StopBuffFigure = 4294967295;

    /// <summary>Waits after a shield wall's stop and between runs (whole seconds).</summary>
    public static readonly Fix64 StopWait = 3;
    public static readonly Fix64 NextRunWait = 1;

    public int bumpCount = 3;
    public bool runDamage;
    public bool runOver;
    public FixVector2 destination;

    public override void StartMagic()
    {
        var from = Caster;
        layer = LayerType.Bullet;
        var circle = new Collider2DBase(ColliderType.Circle, this);
        m_collider2DBase = circle;
        circle.SetSize(Radius, Fix64.Zero, Fix64.Zero);
        circle.ignoreList.Add(from);
        LoadMainEffect(logicPosition);
        StartBump();
    }

    /// <summary>The run start: a random damageable actor of the room decides the direction, and the walk goes to the
    /// spawn cell best in line with it.</summary>
    public void StartBump()
    {
        var from = Caster;
        var room = from.battleData.mapRoom;
        var bossCell = MapManager.GetGrid(from.logicPosition);
        var cells = new List<FixVector2>();
        if (room?.mapScene != null)
        {
            foreach (var pos in room.mapScene.monsterPos)
            {
                cells.Add(new FixVector2(room.offsetX + Fix64.Floor(pos.x), room.offsetY + Fix64.Floor(pos.y)));
            }
        }

        var own = cells.IndexOf(bossCell);
        if (own >= 0)
        {
            cells.RemoveAt(own);
        }

        var candidates = BattleUtil.DamageList(from, skillLevelVo, from.logicPosition, Fix64.MaxValue);
        if (candidates.Count == 0)
        {
            Kill();
            return;
        }

        var picked = candidates[SRandom.Range(0, candidates.Count)];
        target = picked;
        var d = (picked.logicPosition - from.logicPosition).normalized;
        destination = FixVector2.Zero;
        var best = Fix64.MaxValue;
        foreach (var cell in cells)
        {
            var angle = Fix64.Acos(FixVector2.Dot((cell - bossCell).normalized, d)) * Fix64.Rad2Deg;
            if (angle < best)
            {
                best = angle;
                destination = cell;
            }
        }

        runDamage = false;
        from.movement.MoveTo(MapManager.GetPos(destination));
    }

    public override void UpdateLogic()
    {
        if (runOver)
        {
            return;
        }

        var from = Caster;
        logicPosition = from.logicPosition;
        if (from.movement.arrive)
        {
            RunOver();
            return;
        }

        var centre = MapManager.GetGrid(from.logicPosition);
        for (var i = -1; i <= 1; i++)
        {
            for (var j = -1; j <= 1; j++)
            {
                var cell = new FixVector2(centre.x + i, centre.y + j);
                if (!MapManager.OnMud(cell))
                {
                    new Mud().SetData(cell);
                    MapManager.mapMud.Add(MapManager.GetKey(cell));
                }
            }
        }
    }

    /// <summary>The dive at the end of a walk, once per run: immune, the eruption EventTime later, then the next run a
    /// second after it or the end.</summary>
    public void RunOver()
    {
        if (runDamage)
        {
            return;
        }

        runDamage = true;
        var from = Caster;
        from.PlayAnimation(DivingAnimation);
        from.battleData.isImmune = true;
        DelayDo(Ms(skillLevelVo.EventTime), () =>
        {
            DoDamage();
            if (bumpCount < 1)
            {
                Kill();
                return;
            }

            bumpCount--;
            DelayDo(NextRunWait, StartBump);
        });
    }

    /// <summary>The eruption around the skill, last to first, pushing away from it.</summary>
    public void DoDamage()
    {
        SkillManager.ShowEffect(skillLevelVo.SubEffect, logicPosition, 2);
        SkillHits.Area(this, Caster, logicPosition, Cells(skillLevelVo.DamageRange), Push.AwayFromCentre);
    }

    public override void ColliderEnter(Collider2DBase collider2DBase)
    {
        var from = Caster;
        switch (collider2DBase.logicObject)
        {
            case ActorBase actor when actor != from:
                actor.ReduceHp(from, skillLevelVo, (actor.logicPosition - from.logicPosition).normalized, Fix64.Zero);
                break;
            case ShieldWall:
                StopAtWall(from);
                break;
        }
    }

    private void StopAtWall(ActorBase from)
    {
        runOver = true;
        from.movement.Stop();
        if (m_collider2DBase != null)
        {
            m_collider2DBase.enable = false;
        }

        from.battleData.isImmune = false;
        from.PlayAnimation(AnimationName.Idle);
        from.AddBuff(null, StopBuff, StopBuffFigure);
        SkillManager.ShowEffect(skillLevelVo.MissEffect, logicPosition, 2);
        DelayDo(StopWait, () =>
        {
            from.PlayAnimation(DivingAnimation);
            from.battleData.isImmune = true;
            DelayDo(Ms(skillLevelVo.EventTime), () =>
            {
                DoDamage();
                Kill();
            });
        });
    }

    protected override void WriteSkillState(RunStateWriter writer)
    {
        writer.Add("bumpCount", bumpCount);
        writer.Add("runDamage", runDamage);
        writer.Add("runOver", runOver);
        writer.Add("destination", destination);
    }
}
