namespace Game.Config;

// Interface texts in every language.
// Fields are declared in file order; each reader reads them in that order (see BaseCFG for the format).

/// <summary>Row of the table "Language": every interface text in nine languages.</summary>
public sealed class LanguageVo
{
    public string Id = "";
    public string ContentCN_SI = "";
    public string ContentCN_TR = "";
    public string ContentEN_US = "";
    public string ContentES_ES = "";
    public string ContentPT_PT = "";
    public string ContentPT_BR = "";
    public string ContentDE_DE = "";
    public string ContentFR_FR = "";
    public string ContentJP_JP = "";
    public string ContentRU_RU = "";
}

/// <summary>Reader of the table "Language" (keyed by the text of <c>Id</c>).</summary>
public sealed class LanguageCFG : KeyedTable<LanguageCFG, LanguageVo>
{
    private protected override LanguageVo ReadRow(ref TableInput input) => new()
    {
        Id = input.Str("Id"),
        ContentCN_SI = input.Str("ContentCN_SI"),
        ContentCN_TR = input.Str("ContentCN_TR"),
        ContentEN_US = input.Str("ContentEN_US"),
        ContentES_ES = input.Str("ContentES_ES"),
        ContentPT_PT = input.Str("ContentPT_PT"),
        ContentPT_BR = input.Str("ContentPT_BR"),
        ContentDE_DE = input.Str("ContentDE_DE"),
        ContentFR_FR = input.Str("ContentFR_FR"),
        ContentJP_JP = input.Str("ContentJP_JP"),
        ContentRU_RU = input.Str("ContentRU_RU"),
    };

    private protected override string KeyOf(LanguageVo vo) => vo.Id;
}
