using Game.Battle;

namespace Game.Skills;

/// <summary>The contact circle a well or vortex gives the skill at its point.</summary>
internal static class WellCircle
{
    public static void Give(SkillBase skill, FixVector2 at)
    {
        skill.SetPosition(at);
        var circle = Collider2DBase.Make(ColliderType.Circle, skill);
        skill.m_collider2DBase = circle;
        circle.SetSize(SkillHits.Cells(skill.skillLevelVo.DamageRange), Fix64.Zero, Fix64.Zero);
        circle.UpdatePos();
    }

    public static void Write(RunStateWriter writer, List<ActorBase> actors)
    {
        writer.Add("actors", actors.Count);
        foreach (var actor in actors)
        {
            writer.Add("actor", RunStateWriter.IndexOf(actor));
        }
    }
}

/// <summary>A gravity well at the point: pulls every enemy inside its circle towards the centre each frame and hits
/// them every Interval, the caster healing a flat amount per victim.</summary>
public sealed class Skill_Appoint_Gravity : Skill_Appoint_Base
{
    public readonly List<ActorBase> actors = [];

    // The caster's heal after each hit, made once for every life of the skill.
    private Action<ActorBase>? healAfterHit;

    protected override void ReviveOwn()
    {
        base.ReviveOwn();
        actors.Clear();
    }

    public override void ExecuteAttack()
    {
        isReady = true;
        WellCircle.Give(this, targetPoint);
        LoadMainEffect(targetPoint);
    }

    public override void ColliderEnter(Collider2DBase collider2DBase)
    {
        if (collider2DBase.logicObject is ActorBase actor && BattleUtil.CanDamageByGravity(actor) && !BattleUtil.IsFriend(actor, Caster))
        {
            actors.Add(actor);
        }
    }

    public override void ColliderExit(Collider2DBase collider2DBase)
    {
        if (collider2DBase.logicObject is ActorBase actor)
        {
            actors.Remove(actor);
        }
    }

    public override void UpdateLogic()
    {
        base.UpdateLogic();
        var pull = BattleNumbers.PerMille(skillLevelVo.SkillValue1);

        // A copy: a pulled actor's move can change the list.
        var pulled = DamageScratch.RentActors();
        pulled.AddRange(actors);
        foreach (var actor in pulled)
        {
            if (!actor.battleData.isDead)
            {
                actor.UpdatePosition((targetPoint - actor.logicPosition).normalized * pull);
            }
        }

        DamageScratch.Return(pulled);

        if (isReady && SkillHits.Tick(this))
        {
            DoDamage();
        }
    }

    public void DoDamage()
    {
        SkillHits.Area(this, Caster, targetPoint, SkillHits.Cells(skillLevelVo.DamageRange), Push.AwayFromCentre,
            afterHit: healAfterHit ??= _ => Caster.AddHp(skillLevelVo.AddHp));
    }

    public override void Kill()
    {
        base.Kill();
        actors.Clear();
    }

    protected override void WriteAppointState(RunStateWriter writer) => WellCircle.Write(writer, actors);
}

/// <summary>A vortex at the point: after its warning it pins the enemies that enter, whirls them inwards and hits them
/// every Interval; the turn is shared, 8° more for every living pinned actor every frame.</summary>
public sealed class Skill_Appoint_GravityVortex : Skill_Appoint_Base
{
    /// <summary>How much of the distance to the centre a pinned actor keeps each frame (double 0.99).</summary>
    public static readonly Fix64 Inwards = Fix64.FromDouble(0.99);

    public static readonly Fix64 TurnStep = 8;

    public Fix64 angle;
    public readonly List<ActorBase> actors = [];
    public readonly List<FixVector2> directs = [];

    // The end of the warning, made once for every life of the skill.
    private ActionCallback? open;

    protected override void ReviveOwn()
    {
        base.ReviveOwn();
        angle = Fix64.Zero;
        actors.Clear();
        directs.Clear();
    }

    public override void ExecuteAttack()
    {
        SetPosition(targetPoint);
        var warning = SkillHits.Seconds(skillLevelVo.SkillValue4);
        SkillManager.ShowEffect(skillLevelVo.MissEffect, targetPoint, warning);
        DelayDo(warning, open ??= Open);
    }

    private void Open()
    {
        isReady = true;
        LoadMainEffect(targetPoint);
        WellCircle.Give(this, targetPoint);
    }

    public override void ColliderEnter(Collider2DBase collider2DBase)
    {
        if (collider2DBase.logicObject is ActorBase actor && BattleUtil.CanDamageByGravity(actor) && !BattleUtil.IsFriend(Caster, actor))
        {
            actor.SetForbid(true, false);
            actors.Add(actor);
            directs.Add((actor.logicPosition - targetPoint).normalized);
        }
    }

    public override void ColliderExit(Collider2DBase collider2DBase)
    {
        if (collider2DBase.logicObject is ActorBase actor && actors.IndexOf(actor) is var i and >= 0)
        {
            actor.SetForbid(false, false);
            actors.RemoveAt(i);
            directs.RemoveAt(i);
            if (i < KeptEntryUnits - 1)
            {
                // The kept units move down with their directions.
                Array.Copy(entryUnits, i + 1, entryUnits, i, KeptEntryUnits - 1 - i);
            }
        }
    }

