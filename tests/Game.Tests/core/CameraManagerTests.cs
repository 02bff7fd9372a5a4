/*
 * Steps a CoreHost frame by frame and compares the camera rig of CameraManager with positions
 * worked out by hand. The rig takes the X and Y of its target, stays at Z -100, and closes a fifth
 * of the remaining distance each frame unless it is told to jump. Tests that use the rig create
 * the host first and then read the static Instance. The rest covers shakes, zoom and the switches
 * for grey and sky box, the interface camera and its canvases, and the layer questions of
 * LayerUtil.
 */
using System.Numerics;
using Engine;
using Game.Battle;
using Game.Core;
using Game.Dungeon;
using Game.Shell;

namespace Game.Tests.Core;

public sealed class CameraManagerTests : GameTest
{
    private static void Near(Vector3 expected, Vector3 actual)
    {
        // Compares by distance with a small tolerance, since the smoothed positions are float
        // results such as 3.6.
        Assert.True(Vector3.Distance(expected, actual) < 1e-3f, $"expected {expected}, was {actual}");
    }

    [Fact]
    public void AnActorIsFollowedFromTheFirstFrameItsDrawnObjectExistsWithAJumpThenSmoothly()
    {
        using var core = new CoreHost();
        var rig = CameraManager.Instance!;
        var hero = new ActorPlayer();

        rig.SetTarget(hero);
        core.Step(2);
        // The actor has no drawn object yet, so the rig has not moved at all; even its Z is still
        // 0 and not -100.
        Near(Vector3.Zero, rig.trans.Position);

        hero.drawnObject = new Node("hero") { LocalPosition = new Vector3(10, 0, 0) };
        core.Step();
        // The first frame with a drawn object covers the whole way at once, not a fifth of it.
        Near(new Vector3(10, 0, -100), rig.trans.Position);
        Assert.Same(hero.drawnObject, rig.targetTransform);

        hero.drawnObject.LocalPosition = new Vector3(20, 0, 0);
        core.Step();
        // The gap is 10, and a fifth of it is 2: 10 + 2 = 12.
        Near(new Vector3(12, 0, -100), rig.trans.Position);
    }

    [Fact]
    public void TheRigCoversAFifthOfTheRemainingDistanceEachRenderedFrame()
    {
        using var core = new CoreHost();
        var rig = CameraManager.Instance!;
        var target = new Node("target") { LocalPosition = new Vector3(0, 0, 0) };
        rig.SetTarget(target, true);
        target.LocalPosition = new Vector3(0, 10, 0);

        core.Step();
        Near(new Vector3(0, 2, -100), rig.trans.Position);
        core.Step();
        // The remaining gap is 8, so the rig moves 1.6 on from 2.
        Near(new Vector3(0, 3.6f, -100), rig.trans.Position);

        // A target that is destroyed leaves the rig where it is.
        EngineHost.Destroy(target);
        core.Step(3);
        Near(new Vector3(0, 3.6f, -100), rig.trans.Position);
    }

    [Fact]
    public void AForcedTargetJumpsAtOnceToItsPlaneAndAnActorTargetReplacesIt()
    {
        using var core = new CoreHost();
        var rig = CameraManager.Instance!;
        var figure = new Node("figure") { LocalPosition = new Vector3(3, 4, 7) };

        rig.SetTarget(figure, true);

        // Checked without a step: the forced jump happens inside SetTarget, and the target's own Z
        // of 7 is not taken over.
        Near(new Vector3(3, 4, -100), rig.trans.Position);
        rig.SetTarget(new ActorPlayer());
        // The new actor has no drawn object, so the old figure is let go and the rig stays put
        // until there is something to follow.
        Assert.Null(rig.targetTransform);
        core.Step(2);
        Near(new Vector3(3, 4, -100), rig.trans.Position);
    }

    [Fact]
    public void APausingShakeHoldsTheFollowingUntilItEnds()
    {
        using var core = new CoreHost();
        var rig = CameraManager.Instance!;
        var target = new Node("target");
        rig.SetTarget(target, true);
        // Moved after the jump, so there is a gap of 10 waiting. If following went on during the
        // shake, the rig would be drawn towards X = 10, out of the range checked below.
        target.LocalPosition = new Vector3(10, 0, 0);

        rig.Shake(0.5f, 0.5f, 15);
        var moved = false;
        for (var i = 0; i < 20; i++)
        {
            core.Step();
            // Gathered over all the frames, since a single one might happen to show no offset.
            moved |= rig.trans.Position != new Vector3(0, 0, -100);
            Assert.InRange(rig.trans.Position.X, -0.51f, 0.51f);
        }

        Assert.True(moved);
        Assert.False(rig.canCameraMove);
        for (var i = 0; i < 15 && !rig.canCameraMove; i++)
        {
            core.Step();
        }

        // The shake ends in the frame's tween step and leaves the rig where it was; following resumes from there at once.
        Assert.True(rig.canCameraMove);
        // Following starts from the place held before the shake: a fifth of 10 is 2, and the next
        // frame adds a fifth of 8.
        Near(new Vector3(2, 0, -100), rig.trans.Position);
        core.Step();
        Near(new Vector3(3.6f, 0, -100), rig.trans.Position);
    }

