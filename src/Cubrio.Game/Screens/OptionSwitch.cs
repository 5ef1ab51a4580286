using Cubrio.Platform.Engine;
using Cubrio.Platform.Ui;

namespace Cubrio.Game.Screens;

/// <summary>A button that turns one of the player's switches on and off, saying which it is now ("MUSIC ON").</summary>
public sealed class OptionSwitch : Component
{
    public string name = "";
    public UiText label = null!;
    public UiImage? icon;

    /// <summary>Reads the switch; the label says ON when this is true.</summary>
    public Func<bool> read = () => false;

    public Action<bool> write = _ => { };

    /// <summary>Runs after each change with the new value, to make it take effect.</summary>
    public Action<bool>? changed;

    private string _on = "";
    private string _off = "";

    public bool IsOn => read();

    protected override void Awake()
    {
        _on = name + " ON";
        _off = name + " OFF";
    }

    protected override void Start() => Show();

    public void Toggle()
    {
        var on = !read();
        write(on);
        Show();
        changed?.Invoke(on);
    }

    public void Show()
    {
        var on = read();
        label.Set(on ? _on : _off);
        if (icon is not null) icon.Color = icon.Color.WithAlpha(on ? 1f : 0.45f);
    }
}
