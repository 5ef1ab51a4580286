using Cubrio.Platform.Graphics;

namespace Cubrio.Game.Board;

/// <summary>One palette entry: the block picture of a colour and its index in the palette.</summary>
public readonly record struct SpriteData(Sprite? sprite, int ID);
