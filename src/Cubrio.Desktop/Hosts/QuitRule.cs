namespace Cubrio.Desktop.Hosts;

/// <summary>When a run ends by itself: after a number of frames or of game-clock seconds, whichever comes first.</summary>
public readonly record struct QuitRule(int? AfterFrames, double? AfterGameSeconds)
{
    public bool IsReached(int frames, double gameSeconds) =>
        (AfterFrames is { } f && frames >= f)
        // A hair of tolerance: 180 steps of 1/60 s add up to a little less than 3 in floating point.
        || (AfterGameSeconds is { } s && gameSeconds >= s - 1e-9);
}
