using Cubrio.Game.Board;
using Cubrio.Platform.Audio;
using Cubrio.Platform.Engine;

namespace Cubrio.Game.Screens;

/// <summary>
/// Plays the music loop while the player's music switch is on (it is off until they turn it on). The loop is
/// asked for only then, so a player who never wants music never has it made. The sound switch mutes it with
/// everything else.
/// </summary>
public sealed class BackgroundMusic : Component
{
    /// <summary>Gives the loop; called the first time the music is wanted.</summary>
    public Func<AudioClip> music = null!;

    public bool Playing { get; private set; }

    protected override void Start() => Apply(PlayerOptions.Music);

    public void Apply(bool on)
    {
        var audio = MainAudio.Main;
        var player = audio.Player(TypeAudio.SoundBG);
        if (on && !Playing)
        {
            player.Clip ??= music();
            audio.SetBGMusic();
        }
        else if (!on && Playing)
        {
            audio.StopySound(TypeAudio.SoundBG);
        }
        Playing = on;
    }
}
