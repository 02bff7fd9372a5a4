using Engine;

namespace Game.Config;

// Honour, rankings, emojis, newspaper, credits, sharing and the server-side mail tables.
// Fields are declared in file order; each reader reads them in that order (see BaseCFG for the format).

/// <summary>Row of the table "Honor": the honour levels in ascending order, row n being level n.</summary>
public sealed class HonorVo
{
    public uint Level;
    public uint Honor;
    public string Reward = "";
    public string RankReward = "";
}

/// <summary>Reader of the table "Honor" (list table in file order).</summary>
public sealed class HonorCFG : BaseCFG
{
    public static readonly List<HonorVo> items = [];
    private static readonly HonorCFG _instance = new();

    private HonorCFG()
    {
    }

    public static HonorCFG Instance => _instance;

    internal override int Count => items.Count;

    public override void Read(BinaryReader reader)
    {
        TableInput.ReadRows(reader, "Honor", items, static (ref TableInput input) => new HonorVo
        {
            Level = input.U32("Level"),
            Honor = input.U32("Honor"),
            Reward = input.Str("Reward"),
            RankReward = input.Str("RankReward"),
        });
    }

    internal override void Clear() => items.Clear();

    [ResetStatics]
    private static void Reset() => items.Clear();
}

/// <summary>Row of the table "RankReward": the ranking rewards.</summary>
public sealed class RankRewardVo
{
    public uint RankMax;
    public uint RankMin;
    public uint RewardId;
    public uint RewardNum;
}

/// <summary>Reader of the table "RankReward" (list table in file order).</summary>
public sealed class RankRewardCFG : BaseCFG
{
    public static readonly List<RankRewardVo> items = [];
    private static readonly RankRewardCFG _instance = new();

    private RankRewardCFG()
    {
    }

    public static RankRewardCFG Instance => _instance;

    internal override int Count => items.Count;

    public override void Read(BinaryReader reader)
    {
        TableInput.ReadRows(reader, "RankReward", items, static (ref TableInput input) => new RankRewardVo
        {
            RankMax = input.U32("RankMax"),
            RankMin = input.U32("RankMin"),
            RewardId = input.U32("RewardId"),
            RewardNum = input.U32("RewardNum"),
        });
    }

    internal override void Clear() => items.Clear();

    [ResetStatics]
    private static void Reset() => items.Clear();
}

/// <summary>Row of the table "Emoji": the emojis.</summary>
public sealed class EmojiVo
{
    public uint Id;
    public uint IsRelease;
    public uint Platform;
    public uint IsDefault;
    public string EmojiIcon = "";
    public string EmojiAnim = "";
}

/// <summary>Reader of the table "Emoji" (keyed by the decimal <c>Id</c>).</summary>
public sealed class EmojiCFG : BaseCFG
{
    public static readonly OrderedMap<string, EmojiVo> items = new();
    private static readonly EmojiCFG _instance = new();

    private EmojiCFG()
    {
    }

    public static EmojiCFG Instance => _instance;

    internal override int Count => items.Count;

    public override void Read(BinaryReader reader)
    {
        TableInput.ReadRows(reader, "Emoji", items, static (ref TableInput input) => new EmojiVo
        {
            Id = input.U32("Id"),
            IsRelease = input.U32("IsRelease"),
            Platform = input.U32("Platform"),
            IsDefault = input.U32("IsDefault"),
            EmojiIcon = input.Str("EmojiIcon"),
            EmojiAnim = input.Str("EmojiAnim"),
        }, static vo => TableKey.Of(vo.Id));
    }

    internal override void Clear() => items.Clear();

    [ResetStatics]
    private static void Reset() => items.Clear();
}

/// <summary>Row of the table "Newspaper": the pages of the town newspaper.</summary>
public sealed class NewspaperVo
{
    public uint Id;
    public string Desc = "";
    public string Icon = "";
}

/// <summary>Reader of the table "Newspaper" (keyed by the decimal <c>Id</c>).</summary>
public sealed class NewspaperCFG : BaseCFG
{
    public static readonly OrderedMap<string, NewspaperVo> items = new();
    private static readonly NewspaperCFG _instance = new();

    private NewspaperCFG()
    {
    }

    public static NewspaperCFG Instance => _instance;

    internal override int Count => items.Count;

    public override void Read(BinaryReader reader)
    {
        TableInput.ReadRows(reader, "Newspaper", items, static (ref TableInput input) => new NewspaperVo
        {
            Id = input.U32("Id"),
            Desc = input.Str("Desc"),
            Icon = input.Str("Icon"),
        }, static vo => TableKey.Of(vo.Id));
    }

    internal override void Clear() => items.Clear();

    [ResetStatics]
    private static void Reset() => items.Clear();
}

/// <summary>Row of the table "Credits": the credits roll.</summary>
public sealed class CreditsVo
{
    public uint Id;
    public uint Type;
    public string Name = "";
    public string Title = "";
    public string LogoName = "";
    public uint Length;
    public uint Height;
}

/// <summary>Reader of the table "Credits" (keyed by the decimal <c>Id</c>).</summary>
public sealed class CreditsCFG : BaseCFG
{
    public static readonly OrderedMap<string, CreditsVo> items = new();
    private static readonly CreditsCFG _instance = new();

    private CreditsCFG()
    {
    }

    public static CreditsCFG Instance => _instance;

    internal override int Count => items.Count;

