using System.Numerics;
using Cubrio.Platform.Engine;

namespace Cubrio.Platform.Ui;

/// <summary>
/// A keyboard focus over the on-screen buttons. Only a button a click could reach now counts: one whose middle
/// no other screen covers, on a shown, interactable panel, and that takes a focus at all (an ad's do not). The focus steps through them in reading order (Tab)
/// or to the nearest one in a direction (the arrows), and presses the focused one as a click would.
/// </summary>
public sealed class UiFocus
{
    private readonly GameEngine _engine;
    private readonly List<UiButton> _reachable = new(16);
    private readonly Comparison<UiButton> _readingOrder;

    public UiFocus(GameEngine engine)
    {
        _engine = engine;
        _readingOrder = ReadingOrder;
    }

    public UiButton? Focused { get; private set; }

    /// <summary>The buttons a click reaches now: the top row first, each row from the left.</summary>
    public IReadOnlyList<UiButton> Reachable()
    {
        _reachable.Clear();
        var canvases = _engine.World.Canvases;
        for (var i = 0; i < canvases.Count; i++)
        {
            if (canvases[i].IsActiveAndEnabled) Collect(canvases[i].Node);
        }
        _reachable.Sort(_readingOrder);
        return _reachable;
    }

    private void Collect(Node node)
    {
        var children = node.Children;
        for (var i = 0; i < children.Count; i++)
        {
            var child = children[i];
            if (!child.ActiveSelf) continue;
            if (child.GetComponent<UiButton>() is { } button && IsReachable(button)) _reachable.Add(button);
            Collect(child);
        }
    }

    /// <summary>Whether a press at the button's middle would go to the button.</summary>
    public bool IsReachable(UiButton button)
    {
        if (button.Destroyed || !button.IsActiveAndEnabled || !button.Interactable || !button.TakesFocus) return false;
        var rect = button.Node.GetComponent<UiRect>();
        if (rect is null || !rect.Interactive || rect.Alpha <= 0.01f) return false;
        var hit = PointerDispatch.HitAt(_engine, ScreenCentre(button));
        return hit is not null && ReferenceEquals(hit.Node, button.Node);
    }

    /// <summary>Whether something on a canvas would take a press at this screen point (a panel covers it).</summary>
    public bool CatchesPointerAt(Vector2 screen) => PointerDispatch.HitAt(_engine, screen) is not null;

    public void Clear() => Focused = null;

    public void Set(UiButton? button) => Focused = button;

    /// <summary>
    /// Keeps the focus on a reachable button: when it has none, or its button went away, it goes to the
    /// screen's preferred button, else to the first. False when no button is reachable.
    /// </summary>
    public bool Ensure()
    {
        if (Focused is { } f && IsReachable(f)) return true;
        var list = Reachable();
        Focused = null;
        for (var i = 0; i < list.Count && Focused is null; i++)
        {
            if (list[i].PreferredFocus) Focused = list[i];
        }
        if (Focused is null && list.Count > 0) Focused = list[0];
        return Focused is not null;
    }

    /// <summary>To the next button in reading order (the previous one with <paramref name="backwards"/>), round the end.</summary>
    public bool Step(bool backwards)
    {
        var list = Reachable();
        if (list.Count == 0)
        {
            Focused = null;
            return false;
        }
        var at = Focused is null ? -1 : IndexOf(list, Focused);
        if (at < 0) Focused = list[backwards ? list.Count - 1 : 0];
        else Focused = list[(at + (backwards ? list.Count - 1 : 1)) % list.Count];
        return true;
    }

    /// <summary>
    /// To the nearest button that lies that way on screen (x right, y down); the focus stays put when none
    /// does. Distance across the direction counts double, so the arrows keep to a column or a row.
    /// </summary>
    public bool Move(Vector2 direction)
    {
        if (!Ensure()) return false;
        var from = ScreenCentre(Focused!);
        var list = Reachable();
        UiButton? best = null;
        var bestScore = float.MaxValue;
        for (var i = 0; i < list.Count; i++)
        {
            if (ReferenceEquals(list[i], Focused)) continue;
            var d = ScreenCentre(list[i]) - from;
            var along = Vector2.Dot(d, direction);
            if (along <= 1f) continue;
            var across = MathF.Abs(direction.X * d.Y - direction.Y * d.X);
            var score = along + 2f * across;
            if (score < bestScore)
            {
                bestScore = score;
                best = list[i];
            }
        }
        if (best is null) return false;
        Focused = best;
        return true;
    }

    /// <summary>Presses the focused button as a click would; false when there is none a click could reach.</summary>
    public bool Press()
    {
        if (Focused is not { } button || !IsReachable(button)) return false;
        try
        {
            button.InvokePress();
        }
        catch (Exception ex)
        {
            _engine.ReportException(ex, $"key press on '{button.Node.Name}'");
        }
        return true;
    }

    /// <summary>The button's laid-out rectangle on screen, in pixels: X and Y are its top-left corner, from the screen's top-left.</summary>
    public RectF ScreenBounds(UiButton button)
    {
        var rect = button.Node.GetComponent<UiRect>()!;
        var scale = Canvas.Of(button.Node)?.ScaleFactor ?? 1f;
        var r = rect.Rect;
        var min = new Vector2(float.MaxValue);
        var max = new Vector2(float.MinValue);
        Span<Vector2> corners = [new(r.X, r.Y), new(r.X + r.Width, r.Y), new(r.X, r.Y + r.Height), new(r.X + r.Width, r.Y + r.Height)];
        foreach (var corner in corners)
        {
            var c = Vector2.Transform(corner, rect.ToCanvas);
            var screen = new Vector2(c.X * scale, _engine.Camera.ScreenHeight - c.Y * scale);
            min = Vector2.Min(min, screen);
            max = Vector2.Max(max, screen);
        }
        return new RectF(min.X, min.Y, max.X - min.X, max.Y - min.Y);
    }

    public Vector2 ScreenCentre(UiButton button)
    {
        var b = ScreenBounds(button);
        return new Vector2(b.X + b.Width * 0.5f, b.Y + b.Height * 0.5f);
    }

    private static int IndexOf(IReadOnlyList<UiButton> list, UiButton button)
    {
        for (var i = 0; i < list.Count; i++)
        {
            if (ReferenceEquals(list[i], button)) return i;
        }
        return -1;
    }

    private int ReadingOrder(UiButton a, UiButton b)
    {
        var ba = ScreenBounds(a);
        var bb = ScreenBounds(b);
        var ya = ba.Y + ba.Height * 0.5f;
        var yb = bb.Y + bb.Height * 0.5f;
        // Two buttons whose middles are within half the lower one's height of each other share a row.
        if (MathF.Abs(ya - yb) > MathF.Min(ba.Height, bb.Height) * 0.5f) return ya.CompareTo(yb);
        return (ba.X + ba.Width * 0.5f).CompareTo(bb.X + bb.Width * 0.5f);
    }
}
