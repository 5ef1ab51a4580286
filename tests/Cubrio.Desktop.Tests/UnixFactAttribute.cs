using System.Runtime.CompilerServices;

namespace Cubrio.Desktop.Tests;

/// <summary>A test of links, named pipes or file modes in the data folder; skipped on Windows, saying why.</summary>
public sealed class UnixFactAttribute : FactAttribute
{
    public UnixFactAttribute([CallerFilePath] string? sourceFilePath = null, [CallerLineNumber] int sourceLineNumber = -1)
        : base(sourceFilePath, sourceLineNumber)
    {
        if (OperatingSystem.IsWindows()) Skip = "links, named pipes and file modes in the data folder are tested on Unix";
    }
}
