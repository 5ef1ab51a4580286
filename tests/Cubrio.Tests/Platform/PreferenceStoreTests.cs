/*
 * Tests PreferenceStore, which keeps typed values in a JSON file and must not lose them to torn
 * writes, damaged files or disk errors. The usual path is to set values, write them with Save or a
 * delayed Tick, then open a second store on the same path and see what it reads. Beside prefs.json
 * lie a .bak copy of the last good state, a .tmp file used while writing, and renamed files that
 * could not be used. Many tests plant one of these first, then check the values, the files and the
 * log lines together.
 */
using Cubrio.Platform.Storage;
using Cubrio.Platform.Systems;
using Cubrio.Tests.Fakes;

namespace Cubrio.Tests.Platform;

public sealed class PreferenceStoreTests : IDisposable
{
    /// <summary>
    /// xunit makes a new instance for each test, so each gets an empty folder of its own, and
    /// searches for files set aside find only what that test caused.
    /// </summary>
    private readonly string _dir = Directory.CreateTempSubdirectory("cubrio-prefs-").FullName;

    private string PrefsPath => Path.Combine(_dir, "prefs.json");

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    [Fact]
    public void Values_survive_a_save_and_a_new_start_and_keep_their_kinds()
    {
        var log = new Logger(null, echo: false);
        var store = new PreferenceStore(PrefsPath, log);
        store.SetInt("best", 1234);
        store.SetFloat("volume", 0.25f);
        store.SetString("continuedata", "O1:1,2;\"quoted\"");
        // A key has one kind at a time: setting it as text removes the number, so GetInt falls
        // back to 0 below.
        store.SetInt("kind", 1);
        store.SetString("kind", "now text");
        store.Save();

        // A second store shares nothing in memory with the first, so what it returns has come
        // through the file.
        var again = new PreferenceStore(PrefsPath, log);
        Assert.Equal(1234, again.GetInt("best"));
        Assert.Equal(0.25f, again.GetFloat("volume"));
        Assert.Equal("O1:1,2;\"quoted\"", again.GetString("continuedata"));
        Assert.Equal("now text", again.GetString("kind"));
        Assert.Equal(0, again.GetInt("kind"));
        Assert.False(again.HasKey("missing"));
    }

    [Fact]
    public void A_change_reaches_the_disk_soon_after_without_an_explicit_save()
    {
        var store = new PreferenceStore(PrefsPath, Logger.Null) { SaveDelaySeconds = 1 };
        // Gives the store its clock before the change. The change then counts from 10 and with a
        // delay of 1 is due at 11, so 10.5 is too early and 11.1 writes.
        store.Tick(10);
        store.SetInt("best", 5);
        store.Tick(10.5);
        Assert.False(File.Exists(PrefsPath));
        store.Tick(11.1);
        Assert.Equal(5, new PreferenceStore(PrefsPath, Logger.Null).GetInt("best"));
    }

    [Fact]
    public void A_leftover_temporary_file_from_a_torn_write_is_ignored()
    {
        var store = new PreferenceStore(PrefsPath, Logger.Null);
        store.SetInt("best", 77);
        store.Save();
        // Half a document, as a write broken off before the rename would leave it. Loading must
        // not look at it, and the next save must be able to replace it.
        File.WriteAllText(PrefsPath + ".tmp", "{\"int\":{\"best\":");

        var again = new PreferenceStore(PrefsPath, Logger.Null);
        Assert.Equal(77, again.GetInt("best"));
        again.SetInt("best", 78);
        again.Save();
        Assert.Equal(78, new PreferenceStore(PrefsPath, Logger.Null).GetInt("best"));
    }

    [Theory]
    [InlineData("{\"int\":{\"best\":12")]
    [InlineData("not json at all")]
    [InlineData("[1,2,3]")]
    public void A_file_that_does_not_parse_is_moved_aside_and_the_game_starts_from_defaults(string content)
    {
        File.WriteAllText(PrefsPath, content);
        var log = new Logger(null, echo: false);

        // There is no .bak here, so nothing can be restored and the store starts empty.
        var store = new PreferenceStore(PrefsPath, log);

        Assert.False(store.HasKey("best"));
        var aside = Directory.GetFiles(_dir, "prefs.json.corrupt-*");
        Assert.Single(aside);
        Assert.Equal(content, File.ReadAllText(aside[0]));
        Assert.True(log.Contains("does not parse"));
        // Moving the bad file aside frees its name, so the store can save again at once.
        store.SetInt("best", 3);
        store.Save();
        Assert.Equal(3, new PreferenceStore(PrefsPath, log).GetInt("best"));
    }

