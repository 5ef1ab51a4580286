using Cubrio.Platform.Services.Ads;
using Cubrio.Platform.Services.Analytics;
using Cubrio.Platform.Services.Attribution;
using Cubrio.Platform.Services.Consent;
using Cubrio.Platform.Services.RemoteConfig;
using Cubrio.Platform.Services.Social;
using Cubrio.Platform.Services.Web;

namespace Cubrio.Platform.Services;

/// <summary>
/// The outside SDKs the kit talks to, one interface each, handed to the engine in one piece. The desktop
/// program fills it with its stand-ins; tests fill it with recording fakes. What is not given is absent:
/// the analytics dependency check answers unavailable, every fetch fails, nothing is attributed, every ad
/// load fails with no fill, consent is never required.
/// </summary>
public sealed class PlatformServices
{
    public IAnalyticsPlatform Analytics { get; init; } = new NoAnalyticsPlatform();

    public IRemoteConfigPlatform RemoteConfig { get; init; } = new NoRemoteConfigPlatform();

    public IAttributionPlatform Attribution { get; init; } = new NoAttributionPlatform();

    public ISocialPlatform Social { get; init; } = new DesktopSocialPlatform();

    public IWebRequests? Web { get; init; }

    public IAdNetwork Ads { get; init; } = new NoAdNetwork();

    public IConsentPlatform Consent { get; init; } = new NotRequiredConsentPlatform();
}
