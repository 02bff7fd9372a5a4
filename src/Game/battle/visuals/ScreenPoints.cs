namespace Game.Battle;

/// <summary>Positions carried between the world and the interface, for the head bars, floating numbers and price tags
/// the simulation's objects draw; <c>CommonUtil</c> keeps the same names and hands them on here. Drawing only: no
/// peer's state depends on them.</summary>
public static class ScreenPoints
{
    /// <summary>A world position as a position of the interface: through the main camera to the screen, then back
    /// into the interface camera's world. Without both cameras (no drawing) the position is returned as it is.</summary>
    public static System.Numerics.Vector3 WorldToScreenPoint(System.Numerics.Vector3 pos)
    {
        var main = Presentation.CameraRig?.mainCamera;
        var ui = Presentation.InterfaceCamera;
        return main == null || ui == null ? pos : ui.ScreenToWorldPoint(main.WorldToScreenPoint(pos));
    }

    /// <summary>The reverse of <see cref="WorldToScreenPoint"/>: interface camera to the screen, main camera to the world.</summary>
    public static System.Numerics.Vector3 ScreenToWorldPoint(System.Numerics.Vector3 pos)
    {
        var main = Presentation.CameraRig?.mainCamera;
        var ui = Presentation.InterfaceCamera;
        return main == null || ui == null ? pos : main.ScreenToWorldPoint(ui.WorldToScreenPoint(pos));
    }
}
