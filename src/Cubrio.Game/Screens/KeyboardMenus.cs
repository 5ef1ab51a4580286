using System.Numerics;
using Cubrio.Game.Board;
using Cubrio.Platform.Engine;
using Cubrio.Platform.Graphics;
using Cubrio.Platform.Input;
using Cubrio.Platform.Ui;

namespace Cubrio.Game.Screens;

/// <summary>
/// The screens from the keyboard: Tab and the arrows move a focus over the buttons a click could reach, Enter
/// or Space presses the focused one, P resumes a paused game. A ring marks the focus while the keyboard is in
/// use; the mouse takes over again at its first press or move. The board's own keys come first (<see cref="KeyboardPlay"/>).
/// </summary>
public sealed class KeyboardMenus : Component
{
    /// <summary>How far the ring stands out from its button, in screen pixels per canvas unit.</summary>
    private const float RingMargin = 14f;

    /// <summary>A pointer that moved more than this many pixels in a frame means the mouse is in use again.</summary>
    private const float PointerMoveTolerance = 3f;

    public KeyboardPlay board = null!;

    /// <summary>The ring's picture, on a canvas of its own above every screen.</summary>
    public UiImage ring = null!;

    public Color ringColour = Color.White;

    private UiFocus _focus = null!;
    private Canvas _ringCanvas = null!;
    private Vector2 _lastPointer;

    /// <summary>The last input came from the keyboard, so the focus is shown.</summary>
    public bool KeyboardInUse { get; private set; }

    public UiFocus Focus => _focus;

    protected override void Awake() => _focus = new UiFocus(Engine);

    protected override void Start()
    {
        _ringCanvas = ring.Node.Parent!.GetComponent<Canvas>()!;
        ring.Node.SetActive(false);
        _lastPointer = Engine.Input.PointerPosition;
        var image = ring;
        var colour = ringColour;
        // A slow breath, so the eye finds the ring without it flickering.
        Engine.Tweens.Run(0.7f, p => image.Color = colour.WithAlpha(PlayerOptions.ReducedMotion ? 1f : 0.65f + 0.35f * p))
            .SetEase(Ease.InOutQuad).SetLoops(-1, LoopType.Yoyo).SetUnscaled();
    }

    protected override void Update()
    {
        TrackInputDevice();
        var keys = Engine.Keys;
        // Played with the mouse (or by the self-player): nothing to look for, and no ring.
        if (!KeyboardInUse && !keys.AnyPressed)
        {
            if (ring.Node.ActiveSelf) ring.Node.SetActive(false);
            return;
        }
        var menus = !board.HasKeys();
        if (menus && keys.AnyPressed) ReadKeys(keys);
        if (menus && KeyboardInUse) _focus.Ensure();
        PlaceRing(menus);
    }

    private void TrackInputDevice()
    {
        var input = Engine.Input;
        if (Engine.Keys.AnyThisFrame) KeyboardInUse = true;
        if (input.PointerPressed || Vector2.Distance(input.PointerPosition, _lastPointer) > PointerMoveTolerance)
        {
            KeyboardInUse = false;
            _focus.Clear();
        }
        _lastPointer = input.PointerPosition;
    }

    private void ReadKeys(KeyInput keys)
    {
        if (keys.Take(Key.P) && Cubrio_MainState.state == State.Pause)
        {
            Cubrio_MainCanvasUI.Main.pauseScript.UnPause();
            return;
        }
        // The first key only shows where the focus is; the next ones move it or press.
        var shown = _focus.Focused is { } f && _focus.IsReachable(f);
        if (keys.Take(Key.Tab))
        {
            if (shown) _focus.Step(keys.Shift);
            else _focus.Ensure();
        }
        Arrow(keys, Key.Left, new Vector2(-1f, 0f), shown);
        Arrow(keys, Key.Right, new Vector2(1f, 0f), shown);
        Arrow(keys, Key.Up, new Vector2(0f, -1f), shown);
        Arrow(keys, Key.Down, new Vector2(0f, 1f), shown);
        var enter = keys.Take(Key.Enter);
        if (keys.Take(Key.Space) || enter)
        {
            if (shown) _focus.Press();
            else _focus.Ensure();
        }
    }

    private void Arrow(KeyInput keys, Key key, Vector2 direction, bool shown)
    {
        if (!keys.Take(key)) return;
        if (shown) _focus.Move(direction);
        else _focus.Ensure();
    }

    private void PlaceRing(bool menus)
    {
        var show = menus && KeyboardInUse && _focus.Focused is { } button && _focus.IsReachable(button);
        if (ring.Node.ActiveSelf != show) ring.Node.SetActive(show);
        if (!show) return;
        var bounds = _focus.ScreenBounds(_focus.Focused!);
        var scale = Math.Max(1e-3f, _ringCanvas.ScaleFactor);
        var margin = RingMargin;
        var rect = ring.Node.GetComponent<UiRect>()!;
        // The ring canvas runs y upwards from the bottom; the bounds come from the top.
        var bottom = Engine.Camera.ScreenHeight - (bounds.Y + bounds.Height);
        rect.AnchoredPosition = new Vector2(bounds.X / scale - margin, bottom / scale - margin);
        rect.SizeDelta = new Vector2(bounds.Width / scale + 2f * margin, bounds.Height / scale + 2f * margin);
    }
}
