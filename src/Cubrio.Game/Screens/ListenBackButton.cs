/*
 * Turns a back press into one action chosen by the shared game state: quit from home, pause or
 * resume a game, retry after game over, or close the more-apps view. Update polls the input and
 * does nothing until a press arrives.
 */
using Cubrio.Game.Board;
using Cubrio.Platform.Engine;

namespace Cubrio.Game.Screens;

/// <summary>Maps the back key (Escape) to the action that fits the current screen, at most every 0.2 s.</summary>
public sealed class ListenBackButton : Component
{
    private const float Debounce = 0.2f;

    /// <summary>Game time of the last handled press.</summary>
    public float time = -1f;

    protected override void Update()
    {
        if (!Engine.Input.BackPressed) return;
        var now = Engine.Clock.Time;
        // A negative time means no press has been handled yet, so the first passes. After one at
        // 3.0 s, a press at 3.1 s is dropped and one at 3.3 s acts.
        if (time >= 0f && now - time <= Debounce) return;
        switch (Cubrio_MainState.state)
        {
            case State.Home:
                HomeBack();
                break;
            case State.Ingame:
                IngameBack();
                break;
            case State.GameOver:
                GameOverBack();
                break;
            case State.Pause:
                PauseBack();
                break;
            case State.MoreApp:
                MoreAppBack();
                break;
        }
        time = now;
    }

    public void HomeBack() => Engine.System.Quit();

    public void IngameBack() => Cubrio_MainCanvasUI.Main.pauseScript.PauseGame();

    public void GameOverBack() => Cubrio_MainCanvasUI.Main.lostScript.TryAgainButton();

    public void PauseBack() => Cubrio_MainCanvasUI.Main.pauseScript.UnPause();

    public void MoreAppBack() => Cubrio_SG.Instant?.DisableMoreApp();
}
