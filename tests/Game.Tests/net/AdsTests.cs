/*
 * Checks AdsManager against a RecordingPlatform that stands in for both ad SDKs. A test sets
 * whether an ad is ready, calls Watch, and then plays the SDK by calling the captured
 * RewardedListener or VideoListener. Two logs are read: platform.Calls holds the SDK calls, while
 * Calls from the base class holds the reports and window calls. The listener's volume tells
 * whether the sound is muted. The last tests run the LoadingAds window, which polls for an ad when
 * none was ready at the request.
 */
using Engine;
using Game.Core;
using Game.Net;
using Game.Shell;
using Tests.Shared;

namespace Game.Tests.Net;

/// <summary>Rewarded ads: which SDK serves a request, the waiting window, the reward at most once per request, and the
/// sound coming back whatever became of the ad.</summary>
public sealed class AdsTests : NetTest
{
    private const string Label = "展示广告:每日宝箱";
    private readonly RecordingPlatform platform = new();
    private readonly AudioListener listener;
    private int rewards;

    /// <summary>
    /// The order matters: the settings hold the ids that Init passes to the SDKs, and the platform
    /// must be installed before Init for its calls to be recorded.
    /// </summary>
    public AdsTests()
    {
        platform.Settings = platform.Settings with { VideoAdsGameId = "1234567", MediationAppId = "123456", MediationPlacementId = "654321" };
        platform.Install();
        listener = new Node("listener").AddComponent<AudioListener>();
        AdsManager.Init();
    }

    private float Volume => listener.Volume;

    /// <summary>
    /// Adds to a counter instead of setting a flag, so a reward paid twice shows as 2.
    /// </summary>
    private void Watch() => AdsManager.WatchAds(() => rewards++, Label);

    /// <summary>
    /// The first value switches the video SDK on with "1", the second is its share as text, where
    /// "10000" sends it every request in these tests and "0" none.
    /// </summary>
    private void VideoShare(string on, string share)
    {
        VersionManager.version.paramValue1 = on;
        VersionManager.version.paramValue2 = share;
    }

    [Fact]
    public void StartUpStartsBothSdksAndAsksForTheRewardedPlacement()
    {
        // The whole list is compared, so the order is checked too: both SDKs start before the
        // placement is requested, and the listeners come last.
        Assert.Equal(
            ["VideoAds.Init(1234567)", "MediationAds.Start(123456)", "MediationAds.RequestRewarded(654321)", "MediationAds.SetRewardedListener()", "VideoAds.SetListener()"],
            platform.Calls);
        Assert.Equal("654321", AdsManager.placementId);
    }

    [Fact]
    public void AWatchedMediationAdRewardsOnceAndReportsItsShowAndCompletion()
    {
        platform.AdReady = true;

        Watch();

        Assert.Equal(0f, Volume);
        Assert.Equal("MediationAds.ShowRewarded(654321)", platform.Calls[^1]);
        // An ad shown straight from the request sends two reports, one under its own label and one
        // for the overall total.
        Assert.Equal([$"reportEvent {Label} []", "reportEvent 展示广告:总统计 []"], Calls);
        Calls.Clear();

        platform.RewardedListener!.OnCompletion("654321", true);
        // The repeated completion finds no pending request. It pays and reports nothing, yet still
        // closes the window, hence two closeWindow calls below.
        platform.RewardedListener.OnCompletion("654321", true);

        Assert.Equal(1, rewards);
        Assert.Equal(1f, Volume);
        Assert.Equal(
            [$"reportEvent {Label}---- 完成 []", "reportEvent 展示广告:总统计---- 完成 []", "closeWindow LoadingAds", "closeWindow LoadingAds"],
            Calls);
        Assert.False(AdsManager.IsPending);
    }

    [Fact]
    public void AnAdNotWatchedToTheEndRewardsNothingAndEndsTheRequest()
    {
        platform.AdReady = true;
        Watch();
        Calls.Clear();

        platform.RewardedListener!.OnCompletion("654321", false);
        // The first result has ended the request, so a late success cannot pay for it.
        platform.RewardedListener.OnCompletion("654321", true);

        Assert.Equal(0, rewards);
        Assert.Equal(1f, Volume);
        Assert.Equal(["closeWindow LoadingAds", "closeWindow LoadingAds"], Calls);
    }

    [Fact]
    public void ANewRequestReplacesTheRewardOfThePreviousOne()
    {
        platform.AdReady = true;
        var first = 0;
        AdsManager.WatchAds(() => first++, "展示广告:选择元素");
        Watch();

        // A completion names the placement and not the request, so it pays the callback that is
        // pending now. The replaced request gets nothing.
        platform.RewardedListener!.OnCompletion("654321", true);

        Assert.Equal((0, 1), (first, rewards));
        Assert.Contains($"reportEvent {Label}---- 完成 []", Calls);
    }

