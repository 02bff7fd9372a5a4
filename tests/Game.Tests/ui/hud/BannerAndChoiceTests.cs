/*
 * Checks two HUD windows built straight from their layout files: the boss banner, which raises bar
 * events once its sequence ends, and the element choice, which validates a selection before asking
 * for payment. The fixture supplies a running battle; tests adjust the static GameData and
 * NetProxy before Open, because the windows read that state as they start. Results are observed
 * through events, the recorded outgoing messages and the last confirmation dialog.
 */
using Engine;
using Game.Battle;
using Game.Config;
using Game.Net;
using Game.Shell;
using Game.Tests.Config;
using Game.UI.Common;
using Game.UI.Hud;
using VlPb;

namespace Game.Tests.UI.Hud;

/// <summary>The boss banner's timed sequence on engine time, and the element choice's rules before it asks the game
/// server.</summary>
public sealed class BannerAndChoiceTests : GameTest
{
    private readonly HudFixture f;

    public BannerAndChoiceTests()
    {
        f = new HudFixture(1, 2, 3);
        f.Step();
    }

    public override void Dispose()
    {
        // The fixture goes first, while the base test environment it was built on still exists.
        f.Dispose();
        base.Dispose();
    }

    /// <summary>
    /// The component is expected on the layout's root node, and the layout's name is also its file
    /// name.
    /// </summary>
    private static T Open<T>(string name)
        where T : Behaviour =>
        Layout.Parse(name, File.ReadAllText(Path.Combine(ConfigTestData.ContentDir, "gui", name + ".layout.json"))).Instantiate().GetComponent<T>()!;

    [Theory]
    [InlineData("1", EventType.UpdateBossShield)]
    [InlineData("6", EventType.UpdateBoss2Hp)]
    [InlineData("3", null)]
    public void TheBannerFillsTheBarsAfterItsSequence(string bossId, string? extra)
    {
        var raised = new List<(string Type, object? Data)>();
        foreach (var type in new[] { EventType.UpdateBossHp, EventType.UpdateBossShield, EventType.UpdateBoss2Hp })
        {
            // Subscribed before the banner opens, so an event raised too early would be caught as
            // well.
            EventSystem.AddEvent(type, e => raised.Add((e.type, e.data)));
        }

        var banner = Open<WorldBossAppear>("WorldBossAppear");
        var reward = new Node(WindowKey.LevelRewardView);
        // The banner must find the reward window as open in this dictionary, so it is registered
        // before the parameters are set.
        WindowManager.Instance!.windowDic[WindowKey.LevelRewardView] = reward;
        banner.SetParameters([bossId, "Slime King"]);
        // 240 steps are 4 s, longer than the 2.8 s sequence, so silence here shows that the
        // sequence has not started.
        f.Step(240); // a reward window open: the banner waits
        Assert.Empty(raised);

        reward.SetActive(false);
        f.Step(165); // 2.75 s of the 2.8 s sequence
        Assert.Empty(raised);
        // In total 175 steps, about 2.92 s, which is just past the end of the sequence.
        f.Step(10);
        Assert.False(banner.Node.ActiveSelf);
        Assert.Equal(EventType.UpdateBossHp, raised[0].Type);
        Assert.True(Assert.IsType<BossHpData>(raised[0].Data).Full);
        // SingleOrDefault gives null when no second event came and throws if there were more than
        // one, so boss 3 must raise the HP event alone.
        Assert.Equal(extra, raised.Skip(1).Select(r => r.Type).SingleOrDefault());
    }

