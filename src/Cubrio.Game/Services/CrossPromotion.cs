using Cubrio.Game.Screens;
using Cubrio.Kit.Analytics;
using Cubrio.Platform.Engine;

namespace Cubrio.Game.Services;

/// <summary>
/// Opens the store pages that remote configuration names, and only when they are http or https: the
/// addresses come from outside and must never reach the system's opener as anything else.
/// </summary>
public static class CrossPromotion
{
    /// <summary>Campaign of the house advertisement's tiles.</summary>
    public const string HouseAdCampaign = "house_ads";

    /// <summary>Campaign of the promoted-apps row on the game-over screen.</summary>
    public const string ListCampaign = "list_view_ads";

    /// <summary>
    /// Attributes a click (promoted app id, campaign, parameters) with the attribution service. The page
    /// itself is opened here, by the game; the desktop's attribution platform only records the click.
    /// </summary>
    public static Action<string, string, IReadOnlyDictionary<string, string>>? AttributeClick { get; set; } = DefaultAttributeClick;

    internal static void ResetForNewProcess() => AttributeClick = DefaultAttributeClick;

    private static void DefaultAttributeClick(string appId, string campaign, IReadOnlyDictionary<string, string> parameters) =>
        OrvaneTrackingHelper.CrossAppPromotionClick(appId, campaign, parameters);

    /// <summary>Opens a store link; false, with a log line or the page notice, when it was refused or failed.</summary>
    public static bool OpenStore(GameEngine engine, string url, string campaign)
    {
        if (!IsWebAddress(url))
        {
            engine.Log.Warn($"cross-promotion: store link '{url}' is not an http or https address; not opened");
            return false;
        }
        AttributeClick?.Invoke(AppIdOf(url), campaign, new Dictionary<string, string>(StringComparer.Ordinal) { ["store_link"] = url });
        return WebPages.Open(engine, url);
    }

    public static bool IsWebAddress(string url) =>
        Uri.TryCreate(url, UriKind.Absolute, out var uri) && (uri.Scheme == Uri.UriSchemeHttp || uri.Scheme == Uri.UriSchemeHttps);

    /// <summary>The promoted app's identifier: the store link's "id" query value, else the whole link.</summary>
    public static string AppIdOf(string url)
    {
        if (!Uri.TryCreate(url, UriKind.Absolute, out var uri)) return url;
        foreach (var pair in uri.Query.TrimStart('?').Split('&', StringSplitOptions.RemoveEmptyEntries))
        {
            var equals = pair.IndexOf('=', StringComparison.Ordinal);
            if (equals > 0 && pair.AsSpan(0, equals).SequenceEqual("id")) return Uri.UnescapeDataString(pair[(equals + 1)..]);
        }
        return url;
    }
}
