namespace Cubrio.Desktop.Hosts;

/// <summary>Shrinks a window size that is larger than the screen until it fits, keeping its shape.</summary>
internal static class WindowFit
{
    /// <summary>The size unchanged when it fits or the screen's size is unknown (0).</summary>
    public static (int Width, int Height) Within(int width, int height, int screenWidth, int screenHeight)
    {
        if (screenWidth <= 0 || screenHeight <= 0 || (width <= screenWidth && height <= screenHeight)) return (width, height);
        var scale = Math.Min((double)screenWidth / width, (double)screenHeight / height);
        return (Math.Clamp((int)Math.Round(width * scale), 1, screenWidth), Math.Clamp((int)Math.Round(height * scale), 1, screenHeight));
    }
}
