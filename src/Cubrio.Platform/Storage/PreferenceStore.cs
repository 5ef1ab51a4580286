using System.Globalization;
using System.Text;
using System.Text.Json;
using Cubrio.Platform.Systems;

namespace Cubrio.Platform.Storage;

/// <summary>
/// The persistent key-value store (ints, floats, texts). Writes go to memory at once and to disk soon
/// after, when the app is paused or loses focus, and at quit. A disk write goes to a temporary file that
/// is flushed and then renamed over the old one, so a crash leaves the old or the new file, never a torn one.
/// Nothing on disk is destroyed: a file that does not parse, is too large, or has entries that do not
/// read is moved or copied aside first, and one that cannot be read at all is never written over.
/// A copy of the last good content is kept beside the file (<see cref="BackupSuffix"/>), refreshed by every
/// good load and every write; a file that is missing, torn or unreadable at start is restored from it.
/// </summary>
public sealed class PreferenceStore
{
    private readonly Dictionary<string, int> _ints = new(StringComparer.Ordinal);
    private readonly Dictionary<string, float> _floats = new(StringComparer.Ordinal);
    private readonly Dictionary<string, string> _strings = new(StringComparer.Ordinal);
    private readonly string? _path;
    private readonly Logger _log;
    private double _dirtySince = -1;
    private bool _held;
    private bool _writeFailing;
    private bool _backupFailing;
    private bool _backupHeld;
    private readonly Lock _diskLock = new();
    private readonly Lock _pendingLock = new();
    private Task _background = Task.CompletedTask;
    private byte[]? _pending;
    private volatile bool _backgroundFailed;

    /// <summary>A store kept in memory only (tests, benchmarks).</summary>
    public PreferenceStore(Logger? log = null)
    {
        _log = log ?? Logger.Null;
    }

    /// <summary>A store backed by the file at <paramref name="path"/>; loads it when present.</summary>
    public PreferenceStore(string path, Logger log)
    {
        _path = path;
        _log = log;
        Load();
    }

    /// <summary>
    /// The longest key or text value the store takes. Far above what the game stores, and low enough that one
    /// value, however escaped, keeps the file well under the size the store reads back.
    /// </summary>
    public const int MaxTextLength = 1 << 20;

    /// <summary>Appended to the store's path for the copy of its last good content.</summary>
    public const string BackupSuffix = ".bak";

    /// <summary>Seconds after a change before it is written to disk.</summary>
    public double SaveDelaySeconds { get; set; } = 1.0;

    public bool IsDirty => _dirtySince >= 0;

    /// <summary>Writes that reached the disk.</summary>
    public int SaveCount { get; private set; }

    public bool HasKey(string key) => _ints.ContainsKey(key) || _floats.ContainsKey(key) || _strings.ContainsKey(key);

    public int GetInt(string key, int defaultValue = 0) => _ints.TryGetValue(key, out var v) ? v : defaultValue;

    public float GetFloat(string key, float defaultValue = 0f) => _floats.TryGetValue(key, out var v) ? v : defaultValue;

    public string GetString(string key, string defaultValue = "") => _strings.TryGetValue(key, out var v) ? v : defaultValue;

    public void SetInt(string key, int value)
    {
        if (Refused(key, null)) return;
        if (_ints.TryGetValue(key, out var old) && old == value) return;
        _floats.Remove(key);
        _strings.Remove(key);
        _ints[key] = value;
        MarkDirty();
    }

    public void SetFloat(string key, float value)
    {
        if (Refused(key, null)) return;
        if (_floats.TryGetValue(key, out var old) && old.Equals(value)) return;
        _ints.Remove(key);
        _strings.Remove(key);
        _floats[key] = value;
        MarkDirty();
    }

    public void SetString(string key, string value)
    {
        ArgumentNullException.ThrowIfNull(value);
        if (Refused(key, value)) return;
        if (_strings.TryGetValue(key, out var old) && old == value) return;
        _ints.Remove(key);
        _floats.Remove(key);
        _strings[key] = value;
        MarkDirty();
    }

    public void DeleteKey(string key)
    {
        if (_ints.Remove(key) | _floats.Remove(key) | _strings.Remove(key)) MarkDirty();
    }

