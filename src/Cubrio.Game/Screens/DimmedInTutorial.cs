using Cubrio.Game.Board;
using Cubrio.Platform.Engine;
using Cubrio.Platform.Ui;

namespace Cubrio.Game.Screens;

/// <summary>Dims a control while the tutorial runs, where it does nothing, and keeps the pointer and the focus off it until then.</summary>
public sealed class DimmedInTutorial : Component
{
    /// <summary>The control's group; its opacity and input follow the tutorial.</summary>
    public UiGroup group = null!;

    public float dimmedAlpha = 0.35f;

    protected override void Update()
    {
        var tutorial = Cubrio_MainState.typePlay == TypePlay.Tutorial;
        var alpha = tutorial ? dimmedAlpha : 1f;
        if (group.Alpha == alpha) return;
        group.Alpha = alpha;
        group.Interactable = !tutorial;
    }
}
