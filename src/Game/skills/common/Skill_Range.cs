/*
 * Runs a repeating circular attack that starts behind the isAIOk gate: StartMagic opens it at once
 * for a hero, while a monster passes through two chained delays first. From then on UpdateLogic
 * places the circle, applies any pull and calls DoDamage whenever the interval has run out. Pull
 * and damage find their targets separately: the pull uses actors, kept up to date by collider
 * enter and exit, while each round of damage queries the circle afresh. Instances are reused, so
 * ReviveOwn has to clear both the gate and the list.
 */
using Engine;
using Game.Battle;
using Game.SkillObjects;

namespace Game.Skills;

/// <summary>Act on press: damages everything in a circle every Interval for its Duration. Sub-type 1 stays where it
/// was cast, 2 follows the caster, 3 follows and pulls enemies in (hero casts only), and a monster's 4 leaves a dark
/// aura and ends. Sub-types 1 and 2 drain a share of the damage, 3 heals a fixed amount per target.</summary>
public class Skill_Range : SkillBaseDown
{
    /// <summary>
    /// Holds an actor at most once, so a single Remove on exit is enough and nobody is pulled twice
    /// in a frame.
    /// </summary>
    public readonly List<ActorBase> actors = [];
    /// <summary>
    /// Set for heroes too, despite the name; while false, UpdateLogic neither moves the circle nor
    /// deals damage.
    /// </summary>
    public bool isAIOk;

    private Fix64 Radius => BattleNumbers.PerMille(skillLevelVo.DamageRange) * MapManager.textSize;

    public override void StartMagic()
    {
        var from = Caster;
        if (!from.isAI)
        {
            isAIOk = true;
            LoadMainEffect(logicPosition);
            if (skillLevelVo.SkillSubType == 3)
            {
                var collider = Collider2DBase.Make(ColliderType.Circle, this);
                m_collider2DBase = collider;
                collider.SetSize(Radius, Fix64.Zero, Fix64.Zero);
                collider.UpdatePos();
            }

            return;
        }

        from.PlayAnimation(AnimationName.Skill_Attack1_Ready);
        DelayDo(BattleNumbers.PerMille(skillLevelVo.ReadyTime), aiSwing ??= AISwing);
    }

    // A monster's wind-up steps, made once for every life of the skill.
    private ActionCallback? aiSwing;
    private ActionCallback? aiAct;

    private void AISwing()
    {
        Caster.PlayAnimation(AnimationName.Skill_Attack1);
        DelayDo(BattleNumbers.PerMille(skillLevelVo.EventTime), aiAct ??= AIAct);
    }

    /// <summary>
    /// Reached after ReadyTime plus EventTime: 600 and 200 give 0.8 seconds. Sub-type 4 hands over
    /// to the halo and ends without ever opening the gate.
    /// </summary>
    private void AIAct()
    {
        if (skillLevelVo.SkillSubType == 4)
        {
            var from = Caster;
            SkillSubBase.Pooled<DarkHalo>().SetData(from, skillLevelVo, from.logicPosition, FixVector2.Zero, Fix64.Zero);
            Kill();
            return;
        }

        isAIOk = true;
    }

    public override void UpdateLogic()
    {
        base.UpdateLogic();
        if (!isAIOk)
        {
            return;
        }

        var from = Caster;
        switch (skillLevelVo.SkillSubType)
        {
            case 1:
                break;
            case 2:
                SetPosition(from.logicPosition);
                break;
            case 3:
                SetPosition(from.logicPosition);
                var step = BattleNumbers.PerMille(skillLevelVo.SkillValue1);

                // A copy: a pulled actor's move can change the list.
                var pulled = DamageScratch.RentActors();
                pulled.AddRange(actors);
                foreach (var actor in pulled)
                {
                    // An actor can die while still listed, since only a collider exit or the
                    // skill's end takes it out.
                    if (!actor.battleData.isDead)
                    {
                        actor.UpdatePosition((logicPosition - actor.logicPosition).normalized * step);
                    }
                }

                DamageScratch.Return(pulled);

                break;
            default:
                Log.Error("技能子类型错误:Id:" + skillLevelVo.Id);
                break;
        }

        if (Now > damageTime)
        {
            // Counted from this frame, not from the previous due time, so a late round is not
            // caught up: Interval 300 at time 2 allows the next one once Now exceeds 2.3.
            damageTime = Now + BattleNumbers.PerMille(skillLevelVo.Interval);
            DoDamage();
        }
    }

    public void DoDamage()
    {
        var from = Caster;
        var subType = skillLevelVo.SkillSubType;
        // UpdateLogic still gets here after logging an unknown sub-type; such a row deals no
        // damage.
        if (subType is < 1 or > 3)
        {
            return;
        }

        var list = DamageScratch.RentActors();
        var total = 0u;
        try
        {
            BattleUtil.DamageList(from, skillLevelVo, logicPosition, Radius, list);
            for (var i = list.Count - 1; i >= 0; i--)
            {
                var actor = list[i];
                SkillManager.ShowEffect(skillLevelVo.HitEffect, actor.logicPosition, 2);
                if (subType == 3)
                {
                    actor.ReduceHp(from, skillLevelVo, (actor.logicPosition - logicPosition).normalized, Fix64.Zero);
                    from.AddHp(skillLevelVo.AddHp);
                    continue;
                }

                var before = actor.battleData.currHp;
                // Pushes away from the caster, who may have walked out of a sub-type 1 circle;
                // sub-type 3 pushes from the circle's centre.
                actor.ReduceHp(from, skillLevelVo, (actor.logicPosition - from.logicPosition).normalized, Fix64.Zero);
                // Hit points are unsigned, so an actor that ends with more than before adds 0
                // instead of wrapping to a huge total.
                total += before > actor.battleData.currHp ? before - actor.battleData.currHp : 0;
            }
        }
        finally
        {
            DamageScratch.Return(list);
        }

        if (subType != 3)
        {
            // AddHp is thousandths of the total here, but plain hit points per target in sub-type
            // 3: 500 with 50 removed heals 25.
            var heal = BattleNumbers.Whole(BattleNumbers.PerMille(skillLevelVo.AddHp) * BattleNumbers.Of(total));
            if (heal > 0)
            {
                from.AddHp(heal);
            }
        }
    }

    public override void ColliderEnter(Collider2DBase collider2DBase)
    {
        if (collider2DBase.logicObject is ActorBase actor && BattleUtil.CanDamageByGravity(actor) && !BattleUtil.IsFriend(Caster, actor) && !actors.Contains(actor))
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

    public override void Kill()
    {
        base.Kill();
        actors.Clear();
    }

    protected override void ReviveOwn()
    {
        base.ReviveOwn();
        actors.Clear();
        // Left true, a reused monster skill would strike before its wind-up.
        isAIOk = false;
    }

    protected override void WriteSkillState(RunStateWriter writer)
    {
        writer.Add("isAIOk", isAIOk);
        writer.Add("actors", actors.Count);
        foreach (var actor in actors)
        {
            writer.Add("actor", RunStateWriter.IndexOf(actor));
        }
    }
}
