using Cubrio.Platform.Audio;

namespace Cubrio.Game.Art;

/// <summary>
/// The background music: four slow seventh chords with a sparse bell line over them. Written into a looping
/// buffer, so the last chord's tail lands on the first bars and the loop point cannot be heard.
/// </summary>
internal static class MusicLoop
{
    public const float Seconds = 12f;

    private const float Bar = Seconds / 4f;

    /// <summary>Cmaj7, Am7, Fmaj7, G6, voiced close and low so the pad stays behind the game's own sounds.</summary>
    private static readonly float[][] Chords =
    [
        [48, 55, 59, 64],
        [45, 52, 55, 60],
        [41, 48, 52, 57],
        [43, 50, 52, 59],
    ];

    /// <summary>Bell notes, four to a bar; zero rests.</summary>
    private static readonly float[] Melody = [76, 79, 72, 0, 76, 74, 72, 0, 69, 72, 76, 0, 74, 71, 67, 0];

    public static AudioClip Make(int rate)
    {
        // Each part is made on its own thread and then summed in a fixed order, so the result never varies.
        var parts = Enumerable.Range(0, Chords.Length).Select(bar => Task.Run(() => MakeBar(rate, bar)))
            .Append(Task.Run(() => MakeMelody(rate))).ToArray();
        var s = new Synth(rate, Seconds, loop: true);
        foreach (var part in parts) s.Mix(part.Result);
        return s.ToClip("Music", 0.3f);
    }

    private static Synth MakeMelody(int rate)
    {
        var s = new Synth(rate, Seconds, loop: true);
        for (var i = 0; i < Melody.Length; i++)
        {
            if (Melody[i] == 0) continue;
            s.Tone(i * Bar / 4f, 1.6f, Synth.Note(Melody[i]), 0.07f, Wave.Bell, attack: 0.01f, decay: 0.5f, release: 0.4f);
        }
        return s;
    }

    private static Synth MakeBar(int rate, int bar)
    {
        var s = new Synth(rate, Seconds, loop: true);
        foreach (var note in Chords[bar])
        {
            // Two voices a few cents apart beat slowly against each other: the pad's gentle movement.
            var f = Synth.Note(note);
            s.Tone(bar * Bar, Bar + 1.2f, f * 1.0018f, 0.16f, Wave.Warm, attack: 1.1f, release: 1.6f);
            s.Tone(bar * Bar, Bar + 1.2f, f * 0.9982f, 0.16f, Wave.Triangle, attack: 1.3f, release: 1.6f);
        }
        s.Tone(bar * Bar, Bar + 0.6f, Synth.Note(Chords[bar][0] - 12), 0.22f, attack: 0.6f, release: 1.2f);
        return s;
    }
}
