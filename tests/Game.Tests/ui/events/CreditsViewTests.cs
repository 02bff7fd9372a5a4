using Game.Config;
using Game.Core;
using Game.Shell;
using Game.UI.Events;

namespace Game.Tests.UI.Events;

/// <summary>The credits roll over the sample table (a logo, a heading, a name): the cells it builds once, the speeds,
/// the fade of the music over 167 frames and the close two seconds later, and the column reset on hiding.</summary>
public sealed class CreditsViewTests : EventsTest
{
    [Fact]
    public void TheRollBuildsItsCellsOnceScrollsAndClosesAfterTheMusicFades()
    {
        var view = f.Open<CreditsView>(WindowKey.CreditsView);
        Assert.Equal(3, view.cells.Count);
        Assert.Same(view.sub2, view.cells[0]); // the first logo fills the template itself
        var music = AudioManager.Instance!.musicAudioPlayer.audioSource;
        music.Volume = 1f;

        var y = view.content.LocalPosition.Y;
        f.Step();
        Assert.Equal(1f, view.content.LocalPosition.Y - y, 3); // nothing in the middle band: the fast step
        var fadeStart = -1;
        var quiet = -1;
        for (var frame = 0; frame < 4000 && view.Node.ActiveSelf; frame++)
        {
            f.Step();
            if (fadeStart < 0 && music.Volume < 1f)
            {
                fadeStart = frame;
            }

            if (quiet < 0 && music.Volume <= 0f)
            {
                quiet = frame;
                f.Screenshot("CreditsView");
            }
        }

        Assert.False(view.Node.ActiveSelf);
        Assert.Equal(167, quiet - fadeStart + 1);
        Assert.Equal(1f, music.Volume); // back at the old volume for the town music
        Assert.Equal(0f, view.content.Position.Y);

        WindowManager.Instance!.OpenWindow(WindowKey.CreditsView);
        f.Step();
        Assert.Equal(3, view.cells.Count);
    }

    [Fact]
    public void EachCellStandsUnderTheOneBeforeItWithoutCoveringIt()
    {
        var view = f.Open<CreditsView>(WindowKey.CreditsView);
        f.Step();
        // What each cell draws: the logo's picture at the size its row gives, a line's shown texts.
        var drawn = view.cells.Select(c => c.Node.GetComponentsInChildren<Engine.Graphic>()
                .Where(g => g is not Engine.Label { Text: "" })
                .Select(g => Engine.UiOrder.ScreenRect(g.Node))
                .Aggregate((a, b) => new Engine.Rect(a.X, Math.Min(a.Y, b.Y), a.Width, Math.Max(a.YMax, b.YMax) - Math.Min(a.Y, b.Y))))
            .ToList();
        Assert.Equal(200f, Engine.UiOrder.ScreenRect(view.sub2.image!.Node).Height, 1);
        for (var i = 1; i < drawn.Count; i++)
        {
            Assert.True(drawn[i].YMax <= drawn[i - 1].Y, $"cell {i} reaches {drawn[i].YMax}, above the bottom {drawn[i - 1].Y} of the cell before it");
        }
    }

    [Fact]
    public void ACellInTheMiddleBandSlowsTheRoll()
    {
        var view = f.Open<CreditsView>(WindowKey.CreditsView);
        var cell = view.cells[1];
        // Put the heading 30 units above the middle.
        view.content.Position += new System.Numerics.Vector3(0, view.Node.Position.Y + 30 - cell.Node.Position.Y, 0);
        f.Step(2);
        var y = view.content.LocalPosition.Y;
        f.Step();
        Assert.Equal(0.1f, view.content.LocalPosition.Y - y, 3);
    }

    [Fact]
    public void ARowOfAnUnknownTypeIsNoCellButCountsAsARow()
    {
        CreditsCFG.items["4"] = new CreditsVo { Id = 4, Type = 5 };
        var view = f.Open<CreditsView>(WindowKey.CreditsView);
        Assert.Equal(3, view.cells.Count);
        for (var frame = 0; frame < 1500; frame++)
        {
            f.Step();
        }

        Assert.True(view.Node.ActiveSelf); // row 4, the last, never passes: the roll does not close by itself
    }
}
