/*
 * Damages or replaces prefs.json, its backup copy or its temporary file, then checks what a
 * PreferenceStore reads back and what a later save leaves on disk. Most tests call SaveGoodStore
 * for a known state (best 500, "saved game"), plant the damage, and open the store again through
 * Start. Values read then show which file they came from, because the planted contents differ from
 * the saved ones. Messages are checked through the shared in-memory logger, and stores opened only
 * to verify a save use Logger.Null instead.
 */
using System.Text;
using Cubrio.Platform.Storage;
using Cubrio.Platform.Systems;
using Cubrio.Tests.Fakes;

namespace Cubrio.Tests.Platform;

/// <summary>prefs.json and its last good copy damaged, or something else planted in their place.</summary>
public sealed class HostilePreferenceFileTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance of the class for each test case, so each one works in its own
    /// folder and Dispose removes whatever was planted there.
    /// </summary>
    private readonly string _dir = Directory.CreateTempSubdirectory("cubrio-hostile-prefs-").FullName;
    private readonly Logger _log = new(null, echo: false);

    private string PrefsPath => Path.Combine(_dir, "prefs.json");

    private string BackupPath => PrefsPath + PreferenceStore.BackupSuffix;

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    /// <summary>A store with a best score and a saved game, written twice so its last good copy holds them.</summary>
    private void SaveGoodStore(int best = 500)
    {
        // A single Save has to leave both files behind. The closing assertion makes the backup a
        // precondition, so a test cannot go on with nothing to restore from.
        var store = new PreferenceStore(PrefsPath, _log);
        store.SetInt("best", best);
        store.SetString("continuedata", "saved game");
        store.Save();
        Assert.True(File.Exists(BackupPath));
    }

    /// <summary>
    /// Opening a named pipe to read can block until a writer appears, and a device like /dev/zero
    /// has no end, so the constructor runs inside UnusualFiles.Ends rather than being called
    /// directly.
    /// </summary>
    private PreferenceStore Start() => UnusualFiles.Ends(() => new PreferenceStore(PrefsPath, _log), "the start");

    [Theory]
    [InlineData("invalid UTF-8 in a text")]
    [InlineData("invalid UTF-8 in a key")]
    [InlineData("a lone surrogate in a key")]
    public void A_store_that_is_not_text_is_set_aside_and_restored_from_its_last_good_copy(string damage)
    {
        SaveGoodStore();
        // 0xFF occurs nowhere in valid UTF-8, and 0xC3 needs a continuation byte but is followed
        // by "s" (0x73). The last case is plain ASCII on disk: the doubled backslash writes a JSON
        // escape, so the lone surrogate appears only when the key is unescaped.
        byte[] bytes = damage switch
        {
            "invalid UTF-8 in a text" => [.. "{\"int\":{\"best\":3},\"string\":{\"continuedata\":\"a"u8, 0xFF, .. "b\"}}"u8],
            "invalid UTF-8 in a key" => [.. "{\"int\":{\"be"u8, 0xC3, .. "st\":3}}"u8],
            _ => Encoding.UTF8.GetBytes("{\"int\":{\"be\\uD800st\":3}}"),
        };
        File.WriteAllBytes(PrefsPath, bytes);

        var store = Start();

        Assert.Equal(500, store.GetInt("best"));
        Assert.Equal("saved game", store.GetString("continuedata"));
        // The damaged file must survive byte for byte under its new name, and there must be
        // exactly one such file.
        Assert.Equal(bytes, File.ReadAllBytes(Assert.Single(Directory.GetFiles(_dir, "prefs.json.corrupt-*"))));
        Assert.Contains(_log.Recent, l => l.Contains("restored the last good copy", StringComparison.Ordinal));
    }

    [Fact]
    public void An_entry_that_does_not_read_is_taken_from_the_last_good_copy_which_keeps_it()
    {
        SaveGoodStore(best: 500);
        // Only "best" has the wrong type. The other two entries are readable and differ from the
        // backup, so 500, 7 and "newer game" together show a merge entry by entry, not a restore
        // of the whole file.
        File.WriteAllText(PrefsPath, "{\"int\":{\"best\":\"abc\",\"timeplay\":7},\"string\":{\"continuedata\":\"newer game\"}}");

        var store = Start();
        Assert.Equal(500, store.GetInt("best"));
        Assert.Equal(7, store.GetInt("timeplay"));
        Assert.Equal("newer game", store.GetString("continuedata"));
        Assert.Contains(_log.Recent, l => l.Contains("'best'", StringComparison.Ordinal) && l.Contains("last good copy", StringComparison.Ordinal));

        // Saving after the merge must carry the recovered 500 into both files. If the backup were
        // rewritten without it, the only good value would be lost at the next damage.
        store.SetInt("timeplay", 8);
        store.Save();
        var again = new PreferenceStore(PrefsPath, Logger.Null);
        Assert.Equal(500, again.GetInt("best"));
        Assert.Contains("\"best\": 500", File.ReadAllText(BackupPath), StringComparison.Ordinal);
    }

    [Fact]
    public void A_lone_surrogate_in_a_text_drops_that_entry_only_and_the_copy_gives_it_back()
    {
        SaveGoodStore();
        // The low surrogate has no high one before it, but here it sits in a value, not a key.
        // Reading 600 and not the backup's 500 proves that the rest of the file was still used.
        File.WriteAllText(PrefsPath, "{\"int\":{\"best\":600},\"string\":{\"continuedata\":\"x\\uDC00y\"}}");

        var store = Start();

        Assert.Equal(600, store.GetInt("best"));
        Assert.Equal("saved game", store.GetString("continuedata"));
    }

    [UnixTheory]
    [InlineData("named pipe")]
    [InlineData("link to /dev/zero")]
    public void A_pipe_or_a_device_in_place_of_the_store_is_set_aside_without_hanging_and_the_copy_restored(string planted)
    {
        SaveGoodStore();
        File.Delete(PrefsPath);
        if (planted == "named pipe") UnusualFiles.NamedPipe(PrefsPath);
        else UnusualFiles.EndlessLink(PrefsPath);

        var store = Start();

        Assert.Equal(500, store.GetInt("best"));
        Assert.Contains(_log.Recent, l => l.Contains("not a regular file", StringComparison.Ordinal));
        // The save must create an ordinary file at the path, not write into the pipe or through
        // the link to the device.
        store.Save();
        Assert.Equal(FileKind.Regular, DataFile.KindOf(PrefsPath));
        Assert.Equal(500, new PreferenceStore(PrefsPath, Logger.Null).GetInt("best"));
    }

    [UnixFact]
    public void A_pipe_as_the_last_good_copy_does_not_hang_the_start()
    {
        // No good store is saved first, so prefs.json is missing and the pipe is all that stands
        // beside it when the store starts.
        UnusualFiles.NamedPipe(BackupPath);

        var store = Start();
        store.SetInt("best", 3);
        store.Save();

        Assert.Equal(3, new PreferenceStore(PrefsPath, Logger.Null).GetInt("best"));
    }

    [Theory]
    [InlineData("folder as the store")]
    [InlineData("dangling link as the store")]
    [InlineData("folder as the temporary file")]
    public void What_stands_in_the_way_of_a_save_is_set_aside_and_the_run_saves_anyway(string planted)
    {
        SaveGoodStore();
        switch (planted)
        {
            case "folder as the store":
                File.Delete(PrefsPath);
                // Creating the inner folder also creates prefs.json as a folder that is not empty.
                // The check for "inside" at the end shows it was moved aside with its contents.
                Directory.CreateDirectory(Path.Combine(PrefsPath, "inside"));
                break;
            case "dangling link as the store":
                File.Delete(PrefsPath);
                File.CreateSymbolicLink(PrefsPath, Path.Combine(_dir, "nowhere"));
                break;
            default:
                // Here prefs.json itself stays intact, so the 500 read below needs no backup; only
                // the path used while saving is blocked.
                Directory.CreateDirectory(PrefsPath + ".tmp");
                break;
        }

        var store = Start();
        Assert.Equal(500, store.GetInt("best"));
        store.SetInt("best", 700);
        store.Save();

        Assert.Equal(FileKind.Regular, DataFile.KindOf(PrefsPath));
        Assert.Equal(700, new PreferenceStore(PrefsPath, Logger.Null).GetInt("best"));
        // Writing through the dangling link would have created its target, so the target must
        // still be missing.
        Assert.False(Path.Exists(Path.Combine(_dir, "nowhere")));
        Assert.DoesNotContain(_log.Recent, l => l.Contains("could not write", StringComparison.Ordinal));
        if (planted == "folder as the store") Assert.True(Directory.Exists(Path.Combine(Assert.Single(Directory.GetDirectories(_dir, "prefs.json.folder-*")), "inside")));
        if (planted == "folder as the temporary file") Assert.Single(Directory.GetDirectories(_dir, "prefs.json.tmp.folder-*"));
    }

    [UnixFact]
    public void The_store_and_its_copy_are_the_users_alone_whatever_the_umask()
    {
        SaveGoodStore();

        Assert.Equal(DataFile.Private, UnusualFiles.ModeOf(PrefsPath));
        Assert.Equal(DataFile.Private, UnusualFiles.ModeOf(BackupPath));
    }
}
