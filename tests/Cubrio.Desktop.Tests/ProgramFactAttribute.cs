using System.Runtime.CompilerServices;

namespace Cubrio.Desktop.Tests;

/// <summary>A test that runs the given program; skipped, saying so, where it is not on PATH.</summary>
public sealed class ProgramFactAttribute : FactAttribute
{
    public ProgramFactAttribute(string program, [CallerFilePath] string? sourceFilePath = null, [CallerLineNumber] int sourceLineNumber = -1)
        : base(sourceFilePath, sourceLineNumber)
    {
        if (XvfbFactAttribute.FindOnPath(program) is null) Skip = $"{program} not on PATH";
    }
}
