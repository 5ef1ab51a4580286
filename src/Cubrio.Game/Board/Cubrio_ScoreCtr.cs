using System.Collections;
using System.Numerics;
using Cubrio.Platform.Engine;
using Cubrio.Platform.Graphics;

namespace Cubrio.Game.Board;

/// <summary>The floating "+points" texts that rise from a clear; pooled, sharing one material colour.</summary>
public sealed class Cubrio_ScoreCtr : Component
{
    public Func<Cubrio_ScoreCtr, WorldText> textTemplate = null!;
    public readonly List<WorldText> listText = new(4);
    public Color startColor = Color.White;
    public Color endColor = Color.White.WithAlpha(0f);
    /// <summary>
    /// Shared by each text made here, so a colour change shows on all of them at once.
    /// </summary>
    public TextMaterial mat = new();
    public float speed0 = 2.6f;
    public float G = -2.4f;
    public float duration = 0.9f;

    /// <summary>
    /// The highest a text's middle may rise to (world units): a clear on the top rows starts its text low enough
    /// that it stays on the board and never runs into the score above it.
    /// </summary>
    public float ceiling = float.PositiveInfinity;

    /// <summary>Texts made in all.</summary>
    public int CreatedTexts { get; private set; }

    public void Preload()
    {
        // Both are taken before either is returned; returning the first at once would make the
        // second call reuse it.
        var a = GetText();
        var b = GetText();
        SetText(a);
        SetText(b);
    }

    public void ShowText(Vector2 pos, int score)
    {
        var text = GetText();
        text.Text.SetNumber(score, '+');
        text.Node.Position = new Vector3(pos.X, StartHeight(pos.Y), 0f);
        StartCoroutine(Rise(text));
    }

    private IEnumerator Rise(WorldText text)
    {
        var start = text.Node.Position;
        var t = 0f;
        while (t < duration)
        {
            t += DeltaTime;
            // Height comes from the total time, not frame by frame. With the default values, t =
            // 0.9 gives 2.34 - 0.972 = 1.368 above the start.
            text.Node.Position = new Vector3(start.X, start.Y + speed0 * t + G * 0.5f * t * t, 0f);
            // The last step can pass duration, so the ratio is clamped to 1.
            mat.Color = Color.Lerp(startColor, endColor, Math.Clamp(t / duration, 0f, 1f));
            yield return null;
        }
        SetText(text);
    }

    /// <summary>Where a text asked for at height <paramref name="y"/> starts its rise, kept under the ceiling.</summary>
    public float StartHeight(float y) => Math.Min(y, ceiling - HighestRise());

    /// <summary>How far above its start a text gets in its life: the top of its arc, or where it is at the end.</summary>
    public float HighestRise()
    {
        var peak = G < 0f ? Math.Min(duration, -speed0 / G) : duration;
        return Math.Max(0f, speed0 * peak + G * 0.5f * peak * peak);
    }

    public WorldText GetText()
    {
        WorldText text;
        if (listText.Count > 0)
        {
            text = listText[^1];
            listText.RemoveAt(listText.Count - 1);
        }
        else
        {
            text = textTemplate(this);
            text.Material = mat;
            CreatedTexts++;
        }
        text.Visible = true;
        // Undoes the fade left by an earlier text, which would otherwise keep this one
        // transparent.
        mat.Color = startColor;
        return text;
    }

    public void SetText(WorldText text)
    {
        text.Visible = false;
        listText.Add(text);
    }
}
