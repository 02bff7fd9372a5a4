/*
 * Keeps one equipment slot in step with the hero's slot table and the player's equipment.
 * UpdateData reads the unlock condition for this slot, resets the visuals through Clear, then
 * paints the equipped accessory if there is one. Between showing and hiding, events trigger that
 * same refresh, mark a selection or store an accessory offered for switching. A press enters
 * Unlock, which equips or selects on an unlocked slot and otherwise opens an ItemUnlockView dialog
 * whose OK action runs Unlock_. The condition fields are filled only by UpdateData, so it has to
 * run before a press or CanUnlockTip can judge the slot by its table row.
 */
using System.Globalization;
using System.Numerics;
using Engine;
using Game.Config;
using Game.Skills;
using VlPb;

namespace Game.UI.Shop;

/// <summary>How an equipment slot is unlocked.</summary>
public enum UnlockType : uint
{
    /// <summary>
    /// The numbers are part of the table format: UpdateData casts the Type entry straight to this
    /// enum. A number without a name here casts without an error, has no Progress value and matches
    /// no dialog case.
    /// </summary>
    Free = 0,
    MonsterNum = 1,
    Diamond = 2,
    UseKeyNum = 3,
    HonorLevel = 4,
    StoryPieceNum = 5,
    Ads = 6,
    ElementEnergy = 7,
    StoryLevel = 8,
}

/// <summary>One equipment slot of the current hero on the accessory screen: locked with its condition, or unlocked
/// and empty or holding one accessory; a press unlocks, selects, or switches in the offered accessory.</summary>
public sealed class ItemEquipItem : Behaviour
{
    /// <summary>
    /// These only open a colour tag; whoever builds a text with them has to append the closing tag.
    /// </summary>
    private const string Dim = "<color=#4f443e>";
    private const string Met = "<color=#aeff00>";
    private const string Short = "<color=#f8140f>";

    [BindNode] public Label itemName = null!;
    [BindNode] public Image itemIcon = null!;
    [BindNode] public Node itemOn = null!;
    [BindNode] public Node itemOff = null!;
    [BindNode] public Node switchObj = null!;
    [BindNode] public Node locked1 = null!;
    [BindNode] public Node locked2 = null!;
    [BindNode] public Node adsObj = null!;
    [BindNode] public Node selected = null!;
    [BindNode] public Node starBg = null!;
    [BindNode] public Node starGrid = null!;
    [BindNode] public Button slotBtn = null!;

    /// <summary>The slot number, from 0 (a layout value).</summary>
    public int itemSlot;
    /// <summary>
    /// What the parameters mean depends on this type. For counted conditions unlockParam1 is the
    /// threshold and unlockParam2 the diamond price for skipping it; for Diamond and ElementEnergy
    /// unlockParam1 is itself the price; StoryLevel keeps its condition as text in storyParam.
    /// </summary>
    public UnlockType unlockType;
    public uint unlockParam1;
    public uint unlockParam2;
    public string storyParam = "";
    public AccessoryVo? accessoryVo;
    /// <summary>
    /// The accessory offered for this slot; while it is set, a press on the unlocked slot equips it
    /// instead of selecting the current one.
    /// </summary>
    public AccessoryVo? preSwitchAccessoryVo;
    public ItemView? itemView;

    /// <summary>The ready effects made under the slot (at most one is made); shown or hidden, never remade.</summary>
    public readonly List<Node> canUnlockTipObjs = [];
    /// <summary>
    /// Set when the effect is first requested and not reset, so refreshes during a pending load do
    /// not ask again.
    /// </summary>
    private bool tipAsked;
    private readonly List<Node> stars = [];

    /// <summary>
    /// Kept as one list so that OnShown and OnHidden add and remove exactly the same pairs; a
    /// handler added here needs no other change.
    /// </summary>
    private (string Type, DelegateEvent.EventHandler Handler)[] handlers = [];

    private uint Slot => (uint)itemSlot;

    /// <summary>The level stars in display order (read on first use: the screen may fill a slot before the slot's
    /// own creation hook has run).</summary>
    public List<Node> Stars
    {
        get
        {
            if (stars.Count == 0)
            {
                stars.AddRange(starGrid.Children);
            }

            return stars;
        }
    }

    protected override void OnCreated()
    {
        slotBtn.OnClick.AddListener(Unlock);
        handlers =
        [
            (EventType.SelectEquip, SelectEquip),
            (EventType.PreSwitchEquip, PreSwitchEquip),
            (EventType.Net_EquipItemSuccess, UpdateData),
            (EventType.Net_UnlockSlotSuccess, OnUnlockSlotSuccess),
        ];
    }

    protected override void OnShown()
    {
        foreach (var (type, handler) in handlers)
        {
            EventSystem.AddEvent(type, handler);
        }
    }

