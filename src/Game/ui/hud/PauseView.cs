using System.Globalization;
using System.Numerics;
using Engine;
using Game.Config;
using Game.Dungeon;
using Game.Net;
using Game.UI.Common;

namespace Game.UI.Hud;

/// <summary>The pause menu: the account id, what the hero carries in this run, the current spells, the device
/// settings, the redeem code, the links of the version file, leaving the run and, for privileged accounts, the
/// developer panel. It stops a single-player run while shown.</summary>
/// <remarks>One instance, kept and reused. Creation runs once: it sets the toggles from the device without writing
/// anything (the handlers' guards are still off) and decides the developer button. A settings handler flips the
/// stored value, not the toggle's. Main thread only.</remarks>
public sealed partial class PauseView : Behaviour, ISkillTipHost
{
    /// <summary>Labels filled from text ids each showing and after a language change.</summary>
    private static readonly (string Label, string Text)[] Texts =
    [
        ("realNameTxt", "210678"), ("helpTxt", "210081"), ("titleTxt", "210145"), ("commandTxt", "210657"),
        ("moveUpTxt", "210146"), ("moveDownTxt", "210147"), ("moveLeftTxt", "210148"), ("moveRightTxt", "210149"),
        ("element1Txt", "210150"), ("element2Txt", "210151"), ("element3Txt", "210152"), ("useItemTxt", "210153"),
        ("aimTxt", "210154"), ("castTxt", "210155"), ("interactTxt", "210156"), ("menuReturnTxt", "210157"),
        ("mouseLeftTxt", "210161"), ("autoCastTxt", "210165"), ("useItemText", "210286"), ("jumpBtnTxt", "210567"),
        ("s3Title", "210347"), ("s3Music", "210348"), ("s3AudioEffect", "210349"), ("s3JoyStick", "210350"),
        ("s3JoyStickInfo", "210351"), ("s3AutoMagic", "210352"), ("s3AutoMagicInfo", "210353"), ("s3ForbidTeam", "210354"),
        ("s3ForbidTeamInfo", "210355"), ("s4InputTip", "210356"), ("s4Btn", "210357"), ("accountInfoTitle", "210669"),
        ("rewardInfoTitle", "210218"), ("skillInfoTitle", "210661"), ("accssoryInfoTitle", "210056"),
    ];

    [BindNode] public Node subView1 = null!;
    [BindNode] public Node subView2 = null!;
    [BindNode] public Node subView3 = null!;
    [BindNode] public Node subView4 = null!;
    [BindNode] public Toggle musicToggle = null!;
    [BindNode] public Toggle soundToggle = null!;
    [BindNode] public Toggle autoMagicToggle = null!;
    [BindNode] public Toggle autoJoysticToggle = null!;
    [BindNode] public Toggle teamInviteToggle = null!;
    [BindNode] public Toggle autoCastTog = null!;
    [BindNode] public Toggle keyBoardTog = null!;
    [BindNode] public Node musicObj = null!;
    [BindNode] public Node soundObj = null!;
    [BindNode] public Node autoMagicObj = null!;
    [BindNode] public Node autoJoysticObj = null!;
    [BindNode] public Node teamInviteObj = null!;
    [BindNode] public Node keyBoardObj = null!;
    [BindNode] public Button gmBtn = null!;
    [BindNode] public Button languageBtn = null!;
    [BindNode] public Button cdKeyBtn = null!;
    [BindNode] public Button codeBtn = null!;
    [BindNode] public Button jumpBtn = null!;
    [BindNode] public Button accountBtn = null!;
    [BindNode] public Button qaBtn = null!;
    [BindNode] public Button questionBtn = null!;
    [BindNode] public Button closeBtn = null!;
    [BindNode] public Button logoutBtn = null!;
    [BindNode] public Button tutorialBtn = null!;
    [BindNode] public Button settingsBtn = null!;
    [BindNode] public Button cdKeySendBtn = null!;
    [BindNode] public Button s3CloseBtn = null!;
    [BindNode] public Button s4CloseBtn = null!;
    [BindNode] public Node tutorialBtnObj = null!;
    [BindNode] public Image logoutImage = null!;
    [BindNode] public Label uidTitle = null!;
    [BindNode] public Label uidTxt = null!;
    [BindNode] public Label realNameTxt = null!;
    [BindNode] public Label contactTxt = null!;
    [BindNode] public Label languageTxt = null!;
    [BindNode] public InputField s4ConWrite = null!;
    [BindNode] public Node skillTip = null!;
    [BindNode] public Label skillName = null!;
    [BindNode] public Label skillDes = null!;
    [BindNode] public Node currSkills = null!;

