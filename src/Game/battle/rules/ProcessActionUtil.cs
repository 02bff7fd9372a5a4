using Engine;
using Game.Dungeon;
using Game.SceneObjects;
using Game.Skills;
using VlPb;
using static Game.Battle.BattleNumbers;

namespace Game.Battle;

/// <summary>The interact action: usable objects offer themselves, each player holds the nearest offer in reach, and
/// the interact (131) and replace (132) commands apply the held offer on every peer on the same frame.</summary>
/// <remarks>Logic frame only. Only the local player's interface hears of offers; every rule here that changes the
/// run runs for every player alike.</remarks>
public static class ProcessActionUtil
{
    /// <summary>How far past its margin an object's offer reaches: the single-precision 0.1.</summary>
    public static readonly Fix64 Reach = Fix64.FromSingle(0.1f);

    /// <summary>The elements a hero carries at most.</summary>
    public const int MaxElements = 3;

    /// <summary>Item ids of element drops are this plus the element.</summary>
    public const uint ElementItemBase = 20000;

    private static readonly object Cleared = SceneEventType.None;

    /// <summary>An object offers itself to every player in reach, in player order; a held offer gives way only to a
    /// strictly nearer one. A player who left, has no actor, is a ghost or is casting is skipped.</summary>
    public static void CheckAction(LogicObject actionItem, SceneEventType sceneEventType, object[]? paramValues, ActionCallback? actionCallback, ActionCallback? cancelActionCallBack)
    {
        foreach (var data in GameData.actorDatas.Values)
        {
            if (data.isLeave || data.actorBase is not { } actor || (actor as ActorPlayer)?.isGhost == true || actor.skillBase != null)
            {
                continue;
            }

            var reach = ReachOf(actionItem, actor);
            if (reach > Reach)
            {
                if (data.actionItem == actionItem)
                {
                    CancelAction(data, actionItem, cancelActionCallBack);
                }

                continue;
            }

            if (data.actionItem is { } held)
            {
                if (ReachOf(held, actor) <= reach)
                {
                    continue;
                }

                CancelAction(data, held, null);
            }

            data.actionItem = actionItem;
            data.sceneEventType = sceneEventType;
            data.sceneEventParamValues = paramValues;
            if (IsLocal(data))
            {
                actionCallback?.Invoke();
                EventSystem.DispatchBattleInstant(EventType.ActionEvent);
            }
        }
    }

    /// <summary>The object withdraws its offer from every player holding it.</summary>
    /// <remarks>The local action button clears only when the local player held this object: another object's
    /// withdrawal leaves the local player's own offer shown.</remarks>
    public static void CancelAction(LogicObject actionItem, ActionCallback? actionCallback)
    {
        foreach (var data in GameData.actorDatas.Values)
        {
            if (!data.isLeave && data.actionItem == actionItem)
            {
                CancelAction(data, actionItem, actionCallback);
            }
        }
    }

    /// <summary>Clears one player's offer.</summary>
    public static void CancelAction(BattleData battleData, LogicObject? actionItem, ActionCallback? actionCallback)
    {
        battleData.actionItem = null;
        battleData.sceneEventType = SceneEventType.None;
        battleData.sceneEventParamValues = null;
        if (IsLocal(battleData))
        {
            actionCallback?.Invoke();
            EventSystem.DispatchBattleInstant(EventType.ActionEvent, Cleared);
        }
    }

    /// <summary>Applies the actor's held offer (the interact command).</summary>
    public static void ProcessEvent(ActorBase actorBase)
    {
        var data = actorBase.battleData;
        switch (data.sceneEventType)
        {
            case SceneEventType.PickUp:
                PickUp(actorBase, data.actionItem);
                break;
            case SceneEventType.EnterNextWorld:
                if (data.actionItem is NextWorldDoor door)
                {
                    door.EnterNextWorld(actorBase);
                }

                break;
            case SceneEventType.BlackMarketBuy:
                if (data.actionItem is SceneFuncBlackMarketItem ware)
                {
                    Buy(actorBase, ware);
                }

                break;
            case SceneEventType.BlackMarketCharge:
                Sound(2001);
                (data.actionItem as SceneFuncBlackMarketCharge)?.ChargeItem(actorBase);
                break;
            case SceneEventType.TalkBoss:
                EventSystem.DispatchBattleEvent(EventType.TalkBoss);
                break;
            case SceneEventType.AltarEvent:
                if (data.actionItem is SceneFuncAltarItem offer)
                {
                    Altar(actorBase, offer);
                }

                break;
            case SceneEventType.StoryMarket:
                var price = ParameterUInt("196");
                if (data.goldCoin >= price)
                {
                    data.ReduceGoldCoin(price);
                    (data.actionItem as SceneFuncBlackMarketStory)?.CreateMarketItem();
                }
                else
                {
                    Toast(actorBase, "210046");
                }

                break;
            default:
                break;
        }
    }

