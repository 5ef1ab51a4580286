using Cubrio.Desktop.Rendering;

namespace Cubrio.Desktop.Tests;

/// <summary>The outline under a fading text fades with it, however many copies of it overlap.</summary>
public sealed class TextOutlineTests
{
    /// <summary>How much of a pixel the overlapping outline copies cover together.</summary>
    private static float Stack(float copyAlpha) => 1f - MathF.Pow(1f - copyAlpha, SceneRenderer.OutlineCopies);

    [Theory]
    [InlineData(0.45f, 1f)]
    [InlineData(0.45f, 0.5f)]
    [InlineData(0.45f, 0.2f)]
    [InlineData(0.45f, 0.02f)]
    [InlineData(1f, 0.5f)]
    [InlineData(0.45f, 0f)]
    public void The_stacked_outline_covers_in_proportion_to_the_fill(float outlineAlpha, float fillAlpha)
    {
        var full = Stack(outlineAlpha);
        var covered = Stack(SceneRenderer.OutlineCopyAlpha(outlineAlpha, fillAlpha));
        Assert.Equal(full * fillAlpha, covered, 3);
    }
}
