/*
 * Exercises the developer panels GMView and TestView against the room held by the HUD fixture. A
 * test opens a panel from its layout file, fills the inputs, calls an action or clicks its button,
 * and then reads config rows, room units, sent messages or the collected toasts. NetProxy.userId
 * decides whether the account is on the list, and NetProxy.isMultPlayer whether the run is shared,
 * so tests flip these two statics between calls. The panels write to the static config rows in
 * place, which is why a test keeps a reference to its row and compares it afterwards.
 */
using Engine;
using Game.Battle;
using Game.Config;
using Game.Dungeon;
using Game.Net;
using Game.SceneObjects;
using Game.Shell;
using Game.Sim;
using Game.Tests.Battle.Actors;
using Game.Tests.Config;
using Game.UI.Hud;
using VlPb;

namespace Game.Tests.UI.Hud;

/// <summary>The developer panels check the account themselves, keep run-changing actions out of multiplayer and
/// refuse number inputs that do not read.</summary>
public sealed class DeveloperPanelTests : GameTest
{
    private readonly HudFixture f;
    private readonly List<string> toasts = [];

    public DeveloperPanelTests()
    {
        f = new HudFixture(1, 2, 3);
        // Filled before a panel opens, because a panel shown to an unlisted account closes itself.
        // Tests that never set userId still expect their actions to work, so the id they start
        // with has to be on this list.
        VersionManager.version.superAccounts = ["1"];
        // Toasts are kept in order and compared as whole lists, so a repeated or unexpected
        // message fails a test as surely as a missing one.
        EventSystem.AddEvent(EventType.ShowMsg, e => toasts.Add(((ShowMsgData)e!.data!).Text));
        f.Step();
    }

    public override void Dispose()
    {
        f.Dispose();
        base.Dispose();
    }

    /// <summary>
    /// Builds the panel from its layout file and registers the node under its key, so that a lookup
    /// through the window manager finds this instance. The fixture has to exist first, as the
    /// window manager instance is used here.
    /// </summary>
    private static T Open<T>(string key)
        where T : Behaviour
    {
        var node = Layout.Parse(key, File.ReadAllText(Path.Combine(ConfigTestData.ContentDir, "gui", key + ".layout.json"))).Instantiate();
        WindowManager.Instance!.windowDic[key] = node;
        return node.GetComponent<T>()!;
    }

    [Fact]
    public void AnUnlistedAccountGetsNothingFromThePanelEvenWhenItIsOpen()
    {
        var view = Open<GMView>(WindowKey.GMView);
        NetProxy.isSuper = true; // what the login decided is not trusted: the panel asks the list again
        NetProxy.userId = 11; // "1" is listed, "11" is not
        view.AddSmallDiamond();
        view.DropElement();
        view.JumpLevel();
        // One check for each call above: the diamonds would send a message, the drop would issue a
        // command, and the jump would move the current world away from 0.
        Assert.DoesNotContain(GameTest.Outside.Sent, s => s.Id == (int)MsgHead.MsgIdC2SRewardDiamond);
        Assert.Empty(f.Commands());
        Assert.Equal(0u, MapManager.currWorld);

        NetProxy.userId = 1;
        view.AddSmallDiamond();
        view.DropElement();
        // The same calls from the listed account do go through, which shows that the empty results
        // above came from the account and not from the setup. Single also fails if the request was
        // sent twice.
        Assert.Equal(300u, ((GetDiamond)GameTest.Outside.Sent.Single(s => s.Id == (int)MsgHead.MsgIdC2SRewardDiamond).Message).DiamondNum);
        Assert.Single(f.Commands());
    }

