using Engine;

namespace Game.SceneObjects;

/// <summary>An element altar: two element offers for run gold and, in single player, the element re-choice.</summary>
/// <remarks>
/// Offer A comes from the elements the local hero owns (any element in multiplayer), offer B from the rest; in
/// multiplayer a bought offer is replaced a second later, at most players − 1 times. Every choice draws from the
/// shared stream in that order. Main thread only, inside the logic frame.
/// </remarks>
public sealed class SceneFuncAltar : SceneItemBase
{
    private static readonly Fix64 ReplaceDelay = 1;
    private static readonly FixVector2 LeftSlot = new(Fix64.FromDouble(-0.4), Fix64.FromDouble(-0.1));
    private static readonly FixVector2 RightSlot = new(Fix64.FromDouble(0.4), Fix64.FromDouble(-0.1));

    public NpcVo? npcVo;
    public object[] sceneActionParaValues = [];
    public SceneFuncAltarItem? sceneFuncAltarItem1;
    public SceneFuncAltarItem? sceneFuncAltarItem2;
    public bool canUse;
    public int replaceCount;

    /// <summary>Parts of the drawn object: the re-choice part and the anchors of the three titles; drawing only.</summary>
    public Node? element3;
    public Node? elementRoot1;
    public Node? elementRoot2;
    public Node? elementRoot3;
    public TitleRender? titleRender1;
    public TitleRender? titleRender2;
    public TitleRender? titleRender3;
    private bool titlesAsked;

    public override void SetItemData(MapRoom mapRoom, uint sceneValueId, FixVector2 pos)
    {
        base.SetItemData(mapRoom, sceneValueId, pos);
        npcVo = NpcCFG.items.TryGetValue("2010", out var npc) ? npc : null;
        if (npcVo == null)
        {
            Log.Error("table Npc has no row 2010; the altar offers no re-choice");
        }

        replaceCount = GameData.actorDatas.Count - 1;
        sceneActionParaValues = [npcVo?.EventType ?? 0u, npcVo?.EventValue ?? ""];
        EventSystem.AddEvent(EventType.ShowAltarTitle, OnShowAltarTitle);
        EventSystem.AddEvent(EventType.UpdateFreshAltar, OnUpdateFreshAltar);
        var list = new List<uint> { 1, 2, 3, 4, 5, 6 };
        uint a;
        if (LogicMode.isMultPlayer)
        {
            a = list[SRandom.Range(0, list.Count)];
            list.Remove(a);
        }
        else
        {
            var owned = GameData.battleData?.elements ?? [];
            list.RemoveAll(owned.Contains);
            a = owned.Count > 0 ? owned[SRandom.Range(0, owned.Count)] : 0;
        }

        var b = list.Count > 0 ? list[SRandom.Range(0, list.Count)] : 0;
        CreateItem(1, a);
        CreateItem(2, b);
        canUse = !LogicMode.isMultPlayer && GameData.battleData != null
            && ParameterCFG.items.TryGetValue("81", out var limit) && GameData.battleData.altarShopCount < TableText.ParseUInt(limit.Value);
        if (GameData.RunRender && drawnObject != null)
        {
            element3 = drawnObject.FindDeep("element3");
            element3?.SetActive(canUse);
            (elementRoot1, elementRoot2, elementRoot3) = (drawnObject.FindDeep("elementRoot1"), drawnObject.FindDeep("elementRoot2"), drawnObject.FindDeep("elementRoot3"));
        }
    }

    /// <summary>The titles over the two offers and the re-choice, shown while the local hero is in an altar room;
    /// made on the first showing. Drawing only.</summary>
    public void OnShowAltarTitle(EventData data)
    {
        if (!SkillManager.Drawing)
        {
            return;
        }

        var show = data.data is true;
        if (!show)
        {
            AltarTitles.Show(false, titleRender1, titleRender2, titleRender3);
        }
        else if (titlesAsked)
        {
            AltarTitles.Show(true, titleRender1, titleRender2, titleRender3);
        }
        else
        {
            titlesAsked = true;
            AltarTitles.Load(this, template =>
            {
                titleRender1 = AltarTitles.Make(template, elementRoot1, AltarTitles.Offer);
                titleRender2 = AltarTitles.Make(template, elementRoot2, AltarTitles.Offer);
                titleRender3 = AltarTitles.Make(template, elementRoot3, AltarTitles.Rechoice);
            });
        }
    }

    /// <summary>Builds the offer of a slot: item 20000 + element, left for slot 1, right otherwise.</summary>
    public void CreateItem(int index, uint element)
    {
        if (element == 0)
        {
            Log.Error("SceneFuncAltar: no element left to offer; the slot stays empty");
            return;
        }

        var item = new SceneFuncAltarItem();
        if (index == 1)
        {
            sceneFuncAltarItem1 = item;
        }
        else
        {
            sceneFuncAltarItem2 = item;
        }

        var vo = BattleNumbers.Row(ItemCFG.items, TableKey.Of(20000 + element), "Item");
        item.SetData(this, index == 1 ? 1 : 2, vo, logicPosition + (index == 1 ? LeftSlot : RightSlot));
    }

