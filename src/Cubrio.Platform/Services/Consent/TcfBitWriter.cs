using System.Text;

namespace Cubrio.Platform.Services.Consent;

/// <summary>Writes fields of given bit widths, most significant bit first, and gives the bytes as unpadded base64url.</summary>
internal sealed class TcfBitWriter
{
    private readonly List<byte> _bytes = [];
    private int _bits;

    public int BitCount => _bits;

    public void Write(long value, int width)
    {
        if (width is < 0 or > 62) throw new ArgumentOutOfRangeException(nameof(width));
        if (value < 0 || value >= 1L << width) throw new ArgumentOutOfRangeException(nameof(value), $"{value} does not fit in {width} bits");
        for (var i = width - 1; i >= 0; i--) WriteBit(((value >> i) & 1) == 1);
    }

    public void WriteBit(bool bit)
    {
        if (_bits % 8 == 0) _bytes.Add(0);
        if (bit) _bytes[^1] |= (byte)(0x80 >> (_bits % 8));
        _bits++;
    }

    /// <summary>Two upper-case letters, six bits each, A = 0.</summary>
    public void WriteLetters(string letters)
    {
        if (letters.Length != 2 || !char.IsAsciiLetterUpper(letters[0]) || !char.IsAsciiLetterUpper(letters[1]))
            throw new ArgumentException($"'{letters}' is not two upper-case letters", nameof(letters));
        Write(letters[0] - 'A', 6);
        Write(letters[1] - 'A', 6);
    }

    /// <summary>Bit n - 1 set for every n in <paramref name="ones"/>, over <paramref name="width"/> bits.</summary>
    public void WriteField(IReadOnlySet<int> ones, int width)
    {
        for (var n = 1; n <= width; n++) WriteBit(ones.Contains(n));
    }

    /// <summary>The bytes so far (the last one padded with zero bits) as base64url without padding.</summary>
    public string ToBase64Url()
    {
        var text = new StringBuilder(Convert.ToBase64String([.. _bytes]));
        text.Replace('+', '-').Replace('/', '_');
        while (text.Length > 0 && text[^1] == '=') text.Length--;
        return text.ToString();
    }
}
