using System.Globalization;
using System.Text.Json;
using System.IO.Compression;
using VlPb;

namespace DevServer.Game;

// The town's announcement board and first-run name of the sample accounts: after every accepted login the account gets
// the announcements as the notice shown on entering the town, with one picture served from memory over this
// stand-in's HTTP port; an account made for a game-services name beginning with "new" starts without a nickname.
public sealed partial class GameServer
{
    /// <summary>Where the pictures of the announcements are served: the HTTP base URL and "pictures/"; empty until the
    /// host has bound its port (the picture announcement is then left out).</summary>
    public string PictureBaseUrl { get; set; } = "";

    /// <summary>The sample announcements at a server second: a text with a link, a picture, one that expired, an
    /// activity with its own label and one listed in both tabs.</summary>
    public IReadOnlyList<string> Announcements(uint now)
    {
        var list = new List<string>
        {
            Announcement(100001, now - 60, "Update 1.2", "New heroes join the town, and the <color=#FFD75E>chicken arena</color> opens at noon.\n<quad name=UI_EmojiBubbleBG size=28 width=1 /> Read the <a href=https://example.org/notes>patch notes</a>.", "1", "https://example.org"),
            Announcement(100002, now - 90000, "Old maintenance", "This one ended yesterday and is not listed.", "1", "", end: now - 3600),
            Announcement(100003, now - 60, "Summer event", "Collect shells on the beach level for double keys all week.", "2|Summer", ""),
            Announcement(100004, now - 60, "Welcome", "Welcome to the town! Talk to the villagers to find the board, the mailbox and the newspaper.", "3", ""),
        };
        if (PictureBaseUrl.Length > 0)
        {
            list.Insert(1, Announcement(100005, now - 60, "Banner", "", "1|Big sale", "https://example.org/sale", pic: PictureBaseUrl + NoticePictures.Banner));
        }

        return list;
    }

    /// <summary>The first account id of the sample ranked players, who never log in.</summary>
    public const uint RankedSampleFirstId = 900001;

    private static readonly string[] RankedNames = ["Aria", "Borin", "Cale", "Dara", "Eryn", "Fenn", "Gale", "Hale", "Iris", "Joss", "Kira", "Lorn"];

    private int rankedSeeded;

    /// <summary>Whether the sample ranked players are made at the first login (the client's own stand-ins turn it on;
    /// tests that count the leaderboard leave it off).</summary>
    public bool SampleRankedPlayers { get; set; }

    /// <summary>Twelve sample players with best runs on the overall list and on hero 1's, so the leaderboard has more
    /// than a page; made once, at the first accepted login, when <see cref="SampleRankedPlayers"/> is on.</summary>
    private void SeedRankedPlayers()
    {
        if (!SampleRankedPlayers || Interlocked.Exchange(ref rankedSeeded, 1) == 1)
        {
            return;
        }

        for (var i = 0; i < RankedNames.Length; i++)
        {
            var id = RankedSampleFirstId + (uint)i;
            var profile = SampleProfile.Create(id, ServerTime());
            profile.NickName = RankedNames[i];
            Accounts.Login(id, () => profile, ServerTime());
            var run = new RankInfo
            {
                Uid = id,
                UserName = RankedNames[i],
                Level = (uint)(((5 - (i / 3)) * 1000) + 4 - (i % 3)),
                Time = (uint)(1500 + (i * 97)),
                DressId = 1001,
                KeyNum = (uint)(12 - i),
                HonorLevel = 1 + ((uint)i % 3),
                TalentLevel = 2,
            };
            run.Equips.Add(3001);
            run.KillBoss.Add(2001);
            Accounts.Use(id, a =>
            {
                a.BestRuns[0] = run;
                a.BestRuns[1] = run.Clone();
                return true;
            });
        }
    }

    /// <summary>The notice of announcements one account gets once its login is accepted.</summary>
    private void SendBoard(Connection connection)
    {
        SeedRankedPlayers();
        var notice = AccountPushes.Notice(NoticeShowType.EnterHome, NoticeType.Normal, [.. Announcements(ServerTime())]);
        connection.TrySend(FrameOf(notice.Id, notice.Message));
    }

