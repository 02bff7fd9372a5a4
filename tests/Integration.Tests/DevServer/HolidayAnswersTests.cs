using DevServer;
using DevServer.Game;
using Google.Protobuf;
using VlPb;

namespace Integration.Tests.DevServer;

/// <summary>The game server's holiday answers: token gains by rule, power and daily cap, the daily reward once, the
/// event-shop purchase, and every refusal leaving the account as it was.</summary>
public sealed class HolidayAnswersTests : IDisposable
{
    private const uint Me = 10001;
    private readonly DevServerHost service = new(new DevServerOptions { Log = TextWriter.Null });

    public HolidayAnswersTests()
    {
        Accounts.Login(Me, () => NewAccountProfile.Create(Me, 0), 0);
        Assert.NotEmpty(HolidayPushes.Operation(Accounts, Me, 106001));
    }

    private AccountModel Accounts => service.Game!.Accounts;

    private GameInfo Profile => Accounts.ProfileOf(Me)!;

    public void Dispose() => service.Dispose();

    private uint Report(uint rule, uint value, uint power)
    {
        var replies = AccountAnswers.Answer(Accounts, Me, MsgHead.MsgIdC2SProcenessOperation,
            new ProcessOperationRequest { RuleId = rule, RuleValue = value, MultiPower = power }.ToByteString());
        return ((ProcessOperationResponse)replies[0].Message).RetCode;
    }

    private uint Tokens => Profile.OperationTempItems.FirstOrDefault(t => t.ItemId == 62007)?.ItemNum ?? 0;

    // Body King: cap 30; rule 106104 pays 1 token per kill, 106102 3 per place.
    [Theory]
    [InlineData(106104u, 12u, 1000u, 12u)]
    [InlineData(106104u, 45u, 1000u, 30u)] // never past the daily cap
    [InlineData(106102u, 2u, 1199u, 6u)] // a 1.2 bond multiplier as the client's fixed point cuts it
    [InlineData(106102u, 2u, 1500u, 6u)]
    [InlineData(106102u, 2u, 1300u, 0u)] // no bond multiplier gives 1300
    [InlineData(106104u, 0u, 1000u, 0u)]
    [InlineData(106121u, 5u, 1000u, 0u)] // a rule of another event
    public void ARuleReportGainsTokensUnderTheCap(uint rule, uint value, uint power, uint tokens)
    {
        var code = Report(rule, value, power);
        Assert.Equal((tokens == 0, tokens), (code != 0, Tokens));
        Assert.Equal(tokens, Profile.DaylimitOpera);
        if (tokens == 30)
        {
            Assert.NotEqual(0u, Report(rule, 1, 1000)); // the cap is reached: refused
        }
    }

    [Fact]
    public void TheDailyRewardIsTakenOnceAndAGoodIsBoughtUntilSoldOut()
    {
        Assert.Equal(1u, ((GetOperationInfoResponse)AccountAnswers.Answer(Accounts, Me, MsgHead.MsgIdC2SGetOperationInfo, ByteString.Empty)[0].Message).CanGetReward);
        Assert.Equal(0u, Report(50107, 1, 1000));
        Assert.NotEqual(0u, Report(50107, 1, 1000));
        Assert.Equal((10u, 0u), (Tokens, Profile.CanrewardOpera));

        Report(106104, 45, 1000); // 30 more: the daily reward does not count towards the cap
        Assert.Equal(0u, Report(106103, 106002, 1000)); // 20 tokens for a limited good
        Assert.Equal(20u, Tokens);
        var before = Profile.Clone();
        Assert.NotEqual(0u, Report(106103, 106002, 1000)); // sold out
        Assert.NotEqual(0u, Report(106103, 106004, 1000)); // not on offer
        Assert.Equal(before, Profile);
        Assert.Equal(0u, Profile.OperationRestrictShopItems.Single(g => g.ItemId == 106002).RemainCount);
    }

    [Fact]
    public void WithoutARunningEventEveryReportIsRefused()
    {
        HolidayPushes.Operation(Accounts, Me, 0);
        var before = Profile.Clone();
        Assert.NotEqual(0u, Report(50107, 1, 1000));
        Assert.NotEqual(0u, Report(106104, 5, 1000));
        Assert.Equal(before, Profile);
        Assert.Empty(HolidayPushes.Operation(Accounts, Me, 99)); // no such event: nothing changes, nothing sent
    }
}

/// <summary>The sign-in claims of the three kinds: a daily claim a day within the login days, comeback days, the event's one-off
/// login reward; each refusal leaves the account as it was.</summary>
public sealed class SignInAnswersTests : IDisposable
{
    private const uint Me = 10001;
    private readonly DevServerHost service = new(new DevServerOptions { Log = TextWriter.Null });

    public SignInAnswersTests() => Accounts.Login(Me, () => NewAccountProfile.Create(Me, 0), 0);

    private AccountModel Accounts => service.Game!.Accounts;

    private GameInfo Profile => Accounts.ProfileOf(Me)!;

    public void Dispose() => service.Dispose();

    private uint Claim(uint type) =>
        ((GetDailySignRewardResponse)AccountAnswers.Answer(Accounts, Me, MsgHead.MsgIdC2SDailySignReward, new GetDailySignReward { Type = type }.ToByteString())
            .Single(r => r.Id == MsgHead.MsgIdS2CDailySignReward).Message).RetCode;

    [Theory]
    [InlineData(1u, 3, "0,x")] // missed days are caught up one a day
    [InlineData(1u, 0, "x")] // never more claims than login days
    [InlineData(2u, 2, "0,0,x")] // two comeback days
    [InlineData(3u, 3, "0,x")] // the event's login reward once
    [InlineData(3u, 2, "x")] // too few event login days
    [InlineData(4u, 9, "x")]
    public void EachKindIsClaimedWhileItsDaysLast(uint type, int days, string outcomes)
    {
        HolidayPushes.Operation(Accounts, Me, 106001);
        Accounts.Use(Me, a =>
        {
            (a.Profile.TotalLoginDay, a.Profile.TotalDailySignRewardNum) = ((uint)days, 0);
            (a.Profile.UserType, a.Profile.BackTotalLoginDay, a.Profile.BackSignTotalRewardNum) = (2, (uint)days, 0);
            a.Profile.BodyKingTotalLogin = (uint)days;
            return a;
        });
        foreach (var expected in outcomes.Split(','))
        {
            var before = Profile.Clone();
            var code = Claim(type);
            Assert.Equal(expected == "x", code != 0);
            if (code != 0)
            {
                Assert.Equal(before, Profile);
            }
        }
    }
}

/// <summary>The story-piece push: a new piece is given once, and the one that completes its group names it.</summary>
public sealed class StoryPushTests : IDisposable
{
    private const uint Me = 10001;
    private readonly DevServerHost service = new(new DevServerOptions { Log = TextWriter.Null });

    public StoryPushTests() => Accounts.Login(Me, () => NewAccountProfile.Create(Me, 0), 0);

    private AccountModel Accounts => service.Game!.Accounts;

    public void Dispose() => service.Dispose();

    [Fact]
    public void APieceIsGivenOnceAndTheLastOfItsGroupNamesTheGroup()
    {
        var groups = new List<uint>();
        foreach (var piece in new uint[] { 104001, 104001, 999, 104002 })
        {
            groups.AddRange(StoryPushes.Piece(Accounts, Me, piece).Select(r => ((GetStoryPieceResponse)r.Message).GroupId));
        }

        Assert.Equal([0u, 104001], groups);
        Assert.Contains(104001u, Accounts.ProfileOf(Me)!.StoryGroup);
    }
}
