using System.Numerics;
using Engine;

namespace Game.UI.Common;

/// <summary>Puts a "TitleRender" label over an anchor of its object; the label goes when the object goes.</summary>
public sealed class Title : Behaviour
{
    public Node? titlePos;
    public string titleLanguageId = "";
    public TitleRender? titleRender;

    protected override void OnStart() => ResourceManager.Instance?.LoadGUI("TitleRender", template =>
    {
        if (template == null || !IsAlive)
        {
            return;
        }

        titleRender = template.Instantiate(Root.Instance?.scene).GetComponent<TitleRender>();
        titleRender?.SetTarget(titlePos ?? Node, titleLanguageId);
    });

    protected override void OnDestroyed()
    {
        if (titleRender != null)
        {
            EngineHost.Destroy(titleRender.Node);
        }
    }
}

/// <summary>A typewriter label: one more character every 0.05 s while <see cref="show"/> is set.</summary>
public sealed class TextEx : Behaviour
{
    public Label? textDesc;
    public string str = "";
    public bool show;
    public int count;
    public string color = "";
    public float deTime;

    /// <summary>Reading gives the label's text; writing sets the full text and shows it at once.</summary>
    public string text
    {
        get => Desc.Text;
        set
        {
            str = value ?? "";
            count = 0;
            ShowAll();
        }
    }

    private Label Desc => textDesc ??= Node.GetComponent<Label>() ?? Node.AddComponent<Label>();

    /// <summary>Stops typing and shows the whole text in its colour.</summary>
    public void ShowAll()
    {
        show = false;
        Desc.Text = color + str + "</color>";
    }

    protected override void OnFrame()
    {
        var clock = (float)Node.Host.Time;
        if (!show || clock < deTime)
        {
            return;
        }

        deTime = clock + 0.05f;
        count++;
        if (count < str.Length)
        {
            Desc.Text = color + str[..(count + 1)] + "</color>";
        }
        else
        {
            show = false;
        }
    }
}

/// <summary>An interface image that fades from opaque to clear and back, endlessly, 1 s each way.</summary>
public sealed class TweenAlphaImage : Behaviour
{
    public Engine.Image? image;

    protected override void OnCreated()
    {
        image ??= Node.GetComponent<Engine.Image>();
        if (image != null)
        {
            image.Color = Color.White;
            image.TweenAlpha(0f, 1f).SetLoops(-1, LoopType.Yoyo).SetTarget(this);
        }
    }
}

/// <summary>A drawn sprite that fades out once in 1 s.</summary>
public sealed class TweenAlphaRender : Behaviour
{
    public SpriteRenderer? sprite;

    protected override void OnCreated() => Fade(ref sprite, this, 1f, 0f);

    internal static void Fade(ref SpriteRenderer? sprite, Behaviour owner, float from, float to)
    {
        sprite ??= owner.Node.GetComponent<SpriteRenderer>();
        if (sprite != null)
        {
            sprite.Color = Color.White.WithAlpha(from);
            sprite.TweenAlpha(to, 1f).SetTarget(owner);
        }
    }
}

/// <summary>A drawn sprite that fades in once in 1 s.</summary>
public sealed class TweenAlphaRender2 : Behaviour
{
    public SpriteRenderer? sprite;

    protected override void OnCreated() => TweenAlphaRender.Fade(ref sprite, this, 0f, 1f);
}

/// <summary>A label that pulses in and out, linearly, 1 s each way, started anew each time it is shown.</summary>
public sealed class TweenAlphaTxt : Behaviour
{
    public Label? text;

    protected override void OnCreated()
    {
        text ??= Node.GetComponent<Label>();
        if (text != null)
        {
            text.Color = Color.White.WithAlpha(0f);
        }
    }

    protected override void OnShown()
    {
        if (text != null)
        {
            Tweens.Kill(this);
            text.TweenAlpha(1f, 1f).SetEase(Ease.Linear).SetLoops(-1, LoopType.Yoyo).SetTarget(this);
        }
    }
}

/// <summary>The frame stepping shared by the frame animations: a frame every interval of the scaled clock, from the first
/// rendered frame on.</summary>
public abstract class FrameAnimation : Behaviour
{
    public List<Sprite> sprites = [];
    public int index;
    public int count;
    public float time;

    /// <summary>Seconds between two frames.</summary>
    protected abstract float Interval { get; }

    /// <summary>Whether it starts again after the last frame.</summary>
    protected virtual bool Loops => true;

    protected abstract void ShowFrame(Sprite sprite);

    protected override void OnCreated() => count = sprites.Count;

    protected override void OnFrame()
    {
        var clock = (float)Node.Host.Time;
        if (clock <= time || count == 0)
        {
            return;
        }

        time = clock + Interval;
        ShowFrame(sprites[index]);
        index++;
        if (index >= count)
        {
            if (Loops)
            {
                index = 0;
            }
            else
            {
                index = count - 1;
                Enabled = false;
            }
        }
    }
}

/// <summary>Frames on an interface image, every <see cref="frameInterval"/>; without <see cref="loop"/> it stops on the last.</summary>
public sealed class SpriteAnimation : FrameAnimation
{
    public bool loop = true;
    public float frameInterval = 0.08f;
    public Engine.Image? image;

    protected override float Interval => frameInterval;

    protected override bool Loops => loop;

    /// <summary>Tints the animated image.</summary>
    public void ChangeColor(float r, float g, float b, float a)
    {
        if (image != null)
        {
            image.Color = new Color(r, g, b, a);
        }
    }

    protected override void OnCreated()
    {
        image ??= Node.GetComponent<Engine.Image>();
        base.OnCreated();
    }

    protected override void OnShown()
    {
        index = 0;
        time = 0f;
    }

