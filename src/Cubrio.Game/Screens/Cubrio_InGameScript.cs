/*
 * Keeps the score of the running game and animates its display. UpScoreTxt adds points to scoreInt
 * at once and starts ScoreUpAnim, which lets the shown number catch up and pulls the best score
 * along when it is passed. Other code, such as the game-over screen, can thus read the full score
 * from scoreInt while the text is still counting.
 */
using System.Collections;
using Cubrio.Game.Board;
using Cubrio.Platform.Engine;
using Cubrio.Platform.Ui;

namespace Cubrio.Game.Screens;

/// <summary>The in-game panel: the running score counting up, the best score following it, the pause button.</summary>
public sealed class Cubrio_InGameScript : Component
{
    private readonly WaitForSeconds _startDelay = new(0.2f);
    private readonly WaitForSeconds _stepDelay = new(0.08f);

    public UiRect rec = null!;
    public UiText scoreTxt = null!;
    public UiText bestTxt = null!;
    public int scoreInt;
    public int bestInt;
    public UiGroup group = null!;
    public Node? bgGrid;
    public bool scoreRuning;
    public CoroutineHandle? scoreUp;

    public void Preload() => SetActive(false);

    public void SetActive(bool active) => group.Node.SetActive(active);

    public void Reset()
    {
        ResetScore();
        bestInt = Cubrio_Settings.GetBest;
        bestTxt.SetNumber(bestInt);
    }

    public void ResetScore()
    {
        if (scoreRuning) scoreUp?.Stop();
        scoreInt = 0;
        scoreTxt.SetNumber(0);
    }

    public void ResetBest()
    {
        bestInt = 0;
        Cubrio_Settings.SetBest(0);
        bestTxt.SetNumber(0);
    }

    public void Pause() => Cubrio_MainCanvasUI.Main.pauseScript?.PauseGame();

    public void SetNewScore(int scoreFillLine, int numberUnit) => UpScoreTxt(GameDefine.AddPoints(scoreFillLine, numberUnit));

    public void UpScoreTxt(int value)
    {
        // Zero or negative points change nothing and start no count.
        if (value <= 0) return;
        var from = scoreInt;
        scoreInt = GameDefine.AddPoints(from, value);
        if (scoreRuning)
        {
            scoreUp?.Stop();
            scoreTxt.SetNumber(scoreInt);
        }
        scoreUp = StartCoroutine(ScoreUpAnim(from));
    }

    public void SetScoreContinue(int value)
    {
        scoreInt = value;
        scoreTxt.SetNumber(value);
    }

    public IEnumerator ScoreUpAnim(int fromScore)
    {
        scoreRuning = true;
        // About twelve steps for large gains, single points for small ones: a gain of 120 goes up
        // by 10, a gain of 20 gives 20 / 12 = 1 and takes 20 steps.
        var unitPlus = (scoreInt - fromScore) / 12;
        if (unitPlus < 2) unitPlus = 1;
        yield return _startDelay;
        while (fromScore < scoreInt)
        {
            yield return _stepDelay;
            // The cap stops the last step from overshooting when the gain does not divide evenly.
            fromScore = Math.Min(scoreInt, fromScore + unitPlus);
            scoreTxt.SetNumber(fromScore);
            if (bestInt < fromScore)
            {
                bestInt = fromScore;
                bestTxt.SetNumber(bestInt);
            }
        }
        scoreTxt.SetNumber(scoreInt);
        // Stored once, after the count, and only if the record was beaten, so the steps themselves
        // write nothing.
        if (Cubrio_Settings.GetBest < bestInt) Cubrio_Settings.SetBest(bestInt);
        scoreRuning = false;
    }
}
