/*
 * Checks which adapters the ads manager passes its commands and queries on to, and in what order.
 * Three fakes share the manager's node: one reports ready during set-up, one later by hand, one
 * not at all. Commands are judged by the calls each fake recorded, queries by mixing the fakes'
 * answers so that asking a wrong adapter would change the result. NotShowBanner is static, so each
 * test that depends on it sets it first.
 */
using Cubrio.Kit.Ads;
using Cubrio.Kit.Core;

namespace Cubrio.Tests.Kit;

public sealed class AdsManagerCommandTests : IDisposable
{
    /// <summary>
    /// A class of its own, so that it is told apart from the other two fakes by type.
    /// </summary>
    private sealed class ThirdFakeAdapter : FakeAdapter
    {
    }

    private readonly AdsKit _kit = new();

    // Attached in the order late, early, never; ready in the order early, late.
    private readonly OtherFakeAdapter _late = new() { ReportOnSetup = false, NativeReady = true };
    private readonly FakeAdapter _early = new() { NativeReady = true };
    private readonly ThirdFakeAdapter _never = new() { ReportOnSetup = false };

    public AdsManagerCommandTests()
    {
        _kit.Build(_late, _early, _never).RunToReady();
        _late.Report();
        // Consent is withdrawn without a new report: the adapter still counts as ready for the
        // manager, and LoadGdpr then has exactly one adapter to address, the second.
        _late.SetState(true, false);
        // Set-up calls are dropped so that the tests see only what their own command caused.
        foreach (var a in new FakeAdapter[] { _late, _early, _never }) a.Calls.Clear();
    }

    public void Dispose() => _kit.Dispose();

    public static TheoryData<string, string, string> Commands => new()
    {
        // command, calls on the adapter ready first, calls on the one ready second (nothing reaches the one never ready)
        { "CheckShowBanner", "CheckShowBanner", "CheckShowBanner" },
        { "StartEnableBanner", "CheckShowBanner", "CheckShowBanner" },
        { "DestroyBanner", "DestroyBanner", "DestroyBanner" },
        { "HideNative", "HideNativeBanner", "HideNativeBanner" },
        { "ClearAds", "RequestNewAds", "RequestNewAds" },
        { "EnableTestAdsThenClearAds", "EnableTestAds,RequestNewAds", "EnableTestAds,RequestNewAds" },
        { "ShowAdsIds", "ShowId", "ShowId" },
        { "LoadGdpr", "", "LoadGDPR" },
        { "SwitchBanner", "HideBanner,ShowNativeBanner", "" },
        { "ShowDebugInspector", "ShowDebugger", "" },
    };

    [Theory]
    [MemberData(nameof(Commands))]
    public void Commands_reach_the_ready_adapters_in_the_order_they_reported(string command, string first, string second)
    {
        // Starting from true shows that StartEnableBanner is the one command here that lowers the
        // flag.
        AdsManager.NotShowBanner = true;
        var ads = _kit.Ads;
        switch (command)
        {
            case "CheckShowBanner": ads.CheckShowBanner(); break;
            case "StartEnableBanner": ads.StartEnableBanner(); break;
            case "DestroyBanner": ads.DestroyBanner(); break;
            case "HideNative": ads.HideNative(); break;
            case "ClearAds": ads.ClearAds(); break;
            case "EnableTestAdsThenClearAds": ads.EnableTestAdsThenClearAds(); break;
            case "ShowAdsIds": ads.ShowAdsIds(); break;
            case "LoadGdpr": ads.LoadGdpr(); break;
            case "SwitchBanner": ads.SwitchBanner(true); break;
            case "ShowDebugInspector": ads.ShowDebugInspector(); break;
        }
        Assert.Equal(first, string.Join(",", _early.Calls));
        Assert.Equal(second, string.Join(",", _late.Calls));
        Assert.Empty(_never.Calls);
        Assert.Equal(command != "StartEnableBanner", AdsManager.NotShowBanner);
        Assert.Equal(command == "EnableTestAdsThenClearAds", _early.testAds);
    }

    [Fact]
    public void The_end_of_the_tutorial_lets_banners_show()
    {
        AdsManager.NotShowBanner = true;
        // -1 marks the end of the tutorial; the banner check reaches the adapter within this call,
        // with no frame run.
        Kernel.LogFinishTutorial(-1);
        Assert.False(AdsManager.NotShowBanner);
        Assert.Equal(["CheckShowBanner"], _early.Calls);
        // A numbered tutorial step is not the end of the tutorial.
        AdsManager.NotShowBanner = true;
        Kernel.LogFinishTutorial(2);
        Assert.True(AdsManager.NotShowBanner);
    }

    [Theory]
    [InlineData("late", true)]
    [InlineData("never", false)]
    [InlineData("none", false)]
    public void Queries_answer_for_the_ready_adapters_only(string showing, bool answer)
    {
        ((FakeAdapter)(showing == "late" ? _late : _never)).Showing = showing != "none";
        _early.VideoReady = _early.InterReady = false;
        _late.VideoReady = _late.InterReady = showing == "late";
        // The adapter that never reported claims to have both ads, so a false answer shows it was
        // not counted; with "late", one yes from the second ready adapter outweighs the first
        // one's no.
        _never.VideoReady = _never.InterReady = true;
        var ads = _kit.Ads;
        Assert.Equal([answer, answer, answer, answer, answer],
            [ads.IsBannerShowing(), ads.IsIntersShowing(), ads.IsVideoShowing(), ads.IsVideoAdsReady(), ads.IsInterstitialAdsReady()]);
    }
}
