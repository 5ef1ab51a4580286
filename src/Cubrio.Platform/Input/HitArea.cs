using System.Numerics;
using Cubrio.Platform.Engine;

namespace Cubrio.Platform.Input;

/// <summary>
/// A touch area on a world object: a box of <see cref="Size"/> world units centred on the node plus
/// <see cref="Offset"/>. The highest <see cref="Order"/> under the pointer receives the press.
/// </summary>
public sealed class HitArea : Component
{
    public Vector2 Size { get; set; } = Vector2.One;

    public Vector2 Offset { get; set; }

    public int Order { get; set; }

    public event Action? PointerDown;

    protected internal override void Awake() => Engine.World.Registry<HitArea>().Add(this);

    protected internal override void OnDestroy() => Engine.World.Registry<HitArea>().Remove(this);

    public bool Contains(Vector2 world)
    {
        var c = Node.Position;
        var center = new Vector2(c.X, c.Y) + Offset;
        var half = Size * 0.5f;
        return world.X >= center.X - half.X && world.X <= center.X + half.X
            && world.Y >= center.Y - half.Y && world.Y <= center.Y + half.Y;
    }

    internal void RaisePointerDown() => PointerDown?.Invoke();
}
