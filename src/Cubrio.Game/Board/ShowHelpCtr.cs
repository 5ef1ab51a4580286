/*
 * Draws the hint with pooled sprites: ShowHelp takes one per block and HideAllBlock returns them
 * all for reuse. Sprites are made through hintTemplate only when the pool is empty, so it must be
 * set before the first hint.
 */
using System.Numerics;
using Cubrio.Platform.Engine;
using Cubrio.Platform.Graphics;

namespace Cubrio.Game.Board;

/// <summary>Outlines on the board the only place where the last playable piece fits.</summary>
public sealed class ShowHelpCtr : Component
{
    public Func<ShowHelpCtr, SpriteRenderer> hintTemplate = null!;
    public readonly List<SpriteRenderer> listBlockDisable = new(9);
    public readonly List<SpriteRenderer> listBlockActive = new(9);

    /// <summary>
    /// posValid is the cell of the piece's first block, and the others keep their offset from it:
    /// one row higher at (4, 2) lands on (4, 3). The list must not be empty. Earlier hints stay
    /// until HideAllBlock.
    /// </summary>
    public void ShowHelp(List<Cubrio_CubeUnit> listBlock, Vector2 posValid)
    {
        var first = listBlock[0];
        for (var i = 0; i < listBlock.Count; i++)
        {
            var hint = GetBlock();
            hint.Node.Position = new Vector3(
                posValid.X + listBlock[i].indexCol - first.indexCol,
                posValid.Y + listBlock[i].indexRow - first.indexRow,
                0f);
            listBlockActive.Add(hint);
        }
    }

    public void HideAllBlock()
    {
        for (var i = 0; i < listBlockActive.Count; i++) SetBlock(listBlockActive[i]);
        listBlockActive.Clear();
    }

    public SpriteRenderer GetBlock()
    {
        if (listBlockDisable.Count > 0)
        {
            var hint = listBlockDisable[^1];
            listBlockDisable.RemoveAt(listBlockDisable.Count - 1);
            hint.Visible = true;
            return hint;
        }
        var made = hintTemplate(this);
        made.Visible = true;
        return made;
    }

    /// <summary>
    /// Leaves listBlockActive alone; HideAllBlock clears that list after its loop.
    /// </summary>
    public void SetBlock(SpriteRenderer block)
    {
        block.Visible = false;
        listBlockDisable.Add(block);
    }
}