    public void DeleteAll()
    {
        _ints.Clear();
        _floats.Clear();
        _strings.Clear();
        MarkDirty();
    }

    private bool Refused(string key, string? value)
    {
        var length = Math.Max(key.Length, value?.Length ?? 0);
        if (length <= MaxTextLength) return false;
        var name = key.Length <= 40 ? key : key[..40] + "...";
        _log.Error($"preferences: refused to store '{name}': {length} characters is over the cap of {MaxTextLength}; the key keeps its previous value");
        return true;
    }

    private void MarkDirty()
    {
        if (_dirtySince < 0) _dirtySince = _now;
    }

    private double _now;

    /// <summary>Called every frame with real time; writes a pending change once it is old enough.</summary>
    public void Tick(double realTime)
    {
        _now = realTime;
        // A write in the background that failed leaves its change pending, to be tried again as any other.
        if (_backgroundFailed)
        {
            _backgroundFailed = false;
            MarkDirty();
        }
        if (_dirtySince >= 0 && realTime - _dirtySince >= SaveDelaySeconds) Save();
    }

    /// <summary>Writes pending changes to disk now, and waits for it and for any write under way in the background.</summary>
    public void Save()
    {
        // A write in the background holds an older state: it lands first, so this newer one is what stays.
        _background.Wait();
        if (Prepare() is not { } bytes) return;
        if (!WriteToDisk(bytes)) MarkDirty();
    }

    /// <summary>
    /// Writes pending changes to disk now, off the calling thread, so a frame never waits for the disk; the next
    /// <see cref="Save"/> waits for it. For moments a kill must not cost (a piece has just landed).
    /// </summary>
    public void SaveSoon()
    {
        if (Prepare() is not { } bytes) return;
        lock (_pendingLock)
        {
            _pending = bytes;
            if (!_background.IsCompleted) return;
            _background = Task.Run(WritePending);
        }
    }

    private void WritePending()
    {
        while (true)
        {
            byte[]? bytes;
            lock (_pendingLock)
            {
                bytes = _pending;
                _pending = null;
                if (bytes is null) return;
            }
            if (!WriteToDisk(bytes)) _backgroundFailed = true;
        }
    }

    /// <summary>The bytes to write for the pending change; null when there is nothing to write (or it must not be).</summary>
    private byte[]? Prepare()
    {
        if (_dirtySince < 0) return null;
        _dirtySince = -1;
        if (_path is null) return null;
        if (_held)
        {
            // Once the file is gone (moved or deleted by hand) nothing can be lost by writing.
            if (DataFile.Exists(_path))
            {
                MarkDirty();
                return null;
            }
            _held = false;
            _log.Info($"preferences: {_path} is gone; writing this run's values");
        }
        try
        {
            return Serialize();
        }
        catch (InvalidOperationException ex)
        {
            lock (_diskLock) ReportWriteFailure(ex.Message);
            MarkDirty();
            return null;
        }
    }

