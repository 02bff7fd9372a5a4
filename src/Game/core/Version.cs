using System.Globalization;
using System.Text.Json;
using System.Text.Json.Nodes;

namespace Game.Core;

/// <summary>One entry of the version file: where this build's resources and service live and what it may show.</summary>
public sealed class Version
{
    public uint version;
    public uint versionType;
    public uint latestVersion;
    public string updateUrl = "";
    public uint resVersion;
    public string resUrl = "";
    public string serverUrl = "";
    public bool openAds;
    public bool openCdkey;
    public bool openShare;
    public bool openCharge;
    public bool openLimit;
    public string openLimitDesc = "";
    public string qaLoginUrl = "";
    public string qaChargeUrl = "";
    public string qaPauseUrl = "";
    public string cdKeyUrl = "";
    public string codeUrl = "";
    public string followUrl = "";
    public string mainJumpUrl = "";
    public string pauseJumpUrl = "";
    public string questionJumpUrl = "";
    public string paramValue1 = "";
    public string paramValue2 = "";
    public string paramValue3 = "";
    public uint noticeType;
    public string noticeContent = "";
    public List<string> limitAccounts = [];
    public List<string> superAccounts = [];

    /// <summary>The 29 keys of an entry, in the order of the fields.</summary>
    public static readonly IReadOnlyList<string> Keys =
    [
        "version", "version_type", "latest_version", "update_url", "res_version", "res_url", "server_url", "open_ads",
        "open_cdkey", "open_share", "open_charge", "open_limit", "open_limit_desc", "qa_login_url", "qa_charge_url",
        "qa_pause_url", "cdkey_url", "code_url", "follow_url", "main_jump_url", "pause_jump_url", "question_jump_url",
        "param_value_1", "param_value_2", "param_value_3", "notice_type", "notice_content", "limit_accounts",
        "super_accounts",
    ];

    /// <summary>Reads one entry; every key must be there, numbers and switches must be unsigned decimals.</summary>
    /// <param name="where">Names the entry in an error ("element 2").</param>
    /// <exception cref="VersionFileException">A key is missing or a number is not an unsigned decimal.</exception>
    public static Version FromJson(JsonObject entry, string where)
    {
        ArgumentNullException.ThrowIfNull(entry);
        foreach (var key in Keys)
        {
            if (!entry.ContainsKey(key))
            {
                throw new VersionFileException($"{where} lacks the key \"{key}\"");
            }
        }

        uint Number(string key)
        {
            var text = JsonText.Of(entry[key]);
            return uint.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out var value)
                ? value
                : throw new VersionFileException($"{where}: \"{key}\" is \"{text}\", not an unsigned whole number");
        }

        bool Switch(string key) => Number(key) == 1;
        string Text(string key) => JsonText.Of(entry[key]);
        List<string> List(string key) => [.. Text(key).Split('|')];

        return new Version
        {
            version = Number("version"),
            versionType = Number("version_type"),
            latestVersion = Number("latest_version"),
            updateUrl = Text("update_url"),
            resVersion = Number("res_version"),
            resUrl = Text("res_url"),
            serverUrl = Text("server_url"),
            openAds = Switch("open_ads"),
            openCdkey = Switch("open_cdkey"),
            openShare = Switch("open_share"),
            openCharge = Switch("open_charge"),
            openLimit = Switch("open_limit"),
            openLimitDesc = Text("open_limit_desc"),
            qaLoginUrl = Text("qa_login_url"),
            qaChargeUrl = Text("qa_charge_url"),
            qaPauseUrl = Text("qa_pause_url"),
            cdKeyUrl = Text("cdkey_url"),
            codeUrl = Text("code_url"),
            followUrl = Text("follow_url"),
            mainJumpUrl = Text("main_jump_url"),
            pauseJumpUrl = Text("pause_jump_url"),
            questionJumpUrl = Text("question_jump_url"),
            paramValue1 = Text("param_value_1"),
            paramValue2 = Text("param_value_2"),
            paramValue3 = Text("param_value_3"),
            noticeType = Number("notice_type"),
            noticeContent = NoticeText.Bound(Text("notice_content"), "the version file's " + where),
            limitAccounts = List("limit_accounts"),
            superAccounts = List("super_accounts"),
        };
    }

    /// <summary>Reads the version file: a JSON array whose non-empty elements are entries; the first entry of each
    /// build number counts.</summary>
    /// <exception cref="VersionFileException">The text is not such an array, or an entry is broken.</exception>
    public static List<Version> ParseFile(string text)
    {
        if (JsonText.Parse(text, "not valid JSON: ") is not JsonArray array)
        {
            throw new VersionFileException("the top level is not a JSON array");
        }

        var entries = new List<Version>();
        for (var i = 0; i < array.Count; i++)
        {
            var element = array[i];
            if (JsonText.Of(element).Length == 0)
            {
                continue;
            }

            if (element is not JsonObject entry)
            {
                throw new VersionFileException($"element {i} is not an object");
            }

            var parsed = FromJson(entry, "element " + i.ToString(CultureInfo.InvariantCulture));
            if (entries.TrueForAll(e => e.version != parsed.version))
            {
                entries.Add(parsed);
            }
        }

        return entries;
    }

    /// <summary>The entry of this build, else the entry 0.</summary>
    /// <exception cref="VersionFileException">There is neither.</exception>
    public static Version Choose(IReadOnlyList<Version> entries)
    {
        ArgumentNullException.ThrowIfNull(entries);
        return entries.FirstOrDefault(e => e.version == Define.Version)
            ?? entries.FirstOrDefault(e => e.version == 0)
            ?? throw new VersionFileException($"there is no entry for build {Define.Version} and no entry 0");
    }
}
