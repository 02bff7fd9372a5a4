using Engine;

namespace Game.UI.Hud;

// Stand-ins for the battle screen's pieces that the shell and the lock-step applier open, until the HUD lands. The
// confirmation dialog opens through the window manager with its parameter array and keeps its texts in plain fields
// instead of bound labels. The real screens replace this file.

/// <summary>Colour of a toast message.</summary>
public enum ShowMsgColorType
{
    Normal = 1,
    Gold = 2,
    ElementEnergy = 3,
}

/// <summary>The confirmation dialog (stand-in): a title, a content text, a confirm and an optional cancel button.</summary>
public sealed class MakeSureView : Behaviour
{
    public delegate void CallBack();

    private static CallBack? callBack;
    private static CallBack? cancelBack;

    /// <summary>The last request, for tests.</summary>
    public static (string Title, string Content, string Ok, string Cancel, bool ShowCancel, CallBack? Confirm, CallBack? CancelBack)? lastOpened;

    public string title = "";
    public string content = "";
    public string okBtnTxt = "";
    public string cancelBtnTxt = "";
    public bool showCancel;

    /// <summary>Remembers both callbacks and opens the window with [title, content, showCancel, okBtnTxt, cancelBtnTxt].</summary>
    public static void Open(string title, string content, string okBtnTxt, string cancelBtnTxt, bool showCancel, CallBack? callBack, CallBack? cancelBack)
    {
        MakeSureView.callBack = callBack;
        MakeSureView.cancelBack = cancelBack;
        lastOpened = (title, content, okBtnTxt, cancelBtnTxt, showCancel, callBack, cancelBack);
        WindowManager.Instance!.OpenWindow(WindowKey.MakeSureView, [title, content, showCancel, okBtnTxt, cancelBtnTxt]);
    }

    public void SetParameters(object[]? parameters)
    {
        if (parameters is not [string t, string c, bool show, string ok, string cancel])
        {
            return;
        }

        title = t;
        content = c;
        showCancel = show;
        okBtnTxt = ok;
        cancelBtnTxt = cancel;
    }

    /// <summary>The confirm button: closes the window, then calls the confirm callback.</summary>
    public void OnConfirm()
    {
        WindowManager.Instance!.CloseWindow(WindowKey.MakeSureView);
        callBack?.Invoke();
    }

    /// <summary>The cancel button: closes the window, then calls the cancel callback.</summary>
    public void OnCancel()
    {
        WindowManager.Instance!.CloseWindow(WindowKey.MakeSureView);
        cancelBack?.Invoke();
    }

    [ResetStatics]
    private static void ResetStatics()
    {
        callBack = null;
        cancelBack = null;
        lastOpened = null;
    }
}
