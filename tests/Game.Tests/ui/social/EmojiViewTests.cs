/*
 * Exercises the emoji picker, the manager window and the bubble's border calculation. A test fills
 * the quick slots and owned emojis in NetProxy.gameInfo, opens a window, clicks its cells and then
 * reads the cells or what was sent. Picker sends are read back from the lockstep commands in
 * GameData, while the manager's arrangement goes out as a server request on closing. An id of 0
 * stands for an empty quick slot throughout.
 */
using System.Numerics;
using Engine;
using Game.Battle;
using Game.Core;
using Game.Net;
using Game.Sim;
using Game.UI.Social;
using VlPb;

namespace Game.Tests.UI.Social;

/// <summary>The emoji picker, manager and bubble: the lists, the send cooldown, slot swaps and moves, the saved
/// arrangement and the bubble's border point.</summary>
public sealed class EmojiViewTests : GameTest
{
    private readonly TownWindowFixture f;

    public EmojiViewTests()
    {
        f = new TownWindowFixture(WindowKey.EmojiView, WindowKey.EmojiManagerView);
        NetProxy.gameInfo = new GameInfo { UserId = 7 };
        DeviceStore.Settings.DeleteKey("isShowEmoji");
    }

    public override void Dispose()
    {
        f.Dispose();
        base.Dispose();
    }

    /// <summary>
    /// Clears both lists before filling them, so a call replaces the profile. It needs gameInfo to
    /// exist, which the constructor sees to.
    /// </summary>
    private static void Profile(uint[] quick, uint[] owned)
    {
        NetProxy.gameInfo!.QuickEmoji.Clear();
        NetProxy.gameInfo.QuickEmoji.Add(quick);
        NetProxy.gameInfo.HasEmoji.Clear();
        NetProxy.gameInfo.HasEmoji.Add(owned);
    }

    /// <summary>
    /// The emoji commands in lockstep key order, one string per command with its parameters joined
    /// by commas; other command types are left out.
    /// </summary>
    private static List<string> Sent() =>
    [
        .. GameData.lockStepInfos.OrderBy(e => e.Key).SelectMany(e => e.Value.Info)
            .Where(c => c.Type == LockStepType.C2CfaceToFace).Select(c => string.Join(",", c.Paras)),
    ];

    /// <summary>
    /// Rounds up to whole frames, so at least the given time passes.
    /// </summary>
    private void Seconds(float s) => f.Step((int)MathF.Ceiling(s / f.Host.FrameTime));

    [Fact]
    public void ThePickerShowsQuickSlotsThenTheOwnedOnesNotAmongThem()
    {
        Profile([5, 0, 7], [7, 9, 5]);
        var view = f.Open<EmojiView>(WindowKey.EmojiView);
        Assert.Equal([5u, 0, 7], view.quickEmojis.Where(c => c.Node.ActiveSelf).Select(c => c._id));
        Assert.True(view.extendBtn.Node.ActiveSelf);

        f.Shot("EmojiView");
        view.Extend();
        // Of the owned 7, 9 and 5, just 9 is missing from the quick slots, so it alone is
        // appended; the empty slot keeps its place.
        Assert.Equal([5u, 0, 7, 9], view.hasEmojis.Where(c => c.Node.ActiveSelf).Select(c => c._id));
        Assert.False(view.quick.ActiveSelf || view.extendBtn.Node.ActiveSelf);
    }

    [Fact]
    public void ASendWithinTwoSecondsOfTheLastShowsTheToastAndSendsNothing()
    {
        Profile([60001, 60002], [60001, 60002]);
        var toasts = new List<string>();
        EventSystem.AddEvent(EventType.ShowMsg, e => toasts.Add(((ShowMsgData)e!.data!).Text));
        // Moves the clock past the two-second cooldown before the first tap.
        Seconds(2.5f);

        // Reopens the picker for a tap, because a tap closes it whether or not the emoji was sent.
        EmojiView Tap(int cell)
        {
            var v = f.Open<EmojiView>(WindowKey.EmojiView);
            v.quickEmojis[cell].ClickEmoji();
            f.Step();
            Assert.False(f.W.Windows.HasWindow(WindowKey.EmojiView));
            return v;
        }

        // The second tap comes 1.5 s after the first and is refused. The third comes 1 s after the
        // refused one but over 2 s after the first, and goes through: a refusal must not restart
        // the cooldown.
        Tap(0);
        Seconds(1.5f);
        Tap(1);
        Seconds(1f);
        Tap(1);

        Assert.Equal(["60001", "60002"], Sent());
        Assert.Equal([LanguageManager.GetText("210637")], toasts);
        Assert.Equal(2, GameTest.Outside.LivenessTasks.Count(r => r.Type == 11200));
    }

