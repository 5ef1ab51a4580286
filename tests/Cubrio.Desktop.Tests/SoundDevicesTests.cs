/*
 * Checks the decision to look for a sound device at two levels. The table feeds the Linux rule a
 * pretend file system and environment, so its result does not depend on the machine. The other
 * test starts the real program on a virtual screen and reads its log, so it can only run where the
 * same decision comes out negative.
 */
using Cubrio.Desktop.Audio;

namespace Cubrio.Desktop.Tests;

/// <summary>The sound device is probed only where one could be found.</summary>
public sealed class SoundDevicesTests
{
    [Theory]
    [InlineData("", "", false)]
    [InlineData("/dev/snd", "", true)]
    [InlineData("/dev/dsp", "", true)]
    [InlineData("/run/user/7/pulse/native", "XDG_RUNTIME_DIR=/run/user/7", true)]
    [InlineData("/run/user/7/pipewire-0", "XDG_RUNTIME_DIR=/run/user/7", true)]
    [InlineData("/run/user/7/pipewire-0", "", false)]
    [InlineData("", "PULSE_SERVER=tcp:10.0.0.2", true)]
    [InlineData("", "ALSA_CONFIG_PATH=/opt/alsa.conf", true)]
    [InlineData("/etc/asound.conf", "", true)]
    [InlineData("/home/p/.asoundrc", "HOME=/home/p", true)]
    [InlineData("/home/p/.config/alsa/asoundrc", "HOME=/home/p", true)]
    [InlineData("/home/p/.asoundrc", "HOME=/home/q", false)]
    public void A_card_a_server_or_a_configuration_of_ones_own_is_worth_probing_for(string file, string variable, bool probe)
    {
        // An empty string splits into one part, not two, and so falls back to the empty pair; so
        // would a value with a second "=" in it.
        var (name, value) = variable.Split('=') is [var n, var v] ? (n, v) : ("", "");
        // Just one path exists and one variable is set per row, so /run/user/7/pipewire-0 counts
        // only when XDG_RUNTIME_DIR leads to it.
        Assert.Equal(probe, SoundDevices.MayExistOnLinux(path => path == file, key => key == name ? value : null));
    }

    [XvfbFact]
    public void Without_a_sound_device_the_window_plays_silence_without_probing_for_one()
    {
        Assert.SkipWhen(SoundDevices.MayExist(), "this machine has a sound card, server or configuration of its own");
        using var dir = new TempFolder();
        using var home = new TempFolder();
        using var screen = VirtualScreen.Start();
        // Declared last, so disposed first, before the screen and folders it uses.
        using var game = GameProcess.Start(screen.Display, home.Path, "--data-dir", dir.Path, "--seed", "1", "--quit-after-frames", "30");

        // Waiting for the exit comes first, so the log is read complete.
        Assert.True(game.WaitForExit() == 0, game.Output);
        var log = File.ReadAllText(dir.File("log.txt"));
        Assert.Contains("audio: no sound card, sound server or sound configuration on this machine; playing silence", log);
        Assert.DoesNotContain("ALSA errors", log);
        Assert.DoesNotContain("Failed to initialize playback device", log);
    }
}