    protected override void ShowFrame(Sprite sprite)
    {
        if (image != null)
        {
            image.Sprite = sprite;
        }
    }
}

/// <summary>Frames on a drawn sprite, every <see cref="interval"/>, looping.</summary>
public sealed class SpriteAnimation1 : FrameAnimation
{
    public float interval = 0.5f;
    public SpriteRenderer? spriteRenderer;

    protected override float Interval => interval;

    protected override void OnCreated()
    {
        spriteRenderer ??= Node.GetComponent<SpriteRenderer>();
        base.OnCreated();
    }

    protected override void ShowFrame(Sprite sprite)
    {
        if (spriteRenderer != null)
        {
            spriteRenderer.Sprite = sprite;
        }
    }
}

/// <summary>Frames on an interface image, every <see cref="interval"/>, looping.</summary>
public sealed class ImageAnimation : FrameAnimation
{
    public float interval = 0.5f;
    public Engine.Image? image;

    protected override float Interval => interval;

    protected override void OnCreated()
    {
        image ??= Node.GetComponent<Engine.Image>();
        base.OnCreated();
    }

    protected override void ShowFrame(Sprite sprite)
    {
        if (image != null)
        {
            image.Sprite = sprite;
        }
    }
}

/// <summary>Moves a centred sprite so that its lower-left corner sits at the world origin.</summary>
public sealed class MatchSprite : Behaviour
{
    public bool autoMatch = true;
    public SpriteRenderer? render;

    protected override void OnCreated()
    {
        render ??= Node.GetComponent<SpriteRenderer>();
        if (autoMatch && render?.Sprite is { } sprite)
        {
            var w = sprite.Rect.Width / sprite.PixelsPerUnit;
            var h = sprite.Rect.Height / sprite.PixelsPerUnit;
            render.Node.Position = new Vector3(w * 0.5f, h * 0.5f, render.Node.Position.Z);
        }
    }
}

/// <summary>Carries a trail that outlives it: the trail follows it, and when it is destroyed the trail stops emitting and
/// goes <see cref="delayTime"/> seconds later.</summary>
public sealed class TailDestroy : Behaviour
{
    public Node? tail;
    public float delayTime;

    protected override void OnCreated() => tail?.SetParent(null, keepWorldPosition: true);

    protected override void OnStart() => Follow();

    protected override void OnFrame() => Follow();

    protected override void OnDestroyed()
    {
        if (tail == null || tail.IsDestroyed)
        {
            return;
        }

        foreach (var emitter in tail.GetComponentsInChildren<ParticleSystem>(true))
        {
            emitter.Loop = false;
        }

        SkillManager.Expire(tail, delayTime);
    }

    private void Follow()
    {
        if (tail is { IsDestroyed: false })
        {
            tail.Position = Node.Position;
        }
    }
}

/// <summary>Destroys its own object <see cref="delayTime"/> seconds after it is created.</summary>
public sealed class DelayDestroy : Behaviour
{
    public float delayTime;

    protected override void OnCreated() => SkillManager.Expire(Node, delayTime);
}

/// <summary>Destroys its own object when the named event is raised, while it is enabled and visible.</summary>
public sealed class DestroyEffect : Behaviour
{
    public string eventType = "";

    protected override void OnShown() => EventSystem.AddEvent(eventType, OnEvent);

    protected override void OnHidden() => EventSystem.RemoveEvent(eventType, OnEvent);

    private void OnEvent(EventData data) => EngineHost.Destroy(Node);
}

/// <summary>The seasons of the town's decorations.</summary>
public enum CityDecorateType
{
    BodyKing = 1,
    Hallowmas = 2,
    Christmas = 3,
    Spring = 4,
}

/// <summary>A town decoration shown only while its season's switch reads 1.</summary>
public sealed class CityDecorateShow : Behaviour
{
    public CityDecorateType _type;

    public void CheckShow()
    {
        var key = _type switch
        {
            CityDecorateType.Hallowmas => "241",
            CityDecorateType.Christmas => "242",
            CityDecorateType.Spring => "243",
            _ => null,
        };

        // The body-king switch "240" is read by the season screens; its decoration stays hidden here.
        Node.SetActive(key != null && ParameterCFG.items.TryGetValue(key, out var row) &&
            double.TryParse(row.Value, System.Globalization.NumberStyles.Float, System.Globalization.CultureInfo.InvariantCulture, out var on) && on == 1);
    }

    protected override void OnShown() => CheckShow();
}

/// <summary>Shakes its object's rotation for 0.5 s every 3 s while it is visible.</summary>
public sealed class Shake : Behaviour
{
    private Routine? loop;

    // One loop per showing: the one of an earlier showing ends when the object is hidden.
    protected override void OnShown() => loop = StartRoutine(Loop());

    protected override void OnHidden()
    {
        loop?.Stop();
        loop = null;
    }

    private IEnumerator<object?> Loop()
    {
        while (Node.ActiveInHierarchy)
        {
            yield return new WaitForSeconds(3f);
            var rest = Node.LocalEulerAngles;
            var random = Node.Host.Random;
            float elapsed = 0;
            while (elapsed < 0.5f)
            {
                elapsed += Node.Host.DeltaTime;
                var strength = 90f * (1f - Math.Clamp(elapsed / 0.5f, 0f, 1f));
                Node.LocalEulerAngles = rest + new Vector3(0, 0, (float)((random.NextDouble() * 2) - 1) * strength);
                yield return null;
            }

            Node.LocalEulerAngles = rest;
        }
    }
}

/// <summary>Turns its object clockwise by 4 degrees every rendered frame.</summary>
public sealed class Rotation : Behaviour
{
    protected override void OnFrame() => Node.LocalEulerAngles += new Vector3(0, 0, -4f);
}
