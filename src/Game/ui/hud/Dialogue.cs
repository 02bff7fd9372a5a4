using Engine;
using Game.UI.Common;

namespace Game.UI.Hud;

/// <summary>The speech box: lines queued by "ShowDialogue", one at a time with the speaker's head and box, moving on
/// at a tap or when a timed line's seconds of engine time have passed.</summary>
/// <remarks>Payload: [bool append, text, colour hex, head icon, box background(, float seconds)]; a false first
/// element drops the queue and either hides the box or shows its own line at once. The box sits on the message layer,
/// above every window, so it keeps showing when the HUD closes (the tutorial's last line); while a pop-up window is
/// open it is drawn clear and lets touches through, so a town character's greeting does not cover the pause menu
/// the player opened beside it, and it is back, line and queue unchanged, when the last pop-up closes. Main thread
/// only.</remarks>
public sealed class Dialogue : Behaviour
{
    /// <summary>A line is on screen; the tutorial waits on it.</summary>
    public static bool isShowing;

    [BindNode] public Node main = null!;
    [BindNode] public Node closeBg = null!;
    [BindNode] public Image headIcon = null!;
    [BindNode] public Image dialogIcon = null!;
    [BindNode] public TextEx dialogueTxt = null!;
    [BindNode] public Button tapBtn = null!;

    public readonly List<ShowDialogueData> showList = [];
    public bool showHasTime;
    public float showTime;

    // Clears the box and lets touches through while a pop-up is open.
    private CanvasGroup cover = null!;

    protected override void OnCreated()
    {
        tapBtn.OnClick.AddListener(QuickShow);
        cover = Node.GetComponent<CanvasGroup>() ?? Node.AddComponent<CanvasGroup>();
    }

    protected override void OnShown()
    {
        showList.Clear();
        isShowing = false;
        Hide();
        EventSystem.AddEvent(EventType.ShowDialogue, OnShowDialogue);
    }

    protected override void OnHidden() => EventSystem.RemoveEvent(EventType.ShowDialogue, OnShowDialogue);

    public void OnShowDialogue(EventData? e)
    {
        if (e?.data is not ShowDialogueData datas)
        {
            return;
        }

        if (datas.Show)
        {
            showList.Add(datas);
            if (!isShowing)
            {
                ShowNext();
            }

            return;
        }

        showList.Clear();
        isShowing = false;
        // The bare close hides the box; a closing line with a text replaces what was queued.
        if (datas == ShowDialogueData.Close)
        {
            Hide();
            showHasTime = false;
            return;
        }

        showList.Add(datas);
        ShowNext();
    }

    /// <summary>The next queued line, or the box closes.</summary>
    public void ShowNext()
    {
        if (showList.Count == 0)
        {
            Hide();
            isShowing = false;
            showHasTime = false;
            return;
        }

        isShowing = true;
        var datas = showList[0];
        showList.RemoveAt(0);
        ShowNext(datas);
        showHasTime = datas.Seconds.HasValue;
        if (datas.Seconds is { } seconds)
        {
            showTime = (float)Node.Host.Time + seconds;
        }
    }

    /// <summary>Displays one payload: the coloured text whole, the head icon only when named, the box background.</summary>
    public void ShowNext(ShowDialogueData datas)
    {
        main.SetActive(true);
        closeBg.SetActive(GameData.isGuide);
        dialogueTxt.color = "<color=#" + datas.Color + ">";
        dialogueTxt.text = datas.Text;
        headIcon.Node.SetActive(false);
        var head = datas.Head;
        var resources = ResourceManager.Instance;
        if (head.Length != 0)
        {
            resources?.LoadBigIcon(head, sprite =>
            {
                headIcon.Sprite = sprite;
                headIcon.Node.SetActive(true);
            });
        }

        var box = datas.Box;
        if (box.Length != 0)
        {
            resources?.LoadMainIcon(box, sprite => dialogIcon.Sprite = sprite);
        }
    }

    /// <summary>Whether a pop-up window is open over the HUD; the box then stays out of its way.</summary>
    public static bool Covered => WindowManager.Instance is { WindNum: > 0 };

    protected override void OnFrame()
    {
        var covered = Covered;
        cover.Alpha = covered ? 0f : 1f;
        cover.BlocksRaycasts = !covered;
        cover.Interactable = !covered;
        if (showHasTime && Node.Host.Time > showTime)
        {
            ShowNext();
        }
    }

    /// <summary>The tap: a line still typing shows whole; otherwise the next line.</summary>
    public void QuickShow()
    {
        if (dialogueTxt.show)
        {
            LevelResultView.Sound("2001");
            dialogueTxt.ShowAll();
            return;
        }

        ShowNext();
    }

    private void Hide()
    {
        main.SetActive(false);
        closeBg.SetActive(false);
    }

    [ResetStatics]
    private static void ResetStatics() => isShowing = false;
}