    [Theory]
    [InlineData(WindowKey.GMView, 1u, true)]
    [InlineData(WindowKey.GMView, 11u, false)]
    [InlineData(WindowKey.TestView, 11u, false)]
    public void EachPanelClosesItselfWhenShownToAnUnlistedAccount(string key, uint userId, bool stays)
    {
        var node = key == WindowKey.GMView ? Open<GMView>(key).Node : OpenTest().Node;
        // The account is looked at when the panel is shown, so the panel is hidden, the id
        // changed, and the panel shown again; changing the id on an open panel would not reach
        // that check.
        node.SetActive(false);
        NetProxy.userId = userId;
        node.SetActive(true);
        Assert.Equal(stays, node.ActiveSelf);
    }

    [Theory]
    [InlineData("", false, "1 1 1")]
    [InlineData("2|3|1", false, "2 3 1")]
    [InlineData("2|x|1", false, null)]
    [InlineData("2|3", false, null)]
    [InlineData("2|3|1", true, null)] // a level jump would split a shared run
    public void TheJumpInputIsThreeNumbersOrEmpty(string input, bool multiplayer, string? entered)
    {
        NetProxy.isMultPlayer = multiplayer;
        Open<GMView>(WindowKey.GMView);
        var at = GMView.Jump(input);
        f.Step();
        // Jump gives null when it refuses, and empty input counts as 1|1|1.
        Assert.Equal(entered, at is { } a ? $"{a.World} {a.Level} {a.SubLevel}" : null);
        // Only unreadable input is answered with a toast. A refusal in multiplayer is silent, so
        // "2|3|1" there gives null and an empty list.
        Assert.Equal(entered == null && !multiplayer ? ["配置有误"] : [], toasts);
    }

    [Theory]
    [InlineData("map")]
    [InlineData("spell")]
    [InlineData("accessory")]
    public void TheTestPanelsMapAndEditsAreForAListedAccountAloneOnly(string action)
    {
        var spell = ActorWorld.SkillRow(7);
        var accessory = new AccessoryVo { Id = 4001, Parameter1 = "a" };
        AccessoryCFG.items[TableKey.Of(4001u, 0u)] = accessory;
        var view = OpenTest();
        // The row and the accessory are set straight on the view, without the lookup by id, so the
        // panel is ready for all three actions and each case runs just one.
        view.skillLevelVo = spell;
        TestView.FillInputs(view.modifySkillView, spell, TestView.SpellFields, true);
        view.Node.FindDeep("skillDurationTxt")!.GetComponent<InputField>()!.Text = "41";
        view.accessoryVo = accessory;
        view.accessyParamValue1.Text = "b";
        view.fileNameTxt.Text = "GuideScene";
        MapManager.sceneType = SceneType.Home;
        (string, uint, SceneType) State() => (accessory.Parameter1, spell.Duration, MapManager.sceneType);
        Action run = action switch
        {
            "map" => view.LoadMap,
            "spell" => view.ModifySkill,
            _ => view.CreateAccessy,
        };

        NetProxy.userId = 11; // not listed: the panel asks the list again at every action
        run();
        Assert.Equal(("a", 1000u, SceneType.Home), State());

        // The account is listed now, so what stops the action this time is the shared run alone.
        NetProxy.userId = 1;
        NetProxy.isMultPlayer = true;
        run();
        Assert.Equal(("a", 1000u, SceneType.Home), State());

        NetProxy.isMultPlayer = false;
        run();
        // Each action may change its own part of the state only; the other two values have to stay
        // as they started, so an action that spills over into another's data fails here.
        Assert.Equal(action switch
        {
            "map" => ("a", 1000u, SceneType.Test),
            "spell" => ("a", 41u, SceneType.Home),
            _ => ("b", 1000u, SceneType.Home),
        }, State());
    }

