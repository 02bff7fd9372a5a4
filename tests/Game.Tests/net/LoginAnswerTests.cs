/*
 * Checks what a login answer does to the session state in NetProxy, to the run state in GameData
 * and MapManager, and to the events and calls that lead the player onward. The tests build a
 * profile, deliver it through LogIn or as a raw LoginResponse, then read those static fields and
 * the records kept by NetTest. InLoginScene splits the behaviour: a boot login resumes or starts a
 * run, while a login elsewhere leaves the run alone and may rejoin a match. Set it before the
 * answer is delivered.
 */
using Engine;
using Game.Battle;
using Game.Core;
using Game.Dungeon;
using Game.Net;
using Game.Sim;
using Game.Startup;
using VlPb;

namespace Game.Tests.Net;

public sealed class LoginAnswerTests : NetTest
{
    /// <summary>
    /// The same three values are handed to AssertANewRun in the tests that expect a new adventure,
    /// so change them together.
    /// </summary>
    public LoginAnswerTests() => OneWorldPerLevel(4, 2, 7);

    /// <summary>The local hero's run state was built anew from the session's records.</summary>
    private static void AssertTheRunIsBuilt()
    {
        Assert.NotNull(GameData.battleData);
        // The entry under the user id and battleData must be one object, so that a change made
        // through either is seen through the other.
        Assert.Same(GameData.battleData, GameData.actorDatas[NetProxy.userId]);
    }

    [Fact]
    public void AnAcceptedLoginFillsTheSessionSetsTheClockAndRaisesTheLoginEvent()
    {
        Listen(EventType.Net_LoginUserSuccess, EventType.NickName);
        // Outside the login scene the run is not built, which keeps this test to the session
        // fields.
        InLoginScene = false;
        var profile = Profile(4711);
        profile.ServerTime = 1_770_000_123;
        var mail = new MailTitle { MailId = 9, MailTitle_ = "Welcome" };

        LogIn(profile, mail);

        Assert.Equal(profile, NetProxy.gameInfo);
        Assert.Equal(4711u, NetProxy.userId);
        Assert.Equal([mail], NetProxy.mailList!);
        Assert.Null(NetProxy.roomAddr);
        Assert.True(NetManager.canTcp1HeartBeat);
        Assert.Equal(1_770_000_123u, TimeUtil.serverTime);
        // NickName is listened to as well, so the exact list also proves that no nickname was
        // asked for.
        Assert.Equal([EventType.Net_LoginUserSuccess], Drain());
        // The flags that Profile sets by default count the tutorial as done; the test that clears
        // them gets true here.
        Assert.False(GameData.isGuide);
    }

    /// <summary>
    /// The refused answer still carries a full profile with id 99, so only the return code can be
    /// what keeps it out of the session.
    /// </summary>
    [Theory]
    [InlineData(ErrorCode.EcRepeatUnlockRole)]
    [InlineData(ErrorCode.EcSystemError)]
    public void ARefusedLoginChangesNothingAndTellsThePlayer(ErrorCode code)
    {
        Listen(EventType.Net_LoginUserSuccess, EventType.NickName);
        // The status text is localized, so the language is fixed before the English words are
        // compared.
        LanguageManager.language = Language.English;

        Deliver(MsgHead.MsgIdS2CLogin, new LoginResponse { RetCode = code, GameInfo = Profile(99) });

        Assert.Null(NetProxy.gameInfo);
        Assert.Null(NetProxy.mailList);
        Assert.Equal(0u, NetProxy.userId);
        Assert.False(NetManager.canTcp1HeartBeat);
        Assert.Equal("Failed to Login", Loading.Instance!.StatusText);
        Assert.Empty(Drain());
        Assert.Equal(["reLogin"], Calls);
    }

    [Fact]
    public void ARefusedReLoginKeepsTheProfileOfTheFirstLogin()
    {
        LogIn(Profile(1));
        var first = NetProxy.gameInfo;

        Deliver(MsgHead.MsgIdS2CLogin, new LoginResponse { RetCode = ErrorCode.EcAccNotExist, GameInfo = Profile(2) });

        // Identity rather than equality is checked: the refused answer may neither replace the
        // held profile nor swap in a copy of it.
        Assert.Same(first, NetProxy.gameInfo);
        Assert.Equal(1u, NetProxy.userId);
    }

