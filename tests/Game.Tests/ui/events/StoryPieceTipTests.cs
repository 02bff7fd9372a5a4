/*
 * Checks when and with what text the story-piece banner appears, by raising grant events and
 * stepping the fixture's clock. The constructor adds pieces and groups with and without rewards,
 * then builds the real MainUI layout and takes the banner component from it. Grant raises the
 * event; Watch steps time forward and records each arrival at the shown position. Times in that
 * record are absolute, so tests note the start before granting and subtract it.
 */
using System.Numerics;
using Engine;
using Game.Config;
using Game.Core;
using Game.Tests.Config;
using Game.UI.Events;

namespace Game.Tests.UI.Events;

/// <summary>The story-piece banner on its timeline: the piece banner at 6 s, the group banner at 12 s, the slide and
/// hold, the cancelling grant, the reward texts and the drop on a hide.</summary>
public sealed class StoryPieceTipTests : EventsTest
{
    private readonly StoryPieceTip tip;

    public StoryPieceTipTests()
    {
        // Two pieces and two groups, one of each with a reward and one without, let the tests
        // choose which of the two banners has something to show. Rewards are written as
        // item_count, so 3_200 is 200 of item 3.
        StoryPieceCFG.items["90001"] = new StoryPieceVo { Id = 90001, Group = 900, Rewards = "3_200" };
        StoryPieceCFG.items["90002"] = new StoryPieceVo { Id = 90002, Group = 900, Rewards = "" };
        StoryPieceGroupCFG.items["900"] = new StoryPieceGroupVo { Id = 900, Count = 2, Rewards = "1_10" };
        StoryPieceGroupCFG.items["901"] = new StoryPieceGroupVo { Id = 901, Count = 2, Rewards = "" };
        var json = File.ReadAllText(Path.Combine(ConfigTestData.ContentDir, "gui", "MainUI.layout.json"));
        // The layout is instantiated under a Canvas node and activated before the banner is looked
        // up, and one step is run so that the tests start from a settled frame.
        var hud = Layout.Parse("MainUI", json).Instantiate(new Node("UI").AddComponent<Canvas>().Node);
        hud.SetActive(true);
        tip = hud.GetComponentInChildren<StoryPieceTip>(true)!;
        f.Step();
    }

    private void Grant(uint piece, uint group) => EventSystem.DispatchEvent(EventType.StoryItemActSuccess, new StoryPieceData(piece, group));

    /// <summary>Steps to the given time after now and tells when the banner was first seen at its shown place.</summary>
    private List<(double Time, string Title)> Watch(double seconds)
    {
        var seen = new List<(double, string)>();
        var end = f.host.Time + seconds;
        var shownBefore = false;
        while (f.host.Time < end)
        {
            f.Step();
            // The banner slides, so being active is not enough: only the exact zero position
            // counts as shown. Frames during the slide in or out are left out.
            var shown = tip.main.ActiveSelf && tip.main.LocalPosition == Vector3.Zero;
            // Recording only the change from not shown to shown gives one entry per appearance,
            // however many frames the banner is held.
            if (shown && !shownBefore)
            {
                seen.Add((f.host.Time, tip.title.Text));
            }

            shownBefore = shown;
        }

        return seen;
    }

    [Fact]
    public void APieceAndItsGroupShowAtSixAndTwelveSeconds()
    {
        var start = f.host.Time;
        Grant(90001, 900);
        var seen = Watch(16);
        Assert.Equal(2, seen.Count);
        // The wait is 6 s, and the slide must also finish before Watch records anything, hence a
        // range starting at 6.25. The group banner has the same margin after 12 s.
        Assert.InRange(seen[0].Time - start, 6.25, 6.4);
        Assert.Contains(LanguageManager.GetText("210342"), seen[0].Title, StringComparison.Ordinal);
        Assert.InRange(seen[1].Time - start, 12.25, 12.4);
        Assert.Contains(LanguageManager.GetText("210309"), seen[1].Title, StringComparison.Ordinal);
        // After its last hold the banner is back at its starting place but still active; it is
        // moved away, not switched off.
        Assert.Equal(tip.originPos, tip.main.LocalPosition);
        Assert.True(tip.main.ActiveSelf);
    }

    [Fact]
    public void AGrantCompletingNoGroupCancelsTheWaitingGroupBanner()
    {
        var start = f.host.Time;
        Grant(90001, 900);
        Watch(5);
        // Group 0 means no group was completed. Granted about 5 s in, it must cancel the group
        // banner due near 12.25 s while leaving the first piece banner, due near 6.25 s, alone.
        Grant(90001, 0);
        var seen = Watch(12);
        Assert.Equal(2, seen.Count); // the two piece banners, never the group's
        Assert.All(seen, s => Assert.Contains(LanguageManager.GetText("210342"), s.Title, StringComparison.Ordinal));
        // 5 s of watching plus 6.25 s of wait and slide gives 11.25. The upper bound leaves room
        // for the frame by which Watch can pass its end time.
        Assert.InRange(seen[1].Time - start, 11.25, 11.45);
    }

    [Theory]
    [InlineData(90002u, 901u)] // neither has a reward
    [InlineData(90002u, 0u)]
    public void NothingWithoutRewardIsShown(uint piece, uint group)
    {
        Grant(piece, group);
        // 16 s covers both the piece and the group time, so an empty list rules out either banner.
        Assert.Empty(Watch(16));
        Assert.False(tip.main.ActiveSelf);
    }

    [Fact]
    public void HidingTheDisplayDuringTheWaitDropsTheBanner()
    {
        Grant(90001, 900);
        // 3 s lies inside the 6 s wait. Showing the node again must not resume it, and the 16 s
        // that follow reach past both banner times.
        Watch(3);
        tip.Node.SetActive(false);
        f.Step();
        tip.Node.SetActive(true);
        Assert.Empty(Watch(16));
    }

    [Fact]
    public void TheRewardTextNamesARecipeOrAnAccessoryAloneAndOthersWithTheirCount()
    {
        var recipe = ItemCFG.items.First(i => i.Value.Type == 8).Value;
        var accessory = ItemCFG.items.First(i => i.Value.Type == 4 && AccessoryCFG.items.ContainsKey(TableKey.Of(i.Value.Id, 0))).Value;
        // The two-part key has the same id_count form as a reward, so this asks for 3 of the
        // recipe; the count must not appear in the text.
        Assert.Equal(LanguageManager.GetText(TableKey.Of(recipe.Name)), StoryPieceTip.RewardText(TableKey.Of(recipe.Id, 3)));
        // An accessory takes its name from MapName in its accessory row with suffix 0, not from
        // the item row.
        Assert.Equal(LanguageManager.GetText(TableKey.Of(AccessoryCFG.items[TableKey.Of(accessory.Id, 0)].MapName)), StoryPieceTip.RewardText(TableKey.Of(accessory.Id, 1)));
        // Only the first entry of a list separated by bars is named; 1_5 is ignored.
        Assert.Equal(LanguageManager.GetText(TableKey.Of(ItemCFG.items["3"].Name)) + " x 200", StoryPieceTip.RewardText("3_200|1_5"));
    }
}
