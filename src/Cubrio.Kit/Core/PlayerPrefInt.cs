namespace Cubrio.Kit.Core;

/// <summary>A stored int (0 when absent). Writes that change nothing are skipped, so <see cref="OnChanged"/> fires only on real changes.</summary>
public sealed class PlayerPrefInt
{
    private readonly string _name;

    /// <summary>Called with the new value after a write that changed it.</summary>
    public Action<int>? OnChanged;

    public PlayerPrefInt(string name)
    {
        _name = name;
    }

    /// <summary>Stores <paramref name="defaultValue"/> at once when the key is absent.</summary>
    public PlayerPrefInt(string name, int defaultValue) : this(name)
    {
        if (!PlayerPrefs.HasKey(name)) PlayerPrefs.SetInt(name, defaultValue);
    }

    public PlayerPrefInt(PlayerPrefEnum member) : this("extra_" + member)
    {
    }

    public string Name => _name;

    public int Value
    {
        get => PlayerPrefs.GetInt(_name);
        set
        {
            if (PlayerPrefs.GetInt(_name) == value) return;
            PlayerPrefs.SetInt(_name, value);
            OnChanged?.Invoke(value);
        }
    }

    public bool BoolValue
    {
        get => PlayerPrefs.GetInt(_name) != 0;
        set
        {
            if (BoolValue == value) return;
            var stored = value ? 1 : 0;
            PlayerPrefs.SetInt(_name, stored);
            OnChanged?.Invoke(stored);
        }
    }

    public bool HasKey() => PlayerPrefs.HasKey(_name);
}
