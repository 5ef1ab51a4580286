using System.Collections;
using System.Numerics;
using Cubrio.Platform.Engine;
using Cubrio.Platform.Ui;

namespace Cubrio.Game.Screens.Effects;

/// <summary>
/// Press feedback of an on-screen button: a quick zoom, then the bound actions and the click sound, then the
/// zoom back. Attach it to the node that carries the <see cref="UiButton"/>.
/// </summary>
public sealed class OnClickCanvasButton : Component
{
    /// <summary>The actions the press runs, about <see cref="timeZoomOut"/> seconds after it.</summary>
    public readonly List<Action> onClick = [];

    public Vector3 scaleZoom = new(1.2f, 1.2f, 1.2f);
    public float timeZoomOut = 0.05f;
    public float timeZoomIn = 0.1f;
    public bool running;

    /// <summary>False for a button that plays a sound of its own (the sound switch).</summary>
    public bool playSound = true;

    private UiButton? _button;

    protected override void OnEnable()
    {
        Settle();
        Subscribe();
    }

    // The button may be added after this component; by the first frame it is there.
    protected override void Start() => Subscribe();

    protected override void OnDisable()
    {
        if (_button is not null) _button.Click -= OnPointerClick;
        _button = null;
    }

    // A zoom cut short by the app going away must not leave the button stuck large or refusing presses.
    protected override void OnApplicationPause(bool paused) => Settle();

    /// <summary>The engine reports a click on the button.</summary>
    public void OnPointerClick()
    {
        if (running) return;
        StartCoroutine(ButtonClick());
    }

    public IEnumerator ButtonClick()
    {
        running = true;
        yield return Zoom(Vector3.One, scaleZoom, timeZoomOut);
        RunActions();
        if (playSound) PlayClick();
        yield return Zoom(scaleZoom, Vector3.One, timeZoomIn);
        running = false;
    }

    private void Settle()
    {
        running = false;
        Node.LocalScale = Vector3.One;
    }

    private void Subscribe()
    {
        if (_button is not null) return;
        _button = Node.GetComponent<UiButton>();
        if (_button is not null) _button.Click += OnPointerClick;
    }

    /// <summary>
    /// Linear in unscaled time measured from the start, so a paused game (time scale 0) still gets its
    /// buttons and the zoom does not depend on when in the frame the press arrived.
    /// </summary>
    private IEnumerator Zoom(Vector3 from, Vector3 to, float seconds)
    {
        var clock = Engine.Clock;
        var start = clock.UnscaledTimeAsDouble;
        while (true)
        {
            var t = seconds <= 0f ? 1f : Math.Clamp((float)(clock.UnscaledTimeAsDouble - start) / seconds, 0f, 1f);
            Node.LocalScale = from + (to - from) * t;
            if (t >= 1f) yield break;
            yield return null;
        }
    }

    // One failing action must neither keep the others from running nor leave the button refusing presses.
    private void RunActions()
    {
        var count = onClick.Count;
        for (var i = 0; i < count && i < onClick.Count; i++)
        {
            try
            {
                onClick[i]();
            }
            catch (Exception ex)
            {
                Engine.ReportException(ex, $"click action of '{Node.Name}'");
            }
        }
    }

    // A bare scene (a unit test's) has no sound player; the press works there all the same.
    private static void PlayClick() => MainAudio.Instance?.PlaySound(TypeAudio.SoundClick);
}
