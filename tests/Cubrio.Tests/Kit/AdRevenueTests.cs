/*
 * Checks where reported ad revenue ends up: the analytics event, the attribution record, and a
 * lifetime total kept in the preferences under sn_ltv_iaa. It also checks how adapter names become
 * network names, and that cross-promotion reaches attribution. The constructor builds a kernel on
 * a fresh KitHarness and runs one frame. Tests that look at analytics events or the user property
 * first call AnalyticsReady; the others work before analytics is up.
 */
using Cubrio.Kit.Analytics;
using Cubrio.Kit.Core;

namespace Cubrio.Tests.Kit;

public sealed class AdRevenueTests : IDisposable
{
    private readonly KitHarness _kit = new();

    public AdRevenueTests()
    {
        _kit.BuildKernel(new TestFireBase(), new AppFlyerController());
        // One frame leaves FirebaseReady false, which the test of early revenue relies on.
        _kit.Host.Frame();
    }

    public void Dispose() => _kit.Dispose();

    /// <summary>
    /// Asserts the flag after the wait, so a late start fails here and not later as a missing
    /// event.
    /// </summary>
    private void AnalyticsReady()
    {
        _kit.Host.RunSeconds(1.1);
        Assert.True(OrvaneAnalyticTracker.FirebaseReady);
    }

    /// <summary>
    /// The totals sent as a user property, in sending order. The query is lazy, so each use sees
    /// what has been recorded by then.
    /// </summary>
    private IEnumerable<string?> LtvProperties() => _kit.Analytics.UserProperties.Where(p => p.Name == "sn_ltv_iaa").Select(p => p.Value);

    /// <summary>
    /// A null, empty or unknown adapter falls back to the platform's own name, so SomeNewAdapter
    /// under applovinmax gives applovinmax although its package is Google's. Where several words
    /// could match, the order of matching counts: GoogleAdManagerAdapter is googleadmanager and not
    /// admob, and MaxUnityAdapter is applovinmax and not unity.
    /// </summary>
    [Theory]
    [InlineData("x.y.AdMobAdapter", AdsPlatform.googleadmob, "admob")]
    [InlineData("", AdsPlatform.applovinmax, "applovinmax")]
    [InlineData(null, AdsPlatform.ironsource, "ironsource")]
    [InlineData("MintegralAdapter", AdsPlatform.googleadmob, "mintegral")]
    [InlineData("com.google.ads.mediation.GoogleAdManagerAdapter", AdsPlatform.applovinmax, "googleadmanager")]
    [InlineData("com.google.ads.mediation.facebook.MetaAudienceAdapter", AdsPlatform.googleadmob, "facebook")]
    [InlineData("com.google.ads.mediation.SomeNewAdapter", AdsPlatform.applovinmax, "applovinmax")]
    [InlineData("com.vendor.GoogleAdapter", AdsPlatform.ironsource, "admob")]
    [InlineData("com.applovin.mediation.MaxUnityAdapter", AdsPlatform.googleadmob, "applovinmax")]
    [InlineData("ByteDanceAdapter", AdsPlatform.googleadmob, "bytedance")]
    public void Adapter_names_map_to_one_network_vocabulary(string? adapter, AdsPlatform platform, string expected) =>
        Assert.Equal(expected, OrvaneTrackingHelper.GetNetworkName(adapter, platform));

    /// <summary>
    /// The empty adapter name forces the fallback to the platform, where the undefined value 7 has
    /// no name to give.
    /// </summary>
    [Fact]
    public void A_platform_outside_the_three_is_refused() =>
        Assert.Throws<ArgumentOutOfRangeException>(() => OrvaneTrackingHelper.GetNetworkName("", (AdsPlatform)7));

    [Fact]
    public void A_paid_impression_goes_to_analytics_and_to_attribution_under_the_same_network_name()
    {
        AnalyticsReady();
        OrvaneAnalyticTracker.LogRevenue(AdsPlatform.googleadmob, "com.google.ads.mediation.unity.UnityAdapter", 0.25, "Precise", AdTypeLog.interstitial, "inst-1", "GameOver", "EUR");

        var impression = _kit.Analytics.Events.Single(e => e.Name == "paid_ad_impression");
        // The parameters are compared as one string, so their order counts too. The micros are
        // 0.25 × 1,000,000 = 250000.
        Assert.Equal(
            "valuemicros=250000,value=0.25,currency=EUR,precision=Precise,ad_format=interstitial,fb_instance_id=inst-1,ad_placement=GameOver,ad_source=unity,ad_platform=googleadmob",
            impression.Params);
        var record = Assert.Single(_kit.Attribution.Revenues);
        Assert.Equal(("unity", 1, 0.25, "EUR"), (record.Network, record.MediationCode, record.Amount, record.Currency));
        // The format fills both ad_type and ad_unit, and the placement fills both placement and
        // segment.
        Assert.Equal(
            new Dictionary<string, string> { ["af_quantity"] = "1", ["ad_type"] = "interstitial", ["ad_unit"] = "interstitial", ["placement"] = "GameOver", ["segment"] = "GameOver" },
            record.Values);
        Assert.True(_kit.Logged("zorvik logAdRevenue adapter:com.google.ads.mediation.unity.UnityAdapter,platform:googleadmob,revenue0.25"));
    }

