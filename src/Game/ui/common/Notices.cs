using System.Numerics;
using Engine;

namespace Game.UI.Common;

/// <summary>The toast layer: "ShowMsg" becomes coloured lines that rise and vanish, at most one new line every 0.3 s;
/// "ShowMoneyMsg" becomes floating gain numbers, at most one new number every 0.07 s.</summary>
/// <remarks>Everything runs on the scaled rendered-frame clock. A toast that comes while others wait is dropped when an
/// equal line is already waiting; a toast that comes while none waits is always kept. Waiting lines stay while the layer is
/// hidden. A gain number leaves its queue when it starts, so each pick-up floats up once. The numbers' offsets come from the engine's random numbers, never the simulation's. Main thread only.</remarks>
public sealed class NoticeMsg : Behaviour
{
    /// <summary>Least time between two toasts.</summary>
    public const float ToastGap = 0.3f;

    /// <summary>Least time between two floating numbers.</summary>
    public const float NumberGap = 0.07f;

    [BindNode] public Label MsgTxt = null!;

    public float lastTime;
    public readonly List<string> msgStrList = [];
    public readonly List<string> msgLists = [];
    public float showTime;

    /// <summary>Set once a toast has popped; before that the first toast pops at once whatever the clock reads.</summary>
    private bool anyPopped;

    private float Clock => (float)Node.Host.Time;

    /// <summary>The line a toast or number shows for a text and a colour type; an unknown type gives an empty line.</summary>
    public static string Line(string text, int colorType) => colorType switch
    {
        (int)ShowMsgColorType.Normal => "<color=#FFEAB8FF>" + text + "</color>",
        (int)ShowMsgColorType.Gold => "<color=#FFD452FF>" + text + "</color>",
        (int)ShowMsgColorType.ElementEnergy => "<color=#0095FFFF>" + text + "</color>",
        _ => "",
    };

    /// <summary>"ShowMsg": pops the line at once when the last toast is more than 0.3 s old, else queues it.</summary>
    public void OnShowMsg(EventData data)
    {
        var line = LineOf(data.data);
        if (Due())
        {
            PopMsg(line, 0);
            return;
        }

        if (msgStrList.Count == 0 || !msgStrList.Contains(line))
        {
            msgStrList.Add(line);
        }
    }

    /// <summary>"ShowMoneyMsg": queues a floating number and starts it when one is due.</summary>
    public void ShowMsg(EventData data)
    {
        msgLists.Add(LineOf(data.data));
        ShowMsg_();
    }

    /// <summary>Shows one toast line now: it rises 50 units in 0.8 s and is gone 1.2 s after the pop.</summary>
    public void PopMsg(string str, uint type)
    {
        lastTime = Clock;
        anyPopped = true;
        var copy = NodeCloning.Clone(MsgTxt.Node, Node);
        copy.SetActive(true);
        copy.LocalPosition = Vector3.Zero;
        copy.GetComponent<Label>()!.Text = str;
        copy.TweenLocalPosition(new Vector3(0, 50, 0), 0.8f).SetTarget(copy);
        Tweens.To(() => 0f, _ => { }, 1f, 1.2f).SetTarget(copy).OnComplete(() => EngineHost.Destroy(copy));
    }

    /// <summary>Starts the next floating number when its time has come.</summary>
    public void ShowMsg_()
    {
        if (Clock <= showTime || msgLists.Count == 0)
        {
            return;
        }

        showTime = Clock + NumberGap;

        // The line leaves the queue as its number starts: left waiting until the number ends, it would start again on
        // every step in between and one pick-up would float up a dozen times.
        var line = msgLists[0];
        msgLists.RemoveAt(0);
        var copy = NodeCloning.Clone(MsgTxt.Node, Root.Instance?.scene ?? Node);
        copy.SetActive(true);
        copy.GetComponent<Label>()!.Text = line;
        var start = Node.Position + new Vector3(0, -30, 0);
        copy.Position = start;
        var anchor = CommonUtil.ScreenToWorldPoint(start);
        var random = Node.Host.Random;
        var target = new Vector3((float)((random.NextDouble() * 0.2) - 0.1), 0.18f + (float)(random.NextDouble() * 0.04), 0);
        var offset = Vector3.Zero;
        Tweens.To(() => offset, v => offset = v, target, 0.4f).SetTarget(copy);
        Tweens.To(() => 0f, _ => copy.Position = CommonUtil.WorldToScreenPoint(anchor + offset), 1f, 0.6f).SetTarget(copy);
        copy.TweenScale(1.4f, 0.1f).SetLoops(2, LoopType.Yoyo).SetTarget(copy);
        var label = copy.GetComponent<Label>()!;
        Tweens.To(() => 1f, a => label.Color = Color.White.WithAlpha(a), 0f, 0.2f).SetDelay(0.6f).SetTarget(copy);
        Tweens.To(() => 0f, _ => { }, 1f, 0.8f).SetTarget(copy).OnComplete(() => EngineHost.Destroy(copy));
    }