    /// <summary>A fresh account is named by the platform player id it signed in with (cut to the longest nickname),
    /// so that two players on one machine tell each other apart; one made for a game-services name beginning with
    /// "new" has no nickname yet. An account that came without a sign-in keeps the sample name.</summary>
    private GameInfo FirstProfile(uint userId, uint time)
    {
        var profile = ProfileFor(userId, time);
        if (data.Logins.LastOrDefault(l => l.AccountId == userId) is { } login)
        {
            profile.NickName = login.Acc.StartsWith("new", StringComparison.Ordinal) ? "" : NameOf(login.Acc, profile.NickName);
        }

        return profile;
    }

    /// <summary>The nickname a player id gives: the id, cut to the longest nickname; an id that makes no name (empty,
    /// or with control characters) keeps the fallback.</summary>
    internal static string NameOf(string playerId, string fallback)
    {
        var name = playerId.Trim();
        if (name.Length > SocialRequests.NicknameLength)
        {
            name = name[..SocialRequests.NicknameLength];
        }

        return name.Length == 0 || name.Any(char.IsControl) ? fallback : name;
    }

    private static string Announcement(uint id, uint start, string title, string content, string custom, string url, uint? end = null, string pic = "") =>
        JsonSerializer.Serialize(new Dictionary<string, object>
        {
            ["msg_id"] = id,
            ["msg_url"] = url,
            ["start_time"] = start.ToString(CultureInfo.InvariantCulture),
            ["end_time"] = (end ?? (start + (30u * 86400))).ToString(CultureInfo.InvariantCulture),
            ["msg_title"] = title,
            ["msg_content"] = content,
            ["msg_custom"] = custom,
            ["picPath"] = pic,
        });
}

/// <summary>The announcement pictures, made in memory at start: nothing is read from disk for a request path.</summary>
public static class NoticePictures
{
    public const string Banner = "banner.png";

    private static readonly Lazy<byte[]> BannerBytes = new(() =>
    {
        const int w = 600, h = 300;
        var rgba = new byte[w * h * 4];
        for (var y = 0; y < h; y++)
        {
            for (var x = 0; x < w; x++)
            {
                var i = ((y * w) + x) * 4;
                var stripe = ((x + y) / 40) % 2 == 0;
                rgba[i] = (byte)(stripe ? 230 : 200);
                rgba[i + 1] = (byte)(stripe ? 140 : 90);
                rgba[i + 2] = (byte)(60 + (y * 120 / h));
                rgba[i + 3] = 255;
            }
        }

        return Png(w, h, rgba);
    });

    /// <summary>The picture named by the last part of the path, or null.</summary>
    public static byte[]? Find(string name) => name == Banner ? BannerBytes.Value : null;

    // An RGBA picture as a PNG file: one IDAT chunk of unfiltered rows.
    private static byte[] Png(int w, int h, byte[] rgba)
    {
        using var raw = new MemoryStream();
        using (var z = new ZLibStream(raw, CompressionLevel.Fastest, leaveOpen: true))
        {
            for (var y = 0; y < h; y++)
            {
                z.WriteByte(0);
                z.Write(rgba, y * w * 4, w * 4);
            }
        }

        using var png = new MemoryStream();
        png.Write([137, 80, 78, 71, 13, 10, 26, 10]);
        var header = new byte[13];
        BigEndian(header, 0, w);
        BigEndian(header, 4, h);
        header[8] = 8;
        header[9] = 6;
        Chunk(png, "IHDR", header);
        Chunk(png, "IDAT", raw.ToArray());
        Chunk(png, "IEND", []);
        return png.ToArray();
    }

    private static void Chunk(Stream to, string type, byte[] body)
    {
        var head = new byte[4];
        BigEndian(head, 0, body.Length);
        to.Write(head);
        var typed = new byte[4 + body.Length];
        System.Text.Encoding.ASCII.GetBytes(type, typed);
        body.CopyTo(typed, 4);
        to.Write(typed);
        BigEndian(head, 0, (int)Crc(typed));
        to.Write(head);
    }

    private static void BigEndian(byte[] into, int at, int value)
    {
        into[at] = (byte)(value >> 24);
        into[at + 1] = (byte)(value >> 16);
        into[at + 2] = (byte)(value >> 8);
        into[at + 3] = (byte)value;
    }

    private static uint Crc(byte[] bytes)
    {
        var crc = 0xFFFFFFFFu;
        foreach (var b in bytes)
        {
            crc ^= b;
            for (var k = 0; k < 8; k++)
            {
                crc = (crc & 1) != 0 ? 0xEDB88320u ^ (crc >> 1) : crc >> 1;
            }
        }

        return ~crc;
    }
}
