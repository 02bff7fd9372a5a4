using System.Collections.Frozen;
using Engine;
using Game.Config;
using Google.Protobuf;
using VlPb;

namespace Game.Net;

/// <summary>The client's session state (profile, run record, room, account, caches of screens) and the dispatcher of
/// every incoming message.</summary>
/// <remarks>
/// The values the run reads live in <see cref="Session"/> at the base; the members of the same names here are those
/// values, read and written live.
/// Main thread only: the dispatcher runs inside the event bus's rendered-frame drain and every other writer is main
/// thread code, so nothing here is locked. Records stored here are shared by reference with their readers; the
/// profile is replaced whole only by an accepted login answer and is otherwise patched in place.
/// </remarks>
public static partial class NetProxy
{
    /// <summary>The player's profile; absent until the first accepted login answer.</summary>
    public static GameInfo? gameInfo
    {
        get => Session.Current.gameInfo;
        set => Session.Current.gameInfo = value;
    }

    /// <summary>The record of the current run; after a reset or a resume it is the profile's own <c>short_info</c>.</summary>
    public static ShortInfo? shortInfo
    {
        get => Session.Current.shortInfo;
        set => Session.Current.shortInfo = value;
    }

    /// <summary>The titles of the player's mails, oldest first; absent until the first accepted login answer.</summary>
    public static List<MailTitle>? mailList
    {
        get => Session.Current.mailList;
        set => Session.Current.mailList = value;
    }

    /// <summary>The room server to connect to next.</summary>
    public static RoomAddr? roomAddr
    {
        get => Session.Current.roomAddr;
        set => Session.Current.roomAddr = value;
    }

    /// <summary>The address of the room last joined.</summary>
    public static RoomAddr? roomAddrBack;

    /// <summary>The room the player is in.</summary>
    public static RoomInfo? roomInfo
    {
        get => Session.Current.roomInfo;
        set => Session.Current.roomInfo = value;
    }

    /// <summary>The room of the last match; stays when <see cref="roomInfo"/> is cleared.</summary>
    public static RoomInfo? berforeRoomInfo
    {
        get => Session.Current.berforeRoomInfo;
        set => Session.Current.berforeRoomInfo = value;
    }

    /// <summary>The finished match was a system-made room.</summary>
    public static bool isServerCreate
    {
        get => Session.Current.isServerCreate;
        set => Session.Current.isServerCreate = value;
    }

    /// <summary>The account id of the logged-in player.</summary>
    public static uint userId
    {
        get => Session.Current.userId;
        set => Session.Current.userId = value;
    }

    /// <summary>The session token of the account login. Secret: never logged or shown.</summary>
    public static string token = "";

    public static bool isHost;

    /// <summary>The room session key carried in every datagram to the room server.</summary>
    public static string pvpKey = "";

    /// <summary>The last frame the room server had run when the client joined.</summary>
    public static uint endNumber
    {
        get => Session.Current.endNumber;
        set => Session.Current.endNumber = value;
    }

    /// <summary>The engine time at which the match start countdown ends.</summary>
    public static float startTime;

    /// <summary>A multiplayer match is running. Kept by the logic layer, which reads it in every logic frame.</summary>
    public static bool isMultPlayer
    {
        get => LogicMode.isMultPlayer;
        set => LogicMode.isMultPlayer = value;
    }

    /// <summary>A match is starting; cleared whenever the player leaves the room.</summary>
    public static bool isStarting;

    /// <summary>The last measured round trip to the room server, in tenths of a second.</summary>
    public static uint pingValue;

    public static List<uint> unlockItems => Session.Current.unlockItems;

    public static List<uint> usedWorldKeys => Session.Current.usedWorldKeys;

    public static List<WorldLevel> worldLevels => Session.Current.worldLevels;

    /// <summary>The room found by the last search.</summary>
    public static RoomInfo? searchRoomInfo
    {
        get => Session.Current.searchRoomInfo;
        set => Session.Current.searchRoomInfo = value;
    }

