using Engine;
using Game.Net;

namespace Game.UI.Common;

/// <summary>The one confirm dialog of the client: a title, a scrollable content text, OK and an optional cancel.</summary>
/// <remarks>One question is pending at a time: the two actions are class-wide and every <see cref="Open"/> replaces
/// them. OK and cancel close the window first and run the action afterwards, so an action may ask again. Main thread only.</remarks>
public sealed class MakeSureView : Behaviour
{
    private static CallBack? callBack;
    private static CallBack? cancelBack;

    /// <summary>The last question asked (texts and actions), readable before its window has arrived.</summary>
    public static (string Title, string Content, string Ok, string Cancel, bool ShowCancel, CallBack? Confirm, CallBack? CancelBack)? lastOpened;

    [BindNode] public Label title = null!;
    [BindNode] public Label desc = null!;
    [BindNode] public Label okTxt = null!;
    [BindNode] public Label cancelTxt = null!;
    [BindNode] public Grid btnGrid = null!;
    [BindNode] public Node cancelBtn = null!;
    [BindNode] public ContentSizeFitter sizeFitter = null!;
    [BindNode] public ContentSizeFitter txtSizeFitter = null!;
    [BindNode] public ScrollView scrollRect = null!;

    [BindNode("okBtn")] private Button okButton = null!;

    /// <summary>Stores both actions and opens the window with [title, content, showCancel, okBtnTxt, cancelBtnTxt].</summary>
    public static void Open(string title, string content, string okBtnTxt, string cancelBtnTxt, bool showCancel, CallBack? callBack_, CallBack? cancelBack_)
    {
        callBack = callBack_;
        cancelBack = cancelBack_;
        lastOpened = (title, content, okBtnTxt, cancelBtnTxt, showCancel, callBack_, cancelBack_);
        WindowManager.Instance!.OpenWindow(WindowKey.MakeSureView, [title, content, showCancel, okBtnTxt, cancelBtnTxt]);
    }

    /// <summary>Fills the dialog from [title, content, showCancel, okBtnTxt, cancelBtnTxt]; a missing text is empty.</summary>
    public void SetParameters(object?[]? args)
    {
        title.Text = Arg(args, 0);
        desc.Text = Arg(args, 1);
        cancelBtn.SetActive(args is { Length: > 2 } && args[2] is true);
        okTxt.Text = Arg(args, 3);
        cancelTxt.Text = Arg(args, 4);
        btnGrid.ResetPosition();
        sizeFitter.SetLayoutVertical();
        txtSizeFitter.SetLayoutVertical();
        scrollRect.VerticalNormalizedPosition = 1f;
    }

    /// <summary>OK: closes the window, then runs the OK action when there is one.</summary>
    public void Sure()
    {
        WindowManager.Instance!.CloseWindow(WindowKey.MakeSureView);
        callBack?.Invoke();
    }

    /// <summary>Cancel: closes the window, then runs the cancel action when there is one.</summary>
    public void Close()
    {
        WindowManager.Instance!.CloseWindow(WindowKey.MakeSureView);
        cancelBack?.Invoke();
    }

    protected override void OnCreated()
    {
        okButton.OnClick.AddListener(Sure);
        if (cancelBtn.GetComponent<Button>() is { } cancel)
        {
            cancel.OnClick.AddListener(Close);
        }
    }

    protected override void OnShown()
    {
        title.Text = LanguageManager.GetText("210270");
        okTxt.Text = LanguageManager.GetText("210121");
        cancelTxt.Text = LanguageManager.GetText("210003");
    }

    internal static string Arg(object?[]? args, int index) => args is { } a && index < a.Length && a[index] is string s ? s : "";

    [ResetStatics]
    private static void ResetStatics()
    {
        callBack = null;
        cancelBack = null;
        lastOpened = null;
    }
}

/// <summary>A tip window that closes itself, running the caller's action, as soon as the game-server connection is up.</summary>
public sealed class ConnectTipView : Behaviour
{
    private static CallBack? callBack;

    [BindNode] public Label title = null!;
    [BindNode] public Label desc = null!;
    [BindNode] public Label cancelTxt = null!;
    [BindNode] public Grid btnGrid = null!;

    [BindNode("closeBtn")] private Button closeButton = null!;

    public static void Open(CallBack? callBack_)
    {
        callBack = callBack_;
        WindowManager.Instance!.OpenWindow(WindowKey.ConnectTipView);
    }

    public void SetParameters(object?[]? args) => btnGrid.ResetPosition();

    /// <summary>Runs the stored action, then closes.</summary>
    public void Sure()
    {
        callBack?.Invoke();
        Close();
    }

    public void Close() => WindowManager.Instance!.CloseWindow(WindowKey.ConnectTipView);

    protected override void OnCreated() => closeButton.OnClick.AddListener(Close);