    public override void UpdateLogic()
    {
        base.UpdateLogic();
        if (!isReady)
        {
            return;
        }

        for (var i = 0; i < actors.Count; i++)
        {
            var actor = actors[i];
            if (actor.battleData.isDead)
            {
                continue;
            }

            var r = FixVector2.Distance(actor.logicPosition, targetPoint);
            // The turn about the axis out of the map, its axis made once (the rotation's own bits), of the entry
            // direction normalised in three dimensions as the turn takes it.
            var u = SkillObjectSteps.Turn(EntryUnit(i), angle);
            var next = targetPoint + (u.normalized * r * Inwards);
            actor.UpdatePosition(next - actor.logicPosition);
            angle += TurnStep;
        }

        if (SkillHits.Tick(this))
        {
            SkillHits.Area(this, Caster, targetPoint, SkillHits.Cells(skillLevelVo.DamageRange), Push.AwayFromCentre);
        }
    }

    /// <summary>The entry direction at i normalised in three dimensions; for the first pinned actors kept by index
    /// while that direction stays.</summary>
    /// <remarks>A pinned actor's entry direction is the same every frame it whirls, and the unit is a function of the
    /// direction alone, so a kept one is the computed one. A slot whose direction differs (the lists changed) is worked
    /// out again. An empty slot holds the zero direction and the zero vector, which is the zero direction's unit (one
    /// over a zero root is -1, and zero times it is zero), so it holds too. The slots come with the vortex: keeping
    /// units makes nothing as actors come and go, and actors beyond them are normalised afresh.</remarks>
    private FixVector2 EntryUnit(int i)
    {
        var direct = directs[i];
        if ((uint)i >= (uint)entryUnits.Length)
        {
            return UnitOf(direct);
        }

        ref var kept = ref entryUnits[i];
        if (kept.Of != direct)
        {
            kept = (direct, UnitOf(direct));
        }

        return kept.Unit;
    }

    private static FixVector2 UnitOf(FixVector2 direct) => direct.ToFixVector3().normalized.ToFixVector2();

    private const int KeptEntryUnits = 8;

    private readonly (FixVector2 Of, FixVector2 Unit)[] entryUnits = new (FixVector2 Of, FixVector2 Unit)[KeptEntryUnits];

    public override void Kill()
    {
        base.Kill();
        foreach (var actor in actors)
        {
            actor.SetForbid(false, false);
        }

        actors.Clear();
        directs.Clear();
    }

    protected override void WriteAppointState(RunStateWriter writer)
    {
        writer.Add("angle", angle);
        WellCircle.Write(writer, actors);
        foreach (var d in directs)
        {
            writer.Add("direct", d);
        }
    }
}

/// <summary>Freezes one random enemy near the point and drains it every Interval, healing the caster.</summary>
/// <remarks>Dead and immune enemies are no candidates; one draw, and only with candidates. A boss, or an enemy
/// immune to the prison's attribute, takes one hit instead.</remarks>
public sealed class Skill_Appoint_IcePrison : Skill_Appoint_Base
{
    public ActorBase? targetBase;

    protected override void ReviveOwn()
    {
        base.ReviveOwn();
        targetBase = null;
    }

    public override void ExecuteAttack()
    {
        isReady = true;
        var from = Caster;
        var range = SkillHits.Cells(skillLevelVo.DamageRange);
        var candidates = DamageScratch.RentActors();
        foreach (var enemy in BattleUtil.Enemies(from))
        {
            if (!enemy.battleData.isDead && !enemy.battleData.isImmune && FixVector2.Distance(enemy.logicPosition, targetPoint) < range)
            {
                candidates.Add(enemy);
            }
        }

        if (candidates.Count == 0)
        {
            DamageScratch.Return(candidates);
            SkillManager.ShowEffect(skillLevelVo.MissEffect, targetPoint, 2);
            return;
        }

        var chosen = candidates[SRandom.Range(0, candidates.Count, "ice prison")];
        DamageScratch.Return(candidates);
        var data = chosen.battleData;
        if (data.actorType is ActorType.Boss or ActorType.Boss2 || data.immuneAttrs.Contains(skillLevelVo.SkillValue2))
        {
            chosen.ReduceHp(from, skillLevelVo, FixVector2.Zero, Fix64.Zero);
            return;
        }

        targetBase = chosen;
        chosen.SetFrozen(true);
        if (chosen.drawnObject != null)
        {
            SkillManager.ShowEffect(chosen.drawnObject, skillLevelVo.MainEffect, (float)SkillHits.Seconds(skillLevelVo.Duration));
        }
    }

    public override void UpdateLogic()
    {
        base.UpdateLogic();
        if (isReady && SkillHits.Tick(this) && targetBase is { battleData.isDead: false } prisoner)
        {
            var from = Caster;
            SkillManager.ShowEffect(skillLevelVo.HitEffect, prisoner.logicPosition, 2);
            from.AddHp(BattleNumbers.Whole(BattleNumbers.PerMille(skillLevelVo.AddHp) * BattleNumbers.Of(from.battleData.maxHp)));
            prisoner.ReduceHp(from, skillLevelVo, FixVector2.Zero, Fix64.Zero);
        }
    }

    public override void Kill()
    {
        base.Kill();
        targetBase?.SetFrozen(false);
    }

    protected override void WriteAppointState(RunStateWriter writer) => writer.Add("targetBase", RunStateWriter.IndexOf(targetBase));
}
