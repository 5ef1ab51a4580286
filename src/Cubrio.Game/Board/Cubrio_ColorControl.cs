using Cubrio.Platform.Engine;

namespace Cubrio.Game.Board;

/// <summary>The block palette; successive pieces take successive colours, starting at a random one.</summary>
public sealed partial class Cubrio_ColorControl : Component
{
    public SpriteData[] sprites = [];
    public int count;

    protected override void Start()
    {
        count = Engine.Random.Range(0, sprites.Length);
        StartGray();
    }

    public SpriteData GetRandSpriteData()
    {
        var data = sprites[count % sprites.Length];
        count++;
        return data;
    }

    public SpriteData GetSpriteData(int index) => sprites[index];

    /// <summary>Builds the gray pictures; filled in by the gray-out.</summary>
    partial void StartGray();
}
