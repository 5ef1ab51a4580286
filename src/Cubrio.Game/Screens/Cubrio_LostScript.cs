using System.Collections;
using System.Globalization;
using Cubrio.Game.Board;
using Cubrio.Game.Services;
using Cubrio.Kit.Ads;
using Cubrio.Kit.Analytics;
using Cubrio.Kit.Core;
using Cubrio.Platform.Engine;
using Cubrio.Platform.Ui;

namespace Cubrio.Game.Screens;

/// <summary>
/// The game-over screen: ends the game, reports and stores the score, grays the board, counts the score
/// up, shakes the trophy, and offers another game.
/// </summary>
public sealed class Cubrio_LostScript : Component
{
    public const string SCORE_TOTAL_KEY = "SCORE_TOTAL_KEY";
    public const string POST_SCORE_NUMBER_KEY = "POST_SCORE_NUMBER_KEY";
    private const string RateKey = Cubrio_PopupRate.rate_inpopup_key;

    /// <summary>True until the first game over of the process.</summary>
    public static bool fistGameOver = true;

    public UiText scoreText = null!;
    public UiText bestText = null!;
    public UiGroup group = null!;
    public bool isAuto;
    public Effects.CupShaker? cupShaker;
    public Node? starEffecrt;
    public Node? starFullImage;
    public Node? newObj;
    public int score;
    public Node? moreAppListPannel;

    /// <summary>The line that says why the game ended.</summary>
    public UiText? reasonText;

    /// <summary>The promoted-apps list; rotates its order at every game over after the first.</summary>
    public ListViewAds? listAds;

    private readonly WaitForSeconds _beforeGray = new(0.3f);
    private readonly WaitForSeconds _grayTime = new(3.2f);
    private readonly WaitForSeconds _countStep = new(0.04f);
    private readonly WaitForSeconds _tenth = new(0.1f);
    private readonly WaitForSeconds _half = new(0.5f);

    public void Preload() => SetActive(false);

    /// <summary>
    /// Has to run between games: SetBestScore only ever shows the badge, so it would otherwise stay
    /// from an earlier record.
    /// </summary>
    public void Reset()
    {
        scoreText.SetNumber(0);
        SetActive(false);
        newObj?.SetActive(false);
    }

    public void SetActive(bool active) => group.Node.SetActive(active);

    public void SetScore(int value) => scoreText.SetNumber(value);

    /// <summary>
    /// Call once per finished game, since each call adds the score to the stored total and raises
    /// the game count. isGray adds the losing sound and the graying of the board with its longer
    /// wait.
    /// </summary>
    public void GameOver(bool isGray)
    {
        var canvas = Cubrio_MainCanvasUI.Main;
        Cubrio_Settings.SetContinue(0);
        moreAppListPannel?.SetActive(FireBaseController2.display_list_view_ads_value);
        if (fistGameOver) fistGameOver = false;
        else listAds?.ResetPositionListViewAds();
        reasonText?.Set(GameOverReason.Describe(Cubrio_MainObjControl.Instant.nextViewerCtr));
        // Active but invisible, so the board stays in view until the fader switches panels.
        group.Alpha = 0f;
        group.Node.SetActive(true);
        if (isGray) MainAudio.Main.PlaySound(TypeAudio.SoundLose);
        // Waiting keeps TryAgainButton from reacting until WaitState has run; with isAuto set, it
        // can react straight away.
        Cubrio_MainState.state = isAuto ? State.GameOver : State.Waiting;
        canvas.timeCtr.LogDurationPlay("game_over");
        score = canvas.inGameScript.scoreInt;

        var prefs = Cubrio_Settings.Store;
        var n = prefs.GetInt(POST_SCORE_NUMBER_KEY, 0);
        // The running total is a long kept as text, so it can grow past the int range. With 900
        // points from 9 games and a new score of 150, the total is 1050, n becomes 10 and the
        // logged average 105; fractions are dropped.
        var total = ReadTotal(prefs.GetString(SCORE_TOTAL_KEY, "0")) + score;
        Kernel.LogFirebase("post_score", [new LogParameter("score", score)]);
        n++;
        Kernel.LogFirebase("post_score", [new LogParameter("score_avg", (int)(total / n))]);
        prefs.SetInt(POST_SCORE_NUMBER_KEY, n);
        prefs.SetString(SCORE_TOTAL_KEY, total.ToString(CultureInfo.InvariantCulture));

        // Needs the score field set above, as it compares that field with the best.
        SetBestScore();
        canvas.RecordGameOver(score);
        StartCoroutine(WaitSwitch(isGray));
    }

