using Cubrio.Platform.Engine;
using Cubrio.Platform.Ui;

namespace Cubrio.Game.Screens;

/// <summary>A one-line notice over every screen that fades away by itself; it asks nothing and catches no press.</summary>
public sealed class ToastMessage : Component
{
    private static ToastMessage? current;

    /// <summary>The notice's own node and opacity; the component sits on a node that stays active.</summary>
    public UiGroup group = null!;

    public UiText text = null!;

    /// <summary>Real seconds the notice stays fully shown before it fades.</summary>
    public float holdSeconds = 1.6f;

    /// <summary>Real seconds of the fade.</summary>
    public float fadeSeconds = 0.4f;

    private Tween? _fade;

    /// <summary>The notice of the loaded play scene; none in a scene that has no notice.</summary>
    public static ToastMessage? Current => current;

    internal static void ResetForNewProcess() => current = null;

    protected override void Awake() => current = this;

    protected override void OnDestroy()
    {
        if (ReferenceEquals(current, this)) current = null;
    }

    /// <summary>Shows the message at full opacity; a notice already showing is replaced and starts its time again.</summary>
    public void Show(string message)
    {
        _fade?.Kill();
        text.Set(message);
        group.Alpha = 1f;
        group.Node.SetActive(true);
        // Real time, so the notice can be read for as long whatever speed the game clock runs at.
        _fade = Engine.Tweens.FadeTo(group, 0f, fadeSeconds).SetDelay(holdSeconds).SetUnscaled().OnComplete(Hide);
    }

    private void Hide()
    {
        _fade = null;
        group.Node.SetActive(false);
        group.Alpha = 1f;
    }
}
