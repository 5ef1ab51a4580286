/*
 * Clicks the pause panel's Music and Sound rows in a running game, then compares the stored
 * preference, the music player's own state and what a recording audio output was told to play.
 * Launch builds a game on a store the caller owns, so a second launch on the same store stands for
 * the next run of the program.
 */
using Cubrio.Game.Board;
using Cubrio.Game.Screens;
using Cubrio.Platform.Audio;
using Cubrio.Platform.Input;
using Cubrio.Platform.Storage;

namespace Cubrio.Tests.Screens;

public class MusicTests
{
    /// <summary>Keeps what is playing, as a speaker would.</summary>
    private sealed class Speaker : IAudioOutput
    {
        public HashSet<AudioPlayer> Playing { get; } = [];

        public void Play(AudioPlayer player) => Playing.Add(player);

        public void Stop(AudioPlayer player) => Playing.Remove(player);

        public bool IsPlaying(AudioPlayer player) => Playing.Contains(player);

        public void SetMasterVolume(float volume) { }

        public void SetPaused(bool paused) { }
    }

    private static (GameHarness Game, Speaker Speaker) Launch(PreferenceStore store)
    {
        var speaker = new Speaker();
        // The output goes in before the first frame so that a player started during start-up is
        // recorded too; the relaunch check relies on that.
        var h = new GameHarness(prefs: store, beforeFirstFrame: e => e.Audio.Output = speaker);
        h.WaitForDeal();
        return (h, speaker);
    }

    [Fact]
    public void The_music_is_off_until_the_player_turns_it_on_then_it_loops_and_the_next_launch_starts_with_it()
    {
        var store = new PreferenceStore();
        var (h, speaker) = Launch(store);
        var music = h.Sound(TypeAudio.SoundBG);
        Assert.Equal(0, music.PlayCount);
        Assert.False(h.FindComponent<BackgroundMusic>()!.Playing);

        h.Press(Key.P, settleFrames: 30);
        var button = GameHarness.Find(h.Pause.group.Node, "Music");
        h.Click(button);
        Assert.Equal(1, store.GetInt(PlayerOptions.MusicKey));
        Assert.Contains(music, speaker.Playing);
        Assert.True(music.Loop);
        Assert.NotNull(music.Clip);
        Assert.True(button.GetComponent<ToggleView>()!.IsOn);

        h.Click(button);
        Assert.Equal(0, store.GetInt(PlayerOptions.MusicKey));
        Assert.DoesNotContain(music, speaker.Playing);

        // This third click takes the key from 0 back to 1, so the second game finds the music on
        // in the shared store and has to start it without a click.
        h.Click(button);
        var (next, nextSpeaker) = Launch(store);
        Assert.Contains(next.Sound(TypeAudio.SoundBG), nextSpeaker.Playing);
    }

    [Fact]
    public void The_sound_switch_mutes_the_music_with_everything_else()
    {
        var store = new PreferenceStore();
        store.SetInt(PlayerOptions.MusicKey, 1);
        var (h, _) = Launch(store);
        h.Press(Key.P, settleFrames: 30);
        h.Click(GameHarness.Find(h.Pause.group.Node, "Sound"));
        Assert.Equal(0f, h.Engine.Audio.MasterVolume);
        // The switch works on the master volume alone: the music component still counts as playing
        // at volume 0.
        Assert.True(h.FindComponent<BackgroundMusic>()!.Playing);
    }
}
