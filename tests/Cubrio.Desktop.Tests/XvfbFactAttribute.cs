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

    /// <summary>The test clicks and types into the window as a person would: it needs xdotool too.</summary>
    public bool Xdotool
    {
        get;
        set
        {
            field = value;
            if (value && Skip is null && FindOnPath("xdotool") is null)
                Skip = "xdotool is not on PATH (install the xdotool package); the test clicks and types into the window";
        }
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
