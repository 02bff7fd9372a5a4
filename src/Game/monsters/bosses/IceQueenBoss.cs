using Game.Battle;
using Game.Dungeon;
using Game.SceneObjects;
using Game.Skills;
using Game.SkillObjects;
using static Game.Battle.BattleNumbers;

namespace Game.Monsters;

/// <summary>The ice queen: drops a block of ice near a random enemy at the pace of her second skill's cooldown (also
/// during her intro, while held, casting or dead until removed), summons with her first skill while under the pet
/// cap "235", else casts the highest ready skill from the fourth on and keeps away from her target meanwhile.</summary>
/// <remarks>Timetable: banner at 0.5 s, the heroes held again at 1.5 s and freed at 3.5 s. No draw in the skill
/// choice; the ice drop draws the enemy, then the cell.</remarks>
public class IceQueenBoss : MonsterStandard
{
    private const int FirstAttackSkill = 3;
    private const int IceSkill = 1;

    public bool startAI;
    public Fix64 dropIceTime;

    public override void Init()
    {
        base.Init();
        ShowBossAppear();
    }

    public void ShowBossAppear() => BossSteps.Appear(this, "IceQueen", () => startAI = true);

    /// <summary>The ice drop runs every frame; the decision only once the intro is over and she is free.</summary>
    protected override void Think()
    {
        CreateDropIce();
        if (IsLock() || skillBase != null || !startAI)
        {
            return;
        }

        if (!FindTarget())
        {
            Idle();
            return;
        }

        // The summon has no reach test.
        if (pets.Count < MonsterRows.Parameter("235") && SelectSkill(0))
        {
            Attack();
            return;
        }

        if (!FindSkill())
        {
            MoveAway();
            return;
        }

        if (!InReach())
        {
            MoveTo();
            return;
        }

        if (Now > attackInterval)
        {
            Attack();
        }
        else
        {
            MoveAway();
        }
    }

    /// <summary>The ready skill (strictly cooled down) of the highest position from the fourth on; no draw.</summary>
    public override bool FindSkill() => BossSteps.HighestReady(this, FirstAttackSkill);

    /// <summary>One drop attempt when due; the clock advances even when no enemy or no free cell is found.</summary>
    public void CreateDropIce()
    {
        var skills = battleData.skills;
        if (Now <= dropIceTime || skills.Count <= IceSkill)
        {
            return;
        }

        var record = skills[IceSkill].skillVo;
        dropIceTime = Now + PerMille(record.CD);
        BossSteps.DropIceNear(this, record);
    }

    /// <summary>Her death hits every monster of her room, herself included, with a plain fire hit.</summary>
    public override void DamageDie()
    {
        base.DamageDie();
        BossSteps.HitRoomMonsters(this, BossSteps.DeathHit, 1);
    }

    protected override void WriteActorState(RunStateWriter writer)
    {
        base.WriteActorState(writer);
        writer.Add("startAI", startAI);
        writer.Add("dropIceTime", dropIceTime);
    }
}

/// <summary>The ice queen's frost blast: a wind-up, the blast animation, then a hit on every enemy in her line of
/// sight (last to first), and the follow-up skill of <c>SkillValue1</c> at the blast's level becomes her cast.</summary>
public sealed class Skill_IceQueen_Ice : SkillBase
{
    public override void StartMagic()
    {
        var from = Caster;
        SkillManager.ShowEffect(skillLevelVo.PreEffect, from.logicPosition, 2);
        from.PlayAnimation(AnimationName.Skill_Attack2_Ready);
        DelayDo(PerMille(skillLevelVo.ReadyTime), PlayAttackAnimation);
    }

    public void PlayAttackAnimation()
    {
        Caster.PlayAnimation(AnimationName.Skill_Attack2);
        DelayDo(PerMille(skillLevelVo.EventTime), Attack);
    }

    public void Attack()
    {
        var from = Caster;
        var enemies = BattleUtil.GetEnemys(from);
        for (var i = enemies.Count - 1; i >= 0; i--)
        {
            var enemy = enemies[i];
            var direct = enemy.logicPosition - from.logicPosition;
            var length = FixVector2.Distance(enemy.logicPosition, from.logicPosition);
            SkillManager.ShowEffect(skillLevelVo.MainEffect, from.logicPosition, 2);
            if (!EPhysics2D.RaycastObstacle(from.logicPosition, direct, length))
            {
                enemy.ReduceHp(from, skillLevelVo, direct, Fix64.Zero);
            }
        }

        if (SkillLevelCFG.items.TryGetValue(TableKey.Of(skillLevelVo.SkillValue1, skillLevelVo.Level), out var next))
        {
            SkillManager.UseSkill(from, next, false);
        }

        Kill();
    }
}

/// <summary>The ice queen's delayed bomb, planted where its target stands at the cast; the skill ends after its
/// Duration while the bomb lives on.</summary>
public sealed class Skill_IceQueen_DelayBomb : SkillBase
{
    public override void StartMagic()
    {
        var from = Caster;
        var aim = target ?? BattleUtil.FindEnemy(from, from.logicPosition, PerMille(skillLevelVo.ShotRange) * MapManager.textSize, null);
        if (aim == null)
        {
            Kill();
            return;
        }

        from.PlayAnimation(AnimationName.Skill_Loop_Attack1);
        var bomb = new BombTheBuff();
        bomb.SetData(from, skillLevelVo, aim.logicPosition, FixVector2.Zero, Fix64.Zero);
        DelayDo(PerMille(skillLevelVo.Duration), Kill);
    }
}
