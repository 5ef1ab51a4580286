using Cubrio.Platform.Engine;
using Cubrio.Platform.Hosts;
using Cubrio.Platform.Services;
using Cubrio.Platform.Services.Ads;

namespace Cubrio.Bench;

/// <summary>A headless engine with the simulated ad network showing a banner: the frame every banner-showing game frame pays for the network.</summary>
internal sealed class AdNetworkScenario
{
    private AdNetworkScenario(HeadlessHost host) => Host = host;

    public HeadlessHost Host { get; }

    public static AdNetworkScenario Start()
    {
        var network = new SimulatedAdNetwork(new SimulatedAdNetworkConfig { FillRate = 1, BannerRefreshSeconds = 0 });
        var engine = new GameEngine(new EngineOptions { Seed = 1, Services = new PlatformServices { Ads = network } });
        var host = new HeadlessHost(engine);
        host.Frame();
        network.CreateBanner("ca-app-pub-3940256099942544/9214589741", network.AnchoredAdaptiveBannerSize(), AdPosition.Bottom).LoadAd(AdRequest.Default());
        // Past the load and the banner's impression.
        host.RunFrames(120);
        return new AdNetworkScenario(host);
    }
}
