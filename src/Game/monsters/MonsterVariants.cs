using Game.Battle;
using static Game.Battle.BattleNumbers;

namespace Game.Monsters;

// The kinds that answer one or more decision points of the standard tree their own way: fleeing fire, circling or
// kiting their target, a skill picked by a rule, fear ignored. Each overrides only the steps that differ.

/// <summary>A goblin that runs about while it burns, before it looks for a target.</summary>
public abstract class MonsterFireShy : MonsterStandard
{
    protected override bool BeforeSearch()
    {
        if (!HasBuffType(BuffType.Fire))
        {
            return false;
        }

        MoveScare(1, 3);
        return true;
    }
}

public class MonsterGoblinShield : MonsterFireShy
{
}

public class MonsterFlyGoblin : MonsterFireShy
{
    protected override void TargetWithoutSkill() => MoveAround();
}

public class MonsterGoblinArcher : MonsterFireShy
{
    protected override void TargetWithoutSkill() => MoveAway();

    protected override void InReachWaiting() => MoveAway();
}

public class MonsterGiant : MonsterStandard
{
    protected override void TargetWithoutSkill() => MoveAround();
}

/// <summary>Knows no fear; circles a target it cannot strike yet.</summary>
public class MonsterLighting : MonsterStandard
{
    protected override bool AnswerScare() => false;

    protected override void TargetWithoutSkill() => MoveAround();
}

/// <summary>Keeps its distance between attacks (the kiting tree).</summary>
public class MonsterMoveAway : MonsterStandard
{
    protected override void TargetWithoutSkill() => MoveAway();

    protected override void InReachWaiting() => MoveAway();
}

/// <summary>Kites while above half its hit points; at half or below it patrols when it has no skill ready.</summary>
public class MonsterSmallYeti : MonsterStandard
{
    private static readonly Fix64 Half = Fix64.Half;

    protected override void TargetWithoutSkill()
    {
        if (CurrHp(Fix64.Zero, Half))
        {
            Idle();
        }
        else
        {
            MoveAway();
        }
    }

    protected override void InReachWaiting() => MoveAway();
}

/// <summary>Stands still, drawing nothing, until it is first hit; then fights as the common monster, but does
/// nothing while it has no target.</summary>
public class MonsterLittleMouse : MonsterStandard
{
    protected override bool BeforeSearch() => beHitObject == null;

    protected override void NoTarget()
    {
    }
}

/// <summary>At 0.3 of its hit points or below it takes skill 1 and kites; above, any ready skill, circling.</summary>
public class MonsterLittleDemon : MonsterStandard
{
    private static readonly Fix64 Low = Fix64.FromDouble(0.3);

    private bool Desperate => CurrHp(Fix64.Zero, Low);

    protected override bool ChooseSkill() => Desperate ? SelectSkill(1) : FindSkill();

    protected override void TargetWithoutSkill()
    {
        if (Desperate)
        {
            MoveAway();
        }
        else
        {
            MoveAround();
        }
    }
}

/// <summary>Skill 0 until the damage it has taken passes a quarter of its hit points; skill 1, for good, after.</summary>
public class MonsterMadYeti : MonsterStandard
{
    private static readonly Fix64 Quarter = Fix64.FromDouble(0.25);

    protected override bool ChooseSkill() => SelectSkill(battleData.isAnger ? 1 : 0);

    public override void ReduceHpValue(ActorBase? caster, uint damageValue)
    {
        base.ReduceHpValue(caster, damageValue);
        var data = battleData;
        if (Of(data.cumulationDamage) / Of(data.maxHp) > Quarter)
        {
            data.isAnger = true;
            data.cumulationDamage = 0;
        }
    }
}

/// <summary>Skill 1 while chilled, else skill 0; never approaches, only steps away from a target that comes near.</summary>
public class MonsterShadowFire : MonsterStandard
{
    protected override bool ChooseSkill() => SelectSkill(HasBuffType(BuffType.Cold) ? 1 : 0);

    protected override void OutOfReach() => MoveAway();
}

/// <summary>A kind whose choice turns on whether it was hit within the last 0.2 s (a hit exactly 0.2 s ago counts).</summary>
public abstract class MonsterHitReacting : MonsterStandard
{
    private static readonly Fix64 Recent = Fix64.FromDouble(0.2);

    protected bool HitRecently => Now - beHitTime <= Recent;

    protected override bool AnswerScare() => false;
}

/// <summary>Strikes back with skill 1 right after a hit, else uses skill 0; knows no fear.</summary>
public class MonsterOnion : MonsterHitReacting
{
    protected override bool ChooseSkill() => SelectSkill(HitRecently ? 1 : 0);
}

/// <summary>Skill 0 right after a hit, else skill 1; kites between attacks; knows no fear.</summary>
public class MonsterElementKiller : MonsterHitReacting
{
    protected override bool ChooseSkill() => SelectSkill(HitRecently ? 0 : 1);

    protected override void TargetWithoutSkill() => MoveAway();

    protected override void InReachWaiting() => MoveAway();
}

/// <summary>Chooses afresh every frame once its attack interval has passed; skill 5011 only on a 30 % second draw.</summary>
public class MonsterPurplePotato : MonsterStandard
{
    private const uint ChancySkill = 5011;
    private const int ChanceBelow = 2999;

    protected override bool AnswerScare() => false;

    protected override bool ChooseSkill() => FindSkillProbability();

    public bool FindSkillProbability()
    {
        var data = battleData;
        if (Now < attackInterval)
        {
            return false;
        }

        data.currSkillData = null;
        var candidates = SkillCandidates();
        if (candidates.Count > 0)
        {
            var pick = candidates[SRandom.Range(0, candidates.Count)];
            if (pick.skillVo.Id != ChancySkill || SRandom.Range(0, 10000) <= ChanceBelow)
            {
                data.currSkillData = pick;
            }
        }

        return data.currSkillData != null;
    }
}
