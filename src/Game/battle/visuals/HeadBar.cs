using System.Numerics;
using Engine;

namespace Game.Battle;

/// <summary>One pop-up waiting on a bar: its text and its kind.</summary>
public sealed record MsgTxt(string msg, HurtingWordType type);

/// <summary>The floating bar over an actor: health, shield and the pop-up numbers of hits and heals.</summary>
/// <remarks>Drawing only, on engine time; it reads nothing from the simulation and is driven by calls from the actor.
/// At most one pop-up starts every 0.07 s per bar, in the order they were asked for.</remarks>
public class HeadBar : Behaviour
{
    /// <summary>Seconds between two pop-ups of one bar.</summary>
    public const float PopupGap = 0.07f;

    /// <summary>Screen units below the bar where pop-ups start.</summary>
    public const float PopupDrop = 30f;

    [BindNode] public ShieldBar shieldBar = null!;
    [BindNode] public HpBar hpBar = null!;
    [BindNode] public Label MsgTxt1 = null!;
    [BindNode] public Label MsgTxt2 = null!;
    [BindNode] public Label MsgTxt3 = null!;
    [BindNode] public Label MsgTxt4 = null!;
    [BindNode] public Label hpTxt = null!;

    /// <summary>Whether the health text may be shown (set by the actor).</summary>
    public bool showHp;

    /// <summary>The body's anchor the bar follows.</summary>
    public Node? target;
    public readonly List<MsgTxt> masList = [];
    public float showTime;

    public void SetTarget(Node? body) => target = body?.FindDeep("HeadPos");

    public virtual void UpdateHp(uint curr, uint max)
    {
        hpTxt.Text = curr.ToString(System.Globalization.CultureInfo.InvariantCulture) + "/" + max.ToString(System.Globalization.CultureInfo.InvariantCulture);
        hpBar.SetData(max == 0 ? 0f : (float)curr / max);
    }

    public void UpdateShield(uint curr, uint max) => shieldBar.SetDate(max == 0 ? 0f : (float)curr / max);

    public virtual void UpdateEnergy(uint currValue, uint maxValue, List<uint> stepValues)
    {
    }

    public virtual void ShowNoEnergy(uint count)
    {
    }

    /// <summary>A heal: "+" and the value when it is at least 1, else the value alone.</summary>
    public void AddHp(int value) =>
        ShowMsg((value >= 1 ? "+" : "") + value.ToString(System.Globalization.CultureInfo.InvariantCulture), HurtingWordType.AddHp);

    /// <summary>A hit (callers pass it negated); a zero shows the immune or absorbed text, or nothing.</summary>
    public void ReduceHp(int value, HurtingWordType type)
    {
        if (value != 0)
        {
            ShowMsg(value.ToString(System.Globalization.CultureInfo.InvariantCulture), type);
        }
        else if (type == HurtingWordType.Immune)
        {
            ShowMsg(LanguageManager.GetText("210082"), type);
        }
        else if (type == HurtingWordType.Absorb)
        {
            ShowMsg(LanguageManager.GetText("210083"), type);
        }
    }

    public void ShowMsg(string msg, HurtingWordType type)
    {
        masList.Add(new MsgTxt(msg, type));
        ShowNext();
    }

    public virtual void SetBarVisible(bool state)
    {
        Show(hpTxt.Node, state && showHp);
        Show(hpBar.Node, state);
        Show(shieldBar.Node, state);
    }

    protected static void Show(Node node, bool state)
    {
        if (node.ActiveSelf != state)
        {
            node.SetActive(state);
        }
    }

    protected override void OnStart()
    {
        hpTxt.Node.SetActive(showHp);
        hpBar.Node.SetActive(showHp);
        shieldBar.Node.SetActive(false);
    }

    protected override void OnFrame()
    {
        ShowNext();
        if (target is { IsDestroyed: false } anchor)
        {
            Node.Position = ScreenPoints.WorldToScreenPoint(anchor.Position);
        }
    }

    private void ShowNext()
    {
        var now = (float)EngineTime.Time;
        if (now <= showTime || masList.Count == 0)
        {
            return;
        }

        showTime = now + PopupGap;
        var record = masList[0];
        masList.RemoveAt(0);
        Popup(record);
    }

    private void Popup(MsgTxt record)
    {
        var (template, parent, to, pulse, fade, life) = record.type switch
        {
            HurtingWordType.Normal => (MsgTxt1, Presentation.InterfaceRoot?.scene, RandomTarget(0.22f), (1.4f, 0.1f, 0f), (0.2f, 0.6f), 0.8f),
            HurtingWordType.Critical => (MsgTxt2, Node, RandomTarget(0.22f), (1.5f, 0.06f, 0.45f), (0.1f, 0.45f), 0.6f),
            HurtingWordType.Immune or HurtingWordType.Absorb => (MsgTxt3, Node, RandomTarget(0.25f), (1.6f, 0.2f, 0f), (0.3f, 0.7f), 1f),
            HurtingWordType.AddHp => (MsgTxt4, Node, new Vector2(0f, 0.2f), (1f, 0f, 0f), (0.2f, 0.4f), 0.6f),
            _ => (null, null, Vector2.Zero, (1f, 0f, 0f), (0f, 0f), 0f),
        };
        if (template == null)
        {
            return;
        }

        var copy = template.Node.Clone(parent);
        copy.SetActive(true);
        copy.GetComponent<Label>()!.Text = record.msg;
        var start = ScreenPoints.ScreenToWorldPoint(Node.Position - new Vector3(0f, PopupDrop, 0f));
        copy.AddComponent<PopupMotion>().Begin(start, to, pulse, fade, life);
    }

