namespace Cubrio.Game.Services;

/// <summary>Addresses and identifiers of this build; configuration, not behaviour.</summary>
public static class GameConfig
{
    public const string ApplicationId = "com.cubrio.blockpuzzle";

    public const string PrivacyPolicyUrl = "https://cubrio.example.com/privacy";

    public const string StoreBaseUrl = "https://play.google.com";

    public const string RateLinkUrl = StoreBaseUrl + "/store/apps/details?id=" + ApplicationId;

    public const string DeveloperPageUrl = StoreBaseUrl + "/store/apps/developer?id=Cubrio";

    /// <summary>The maker's cross-promotion endpoint; the game fills its house advertisement from remote configuration instead.</summary>
    public const string CrossPromotionEndpoint = "https://promo.cubrio.example.com/product/index.php/Global_advertise/get_android_ad";
}
