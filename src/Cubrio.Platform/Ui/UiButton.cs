using Cubrio.Platform.Engine;

namespace Cubrio.Platform.Ui;

/// <summary>
/// A clickable rectangle. <see cref="PointerDown"/> fires on the press; <see cref="Click"/> on a release
/// over the button after a press that began on it.
/// </summary>
public sealed class UiButton : Component
{
    internal bool PressedHere;

    public bool Interactable { get; set; } = true;

    /// <summary>Takes the keyboard focus before the other buttons when its screen comes up (the action most players want).</summary>
    public bool PreferredFocus { get; set; }

    /// <summary>
    /// The keyboard's (and the gamepad's) focus may rest on it. An ad's buttons take none: a key meant for the
    /// game must never click an ad, which the ad network would count as an invalid click.
    /// </summary>
    public bool TakesFocus { get; set; } = true;

    public event Action? PointerDown;

    public event Action? Click;

    internal void RaisePointerDown() => PointerDown?.Invoke();

    /// <summary>Runs what a press and a release over the button run: its pointer-down actions, then its click actions.</summary>
    public void InvokePress()
    {
        RaisePointerDown();
        InvokeClick();
    }

    /// <summary>Runs the click actions as if the button had been clicked.</summary>
    public void InvokeClick() => Click?.Invoke();
}
