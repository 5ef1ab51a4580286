/*
 * Plays rewarded video requests against an ads manager that has a single fake adapter answered by
 * hand. The constructor builds the kit and runs it to ready, so each test starts with the manager
 * up, and xUnit makes a new instance for each test. ShowVideoAds opens the request, Earn plays the
 * adapter's reward answer, and the results are read back from the recorded analytics and
 * attribution events.
 */
using Cubrio.Kit.Ads;
using Cubrio.Kit.Analytics;
using Cubrio.Kit.Analytics.Orvane;

namespace Cubrio.Tests.Kit;

public sealed class AdsManagerRewardedTests : IDisposable
{
    private readonly AdsKit _kit = new();
    private readonly FakeAdapter _adapter = new();

    public AdsManagerRewardedTests() => _kit.Build(_adapter).RunToReady();

    public void Dispose() => _kit.Dispose();

    [Fact]
    public void An_earned_reward_runs_the_callback_once_and_sends_the_reward_events()
    {
        var granted = 0;
        _kit.Ads.ShowVideoAds(() => granted++, new OrvaneLogVideoRewarded { placement = "revive", item_type = "life" });

        Assert.True(AdsManager.VideoOpened);
        Assert.Equal("ShowVideoAds", _adapter.Calls[^1]);
        Assert.Equal("revive", OrvaneAnalyticTracker.RewardedLogPlacement);
        Assert.Contains(("show_video", "placement=revive"), _kit.Kit.Analytics.Events);
        Assert.Contains(_kit.Kit.Analytics.Events, e => e.Name == "screen_view" && e.Params.Contains("screen_name=RewardedAds", StringComparison.Ordinal));
        // Opening the video has already logged show_video, but the callback and video_rewarded
        // must wait for the adapter's answer.
        Assert.Equal(0, granted);
        Assert.Equal(0, _kit.Kit.Analytics.Count("video_rewarded"));

        _adapter.Earn();

        Assert.Equal(1, granted);
        Assert.Contains(_kit.Kit.Analytics.Events, e => e.Name == "video_rewarded" && e.Params.Contains("placement=revive", StringComparison.Ordinal)
            && e.Params.Contains("item_type=life", StringComparison.Ordinal));
        // TakeLast pins the order too: the plain event goes out before af_ad_view.
        Assert.Equal([("video_rewarded", ""), ("af_ad_view", "af_adrev_ad_type=video_rewarded")], _kit.Attribution.Records.TakeLast(2));

        // The next request's callback replaces the kept one.
        var second = 0;
        _kit.Ads.ShowVideoAds(() => second++, "shop", null);
        _adapter.Earn();
        // The first counter stays at 1, so the second reward ran only the newer callback.
        Assert.Equal((1, 1), (granted, second));
    }

    [Fact]
    public void A_request_with_no_video_ready_does_nothing_at_all()
    {
        _adapter.VideoReady = false;
        // Start-up may have logged events of its own, so the refused request is measured against
        // this count.
        var events = _kit.Kit.Analytics.Events.Count;
        var granted = 0;

        Assert.False(_kit.Ads.IsVideoAdsReady());
        _kit.Ads.ShowVideoAds(() => granted++, "shop", null);

        Assert.False(AdsManager.VideoOpened);
        Assert.DoesNotContain("ShowVideoAds", _adapter.Calls);
        Assert.Equal(events, _kit.Kit.Analytics.Events.Count);
        Assert.Equal(0, granted);
    }

    [Fact]
    public void What_an_adapter_announces_reaches_the_manager_s_subscribers()
    {
        var videos = new List<bool>();
        var banners = new List<bool>();
        _kit.Ads.AddOnVideoLoaded(videos.Add);
        _kit.Ads.onBannerShow.Action += banners.Add;
        _adapter.Announce(video: true, banner: true);
        _adapter.Announce(video: false, banner: false);
        Assert.Equal([true, false], videos);
        Assert.Equal([true, false], banners);
    }
}
