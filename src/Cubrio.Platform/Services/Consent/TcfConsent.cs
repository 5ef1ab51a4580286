using System.Text;
using Cubrio.Platform.Storage;

namespace Cubrio.Platform.Services.Consent;

/// <summary>
/// One answer of the consent form in IAB TCF v2 terms: the core segment of the TC string and the keys a
/// consent tool stores beside it, all made from the same fields so they can never disagree.
/// </summary>
public sealed class TcfConsent
{
    // The standard storage keys.
    public const string GdprAppliesKey = "IABTCF_gdprApplies";
    public const string TcStringKey = "IABTCF_TCString";
    public const string CmpSdkIdKey = "IABTCF_CmpSdkID";
    public const string CmpSdkVersionKey = "IABTCF_CmpSdkVersion";
    public const string PolicyVersionKey = "IABTCF_PolicyVersion";
    public const string PurposeOneTreatmentKey = "IABTCF_PurposeOneTreatment";
    public const string UseNonStandardTextsKey = "IABTCF_UseNonStandardTexts";
    public const string PublisherCcKey = "IABTCF_PublisherCC";
    public const string SpecialFeaturesOptInsKey = "IABTCF_SpecialFeaturesOptIns";
    public const string PurposeConsentsKey = "IABTCF_PurposeConsents";
    public const string PurposeLegitimateInterestsKey = "IABTCF_PurposeLegitimateInterests";
    public const string VendorConsentsKey = "IABTCF_VendorConsents";
    public const string VendorLegitimateInterestsKey = "IABTCF_VendorLegitimateInterests";

    /// <summary>Every key this type writes; a reset removes them all.</summary>
    public static readonly IReadOnlyList<string> Keys =
    [
        GdprAppliesKey, TcStringKey, CmpSdkIdKey, CmpSdkVersionKey, PolicyVersionKey, PurposeOneTreatmentKey, UseNonStandardTextsKey,
        PublisherCcKey, SpecialFeaturesOptInsKey, PurposeConsentsKey, PurposeLegitimateInterestsKey, VendorConsentsKey, VendorLegitimateInterestsKey,
    ];

    /// <summary>The primary ad network's identifier in the IAB Global Vendor List.</summary>
    public const int AdNetworkVendorId = 755;

    /// <summary>The consent tool of the ad network, which this form stands in for.</summary>
    public const int AdNetworkCmpId = 300;

    /// <summary>Purposes 1 to 10 are the ones the stored purpose strings cover.</summary>
    public const int StoredPurposes = 10;

    /// <summary>Special features in the current policy (precise geolocation, device scanning).</summary>
    public const int StoredSpecialFeatures = 2;

    /// <summary>Purposes the ad network may rely on legitimate interest for: basic ads, ad measurement, audience insights, product development.</summary>
    public static readonly IReadOnlySet<int> LegitimateInterestPurposes = new SortedSet<int> { 2, 7, 9, 10 };

    public DateTime Created { get; init; }

    public DateTime LastUpdated { get; init; }

    public int CmpId { get; init; } = AdNetworkCmpId;

    public int CmpVersion { get; init; } = 1;

    public int ConsentScreen { get; init; } = 1;

    public string ConsentLanguage { get; init; } = "EN";

    public int VendorListVersion { get; init; } = 100;

    public int TcfPolicyVersion { get; init; } = 4;

    public bool IsServiceSpecific { get; init; } = true;

    public bool UseNonStandardTexts { get; init; }

    public IReadOnlySet<int> SpecialFeatureOptIns { get; init; } = new SortedSet<int>();

    public IReadOnlySet<int> PurposesConsent { get; init; } = new SortedSet<int>();

    public IReadOnlySet<int> PurposesLITransparency { get; init; } = new SortedSet<int>();

    public bool PurposeOneTreatment { get; init; }

    /// <summary>The publisher's country; "AA" when unknown.</summary>
    public string PublisherCC { get; init; } = "AA";

    public IReadOnlySet<int> VendorConsents { get; init; } = new SortedSet<int>();

    public IReadOnlySet<int> VendorLegitimateInterests { get; init; } = new SortedSet<int>();