    [Theory]
    [InlineData("1.5", 1500u, "修改成功")] // shown unchanged and saved back
    [InlineData("2", 2000u, "修改成功")]
    [InlineData("1.2345", 1234u, "修改成功")] // truncated toward zero
    [InlineData("far", 1500u, "配置有误")] // nothing written at all
    public void SpellEditsShowThousandthsAndWriteOnlyWhatReads(string shotRange, uint stored, string toast)
    {
        var row = new SkillLevelVo { Id = 7, ShotRange = 1500, Duration = 40 };
        // The key joins id and level, so typing 7 and 1 below finds this row.
        SkillLevelCFG.items.Add("7_1", row);
        var view = Open<TestView>(WindowKey.TestView);
        view.toggle.IsOn = true;
        view.skillIdTxt.Text = "7";
        view.skillLevelTxt.Text = "1";
        view.AddSkill();
        var input = view.Node.FindDeep("skillShotRangeTxt")!.GetComponent<InputField>()!;
        // The row holds thousandths and the field shows units: 1500 reads as 1.5.
        Assert.Equal("1.5", input.Text);
        input.Text = shotRange;
        view.Node.FindDeep("skillDurationTxt")!.GetComponent<InputField>()!.Text = "41";
        view.ModifySkill();
        f.Step();
        Assert.Equal(stored, row.ShotRange);
        // The duration typed is valid in every case, yet with "far" in the range field it stays at
        // 40: one unreadable input holds back the whole edit, not just its own field.
        Assert.Equal(toast == "修改成功" ? 41u : 40u, row.Duration);
        Assert.Equal([toast], toasts);
    }

    [Theory]
    [InlineData("mapTab", "subView1")]
    [InlineData("monsterTab", "subView2")]
    [InlineData("itemTab", "subView3")]
    [InlineData("accessyTab", "subView4")]
    [InlineData("deleteTab", "subView5")]
    [InlineData("skillTab", "subView6")]
    public void EachTabShowsItsOwnPageWithEveryInputCaptionedApartAndOnTheScreen(string tab, string page)
    {
        var view = Open<TestView>(WindowKey.TestView);
        Assert.False(view.tabs.ActiveSelf); // the panel opens with its menu toggle only
        view.toggle.IsOn = true;
        Assert.True(view.tabs.ActiveSelf);
        Assert.True(view.tabs.FindDeep(tab)!.GetComponent<Button>()!.Click());
        f.Step();

        Node[] pages = [view.subView1, view.subView2, view.subView3, view.subView4, view.subView5, view.subView6];
        // Comparing the full list of active pages shows both that the tab's page is up and that
        // the other five are hidden.
        Assert.Equal([page], pages.Where(p => p.ActiveSelf).Select(p => p.Name));
        var shown = pages.Single(p => p.ActiveSelf);
        var inputs = shown.GetComponentsInChildren<InputField>().Select(i => (i.Node, Rect: UiOrder.ScreenRect(i.Node))).ToList();
        foreach (var (node, r) in inputs)
        {
            Assert.True(r.Width > 0 && r.X >= 0 && r.Y >= 0 && r.XMax <= 1280 && r.YMax <= 720, $"{node.Path} at {r}");
            var caption = node.Find("caption")?.GetComponent<Label>();
            Assert.False(string.IsNullOrEmpty(caption?.Text), $"{node.Path} has no caption");
            // The caption may touch the left edge of its field but not run past it.
            var c = UiOrder.ScreenRect(caption!.Node);
            Assert.True(c.X >= 0 && c.XMax <= r.X, $"the caption of {node.Path} at {c} is not left of its field at {r}");
        }

        // Each field is merged with its caption into one box, so a caption that runs into a
        // neighbouring field is caught as well as two fields that collide.
        var boxes = inputs.Select(i => (i.Node.Path, Rect: Union(i.Rect, UiOrder.ScreenRect(i.Node.Find("caption")!)))).ToList();
        // The predicate accepts everything, so any pair at all fails the test, and the paths of
        // the colliding fields appear in the message.
        Assert.DoesNotContain(boxes.SelectMany(a => boxes.Where(b => a.Path != b.Path && Overlap(a.Rect, b.Rect)).Select(b => a.Path + " / " + b.Path)), _ => true);
        Assert.All(shown.GetComponentsInChildren<Button>(), b => Assert.True(UiOrder.ScreenRect(b.Node).Width > 0, b.Node.Path));
    }

