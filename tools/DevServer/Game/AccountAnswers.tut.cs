using VlPb;

namespace DevServer.Game;

/// <summary>The profile of an account that has only just been made: the sample profile without the tutorial's end
/// flag, so its first login plays the tutorial.</summary>
public static class NewAccountProfile
{
    public static GameInfo Create(uint userId, uint serverTime)
    {
        var info = SampleProfile.Create(userId, serverTime);
        info.Flags.Remove((uint)Flag.GuideOver);
        return info;
    }
}
