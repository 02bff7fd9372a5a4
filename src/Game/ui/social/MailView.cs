using System.Globalization;
using System.Numerics;
using Engine;
using Game.Config;
using Game.Net;
using Game.UI.Common;
using VlPb;

namespace Game.UI.Social;

/// <summary>The town's mail screen: the list of mails, unread first and newest first, and one mail's text with its
/// attachments, which the player claims.</summary>
/// <remarks>The list is the session's copy of the mail titles, sorted in place. The body is asked of the server when a
/// mail is opened; the claim's outcome is the session's (a refused claim raises nothing, so no stamp shows and the get
/// button comes back with the mail). Cells are pooled by position and never destroyed; the list is rebuilt only when it
/// is shown. Main thread only.</remarks>
public sealed class MailView : Behaviour
{
    internal static readonly Color ReadColor = new(0.44f, 0.5f, 0.46f);
    internal static readonly Color UnreadColor = new(0.84f, 1.0f, 0.45f);

    [BindNode] public Node subView1 = null!;
    [BindNode] public Node subView2 = null!;
    [BindNode] public Grid mailGrid = null!;
    [BindNode] public ScrollView scrollRect = null!;
    [BindNode] public UiRect rectTransform = null!;
    [BindNode] public Label noMailTxt = null!;
    [BindNode] public Label titleTxt = null!;
    [BindNode] public Label mailTitle = null!;
    [BindNode] public Label mailContent = null!;
    [BindNode] public Grid rewardGrids = null!;
    [BindNode] public Button getBtn = null!;
    [BindNode] public Label getBtnTxt = null!;
    [BindNode] public Image getAttachmentObj = null!;

    /// <summary>The word on the stamp's picture.</summary>
    [BindNode] public Label stampTxt = null!;

    public readonly List<MailItem> mailItemList = [];
    public readonly List<MailRewardItem> mailRewardItems = [];

    /// <summary>The mail on show.</summary>
    public MailInfo? readMailInfo;

    [BindNode("mailItemTemplate")] private Node mailItemTemplate = null!;
    [BindNode("backBtn")] private Button backBtn = null!;
    [BindNode("closeBtn")] private Button closeBtn = null!;

    /// <summary>Unread before read; within each, the later send time first.</summary>
    public static int SortMail(MailTitle a, MailTitle b) =>
        a.IsRead != b.IsRead ? (a.IsRead ? 1 : -1) : b.MailSendTime.CompareTo(a.MailSendTime);

    public void Close() => WindowManager.Instance!.CloseWindow(WindowKey.MailView);

    /// <summary>Rebuilds and shows the list.</summary>
    public void ShowMailList()
    {
        subView1.SetActive(true);
        subView2.SetActive(false);
        var mails = NetProxy.mailList ?? [];
        mails.Sort(SortMail);
        CellPool.Fill(mailItemList, mailItemTemplate, mailGrid.Node, mails.Count, (cell, i) => cell.SetData(mails[i]));
        rectTransform.Size = new Vector2(1f, mails.Count * mailGrid.width);
        mailGrid.ResetPosition();
        scrollRect.HorizontalNormalizedPosition = 0f;
        scrollRect.Vertical = mailItemList.Count > 7;
        noMailTxt.Node.SetActive(mails.Count == 0);
    }

    /// <summary>The get button: claims the attachments of the mail on show.</summary>
    public void GetAttachment()
    {
        if (readMailInfo != null)
        {
            NetSend.GetMailAttachment(readMailInfo.MailId);
        }

        getBtn.Node.SetActive(false);
    }

    /// <summary>A mail's body arrived: shows it.</summary>
    public void OnReadMail(EventData data)
    {
        if (data.data is not MailInfo mail)
        {
            return;
        }

        readMailInfo = mail;
        subView1.SetActive(false);
        subView2.SetActive(true);
        mailTitle.Text = mail.MailTitle;
        mailContent.Text = mail.MailContent;
        CellPool.Show(mailRewardItems, mail.MailItems.Count, (cell, i) => cell.SetData(mail.MailItems[i]));

        getBtn.Node.SetActive(mail.IsAttachment);
        if (mail.IsAttachment)
        {
            getAttachmentObj.Color = Color.White;
        }

        getAttachmentObj.Node.LocalScale = Vector3.Zero;
        rewardGrids.ResetPosition();
    }

