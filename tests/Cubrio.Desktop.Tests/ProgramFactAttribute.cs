namespace Cubrio.Desktop.Tests;

/// <summary>A test that runs the given programs; skipped, saying so, where one is not on PATH.</summary>
public sealed class ProgramFactAttribute : FactAttribute
{
    public ProgramFactAttribute(params string[] programs)
    {
        var missing = programs.Where(p => XvfbFactAttribute.FindOnPath(p) is null).ToArray();
        if (missing.Length > 0) Skip = $"{string.Join(", ", missing)} not on PATH";
    }
}
