namespace Cubrio.Desktop.Audio;

/// <summary>
/// Whether a sound device could be opened at all. On Linux, probing loads ALSA and, through its plugins, the
/// sound servers' client libraries (a few megabytes that stay loaded), and on a machine with neither a sound card
/// nor a sound server (a virtual machine, a container, a remote session) it only ends in a screen of errors. So
/// the probe is made only when something it could find is there: a card, a server's socket, or a configuration
/// of the user's own (which may name any device, a null one included). Elsewhere the system's own layer decides.
/// </summary>
internal static class SoundDevices
{
    public static bool MayExist() =>
        !OperatingSystem.IsLinux() || MayExistOnLinux(Path.Exists, Environment.GetEnvironmentVariable);

    /// <summary>The Linux checks, with the file system and the environment handed in.</summary>
    internal static bool MayExistOnLinux(Func<string, bool> exists, Func<string, string?> environment)
    {
        if (exists("/dev/snd") || exists("/dev/dsp")) return true;
        if (!string.IsNullOrEmpty(environment("PULSE_SERVER")) || !string.IsNullOrEmpty(environment("ALSA_CONFIG_PATH"))) return true;
        if (environment("XDG_RUNTIME_DIR") is { Length: > 0 } runtime
            && (exists(Path.Combine(runtime, "pulse", "native")) || exists(Path.Combine(runtime, "pipewire-0"))))
            return true;
        if (exists("/run/pulse/native") || exists("/var/run/pulse/native") || exists("/etc/asound.conf")) return true;
        if (environment("HOME") is { Length: > 0 } home
            && (exists(Path.Combine(home, ".asoundrc")) || exists(Path.Combine(home, ".config", "alsa", "asoundrc"))))
            return true;
        return false;
    }
}
