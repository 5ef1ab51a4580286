/*
 * Checks the timing of EffectIcon, which swings an icon's opacity and a child badge's scale in
 * half cycles. Icon builds a bare scene with one such icon, Record advances it while taking a
 * snapshot per sample, and At picks the snapshot nearest a given time. The tests compare those
 * snapshots with a timeline worked out from the delays and durations set in Icon.
 */
using Cubrio.Game.Services;
using Cubrio.Platform.Ui;

namespace Cubrio.Tests.Screens;

public class IconPulseTests
{
    private sealed record Frame(double Time, float Alpha, float BadgeScale, bool BadgeShown);

    private static (BareScene Scene, EffectIcon Pulse, UiImage Image) Icon()
    {
        var s = new BareScene();
        var icon = s.Ui("Icon");
        var image = icon.AddComponent(new UiImage());
        var badge = s.Ui("Badge", parent: icon);
        badge.SetActive(false);
        // These settings give the timeline the tests rely on: wait until 1 s, swing out until 1.5
        // s, back until 2 s, rest until 3 s, then the same again with the next rest from 4 s to 5
        // s.
        var pulse = icon.AddComponent(new EffectIcon
        {
            image = image,
            download = badge,
            fromAlpha = 1f,
            toAlpha = 0.5f,
            fromScale = 1f,
            toScale = 2f,
            duration = 0.5f,
            delayStart = 1f,
            waitDelay = 1f,
            numberFade = 2,
        });
        return (s, pulse, image);
    }

    private static List<Frame> Record(BareScene s, EffectIcon pulse, UiImage image, double seconds) =>
        s.Record(seconds, () => new Frame(s.Engine.Clock.TimeAsDouble, image.Color.A, pulse.download!.LocalScale.X, pulse.download.ActiveSelf));

    /// <summary>
    /// Samples fall on frame times, not on the exact time asked for, so the closest one is taken.
    /// </summary>
    private static Frame At(List<Frame> frames, double time) => frames.MinBy(f => Math.Abs(f.Time - time))!;

    [Fact]
    public void Half_cycles_swing_opacity_and_badge_back_and_forth_with_a_rest_after_every_second_and_no_badge_in_every_other_rest()
    {
        var (s, pulse, image) = Icon();
        var start = s.Engine.Clock.TimeAsDouble;
        var frames = Record(s, pulse, image, 5.6);

        (double At, float Alpha, float Scale, bool Shown)[] expected =
        [
            (0.5, 1f, 1f, false),   // waiting to begin
            (1.25, 0.75f, 1.5f, true),  // first half cycle, out
            (1.75, 0.75f, 1.5f, true),  // second, back
            (2.5, 1f, 1f, true),    // resting after the second
            (3.25, 0.75f, 1.5f, true),
            (3.75, 0.75f, 1.5f, true),
            (4.5, 1f, 1f, false),   // the rest after the fourth hides the badge
            (5.25, 0.75f, 1.5f, true),
        ];
        // Swings are sampled at their middle, where opacity is halfway between 1 and 0.5 and scale
        // halfway between 1 and 2. The tolerances absorb the distance to the nearest frame.
        foreach (var (time, alpha, scale, shown) in expected)
        {
            var f = At(frames, start + time);
            Assert.True(Math.Abs(f.Alpha - alpha) < 0.04f && Math.Abs(f.BadgeScale - scale) < 0.08f && f.BadgeShown == shown,
                $"at {time} s: opacity {f.Alpha:F2}, badge {f.BadgeScale:F2} {(f.BadgeShown ? "shown" : "hidden")}; wanted {alpha}, {scale}, {shown}");
        }
    }

    [Fact]
    public void Hidden_halfway_and_shown_again_it_waits_and_swings_out_first_again()
    {
        var (s, pulse, image) = Icon();
        // At 1.75 s the icon is midway through the second half cycle, on its way back, so carrying
        // on from there would raise the opacity instead of lowering it.
        Record(s, pulse, image, 1.75);
        pulse.Node.SetActive(false);
        s.Host.Frame();
        pulse.Node.SetActive(true);
        var start = s.Engine.Clock.TimeAsDouble;

        var frames = Record(s, pulse, image, 1.4);

        // Opacity must hold still through the new 1 s wait, at whatever value the first frame
        // shows.
        Assert.All(frames.Where(f => f.Time < start + 0.95), f => Assert.Equal(frames[0].Alpha, f.Alpha));
        var swing = frames.Where(f => f.Time > start + 1.05 && f.Time < start + 1.45).Select(f => f.Alpha).ToList();
        Assert.True(swing.Count > 5 && swing.Zip(swing.Skip(1)).All(p => p.Second <= p.First + 1e-4f), "the first half cycle runs outwards");
    }
}