    private static long ReadTotal(string text)
    {
        // A missing key arrives as "0" and parses normally; only unreadable text gets the warning
        // and restarts the total, so a damaged entry cannot stop the game-over screen.
        if (long.TryParse(text, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var total)) return total;
        Cubrio_Settings.Log.Warn($"{SCORE_TOTAL_KEY} holds '{text}', not a number; counting from 0");
        return 0;
    }

    public void SetBestScore()
    {
        var best = Cubrio_MainCanvasUI.Main.inGameScript.bestInt;
        // The HUD's best may still be counting up, so the larger value wins: with a score of 500
        // and bestInt at 460, 500 is stored and shown.
        var shown = Math.Max(score, best);
        if (best < score) newObj?.SetActive(true);
        Cubrio_Settings.SetBest(shown);
        bestText.SetNumber(shown);
    }

    private IEnumerator WaitSwitch(bool isGray)
    {
        yield return _beforeGray;
        if (isGray)
        {
            Cubrio_MainObjControl.Instant.grid.GrayScaleMap(true);
            yield return _grayTime;
        }
        var canvas = Cubrio_MainCanvasUI.Main;
        canvas.ShowInterstitial("GameOver");
        // The kit shows the ad behind a cover of its own: the reveal waits until that is gone, so the player sees all of it.
        while (LoadingTransition.Instance is { } cover && cover.Node.ActiveSelf) yield return null;
        canvas.faderScript.SwichPanelFix(canvas.inGameScript.group, group, _covered ??= Covered);
    }

    private FaderControl.Callback0? _covered;

    /// <summary>
    /// The panel covers the play screen now: the pieces left on the tray are put out of sight, so none reads
    /// through the backdrop beside the card (they go back to the pool at the next game as before).
    /// </summary>
    private void Covered()
    {
        foreach (var view in Cubrio_MainObjControl.Instant.nextViewerCtr.listView) view.HideAllBlock();
        AnimScore();
    }

    public void AnimScore() => StartCoroutine(ScoreUpAnim());

    private IEnumerator ScoreUpAnim()
    {
        var current = 0;
        // Roughly 25 steps for large scores: 1000 rises by 40 and takes about a second. Below 50
        // the unit is 1, and a score of 0 skips the loop and its sounds.
        var unit = score / 25;
        if (unit < 2) unit = 1;
        while (current < score)
        {
            yield return _countStep;
            // Compared by the gap, so a score at the int limit cannot wrap the count round.
            current = score - current <= unit ? score : current + unit;
            SetScore(current);
            MainAudio.Main.PlaySound(TypeAudio.SoundScore);
        }
        SetScore(score);
        StartCoroutine(WaitState());
    }

    private IEnumerator WaitState()
    {
        yield return _tenth;
        cupShaker?.StartShake();
        yield return _tenth;
        MainAudio.Main.PlaySound(TypeAudio.SoundBoom);
        yield return _half;
        // Only now, 0.7 s after the count ends, can the player start another game.
        Cubrio_MainState.state = State.GameOver;
        CheckRatePrompt();
    }

    private static void CheckRatePrompt()
    {
        if (Cubrio_Settings.Store.GetInt(RateKey, 0) != 0) return;
        var period = FireBaseController2.number_play_to_popup_rate_value;
        long played = Cubrio_Settings.GetTimePlay;
        // The prompt is due when the number of plays is a multiple of the period: with 5, it comes
        // at 10 but not at 12. A period of 0 avoids the division and leaves the play count itself,
        // which matches only at zero.
        var remainder = period == 0 ? played : played % period;
        if (remainder == 0) Cubrio_MainCanvasUI.Main.ShowRatePopup();
    }

    public void TryAgainButton()
    {
        var fader = Cubrio_MainCanvasUI.Main.faderScript;
        // The state turns Ingame only under full cover, so a second press (or the back key) inside the fade
        // would otherwise start a second game.
        if (Cubrio_MainState.state != State.GameOver || fader.IsFading) return;
        Cubrio_Settings.Log.Debug("newSession: " + Cubrio_MainCanvasUI.newSession);
        fader.Fade(MidleTryAgain);
    }

    /// <summary>
    /// Handed to the fader by TryAgainButton. The old board is cleared before the HUD fades in, and
    /// the state changes last, once the canvas has been reset.
    /// </summary>
    public void MidleTryAgain()
    {
        var canvas = Cubrio_MainCanvasUI.Main;
        Cubrio_MainObjControl.Instant.ClearForNewGame();
        canvas.faderScript.FadeInPanel(canvas.inGameScript.group, null);
        canvas.Reset(true);
        Cubrio_MainState.state = State.Ingame;
    }

    public void RateClick()
    {
        Kernel.LogFirebase("rate_click");
        Rate(Engine);
    }

    public static void Rate(GameEngine engine) => WebPages.Open(engine, GetRateLink());

    public static string GetRateLink() => Cubrio_PopupRate.GetRateLink();
}
