using Engine;
using Game.Dungeon;
using VlPb;

namespace Game.UI.Hud;

/// <summary>The HUD piece that states the condition of the level's main exit door and marks it once met.</summary>
/// <remarks>The sound of the met condition plays once for the lifetime of the piece: <see cref="status"/> is never
/// cleared. Main thread only.</remarks>
public sealed class LevelPassCondition : Singleton<LevelPassCondition>
{
    [BindNode] public Node mainStatus = null!;
    [BindNode] public Node passObj = null!;
    [BindNode] public Label desc = null!;

    public bool status;

    private static bool Story => GameData.gameMode == GameMode.Story;

    protected override void OnShown()
    {
        passObj.SetActive(false);
        if (Story)
        {
            mainStatus.SetActive(false);
        }
        else if (NextLevelDoor.mainDoor is { } door)
        {
            mainStatus.SetActive(true);
            UpdateTypeDesc(door.doorType);
        }

        EventSystem.AddEvent(EventType.UpdateMainDoorStatus, OnUpdateMainDoorStatus);
    }

    protected override void OnHidden()
    {
        mainStatus.SetActive(false);
        EventSystem.RemoveEvent(EventType.UpdateMainDoorStatus, OnUpdateMainDoorStatus);
    }

    public void OnUpdateMainDoorStatus(EventData? data)
    {
        if (data?.data is not MainDoorStatusData(var type, var met))
        {
            Log.Warning("LevelPassCondition: a door status without its type and state; ignored.");
            return;
        }

        mainStatus.SetActive(!Story);
        UpdateTypeDesc(type);
        passObj.SetActive(met);
        if (met && !status)
        {
            status = true;
            AudioManager.Instance?.Play(AudioManager.GetAudioName(2012));
        }
    }

    public void UpdateTypeDesc(DoorType type) => desc.Text = type switch
    {
        DoorType.FindAllRoom => LanguageManager.GetText("300002"),
        DoorType.KillAllMonster => LanguageManager.GetText("300001"),
        _ => "",
    };
}
