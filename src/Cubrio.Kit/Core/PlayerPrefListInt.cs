namespace Cubrio.Kit.Core;

/// <summary>
/// A stored list of ints, kept as decimal values joined with ",". Every mutation stores the list at once.
/// A stored text that is not such a list (an outside edit) is reported and the default is used instead;
/// the text itself stays until the list is next written.
/// </summary>
public sealed class PlayerPrefListInt
{
    private readonly List<int> _defaultValue;
    private readonly string _key;

    public PlayerPrefListInt(string key, List<int> defaultValue)
    {
        _key = key;
        _defaultValue = defaultValue;
        Current = Get();
    }

    public string Key => _key;

    public List<int> Current { get; private set; }

    /// <summary>Appends <paramref name="value"/> when it is not in the list yet; true when it did (and stored).</summary>
    public bool AddDistinct(int value)
    {
        if (Current.Contains(value)) return false;
        Current.Add(value);
        Save();
        return true;
    }

    public void Add(int value)
    {
        Current.Add(value);
        Save();
    }

    /// <summary>Removes the first occurrence.</summary>
    public void Remove(int value)
    {
        Current.Remove(value);
        Save();
    }

    public void RemoveAll(int value)
    {
        Current.RemoveAll(v => v == value);
        Save();
    }

    public void Save() => PlayerPrefs.SetString(_key, ZorvikSerializationExtensions.ToString(Current));

    public bool Contains(int value) => Current.Contains(value);

    /// <summary>The stored list, or a copy of the default when the key is absent or its text is not a list.</summary>
    public List<int> Get()
    {
        if (!PlayerPrefs.HasKey(_key)) return new List<int>(_defaultValue);
        var text = PlayerPrefs.GetString(_key);
        try
        {
            return ZorvikSerializationExtensions.ListIntFromString(text);
        }
        catch (Exception ex) when (ex is FormatException or OverflowException)
        {
            KitConsole.Error($"stored list '{_key}' is not a list of whole numbers ('{text}'); using its default");
            return new List<int>(_defaultValue);
        }
    }
}
