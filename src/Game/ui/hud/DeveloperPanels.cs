using System.Globalization;
using Engine;
using Game.Config;
using Game.Dungeon;
using Game.Net;
using Game.Sim;
using Game.UI.Shop;

namespace Game.UI.Hud;

/// <summary>The account checks and input rules both developer panels share.</summary>
/// <remarks>A panel checks the account itself, on opening and before every action, rather than trusting the button
/// that led to it: only an exact entry of the version file's privileged list passes. Whatever changes the run
/// outside lock-step (spawns, drops, edits of the tables, level jumps, test maps) is refused in multiplayer, where
/// the peers would part ways.</remarks>
public static class DeveloperAccess
{
    public const string BadInput = "配置有误";

    /// <summary>True for a privileged account; otherwise the window closes and the refusal is logged.</summary>
    /// <param name="panel">The panel's own node, when it asks as it is shown: on its first opening it is shown while
    /// its layout is made, before the window manager holds it, so closing by key alone would leave it on screen.</param>
    public static bool Allowed(string window, Node? panel = null)
    {
        if (PauseView.IsSuperAccount())
        {
            return true;
        }

        Log.Warning("Developer panel " + window + " refused: the account is not privileged.");
        WindowManager.Instance?.CloseWindow(window);
        panel?.SetActive(false);
        return false;
    }

    /// <summary>Allowed, and in single player: what changes the run outside lock-step stays out of shared runs.</summary>
    public static bool AllowedAlone(string window)
    {
        if (!Allowed(window))
        {
            return false;
        }

        if (NetProxy.isMultPlayer)
        {
            Log.Warning("Developer panel " + window + ": refused in multiplayer.");
            return false;
        }

        return true;
    }

    public static void Toast(string text) => ChooseElementView.Toast(text);

    /// <summary>Three "|"-separated whole numbers; null for anything else.</summary>
    public static (uint World, uint Level, uint SubLevel)? ParseLevel(string text)
    {
        var parts = text.Split('|');
        if (parts.Length != 3)
        {
            return null;
        }

        var numbers = new uint[3];
        for (var i = 0; i < 3; i++)
        {
            if (!uint.TryParse(parts[i].Trim(), NumberStyles.None, CultureInfo.InvariantCulture, out numbers[i]))
            {
                return null;
            }
        }

        return (numbers[0], numbers[1], numbers[2]);
    }
}

/// <summary>The developer panel of privileged accounts: currency grants asked of the server, developer drops through
/// lock-step, local unlocks, level jumps and the test panel.</summary>
public sealed partial class GMView : Behaviour
{
    [BindNode] public InputField jumpLevel = null!;
    [BindNode] public InputField jumpBossLevel = null!;

    private const string Key = WindowKey.GMView;

    protected override void OnShown() => DeveloperAccess.Allowed(Key, Node);

    private static bool Allowed() => DeveloperAccess.Allowed(Key);

    public void AddCoin()
    {
        if (!Allowed())
        {
            return;
        }

        // The hero's element energy is run state: alone it changes between frames, in a match it would set this peer
        // apart, so there only the account's grants are asked for.
        if (NetProxy.isMultPlayer)
        {
            Log.Warning("Developer panel " + Key + ": the run's element energy is not changed in multiplayer.");
        }
        else
        {
            GameData.battleData?.AddElementEnergy(1000);
        }

        NetSend.GetElementEnergy();
        NetSend.GetRewardDiamond(1000);
    }

    public void AddSmallDiamond() => Grant(300);

    public void AddMiddleDiamond() => Grant(980);

    public void AddLargeDiamond() => Grant(2100);

    private static void Grant(uint diamonds)
    {
        if (Allowed())
        {
            NetSend.GetRewardDiamond(diamonds);
        }
    }

    public void DropElement() => Command(LockStepUtil.GMDropElement);

    public void DropItem() => Command(LockStepUtil.GMDropItem);

    public void DropDecoration() => Command(LockStepUtil.GMDropDecoration);

    public void DropCoin() => Command(LockStepUtil.GMDropCoin);

    public void DropSkillRecipe() => Command(LockStepUtil.GMDropSkillRecipe);

    // Lock-step commands reach every peer in the same frame, and each peer checks the sender again.
    private static void Command(Action send)
    {
        if (Allowed())
        {
            send();
        }
    }

