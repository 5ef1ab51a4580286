using System.Collections;
using System.Globalization;
using Cubrio.Game.Board;
using Cubrio.Game.Services;
using Cubrio.Kit.Ads;
using Cubrio.Kit.Analytics.Orvane;
using Cubrio.Kit.Core;
using Cubrio.Platform.Engine;
using Cubrio.Platform.Ui;

namespace Cubrio.Game.Screens;

/// <summary>The one main canvas: holds the screens, prepares them once and starts every game.</summary>
public sealed class Cubrio_MainCanvasUI : Component
{
    private const float BlurOpacity = 0.75f;
    private const float BlurFade = 0.2f;
    private const float BannerDelay = 5f;

    private static Cubrio_MainCanvasUI? mainCanvas;

    /// <summary>Games started in this process.</summary>
    public static int timePlay;

    /// <summary>
    /// Reset turns both flags on as its last step, and destroying the canvas does not clear them.
    /// </summary>
    public static bool newSession;
    public static bool firstLoaded;

    public Cubrio_InGameScript inGameScript = null!;
    public Cubrio_LostScript lostScript = null!;
    public Cubrio_PauseScript pauseScript = null!;
    public Cubrio_PopupRate? popupRate;
    public FaderControl faderScript = null!;
    public Cubrio_TimeCtr timeCtr = null!;
    public UiImage? blur;

    /// <summary>The run opens on the daily puzzle, which then takes the place of a first launch's tutorial.</summary>
    public bool openOnDaily;

    /// <summary>At the start of every game, before anything of it is set up (the daily puzzle chooses its record here).</summary>
    public event Action? GameStarting;

    /// <summary>At every game over, with the final score, once the score and the best are stored.</summary>
    public event Action<int>? GameEnded;

    /// <summary>Seconds between the start of a fresh game and its first deal.</summary>
    public float dealDelay = 0.7f;

    /// <summary>
    /// One reusable wait; DealLater copies dealDelay into it before waiting, so the 0.7 here is a
    /// mere starting value.
    /// </summary>
    private readonly WaitForSeconds _dealDelay = new(0.7f);
    private Tween? _blurTween;

    /// <summary>Raised at every game start, after the screens are reset; what only presents a game (a combo) starts over.</summary>
    public event Action? GameStarted;

    /// <summary>
    /// Throws while no canvas is awake; code that may run at such a time has to test IsLoaded
    /// first.
    /// </summary>
    public static Cubrio_MainCanvasUI Main => mainCanvas ?? throw new InvalidOperationException("the main canvas is not loaded");

    internal static bool IsLoaded => mainCanvas is not null;

    /// <summary>The run's counters, for the stats file.</summary>
    private GameCounters Counters => Cubrio_MainObjControl.Instant.counters;

    /// <summary>Back to the values of a fresh process.</summary>
    internal static void ResetForNewProcess()
    {
        mainCanvas = null;
        timePlay = 0;
        newSession = false;
        firstLoaded = false;
        Cubrio_LostScript.fistGameOver = true;
    }

    protected override void Awake() => mainCanvas = this;

    /// <summary>
    /// The reference check keeps a canvas that dies late from clearing the entry of a newer one
    /// whose Awake has already run.
    /// </summary>
    protected override void OnDestroy()
    {
        if (ReferenceEquals(mainCanvas, this)) mainCanvas = null;
    }

    protected override void Start()
    {
        Preload();
        Reset(false);
    }

    protected override void Update()
    {
        if (Engine.Input.PointerPressed && blur is not null && blur.Node.ActiveSelf) HideBlur();
    }

    public void CheckPreloadTutorial() =>
        Cubrio_MainState.typePlay = Cubrio_Settings.GetTimePlay <= 0 && !openOnDaily ? TypePlay.Tutorial : TypePlay.Normal;

    /// <summary>
    /// The play type is settled first because the tutorial choice below depends on it. The
    /// start-app decision is left to a delayed call whose wait comes from remote configuration, so
    /// the first game is laid out before play is opened.
    /// </summary>
    public void Preload()
    {
        CheckPreloadTutorial();
        var root = Cubrio_MainObjControl.Instant;
        root.Preload();
        if (Cubrio_MainState.typePlay == TypePlay.Tutorial) root.tutorial?.Show();
        inGameScript.Preload();
        lostScript.Preload();
        pauseScript.CheckSound();
        popupRate?.Preload();
        var delay = (float)FireBaseController2.time_delay_display_ads_on_focus_value;
        Engine.Tweens.DelayedCall(delay, ShowStartAppDecision);
    }

    /// <summary>
    /// Opens play after loading: Reset(false) leaves the state alone, so it is set here, either by
    /// the start-app decision or directly to Ingame when no such object lives.
    /// </summary>
    private void ShowStartAppDecision()
    {
        if (Cubrio_SG.Instant is { } sg) sg.ShowMoreApp();
        else Cubrio_MainState.state = State.Ingame;
    }

    public void Reset(bool isIngame)
    {
        GameStarting?.Invoke();
        if (isIngame)
        {
            Cubrio_MainState.state = State.Ingame;
            faderScript.FadeInPanel(inGameScript.group, null);
        }
        else
        {
            inGameScript.group.Alpha = 1f;
            inGameScript.SetActive(true);
        }
        Cubrio_PattemTableObj.count = 0;
        inGameScript.Reset();
        lostScript.Reset();
        pauseScript.SetActive(false);
        popupRate?.Preload();
        timeCtr.isPaused = false;
        timeCtr.durationPlay = Engine.Clock.Time;
        EffectGrid();
        Load();
        if (firstLoaded) Engine.Tweens.DelayedCall(BannerDelay, CheckShowBanner);
        newSession = true;
        firstLoaded = true;
        GameStarted?.Invoke();
    }

