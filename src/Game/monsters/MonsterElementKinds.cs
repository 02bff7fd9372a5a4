using Game.Battle;
using Game.Skills;
using static Game.Battle.BattleNumbers;

namespace Game.Monsters;

// The forest kinds that answer the element of the hits they take. Their reaction runs before the damage, whether
// or not the damage is then ignored.

/// <summary>A sprite: struck by its weak element it gains its row's buff; it kites like <see cref="MonsterMoveAway"/>.</summary>
public class MonsterLittleSprite : MonsterMoveAway
{
    private const uint ReactionFigure = 100;

    public override void ReduceHp(ActorBase? caster, OrderedMap<uint, uint> damages, uint mainElement, FixVector2 direct, string buffs, string buffFigures, bool isMainSkill)
    {
        ElementEffect(caster, mainElement, damages);
        base.ReduceHp(caster, damages, mainElement, direct, buffs, buffFigures, isMainSkill);
    }

    public virtual void ElementEffect(ActorBase? caster, uint mainElement, OrderedMap<uint, uint> damages)
    {
        if (DamageMath.Total(damages) != 0 && IsWeak(mainElement))
        {
            AddReactionBuff(caster);
        }
    }

    /// <summary>An empty weakness matches no element.</summary>
    /// <remarks>Asked on every hit: the row's text is parsed again only when it is another string than the one parsed
    /// last (a text is immutable, so the same string parses to the same number).</remarks>
    protected bool IsWeak(uint mainElement)
    {
        var text = battleData.cfgVo?.WeaknessAttribute;
        if (!ReferenceEquals(text, weaknessText))
        {
            weakness = MonsterRows.Number(text);
            weaknessText = text;
        }

        return weakness is { } weak && weak == mainElement;
    }

    // The weakness text parsed last and its number; null and none at first, which is what a null text parses to.
    private string? weaknessText;
    private uint? weakness;

    protected void AddReactionBuff(ActorBase? caster) =>
        AddBuff(caster, MonsterRows.Number(battleData.cfgVo?.ParameterValue) ?? 0, ReactionFigure);
}

/// <summary>An old sprite: its weak element buffs it like the little one; any other element makes it strike back
/// at once with its first skill, dropping what it was casting.</summary>
public class MonsterOldSprite : MonsterLittleSprite
{
    public override void ElementEffect(ActorBase? caster, uint mainElement, OrderedMap<uint, uint> damages)
    {
        if (DamageMath.Total(damages) == 0)
        {
            return;
        }

        if (IsWeak(mainElement))
        {
            AddReactionBuff(caster);
        }
        else if (battleData.skills.Count > 0)
        {
            SkillManager.UseSkill(this, battleData.skills[0].skillVo, false);
        }
    }
}

/// <summary>A tree warrior: the kiting tree, then in the same frame a second pass that attacks on its own period
/// ("183" ms plus 0 to 2 s drawn once) with no reach test, chasing the target in between.</summary>
public class MonsterTreeWarrior : MonsterLittleSprite
{
    public Fix64 attackTime;
    public Fix64 skillInterval;

    /// <summary>The first timed attack may come at once: the attack time is set while the period is still 0.</summary>
    public override void Init()
    {
        base.Init();
        attackTime = Now + skillInterval;
        skillInterval = (Fix64)SRandom.Range(0, 3) + (Of(MonsterRows.Parameter("183")) / Thousand);
    }

    protected override void Think()
    {
        base.Think();
        if (IsLock() || skillBase != null)
        {
            return;
        }

        if (HasBuffType(BuffType.Scare))
        {
            if (targetObject != null)
            {
                MoveAway();
                return;
            }

            Idle();
        }

        if (FindTarget() && FindSkill())
        {
            if (Now > attackTime)
            {
                Attack();
                attackTime = Now + skillInterval;
            }
            else
            {
                MoveTo();
            }
        }
        else
        {
            Idle();
        }
    }

    protected override void WriteActorState(RunStateWriter writer)
    {
        base.WriteActorState(writer);
        writer.Add("attackTime", attackTime);
        writer.Add("skillInterval", skillInterval);
    }
}

/// <summary>A tree mage: hits of attack type 1 or 2 give it its row's buffs first; after the standard tree it holds
/// its idle pose whenever it does not attack.</summary>
public class MonsterTreeMage : MonsterCommon
{
    public override void ReduceHp(ActorBase caster, SkillLevelVo skillLevelVo, FixVector2 direct, Fix64 addPower)
    {
        if (skillLevelVo.AttackType is 1 or 2)
        {
            AddBuff(caster, battleData.cfgVo?.ParameterValue ?? "", "");
        }

        base.ReduceHp(caster, skillLevelVo, direct, addPower);
    }

    protected override void Think()
    {
        base.Think();
        if (IsLock() || skillBase != null)
        {
            return;
        }

        if (!HasBuffType(BuffType.Scare) && FindTarget() && FindSkill() && InReach() && Now > attackInterval)
        {
            Attack();
        }
        else
        {
            PlayAnimation(AnimationName.Idle);
        }
    }
}
