using Game.Battle;
using Game.Skills;
using static Game.Battle.BattleNumbers;

namespace Game.Monsters;

/// <summary>The world-9 boss: above the share of its row's ParameterValue (inclusive) it casts a random ready skill
/// of all but its last; below it only its last, the heal.</summary>
/// <remarks>Timetable: banner at 0.5 s, the heroes held again at 1.5 s and freed at 3.5 s. A skill chosen above the
/// share stays chosen until cast, whatever the hit points do meanwhile.</remarks>
public class World9Boss : MonsterStandard
{
    public bool startAI;

    /// <summary>The heal counter the heal skill reads; nothing raises it, so every heal gives its first buff.</summary>
    public uint addHpCount;

    public override void Init()
    {
        base.Init();
        ShowBossAppear();
    }

    public void ShowBossAppear() => BossSteps.Appear(this, "CorpseKing", () => startAI = true);

    protected override bool IsHeld() => base.IsHeld() || !startAI;

    protected override bool AnswerScare() => false;

    public override bool FindSkill()
    {
        var data = battleData;
        if (data.currSkillData != null)
        {
            return true;
        }

        var skills = data.skills;
        if (skills.Count == 0)
        {
            return false;
        }

        if (CurrHp(PerMille(MonsterRows.Number(data.cfgVo?.ParameterValue) ?? 0), Fix64.One))
        {
            var candidates = SkillCandidates();
            if (candidates.Count > 0 && candidates[0] == skills[^1])
            {
                // The last skill belongs to the low phase only.
                candidates.RemoveAt(0);
            }

            if (candidates.Count > 0)
            {
                data.currSkillData = candidates[SRandom.Range(0, candidates.Count)];
            }
        }
        else if (skills[^1].cdTime < Now)
        {
            data.currSkillData = skills[^1];
        }

        return data.currSkillData != null;
    }

    public override void DamageDie()
    {
        base.DamageDie();
        BossSteps.HitRoomMonsters(this, BossSteps.DeathHit);
    }

    protected override void WriteActorState(RunStateWriter writer)
    {
        base.WriteActorState(writer);
        writer.Add("startAI", startAI);
        writer.Add("addHpCount", addHpCount);
    }
}

/// <summary>The world-9 boss's heal: two wind-up stages while it pulses damage around where it was cast, then a share
/// of the caster's maximum hit points back and a buff chosen by the caster's heal counter.</summary>
public sealed class Skill_W9Boss_AddHp : SkillBase
{
    public override void StartMagic()
    {
        SkillManager.ShowEffect(skillLevelVo.MainEffect, logicPosition, 2);
        Caster.PlayAnimation("Skill_Attack3_Ready");
        DelayDo(PerMille(skillLevelVo.ReadyTime), AIAttackAnimation);
    }

    public void AIAttackAnimation()
    {
        Caster.PlayAnimation("Skill_Attack3");
        DelayDo(PerMille(skillLevelVo.EventTime), AIAttack);
    }

    public void AIAttack()
    {
        var from = Caster;
        from.AddHp(Game.Battle.DamageMath.Whole(Of(from.battleData.maxHp) * PerMille(skillLevelVo.SkillValue1)));
        var count = (from as World9Boss)?.addHpCount ?? 0;
        var buff = count switch
        {
            0 => skillLevelVo.SkillValue2,
            1 => skillLevelVo.SkillValue3,
            _ => skillLevelVo.SkillValue4,
        };
        from.AddBuff(from, buff, 100);
        Kill();
    }

    /// <summary>The pulses only; the common skill update does not run.</summary>
    public override void UpdateLogic()
    {
        if (Now > damageTime)
        {
            damageTime = Now + PerMille(skillLevelVo.Interval);
            DoDamage();
        }
    }

    public void DoDamage()
    {
        var from = Caster;
        var targets = BattleUtil.DamageList(from, skillLevelVo, logicPosition, PerMille(skillLevelVo.DamageRange) * Game.Dungeon.MapManager.textSize);
        for (var i = targets.Count - 1; i >= 0; i--)
        {
            var target = targets[i];
            SkillManager.ShowEffect(skillLevelVo.HitEffect, target.logicPosition, 2);
            target.ReduceHp(from, skillLevelVo, (target.logicPosition - from.logicPosition).normalized, Fix64.Zero);
        }
    }
}