    /// <summary>Gives up an owned element for the element of the held drop or altar offer (the replace command).</summary>
    /// <remarks>Applies only while a replace is pending: the held object is an element drop or an altar element offer,
    /// its element is not owned, three are owned, and the given-up element is one of them; an altar replace also needs
    /// the discounted price in hand. Anything else is ignored alike on every peer, so a command naming any other
    /// value cannot turn an item into an element or give a free drop.</remarks>
    public static void ReplaceElement(ActorBase actorBase, uint replaceElement)
    {
        var data = actorBase.battleData;
        var item = data.actionItem;
        var (element, altar) = item switch
        {
            DropItem { itemVo: { Type: (uint)ItemType.Element } vo } => (vo.SubType, (SceneFuncAltarItem?)null),
            SceneFuncAltarItem { itemVo: { } vo } offer => (vo.SubType, offer),
            _ => (0u, null),
        };
        var cost = altar == null ? 0 : AltarCost(data, altar);
        if (element == 0 || data.elements.Contains(element) || data.elements.Count < MaxElements ||
            !data.elements.Contains(replaceElement) || data.goldCoin < cost)
        {
            LockStepRules.Dropped(VlPb.LockStepType.C2CreplaceElement, data.uid, $"no replace of element {replaceElement} is pending");
            return;
        }

        if (altar != null)
        {
            data.ReduceGoldCoin(cost);
            altar.PickElement();
        }

        var index = data.elements.IndexOf(replaceElement);
        DropUtil.CreateDropItem(ElementItemBase + replaceElement, 1, actorBase.logicPosition);
        data.elements[index] = element;
        Remove(item!);
        if (IsLocal(data))
        {
            SkillManager.RemoveElement(replaceElement);
            SkillManager.LoadAllSkill(data.cfgId, data.elements);
            EventSystem.DispatchEvent(EventType.UpdateElement);
            EventSystem.DispatchEvent(EventType.SelectElement);
            Close(data);
        }
    }

    private static void PickUp(ActorBase actor, LogicObject? item)
    {
        var data = actor.battleData;
        switch (item)
        {
            case DropBox box:
                Sound(2010);
                box.Generate();
                break;
            case DropItem { itemVo: { } vo } drop:
                switch ((ItemType)vo.Type)
                {
                    case ItemType.Element:
                        Sound(2009);
                        if (data.elements.Contains(vo.SubType))
                        {
                            BattleUtil.UpgradeElementLevel(actor, vo.SubType);
                        }
                        else if (data.elements.Count >= MaxElements)
                        {
                            if (IsLocal(data))
                            {
                                EventSystem.DispatchEvent(EventType.ReplaceElement, true);
                            }

                            return;
                        }
                        else
                        {
                            data.elements.Add(vo.SubType);
                            SkillManager.LoadAllSkill(data.cfgId, data.elements);
                        }

                        if (IsLocal(data))
                        {
                            EventSystem.DispatchEvent(EventType.UpdateElement);
                        }

                        Remove(drop);
                        break;
                    case ItemType.Item:
                    case ItemType.Accessory:
                        Sound(2009);
                        ItemUtil.GetItem(actor, vo.Id, drop.dropNum);
                        Remove(drop);
                        break;
                    case ItemType.SkillRecipe:
                        Sound(2009);
                        ItemUtil.GetSkillRecipe(actor, vo.Id);
                        Remove(drop);
                        break;
                    case ItemType.Package:
                    case ItemType.Package2:
                        if (LogicMode.isMultPlayer && Session.Current.roomInfo?.RoomMode == RoomMode.Share)
                        {
                            foreach (var player in GameData.actorDatas.Values)
                            {
                                if (!player.isLeave)
                                {
                                    player.packages.Add(vo.Id);
                                }
                            }
                        }
                        else
                        {
                            data.packages.Add(vo.Id);
                        }

                        Remove(drop);
                        break;
                    default:
                        break;
                }

                break;
            default:
                break;
        }

        Close(data);
    }

