using Game.Battle;

namespace Game.Monsters;

/// <summary>What the bosses that chase and strike with a fixed skill priority share: the chase-and-attack tree with
/// no answer to fear, the choice of the last-listed ready skill without a draw, and the refusal of control buffs
/// (the shared appearance and death steps are <see cref="BossSteps"/>).</summary>
/// <remarks>Every step runs in the logic frame on the run clock; the banner is the one drawn-only step.</remarks>
public abstract class PriorityBoss : MonsterStandard
{
    /// <summary>Fear does not reach a boss: the tree goes straight to the target search.</summary>
    protected override bool AnswerScare() => false;

    /// <summary>Nothing is chosen while the attack interval runs; then the ready skill (strictly cooled down) of the
    /// highest position wins, whatever its combination kind. No draw.</summary>
    public override bool FindSkill() => BossSteps.HighestReady(this, 0);

    /// <summary>Id 0, ids without a row and control buffs are refused; every other buff takes the common way.</summary>
    public override void AddBuff(ActorBase? caster, uint buffId, uint buffFigure)
    {
        if (BossBase.AdmitsBuff(buffId))
        {
            base.AddBuff(caster, buffId, buffFigure);
        }
    }
}
