/*
 * Gives typed access to saved values through one replaceable preference store. The static class
 * forwards to the store, and the small wrapper classes each bind a key to it. Integers and the
 * remote array are read from the store on each access, while the list keeps a working copy in
 * memory and writes it back whole after each change. Lists and arrays are stored as
 * comma-separated decimal text.
 */
using Cubrio.Platform.Storage;

namespace Cubrio.Kit.Core;

// Stand-ins for the persisted values the configuration half of the kit provides; removed when it joins.

public static class PlayerPrefs
{
    /// <summary>
    /// Wrappers hold only their key, so replacing the store redirects existing ones too; a list's
    /// Current still keeps what it loaded earlier.
    /// </summary>
    public static PreferenceStore Store { get; set; } = new();

    public static int GetInt(string key, int defaultValue = 0) => Store.GetInt(key, defaultValue);

    public static void SetInt(string key, int value) => Store.SetInt(key, value);

    public static float GetFloat(string key, float defaultValue = 0f) => Store.GetFloat(key, defaultValue);

    public static void SetFloat(string key, float value) => Store.SetFloat(key, value);

    public static string GetString(string key, string defaultValue = "") => Store.GetString(key, defaultValue);

    public static void SetString(string key, string value) => Store.SetString(key, value);

    public static bool HasKey(string key) => Store.HasKey(key);

    public static void DeleteKey(string key) => Store.DeleteKey(key);

    public static void Save() => Store.Save();
}

public sealed class PlayerPrefInt
{
    private readonly string _name;

    public PlayerPrefInt(string name) => _name = name;

    public PlayerPrefInt(string name, int defaultValue)
    {
        _name = name;
        // Seeds the store directly, so OnChanged is not raised.
        if (!PlayerPrefs.HasKey(name)) PlayerPrefs.SetInt(name, defaultValue);
    }

    public Action<int>? OnChanged { get; set; }

    public int Value
    {
        get => PlayerPrefs.GetInt(_name);
        set
        {
            // The key check matters for 0: writing 0 to an absent key still stores it and raises
            // OnChanged, although reads already gave 0.
            if (PlayerPrefs.HasKey(_name) && PlayerPrefs.GetInt(_name) == value) return;
            PlayerPrefs.SetInt(_name, value);
            OnChanged?.Invoke(value);
        }
    }

    public bool BoolValue
    {
        get => Value != 0;
        set
        {
            // Compares truth, not numbers: setting true over a stored 5 leaves 5, and setting
            // false on an absent key stores nothing.
            if (BoolValue == value) return;
            Value = value ? 1 : 0;
        }
    }

    public bool HasKey() => PlayerPrefs.HasKey(_name);
}

public sealed class PlayerPrefListInt
{
    private readonly string _key;
    private readonly List<int> _defaultValue;

    public PlayerPrefListInt(string key, List<int> defaultValue)
    {
        _key = key;
        _defaultValue = defaultValue;
        // The default is copied, so later edits do not reach the caller's list; it is not stored
        // until the first save.
        Current = PlayerPrefs.HasKey(key) ? Decode(PlayerPrefs.GetString(key)) : [.. defaultValue];
    }

    public List<int> Current { get; private set; }

    public bool AddDistinct(int v)
    {
        if (Current.Contains(v)) return false;
        Add(v);
        return true;
    }

    public void Add(int v)
    {
        Current.Add(v);
        Save();
    }

    public void Remove(int v)
    {
        // Drops the first occurrence only, and saves even when nothing matched.
        Current.Remove(v);
        Save();
    }

    public void RemoveAll(int v)
    {
        Current.RemoveAll(x => x == v);
        Save();
    }

    public void Save() => PlayerPrefs.SetString(_key, string.Join(",", Current));

    public bool Contains(int v) => Current.Contains(v);

    /// <summary>
    /// Reads the store afresh into a new list and leaves Current untouched.
    /// </summary>
    public List<int> Get() => PlayerPrefs.HasKey(_key) ? Decode(PlayerPrefs.GetString(_key)) : [.. _defaultValue];

    /// <summary>
    /// Empty text means an emptied list; splitting it would yield one empty piece that int.Parse
    /// rejects. Malformed numbers throw.
    /// </summary>
    private static List<int> Decode(string text) =>
        text.Length == 0 ? [] : [.. text.Split(',').Select(s => int.Parse(s, System.Globalization.CultureInfo.InvariantCulture))];
}

public sealed class PlayerPrefRemoteArrayInt
{
    private readonly string _key;
    private readonly int[] _value;

    public PlayerPrefRemoteArrayInt(string key, int[] value)
    {
        _key = key;
        _value = value;
    }

    /// <summary>
    /// A stored empty text yields an empty array, not the default. Without the key, the caller's
    /// own array is returned uncopied.
    /// </summary>
    public int[] Value => PlayerPrefs.HasKey(_key)
        ? [.. PlayerPrefs.GetString(_key).Split(',', StringSplitOptions.RemoveEmptyEntries).Select(s => int.Parse(s, System.Globalization.CultureInfo.InvariantCulture))]
        : _value;
}
