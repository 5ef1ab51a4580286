using System.Runtime.CompilerServices;

namespace Cubrio.Desktop.Tests;

/// <summary>A table of cases that each need a virtual X screen (and, with <see cref="WindowManager"/>, openbox and xdotool).</summary>
public sealed class XvfbTheoryAttribute : TheoryAttribute
{
    public XvfbTheoryAttribute([CallerFilePath] string? sourceFilePath = null, [CallerLineNumber] int sourceLineNumber = -1)
        : base(sourceFilePath, sourceLineNumber)
    {
        Skip = new XvfbFactAttribute().Skip;
    }

    public bool WindowManager
    {
        get;
        set
        {
            field = value;
            Skip ??= new XvfbFactAttribute { WindowManager = value }.Skip;
        }
    }
}
