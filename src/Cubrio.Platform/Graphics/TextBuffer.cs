namespace Cubrio.Platform.Graphics;

/// <summary>
/// The characters of a text element. Numbers are written into it without allocating, so a score can
/// change every frame; <see cref="ToString"/> makes a string only when the content changed.
/// </summary>
public sealed class TextBuffer
{
    private char[] _chars = new char[32];
    private string? _cached = "";

    public int Length { get; private set; }

    /// <summary>Raised on every change; lets a drawer cache what it measured.</summary>
    public int Version { get; private set; }

    public ReadOnlySpan<char> Span => _chars.AsSpan(0, Length);

    public void Set(string? text)
    {
        text ??= "";
        if (Span.SequenceEqual(text)) return;
        Ensure(text.Length);
        text.AsSpan().CopyTo(_chars);
        Length = text.Length;
        Changed(text);
    }

    /// <summary>Writes <paramref name="prefix"/> followed by the decimal value.</summary>
    public void SetNumber(long value, char prefix = '\0')
    {
        Span<char> tmp = stackalloc char[24];
        var n = 0;
        if (prefix != '\0') tmp[n++] = prefix;
        value.TryFormat(tmp[n..], out var written, default, System.Globalization.CultureInfo.InvariantCulture);
        n += written;
        if (Span.SequenceEqual(tmp[..n])) return;
        Ensure(n);
        tmp[..n].CopyTo(_chars);
        Length = n;
        Changed(null);
    }

    /// <summary>Writes <paramref name="label"/> followed by the decimal value ("COMBO ×3").</summary>
    public void SetNumber(ReadOnlySpan<char> label, long value)
    {
        Span<char> tmp = stackalloc char[24];
        value.TryFormat(tmp, out var written, default, System.Globalization.CultureInfo.InvariantCulture);
        var n = label.Length + written;
        if (n == Length && Span.StartsWith(label) && Span[label.Length..].SequenceEqual(tmp[..written])) return;
        Ensure(n);
        label.CopyTo(_chars);
        tmp[..written].CopyTo(_chars.AsSpan(label.Length));
        Length = n;
        Changed(null);
    }

    private void Ensure(int n)
    {
        if (_chars.Length < n) Array.Resize(ref _chars, Math.Max(n, _chars.Length * 2));
    }

    private void Changed(string? known)
    {
        _cached = known;
        Version++;
    }

    public override string ToString() => _cached ??= new string(_chars, 0, Length);
}