    /// <summary>
    /// The video SDK needs the switch on, a share that parses, and a region other than CN. When one
    /// of these fails, as with the unreadable "many", the request goes to mediation.
    /// </summary>
    [Theory]
    [InlineData("1", "10000", "US", true)]
    [InlineData("1", "0", "US", false)]
    [InlineData("1", "10000", "CN", false)]
    [InlineData("0", "10000", "US", false)]
    [InlineData("1", "many", "US", false)]
    public void TheVideoSdkTakesItsShareOutsideChina(string on, string share, string region, bool video)
    {
        platform.AdReady = true;
        VideoShare(on, share);
        SDKManager.Instance!.region = region;

        // With a share of all or nothing the twenty requests must agree, so any random draw behind
        // the choice cannot make the test flicker.
        for (var i = 0; i < 20; i++)
        {
            Watch();
        }

        Assert.Equal(video ? 20 : 0, platform.Count("VideoAds.Show()"));
        Assert.Equal(video ? 0 : 20, platform.Count("MediationAds.ShowRewarded"));
        // Twenty mediation ads send two reports each, which makes 40. The video path sends none.
        Assert.Equal(video ? 0 : 40, Calls.Count(c => c.StartsWith("reportEvent", StringComparison.Ordinal)));
        Assert.Equal(0f, Volume);
    }

    [Theory]
    [InlineData(VideoAdResult.Finished, 1)]
    [InlineData(VideoAdResult.Skipped, 0)]
    [InlineData(VideoAdResult.Failed, 0)]
    public void AVideoAdRewardsOnlyWhenWatchedToTheEndAndAlwaysBringsTheSoundBack(VideoAdResult result, int rewarded)
    {
        platform.AdReady = true;
        VideoShare("1", "10000");
        Watch();

        platform.VideoListener!.OnAdsDidFinish("video", result);
        // A second result, even a finished one, must not add a reward: the count stays at 1 after
        // Finished and at 0 after Skipped or Failed.
        platform.VideoListener.OnAdsDidFinish("video", VideoAdResult.Finished);

        Assert.Equal(rewarded, rewards);
        Assert.Equal(1f, Volume);
        Assert.Equal(["closeWindow LoadingAds", "closeWindow LoadingAds"], Calls);
    }

    [Fact]
    public void AFailedOrHiddenMediationAdBringsTheSoundBack()
    {
        platform.AdReady = true;
        Watch();
        platform.RewardedListener!.OnShowFailure("654321", "");
        Assert.Equal(1f, Volume);

        // Needed because the sound is back on by now: the new request mutes it again, so the hide
        // has something to restore.
        Watch();
        platform.RewardedListener.OnHide("654321");
        Assert.Equal(1f, Volume);

        // A result after the hide still rewards, once.
        platform.RewardedListener.OnCompletion("654321", true);
        Assert.Equal(1, rewards);
    }

    [Fact]
    public void WithNoAdReadyTheWaitingWindowOpensOnTheTopLayer()
    {
        Watch();

        Assert.Equal(["openWindow LoadingAds [] on top"], Calls);
        // No ad is playing yet, so the sound stays on while the request remains pending.
        Assert.Equal(1f, Volume);
        Assert.True(AdsManager.IsPending);
    }

    [Fact]
    public void TheWaitingWindowPollsOnceASecondAndShowsOneAdPerOpening()
    {
        // The shipped waiting window, as the request opens it.
        Watch();
        var windows = WindowManager.Instance!;
        // The interface bundle is read in the background: a loaded machine may take its time, and the read shows
        // nothing to count until it is done (the frames go on regardless), so the wait is bounded at the stall bound.
        var reading = System.Diagnostics.Stopwatch.StartNew();
        while (!windows.HasWindow(WindowKey.LoadingAds) && reading.Elapsed < Stall.Quiet)
        {
            Host.Step();
            Thread.Sleep(1);
        }

        var view = windows.windowDic[WindowKey.LoadingAds].GetComponent<LoadingAds>()!;
        Calls.Clear();

        Assert.Equal("210474", view.loadingTxt.Text);
        Assert.False(view.isShowing);
        // Lets the window make a check while no ad is ready. Had the ad been ready on this frame,
        // it could have been shown at once and there would be no wait to measure.
        Host.Step();
        platform.AdReady = true;
        var frames = 0;
        // Counts the frames until the show. The limit of 200 keeps a window that never shows from
        // hanging the test, and the range check then fails.
        while (platform.Count("MediationAds.ShowRewarded") == 0 && frames < 200)
        {
            Host.Step();
            frames++;
        }

        // Checked once a second: the ad that became ready waits for the next check.
        Assert.InRange(frames, 50, 61);
        Assert.True(view.isShowing);
        Assert.Equal(0f, Volume);
        // Through the window the show is reported under its label alone, without the overall total
        // that a directly shown ad adds.
        Assert.Equal([$"reportEvent {Label} []"], Calls);

        // 130 frames cover two more checks with the ad still ready. No second show may follow
        // while isShowing is set.
        for (var i = 0; i < 130; i++)
        {
            Host.Step();
        }

        Assert.Equal(1, platform.Count("MediationAds.ShowRewarded"));
        Assert.Equal("210542", view.closeTxt.Text);
        Assert.True(view.closeBtn.Click());
        Assert.Equal(1f, Volume);
        Assert.Equal("closeWindow LoadingAds", Calls[^1]);
    }

    [Fact]
    public void ReopeningTheWaitingWindowAllowsAnotherAd()
    {
        platform.AdReady = true;
        var view = LayoutGenerator.Generate<LoadingAds>(WindowKey.LoadingAds).Instantiate().GetComponent<LoadingAds>()!;
        Host.Step();
        Assert.True(view.isShowing);

        // Switching the node off and on stands for closing and reopening the window, which must
        // clear isShowing.
        view.Node.SetActive(false);
        view.Node.SetActive(true);

        // Read before another frame is stepped, since the ad is still ready and a new check could
        // set the flag again.
        Assert.False(view.isShowing);
    }
}