    [Fact]
    public void AnAcceptedAnswerWithoutAProfileCountsAsRefused()
    {
        LanguageManager.language = Language.English;

        // RetCode stays at its default, which other tests here show to be accepted, so the missing
        // GameInfo alone causes the refusal.
        Deliver(MsgHead.MsgIdS2CLogin, new LoginResponse());

        Assert.Null(NetProxy.gameInfo);
        Assert.False(NetManager.canTcp1HeartBeat);
        Assert.Equal("Failed to Login", Loading.Instance!.StatusText);
        Assert.Equal(["reLogin"], Calls);
    }

    [Fact]
    public void WithoutTheTutorialFlagTheFirstHeroPlaysTheTutorial()
    {
        var profile = Profile();
        // Another flag is put back after the clear, so the tutorial depends on its own flag and
        // not on the list being empty. The chosen hero 5 is then overridden with hero 1.
        profile.Flags.Clear();
        profile.Flags.Add((uint)Flag.GuideAccessory);
        profile.RoleId = 5;

        LogIn(profile);

        Assert.Equal(1u, NetProxy.gameInfo!.RoleId);
        Assert.True(GameData.isGuide);
    }

    [Fact]
    public void ABootLoginOfADeadHeroReportsTheDeathAndStartsANewAdventure()
    {
        var profile = Profile();
        profile.IsDead = true;
        // The saved run differs from a new one in mode, world and level, so a run resumed by
        // mistake would show in the checks below.
        var saved = new ShortInfo { GameMode = GameMode.Story, World = 9, Level = 4 };
        profile.ShortInfo = saved;

        LogIn(profile);

        var die = Assert.Single(Sent);
        Assert.Equal(MsgHead.MsgIdC2SSetPlayerdie, die.Id);
        // The report carries IsDead false although the profile said true, and it is the one
        // message the login sends.
        Assert.False(((PlayerDie)die.Message).IsDead);
        Assert.NotSame(saved, NetProxy.shortInfo);
        // The new record must also hang in the profile: NetProxy.shortInfo and gameInfo.ShortInfo
        // are one object, and later changes have to reach both.
        Assert.Same(NetProxy.gameInfo!.ShortInfo, NetProxy.shortInfo);
        Assert.Equal(GameMode.Roguelike, NetProxy.shortInfo!.GameMode);
        AssertANewRun(NetProxy.shortInfo, 4, 2, 7);
        Assert.Equal(GameMode.Roguelike, GameData.gameMode);
        AssertTheRunIsBuilt();
    }

    [Fact]
    public void ABootLoginWithASavedRunResumesTheProfilesOwnRecord()
    {
        var profile = Profile();
        var saved = new ShortInfo { GameMode = GameMode.Story, World = 9, Level = 4 };
        profile.ShortInfo = saved;

        LogIn(profile);

        // Identity is asked of the session's own profile; against the record built in the test
        // only equal content is required.
        Assert.Same(NetProxy.gameInfo!.ShortInfo, NetProxy.shortInfo);
        Assert.Equal(saved, NetProxy.shortInfo);
        AssertTheRunIsBuilt();
        Assert.Equal((9u, 4u, GameMode.Story), (MapManager.currWorld, MapManager.currLevel, GameData.gameMode));
        Assert.Empty(Sent);
    }

    [Fact]
    public void ABootLoginWithoutASavedRunStartsANewAdventure()
    {
        LogIn(Profile());

        Assert.Same(NetProxy.gameInfo!.ShortInfo, NetProxy.shortInfo);
        Assert.Equal(GameMode.Roguelike, NetProxy.shortInfo!.GameMode);
        AssertANewRun(NetProxy.shortInfo, 4, 2, 7);
        AssertTheRunIsBuilt();
    }

    [Fact]
    public void ALoginOutsideTheLoginSceneLeavesTheRunAlone()
    {
        LogIn(Profile());
        var run = NetProxy.shortInfo;
        // Clearing Calls lets the second login be judged alone. Sent is not cleared, so its check
        // covers both logins.
        Calls.Clear();
        InLoginScene = false;
        var again = Profile();
        // A dead hero would cause a death report and a new adventure in the login scene; here it
        // must cause neither.
        again.IsDead = true;

        LogIn(again);

        Assert.Same(run, NetProxy.shortInfo);
        Assert.Empty(Sent);
        Assert.Empty(Calls);
    }

