using System.Collections;
using System.Globalization;
using System.Text.Json;
using Cubrio.Kit.Core;

namespace Cubrio.Kit.Analytics;

/// <summary>The install's conversion data, sent to analytics once per installation.</summary>
public partial class AppFlyerController
{
    private const int MaxValueLength = 100;
    private const int MaxParameters = 25;

    private static readonly string[] LateKeyPrefixes = ["af_sub", "iscache", "af_r", "is_universal_link", "af_click_lookback", "is_incentivized"];

    // The trailing space of "http_referrer " is part of the key as the service spells it.
    private static readonly string[] LastKeys = ["clickid", "match_type", "is_branded_link", "http_referrer "];

    /// <summary>One conversion-data member as an analytics text parameter, with its rank.</summary>
    public sealed class Parameter(string name, string value, int order)
    {
        public string name { get; } = name;

        public string value { get; } = value;

        /// <summary>Lower ranks are sent first.</summary>
        public int order { get; } = order;

        public string log => name + "=" + value;

        public LogParameter ToLogParameter() => new(name, value);
    }

    /// <summary>
    /// Rank of a conversion-data key: the campaign's own keys (every key not named below) first, then
    /// sub-parameters and flags, then click details, so the 25 kept are the ones that say the most.
    /// </summary>
    public static int Rank(string key)
    {
        if (Array.IndexOf(LastKeys, key) >= 0) return 2;
        foreach (var prefix in LateKeyPrefixes)
        {
            if (key.StartsWith(prefix, StringComparison.Ordinal)) return 1;
        }
        return 0;
    }

    public virtual void onConversionDataSuccess(string conversionData)
    {
        Platform.Log("didReceiveConversionData", conversionData);
        if (ConversionLogged) return;
        KitConsole.Write("zorvik first conversionData: " + conversionData);
        StartCoroutine(LogConversionWhenAnalyticsReady(conversionData));
    }

    private IEnumerator LogConversionWhenAnalyticsReady(string conversionData)
    {
        while (!OrvaneAnalyticTracker.FirebaseReady) yield return null;
        yield return _afterAnalyticsReady;
        if (ConversionLogged) yield break;
        // Set before the work: once per installation even when what follows fails.
        ConversionLogged = true;
        KitConsole.Write("zorvik: FonConversionDataSuccess" + conversionData);
        LogConversion(conversionData);
    }

    private void LogConversion(string conversionData)
    {
        using var document = Parse(conversionData);
        if (document is null || document.RootElement.ValueKind != JsonValueKind.Object)
        {
            KitConsole.Error(Node.Name + " obj2 == null");
            return;
        }
        var data = document.RootElement;

        var parameters = new List<Parameter>();
        foreach (var member in data.EnumerateObject())
        {
            if (TextOf(member.Value) is not { Length: <= MaxValueLength } text) continue;
            parameters.Add(new Parameter(member.Name, text, Rank(member.Name)));
        }
        // A stable sort: within a rank the data's own order stays.
        var kept = parameters.OrderBy(p => p.order).Take(MaxParameters).ToList();
        KitConsole.Write("zorvik: " + string.Join(",", kept.Select(p => p.log)));
        Kernel.LogFirebase("af_conversion_data", kept.Select(p => p.ToLogParameter()).ToList());

        var hasCampaignId = false;
        string? clickCampaignId = null;
        foreach (var member in data.EnumerateObject())
        {
            if (member.Name == "campaign_id") hasCampaignId = true;
            if (member.Name == "af_c_id") clickCampaignId = TextOf(member.Value);
            if (Array.IndexOf(updateProperty, member.Name) >= 0 && TextOf(member.Value) is { } text) Kernel.SetUserProperty(member.Name, text);
        }
        if (!hasCampaignId && clickCampaignId is not null) Kernel.SetUserProperty("af_c_id", clickCampaignId);
    }

    private static JsonDocument? Parse(string? text)
    {
        if (text is null) return null;
        try
        {
            return JsonDocument.Parse(text);
        }
        catch (JsonException)
        {
            return null;
        }
    }

    /// <summary>
    /// A member's value as text: texts as they are, numbers as written, booleans as "True"/"False" (the
    /// kit's text for a boolean), lists and objects as their JSON; null for a null value.
    /// </summary>
    private static string? TextOf(JsonElement value) => value.ValueKind switch
    {
        JsonValueKind.Null or JsonValueKind.Undefined => null,
        JsonValueKind.String => value.GetString(),
        JsonValueKind.True => bool.TrueString,
        JsonValueKind.False => bool.FalseString,
        JsonValueKind.Number => value.TryGetInt64(out var whole)
            ? whole.ToString(CultureInfo.InvariantCulture)
            : value.GetDouble().ToString(CultureInfo.InvariantCulture),
        _ => value.GetRawText(),
    };
}