    /// <summary>
    /// What the form records for an answer on <paramref name="now"/>: agreeing consents to purposes 1 to 10
    /// and to the ad network; not agreeing consents to nothing. Either way the purposes the network may
    /// base on legitimate interest stay open to it, since the user has not objected to those.
    /// </summary>
    public static TcfConsent ForAnswer(bool agree, DateTime now)
    {
        // Kept to the day, so the string does not time the user's visit.
        var day = DateTime.SpecifyKind(now.ToUniversalTime().Date, DateTimeKind.Utc);
        var vendor = new SortedSet<int> { AdNetworkVendorId };
        return new TcfConsent
        {
            Created = day,
            LastUpdated = day,
            PurposesConsent = agree ? new SortedSet<int>(Enumerable.Range(1, StoredPurposes)) : new SortedSet<int>(),
            PurposesLITransparency = LegitimateInterestPurposes,
            VendorConsents = agree ? vendor : new SortedSet<int>(),
            VendorLegitimateInterests = vendor,
        };
    }

    /// <summary>The TC string: the core segment, base64url without padding.</summary>
    public string Encode()
    {
        var w = new TcfBitWriter();
        w.Write(2, 6);
        w.Write(Deciseconds(Created), 36);
        w.Write(Deciseconds(LastUpdated), 36);
        w.Write(CmpId, 12);
        w.Write(CmpVersion, 12);
        w.Write(ConsentScreen, 6);
        w.WriteLetters(ConsentLanguage);
        w.Write(VendorListVersion, 12);
        w.Write(TcfPolicyVersion, 6);
        w.WriteBit(IsServiceSpecific);
        w.WriteBit(UseNonStandardTexts);
        w.WriteField(SpecialFeatureOptIns, 12);
        w.WriteField(PurposesConsent, 24);
        w.WriteField(PurposesLITransparency, 24);
        w.WriteBit(PurposeOneTreatment);
        w.WriteLetters(PublisherCC);
        WriteVendors(w, VendorConsents);
        WriteVendors(w, VendorLegitimateInterests);
        // No publisher restrictions.
        w.Write(0, 12);
        return w.ToBase64Url();
    }

    private static void WriteVendors(TcfBitWriter w, IReadOnlySet<int> vendors)
    {
        var max = vendors.Count == 0 ? 0 : vendors.Max();
        w.Write(max, 16);
        // A bit field, not ranges.
        w.WriteBit(false);
        w.WriteField(vendors, max);
    }

    private static long Deciseconds(DateTime time) => (long)(time.ToUniversalTime() - DateTime.UnixEpoch).TotalMilliseconds / 100;

    /// <summary>"1" at index n - 1 for each n in <paramref name="ones"/>, over <paramref name="length"/> characters.</summary>
    public static string Binary(IReadOnlySet<int> ones, int length)
    {
        var text = new StringBuilder(length);
        for (var n = 1; n <= length; n++) text.Append(ones.Contains(n) ? '1' : '0');
        return text.ToString();
    }

    private static string VendorBinary(IReadOnlySet<int> vendors) => Binary(vendors, vendors.Count == 0 ? 0 : vendors.Max());

    /// <summary>Stores the TC string and the keys beside it, as a consent tool does in a region where the GDPR applies.</summary>
    public void WriteTo(PreferenceStore store)
    {
        store.SetInt(GdprAppliesKey, 1);
        store.SetString(TcStringKey, Encode());
        store.SetInt(CmpSdkIdKey, CmpId);
        store.SetInt(CmpSdkVersionKey, CmpVersion);
        store.SetInt(PolicyVersionKey, TcfPolicyVersion);
        store.SetInt(PurposeOneTreatmentKey, PurposeOneTreatment ? 1 : 0);
        store.SetInt(UseNonStandardTextsKey, UseNonStandardTexts ? 1 : 0);
        store.SetString(PublisherCcKey, PublisherCC);
        store.SetString(SpecialFeaturesOptInsKey, Binary(SpecialFeatureOptIns, StoredSpecialFeatures));
        store.SetString(PurposeConsentsKey, Binary(PurposesConsent, StoredPurposes));
        store.SetString(PurposeLegitimateInterestsKey, Binary(PurposesLITransparency, StoredPurposes));
        store.SetString(VendorConsentsKey, VendorBinary(VendorConsents));
        store.SetString(VendorLegitimateInterestsKey, VendorBinary(VendorLegitimateInterests));
    }

    public static void Clear(PreferenceStore store)
    {
        foreach (var key in Keys) store.DeleteKey(key);
    }
}
