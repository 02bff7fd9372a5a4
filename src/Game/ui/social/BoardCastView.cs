using System.Collections;
using System.Globalization;
using System.Numerics;
using System.Text;
using Engine;
using Game.Net;
using Game.UI.Events;

namespace Game.UI.Social;

/// <summary>The town's announcement board: the operator's announcements in two tabs (announcements, activities), each
/// shown as rich text with links or as a downloaded picture, with a read flag per announcement kept on the device.</summary>
/// <remarks>
/// <para>An announcement is listed while the server second lies in its period (both ends included); one of type 3 is
/// listed in both tabs. Read flags live in <see cref="id_IsNew"/> while the board is open and in "NoticeRead" while it
/// is closed; flags of announcements no longer in the list are dropped, new ones start unread, and showing an
/// announcement marks it read (so does opening a tab, which shows its first entry).</para>
/// <para>Links open only through <see cref="SDKManager.OpenURL"/>, which takes http and https alone. Pictures are
/// fetched over http or https only, one second after they are first shown, with the body and the picture's pixels
/// capped before decoding; a failure is logged as "error : " and the reason, and the next showing tries again, since
/// only successes are kept. Main thread only.</para>
/// </remarks>
public sealed class BoardCastView : Behaviour
{
    /// <summary>How large a downloaded picture may be.</summary>
    public static ImageLimits pictureLimits = ImageLimits.Default;

    [BindNode] public Label title = null!;
    [BindNode] public HrefText hrefText = null!;
    [BindNode] public ScrollView scrollRect = null!;
    [BindNode] public UiRect rectTransform = null!;
    [BindNode] public Image noticeImage = null!;
    [BindNode] public Image titleBg = null!;
    [BindNode] public Button imageBtn = null!;
    [BindNode] public Label bBtnTxt = null!;
    [BindNode] public Image bBtnImage = null!;
    [BindNode] public Node bIsNew = null!;
    [BindNode] public Label aBtnTxt = null!;
    [BindNode] public Image aBtnImage = null!;
    [BindNode] public Node aIsNew = null!;

    /// <summary>The latest list, in list order, announcements outside their period included.</summary>
    public OrderedMap<uint, NoticeData> noticeInfos = new();

    /// <summary>Read flags by announcement id in decimal: "0" unread, "1" read.</summary>
    public readonly OrderedMap<string, string> id_IsNew = new();

    /// <summary>The list entries, made on demand and never destroyed; entry i shows the i-th listed announcement.</summary>
    public readonly List<NoticTag> noticTags = [];

    /// <summary>Downloaded pictures by announcement id, kept for the window's lifetime.</summary>
    public readonly Dictionary<uint, Sprite> sprites = [];

    /// <summary>The link of the picture announcement on show.</summary>
    public string imageUrl = "";

    [BindNode("tagParent")] private Node tagParent = null!;
    [BindNode("tagTemplate")] private Node tagTemplate = null!;
    [BindNode("text")] private Node textObj = null!;
    [BindNode("bBtn")] private Button bBtn = null!;
    [BindNode("aBtn")] private Button aBtn = null!;
    [BindNode("closeBtn")] private Button closeBtn = null!;

    // How many entries the latest fill used.
    private int filled;

    public void Close() => WindowManager.Instance!.CloseWindow(WindowKey.BoardCastView);

    /// <summary>A link of the text was clicked: opens it in the browser (http and https only, checked by the bridge).</summary>
    /// <remarks>A target written in quotes arrives with them; one surrounding pair is dropped before the check.</remarks>
    public void OnTxtClick(string url)
    {
        if (url.Length >= 2 && (url[0] == '"' || url[0] == '\'') && url[^1] == url[0])
        {
            url = url[1..^1];
        }

        SDKManager.Instance?.OpenURL(url);
    }

    /// <summary>The picture was clicked.</summary>
    public void OnClickImage() => SDKManager.Instance?.OpenURL(imageUrl);