    public void GetKeys()
    {
        if (!Allowed())
        {
            return;
        }

        foreach (var world in WorldCFG.items.Values)
        {
            ItemUtil.GetKey(world.DropKey);
        }
    }

    /// <summary>Every costume into the local profile only; nothing is sent.</summary>
    public void UnlockDress()
    {
        if (!Allowed() || NetProxy.gameInfo is not { } profile)
        {
            return;
        }

        foreach (var dress in DressCFG.items.Values)
        {
            if (!profile.Dresses.Contains(dress.Id))
            {
                profile.Dresses.Add(dress.Id);
            }
        }
    }

    public void StroyPasllAll()
    {
        if (!Allowed())
        {
            return;
        }

        foreach (var story in StoryLevelCFG.items.Values)
        {
            NetSend.SetStoryLevel(story.Id, story.LevelNum);
        }
    }

    public void ShowTest()
    {
        if (!Allowed())
        {
            return;
        }

        WindowManager.Instance!.CloseAllWindow(WindowKey.MainUI);
        WindowManager.Instance.OpenWindow(WindowKey.TestView);
    }

    public void TestActivity()
    {
        if (!Allowed())
        {
            return;
        }

        var going = NetProxy.gameInfo?.GoingOperationId ?? 0;
        var row = going == 0 ? null : OperationCFG.items.GetValueOrDefault(TableKey.Of(going));
        if (row != null && TownFunctions.IsHolidayWindow(row.UIPanel))
        {
            WindowManager.Instance!.OpenWindow(row.UIPanel);
        }
        else
        {
            if (row != null)
            {
                Log.Warning($"Operation row {row.OperatId} names window \"{row.UIPanel}\", which is no holiday window: not opened.");
            }

            DeveloperAccess.Toast(LanguageManager.GetText("210625"));
        }
    }

    /// <summary>Empty: world 1, level 1, sub-level 1; else three "|"-separated numbers, or "配置有误" and nothing.</summary>
    public void JumpLevel()
    {
        if (Jump(jumpLevel.Text) is { } at)
        {
            MapManager.EnterRoguelikeLevel(at.World, at.Level, at.SubLevel, 0, true);
        }
    }

    public void JumpToBoss()
    {
        if (Jump(jumpBossLevel.Text) is { } at)
        {
            MapManager.EnterRoguelikeBoss(at.World, at.Level, at.SubLevel, true);
        }
    }

    internal static (uint World, uint Level, uint SubLevel)? Jump(string text)
    {
        if (!DeveloperAccess.AllowedAlone(Key))
        {
            return null;
        }

        if (text.Length == 0)
        {
            return (1, 1, 1);
        }

        var at = DeveloperAccess.ParseLevel(text);
        if (at == null)
        {
            DeveloperAccess.Toast(DeveloperAccess.BadInput);
        }

        return at;
    }

    public void Close() => WindowManager.Instance!.CloseWindow(Key);
}

/// <summary>The test panel of privileged accounts: test maps and in-memory edits of the spell-level and accessory
/// rows. Nothing is saved or sent; the edits last until the application ends.</summary>
public sealed partial class TestView : Behaviour
{
    /// <summary>Spell-level fields shown divided by 1000 and read back times 1000.</summary>
    private static readonly HashSet<string> Thousandths = ["ShotRange", "FlyTime", "DamageRange", "BulletSpeed"];

    /// <summary>The spell fields in the table's order, with their inputs' names.</summary>
    public static readonly (string Field, string Input)[] SpellFields =
    [
        ("AttackType", "skillAttackTypeTxt"), ("Display", "skillDisplayTxt"), ("DamageType", "skillDamageTypeTxt"),
        ("DeSpeed", "skillDeSpeedTxt"), ("Angle", "skillAngleTxt"), ("Interval", "skillIntervalTxt"),
        ("Duration", "skillDurationTxt"), ("ShotRange", "skillShotRangeTxt"), ("FlyTime", "skillFlyTimeTxt"),
        ("DamageRange", "skillDamageRangeTxt"), ("BulletSpeed", "skillBulletSpeedTxt"), ("TrackValue", "skillTrackValueTxt"),
        ("AddHp", "skillAddHpTxt"), ("SkillValue1", "skillValue1"), ("SkillValue2", "skillValue2"), ("SkillValue3", "skillValue3"),
        ("SkillValue4", "skillValue4"), ("BaseDamage", "skillBaseDamageTxt"), ("Buff", "skillBuffTxt"), ("BuffFigure", "skillBuffFigureTxt"),
    ];

