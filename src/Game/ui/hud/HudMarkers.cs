using System.Globalization;
using System.Numerics;
using Engine;
using Game.Config;

namespace Game.UI.Hud;

/// <summary>The HUD's timed tips: the level tip when a level begins and the interaction tip line.</summary>
/// <remarks>One hide time serves all three panels, so a later tip keeps the ones already shown. Engine time.</remarks>
public sealed class MainTip : Behaviour
{
    /// <summary>How long the level tip shows.</summary>
    private const float LevelTipSeconds = 1f;

    [BindNode] public Label msg1Txt = null!;
    [BindNode] public Label msg1Txt2 = null!;
    [BindNode] public Label msg2Txt = null!;
    [BindNode] public Label worldName = null!;
    [BindNode] public Label levelName = null!;
    [BindNode] public Node msg1 = null!;
    [BindNode] public Node msg2 = null!;
    [BindNode] public Node levelTip = null!;
    public bool isMiss = true;
    public float missTime;

    private float Now => (float)Node.Host.Time;

    protected override void OnShown() => EventSystem.AddEvent(EventType.EnterLevel, OnEnterLevel);

    protected override void OnHidden() => EventSystem.RemoveEvent(EventType.EnterLevel, OnEnterLevel);

    protected override void OnFrame()
    {
        if (!isMiss && Now > missTime)
        {
            Clear();
        }
    }

    public void SetMsg1(string str, float time)
    {
        missTime = Now + time;
        msg1Txt.Text = str;
        msg1Txt2.Text = str;
        msg1.SetActive(true);
        isMiss = false;
    }

    public void SetMsg2(string str, float time)
    {
        missTime = Now + time;
        msg2Txt.Text = str;
        msg2.SetActive(true);
        isMiss = false;
    }

    public void Clear()
    {
        isMiss = true;
        msg1.SetActive(false);
        msg2.SetActive(false);
        levelTip.SetActive(false);
    }

    /// <summary>"EnterLevel": the world's name and the level number for a second.</summary>
    public void OnEnterLevel(EventData? e)
    {
        missTime = Now + LevelTipSeconds;
        levelTip.SetActive(true);
        var desc = GameData.gameMode == VlPb.GameMode.Story ? MapManager.currStoryWorldLevelVo?.Desc : MapManager.currRoguelikeWorldLevelVo?.Desc;
        worldName.Text = desc == null ? "" : LanguageManager.GetText(desc);
        levelName.Text = MapManager.currLevel.ToString(CultureInfo.InvariantCulture) + "-" + MapManager.currSubLevel.ToString(CultureInfo.InvariantCulture);
        isMiss = false;
    }
}

/// <summary>Marker component that layouts may carry; it has no behaviour.</summary>
public sealed class HeadTreasureIcon : Behaviour
{
}

/// <summary>An arrow at the screen's edge pointing from the hero towards a target off the screen.</summary>
/// <remarks>Runs in the late hook, after every other per-frame update, so that it sees the final positions.</remarks>
public sealed class HeadGuide : Behaviour
{
    /// <summary>How far outside the screen a target may be and still count as on it, in pixels.</summary>
    private const float Slack = 30f;

    /// <summary>How far inside the edge the guide sits, in pixels.</summary>
    private const float Inset = 50f;

    /// <summary>Degrees per radian, as the arrow's turn is written.</summary>
    private const float Degrees = 57.29578f;

    [BindNode] public Node arrow = null!;
    public Node? target;
    [BindNode] public Node guide = null!;
    public Node? trans;

    protected override void OnStart()
    {
        trans = Node;
        guide.SetActive(false);
    }

    protected override void OnLateFrame()
    {
        var hero = GameData.battlePlayer?.drawnObject;
        var camera = CameraManager.Instance?.mainCamera;
        if (target == null || GameData.battlePlayer == null || hero == null || camera == null)
        {
            return;
        }

        var w = Node.Host.ScreenWidth;
        var h = Node.Host.ScreenHeight;
        var centre = new Vector2(w / 2, h / 2);
        var t = Flat(camera.WorldToScreenPoint(target.Position - new Vector3(0.01f, 0, 0))) - centre;
        var p = Flat(camera.WorldToScreenPoint(hero.Position)) - centre;
        if (Place(t, p, w, h) is not { } place)
        {
            if (OnScreen(t, w, h))
            {
                guide.SetActive(false);
            }

            return;
        }

        guide.SetActive(true);
        (trans ?? Node).LocalPosition = new Vector3(place.Position, 0);
        arrow.LocalEulerAngles = new Vector3(0, 0, place.Angle);
    }

    private static Vector2 Flat(Vector3 v) => new(v.X, v.Y);

    /// <summary>The target is on the screen grown by the slack on every side (bounds included).</summary>
    public static bool OnScreen(Vector2 t, int w, int h) =>
        t.X >= (-w / 2) - Slack && t.X <= (w / 2) + Slack && t.Y >= (-h / 2) - Slack && t.Y <= (h / 2) + Slack;

    /// <summary>Where the guide sits and how the arrow turns, relative to the screen centre; none while the target is on
    /// the screen or straight above or below the hero (the guide then keeps its state).</summary>
    public static (Vector2 Position, float Angle)? Place(Vector2 t, Vector2 p, int w, int h)
    {
        if (OnScreen(t, w, h))
        {
            return null;
        }

        var d = t - p;
        if (d.X == 0)
        {
            return null;
        }

        float halfW = w / 2;
        float halfH = h / 2;
        float x;
        float y;
        if (d.Y > 0)
        {
            y = halfH - Inset;
            x = p.X + (d.X / d.Y * (halfH - Inset - p.Y));
        }
        else
        {
            y = Inset - halfH;
            x = p.X + (d.X / d.Y * (Inset - halfH - p.Y));
        }

        if (x < Inset - halfW)
        {
            x = Inset - halfW;
            y = p.Y + (d.Y / d.X * (Inset - halfW - p.X));
        }
        else if (x > halfW - Inset)
        {
            x = halfW - Inset;
            y = p.Y + (d.Y / d.X * (halfW - Inset - p.X));
        }

        var a = MathF.Acos(Vector2.Dot(Vector2.Normalize(d), Vector2.UnitY)) * Degrees;
        return (new Vector2(x, y), d.X < 0 ? a : -a);
    }
}
