/*
 * Builds the battle HUD from its bound nodes and links game events and player input to the objects
 * that each run one area of it. OnCreated runs once: it collects the child lists, makes the part
 * objects, places the controls, wires the sticks and buttons and builds the event table without
 * subscribing. OnShown refreshes what is on screen and then subscribes the table; OnHidden
 * unsubscribes the same entries, so whatever changed in between is picked up by the next showing's
 * refreshes. While frames run, FrameHook advances the carry-item cooldown and the ping. The static
 * Instance gives other code the current screen and may be null.
 */
using System.Numerics;
using Engine;
using Game.Battle;
using Game.Config;

namespace Game.UI.Hud;

/// <summary>The battle HUD: the base-layer window open in the town and in every run. It reads the profile, the
/// local hero's battle data and the tables, refreshes on events, and hands the player's input on as lock-step
/// commands, window openings or platform calls; it never changes the run by itself.</summary>
/// <remarks>Main thread only. The per-frame hooks (carry-item cooldown, ping) allocate nothing.</remarks>
public sealed partial class MainUI : Behaviour
{
    /// <summary>The element buttons' local places, in list order.</summary>
    private static readonly Vector3[] SkillItemPositions = [new(144, -72, 0), new(177, 72, 0), new(317, 127, 0)];

    /// <summary>
    /// The bound fields hold null until the layout is bound, whatever their declared type says.
    /// OnCreated reads many of them straight away, so binding has to be finished before it runs.
    /// </summary>
    [BindNode] public Node TopLeft = null!;
    [BindNode] public Node Top = null!;
    [BindNode] public Node TopRight = null!;
    [BindNode] public Node Center = null!;
    [BindNode] public Node BottomLeft = null!;
    [BindNode] public Node Bottom = null!;
    [BindNode] public Node BottomRight = null!;
    [BindNode] public MainTip mainTip = null!;
    [BindNode] public Node pcItemPos = null!;
    [BindNode] public Node pcSkillPos = null!;
    [BindNode] public Node mobileItemPos = null!;
    [BindNode] public Node mobileSkillPos = null!;
    [BindNode] public Node net1 = null!;
    [BindNode] public Node net2 = null!;
    [BindNode] public Node net3 = null!;
    [BindNode] public Node netObj = null!;
    [BindNode] public Label netTxt = null!;
    [BindNode] public Node pauseBtn = null!;
    [BindNode] public Node dailyBtn = null!;
    [BindNode] public Node dailySignBtn = null!;
    [BindNode] public Node activityBtn = null!;
    [BindNode] public Node firstChargeBtn = null!;
    [BindNode] public Node shareBtn = null!;
    [BindNode] public Node shareDiamond = null!;
    [BindNode] public Node taskBtn = null!;
    [BindNode] public Node shopBtn = null!;
    [BindNode] public Node chargeBtn = null!;
    [BindNode] public Node openUrlBtn = null!;
    [BindNode] public Node questionBtn = null!;
    [BindNode] public Node followBtn = null!;
    [BindNode] public Node closeBtn = null!;
    [BindNode] public Node openBtn = null!;
    [BindNode] public Node pullNewBtn = null!;
    [BindNode] public Node backFlowBtn = null!;
    [BindNode] public Node chargeRebateBtn = null!;
    [BindNode] public Node firstChargeRewardDot = null!;
    [BindNode] public Node clubBtnLumo = null!;
    [BindNode] public Node clubBtnPava = null!;
    [BindNode] public Node lumoPriorityIcon = null!;
    [BindNode] public Node pavaPriorityIcon = null!;
    [BindNode] public Node priorityBtnLumo = null!;
    [BindNode] public Node priorityBtnPava = null!;
    [BindNode] public Node giftCenterBtn = null!;
    [BindNode] public Image headIcon = null!;
    [BindNode] public Label dailyCount = null!;
    [BindNode] public Node dailyCountObj = null!;
    [BindNode] public Node taskCountObj = null!;
    [BindNode] public Image expFillCount = null!;
    [BindNode] public Node expObj = null!;
    [BindNode] public Label expLevelTxt = null!;
    [BindNode] public Grid btnGrid = null!;
    [BindNode] public ElementTip elementTip = null!;
    [BindNode] public StoryPieceTip storyPieceTip = null!;
    [BindNode] public ItemTip showTip = null!;
    [BindNode] public Node mobileMove = null!;
    [BindNode] public Node mobileAction = null!;
    /// <summary>
    /// Both sticks are wired in WireSticks. The node of the attack stick also goes to the
    /// ActionPrompt, so two places act on that control.
    /// </summary>
    [BindNode] public Joystick moveJoystick = null!;
    [BindNode] public Joystick attackJoystick = null!;
    [BindNode] public Node dialogBtn = null!;
    [BindNode] public Node pickupBtn = null!;
    [BindNode] public Label skillName = null!;
    [BindNode] public Node skillTip = null!;
    [BindNode] public Node skillObj = null!;
    /// <summary>
    /// Root for the search in CollectLists: the element buttons are found beneath this node, so
    /// moving them elsewhere in the layout leaves skillItems empty.
    /// </summary>
    [BindNode] public Node skillBtn = null!;
    [BindNode] public Node singleSkillBtn = null!;
    [BindNode] public Image singleSkillImage1 = null!;
    [BindNode] public Image singleSkillImage2 = null!;

