using System.Numerics;
using Cubrio.Platform.Engine;
using Cubrio.Platform.Graphics;

namespace Cubrio.Game.Screens.Effects;

/// <summary>A world-space background stretched over the camera's view when it begins, and kept centred on it.</summary>
public sealed class BgScale : Component
{
    /// <summary>
    /// The backgrounds are one world unit wide, so the first factor is the visible width and the second makes the
    /// drawn height the visible height whatever the picture's own height.
    /// </summary>
    protected override void Start() => Fit();

    private float _fittedSize;
    private float _fittedAspect;
    private Vector2 _fittedCentre;

    /// <summary>The desktop window can be resized at any time; the background follows the view.</summary>
    protected override void Update()
    {
        var camera = Engine.Camera;
        if (camera.OrthographicSize != _fittedSize || camera.Aspect != _fittedAspect || camera.Position != _fittedCentre) Fit();
    }

    public void Fit()
    {
        var sprite = Node.GetComponent<SpriteRenderer>()?.Sprite;
        if (sprite is null)
        {
            Engine.Log.Warn($"BgScale on '{Node.Name}' has no sprite to fit; left as it is");
            return;
        }
        var camera = Engine.Camera;
        var size = camera.OrthographicSize;
        var world = sprite.WorldSize;
        Node.LocalScale = new Vector3(2f * size * camera.Aspect, world.X * 2f * size / world.Y, 1f);
        // A landscape layout, a banner or a shake moves the view off the place the scene put the background.
        Node.Position = new Vector3(camera.Position, Node.Position.Z);
        _fittedCentre = camera.Position;
        _fittedSize = size;
        _fittedAspect = camera.Aspect;
    }
}