    public void ClickOnlyBroadcast() => SwitchTab(1);

    public void ClickOnlyActivity() => SwitchTab(2);

    /// <summary>Fills the list from the announcements of an <see cref="EventType.UpdateNotice"/> event.</summary>
    public void UpdateNotice(EventData data)
    {
        if (data.data is not OrderedMap<uint, NoticeData> notices)
        {
            return;
        }

        noticeInfos = notices;
        GetNoticeStatus();
        foreach (var tag in noticTags)
        {
            tag.Node.SetActive(false);
        }

        filled = 0;
        var now = (long)TimeUtil.serverTime;
        foreach (var (id, notice) in noticeInfos)
        {
            if (!long.TryParse(notice.start_time, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var start) ||
                !long.TryParse(notice.end_time, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var end))
            {
                Log.Warning($"BoardCastView: announcement {id} has a period that is not a number; it is not listed.");
                continue;
            }

            if (start > now || now > end)
            {
                continue;
            }

            if (!uint.TryParse(notice.msg_custom.Split('|')[0], NumberStyles.None, CultureInfo.InvariantCulture, out _))
            {
                Log.Warning($"BoardCastView: announcement {id} has a tab type that is not a number; it is not listed.");
                continue;
            }

            if (filled == noticTags.Count)
            {
                var made = NodeCloning.Clone(tagTemplate, tagParent).GetComponent<NoticTag>()!;
                made.castView = this;
                noticTags.Add(made);
            }

            var entry = noticTags[filled++];
            entry.Node.SetActive(true);
            entry.SetData(id, notice.msg_custom, notice.msg_title, id_IsNew.GetValueOrDefault(Key(id)) == "0");
        }

        ResetLayout();
        ClickOnlyBroadcast();
    }

    /// <summary>Loads the read flags of the current list from "NoticeRead".</summary>
    public void GetNoticeStatus()
    {
        id_IsNew.Clear();
        if (DeviceStore.Settings.HasKey(ReadKey))
        {
            foreach (var piece in DeviceStore.Settings.GetString(ReadKey).Split('|'))
            {
                if (piece.Length == 0)
                {
                    continue;
                }

                var parts = piece.Split('_');
                if (parts.Length < 2)
                {
                    Log.Warning($"BoardCastView: read flag '{piece}' has no '_'; it is dropped.");
                    continue;
                }

                id_IsNew[parts[0]] = parts[1];
            }
        }

        foreach (var stale in id_IsNew.Keys.Where(k => !uint.TryParse(k, NumberStyles.None, CultureInfo.InvariantCulture, out var id) || !noticeInfos.ContainsKey(id)).ToList())
        {
            id_IsNew.Remove(stale);
        }

        foreach (var id in noticeInfos.Keys)
        {
            id_IsNew.TryAdd(Key(id), "0");
        }
    }

    /// <summary>Marks an announcement read.</summary>
    public void HaveReaded(uint id) => id_IsNew[Key(id)] = "1";

    /// <summary>Shows the red dot of a tab exactly when an entry of its type in the latest fill is unread.</summary>
    public void CheckUnRead(uint type)
    {
        var dot = type switch
        {
            1 => bIsNew,
            2 => aIsNew,
            _ => null,
        };

        dot?.SetActive(Filled().Any(t => t.type == type && t.unRead));
    }

