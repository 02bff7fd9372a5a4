using Game.Battle;
using Game.SkillObjects;
using Game.Skills;

namespace Game.Monsters;

/// <summary>Summons monsters of row SkillValue1 around the caster, as the caster's pets, living SkillValue4 ms
/// (0: for ever); the sub-type picks the pattern.</summary>
/// <remarks>A point search that finds nothing walkable puts the summon at its caster instead of at the world origin.</remarks>
public sealed class Skill_Call : MonsterSkillBase
{
    /// <summary>The monster that plays its first attack instead of the summoning animations.</summary>
    public const uint AttackAnimationMonster = 3009;

    private bool PlaysAttack => Caster.battleData.cfgId == AttackAnimationMonster;

    public override void StartMagic()
    {
        var from = Caster;
        var row = skillLevelVo;
        switch (row.SkillSubType)
        {
            case 1:
                if (from.pets.Count >= row.SkillValue2)
                {
                    // The oldest pet vanishes (no death) to make room.
                    from.pets[0].Kill();
                }

                if (!from.isAI)
                {
                    ExecuteAttack();
                    return;
                }

                Chain(AnimationName.Skill_Call_Ready, Ms(row.ReadyTime), AICall);
                break;
            case 2:
                SkillManager.ShowEffect(row.MainEffect, from.logicPosition, 2);
                for (var i = 0; i < row.SkillValue2; i++)
                {
                    Summon(FindPos(MapManager.textSize));
                }

                Kill();
                break;
            case 3:
                from.battleData.isImmune = true;
                Chain(AnimationName.Skill_Call_Ready, Ms(row.ReadyTime), AICall);
                break;
            case 4:
                Chain(PlaysAttack ? null : AnimationName.Skill_Attack1_Ready, Ms(row.ReadyTime), AICall);
                break;
            case 5:
                AICall();
                break;
            default:
                Kill();
                break;
        }
    }

    /// <summary>The strike animation, then the summoning EventTime later.</summary>
    public void AICall() => Chain(PlaysAttack ? AnimationName.Skill_Attack1 : AnimationName.Skill_Call, Ms(skillLevelVo.EventTime), ExecuteAttack);

    public void ExecuteAttack()
    {
        var from = Caster;
        var row = skillLevelVo;
        switch (row.SkillSubType)
        {
            case 3:
                for (var i = 0; i < row.SkillValue2; i++)
                {
                    var direct = SkillHits.Turn(FixVector2.Up, Steps(i, row.Angle));
                    Summon(from.logicPosition + (direct.normalized * Cells(row.ShotRange)));
                }

                from.battleData.isImmune = false;
                Kill();
                return;
            case 4:
            case 5:
                var pets = (uint)from.pets.Count;
                if (pets < row.SkillValue2)
                {
                    var n = Math.Min(row.SkillValue3, row.SkillValue2 - pets);
                    for (var i = 0; i < n; i++)
                    {
                        var pos = FindPos(Fix64.Zero);
                        Summon(pos);
                        SkillManager.ShowEffect(row.MainEffect, pos, 2);
                    }
                }

                if (row.SkillSubType == 4)
                {
                    Kill();
                }
                else
                {
                    DelayDo(Ms(row.Duration), Kill);
                }

                return;
            default:
                var at = FindPos(MapManager.textSize);
                SkillManager.ShowEffect(row.MainEffect, at, 2);
                Summon(at);
                Kill();
                return;
        }
    }

    private FixVector2 FindPos(Fix64 minRange) =>
        MapManager.FindPosByRange(Caster.logicPosition, Cells(skillLevelVo.ShotRange), minRange, Caster.logicPosition);

    private void Summon(FixVector2 pos)
    {
        var from = Caster;
        ActorFactory.CreateActor(skillLevelVo.SkillValue1, pos, from.battleData.campType, from.battleData.mapRoom, from, Ms(skillLevelVo.SkillValue4));
    }
}