    /// <summary>A bought offer is replaced a second later in multiplayer while replacements are left.</summary>
    public void PickElement(int index)
    {
        if (!LogicMode.isMultPlayer || replaceCount <= 0)
        {
            return;
        }

        replaceCount--;
        DelayDo(ReplaceDelay, () =>
        {
            var list = new List<uint> { 1, 2, 3, 4, 5, 6 };
            list.Remove(sceneFuncAltarItem1?.element ?? 0);
            list.Remove(sceneFuncAltarItem2?.element ?? 0);
            CreateItem(index, list[SRandom.Range(0, list.Count)]);
        });
    }

    public override void UpdateLogic()
    {
        if (canUse)
        {
            ProcessActionUtil.CheckAction(this, SceneEventType.NpcEvent, sceneActionParaValues, null, HideBubble);
        }
    }

    private void HideBubble()
    {
        if (!string.IsNullOrEmpty(npcVo?.Bubble))
        {
            EventSystem.DispatchEvent(EventType.ShowDialogue, ShowDialogueData.Close);
        }
    }

    private void OnUpdateFreshAltar(EventData data)
    {
        canUse = false;
        ProcessActionUtil.CancelAction(this, null);
        element3?.SetActive(false);
    }

    protected override void OnKill()
    {
        ProcessActionUtil.CancelAction(this, null);
        EventSystem.RemoveEvent(EventType.ShowAltarTitle, OnShowAltarTitle);
        EventSystem.RemoveEvent(EventType.UpdateFreshAltar, OnUpdateFreshAltar);
        AltarTitles.Destroy(ref titleRender1);
        AltarTitles.Destroy(ref titleRender2);
        AltarTitles.Destroy(ref titleRender3);
    }

    public override void WriteLogicState(RunStateWriter writer)
    {
        base.WriteLogicState(writer);
        writer.Add("canUse", canUse);
        writer.Add("replaceCount", replaceCount);
        writer.Add("offer1", RunStateWriter.IndexOf(sceneFuncAltarItem1));
        writer.Add("offer2", RunStateWriter.IndexOf(sceneFuncAltarItem2));
    }
}

/// <summary>The story altar: one element the hero lacks and one re-choice slot, neither replaced.</summary>
public sealed class SceneFuncAltarStory : SceneItemBase
{
    /// <summary>Parts of the drawn object ("Effect" and the two title anchors) and the titles; drawing only.</summary>
    public Node? mainEffect;
    public Node? elementRoot1;
    public Node? elementRoot2;
    public TitleRender? titleRender1;
    public TitleRender? titleRender2;
    public SceneFuncAltarItem? sceneFuncAltarItem1;
    public SceneFuncAltarItem? sceneFuncAltarItem2;

    public override void SetItemData(MapRoom mapRoom, uint sceneValueId, FixVector2 pos)
    {
        base.SetItemData(mapRoom, sceneValueId, pos);
        if (SkillManager.Drawing && drawnObject is { IsDestroyed: false } art)
        {
            (mainEffect, elementRoot1, elementRoot2) = (art.FindDeep("Effect"), art.FindDeep("elementRoot1"), art.FindDeep("elementRoot2"));
            AltarTitles.Load(this, template =>
            {
                titleRender1 = AltarTitles.Make(template, elementRoot1, AltarTitles.Offer);
                titleRender2 = AltarTitles.Make(template, elementRoot2, AltarTitles.Offer);
            });
        }

        EventSystem.AddEvent(EventType.UpdateFreshAltar, OnUpdateFreshAltar);
        var list = new List<uint> { 1, 2, 3, 4, 5, 6 };
        list.RemoveAll((GameData.battleData?.elements ?? []).Contains);
        var element = list[SRandom.Range(0, list.Count)];
        sceneFuncAltarItem1 = new SceneFuncAltarItem();
        sceneFuncAltarItem1.SetData(null, 1, BattleNumbers.Row(ItemCFG.items, TableKey.Of(20000 + element), "Item"), logicPosition + new FixVector2(Fix64.FromDouble(-0.4), Fix64.FromDouble(-0.1)));
        sceneFuncAltarItem2 = new SceneFuncAltarItem();
        sceneFuncAltarItem2.SetData(null, 2, null, logicPosition + new FixVector2(Fix64.FromDouble(0.4), Fix64.FromDouble(-0.1)));
    }

    private void OnUpdateFreshAltar(EventData data)
    {
        sceneFuncAltarItem1?.Kill();
        sceneFuncAltarItem2?.Kill();
        mainEffect?.SetActive(false);
        AltarTitles.Show(false, titleRender1, titleRender2);
    }

    protected override void OnKill()
    {
        AltarTitles.Destroy(ref titleRender1);
        AltarTitles.Destroy(ref titleRender2);
        EventSystem.RemoveEvent(EventType.UpdateFreshAltar, OnUpdateFreshAltar);
    }
}

