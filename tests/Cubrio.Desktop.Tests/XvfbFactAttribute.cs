using System.Runtime.CompilerServices;

namespace Cubrio.Desktop.Tests;

/// <summary>A test that needs a virtual X screen; skipped, saying so, where Xvfb is not installed.</summary>
public sealed class XvfbFactAttribute : FactAttribute
{
    public XvfbFactAttribute([CallerFilePath] string? sourceFilePath = null, [CallerLineNumber] int sourceLineNumber = -1)
        : base(sourceFilePath, sourceLineNumber)
    {
        if (FindOnPath("Xvfb") is null)
            Skip = "Xvfb is not on PATH (install the xvfb package); the real-window tests need a virtual X screen";
    }

    /// <summary>The test minimises or closes the window as a desktop does: it needs openbox and xdotool too.</summary>
    public bool WindowManager
    {
        get;
        set
        {
            field = value;
            if (value && Skip is null && (FindOnPath("openbox") is null || FindOnPath("xdotool") is null))
                Skip = "openbox or xdotool is not on PATH (install both packages); minimising a window needs a window manager";
        }
    }

    /// <summary>Other X client programs the test runs on the screen; skipped, naming them, where one is missing.</summary>
    public string[] Tools
    {
        get;
        set
        {
            field = value;
            var missing = value.Where(p => FindOnPath(p) is null).ToArray();
            if (Skip is null && missing.Length > 0)
                Skip = $"{string.Join(", ", missing)} not on PATH (xrdb is in x11-xserver-utils); the test runs it on the virtual screen";
        }
    } = [];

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