    protected override void OnShown()
    {
        title.Text = LanguageManager.GetText("210541");
        desc.Text = LanguageManager.GetText("210540");
        cancelTxt.Text = LanguageManager.GetText("210542");
    }

    protected override void OnFrame()
    {
        if (NetManager.Instance?.IsTcp1Connected == true)
        {
            Sure();
        }
    }

    [ResetStatics]
    private static void ResetStatics() => callBack = null;
}

/// <summary>The overlay shown while the game-server connection is lost: retries the login on the UTC clock and counts down.</summary>
/// <remarks>A retry is due when the whole-second clock is strictly past <see cref="reConnectTime"/>, which then becomes
/// now + 5: attempts come 6 seconds apart and the count shows 5 down to 0 between them. The due second is kept across
/// openings (and is 0 at program start, so the first opening tries at once). Seconds are 64-bit: the count stays right
/// past 2038.</remarks>
public sealed class DisConnectView : Behaviour
{
    /// <summary>The UTC second after which the next retry is due.</summary>
    public static long reConnectTime;

    [BindNode] public Label desc = null!;

    protected override void OnFrame()
    {
        var now = TimeUtil.WallUnixSeconds();
        if (reConnectTime < now)
        {
            reConnectTime = now + 5;
            if (NetManager.Instance?.IsTcp1Connected == true)
            {
                WindowManager.Instance?.CloseWindow(WindowKey.DisConnectView);
            }
            else
            {
                SDKManager.Instance?.ConnectServer();
            }
        }

        desc.Text = LanguageManager.GetText("210236") + "(" + Math.Max(0, reConnectTime - now).ToString(System.Globalization.CultureInfo.InvariantCulture) + ")";
    }

    [ResetStatics]
    private static void ResetStatics() => reConnectTime = 0;
}

/// <summary>The notice that a town function is still locked; the first press anywhere closes it.</summary>
public sealed class FunctionLockedView : Behaviour
{
    [BindNode] public Label text = null!;

    public void Close() => WindowManager.Instance!.CloseWindow(WindowKey.FunctionLockedView);

    protected override void OnShown() => text.Text = LanguageManager.GetText("210625");

    protected override void OnFrame()
    {
        if (Node.Host.Input.PrimaryPressedThisFrame)
        {
            Close();
        }
    }
}

/// <summary>The privacy-consent window: a text with links, accept and refuse; neither answer stores anything.</summary>
public sealed class EUPolicy3View : Behaviour
{
    [BindNode] public Label title = null!;
    [BindNode] public Label cancelBtnTxt = null!;
    [BindNode] public Label confirmBtnTxt = null!;
    [BindNode] public HrefText content = null!;
    [BindNode] public ScrollView scrollRect = null!;
    [BindNode] public UiRect rectTransform = null!;

    [BindNode("acceptBtn")] private Button acceptButton = null!;
    [BindNode("refuseBtn")] private Button refuseButton = null!;

    public void Accept() => WindowManager.Instance!.CloseWindow(WindowKey.EUPolicy3View);

    public void Refuse() => WindowManager.Instance!.CloseWindow(WindowKey.EUPolicy3View);

    /// <summary>A link of the text was clicked: opens it in the browser (http and https only, checked by the bridge).</summary>
    public void OnTxtClick(string url) => SDKManager.Instance?.OpenURL(url);

    protected override void OnCreated()
    {
        content.onHrefClick.AddListener(OnTxtClick);
        acceptButton.OnClick.AddListener(Accept);
        refuseButton.OnClick.AddListener(Refuse);
    }

    protected override void OnShown()
    {
        title.Text = LanguageManager.GetText("530037");
        content.text = LanguageManager.GetText("530038");
        cancelBtnTxt.Text = LanguageManager.GetText("210003");
        confirmBtnTxt.Text = LanguageManager.GetText("530039");
        StartRoutine(FitNextFrame());
    }

    private IEnumerator<object?> FitNextFrame()
    {
        yield return null;
        rectTransform.Size = new System.Numerics.Vector2(1f, content.PreferredHeight);
        scrollRect.VerticalNormalizedPosition = 1f;
    }
}

/// <summary>Information window of the partner's messenger; its content lives in its layout.</summary>
public sealed class LumoPriorityView : Behaviour
{
    [BindNode("closeBtn")] private Button closeButton = null!;

    public void Close() => WindowManager.Instance!.CloseWindow(WindowKey.LumoPriorityView);

    protected override void OnCreated() => closeButton.OnClick.AddListener(Close);
}

/// <summary>Information window of the partner's chat platform; its content lives in its layout.</summary>
public sealed class PavaPriorityView : Behaviour
{
    [BindNode("closeBtn")] private Button closeButton = null!;

    public void Close() => WindowManager.Instance!.CloseWindow(WindowKey.PavaPriorityView);

    protected override void OnCreated() => closeButton.OnClick.AddListener(Close);
}
