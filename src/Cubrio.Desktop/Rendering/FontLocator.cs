using System.Diagnostics;

namespace Cubrio.Desktop.Rendering;

/// <summary>Finds TrueType fonts on this machine, best first: DejaVu Sans Bold, then what fontconfig
/// names for it, then well-known bold fonts of other systems, then any .ttf under the system font folder.</summary>
internal static class FontLocator
{
    private static readonly string[] KnownPaths =
    [
        "/usr/share/fonts/truetype/dejavu/DejaVuSans-Bold.ttf",
        "/usr/share/fonts/TTF/DejaVuSans-Bold.ttf",
        "/usr/share/fonts/dejavu/DejaVuSans-Bold.ttf",
        "/System/Library/Fonts/Supplemental/Arial Bold.ttf",
        "/Library/Fonts/Arial Bold.ttf",
        @"C:\Windows\Fonts\arialbd.ttf",
        @"C:\Windows\Fonts\segoeuib.ttf",
    ];

    private const string SystemFontFolder = "/usr/share/fonts";

    public static IEnumerable<string> Candidates()
    {
        var seen = new HashSet<string>(StringComparer.Ordinal);
        foreach (var path in KnownPaths)
        {
            if (File.Exists(path) && seen.Add(path)) yield return path;
        }
        var matched = AskFontconfig();
        if (matched is not null && File.Exists(matched) && seen.Add(matched)) yield return matched;
        foreach (var path in ScanSystemFolder())
        {
            if (seen.Add(path)) yield return path;
        }
    }

    /// <summary>fontconfig's choice for DejaVu Sans Bold, or null where fc-match is missing or says nothing usable.</summary>
    private static string? AskFontconfig()
    {
        try
        {
            var psi = new ProcessStartInfo("fc-match")
            {
                RedirectStandardOutput = true,
                RedirectStandardError = true,
                UseShellExecute = false,
            };
            psi.ArgumentList.Add("-f");
            psi.ArgumentList.Add("%{file}");
            psi.ArgumentList.Add("DejaVu Sans:bold");
            using var p = Process.Start(psi);
            if (p is null) return null;
            var output = p.StandardOutput.ReadToEnd();
            if (!p.WaitForExit(3000))
            {
                p.Kill();
                return null;
            }
            var path = output.Trim();
            // stb_truetype reads TrueType outlines only; Type 1 or CFF answers are of no use here.
            return path.EndsWith(".ttf", StringComparison.OrdinalIgnoreCase) ? path : null;
        }
        catch (Exception ex) when (ex is System.ComponentModel.Win32Exception or InvalidOperationException or IOException)
        {
            return null;
        }
    }

    private static IEnumerable<string> ScanSystemFolder()
    {
        if (!Directory.Exists(SystemFontFolder)) return [];
        try
        {
            var all = Directory.GetFiles(SystemFontFolder, "*.ttf", SearchOption.AllDirectories);
            Array.Sort(all, StringComparer.Ordinal);
            // Bold sans faces first: the game's numbers are meant to be heavy.
            return all.OrderBy(p => Path.GetFileName(p).Contains("Bold", StringComparison.OrdinalIgnoreCase) ? 0 : 1);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            return [];
        }
    }
}
