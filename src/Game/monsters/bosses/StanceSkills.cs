using Game.Battle;
using Game.Skills;
using static Game.Battle.BattleNumbers;

namespace Game.Monsters;

/// <summary>The possession of a fellow monster (the eight-claws' skill): a random friend of the caster is stunned, the
/// caster flies to just short of it over 1 s, immune, then is parked stunned at the map origin while the host takes
/// the skill's damage and buffs (among them the spirit mark the eight-claws answers to).</summary>
/// <remarks>One draw, among the caster's friends, when the skill is set up; none without a friend. Ending the skill,
/// early or not, lifts the caster's immunity and the target's stun.</remarks>
public sealed class Skill_Spirit_Possession : SkillBase
{
    private static readonly Fix64 FlightTime = 1;
    private static readonly Fix64 ShortOfTarget = Fix64.FromDouble(0.15);

    /// <summary>A random fellow of the caster's camp in its room, once; the caster itself is never taken.</summary>
    public void FindTarget()
    {
        if (target != null || caster is not { } from || from.battleData.mapRoom == null)
        {
            return;
        }

        var friends = BattleUtil.GetFriends(from);
        friends.Remove(from);
        if (friends.Count > 0)
        {
            target = friends[SRandom.Range(0, friends.Count)];
        }
    }

    public override void AutoLockTarget()
    {
        FindTarget();
        var from = Caster;
        if (target is { } host)
        {
            endDirect = host.logicPosition - from.attackPos;
            actorDirect = host.logicPosition - from.logicPosition;
        }
        else
        {
            actorDirect = new FixVector2(from.logicPosition.y == Fix64.Zero ? Fix64.One : -Fix64.One, Fix64.Zero);
            endDirect = actorDirect;
        }
    }

    public override void StartMagic()
    {
        FindTarget();
        if (target is not { } host || host.battleData.isDead)
        {
            Kill();
            return;
        }

        host.CancleSkill();
        host.battleData.isDizzy = true;
        Caster.PlayAnimation("Skill_Loop_Attack1_Ready");
        DelayDo(PerMille(skillLevelVo.ReadyTime), Attack);
    }

    public void Attack()
    {
        var from = Caster;
        if (target is not { } host || from.battleData.isDead || host.battleData.isDead)
        {
            Kill();
            return;
        }

        from.PlayAnimation("Skill_Loop_Attack1");
        from.battleData.isImmune = true;
        var endPos = host.logicPosition - ((host.logicPosition - from.logicPosition).normalized * ShortOfTarget);
        ContinueDo(FlightTime, t => from.SetPosition(FixVector2.Lerp(from.logicPosition, endPos, t)), () =>
        {
            from.battleData.isImmune = false;
            host.battleData.isDizzy = false;
            from.SetPosition(FixVector2.Zero);
            from.battleData.isDizzy = true;
            from.PlayAnimation(AnimationName.Idle);
            host.ReduceHp(from, skillLevelVo, FixVector2.Zero, Fix64.Zero);
            Kill();
        });
    }

    public override void Kill()
    {
        base.Kill();
        if (caster != null)
        {
            caster.battleData.isImmune = false;
        }

        if (target != null)
        {
            target.battleData.isDizzy = false;
        }
    }
}

/// <summary>The marked circle: a circle at the nearest enemy; the first actor to leave it before <c>SkillValue2</c>
/// makes the caster turn and cast the shot skill of <c>SkillValue1</c>; if nobody leaves, the caster jumps into the
/// centre and after <c>ReadyTime</c> slashes everyone within <c>DamageRange</c> of it.</summary>
/// <remarks>No draw. The danger marks and the wind-up effect are drawing only.</remarks>
public sealed class Skill_Appoint_Change : MonsterSkillBase
{
    private static readonly Fix64 HitEffectSeconds = Fix64.FromDouble(1.5);

    /// <summary>Danger marks on the actors inside the circle (drawing only).</summary>
    public readonly Dictionary<ActorBase, Engine.Node?> playersDangerFx = [];

    /// <summary>The wind-up effect at the caster (drawing only).</summary>
    public Engine.Node? preFx;

    public bool isGunAttack;
    public bool hasSlash;
    public bool hasAttack;