    /// <summary>The three element buttons, in the HUD's order.</summary>
    public readonly List<MainUISkillItem> skillItems = [];

    /// <summary>The six combination slots: 0 for one element, 1-2 for two, 3-5 for three.</summary>
    public readonly List<Image> elements = [];

    /// <summary>The selection's thumbnails, one per selected element.</summary>
    public readonly List<Image> skillElement = [];

    [BindNode] public Image carryItem = null!;
    [BindNode] public Image carryItemCd = null!;
    [BindNode] public Node itemTip = null!;
    [BindNode] public Node carryItemObj = null!;
    [BindNode] public Node itemNumObj = null!;
    [BindNode] public Label itemCount = null!;
    [BindNode] public Grid vip = null!;
    [BindNode] public Image freeRevive = null!;
    [BindNode] public Image freeAltar = null!;
    [BindNode] public Image freeBlakc = null!;
    [BindNode] public Image dailyRewardVip = null!;
    [BindNode] public Image moveAds = null!;
    [BindNode] public Image bless1 = null!;
    [BindNode] public Image bless2 = null!;
    [BindNode] public Image bless3 = null!;
    [BindNode] public Label diamondNum = null!;
    [BindNode] public Label energyNum = null!;
    [BindNode] public Label coinNum = null!;
    [BindNode] public Label elementNum = null!;
    [BindNode] public Label mealTickNum = null!;
    [BindNode] public Label elemTickNum = null!;
    [BindNode] public Label reviveTicketNum = null!;
    [BindNode] public Label resetTicketNum = null!;
    [BindNode] public Node diamondChagerBtn = null!;
    [BindNode] public Node diamondObj = null!;
    [BindNode] public Node energyObj = null!;
    [BindNode] public Node coinObj = null!;
    [BindNode] public Node elementObj = null!;
    [BindNode] public Node mealTickObj = null!;
    [BindNode] public Node elemTickObj = null!;
    [BindNode] public Node reviveTicketObj = null!;
    [BindNode] public Node resetTicketObj = null!;
    [BindNode] public Grid moneyGrid = null!;
    [BindNode] public Grid keyGrid = null!;
    [BindNode] public Node keyIcon = null!;

    [BindNode] public Image emojiImage = null!;
    [BindNode] public HpBar bossHp = null!;
    [BindNode] public HpBar boss2Hp = null!;
    [BindNode] public Label bossHpNum = null!;
    [BindNode] public Label boss2HpNum = null!;
    [BindNode] public ShieldBar bossShield = null!;
    [BindNode] public GhostReviveBtn ghostRevive = null!;
    [BindNode] public Node coinAddEffect = null!;
    [BindNode] public Node jinghuaAddEffect = null!;
    [BindNode] public Node interactMapEffect = null!;
    [BindNode] public Node interactPickEffect = null!;
    [BindNode] public Node interactTalkEffect = null!;

    /// <summary>
    /// Read by the OnUseItem overload that takes event data: while true, the keyboard event is
    /// dropped there. The overload without arguments does not look at it.
    /// </summary>
    public bool lockItem;

    /// <summary>The parts of the screen that stand on their own, made from the bound nodes when the screen is created.</summary>
    public CountersPanel counters = null!;
    /// <summary>
    /// This and the parts below are null until MakeParts has run inside OnCreated. The event
    /// handlers forward to them without a null check, which works because subscribing happens
    /// later, in OnShown.
    /// </summary>
    public CarryItemButton carryItemButton = null!;
    public BossBars bossBars = null!;
    public PingIndicator ping = null!;
    public SideMenu sideMenu = null!;
    public PrivilegeIcons privileges = null!;
    public ElementArea elementArea = null!;
    public ActionPrompt prompt = null!;

