using Game.Battle;
using Game.Config;
using Game.Core;

namespace Game.Monsters;

/// <summary>The base of the bosses that wait for their appearance by <see cref="isReady"/>: the appearance and the
/// timed steps of <see cref="BossSteps"/>, and the test that refuses control buffs.</summary>
public abstract class BossBase : ActorMonster
{
    /// <summary>False until the appearance is over; the boss decides nothing before.</summary>
    public bool isReady;

    /// <summary>The usual appearance with <paramref name="iconKey"/> on the banner; at its end the heroes are freed,
    /// <paramref name="release"/> runs and the boss is ready.</summary>
    protected void ShowBossAppear(string iconKey, ActionCallback? release) => BossSteps.Appear(this, iconKey, () =>
    {
        release?.Invoke();
        isReady = true;
    });

    /// <summary>A timed step of the boss's own timers that does nothing when the boss is dead by then.</summary>
    protected DelayDo Step(Fix64 time, ActionCallback step) => BossSteps.WhileAlive(this, time, step);

    /// <summary>Whether the boss takes <paramref name="buffId"/>: never id 0, an id without a row or a control buff.</summary>
    public static bool AdmitsBuff(uint buffId) =>
        buffId != 0 && BuffCFG.items.TryGetValue(TableKey.Of(buffId), out var vo) && vo.IsCtrl == 0;

    protected override void WriteActorState(RunStateWriter writer)
    {
        base.WriteActorState(writer);
        writer.Add("isReady", isReady);
    }
}

/// <summary>A boss that takes no control buff: everything else goes through the common admission.</summary>
public abstract class ControlProofBoss : BossBase
{
    public override void AddBuff(ActorBase? caster, uint buffId, uint buffFigure)
    {
        if (AdmitsBuff(buffId))
        {
            base.AddBuff(caster, buffId, buffFigure);
        }
    }
}
