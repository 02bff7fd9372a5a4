namespace Game.Core;

/// <summary>An action a dialog runs when it is answered or shown. It lives here, below the interface, because the
/// lock-step applier hands one to the confirm dialog and the simulation may not name the interface's types.</summary>
public delegate void CallBack();

/// <summary>Colour of a toast message: raised with the "ShowMsg" event from every layer, the simulation's included.</summary>
public enum ShowMsgColorType
{
    Normal = 1,
    Gold = 2,
    ElementEnergy = 3,
}
