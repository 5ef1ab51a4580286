using Cubrio.Kit.Ads;
using Cubrio.Kit.Core;
using Cubrio.Kit.RemoteConfig;
using Cubrio.Platform.Engine;
using Cubrio.Platform.Storage;

namespace Cubrio.Tests.Kit;

/// <summary>
/// An ad adapter a test steers: what is loaded, whether and how it reports ready, and a record of every
/// command it received. By default it plays the primary network, which "admob" selects.
/// </summary>
internal class FakeAdapter : AdsInstance
{
    public bool InterReady { get; set; } = true;

    public bool VideoReady { get; set; } = true;

    public bool NativeReady { get; set; }

    public bool Showing { get; set; }

    /// <summary>Report ready as soon as the manager has set it up.</summary>
    public bool ReportOnSetup { get; set; } = true;

    /// <summary>The consent state it reports with.</summary>
    public bool Consent { get; set; } = true;

    /// <summary>The <c>mediation_platform</c> value that selects it.</summary>
    public string RemoteName { get; init; } = "admob";

    public List<string> Calls { get; } = [];

    public int SetupIndex { get; private set; } = -1;

    public override void SetupAction(int index, IntAction onInitialized, BooleanAction onVideoAdsLoaded, BaseAction onVideoAdsRewarded,
        BooleanAction bannerShowed, bool bannerShow, BaseAction? onPaidAd)
    {
        base.SetupAction(index, onInitialized, onVideoAdsLoaded, onVideoAdsRewarded, bannerShowed, bannerShow, onPaidAd);
        SetupIndex = index;
        Calls.Add("SetupAction");
        if (ReportOnSetup) Report();
    }

    /// <summary>The SDK and the consent stage answered.</summary>
    public void Report()
    {
        Initialized = true;
        ConsentReady = Consent;
        CheckInitialized();
    }

    public void SetState(bool initialized, bool consent)
    {
        Initialized = initialized;
        ConsentReady = consent;
    }

    /// <summary>The user earned the reward of the rewarded ad on screen.</summary>
    public void Earn() => VideoRewarded.Invoke();

    /// <summary>A rewarded ad became (un)available and a banner became visible (or hidden).</summary>
    public void Announce(bool video, bool banner)
    {
        VideoLoaded.Invoke(video);
        OnBannerShow.Invoke(banner);
    }

    public override bool IsRemoteActive() => RemoteConfigHelper.GetValueString(RemoteConfigKey.mediation_platform, true) == RemoteName;

    public override bool IsInitialized() => Initialized;

    public override void ShowVideoAds() => Calls.Add("ShowVideoAds");

    public override void LoadVideoAds() => Calls.Add("LoadVideoAds");

    public override bool IsVideoAdsReady() => VideoReady;

    public override bool IsInterstitialReady() => InterReady;

    public override void ShowInterstitial(bool isOnFocus) => Calls.Add(isOnFocus ? "ShowInterstitial(focus)" : "ShowInterstitial");

    public override void CheckShowBanner() => Calls.Add("CheckShowBanner");

    public override bool BannerIsShowing() => Showing;

    public override bool IntersIsShowing() => Showing;

    public override bool VideoIsShowing() => Showing;

    public override void DestroyBanner() => Calls.Add("DestroyBanner");

    public override void HideBanner() => Calls.Add("HideBanner");

    public override void ShowBanner() => Calls.Add("ShowBanner");

    public override void HideNativeBanner() => Calls.Add("HideNativeBanner");

    public override void ShowNativeBanner() => Calls.Add("ShowNativeBanner");

    public override bool IsNativeReady() => NativeReady;

    public override void RequestNewAds() => Calls.Add("RequestNewAds");

    public override void ShowDebugger() => Calls.Add("ShowDebugger");

    public override void LoadGDPR() => Calls.Add("LoadGDPR");

    public override void ShowId() => Calls.Add("ShowId");

    public override void EnableTestAds()
    {
        base.EnableTestAds();
        Calls.Add("EnableTestAds");
    }
}

/// <summary>A fake of another class, so two fakes can be active together.</summary>
internal sealed class OtherFakeAdapter : FakeAdapter
{
}

/// <summary>A game's own manager: its two vetoes can be switched on.</summary>
internal sealed class TestAdsManager : AdsManager
{
    public bool Veto { get; set; }

    public bool FocusVeto { get; set; }

    public override Type GetThisType() => typeof(AdsManager);

    public override bool CustomValid() => !Veto;

    public override bool OnApplicationFocusValid() => !FocusVeto;
}

/// <summary>
/// The kit with its analytics and attribution services and an ads manager whose adapters sit on its node,
/// on a manual clock.
/// </summary>
internal sealed class AdsKit : IDisposable
{
    /// <summary>A wall clock the test moves by hand.</summary>
    public DateTime Wall { get; set; } = new(2026, 5, 4, 10, 0, 0, DateTimeKind.Local);

    public AdsKit(PreferenceStore? prefs = null, bool online = true, Action<AdsKit>? before = null)
    {
        Kit = new KitHarness(prefs, online, clock: new Clock(() => Wall));
        before?.Invoke(this);
    }

    public KitHarness Kit { get; }

    public GameEngine Engine => Kit.Engine;

    public TestAdsManager Ads { get; private set; } = null!;

    public RecordingAttribution Attribution { get; } = new();

    public TestFireBase FireBase { get; } = new();

    /// <summary>Builds the kernel with the manager and <paramref name="adapters"/> on one node, in that order.</summary>
    public AdsKit Build(params AdsInstance[] adapters) => Build(new TestAdsManager(), adapters);

    /// <summary>Further services below the kernel, attached by <see cref="Build(TestAdsManager, AdsInstance[])"/>.</summary>
    public List<BaseService> Others { get; } = [];

    public AdsKit Build(TestAdsManager manager, params AdsInstance[] adapters)
    {
        var node = Engine.CreateNode("Kernel");
        Engine.CreateNode("FireBase", node).AddComponent(FireBase);
        Engine.CreateNode("Attribution", node).AddComponent(Attribution);
        foreach (var other in Others) Engine.CreateNode(other.GetType().Name, node).AddComponent(other);
        var adsNode = Engine.CreateNode("Ads", node);
        Ads = adsNode.AddComponent(manager);
        foreach (var adapter in adapters) adsNode.AddComponent(adapter);
        node.AddComponent(new Kernel());
        return this;
    }

    /// <summary>Past the adapters' set-up, the registration, the analytics start and the first fetch.</summary>
    public AdsKit RunToReady()
    {
        Kit.Host.RunSeconds(1.5);
        return this;
    }

    public bool Logged(string fragment) => Kit.Logged(fragment);

    public int Count(string fragment) => Kit.Lines.Count(l => l.Contains(fragment, StringComparison.Ordinal));

    public void Dispose() => Kit.Dispose();
}
