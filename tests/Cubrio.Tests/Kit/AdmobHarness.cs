using Cubrio.Kit.Ads;
using Cubrio.Kit.Core;
using Cubrio.Platform.Services.Ads;
using Cubrio.Platform.Services.Consent;

namespace Cubrio.Tests.Kit;

/// <summary>
/// The primary adapter on a kit with analytics, driven through the adapter contract as the ads manager
/// drives it, with recording doubles for the manager's callbacks.
/// </summary>
internal sealed class AdmobHarness : IDisposable
{
    public AdmobHarness(IAdNetwork network, bool online = true, IConsentPlatform? consent = null)
    {
        Kit = new KitHarness(online: online, ads: network, consent: consent);
        InitializedEvent.Action += Ready.Add;
        VideoLoadedEvent.Action += VideoLoaded.Add;
        RewardedEvent.Action += () => Rewards++;
        BannerShowEvent.Action += BannerShows.Add;
    }

    public KitHarness Kit { get; }

    public AdsInstanceAdmob Adapter { get; private set; } = null!;

    public IntAction InitializedEvent { get; } = new();

    public BooleanAction VideoLoadedEvent { get; } = new();

    public BaseAction RewardedEvent { get; } = new();

    public BooleanAction BannerShowEvent { get; } = new();

    public List<int> Ready { get; } = [];

    public List<bool> VideoLoaded { get; } = [];

    public List<bool> BannerShows { get; } = [];

    public int Rewards { get; private set; }

    public double RealTime => Kit.Engine.Clock.RealtimeSinceStartup;

    /// <summary>The kernel with analytics, remote configuration fetched, and the adapter set up as the manager does it.</summary>
    public AdsInstanceAdmob Launch(Action<AdsInstanceAdmob>? configure = null, params BaseService[] others)
    {
        Kit.BuildKernel(new TestFireBase(), others);
        var adapter = new AdsInstanceAdmob();
        configure?.Invoke(adapter);
        Adapter = Kit.Engine.CreateNode("Ads").AddComponent(adapter);
        // The services start one second after the kernel's first frame; analytics answers then.
        Kit.Host.RunSeconds(1.2);
        adapter.SetupAction(0, InitializedEvent, VideoLoadedEvent, RewardedEvent, BannerShowEvent, true, null);
        Kit.Host.RunFrames(2);
        return adapter;
    }

    /// <summary>The detail lines "Reload {what} in N seconds", in order.</summary>
    public List<int> ReloadDelays(string what)
    {
        var prefix = "Ads:Orvane Reload " + what + " in ";
        return Kit.Lines.Where(l => l.StartsWith(prefix, StringComparison.Ordinal))
            .Select(l => int.Parse(l[prefix.Length..].Split(' ')[0], System.Globalization.CultureInfo.InvariantCulture)).ToList();
    }

    public void Dispose() => Kit.Dispose();
}
