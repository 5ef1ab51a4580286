/*
 * Turns the text given to the constructor into an AdsInfo when GetAdsInfo is called. GetAdsInfo
 * opens the JSON document, checks that the root is an object and hands up to three of its members,
 * in a fixed order, to one helper each. A helper fills a fresh record, which is stored in the
 * result only once the helper has returned. The helpers catch nothing themselves, so a wrong shape
 * in one of them surfaces in GetAdsInfo and stops the members after it.
 */
using System.Globalization;
using System.Text.Json;
using Cubrio.Game.Board;

namespace Cubrio.Game.Services.MoreApp;

/// <summary>
/// Reads the cross-promotion endpoint's JSON reply into an <see cref="AdsInfo"/>. A reply that is not JSON or
/// has a member of the wrong shape ends the reading with a console line; what was read until then is kept.
/// </summary>
public class Parse
{
    public const string NUMBER_LEVEL_PASSED_TO_RATE = "number_level_passed_to_rate";
    public const string SMART_MORE_APP = "smart_more_app";
    public const string RATE_CONDITION = "rate_condition";
    public const string MORE_APP = "more_app";
    public const string BIG_AD = "big_ad";
    public const string SMALL_AD = "small_ad";
    public const string URL = "url";
    public const string APPURL = "appUrl";
    public const string IMAGEURL = "image";
    public const string TITLE = "title";
    public const string DESCRIPTION = "description";
    public const string THUMBNAILURL = "thumbnailUrl";
    public const string STAR = "star";

    public string JsonData;

    public Parse(string jsondata) => JsonData = jsondata ?? "";

    /// <summary>
    /// A missing member leaves the AdsInfo default: no rating advice, an empty Smart_more_app, no
    /// more_app. If small_ad is a number, say, getSmartMoreAppItem throws: a big_ad already read is
    /// lost with its record, the rating advice read earlier stays, and more_app is not looked at.
    /// </summary>
    public AdsInfo GetAdsInfo()
    {
        var info = new AdsInfo();
        try
        {
            using var doc = JsonDocument.Parse(JsonData);
            var root = doc.RootElement;
            // The catch below takes this one too, so a reply of [] gives a log line and the
            // defaults, not an exception for the caller.
            if (root.ValueKind != JsonValueKind.Object) throw new FormatException($"the reply is a JSON {root.ValueKind}, not an object");
            if (root.TryGetProperty(NUMBER_LEVEL_PASSED_TO_RATE, out var rate)) info.number_level_passed_to_rate = getNumber_level_passed_to_rate(rate);
            if (root.TryGetProperty(SMART_MORE_APP, out var smart)) info.smart_more_app = getSmartMoreAppItem(smart);
            if (root.TryGetProperty(MORE_APP, out var more)) info.more_app = GetMoreApp(more);
        }
        catch (Exception ex) when (ex is JsonException or FormatException or InvalidOperationException)
        {
            Cubrio_Settings.Log.Warn("MoreApp.Parse: the cross-promotion reply was not read to the end: " + ex.Message);
        }
        return info;
    }

    /// <summary>
    /// A missing rate_condition keeps the record's 10, but one whose text is no decimal int gives
    /// 0.
    /// </summary>
    public Number_level_passed_to_rate getNumber_level_passed_to_rate(JsonElement? d)
    {
        var record = new Number_level_passed_to_rate();
        if (d is { } data && data.TryGetProperty(RATE_CONDITION, out var condition)) record.SetRateCondition(Text(condition));
        return record;
    }

    public Smart_more_app getSmartMoreAppItem(JsonElement? d)
    {
        var record = new Smart_more_app();
        if (d is not { } data) return record;
        if (data.TryGetProperty(BIG_AD, out var big)) record.big_ad = Tile(big);
        // A JSON null counts as present here, and EnumerateArray throws on it as on any other
        // non-array.
        if (data.TryGetProperty(SMALL_AD, out var small))
        {
            foreach (var entry in small.EnumerateArray()) record.small_ad.Add(Tile(entry));
        }
        return record;
    }

    /// <summary>Only the first promoted app of the array is used.</summary>
    public AdsItemType2 GetMoreApp(JsonElement? d)
    {
        var record = new AdsItemType2();
        if (d is not { } data) return record;
        using var apps = data.EnumerateArray();
        // An empty array still gives a record, with empty texts and 0 stars, so more_app is then
        // not null.
        if (!apps.MoveNext()) return record;
        var first = apps.Current;
        record.storeUrl = Member(first, APPURL, record.storeUrl);
        record.title = Member(first, TITLE, record.title);
        record.description = Member(first, DESCRIPTION, record.description);
        record.imageUrl = Member(first, THUMBNAILURL, record.imageUrl);
        // Only whole numbers count: the text 4 gives 4, while 4.5 fails the parse and gives 0, the
        // same as a missing star.
        if (first.TryGetProperty(STAR, out var star))
            record.stars = int.TryParse(Text(star), NumberStyles.Integer, CultureInfo.InvariantCulture, out var n) ? n : 0;
        return record;
    }

    private static AdsItemType2 Tile(JsonElement data) => new()
    {
        storeUrl = Member(data, URL, ""),
        imageUrl = Member(data, IMAGEURL, ""),
    };

    private static string Member(JsonElement data, string name, string fallback) => JsonText.Member(data, name, fallback);

    private static string Text(JsonElement value) => JsonText.Of(value);
}