    /// <summary>Shows one announcement: its text with its link, or its picture.</summary>
    public void ShowContent(uint id)
    {
        noticeImage.Node.SetActive(false);
        foreach (var tag in Filled())
        {
            if (tag.id != id)
            {
                tag.ResetImageOff();
            }
        }

        if (!noticeInfos.TryGetValue(id, out var notice))
        {
            return;
        }

        var custom = notice.msg_custom.Split('|');
        if (custom[0] == "1")
        {
            LoadSprite(titleBg, "UI_NoteTitle_Ann");
        }
        else if (custom[0] == "2")
        {
            LoadSprite(titleBg, "UI_NoteTitle_Act");
        }

        if (notice.picPath.Length == 0)
        {
            textObj.SetActive(true);
            noticeImage.Node.SetActive(false);
            title.Text = notice.msg_title;
            hrefText.text = notice.msg_url.Length == 0
                ? notice.msg_content
                : notice.msg_content + "<a href=" + notice.msg_url + ">[" + notice.msg_url + "]</a>";
            scrollRect.Vertical = true;
            ResetLayout();
            return;
        }

        textObj.SetActive(false);
        title.Text = custom.Length > 1 ? custom[1] : notice.msg_title;
        imageBtn.Interactable = notice.msg_url.Length > 0;
        if (notice.msg_url.Length > 0)
        {
            imageUrl = notice.msg_url;
        }

        StartRoutine(LoadImageByWWW(id));
        scrollRect.Vertical = false;
        noticeImage.Node.SetActive(true);
    }

    protected override void OnCreated()
    {
        tagTemplate.SetActive(false);
        title.Text = LanguageManager.GetText("210219");
        hrefText.text = LanguageManager.GetText("210184");
        hrefText.onHrefClick.AddListener(OnTxtClick);
        imageBtn.OnClick.AddListener(OnClickImage);
        bBtn.OnClick.AddListener(ClickOnlyBroadcast);
        aBtn.OnClick.AddListener(ClickOnlyActivity);
        closeBtn.OnClick.AddListener(Close);
    }

    protected override void OnShown()
    {
        bBtnTxt.Text = LanguageManager.GetText("460049");
        aBtnTxt.Text = LanguageManager.GetText("460048");
        LivenessManager.ProcessLivenessTask(11500, 1, 0, 0);
        noticeImage.Node.SetActive(false);
        textObj.SetActive(false);
        EventSystem.AddEvent(EventType.UpdateNotice, UpdateNotice);
        SDKManager.Instance?.OpenNotice();
    }

    protected override void OnHidden()
    {
        SaveNoticeStatus();
        EventSystem.DispatchEvent(EventType.UpdateReadNotice, noticeInfos);
        EventSystem.RemoveEvent(EventType.UpdateNotice, UpdateNotice);
    }

    private const string ReadKey = "NoticeRead";

    private static string Key(uint id) => id.ToString(CultureInfo.InvariantCulture);

    private static void LoadSprite(Image image, string name) => ResourceManager.Instance?.LoadMainIcon2(name, s => image.Sprite = s);

    private IEnumerable<NoticTag> Filled() => noticTags.Take(filled);

    private void SwitchTab(uint tab)
    {
        noticeImage.Node.SetActive(false);
        LoadSprite(titleBg, tab == 1 ? "UI_NoteTitle_Ann" : "UI_NoteTitle_Act");
        LoadSprite(bBtnImage, tab == 1 ? "Btn_PanelTag_On" : "Btn_PanelTag_Off");
        LoadSprite(aBtnImage, tab == 2 ? "Btn_PanelTag_On" : "Btn_PanelTag_Off");
        var other = tab == 1 ? 2u : 1u;
        NoticTag? first = null;
        foreach (var tag in Filled())
        {
            var shown = tag.type != other;
            tag.Node.SetActive(shown);
            first ??= shown ? tag : null;
        }

        CheckUnRead(1);
        CheckUnRead(2);
        if (first != null)
        {
            first.OnClick();
            ResetLayout();
            return;
        }

        title.Text = LanguageManager.GetText("210219");
        hrefText.text = LanguageManager.GetText("210184");
        textObj.SetActive(true);
        ResetLayout();
    }