    /// <summary>
    /// Unsubscribing pairs with OnShown, so that a slot shown again does not react twice to one
    /// event. The ready effect goes off too, and the next UpdateData decides whether it returns.
    /// </summary>
    protected override void OnHidden()
    {
        foreach (var (type, handler) in handlers)
        {
            EventSystem.RemoveEvent(type, handler);
        }

        HideTips();
    }

    /// <summary>
    /// With no profile loaded this yields a fresh empty one on each read, so it is for reading
    /// only: a change written to it would be lost.
    /// </summary>
    private static GameInfo Profile => NetProxy.gameInfo ?? new GameInfo();

    public void UpdateData(EventData? e)
    {
        // The hero of a running battle takes precedence over the one chosen in the profile.
        var heroId = GameData.battleData?.cfgId ?? Profile.RoleId;
        if (EquipSlotCFG.items.TryGetValue(TableKey.Of(heroId), out var row))
        {
            // Picks this slot's entry from a "|" list: with "1|2|3", slot 1 gets "2", while slot 3
            // is past the end and gets "0", which as a type means Free.
            string Entry(string list) => list.Split('|') is var parts && itemSlot < parts.Length ? parts[itemSlot] : "0";
            unlockType = (UnlockType)TableText.ParseUInt(Entry(row.Type));
            // A story condition is a pair joined by "_", not a single number, so it stays text;
            // unlockParam1 is then left at its earlier value.
            if (unlockType == UnlockType.StoryLevel)
            {
                storyParam = Entry(row.Param1);
            }
            else
            {
                unlockParam1 = TableText.ParseUInt(Entry(row.Param1));
            }

            unlockParam2 = TableText.ParseUInt(Entry(row.Param2));
        }
        else
        {
            Log.Error($"ItemEquipItem: table EquipSlot has no row {heroId}; slot {itemSlot} shown as it stands");
        }

        // Clear has to follow the table read, because it picks the lock graphics from unlockType,
        // and precede the painting below, which it would otherwise wipe.
        Clear();
        var id = DataManager.GetEquipItem(Slot);
        if (id != 0)
        {
            // Outside a battle the accessory is shown at level 0.
            var level = GameData.battleData?.GetAccessoryLevel(id) ?? 0;
            // If the table lacks this id and level, accessoryVo becomes null: the icon and name
            // still show, but a press has nothing to select.
            AccessoryCFG.items.TryGetValue(TableKey.Of(id, level), out accessoryVo);
            starBg.SetActive(true);
            ItemViewItem.ShowStars(Stars, level, accessoryVo?.IsUpgradable ?? 0);
            itemOn.SetActive(true);
            itemOff.SetActive(false);
            var item = ShopPrompts.Item(id);
            itemName.Text = "<color=#dfd095>" + (item == null ? "" : ShopPrompts.Text(item.Name)) + "</color>";
            // Clear has hidden the icon node, so the previous picture does not show while the new
            // sprite loads; the callback turns it on again.
            ResourceManager.Instance?.LoadItemIcon(item?.ItemIcon ?? "", s =>
            {
                itemIcon.Sprite = s;
                itemIcon.Node.SetActive(true);
            });
        }

        if (CanUnlockTip())
        {
            ShowTip();
        }
        else
        {
            HideTips();
        }
    }

    /// <summary>Shows the first ready effect, made from "UI_UnlockEquipSlotReady" under the slot the first time.</summary>
    private void ShowTip()
    {
        if (canUnlockTipObjs.Count > 0)
        {
            canUnlockTipObjs[0].SetActive(true);
            return;
        }

        if (tipAsked)
        {
            return;
        }

        tipAsked = true;
        ResourceManager.Instance?.LoadEffect("UI_UnlockEquipSlotReady", template =>
        {
            // The load may finish after the slot is gone or once an effect exists, so both are
            // checked on arrival.
            if (template != null && IsAlive && canUnlockTipObjs.Count == 0)
            {
                var tip = template.Instantiate(Node);
                tip.LocalPosition = Vector3.Zero;
                // The condition is tested again because the slot may have been unlocked or hidden
                // since the load was requested.
                tip.SetActive(CanUnlockTip() && Node.ActiveInHierarchy);
                canUnlockTipObjs.Add(tip);
            }
        });
    }

    private void HideTips()
    {
        foreach (var tip in canUnlockTipObjs)
        {
            tip.SetActive(false);
        }
    }

