using System.Collections;
using System.Numerics;
using Cubrio.Platform.Engine;
using Cubrio.Platform.Graphics;

namespace Cubrio.Game.Board;

/// <summary>
/// One square block of a tray piece, of the dragged piece or of a board cell, with its quarter turn,
/// its glide into a cell and its shrink-and-spin vanish that hands it back to the pool.
/// </summary>
public sealed class Cubrio_CubeUnit : Component
{
    private static readonly WaitForSeconds VanishDelay = new(0.03f);

    public Types thisType;
    public SpriteRenderer render = null!;
    public int row;
    public int col;
    public int indexRow;
    public int indexCol;
    public float scale = 1f;
    public SpriteData myData;
    public float targetGray;
    public AnimationCurve ac = AnimationCurve.Linear;
    public Node shadowEff = null!;
    public float durationScaleEffect = 0.1f;
    public float speedRotate = 360f;

    /// <summary>The pool the block returns to when its vanish ends.</summary>
    public Cubrio_PattemCreater pool = null!;

    internal bool InPool;

    private CoroutineHandle? _glide;
    private CoroutineHandle? _vanish;

    public int GetSpriteID => myData.ID;

    public Vector3 position
    {
        get => Node.Position;
        set => Node.Position = value;
    }

    public void SetSprite(SpriteData data)
    {
        myData = data;
        render.Sprite = data.sprite;
    }

    /// <summary>Shows a picture without changing the palette entry (the gray frames of the gray-out).</summary>
    public void SetSprite(Sprite sprite) => render.Sprite = sprite;

    public void SetLayer(int layer)
    {
        render.SortingOrder = layer;
        var shadow = shadowEff.GetComponent<SpriteRenderer>();
        if (shadow is not null) shadow.SortingOrder = layer - 1;
    }

    public void SetAlpha(float alpha) => render.Color = new Color(1f, 1f, 1f, alpha);

    public void SetScale(float s) => Node.LocalScale = new Vector3(s, s, s);

    /// <summary>A quarter turn clockwise about the piece origin: offsets (r, c) become (-c, r).</summary>
    public void RotateUnit()
    {
        var r = indexRow;
        var c = indexCol;
        indexRow = -c;
        indexCol = r;
        var p = Node.Position;
        Node.Position = new Vector3(p.X + scale * (r - c), p.Y - scale * (r + c), 0f);
    }

    public void MoveCenterPos(Vector2 pos, Vector2 center) =>
        Node.Position = new Vector3(pos.X + scale * (indexCol - center.X), pos.Y + scale * (indexRow - center.Y), 0f);

    public void DropDown(Vector3 startPos, Vector3 targetPos, float durationMove)
    {
        _glide?.Stop();
        _glide = StartCoroutine(Glide(startPos, targetPos, durationMove));
    }

    private IEnumerator Glide(Vector3 startPos, Vector3 targetPos, float durationMove)
    {
        var timer = 0f;
        while (timer < durationMove)
        {
            timer += DeltaTime;
            var t = Math.Clamp(timer / durationMove, 0f, 1f);
            Node.Position = startPos + (targetPos - startPos) * t;
            Node.LocalScale += (Vector3.One - Node.LocalScale) * t;
            yield return null;
        }
        Node.Position = targetPos;
        Node.LocalScale = Vector3.One;
        _glide = null;
    }

    public void SetShadowEff(bool enable) => shadowEff.SetActive(enable);

    /// <summary>Starts the vanish; the block goes back to the pool when it ends.</summary>
    public void Effect()
    {
        _vanish?.Stop();
        _vanish = StartCoroutine(Vanish());
    }

    private IEnumerator Vanish()
    {
        yield return VanishDelay;
        var timer = 0f;
        while (timer < durationScaleEffect)
        {
            timer += DeltaTime;
            var a = ac.Evaluate(timer / durationScaleEffect);
            SetScale(1f - a);
            Node.RotationZ -= speedRotate * DeltaTime;
            yield return null;
        }
        _vanish = null;
        pool.SetCube(this);
    }

    public void ApplyRotate()
    {
        if (thisType != Types.O1) Node.Position = new Vector3(col, row, 0f);
    }

    /// <summary>Ends the block's animations; called when it is parked in the pool.</summary>
    internal void StopAnimations()
    {
        _glide?.Stop();
        _glide = null;
        if (_vanish is not null && _vanish.IsRunning) _vanish.Stop();
        _vanish = null;
    }
}
