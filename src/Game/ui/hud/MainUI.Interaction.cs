using System.Numerics;
using Engine;
using Game.Battle;
using Game.Config;
using Game.Net;
using Game.SceneObjects;
using Game.UI.Shop;

namespace Game.UI.Hud;

// The interaction prompt and button; the town characters' functions (TownFunctions), the boss bars (BossBars) and the
// ping icons (PingIndicator) are types of their own, reached through the event handlers here.
public sealed partial class MainUI
{
    /// <summary>How long an interaction tip stays: until the prompt is cleared.</summary>
    private const float PromptTipSeconds = 100000f;

    private static readonly object NoAction = SceneEventType.None;

    /// <summary>"ActionEvent": the local hero's offer decides the buttons, the tip and the marker.</summary>
    public void OnActionEvent(EventData? e)
    {
        DestroyMarker();
        var data = GameData.battleData;
        var type = data?.sceneEventType ?? SceneEventType.None;
        if (type == SceneEventType.None)
        {
            ClearAcitonEvent();
            return;
        }

        if (Hero is { attackState: true })
        {
            return;
        }

        var item = data!.actionItem;
        var at = item == null ? Vector3.Zero : new Vector3((float)item.logicPosition.x, (float)item.logicPosition.y, 0);
        switch (type)
        {
            case SceneEventType.PickUp:
                ShowPrompt(pickUp: true);
                if (item is DropItem { itemVo: { } vo })
                {
                    mainTip.SetMsg1("<b>" + LanguageManager.GetText(TableKey.Of(ItemUtil.ItemName(vo))) + "</b>\n" + Description(vo, data), PromptTipSeconds);
                    if (vo.Type == (uint)ItemType.Element && !data.elements.Contains(vo.SubType) && item.drawnObject != null)
                    {
                        elementTip.ShowTip(item.drawnObject, vo.SubType);
                    }
                }

                if (item?.drawnObject is { } drawn)
                {
                    ShowMarker(interactPickEffect, drawn.Position);
                }

                break;
            case SceneEventType.NpcEvent:
                ShowPrompt(pickUp: false);
                var lift = data.sceneEventParamValues is { Length: >= 3 } p && p[2] is Fix64 h ? (float)h : 0f;
                ShowMarker(interactTalkEffect, at + new Vector3(0, lift, 0));
                break;
            case SceneEventType.EnterNextWorld:
                ShowPrompt(pickUp: true);
                ShowMarker(interactMapEffect, at);
                break;
            case SceneEventType.AltarEvent:
                ShowPrompt(pickUp: false);
                if (AltarElement(item) is { } element && !data.elements.Contains(element) && item!.drawnObject != null)
                {
                    elementTip.ShowTip(item.drawnObject, element);
                }

                ShowMarker(interactTalkEffect, at);
                break;
            case SceneEventType.BlackMarketBuy:
                ShowPrompt(pickUp: false);
                if (item is SceneFuncBlackMarketItem ware && ItemCFG.items.TryGetValue(TableKey.Of(ware.itemUseVo.Id), out var offered))
                {
                    mainTip.SetMsg1("<b>" + LanguageManager.GetText(TableKey.Of(offered.Name)) + "</b>\n" + Description(offered, data), PromptTipSeconds);
                }

                ShowMarker(interactTalkEffect, at);
                break;
            case SceneEventType.PickJingHua:
                break;
            case SceneEventType.TalkBoss:
                ShowPrompt(pickUp: false);
                ShowMarker(interactTalkEffect, at);
                break;
            case SceneEventType.BlackMarketCharge:
                ShowPrompt(pickUp: true);
                ShowMarker(interactTalkEffect, at + new Vector3(0.22f, -0.05f, 0));
                break;
            case SceneEventType.StoryItem:
            case SceneEventType.StoryMarket:
                ShowPrompt(pickUp: true);
                ShowMarker(interactTalkEffect, at);
                break;
        }
    }

    /// <summary>The element an altar item sells for an element price (its item's use row priced in kind 2), or none.</summary>
    private static uint? AltarElement(LogicObject? item) =>
        item is SceneFuncAltarItem { itemVo: { } vo } && ItemUseCFG.items.TryGetValue(TableKey.Of(vo.Id), out var use) && use.Price == 2
            ? use.StoryPrice
            : null;

    /// <summary>An accessory's description at the hero's level of it, else the item's own description.</summary>
    private static string Description(ItemVo vo, BattleData data)
    {
        if (vo.Type == (uint)ItemType.Accessory)
        {
            return AccessoryCFG.items.TryGetValue(TableKey.Of(vo.Id, data.GetAccessoryLevel(vo.Id)), out var row)
                ? LanguageManager.GetText(TableKey.Of(row.Desc))
                : "";
        }

        return LanguageManager.GetText(TableKey.Of(vo.Description));
    }

    private void ShowPrompt(bool pickUp)
    {
        pickupBtn.SetActive(pickUp);
        dialogBtn.SetActive(!pickUp);
        attackJoystick.Node.SetActive(false);
    }

    private void ShowMarker(Node template, Vector3 position)
    {
        interactEffect_ = template.Clone(template.Parent);
        interactEffect_.Position = position;
        interactEffect_.SetActive(true);
    }

    private void DestroyMarker()
    {
        if (interactEffect_ != null)
        {
            EngineHost.Destroy(interactEffect_);
            interactEffect_ = null;
        }
    }

    /// <summary>Nothing on offer: tips, buttons and marker go, the attack stick returns, replace mode ends.</summary>
    public void ClearAcitonEvent()
    {
        elementTip.HideTip();
        storyPieceTip.CloseDes();
        mainTip.Clear();
        dialogBtn.SetActive(false);
        pickupBtn.SetActive(false);
        attackJoystick.Node.SetActive(true);
        DestroyMarker();
        EventSystem.DispatchEvent(EventType.ReplaceElement, false);
    }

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
