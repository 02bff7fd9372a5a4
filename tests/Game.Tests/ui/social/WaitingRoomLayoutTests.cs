using Engine;
using Game.Config;
using Game.Core;
using Game.Net;
using Game.Tests.Battle.Actors;
using Game.Tests.Config;
using Game.UI.Common;
using Game.UI.Social;
using VlPb;

namespace Game.Tests.UI.Social;

/// <summary>The waiting room as it is drawn: in the room, the members' card and the invitation panel share the screen;
/// once the start countdown runs, the invitation panel slides away and the card slides to the middle of the screen,
/// whole, the players' seats under its title.</summary>
public sealed class WaitingRoomLayoutTests : GameTest
{
    private const int ScreenWidth = 1280;

    /// <summary>How far the card's middle may lie from the screen's middle once the countdown runs.</summary>
    private const float Centred = 40f;

    [Theory]
    [InlineData(RoomMode.Story)]
    [InlineData(RoomMode.Chicken)]
    [InlineData(RoomMode.Share)]
    public void TheCountdownSlidesTheWholeCardToTheMiddleOfTheScreen(RoomMode mode)
    {
        using var f = new SocialFixture();
        using var renderer = new SkiaRenderer();
        f.Host.Renderer = renderer;
        ConfigTestData.ReadTable(LanguageCFG.Instance, ConfigTestData.SampleFiles()["Language.bytes"]);
        LanguageManager.language = Language.English;
        NetProxy.roomInfo = SocialFixture.Room(mode, 1, 1, 2);
        NetProxy.isHost = true;
        var layer = SocialFixture.Shipped("UIRoot").Instantiate().Children.First(c => c.Name == "window");
        f.Windows.OpenWindow(WindowKey.MultRoomWaitingView, [true, false, mode], layer);
        f.w.Settle();
        var view = f.Windows.windowDic[WindowKey.MultRoomWaitingView].GetComponent<MultRoomWaitingView>()!;
        f.Step(0.5f);

        var roomPath = Path.Combine(AppContext.BaseDirectory, "screens", "waiting-room-" + mode + ".png");
        Directory.CreateDirectory(Path.GetDirectoryName(roomPath)!);
        renderer.SavePng(roomPath);
        var inRoom = Extent(view.contentObj);
        var invite = Extent(view.inviteObj);
        Assert.True(inRoom.Left >= 0 && inRoom.Right <= ScreenWidth, $"the card in the room spans x {inRoom.Left}..{inRoom.Right}");
        Assert.True(invite.Left >= inRoom.Right - 1 || invite.Right <= inRoom.Left + 1, $"the card ({inRoom.Left}..{inRoom.Right}) and the invitations ({invite.Left}..{invite.Right}) overlap");

        view.OnGameStartReady(new EventData(EventType.Net_GameStartReady, null));
        for (var i = 0; i < 30; i++)
        {
            f.Step();
        }

        var ready = Extent(view.contentObj);
        var path = Path.Combine(AppContext.BaseDirectory, "screens", "waiting-countdown-" + mode + ".png");
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        renderer.SavePng(path);

        Assert.Contains(" s to start", view.waitingTxt.Text, StringComparison.Ordinal);
        Assert.True(ready.Left >= 0 && ready.Right <= ScreenWidth, $"the card at the countdown spans x {ready.Left}..{ready.Right}: cut at the screen's edge");
        Assert.True(Math.Abs(((ready.Left + ready.Right) / 2) - (ScreenWidth / 2f)) <= Centred, $"the card at the countdown spans x {ready.Left}..{ready.Right}: not in the middle");
        var seats = Extent(view.playerGrid1.Node);
        Assert.True(Math.Abs(((seats.Left + seats.Right) / 2) - (ScreenWidth / 2f)) <= Centred, $"the two players' seats span x {seats.Left}..{seats.Right}: not under the title");
        var gone = Extent(view.inviteObj);
        Assert.True(gone.Right <= 0 || gone.Left >= ScreenWidth, $"the invitation panel still shows at x {gone.Left}..{gone.Right}");
    }

    /// <summary>The horizontal span on the screen of everything drawn under the node that is shown.</summary>
    private static (float Left, float Right) Extent(Node node)
    {
        var rects = node.GetComponentsInChildren<Graphic>().Where(g => g.Node.ActiveInHierarchy).Select(g => UiOrder.ScreenRect(g.Node)).Where(r => r.Width > 0).ToList();
        Assert.NotEmpty(rects);
        return (rects.Min(r => r.X), rects.Max(r => r.X + r.Width));
    }
}