    private static void Buy(ActorBase actor, SceneFuncBlackMarketItem ware)
    {
        var data = actor.battleData;
        Sound(2001);
        var price = GameData.gameMode == GameMode.Story ? ware.itemUseVo.StoryPrice : ware.itemUseVo.Price;
        if (data.accessorys.Find(a => a.Type == (uint)AccessroyType.Dicount) is { } discount)
        {
            price = Discounted(price, discount);
        }

        if (data.goldCoin < price)
        {
            Toast(actor, "210046");
            return;
        }

        Sound(2004);
        data.ReduceGoldCoin(price);
        if (ItemCFG.items.TryGetValue(TableKey.Of(ware.itemUseVo.Id), out var row) && (ItemType)row.Type is ItemType.Item or ItemType.Accessory)
        {
            ItemUtil.GetItem(actor, row.Id, ware.itemUseVo.MaxNum);
        }

        if (GameData.gameMode == GameMode.Story)
        {
            EventSystem.DispatchBattleEvent(EventType.StoryMarketDispose);
        }

        ware.PickUp();
        Toast(actor, "210048");
    }

    private static void Altar(ActorBase actor, SceneFuncAltarItem offer)
    {
        var data = actor.battleData;
        Sound(2001);
        if (offer.itemVo is not { } vo)
        {
            if (IsLocal(data))
            {
                Windows?.OpenWindow(WindowKey.ChooseElementView);
            }

            return;
        }

        var cost = AltarCost(data, offer);
        if (data.goldCoin < cost)
        {
            Toast(actor, "210046");
            return;
        }

        Sound(2004);
        var element = vo.SubType;
        if (!data.elements.Contains(element))
        {
            if (data.elements.Count >= MaxElements)
            {
                if (IsLocal(data))
                {
                    EventSystem.DispatchEvent(EventType.ReplaceElement, true);
                }

                return;
            }

            data.elements.Add(element);
            SkillManager.LoadAllSkill(data.cfgId, data.elements);
            offer.PickElement();
            Toast(actor, "210048");
        }
        else
        {
            offer.PickElement();
            if (data.level < ParameterUInt("190"))
            {
                BattleUtil.UpgradeElementLevel(actor, element);
            }
            else
            {
                Toast(actor, "210533");
            }
        }

        data.ReduceGoldCoin(cost);
        if (IsLocal(data))
        {
            EventSystem.DispatchEvent(EventType.UpdateElement);
        }

        Remove(offer);
        Close(data);
    }

    /// <summary>An altar price after every AltarCostDiscount accessory, in list order, each truncated.</summary>
    private static uint AltarCost(BattleData data, SceneFuncAltarItem offer)
    {
        var cost = offer.costMoney;
        foreach (var accessory in data.accessorys)
        {
            if (accessory.Type == (uint)AccessroyType.AltarCostDiscount)
            {
                cost = Discounted(cost, accessory);
            }
        }

        return cost;
    }

    /// <summary>price × Parameter1 / 1000 in fixed point, truncated (in this order, so 100 at 800 is 80, not 79).</summary>
    private static uint Discounted(uint price, AccessoryVo accessory) =>
        Whole(Of(price) * Of(TableText.ParseUInt(accessory.Parameter1)) / Thousand);

    private static Fix64 ReachOf(LogicObject item, ActorBase actor) =>
        FixVector2.Distance(item.logicPosition, actor.logicPosition) - item.actionSize;

    /// <summary>Removes a used object and withdraws its offer from whoever held it.</summary>
    private static void Remove(LogicObject item)
    {
        item.Kill();
        CancelAction(item, null);
    }

    private static void Close(BattleData data)
    {
        if (IsLocal(data))
        {
            EventSystem.DispatchBattleInstant(EventType.ActionEvent, Cleared);
        }
    }

    private static void Toast(ActorBase actor, string textId)
    {
        if (actor.IsLocalPlayer)
        {
            EventSystem.DispatchEvent(EventType.ShowMsg, new ShowMsgData(LanguageManager.GetText(textId)));
        }
    }

    private static void Sound(uint id) => Audio?.Play(Presentation.GetAudioName(id));

    private static bool IsLocal(BattleData data) => data.uid == Session.Current.userId;
}
