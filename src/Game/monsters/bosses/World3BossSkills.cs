using Game.Battle;
using Game.Dungeon;
using Game.SkillObjects;
using Game.Skills;
using static Game.Battle.BattleNumbers;

namespace Game.Monsters;

/// <summary>The element bomb's explosion: after its fuse it hurts everyone around, heals its boss while the kernel
/// stands (hurts it once the kernel is broken) and removes the bomb without a death.</summary>
public sealed class Skill_W3Boss_Bomb : SkillBase
{
    /// <summary>Set when the fuse ran out; a bomb whose skill ends any other way (its death) does not go off.</summary>
    private bool fuseDone;

    public override void StartMagic()
    {
        if (GameData.RunRender)
        {
            SkillManager.ShowEffect(skillLevelVo.MainEffect, logicPosition, PerMille(skillLevelVo.Duration));
        }

        DelayDo(PerMille(skillLevelVo.Duration), () =>
        {
            fuseDone = true;
            Kill();
        });
    }

    public override void Kill()
    {
        base.Kill();
        var bomb = Caster;
        if (!fuseDone || bomb.battleData.isDead)
        {
            return;
        }

        DoDamage(bomb);
        if (GameData.RunRender)
        {
            SkillManager.ShowEffect("W3Boss_BombEx" + World3BossBomb.element, bomb.logicPosition, 2);
        }
    }

    private void DoDamage(ActorBase bomb)
    {
        var r = PerMille(skillLevelVo.DamageRange) * MapManager.textSize;
        var targets = BattleUtil.DamageList(bomb, skillLevelVo, bomb.logicPosition, r);
        for (var i = targets.Count - 1; i >= 0; i--)
        {
            targets[i].ReduceHp(bomb, skillLevelVo, (targets[i].logicPosition - bomb.logicPosition).normalized, Fix64.Zero);
        }

        if (bomb.master is World3Boss boss && FixVector2.Distance(boss.logicPosition, bomb.logicPosition) < r)
        {
            if (boss.bossElementId != 0)
            {
                boss.AddHp(BattleUtil.GetDamage(skillLevelVo.BaseDamage, Fix64.Zero));
            }
            else
            {
                boss.ReduceHp(bomb, skillLevelVo, (boss.logicPosition - bomb.logicPosition).normalized, Fix64.Zero);
            }
        }

        bomb.Kill();
    }
}

/// <summary>The world-3 boss's volley: an odd fan of straight projectiles around its aim, fired at once.</summary>
public sealed class Skill_W3Boss_Cast : SkillBase
{
    private static readonly Fix64 MuzzleOffset = 0.1;

    public override void StartMagic()
    {
        var from = Caster;
        var n = (int)(skillLevelVo.SkillValue1 / 2);
        var step = PerMille(skillLevelVo.Angle);
        var aim = attackDirect.normalized.ToFixVector3();
        for (var i = -n; i <= n; i++)
        {
            var direction = (EQuaternion.AngleAxis(step * i, FixVector3.Forward) * aim).ToFixVector2();
            var origin = from.attackPos + (direction * MuzzleOffset);
            new Cast_Base().SetData(from, skillLevelVo, origin, direction, Fix64.Zero);
        }

        Kill();
    }
}