    public override void StartMagic()
    {
        var from = Caster;
        if (target is not { } aim)
        {
            Kill();
            return;
        }

        SetPosition(aim.logicPosition);
        SkillManager.ShowEffect(skillLevelVo.AimEffect, logicPosition, 2);
        layer = LayerType.Skill;
        m_collider2DBase = new Collider2DBase(ColliderType.Circle, this);
        m_collider2DBase.SetSize(Cells(skillLevelVo.DamageRange), Fix64.Zero, Fix64.Zero);
        m_collider2DBase.enable = true;
        from.PlayAnimation(AnimationName.Skill_Attack2_Ready);
        LoadPreFx();
        DelayDo(Ms(skillLevelVo.SkillValue2), SwordAttack);
    }

    public void LoadPreFx()
    {
        var at = Caster.logicPosition;
        SkillManager.LoadForSkill(this, skillLevelVo.PreEffect, template => preFx = SkillManager.Place(template, at));
    }

    public override void ColliderEnter(Collider2DBase collider2DBase)
    {
        if (collider2DBase.logicObject is ActorBase actor && BattleUtil.CanDamage(Caster, actor, skillLevelVo))
        {
            LoadDangerFx(actor);
        }
    }

    /// <summary>Anyone leaving (no damage rule asked), also by losing its collider inside, fires the shot.</summary>
    public override void ColliderExit(Collider2DBase collider2DBase)
    {
        if (collider2DBase.logicObject is ActorBase actor)
        {
            GunAttack(actor);
            RemoveDangerFx(actor);
        }
    }

    public void GunAttack(ActorBase actor)
    {
        DestroyPreFx();
        if (hasSlash || hasAttack)
        {
            return;
        }

        hasAttack = true;
        isGunAttack = true;
        var from = Caster;
        from.UpdateDirect(actor.logicPosition - from.logicPosition);
        if (SkillLevelCFG.items.TryGetValue(TableKey.Of(skillLevelVo.SkillValue1, skillLevelVo.Level), out var shot))
        {
            SkillManager.UseSkill(from, shot, false);
        }

        Kill();
    }

    public void SwordAttack()
    {
        DestroyPreFx();
        var from = Caster;
        if (from.battleData.isDead || isGunAttack || target == null)
        {
            return;
        }

        hasSlash = true;

        // Only the current position: drawn, the caster glides there within the frame.
        from.logicPosition = logicPosition;
        Chain(AnimationName.Skill_Attack2_Ready, Ms(skillLevelVo.ReadyTime), PlayerSwordAnimation);
    }

    public void PlayerSwordAnimation()
    {
        var from = Caster;
        if (from.battleData.isDead || target == null)
        {
            return;
        }

        from.PlayAnimation(AnimationName.Skill_Attack2);
        SkillManager.ShowEffect(skillLevelVo.MainEffect, from.logicPosition, 2);
        SwordDamage();
    }

    public void SwordDamage()
    {
        var from = Caster;
        var list = BattleUtil.DamageList(from, skillLevelVo, from.logicPosition, Cells(skillLevelVo.DamageRange));
        for (var i = list.Count - 1; i >= 0; i--)
        {
            var actor = list[i];
            SkillManager.ShowEffect(skillLevelVo.HitEffect, actor.logicPosition, HitEffectSeconds);
            actor.ReduceHp(from, skillLevelVo, (actor.logicPosition - from.logicPosition).normalized, Fix64.Zero);
        }

        Kill();
    }

    /// <summary>A danger mark on an actor inside the circle, once per actor (drawing only).</summary>
    public void LoadDangerFx(ActorBase actor)
    {
        if (!SkillManager.Drawing || isRemove || playersDangerFx.ContainsKey(actor))
        {
            return;
        }

        playersDangerFx[actor] = null;
        SkillManager.LoadForSkill(this, skillLevelVo.SubEffect, template =>
        {
            if (playersDangerFx.ContainsKey(actor) && actor.dizzyPos is { IsDestroyed: false } at)
            {
                playersDangerFx[actor] = template.Instantiate(at);
            }
        });
    }

    public void RemoveDangerFx(ActorBase actor)
    {
        if (playersDangerFx.Remove(actor, out var mark))
        {
            Engine.EngineHost.Destroy(mark);
        }
    }

