using Cubrio.Platform.Sdk;
using Cubrio.Platform.Services;
using Cubrio.Platform.Systems;

namespace Cubrio.Desktop;

/// <summary>The desktop stand-ins of the outside SDKs for one run, in one bundle; disposing writes what they still hold.</summary>
internal sealed class DesktopServices : IDisposable
{
    private readonly HttpWebRequests _web;
    private readonly DesktopAnalyticsPlatform _analytics;

    private DesktopServices(HttpWebRequests web, DesktopAnalyticsPlatform analytics, PlatformServices bundle)
    {
        _web = web;
        _analytics = analytics;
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
        var bundle = new PlatformServices
        {
            Analytics = analytics,
            RemoteConfig = new DesktopRemoteConfig(options.RemoteConfigSource, dataDir, options.Offline, web, log) { AnswerAtOnce = options.Headless },
            Web = web,
        };
        return new DesktopServices(web, analytics, bundle);
    }

    public void Dispose()
    {
        // The analytics writer may make its last post through the web client: it goes first.
        _analytics.Dispose();
        _web.Dispose();
    }
}
