/*
 * Opens the newspaper window under a hand-set clock and compares its texts with the configuration
 * tables and with what DeviceStore keeps. The story's id is stored under "Newspaper" plus the day
 * of the month, so moving the clock decides whether a story is reused or picked. The constructor
 * clears those keys and supplies icon pictures; Reopen then repeats the opening that triggers both
 * the story lookup and the tip draw.
 */
using Engine;
using Game.Config;
using Game.Core;
using Game.UI.Social;

namespace Game.Tests.UI.Social;

/// <summary>The newspaper: a story kept per day of the month on the device, a tip drawn at each opening, and empty
/// tables.</summary>
public sealed class NewspaperViewTests : GameTest
{
    private readonly TownWindowFixture f;

    public NewspaperViewTests()
    {
        f = new TownWindowFixture(WindowKey.NewspaperView);
        // Gives each story's icon a small generated picture under its own name, so the view can
        // load a sprite whose name the test compares with the row.
        foreach (var row in NewspaperCFG.items.Values)
        {
            f.W.Resources.Bundle("resass/newspapericon.assetbundle").AddTexture(row.Icon + ".png", PngImage.Encode(8, 6, fill: Color.FromHex("#7A9CC0")));
        }

        // Stored stories would otherwise carry over between tests. Day 31 is included, so the keys
        // of the longest month are covered.
        for (var day = 1; day <= 31; day++)
        {
            DeviceStore.Settings.DeleteKey("Newspaper" + day);
        }
    }

    public override void Dispose()
    {
        f.Dispose();
        base.Dispose();
    }

    /// <summary>
    /// The tests need to set the date, so the host's clock must be a ManualClock; the cast throws
    /// otherwise.
    /// </summary>
    private ManualClock Clock => (ManualClock)f.Host.Clock;

    /// <summary>
    /// The frame between closing and opening lets the close finish, so the second call is a real
    /// opening and draws a new tip.
    /// </summary>
    private NewspaperView Reopen()
    {
        f.W.Windows.CloseWindow(WindowKey.NewspaperView);
        f.Step();
        return f.Open<NewspaperView>(WindowKey.NewspaperView);
    }

    [Fact]
    public void TheStoryIsKeptForItsDayOfTheMonthWhileTipsAreDrawnAtEachOpening()
    {
        Clock.Set(new DateTime(2026, 3, 7, 9, 0, 0, DateTimeKind.Utc));
        var view = f.Open<NewspaperView>(WindowKey.NewspaperView);
        // The clock stands at 7 March, so the story is under "Newspaper7". The table is keyed by
        // text, hence the conversion of the stored number.
        var stored = DeviceStore.GetInt("Newspaper7");
        var story = NewspaperCFG.items[stored.ToString(System.Globalization.CultureInfo.InvariantCulture)];
        Assert.Equal(LanguageManager.GetText(story.Desc), view.paper.Text);
        Assert.Equal(story.Icon, view.paperIcon.Sprite?.Name.Replace(".png", "", StringComparison.Ordinal));
        f.Shot("NewspaperView");

        // The set keeps distinct tips: twelve openings must give at least two, while the story
        // stays the same throughout.
        var tips = new HashSet<string>();
        for (var i = 0; i < 12; i++)
        {
            view = Reopen();
            Assert.Equal(LanguageManager.GetText(story.Desc), view.paper.Text);
            tips.Add(view.paperSub.Text);
        }

        Assert.True(tips.Count > 1);
        Assert.All(tips, t => Assert.Contains(GameTipCFG.items.Values, r => LanguageManager.GetText(r.Desc) == t));

        // The 7th of the next month reuses the story; the 8th picks its own.
        Clock.Set(new DateTime(2026, 4, 7, 9, 0, 0, DateTimeKind.Utc));
        Assert.Equal(LanguageManager.GetText(story.Desc), Reopen().paper.Text);
        // Day 8 has no stored story after the constructor's clearing, so this opening has to write
        // one.
        Clock.Set(new DateTime(2026, 4, 8, 9, 0, 0, DateTimeKind.Utc));
        Reopen();
        Assert.NotEqual(0, DeviceStore.GetInt("Newspaper8"));
    }

    [Fact]
    public void AStoredStoryTheTableNoLongerHoldsIsReplaced()
    {
        Clock.Set(new DateTime(2026, 3, 7, 9, 0, 0, DateTimeKind.Utc));
        // An id outside the table stands for a story removed since it was stored. The new pick is
        // random, so the test asks just that it exists.
        DeviceStore.SetInt("Newspaper7", 999999);
        f.Open<NewspaperView>(WindowKey.NewspaperView);
        Assert.True(NewspaperCFG.items.ContainsKey(DeviceStore.GetInt("Newspaper7").ToString(System.Globalization.CultureInfo.InvariantCulture)));
    }

    [Fact]
    public void EmptyTablesGiveEmptyTextsAndStoreNothing()
    {
        // With no rows to pick from, the view must show empty texts and leave today's key
        // unwritten.
        NewspaperCFG.items.Clear();
        GameTipCFG.items.Clear();
        var view = f.Open<NewspaperView>(WindowKey.NewspaperView);
        Assert.Equal(("", ""), (view.paper.Text, view.paperSub.Text));
        Assert.False(DeviceStore.HasKey(LocalManager.NewspaperKey()));
    }
}
