using Cubrio.Platform.Graphics;

namespace Cubrio.Game.Art;

/// <summary>
/// The game's colours in one place, so screens built by different hands still look like one game: a calm
/// night-blue backdrop that lets the vivid blocks carry the colour.
/// </summary>
public static class Palette
{
    public static readonly Color BackgroundTop = Color.FromHex("#1B2140");
    public static readonly Color BackgroundBottom = Color.FromHex("#0E1224");

    /// <summary>A single backdrop colour for places that cannot draw the gradient.</summary>
    public static readonly Color Background = Color.FromHex("#151A33");

    public static readonly Color BoardFrame = Color.FromHex("#262E55");
    public static readonly Color BoardCell = Color.FromHex("#161B36");

    public static readonly Color Gold = Color.FromHex("#FFC53D");
    public static readonly Color GoldLight = Color.FromHex("#FFEFA6");
    public static readonly Color GoldDark = Color.FromHex("#D9831A");

    /// <summary>The empty star and other "not yet" marks.</summary>
    public static readonly Color Slate = Color.FromHex("#4A5277");

    public static readonly Color TextLight = Color.FromHex("#F4F6FF");
    public static readonly Color TextMuted = Color.FromHex("#9AA3C7");

    /// <summary>Accent for primary buttons (play, continue).</summary>
    public static readonly Color Accent = Color.FromHex("#37D67A");

    /// <summary>Names of the block colours, same order; they name the block sprites.</summary>
    internal static IReadOnlyList<string> BlockNames { get; } = ["Red", "Orange", "Yellow", "Green", "Teal", "Blue", "Purple", "Pink"];

    /// <summary>Block colours, in the order the board's palette indices use.</summary>
    public static IReadOnlyList<Color> Blocks { get; } =
    [
        Color.FromHex("#F5424E"), // red
        Color.FromHex("#FF8A1F"), // orange
        Color.FromHex("#FFD33D"), // yellow
        Color.FromHex("#4FD65B"), // green
        Color.FromHex("#1FCFC2"), // teal
        Color.FromHex("#3D7BFF"), // blue
        Color.FromHex("#9D5CFF"), // purple
        Color.FromHex("#FF5CB8"), // pink
    ];
}