    public static TheoryData<string, string?> BadStores => new()
    {
        // what the store file holds at start (null: it is missing), and the name the bad file is kept under
        { "{\"int\":{\"best\":3", "corrupt" },
        { "", "corrupt" },
        { "\u0000\u0000\u0000\u0000", "corrupt" },
        { "<html>not json</html>", "corrupt" },
        { null!, null },
    };

    [Theory]
    [MemberData(nameof(BadStores))]
    public void A_missing_or_torn_store_is_restored_from_its_last_good_copy_and_the_bad_file_is_kept(string? content, string? keptAs)
    {
        // The first run's Save writes the .bak copy along with the store itself, and damaging only
        // the main file afterwards leaves that copy to restore from.
        var earlier = new PreferenceStore(PrefsPath, Logger.Null);
        earlier.SetInt("best", 326);
        earlier.SetString("continuedata", "3-0-0-+37+I1++O2");
        earlier.Save();
        if (content is null) File.Delete(PrefsPath);
        else File.WriteAllText(PrefsPath, content);
        var log = new Logger(null, echo: false);

        var store = new PreferenceStore(PrefsPath, log);

        Assert.Equal(326, store.GetInt("best"));
        Assert.Equal("3-0-0-+37+I1++O2", store.GetString("continuedata"));
        Assert.Single(log.Recent, l => l.Contains($"restored the last good copy from {PrefsPath}.bak", StringComparison.Ordinal));
        // A missing file leaves nothing to keep, so this check is only for damaged ones.
        if (keptAs is not null) Assert.Equal(content, File.ReadAllText(Assert.Single(Directory.GetFiles(_dir, $"prefs.json.{keptAs}-*"))));
        // The restored values reach the disk by themselves, and what this run earns is kept with them.
        store.Tick(5);
        Assert.Equal(326, new PreferenceStore(PrefsPath, Logger.Null).GetInt("best"));
        store.SetInt("timeplay", 9);
        store.Save();
        // Tears the file a second time. Reading both 326 and 9 below shows that the last save also
        // refreshed the copy; an old one would lack timeplay.
        File.WriteAllText(PrefsPath, "{\"int\":");
        var next = new PreferenceStore(PrefsPath, Logger.Null);
        Assert.Equal((326, 9), (next.GetInt("best"), next.GetInt("timeplay")));
    }

    [Fact]
    public void A_good_store_from_before_there_were_copies_gets_one_at_its_first_load()
    {
        File.WriteAllText(PrefsPath, "{\"int\":{\"best\":326}}");
        // No value is set or saved here, so the copy can only come from loading.
        _ = new PreferenceStore(PrefsPath, Logger.Null);
        Assert.Equal("{\"int\":{\"best\":326}}", File.ReadAllText(PrefsPath + ".bak"));

        // A store with entries that do not read is not a good copy: the earlier one stays.
        File.WriteAllText(PrefsPath, "{\"int\":{\"best\":\"x\"}}");
        // The file is valid JSON, but "x" is not a number, so this load drops an entry. Copying it
        // over the .bak would lose the 326 that the copy still has.
        _ = new PreferenceStore(PrefsPath, Logger.Null);
        Assert.Equal("{\"int\":{\"best\":326}}", File.ReadAllText(PrefsPath + ".bak"));
    }

