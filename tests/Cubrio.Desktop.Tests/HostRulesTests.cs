using Cubrio.Desktop.Audio;
using Cubrio.Desktop.Hosts;

namespace Cubrio.Desktop.Tests;

public sealed class HostRulesTests
{
    [Theory]
    [InlineData(null, null, 1_000_000, 1e6, false)]
    [InlineData(600, null, 599, 100.0, false)]
    [InlineData(600, null, 600, 0.0, true)]
    [InlineData(null, 3.0, 179, 2.9833, false)]
    [InlineData(null, 3.0, 180, 2.9999999999, true)]
    [InlineData(1000, 3.0, 200, 3.2, true)]
    [InlineData(100, 3.0, 100, 1.0, true)]
    public void Quit_rule_ends_at_the_first_limit_reached(int? frames, double? seconds, int frame, double gameTime, bool expected) =>
        Assert.Equal(expected, new QuitRule(frames, seconds).IsReached(frame, gameTime));

    [Theory]
    [InlineData(1000, 1005, 16, 1016)] // on time: wait for the slot's end
    [InlineData(1000, 1020, 16, 1016)] // a little late: no wait, and the next slot keeps the cadence
    [InlineData(1000, 1031, 16, 1016)]
    [InlineData(1000, 1033, 16, 1033)] // stalled past a whole slot: start again from now
    public void Frame_pacer_keeps_cadence_but_does_not_rush_after_a_stall(long previous, long now, long period, long expected) =>
        Assert.Equal(expected, FramePacer.NextDeadline(previous, now, period));

    [Theory]
    [InlineData(540, 960, 1920, 1080, 540, 960)] // fits: unchanged
    [InlineData(540, 960, 0, 0, 540, 960)] // screen size unknown: unchanged
    [InlineData(2000, 4000, 1024, 1280, 640, 1280)] // the height decides
    [InlineData(4000, 1000, 1024, 1280, 1024, 256)] // the width decides
    [InlineData(1080, 1920, 1080, 1080, 608, 1080)] // one side too large, the other shrinks with it
    [InlineData(8192, 1, 1024, 768, 1024, 1)] // never shrinks to nothing
    public void A_window_larger_than_the_screen_shrinks_to_fit_keeping_its_shape(int w, int h, int screenW, int screenH, int expectW, int expectH) =>
        Assert.Equal((expectW, expectH), WindowFit.Within(w, h, screenW, screenH));

    [Fact]
    public void Pcm_conversion_scales_clips_and_silences_nan()
    {
        float[] input = [0f, 1f, -1f, 0.5f, 2f, -3f, float.NaN, float.PositiveInfinity];
        short[] expected = [0, 32767, -32767, 16384, 32767, -32767, 0, 32767];
        var output = new short[input.Length];
        Pcm.ToInt16(input, output);
        Assert.Equal(expected, output);
    }
}