    /// <summary>
    /// Rect takes a position and a size, so the far edges are turned back into width and height:
    /// spans 10 to 30 and 40 to 100 give x 10 and width 90.
    /// </summary>
    private static Rect Union(Rect a, Rect b) => new(Math.Min(a.X, b.X), Math.Min(a.Y, b.Y), Math.Max(a.XMax, b.XMax) - Math.Min(a.X, b.X), Math.Max(a.YMax, b.YMax) - Math.Min(a.Y, b.Y));

    /// <summary>
    /// The comparisons are strict, so boxes that only share an edge, one ending at 100 and the next
    /// starting there, do not overlap.
    /// </summary>
    private static bool Overlap(Rect a, Rect b) => a.X < b.XMax && b.X < a.XMax && a.Y < b.YMax && b.Y < a.YMax;

    private static InputField In(Node root, string name) => root.FindDeep(name)!.GetComponent<InputField>()!;

    /// <summary>
    /// The tabs stay hidden until the menu toggle is on, so tests that work on a page switch it on
    /// first.
    /// </summary>
    private TestView OpenTest()
    {
        var view = Open<TestView>(WindowKey.TestView);
        view.toggle.IsOn = true;
        return view;
    }

    /// <summary>
    /// Returns a fresh list, so it does not follow later changes in the room, and an empty one when
    /// the room has no entry for the monster camp.
    /// </summary>
    private List<ActorBase> Monsters() => [.. f.world.room.allUnits.GetValueOrDefault(CampType.Monster) ?? []];

    [Fact]
    public void ASpawnedMonsterStartsFromTheRowsAsTheyWereAndTheEditsLandAfter()
    {
        var row = ActorWorld.ActorRow(500, maxHp: 100, skills: "7_1,8_1,9_1,10_1");
        var spells = new[] { 7u, 8u, 9u, 10u }.Select(id => ActorWorld.SkillRow(id)).ToArray();
        spells[0].ShotRange = 1500;
        f.world.room.offsetX = 2;
        f.world.room.offsetY = 3;
        f.world.room.mapScene!.monsterPos.Add(new FixVector2(4, 5));
        var view = OpenTest();
        view.monsterIdTxt.Text = "500";
        view.monsterLevelTxt.Text = "1";
        view.AddMonsterId();
        Assert.Equal([true, true, true], view.skillTabs.Select(t => t.ActiveSelf)); // four spells, three editors
        var editor = view.testSkillItems[0].Node;
        Assert.Equal("1.5", In(editor, "skillShotRangeTxt").Text);
        In(view.subView2, "monsterMaxHpTxt").Text = "250";
        In(editor, "skillShotRangeTxt").Text = "2";
        view.monsterCreateBtn.Click();
        f.Step();

        var monster = Assert.Single(Monsters());
        // The monster has the row's old 100 although 250 was typed, while the row itself ends at
        // 250: the spawn comes before the edits are written.
        Assert.Equal(100u, monster.battleData.maxHp);
        // The room's offset is added to the spawn point before scaling: (2 + 4, 3 + 5) gives (6,
        // 8), times textSize.
        Assert.Equal(new FixVector2(6, 8) * MapManager.textSize, monster.logicPosition);
        Assert.Equal(250u, row.MaxHp);
        Assert.Equal(2000u, spells[0].ShotRange);
        Assert.Equal(1000u, spells[3].Duration); // the key past the editors is left alone
        Assert.Equal(["创建成功"], toasts);
        Assert.False(view.subView2.ActiveSelf);
    }

