using Game.SceneObjects;

namespace Game.Battle;

// Stand-ins of members the damage road calls in other areas, each with the signature its owner gives; each goes
// when the real member lands.

/// <summary>Task progress of kills (stand-in until the actors work lands): records each report.</summary>
public static class LivenessManager
{
    /// <summary>Every report, in order: the task family, the kind, the value and the parameter.</summary>
    public static readonly List<(string Family, int Type, uint TaskValue, uint ParamValue)> reports = [];

    // stand-in until the actors work lands
    public static void ProcessLivenessTask(int type, uint taskValue, uint paramValue, int muiltyType) =>
        reports.Add(("liveness", type, taskValue, paramValue));

    // stand-in until the actors work lands
    public static void ProcessFunnyTask(int type, uint taskValue, uint paramValue, int muiltyType) =>
        reports.Add(("funny", type, taskValue, paramValue));

    [Engine.ResetStatics]
    private static void ResetStatics() => reports.Clear();
}

/// <summary>Drops of the on-kill accessory (stand-in until the actors work lands): records each roll.</summary>
public static class PendingDrops
{
    public static readonly List<(uint CfgId, FixVector2 Position, bool Open)> rolled = [];

    // stand-in until the actors work lands: DropUtil.RandomDrop(uint cfgId, FixVector2 originPos, bool open)
    public static void RandomDrop(uint cfgId, FixVector2 originPos, bool open) => rolled.Add((cfgId, originPos, open));

    [Engine.ResetStatics]
    private static void ResetStatics() => rolled.Clear();
}

/// <summary>The head-bar calls of a hit and a heal (stand-in until the actors work lands).</summary>
public static class PendingHeadBar
{
    // stand-in until the actors work lands: HeadBar.ReduceHp(int value, HurtingWordType)
    public static void ReduceHp(this HeadBar headBar, int value, HurtingWordType type)
    {
    }

    // stand-in until the actors work lands: HeadBar.AddHp(int value)
    public static void AddHp(this HeadBar headBar, int value)
    {
    }
}

public partial class ActorBase
{
    // stand-in until the actors work lands: the head bar object goes with the actor
    private void DestroyHeadBar()
    {
        if (headBar != null && headBar.IsAlive)
        {
            Engine.EngineHost.Destroy(headBar.Node);
        }
    }
}
