namespace Cubrio.Kit.Core;

/// <summary>A stored text with a default; writes that change nothing are skipped.</summary>
public sealed class PlayerPrefString
{
    private readonly string _name;
    private readonly string _default;

    public PlayerPrefString(string name, string defaultValue = "")
    {
        _name = name;
        _default = defaultValue;
    }

    public string Value
    {
        get => PlayerPrefs.GetString(_name, _default);
        set
        {
            if (Value == value) return;
            PlayerPrefs.SetString(_name, value);
        }
    }

    /// <summary>The key is present and its text is not empty.</summary>
    public bool Exist => PlayerPrefs.HasKey(_name) && PlayerPrefs.GetString(_name).Length > 0;

    public void Clear() => PlayerPrefs.DeleteKey(_name);
}
