/*
 * Covers the tutorial, wardrobe, story and developer grant requests by calling the answering code
 * directly for one new account. Each test sends its requests through Ask and then looks at the
 * account, through Profile or inside Accounts.Use, because several of these requests are accepted
 * or refused with no reply at all. The developer grant also depends on the host's version data,
 * which its test rewrites first.
 */
using DevServer;
using DevServer.Game;
using Google.Protobuf;
using VlPb;

namespace Integration.Tests.DevServer;

/// <summary>The game server's answers to the tutorial and story requests: milestones and the tutorial's flag, the
/// story-level booking, the story ad bonus, and the developer grant checked against the version file by the server.</summary>
public sealed class TutorialAndStoryAnswersTests : IDisposable
{
    private const uint Me = 10001;
    private readonly DevServerHost service = new(new DevServerOptions { Log = TextWriter.Null });

    public TutorialAndStoryAnswersTests() => Accounts.Login(Me, () => NewAccountProfile.Create(Me, 0), 0);

    private AccountModel Accounts => service.Game!.Accounts;

    private GameInfo Profile => Accounts.ProfileOf(Me)!;

    public void Dispose() => service.Dispose();

    /// <summary>
    /// The request is serialized to bytes first, so the answering code has to parse it as it would
    /// a message from a client.
    /// </summary>
    private IReadOnlyList<Reply> Ask(MsgHead id, IMessage request) => AccountAnswers.Answer(Accounts, Me, id, request.ToByteString());

    [Fact]
    public void TheTutorialsMilestonesAreKeptInOrderAndOnlyItsOwnFlagIsSetOnce()
    {
        Assert.DoesNotContain((uint)Flag.GuideOver, Profile.Flags);
        foreach (var n in new uint[] { 0, 1, 2 })
        {
            // A milestone is stored without an answer, so only the list read below shows that it
            // was kept. Id 0 is a real milestone and must not be taken for a missing one.
            Assert.Empty(Ask(MsgHead.MsgIdC2SSetGuideFlow, new SetGuideFlow { GuideId = n }));
        }

        Assert.Equal([0u, 1, 2], Accounts.Use(Me, TutorialAndStoryRequests.GuideFlowsOf));
        // Flag 7 is not the tutorial's, so it gets no echo and must be missing from the flags at
        // the end.
        Assert.Empty(Ask(MsgHead.MsgIdC2SAddflag, new AddFlag { Flag = 7 }));
        var echo = Assert.Single(Ask(MsgHead.MsgIdC2SAddflag, new AddFlag { Flag = (uint)Flag.GuideOver }));
        Assert.Equal(MsgHead.MsgIdS2CAddflag, echo.Id);
        Ask(MsgHead.MsgIdC2SAddflag, new AddFlag { Flag = (uint)Flag.GuideOver });
        // GuideOver was sent twice but is listed once.
        Assert.Equal([(uint)Flag.GuideOver], Profile.Flags);
    }

    /// <summary>A new account owns a second costume of its hero beside the one it wears, and the wardrobe's request
    /// puts it on (the sample account, which plays no tutorial, has only the one).</summary>
    [Fact]
    public void ANewAccountOwnsASecondCostumeOfItsHeroAndWearsItOnRequest()
    {
        Assert.Equal([1001u, NewAccountProfile.SecondDress], Profile.Dresses);
        Assert.DoesNotContain(NewAccountProfile.SecondDress, SampleProfile.Create(Me, 0).Dresses);
        var worn = Assert.Single(Profile.DressInfo);
        // The account starts out wearing costume 1001 on hero 1, so the change below has something
        // to replace.
        Assert.Equal((1u, 1001u), (worn.ActorId, worn.DressId));

        var echo = Assert.Single(Ask(MsgHead.MsgIdC2SChangeDress, new ChangeDress { RoleId = 1, DressId = NewAccountProfile.SecondDress }));
        Assert.Equal(MsgHead.MsgIdS2CChangeDress, echo.Id);
        // The hero's one entry is replaced; a second entry beside it would fail here.
        Assert.Equal(NewAccountProfile.SecondDress, Assert.Single(Profile.DressInfo).DressId);
    }

