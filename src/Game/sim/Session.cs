using VlPb;

namespace Game.Sim;

/// <summary>The session and profile values the run reads: the profile and the run record, the room, the account id,
/// the developer flag, the room server's frames at the join and the frame of the state report, the lists of found
/// items, used world keys and world levels, the mail titles, the room to join next, the last match's room and whether
/// it was system-made, the room last searched, and whether the match's result was reported.</summary>
/// <remarks>The network layer keeps them: the members of the same names on <c>NetProxy</c> read and write these
/// fields, so a reader here sees every change at the moment it is made (the kill totals grow at every level change,
/// the room and the report frame change during a match), never a copy taken at the run's start. Main thread only.
/// <c>NetProxy</c>'s reset puts them back.</remarks>
public sealed class Session
{
    /// <summary>The one session of the process.</summary>
    public static readonly Session Current = new();

    /// <summary>The player's profile; absent until the first accepted login answer.</summary>
    public GameInfo? gameInfo;

    /// <summary>The record of the current run; after a reset or a resume it is the profile's own <c>short_info</c>.</summary>
    public ShortInfo? shortInfo;

    /// <summary>The room the player is in.</summary>
    public RoomInfo? roomInfo;

    /// <summary>The account id of the logged-in player.</summary>
    public uint userId;

    /// <summary>The last frame the room server had run when the client joined.</summary>
    public uint endNumber;

    /// <summary>The account is in the version file's privileged-account list (developer functions).</summary>
    public bool isSuper;

    /// <summary>The logic frame at which the client reports its positions.</summary>
    public uint checkFrameNumber;

    public readonly List<uint> unlockItems = [];

    public readonly List<uint> usedWorldKeys = [];

    public readonly List<WorldLevel> worldLevels = [];

    /// <summary>The titles of the player's mails, oldest first; absent until the first accepted login answer.</summary>
    public List<MailTitle>? mailList;

    /// <summary>The room server to connect to next.</summary>
    public RoomAddr? roomAddr;

    /// <summary>The room of the last match; stays when <see cref="roomInfo"/> is cleared.</summary>
    public RoomInfo? berforeRoomInfo;

    /// <summary>The finished match was a system-made room.</summary>
    public bool isServerCreate;

    /// <summary>The room found by the last search.</summary>
    public RoomInfo? searchRoomInfo;

    /// <summary>The result of the current match was reported.</summary>
    public bool sendRank;

    private Session()
    {
    }
}
