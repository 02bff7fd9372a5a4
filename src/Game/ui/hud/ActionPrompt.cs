using System.Numerics;
using Engine;
using Game.Battle;
using Game.Config;
using Game.SceneObjects;
using Game.UI.Shop;

namespace Game.UI.Hud;

/// <summary>The battle HUD's action prompt: what the local hero is offered (an item to pick up, a character to talk
/// to, an altar, the black market, a world door) shows as the pick-up or talk button in place of the attack stick,
/// a tip with the offer's name and description, an element tip, and a marker on the offer.</summary>
public sealed class ActionPrompt(
    MainTip tip, ElementTip elementTip, StoryPieceTip storyPieceTip, Node pickUpButton, Node talkButton, Node attackStick,
    ActionPrompt.Markers markers)
{
    /// <summary>The marker templates: over an item to pick up, over a character or stall, over a world door.</summary>
    public sealed record Markers(Node PickUp, Node Talk, Node Map);

    /// <summary>How long an interaction tip stays: until the prompt is cleared.</summary>
    private const float PromptTipSeconds = 100000f;

    /// <summary>The local hero's offer decides the buttons, the tip and the marker.</summary>
    public void Show()
    {
        DestroyMarker();
        var data = GameData.battleData;
        var type = data?.sceneEventType ?? SceneEventType.None;
        if (type == SceneEventType.None)
        {
            Clear();
            return;
        }

        if (PlayerControl.controlActor is { attackState: true })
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
                    tip.SetMsg1("<b>" + LanguageManager.GetText(TableKey.Of(ItemUtil.ItemName(vo))) + "</b>\n" + Description(vo, data), PromptTipSeconds);
                    if (vo.Type == (uint)ItemType.Element && !data.elements.Contains(vo.SubType) && item.drawnObject != null)
                    {
                        elementTip.ShowTip(item.drawnObject, vo.SubType);
                    }
                }

                if (item?.drawnObject is { } drawn)
                {
                    ShowMarker(markers.PickUp, drawn.Position);
                }

                break;
            case SceneEventType.NpcEvent:
                ShowPrompt(pickUp: false);
                var lift = data.sceneEventParamValues is { Length: >= 3 } p && p[2] is Fix64 h ? (float)h : 0f;
                ShowMarker(markers.Talk, at + new Vector3(0, lift, 0));
                break;
            case SceneEventType.EnterNextWorld:
                ShowPrompt(pickUp: true);
                ShowMarker(markers.Map, at);
                break;
            case SceneEventType.AltarEvent:
                ShowPrompt(pickUp: false);
                if (AltarElement(item) is { } element && !data.elements.Contains(element) && item!.drawnObject != null)
                {
                    elementTip.ShowTip(item.drawnObject, element);
                }

                ShowMarker(markers.Talk, at);
                break;
            case SceneEventType.BlackMarketBuy:
                ShowPrompt(pickUp: false);
                if (item is SceneFuncBlackMarketItem ware && ItemCFG.items.TryGetValue(TableKey.Of(ware.itemUseVo.Id), out var offered))
                {
                    tip.SetMsg1("<b>" + LanguageManager.GetText(TableKey.Of(offered.Name)) + "</b>\n" + Description(offered, data), PromptTipSeconds);
                }

                ShowMarker(markers.Talk, at);
                break;
            case SceneEventType.PickJingHua:
                break;
            case SceneEventType.TalkBoss:
                ShowPrompt(pickUp: false);
                ShowMarker(markers.Talk, at);
                break;
            case SceneEventType.BlackMarketCharge:
                ShowPrompt(pickUp: true);
                ShowMarker(markers.Talk, at + new Vector3(0.22f, -0.05f, 0));
                break;
            case SceneEventType.StoryItem:
            case SceneEventType.StoryMarket:
                ShowPrompt(pickUp: true);
                ShowMarker(markers.Talk, at);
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
        pickUpButton.SetActive(pickUp);
        talkButton.SetActive(!pickUp);
        attackStick.SetActive(false);
    }

    /// <summary>The marker now shown, or none.</summary>
    public Node? interactEffect_;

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
    public void Clear()
    {
        elementTip.HideTip();
        storyPieceTip.CloseDes();
        tip.Clear();
        talkButton.SetActive(false);
        pickUpButton.SetActive(false);
        attackStick.SetActive(true);
        DestroyMarker();
        EventSystem.DispatchEvent(EventType.ReplaceElement, false);
    }
}
