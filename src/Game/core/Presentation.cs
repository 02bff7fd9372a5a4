using System.Globalization;
using Engine;

namespace Game.Core;

/// <summary>The audio as the simulation uses it: one-shot effects, a free effect player, the music channel.</summary>
/// <remarks>The names are those of the shell's <c>AudioManager</c>.</remarks>
public interface ISoundService
{
    /// <summary>The music channel.</summary>
    AudioPlayer musicAudioPlayer { get; }

    /// <summary>Plays the clip once as an effect; nothing for an empty name or while drawing is off.</summary>
    void Play(string? resName);

    /// <summary>A free effect player.</summary>
    AudioPlayer GetAudioPlayer();
}

/// <summary>The world camera rig as the simulation moves it: its camera and rig node, following, shakes, zoom, grey,
/// sky box.</summary>
/// <remarks>The names are those of the shell's <c>CameraManager</c>; the actor and the room are the simulation's
/// (an actor to follow, the room an earthquake belongs to).</remarks>
public interface ICameraRig
{
    Camera mainCamera { get; }

    /// <summary>The rig's node.</summary>
    Node trans { get; }

    /// <summary>Following is allowed.</summary>
    bool canCameraMove { get; set; }

    /// <summary>Follow the actor once its drawn object exists.</summary>
    void SetTarget(LogicObject? actor);

    /// <summary>Follow the node; with <paramref name="isForcePos"/> the rig jumps to it at once.</summary>
    void SetTarget(Node? value, bool isForcePos);

    /// <summary>The orthographic size becomes the size at creation times <paramref name="value"/>.</summary>
    void NearCamera(float value);

    /// <summary>A shake that holds the following until it has ended.</summary>
    void Shake(float duration, float stren, int vibrato);

    /// <summary>The seventh world's earthquake, only for the local hero's room (or any room when none is given).</summary>
    void World7Shake(float duration, float stren, int vibrato, LogicObject? mapRoom);

    void SetCameraGray(bool bol);

    void ShowSkyBox(bool isShow);
}

/// <summary>The parents of the interface layers, bottom to top, as the simulation hangs its drawn pieces under them.</summary>
/// <remarks>The names are those of the shell's <c>Root</c>.</remarks>
public interface IInterfaceRoot
{
    Node scene { get; }

    Node window { get; }

    Node msg { get; }

    Node top { get; }
}

/// <summary>The view opener of the interface root (the boss banner).</summary>
/// <remarks>The names are those of the shell's <c>UIManager</c>.</remarks>
public interface IViewOpener
{
    /// <summary>Opens or re-shows a view; <paramref name="callBack"/> runs once it is shown.</summary>
    void OpenView(string key, Action? callBack = null, object?[]? parameters = null);
}

/// <summary>The loading screen as the map sees it between levels.</summary>
/// <remarks>The names are those of start-up's <c>Loading</c>.</remarks>
public interface IMapLoadingScreen
{
    /// <summary>Shows the screen again, opaque, for the next map.</summary>
    void Reset();

    /// <summary>Fades the screen out, then runs <paramref name="callback"/>.</summary>
    void FadeDisable(Action? callback);
}

/// <summary>Where each piece of the presentation is found: each member finds (or makes) it at the moment it is read,
/// as the singleton behind it does.</summary>
public interface IPresentation
{
    ISoundService? Audio { get; }

    ICameraRig? CameraRig { get; }

    Camera? InterfaceCamera { get; }

    IInterfaceRoot? InterfaceRoot { get; }

    IViewOpener? Views { get; }

    IMapLoadingScreen? MapLoading { get; }
}

/// <summary>How the simulation draws and plays what it shows: the audio, the camera rig, the interface camera, the
/// interface root, the view opener and the map's loading screen, which live above it in the shell and start-up.</summary>
/// <remarks>Start-up puts the program's finder in when the game assembly loads. Each member asks it again, so the piece
/// is found (or made) at the moment of the call, on the host running now, exactly as a direct
/// <c>Instance</c> read would, and what the caller does with it happens inside that call, at the same point of the
/// frame. Before the finder is in, there is nothing to draw on and every member is none.</remarks>
public static class Presentation
{
    private static IPresentation? program;

    /// <summary>The audio (the shell's <c>AudioManager.Instance</c>).</summary>
    public static ISoundService? Audio => program?.Audio;

    /// <summary>The world camera rig (the shell's <c>CameraManager.Instance</c>).</summary>
    public static ICameraRig? CameraRig => program?.CameraRig;

    /// <summary>The camera that draws the interface (the shell's <c>UICamera.Instance?.uiCamera</c>).</summary>
    public static Camera? InterfaceCamera => program?.InterfaceCamera;

    /// <summary>The interface root (the shell's <c>Root.Instance</c>).</summary>
    public static IInterfaceRoot? InterfaceRoot => program?.InterfaceRoot;

    /// <summary>The view opener (the shell's <c>UIManager.Instance</c>).</summary>
    public static IViewOpener? Views => program?.Views;

    /// <summary>The loading screen (start-up's <c>Loading.Instance</c>).</summary>
    public static IMapLoadingScreen? MapLoading => program?.MapLoading;

    /// <summary>The clip name of a sound id of the audio table; empty when the table has no such row.</summary>
    public static string GetAudioName(uint soundId) =>
        AudioCFG.items.TryGetValue(soundId.ToString(CultureInfo.InvariantCulture), out var row) ? row.Value : "";

    /// <summary>Puts the program's finder in force; start-up calls this once, when the game assembly loads.</summary>
    internal static void Install(IPresentation presentation) => program = presentation;
}