    private void DestroyPreFx()
    {
        Engine.EngineHost.Destroy(preFx);
        preFx = null;
    }

    public override void Kill()
    {
        base.Kill();
        foreach (var mark in playersDangerFx.Values)
        {
            Engine.EngineHost.Destroy(mark);
        }

        playersDangerFx.Clear();
        DestroyPreFx();
    }

    protected override void WriteSkillState(RunStateWriter writer)
    {
        writer.Add("isGunAttack", isGunAttack);
        writer.Add("hasSlash", hasSlash);
        writer.Add("hasAttack", hasAttack);
    }
}

/// <summary>The world-7 boss's sacrifice: its fellow monsters are buffed, damage pulses around the boss every
/// <c>Interval</c>, then the fellows die and their soul balls fly to it; the skill ends <c>Duration</c> after its first
/// update, and a boss that caught no ball by then takes the buff of "164".</summary>
/// <remarks>No draw. Made for a world-7 boss caster: another caster gets no buff at the end.</remarks>
public sealed class Skill_Scrifice : MonsterSkillBase
{
    private const uint BuffFigure = 100;

    public readonly List<SkillObjects.ToCasterBall> scriballs = [];
    public bool start;

    /// <summary>Set by the first update, which starts the end timer.</summary>
    public bool endArmed;

    public override void StartMagic()
    {
        var from = Caster;
        SetPosition(from.logicPosition);
        if (from is World7Boss boss)
        {
            boss.hasEatScrificeBall = false;
        }

        DelayDo(Ms(skillLevelVo.ReadyTime), Attack);
    }

    public override void UpdateLogic()
    {
        base.UpdateLogic();
        var from = Caster;
        logicPosition = from.logicPosition;
        if (start && SkillHits.Tick(this))
        {
            SkillHits.Area(this, from, logicPosition, Cells(skillLevelVo.DamageRange), SkillObjects.Push.None, showHit: false);
        }

        if (!endArmed)
        {
            endArmed = true;
            DelayDo(Ms(skillLevelVo.Duration), Kill);
        }
    }

    public void Attack()
    {
        var from = Caster;
        var buffs = TableText.Entries(MonsterRows.ParameterText("163"), '|');
        var friends = BattleUtil.GetFriends(from);
        for (var i = friends.Count - 1; i >= 0; i--)
        {
            var friend = friends[i];
            if (friend == from)
            {
                continue;
            }

            foreach (var buff in buffs)
            {
                friend.AddBuff(from, TableText.ParseUInt(buff), BuffFigure);
            }

            SkillManager.ShowEffect(skillLevelVo.SubEffect, friend.logicPosition, 2);
        }

        from.PlayAnimation(AnimationName.Skill_Loop_Attack1);
        start = true;
        SkillManager.ShowEffect(skillLevelVo.MainEffect, logicPosition, Ms(skillLevelVo.Duration));
        DelayDo(Ms(skillLevelVo.SkillValue3), Scrifice);
    }

    public void Scrifice()
    {
        var from = Caster;
        var friends = BattleUtil.GetFriends(from);
        for (var i = friends.Count - 1; i >= 0; i--)
        {
            // A fellow already dead (its body not yet removed) is not sacrificed twice.
            var friend = friends[i];
            if (friend == from || friend.battleData.isDead)
            {
                continue;
            }

            var ball = new SkillObjects.ToCasterBall();
            ball.SetData(from, skillLevelVo, friend.logicPosition, from.logicPosition - friend.logicPosition, Fix64.Zero);
            scriballs.Add(ball);
            friend.DamageDie();
        }
    }

    public override void Kill()
    {
        if (isRemove)
        {
            return;
        }

        for (var i = scriballs.Count - 1; i >= 0; i--)
        {
            if (!scriballs[i].isRemove)
            {
                scriballs[i].Kill();
            }
        }

        if (caster is World7Boss { hasEatScrificeBall: false } boss)
        {
            boss.AddBuff(boss, MonsterRows.Parameter("164"), BuffFigure);
        }

        base.Kill();
    }

    protected override void WriteSkillState(RunStateWriter writer)
    {
        writer.Add("start", start);
        writer.Add("endArmed", endArmed);
        writer.Add("scriballs", scriballs.Count);
    }
}