    /// <summary>The result of the current match was reported.</summary>
    public static bool sendRank
    {
        get => Session.Current.sendRank;
        set => Session.Current.sendRank = value;
    }

    /// <summary>The account is in the version file's privileged-account list (developer functions).</summary>
    public static bool isSuper
    {
        get => Session.Current.isSuper;
        set => Session.Current.isSuper = value;
    }

    public static uint honorLevel;

    public static uint honorValue;

    /// <summary>The logic frame at which the client reports its positions.</summary>
    public static uint checkFrameNumber
    {
        get => Session.Current.checkFrameNumber;
        set => Session.Current.checkFrameNumber = value;
    }

    /// <summary>Seconds until the rank lists may be fetched again.</summary>
    public static uint remainFreshRankTime;

    /// <summary>The paged rank list of each rank type.</summary>
    public static readonly Dictionary<uint, List<RankInfo>> rankList = [];

    /// <summary>The player's own row of the last rank list answer, or none when that answer had none.</summary>
    public static RankInfo? rankInfo;

    /// <summary>The entries of the notice board, one JSON object text each.</summary>
    public static readonly List<string> noticeContent = [];

    public static uint noticeVersion;

    /// <summary>The running promotions, in the order the server sent them.</summary>
    public static List<Activity> activities = [];

    /// <summary>The device's push-message token; nothing in the client sets it.</summary>
    public static string messageToken = "";

    /// <summary>The pending questionnaire.</summary>
    public static QuestionInfo? questionInfo;

    /// <summary>The mail the player opened last (the held mail).</summary>
    public static MailInfo? readMailInfo;

    private static readonly FrozenDictionary<MsgHead, Action<ByteString>> handlers = BuildHandlers();

    /// <summary>Keeps a message id that fails over and over (a flood of broken bodies) to a few counted log lines.</summary>
    internal static readonly LogThrottle failureLog = new();

    /// <summary>The ids that have a handler.</summary>
    internal static IEnumerable<MsgHead> HandledIds => handlers.Keys;

    // When the game-server connect or the login request last went out, in stopwatch ticks; 0 once the connection is up
    // (until the request), once the request was answered, or once the connection was lost.
    private static long loginSentAt;

    /// <summary>The game-server connect is pending, or a login request is on its way and its answer has not come yet;
    /// for at most <paramref name="bound"/>.</summary>
    /// <remarks>A program stepping frames faster than real time waits on this, so that the login answer lands in
    /// the same frame from one run to the next. Any thread.</remarks>
    public static bool LoginAnswerAwaited(TimeSpan bound)
    {
        var sent = Interlocked.Read(ref loginSentAt);
        return sent != 0 && System.Diagnostics.Stopwatch.GetElapsedTime(sent) < bound;
    }

    internal static void LoginSent() => Interlocked.Exchange(ref loginSentAt, System.Diagnostics.Stopwatch.GetTimestamp());

    internal static void LoginAnswered() => Interlocked.Exchange(ref loginSentAt, 0);

    /// <summary>Handles one message of the game-server connection.</summary>
    public static void ProcessMessage(MsgHead msgType, ByteString body) => ProcessMessage(msgType, body, NetChannel.Tcp1);

