using System.Numerics;
using Cubrio.Platform.Engine;
using Cubrio.Platform.Graphics;

namespace Cubrio.Game.Screens.Effects;

/// <summary>A world-space background stretched over the camera's view when it begins.</summary>
public sealed class BgScale : Component
{
    /// <summary>
    /// The backgrounds are one world unit wide, so the first factor is the visible width and the second makes the
    /// drawn height the visible height whatever the picture's own height.
    /// </summary>
    protected override void Start() => Fit();

    private float _fittedSize;
    private float _fittedAspect;

    /// <summary>The desktop window can be resized at any time; the background follows the view.</summary>
    protected override void Update()
    {
        var camera = Engine.Camera;
        if (camera.OrthographicSize != _fittedSize || camera.Aspect != _fittedAspect) Fit();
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
        _fittedSize = size;
        _fittedAspect = camera.Aspect;
    }
}
