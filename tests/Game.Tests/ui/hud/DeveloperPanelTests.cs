using Engine;
using Game.Config;
using Game.Dungeon;
using Game.Net;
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
        VersionManager.version.superAccounts = ["1"];
        EventSystem.AddEvent(EventType.ShowMsg, e => toasts.Add((string)((object[])e.data!)[0]));
        f.Step();
    }

    public override void Dispose()
    {
        f.Dispose();
        base.Dispose();
    }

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
        Assert.DoesNotContain(NetManager.sent, s => s.Id == (int)MsgHead.MsgIdC2SRewardDiamond);
        Assert.Empty(f.Commands());
        Assert.Equal(0u, MapManager.currWorld);

        NetProxy.userId = 1;
        view.AddSmallDiamond();
        view.DropElement();
        Assert.Equal(300u, ((GetDiamond)NetManager.sent.Single(s => s.Id == (int)MsgHead.MsgIdC2SRewardDiamond).Message).DiamondNum);
        Assert.Single(f.Commands());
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
        Assert.Equal(entered, at is { } a ? $"{a.World} {a.Level} {a.SubLevel}" : null);
        Assert.Equal(entered == null && !multiplayer ? ["配置有误"] : [], toasts);
    }

    [Theory]
    [InlineData("1.5", 1500u, "修改成功")] // shown unchanged and saved back
    [InlineData("2", 2000u, "修改成功")]
    [InlineData("1.2345", 1234u, "修改成功")] // truncated toward zero
    [InlineData("far", 1500u, "配置有误")] // nothing written at all
    public void SpellEditsShowThousandthsAndWriteOnlyWhatReads(string shotRange, uint stored, string toast)
    {
        var row = new SkillLevelVo { Id = 7, ShotRange = 1500, Duration = 40 };
        SkillLevelCFG.items.Add("7_1", row);
        var view = Open<TestView>(WindowKey.TestView);
        view.toggle.IsOn = true;
        view.skillIdTxt.Text = "7";
        view.skillLevelTxt.Text = "1";
        view.AddSkill();
        var input = view.Node.FindDeep("skillShotRangeTxt")!.GetComponent<InputField>()!;
        Assert.Equal("1.5", input.Text);
        input.Text = shotRange;
        view.Node.FindDeep("skillDurationTxt")!.GetComponent<InputField>()!.Text = "41";
        view.ModifySkill();
        f.Step();
        Assert.Equal(stored, row.ShotRange);
        Assert.Equal(toast == "修改成功" ? 41u : 40u, row.Duration);
        Assert.Equal([toast], toasts);
    }
}
