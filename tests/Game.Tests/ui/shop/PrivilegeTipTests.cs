/*
 * Builds a small layout holding one revive icon and one shared tip, and checks which text the tip
 * shows, where it appears and when it hides. The constructor sets the server clock, the profile
 * and the texts before the layout is instantiated, and leaves the tip hidden. The tests then press
 * the icon's button or call ShowTip directly. The profile object is the same one NetProxy holds,
 * so entries a test adds later are seen when the tip is filled.
 */
using Engine;
using Game.Battle;
using Game.Config;
using Game.Net;
using Game.UI.Shop;
using VlPb;

namespace Game.Tests.UI.Shop;

/// <summary>The privilege and blessing tip of the main interface's icon row.</summary>
public sealed class PrivilegeTipTests : GameTest
{
    /// <summary>
    /// Used as the server clock in seconds. The privilege end times below are offsets from it, so
    /// the remaining time does not depend on the real clock.
    /// </summary>
    private const uint Now = 1_800_000_000;
    private const uint Day = 86400;

    // A revive icon and the shared tip, as the main interface lays them out.
    private const string Row = """
        { "name": "row", "position": [640, 360, 0], "components": [ { "type": "UiRect", "properties": { "size": [1280, 720] } } ],
          "children": [
            { "name": "freeRevive", "position": [-500, 280, 0], "components": [ { "type": "UiRect", "properties": { "size": [60, 60] } },
              { "type": "Image", "properties": { "color": "#FFD75E" } }, { "type": "Button" },
              { "type": "Game.UI.Shop.VipItem", "properties": { "selfType": "Revive", "vipTip": "vipTip" } } ] },
            { "name": "vipTip", "position": [0, 0, 0], "components": [ { "type": "UiRect", "properties": { "size": [420, 120] } },
              { "type": "Image", "properties": { "color": "#101820F0" } }, { "type": "Game.UI.Shop.VipTip" } ],
              "children": [
                { "name": "text", "position": [0, 0, 0], "components": [ { "type": "UiRect", "properties": { "size": [400, 100] } },
                  { "type": "Label", "properties": { "fontSize": 20, "color": "#FFFFFF" } } ] },
                { "name": "closeBtn", "position": [200, 50, 0], "components": [ { "type": "UiRect", "properties": { "size": [30, 30] } }, { "type": "Button" } ] } ] } ] }
        """;

    private readonly ShopScreens screens = new();
    private readonly GameInfo profile = new() { UserId = 1 };
    private readonly VipItem icon;
    private readonly VipTip tip;

    public PrivilegeTipTests()
    {
        TimeUtil.serverTime = Now;
        NetProxy.gameInfo = profile;
        // The first text stands alone when no time is left to show; otherwise the second is
        // appended with the whole days in place of {0}. With 2 days and 5 hours left, 190800 /
        // 86400 rounds down to 2.
        foreach (var (id, text) in new[] { ("190008", "free revives"), ("210677", " ({0} days)") })
        {
            LanguageCFG.items[id] = new LanguageVo { Id = id, ContentCN_SI = text };
        }

        var root = Engine.Layout.Parse("VipRow", Row).Instantiate();
        icon = root.Children.First(c => c.Name == "freeRevive").GetComponent<VipItem>()!;
        tip = root.Children.First(c => c.Name == "vipTip").GetComponent<VipTip>()!;
        // Hidden first, so that finding it active after the click proves that the click showed it.
        tip.Node.SetActive(false);
    }

    public override void Dispose()
    {
        screens.Dispose();
        base.Dispose();
    }

    /// <summary>How long before its end the privilege is, in seconds; none for one that never ends.</summary>
    [Theory]
    [InlineData(null, "free revives")]
    [InlineData((int)(2 * Day) + (5 * 3600), "free revives (2 days)")]
    [InlineData(5 * 3600, "free revives (0 days)")]
    [InlineData(1, "free revives (0 days)")]
    [InlineData(0, "free revives")] // ending exactly now
    [InlineData(-1, "free revives")] // ended before now
    public void TheReviveTipAddsTheWholeDaysLeftOfAnExpiringPrivilege(int? endsIn, string shown)
    {
        // Null becomes an end time of 0, which means the privilege never ends, while an offset of
        // 0 becomes Now itself, which is an end already reached. Adding an int to a uint is done
        // in long, so -1 gives 1799999999 without wrapping.
        profile.PrivilegeInfo.Add(new PrivilegeInfo { BuffId = 101, EndTime = endsIn is { } s ? (uint)(Now + s) : 0 });
        profile.PrivilegeInfo.Add(new PrivilegeInfo { BuffId = 102, EndTime = Now + 9 * Day }); // another privilege adds nothing
        icon.Node.GetComponent<Button>()!.OnClick.Invoke();
        Assert.True(tip.Node.ActiveSelf);
        Assert.Equal(shown, tip.text.Text);
        // The layout puts the icon at (-500, 280) and the tip at the origin, so equal positions
        // mean that showing the tip moved it.
        Assert.Equal(icon.Node.Position, tip.Node.Position);
    }

    [Theory]
    [InlineData(VipType.Bless1, "later one")]
    [InlineData(VipType.Bless3, "type four")]
    [InlineData(VipType.Bless2, "")]
    public void ABlessingTipShowsTheLastListedBlessingOfItsKind(VipType kind, string shown)
    {
        // Two entries share type 1, so Bless1 has to choose between them and takes the later.
        // Bless3 maps to type 4, not 3, and nothing here matches Bless2, which leaves the text
        // empty.
        foreach (var (id, type, desc) in new (uint, uint, string)[] { (1, 1, "first one"), (2, 1, "later one"), (3, 3, "type three"), (4, 4, "type four") })
        {
            BlessBuffCFG.items[TableKey.Of(id)] = new BlessBuffVo { BuffId = id, Type = type, Desc = "d" + id };
            LanguageCFG.items["d" + id] = new LanguageVo { Id = "d" + id, ContentCN_SI = desc };
        }

        GameData.battleData = new BattleData { uid = 1 };
        GameData.battleData.blessBuffIds.AddRange([1, 2, 3, 4]);
        tip.ShowTip(kind, default);
        Assert.Equal(shown, tip.text.Text);
    }

    [Fact]
    public void TheNextPressAnywhereHidesTheTip()
    {
        tip.ShowTip(VipType.Revive, default);
        screens.core.Step();
        Assert.True(tip.Node.ActiveSelf);
        // Saving also runs two frames, so the tip stays up through several frames without a press
        // before the press below hides it.
        Assert.True(File.Exists(screens.Save("VipTip")));
        screens.core.Host.Input.PressKey("Mouse0");
        screens.core.Step();
        Assert.False(tip.Node.ActiveSelf);
    }
}