    /// <summary>The screen, set when it is created.</summary>
    public static MainUI? Instance;

    /// <summary>
    /// Filled once in OnCreated and walked by both OnShown and OnHidden, so each entry is added and
    /// removed with the same type and delegate. A new event needs one line in that table and
    /// nothing else; before creation the array is empty and both loops do nothing.
    /// </summary>
    private (string Type, DelegateEvent.EventHandler Handler)[] handlers = [];

    /// <summary>
    /// Looked up again on each use and not stored, so input follows a change of the controlled
    /// actor. It is null when there is none, which is why the stick handlers call it with a
    /// null-conditional.
    /// </summary>
    private static ActorPlayer? Hero => PlayerControl.controlActor;

    /// <summary>Shows or hides every anchor group but <see cref="Top"/>; nothing once the layout is gone.</summary>
    public void ShowMainUI(bool isShow)
    {
        // The component is tested first, so TopLeft is not touched once the screen itself is dead.
        // TopLeft then stands in for the whole layout; the other groups are not tested.
        if (IsDead(this) || TopLeft.IsDestroyed)
        {
            return;
        }

        // Top is left out because LockControl switches it; including it here would let showing the
        // HUD undo a lock that is still in force.
        foreach (var group in new[] { TopLeft, TopRight, Center, BottomLeft, Bottom, BottomRight })
        {
            group.SetActive(isShow);
        }
    }

    /// <summary>Shows or hides the two upper corner groups.</summary>
    public void ShowMainUITop(bool isShow)
    {
        // The same two-step test as in ShowMainUI, so a late call after the screen is gone does
        // nothing.
        if (IsDead(this) || TopLeft.IsDestroyed)
        {
            return;
        }

        TopLeft.SetActive(isShow);
        TopRight.SetActive(isShow);
    }

    /// <summary>Hides the upper group and locks the movement stick while set.</summary>
    public void LockControl(bool bol)
    {
        // The flag is inverted for the group and passed straight to the stick: true hides Top and
        // locks movement, false shows it and unlocks. Calls are not counted, so one false ends the
        // lock however many times true was passed.
        Top.SetActive(!bol);
        moveJoystick.Lock(bol);
    }

    /// <summary>Kept for callers that refresh the whole screen; the event handlers keep it current.</summary>
    public void Fresh()
    {
    }

    protected override void OnCreated()
    {
        Instance = this;
        itemTip.SetActive(false);
        // The order matters: MakeParts passes the three lists to ElementArea and the placing loop
        // below walks skillItems, so they are filled first. WireSticks in turn calls Init on the
        // carry-item button that MakeParts creates.
        CollectLists();
        MakeParts();
        // The local position and scale are relative to the new parent, so they are reset after the
        // move; the item then sits exactly on its anchor at the anchor's own scale.
        carryItemObj.SetParent(mobileItemPos);
        carryItemObj.LocalPosition = Vector3.Zero;
        carryItemObj.LocalScale = Vector3.One;
        skillObj.SetParent(mobileSkillPos);
        skillObj.LocalPosition = Vector3.Zero;
        // Stops at the shorter of the two lists. With two buttons the third place is not used;
        // with four, the fourth button keeps the place the layout gave it.
        for (var i = 0; i < skillItems.Count && i < SkillItemPositions.Length; i++)
        {
            skillItems[i].Node.LocalScale = Vector3.One;
            skillItems[i].Node.LocalPosition = SkillItemPositions[i];
        }

        mobileMove.SetActive(true);
        mobileAction.SetActive(true);
        WireSticks();
        WireButtons();
        // Only builds the table; OnShown does the subscribing. OnUseItem has two overloads, and
        // the handler type in the tuple selects the one taking event data, which is the one that
        // respects lockItem.
        handlers =
        [
            (EventType.OnUseItem, OnUseItem),
            (EventType.UpdateWorldKey, UpdateWorldKey),
            (EventType.ProcessEvent, OnProcessEvent),
            (EventType.ClearElement, OnClearElement),
            (EventType.SwitchAutoMagic, OnSwitchAutoMagic),
            (EventType.SwitchAutoJoystic, OnSwitchAutoJoystic),
            (EventType.SwitchSkillBtn, OnSwitchSkill),
            (EventType.ActionEvent, OnActionEvent),
            (EventType.UpdateMoney, UpdateMoney),
            (EventType.UpdateElement, UpdateElements),
            (EventType.SelectElement, OnSelectElement),
            (EventType.UpdateCarryItem, UpdateCarryItem),
            (EventType.UpdateUseItemCD, OnUpdateUseItemCD),
            (EventType.UpdateBossHp, UpdateBossHp),
            (EventType.UpdateBoss2Hp, UpdateBoss2Hp),
            (EventType.UpdateBossShield, UpdateBossShield),
            (EventType.ResetAttackJoystickPos, UpdateAttackJoystickPos),
            (EventType.EndAttackJoystick, EndAttackJoystick),
            (EventType.UpdateVip, OnUpdateVip),
            (EventType.FoodEffectShow, FoodEffectShow),
            (EventType.ShareSuccess, OnShareSuccess),
            (EventType.FirstChargeSuccess, OnFirstChargeSuccess),
            (EventType.DailyRewardSuccess, OnDailyRewardSuccess),
            (EventType.UpdateTaskTip, OnUpdateTaskCount),
            (EventType.MainUIEmojiIamge, UpdateEmojiImage),
            (EventType.TicketChangeEle, TicketChangeEle),
            (EventType.UpdateHeadIcon, UpdateHeadIcon),
            (EventType.UpdateItemNum, UpdateItemNum),
        ];
    }