    private void SaveNoticeStatus()
    {
        var saved = new StringBuilder();
        foreach (var (id, flag) in id_IsNew)
        {
            saved.Append(saved.Length > 0 ? "|" : "").Append(id).Append('_').Append(flag);
        }

        if (saved.Length == 0)
        {
            return;
        }

        DeviceStore.Settings.SetString(ReadKey, saved.ToString());
        DeviceStore.Settings.Save();
        id_IsNew.Clear();
    }

    private IEnumerator LoadImageByWWW(uint id)
    {
        if (sprites.TryGetValue(id, out var cached))
        {
            noticeImage.Sprite = cached;
            ResetLayout();
            yield break;
        }

        yield return new WaitForSeconds(1f);
        var url = noticeInfos.TryGetValue(id, out var notice) ? notice.picPath : "";
        if (!SDKManager.IsWebLink(url))
        {
            Log.Warning("error : the picture's address is not an http or https link");
            ResetLayout();
            yield break;
        }

        using var request = WebRequest.Get(url, pictureLimits.MaxBytes).Send();
        yield return request;
        string? error = request.Error;
        var sprite = error == null ? ImageBytes.ToSprite("notice" + Key(id), request.Bytes, out error, Vector2.Zero, pictureLimits) : null;
        if (sprite == null)
        {
            Log.Warning("error : " + error);
        }
        else
        {
            sprites.TryAdd(id, sprite);
            noticeImage.Sprite = sprite;
        }

        ResetLayout();
    }

    private void ResetLayout() => StartRoutine(ResetPosition());

    private IEnumerator ResetPosition()
    {
        yield return null;
        var height = noticeImage.Node.ActiveSelf ? noticeImage.Node.GetComponent<UiRect>()?.Height ?? 0 : hrefText.PreferredHeight;
        if (!noticeImage.Node.ActiveSelf && hrefText.Node.GetComponent<UiRect>() is { } textRect)
        {
            textRect.Height = height;
        }

        rectTransform.Size = new Vector2(1f, height);
        scrollRect.VerticalNormalizedPosition = 1f;
    }

    [ResetStatics]
    private static void ResetStatics() => pictureLimits = ImageLimits.Default;
}

/// <summary>One entry of the announcement board's list.</summary>
public sealed class NoticTag : Behaviour
{
    [BindNode] public Image image = null!;
    [BindNode] public Label title = null!;

    /// <summary>The entry's red dot; optional.</summary>
    public Node? isNew;

    public uint type;
    public uint id;
    public bool unRead;
    public BoardCastView castView = null!;

    [BindNode(".")] private Button button = null!;

    /// <summary>Shows an announcement: the label part of its tab type (its title when there is none) and its dot.</summary>
    public void SetData(uint id, string msgCustom, string msgTitle, bool unread)
    {
        this.id = id;
        var custom = msgCustom.Split('|');
        type = uint.TryParse(custom[0], NumberStyles.None, CultureInfo.InvariantCulture, out var t) ? t : 0;
        title.Text = custom.Length > 1 ? custom[1] : msgTitle;
        unRead = unread;
        isNew?.SetActive(unread);
        ResetImageOff();
    }

    /// <summary>Selects the entry: marks it read and shows its announcement.</summary>
    public void OnClick()
    {
        unRead = false;
        isNew?.SetActive(false);
        castView.HaveReaded(id);
        SetBackdrop(type == 2 ? "UI_TabNoteAct_On" : type == 1 ? "UI_TabNote_On" : null);
        castView.CheckUnRead(type);
        castView.ShowContent(id);
    }

    public void ResetImageOff() => SetBackdrop(type == 2 ? "UI_TabNoteAct_Off" : type == 1 ? "UI_TabNote_Off" : null);

    protected override void OnCreated()
    {
        isNew ??= Node.FindDeep("isNew");
        button.OnClick.AddListener(OnClick);
    }

    private void SetBackdrop(string? name)
    {
        if (name != null)
        {
            ResourceManager.Instance?.LoadMainIcon2(name, s => image.Sprite = s);
        }
    }
}
