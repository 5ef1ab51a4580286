using Cubrio.Platform.Engine;

namespace Cubrio.Platform.Ui;

/// <summary>A common opacity and input switch for a node and everything below it.</summary>
public sealed class UiGroup : Component
{
    public float Alpha { get; set; } = 1f;

    public bool Interactable { get; set; } = true;

    public bool BlocksRaycasts { get; set; } = true;
}
