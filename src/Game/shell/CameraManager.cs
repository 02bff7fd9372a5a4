using System.Numerics;
using Engine;

namespace Game.Shell;

/// <summary>The world camera rig: follows a target, shakes, zooms, turns grey and shows the town's sky box.</summary>
/// <remarks>
/// All of it runs in rendered time and never touches the simulation. The camera, sky box and grey-scale effect come
/// with the scene data; a rig made without them gets a plain orthographic camera of its own on a child node. Following
/// is a rate per rendered frame: the rig covers a fifth of the remaining distance each frame. Main thread only.
/// </remarks>
public sealed class CameraManager : Singleton<CameraManager>, ICameraRig
{
    /// <summary>The rig stands this far in front of its target (the camera looks down z).</summary>
    private static readonly Vector3 Offset = new(0, 0, -100);

    /// <summary>The world camera's orthographic size in the scene data (half the height it sees, in world units): a
    /// level's room, about 2.5 x 1.75 units, fills most of the screen's height, and a hero (about 0.17 units tall)
    /// stands some 40 pixels tall at 1280 x 720 and 23 on a phone's 412 pixels.</summary>
    public const float SceneSize = 1.5f;

    /// <summary>Share of the remaining distance kept after one rendered frame of following.</summary>
    private const float Keep = 0.8f;

    public Camera mainCamera = null!;
    public Skybox? skybox;
    public GrayscaleEffect? grayscale;

    /// <summary>Following is allowed; false while a pausing shake runs.</summary>
    public bool canCameraMove = true;

    /// <summary>The orthographic size at creation: the base of every zoom.</summary>
    public float originSize;

    public Node trans = null!;
    public Node? targetTransform;

    /// <summary>An actor waiting to be followed once its drawn object exists.</summary>
    public ActorBase? targetBase;

    /// <summary>Follow the actor; the rig jumps to it on the first rendered frame at which its drawn object exists.</summary>
    public void SetTarget(ActorBase? actorBase)
    {
        targetTransform = null;
        targetBase = actorBase;
    }

    /// <summary>Follow the node; with <paramref name="isForcePos"/> the rig jumps to it at once.</summary>
    public void SetTarget(Node? value, bool isForcePos)
    {
        targetTransform = value;
        targetBase = null;
        if (value != null && !value.IsDestroyed && isForcePos)
        {
            trans.Position = Flat(value.Position) + Offset;
        }
    }

    /// <summary>The orthographic size becomes the size at creation times <paramref name="value"/>.</summary>
    public void NearCamera(float value) => mainCamera.OrthographicSize = originSize * value;

    /// <summary>A shake that holds the following until it has ended.</summary>
    public void Shake(float duration, float stren, int vibrato)
    {
        canCameraMove = false;
        StartShake(duration, stren, vibrato).OnComplete(() => canCameraMove = true);
    }

    /// <summary>The seventh world's earthquake: a shake that lets following go on, only for the local hero's room (or any room when none is given).</summary>
    public void World7Shake(float duration, float stren, int vibrato, MapRoom? mapRoom)
    {
        if (mapRoom == null || ReferenceEquals(mapRoom, GameData.battleData?.mapRoom))
        {
            StartShake(duration, stren, vibrato);
        }
    }

    Camera ICameraRig.mainCamera => mainCamera;

    Node ICameraRig.trans => trans;

    bool ICameraRig.canCameraMove
    {
        get => canCameraMove;
        set => canCameraMove = value;
    }

    // Only actors are followed and only map rooms shake: anything else is a caller's mistake, so the casts may throw.
    void ICameraRig.SetTarget(LogicObject? actor) => SetTarget((ActorBase?)actor);

    void ICameraRig.World7Shake(float duration, float stren, int vibrato, LogicObject? mapRoom) =>
        World7Shake(duration, stren, vibrato, (MapRoom?)mapRoom);

    public void SetCameraGray(bool bol)
    {
        if (grayscale != null)
        {
            grayscale.Enabled = bol;
        }
    }

    public void ShowSkyBox(bool isShow)
    {
        if (skybox != null)
        {
            skybox.Enabled = isShow;
        }
    }

    protected override void OnCreated()
    {
        trans = Node;
        if (mainCamera == null)
        {
            var camera = new Node("Main Camera", Node);
            mainCamera = camera.AddComponent<Camera>();
            mainCamera.Orthographic = true;
            mainCamera.OrthographicSize = SceneSize;
            skybox ??= camera.AddComponent<Skybox>();
            grayscale ??= camera.AddComponent<GrayscaleEffect>();
            grayscale.Enabled = false;
        }

        originSize = mainCamera.OrthographicSize;
    }

    protected override void OnLateFrame()
    {
        if (targetTransform == null || targetTransform.IsDestroyed)
        {
            var drawn = targetBase?.drawnObject;
            if (drawn != null && !drawn.IsDestroyed)
            {
                targetTransform = drawn;
                trans.Position = drawn.Position + Offset;
            }

            return;
        }

        if (!canCameraMove || trans.IsDestroyed)
        {
            return;
        }

        var desired = targetTransform.Position + Offset;
        trans.Position = desired + ((trans.Position - desired) * Keep);
    }

    private ShakeTween StartShake(float duration, float stren, int vibrato) =>
        trans.ShakePosition(duration, stren, vibrato, randomness: 90f, snapping: false, fadeOut: true);

    // A forced jump puts the rig at the target's x and y, at the rig's own depth.
    private static Vector3 Flat(Vector3 position) => new(position.X, position.Y, 0);
}

/// <summary>Holds the camera that draws the interface.</summary>
/// <remarks>The camera comes with the scene data; one made without it gets an orthographic camera of its own.</remarks>
public sealed class UICamera : Singleton<UICamera>
{
    public Camera uiCamera = null!;

    protected override void OnCreated()
    {
        if (uiCamera == null)
        {
            uiCamera = new Node("UI Camera", Node).AddComponent<Camera>();
            uiCamera.Orthographic = true;

            // It draws the interface, through the canvases that take it, and no layer of the world: the world camera
            // draws that.
            uiCamera.CullingMask = 0;

            // Interface units are screen pixels from the bottom left: the camera sees the screen's rectangle one to one.
            uiCamera.OrthographicSize = Node.Host.ScreenHeight / 2f;
            uiCamera.Node.LocalPosition = new Vector3(Node.Host.ScreenWidth / 2f, Node.Host.ScreenHeight / 2f, -100f);
        }
    }
}

/// <summary>Attaches the canvas on its own node to the interface camera when created.</summary>
public sealed class CanvasCamera : Behaviour
{
    protected override void OnCreated()
    {
        if (Node.GetComponent<Canvas>() is { } canvas)
        {
            canvas.Camera = UICamera.Instance?.uiCamera;
        }
    }
}

/// <summary>Keeps its node at the world camera's position, every rendered frame after the rig has moved.</summary>
[ExecutionOrder(100)]
public sealed class FollowCamera : Behaviour
{
    protected override void OnLateFrame()
    {
        if (CameraManager.Instance?.mainCamera is { } camera && camera.IsAlive)
        {
            Node.Position = camera.Node.Position;
        }
    }
}
