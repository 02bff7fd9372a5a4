namespace DevServer;

/// <summary>The keys every version-file entry carries, in the order the entries are written.</summary>
public static class VersionKeys
{
    public const string Version = "version";
    public const string VersionType = "version_type";
    public const string LatestVersion = "latest_version";
    public const string ResVersion = "res_version";
    public const string ResUrl = "res_url";
    public const string ServerUrl = "server_url";
    public const string NoticeType = "notice_type";
    public const string NoticeContent = "notice_content";

    /// <summary>All 29 keys; the client refuses an entry that lacks any of them.</summary>
    public static readonly IReadOnlyList<string> All =
    [
        Version, VersionType, LatestVersion, "update_url", ResVersion, ResUrl, ServerUrl,
        "open_ads", "open_cdkey", "open_share", "open_charge", "open_limit", "open_limit_desc",
        "qa_login_url", "qa_charge_url", "qa_pause_url", "cdkey_url", "code_url", "follow_url",
        "main_jump_url", "pause_jump_url", "question_jump_url",
        "param_value_1", "param_value_2", "param_value_3",
        NoticeType, NoticeContent, "limit_accounts", "super_accounts",
    ];
}
