namespace Game.Startup;

/// <summary>The program's presentation: the shell's audio, camera rig, interface camera, interface root and view
/// opener, and start-up's loading screen, each its singleton's <c>Instance</c> read at the moment it is asked for.</summary>
/// <remarks>Lives with start-up, the one layer that may name both the shell and the loading screen; put in when the
/// game assembly loads.</remarks>
internal sealed class ProgramPresentation : IPresentation
{
    public ISoundService? Audio => AudioManager.Instance;

    public ICameraRig? CameraRig => CameraManager.Instance;

    public Engine.Camera? InterfaceCamera => UICamera.Instance?.uiCamera;

    public IInterfaceRoot? InterfaceRoot => Root.Instance;

    public IViewOpener? Views => UIManager.Instance;

    public IMapLoadingScreen? MapLoading => Loading.Instance;
}
