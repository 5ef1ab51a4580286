namespace Cubrio.Platform.Input;

/// <summary>
/// The keys that move a visible focus between the buttons of a panel and press the focused one. A window
/// host maps Tab, Right and Down to <see cref="Next"/>, Shift+Tab, Left and Up to <see cref="Previous"/>,
/// and Enter (either one) and Space to <see cref="Press"/>, each in the frame the key went down (or repeats).
/// </summary>
[Flags]
public enum NavigationKeys
{
    None = 0,
    Next = 1,
    Previous = 2,
    Press = 4,
}
