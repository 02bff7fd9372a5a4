using Game.Battle;
using Game.Dungeon;
using static Game.Battle.BattleNumbers;

namespace Game.Monsters;

/// <summary>The standard monster decision tree, walked from the top every logic frame and ending in at most one
/// action; its seven decision points are steps a monster kind overrides.</summary>
/// <remarks>
/// Order of a frame: the actor update; stop when locked or casting; the answer to fear; the check before the target
/// search; the target search (its draw, when due), the skill choice (its draw, when a choice is made); then move into
/// the chosen skill's reach, attack once the attack interval has strictly passed, or wait. The draws of the chosen
/// move come last. Logic thread only; every time is the run clock and every chance the shared stream.
/// </remarks>
public abstract class MonsterStandard : ActorMonster
{
    protected static Fix64 Now => GameData.gameLogicRunTime;

    public override void UpdateLogic()
    {
        base.UpdateLogic();
        Think();
    }

    /// <summary>The decision of the frame, after the actor's own update; the standard tree unless a kind has its own.</summary>
    protected virtual void Think() => RunTree();

    /// <summary>One walk of the tree from the top (a kind may walk it twice in a frame).</summary>
    protected void RunTree()
    {
        if (!IsHeld())
        {
            Decide();
        }
    }

    /// <summary>The tree below its hold: fear, the check before the search, target, skill, then the action.</summary>
    protected void Decide()
    {
        if (AnswerScare() || BeforeSearch())
        {
            return;
        }

        if (!FindTarget())
        {
            NoTarget();
            return;
        }

        if (!ChooseSkill())
        {
            TargetWithoutSkill();
            return;
        }

        if (!InReach())
        {
            OutOfReach();
            return;
        }

        if (Now > attackInterval)
        {
            BeforeAttack();
            Attack();
            return;
        }

        InReachWaiting();
    }

    /// <summary>Step 2: the tree stops while the monster is locked or casting; some kinds add a gate.</summary>
    protected virtual bool IsHeld() => IsLock() || skillBase != null;

    /// <summary>Step 3, fear: with a target the monster flees, without one it patrols; true stops the tree.</summary>
    protected virtual bool AnswerScare()
    {
        if (!HasBuffType(BuffType.Scare))
        {
            return false;
        }

        if (targetObject != null)
        {
            MoveAway();
        }
        else
        {
            Idle();
        }

        return true;
    }

    /// <summary>The check between fear and the target search; true stops the tree.</summary>
    protected virtual bool BeforeSearch() => false;

    /// <summary>The skill choice, asked only with a target.</summary>
    protected virtual bool ChooseSkill() => FindSkill();

    protected virtual void NoTarget() => Idle();

    protected virtual void TargetWithoutSkill() => Idle();

    /// <summary>The target is at or beyond the chosen skill's reach.</summary>
    protected virtual void OutOfReach() => MoveTo();

    /// <summary>In reach, the attack interval not passed yet.</summary>
    protected virtual void InReachWaiting() => Idle();

    /// <summary>Runs just before the tree's attack (the shadow demon shows itself here).</summary>
    protected virtual void BeforeAttack()
    {
    }

    /// <summary>Attack once the attack interval has strictly passed, else patrol.</summary>
    protected void AttackOrIdle()
    {
        if (Now > attackInterval)
        {
            Attack();
        }
        else
        {
            Idle();
        }
    }

    /// <summary>A distance of the actor row (thousandths of a cell) in world units.</summary>
    protected static Fix64 Reach(uint thousandths) => PerMille(thousandths) * MapManager.textSize;

    /// <summary>Whether the target stands strictly inside the chosen skill's reach.</summary>
    /// <remarks>Asked by every monster every frame: the distance below the reach is decided without its root where the
    /// squares are exact (<see cref="Collider2DManager.CirclesTouch"/>, the same answer for every input).</remarks>
    protected bool InReach() =>
        targetObject != null && battleData.currSkillData is { } chosen
        && Collider2DManager.CirclesTouch(logicPosition, targetObject.logicPosition, PerMille(chosen.skillVo.Distance) * MapManager.textSize);

    /// <summary>The row of the first skill, looked up again by its key; none when the monster has no skill or the
    /// table lost the row.</summary>
    protected SkillLevelVo? FirstSkillRow() =>
        battleData.skills.Count > 0 && SkillLevelCFG.items.TryGetValue(TableKey.Of(battleData.skills[0].skillVo.Id, battleData.skills[0].skillVo.Level), out var row)
            ? row
            : null;
}

/// <summary>The default monster: the standard tree as it stands. Types 1, 18 and every type without a class of its
/// own make one.</summary>
public class MonsterCommon : MonsterStandard
{
}