    public readonly List<CurrSkillItem> currSkillItems = [];

    public bool initMusic;
    public bool initSound;
    public bool initAutoMagic;
    public bool initAutoJoystic;
    public bool initTeamInvite;

    private static bool InTown => MapManager.sceneType == SceneType.Home;

    protected override void OnCreated()
    {
        currSkillItems.AddRange(currSkills.GetComponentsInChildren<CurrSkillItem>(true));
        foreach (var cell in currSkillItems)
        {
            cell.parentView = this;
        }

        musicToggle.OnValueChanged.AddListener(_ => OnMusicHandle());
        soundToggle.OnValueChanged.AddListener(_ => OnSoundHandle());
        autoMagicToggle.OnValueChanged.AddListener(_ => OnAutoMagicHandle());
        autoJoysticToggle.OnValueChanged.AddListener(_ => OnAutoJoysticHandle());
        teamInviteToggle.OnValueChanged.AddListener(_ => OnTeamInviteHandle());
        keyBoardTog.OnValueChanged.AddListener(_ => OnChangeKeyBorad());
        gmBtn.OnClick.AddListener(OpenGM);
        languageBtn.OnClick.AddListener(OnChangeLanguage);
        cdKeyBtn.OnClick.AddListener(OpenSubView4);
        cdKeySendBtn.OnClick.AddListener(SendCDK);
        settingsBtn.OnClick.AddListener(OpenSubView3);
        s3CloseBtn.OnClick.AddListener(CloseSubView3);
        s4CloseBtn.OnClick.AddListener(CloseSubView4);
        codeBtn.OnClick.AddListener(OpenCode);
        qaBtn.OnClick.AddListener(OpenQA);
        jumpBtn.OnClick.AddListener(OpenPauseJumpUrl);
        questionBtn.OnClick.AddListener(OpenQuestionJumpUrl);
        accountBtn.OnClick.AddListener(OpenAccount);
        tutorialBtn.OnClick.AddListener(OpenTutorial);
        logoutBtn.OnClick.AddListener(EnterHome);
        closeBtn.OnClick.AddListener(Close);

        keyBoardTog.Node.SetActive(false);
        autoMagicToggle.Node.SetActive(true);
        // The handlers hear these changes but their guards are still off: creation writes nothing.
        musicToggle.IsOn = LocalManager.isBackgroundMusic;
        soundToggle.IsOn = LocalManager.isSoundEffect;
        autoCastTog.IsOn = LocalManager.isAutoMagic;
        autoMagicToggle.IsOn = LocalManager.isAutoMagic;
        autoJoysticToggle.IsOn = LocalManager.isAutoJoystic;
        teamInviteToggle.IsOn = LocalManager.isForbiddenTeamInvite;
        musicObj.SetActive(musicToggle.IsOn);
        soundObj.SetActive(soundToggle.IsOn);
        autoMagicObj.SetActive(autoMagicToggle.IsOn);
        autoJoysticObj.SetActive(autoJoysticToggle.IsOn);
        teamInviteObj.SetActive(teamInviteToggle.IsOn);
        initMusic = initSound = initAutoMagic = initAutoJoystic = initTeamInvite = true;
        skillTip.SetActive(false);
        languageBtn.Node.SetActive(false);
        gmBtn.Node.SetActive(IsSuperAccount());
        contactTxt.Text = "";
    }

    /// <summary>The version file's privileged list holds the account id exactly.</summary>
    public static bool IsSuperAccount() =>
        VersionManager.version.superAccounts.Contains(NetProxy.userId.ToString(CultureInfo.InvariantCulture));

