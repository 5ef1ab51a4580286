/*
 * Builds one audio player for each entry of the scene's list when the component wakes, then serves
 * play and stop requests by looking the player up by kind. Other code reaches it through a static
 * reference that is set in Awake and cleared on destruction. Two separate controls silence it:
 * isMute stops PlaySound from starting anything, while MuteSound sets the engine's master volume.
 */
using Cubrio.Platform.Audio;
using Cubrio.Platform.Engine;

namespace Cubrio.Game.Screens;

public enum TypeAudio
{
    SoundBG = 0,
    SoundScore = 1,
    SoundClick = 2,
    SoundLose = 3,
    SoundStop = 4,
    SoundCollect = 5,
    SoundPutFall = 6,
    SoundBoom = 7,
    SoundBop = 8,
    SoundPopup = 9,
    SoundFinishVideo = 10,
    SellectPattem = 11,
    StartGame = 12,
}

/// <summary>One sound of the scene's list.</summary>
public readonly record struct InputAudio(TypeAudio type, AudioClip audioClip, bool loop, float volume);

/// <summary>Plays the game's sounds by kind; muting sets the overall volume.</summary>
public sealed class MainAudio : Component
{
    private static MainAudio? main;

    public InputAudio[] listInputAudio = [];
    public AudioPlayer[] sound = [];
    public readonly Dictionary<TypeAudio, AudioPlayer> audioDict = [];
    public bool isMute;
    public int bgIndex;

    public static MainAudio Main => main ?? throw new InvalidOperationException("no MainAudio in the scene");

    /// <summary>The instance, or null in a scene without sound (a unit test's).</summary>
    public static MainAudio? Instance => main;

    internal static void ResetForNewProcess() => main = null;

    protected override void Awake()
    {
        // Players are built before the instance is published, so a list with a duplicate kind
        // throws here and main is not set to this component.
        AddComponienAudioSources();
        main = this;
    }

    protected override void OnDestroy()
    {
        // An instance that has already been replaced leaves its successor registered.
        if (ReferenceEquals(main, this)) main = null;
    }

    public void AddComponienAudioSources()
    {
        sound = new AudioPlayer[listInputAudio.Length];
        // The dictionary is reused, so without clearing, a second call would report every kind as
        // a duplicate.
        audioDict.Clear();
        for (var i = 0; i < listInputAudio.Length; i++)
        {
            var entry = listInputAudio[i];
            var player = Engine.Audio.CreatePlayer(entry.audioClip, entry.volume, entry.loop);
            sound[i] = player;
            if (!audioDict.TryAdd(entry.type, player))
                throw new InvalidOperationException($"sound {entry.type} is listed twice in the scene");
        }
    }

    public void PlaySound(TypeAudio type)
    {
        if (isMute) return;
        Player(type).Play();
    }

    public void StopySound(TypeAudio type) => Player(type).Stop();

    /// <summary>
    /// Changes only the volume: players keep running, and isMute is untouched.
    /// </summary>
    public void MuteSound(bool mute) => Engine.Audio.MasterVolume = mute ? 0f : 1f;

    public void SetBGMusic()
    {
        var player = Player(TypeAudio.SoundBG);
        // Overrides the loop flag given in the scene's entry.
        player.Loop = true;
        player.Play();
    }

    /// <summary>The player of a kind; a kind missing from the scene's list is a configuration error.</summary>
    public AudioPlayer Player(TypeAudio type) =>
        audioDict.TryGetValue(type, out var player) ? player : throw new InvalidOperationException($"sound {type} has no entry in the scene");
}
