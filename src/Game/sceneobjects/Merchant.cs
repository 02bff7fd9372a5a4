using System.Globalization;
using Engine;

namespace Game.SceneObjects;

/// <summary>The travelling merchant's stand: lays out up to three wares drawn from the world's merchant row.</summary>
/// <remarks>
/// The statics describe the stand of the current map and are emptied at the map clear (<see cref="ClearMap"/>), so a
/// refresh command in a level without a stand rolls row 0 and drops nothing. Main thread only, inside the logic frame.
/// </remarks>
public class SceneFuncBlackMarket : SceneItemBase
{
    private static readonly Fix64 WareSpacing = Fix64.FromDouble(0.32);
    private static readonly Fix64 WareDrop = Fix64.FromDouble(-0.445);

    /// <summary>The drop row drawn for the current stand; 0 when none.</summary>
    public static uint dropId;

    /// <summary>The wares of the current stand still on offer, in layout order.</summary>
    public static readonly List<SceneFuncBlackMarketItem> blackMarketItemList = [];

    public override void SetItemData(MapRoom mapRoom, uint sceneValueId, FixVector2 pos)
    {
        base.SetItemData(mapRoom, sceneValueId, pos);
        CreateMarketItem();
    }

    /// <summary>Draws the drop row of the current world's merchant row: the first threshold strictly above a draw in
    /// 0..9999; none when no threshold is above it or the world has no row.</summary>
    public static uint DrawDropId()
    {
        var r = SRandom.Range(0, 10000);
        if (!BlackShopCFG.items.TryGetValue(TableKey.Of(MapManager.currWorld), out var row))
        {
            Log.Error($"table BlackShop has no row {MapManager.currWorld}; the merchant has no wares");
            return 0;
        }

        var rates = row.Rate.Split(',');
        var goods = row.GoodsDrop.Split(',');
        for (var i = 0; i < rates.Length && i < goods.Length; i++)
        {
            if (TableText.ParseUInt(rates[i]) > r)
            {
                return TableText.ParseUInt(goods[i]);
            }
        }

        return 0;
    }

    /// <summary>The ware rows of a pick list (id, count, ...), in a stable sort by price; ids without a row are logged
    /// and left out.</summary>
    public static List<ItemUseVo> Wares(List<uint> picks)
    {
        var wares = new List<ItemUseVo>();
        for (var i = 0; i < picks.Count; i += 2)
        {
            if (ItemUseCFG.items.TryGetValue(TableKey.Of(picks[i]), out var row))
            {
                wares.Add(row);
            }
            else
            {
                Log.Error($"table ItemUse has no row {picks[i]}; that ware is left out");
            }
        }

        return [.. wares.OrderBy(w => w.Price)];
    }

    /// <summary>Lays out the wares: left, middle, right by rising price.</summary>
    public virtual void CreateMarketItem()
    {
        blackMarketItemList.Clear();
        dropId = 0;
        dropId = DrawDropId();
        var wares = Wares(DropUtil.RandomDrop(dropId, 3, true, null));
        for (var i = 0; i < wares.Count; i++)
        {
            var at = logicPosition + new FixVector2(((Fix64)(i - 1)) * WareSpacing, WareDrop);
            blackMarketItemList.Add(SceneFuncBlackMarketItem.Make(this, wares[i], at));
        }
    }

    /// <summary>A ware was bought: it leaves the list of wares on offer.</summary>
    public virtual void PickUp(SceneFuncBlackMarketItem ware) => blackMarketItemList.Remove(ware);

    /// <summary>A stand goes only with its map: the stand's statics go with it, so that a refresh command in a later
    /// level without a stand rolls nothing.</summary>
    protected override void OnKill() => ClearMap();

    /// <summary>Empties the stand's statics and the charge machine (the map clear).</summary>
    public static void ClearMap()
    {
        dropId = 0;
        blackMarketItemList.Clear();
        SceneFuncBlackMarketCharge.Instance = null;
    }

    [ResetStatics]
    private static void ResetStatics() => ClearMap();
}

/// <summary>One ware of a stand or stall, bought with the action button.</summary>
public sealed class SceneFuncBlackMarketItem : LogicObject
{
    public ItemUseVo itemUseVo = new();
    public SceneFuncBlackMarket? sceneFuncBlackMarket;
    public Node? render;