    protected override void OnShown()
    {
        if (!NetProxy.isMultPlayer)
        {
            InterfacePause.Hold();
        }

        skillTip.SetActive(false);
        UpdateNewPauseView();
        keyBoardTog.SetIsOnWithoutNotify(false);
        subView1.SetActive(true);
        subView2.SetActive(false);
        subView3.SetActive(false);
        subView4.SetActive(false);
        UpdateLanguage();
        var v = VersionManager.version;
        qaBtn.Node.SetActive(v.qaPauseUrl.Length != 0);
        codeBtn.Node.SetActive(v.codeUrl.Length != 0);
        cdKeyBtn.Node.SetActive(v.openCdkey);
        realNameTxt.Node.SetActive(SDKManager.Instance?.IsRealName() == true);
        accountBtn.Node.SetActive(false);
        jumpBtn.Node.SetActive(InTown && v.pauseJumpUrl.Length != 0);
        questionBtn.Node.SetActive(InTown && v.questionJumpUrl.Length != 0);
        tutorialBtnObj.SetActive(!DeviceStore.HasKey(TutorialKey));
    }

    protected override void OnFrame()
    {
        if (!NetProxy.isMultPlayer)
        {
            InterfacePause.Hold();
        }
    }

    protected override void OnHidden()
    {
        if (!NetProxy.isMultPlayer)
        {
            InterfacePause.Release(WindowKey.PauseView);
        }
    }

    private const string TutorialKey = "tutorialBtnObj";

    /// <summary>The menu paused the audio output when the application left while it was shown.</summary>
    private bool heldAudio;

    /// <summary>While the menu is shown, nothing is heard in the background; the sound comes back with the application
    /// (also when the menu was closed in between, so the sound is never left off).</summary>
    protected override void OnApplicationPause(bool paused)
    {
        if (paused && IsActiveAndEnabled)
        {
            Node.Host.AudioPaused = true;
            heldAudio = true;
        }
        else if (!paused && heldAudio)
        {
            Node.Host.AudioPaused = false;
            heldAudio = false;
        }
    }

    /// <summary>The main page: the account, the leave button's picture and the current spells.</summary>
    public void UpdateNewPauseView()
    {
        uidTitle.Text = "UID";
        uidTxt.Text = NetProxy.userId.ToString(CultureInfo.InvariantCulture);
        ResourceManager.Instance?.LoadMainIcon(InTown ? "UI_LogoutBtn" : "UI_retreatBtn", sprite => logoutImage.Sprite = sprite);
        UpdateItems();
        UpdateCurSkillItem();
    }

    /// <summary>The spells the hero's elements make, in table order; with three elements held, an equipped composed
    /// recipe of exactly those elements takes the last cell when the spells fill every cell. The spell book's rule: with
    /// fewer spells the recipe's place is a hidden cell or lies past the ids, and nothing is read from there.</summary>
    public void UpdateCurSkillItem() => SkillView.FillCurrentSpells(currSkillItems, GameData.battleData?.elements ?? []);

    /// <summary>All labels from their text ids.</summary>
    public void UpdateLanguage()
    {
        foreach (var (label, text) in Texts)
        {
            if (Node.FindDeep(label)?.GetComponent<Label>() is { } l)
            {
                l.Text = LanguageManager.GetText(text);
            }
        }

        languageTxt.Text = LanguageManager.GetText((9000001 + (int)LanguageManager.language).ToString(CultureInfo.InvariantCulture));
    }

    public void OnMusicHandle() =>
        Flip(initMusic, () => LocalManager.isBackgroundMusic, v => LocalManager.isBackgroundMusic = v, musicObj, musicToggle,
            AudioSourceType.ProcessBackGroundMusic);

    public void OnSoundHandle() =>
        Flip(initSound, () => LocalManager.isSoundEffect, v => LocalManager.isSoundEffect = v, soundObj, soundToggle,
            AudioSourceType.ProcessSoundEffect);

    public void OnAutoMagicHandle() =>
        Flip(initAutoMagic, () => LocalManager.isAutoMagic, v => LocalManager.isAutoMagic = v, autoMagicObj, autoMagicToggle,
            () => EventSystem.DispatchEvent(EventType.SwitchAutoMagic));

