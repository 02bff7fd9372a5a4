using System.Globalization;
using System.Runtime.CompilerServices;
using System.Text;
using VlPb;

namespace Game.Battle;

/// <summary>Kind of a level of the run.</summary>
public enum LevelType
{
    None = 0,
    Battle = 1,
    Elite = 2,
    Puzzle = 3,
    Bonus = 4,
    Boss = 5,
    MiniBoss = 6,
}

/// <summary>Static state of the current run, shared by all simulation code.</summary>
/// <remarks>
/// The containers are made once and then emptied and refilled, never replaced, so references to them stay valid.
/// Main thread only.
/// </remarks>
public static partial class GameData
{
    /// <summary>When false, simulated objects skip loading and drawing their visuals; the simulation runs the same.</summary>
    public static bool RunRender = true;

    /// <summary>The logic-frame driver, set once by the start-up object.</summary>
    public static GameLogic? gameLogic;

    public static bool isGuide;
    public static GameMode gameMode = GameMode.Roguelike;

    /// <summary>The logic clock in seconds: 0 at battle start, one logic step more after every logic frame
    /// (<see cref="RunObjects.gameLogicRunTime"/>).</summary>
    public static Fix64 gameLogicRunTime
    {
        // Read by most steps of every object; without the hint the runtime calls it at most of its 80 call sites.
        [MethodImpl(MethodImplOptions.AggressiveInlining)]
        get => RunObjects.gameLogicRunTime;
        set => RunObjects.gameLogicRunTime = value;
    }

    /// <summary>Every simulated object in creation order: the update order of the logic frame
    /// (<see cref="RunObjects.logicObjects"/>).</summary>
    public static List<LogicObject> logicObjects => RunObjects.logicObjects;

    /// <summary>Owner of every logic-time timer, advanced once per logic frame (<see cref="RunObjects.actionMainManager"/>).</summary>
    public static ActionMainManager actionMainManager
    {
        get => RunObjects.actionMainManager;
        set => RunObjects.actionMainManager = value;
    }

    /// <summary>Battle data of every player of the run by user id, in the order they were added.</summary>
    public static readonly OrderedMap<uint, BattleData> actorDatas = new();

    /// <summary>Command lists waiting for their logic frame, by frame number; looked up, never walked.</summary>
    public static readonly Dictionary<uint, LockStepInfo> lockStepInfos = [];

    public static BattleData? battleData;
    public static ActorPlayer? battlePlayer;
    public static uint team1Socre;
    public static uint team2Socre;

    /// <summary>The finishing place the next player to drop out of a survival match receives.</summary>
    public static uint multChikenRank;

    /// <summary>Type of the level chosen at a next-level door; while not None, ready-to-next commands count.</summary>
    public static LevelType gotoNextLevelType = LevelType.None;

    /// <summary>Elements selected for the next spell, in selection order.</summary>
    public static readonly List<uint> elements = [];

    public static readonly List<uint> blessElements = [];
    public static bool isFood;

    /// <summary>The diagnostic trace line of a logic frame: every player's record, in the order added.</summary>
    internal static string TraceLine(uint frame)
    {
        var line = new StringBuilder();
        line.Append("帧数:").Append(frame.ToString(CultureInfo.InvariantCulture)).Append(' ');
        foreach (var (_, data) in actorDatas)
        {
            var position = data.actorBase?.logicPosition ?? FixVector2.Zero;
            line.Append(CultureInfo.InvariantCulture, $"{data.nickName} {data.uid} {data.goldCoin} {data.elementEnergy} ")
                .Append(CultureInfo.InvariantCulture, $"{data.currHp}/{data.maxHp} {data.currSpValue}/{data.maxSpValue} ")
                .Append(CultureInfo.InvariantCulture, $"{position.x}/{position.y} {data.unlockAccessorys.Count} {data.buffList.Count}");
        }

        return line.ToString();
    }

    [Engine.ResetStatics]
    private static void ResetStatics()
    {
        RunRender = true;
        gameLogic = null;
        isGuide = false;
        gameMode = GameMode.Roguelike;
        gameLogicRunTime = Fix64.Zero;
        logicObjects.Clear();
        actionMainManager = new ActionMainManager();
        actorDatas.Clear();
        lockStepInfos.Clear();
        battleData = null;
        battlePlayer = null;
        team1Socre = 0;
        team2Socre = 0;
        multChikenRank = 0;
        gotoNextLevelType = LevelType.None;
        elements.Clear();
        blessElements.Clear();
        isFood = false;
    }
}
