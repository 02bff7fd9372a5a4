using Engine;
using Game.Battle;
using Game.Config;
using Game.Core;
using Game.Net;
using Game.Shell;
using Game.Sim;
using Game.Tests.Battle.Actors;
using Game.Tests.Config;
using Game.UI.Common;
using Game.UI.Hud;

namespace Game.Tests.UI.Hud;

/// <summary>The pause menu: how the settings are stored and flipped, the pause it holds, and who sees the developer
/// button.</summary>
public sealed class PauseViewTests : GameTest
{
    private static readonly string[] SettingKeys = ["isBackgroundMusic", "isSoundEffect", "isAutoMagic", "isAutoJoystic", "isForbiddenTeamInvite"];

    private readonly HudFixture f;

    public PauseViewTests()
    {
        f = new HudFixture(1, 2, 3);
        foreach (var key in SettingKeys.Append("tutorialBtnObj"))
        {
            DeviceStore.Settings.DeleteKey(key);
        }

        f.Step();
    }

    public override void Dispose()
    {
        f.Dispose();
        base.Dispose();
    }

    private static PauseView Open()
    {
        var node = Layout.Parse(WindowKey.PauseView, File.ReadAllText(Path.Combine(ConfigTestData.ContentDir, "gui", "PauseView.layout.json"))).Instantiate();
        WindowManager.Instance!.windowDic[WindowKey.PauseView] = node;
        return node.GetComponent<PauseView>()!;
    }

    [Fact]
    public void AFreshDeviceShowsTheDefaultsAndCreationWritesNothing()
    {
        var view = Open();
        Assert.Equal([true, true, true, false, false],
            new[] { view.musicToggle, view.soundToggle, view.autoMagicToggle, view.autoJoysticToggle, view.teamInviteToggle }.Select(t => t.IsOn));
        Assert.Equal([true, true, true, false, false], new[] { view.musicObj, view.soundObj, view.autoMagicObj, view.autoJoysticObj, view.teamInviteObj }.Select(o => o.ActiveSelf));
        Assert.DoesNotContain(SettingKeys, DeviceStore.HasKey);
    }

    [Theory]
    [InlineData(0, new[] { 1, 0 })] // inverted: 0 is on
    [InlineData(1, new[] { 1, 0 })]
    [InlineData(2, new[] { 1, 0 })]
    [InlineData(3, new[] { 1, 0 })] // plain: 1 is on
    [InlineData(4, new[] { 1, 0 })]
    public void AHandlerWritesTheOppositeOfTheStoredValue(int setting, int[] stored)
    {
        var view = Open();
        view.OpenSubView3(); // the settings page holds the toggles
        var toggle = new[] { view.musicToggle, view.soundToggle, view.autoMagicToggle, view.autoJoysticToggle, view.teamInviteToggle }[setting];
        var seen = new List<int>();
        foreach (var _ in stored)
        {
            toggle.Click();
            seen.Add(DeviceStore.GetInt(SettingKeys[setting], -1));
        }

        Assert.Equal(stored, seen);
        // Changed behind the menu's back: the handler still flips what is stored, not what the toggle shows.
        DeviceStore.SetInt(SettingKeys[setting], 1);
        view.OnMusicHandle();
        view.OnSoundHandle();
        view.OnAutoMagicHandle();
        view.OnAutoJoysticHandle();
        view.OnTeamInviteHandle();
        Assert.Equal(0, DeviceStore.GetInt(SettingKeys[setting], -1));
    }

    [Theory]
    [InlineData(false, true)]
    [InlineData(true, false)]
    public void ASinglePlayerRunStandsStillWhileTheMenuIsOpen(bool multiplayer, bool paused)
    {
        NetProxy.isMultPlayer = multiplayer;
        var view = Open();
        f.Step();
        Assert.Equal(paused, GameLogic.isPause);
        view.Close();
        Assert.False(GameLogic.isPause);
    }

    [Theory]
    [InlineData(12u, true)]
    [InlineData(1u, false)] // "1" is only part of an entry
    [InlineData(123u, false)]
    public void TheDeveloperButtonIsForAnExactEntryOfThePrivilegedList(uint userId, bool shown)
    {
        VersionManager.version.superAccounts = ["12", "512"];
        NetProxy.userId = userId;
        Assert.Equal(shown, Open().gmBtn.Node.ActiveSelf);
    }

    /// <summary>Presses and releases each key in a frame of its own, as the play page sends them (a digit also as its
    /// own character).</summary>
    private void Tap(params string[] keys)
    {
        foreach (var key in keys)
        {
            var names = key.StartsWith("Alpha", StringComparison.Ordinal) ? new[] { key, key[5..] } : [key];
            Array.ForEach(names, f.host.Input.PressKey);
            f.Step();
            Array.ForEach(names, f.host.Input.ReleaseKey);
            f.Step();
        }
    }

