using System.Globalization;
using System.Numerics;
using Engine;
using Game.Battle;
using Game.Config;
using Game.Skills;

namespace Game.UI.Hud;

/// <summary>One element button of the battle HUD: a tap adds its element to the selection, a hold casts the
/// element's own spell, and it shows the shared cast cooldown, the silence and the replace marker.</summary>
/// <remarks>Press length and cooldown are timed on the logic clock, so the tap/hold boundary is the same on every
/// device whatever its frame rate; the button changes the run only through lock-step commands. Main thread only.</remarks>
public sealed class MainUISkillItem : Behaviour
{
    /// <summary>A press longer than this (logic seconds, the single-precision 0.3 converted) casts.</summary>
    public static readonly Fix64 HoldTime = 0.3f;

    /// <summary>How long after its end a cooldown may still be closed on screen (the single-precision 0.1 converted).</summary>
    public static readonly Fix64 CdCloseWindow = 0.1f;

    /// <summary>How long the button's short effects play.</summary>
    private const float EffectSeconds = 2f;

    [BindNode] public Image elementNormal = null!;
    [BindNode] public Image elementPress = null!;
    [BindNode] public Image elementCd = null!;
    [BindNode] public Image cdImage = null!;
    [BindNode] public Button button = null!;
    [BindNode] public Node iconBg = null!;
    [BindNode] public Node replaceObj = null!;
    public int keyCode;
    [BindNode] public Node itemTip = null!;
    [BindNode] public Node silentObj = null!;
    public MainUI? mainUI;
    public bool isSilent;
    public bool isPress;
    public bool isRelease;
    public Fix64 pressTime;
    public bool isCD;
    public Fix64 cdTime;
    public Fix64 maxCdTime;
    public uint element;
    public bool isReplaceElement;

    /// <summary>The button's pressed look, loaded with its pictures.</summary>
    public Sprite? pressedSprite;

    private (string Type, DelegateEvent.EventHandler Handler)[] handlers = [];

    protected override void OnCreated()
    {
        itemTip.SetActive(false);
        elementNormal.Node.SetActive(false);
        elementPress.Node.SetActive(false);
        elementCd.Node.SetActive(false);
        button.OnPointerDown.AddListener(_ => PressDown());
        button.OnPointerUp.AddListener(_ => PressUp());
        handlers =
        [
            (EventType.KeyUp, OnKeyUp),
            (EventType.KeyDown, OnKeyDown),
            (EventType.UseMagicSuccess, OnUseMagicSuccess),
            (EventType.UseMagicFail, OnUseMagicFail),
            (EventType.CancelAttack, OnCancelAttack),
            (EventType.SilentElement, OnSilentElement),
            (EventType.ElementUpgrade, OnElementUpgrade),
            (EventType.CancelSelectElement, OnCancelSelectElement),
            (EventType.ReplaceElement, OnReplaceElement),
        ];
    }

    protected override void OnShown()
    {
        UpdateData();
        OnSilentElement(null);
        cdImage.FillAmount = 0f;
        foreach (var (type, handler) in handlers)
        {
            EventSystem.AddEvent(type, handler);
        }
    }

    protected override void OnHidden()
    {
        foreach (var (type, handler) in handlers)
        {
            EventSystem.RemoveEvent(type, handler);
        }
    }

    /// <summary>Sets the element and refreshes the pictures and the silence.</summary>
    public void SetData(uint element)
    {
        this.element = element;
        UpdateData();
        OnSilentElement(null);
    }

    /// <summary>The idle, pressed and cooldown pictures of the element, each set when it arrives.</summary>
    public void UpdateData()
    {
        if (element == 0)
        {
            return;
        }

        var id = element.ToString(CultureInfo.InvariantCulture);
        var resources = ResourceManager.Instance!;
        resources.LoadMainIcon("btn_spell_" + id, sprite =>
        {
            elementNormal.Sprite = sprite;
            elementNormal.Node.SetActive(true);
        });
        resources.LoadMainIcon("btn_spellClick_" + id, sprite =>
        {
            pressedSprite = sprite;
            elementPress.Sprite = sprite;
        });
        resources.LoadMainIcon("btn_spellClickOn_" + id, sprite => elementCd.Sprite = sprite);
    }

    /// <summary>Empties the button; press, cooldown, silence and replace flags stay.</summary>
    public void Clear()
    {
        element = 0;
        iconBg.SetActive(true);
        replaceObj.SetActive(false);
        elementNormal.Node.SetActive(false);
        elementPress.Node.SetActive(false);
        elementCd.Node.SetActive(false);
    }

    /// <summary>"SilentElement": silenced while the hero's silence of this element has not run out.</summary>
    public void OnSilentElement(EventData? e)
    {
        var silence = GameData.battleData?.silentElements;
        Fix64 end = default;
        var has = silence != null && silence.TryGetValue(element, out end);
        if (has)
        {
            elementPress.Node.SetActive(false);
        }

        isSilent = has && GameData.gameLogicRunTime < end;
        silentObj.SetActive(isSilent);
    }

    public void PressDown()
    {
        if (element == 0 || isSilent)
        {
            return;
        }

        isPress = true;
        pressTime = GameData.gameLogicRunTime;
    }

