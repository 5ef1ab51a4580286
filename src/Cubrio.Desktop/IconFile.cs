using Cubrio.Game.Art;
using Raylib_cs;

namespace Cubrio.Desktop;

/// <summary><c>--write-icon FILE</c>: the program's icon as a PNG, for the packaged desktop entry. Needs no window.</summary>
internal static unsafe class IconFile
{
    public static bool Write(string path, TextWriter stderr)
    {
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        var icon = AppIcon.Draw();
        fixed (byte* pixels = icon.Pixels)
        {
            var image = new Image
            {
                Data = pixels,
                Width = icon.Width,
                Height = icon.Height,
                Mipmaps = 1,
                Format = PixelFormat.UncompressedR8G8B8A8,
            };
            // raylib chooses the format by the name's extension and says nothing useful when it cannot write.
            if (path.EndsWith(".png", StringComparison.OrdinalIgnoreCase) && Raylib.ExportImage(image, path)) return true;
        }
        stderr.WriteLine($"cubrio: could not write the icon to {path} (a .png file in a folder that exists)");
        return false;
    }
}