    /// <summary>Handles one incoming message on the main thread, inside the event bus's drain.</summary>
    /// <remarks>
    /// The id alone picks the handler and the message class. An id without a handler is dropped at once, without a
    /// log line. A handled id that the channel may not carry is dropped with a warning. A body that does not parse,
    /// or a handler that fails, is logged with the id; what the handler changed before it failed stays, and the
    /// next message is handled normally. Both lines are kept to a bounded rate per id, each counting the failures
    /// left unwritten since the one before.
    /// </remarks>
    public static void ProcessMessage(MsgHead msgType, ByteString body, NetChannel channel)
    {
        if (!handlers.TryGetValue(msgType, out var handler))
        {
            return;
        }

        if (!ChannelRules.Accepts(msgType, channel))
        {
            if (failureLog.ShouldWrite(((long)channel << 32) | (uint)msgType, out var refused))
            {
                Log.Warning($"NetProxy: {Describe(msgType)} is not taken on {channel}; dropped.{LogThrottle.Repeats(refused)}");
            }

            return;
        }

        try
        {
            handler(body);
        }
        catch (Exception e)
        {
            // Only the id and the failure are written: a whole message can hold the session's secrets.
            if (failureLog.ShouldWrite((uint)msgType, out var failed))
            {
                Log.Error($"NetProxy: handling {Describe(msgType)} failed: {e.GetType().Name}: {e.Message}{LogThrottle.Repeats(failed)}");
            }
        }
    }

    /// <summary>Starts a new run record for the mode, as the profile and the run state's position.</summary>
    /// <remarks>The adventure's world chain and the two elements are drawn in that order (the run rules draw them
    /// from the simulation's random stream). Sends nothing.</remarks>
    public static void ResetShortInfo(GameMode gameMode)
    {
        var profile = Answers.Profile;
        var info = new ShortInfo { GameMode = gameMode };
        shortInfo = info;
        if (gameMode != GameMode.Roguelike)
        {
            uint next = 1;
            foreach (var story in profile.StoryLevels)
            {
                if (story.IsPass && story.Level >= next)
                {
                    next = story.Level + 1;
                }
            }

            var rows = (uint)StoryLevelCFG.items.Count;
            if (next >= rows)
            {
                next = rows;
            }

            var row = StoryLevelCFG.items[TableKey.Of(next)];
            info.World = row.World;
            info.Level = row.Id;
        }
        else
        {
            info.Worlds.Add(BattleUtil.GetRandWorlds(profile.WorldLevels, profile.UsedWorldKeys));
            info.World = info.Worlds.Count > 0 ? info.Worlds[0] : 0;
            info.Level = 1;
        }

        info.WorldLevel = 1;
        info.Elements.Add(BattleUtil.RandElement(2));
        profile.ShortInfo = info;
        GameData.gameMode = info.GameMode;
        MapManager.TakeRunPosition(info);
    }

    private static string Describe(MsgHead id) => $"message {(int)id} ({id})";

    private static FrozenDictionary<MsgHead, Action<ByteString>> BuildHandlers()
    {
        var table = new AnswerTable();
        GameLoginAnswer.Register(table);
        ItemAnswers.Register(table);
        ShopAnswers.Register(table);
        TaskAnswers.Register(table);
        HeroAnswers.Register(table);
        SocialAnswers.Register(table);
        RoomAnswers.Register(table);
        return table.Handlers.ToFrozenDictionary();
    }

    [ResetStatics]
    private static void Reset()
    {
        gameInfo = null;
        shortInfo = null;
        mailList = null;
        roomAddr = null;
        roomAddrBack = null;
        roomInfo = null;
        matchStartRoom = null;
        berforeRoomInfo = null;
        isServerCreate = false;
        userId = 0;
        token = "";
        isHost = false;
        pvpKey = "";
        endNumber = 0;
        startTime = 0;
        isMultPlayer = false;
        isStarting = false;
        pingValue = 0;
        unlockItems.Clear();
        usedWorldKeys.Clear();
        worldLevels.Clear();
        searchRoomInfo = null;
        sendRank = false;
        isSuper = false;
        honorLevel = 0;
        honorValue = 0;
        checkFrameNumber = 0;
        remainFreshRankTime = 0;
        rankList.Clear();
        rankInfo = null;
        noticeContent.Clear();
        noticeVersion = 0;
        activities = [];
        messageToken = "";
        questionInfo = null;
        readMailInfo = null;
        loginSentAt = 0;
        failureLog.Clear();
    }
}