/// <summary>The caster walks across the room to a random point, dropping an egg every Interval that hatches a
/// monster of row SkillValue1 where it lands; it ends on arrival or after Duration.</summary>
public sealed class Skill_Call_Walk : MonsterSkillBase
{
    /// <summary>How far from the caster an egg may land, in cells.</summary>
    public const int EggReach = 2;

    public List<FixVector2>? paths;
    public Fix64 plantTime;

    public override void StartMagic()
    {
        var from = Caster;
        var goal = MapManager.FindPosByRange(from.logicPosition, Cells(skillLevelVo.ShotRange), MapManager.textSize);
        if (!MapManager.CanPath(goal))
        {
            Kill();
            return;
        }

        paths = MapManager.FindPath(MapManager.GetGrid(logicPosition), MapManager.GetGrid(goal));
        from.movement.MoveTo(goal);
        DelayDo(Ms(skillLevelVo.Duration), Kill);
    }

    public override void UpdateLogic()
    {
        base.UpdateLogic();
        if (paths == null)
        {
            return;
        }

        var from = Caster;
        if (from.movement.arrive)
        {
            Kill();
            return;
        }

        if (Now > plantTime)
        {
            plantTime = Now + Ms(skillLevelVo.Interval);
            var egg = new JumpBombMonster();
            egg.SetData(from, skillLevelVo, from.logicPosition, FixVector2.Zero, Fix64.Zero);
            egg.skillType = 1;
            var landing = MapManager.FindPosByRange(from.logicPosition, MapManager.textSize * EggReach, Fix64.Zero, from.logicPosition);
            egg.Shoot(landing, Ms(skillLevelVo.FlyTime));
        }
    }

    protected override void WriteSkillState(RunStateWriter writer)
    {
        writer.Add("plantTime", plantTime);
        writer.Add("paths", paths?.Count ?? -1);
    }
}

/// <summary>Lays thorn traps around the cast point, or one purifier, spider trap or man-eating plant on it; then ends.</summary>
/// <remarks>A thorn trap whose point search finds nothing walkable lies at the cast point instead of the world origin.</remarks>
public sealed class Skill_Place_Item : MonsterSkillBase
{
    public override void StartMagic()
    {
        var from = Caster;
        var row = skillLevelVo;
        switch (row.SkillSubType)
        {
            case 1:
                for (var i = 0; i < row.SkillValue1; i++)
                {
                    Place(new ThornsSeeds(), MapManager.FindPosByRange(logicPosition, Cells(row.ShotRange), Fix64.Zero, logicPosition));
                }

                break;
            case 2:
                Place(new PureMachine(), logicPosition);
                break;
            case 3:
                Place(new SpiderTrap(), logicPosition);
                break;
            case 4:
                Place(new Victreebel(), logicPosition);
                break;
        }

        Kill();

        void Place(SkillSubBase item, FixVector2 pos) => item.SetData(from, row, pos, FixVector2.Zero, Fix64.Zero);
    }
}

/// <summary>The abyss lord's skill: after its wind-up an abyss opens under a random damageable actor within
/// ShotRange whole cells (not thousandths).</summary>
/// <remarks>Kept: a caster not driven by its own tree (a hero) gets no step after the start.</remarks>
public sealed class Skill_Appoint_Abyss : MonsterSkillBase
{
    public override void StartMagic()
    {
        if (Caster.isAI)
        {
            Chain(AnimationName.Skill_Attack2_Ready, Ms(skillLevelVo.ReadyTime), Attack);
        }
    }

    public void Attack()
    {
        if (Caster.battleData.isDead)
        {
            Kill();
            return;
        }

        Chain(AnimationName.Skill_Attack2, Ms(skillLevelVo.EventTime), ExecuteAttack);
    }

    public void ExecuteAttack()
    {
        var from = Caster;
        var targets = BattleUtil.DamageList(from, skillLevelVo, from.logicPosition, MapManager.textSize * BattleNumbers.Of(skillLevelVo.ShotRange));
        if (targets.Count > 0)
        {
            var victim = targets[SRandom.Range(0, targets.Count)];
            new Abyss().SetData(from, skillLevelVo, victim.logicPosition, FixVector2.Zero, Fix64.Zero);
        }

        Kill();
    }
}
