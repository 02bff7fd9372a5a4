namespace Game.Skills;

/// <summary>One skill slot of an actor: its level row and the run-clock time at which its own cooldown ends.</summary>
public sealed class SkillData
{
    public SkillLevelVo skillVo;

    /// <summary>Zero for a resolved spell; monsters keep one slot per skill and stamp it on every cast.</summary>
    public Fix64 cdTime;

    public SkillData(SkillLevelVo skillVo) => this.skillVo = skillVo;
}
