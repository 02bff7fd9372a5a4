using Game.Battle;
using Game.SkillObjects;
using Game.Skills;

namespace Game.Monsters;

/// <summary>The shadow-fire volley: after a wind-up the caster fires SkillValue1 straight shots along the aim fixed at
/// the cast, one every 0.1 s, each thrown off it by a drawn angle; at the end, however it comes, the caster vanishes
/// and reappears at a random walkable cell of its room.</summary>
/// <remarks>Rows of this kind with a sub-type other than 1 or 2 are refused when the tables are read: such a row
/// would never end.</remarks>
public sealed class Cast_Line_ShadowFire : MonsterSkillBase
{
    /// <summary>The time between shots (double 0.1).</summary>
    public static readonly Fix64 ShotInterval = Fix64.FromDouble(0.1);

    public int bulletNum;

    // The steps' callbacks, made once for every life of the skill (a pooled one keeps them).
    private ActionCallback? attack;
    private ActionCallback? shoot;

    /// <summary>Sub-types with a volley.</summary>
    public static bool KnownSubType(uint subType) => subType is 1 or 2;

    public override void StartMagic()
    {
        switch (skillLevelVo.SkillSubType)
        {
            case 1:
                Chain(AnimationName.Skill_Loop_Attack1_Ready, Ms(skillLevelVo.EventTime), attack ??= Attack);
                break;
            case 2:
                Chain(AnimationName.Skill_Loop_Attack1_Ready, Ms(skillLevelVo.ReadyTime) + Ms(skillLevelVo.EventTime), attack ??= Attack);
                break;
        }
    }

    /// <summary>The volley start.</summary>
    public void Attack()
    {
        var from = Caster;
        if (from.battleData.isDead)
        {
            Kill();
            return;
        }

        bulletNum = (int)skillLevelVo.SkillValue1;
        from.SetAnimationSpeed(AnimationSpeed(skillLevelVo.SkillValue2));
        from.PlayAnimation(AnimationName.Skill_Loop_Attack1);
        ExecuteAttack();
    }

    /// <summary>One volley step: the end when no shot is left or nothing was locked, else the next shot 0.1 s later.</summary>
    public void ExecuteAttack()
    {
        if (bulletNum == 0)
        {
            Caster.PlayAnimation(AnimationName.Idle);
            Kill();
            return;
        }

        if (target == null)
        {
            Kill();
            return;
        }

        DelayDo(ShotInterval, shoot ??= Shoot);
    }

    /// <summary>One shot from the attack point, turned off the aim by u x Angle / 1000 degrees, u drawn from
    /// ceil(-n / 2) to ceil(n / 2) in thousandths.</summary>
    public void Shoot()
    {
        var from = Caster;
        Fix64 n = (long)skillLevelVo.SkillValue1;
        var u = SRandom.Range(Fix64.Ceiling(-n / 2), Fix64.Ceiling(n / 2));
        var angle = u * BattleNumbers.Of(skillLevelVo.Angle) / BattleNumbers.Thousand;
        var direct = SkillHits.Turn(attackDirect.normalized, angle);
        Cast_Base.Make().SetData(from, skillLevelVo, from.attackPos, direct, Fix64.Zero);
        bulletNum--;
        ExecuteAttack();
    }

    /// <summary>Teleports the caster to a random walkable cell of its room, then ends the skill.</summary>
    public override void Kill()
    {
        if (isRemove)
        {
            return;
        }

        var from = Caster;
        if (from.battleData.mapRoom is { } room)
        {
            var cell = room.RandPos();
            BattleUtil.MoveTeleport2(from, from.logicPosition, MapManager.GetPos(cell), room, true);
        }

        base.Kill();
        from.SetAnimationSpeed(1f);
    }

    protected override void ReviveOwn()
    {
        base.ReviveOwn();
        bulletNum = 0;
    }

    protected override void WriteSkillState(RunStateWriter writer) => writer.Add("bulletNum", bulletNum);
}
