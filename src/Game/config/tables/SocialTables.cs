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
public sealed class HonorCFG : ListTable<HonorCFG, HonorVo>
{
    private protected override HonorVo ReadRow(ref TableInput input) => new()
    {
        Level = input.U32("Level"),
        Honor = input.U32("Honor"),
        Reward = input.Str("Reward"),
        RankReward = input.Str("RankReward"),
    };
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
public sealed class RankRewardCFG : ListTable<RankRewardCFG, RankRewardVo>
{
    private protected override RankRewardVo ReadRow(ref TableInput input) => new()
    {
        RankMax = input.U32("RankMax"),
        RankMin = input.U32("RankMin"),
        RewardId = input.U32("RewardId"),
        RewardNum = input.U32("RewardNum"),
    };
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
public sealed class EmojiCFG : KeyedTable<EmojiCFG, EmojiVo>
{
    private protected override EmojiVo ReadRow(ref TableInput input) => new()
    {
        Id = input.U32("Id"),
        IsRelease = input.U32("IsRelease"),
        Platform = input.U32("Platform"),
        IsDefault = input.U32("IsDefault"),
        EmojiIcon = input.Str("EmojiIcon"),
        EmojiAnim = input.Str("EmojiAnim"),
    };

    private protected override string KeyOf(EmojiVo vo) => TableKey.Of(vo.Id);
}

/// <summary>Row of the table "Newspaper": the pages of the town newspaper.</summary>
public sealed class NewspaperVo
{
    public uint Id;
    public string Desc = "";
    public string Icon = "";
}

/// <summary>Reader of the table "Newspaper" (keyed by the decimal <c>Id</c>).</summary>
public sealed class NewspaperCFG : KeyedTable<NewspaperCFG, NewspaperVo>
{
    private protected override NewspaperVo ReadRow(ref TableInput input) => new()
    {
        Id = input.U32("Id"),
        Desc = input.Str("Desc"),
        Icon = input.Str("Icon"),
    };

    private protected override string KeyOf(NewspaperVo vo) => TableKey.Of(vo.Id);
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
public sealed class CreditsCFG : KeyedTable<CreditsCFG, CreditsVo>
{
    private protected override CreditsVo ReadRow(ref TableInput input) => new()
    {
        Id = input.U32("Id"),
        Type = input.U32("Type"),
        Name = input.Str("Name"),
        Title = input.Str("Title"),
        LogoName = input.Str("LogoName"),
        Length = input.U32("Length"),
        Height = input.U32("Height"),
    };

    private protected override string KeyOf(CreditsVo vo) => TableKey.Of(vo.Id);
}

/// <summary>Row of the table "SharePicList": the pictures offered for sharing.</summary>
public sealed class SharePicListVo
{
    public uint Id;
    public uint Platform;
    public string ResName = "";
}

/// <summary>Reader of the table "SharePicList" (list table in file order).</summary>
public sealed class SharePicListCFG : ListTable<SharePicListCFG, SharePicListVo>
{
    private protected override SharePicListVo ReadRow(ref TableInput input) => new()
    {
        Id = input.U32("Id"),
        Platform = input.U32("Platform"),
        ResName = input.Str("ResName"),
    };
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
public sealed class AutoMailCFG : KeyedTable<AutoMailCFG, AutoMailVo>
{
    private protected override AutoMailVo ReadRow(ref TableInput input) => new()
    {
        MailID = input.U32("MailID"),
        MailType = input.U32("MailType"),
        Attachment = input.Str("Attachment"),
        Title = input.Str("Title"),
        Content = input.Str("Content"),
        IsStack = input.U32("IsStack"),
    };

    private protected override string KeyOf(AutoMailVo vo) => TableKey.Of(vo.MailID);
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
public sealed class MailLanguageServerCFG : KeyedTable<MailLanguageServerCFG, MailLanguageServerVo>
{
    private protected override MailLanguageServerVo ReadRow(ref TableInput input) => new()
    {
        Id = input.Str("Id"),
        ContentCN_SI = input.Str("ContentCN_SI"),
        ContentCN_TR = input.Str("ContentCN_TR"),
        ContentEN_US = input.Str("ContentEN_US"),
        ContentES_ES = input.Str("ContentES_ES"),
        ContentPT_PT = input.Str("ContentPT_PT"),
        ContentPT_BR = input.Str("ContentPT_BR"),
        ContentDE_DE = input.Str("ContentDE_DE"),
    };

    private protected override string KeyOf(MailLanguageServerVo vo) => vo.Id;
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
public sealed class FeedbackServerCFG : KeyedTable<FeedbackServerCFG, FeedbackServerVo>
{
    private protected override FeedbackServerVo ReadRow(ref TableInput input) => new()
    {
        Id = input.U32("Id"),
        Type = input.U32("Type"),
        Parameter = input.Str("Parameter"),
        Reward = input.Str("Reward"),
        URLcode = input.Str("URLcode"),
    };

    private protected override string KeyOf(FeedbackServerVo vo) => TableKey.Of(vo.Id);
}