    [Fact]
    public void TheChoiceStartsFromTheHerosElementsAndRefusesThemUnchanged()
    {
        GameData.battleData!.elements.Clear();
        // Deliberately unsorted, so that the preselection can be told apart from a plain copy.
        GameData.battleData.elements.AddRange([3u, 1u, 2u]);
        var toasts = new List<string>();
        EventSystem.AddEvent(EventType.ShowMsg, e => toasts.Add(((ShowMsgData)e!.data!).Text));
        var view = Open<ChooseElementView>("ChooseElementView");
        Assert.Equal([1u, 2u, 3u], GameData.blessElements); // preselected in cell order
        Assert.Equal([true, true, true, false, false, false], view.chooseElementItems.Select(c => c.selectIcon.ActiveSelf));

        view.chooseElementItems[4].Bless(); // a fourth is refused
        // Refused although the hero holds them as 3, 1, 2 and the choice lists 1, 2, 3: the order
        // makes no difference.
        view.BlessElementOK(); // the hero's own three
        // Bless toggles. Cell 0 drops element 1 and makes room, so cell 4 can now add element 5,
        // giving 2, 3, 5.
        view.chooseElementItems[0].Bless();
        view.chooseElementItems[4].Bless();
        f.Step();
        Assert.Equal(["210521", "210666"], toasts);
        Assert.Equal([2u, 3u, 5u], GameData.blessElements);
        Assert.DoesNotContain(GameTest.Outside.Sent, s => s.Id == (int)MsgHead.MsgIdC2SCostdiamond);
    }

    [Fact]
    public void ATicketIsOfferedBeforeDiamondsAndPaysThroughTheDialog()
    {
        // Set before opening, since the price label is read right after it and must show the
        // ticket.
        NetProxy.gameInfo!.EleTicketNum = 1;
        var view = Open<ChooseElementView>("ChooseElementView");
        Assert.Equal("1", view.costDimond.Text);
        // Swapping one element makes the choice differ from the hero's own, which would be refused
        // before any payment.
        view.chooseElementItems[0].Bless();
        view.chooseElementItems[5].Bless();
        view.BlessElementOK();
        var asked = MakeSureView.lastOpened!.Value;
        Assert.Equal("210806", asked.Content);
        // Runs the dialog's confirm callback by hand; it sends the payment request.
        asked.Confirm!();
        var sent = (CostDiamond)GameTest.Outside.Sent.Last(s => s.Id == (int)MsgHead.MsgIdC2SCostdiamond).Message;
        Assert.Equal(CostType.FreshAltar, sent.Type);
        Assert.False(sent.IsAds);
    }

    /// <summary>Privilege 102 makes the first "86" refreshes (one here) free and asks for them at once, without a
    /// dialog; another privilege, or a refresh past them, is paid as usual.</summary>
    [Theory]
    [InlineData(102u, 0u, true)]
    [InlineData(101u, 0u, false)]
    [InlineData(102u, 1u, false)]
    [InlineData(0u, 0u, false)]
    public void PrivilegeOneHundredTwoMakesTheFirstRefreshesFree(uint privilege, uint refreshesPaid, bool free)
    {
        if (privilege != 0)
        {
            NetProxy.gameInfo!.PrivilegeInfo.Add(new PrivilegeInfo { BuffId = privilege });
        }

        GameData.battleData!.altarShopCount = refreshesPaid;
        var view = Open<ChooseElementView>("ChooseElementView");
        Assert.Equal(free, view.costDimond.Text == "210262");

        view.chooseElementItems[0].Bless();
        view.chooseElementItems[5].Bless();
        view.BlessElementOK();
        var sent = GameTest.Outside.Sent.Where(s => s.Id == (int)MsgHead.MsgIdC2SCostdiamond).ToList();
        // In the paid cases the request waits for a confirmation that is not given here, so
        // nothing may have been sent.
        Assert.Equal(free ? 1 : 0, sent.Count);
        if (free)
        {
            Assert.Null(MakeSureView.lastOpened);
        }
    }

    [Theory]
    [InlineData(0u, 0)]
    [InlineData(1u, 20)]
    [InlineData(2u, 50)]
    [InlineData(5u, 50)] // a price list shorter than the refreshes allowed: its last entry
    public void TheDiamondPriceFollowsTheRefreshesPaid(uint paid, int price) =>
        Assert.Equal(price, ChooseElementView.Price(paid));

    [Fact]
    public void NoPayButtonsOnceTheRefreshesAreUsedUp()
    {
        GameData.battleData!.altarShopCount = 3;
        var view = Open<ChooseElementView>("ChooseElementView");
        // The condition is false only if confirm, cancel and ads buttons are all hidden; one
        // visible button fails the test.
        Assert.False(view.confrimBtn.Node.ActiveSelf || view.cancelBtn.Node.ActiveSelf || view.adsBtn.Node.ActiveSelf);
    }
}