    [Fact]
    public void TheEarthquakeShakesOnlyTheLocalHerosRoomOrAnyWhenNoRoomIsGiven()
    {
        using var core = new CoreHost();
        var rig = CameraManager.Instance!;
        var here = new MapRoom();
        GameData.battleData = new BattleData { mapRoom = here };

        // A room other than the one in the battle data starts no tween.
        rig.World7Shake(1, 0.5f, 15, new MapRoom());
        Assert.Equal(0, core.Host.Tweens.Count);

        rig.World7Shake(1, 0.5f, 15, here);
        rig.World7Shake(1, 0.5f, 15, null);
        Assert.Equal(2, core.Host.Tweens.Count);
        // Unlike the pausing shake, this one leaves following switched on.
        Assert.True(rig.canCameraMove);
    }

    [Fact]
    public void ZoomIsRelativeToTheSizeAtCreationAndGreyAndSkyBoxSwitch()
    {
        using var core = new CoreHost();
        var rig = CameraManager.Instance!;
        var origin = rig.mainCamera.OrthographicSize;

        rig.NearCamera(0.5f);
        // Called twice to show that the factor applies to the size at creation: the result is half
        // of it, not a quarter.
        rig.NearCamera(0.5f);
        Assert.Equal(origin * 0.5f, rig.mainCamera.OrthographicSize);
        rig.NearCamera(1);
        Assert.Equal(origin, rig.mainCamera.OrthographicSize);

        Assert.False(rig.grayscale!.Enabled);
        rig.SetCameraGray(true);
        Assert.True(rig.grayscale.Enabled);
        rig.ShowSkyBox(false);
        Assert.False(rig.skybox!.Enabled);
        rig.ShowSkyBox(true);
        Assert.True(rig.skybox.Enabled);
    }

    [Fact]
    public void CanvasesTakeTheInterfaceCameraAndFollowersStayWithTheWorldCamera()
    {
        using var core = new CoreHost();
        var canvasNode = new Node("canvas");
        var canvas = canvasNode.AddComponent<Canvas>();
        canvasNode.AddComponent<CanvasCamera>();
        var follower = new Node("follower").AddComponent<FollowCamera>();
        var target = new Node("target") { LocalPosition = new Vector3(5, 5, 0) };
        CameraManager.Instance!.SetTarget(target, true);

        core.Step();

        Assert.Same(UICamera.Instance!.uiCamera, canvas.Camera);
        Near(CameraManager.Instance.mainCamera.Node.Position, follower.Node.Position);
        // The fixed position rules out that follower and camera agree only because neither has
        // moved.
        Near(new Vector3(5, 5, -100), follower.Node.Position);
    }

    [Fact]
    public void TheInterfaceCameraDrawsNoLayerOfTheWorld()
    {
        // The interface camera sees the screen one pixel a unit, its origin in the bottom-left corner: were it to draw
        // the world, a body at the world's origin would show there, while the world camera looks far away.
        using var core = new CoreHost();
        using var renderer = new SkiaRenderer();
        core.Host.Renderer = renderer;
        _ = UICamera.Instance!.uiCamera;
        CameraManager.Instance!.SetTarget(new Node("far") { LocalPosition = new Vector3(500, 500, 0) }, true);
        var body = new Node("body").AddComponent<SpriteRenderer>();
        // Four pixels at 0.05 pixels a unit make a body 80 units wide, reaching from -40 to 40
        // around the origin, so the point (20, 20) lies inside it.
        body.Sprite = new Sprite("body", Texture.FromPng("body", PngImage.Encode(4, 4, fill: new Color(1, 0, 0))), new Rect(0, 0, 4, 4), new Vector2(0.5f, 0.5f), pixelsPerUnit: 0.05f);

        core.Step();

        // The body is pure red, so a red value of 1 here would mean that it had been drawn.
        Assert.NotEqual(1f, renderer.GetPixel(20, 20).R);
        Assert.Equal(0, UICamera.Instance.uiCamera.CullingMask);
    }

    /// <summary>
    /// An obstacle is both a wall and a damage layer, an actor only a damage layer, and the other
    /// five are neither.
    /// </summary>
    [Theory]
    [InlineData(LayerType.Default, false, false)]
    [InlineData(LayerType.Actor, false, true)]
    [InlineData(LayerType.Bullet, false, false)]
    [InlineData(LayerType.Skill, false, false)]
    [InlineData(LayerType.Bump, false, false)]
    [InlineData(LayerType.Obstacle, true, true)]
    [InlineData(LayerType.Terrain, false, false)]
    public void LayerQuestions(LayerType layer, bool wall, bool damage)
    {
        Assert.Equal(wall, LayerUtil.IsWall(layer));
        Assert.Equal(damage, LayerUtil.IsDamageLayer(layer));
    }

    [Fact]
    public void TheObstacleLayerNumberComesFromTheEngineLayerNames()
    {
        using var core = new CoreHost();
        Assert.Equal(-1, LayerUtil.LayerToObstacle());

        core.Host.Layers.Define(9, "Obstacle");

        // The earlier call returned -1, so this also shows that the number is looked up again and
        // not kept from the first call.
        Assert.Equal(9, LayerUtil.LayerToObstacle());
    }
}
