using System.Text;
using Cubrio.Kit.Core;
using Cubrio.Platform.Storage;

namespace Cubrio.Kit.Ads;

/// <summary>
/// Reads the IAB TCF v2 strings the consent form leaves in the device's preferences to tell whether ads,
/// and personalised ads, may be shown to this user by the primary ad network.
/// </summary>
public static class AdmobConsentHelper
{
    public const string IABTCF_PURPOSE_CONSENTS = "IABTCF_PurposeConsents";
    public const string IABTCF_VENDOR_CONSENTS = "IABTCF_VendorConsents";
    public const string IABTCF_VENDOR_LEGITIMATE_INTERESTS = "IABTCF_VendorLegitimateInterests";
    public const string IABTCF_PURPOSE_LEGITIMATE_INTERESTS = "IABTCF_PurposeLegitimateInterests";
    public const string IABTCF_GDPR_APPLIES = "IABTCF_gdprApplies";

    /// <summary>The primary ad network in the IAB Global Vendor List.</summary>
    public const int GOOGLE_ID = 755;

    /// <summary>The TCF purpose numbers.</summary>
    public static class DataUsagePurpose
    {
        public const int storeAndAccessInformationOnADevice = 1;
        public const int selectBasicAds = 2;
        public const int createAPersonalisedAdsProfile = 3;
        public const int selectPersonalisedAds = 4;
        public const int createAPersonalisedContentProfile = 5;
        public const int selectPersonalisedContent = 6;
        public const int measureAdPerformance = 7;
        public const int measureContentPerformance = 8;
        public const int applyMarketResearchToGenerateAudienceInsights = 9;
        public const int developAndImproveProducts = 10;
    }

    // Purposes an ad needs consent or legitimate interest for, whether personalised or not.
    private static readonly int[] AdPurposes =
    [
        DataUsagePurpose.selectBasicAds, DataUsagePurpose.measureAdPerformance,
        DataUsagePurpose.applyMarketResearchToGenerateAudienceInsights, DataUsagePurpose.developAndImproveProducts,
    ];

    private static readonly int[] PersonalisedPurposes =
    [
        DataUsagePurpose.storeAndAccessInformationOnADevice, DataUsagePurpose.createAPersonalisedAdsProfile, DataUsagePurpose.selectPersonalisedAds,
    ];

    /// <summary>
    /// The platform preference object. A phone keeps the TCF strings in its default shared preferences; on
    /// this platform the engine's preference store holds them, so it is always reachable.
    /// </summary>
    private static PreferenceStore sharedPreference => PlayerPrefs.Store;

    public static string GetString(string key, string defaultValue) => sharedPreference.GetString(key, defaultValue);

    public static int GetInt(string key, int defaultValue) => sharedPreference.GetInt(key, defaultValue);

    /// <summary>Whether the character at 1-based <paramref name="index"/> of <paramref name="input"/> is "1".</summary>
    public static bool HasAttribute(string input, int index) => index >= 1 && input.Length >= index && input[index - 1] == '1';

    public static bool HasConsentFor(IReadOnlyList<int> purposes, string purposeConsent, bool hasVendorConsent)
    {
        foreach (var p in purposes)
        {
            if (!HasAttribute(purposeConsent, p)) return false;
        }
        return hasVendorConsent;
    }

    public static bool HasConsentOrLegitimateInterestFor(IReadOnlyList<int> purposes, string purposeConsent, string purposeLI, bool hasVendorConsent, bool hasVendorLI)
    {
        foreach (var p in purposes)
        {
            var byInterest = HasAttribute(purposeLI, p) && hasVendorLI;
            var byConsent = HasAttribute(purposeConsent, p) && hasVendorConsent;
            if (!byInterest && !byConsent) return false;
        }
        return true;
    }

    /// <summary>Consent to store on the device, and consent or legitimate interest for basic ads, their measurement, audience insights and product development.</summary>
    public static bool CanShowAds()
    {
        var read = Read();
        return HasConsentFor([DataUsagePurpose.storeAndAccessInformationOnADevice], read.PurposeConsent, read.VendorConsent)
            && HasConsentOrLegitimateInterestFor(AdPurposes, read.PurposeConsent, read.PurposeLI, read.VendorConsent, read.VendorLI);
    }

    /// <summary>As <see cref="CanShowAds"/>, and consent to build and use a personalised ads profile.</summary>
    public static bool CanShowPersonalizedAds()
    {
        var read = Read();
        return HasConsentFor(PersonalisedPurposes, read.PurposeConsent, read.VendorConsent)
            && HasConsentOrLegitimateInterestFor(AdPurposes, read.PurposeConsent, read.PurposeLI, read.VendorConsent, read.VendorLI);
    }

    private static (string PurposeConsent, string PurposeLI, bool VendorConsent, bool VendorLI) Read()
    {
        var purposeConsent = GetString(IABTCF_PURPOSE_CONSENTS, "");
        var purposeLI = GetString(IABTCF_PURPOSE_LEGITIMATE_INTERESTS, "");
        var vendorConsent = HasAttribute(GetString(IABTCF_VENDOR_CONSENTS, ""), GOOGLE_ID);
        var vendorLI = HasAttribute(GetString(IABTCF_VENDOR_LEGITIMATE_INTERESTS, ""), GOOGLE_ID);
        return (purposeConsent, purposeLI, vendorConsent, vendorLI);
    }

    public static bool IsGDPR() => GetInt(IABTCF_GDPR_APPLIES, 0) == 1;

    /// <summary>
    /// The hashed device identifier the ad network expects in its test-device list: MD5 of the platform's
    /// device identifier, as 32 upper-case hexadecimal digits; empty when there is no identifier.
    /// </summary>
    public static string GetDeviceID()
    {
        try
        {
            var id = Kernel.kernel?.Engine.Services.Consent.DeviceId;
            if (string.IsNullOrEmpty(id)) return "";
            var hash = Cubrio.Platform.Systems.Md5.HashData(Encoding.UTF8.GetBytes(id));
            var text = new StringBuilder(32);
            foreach (var b in hash) text.Append(b.ToString("x2", System.Globalization.CultureInfo.InvariantCulture));
            return text.ToString().PadLeft(32, '0').ToUpperInvariant();
        }
        catch (Exception ex)
        {
            KitConsole.Error("GetDeviceID: " + ex.Message);
            return "";
        }
    }

    /// <summary>All platform preferences; this platform has none apart from the engine's store.</summary>
    public static Dictionary<string, object> GetAll() => new(StringComparer.Ordinal);

    /// <summary>Resets the consent SDK (the debug tools' button).</summary>
    public static void Reset() => Kernel.kernel?.Engine.Services.Consent.Reset();
}
