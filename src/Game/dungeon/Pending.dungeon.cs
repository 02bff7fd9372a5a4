using Engine;

namespace Game.UI.Hud;

// stand-in until the battle HUD lands: the open HUD window and its top groups.
public static class PendingMainUI
{
    extension(MainUI)
    {
        /// <summary>The open HUD window, when one exists.</summary>
        public static MainUI? Instance => EngineHost.Current?.FindObjectOfType<MainUI>();
    }

    extension(MainUI hud)
    {
        /// <summary>Shows or hides the HUD's two top groups (stand-in: logged).</summary>
        public void ShowMainUITop(bool isShow) => Log.Debug("MainUI.ShowMainUITop(" + (isShow ? "true" : "false") + "): the HUD's top groups are not built yet.");
    }
}
