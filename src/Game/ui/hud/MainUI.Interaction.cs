using Engine;
using Game.Battle;

namespace Game.UI.Hud;

// The interaction button and the event handlers of the parts that stand on their own: the action prompt
// (ActionPrompt), the town characters' functions (TownFunctions), the boss bars (BossBars) and the ping icons
// (PingIndicator).
public sealed partial class MainUI
{
    private static readonly object NoAction = SceneEventType.None;

    /// <summary>"ActionEvent": the local hero's offer decides the buttons, the tip and the marker.</summary>
    public void OnActionEvent(EventData? e) => prompt.Show();

    /// <summary>Nothing on offer: tips, buttons and marker go, the attack stick returns, replace mode ends.</summary>
    public void ClearAcitonEvent() => prompt.Clear();

    private void OnProcessEvent(EventData? e) => ProcessEvent();

    /// <summary>The interaction button: offers that change the run go to every peer as the interact command; a town
    /// character's function is the interface's own.</summary>
    public void ProcessEvent()
    {
        var data = GameData.battleData;
        switch (data?.sceneEventType ?? SceneEventType.None)
        {
            case SceneEventType.PickUp or SceneEventType.TalkBoss or SceneEventType.AltarEvent or SceneEventType.EnterNextWorld
                or SceneEventType.BlackMarketBuy or SceneEventType.BlackMarketCharge or SceneEventType.StoryMarket:
                LockStepUtil.ProcessEvent();
                EventSystem.DispatchBattleInstant(EventType.ActionEvent, NoAction);
                break;
            case SceneEventType.NpcEvent:
                Answers.Sound("2001");
                TownFunctions.Run(data!);
                EventSystem.DispatchEvent(EventType.ShowDialogue, ShowDialogueData.Close);
                break;
        }
    }

    public void UpdateBossHp(EventData? e) => bossBars.UpdateHp(e, secondBar: false);

    public void UpdateBoss2Hp(EventData? e) => bossBars.UpdateHp(e, secondBar: true);

    /// <summary>"UpdateBossShield": the boss scene only; shows while not empty.</summary>
    public void UpdateBossShield(EventData? e) => bossBars.UpdateShield(e);

    /// <summary>In a multiplayer match: a ping when one is due, and the quality icons.</summary>
    public void UpdatePing(DateTime utcNow) => ping.Update(utcNow);
}
