namespace Cubrio.Tests.Platform;

/// <summary>
/// A TCF v2 core-segment reader written from the public field list, apart from the writer under test: it
/// reads a TC string back field by field, in order and at the listed widths, and keeps the bits left over.
/// </summary>
internal sealed class TcfDecoder
{
    private readonly byte[] _bytes;
    private int _bit;

    private TcfDecoder(byte[] bytes) => _bytes = bytes;

    public int Version, CmpId, CmpVersion, ConsentScreen, VendorListVersion, TcfPolicyVersion, NumPubRestrictions;
    public long Created, LastUpdated;
    public string ConsentLanguage = "", PublisherCC = "";
    public bool IsServiceSpecific, UseNonStandardTexts, PurposeOneTreatment;
    public string SpecialFeatureOptIns = "", PurposesConsent = "", PurposesLITransparency = "";
    public int MaxVendorConsentId, MaxVendorLIId;
    public string VendorConsents = "", VendorLegitimateInterests = "";

    /// <summary>Bits after the last field: the zero padding of the last byte only.</summary>
    public int TrailingBits;

    public bool TrailingBitsAreZero = true;

    public static TcfDecoder Decode(string tcString)
    {
        Assert.DoesNotContain('=', tcString);
        Assert.DoesNotContain('+', tcString);
        Assert.DoesNotContain('/', tcString);
        Assert.DoesNotContain('.', tcString);
        var base64 = tcString.Replace('-', '+').Replace('_', '/');
        base64 = base64.PadRight(base64.Length + (4 - base64.Length % 4) % 4, '=');
        var d = new TcfDecoder(Convert.FromBase64String(base64));
        d.Version = d.Int(6);
        d.Created = d.Read(36);
        d.LastUpdated = d.Read(36);
        d.CmpId = d.Int(12);
        d.CmpVersion = d.Int(12);
        d.ConsentScreen = d.Int(6);
        d.ConsentLanguage = d.Letters();
        d.VendorListVersion = d.Int(12);
        d.TcfPolicyVersion = d.Int(6);
        d.IsServiceSpecific = d.Read(1) == 1;
        d.UseNonStandardTexts = d.Read(1) == 1;
        d.SpecialFeatureOptIns = d.Bits(12);
        d.PurposesConsent = d.Bits(24);
        d.PurposesLITransparency = d.Bits(24);
        d.PurposeOneTreatment = d.Read(1) == 1;
        d.PublisherCC = d.Letters();
        (d.MaxVendorConsentId, d.VendorConsents) = d.Vendors();
        (d.MaxVendorLIId, d.VendorLegitimateInterests) = d.Vendors();
        d.NumPubRestrictions = d.Int(12);
        d.TrailingBits = d._bytes.Length * 8 - d._bit;
        while (d._bit < d._bytes.Length * 8) d.TrailingBitsAreZero &= d.Read(1) == 0;
        return d;
    }

    /// <summary>A vendor section: MaxVendorId, IsRangeEncoding, then the bit field or the ranges, as a "0"/"1" string over 1 to MaxVendorId.</summary>
    private (int Max, string Bits) Vendors()
    {
        var max = Int(16);
        if (Read(1) == 0) return (max, Bits(max));
        var set = new bool[max];
        var entries = Int(12);
        for (var i = 0; i < entries; i++)
        {
            var isRange = Read(1) == 1;
            var start = Int(16);
            var end = isRange ? Int(16) : start;
            for (var v = start; v <= end; v++) set[v - 1] = true;
        }
        return (max, string.Concat(set.Select(b => b ? '1' : '0')));
    }

    private string Letters() => $"{(char)('A' + Int(6))}{(char)('A' + Int(6))}";

    private string Bits(int width)
    {
        var text = new char[width];
        for (var i = 0; i < width; i++) text[i] = Read(1) == 1 ? '1' : '0';
        return new string(text);
    }

    private int Int(int width) => (int)Read(width);

    private long Read(int width)
    {
        long value = 0;
        for (var i = 0; i < width; i++)
        {
            Assert.True(_bit < _bytes.Length * 8, $"the string ends inside a field at bit {_bit}");
            var bit = (_bytes[_bit / 8] >> (7 - _bit % 8)) & 1;
            value = (value << 1) | (long)bit;
            _bit++;
        }
        return value;
    }
}
