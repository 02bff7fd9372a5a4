using Engine;
using Game.Battle;
using Game.Core;

namespace Game.Skills;

/// <summary>The charged storm: on release it drops <c>SkillValue1</c> bolts at the caster's spot, one every Interval,
/// each on a random enemy near it; every landing heals the caster and the charge scales the bolts' damage.</summary>
/// <remarks>One draw a bolt step that finds targets. Every timer is the skill's own: a bolt still waiting when the
/// storm ends never lands.</remarks>
public sealed class Skill_ThunderStorm : SkillBaseCapacity
{
    public FixVector2 targetPoint;

    // The steps on the skill's own timers, made once for every life of the skill: the wind-up's end, the next bolt
    // with the bolts left, a landing at its mark.
    private ActionCallback? attack;
    private ValueSteps<int>? nextBolts;
    private ValueSteps<FixVector2>? landings;

    protected override void ReviveOwn()
    {
        base.ReviveOwn();
        targetPoint = FixVector2.Zero;
        nextBolts?.Forget();
        landings?.Forget();
    }

    public override void CastOver()
    {
        base.CastOver();
        var from = Caster;
        if (!from.isAI)
        {
            ExecuteAttack();
            return;
        }

        from.PlayAnimation(AnimationName.Skill_Attack2_Ready);
        DelayDo(SkillHits.Seconds(skillLevelVo.ReadyTime), ExecuteAttackCallback);
    }

    public override void ExecuteAttack()
    {
        if (isRemove)
        {
            return;
        }

        var from = Caster;
        targetPoint = from.logicPosition;
        ShowCastEffect(targetPoint);
        if (!from.isAI)
        {
            Damage((int)skillLevelVo.SkillValue1);
            return;
        }

        var second = from.battleData.cfgId == 3103;
        from.PlayAnimation(second ? AnimationName.Skill_Attack2_Ready : AnimationName.Skill_Attack1_Ready);
        DelayDo(SkillHits.Seconds(skillLevelVo.ReadyTime), attack ??= Attack);
    }

    /// <summary>A monster's storm is not ended after its attack: the bolts end it.</summary>
    public override void AIDoFinish()
    {
    }

    public void Attack()
    {
        var from = Caster;
        from.PlayAnimation(from.battleData.cfgId == 3103 ? AnimationName.Skill_Attack2 : AnimationName.Skill_Attack1);
        Damage((int)skillLevelVo.SkillValue1);
    }

    /// <summary>One bolt step: a mark on a random target near the centre when there is one, then the next step.</summary>
    public void Damage(int count)
    {
        var from = Caster;
        if (count <= 0 || from.battleData.isDead)
        {
            Kill();
            return;
        }

        var list = SkillHits.RentDamageList(from, skillLevelVo, targetPoint, SkillHits.Cells(skillLevelVo.ShotRange));
        if (list.Count > 0)
        {
            var pos = list[SRandom.Range(0, list.Count, "thunderstorm bolt")].logicPosition;
            SkillManager.ShowEffect(skillLevelVo.MainEffect, pos, 2);
            DelayDo(SkillHits.Seconds(skillLevelVo.SkillValue4), (landings ??= new(DoDamage)).With(pos));
        }

        DamageScratch.Return(list);

        DelayDo(SkillHits.Seconds(skillLevelVo.Interval), (nextBolts ??= new(Damage)).With(count - 1));
    }

    /// <summary>A landing: the caster heals, then everyone within reach of the mark is hit with the charge power.</summary>
    public void DoDamage(FixVector2 pos)
    {
        var from = Caster;
        SkillManager.ShowEffect(skillLevelVo.SubEffect, pos, 2);
        from.AddHp(BattleNumbers.Whole(BattleNumbers.PerMille(skillLevelVo.AddHp) * BattleNumbers.Of(from.battleData.maxHp)));
        var list = SkillHits.RentDamageList(from, skillLevelVo, pos, SkillHits.Cells(skillLevelVo.DamageRange));
        for (var i = list.Count - 1; i >= 0; i--)
        {
            SkillManager.ShowEffect(skillLevelVo.HitEffect, list[i].logicPosition, 2);
            list[i].ReduceHp(from, skillLevelVo, FixVector2.Zero, addPower);
        }

        DamageScratch.Return(list);
    }

    protected override void WriteSkillState(RunStateWriter writer)
    {
        base.WriteSkillState(writer);
        writer.Add("targetPoint", targetPoint);
    }
}

/// <summary>Turns the caster into a cat for Duration: its buff, the swapped sprites, the local player's controls off,
/// and a healing aura around it every Interval.</summary>
public sealed class Skill_Transformers : SkillBaseDown
{
    public override void StartMagic()
    {
        var from = Caster;
        LoadMainEffect(logicPosition);
        from.AddBuff(from, skillLevelVo.SkillValue2, 100);
        SwapSprites(from, true);
        if (from.IsLocalPlayer)
        {
            EventSystem.DispatchEvent(EventType.SwitchSkillBtn, new SwitchSkillBtnData(true, 3, "", ""));
        }
    }

    public override void UpdateLogic()
    {
        base.UpdateLogic();
        SetPosition(Caster.logicPosition);
        if (SkillHits.Tick(this))
        {
            DoDamage();
        }
    }

    /// <summary>Heals each unit of the list by its own share of its maximum.</summary>
    public void DoDamage()
    {
        var list = BattleUtil.DamageList(Caster, skillLevelVo, logicPosition, SkillHits.Cells(skillLevelVo.DamageRange));
        for (var i = list.Count - 1; i >= 0; i--)
        {
            var unit = list[i];
            unit.AddHp(BattleNumbers.Whole(BattleNumbers.PerMille(skillLevelVo.AddHp) * BattleNumbers.Of(unit.battleData.maxHp)));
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
        SwapSprites(from, false);
        if (from.IsLocalPlayer)
        {
            EventSystem.DispatchEvent(EventType.UseMagicSuccess);
            EventSystem.DispatchEvent(EventType.SwitchSkillBtn, SwitchSkillBtnData.Off);
        }
    }

    /// <summary>The cat's sprite in place of the caster's own, or back (drawing only; a model without it keeps its look).</summary>
    private static void SwapSprites(ActorBase actor, bool cat)
    {
        if (actor.drawnObject is not { IsDestroyed: false } body || body.FindDeep("Cat_Sprite") is not { } catSprite)
        {
            return;
        }

        body.FindDeep("Sprite")?.SetActive(!cat);
        catSprite.SetActive(cat);
    }
}
