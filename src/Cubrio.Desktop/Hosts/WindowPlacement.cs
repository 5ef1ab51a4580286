using System.Globalization;
using System.Text.Json;
using Cubrio.Platform.Storage;
using Cubrio.Platform.Systems;

namespace Cubrio.Desktop.Hosts;

/// <summary>
/// Where the window stood and how large it was when the last run ended, kept in <c>window.json</c> in the data
/// folder so the next run opens it there. A missing file is a first run; a file that cannot be read or holds
/// nonsense is logged and the window opens at its default size, centred. It holds nothing the player earned, so
/// a bad one is simply written over at the end of the run.
/// </summary>
internal sealed record WindowPlacement(int X, int Y, int Width, int Height)
{
    public const string FileName = "window.json";

    /// <summary>Smaller than this is not a window anyone meant to keep (the window's own minimum is 180 x 240).</summary>
    public const int MinSide = 160;

    /// <summary>Far more than a window's place takes.</summary>
    private const long MaxFileBytes = 4096;

    public static WindowPlacement? Load(string path, Logger log)
    {
        if (!DataFile.Exists(path)) return null;
        try
        {
            using var doc = JsonDocument.Parse(DataFile.ReadAll(path, MaxFileBytes));
            var root = doc.RootElement;
            var placement = new WindowPlacement(
                root.GetProperty("x").GetInt32(), root.GetProperty("y").GetInt32(),
                root.GetProperty("width").GetInt32(), root.GetProperty("height").GetInt32());
            if (!placement.IsSensible) throw new InvalidDataException($"{placement.Width}x{placement.Height} at {placement.X},{placement.Y} is no window");
            return placement;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or JsonException or InvalidDataException
                                       or KeyNotFoundException or InvalidOperationException or FormatException)
        {
            log.Warn($"window: {path} could not be read ({ex.Message}); the window opens at its default size");
            return null;
        }
    }

    public bool IsSensible =>
        Width is >= MinSide and <= CommandLine.MaxWindowSide && Height is >= MinSide and <= CommandLine.MaxWindowSide
        && Math.Abs((long)X) <= 100_000 && Math.Abs((long)Y) <= 100_000;

    /// <summary>Writes the file through a temporary one, so a kill mid-write leaves the old place, not half a file.</summary>
    public bool Save(string path, Logger log)
    {
        try
        {
            var text = string.Create(CultureInfo.InvariantCulture, $"{{\"x\": {X}, \"y\": {Y}, \"width\": {Width}, \"height\": {Height}}}\n");
            if (DataFile.WriteAtomically(path, System.Text.Encoding.UTF8.GetBytes(text)) is { } note) log.Warn($"window: {note}");
            return true;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            log.Warn($"window: its place could not be kept in {path}: {ex.Message}");
            return false;
        }
    }

    /// <summary>Whether enough of the window (a 100-pixel square of its top edge) would lie on one of the monitors.</summary>
    public bool IsOnScreen(IReadOnlyList<(int X, int Y, int Width, int Height)> monitors)
    {
        foreach (var m in monitors)
        {
            var left = Math.Max(X, m.X);
            var right = Math.Min(X + Width, m.X + m.Width);
            var top = Math.Max(Y, m.Y);
            var bottom = Math.Min(Y + 100, m.Y + m.Height);
            if (right - left >= 100 && bottom - top >= 50) return true;
        }
        return false;
    }
}
