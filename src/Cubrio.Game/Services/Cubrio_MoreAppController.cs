using System.Collections;
using System.Text;
using Cubrio.Game.Board;
using Cubrio.Game.Services.MoreApp;
using Cubrio.Kit.Core;
using Cubrio.Platform.Engine;
using Cubrio.Platform.Ui;

namespace Cubrio.Game.Services;

/// <summary>
/// The house advertisement: its record of promoted apps, filled from remote configuration, the download of
/// their pictures, and the full panel that shows them instead of a network interstitial at app start.
/// Lives from the loading screen on, so its pictures are on their way before the main screen is up.
/// </summary>
public sealed class Cubrio_MoreAppController : Component
{
    public const string Url = GameConfig.CrossPromotionEndpoint;

    private const long MaxReplyBytes = 256 * 1024;
    private static readonly TimeSpan ReplyTimeout = TimeSpan.FromSeconds(10);
    private const float PanelFade = 0.2f;

    public static Cubrio_MoreAppController? instance;

    /// <summary>The house-advertisement panel, hidden until the start-app decision shows it.</summary>
    public Node? SmartMoreApp;

    /// <summary>This app's identifier for the endpoint request.</summary>
    public string AppID = GameConfig.ApplicationId;

    /// <summary>The record the tiles show; the scene gives it a big tile and at least two small ones.</summary>
    public AdsInfo adsinfo = new();

    public AdsItem[] adsItems = [];

    /// <summary>The pictures have been asked for (not necessarily arrived).</summary>
    public bool isLoaded;

    private readonly WaitForSeconds _firstCheck = new(5f);
    private readonly WaitForSeconds _beforeSprites = new(0.5f);

    internal static void ResetForNewProcess()
    {
        instance = null;
        FireBaseController2.ReloadHouseAd = null;
    }

    protected override void Awake()
    {
        if (instance is not null && !ReferenceEquals(instance, this))
        {
            Node.Destroy();
            return;
        }
        instance = this;
        Node.Persistent = true;
        FireBaseController2.ReloadHouseAd = ReloadOnReturn;
    }

    protected override void OnDestroy()
    {
        if (!ReferenceEquals(instance, this)) return;
        instance = null;
        FireBaseController2.ReloadHouseAd = null;
    }

    protected override void Start() => StartCoroutine(FirstCheck());

    private IEnumerator FirstCheck()
    {
        yield return _firstCheck;
        ReloadIfChanged();
    }

    // Run by the analytics service 5 s after the app comes back, in play, game over or pause with a network.
    private IEnumerator ReloadOnReturn()
    {
        ReloadIfChanged();
        yield break;
    }

    private void ReloadIfChanged()
    {
        if (!isLoaded && CheckChangeData()) LoadAdsFromFirebase();
    }

    /// <summary>Whether any of the six remote texts differs from the record.</summary>
    public bool CheckChangeData()
    {
        var smart = adsinfo.smart_more_app;
        var big = smart.big_ad;
        if (Differs(FireBaseController2.url_big_ads_value, big?.imageUrl)) return true;
        if (Differs(FireBaseController2.link_store_big_ads_value, big?.storeUrl)) return true;
        var small = smart.small_ad;
        if (small.Count >= 1 && (Differs(FireBaseController2.url_small_ads1_value, small[0].imageUrl)
            || Differs(FireBaseController2.link_store_small_ads1_value, small[0].storeUrl))) return true;
        return small.Count >= 2 && (Differs(FireBaseController2.url_small_ads2_value, small[1].imageUrl)
            || Differs(FireBaseController2.link_store_small_ads2_value, small[1].storeUrl));
    }

    // A record without a big tile (an endpoint reply without one) reads as empty text.
    private static bool Differs(string remote, string? record) => !string.Equals(remote, record ?? "", StringComparison.Ordinal);

    public void LoadAdsFromFirebase()
    {
        if (!FireBaseController2.enable_house_ads_value) return;
        GetInfoAdsFromFirebase();
        LoadSprite();
    }

    public void GetInfoAdsFromFirebase()
    {
        var smart = adsinfo.smart_more_app;
        smart.big_ad ??= new AdsItemType2();
        smart.big_ad.imageUrl = FireBaseController2.url_big_ads_value;
        smart.big_ad.storeUrl = FireBaseController2.link_store_big_ads_value;
        var small = smart.small_ad;
        if (small.Count >= 1)
        {
            small[0].imageUrl = FireBaseController2.url_small_ads1_value;
            small[0].storeUrl = FireBaseController2.link_store_small_ads1_value;
        }
        if (small.Count >= 2)
        {
            small[1].imageUrl = FireBaseController2.url_small_ads2_value;
            small[1].storeUrl = FireBaseController2.link_store_small_ads2_value;
        }
    }

    /// <summary>Asks for every picture of the record and counts the advertisement as loaded at once.</summary>
    public void LoadSprite()
    {
        var smart = adsinfo.smart_more_app;
        if (string.IsNullOrEmpty(smart.big_ad?.imageUrl))
        {
            isLoaded = false;
            return;
        }
        StartCoroutine(smart.big_ad.LoadSprite(Engine));
        foreach (var item in smart.small_ad) StartCoroutine(item.LoadSprite(Engine));
        if (adsinfo.more_app is { } more) StartCoroutine(more.LoadSprite(Engine));
        isLoaded = true;
    }

    public void ShowSmartMoreApp()
    {
        if (SmartMoreApp is { } panel)
        {
            panel.SetActive(true);
            if (panel.GetComponent<UiGroup>() is { } group)
            {
                Engine.Tweens.Kill(group);
                group.Alpha = 0f;
                Engine.Tweens.FadeTo(group, 1f, PanelFade);
            }
        }
        Kernel.LogFirebase("show_more_app");
    }

    /// <summary>For the panel's close control.</summary>
    public void HideSmartMoreApp()
    {
        if (SmartMoreApp is { } panel)
        {
            if (panel.GetComponent<UiGroup>() is { } group) Engine.Tweens.Kill(group);
            panel.SetActive(false);
        }
        if (Cubrio_MainState.state != State.GameOver) Cubrio_MainState.state = State.Ingame;
    }

    /// <summary>Fills the record from the maker's endpoint; the game uses remote configuration instead and never starts it.</summary>
    public IEnumerator load()
    {
        if (Engine.Services.Web is not { } web)
        {
            Fail("no web requests on this platform");
            yield break;
        }
        var fields = new Dictionary<string, string>(StringComparer.Ordinal) { ["appId"] = AppID };
        var task = web.PostFormAsync(new Uri(Url), fields, MaxReplyBytes, ReplyTimeout);
        while (!task.IsCompleted) yield return null;
        if (!task.IsCompletedSuccessfully || !task.Result.Succeeded)
        {
            Fail(task.IsCompletedSuccessfully ? task.Result.Error ?? "" : task.Exception?.GetBaseException().Message ?? "cancelled");
            yield break;
        }
        adsinfo = new Parse(Encoding.UTF8.GetString(task.Result.Body)).GetAdsInfo();
        StartCoroutine(LoadSpriteLater());
        isLoaded = true;
    }

    private void Fail(string why)
    {
        Engine.Log.Warn("Load moreapp failed");
        Engine.Log.Info("cross-promotion endpoint: " + why);
        isLoaded = false;
    }

    private IEnumerator LoadSpriteLater()
    {
        yield return _beforeSprites;
        LoadSprite();
    }
}