    public static SceneFuncBlackMarketItem Make(SceneFuncBlackMarket stand, ItemUseVo row, FixVector2 at)
    {
        var ware = new SceneFuncBlackMarketItem { itemUseVo = row, sceneFuncBlackMarket = stand, isStatic = true };
        ware.SetPosition(at);
        ware.LoadAssets();
        return ware;
    }

    /// <summary>The ware's look with its price digits; drawing only, and dropped when the ware is gone by then.</summary>
    public void LoadAssets()
    {
        if (!SkillManager.Drawing)
        {
            return;
        }

        var story = GameData.gameMode == VlPb.GameMode.Story;
        ResourceManager.Instance?.LoadMapItem("Func/FuncBlackMarketItemRender" + (story ? "_Story" : ""), template =>
        {
            if (template != null && !isRemove)
            {
                render = SkillManager.Place(template, logicPosition);
                render.GetComponentInChildren<SceneFuncBlackMarketItemRender>(true)?.SetData(itemUseVo, story);
            }
        });
    }

    public override void UpdateLogic() => ProcessActionUtil.CheckAction(this, SceneEventType.BlackMarketBuy, null, null, null);

    /// <summary>Bought: its stand forgets it, then it goes.</summary>
    public void PickUp()
    {
        sceneFuncBlackMarket?.PickUp(this);
        Kill();
    }

    public override void Kill()
    {
        if (isRemove)
        {
            return;
        }

        base.Kill();
        SceneTerrainWaterFrezon.Destroy(ref render);
        ProcessActionUtil.CancelAction(this, null);
    }

    public override void WriteLogicState(RunStateWriter writer)
    {
        base.WriteLogicState(writer);
        writer.Add("ware", itemUseVo.Id);
        writer.Add("stand", RunStateWriter.IndexOf(sceneFuncBlackMarket));
    }
}

/// <summary>The story stall: two wares the hero may re-roll for gold; it leaves once one is bought.</summary>
public sealed class SceneFuncBlackMarketStory : SceneFuncBlackMarket
{
    private static readonly FixVector2 LeftSlot = new(Fix64.FromDouble(-0.4), Fix64.FromDouble(-0.1));
    private static readonly FixVector2 RightSlot = new(Fix64.FromDouble(0.4), Fix64.FromDouble(-0.1));

    public Node? titleRoot1;
    public Node? titleRoot2;
    public TitleRender? titleRender1;
    public TitleRender? titleRender2;
    public SceneFuncBlackMarketItem? sceneFuncBlackMarketItem1;
    public SceneFuncBlackMarketItem? sceneFuncBlackMarketItem2;
    public bool isHidden;

    public override void SetItemData(MapRoom mapRoom, uint sceneValueId, FixVector2 pos)
    {
        base.SetItemData(mapRoom, sceneValueId, pos);
        if (!SkillManager.Drawing || drawnObject is not { IsDestroyed: false } art)
        {
            return;
        }

        titleRoot1 = art.FindDeep("titleRoot1");
        titleRoot2 = art.FindDeep("titleRoot2");
        ResourceManager.Instance?.LoadGUI("TitleRender", template =>
        {
            if (template == null || isRemove)
            {
                return;
            }

            titleRender1 = Title(template, titleRoot1);
            titleRender2 = Title(template, titleRoot2);
        });
    }

    private static TitleRender? Title(Layout template, Node? anchor)
    {
        if (anchor == null || template.Instantiate(Presentation.InterfaceRoot?.scene).GetComponent<TitleRender>() is not { } title)
        {
            return null;
        }

        title.SetTarget(anchor, "210608");
        return title;
    }

    /// <summary>Re-rolls both wares (the stall's own draw; the stand's statics are not touched). The stall lays out
    /// the wares the roll gave: none, one or two.</summary>
    public override void CreateMarketItem()
    {
        var id = DrawDropId();
        var wares = Wares(DropUtil.RandomDrop(id, 2, true, null));
        KillWares();
        if (wares.Count > 0)
        {
            sceneFuncBlackMarketItem1 = SceneFuncBlackMarketItem.Make(this, wares[0], logicPosition + LeftSlot);
        }

        if (wares.Count > 1)
        {
            sceneFuncBlackMarketItem2 = SceneFuncBlackMarketItem.Make(this, wares[1], logicPosition + RightSlot);
        }
    }

    public override void UpdateLogic()
    {
        if (!isHidden)
        {
            ProcessActionUtil.CheckAction(this, SceneEventType.StoryMarket, null, null, null);
        }
    }

