using System.Numerics;
using Cubrio.Platform.Engine;
using Cubrio.Platform.Graphics;

namespace Cubrio.Game.Board;

/// <summary>The drop shadow: where the dragged piece would land.</summary>
public sealed class Cubrio_GroundView : Component
{
    public Func<Cubrio_GroundView, SpriteRenderer> shadowTemplate = null!;
    public readonly List<SpriteRenderer> listBlockRender = new(9);
    public Vector3 vecDown = new(0f, -100f, 0f);
    public int ID = -1;

    public void SetPattem(List<Cubrio_CubeUnit> listUnit, int row, int col, SpriteData data)
    {
        HideAllBlock();
        var first = listUnit[0];
        for (var i = 0; i < listUnit.Count; i++)
        {
            if (listBlockRender.Count < i + 1) listBlockRender.Add(shadowTemplate(this));
            var shadow = listBlockRender[i];
            shadow.Node.Position = new Vector3(col + listUnit[i].indexCol - first.indexCol, row + listUnit[i].indexRow - first.indexRow, 0f);
            // Compared per block: a block left over from a smaller piece of another colour must not keep
            // that colour when a larger piece of the last colour uses it again.
            if (!ReferenceEquals(shadow.Sprite, data.sprite)) shadow.Sprite = data.sprite;
        }
        ID = data.ID;
    }

    public void HideAllBlock()
    {
        for (var i = 0; i < listBlockRender.Count; i++) listBlockRender[i].Node.Position = vecDown;
    }
}
