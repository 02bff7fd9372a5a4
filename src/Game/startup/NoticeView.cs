using System.Numerics;
using Engine;
using VlPb;

namespace Game.Startup;

/// <summary>The dialog of service notices: the start-up notices, server notices during the login and, as the window
/// "NoticeView", server notices later on. Its one button goes on with the start-up, starts the update, or quits.</summary>
/// <remarks>
/// Idle (<see cref="mainContent"/> hidden) or showing one notice; a notice that comes while another shows is dropped.
/// The loading screen carries its own panel (show types 0, 1, 3 and <see cref="ShowTypeBootFailure"/>); the window is
/// a separate copy (show type 4). Main thread only.
/// </remarks>
public sealed class NoticeView : Behaviour
{
    /// <summary>The version file's notice; the button goes on with the service status.</summary>
    public const uint ShowTypeVersion = 0;

    /// <summary>The service's login notice; the button goes on with the resource check.</summary>
    public const uint ShowTypeLogin = 1;

    /// <summary>A server notice while the scene is still the login scene; the button closes the dialog.</summary>
    public const uint ShowTypeServerLogin = 3;

    /// <summary>The window "NoticeView" opened by the network client in a later scene; the button closes it.</summary>
    public const uint ShowTypeWindow = 4;

    /// <summary>The start-up chain stopped (a failed resource fetch, unreadable configuration, a failed package
    /// download); for notice type 0 the button runs the resource check again, with the finish it had.</summary>
    public const uint ShowTypeBootFailure = LoadingScreen.ShowTypeBootFailure;

    [BindNode] public Label title = null!;
    [BindNode] public Label noticeTxt = null!;
    [BindNode] public Label btnTxt = null!;
    [BindNode] public Node mainContent = null!;
    [BindNode] public UiRect rectTransform = null!;
    [BindNode] public ScrollView scrollRect = null!;
    public NoticeType noticeType;
    public uint noticeShowType;
    public bool isShowing;

    [BindNode("btn")] private Button button = null!;

    protected override void OnCreated()
    {
        button.OnClick.AddListener(OnBtnClick);
        scrollRect.Content ??= rectTransform.Node;
        if (!isShowing)
        {
            mainContent.SetActive(false);
        }
    }

    /// <summary>A notice of the start-up chain or of the login: stores where it comes from and its type, then shows it.</summary>
    public void ShowLoginNotice(uint showType, NoticeType type, string? titleText, string? text)
    {
        noticeShowType = showType;
        noticeType = type;
        ShowNotice(titleText, text);
    }

    /// <summary>The window's parameters: notice type, title (may be absent), text.</summary>
    public void SetParameters(object?[]? args)
    {
        noticeShowType = ShowTypeWindow;
        noticeType = args is { Length: > 0 } ? ToNoticeType(args[0]) : NoticeType.Normal;
        ShowNotice(args is { Length: > 1 } ? args[1] as string : null, args is { Length: > 2 } ? args[2] as string : null);
    }

    /// <summary>Shows a notice unless one is showing already.</summary>
    public void ShowNotice(string? titleText, string? text)
    {
        if (isShowing)
        {
            return;
        }

        isShowing = true;
        mainContent.SetActive(true);
        title.Text = string.IsNullOrEmpty(titleText) ? LanguageManager.GetDefaultText(10) : titleText;
        switch (noticeType)
        {
            case NoticeType.StopServer:
                btnTxt.Text = LanguageManager.GetDefaultText(13);
                break;
            case NoticeType.Update:
                btnTxt.Text = LanguageManager.GetDefaultText(12);
                break;
            case NoticeType.Normal:
                btnTxt.Text = LanguageManager.GetDefaultText(11);
                break;
        }

        // A notice from the game server is bounded here as the boot's notices are where they are read.
        noticeTxt.Text = NoticeText.Bound(text ?? "", "a notice window");
        StartRoutine(FitContent());
    }

    /// <summary>The button: what the notice's type asks for.</summary>
    public void OnBtnClick()
    {
        isShowing = false;
        mainContent.SetActive(false);
        switch (noticeType)
        {
            case NoticeType.StopServer:
                Node.Host.Quit();
                return;
            case NoticeType.Update:
                if (noticeShowType == ShowTypeWindow)
                {
                    Close();
                    Loading.Instance?.GameUpdate();
                }
                else
                {
                    Loading.Instance?.ForceUpdate();
                }

                return;
        }

        switch (noticeShowType)
        {
            case ShowTypeLogin:
                StartUp.Instance?.CheckVersion();
                break;
            case ShowTypeBootFailure:
                VersionManager.Instance?.RetryCheck();
                break;
            case ShowTypeVersion:
                StartUp.Instance?.RequestServer();
                break;
        }

        Close();
    }

    /// <summary>Closes the window "NoticeView"; the loading screen's panel is no open window, so nothing happens for it.</summary>
    public void Close() => WindowManager.Instance?.CloseWindow(WindowKey.NoticeView);

    /// <summary>One frame later, once the body is laid out: the content area takes the body's height and the view
    /// shows its top.</summary>
    private System.Collections.IEnumerator FitContent()
    {
        yield return null;
        rectTransform.Size = new Vector2(1, noticeTxt.PreferredHeight);
        scrollRect.VerticalNormalizedPosition = 1;
    }

    private static NoticeType ToNoticeType(object? value) => value switch
    {
        NoticeType type => type,
        uint u => (NoticeType)u,
        int i => (NoticeType)i,
        IConvertible c => (NoticeType)Convert.ToInt32(c, System.Globalization.CultureInfo.InvariantCulture),
        _ => NoticeType.Normal,
    };
}

/// <summary>A small dialog offering two account choices to the platform; nothing opens it on this platform.</summary>
public sealed class SwitchUserView : Behaviour
{
    [BindNode("localUserBtn")] private Button localUserButton = null!;
    [BindNode("loginUserBtn")] private Button loginUserButton = null!;

    protected override void OnCreated()
    {
        localUserButton.OnClick.AddListener(ChooseLocalUser);
        loginUserButton.OnClick.AddListener(ChooseLoginUser);
    }

    public void ChooseLocalUser()
    {
        SDKManager.Instance?.SwitchUser(0);
        Close();
    }

    public void ChooseLoginUser()
    {
        SDKManager.Instance?.SwitchUser(1);
        Close();
    }

    /// <summary>Outside the login scene the window closes; on the login scene the dialog hides itself.</summary>
    public void Close()
    {
        if (MapManager.sceneType != SceneType.Login)
        {
            WindowManager.Instance?.CloseWindow(WindowKey.SwitchUserView);
        }
        else
        {
            Node.SetActive(false);
        }
    }
}
