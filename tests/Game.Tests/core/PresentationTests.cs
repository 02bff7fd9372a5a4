using Engine;
using Game.Battle;
using Game.Core;
using Game.Dungeon;
using Game.Shell;
using Game.Startup;

namespace Game.Tests.Core;

/// <summary>The simulation's way to the audio, the camera, the interface root and the loading screen: each read is the
/// running host's singleton, found or made at that moment, and what is done through it is done at once.</summary>
public sealed class PresentationTests : GameTest
{
    [Fact]
    public void EachPieceIsTheRunningHostsSingletonReadAtTheMomentOfTheCall()
    {
        using var core = new CoreHost();
        Assert.Same(AudioManager.Instance, Presentation.Audio);
        Assert.Same(AudioManager.Instance!.musicAudioPlayer, Presentation.Audio!.musicAudioPlayer);
        Assert.Same(CameraManager.Instance, Presentation.CameraRig);
        Assert.Same(CameraManager.Instance!.mainCamera, Presentation.CameraRig!.mainCamera);
        Assert.Same(UICamera.Instance!.uiCamera, Presentation.InterfaceCamera);
        Assert.Same(Root.Instance!.scene, Presentation.InterfaceRoot!.scene);
        Assert.Same(Root.Instance.top, Presentation.InterfaceRoot.top);
        Assert.Same(UIManager.Instance, Presentation.Views);
        Assert.Same(Loading.Instance, Presentation.MapLoading);

        // A singleton destroyed is found again, not the old one kept.
        var old = CameraManager.Instance;
        EngineHost.Destroy(old.Node);
        Assert.NotSame(old, Presentation.CameraRig);
        Assert.Same(CameraManager.Instance, Presentation.CameraRig);
    }

    [Fact]
    public void TheCameraAndTheAudioActInsideTheCall()
    {
        using var core = new CoreHost();
        var rig = CameraManager.Instance!;
        var hero = new ActorPlayer();

        Presentation.CameraRig!.SetTarget(hero);
        Assert.Same(hero, rig.targetBase);
        Presentation.CameraRig.canCameraMove = false;
        Assert.False(rig.canCameraMove);

        // Only an actor is followed and only a map room shakes.
        Assert.Throws<InvalidCastException>(() => Presentation.CameraRig.SetTarget(new MapRoom()));
        Assert.Throws<InvalidCastException>(() => Presentation.CameraRig.World7Shake(1f, 1f, 1, hero));

        var player = Presentation.Audio!.GetAudioPlayer();
        Assert.Same(AudioManager.Instance!.audioPlayers[^1], player);
    }
}