    protected override void OnShown()
    {
        // Every step is called with null event data, so a handler listed here must cope with null
        // and read its values from game state. One that needs a payload, such as
        // UpdateAttackJoystickPos, would have nothing to show.
        Refresh(UpdateMoney, UpdateEmojiImage, UpdateWorldKey, UpdateElements, UpdateCarryItem, OnSelectElement,
            OnDailyRewardSuccess, OnSwitchAutoJoystic, OnUpdateVip, FoodEffectShow, OnUpdateTaskCount);

        OnSwitchSkill_(false, 0, "", "");
        skillBtn.SetActive(true);
        skillTip.SetActive(false);
        singleSkillBtn.SetActive(false);
        bossBars.Hide();
        ghostRevive.Node.SetActive(false);

        netTxt.Text = LanguageManager.GetText("210800");
        // The lambda gives a method without an event parameter the handler shape, so it runs under
        // the same exception guard as the other refreshes.
        Refresh(_ => counters.ShowContainers());

        // Each showing adds the whole table and relies on OnHidden to take it out again.
        foreach (var (type, handler) in handlers)
        {
            EventSystem.AddEvent(type, handler);
        }

        ClearAcitonEvent();
        // The multiplayer flag and, below, the game mode are read once per showing; a change while
        // the HUD stays open is not picked up here. The experience display appears in Story mode
        // only.
        ping.Show(Game.Net.NetProxy.isMultPlayer);
        expObj.SetActive(GameData.gameMode == VlPb.GameMode.Story);

        // These three run after subscribing, but through the same guard, so a failure in one is
        // logged and leaves the subscriptions in place.
        Refresh(_ => UpdateBtns(), UpdateItemNum, UpdateHeadIcon);
    }

    /// <summary>Runs the refreshes of a showing one by one: a refresh that fails (a table row missing from the data)
    /// (or the profile not there yet) is logged and the others still run, so the screen never stays half shown and deaf to its events.</summary>
    private static void Refresh(params DelegateEvent.EventHandler?[] steps)
    {
        // The try sits inside the loop, so a failure costs one step. If the third of eleven steps
        // throws KeyNotFoundException, one line is logged and the other eight still run. An
        // exception type outside the filter is not caught: it leaves this method and skips the
        // remaining steps.
        foreach (var step in steps)
        {
            try
            {
                step!(null!);
            }
            catch (Exception e) when (e is KeyNotFoundException or InvalidDataException or FormatException or InvalidOperationException)
            {
                // The delegate's method name tells which step failed. Only the message is logged,
                // without a stack trace.
                Log.Error("MainUI: " + step!.Method.Name + ": " + e.Message);
            }
        }
    }

    protected override void OnHidden()
    {
        // Must mirror the loop in OnShown. Rebuilding the array between the two would leave the
        // earlier delegates out of this loop.
        foreach (var (type, handler) in handlers)
        {
            EventSystem.RemoveEvent(type, handler);
        }

        ClearAcitonEvent();
    }

    protected override void OnDestroyed()
    {
        // Another screen may have taken over Instance before this one is destroyed; the check
        // keeps the old one from clearing the new one's reference.
        if (ReferenceEquals(Instance, this))
        {
            Instance = null;
        }
    }

