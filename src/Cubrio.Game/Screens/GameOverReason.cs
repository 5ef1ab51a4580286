using Cubrio.Game.Board;

namespace Cubrio.Game.Screens;

/// <summary>The game-over screen's line on why the game ended: the pieces left on the tray fit nowhere.</summary>
public static class GameOverReason
{
    public static string Describe(Cubrio_NextViewerControl tray)
    {
        var left = 0;
        foreach (var view in tray.listView)
        {
            if (view.state != Cubrio_NextViewer.State.Null && view.listBlock.Count > 0) left++;
        }
        return left switch
        {
            1 => "No more room for the last piece",
            2 => "No more room for the two pieces left",
            3 => "No more room for any of the three pieces",
            _ => "No more room",
        };
    }
}