    [BindNode] public Toggle toggle = null!;
    [BindNode] public Node tabs = null!;
    [BindNode] public Node subView1 = null!;
    [BindNode] public Node subView2 = null!;
    [BindNode] public Node subView3 = null!;
    [BindNode] public Node subView4 = null!;
    [BindNode] public Node subView5 = null!;
    [BindNode] public Node subView6 = null!;
    [BindNode] public InputField fileNameTxt = null!;
    [BindNode] public InputField accessyIdTxt = null!;
    [BindNode] public Node accessyView = null!;
    [BindNode] public InputField accessyParamValue1 = null!;
    [BindNode] public InputField accessyParamValue2 = null!;
    [BindNode] public InputField accessyParamValue3 = null!;
    [BindNode] public InputField skillIdTxt = null!;
    [BindNode] public InputField skillLevelTxt = null!;
    [BindNode] public Node modifySkillView = null!;

    public uint accessyId;
    public AccessoryVo? accessoryVo;
    public string skillId = "";
    public SkillLevelVo? skillLevelVo;

    private const string Key = WindowKey.TestView;

    private Node[] Pages => [subView1, subView2, subView3, subView4, subView5, subView6];

    protected override void OnCreated()
    {
        toggle.OnValueChanged.AddListener(_ => OnShowMenu());
        BindTabs();
        (string Button, Action Act)[] buttons =
        [
            ("mapTab", ShowLoadMap), ("monsterTab", ShowMonster), ("itemTab", ShowItem), ("accessyTab", ShowAccessy),
            ("deleteTab", ShowDelete), ("skillTab", ShowSkill), ("loadMapBtn", LoadMap), ("monsterFindBtn", AddMonsterId),
            ("itemFindBtn", AddItemId), ("accessyFindBtn", AddAccessyId), ("accessyCreateBtn", CreateAccessy),
            ("skillFindBtn", AddSkill), ("skillModifyBtn", ModifySkill),
        ];
        foreach (var (name, act) in buttons)
        {
            Node.FindDeep(name)?.GetComponent<Button>()?.OnClick.AddListener(act);
        }
    }

    protected override void OnShown()
    {
        if (!DeveloperAccess.Allowed(Key, Node))
        {
            return;
        }

        toggle.IsOn = false;
        WindowManager.Instance?.OpenWindow(WindowKey.MainUI);
    }

    public void OnShowMenu()
    {
        foreach (var page in Pages)
        {
            page.SetActive(false);
        }

        tabs.SetActive(toggle.IsOn);
    }

    private void ShowOnly(Node page)
    {
        if (!toggle.IsOn)
        {
            return;
        }

        foreach (var p in Pages)
        {
            p.SetActive(p == page);
        }
    }

    public void ShowLoadMap() => ShowOnly(subView1);

    /// <summary>Enters the named room template as a test map; the name is only looked up in the map bundle's index.</summary>
    public void LoadMap()
    {
        if (!DeveloperAccess.AllowedAlone(Key))
        {
            return;
        }

        subView1.SetActive(false);
        MapManager.EnterTest(fileNameTxt.Text.Trim());
    }

    public void ShowAccessy()
    {
        ShowOnly(subView4);
        if (AccessoryCFG.items.TryGetValue(TableKey.Of(accessyId, 0u), out var row))
        {
            accessoryVo = row;
            accessyParamValue1.Text = row.Parameter1;
            accessyParamValue2.Text = row.Parameter2;
            accessyParamValue3.Text = row.Parameter3;
            accessyView.SetActive(true);
        }
        else
        {
            accessyView.SetActive(false);
        }
    }

    public void AddAccessyId() => Pick(ItemCFG.items, accessyIdTxt.Text, item => accessyId = item.Id, ShowAccessy);

    public void CreateAccessy()
    {
        if (!DeveloperAccess.AllowedAlone(Key) || accessoryVo is not { } row)
        {
            return;
        }

        row.Parameter1 = accessyParamValue1.Text;
        row.Parameter2 = accessyParamValue2.Text;
        row.Parameter3 = accessyParamValue3.Text;
        DeveloperAccess.Toast("创建成功");
        subView4.SetActive(false);
    }

