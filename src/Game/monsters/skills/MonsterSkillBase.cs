using Game.Battle;
using Game.Skills;

namespace Game.Monsters;

/// <summary>Base of the monster skills: record units, and the wind-up chain every one of them runs on its own timers
/// (an animation, then the next step a delay later), so that ending the skill cancels whatever is still pending.</summary>
/// <remarks>Main thread, inside logic frames. Draws nothing itself; the animations are drawing only.</remarks>
public abstract class MonsterSkillBase : SkillBase
{
    /// <summary>Record milliseconds as logic seconds.</summary>
    protected static Fix64 Ms(uint ms) => BattleNumbers.PerMille(ms);

    /// <summary>A record range in per-mille of a cell, as world units.</summary>
    protected static Fix64 Cells(uint perMille) => SkillHits.Cells(perMille);

    /// <summary>A per-mille factor, as a single-precision animation speed.</summary>
    protected static float AnimationSpeed(uint perMille) => perMille / 1000f;

    /// <summary>One link of the wind-up chain: the caster plays the animation (none for null), and the next step runs
    /// the delay later on the skill's own timers.</summary>
    protected void Chain(string? animation, Fix64 delay, ActionCallback next)
    {
        if (animation != null)
        {
            Caster.PlayAnimation(animation);
        }

        DelayDo(delay, next);
    }

    /// <summary>A link of the wind-up chain that arms an earlier link's timer again once it has fired and left the
    /// skill's list (see <see cref="BaseObject.DelayDo(Fix64, ActionCallback?, DelayDo?)"/>); the timer armed.</summary>
    protected DelayDo Chain(string? animation, Fix64 delay, ActionCallback next, DelayDo? ended)
    {
        if (animation != null)
        {
            Caster.PlayAnimation(animation);
        }

        return DelayDo(delay, next, ended);
    }

    /// <summary>Whether the caster is dead (or gone).</summary>
    protected bool CasterDead => Caster.battleData.isDead || Caster.isRemove;

    /// <summary>A monster's degrees turned by i steps of a record angle in thousandths: i x angle / 1000.</summary>
    protected static Fix64 Steps(int i, uint angle) => (Fix64)i * BattleNumbers.Of(angle) / BattleNumbers.Thousand;
}
