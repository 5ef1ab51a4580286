using System.Numerics;
using Cubrio.Game.Board;
using Cubrio.Platform.Engine;
using Cubrio.Platform.Graphics;
using Cubrio.Platform.Ui;

namespace Cubrio.Game.Screens;

/// <summary>
/// An on/off switch drawn as a track and a knob: on, the knob stands right on a green track; off, left on a dark one.
/// The row it sits in names the thing it switches, so its state is never read from a label that sounds like a command.
/// </summary>
public sealed class ToggleView : Component
{
    private const float Slide = 0.12f;

    public UiImage track = null!;
    public UiRect knob = null!;
    public UiImage knobImage = null!;
    public Color onColour = Color.White;
    public Color offColour = Color.White;
    public Color knobOn = Color.White;
    public Color knobOff = Color.White;

    /// <summary>How far the knob's middle stands from the track's middle, in canvas units.</summary>
    public float travel;

    private Tween? _slide;

    /// <summary>The state shown.</summary>
    public bool IsOn { get; private set; }

    /// <summary>Shows a state; a change slides the knob over unless motion is reduced or <paramref name="instant"/>.</summary>
    public void Show(bool on, bool instant = false)
    {
        var changed = on != IsOn;
        IsOn = on;
        _slide?.Kill();
        _slide = null;
        var from = knob.AnchoredPosition.X;
        var to = on ? travel : -travel;
        if (!changed || instant || PlayerOptions.ReducedMotion || Slide <= 0f)
        {
            Place(to, on ? 1f : 0f);
            return;
        }
        _slide = Engine.Tweens.Run(Slide, p => Place(from + (to - from) * p, on ? p : 1f - p)).SetEase(Ease.OutQuad).SetUnscaled();
    }

    /// <param name="share">0 off, 1 on: the colours blend between the two.</param>
    private void Place(float x, float share)
    {
        knob.AnchoredPosition = new Vector2(x, knob.AnchoredPosition.Y);
        track.Color = Color.Lerp(offColour, onColour, share);
        knobImage.Color = Color.Lerp(knobOff, knobOn, share);
    }
}
