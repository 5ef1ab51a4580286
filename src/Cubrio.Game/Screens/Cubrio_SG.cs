/*
 * Carries the launch's advertising choice from the loading screen into the main scene, which is
 * why its node is made persistent. Awake reads the stored first-launch mark, Start uses the result
 * to time the loading light, and the main canvas later calls ShowMoreApp through Instant. That
 * call sets the game state: MoreApp while a house advertisement is up, until DisableMoreApp, and
 * Ingame otherwise.
 */
using System.Collections;
using Cubrio.Game.Board;
using Cubrio.Game.Screens.Effects;
using Cubrio.Game.Services;
using Cubrio.Platform.Engine;

namespace Cubrio.Game.Screens;

/// <summary>
/// Lives from the loading screen on: decides whether this launch may show a start-app advertisement,
/// drives the loading light, and makes the start-app decision once the main screen is up.
/// </summary>
public sealed class Cubrio_SG : Component
{
    private const string FirstStartupKey = "is_first_startup_app";

    private static Cubrio_SG? sg;

    public bool isShowHomeAds;
    public MoveLerp? light;

    /// <summary>The house advertisement: whether its pictures are asked for, and its show and close; the loading scene connects them.</summary>
    public Func<bool>? houseAdLoaded;
    public Action? showHouseAd;
    public Action? hideHouseAd;

    public static Cubrio_SG? Instant => sg;

    internal static void ResetForNewProcess() => sg = null;

    protected override void Awake()
    {
        sg = this;
        Node.Persistent = true;
        SetTimePlay();
    }

    protected override void OnDestroy()
    {
        if (ReferenceEquals(sg, this)) sg = null;
    }

    protected override void Start()
    {
        if (light is not null) StartCoroutine(MoveLight());
    }

    /// <summary>
    /// The first launch finds 0, turns start-app advertising off and stores 1, so later launches
    /// turn it on. Awake calls this before Start, because MoveLight reads the flag.
    /// </summary>
    public void SetTimePlay()
    {
        var prefs = Engine.Prefs;
        if (prefs.GetInt(FirstStartupKey, 0) == 0)
        {
            isShowHomeAds = false;
            prefs.SetInt(FirstStartupKey, 1);
        }
        else
        {
            isShowHomeAds = true;
        }
    }

    /// <summary>
    /// A first launch runs the light for minDuration, later ones for duration, and one second
    /// serves when there is no loading screen. The loop also ends when the light's node is
    /// destroyed, since this object outlives the loading scene.
    /// </summary>
    private IEnumerator MoveLight()
    {
        var loading = Cubrio_Loading.loading;
        var length = loading is null ? 1f : isShowHomeAds ? loading.duration : loading.minDuration;
        var elapsed = 0f;
        while (elapsed < length && light is not null && !light.Node.Destroyed)
        {
            elapsed += DeltaTime;
            light.MoveLocal(elapsed / length);
            yield return null;
        }
    }

    /// <summary>The start-app advertising decision: house advertisement, interstitial, or straight into play.</summary>
    public void ShowMoreApp()
    {
        var result = State.Ingame;
        if (isShowHomeAds && FireBaseController2.display_home_ads_value)
        {
            var home = (int)FireBaseController2.home_ads_ratio_value;
            var network = (int)FireBaseController2.mobile_network_ads_ratio_value;
            // With ratios 30 and 70, a draw of 12 favours the house advertisement and 45 the
            // interstitial. Either falls back to the other: an unloaded house picture leads to the
            // interstitial, and an interstitial that is not ready leads to the last branch.
            var r = Engine.Random.Range(0, home + network);
            var houseLoaded = houseAdLoaded?.Invoke() ?? false;
            if (FireBaseController2.enable_house_ads_value && houseLoaded && r < home)
            {
                showHouseAd?.Invoke();
                result = State.MoreApp;
            }
            else if (FireBaseController2.display_intertitial_ads_value && Cubrio_MainCanvasUI.IsInterstitialAdsReady())
            {
                Cubrio_MainCanvasUI.Main.ShowInterstitial("OnStartApp");
            }
            else if (FireBaseController2.enable_house_ads_value && houseLoaded)
            {
                showHouseAd?.Invoke();
                result = State.MoreApp;
            }
        }
        Cubrio_MainState.state = result;
    }

    /// <summary>
    /// A game that is already over keeps its GameOver state when the house advertisement closes.
    /// </summary>
    public void DisableMoreApp()
    {
        hideHouseAd?.Invoke();
        if (Cubrio_MainState.state != State.GameOver) Cubrio_MainState.state = State.Ingame;
    }

    public void Open() => Engine.Scenes.LoadAsync(Scenes.MainScene.Name);

    public void CheckBundle()
    {
    }
}
