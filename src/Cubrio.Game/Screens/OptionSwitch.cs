using Cubrio.Platform.Engine;
using Cubrio.Platform.Ui;

namespace Cubrio.Game.Screens;

/// <summary>A row that turns one of the player's switches on and off: its label names the switch, its toggle shows the state.</summary>
public sealed class OptionSwitch : Component
{
    public string name = "";
    public UiText label = null!;
    public UiImage? icon;
    public ToggleView toggle = null!;

    /// <summary>Reads the switch; the toggle stands on when this is true.</summary>
    public Func<bool> read = () => false;

    public Action<bool> write = _ => { };

    /// <summary>Runs after each change with the new value, to make it take effect.</summary>
    public Action<bool>? changed;

    public bool IsOn => read();

    protected override void Start()
    {
        label.Set(name);
        Show(instant: true);
    }

    public void Toggle()
    {
        var on = !read();
        write(on);
        Show(instant: false);
        changed?.Invoke(on);
    }

    public void Show(bool instant = true)
    {
        var on = read();
        toggle.Show(on, instant);
        if (icon is not null) icon.Color = icon.Color.WithAlpha(on ? 1f : 0.45f);
    }
}
