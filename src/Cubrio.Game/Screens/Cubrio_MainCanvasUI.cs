using System.Collections;
using Cubrio.Game.Board;
using Cubrio.Platform.Engine;
using Cubrio.Platform.Ui;

namespace Cubrio.Game.Screens;

/// <summary>The one main canvas: holds the screens, prepares them once and starts every game.</summary>
public sealed class Cubrio_MainCanvasUI : Component
{
    private static Cubrio_MainCanvasUI? mainCanvas;

    /// <summary>Games started in this process.</summary>
    public static int timePlay;

    public static bool newSession;
    public static bool firstLoaded;

    public Cubrio_InGameScript inGameScript = null!;
    public Cubrio_PauseScript? pauseScript;
    public Node? blur;

    /// <summary>Seconds between the start of a fresh game and its first deal.</summary>
    public float dealDelay = 0.7f;

    public static Cubrio_MainCanvasUI Main => mainCanvas ?? throw new InvalidOperationException("the main canvas is not loaded");

    private readonly WaitForSeconds _dealDelay = new(0.7f);

    protected override void Awake() => mainCanvas = this;

    protected override void OnDestroy()
    {
        if (ReferenceEquals(mainCanvas, this)) mainCanvas = null;
    }

    protected override void Start()
    {
        Preload();
        Reset(false);
    }

    public void Preload()
    {
        Cubrio_MainState.typePlay = TypePlay.Normal;
        Cubrio_MainObjControl.Instant.Preload();
        inGameScript.Preload();
    }

    public void Reset(bool isIngame)
    {
        Cubrio_MainState.state = State.Ingame;
        inGameScript.SetActive(true);
        Cubrio_PattemTableObj.count = 0;
        inGameScript.Reset();
        var root = Cubrio_MainObjControl.Instant;
        root.screenCtr.StartAnim();
        StartCoroutine(DealLater());
        Cubrio_Settings.SetTimePlay(Cubrio_Settings.GetTimePlay + 1);
        timePlay++;
        root.counters.GamesStarted++;
        newSession = true;
        firstLoaded = true;
    }

    private IEnumerator DealLater()
    {
        _dealDelay.Seconds = dealDelay;
        yield return _dealDelay;
        Cubrio_MainObjControl.Instant.nextViewerCtr.GetNewPattems();
    }

    /// <summary>No piece of the tray fits any more.</summary>
    public void GameOver()
    {
        var root = Cubrio_MainObjControl.Instant;
        Cubrio_MainState.state = State.GameOver;
        root.counters.GameOvers++;
        root.counters.Scores.Add(inGameScript.scoreInt);
        root.counters.BestScore = Math.Max(root.counters.BestScore, inGameScript.scoreInt);
        Cubrio_Settings.Log.Info($"game over at {inGameScript.scoreInt} points");
    }

    /// <summary>A release ends any dimming overlay.</summary>
    public void HideBlurOnRelease()
    {
        if (blur is not null && blur.ActiveSelf) blur.SetActive(false);
    }
}