    public void ShowSkill()
    {
        ShowOnly(subView6);
        if (SkillLevelCFG.items.TryGetValue(skillId, out var row))
        {
            skillLevelVo = row;
            FillInputs(modifySkillView, row, SpellFields, true);
            modifySkillView.SetActive(true);
        }
        else
        {
            modifySkillView.SetActive(false);
        }
    }

    public void AddSkill()
    {
        var key = skillIdTxt.Text + "_" + skillLevelTxt.Text;
        Pick(SkillLevelCFG.items, key, _ => skillId = key, ShowSkill);
    }

    /// <summary>An id typed into a tab: known to its table, it is kept and the tab refreshed; otherwise "配置有误"
    /// and nothing changes.</summary>
    private static void Pick<T>(OrderedMap<string, T> table, string key, Action<T> keep, Action refresh)
    {
        if (!DeveloperAccess.Allowed(Key))
        {
            return;
        }

        if (table.TryGetValue(key, out var row))
        {
            keep(row);
            refresh();
        }
        else
        {
            DeveloperAccess.Toast(DeveloperAccess.BadInput);
        }
    }

    /// <summary>Writes every spell input into the shown row, in the table's order; an input that does not read as
    /// its number changes nothing at all.</summary>
    public void ModifySkill()
    {
        if (!DeveloperAccess.AllowedAlone(Key) || skillLevelVo is not { } row)
        {
            return;
        }

        if (ReadInputs<SkillLevelVo>(modifySkillView, SpellFields, true) is not { } values)
        {
            DeveloperAccess.Toast(DeveloperAccess.BadInput);
            return;
        }

        WriteInputs(row, values);
        DeveloperAccess.Toast("修改成功");
        subView6.SetActive(false);
    }

    /// <summary>Shows a row's fields in the inputs of the same names under root.</summary>
    internal static void FillInputs<T>(Node root, T row, IEnumerable<(string Field, string Input)> fields, bool thousandths)
    {
        foreach (var (field, input) in fields)
        {
            Input(root, input).Text = Show(field, typeof(T).GetField(field)!.GetValue(row), thousandths);
        }
    }

    /// <summary>Every input under root in its field's stored form, in the table's order; null when any does not read.</summary>
    internal static List<(System.Reflection.FieldInfo Field, object Value)>? ReadInputs<T>(Node root, IEnumerable<(string Field, string Input)> fields, bool thousandths)
    {
        var values = new List<(System.Reflection.FieldInfo Field, object Value)>();
        foreach (var (name, input) in fields)
        {
            var field = typeof(T).GetField(name)!;
            if (Read(name, field.FieldType, Input(root, input).Text, thousandths) is not { } value)
            {
                return null;
            }

            values.Add((field, value));
        }

        return values;
    }

    internal static void WriteInputs(object row, List<(System.Reflection.FieldInfo Field, object Value)> values)
    {
        foreach (var (field, value) in values)
        {
            field.SetValue(row, value);
        }
    }

    private static InputField Input(Node root, string name) =>
        root.FindDeep(name)?.GetComponent<InputField>() ?? throw new InvalidOperationException($"TestView: no input \"{name}\".");

    /// <summary>1500 shows as 1.5 for the thousandths fields; other numbers and texts as stored.</summary>
    public static string Show(string field, object? value, bool thousandths = true) => value switch
    {
        uint n when thousandths && Thousandths.Contains(field) => (n / 1000m).ToString(CultureInfo.InvariantCulture),
        uint n => n.ToString(CultureInfo.InvariantCulture),
        _ => value?.ToString() ?? "",
    };

    /// <summary>The stored form of an input: thousandths times 1000 truncated toward zero; null when it does not read.</summary>
    public static object? Read(string field, Type type, string text, bool thousandths = true)
    {
        if (type == typeof(string))
        {
            return text;
        }

        if (thousandths && Thousandths.Contains(field))
        {
            return decimal.TryParse(text.Trim(), NumberStyles.Float, CultureInfo.InvariantCulture, out var d) && d >= 0 && d * 1000 <= uint.MaxValue
                ? (uint)decimal.Truncate(d * 1000)
                : null;
        }

        return uint.TryParse(text.Trim(), NumberStyles.None, CultureInfo.InvariantCulture, out var n) ? n : null;
    }
}
