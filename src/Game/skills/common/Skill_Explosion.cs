using Engine;
using Game.Battle;
using Game.SkillObjects;

namespace Game.Skills;

/// <summary>Charge and release: one blast around the caster, stronger with the charge.</summary>
/// <remarks>A monster's blast comes on the run-wide timer of the charge sequence, also after the skill has ended.</remarks>
public class Skill_Explosion : SkillBaseCapacity
{
    public override void StartMagic()
    {
        base.StartMagic();
        LoadCapacityEffect(skillLevelVo.PreEffect);
    }

    public override void CastOver()
    {
        base.CastOver();
        if (!Caster.isAI)
        {
            ExecuteAttack();
        }
    }

    public override void ExecuteAttack()
    {
        StartBlast();
        Blast(skillLevelVo.DamageRange);
    }

    /// <summary>The drawn object goes, the skill moves to the caster and the blast effect shows there.</summary>
    protected void StartBlast()
    {
        EngineHost.Destroy(drawnObject);
        drawnObject = null;
        SetPosition(Caster.logicPosition);
        SkillManager.ShowEffect(skillLevelVo.MainEffect, logicPosition, 2);
    }

    /// <summary>One blast of the radius in thousandths of a cell around the skill, last of the damage list first.</summary>
    public void Blast(uint radius)
    {
        var from = Caster;
        var list = SkillHits.RentDamageList(from, skillLevelVo, logicPosition, BattleNumbers.PerMille(radius) * MapManager.textSize);
        for (var i = list.Count - 1; i >= 0; i--)
        {
            var actor = list[i];
            SkillManager.ShowEffect(skillLevelVo.HitEffect, actor.logicPosition, 2);
            actor.ReduceHp(from, skillLevelVo, (actor.logicPosition - logicPosition).normalized, addPower);
        }

        DamageScratch.Return(list);
    }
}

/// <summary>Three blasts of growing radius, Interval apart, on the run-wide timer: the later ones come also after
/// the skill has ended.</summary>
public class Skill_Explosion_Mult : Skill_Explosion
{
    public override void ExecuteAttack()
    {
        StartBlast();
        Blast(skillLevelVo.DamageRange);
        // The skill may have ended by then: the run-wide timer holds it out of its pool until the last blast.
        DelayDoByRun(BattleNumbers.PerMille(skillLevelVo.Interval), (laterBlasts ??= new(LaterBlast)).With(2));
    }

    // The second and third blasts on the run-wide timer, kept for every life of the skill.
    private ValueSteps<int>? laterBlasts;

    protected override void ReviveOwn()
    {
        base.ReviveOwn();
        laterBlasts?.Forget();
    }

    private void LaterBlast(int blast)
    {
        if (blast == 2)
        {
            Blast(skillLevelVo.SkillValue1);
            DelayDoByRun(BattleNumbers.PerMille(skillLevelVo.Interval), laterBlasts!.With(3));
            return;
        }

        Blast(skillLevelVo.SkillValue2);
    }
}

/// <summary>Act on press: a fan of birds from the caster, each turned by a drawn multiple of the row's angle and
/// given a drawn offset; three draws a bird (angle, x, y), bird 0 included.</summary>
public class Skill_Fly_Bird : SkillBaseDown
{
    /// <summary>The bound of a bird's offset draws (double 0.2).</summary>
    private static readonly Fix64 OffsetBound = Fix64.FromDouble(0.2);

    private ActionCallback? attack;
    private ActionCallback? releaseBirds;

    public override void StartMagic()
    {
        var from = Caster;
        if (!from.isAI)
        {
            ReleaseBirds();
            return;
        }

        from.PlayAnimation(AnimationName.Skill_Loop_Attack1_Ready);
        DelayDo(BattleNumbers.PerMille(skillLevelVo.ReadyTime), attack ??= Attack);
    }

    // The wind-up is over: the attack pose, and the birds after the event time.
    private void Attack()
    {
        Caster.PlayAnimation(AnimationName.Skill_Loop_Attack1);
        DelayDo(BattleNumbers.PerMille(skillLevelVo.EventTime), releaseBirds ??= ReleaseBirds);
    }

    public void ReleaseBirds()
    {
        var from = Caster;
        var a = (int)(long)BattleNumbers.PerMille(skillLevelVo.Angle);
        var u = attackDirect.normalized;
        for (var i = 0; i < skillLevelVo.SkillValue1; i++)
        {
            var angle = i * SRandom.Range(a - 5, a + 5, "bird angle");
            var d = SkillObjectSteps.Turn(u, angle);
            var reach = skillLevelVo.SkillSubType == 1 ? MapManager.textSize * BattleNumbers.PerMille(skillLevelVo.ShotRange) : MapManager.textSize;
            var bird = SkillSubBase.Pooled<RotateBird>();
            bird.targetPos = from.logicPosition;
            bird.SetData(from, skillLevelVo, from.logicPosition + (d * reach), d, Fix64.Zero);
            var x = SRandom.Range(-OffsetBound, OffsetBound);
            var y = SRandom.Range(-OffsetBound, OffsetBound);
            bird.offset = new FixVector2(x, y);
        }
    }
}
