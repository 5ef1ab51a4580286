/*
 * Launches the primary adapter against a fake ad network on an offline kit and checks, per
 * full-screen format, that the request fails before reaching the network and books its first retry
 * 8 s later.
 */
using Cubrio.Kit.Ads;
using Cubrio.Tests.Fakes;
using AdsState = Cubrio.Kit.Ads.AdsInstance.AdsState;

namespace Cubrio.Tests.Kit;

public sealed class AdmobRequestGateTests
{
    public static TheoryData<string, string, string> Formats => new()
    {
        { "interstitial", "AdsInstanceAdmob: RequestInterstitial failed no Internet", "Interstitial" },
        { "rewarded", "AdsInstanceAdmob: RequestRewardedAd failed no Internet", "Rewarded" },
        { "app_open", "AdsInstanceAdmob: RequestOpenAds failed no Internet", "OpenAds" },
    };

    [Theory]
    [MemberData(nameof(Formats))]
    public void Offline_a_full_screen_format_fails_and_backs_off_without_asking_the_network(string format, string line, string reload)
    {
        var network = new FakeAdNetwork();
        using var h = new AdmobHarness(network, online: false);
        // The harness needs the network in its constructor, so the fake gets its clock from the
        // harness only now, before the launch runs any frame.
        network.Now = () => h.RealTime;
        var adapter = h.Launch();
        network.CompleteInit();
        // 2.5 s in quarter-second frames stays below the 8 s back-off.
        var end = h.RealTime + 2.5;
        while (h.RealTime < end) h.Kit.Engine.RunFrame(0.25);

        Assert.Contains("Service:Orvane " + line, h.Kit.Lines);
        var state = format switch
        {
            "interstitial" => adapter.InterstitialState,
            "rewarded" => adapter.RewardedState,
            _ => adapter.OpenAdsState,
        };
        Assert.Equal(AdsState.Failed, state);
        Assert.Empty(network.LoadsOf(format));
        Assert.Equal(8, h.ReloadDelays(reload).First());
    }
}