    public void OnAutoJoysticHandle() =>
        Flip(initAutoJoystic, () => LocalManager.isAutoJoystic, v => LocalManager.isAutoJoystic = v, autoJoysticObj, autoJoysticToggle,
            () => EventSystem.DispatchEvent(EventType.SwitchAutoJoystic));

    public void OnTeamInviteHandle() =>
        Flip(initTeamInvite, () => LocalManager.isForbiddenTeamInvite, v => LocalManager.isForbiddenTeamInvite = v, teamInviteObj,
            teamInviteToggle, null);

    /// <summary>A settings handler: nothing before creation has finished; then the stored value is flipped (not set
    /// from the toggle), the mark follows the toggle and the setting is applied.</summary>
    private static void Flip(bool ready, Func<bool> read, Action<bool> write, Node mark, Toggle toggle, Action? apply)
    {
        if (!ready)
        {
            return;
        }

        write(!read());
        LevelResultView.Sound("2001");
        apply?.Invoke();
        mark.SetActive(toggle.IsOn);
    }

    public void OnChangeLanguage()
    {
        LevelResultView.Sound("2001");
        LanguageManager.ChangeLanguage();
        UpdateLanguage();
    }

    public void OnChangeKeyBorad()
    {
        subView1.SetActive(!keyBoardTog.IsOn);
        subView2.SetActive(keyBoardTog.IsOn);
        keyBoardObj.SetActive(keyBoardTog.IsOn);
    }

    public void OpenSubView3() => subView3.SetActive(true);

    public void CloseSubView3() => subView3.SetActive(false);

    public void OpenSubView4() => subView4.SetActive(true);

    public void CloseSubView4() => subView4.SetActive(false);

    /// <summary>Sends the code as typed; the answer and its notice belong to the dispatcher.</summary>
    public void SendCDK()
    {
        NetSend.CDKey(s4ConWrite.Text);
        subView4.SetActive(false);
        s4ConWrite.Text = "";
    }

    public void OpenCode() => SDKManager.Instance?.OpenURL(VersionManager.version.codeUrl);

    public void OpenQA() => SDKManager.Instance?.OpenURL(VersionManager.version.qaPauseUrl);

    public void OpenPauseJumpUrl() => SDKManager.Instance?.OpenURL(VersionManager.version.pauseJumpUrl);

    public void OpenQuestionJumpUrl() => SDKManager.Instance?.OpenURL(VersionManager.version.questionJumpUrl);

    public void OpenAccount() => SDKManager.Instance?.OpenAccount();

    public void OpenTutorial()
    {
        Close();
        WindowManager.Instance!.OpenWindow(WindowKey.TutorialView);
        if (!DeviceStore.HasKey(TutorialKey))
        {
            DeviceStore.SetInt(TutorialKey, 1);
        }
    }

    /// <summary>The developer panel, which checks the account again itself; the menu stays open beneath.</summary>
    public void OpenGM()
    {
        WindowManager.Instance!.OpenWindow(WindowKey.GMView);
        LevelResultView.Sound("2001");
    }

    /// <summary>In the town: quit. In a run: asked first, then the room is left and the town entered.</summary>
    public void EnterHome()
    {
        LevelResultView.Sound("2002");
        if (InTown)
        {
            WindowManager.Instance!.CloseWindow(WindowKey.PauseView);
            LoadingScreen.Current?.ReLogin();
            return;
        }

        MakeSureView.Open(LanguageManager.GetText("210270"), LanguageManager.GetText("210436"), LanguageManager.GetText("210121"),
            LanguageManager.GetText("210003"), true, () =>
            {
                NetSend.LeaveRoom();
                MapManager.EnterHome();
            }, null);
    }

    public void Close()
    {
        LevelResultView.Sound("2002");
        WindowManager.Instance!.CloseWindow(WindowKey.PauseView);
    }

    public void OnClostSkillTip() => skillTip.SetActive(false);

    /// <summary>The spell tip for a spell or a recipe, at the cell's position.</summary>
    public bool HasElement(uint id) => GameData.battleData?.elements.Contains(id) == true;
}