    /// <summary>
    /// Resets the slot to its empty look, locked or unlocked, and forgets both the shown and the
    /// offered accessory. Callers that still need the offered one must copy it first.
    /// </summary>
    public void Clear()
    {
        starBg.SetActive(false);
        foreach (var star in Stars)
        {
            star.SetActive(false);
        }

        accessoryVo = null;
        preSwitchAccessoryVo = null;
        selected.SetActive(false);
        itemIcon.Node.SetActive(false);
        if (DataManager.HasUnlockEquipSlot(Slot))
        {
            adsObj.SetActive(false);
            locked1.SetActive(false);
            locked2.SetActive(false);
            itemName.Text = Dim + "</color>";
        }
        else
        {
            // An ad slot counts as such only while the version file allows ads; otherwise it falls
            // back to the ordinary lock graphic.
            var ads = unlockType == UnlockType.Ads && VersionManager.version.openAds;
            adsObj.SetActive(ads);
            locked1.SetActive(unlockType != UnlockType.Diamond && !ads);
            locked2.SetActive(unlockType == UnlockType.Diamond);
            itemName.Text = Dim + LanguageManager.GetText("210197") + "</color>";
        }

        itemOff.SetActive(true);
        itemOn.SetActive(false);
        switchObj.SetActive(false);
    }

    /// <summary>The slot is locked, its hero owned, and its condition met.</summary>
    public bool CanUnlockTip()
    {
        var profile = Profile;
        if (DataManager.HasUnlockEquipSlot(Slot) || !profile.UnlockActors.Contains(HeroId))
        {
            return false;
        }

        // Types without a progress value (Free, Ads, StoryLevel) never raise the tip. Reaching the
        // threshold is enough: with unlockParam1 at 100, 99 fails and 100 passes.
        return Progress(profile) is { } progress && progress >= unlockParam1;
    }

    private static uint HeroId => GameData.battleData?.cfgId ?? Profile.RoleId;

    /// <summary>
    /// The player's current amount of whatever the slot's condition counts, or null where no single
    /// number describes it.
    /// </summary>
    private uint? Progress(GameInfo profile) => unlockType switch
    {
        UnlockType.MonsterNum => DataManager.GetMonsterDieCount(),
        UnlockType.Diamond => DataManager.Diamond,
        UnlockType.UseKeyNum => (uint)profile.UsedWorldKeys.Count,
        UnlockType.HonorLevel => profile.HonorLevel,
        UnlockType.StoryPieceNum => (uint)profile.StoryPieces.Count,
        UnlockType.ElementEnergy => profile.ElementEnergy,
        _ => null,
    };

    public void SelectEquip(EventData? e)
    {
        // Compares ids only, so the same accessory at another level still matches. An event for
        // another accessory changes nothing here.
        if (e?.data is AccessoryVo vo && accessoryVo != null && accessoryVo.Id == vo.Id)
        {
            selected.SetActive(true);
            selected.SetParent(Node);
            selected.Position = Node.Position;
        }
    }

    public void PreSwitchEquip(EventData? e)
    {
        // A payload that is null or of another type withdraws the offer. The offer is also kept
        // for an empty slot, where a press equips it, but the switch mark shows only when
        // something would be replaced.
        preSwitchAccessoryVo = e?.data as AccessoryVo;
        switchObj.SetActive(preSwitchAccessoryVo != null && accessoryVo != null);
    }

    public void CancelPreSwitchEquip()
    {
        preSwitchAccessoryVo = null;
        switchObj.SetActive(false);
    }

    public void OnUnlockSlotSuccess(EventData? e)
    {
        // Each listening slot receives this event, so the number decides whose it is. The payload
        // must be a boxed int; a uint would not match.
        if (e?.data is int slot && slot == itemSlot)
        {
            // Clear asks DataManager for the lock state again, so the unlock must be recorded
            // there before this event is raised.
            Clear();
            HideTips();
        }
    }

