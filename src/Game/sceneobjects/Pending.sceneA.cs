using Game.Battle;

namespace Game.SkillObjects;

// stand-in until skill objects land: the thief figure that takes an expired drop away (drawing only, no draws).

/// <summary>The thief beside an expiring drop (stand-in until skill objects land): it leaves after 1.1 s.</summary>
public sealed class Thief : BaseObject
{
    public void SetData(FixVector2 pos)
    {
        logicPosition = pos;
        DelayDo(1.1, Kill);
    }
}