    [Fact]
    public void A_torn_store_whose_copy_is_torn_too_starts_from_defaults_and_keeps_both_aside()
    {
        File.WriteAllText(PrefsPath, "{\"int\":{\"best\":3");
        // With both files torn there is no source left. Each has to survive under its own name,
        // since a person may still rescue something from it.
        File.WriteAllText(PrefsPath + ".bak", "{\"int\":");
        var log = new Logger(null, echo: false);

        var store = new PreferenceStore(PrefsPath, log);
        store.SetInt("best", 1);
        store.Save();

        Assert.Equal(1, store.GetInt("best"));
        Assert.Equal("{\"int\":{\"best\":3", File.ReadAllText(Assert.Single(Directory.GetFiles(_dir, "prefs.json.corrupt-*"))));
        // The write refreshes the copy; the torn one it would have replaced is kept under its own name.
        var keptCopy = Assert.Single(Directory.GetFiles(_dir, "prefs.json.bak.corrupt-*"));
        Assert.Equal("{\"int\":", File.ReadAllText(keptCopy));
        Assert.True(log.Contains("does not read either"));
        Assert.True(log.Contains(keptCopy));
        Assert.True(log.Contains("started from defaults"));
        // That wording would claim the file stayed in place, while here it was moved.
        Assert.False(log.Contains("left as it is"));
    }

    /// <summary>
    /// The attribute marks the helper as not for Windows, so callers need an OperatingSystem check
    /// around it. The text is written before the mode is cleared, because afterwards the owner
    /// could not open the file either.
    /// </summary>
    [System.Runtime.Versioning.UnsupportedOSPlatform("windows")]
    private static void MakeUnreadable(string path)
    {
        File.WriteAllText(path, "{\"int\":{\"best\":21}}");
        File.SetUnixFileMode(path, UnixFileMode.None);
    }

    /// <summary>
    /// Root reads files whatever their mode bits say, so under root the file would not be
    /// unreadable at all.
    /// </summary>
    [UnixFact(NeedsNonRoot = true)]
    public void An_unreadable_store_is_set_aside_and_the_run_goes_on_from_its_copy()
    {
        var earlier = new PreferenceStore(PrefsPath, Logger.Null);
        earlier.SetInt("best", 326);
        earlier.Save();
        if (!OperatingSystem.IsWindows()) MakeUnreadable(PrefsPath);
        var log = new Logger(null, echo: false);

        var store = new PreferenceStore(PrefsPath, log);
        store.SetInt("timeplay", 4);
        store.Save();

        Assert.Equal(326, store.GetInt("best"));
        Assert.Single(log.Recent, l => l.Contains("could not read", StringComparison.Ordinal) && l.Contains("restored the last good copy", StringComparison.Ordinal));
        Assert.Single(Directory.GetFiles(_dir, "prefs.json.unreadable-*"));
        // The copy still says 326 and not the 21 in the unreadable file, so nothing from that file
        // was taken over. The space after the colon comes from the store's indented output.
        Assert.Contains("\"best\": 326", File.ReadAllText(PrefsPath + ".bak"), StringComparison.Ordinal);
    }

    [UnixFact(NeedsNonRoot = true)]
    public void A_store_that_exists_but_cannot_be_read_is_never_written_over()
    {
        // Unlike the test above there is no copy to go on from. The file may hold good values, so
        // the store leaves it in place and holds back its own writes.
        if (!OperatingSystem.IsWindows()) MakeUnreadable(PrefsPath);
        var log = new Logger(null, echo: false);

        var store = new PreferenceStore(PrefsPath, log);
        store.SetInt("best", 5);
        store.Save();
        // A second attempt must fail in the same quiet way: the log is still expected to have a
        // single line about it.
        store.Save();

        Assert.True(store.IsDirty, "the change stays pending in memory");
        // Gives the mode back so that the test itself can read the file and compare it.
        if (!OperatingSystem.IsWindows()) File.SetUnixFileMode(PrefsPath, UnixFileMode.UserRead | UnixFileMode.UserWrite);
        Assert.Equal("{\"int\":{\"best\":21}}", File.ReadAllText(PrefsPath));
        Assert.False(Path.Exists(PrefsPath + ".tmp"));
        Assert.Single(log.Recent, l => l.Contains("could not read", StringComparison.Ordinal));
    }

