namespace Cubrio.Desktop.Tests;

/// <summary>A fresh folder for one test's data, removed afterwards.</summary>
internal sealed class TempFolder : IDisposable
{
    public TempFolder()
    {
        Path = System.IO.Path.Combine(System.IO.Path.GetTempPath(), "cubrio-test-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Path);
    }

    public string Path { get; }

    public string File(string name) => System.IO.Path.Combine(Path, name);

    /// <summary>
    /// A home folder for a child program whose ALSA setting makes the null device the sound card, so the
    /// game's sounds go through the real output code on a machine without one.
    /// </summary>
    public static TempFolder HomeWithNullSound()
    {
        var home = new TempFolder();
        System.IO.File.WriteAllText(home.File(".asoundrc"), "pcm.!default { type null }\nctl.!default { type hw card 0 }\n");
        return home;
    }

    public void Dispose()
    {
        try
        {
            Directory.Delete(Path, recursive: true);
        }
        catch (IOException)
        {
            // A file still held open by a killed child process; the system's temp cleaning takes it.
        }
    }
}
