namespace Game.Config;

// Placeholder of the language table: the shape the localisation code reads; the table reader replaces this file
// and keeps the static row map and the row fields as they are here.

/// <summary>The language table: text id (decimal text) to its row.</summary>
public sealed class LanguageCFG
{
    public static readonly OrderedMap<string, LanguageVo> items = new();
}

/// <summary>One text in every language.</summary>
public sealed class LanguageVo
{
    public uint Id;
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