    public override void Read(BinaryReader reader)
    {
        TableInput.ReadRows(reader, "Credits", items, static (ref TableInput input) => new CreditsVo
        {
            Id = input.U32("Id"),
            Type = input.U32("Type"),
            Name = input.Str("Name"),
            Title = input.Str("Title"),
            LogoName = input.Str("LogoName"),
            Length = input.U32("Length"),
            Height = input.U32("Height"),
        }, static vo => TableKey.Of(vo.Id));
    }

    internal override void Clear() => items.Clear();

    [ResetStatics]
    private static void Reset() => items.Clear();
}

/// <summary>Row of the table "SharePicList": the pictures offered for sharing.</summary>
public sealed class SharePicListVo
{
    public uint Id;
    public uint Platform;
    public string ResName = "";
}

/// <summary>Reader of the table "SharePicList" (list table in file order).</summary>
public sealed class SharePicListCFG : BaseCFG
{
    public static readonly List<SharePicListVo> items = [];
    private static readonly SharePicListCFG _instance = new();

    private SharePicListCFG()
    {
    }

    public static SharePicListCFG Instance => _instance;

    internal override int Count => items.Count;

    public override void Read(BinaryReader reader)
    {
        TableInput.ReadRows(reader, "SharePicList", items, static (ref TableInput input) => new SharePicListVo
        {
            Id = input.U32("Id"),
            Platform = input.U32("Platform"),
            ResName = input.Str("ResName"),
        });
    }

    internal override void Clear() => items.Clear();

    [ResetStatics]
    private static void Reset() => items.Clear();
}

/// <summary>Row of the table "AutoMail": server mails (loaded, not read).</summary>
public sealed class AutoMailVo
{
    public uint MailID;
    public uint MailType;
    public string Attachment = "";
    public string Title = "";
    public string Content = "";
    public uint IsStack;
}

/// <summary>Reader of the table "AutoMail" (keyed by the decimal <c>MailID</c>).</summary>
public sealed class AutoMailCFG : BaseCFG
{
    public static readonly OrderedMap<string, AutoMailVo> items = new();
    private static readonly AutoMailCFG _instance = new();

    private AutoMailCFG()
    {
    }

    public static AutoMailCFG Instance => _instance;

    internal override int Count => items.Count;

    public override void Read(BinaryReader reader)
    {
        TableInput.ReadRows(reader, "AutoMail", items, static (ref TableInput input) => new AutoMailVo
        {
            MailID = input.U32("MailID"),
            MailType = input.U32("MailType"),
            Attachment = input.Str("Attachment"),
            Title = input.Str("Title"),
            Content = input.Str("Content"),
            IsStack = input.U32("IsStack"),
        }, static vo => TableKey.Of(vo.MailID));
    }

    internal override void Clear() => items.Clear();

    [ResetStatics]
    private static void Reset() => items.Clear();
}

/// <summary>Row of the table "MailLanguageServer": server mail texts (loaded, not read).</summary>
public sealed class MailLanguageServerVo
{
    public string Id = "";
    public string ContentCN_SI = "";
    public string ContentCN_TR = "";
    public string ContentEN_US = "";
    public string ContentES_ES = "";
    public string ContentPT_PT = "";
    public string ContentPT_BR = "";
    public string ContentDE_DE = "";
}

/// <summary>Reader of the table "MailLanguageServer" (keyed by the text of <c>Id</c>).</summary>
public sealed class MailLanguageServerCFG : BaseCFG
{
    public static readonly OrderedMap<string, MailLanguageServerVo> items = new();
    private static readonly MailLanguageServerCFG _instance = new();

    private MailLanguageServerCFG()
    {
    }

    public static MailLanguageServerCFG Instance => _instance;

    internal override int Count => items.Count;

    public override void Read(BinaryReader reader)
    {
        TableInput.ReadRows(reader, "MailLanguageServer", items, static (ref TableInput input) => new MailLanguageServerVo
        {
            Id = input.Str("Id"),
            ContentCN_SI = input.Str("ContentCN_SI"),
            ContentCN_TR = input.Str("ContentCN_TR"),
            ContentEN_US = input.Str("ContentEN_US"),
            ContentES_ES = input.Str("ContentES_ES"),
            ContentPT_PT = input.Str("ContentPT_PT"),
            ContentPT_BR = input.Str("ContentPT_BR"),
            ContentDE_DE = input.Str("ContentDE_DE"),
        }, static vo => vo.Id);
    }

    internal override void Clear() => items.Clear();

    [ResetStatics]
    private static void Reset() => items.Clear();
}

/// <summary>Row of the table "FeedbackServer": server feedback rewards (loaded, not read).</summary>
public sealed class FeedbackServerVo
{
    public uint Id;
    public uint Type;
    public string Parameter = "";
    public string Reward = "";
    public string URLcode = "";
}

/// <summary>Reader of the table "FeedbackServer" (keyed by the decimal <c>Id</c>).</summary>
public sealed class FeedbackServerCFG : BaseCFG
{
    public static readonly OrderedMap<string, FeedbackServerVo> items = new();
    private static readonly FeedbackServerCFG _instance = new();

    private FeedbackServerCFG()
    {
    }

    public static FeedbackServerCFG Instance => _instance;

    internal override int Count => items.Count;

    public override void Read(BinaryReader reader)
    {
        TableInput.ReadRows(reader, "FeedbackServer", items, static (ref TableInput input) => new FeedbackServerVo
        {
            Id = input.U32("Id"),
            Type = input.U32("Type"),
            Parameter = input.Str("Parameter"),
            Reward = input.Str("Reward"),
            URLcode = input.Str("URLcode"),
        }, static vo => TableKey.Of(vo.Id));
    }

    internal override void Clear() => items.Clear();

    [ResetStatics]
    private static void Reset() => items.Clear();
}