    [Fact]
    public void TheDisplaySwitchFlipsTheDeviceSettingAndTellsTheHud()
    {
        var raised = 0;
        EventSystem.AddEvent(EventType.MainUIEmojiIamge, _ => raised++);
        var view = f.Open<EmojiView>(WindowKey.EmojiView);
        view.SetSilence();
        f.Step(3);
        Assert.False(LocalManager.isShowEmoji);
        Assert.Equal("UI_EmojiDisable", view.sileceImage.Sprite?.Name);
        // The listener was added before the window opened; opening and one switch together run it
        // twice.
        Assert.Equal(2, raised);
    }

    /// <summary>
    /// First case: a new emoji replaces 60002. Second: 60001 moves to the empty slot and leaves 0
    /// behind. Third: both slots are filled, so 60001 and 60002 trade places. No case leaves an
    /// emoji in two slots.
    /// </summary>
    [Theory]
    [InlineData(100001u, 2, new uint[] { 60001, 0, 100001 })]
    [InlineData(60001u, 1, new uint[] { 0, 60001, 60002 })]
    [InlineData(60001u, 2, new uint[] { 60002, 0, 60001 })]
    public void TheManagerPutsTheChosenEmojiIntoASlotAndSavesOnClose(uint chosen, int slot, uint[] expected)
    {
        Profile([60001, 0, 60002], [60002, 100001, 60001]);
        SDKManager.Instance!.platform = Platform.Googleplay;
        var view = f.Open<EmojiManagerView>(WindowKey.EmojiManagerView);
        var ids = view.hasEmojis.Where(c => c.Node.ActiveSelf).Select(c => c._id).ToList();
        // The manager lists unowned emojis as well, in ascending id order whatever the order of
        // the owned list.
        Assert.Equal([1u, 2, 3, 60001, 60002, 100001, 100002], ids);

        view.hasEmojis[ids.IndexOf(chosen)].IconClick();
        view.SetEmojiClick();
        var target = view.quickEmojis[slot];
        // An empty slot is clicked through its background, a filled one through its icon.
        if (target._id == 0)
        {
            target.BgClick();
        }
        else
        {
            target.IconClick();
        }

        Assert.Equal(expected, view.quickEmojis.Select(c => c._id));
        view.Close();
        var saved = GameTest.Outside.Sent.Where(s => s.Id == (int)MsgHead.MsgIdC2SSetQuickEmoji).Select(s => ((SetQuickEmojiRequest)s.Message).EmojiIds.ToArray()).Single();
        Assert.Equal(expected, saved);
        // Closing sends the request but leaves the local profile on the old arrangement.
        Assert.Equal([60001u, 0, 60002], NetProxy.gameInfo!.QuickEmoji);
    }

    [Fact]
    public void AnUnownedEmojiIsASilhouetteThatCannotBeChosenAndASlotCanBeEmptied()
    {
        Profile([60001, 0, 60002], [60001, 60002]);
        var view = f.Open<EmojiManagerView>(WindowKey.EmojiManagerView);
        var laugh = view.hasEmojis.First(c => c._id == 100001);
        Assert.Equal(Color.Black, laugh.icon.Color);
        Assert.False(laugh.iconBtn.Enabled);
        f.Step(2);
        Assert.Equal("UI_EmojiIconBG_Off", laugh.bg.Sprite?.Name);
        f.Shot("EmojiManagerView");

        // Choosing a filled slot offers removal instead of placement; removal writes 0 and does
        // not shift the other slots.
        view.quickEmojis[2].IconClick();
        Assert.True(view.unloadBtn.Node.ActiveSelf && !view.setBtn.Node.ActiveSelf);
        view.ClickUnLoad();
        Assert.Equal([60001u, 0, 0], view.quickEmojis.Select(c => c._id));
    }

    /// <summary>
    /// The border is 20 by 18 around the origin. The line from the middle to (30, 3) meets the
    /// right edge at (10, 1), and the bubble is pulled 0.2 inwards on that axis, giving (9.8, 1).
    /// The top edge gives 9 - 0.2 = 8.8 the same way.
    /// </summary>
    [Theory]
    [InlineData(30f, 3f, 9.8f, 1f)]
    [InlineData(0f, 40f, 0f, 8.8f)]
    [InlineData(-30f, 0f, -9.8f, 0f)]
    public void AnOutOfViewFriendsBubbleSitsInsideTheBorderTowardsIt(float x, float y, float bx, float by)
    {
        var item = new Node("bubble").AddComponent<EmojiShowItem>();
        item.rightUpPos = new Vector3(10, 9, 0);
        item.rightDownPos = new Vector3(10, -9, 0);
        item.leftUpPos = new Vector3(-10, 9, 0);
        item.leftDownPos = new Vector3(-10, -9, 0);
        item.middlePos = Vector3.Zero;

        var point = item.GetCameraIntersectionVector3(new Vector3(x, y, 0))!.Value;
        Assert.Equal(bx, point.X, 3);
        Assert.Equal(by, point.Y, 3);
        // A friend inside the border needs no border point, so the result is null.
        Assert.Null(item.GetCameraIntersectionVector3(new Vector3(1, 1, 0)));
    }
}
