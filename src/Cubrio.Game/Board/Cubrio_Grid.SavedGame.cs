using System.Globalization;
using System.Numerics;
using System.Text;
using Cubrio.Game.Screens;

namespace Cubrio.Game.Board;

/// <summary>
/// The saved game: board, score and tray kinds written as one text when the app goes away and after
/// every drop of a normal game.
/// </summary>
public sealed partial class Cubrio_Grid
{
    private readonly StringBuilder _saveText = new(256);

    protected override void OnApplicationPause(bool paused)
    {
        if (paused && Cubrio_MainState.state is State.Ingame or State.Pause) SaveData();
    }

    /// <summary>The saved-game text of the board as it is now; null when all three slots are empty.</summary>
    public string? BuildSaveString()
    {
        var tray = Cubrio_MainObjControl.Instant.nextViewerCtr;
        var allEmpty = true;
        foreach (var view in tray.listView) allEmpty &= view.state == Cubrio_NextViewer.State.Null;
        if (allEmpty) return null;

        var sb = _saveText.Clear();
        for (var r = 0; r < numberRow; r++)
        {
            for (var c = 0; c < numberCol; c++)
            {
                var block = grid[r, c];
                sb.Append(block is null ? 0 : block.GetSpriteID + 1).Append('-');
            }
        }
        sb.Append('+').Append(Cubrio_MainCanvasUI.Main.inGameScript.scoreInt);
        foreach (var view in tray.listView)
        {
            sb.Append('+');
            if (view.state != Cubrio_NextViewer.State.Null) sb.Append(view.myType.ToString());
        }
        return sb.ToString();
    }

    public void SaveData()
    {
        var text = BuildSaveString();
        if (text is null)
        {
            Cubrio_Settings.Log.Info("dont save");
            return;
        }
        Cubrio_Settings.SetContinueData(text);
        Cubrio_Settings.SetContinue(1);
    }

    /// <summary>
    /// Restores board, score and tray from the saved text, which then stays stored as the game in
    /// progress. A text that does not parse is discarded whole, with a log line saying why, before
    /// anything on the board changes; false then, and the caller starts a new game.
    /// </summary>
    public bool LoadDataSave()
    {
        var text = Cubrio_Settings.GetContinueData;
        Cubrio_Settings.SetContinue(0);
        if (string.IsNullOrEmpty(text)) return false;
        Cubrio_Settings.SetContinueData("");

        if (!TryParseSave(text, out var cells, out var score, out var kinds, out var problem))
        {
            Cubrio_Settings.Log.Warn($"saved game discarded: {problem}; starting a new game");
            return false;
        }

        var root = Cubrio_MainObjControl.Instant;
        for (var r = 0; r < numberRow; r++)
        {
            for (var c = 0; c < numberCol; c++)
            {
                var token = cells[r * numberCol + c];
                if (token <= 0) continue;
                var block = pattemCreater.CreateABlock(new Vector2(c, r), 1f);
                grid[r, c] = block;
                block.SetSprite(colorCtr.GetSpriteData(token - 1));
                block.row = r;
                block.col = c;
            }
        }
        Cubrio_MainCanvasUI.Main.inGameScript.SetScoreContinue(score);
        var tray = root.nextViewerCtr;
        for (var i = 0; i < tray.listView.Length && i < kinds.Length; i++)
        {
            if (kinds[i] is not { } kind) continue;
            var view = tray.listView[i];
            var type = pattemCreater.GetTypeFromString(kind);
            var list = pattemCreater.CreatePattem(type, view.SlotPosition, view.scale);
            view.state = Cubrio_NextViewer.State.Show;
            view.SetPattem(list, type, true);
            view.FixCenterPos();
            view.CheckImpossible();
        }
        // The restored game is the game in progress: store it again at once, so a crash before its
        // first move does not lose it.
        SaveData();
        // The pieces come back turned anew, and a turn can leave none that fits: that game is over, as after
        // a deal, instead of waiting for a move nobody can make.
        tray.CheckGameOver();
        return true;
    }

    private bool TryParseSave(string text, out int[] cells, out int score, out string?[] kinds, out string problem)
    {
        cells = [];
        score = 0;
        kinds = [];
        var parts = text.Split('+');
        if (parts.Length != 5)
        {
            problem = $"expected a board, a score and three tray parts separated by '+', found {parts.Length} parts";
            return false;
        }
        var tokens = parts[0].Split('-');
        var needed = numberRow * numberCol;
        if (tokens.Length < needed)
        {
            problem = $"the board has {tokens.Length} cells, {needed} are needed";
            return false;
        }
        cells = new int[needed];
        for (var i = 0; i < needed; i++)
        {
            if (!int.TryParse(tokens[i], NumberStyles.None, CultureInfo.InvariantCulture, out cells[i]) || cells[i] > colorCtr.sprites.Length)
            {
                problem = $"board cell {i} holds '{tokens[i]}', not 0 to {colorCtr.sprites.Length}";
                return false;
            }
        }
        if (!int.TryParse(parts[1], NumberStyles.None, CultureInfo.InvariantCulture, out score))
        {
            problem = $"the score '{parts[1]}' is not a whole number";
            return false;
        }
        kinds = new string?[3];
        var any = false;
        for (var i = 0; i < 3; i++)
        {
            var part = parts[2 + i];
            if (part.Length == 0) continue;
            kinds[i] = part.Split('-')[0];
            any = true;
        }
        if (!any)
        {
            problem = "the tray is empty";
            return false;
        }
        for (var r = 0; r < numberRow; r++)
        {
            var full = true;
            for (var c = 0; c < numberCol && full; c++) full = cells[r * numberCol + c] > 0;
            if (full)
            {
                problem = $"row {r} is full, which play never leaves";
                return false;
            }
        }
        for (var c = 0; c < numberCol; c++)
        {
            var full = true;
            for (var r = 0; r < numberRow && full; r++) full = cells[r * numberCol + c] > 0;
            if (full)
            {
                problem = $"column {c} is full, which play never leaves";
                return false;
            }
        }
        problem = "";
        return true;
    }
}
