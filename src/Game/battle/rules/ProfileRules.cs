using Game.Config;
using VlPb;

namespace Game.Battle;

/// <summary>The profile values the run's rules read while a level is built and a hero is made: a hero's costume, a
/// world's level, whether the story is open.</summary>
/// <remarks>They read the session's profile live (<see cref="Session.Current"/>); <c>DataManager</c> keeps the same names
/// and hands them on here. Main thread only.</remarks>
public static class ProfileRules
{
    /// <summary>The costume a hero wears, 0 when the hero has no entry.</summary>
    public static uint GetDress(uint actorId) =>
        Profile.DressInfo.FirstOrDefault(d => d.ActorId == actorId)?.DressId ?? 0;

    /// <summary>The level of a world in a list, searched from its end; 1 when the world has no entry.</summary>
    public static uint GetWorldLevel(IList<WorldLevel> worldLevels, uint world)
    {
        for (var i = worldLevels.Count - 1; i >= 0; i--)
        {
            if (worldLevels[i].Id == world)
            {
                return worldLevels[i].Level;
            }
        }

        return 1;
    }

    /// <summary>The story mode is open: tuning value "198" is 0, or the story level it names is passed (first entry decides).</summary>
    public static bool StoryIsOpen()
    {
        var level = uint.Parse(ParameterCFG.items["198"].Value, System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture);
        foreach (var story in Profile.StoryLevels)
        {
            if (story.Level == level)
            {
                return level == 0 || story.IsPass;
            }
        }

        return level == 0;
    }

    /// <summary>The live profile; reading it before the first login is an error.</summary>
    private static GameInfo Profile =>
        Session.Current.gameInfo ?? throw new InvalidOperationException("no player profile yet (no accepted login answer)");
}
