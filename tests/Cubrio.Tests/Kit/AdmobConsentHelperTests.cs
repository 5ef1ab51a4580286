using Cubrio.Kit.Ads;
using Cubrio.Platform.Services.Consent;
using Cubrio.Tests.Fakes;

namespace Cubrio.Tests.Kit;

/// <summary>What the TCF strings in the preferences allow, read the way the ad adapter reads them.</summary>
public sealed class AdmobConsentHelperTests : IDisposable
{
    private readonly FakeConsentPlatform _consent = new();
    private readonly KitHarness _kit;

    public AdmobConsentHelperTests() => _kit = new KitHarness(consent: _consent);

    public void Dispose() => _kit.Dispose();

    /// <summary>A vendor string of <paramref name="length"/> characters with "1" only at the ad network's position (when it reaches it).</summary>
    private static string Vendor(int length = 755, bool set = true) =>
        length < 755 ? new string('1', length) : new string('0', 754) + (set ? "1" : "0") + new string('0', length - 755);

    private void Store(string purposes, string purposeLI, string vendors, string vendorLI)
    {
        _kit.Prefs.SetString(AdmobConsentHelper.IABTCF_PURPOSE_CONSENTS, purposes);
        _kit.Prefs.SetString(AdmobConsentHelper.IABTCF_PURPOSE_LEGITIMATE_INTERESTS, purposeLI);
        _kit.Prefs.SetString(AdmobConsentHelper.IABTCF_VENDOR_CONSENTS, vendors);
        _kit.Prefs.SetString(AdmobConsentHelper.IABTCF_VENDOR_LEGITIMATE_INTERESTS, vendorLI);
    }

    public static TheoryData<string, string, string, string, bool, bool> Examples => new()
    {
        // Everything consented, the vendor string one short of the network's position.
        { "1111111111", "", Vendor(754), "", false, false },
        // Purposes 1 to 10 and the vendor consented, no legitimate interests.
        { "1111111111", "", Vendor(), "", true, true },
        // No profile consent (purpose 3): ads, but not personalised ones.
        { "1101111111", "", Vendor(), "", true, false },
        // Basic ads (purpose 2) by legitimate interest only.
        { "1011111111", "0100000000", Vendor(), Vendor(), true, true },
        // ... which needs the vendor's legitimate interest too.
        { "1011111111", "0100000000", Vendor(), Vendor(set: false), false, false },
        // Without consent to store on the device nothing goes, whatever the legitimate interests.
        { "0111111111", "1111111111", Vendor(), Vendor(), false, false },
        // Every purpose consented but not the vendor.
        { "1111111111", "1111111111", Vendor(set: false), Vendor(), false, false },
        // Nothing stored.
        { "", "", "", "", false, false },
    };

    [Theory]
    [MemberData(nameof(Examples))]
    public void Ads_and_personalised_ads_are_allowed_as_the_stored_strings_say(string purposes, string purposeLI, string vendors, string vendorLI, bool ads, bool personalised)
    {
        Store(purposes, purposeLI, vendors, vendorLI);

        Assert.Equal(ads, AdmobConsentHelper.CanShowAds());
        Assert.Equal(personalised, AdmobConsentHelper.CanShowPersonalizedAds());
    }

    [Theory]
    [InlineData(true, true, true)]
    [InlineData(false, false, false)]
    public void What_the_desktop_form_writes_for_an_answer_reads_back_as_that_answer(bool agree, bool ads, bool personalised)
    {
        TcfConsent.ForAnswer(agree, new DateTime(2026, 3, 1, 12, 0, 0, DateTimeKind.Utc)).WriteTo(_kit.Prefs);

        Assert.Equal(ads, AdmobConsentHelper.CanShowAds());
        Assert.Equal(personalised, AdmobConsentHelper.CanShowPersonalizedAds());
        Assert.True(AdmobConsentHelper.IsGDPR());
    }

    [Theory]
    [InlineData("01", 2, true)]
    [InlineData("01", 1, false)]
    [InlineData("01", 3, false)]
    [InlineData("1", 0, false)]
    [InlineData("", 1, false)]
    public void An_attribute_is_the_character_at_its_one_based_position(string input, int index, bool expected) =>
        Assert.Equal(expected, AdmobConsentHelper.HasAttribute(input, index));

    [Fact]
    public void The_regulation_applies_only_when_the_stored_flag_is_one()
    {
        Assert.False(AdmobConsentHelper.IsGDPR());
        _kit.Prefs.SetInt(AdmobConsentHelper.IABTCF_GDPR_APPLIES, 0);
        Assert.False(AdmobConsentHelper.IsGDPR());
        _kit.Prefs.SetInt(AdmobConsentHelper.IABTCF_GDPR_APPLIES, 1);
        Assert.True(AdmobConsentHelper.IsGDPR());
    }

    [Fact]
    public void The_device_id_is_the_upper_case_md5_of_the_platform_id_and_matches_the_one_the_consent_sdk_lists()
    {
        Assert.Equal("", AdmobConsentHelper.GetDeviceID());

        _consent.DeviceId = "abc";
        _kit.BuildKernel(new TestFireBase());
        Assert.Equal("900150983CD24FB0D6963F7D28E17F72", AdmobConsentHelper.GetDeviceID());
        Assert.Equal(DesktopConsent.HashedId("abc"), AdmobConsentHelper.GetDeviceID());

        _consent.DeviceId = null;
        Assert.Equal("", AdmobConsentHelper.GetDeviceID());
    }
}