    protected override void OnCreated() => MsgTxt.Node.SetActive(false);

    protected override void OnShown()
    {
        EventSystem.AddEvent(EventType.ShowMsg, OnShowMsg);
        EventSystem.AddEvent(EventType.ShowMoneyMsg, ShowMsg);
    }

    protected override void OnHidden()
    {
        EventSystem.RemoveEvent(EventType.ShowMsg, OnShowMsg);
        EventSystem.RemoveEvent(EventType.ShowMoneyMsg, ShowMsg);
    }

    protected override void OnFrame()
    {
        if (msgStrList.Count == 0 && msgLists.Count == 0)
        {
            return;
        }

        if (Due() && msgStrList.Count > 0)
        {
            var line = msgStrList[0];
            msgStrList.RemoveAt(0);
            PopMsg(line, 0);
        }

        ShowMsg_();
    }

    private bool Due() => !anyPopped || Clock - lastTime > ToastGap;

    private static string LineOf(object? payload) => payload is ShowMsgData m ? Line(m.Text, (int)m.Color) : "";
}

/// <summary>The banner ("lantern") notice: slides in with a server text, stays 30 s and slides out.</summary>
public sealed class NoticeBottom : Behaviour
{
    [BindNode] public Label desc = null!;
    [BindNode] public Node main = null!;

    public void OnShowLanternNotice(EventData data)
    {
        desc.Text = data.data as string ?? "";
        main.SetActive(true);
        main.LocalPosition = new Vector3(0, -100, 0);
        main.TweenLocalPosition(new Vector3(0, 36, 0), 0.5f).SetTarget(this);
        Tweens.To(() => 0f, _ => { }, 1f, 30f).SetTarget(this).OnComplete(() =>
        {
            main.LocalPosition = new Vector3(0, 36, 0);
            main.TweenLocalPosition(new Vector3(0, -100, 0), 0.5f).SetTarget(this).OnComplete(() => main.SetActive(false));
        });
    }

    protected override void OnShown()
    {
        main.SetActive(false);
        EventSystem.AddEvent(EventType.ShowLanternNotice, OnShowLanternNotice);
    }

    protected override void OnHidden() => EventSystem.RemoveEvent(EventType.ShowLanternNotice, OnShowLanternNotice);
}

/// <summary>The one tooltip bubble, shown 60 units above the pointer while it is held and hidden on release.</summary>
public sealed class Tooltip : Singleton<Tooltip>
{
    [BindNode] public Label tip1 = null!;
    [BindNode] public Label tip2 = null!;
    [BindNode] public Node tipObj = null!;
    public Canvas? canvas;

    public void ShowTip(string str)
    {
        // Made without its layout (no interface root yet), the singleton has no bubble to show.
        if (tipObj == null)
        {
            return;
        }

        tip1.Text = str;
        tip2.Text = str;
        tipObj.SetActive(true);
        var pointer = Node.Host.Input.PointerPosition ?? Vector2.Zero;
        var at = canvas?.Camera is { } camera ? camera.ScreenToWorldPoint(new Vector3(pointer, 0)) : new Vector3(pointer, 0);
        tipObj.Position = at + new Vector3(0, 60, 0);
    }

    public void HideTip() => tipObj?.SetActive(false);

    protected override void OnCreated() => canvas = UiOrder.CanvasOf(Node);

    protected override void OnFrame()
    {
        if (Node.Host.Input.PrimaryReleasedThisFrame)
        {
            HideTip();
        }
    }
}