    public void PressUp()
    {
        if (element == 0 || isSilent || !isPress)
        {
            return;
        }

        isPress = false;
        isRelease = false;
        if (isReplaceElement)
        {
            isReplaceElement = false;
            LockStepUtil.ReplaceElement(element);
            return;
        }

        if (GameData.elements.Contains(element) || GameData.gameLogicRunTime - pressTime >= HoldTime)
        {
            return;
        }

        SkillManager.AddElement(element);
        elementPress.Node.SetActive(true);
        SkillManager.ShowEffect(ScreenPoint(), "UI_castEffect" + element.ToString(CultureInfo.InvariantCulture), EffectSeconds);
    }

    protected override void OnFrame() => FrameHook();

    /// <summary>The cooldown display, then the hold that casts the element's own spell once.</summary>
    internal void FrameHook()
    {
        if (element == 0)
        {
            return;
        }

        var clock = GameData.gameLogicRunTime;
        if (isCD)
        {
            if (clock < cdTime)
            {
                cdImage.FillAmount = maxCdTime == Fix64.Zero ? 1f : (float)(Fix64.One - ((cdTime - clock) / maxCdTime));
            }
            else if (clock < cdTime + CdCloseWindow)
            {
                isCD = false;
                cdImage.FillAmount = 0f;
                elementCd.Node.SetActive(false);
            }
        }

        if (isPress && !isRelease && clock > pressTime + HoldTime)
        {
            isRelease = true;
            CastOwnSpell();
        }
    }

    private void CastOwnSpell()
    {
        var hero = GameData.battlePlayer;
        if (hero == null || SkillManager.GetElementPressSkill(element, hero.battleData.cfgId) is not { } spell)
        {
            return;
        }

        if (SkillLevelCFG.items.TryGetValue(TableKey.Of(spell.SkillId, 1), out var row) && hero.CheckEnergy(row, false))
        {
            LockStepUtil.PressSkill(spell.SkillId, element);
        }
    }

    private void OnKeyDown(EventData e)
    {
        if (e.data is int code && code == keyCode)
        {
            PressDown();
        }
    }

    private void OnKeyUp(EventData e)
    {
        if (e.data is int code && code == keyCode)
        {
            PressUp();
        }
    }

    /// <summary>"UseMagicSuccess": the cooldown starts on the buttons whose element the spell used.</summary>
    private void OnUseMagicSuccess(EventData e)
    {
        var data = GameData.battleData;
        if (data == null || !data.lastUseElement.Contains(element))
        {
            return;
        }

        isCD = true;
        cdImage.FillAmount = 0f;
        maxCdTime = data.GetMaxCdTime();
        cdTime = GameData.gameLogicRunTime + maxCdTime;
        elementCd.Node.SetActive(true);
        elementPress.Node.SetActive(false);
    }

    private void OnUseMagicFail(EventData e)
    {
        cdTime = Fix64.Zero;
        isCD = false;
        cdImage.FillAmount = 0f;
        elementCd.Node.SetActive(false);
        elementPress.Node.SetActive(false);
    }

    private void OnCancelAttack(EventData e) => isCD = true;

    private void OnElementUpgrade(EventData e)
    {
        if (e.data is uint upgraded && upgraded == element && element != 0)
        {
            SkillManager.ShowEffect(ScreenPoint(), "UI_ElemUpgrade", EffectSeconds);
        }
    }

    private void OnCancelSelectElement(EventData e)
    {
        if (e.data is IEnumerable<uint> cleared && element != 0 && cleared.Contains(element))
        {
            SkillManager.ShowEffect(ScreenPoint(), "UI_CleanSpell", EffectSeconds);
        }

        if (GameData.gameLogicRunTime > cdTime)
        {
            elementPress.Node.SetActive(false);
        }
    }

    private void OnReplaceElement(EventData e)
    {
        if (isSilent)
        {
            return;
        }

        isReplaceElement = e.data is true;
        replaceObj.SetActive(isReplaceElement);
    }

    private Vector2 ScreenPoint() => new(Node.Position.X, Node.Position.Y);
}

/// <summary>The names of a spell's effect slots (the effect columns of the spell-level table and the charge and
/// level effects); the HUD reads none of them.</summary>
public static class MagicResType
{
    public const string AimEffect = nameof(AimEffect);
    public const string PreEffect = nameof(PreEffect);
    public const string CastEffect = nameof(CastEffect);
    public const string HitEffect = nameof(HitEffect);
    public const string MissEffect = nameof(MissEffect);
    public const string MainEffect = nameof(MainEffect);
    public const string SubEffect = nameof(SubEffect);
    public const string BombEffect = nameof(BombEffect);
    public const string Capacity = nameof(Capacity);
    public const string CapacityFull = nameof(CapacityFull);
    public const string Level1Effect = nameof(Level1Effect);
    public const string Level2Effect = nameof(Level2Effect);
    public const string Level3Effect = nameof(Level3Effect);
    public const string AimLevel1Effect = nameof(AimLevel1Effect);
    public const string AimLevel2Effect = nameof(AimLevel2Effect);
    public const string AimLevel3Effect = nameof(AimLevel3Effect);
}