    [Theory]
    [InlineData("x", false, "配置有误")] // nothing spawned, nothing written
    [InlineData("250", true, null)] // a spawn outside lock-step would split a shared run
    public void AMonsterIsSpawnedOnlyAloneAndWhenEveryInputReads(string maxHp, bool multiplayer, string? toast)
    {
        var row = ActorWorld.ActorRow(500, maxHp: 100);
        f.world.room.mapScene!.monsterPos.Add(new FixVector2(4, 5));
        var view = OpenTest();
        view.monsterIdTxt.Text = "500";
        view.monsterLevelTxt.Text = "1";
        view.AddMonsterId();
        In(view.subView2, "monsterMaxHpTxt").Text = maxHp;
        // Switched only after the panel is open and filled, so the refusal comes from
        // CreateMonster itself and not from an earlier step.
        NetProxy.isMultPlayer = multiplayer;
        view.CreateMonster();
        f.Step();
        Assert.Empty(Monsters());
        Assert.Equal(100u, row.MaxHp);
        Assert.Equal(toast == null ? [] : [toast], toasts);
    }

    [Theory]
    [InlineData(3u, 6u, "1600", 1600u, "创建成功")] // an item spell: every number whole, stored as typed
    [InlineData(3u, 6u, "1.6", 1500u, "配置有误")] // nothing written, nothing dropped
    [InlineData(2u, 0u, null, 1500u, "创建成功")] // no item spell: only the drop
    public void AnItemDropsWithItsSpellEditedAsWholeNumbers(uint type, uint subType, string? shotRange, uint stored, string toast)
    {
        // ParamValue names the spell, so the item's editor works on the row with id 7 made below;
        // type 3 with subtype 6 brings that editor up.
        ItemCFG.items[TableKey.Of(3001u)] = new ItemVo { Id = 3001, Type = type, SubType = subType, ParamValue = "7" };
        var spell = ActorWorld.SkillRow(7);
        spell.ShotRange = 1500;
        var view = OpenTest();
        view.itemIdTxt.Text = "3001";
        view.AddItemId();
        Assert.Equal(shotRange != null, view.itemSkillView.ActiveSelf);
        Assert.True(view.itemCreateBtn.Node.ActiveSelf);
        if (shotRange != null)
        {
            var input = In(view.itemSkillView, "itemSkillShotRangeTxt");
            // This editor shows the stored number as it is, 1500, where the spell page would show
            // 1.5. That is why "1.6" is refused here instead of being stored as 1600.
            Assert.Equal("1500", input.Text);
            input.Text = shotRange;
        }

        view.itemCreateBtn.Click();
        f.Step();
        Assert.Equal(stored, spell.ShotRange);
        // A successful create drops one entry at the hero's position; a refused edit must leave
        // the list of drops empty too.
        Assert.Equal(toast == "创建成功" ? [(3001u, 1u, f.hero.logicPosition)] : [], DropUtil.created);
        Assert.Equal([toast], toasts);
    }

    [Fact]
    public void TheDeleteTabListsTheRoomsMonstersAndTakesOneOutOfTheRun()
    {
        var first = f.world.Monster(500, 10, 10);
        f.world.Monster(500, 12, 10);
        var view = OpenTest();
        view.ShowDelete();
        Assert.True(view.subView5.ActiveSelf);
        // The list can hold cells that are switched off, so only active ones count as rows on the
        // page.
        var cells = view.testDeleteItems.Where(c => c.Node.ActiveSelf).ToList();
        Assert.Equal(2, cells.Count);
        Assert.Same(first, cells[0].currActor);

        NetProxy.isMultPlayer = true;
        // In a shared run the click must change nothing, so both monsters are still in the room.
        cells[0].deleteBtn.Click();
        Assert.Equal(2, Monsters().Count);

        NetProxy.isMultPlayer = false;
        cells[0].deleteBtn.Click();
        f.Step();
        Assert.DoesNotContain(first, Monsters());
        Assert.True(first.isRemove);
        // The page has to follow the removal by itself: one active cell is left without ShowDelete
        // being called again.
        Assert.Single(view.testDeleteItems, c => c.Node.ActiveSelf);
        Assert.Equal(["删除成功"], toasts);
    }
}
