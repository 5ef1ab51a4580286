namespace Cubrio.Desktop.Tests;

/// <summary>A test that needs a virtual X screen; skipped, saying so, where Xvfb is not installed.</summary>
public sealed class XvfbFactAttribute : FactAttribute
{
    public XvfbFactAttribute()
    {
        if (FindOnPath("xvfb-run") is null || FindOnPath("Xvfb") is null)
            Skip = "xvfb-run or Xvfb is not on PATH (install the xvfb package); the real-window tests need a virtual X screen";
    }

    public static string? FindOnPath(string program)
    {
        var path = Environment.GetEnvironmentVariable("PATH") ?? "";
        foreach (var dir in path.Split(Path.PathSeparator, StringSplitOptions.RemoveEmptyEntries))
        {
            var candidate = Path.Combine(dir, program);
            if (File.Exists(candidate)) return candidate;
        }
        return null;
    }
}
