/*
 * Checks the game's generated sounds as raw samples: one-shots must not click or clip, the music
 * must loop smoothly, and a given sample rate must give the same samples each time. A further test
 * starts a real play scene to show that clips are synthesised only when read. That one looks at
 * the scene's own sounds, because the set shared by the other tests is rendered as they read it.
 */
using Cubrio.Game.Art;
using Cubrio.Platform.Audio;

namespace Cubrio.Tests.Art;

public sealed class GameSoundsTests
{
    private static readonly GameSounds Sounds = GameSounds.Create();

    /// <summary>
    /// Only names are passed to the theory, and the test finds its clip again with Single, so two
    /// clips sharing a name would fail it.
    /// </summary>
    public static TheoryData<string> OneShots => new(Sounds.All().Where(c => c != Sounds.Music).Select(c => c.Name));

    [Theory]
    [MemberData(nameof(OneShots))]
    public void One_shots_are_short_within_headroom_and_start_and_end_at_rest(string name)
    {
        var clip = Sounds.All().Single(c => c.Name == name);
        var s = clip.Samples;
        Assert.Equal(44100, clip.SampleRate);
        Assert.InRange(clip.LengthSeconds, 0.05f, 1.2f);
        Assert.All(s, v => Assert.True(float.IsFinite(v) && MathF.Abs(v) <= 0.8f));
        Assert.True(s.Max(MathF.Abs) > 0.1f, $"{name} is nearly silent");
        // A clip that starts or stops away from zero clicks, and so does one that is at full loudness within a few
        // samples; even a crisp tick takes a fraction of a millisecond to rise.
        var rise = clip.SampleRate / 4000;
        Assert.True(MathF.Abs(s[0]) < 1e-3f && MathF.Abs(s[^1]) < 1e-3f, $"{name} does not start and end at rest");
        // At 44100 Hz the window is 44100 / 4000 = 11 samples, a quarter of a millisecond. The
        // loudest of them must stay below half the clip's peak.
        Assert.True(s[..rise].Max(MathF.Abs) < 0.5f * s.Max(MathF.Abs), $"{name} jumps in at full loudness");
        Assert.True(s[^rise..].Max(MathF.Abs) < 0.5f * s.Max(MathF.Abs), $"{name} is cut off while still sounding");
    }

    [Fact]
    public void Music_is_a_quiet_pad_that_loops_without_a_seam()
    {
        var s = Sounds.Music.Samples;
        Assert.InRange(Sounds.Music.LengthSeconds, 8f, 16f);
        var peak = s.Max(MathF.Abs);
        Assert.InRange(peak, 0.05f, 0.4f);
        var largestStep = 0f;
        // The largest jump between neighbouring samples is the yardstick for the seam, so the
        // limit follows the music itself instead of a fixed number.
        for (var i = 1; i < s.Length; i++) largestStep = MathF.Max(largestStep, MathF.Abs(s[i] - s[i - 1]));
        // Wrapping from the last sample to the first must be no bigger a step than the music takes anywhere else.
        Assert.True(MathF.Abs(s[0] - s[^1]) <= largestStep, $"loop seam {MathF.Abs(s[0] - s[^1]):F4} against largest step {largestStep:F4}");
    }

    [Fact]
    public void The_music_and_the_rare_sounds_are_not_synthesised_until_something_reads_them_not_even_by_the_play_scene()
    {
        var game = new GameHarness();
        game.Host.Frame();
        var music = game.App.Sounds.Music;
        Assert.False(music.IsRendered, "the play scene made the music although nothing plays it");
        var s = game.App.Sounds;
        foreach (var rare in new[] { s.Lose, s.Boom, s.Bop, s.Popup, s.FinishVideo })
            Assert.False(rare.IsRendered, $"{rare.Name} was made before anything played it");
        // The order matters: reading the length is what renders the clip, and only then is
        // IsRendered looked at.
        Assert.True(s.Lose.LengthSeconds > 0.5f && s.Lose.IsRendered);
        // The counterpart of the rare sounds: the click is ready without this test having read it.
        Assert.True(game.Sound(Cubrio.Game.Screens.TypeAudio.SoundClick).Clip!.IsRendered);
        Assert.InRange(music.LengthSeconds, 8f, 16f);
        Assert.True(music.IsRendered);
    }

    [Fact]
    public void Sounds_follow_the_sample_rate_asked_for_and_are_the_same_every_time()
    {
        var a = GameSounds.Create(22050).All();
        var b = GameSounds.Create(22050).All();
        for (var i = 0; i < a.Count; i++)
        {
            Assert.Equal(22050, a[i].SampleRate);
            // Lengths may differ slightly between rates, as a clip is a whole number of samples;
            // the samples of two runs at one rate must match exactly.
            Assert.Equal(Sounds.All()[i].LengthSeconds, a[i].LengthSeconds, 0.01f);
            Assert.Equal(a[i].Samples, b[i].Samples);
        }
    }
}
