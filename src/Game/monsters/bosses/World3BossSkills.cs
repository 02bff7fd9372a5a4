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
    private static readonly Fix64 MuzzleOffset = Fix64.FromDouble(0.1);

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
            Cast_Base.Make().SetData(from, skillLevelVo, origin, direction, Fix64.Zero);
        }

        Kill();
    }
}

/// <summary>The world-3 boss's teleporting strike: it appears beside the nearest enemy, winds up for 1 s and strikes a
/// cone in front of it. The cone faces the aim locked at the cast (the common skill update restores it every frame),
/// not the direction from the new place.</summary>
public abstract class W3BossStrike : SkillBase
{
    private static readonly Fix64 WindUp = 1;
    private static readonly Fix64 AfterWindUp = 1;

    /// <summary>The wind-up and strike animations.</summary>
    protected abstract (string Ready, string Strike) Animations { get; }

    /// <summary>Whether the main effect is turned to the strike's direction.</summary>
    protected abstract bool TurnedEffect { get; }

    public override void StartMagic()
    {
        var from = Caster;
        from.SetVisible(true);
        from.PlayAnimation(Animations.Ready);
        if (from is World3Boss boss)
        {
            boss.battleData.isImmune = boss.bossElementId != 0;
        }

        FindNearEnemy();
        if (target is not { } enemy)
        {
            Kill();
            return;
        }

        var cell = MapManager.FindGridByRange(enemy.logicPosition, 2, 1);
        var pos = MapManager.GetPos(cell);
        from.logicPosition = pos;
        from.lastPosition = pos;
        if (GameData.RunRender)
        {
            SkillManager.ShowEffect(skillLevelVo.SubEffect, from.logicPosition, 2);
        }

        DelayDo(WindUp, () =>
        {
            from.PlayAnimation(Animations.Strike);
            attackDirect = enemy.logicPosition - from.logicPosition;
            DelayDo(AfterWindUp, Kill);
            DelayDo(PerMille(skillLevelVo.EventTime), ExecuteAttack);
        });
    }

    private void ExecuteAttack()
    {
        var from = Caster;
        if (TurnedEffect)
        {
            ShowTurnedEffect(skillLevelVo.MainEffect, from.logicPosition);
        }
        else if (GameData.RunRender)
        {
            SkillManager.ShowEffect(skillLevelVo.MainEffect, from.logicPosition, 2);
        }

        var r = PerMille(skillLevelVo.DamageRange) * MapManager.textSize;
        var half = PerMille(skillLevelVo.Angle) / 2;
        var aim = attackDirect.normalized;
        foreach (var victim in BattleUtil.DamageList(from, skillLevelVo, from.logicPosition, r))
        {
            var d = victim.logicPosition - from.logicPosition;
            var toVictim = d.normalized;
            if (aim == toVictim || Fix64.Acos(FixVector2.Dot(aim, toVictim)) * Fix64.Rad2Deg < half)
            {
                if (GameData.RunRender)
                {
                    SkillManager.ShowEffect(skillLevelVo.HitEffect, victim.logicPosition, 2);
                }

                victim.ReduceHp(from, skillLevelVo, d, Fix64.Zero);
            }
        }
    }
}

/// <summary>The first teleporting strike, its effect turned to the strike.</summary>
public sealed class Skill_W3Boss_Attack1 : W3BossStrike
{
    protected override (string Ready, string Strike) Animations => ("Attack1Ready", "Attack1");

    protected override bool TurnedEffect => true;
}

/// <summary>The second teleporting strike, its effect unturned.</summary>
public sealed class Skill_W3Boss_Attack2 : W3BossStrike
{
    protected override (string Ready, string Strike) Animations => ("Attack2Ready", "Attack2");

    protected override bool TurnedEffect => false;
}

/// <summary>The world-3 boss's wind: after a 1 s wind-up it carries the boss along 20 legs bouncing off the walls,
/// speeding up and slowing down over its duration, hurting everyone around at each interval; while the boss holds an
/// element each reached leg end casts that element's sub-skill.</summary>
public sealed class Skill_W3Boss_Wind : SkillBase
{
    private static readonly Fix64 WindUp = 1;
    private static readonly Fix64 Ramp = Fix64.FromDouble(1.5);
    private static readonly Fix64 TopSpeed = Fix64.FromDouble(0.06);
    private static readonly Fix64 RayLength = 10;
    private static readonly Fix64 WallGap = Fix64.FromDouble(0.05);
    private static readonly Fix64 Arrive = Fix64.FromDouble(0.04);