    /// <summary>Writes the bytes and refreshes the last good copy; from any thread, one write at a time.</summary>
    private bool WriteToDisk(byte[] bytes)
    {
        lock (_diskLock)
        {
            string? failure = null;
            try
            {
                // A file over the read cap would be set aside at the next start; the last good one is better.
                if (bytes.Length > PreferenceFile.MaxBytes) failure = $"the values take {bytes.Length} bytes, over the cap of {PreferenceFile.MaxBytes}";
                else if (PreferenceFile.WriteAtomically(_path!, bytes) is { } note) _log.Warn($"preferences: {note}");
            }
            catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or ArgumentException)
            {
                failure = ex.Message;
            }
            if (failure is not null)
            {
                ReportWriteFailure(failure);
                return false;
            }
            SaveCount++;
            if (_writeFailing) _log.Info($"preferences: {_path} written again");
            _writeFailing = false;
            RefreshBackup(bytes);
            return true;
        }
    }

    private void ReportWriteFailure(string failure)
    {
        if (_writeFailing) return;
        _writeFailing = true;
        _log.Error($"preferences: could not write {_path}: {failure}; the values stay in memory and the file keeps its last written content; will try again");
    }

    private string BackupPath => _path + BackupSuffix;

    private void Load()
    {
        if (_path is null) return;
        var kind = DataFile.KindOf(_path);
        if (kind == FileKind.Link && DataFile.KindOf(_path, followLinks: true) == FileKind.Missing)
        {
            // A link to nothing holds nothing; the first write replaces the link itself, never a file it might name later.
            _log.Warn($"preferences: {_path} is {DataFile.Describe(_path, kind)}, which is not there; it is replaced at the first write");
            kind = FileKind.Missing;
        }
        if (kind == FileKind.Missing)
        {
            // The store is written by renaming over the old file, so it is never missing while a good copy is not.
            if (DataFile.Exists(BackupPath) && TryRestore())
            {
                _log.Error($"preferences: {_path} is missing; restored the last good copy from {BackupPath}");
                MarkDirty();
            }
            return;
        }
        byte[]? bytes;
        long length;
        try
        {
            bytes = PreferenceFile.ReadCapped(_path, out length);
        }
        catch (NotARegularFileException ex)
        {
            // A folder, a pipe or a device is no store and never will be: out of the way with it, whatever the copy holds.
            Recover(DataFile.KindOf(_path) == FileKind.Folder ? "folder" : "not-a-file", ex.Message);
            return;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            // A read that fails may pass next time, so without a good copy to go on from the file is only
            // left alone; with one, the file is set aside and the run goes on from the copy.
            if (DataFile.Exists(BackupPath) && ReadsWhole(BackupPath)) Recover("unreadable", $"could not read {_path}: {ex.Message}");
            else Hold($"could not read {_path}: {ex.Message}; starting from defaults");
            return;
        }
        if (bytes is null)
        {
            Recover("too-large", $"{_path} is too large ({length} bytes, the cap is {PreferenceFile.MaxBytes})");
            return;
        }
        var dropped = new List<DroppedEntry>();
        try
        {
            PreferenceFormat.Parse(bytes, _ints, _floats, _strings, dropped.Add);
        }
        catch (Exception ex) when (ex is JsonException or FormatException)
        {
            ClearValues();
            Recover("corrupt", $"{_path} does not parse ({ex.Message})");
            return;
        }
        if (dropped.Count > 0) KeepOriginal(dropped);
        else RefreshBackup(bytes);
    }

    /// <summary>
    /// Moves the bad file out of the way, then goes on from the last good copy where there is one, else from
    /// defaults. A file that cannot be moved is held: never written over.
    /// </summary>
    private void Recover(string label, string what)
    {
        string? aside = null;
        string? moveFailure = null;
        try
        {
            aside = PreferenceFile.SetAside(_path!, label);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            moveFailure = ex.Message;
        }
        var restored = DataFile.Exists(BackupPath) && TryRestore();
        var from = restored ? $"restored the last good copy from {BackupPath}" : "started from defaults";
        if (aside is null)
        {
            Hold($"{what} and could not be moved aside: {moveFailure}; {from}");
            return;
        }
        _log.Error($"preferences: {what}; moved it to {aside} and {from}");
        // The restored values are written back soon, so the store file is whole again.
        if (restored) MarkDirty();
    }

    /// <summary>
    /// Fills the store from the last good copy; false, with a log line and the store empty, when it does not read.
    /// Such a copy is set aside, since the next write would refresh the copy over it.
    /// </summary>
    private bool TryRestore()
    {
        var dropped = new List<DroppedEntry>();
        try
        {
            var bytes = PreferenceFile.ReadCapped(BackupPath, out var length)
                ?? throw new FormatException($"{length} bytes is over the cap of {PreferenceFile.MaxBytes}");
            PreferenceFormat.Parse(bytes, _ints, _floats, _strings, dropped.Add);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or JsonException or FormatException)
        {
            ClearValues();
            SetBackupAside($"the last good copy {BackupPath} does not read either ({ex.Message})");
            return false;
        }
        foreach (var what in dropped) _log.Error($"preferences: {BackupPath}: dropped {what.What}");
        return true;
    }

    private void SetBackupAside(string what)
    {
        try
        {
            _log.Error($"preferences: {what}; moved it to {PreferenceFile.SetAside(BackupPath, "corrupt")}");
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            _backupHeld = true;
            _log.Error($"preferences: {what} and could not be moved aside ({ex.Message}); it is left as it is and no new copy is kept this run");
        }
    }

    private static bool ReadsWhole(string path)
    {
        try
        {
            var bytes = PreferenceFile.ReadCapped(path, out _);
            if (bytes is null) return false;
            PreferenceFormat.Parse(bytes, new(), new(), new(), _ => { });
            return true;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or JsonException or FormatException)
        {
            return false;
        }
    }

    /// <summary>Keeps <paramref name="good"/> as the last good copy; a copy that cannot be written is told once and costs nothing else.</summary>
    private void RefreshBackup(byte[] good)
    {
        if (_backupHeld) return;
        try
        {
            if (DataFile.KindOf(BackupPath) == FileKind.Regular && new FileInfo(BackupPath).Length == good.Length
                && DataFile.ReadAll(BackupPath, PreferenceFile.MaxBytes).AsSpan().SequenceEqual(good)) return;
            if (PreferenceFile.WriteAtomically(BackupPath, good) is { } note) _log.Warn($"preferences: {note}");
            if (_backupFailing) _log.Info($"preferences: {BackupPath} written again");
            _backupFailing = false;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            if (_backupFailing) return;
            _backupFailing = true;
            _log.Warn($"preferences: could not keep the last good copy {BackupPath}: {ex.Message}; the store itself is written as usual");
        }
    }

    private void ClearValues()
    {
        _ints.Clear();
        _floats.Clear();
        _strings.Clear();
    }

    /// <summary>
    /// An entry that did not read takes its value from the last good copy where the copy has one, so the next write
    /// (which also refreshes the copy) keeps it. The file as it was is copied aside first; without that copy the file
    /// is not written over at all.
    /// </summary>
    private void KeepOriginal(List<DroppedEntry> dropped)
    {
        var (ints, floats, strings) = ReadBackupQuietly();
        foreach (var entry in dropped)
        {
            var from = entry.Key is not { } key ? null : entry.Section switch
            {
                PreferenceFormat.IntSection when ints.TryGetValue(key, out var i) => Take(_ints, key, i),
                PreferenceFormat.FloatSection when floats.TryGetValue(key, out var f) => Take(_floats, key, f),
                PreferenceFormat.StringSection when strings.TryGetValue(key, out var t) => Take(_strings, key, t),
                _ => null,
            };
            _log.Error(from is null
                ? $"preferences: {_path}: dropped {entry.What}"
                : $"preferences: {_path}: {entry.What}; took its value {from} from the last good copy");
        }
        try
        {
            var copy = PreferenceFile.SetAside(_path!, "dropped", keepOriginal: true);
            _log.Error($"preferences: kept every other entry; the file as it was is copied to {copy}");
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            Hold($"{_path} has entries that do not read and could not be copied aside: {ex.Message}");
        }
    }

    private static string Take<T>(Dictionary<string, T> into, string key, T value)
    {
        into[key] = value;
        return string.Create(CultureInfo.InvariantCulture, $"{value}");
    }

    /// <summary>The last good copy's values; empty when there is none or it does not read (which is told when it is restored from).</summary>
    private (Dictionary<string, int>, Dictionary<string, float>, Dictionary<string, string>) ReadBackupQuietly()
    {
        var values = (new Dictionary<string, int>(StringComparer.Ordinal), new Dictionary<string, float>(StringComparer.Ordinal),
            new Dictionary<string, string>(StringComparer.Ordinal));
        try
        {
            if (DataFile.Exists(BackupPath) && PreferenceFile.ReadCapped(BackupPath, out _) is { } bytes)
                PreferenceFormat.Parse(bytes, values.Item1, values.Item2, values.Item3, _ => { });
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or JsonException or FormatException)
        {
            values.Item1.Clear();
            values.Item2.Clear();
            values.Item3.Clear();
        }
        return values;
    }

    /// <summary>
    /// The file is there but this run does not hold all of it (nor a copy), so writing would destroy what
    /// it has: the file is left alone and the run's changes stay in memory.
    /// </summary>
    private void Hold(string what)
    {
        _held = true;
        _log.Error($"preferences: {what}; the file is left as it is and this run's changes stay in memory only");
    }

    /// <summary>A readable dump of every key, for diagnostics.</summary>
    public string Describe() => Encoding.UTF8.GetString(Serialize());

    private byte[] Serialize() => PreferenceFormat.Serialize(_ints, _floats, _strings);
}