    private static Vector2 RandomTarget(float maxY) => new(EngineTime.RandomRange(-0.1f, 0.1f), EngineTime.RandomRange(0.18f, maxY));
}

/// <summary>The flight of one pop-up copy: up to its target in 0.4 s, a scale pulse, a fade to clear white, then gone.</summary>
public sealed class PopupMotion : Behaviour
{
    private const float RiseTime = 0.4f;
    private Vector3 start;
    private Vector2 to;
    private (float Scale, float Each, float At) pulse;
    private (float Length, float At) fade;
    private float life;
    private float age;

    public void Begin(Vector3 startPoint, Vector2 target, (float Scale, float Each, float At) scalePulse, (float Length, float At) fadeOut, float lifeTime)
    {
        start = startPoint;
        to = target;
        pulse = scalePulse;
        fade = fadeOut;
        life = lifeTime;
        Place();
    }

    protected override void OnFrame()
    {
        age += EngineTime.DeltaTime;
        if (age >= life)
        {
            EngineHost.Destroy(Node);
            return;
        }

        Place();
    }

    private void Place()
    {
        var offset = to * Math.Min(age / RiseTime, 1f);
        Node.Position = ScreenPoints.WorldToScreenPoint(start + new Vector3(offset, 0f));
        var s = 1f;
        if (pulse.Each > 0f && age >= pulse.At)
        {
            var u = (age - pulse.At) / pulse.Each;
            s = u < 1f ? 1f + ((pulse.Scale - 1f) * u) : u < 2f ? pulse.Scale - ((pulse.Scale - 1f) * (u - 1f)) : 1f;
        }

        Node.LocalScale = new Vector3(s, s, s);
        if (age >= fade.At && Node.GetComponent<Label>() is { } label)
        {
            label.Color = Color.White.WithAlpha(Math.Max(0f, 1f - ((age - fade.At) / fade.Length)));
        }
    }
}

/// <summary>The health fill with a heal fill running ahead and a damage trail shrinking behind.</summary>
public sealed class HpBar : Behaviour
{
    private const float SlowStep = 0.01f;
    private const float FastStep = 0.04f;

    [BindNode] public Image hpBar = null!;
    [BindNode] public Image addBar = null!;
    [BindNode] public Image reduceBar = null!;

    /// <summary>An optional second main fill (the other players' bars show it).</summary>
    public Image? fhpBar;
    public float m_fillCount1;
    public float m_fillCount2;
    public float currFillCount;
    public bool add;
    public bool init = true;

    /// <summary>Sets the target fill (spelled as the boss bars call it too).</summary>
    public void SetData(float fillCount)
    {
        if (fillCount == currFillCount && !init)
        {
            return;
        }

        currFillCount = fillCount;
        add = fillCount >= m_fillCount1;
        if (init)
        {
            init = false;
            m_fillCount1 = m_fillCount2 = fillCount;
            foreach (var image in Images())
            {
                image.FillAmount = fillCount;
            }

            return;
        }

        addBar.Node.SetActive(add);
        reduceBar.Node.SetActive(!add);
    }

    protected override void OnCreated() => fhpBar ??= Node.FindDeep("fhpBar")?.GetComponent<Image>();

    protected override void OnFrame()
    {
        if (m_fillCount1 == currFillCount && m_fillCount2 == currFillCount)
        {
            return;
        }

        m_fillCount1 = Toward(m_fillCount1, SlowStep);
        m_fillCount2 = Toward(m_fillCount2, FastStep);
        var (main, trail) = add ? (m_fillCount1, m_fillCount2) : (m_fillCount2, m_fillCount1);
        hpBar.FillAmount = main;
        if (fhpBar != null)
        {
            fhpBar.FillAmount = main;
        }

        (add ? addBar : reduceBar).FillAmount = trail;
    }

    private float Toward(float value, float step) =>
        value < currFillCount ? Math.Min(value + step, currFillCount) : Math.Max(value - step, currFillCount);

    private IEnumerable<Image> Images()
    {
        yield return hpBar;
        if (fhpBar != null)
        {
            yield return fhpBar;
        }

        yield return addBar;
        yield return reduceBar;
    }
}

/// <summary>The shield fill (also the boss bars').</summary>
public sealed class ShieldBar : Behaviour
{
    [BindNode] public Image image = null!;

    /// <summary>Sets the fill, at most full (spelled as the boss bars call it).</summary>
    public void SetDate(float fillCount) => image.FillAmount = Math.Min(fillCount, 1f);
}