    protected override void OnFrame() => FrameHook();

    /// <summary>The carry-item cooldown, then the room server's ping: the screen's per-frame work.</summary>
    internal void FrameHook()
    {
        // Needs the parts from MakeParts, so no frame may run before OnCreated has finished.
        carryItemButton.Step();
        ping.Update(EngineTime.UtcNow);
    }

    private void MakeParts()
    {
        // The arguments are matched by position and many share a type, so swapping two labels or
        // two nodes still compiles and shows a value in the wrong place. Check the order against
        // the receiving constructor when adding one.
        counters = new CountersPanel(
            new CountersPanel.Labels(diamondNum, energyNum, coinNum, elementNum, mealTickNum, elemTickNum, reviveTicketNum,
                resetTicketNum, expLevelTxt, expFillCount),
            new CountersPanel.Containers(diamondObj, energyObj, coinObj, elementObj, mealTickObj, elemTickObj, reviveTicketObj,
                resetTicketObj, diamondChagerBtn),
            moneyGrid, keyGrid, keyIcon, coinAddEffect, jinghuaAddEffect);
        carryItemButton = new CarryItemButton(carryItemObj, carryItem, carryItemCd, itemNumObj, itemCount);
        bossBars = new BossBars(bossHp, bossHpNum, boss2Hp, boss2HpNum, bossShield);
        ping = new PingIndicator(net1, net2, net3, netObj);
        // All twenty-six button arguments are nodes, so the compiler cannot catch a wrong order
        // here either.
        sideMenu = new SideMenu(
            new SideMenu.Buttons(pauseBtn, closeBtn, openBtn, firstChargeBtn, shareBtn, shopBtn, chargeBtn, taskBtn, dailyBtn,
                dailySignBtn, activityBtn, openUrlBtn, questionBtn, followBtn, pullNewBtn, backFlowBtn, chargeRebateBtn, clubBtnLumo,
                clubBtnPava, lumoPriorityIcon, pavaPriorityIcon, priorityBtnLumo, priorityBtnPava, giftCenterBtn,
                firstChargeRewardDot, shareDiamond),
            btnGrid);
        prompt = new ActionPrompt(mainTip, elementTip, storyPieceTip, pickupBtn, dialogBtn, attackJoystick.Node,
            new ActionPrompt.Markers(interactPickEffect, interactTalkEffect, interactMapEffect));
        elementArea = new ElementArea(skillObj, skillTip, skillName, skillItems, elements, skillElement);
        privileges = new PrivilegeIcons(vip,
            new PrivilegeIcons.Icons(dailyRewardVip, freeRevive, freeAltar, freeBlakc, moveAds, bless1, bless2, bless3));
    }

    /// <summary>The lists the layout holds as numbered children: the element buttons, the combination slots and the
    /// thumbnails.</summary>
    private void CollectLists()
    {
        // Each list is filled only while empty, so a second call does not add the same entries
        // twice.
        if (skillItems.Count == 0)
        {
            // The order found here decides the placing in OnCreated: the first button gets (144,
            // -72), the second (177, 72), the third (317, 127).
            skillItems.AddRange(skillBtn.GetComponentsInChildren<MainUISkillItem>(true));
        }

        // If the layout has no such child, the pattern fails and the list simply stays empty;
        // nothing is thrown.
        if (elements.Count == 0 && skillTip.Find("elements") is { } slots)
        {
            elements.AddRange(Images(slots));
        }

        if (skillElement.Count == 0 && skillTip.Find("skillElement") is { } thumbs)
        {
            skillElement.AddRange(Images(thumbs));
        }
    }

    /// <summary>
    /// Yields lazily, but AddRange walks it at once, so the lists hold a snapshot of the children
    /// at creation time.
    /// </summary>
    private static IEnumerable<Image> Images(Node parent)
    {
        foreach (var child in parent.Children)
        {
            // A child without an Image is skipped and the later ones move up: if the second of six
            // children had none, the third would become slot 1 and the list would hold five. Slot
            // numbers therefore rely on every slot child carrying an Image.
            if (child.GetComponent<Image>() is { } image)
            {
                yield return image;
            }
        }
    }

    /// <summary>
    /// Clears the reference whichever screen holds it, whereas OnDestroyed clears it only for its
    /// own instance.
    /// </summary>
    [ResetStatics]
    private static void ResetStatics() => Instance = null;
}
