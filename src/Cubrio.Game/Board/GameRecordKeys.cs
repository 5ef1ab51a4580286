namespace Cubrio.Game.Board;

/// <summary>
/// Where a game keeps its best score and its interrupted-game record. A normal game uses the game's own keys; a
/// game with a record of its own (the daily puzzle) has its own best and is never kept as the interrupted game,
/// so the normal game waiting under "continue" survives it untouched.
/// </summary>
/// <param name="Best">The key of the best score.</param>
/// <param name="Continue">The key of the "a game is waiting" flag; null when this kind of game is not kept.</param>
/// <param name="ContinueData">The key of the saved-game text; null when this kind of game is not kept.</param>
public sealed record GameRecordKeys(string Best, string? Continue, string? ContinueData)
{
    public static readonly GameRecordKeys Normal = new("best", "continue", "continuedata");

    /// <summary>A game with its own best under <paramref name="bestKey"/>, kept nowhere when interrupted.</summary>
    public static GameRecordKeys OwnBest(string bestKey) => new(bestKey, null, null);
}