    /// <summary>The slot's press.</summary>
    public void Unlock()
    {
        // The position handed to SelectItem: 260 to the right of the slot for slots 1 and 3, 260
        // to the left for the others.
        var p = Node.Position + new Vector3(itemSlot is 1 or 3 ? 260 : -260, 5, 0);
        var profile = Profile;
        if (DataManager.HasUnlockEquipSlot(Slot))
        {
            // The offer is copied into a local because UpdateData below goes through Clear, which
            // sets the field to null.
            if (preSwitchAccessoryVo is { } candidate)
            {
                switchObj.SetActive(false);
                NetSend.EquipItem(candidate.Id, Slot);
                Game.UI.Events.LivenessManager.ProcessLivenessTask(11300, 1, 0, 0);
                SkillManager.ShowEffect(Node, "UI_UnlockEquipSlotOne", 2f);
                itemView?.SelectItem(candidate, p);
                UpdateData(null);
                preSwitchAccessoryVo = null;
            }
            else if (accessoryVo != null)
            {
                itemView?.SelectItem(accessoryVo, p);
            }

            return;
        }

        // A slot of a hero the player does not own cannot be unlocked, whatever its condition, so
        // no dialog opens.
        if (!profile.UnlockActors.Contains(HeroId))
        {
            ShopPrompts.Toast("210469");
            return;
        }

        var title = LanguageManager.GetText("210197");
        var slot = itemSlot;
        // Slot, cost and currency are captured when the dialog opens, so OK acts on the terms that
        // were shown even if the slot's fields change meanwhile.
        void Dialog(string str1, string str2, uint cost, bool showCancel, UnlockType payIn, bool energy = false) =>
            ItemUnlockView.Open(title, str1, str2, cost, showCancel, () => Unlock_(slot, cost, payIn), energy);
        string P(uint v) => v.ToString(CultureInfo.InvariantCulture);
        switch (unlockType)
        {
            case UnlockType.MonsterNum or UnlockType.UseKeyNum or UnlockType.HonorLevel or UnlockType.StoryPieceNum:
                var text = LanguageManager.GetText(unlockType switch
                {
                    UnlockType.MonsterNum => "210209",
                    UnlockType.UseKeyNum => "210400",
                    UnlockType.HonorLevel => "210401",
                    _ => "210402",
                });
                var progress = Progress(profile) ?? 0;
                // A met condition is free: cost 0 makes Unlock_ skip the balance checks. An unmet
                // one shows the current progress in brackets, for example "(40)" against a
                // threshold of 100, and offers the unlock for unlockParam2 diamonds.
                if (progress >= unlockParam1)
                {
                    Dialog(Met + StringUtil.replace(text, P(unlockParam1)) + "</color>", "", 0, false, UnlockType.Diamond);
                }
                else
                {
                    Dialog(Short + StringUtil.replace(text, P(unlockParam1)) + "(" + P(progress) + ")</color>", LanguageManager.GetText("210200"), unlockParam2, true, UnlockType.Diamond);
                }

                break;
            case UnlockType.Diamond:
                Dialog(LanguageManager.GetText("210198"), LanguageManager.GetText("210199"), unlockParam1, true, UnlockType.Diamond);
                break;
            case UnlockType.ElementEnergy:
                var colour = profile.ElementEnergy >= unlockParam1 ? Met : Short;
                // The dialog opens even when energy is short, with only the colour telling;
                // Unlock_ checks the balance on OK. The energy flag makes ItemUnlockView show its
                // cancel button although showCancel is false.
                Dialog(colour + StringUtil.replace(LanguageManager.GetText("210537"), P(unlockParam1)) + "</color>", "", unlockParam1, false, UnlockType.ElementEnergy, true);
                break;
            case UnlockType.StoryLevel:
                var want = TableText.Pair(storyParam);
                var storyText = LanguageManager.GetText("210611");
                // One story entry has to meet both halves: for "3_20", an entry with level 5 and
                // pass level 10 does not count.
                if (profile.StoryLevels.Any(s => s.Level >= want.First && s.MaxPassLevel >= want.Second))
                {
                    Dialog(Met + StringUtil.replace(storyText, storyParam) + "</color>", "", 0, false, UnlockType.Diamond);
                }
                else
                {
                    // The progress shown is that of the highest story level. The empty list is
                    // handled first because Max throws on it.
                    var best = profile.StoryLevels.Count == 0 ? null : profile.StoryLevels.First(s => s.Level == profile.StoryLevels.Max(x => x.Level));
                    var bestText = best == null ? "0_0" : P(best.Level) + "_" + P(best.MaxPassLevel);
                    Dialog(Short + StringUtil.replace(storyText, storyParam) + "(" + bestText + ")</color>", LanguageManager.GetText("210200"), unlockParam2, true, UnlockType.Diamond);
                }

                break;
        }
    }

    /// <summary>Pays and sends the unlock; the server charges, the client only checks the balance.</summary>
    public void Unlock_(int itemSlot, uint cost, UnlockType unlockType)
    {
        // The parameters hide the fields of the same names; the values checked here are those
        // captured by the dialog.
        if (cost != 0)
        {
            if (unlockType == UnlockType.ElementEnergy && Profile.ElementEnergy < cost)
            {
                ShopPrompts.EnergyShortfall();
                return;
            }

            if (unlockType == UnlockType.Diamond && DataManager.Diamond < cost)
            {
                ShopPrompts.DiamondShortfall(true);
                return;
            }
        }

        // The effect plays without waiting for the reply; the slot itself is redrawn by
        // OnUnlockSlotSuccess.
        SkillManager.ShowEffect(Node, "UI_UnlockEquipSlotOne", 2f);
        NetSend.UnlockEquipSlot((uint)itemSlot, false);
    }
}