    [Fact]
    public void AnEmptyNicknameAsksForOneInsteadOfEnteringOrRejoining()
    {
        Listen(EventType.Net_LoginUserSuccess, EventType.NickName);
        InLoginScene = false;
        var profile = Profile();
        // The empty name wins over two other outcomes: the login event, and the rejoin that the
        // room address would cause outside the login scene.
        profile.NickName = "";

        Deliver(MsgHead.MsgIdS2CLogin, new LoginResponse { GameInfo = profile, RoomAddr = Room() });

        Assert.Equal([EventType.NickName], Drain());
        Assert.DoesNotContain(Calls, c => c.StartsWith("connectRoomServer", StringComparison.Ordinal));
    }

    [Fact]
    public void AReLoginInATownWithARoomRejoinsTheRunningMatch()
    {
        Listen(EventType.Net_LoginUserSuccess);
        InLoginScene = false;

        Deliver(MsgHead.MsgIdS2CLogin, new LoginResponse { GameInfo = Profile(), RoomAddr = Room() });

        Assert.Contains("connectRoomServer 10.0.0.8:7100 True", Calls);
        // The rejoin takes the place of the login event, so a listener that enters the town on
        // that event is not triggered.
        Assert.Empty(Drain());
        Assert.Equal(Room(), NetProxy.roomAddr);
    }

    [Fact]
    public void ABootLoginWithARoomOnlyKeepsTheAddress()
    {
        // InLoginScene is not changed here, and that is the only difference in set-up from the
        // rejoin test: the address is stored but not used, and the login event is raised.
        Listen(EventType.Net_LoginUserSuccess);

        Deliver(MsgHead.MsgIdS2CLogin, new LoginResponse { GameInfo = Profile(), RoomAddr = Room() });

        Assert.Equal(Room(), NetProxy.roomAddr);
        Assert.DoesNotContain(Calls, c => c.StartsWith("connectRoomServer", StringComparison.Ordinal));
        Assert.Equal([EventType.Net_LoginUserSuccess], Drain());
    }

    /// <summary>
    /// The whole text must match. "04711" is the same number but other text, and "471" is only a
    /// prefix; neither makes account 4711 privileged.
    /// </summary>
    [Theory]
    [InlineData(4711u, "4711", true)]
    [InlineData(4711u, "04711", false)]
    [InlineData(4711u, "471", false)]
    public void ThePrivilegedListHoldsTheAccountIdAsDecimalText(uint userId, string listed, bool super)
    {
        VersionManager.version.superAccounts = ["1", listed];

        LogIn(Profile(userId));

        Assert.Equal(super, NetProxy.isSuper);
    }

    [Fact]
    public void EveryLoginReplacesTheProfileAndTheMailListWhole()
    {
        LogIn(Profile(), new MailTitle { MailId = 1 });
        // These two calls change the session locally, giving a share count of 1 and a second mail,
        // so the next login has something to overwrite. Afterwards the count is 0 and only mail 3
        // is listed.
        NetSend.SendShare();
        Deliver(MsgHead.MsgIdS2CNotifyMailNew, new MailNewNotify { MailTitle = new MailTitle { MailId = 2 } });
        var first = NetProxy.gameInfo;
        Assert.Equal(1u, first!.ShareCount);

        InLoginScene = false;
        LogIn(Profile(), new MailTitle { MailId = 3 });

        Assert.NotSame(first, NetProxy.gameInfo);
        Assert.Equal(0u, NetProxy.gameInfo!.ShareCount);
        Assert.Equal([3u], NetProxy.mailList!.Select(m => m.MailId));
    }

    [Fact]
    public void TheLoginAnswerAndRequestWriteNoSecretToTheLog()
    {
        using var capture = Log.Capture();
        NetProxy.token = "tok-5b0e61d8";

        NetSend.LoginUser("sig", "EU", "", "", "", "", true, "", "", "", "", "", "", "");
        LogIn(Profile());
        // A refused answer is delivered too, so that the log lines of that path are searched as
        // well.
        Deliver(MsgHead.MsgIdS2CLogin, new LoginResponse { RetCode = ErrorCode.EcSystemError });

        // Without any entries the search below would pass without having looked at anything.
        Assert.NotEmpty(capture.Entries);
        Assert.DoesNotContain(capture.Entries, e => e.Message.Contains("tok-5b0e61d8", StringComparison.Ordinal)
            || e.Message.Contains(DeviceId, StringComparison.Ordinal));
    }

    /// <summary>
    /// Each call builds a new record, so comparisons with Room() are by content and not by
    /// reference.
    /// </summary>
    private static RoomAddr Room() => new() { RoomId = 31, RoomIp = "10.0.0.8", RoomPort = 7100 };
}