    public int transCount;
    public readonly List<Game.SceneObjects.WindPath> pathList = [];
    public Game.SceneObjects.WindPath? currWindPath;
    public Fix64 speed;
    public bool readyAttack;

    public override void StartMagic()
    {
        transCount = 20;
        Caster.PlayAnimation("RotatingAttackReady");
        DelayDo(WindUp, ExecuteAttack);
    }

    private void ExecuteAttack()
    {
        var from = Caster;
        readyAttack = true;
        if (GameData.RunRender)
        {
            LoadMainEffect(logicPosition);
        }

        from.PlayAnimation("RotatingAttack");
        FindNearEnemy();
        if (target is { } enemy)
        {
            attackDirect = (enemy.logicPosition - from.logicPosition).normalized;
        }

        PlanLegs(from.logicPosition, attackDirect);
        currWindPath = pathList[0];
        pathList.RemoveAt(0);
        ContinueDo(Ramp, t => speed = TopSpeed * t, () =>
            DelayDo(PerMille(skillLevelVo.Duration) - 3, () =>
                ContinueDo(Ramp, t => speed = TopSpeed * (Fix64.One - t), Kill)));
    }

    /// <summary>Adds the flight's legs to <see cref="pathList"/>: from the origin along the direction to just short of
    /// the wall it meets, then off that wall, <see cref="transCount"/> times.</summary>
    public void PlanLegs(FixVector2 origin, FixVector2 direction)
    {
        for (var i = 0; i < transCount; i++)
        {
            EPhysics2D.RaycastObstacle(origin, direction, RayLength, true, out var hit);
            var unit = direction.normalized;
            var leg = new Game.SceneObjects.WindPath(hit.hitPos - (unit * WallGap), direction, (unit + (hit.normal * 2)).normalized);
            pathList.Add(leg);
            (origin, direction) = (leg.point, leg.normal);
        }
    }

    public override void UpdateLogic()
    {
        base.UpdateLogic();
        var from = Caster;
        SetPosition(from.logicPosition);
        if (!readyAttack || currWindPath == null)
        {
            return;
        }

        if (FixVector2.Distance(from.logicPosition, currWindPath.point) < Arrive)
        {
            if (pathList.Count == 0)
            {
                Kill();
                return;
            }

            currWindPath = pathList[0];
            pathList.RemoveAt(0);
            if (from is World3Boss { bossElementId: not 0 } boss)
            {
                CastElementSkill(boss);
            }
        }

        from.logicPosition += (currWindPath.point - logicPosition).normalized * speed;
        if (Now > damageTime)
        {
            damageTime = Now + PerMille(skillLevelVo.Interval);
            DoDamage(from);
        }
    }

    private void CastElementSkill(World3Boss boss)
    {
        if (GameData.RunRender)
        {
            SkillManager.ShowEffect(skillLevelVo.SubEffect, boss.logicPosition, 2);
        }

        var entry = boss.bossElementId switch
        {
            1 => "5",
            2 => "6",
            3 => "7",
            4 => "8",
            5 => "9",
            _ => "10",
        };
        if (Game.Config.SkillLevelCFG.items.TryGetValue(MonsterRows.ParameterText(entry), out var row))
        {
            SkillManager.UseSkill(boss, row, true);
        }
    }

    private void DoDamage(ActorBase from)
    {
        var targets = BattleUtil.DamageList(from, skillLevelVo, from.logicPosition, PerMille(skillLevelVo.DamageRange) * MapManager.textSize);
        for (var i = targets.Count - 1; i >= 0; i--)
        {
            targets[i].ReduceHp(from, skillLevelVo, (targets[i].logicPosition - from.logicPosition).normalized, Fix64.Zero);
        }
    }

    protected override void WriteSkillState(RunStateWriter writer)
    {
        writer.Add("transCount", transCount);
        writer.Add("legs", pathList.Count);
        writer.Add("speed", speed);
        writer.Add("readyAttack", readyAttack);
        if (currWindPath != null)
        {
            writer.Add("windPoint", currWindPath.point);
        }
    }
}
