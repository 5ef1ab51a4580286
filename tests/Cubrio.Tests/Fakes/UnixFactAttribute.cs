using System.Runtime.CompilerServices;

namespace Cubrio.Tests.Fakes;

/// <summary>A test of what a Unix data folder can hold (named pipes, /dev/zero, file modes); skipped elsewhere, saying why.</summary>
public sealed class UnixFactAttribute : FactAttribute
{
    public UnixFactAttribute([CallerFilePath] string? sourceFilePath = null, [CallerLineNumber] int sourceLineNumber = -1)
        : base(sourceFilePath, sourceLineNumber)
    {
        if (OperatingSystem.IsWindows()) Skip = "named pipes, /dev/zero and file modes are Unix things";
    }

    /// <summary>The test takes a file's read permission away, which binds every user but root.</summary>
    public bool NeedsNonRoot
    {
        get => false;
        init
        {
            if (value && Skip is null && Environment.UserName == "root") Skip = "root reads a file whatever its mode; run as another user to see an unreadable file";
        }
    }
}

/// <inheritdoc cref="UnixFactAttribute"/>
public sealed class UnixTheoryAttribute : TheoryAttribute
{
    public UnixTheoryAttribute([CallerFilePath] string? sourceFilePath = null, [CallerLineNumber] int sourceLineNumber = -1)
        : base(sourceFilePath, sourceLineNumber)
    {
        if (OperatingSystem.IsWindows()) Skip = "named pipes, /dev/zero and file modes are Unix things";
    }
}