    /// <summary>A ware was bought: both go, and the stall with them; its art stays to play "Death".</summary>
    public override void PickUp(SceneFuncBlackMarketItem ware)
    {
        KillWares();
        var art = drawnObject;
        drawnObject = null;
        Kill();
        if (GameData.RunRender && art is { IsDestroyed: false })
        {
            art.GetComponentInChildren<Animator>(true)?.Play("Death");
        }
    }

    private void KillWares()
    {
        sceneFuncBlackMarketItem1?.Kill();
        sceneFuncBlackMarketItem2?.Kill();
        sceneFuncBlackMarketItem1 = null;
        sceneFuncBlackMarketItem2 = null;
    }

    protected override void OnKill()
    {
        isHidden = true;
        DestroyTitle(ref titleRender1);
        DestroyTitle(ref titleRender2);
        RestorePath(MapManager.GetGrid(logicPosition));
        ProcessActionUtil.CancelAction(this, null);
    }

    private static void DestroyTitle(ref TitleRender? title)
    {
        if (title is { IsAlive: true })
        {
            EngineHost.Destroy(title.Node);
        }

        title = null;
    }

    public override void WriteLogicState(RunStateWriter writer)
    {
        base.WriteLogicState(writer);
        writer.Add("isHidden", isHidden);
        writer.Add("ware1", RunStateWriter.IndexOf(sceneFuncBlackMarketItem1));
        writer.Add("ware2", RunStateWriter.IndexOf(sceneFuncBlackMarketItem2));
    }
}

/// <summary>The charge machine: refills the hero's carried item for gold.</summary>
public sealed class SceneFuncBlackMarketCharge : SceneItemBase
{
    private static readonly FixVector2 EffectOffset = new(Fix64.FromDouble(-0.005), Fix64.FromDouble(0.133));

    /// <summary>The machine of the current map (the last one placed).</summary>
    public static SceneFuncBlackMarketCharge? Instance;

    /// <summary>The display of its drawn object, when it has one.</summary>
    public SceneFuncBlackMarketChargeRender? blackMarketChargeRender;

    public override void SetItemData(MapRoom mapRoom, uint sceneValueId, FixVector2 pos)
    {
        base.SetItemData(mapRoom, sceneValueId, pos);
        Instance = this;
        blackMarketChargeRender = drawnObject?.GetComponentInChildren<SceneFuncBlackMarketChargeRender>(true);
    }

    public override void UpdateLogic() => ProcessActionUtil.CheckAction(this, SceneEventType.BlackMarketCharge, null, null, null);

    /// <summary>Refills the carried item: refused when nothing is carried, then when it is full, then when gold is short.</summary>
    public void ChargeItem(ActorBase actor)
    {
        var data = actor.battleData;
        if (data.itemId == 0)
        {
            Refuse(actor, "210282");
            return;
        }

        if (!ItemUseCFG.items.TryGetValue(TableKey.Of(data.itemId), out var row))
        {
            Log.Error($"table ItemUse has no row {data.itemId}; the carried item cannot be charged");
            return;
        }

        if (data.itemNum >= row.MaxNum)
        {
            Refuse(actor, "210281");
            return;
        }

        if (data.goldCoin < row.ChargePrice)
        {
            Refuse(actor, "210046");
            return;
        }

        data.ReduceGoldCoin(row.ChargePrice);
        var added = row.ChargeNum;
        if (data.itemNum + row.ChargeNum < row.MaxNum)
        {
            data.itemNum += row.ChargeNum;
        }
        else
        {
            added = row.MaxNum - data.itemNum;
            data.itemNum = row.MaxNum;
        }

        if (actor.IsLocalPlayer)
        {
            if (GameData.RunRender && blackMarketChargeRender is { IsAlive: true } render)
            {
                render.Charged(added, data.itemNum, row);
            }

            EventSystem.DispatchEvent(EventType.UpdateCarryItem);
            if (GameData.RunRender)
            {
                SkillManager.ShowEffect("itemFX_chargeItemCharge", logicPosition + EffectOffset, 2);
            }
        }
    }

    private static void Refuse(ActorBase actor, string textId)
    {
        if (actor.IsLocalPlayer)
        {
            EventSystem.DispatchEvent(EventType.ShowMsg, new ShowMsgData(LanguageManager.GetText(textId)));
        }
    }

    protected override void OnKill()
    {
        ProcessActionUtil.CancelAction(this, null);
        if (Instance == this)
        {
            Instance = null;
        }
    }
}
