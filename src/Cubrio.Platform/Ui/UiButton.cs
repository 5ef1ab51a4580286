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

    public event Action? PointerDown;

    public event Action? Click;

    internal void RaisePointerDown() => PointerDown?.Invoke();

    /// <summary>Runs the click actions as if the button had been clicked.</summary>
    public void InvokeClick() => Click?.Invoke();
}
