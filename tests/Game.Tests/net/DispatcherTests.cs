/*
 * Checks how NetProxy takes a message from its id, body and channel to a handler, and what is left
 * behind when a step refuses or fails. Messages on the wrong channel are dropped with a warning,
 * ids without a handler are ignored silently, and a broken body or failing handler is logged as an
 * error without stopping later messages. Handlers write to the shared NetProxy.gameInfo, which is
 * null until a login answer fills it. Events they raise wait in a queue that the tests empty with
 * Drain.
 */
using Engine;
using Game.Core;
using Game.Net;
using Google.Protobuf;
using VlPb;

namespace Game.Tests.Net;

public sealed class DispatcherTests : NetTest
{
    /// <summary>Ids that may arrive but have no handler (yet), client-to-server ids and numbers outside the enum.</summary>
    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(4)]
    [InlineData(32)]
    [InlineData(785)]
    [InlineData(151 - 1)]
    [InlineData(826)]
    [InlineData(60000)]
    public void IdsWithoutAHandlerChangeNothingAndLogNothing(int id)
    {
        LogIn();
        // Cloned because handlers change the profile in place; comparing the live object with
        // itself would prove nothing.
        var before = NetProxy.gameInfo!.Clone();
        using var capture = Log.Capture();

        // A body that would not even parse: unhandled ids never look at it.
        DeliverBytes((MsgHead)id, [0xFF, 0xFF]);

        Assert.Equal(before, NetProxy.gameInfo);
        Assert.Empty(capture.Entries);
    }

    /// <summary>
    /// Each row gives an id, the channel it arrives on and whether it is accepted. Login passes on
    /// Tcp1 but not on the room channels, the lock-step frame passes on both Udp1 and Tcp2, and the
    /// room join passes on Tcp2 but not on Udp1.
    /// </summary>
    public static TheoryData<MsgHead, NetChannel, bool> ChannelCases => new()
    {
        { MsgHead.MsgIdS2CLogin, NetChannel.Tcp1, true },
        { MsgHead.MsgIdS2CLogin, NetChannel.Tcp2, false },
        { MsgHead.MsgIdS2CLogin, NetChannel.Udp1, false },
        { MsgHead.MsgIdS2CNotifyDiamond, NetChannel.Udp1, false },
        { MsgHead.MsgIdS2CNotifyDiamond, NetChannel.Tcp2, false },
        { MsgHead.MsgIdS2CNotifyMailNew, NetChannel.Udp1, false },
        { MsgHead.MsgIdS2CSendLockstep, NetChannel.Udp1, true },
        { MsgHead.MsgIdS2CSendLockstep, NetChannel.Tcp2, true },
        { MsgHead.MsgIdS2CPvpJoinRoom, NetChannel.Tcp2, true },
        { MsgHead.MsgIdS2CPvpJoinRoom, NetChannel.Udp1, false },
        { MsgHead.MsgIdS2CNotifyCrashClient, NetChannel.Udp1, false },
        { MsgHead.MsgIdS2CNotifyDisconnect, NetChannel.Tcp2, false },
    };

    [Theory]
    [MemberData(nameof(ChannelCases))]
    public void ChannelRulesTakeRoomAndFrameMessagesFromTheRoomServerOnly(MsgHead id, NetChannel channel, bool accepted) =>
        Assert.Equal(accepted, ChannelRules.Accepts(id, channel));

    [Theory]
    [InlineData(NetChannel.Tcp2)]
    [InlineData(NetChannel.Udp1)]
    public void AProfileMessageOnARoomChannelIsDroppedWithAWarning(NetChannel channel)
    {
        using var capture = Log.Capture();

        // Sent before LogIn, whose own profile would hide the effect if this one were accepted.
        // The count of two warnings is what shows that this message was dropped as well.
        Deliver(MsgHead.MsgIdS2CLogin, new LoginResponse { GameInfo = Profile() }, channel);
        LogIn();
        Deliver(MsgHead.MsgIdS2CNotifyDiamond, new DiamondNotify { DiamondCharge = 99_999 }, channel);

        Assert.Equal(0u, NetProxy.gameInfo!.DiamondCharge);
        Assert.Equal(2, capture.Entries.Count(e => e.Level == LogLevel.Warning && e.Message.Contains(channel.ToString(), StringComparison.Ordinal)));
    }

    [Fact]
    public void TheTwoArgumentFormIsTheGameServerConnection()
    {
        // Login is refused on Tcp2 and Udp1, so a user id of 8 shows that a call without a channel
        // is treated as Tcp1.
        NetProxy.ProcessMessage(MsgHead.MsgIdS2CLogin, new LoginResponse { GameInfo = Profile(8) }.ToByteString());

        Assert.Equal(8u, NetProxy.userId);
    }

    [Fact]
    public void AMalformedBodyIsLoggedWithItsIdAndTheNextFrameIsStillHandled()
    {
        LogIn();
        using var capture = Log.Capture();

        // A length-delimited field whose length runs past the end of the body.
        DeliverBytes(MsgHead.MsgIdS2CNotifyDiamond, [0x0A, 0x05, 0x01]);
        Deliver(MsgHead.MsgIdS2CNotifyDiamond, new DiamondNotify { DiamondCharge = 7, DiamondReward = 3 });

        var error = Assert.Single(capture.Entries, e => e.Level == LogLevel.Error);
        Assert.Contains("151", error.Message, StringComparison.Ordinal);
        // 7 charged plus 3 rewarded makes 10, so the message after the broken one was handled in
        // full.
        Assert.Equal(10u, DataManager.Diamond);
    }

    [Fact]
    public void AFailingHandlerIsLoggedWithItsIdAndKeepsWhatItChangedBefore()
    {
        LogIn();
        NetProxy.gameInfo!.WorldKeys.Add(500);
        using var capture = Log.Capture();

        // The key is placed, then its item row is missing: the move stays, the world levels are not set.
        Deliver(MsgHead.MsgIdS2CUsekey, new UseKeyResponse { ItemId = 500 });
        // A second message shows that the failure stays inside the dispatcher and does not block
        // the next handler.
        Deliver(MsgHead.MsgIdS2CAddflag, new AddFlag { Flag = 106 });

        // There is no rollback, so the order of steps in a handler decides what a failure halfway
        // leaves in the profile.
        Assert.Contains(capture.Entries, e => e.Level == LogLevel.Error && e.Message.Contains("24", StringComparison.Ordinal));
        Assert.Equal([500u], NetProxy.gameInfo.UsedWorldKeys);
        Assert.Empty(NetProxy.gameInfo.WorldKeys);
        Assert.Contains(106u, NetProxy.gameInfo.Flags);
    }

    [Fact]
    public void AProfileAnswerBeforeTheFirstLoginIsAnErrorThatChangesNothing()
    {
        using var capture = Log.Capture();

        Deliver(MsgHead.MsgIdS2CNotifyDiamond, new DiamondNotify { DiamondCharge = 5 });

        // The failed message must not create a profile of its own; only a login answer does that.
        Assert.Null(NetProxy.gameInfo);
        Assert.Contains(capture.Entries, e => e.Level == LogLevel.Error && e.Message.Contains("151", StringComparison.Ordinal));
    }

    /// <summary>The login answer and the answers of items, shop, tasks, heroes and the social side.</summary>
    internal static readonly uint[] AccountIds =
    [
        2,
        6, 12, 14, 16, 18, 20, 22, 24, 151, 161, 309, 712, 713, 766, 791, 793, 796, 798, 799, 801, 803, 824,
        28, 34, 52, 56, 72, 158, 169, 170, 171, 306, 307, 708, 724, 760, 763, 769, 773, 821, 823, 825,
        93, 162, 166, 167, 168, 706, 723, 754, 756, 758, 767, 771, 774, 777, 809, 811, 813,
        8, 10, 26, 38, 40, 42, 44, 46, 48, 50, 60, 68, 70, 82, 89, 91, 99, 711, 715, 805, 807,
        30, 36, 85, 95, 97, 152, 153, 154, 159, 163, 164, 165, 210, 212, 214, 216, 308, 751, 761,
    ];

    /// <summary>The answers of rooms, matchmaking and lock-step.</summary>
    internal static readonly uint[] RoomIds =
    [
        202, 206, 208, 251, 252, 300, 301, 302, 303, 304, 305, 404, 702, 703, 717, 719, 726, 779, 781, 783, 786,
    ];

    /// <summary>
    /// A new handler fails this test until its id is in AccountIds or RoomIds, because the last
    /// assertion allows no handled id outside them. A new account id also changes the expected 100,
    /// which counts distinct ids so that a duplicate cannot stand in for a missing one.
    /// </summary>
    [Fact]
    public void EveryAccountAnswerIsHandledAndNothingOutsideTheProtocolsList()
    {
        var handled = NetProxy.HandledIds.Select(id => (uint)id).ToHashSet();

        Assert.Equal(100, AccountIds.Distinct().Count());
        Assert.All(AccountIds, id => Assert.Contains(id, handled));
        Assert.All(RoomIds, id => Assert.Contains(id, handled));
        Assert.Empty(handled.Except(AccountIds).Except(RoomIds));
    }

    [Fact]
    public void EventsWaitForTheNextDrainOfTheRenderedFrameQueue()
    {
        Listen(EventType.Net_LoginUserSuccess);

        LogIn();

        // The login has already been handled here, yet the listener has seen nothing: the event is
        // only queued until Drain runs.
        Assert.Empty(Events);
        Assert.Equal([EventType.Net_LoginUserSuccess], Drain());
    }
}