    public void EffectGrid()
    {
        var root = Cubrio_MainObjControl.Instant;
        if (Cubrio_MainState.typePlay == TypePlay.Tutorial)
        {
            root.screenCtr.StartNoAnim();
            return;
        }
        // A saved game needs no intro or deal. If LoadDataSave returns false, control falls
        // through to a fresh start instead of leaving an empty tray.
        if (Cubrio_Settings.GetContinue == 1)
        {
            root.screenCtr.StartNoAnim();
            if (root.grid.LoadDataSave()) return;
        }
        root.screenCtr.StartAnim();
        StartCoroutine(DealLater());
    }

    /// <summary>
    /// Holds the first pieces back while the intro wave started by StartAnim runs.
    /// </summary>
    private IEnumerator DealLater()
    {
        _dealDelay.Seconds = dealDelay;
        yield return _dealDelay;
        Cubrio_MainObjControl.Instant.nextViewerCtr.GetNewPattems();
    }

    /// <summary>The game-start analytics: the persisted play counter and the milestone events.</summary>
    public void Load()
    {
        // The play being started is included, so a first game is logged as "Play Game 1".
        var played = Cubrio_Settings.GetTimePlay + 1;
        Cubrio_Settings.SetTimePlay(played);
        LevelUp("game_play", "Play Game " + played.ToString(CultureInfo.InvariantCulture));
        if (played > 500) Kernel.LogFirebase("play_game_over_500");
        // Picks the highest milestone passed, and the limits are exclusive: 10 plays send nothing,
        // 11 send the 10 event, 250 send only the 200 event. The 500 check stands apart, so 501
        // sends both the 500 and the 300 events.
        var bucket = played switch
        {
            > 300 => "play_game_over_300",
            > 200 => "play_game_over_200",
            > 100 => "play_game_over_100",
            > 50 => "play_game_over_50",
            > 20 => "play_game_over_20",
            > 10 => "play_game_over_10",
            _ => null,
        };
        if (bucket is not null) Kernel.LogFirebase(bucket);
        timePlay++;
        LevelUp("game_replay", "Replay Game " + timePlay.ToString(CultureInfo.InvariantCulture));
        Counters.GamesStarted++;
    }

    /// <summary>The catalogue's level-up event at the level the level events count, with one extra parameter; queued until analytics is ready.</summary>
    private static void LevelUp(string parameter, string value) =>
        new OrvaneLogLevelUp { level = Services.OrvaneScript.PlayTimes }.SetExtraParameter(new Kit.Analytics.Orvane.LogParameter(parameter, value)).Post(false, 0);

    /// <summary>
    /// Asks the ads manager for a full-screen advertisement at a placement; it applies every timing and capping
    /// rule itself. Without a manager the request is still logged and no ad shows.
    /// </summary>
    public void ShowInterstitial(string placement)
    {
        if (Kernel.ResolveDirty<AdsManager>() is { } ads) ads.ShowInterstitial(placement, false, int.MaxValue, null);
        else Kernel.LogInterstitial(placement);
    }

    /// <summary>
    /// Without an ads manager the answer is false, so callers need no check of their own.
    /// </summary>
    public static bool IsInterstitialAdsReady() => Kernel.ResolveDirty<AdsManager>()?.IsInterstitialAdsReady() ?? false;

    private static void CheckShowBanner() => Kernel.ResolveDirty<AdsManager>()?.CheckShowBanner();

    public void ShowRatePopup() => popupRate?.ShowPopup();

    internal void RecordGameOver(int finalScore)
    {
        Counters.RecordGameOver(finalScore);
        GameEnded?.Invoke(finalScore);
        Cubrio_Settings.Log.Info(string.Create(CultureInfo.InvariantCulture, $"game over: {finalScore} points at game time {Engine.Clock.TimeAsDouble:F1} s"));
    }

    /// <summary>
    /// Starts from the overlay's present opacity, so reversing a fade midway does not jump: from
    /// 0.25, half the fade gives 0.25 + 0.5 × 0.5 = 0.5. The old tween is killed first, or both
    /// would write the colour.
    /// </summary>
    public void FadeIn()
    {
        if (blur is null) return;
        _blurTween?.Kill();
        blur.Node.SetActive(true);
        var from = blur.Color.A;
        var image = blur;
        _blurTween = Engine.Tweens.Run(BlurFade, p => image.Color = image.Color.WithAlpha(from + (BlurOpacity - from) * p));
    }

    /// <summary>
    /// Scales the present opacity down to zero, then deactivates the node through HideBlur; 0.6
    /// stands at 0.3 halfway.
    /// </summary>
    public void FadeOut()
    {
        if (blur is null) return;
        _blurTween?.Kill();
        var from = blur.Color.A;
        var image = blur;
        _blurTween = Engine.Tweens.Run(BlurFade, p => image.Color = image.Color.WithAlpha(from * (1f - p))).OnComplete(HideBlur);
    }

    /// <summary>
    /// Kills the running fade so it cannot go on changing a hidden image. The opacity stays where
    /// it was, and the next FadeIn starts from it.
    /// </summary>
    private void HideBlur()
    {
        _blurTween?.Kill();
        blur?.Node.SetActive(false);
    }

    /// <summary>A release ends the dimming overlay.</summary>
    public void HideBlurOnRelease()
    {
        if (blur is not null && blur.Node.ActiveSelf) HideBlur();
    }

    public void CheckToReloadBanner()
    {
    }

    public void CheckBundle()
    {
    }
}
