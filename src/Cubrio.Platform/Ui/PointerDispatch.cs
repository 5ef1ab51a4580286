using System.Numerics;
using Cubrio.Platform.Engine;
using Cubrio.Platform.Input;

namespace Cubrio.Platform.Ui;

/// <summary>
/// Hands the pointer to what is under it, once a frame: a press goes to the topmost canvas rectangle that
/// catches the pointer (a button hears it), else to the world hit area of the highest order under it; a
/// release clicks the buttons the press went down on, when it ends over them.
/// </summary>
internal sealed class PointerDispatch(GameEngine engine)
{
    private readonly GameEngine _engine = engine;

    public void Dispatch()
    {
        // A tap shorter than a frame brings the press and the release together: the press goes first.
        if (_engine.Input.PointerPressed) Press();
        if (_engine.Input.PointerReleased) ReleaseButtons();
    }

    private void Press()
    {
        var screen = _engine.Input.PointerPosition;
        var hit = HitAt(_engine, screen);
        if (hit is not null)
        {
            var button = hit.Node.GetComponent<UiButton>();
            if (button is not null && button.Interactable && hit.Interactive)
            {
                button.PressedHere = true;
                try
                {
                    button.RaisePointerDown();
                }
                catch (Exception ex)
                {
                    _engine.ReportException(ex, $"pointer down on '{button.Node.Name}'");
                }
            }
            return;
        }
        var world = _engine.Camera.ScreenToWorld(screen);
        HitArea? best = null;
        var areas = _engine.World.HitAreas;
        for (var i = 0; i < areas.Count; i++)
        {
            var a = areas[i];
            if (!a.IsActiveAndEnabled || !a.Contains(world)) continue;
            if (best is null || a.Order > best.Order) best = a;
        }
        if (best is null) return;
        try
        {
            best.RaisePointerDown();
        }
        catch (Exception ex)
        {
            _engine.ReportException(ex, $"pointer down on '{best.Node.Name}'");
        }
    }

    /// <summary>The last-drawn rectangle under the point that catches the pointer.</summary>
    internal static UiRect? FindTopmost(Node node, Vector2 point)
    {
        UiRect? found = null;
        var children = node.Children;
        for (var i = 0; i < children.Count; i++)
        {
            var child = children[i];
            if (!child.ActiveSelf) continue;
            var rect = child.GetComponent<UiRect>();
            if (rect is not null && rect.Interactive && CatchesPointer(child) && rect.Contains(point)) found = rect;
            var deeper = FindTopmost(child, point);
            if (deeper is not null) found = deeper;
        }
        return found;
    }

    private static bool CatchesPointer(Node node)
    {
        var button = node.GetComponent<UiButton>();
        if (button is not null) return true;
        var image = node.GetComponent<UiImage>();
        return image is not null && image.RaycastTarget && image.IsActiveAndEnabled;
    }

    /// <summary>
    /// The rectangle a press at <paramref name="screen"/> would go to, on the topmost canvas that catches the
    /// pointer there; null when the press would fall through to the world.
    /// </summary>
    internal static UiRect? HitAt(GameEngine engine, Vector2 screen)
    {
        var canvases = engine.World.Canvases;
        for (var i = canvases.Count - 1; i >= 0; i--)
        {
            var canvas = canvases[i];
            if (!canvas.IsActiveAndEnabled) continue;
            var hit = FindTopmost(canvas.Node, canvas.ScreenToCanvas(screen, engine.Camera.ScreenHeight));
            if (hit is not null) return hit;
        }
        return null;
    }

    private void ReleaseButtons()
    {
        var canvases = _engine.World.Canvases;
        for (var i = canvases.Count - 1; i >= 0; i--)
        {
            var canvas = canvases[i];
            if (!canvas.IsActiveAndEnabled) continue;
            var point = canvas.ScreenToCanvas(_engine.Input.PointerPosition, _engine.Camera.ScreenHeight);
            ReleaseIn(canvas.Node, point);
        }
    }

    private void ReleaseIn(Node node, Vector2 point)
    {
        var children = node.Children;
        for (var i = 0; i < children.Count; i++)
        {
            var child = children[i];
            var button = child.GetComponent<UiButton>();
            if (button is not null && button.PressedHere)
            {
                button.PressedHere = false;
                var rect = child.GetComponent<UiRect>();
                if (child.ActiveInHierarchy && button.Interactable && rect is not null && rect.Interactive && rect.Contains(point))
                {
                    try
                    {
                        button.InvokeClick();
                    }
                    catch (Exception ex)
                    {
                        _engine.ReportException(ex, $"click on '{child.Name}'");
                    }
                }
            }
            ReleaseIn(child, point);
        }
    }
}