    [Fact]
    public void TheCodeFieldShowsWhatIsTypedAndItsKeysDriveNothingElseUntilItLetsGo()
    {
        new Node("keys").AddComponent<PlayerControl>();
        var (talks, uses) = (0, 0);
        EventSystem.AddEvent(EventType.ProcessEvent, _ => talks++);
        EventSystem.AddEvent(EventType.OnUseItem, _ => uses++);
        var view = Open();
        view.OpenSubView4();
        view.s4ConWrite.Select();
        var windows = WindowManager.Instance!.History.Count;
        f.Commands();

        Tap("A", "B", "C");
        Assert.Equal("ABC", view.s4ConWrite.TextComponent?.Text);
        Assert.Same(view.s4ConWrite.Node, view.s4ConWrite.TextComponent!.Node.Parent);

        // Digits, the talk key, the item key and a move key: typed, and nothing else.
        Tap("Alpha1", "Alpha2", "Alpha3", "E", "Q");
        f.host.Input.PressKey("W");
        f.Step(3);
        f.host.Input.ReleaseKey("W");
        f.Step();
        Assert.Equal("ABC123EQW", view.s4ConWrite.Text);
        Assert.Empty(GameData.elements);
        Assert.Equal((0, 0), (talks, uses));
        Assert.Empty(f.Commands());
        Assert.Equal(windows, WindowManager.Instance!.History.Count);

        // Enter ends the edit: the keys are the game's again.
        Tap("Return", "Alpha1", "E", "Q");
        f.host.Input.PressKey("W");
        f.Step();
        Assert.Equal("ABC123EQW", view.s4ConWrite.Text);
        Assert.Equal([1u], GameData.elements);
        Assert.Equal((1, 1), (talks, uses));
        Assert.Contains("110 1", f.Commands());
    }

    [Fact]
    public void LeavingARunAsksFirst()
    {
        MakeSureView.lastOpened = null;
        Open().EnterHome();
        Assert.Equal("210436", MakeSureView.lastOpened?.Content);
    }

    [Theory]
    // spells the held elements make (the menu has four cells) -> the spells the shown cells name
    [InlineData(2, new uint[] { 901, 902 })] // the recipe's place lies past the ids: nothing is read from there
    [InlineData(3, new uint[] { 901, 902, 903 })] // its place is the hidden last cell: filled, not shown
    [InlineData(4, new uint[] { 901, 902, 903, 950 })] // full cells: the recipe takes the last
    [InlineData(5, new uint[] { 901, 902, 903, 950 })]
    public void AnEquippedRecipeShowsInTheLastCurrentSpellCellOnlyWhenTheSpellsFillThem(int spells, uint[] shown)
    {
        var career = f.hero.battleData.cfgId;
        string[] commands = ["1", "2", "3", "1,2", "2,3"];
        for (var i = 0; i < spells; i++)
        {
            var id = (uint)(901 + i);
            SkillCFG.items.Add(new SkillVo { Command = commands[i], ComboType = 1, SkillId = id, Career = career, Switch = 1 });
            ActorWorld.SkillRow(id);
        }

        ActorWorld.SkillRow(950);
        SkillRecipeCFG.items["40"] = new SkillRecipeVo { Id = 40, Command = "3,1,2", SkillId = 950 };
        NetProxy.gameInfo!.SkillRecipes.Add(new VlPb.SkillRecipe { Id = 40, IsCompose = true, IsEquip = true });
        var view = Open();
        Assert.Equal(4, view.currSkillItems.Count);
        Assert.Equal(shown, view.currSkillItems.Where(c => c.Node.ActiveSelf).Select(c => c.skillId));
    }

    [Theory]
    [InlineData(true, false, new[] { true, false })] // the menu stays open: paused away, back on return
    [InlineData(true, true, new[] { true, false })] // closed while away: the sound still comes back
    [InlineData(false, false, new[] { false, false })] // closed before: nothing is held
    public void WhileTheMenuIsShownTheSoundPausesInTheBackground(bool shown, bool closeWhileAway, bool[] paused)
    {
        var view = Open();
        if (!shown)
        {
            view.Close();
        }

        var seen = new List<bool>();
        f.host.SetInBackground(true);
        seen.Add(f.host.AudioPaused);
        if (closeWhileAway)
        {
            view.Close();
        }

        f.host.SetInBackground(false);
        seen.Add(f.host.AudioPaused);
        Assert.Equal(paused, seen);
    }
}
