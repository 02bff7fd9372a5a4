using System.Numerics;
using Engine;

namespace Game.UI.Common;

/// <summary>Turns the screen into a photo when the local player's photo skill goes off: captures the drawn screen, flies
/// the photo to a display spot, tilts it 7 degrees, holds it 2 s, flies it back and hides it.</summary>
/// <remarks>Purely visual: it reads only the caster's identity and runs on the rendered-frame clock; every move is a
/// tenth of the remaining way per rendered frame, so its speed follows the frame rate. Rotations are about the axis
/// facing the viewer. Main thread only.</remarks>
public sealed class SceenShot : Behaviour
{
    private const float TiltDegrees = 7f;

    [BindNode] public Engine.Image image = null!;
    [BindNode] public Node main = null!;
    public Vector3 originPos;
    public Vector3 originRot;
    public Vector3 endPos;
    public bool isMove;
    public float stayTime;
    public bool isEnding;
    public Vector3 targetAngles;

    private Routine? capture;
    private Routine? ending;

    /// <summary>"ScreenShot" with the casting actor: only the local player's own actor takes a photo.</summary>
    public void OnScreenShot(EventData data)
    {
        if (data.data == null || !ReferenceEquals(data.data, GameData.battlePlayer))
        {
            return;
        }

        capture = StartRoutine(Capture());
    }

    /// <summary>Ends the show once: hides the photo and puts it back at rest.</summary>
    public void EndShow()
    {
        if (isEnding)
        {
            return;
        }

        isEnding = true;
        main.SetActive(false);
        isMove = false;
        stayTime = 0f;
        main.Position = originPos;
        main.LocalEulerAngles = originRot;
        capture?.Stop();
        capture = null;
        ending = null;
    }

    protected override void OnStart()
    {
        main.SetActive(false);
        originRot = main.LocalEulerAngles;
        originPos = main.Position;
        endPos = Node.Position;
        targetAngles = new Vector3(0, 0, TiltDegrees);
    }

    protected override void OnShown() => EventSystem.AddEvent(EventType.ScreenShot, OnScreenShot);

    protected override void OnHidden() => EventSystem.RemoveEvent(EventType.ScreenShot, OnScreenShot);

    protected override void OnFrame()
    {
        if (isMove && Vector3.Distance(main.Position, endPos) >= 1f)
        {
            main.Position += (endPos - main.Position) * 0.1f;
        }

        var off = AngleOff();
        if (Vector3.Distance(main.Position, endPos) < 15f && off >= 0.2f)
        {
            isMove = false;
            main.Position = Node.Position;
            var z = main.LocalEulerAngles.Z;
            main.LocalEulerAngles = main.LocalEulerAngles with { Z = z + (DeltaDegrees(z, targetAngles.Z) * 0.1f) };
        }

        if (AngleOff() < 0.2f && stayTime == 0f)
        {
            stayTime = (float)Node.Host.Time;
        }

        if (stayTime == 0f)
        {
            return;
        }

        if ((float)Node.Host.Time - stayTime > 2f)
        {
            main.Position += (originPos - main.Position) * 0.1f;
            ending ??= StartRoutine(EndLater());
        }
    }

    private IEnumerator<object?> Capture()
    {
        main.SetActive(true);

        // The frame drawn at the end of this one, photo frame included, is the one read back next frame.
        yield return null;
        var host = Node.Host;
        var texture = ScreenCapture.Capture(host);
        yield return null;
        var w = Math.Max(1, texture.Width - 1);
        var h = Math.Max(1, texture.Height - 1);
        image.Sprite = new Sprite("ScreenShot", texture, new Rect(0, 0, Math.Min(w, texture.Width), Math.Min(h, texture.Height)), new Vector2(0.5f, 0.5f));
        isMove = true;
        isEnding = false;
    }

    private IEnumerator<object?> EndLater()
    {
        yield return new WaitForSeconds(2f);
        EndShow();
    }

    private float AngleOff() => MathF.Abs(DeltaDegrees(main.LocalEulerAngles.Z, targetAngles.Z));

    private static float DeltaDegrees(float from, float to)
    {
        var d = (to - from) % 360f;
        return d > 180f ? d - 360f : d < -180f ? d + 360f : d;
    }
}
