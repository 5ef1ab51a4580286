namespace Cubrio.Kit.Ads;

/// <summary>
/// The slot for a third ad network, without its integration: nothing is ever available, every command does
/// nothing, it never reports ready, and remote configuration never selects it. It becomes active only as
/// the only adapter or as the fallback candidate, and then the app shows no ads.
/// </summary>
public sealed class AdsInstanceMaxLovin : InertAdsInstance
{
    /// <summary>Hashed identifiers of the maker's test devices; read by nothing.</summary>
    public string[] testDeviceIds = ["3F0EA6397CE78967C8C3DB7A248C254E"];

    // The network's unit identifiers, set per build; read by nothing until an integration arrives.
    public string bannerId = "";
    public string bannerId_ios = "";
    public string interstitialId = "";
    public string interstitialId_ios = "";
    public string videoId = "";
    public string videoId_ios = "";
    public string openId = "";
    public string openId_ios = "";
    public string nativeBannerId = "";
    public string nativeBannerId_ios = "";

    public override bool IsRemoteActive() => false;
}
