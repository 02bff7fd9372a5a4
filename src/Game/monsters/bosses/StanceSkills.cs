using Game.Battle;
using Game.Skills;
using static Game.Battle.BattleNumbers;

namespace Game.Monsters;

/// <summary>The possession of a fellow monster (the eight-claws' skill): a random friend of the caster is stunned, the
/// caster flies to just short of it over 1 s, immune, then is parked stunned at the map origin while the host takes
/// the skill's damage and buffs (among them the spirit mark the eight-claws answers to).</summary>
/// <remarks>One draw, among the caster's friends, when the skill is set up; none without a friend. Ending the skill,
/// early or not, lifts the caster's immunity and the target's stun.</remarks>
public sealed class Skill_Spirit_Possession : SkillBase
{
    private static readonly Fix64 FlightTime = 1;
    private static readonly Fix64 ShortOfTarget = 0.15;

    /// <summary>A random fellow of the caster's camp in its room, once; the caster itself is never taken.</summary>
    public void FindTarget()
    {
        if (target != null || caster is not { } from || from.battleData.mapRoom == null)
        {
            return;
        }

        var friends = BattleUtil.GetFriends(from);
        friends.Remove(from);
        if (friends.Count > 0)
        {
            target = friends[SRandom.Range(0, friends.Count)];
        }
    }

    public override void AutoLockTarget()
    {
        FindTarget();
        var from = Caster;
        if (target is { } host)
        {
            endDirect = host.logicPosition - from.attackPos;
            actorDirect = host.logicPosition - from.logicPosition;
        }
        else
        {
            actorDirect = new FixVector2(from.logicPosition.y == Fix64.Zero ? Fix64.One : -Fix64.One, Fix64.Zero);
            endDirect = actorDirect;
        }
    }

    public override void StartMagic()
    {
        FindTarget();
        if (target is not { } host || host.battleData.isDead)
        {
            Kill();
            return;
        }

        host.CancleSkill();
        host.battleData.isDizzy = true;
        Caster.PlayAnimation("Skill_Loop_Attack1_Ready");
        DelayDo(PerMille(skillLevelVo.ReadyTime), Attack);
    }

    public void Attack()
    {
        var from = Caster;
        if (target is not { } host || from.battleData.isDead || host.battleData.isDead)
        {
            Kill();
            return;
        }

        from.PlayAnimation("Skill_Loop_Attack1");
        from.battleData.isImmune = true;
        var endPos = host.logicPosition - ((host.logicPosition - from.logicPosition).normalized * ShortOfTarget);
        ContinueDo(FlightTime, t => from.SetPosition(FixVector2.Lerp(from.logicPosition, endPos, t)), () =>
        {
            from.battleData.isImmune = false;
            host.battleData.isDizzy = false;
            from.SetPosition(FixVector2.Zero);
            from.battleData.isDizzy = true;
            from.PlayAnimation(AnimationName.Idle);
            host.ReduceHp(from, skillLevelVo, FixVector2.Zero, Fix64.Zero);
            Kill();
        });
    }

    public override void Kill()
    {
        base.Kill();
        if (caster != null)
        {
            caster.battleData.isImmune = false;
        }

        if (target != null)
        {
            target.battleData.isDizzy = false;
        }
    }
}
