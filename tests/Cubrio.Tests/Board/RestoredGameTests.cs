namespace Cubrio.Tests.Board;

/// <summary>A saved game restored into the self-playing mode.</summary>
public sealed class RestoredGameTests
{
    // Room only for some turns of the one piece left: whether it fits depends on the turn the restore draws.
    private const string Saved = "2-3-3-5-8-8-8-0-0-3-6-6-6-4-4-0-4-3-0-5-5-3-4-8-4-4-4-5-6-6-7-0-0-8-1-1-6-7-7-0-5-5-5-0-0-6-6-6-8-0-0-3-3-3-6-4-0-0-0-0-0-0-0-0-+5+T0++";

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(4)]
    [InlineData(5)]
    [InlineData(7)]
    public void A_restored_game_is_played_on_or_is_over_at_once_whatever_the_turn_of_its_piece(int seed)
    {
        var game = new GameHarness(seed: seed, autoplay: true, beforeStart: prefs =>
        {
            prefs.SetInt("continue", 1);
            prefs.SetString("continuedata", Saved);
        });
        var counters = game.App.Counters;
        // A minute of game time: the self-player moves within seconds when it can.
        Assert.True(game.Host.RunUntil(() => counters.Drops > 0 || counters.GameOvers > 0, 60 * 60), "the self-player neither moved nor saw the game end");
    }
}
