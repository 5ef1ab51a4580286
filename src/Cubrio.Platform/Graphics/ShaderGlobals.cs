namespace Cubrio.Platform.Graphics;

/// <summary>
/// Global shader switches and values that the backend applies to the whole picture (a gray-scale
/// pass, say). Code only sets them; the backend reads them every frame.
/// </summary>
public sealed class ShaderGlobals
{
    /// <summary>Blend of the whole picture towards its gray-scale image: 0 none, 1 fully gray.</summary>
    public const string GrayAmount = "_GrayScaleFactor";

    /// <summary>Switches the gray-scale pass on.</summary>
    public const string GrayKeyword = "GRAYSCALE_ON";

    private readonly HashSet<string> _keywords = new(StringComparer.Ordinal);
    private readonly Dictionary<string, float> _floats = new(StringComparer.Ordinal);

    public void EnableKeyword(string keyword) => _keywords.Add(keyword);

    public void DisableKeyword(string keyword) => _keywords.Remove(keyword);

    public bool IsKeywordEnabled(string keyword) => _keywords.Contains(keyword);

    public void SetFloat(string name, float value) => _floats[name] = value;

    public float GetFloat(string name, float fallback = 0f) => _floats.TryGetValue(name, out var v) ? v : fallback;
}
