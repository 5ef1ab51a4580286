namespace Cubrio.Game.Board;

/// <summary>A board coordinate: row and column.</summary>
public readonly record struct Vec2(int R, int C);
