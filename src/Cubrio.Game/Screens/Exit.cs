/*
 * Shows the panel while a coroutine holds the shared game state at Exit for the set duration, then
 * moves the state on to Home or GameOver and hides the panel.
 */
using System.Collections;
using Cubrio.Game.Board;
using Cubrio.Platform.Engine;

namespace Cubrio.Game.Screens;

/// <summary>A short notice panel that holds the state <see cref="State.Exit"/> for a while.</summary>
public sealed class Exit : Component
{
    public float duration = 1.5f;
    public Node? panel;

    public void StartWait(bool isHome)
    {
        SetActive(true);
        StartCoroutine(Wait(isHome));
    }

    private IEnumerator Wait(bool isHome)
    {
        Cubrio_MainState.state = State.Exit;
        yield return new WaitForSeconds(duration);
        Cubrio_MainState.state = isHome ? State.Home : State.GameOver;
        SetActive(false);
    }

    public void Reset(bool active) => SetActive(active);

    /// <summary>
    /// With no panel assigned nothing is shown, and Wait changes the state all the same.
    /// </summary>
    public void SetActive(bool active) => panel?.SetActive(active);
}
