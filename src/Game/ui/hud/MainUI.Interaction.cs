using System.Globalization;
using System.Numerics;
using Engine;
using Game.Battle;
using Game.Config;
using Game.Net;
using Game.SceneObjects;
using Game.UI.Shop;

namespace Game.UI.Hud;

/// <summary>What a town character does when the hero talks to it: the first parameter of its offer.</summary>
public enum NpcEventType
{
    None = 0,
    UnLockAvatar = 1,
    UpgradeAvatar = 2,
    ItemView = 3,
    Monster = 4,
    MultPlayer = 5,
    BoardCast = 6,
    Shop = 7,
    Mail = 8,
    Newspaper = 9,
    BlackDimondShop = 10,
    AltarBlessElement = 11,
    Credits = 12,
    Dress = 13,
    ItemCharge = 14,
    Skill = 15,
    StoryPiece = 16,
    Honor = 17,
    Bless = 18,
    Rank = 19,
    Roguelike = 20,
    Talent = 21,
    Emoji = 22,
    Food = 23,
    WorldKey = 24,
    Activity = 25,
    FunnyTask = 26,
    Package = 27,
    OptionalBoxView = 28,
}

// The interaction prompt and button, the town characters' functions, the boss bars and the room server's ping.
public sealed partial class MainUI
{
    /// <summary>The windows an operation row may name for the event character (and the developer panel) to open: the
    /// holiday windows only, so that a table value cannot open any other window.</summary>
    internal static bool IsHolidayWindow(string? key) => key is WindowKey.BodyKingView or WindowKey.ChildrenDayView or WindowKey.WorkerDayView;

    /// <summary>How long an interaction tip stays: until the prompt is cleared.</summary>
    private const float PromptTipSeconds = 100000f;

    /// <summary>Ping answers below this many tenths of a second are good, below <see cref="PingMedium"/> medium.</summary>
    private const uint PingGood = 100;