    // Each case books (level, pass) in turn; the expected entries are (level, max pass, passed).
    [Theory]
    [InlineData("1:1", "1:1:False")]
    [InlineData("1:3,1:2", "1:3:False")] // never lowered
    [InlineData("1:5,1:5", "1:5:True")]
    [InlineData("1:6", "")] // beyond the level's sub-levels
    [InlineData("2:1", "")] // the level before is not cleared
    [InlineData("1:5,2:2,9:1", "1:5:True|2:2:False")]
    public void AStoryLevelIsBookedOnlyWithinReachAndNeverLowered(string bookings, string expected)
    {
        foreach (var b in bookings.Split(','))
        {
            var p = b.Split(':');
            // Accepted and refused bookings are both answered with nothing, so the outcome shows
            // only in the account's levels.
            Assert.Empty(Ask(MsgHead.MsgIdC2SSetStoryLevel, new SetStoryLevel { Level = uint.Parse(p[0]), PassLevel = uint.Parse(p[1]) }));
        }

        // For "1:5,2:2,9:1", pass 5 is the last of level 1 and clears it, which opens level 2 for
        // pass 2. Level 9 is out of reach and leaves no entry, giving "1:5:True|2:2:False". When
        // nothing was booked the joined text is empty.
        Assert.Equal(expected, string.Join("|", Profile.StoryLevels.Select(s => $"{s.Level}:{s.MaxPassLevel}:{s.IsPass}")));
    }

    [Fact]
    public void TheStoryAdBonusGrantsADrawnRowAndRaisesBothCountsUntilTheDaysLimit()
    {
        var start = Accounts.Use(Me, a => a.Diamonds);
        for (var i = 0; i < TutorialAndStoryRequests.StoryAdsPerDay; i++)
        {
            // The grant may send other replies along with the answer, so the answer is picked by
            // its id.
            var answer = (GetStoryAdsRewardResponse)Ask(MsgHead.MsgIdC2SGetStoryAdsReward, new GetStoryAdsRewardRequest()).Single(r => r.Id == MsgHead.MsgIdS2CGetStoryAdsReward).Message;
            Assert.Equal(0u, answer.RetCode);
            Assert.Contains(TutorialAndStoryRequests.StoryAdRewards, r => r.Id == answer.RewardId);
        }

        // Each bonus raises the general ad count and the story ad count by one, so both end at the
        // daily limit.
        Assert.Equal((TutorialAndStoryRequests.StoryAdsPerDay, TutorialAndStoryRequests.StoryAdsPerDay), (Profile.AdsCount, Profile.StoryRewardAdsCount));
        Assert.True(Accounts.Use(Me, a => a.Items.GetValueOrDefault(3u) + a.Diamonds) > start);
        // Past the limit the refusal is the only reply, and the count below stays where it was.
        var refused = (GetStoryAdsRewardResponse)Assert.Single(Ask(MsgHead.MsgIdC2SGetStoryAdsReward, new GetStoryAdsRewardRequest())).Message;
        Assert.NotEqual(0u, refused.RetCode);
        Assert.Equal(TutorialAndStoryRequests.StoryAdsPerDay, Profile.StoryRewardAdsCount);
    }

    [Theory]
    [InlineData("", false)]
    [InlineData("1000", false)]
    [InlineData("100011|2", false)] // no prefix or substring match
    [InlineData("7|10001", true)]
    public void TheDeveloperGrantGoesOnlyToAnExactEntryOfTheVersionFilesList(string superAccounts, bool granted)
    {
        // The list is written into each version element, so the result does not depend on which
        // version the server looks up.
        foreach (var element in service.Data.GetVersionElements().OfType<System.Text.Json.Nodes.JsonObject>())
        {
            service.Data.SetVersionValue(element["version"]!.GetValue<uint>(), "super_accounts", superAccounts);
        }

        var before = Profile.DiamondReward;
        var replies = Ask(MsgHead.MsgIdC2SRewardDiamond, new GetDiamond { DiamondNum = 300 });
        // A grant sends exactly one reply and a refusal none. Entries are split at the bar, so in
        // "7|10001" the second entry is this account, while "100011" only begins with its id.
        Assert.Equal(granted, replies.Count == 1);
        // A refusal must leave the reward as it was, so the expected gain is 0 there and 300 for
        // the listed account.
        Assert.Equal(before + (granted ? 300u : 0), Profile.DiamondReward);
    }
}