    /// <summary>
    /// 17 MiB is past the cap but would fit in memory. The second size, 2147483649, is above
    /// int.MaxValue, so code that puts the length in an int or reads the file into one array would
    /// break on it.
    /// </summary>
    [Theory]
    [InlineData(17L << 20)]
    [InlineData((2L << 30) + 1)]
    public void A_store_file_over_the_size_cap_is_set_aside_whole(long size)
    {
        // The block closes the file before the store opens it, so no open handle gets in the way
        // of the rename.
        using (var fs = new FileStream(PrefsPath, FileMode.CreateNew))
        {
            fs.Write("{\"int\":{\"best\":326}}"u8);
            fs.SetLength(size); // sparse: the tail reads as zeros without taking disk space
        }
        var log = new Logger(null, echo: false);

        var store = new PreferenceStore(PrefsPath, log);
        store.SetInt("best", 21);
        store.Save();

        // The file begins with a well-formed 326, so getting 21 here shows the oversized content
        // was not used.
        Assert.Equal(21, new PreferenceStore(PrefsPath, log).GetInt("best"));
        var aside = Assert.Single(Directory.GetFiles(_dir, "prefs.json.too-large-*"));
        // Compares lengths instead of reading up to 2 GB; an equal length means the file was moved
        // and not cut.
        Assert.Equal(size, new FileInfo(aside).Length);
        Assert.True(log.Contains("too large"));
    }

    [Fact]
    public void A_text_too_long_to_write_is_refused_and_the_rest_is_still_saved()
    {
        var log = new Logger(null, echo: false);
        var store = new PreferenceStore(PrefsPath, log);
        store.SetInt("best", 326);
        store.SetString("continuedata", "kept");

        // Past the JSON writer's own limit for one text (about 166 million characters).
        store.SetString("continuedata", new string('7', 170_000_000));
        // A key is written as JSON text as well, so the same limit holds for names. With the value
        // above that makes two refusals in the log.
        store.SetInt(new string('k', 170_000_000), 1);
        store.Save();

        // A refused set leaves the earlier value in place instead of clearing the key.
        Assert.Equal("kept", store.GetString("continuedata"));
        Assert.Equal(2, log.Recent.Count(l => l.Contains("refused to store", StringComparison.Ordinal)));
        var again = new PreferenceStore(PrefsPath, log);
        Assert.Equal(326, again.GetInt("best"));
        Assert.Equal("kept", again.GetString("continuedata"));
    }

    [Fact]
    public void A_store_that_cannot_be_written_is_reported_once_and_written_when_it_can_be()
    {
        // A plain file stands where the folder has to be, so writing fails whatever rights the
        // test runs with.
        var blocker = Path.Combine(_dir, "data");
        File.WriteAllText(blocker, "a file where the folder should be");
        var path = Path.Combine(blocker, "prefs.json");
        var log = new Logger(null, echo: false);
        var store = new PreferenceStore(path, log) { SaveDelaySeconds = 1 };

        store.SetInt("best", 326);
        // The change stays pending after a failed write, and later ticks try again. The single log
        // line checked below keeps a lasting disk error from filling the log.
        for (var t = 1; t <= 5; t++) store.Tick(t);
        Assert.Single(log.Recent, l => l.Contains("could not write", StringComparison.Ordinal));
        Assert.Equal(326, store.GetInt("best"));

        // With the blocker gone the next tick has to create the folder as well as the file.
        File.Delete(blocker);
        store.Tick(6);
        Assert.Equal(326, new PreferenceStore(path, log).GetInt("best"));
    }