    private const uint PingMedium = 500;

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
                NpcFunction(data!);
                EventSystem.DispatchEvent(EventType.ShowDialogue, ShowDialogueData.Close);
                break;
        }
    }

    private static void NpcFunction(BattleData data)
    {
        var p = data.sceneEventParamValues ?? [];
        var function = p.Length > 0 ? ToUInt(p[0]) : 0;
        switch ((NpcEventType)function)
        {
            case NpcEventType.UnLockAvatar:
                var hero = p.Length > 1 ? Convert.ToString(p[1], CultureInfo.InvariantCulture) ?? "" : "";
                PlayHeroSound(hero);
                Open(WindowKey.PlayerView, [hero]);
                break;
            case NpcEventType.ItemView:
                Answers.Sound("3012");
                Open(WindowKey.ItemView, [0]);
                break;
            case NpcEventType.Monster:
                Open(WindowKey.MonsterView);
                break;
            case NpcEventType.MultPlayer:
                Answers.Sound("3009");
                var profile = Profile;
                if (!DataManager.StoryIsOpen())
                {
                    Toast("210614");
                }
                else if (!profile.UnlockActors.Contains(profile.RoleId))
                {
                    Toast("210452");
                }
                else
                {
                    Open(WindowKey.MultRoomView);
                }

                break;
            case NpcEventType.BoardCast:
                Answers.Sound("3016");
                Open(WindowKey.BoardCastView);
                break;
            case NpcEventType.Shop:
                Answers.Sound("3010");
                Open(WindowKey.ShopView, [false, false]);
                break;
            case NpcEventType.Mail:
                Answers.Sound("3013");
                Open(WindowKey.MailView);
                break;
            case NpcEventType.Newspaper:
                Answers.Sound("3014");
                Open(WindowKey.NewspaperView);
                break;
            case NpcEventType.BlackDimondShop:
                Answers.Sound("3011");
                EventSystem.DispatchBattleInstant(EventType.BlackMarketShow, true);
                break;
            case NpcEventType.AltarBlessElement:
                Open(WindowKey.ChooseElementView);
                break;
            case NpcEventType.Credits:
                EventSystem.DispatchEvent(EventType.OpenCredits, true);
                Open(WindowKey.CreditsView);
                break;
            case NpcEventType.Dress:
                EventSystem.DispatchEvent(EventType.DressStart);
                break;
            case NpcEventType.Skill:
                Open(WindowKey.SkillView);
                break;
            case NpcEventType.StoryPiece:
                Open(WindowKey.StoryPieceView);
                break;
            case NpcEventType.Honor:
                Open(WindowKey.HonorView);
                break;
            case NpcEventType.Rank:
                Open(WindowKey.RankView);
                break;
            case NpcEventType.Talent:
                Open(FunctionLockCFG.items.ContainsKey(TableKey.Of((uint)FunctionType.Talent)) && CommonUtil.FunctionIsOpen(FunctionType.Talent)
                    ? WindowKey.TalentTreeView
                    : WindowKey.FunctionLockedView);
                break;
            case NpcEventType.Emoji:
                Open(WindowKey.EmojiManagerView);
                break;
            case NpcEventType.Food:
                Open(WindowKey.FoodView);
                break;
            case NpcEventType.WorldKey:
                (data.actionItem as Npc_WorldKey)?.OpenWorld();
                break;
            case NpcEventType.Activity:
                if (Profile.GoingOperationId != 0 && OperationCFG.items.TryGetValue(TableKey.Of(Profile.GoingOperationId), out var operation)
                    && IsHolidayWindow(operation.UIPanel))
                {
                    Open(operation.UIPanel);
                }
                else
                {
                    // The table names the window to open: only the holiday windows may be opened this way.
                    if (Profile.GoingOperationId != 0 && OperationCFG.items.TryGetValue(TableKey.Of(Profile.GoingOperationId), out var other))
                    {
                        Log.Warning($"Operation row {other.OperatId} names window \"{other.UIPanel}\", which is no holiday window: not opened.");
                    }

                    Toast("210625");
                }

                break;
            case NpcEventType.FunnyTask:
                if (Profile.FunnyTaskList.Count > 0)
                {
                    Open(WindowKey.FunnyActivityView);
                }
                else
                {
                    Toast("210771");
                }

                break;
            case NpcEventType.Package:
                Open(WindowKey.PackageView);
                break;
            case NpcEventType.OptionalBoxView:
                Open(WindowKey.OptionalBoxView);
                break;
        }
    }

    /// <summary>One of the hero's voice lines, drawn with the engine's random numbers (no peer shares it).</summary>
    private static void PlayHeroSound(string heroId)
    {
        if (!PlayerCFG.items.TryGetValue(heroId, out var row) || row.HeroSFX.Split('|') is not [var a, var b] ||
            !uint.TryParse(a, NumberStyles.None, CultureInfo.InvariantCulture, out var from) ||
            !uint.TryParse(b, NumberStyles.None, CultureInfo.InvariantCulture, out var to) || to < from)
        {
            return;
        }

        var sound = (uint)EngineTime.RandomRange((int)from, (int)to + 1);
        Answers.Sound(Num(sound));
    }

    private static void Toast(string textId) =>
        EventSystem.DispatchEvent(EventType.ShowMsg, new ShowMsgData(LanguageManager.GetText(textId)));

    private static uint ToUInt(object? value) => value switch
    {
        uint u => u,
        int i => (uint)i,
        string s when uint.TryParse(s, NumberStyles.None, CultureInfo.InvariantCulture, out var parsed) => parsed,
        IConvertible c => Convert.ToUInt32(c, CultureInfo.InvariantCulture),
        _ => 0,
    };

    /// <summary>Whether the bars count here: the boss scene, or a story mini-boss room for the first bar.</summary>
    private static bool BossBarsCount(bool second) =>
        Scene == SceneType.Boss ||
        (!second && GameData.gameMode == VlPb.GameMode.Story && GameData.battleData?.mapRoom?.roomType == (uint)RoomType.MiniBoss);

    public void UpdateBossHp(EventData? e) => SetBossBar(e, bossHp, bossHpNum, second: false);

    public void UpdateBoss2Hp(EventData? e) => SetBossBar(e, boss2Hp, boss2HpNum, second: true);

    /// <summary>The full flag is read first: a full bar shows no numbers.</summary>
    private static void SetBossBar(EventData? e, HpBar bar, Label numbers, bool second)
    {
        if (!BossBarsCount(second) || e?.data is not BossHpData payload)
        {
            return;
        }

        if (payload.Full)
        {
            bar.SetData(1f);
            numbers.Node.SetActive(false);
            bar.Node.SetActive(true);
            return;
        }

        var hp = payload.Hp;
        var maxHp = payload.MaxHp;
        var fill = maxHp == 0 ? 0f : (float)hp / maxHp;
        bar.SetData(fill);
        var showNumbers = GameData.battleData?.GetAccessoryByGroup(123, out _) == true;
        numbers.Node.SetActive(showNumbers);
        if (showNumbers)
        {
            numbers.Text = Num(hp) + "/" + Num(maxHp);
        }

        bar.Node.SetActive(fill != 0f);
    }

    /// <summary>"UpdateBossShield": the boss scene only; shows while not empty.</summary>
    public void UpdateBossShield(EventData? e)
    {
        if (Scene != SceneType.Boss || e?.data is not float fill)
        {
            return;
        }

        bossShield.SetDate(fill);
        bossShield.Node.SetActive(fill != 0f);
    }

    /// <summary>In a multiplayer match: a ping when the ping clock has passed the due time, and the quality icons.</summary>
    /// <remarks>The clock is the one the ping request carries (tenths of a second since 1970 on the request's
    /// reduced scale), so the due time and the echoed stamp agree; when that clock wraps, the due time follows it.</remarks>
    public void UpdatePing(DateTime utcNow)
    {
        if (!NetProxy.isMultPlayer)
        {
            return;
        }

        var now = PingClock.Reading(utcNow);
        if (now > pingTime || now + pingInterval < pingTime)
        {
            NetSend.Ping();
            pingTime = now + pingInterval;
        }

        var ping = NetProxy.pingValue;
        net1.SetActive(ping < PingGood);
        net2.SetActive(ping is >= PingGood and < PingMedium);
        net3.SetActive(ping >= PingMedium);
        netObj.SetActive(false);
    }
}