/// <summary>The altars' world-anchored titles; drawing only.</summary>
internal static class AltarTitles
{
    /// <summary>The text over an element offer and the one over the re-choice.</summary>
    public const string Offer = "210689";
    public const string Rechoice = "210688";

    /// <summary>Loads the title element; the callback runs only when it arrived and the altar is still there.</summary>
    public static void Load(LogicObject altar, Action<Layout> arrived) => ResourceManager.Instance?.LoadGUI("TitleRender", template =>
    {
        if (template != null && !altar.isRemove)
        {
            arrived(template);
        }
    });

    /// <summary>A title under the scene root following its anchor; none without an anchor.</summary>
    public static TitleRender? Make(Layout template, Node? anchor, string languageId)
    {
        if (anchor == null || template.Instantiate(Presentation.InterfaceRoot?.scene).GetComponent<TitleRender>() is not { } title)
        {
            return null;
        }

        title.SetTarget(anchor, languageId);
        return title;
    }

    public static void Show(bool on, params TitleRender?[] titles)
    {
        foreach (var title in titles)
        {
            if (title is { IsAlive: true })
            {
                title.Node.SetActive(on);
            }
        }
    }

    public static void Destroy(ref TitleRender? title)
    {
        if (title is { IsAlive: true })
        {
            EngineHost.Destroy(title.Node);
        }

        title = null;
    }
}

/// <summary>An offer's look: the element's icon, a coin and the price in digits laid out by their grid.</summary>
public sealed class SceneFuncAltarItemRender : Behaviour
{
    public SpriteRenderer? icon;
    public SpriteRenderer? money;
    public Grid? costGrid;
    public readonly List<SpriteRenderer> costNum = [];

    /// <summary>Shows the price in "1xNumber_" digits, the coin "Icon_Coin" and the icon "Icon_Element_" + element.</summary>
    public void SetData(uint costMoney, uint element)
    {
        PriceDigits.Collect(costNum, costGrid);
        PriceDigits.Show(costNum, costGrid, costMoney);
        Sprite(money, "Icon_Coin");
        Sprite(icon, "Icon_Element_" + element.ToString(System.Globalization.CultureInfo.InvariantCulture));
    }

    private static void Sprite(SpriteRenderer? renderer, string name) => ResourceManager.Instance?.LoadItemIcon(name, sprite =>
    {
        if (renderer is { IsAlive: true })
        {
            renderer.Sprite = sprite;
        }
    });
}

/// <summary>An altar offer: an element for a price, or (without an item) the re-choice window.</summary>
public sealed class SceneFuncAltarItem : LogicObject
{
    public uint element;
    public ItemVo? itemVo;
    public uint costMoney;
    public SceneFuncAltar? sceneFuncAltar;
    public int index;

    /// <summary>The look's render part; drawing only.</summary>
    public SceneFuncAltarItemRender? altarItemRender;

    /// <summary>Sets an offer up; a priced offer adds a draw of <c>RandPrice</c> (low to high inclusive) to its price.</summary>
    public void SetData(SceneFuncAltar? altar, int index, ItemVo? itemVo, FixVector2 pos)
    {
        this.index = index;
        this.itemVo = itemVo;
        sceneFuncAltar = altar;
        isStatic = true;
        SetPosition(pos);
        if (itemVo != null)
        {
            element = itemVo.SubType;
            var use = BattleNumbers.Row(ItemUseCFG.items, TableKey.Of(itemVo.Id), "ItemUse");
            var (low, high) = TableText.Pair(use.RandPrice);
            var price = GameData.gameMode == VlPb.GameMode.Story ? use.StoryPrice : use.Price;
            costMoney = price + (uint)SRandom.Range((int)low, (int)high + 1);
        }

        if (SkillManager.Drawing)
        {
            ResourceManager.Instance?.LoadMapItem(itemVo != null ? "Func/FuncAltarItemRender" : "Func/FuncAltarItemRenderNone", template =>
            {
                if (template != null && !isRemove)
                {
                    drawnObject = SkillManager.Place(template, logicPosition);
                    altarItemRender = drawnObject.GetComponentInChildren<SceneFuncAltarItemRender>(true);
                    if (this.itemVo != null)
                    {
                        altarItemRender?.SetData(costMoney, this.itemVo.SubType);
                    }
                }
            });
        }
    }

    public override void UpdateLogic() => ProcessActionUtil.CheckAction(this, SceneEventType.AltarEvent, null, null, null);

    /// <summary>Bought: its altar may replace it.</summary>
    public void PickElement() => sceneFuncAltar?.PickElement(index);

    public override void Kill()
    {
        if (isRemove)
        {
            return;
        }

        base.Kill();
        ProcessActionUtil.CancelAction(this, null);
    }

    public override void WriteLogicState(RunStateWriter writer)
    {
        base.WriteLogicState(writer);
        writer.Add("element", element);
        writer.Add("costMoney", costMoney);
        writer.Add("index", index);
    }
}
