namespace Cubrio.Game.Board;

/// <summary>
/// The desktop player's own switches (music, reduced motion, colour patterns), kept in the preference store
/// beside the game's settings. Unlike those, reading one does not store its default: a player who never
/// touches a switch keeps a store with exactly the game's keys.
/// </summary>
public static class PlayerOptions
{
    public const string MusicKey = "music";
    public const string ReducedMotionKey = "reducedmotion";
    public const string ColourPatternsKey = "colorpatterns";

    /// <summary>The generated music loop plays; off unless the player turns it on.</summary>
    public static bool Music
    {
        get => Read(MusicKey);
        set => Write(MusicKey, value);
    }

    /// <summary>No praise words, bursts or shakes at a clear, and the keyboard's piece jumps from cell to cell.</summary>
    public static bool ReducedMotion
    {
        get => Read(ReducedMotionKey);
        set => Write(ReducedMotionKey, value);
    }

    /// <summary>Every block colour carries a symbol of its own, so colours need not be told apart by hue.</summary>
    public static bool ColourPatterns
    {
        get => Read(ColourPatternsKey);
        set => Write(ColourPatternsKey, value);
    }

    // Anything but 1 reads as off: a hand-edited or damaged value never turns a switch on by surprise.
    private static bool Read(string key) => Cubrio_Settings.Store.GetInt(key, 0) == 1;

    private static void Write(string key, bool on) => Cubrio_Settings.Store.SetInt(key, on ? 1 : 0);
}
