using Engine;
using Game.Battle;

namespace Game.SkillObjects;

/// <summary>The thief that pops up beside an expiring drop to show why it vanished: no contact, no rule; it plays
/// "Up" after 0.1 s and leaves after 1.1 s, on logic time so its life is the same on every peer.</summary>
public sealed class Thief : BaseObject
{
    /// <summary>When it pops up (double 0.1).</summary>
    public static readonly Fix64 UpTime = Fix64.FromDouble(0.1);

    /// <summary>When it leaves (double 1.1).</summary>
    public static readonly Fix64 LeaveTime = Fix64.FromDouble(1.1);

    /// <summary>Drawing only: the animation controller of the drawn thief.</summary>
    public Animator? animator;

    public void SetData(FixVector2 pos)
    {
        logicPosition = pos;
        if (Game.Skills.SkillManager.Drawing && !isRemove)
        {
            ResourceManager.Instance?.LoadAvatar("Thief", template =>
            {
                if (template != null && !isRemove)
                {
                    drawnObject = Game.Skills.SkillManager.Place(template, pos);
                    animator = drawnObject.GetComponentInChildren<Animator>(true);
                }
            });
        }

        DelayDo(UpTime, () => PlayAnimation("Up"));
        DelayDo(LeaveTime, Kill);
    }

    /// <summary>Drawing only: plays the named state when the drawn thief has an animation controller.</summary>
    public void PlayAnimation(string name) => animator?.Play(name);

    public override void Kill()
    {
        if (isRemove)
        {
            return;
        }

        PlayAnimation("Death");
        base.Kill();
    }

    public override void WriteLogicState(RunStateWriter writer)
    {
        base.WriteLogicState(writer);
        RunStateWriter.AddActions(writer, "timers", m_actionManager);
    }
}