    /// <summary>A claim was answered: the stamp drops onto the mail on show when it is the claimed one.</summary>
    public void OnGetMailAttachment(EventData data)
    {
        if (readMailInfo == null || data.data is not uint id || id != readMailInfo.MailId)
        {
            return;
        }

        var stamp = getAttachmentObj;
        stamp.Node.LocalScale = new Vector3(1.5f);
        stamp.Color = Color.White.WithAlpha(0.5f);
        stamp.TweenAlpha(1f, 0.2f).From(0.5f);
        stampTxt.TweenAlpha(1f, 0.2f).From(0.5f);
        stamp.Node.TweenScale(1f, 0.2f).From(new Vector3(2.5f)).SetEase(Ease.InCirc);
    }

    protected override void OnCreated()
    {
        mailItemTemplate.SetActive(false);
        mailRewardItems.AddRange(rewardGrids.Node.GetComponentsInChildren<MailRewardItem>(true));
        getBtn.OnClick.AddListener(GetAttachment);
        backBtn.OnClick.AddListener(ShowMailList);
        closeBtn.OnClick.AddListener(Close);
    }

    protected override void OnShown()
    {
        titleTxt.Text = LanguageManager.GetText("210221");
        getBtnTxt.Text = LanguageManager.GetText("210263");
        noMailTxt.Text = LanguageManager.GetText("210543");
        stampTxt.Text = LanguageManager.GetText("210344");
        ShowMailList();
        EventSystem.AddEvent(EventType.Net_ReadMail, OnReadMail);
        EventSystem.AddEvent(EventType.Net_GetMailAttachment, OnGetMailAttachment);
    }

    protected override void OnHidden()
    {
        EventSystem.RemoveEvent(EventType.Net_ReadMail, OnReadMail);
        EventSystem.RemoveEvent(EventType.Net_GetMailAttachment, OnGetMailAttachment);
    }
}

/// <summary>One cell of the mail list.</summary>
public sealed class MailItem : Behaviour
{
    [BindNode] public Label mailName = null!;
    [BindNode] public Node isRead = null!;
    [BindNode] public Node IsAttachment = null!;

    public MailTitle? currMailTitle;

    [BindNode(".")] private Button button = null!;

    public void SetData(MailTitle title)
    {
        currMailTitle = title;
        mailName.Text = title.MailTitle_;
        mailName.Color = title.IsRead ? MailView.ReadColor : MailView.UnreadColor;
        isRead.SetActive(!title.IsRead);
        IsAttachment.SetActive(title.IsAttachment);
    }

    /// <summary>Empties the cell: no mail, no text, no markers.</summary>
    public void Clear()
    {
        currMailTitle = null;
        mailName.Text = "";
        isRead.SetActive(false);
        IsAttachment.SetActive(false);
    }

    /// <summary>Asks the server for the mail's body.</summary>
    public void ReadMail()
    {
        if (currMailTitle != null)
        {
            NetSend.ReadMail(currMailTitle.MailId);
        }
    }

    protected override void OnCreated() => button.OnClick.AddListener(ReadMail);
}

/// <summary>One attachment of the mail on show.</summary>
public sealed class MailRewardItem : Behaviour
{
    [BindNode] public Label itemName = null!;
    [BindNode] public Label itemNum = null!;
    [BindNode] public Image itemIcon = null!;

    public void SetData(ItemInfo itemInfo)
    {
        itemNum.Text = itemInfo.ItemNum.ToString(CultureInfo.InvariantCulture);
        if (!ItemCFG.items.TryGetValue(itemInfo.ItemId.ToString(CultureInfo.InvariantCulture), out var row))
        {
            itemName.Text = "";
            return;
        }

        itemName.Text = LanguageManager.GetText(row.Name.ToString(CultureInfo.InvariantCulture));
        if (row.Type is 12 or 9)
        {
            ResourceManager.Instance?.LoadHeadIcon(row.ItemIcon, s => itemIcon.Sprite = s);
        }
        else
        {
            ResourceManager.Instance?.LoadItemIcon(row.ItemIcon, s => itemIcon.Sprite = s);
        }
    }
}
