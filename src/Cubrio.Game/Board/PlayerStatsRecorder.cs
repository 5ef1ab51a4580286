using Cubrio.Game.Screens;
using Cubrio.Platform.Engine;

namespace Cubrio.Game.Board;

/// <summary>
/// Keeps the player's statistics from the board's own drops and the game overs: the clears by their size, the
/// longest combo (drops in a row that each cleared a line, within one game) and the latest final scores. The
/// tutorial's scripted drops are not counted. Nothing here is sent anywhere; it lives in the store.
/// </summary>
public sealed class PlayerStatsRecorder : Component
{
    private int _combo;

    /// <summary>Clearing drops in a row so far in this game.</summary>
    public int Combo => _combo;

    /// <summary>Listens to the board and the screens; called once by the scene's builder.</summary>
    public void Attach(Cubrio_Grid grid, Cubrio_MainCanvasUI canvas)
    {
        grid.Dropped += OnDropped;
        canvas.GameStarting += OnGameStarting;
        canvas.GameEnded += OnGameEnded;
    }

    private void OnGameStarting() => _combo = 0;

    private void OnDropped(int lines, System.Numerics.Vector2 where)
    {
        if (Cubrio_MainState.typePlay == TypePlay.Tutorial) return;
        if (lines <= 0)
        {
            _combo = 0;
            return;
        }
        var store = Cubrio_Settings.Store;
        PlayerStats.AddClear(store, lines);
        _combo++;
        if (_combo > PlayerStats.LongestCombo(store)) store.SetInt(PlayerStats.LongestComboKey, _combo);
    }

    private void OnGameEnded(int finalScore) => PlayerStats.AddFinalScore(Cubrio_Settings.Store, finalScore);
}
