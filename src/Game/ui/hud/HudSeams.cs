namespace Game.UI.Hud;

// Stand-ins for the battle screen's pieces that the lock-step applier opens, until the HUD lands.

/// <summary>Colour of a toast message.</summary>
public enum ShowMsgColorType
{
    Normal = 1,
}

/// <summary>The confirmation dialog (stand-in): remembers the last request so that tests can confirm it.</summary>
public static class MakeSureView
{
    public delegate void CallBack();

    public static (string Title, string Content, string Ok, string Cancel, bool ShowCancel, CallBack? Confirm, CallBack? CancelBack)? lastOpened;

    public static void Open(string title, string content, string okBtnTxt, string cancelBtnTxt, bool showCancel, CallBack? callBack, CallBack? cancelBack) =>
        lastOpened = (title, content, okBtnTxt, cancelBtnTxt, showCancel, callBack, cancelBack);

    [Engine.ResetStatics]
    private static void ResetStatics() => lastOpened = null;
}
