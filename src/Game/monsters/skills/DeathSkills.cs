using Game.Battle;
using Game.SceneObjects;
using Game.SkillObjects;
using Game.Skills;

namespace Game.Monsters;

/// <summary>The self-destruct attack: at once (subtype 1) or on the first contact or the end of its wait (subtype 2),
/// a wind-up, then the caster dies by damage, which sets off its death skill.</summary>
public sealed class Skill_KillSelf : SkillBase
{
    public override void StartMagic()
    {
        base.StartMagic();
        switch (skillLevelVo.SkillSubType)
        {
            case 1:
                AttackReady();
                break;
            case 2:
                m_collider2DBase = new Collider2DBase(ColliderType.Circle, this);
                m_collider2DBase.SetSize(SkillHits.Cells(skillLevelVo.SkillValue1), Fix64.Zero, Fix64.Zero);
                m_collider2DBase.enable = true;
                DelayDo(SkillHits.Seconds(skillLevelVo.SkillValue2), () =>
                {
                    if (m_collider2DBase.enable)
                    {
                        AttackReady();
                    }
                });
                break;
        }
    }

    public override void ColliderEnter(Collider2DBase collider2DBase)
    {
        if (collider2DBase.logicObject is ActorBase unit && BattleUtil.CanDamage(Caster, unit, skillLevelVo))
        {
            AttackReady();
        }
    }

    /// <summary>Fires once: the contact circle goes off, so neither a later contact nor the wait fires it again.</summary>
    public void AttackReady()
    {
        if (skillLevelVo.SkillSubType == 2 && m_collider2DBase != null)
        {
            m_collider2DBase.enable = false;
        }

        LoadMainFx();
        Caster.PlayAnimation(AnimationName.Skill_Attack1_Ready);
        DelayDo(SkillHits.Seconds(skillLevelVo.ReadyTime), Attack);
    }

    public void Attack()
    {
        var from = Caster;
        if (from.battleData.isDead)
        {
            Kill();
            return;
        }

        from.PlayAnimation(AnimationName.Skill_Attack1);
        DelayDo(SkillHits.Seconds(skillLevelVo.EventTime), ExecuteAttack);
    }

    public void ExecuteAttack()
    {
        var from = Caster;
        if (!from.battleData.isDead)
        {
            from.DamageDie();
        }
    }

    /// <summary>Drawing only: the fuse effect on the caster's body.</summary>
    public void LoadMainFx()
    {
        var from = Caster;
        if (!SkillManager.Drawing || from.drawnObject is not { IsDestroyed: false } body || from.isRemove)
        {
            return;
        }

        SkillManager.LoadForSkill(this, skillLevelVo.MainEffect, template =>
        {
            if (!body.IsDestroyed)
            {
                mainEffect = template.Instantiate(body);
            }
        });
    }
}

/// <summary>The death blast (subtype 1: damage within DamageRange and the floor's element marks; 2: a split bomb)
/// after ReadyTime; then the skill ends.</summary>
public sealed class Skill_Death_Explosion : SkillBase
{
    /// <summary>The floor marks reach at most this many cells from the caster's cell, whatever the range.</summary>
    private const int FloorCells = 9;

    public override void StartMagic()
    {
        var from = Caster;
        from.PlayAnimation("DeathExplosion");
        DelayDo(SkillHits.Seconds(skillLevelVo.ReadyTime), DoDamage);
        if (skillLevelVo.SkillSubType == 1)
        {
            SkillManager.ShowEffect(skillLevelVo.MainEffect, from.logicPosition, 2);
        }
    }

    public void DoDamage()
    {
        var from = Caster;
        var at = from.logicPosition;
        if (skillLevelVo.SkillSubType == 1)
        {
            var range = SkillHits.Cells(skillLevelVo.DamageRange);
            SkillManager.ShowEffect(skillLevelVo.SubEffect, at, 2);
            SkillHits.Area(this, from, at, range, Push.AwayFromCentre);
            var g = MapManager.GetGrid(at);
            for (var i = -FloorCells; i <= FloorCells; i++)
            {
                for (var j = -FloorCells; j <= FloorCells; j++)
                {
                    var cell = new FixVector2(g.x + i, g.y + j);
                    if (FixVector2.Distance(at, MapManager.GetPos(cell)) < range)
                    {
                        SceneManager.EnvirProcess(cell, skillLevelVo.Display);
                    }
                }
            }
        }
        else if (skillLevelVo.SkillSubType == 2)
        {
            SkillSubBase.Pooled<BombJumpSplit>().SetData(from, skillLevelVo, at, FixVector2.Zero, Fix64.Zero);
        }

        Kill();
    }
}

/// <summary>What a monster leaves on the floor: a burning cell (subtype 1) or a ground pool. The skill has nothing
/// more to do once they are made and ends at once; they live on by their own times.</summary>
public sealed class Skill_Death_Pond : SkillBase
{
    public override void StartMagic()
    {
        var from = Caster;
        if (skillLevelVo.SkillSubType == 1)
        {
            var burn = new SceneItemBurn
            {
                damageValue = skillLevelVo.BaseDamage,
                intervalTime = SkillHits.Seconds(skillLevelVo.Interval),
            };
            burn.SetSkillData(from, MapManager.GetGrid(from.logicPosition), SkillHits.Seconds(skillLevelVo.Duration), skillLevelVo.SubEffect, from.battleData.mapRoom!);
        }
        else
        {
            SkillSubBase.Pooled<PondArea>().SetData(from, skillLevelVo, from.logicPosition, FixVector2.Zero, Fix64.Zero);
        }

        Kill();
    }
}

/// <summary>At a death, every monster of the caster's camp and room (the caster too) of the kind SkillValue1 names
/// loses the buff the row names; the skill then ends.</summary>
/// <remarks>The row's buff id is checked when the tables are read.</remarks>
public sealed class Skill_Death_RoomRange : SkillBase
{
    public override void StartMagic()
    {
        base.StartMagic();
        var from = Caster;
        var buffId = TableText.ParseUInt(skillLevelVo.Buff);
        foreach (var unit in BattleUtil.GetFriends(from))
        {
            if (unit.battleData.cfgVo?.MonsterType == skillLevelVo.SkillValue1)
            {
                unit.DeleteBuff(buffId);
            }
        }

        SkillManager.ShowEffect(skillLevelVo.MainEffect, from.logicPosition, SkillHits.Seconds(skillLevelVo.Duration));
        Kill();
    }
}

/// <summary>A death mark: only an effect for the row's Duration; the skill ends at once.</summary>
public sealed class Skill_Death_Create : SkillBase
{
    public override void StartMagic()
    {
        base.StartMagic();
        SkillManager.ShowEffect(skillLevelVo.MainEffect, logicPosition, SkillHits.Seconds(skillLevelVo.Duration));
        Kill();
    }
}
