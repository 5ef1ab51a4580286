namespace Cubrio.Platform.Engine;

/// <summary>
/// The maker's test actions, by label, in the order they were added: the game and the kit add them, and the
/// debug tools on screen (the ad inspector behind the debug key) offer each as a button.
/// </summary>
public sealed class DebugActions
{
    private readonly List<(string Label, Action Run)> _actions = [];

    public int Count => _actions.Count;

    public IReadOnlyList<(string Label, Action Run)> All => _actions;

    /// <summary>Adds an action, or replaces the one of the same label (a service made again adds its own anew).</summary>
    public void Add(string label, Action run)
    {
        var at = _actions.FindIndex(a => a.Label == label);
        if (at >= 0) _actions[at] = (label, run);
        else _actions.Add((label, run));
    }

    /// <summary>Runs the action of that label; false when there is none.</summary>
    public bool Run(string label)
    {
        var at = _actions.FindIndex(a => a.Label == label);
        if (at < 0) return false;
        _actions[at].Run();
        return true;
    }
}
