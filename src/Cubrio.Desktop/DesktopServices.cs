using Cubrio.Platform.Services;
using Cubrio.Platform.Services.Ads;
using Cubrio.Platform.Services.Analytics;
using Cubrio.Platform.Services.Attribution;
using Cubrio.Platform.Services.Consent;
using Cubrio.Platform.Services.RemoteConfig;
using Cubrio.Platform.Services.Social;
using Cubrio.Platform.Services.Web;
using Cubrio.Platform.Systems;

namespace Cubrio.Desktop;

/// <summary>The desktop stand-ins of the outside SDKs for one run, in one bundle; disposing writes what they still hold.</summary>
internal sealed class DesktopServices : IDisposable
{
    private readonly HttpWebRequests _web;
    private readonly DesktopAnalyticsPlatform _analytics;
    private readonly DesktopAttributionPlatform _attribution;
    private readonly SimulatedAdNetwork _ads;

    private DesktopServices(HttpWebRequests web, DesktopAnalyticsPlatform analytics, DesktopAttributionPlatform attribution, SimulatedAdNetwork ads, PlatformServices bundle)
    {
        _web = web;
        _analytics = analytics;
        _attribution = attribution;
        _ads = ads;
        Bundle = bundle;
    }

    public PlatformServices Bundle { get; }

    public static DesktopServices Create(CommandLineOptions options, string dataDir, Logger log)
    {
        var web = new HttpWebRequests(options.Offline);
        // Headless runs race through game time far faster than any real latency: their stand-ins answer at once.
        var settle = options.Headless ? TimeSpan.Zero : (TimeSpan?)null;
        var analytics = new DesktopAnalyticsPlatform(dataDir, log, new DesktopAnalyticsOptions
        {
            DependencyDelay = settle ?? new DesktopAnalyticsOptions().DependencyDelay,
            TokenDelay = settle ?? new DesktopAnalyticsOptions().TokenDelay,
            Endpoint = options.AnalyticsEndpoint,
            Offline = options.Offline,
            Web = web,
        });
        var attribution = new DesktopAttributionPlatform(dataDir, log)
        {
            ConversionDelay = settle ?? TimeSpan.FromSeconds(1),
        };
        // The self-player closes each test ad as soon as it can, so a long self-played run goes on.
        var ads = new SimulatedAdNetwork { CloseAsSoonAsPossible = options.Autoplay };
        var bundle = new PlatformServices
        {
            Analytics = analytics,
            Attribution = attribution,
            Social = new DesktopSocialPlatform(log),
            Ads = ads,
            // The self-player agrees, as a player in a hurry would; headless answers come at once.
            Consent = new DesktopConsent(options.ConsentRegion, answerSeconds: options.Headless ? 0 : 0.3) { AutoAgree = options.Autoplay },
            RemoteConfig = new DesktopRemoteConfig(options.RemoteConfigSource, dataDir, options.Offline, web, log) { AnswerAtOnce = options.Headless },
            Web = web,
        };
        return new DesktopServices(web, analytics, attribution, ads, bundle);
    }

    public void Dispose()
    {
        // The ad network's thread answers into the kit, which may record analytics: it ends first. The analytics
        // writer may make its last post through the web client: it goes before that.
        _ads.Dispose();
        _analytics.Dispose();
        _attribution.Dispose();
        _web.Dispose();
    }
}
