using System.Globalization;

namespace Cubrio.Kit.Core;

/// <summary>A 64-bit integer kept as its decimal text, since the store has no 64-bit numbers.</summary>
public sealed class PlayerPrefLong
{
    private readonly string _name;
    private long _currentValue;

    public Action<long>? OnChanged;

    /// <summary>Throws <see cref="FormatException"/> or <see cref="OverflowException"/> when the stored text is not a decimal 64-bit integer.</summary>
    public PlayerPrefLong(string name)
    {
        _name = name;
        var text = PlayerPrefs.GetString(name);
        if (string.IsNullOrEmpty(text)) return;
        try
        {
            _currentValue = long.Parse(text, NumberStyles.Integer, CultureInfo.InvariantCulture);
        }
        catch (Exception ex) when (ex is FormatException or OverflowException)
        {
            KitConsole.Error($"stored value '{name}' is not a whole number: '{text}'");
            throw;
        }
    }

    public long Value
    {
        get => _currentValue;
        set
        {
            if (_currentValue == value) return;
            _currentValue = value;
            PlayerPrefs.SetString(_name, value.ToString(CultureInfo.InvariantCulture));
            OnChanged?.Invoke(value);
        }
    }
}