    /// <summary>
    /// A null second argument means the file reads whole: a byte order mark, trailing commas and
    /// comments are tolerated. The others lose one entry or section, such as 1e40, which no int can
    /// hold, or a section name the store does not know.
    /// </summary>
    [Theory]
    [InlineData("\uFEFF{\"int\":{\"best\":326,\"timeplay\":5}}", null)]
    [InlineData("{\"int\":{\"best\":326,\"timeplay\":5,},}", null)]
    [InlineData("{\"int\":{\"best\":326, // edited by hand\n\"timeplay\":5}}", null)]
    [InlineData("{\"int\":{\"best\":326,\"timeplay\":5,\"sound\":\"on\"}}", "'sound'")]
    [InlineData("{\"int\":{\"best\":326,\"timeplay\":5,\"sound\":1e40}}", "'sound'")]
    [InlineData("{\"int\":{\"best\":326,\"timeplay\":5},\"string\":[1]}", "section 'string'")]
    [InlineData("{\"int\":{\"best\":326,\"timeplay\":5},\"bool\":{\"sound\":true}}", "section 'bool'")]
    public void Every_entry_that_reads_is_kept_and_a_bad_one_is_dropped_with_a_copy_of_the_file_aside(string content, string? dropped)
    {
        File.WriteAllText(PrefsPath, content);
        var log = new Logger(null, echo: false);

        var store = new PreferenceStore(PrefsPath, log);

        Assert.Equal(326, store.GetInt("best"));
        Assert.Equal(5, store.GetInt("timeplay"));
        // Losing an entry is not the same as a file that does not parse, so the file is copied
        // under dropped and not moved away as corrupt.
        Assert.Empty(Directory.GetFiles(_dir, "prefs.json.corrupt-*"));
        var copies = Directory.GetFiles(_dir, "prefs.json.dropped-*");
        if (dropped is null)
        {
            Assert.Empty(copies);
            Assert.DoesNotContain(log.Recent, l => l.Contains("dropped", StringComparison.Ordinal));
        }
        else
        {
            Assert.False(store.HasKey("sound"));
            Assert.Single(log.Recent, l => l.Contains($"dropped {dropped}", StringComparison.Ordinal));
            Assert.Equal(content, File.ReadAllText(Assert.Single(copies)));
        }
        // The next save writes only what was read, which is why the dropped entry lives on just in
        // the copy made at load.
        store.SetInt("best", 327);
        store.Save();
        Assert.Equal(327, new PreferenceStore(PrefsPath, log).GetInt("best"));
        Assert.Equal(5, new PreferenceStore(PrefsPath, log).GetInt("timeplay"));
    }

    [Fact]
    public void A_link_planted_as_the_temporary_file_does_not_carry_the_write_elsewhere()
    {
        var elsewhere = Path.Combine(_dir, "elsewhere.txt");
        File.WriteAllText(elsewhere, "not the store's");
        // Opening the .tmp path for writing would follow this link and overwrite its target. The
        // store has to replace the link with a file of its own.
        File.CreateSymbolicLink(PrefsPath + ".tmp", elsewhere);
        var store = new PreferenceStore(PrefsPath, Logger.Null);

        store.SetInt("best", 326);
        store.Save();

        Assert.Equal("not the store's", File.ReadAllText(elsewhere));
        // Renaming the link itself into place would turn prefs.json into a link, and later saves
        // could end up in the other file.
        Assert.Null(new FileInfo(PrefsPath).LinkTarget);
        Assert.False(Path.Exists(PrefsPath + ".tmp"));
        Assert.Equal(326, new PreferenceStore(PrefsPath, Logger.Null).GetInt("best"));
    }

    [Fact]
    public void The_folder_itself_can_be_flushed_so_a_rename_survives_a_power_cut()
    {
        // Flushing a folder reports success only on Linux and macOS. Elsewhere, and for a missing
        // folder, it returns false and does not throw, so a caller can go on.
        Assert.Equal(OperatingSystem.IsLinux() || OperatingSystem.IsMacOS(), DirectorySync.Flush(_dir));
        Assert.False(DirectorySync.Flush(Path.Combine(_dir, "missing")));
    }

    [Fact]
    public void Texts_are_written_as_they_read_and_still_come_back_exactly()
    {
        const string saved = "3-0-0-+37+I1++O2";
        // Mixes characters that can stay as they are with ones JSON must escape (quote, backslash,
        // control characters) and a surrogate pair. The file is searched only for the first sort;
        // the whole text is compared after reading it back.
        const string awkward = "é <b> & 'x' \"q\" \\ \t\n\u0001 \uD83D\uDE00";
        var store = new PreferenceStore(PrefsPath, Logger.Null);
        store.SetString("continuedata", saved);
        store.SetString("other", awkward);
        store.Save();

        var text = File.ReadAllText(PrefsPath);
        Assert.Contains($"\"continuedata\": \"{saved}\"", text, StringComparison.Ordinal);
        Assert.Contains("é <b> & 'x'", text, StringComparison.Ordinal);
        var again = new PreferenceStore(PrefsPath, Logger.Null);
        Assert.Equal(saved, again.GetString("continuedata"));
        Assert.Equal(awkward, again.GetString("other"));
    }
}