    [Theory]
    [InlineData(AdsPlatform.googleadmob, 1)]
    [InlineData(AdsPlatform.ironsource, 2)]
    [InlineData(AdsPlatform.applovinmax, 3)]
    public void The_ad_revenue_record_carries_the_mediation_platform_code(AdsPlatform platform, int code)
    {
        OrvaneAnalyticTracker.LogAppsFlyerAdRevenue(platform, "", 0.01, "banner", "", "banner", "USD");
        Assert.Equal(code, Assert.Single(_kit.Attribution.Revenues).MediationCode);
    }

    /// <summary>
    /// The limit itself is excluded: a step of exactly 0.0001 adds nothing.
    /// </summary>
    [Theory]
    [InlineData(0.00005, 0, null)]
    [InlineData(0.0001, 0, null)]
    [InlineData(0.002, 0.002, "0.002")]
    public void Only_a_step_above_a_ten_thousandth_raises_the_lifetime_revenue(double revenue, double total, string? property)
    {
        AnalyticsReady();
        OrvaneAnalyticTracker.LogRevenue(AdsPlatform.googleadmob, "AdMobAdapter", revenue, "Estimated", AdTypeLog.banner, "", "banner", "USD");

        Assert.Equal(total, OrvaneAnalyticTracker.sn_ltv_iaa);
        // With nothing added the key is not even created, rather than being stored as zero.
        Assert.Equal(total == 0, !_kit.Prefs.HasKey("sn_ltv_iaa"));
        Assert.Equal(property is null ? [] : [property], LtvProperties());
        // The impression is reported either way.
        Assert.Single(_kit.Attribution.Revenues);
    }

    [Fact]
    public void Many_tiny_impressions_add_nothing_while_real_ones_add_up()
    {
        AnalyticsReady();
        // Fifty times 0.00005 is 0.0025, well above the limit, so this shows that each impression
        // is judged by itself and small ones are not saved up.
        for (var i = 0; i < 50; i++) OrvaneAnalyticTracker.LogRevenue(AdsPlatform.googleadmob, "", 0.00005, "Estimated", AdTypeLog.banner, "", "banner", "USD");
        Assert.Equal(0, OrvaneAnalyticTracker.sn_ltv_iaa);

        OrvaneAnalyticTracker.LogRevenue(AdsPlatform.googleadmob, "", 0.002, "Estimated", AdTypeLog.rewarded, "", "Reward", "USD");
        OrvaneAnalyticTracker.LogRevenue(AdsPlatform.googleadmob, "", 0.003, "Estimated", AdTypeLog.rewarded, "", "Reward", "USD");
        Assert.Equal(0.005, OrvaneAnalyticTracker.sn_ltv_iaa);
        // The property carries the running total, not the step: 0.002, then 0.002 + 0.003.
        Assert.Equal(["0.002", "0.005"], LtvProperties());
    }

    [Fact]
    public void The_lifetime_revenue_is_the_exact_sum_of_a_thousand_small_impressions_and_goes_on_from_a_total_an_older_build_stored()
    {
        AnalyticsReady();
        // The total is seeded as a float, and 0.25 has an exact binary form, so the sum must be
        // 0.25 + 1000 × 0.0005 = 0.75 with no rounding drift.
        PlayerPrefs.SetFloat("sn_ltv_iaa", 0.25f);
        for (var i = 0; i < 1000; i++) OrvaneAnalyticTracker.LogRevenue(AdsPlatform.googleadmob, "", 0.0005, "Estimated", AdTypeLog.banner, "", "banner", "USD");
        Assert.Equal(0.75, OrvaneAnalyticTracker.sn_ltv_iaa);
        Assert.Equal("0.75", LtvProperties().Last());

        // Text that is not a number reads as zero and is logged; it does not throw.
        PlayerPrefs.SetString("sn_ltv_iaa", "not money");
        Assert.Equal(0, OrvaneAnalyticTracker.sn_ltv_iaa);
        Assert.True(_kit.Logged("is not a sum of money"));
    }

    [Fact]
    public void Revenue_before_analytics_is_ready_is_attributed_and_counted_but_its_analytics_event_is_dropped()
    {
        Assert.False(OrvaneAnalyticTracker.FirebaseReady);
        OrvaneAnalyticTracker.LogRevenue(AdsPlatform.googleadmob, "AdMobAdapter", 0.01, "Precise", AdTypeLog.app_open, "", "Start", "USD");

        Assert.DoesNotContain(_kit.Analytics.Events, e => e.Name == "paid_ad_impression");
        Assert.Single(_kit.Attribution.Revenues);
        Assert.Equal(0.01, OrvaneAnalyticTracker.sn_ltv_iaa);
        // The total has grown, but no user property was sent while analytics was not ready.
        Assert.Empty(LtvProperties());
    }

    [Fact]
    public void Cross_promotion_clicks_and_impressions_go_to_the_attribution_platform()
    {
        OrvaneTrackingHelper.CrossAppPromotionImpression("com.example.other", "house_ad", new Dictionary<string, string> { ["slot"] = "1" });
        // Null parameters must arrive as an empty set, hence the empty last field expected for the
        // click.
        OrvaneTrackingHelper.CrossAppPromotionClick("com.example.other", "house_ad", null, caller: this);

        Assert.Equal(
            [("impression", "com.example.other", "house_ad", "slot=1"), ("click", "com.example.other", "house_ad", "")],
            _kit.Attribution.CrossPromotions.Select(c => (c.Kind, c.AppId, c.Campaign, string.Join(",", c.Parameters.Select(p => p.Key + "=" + p.Value)))));
    }
}
