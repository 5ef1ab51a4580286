/*
 * Turns the root object of the settings into a SimulatedAdNetworkConfig, checking each setting
 * apart from the others. Read first warns about names it does not know, then fills the config
 * through one helper per kind of value. A helper returns the default silently when its member is
 * absent, and returns it after a warning through Bad when the member is there but wrong. The root
 * must be a JSON object, and its document must not be disposed before Read returns; the finished
 * config holds no JSON elements.
 */
using System.Globalization;
using System.Text.Json;
using Cubrio.Platform.Systems;

namespace Cubrio.Platform.Services.Ads;

/// <summary>Reads the members of <c>ad_network.json</c> one by one, so one wrong value costs only itself.</summary>
internal sealed class SimulatedAdNetworkConfigReader(JsonElement root, string from, Logger log)
{
    /// <summary>
    /// Upper bound, itself allowed, for the settings given in seconds.
    /// </summary>
    private const double MaxSeconds = 3600;

    /// <summary>Longest list a setting takes: the real network has a handful of failure codes and adapters.</summary>
    public const int MaxListLength = 32;

    /// <summary>
    /// Measured before the name is trimmed, so surrounding blanks count towards it.
    /// </summary>
    private const int MaxAdapterNameLength = 200;
    private const int MaxShownLength = 80;

    /// <summary>
    /// Names match by exact case, so "Fill_Rate" is unknown. Keep this set in step with the names
    /// read below: a setting missing here would be applied and still be logged as ignored.
    /// </summary>
    private static readonly HashSet<string> Known = new(StringComparer.Ordinal)
    {
        "fill_rate", "load_latency_seconds", "init_latency_seconds", "failure_codes", "show_failure_rate", "show_failure_code",
        "interstitial_countdown_seconds", "rewarded_countdown_seconds", "app_open_countdown_seconds", "ecpm", "currency",
        "precision", "banner_refresh_seconds", "mediation_adapters",
    };

    /// <summary>
    /// Must match the names that Read passes to Number with the ecpm object; it only decides which
    /// members draw a warning.
    /// </summary>
    private static readonly HashSet<string> EcpmFormats = new(StringComparer.Ordinal) { "interstitial", "rewarded", "app_open", "banner", "medium_rectangle" };

    public SimulatedAdNetworkConfig Read()
    {
        foreach (var member in root.EnumerateObject())
        {
            if (!Known.Contains(member.Name)) log.Warn($"ad network: {from}: unknown setting '{member.Name}' ignored");
        }
        var d = SimulatedAdNetworkConfig.Defaults;
        // Anything but an object becomes an undefined element, for which Number returns the
        // default of each format without a further warning.
        var ecpm = root.TryGetProperty("ecpm", out var e) && e.ValueKind == JsonValueKind.Object ? e : default;
        // TryGetProperty leaves e undefined when the member is absent, so a missing "ecpm" is
        // quiet while "ecpm": 5 draws one warning.
        if (e.ValueKind is not (JsonValueKind.Object or JsonValueKind.Undefined)) Bad("ecpm", e, "an object of format to eCPM", "the defaults");
        if (ecpm.ValueKind == JsonValueKind.Object)
        {
            foreach (var member in ecpm.EnumerateObject())
            {
                if (!EcpmFormats.Contains(member.Name)) log.Warn($"ad network: {from}: unknown eCPM format '{member.Name}' ignored");
            }
        }
        return new SimulatedAdNetworkConfig
        {
            FillRate = Number(root, "fill_rate", 0, 1, d.FillRate),
            LoadLatencySeconds = Number(root, "load_latency_seconds", 0, MaxSeconds, d.LoadLatencySeconds),
            InitLatencySeconds = Number(root, "init_latency_seconds", 0, MaxSeconds, d.InitLatencySeconds),
            FailureCodes = Codes(d.FailureCodes),
            ShowFailureRate = Number(root, "show_failure_rate", 0, 1, d.ShowFailureRate),
            ShowFailureCode = Integer(root, "show_failure_code", d.ShowFailureCode),
            InterstitialCountdownSeconds = Number(root, "interstitial_countdown_seconds", 0, MaxSeconds, d.InterstitialCountdownSeconds),
            RewardedCountdownSeconds = Number(root, "rewarded_countdown_seconds", 0, MaxSeconds, d.RewardedCountdownSeconds),
            AppOpenCountdownSeconds = Number(root, "app_open_countdown_seconds", 0, MaxSeconds, d.AppOpenCountdownSeconds),
            InterstitialEcpm = Number(ecpm, "interstitial", 0, 10_000, d.InterstitialEcpm, "ecpm."),
            RewardedEcpm = Number(ecpm, "rewarded", 0, 10_000, d.RewardedEcpm, "ecpm."),
            AppOpenEcpm = Number(ecpm, "app_open", 0, 10_000, d.AppOpenEcpm, "ecpm."),
            BannerEcpm = Number(ecpm, "banner", 0, 10_000, d.BannerEcpm, "ecpm."),
            MediumRectangleEcpm = Number(ecpm, "medium_rectangle", 0, 10_000, d.MediumRectangleEcpm, "ecpm."),
            Currency = Currency(d.Currency),
            Precision = Precision(d.Precision),
            BannerRefreshSeconds = Number(root, "banner_refresh_seconds", 0, MaxSeconds, d.BannerRefreshSeconds),
            MediationAdapters = Adapters(d.MediationAdapters),
        };
    }

    /// <summary>
    /// Only logs; the caller still has to return the fallback, whose text it passes in so that the
    /// line names the value in use.
    /// </summary>
    private void Bad(string name, JsonElement value, string want, string fallback) =>
        log.Warn($"ad network: {from}: '{name}' must be {want}, got {Shown(value)}; using {fallback}");

    /// <summary>
    /// Keeps a huge wrong value from flooding the log: a raw text of 200 characters shows its first
    /// 80, then "... (200 characters)".
    /// </summary>
    private static string Shown(JsonElement value)
    {
        // An undefined element has no document behind it, and GetRawText would throw.
        if (value.ValueKind == JsonValueKind.Undefined) return "nothing";
        var text = value.GetRawText();
        return text.Length <= MaxShownLength ? text : $"{text[..MaxShownLength]}... ({text.Length} characters)";
    }

    /// <summary>
    /// The invariant culture keeps the decimal point as JSON writes it, whatever the machine's
    /// locale.
    /// </summary>
    private static string Text(double value) => value.ToString(CultureInfo.InvariantCulture);

    /// <summary>
    /// Both bounds are allowed, and a value outside them is replaced rather than clamped: a
    /// fill_rate of 1.5 gives the default 0.9, not 1. The prefix only completes the name in the
    /// log, as in "ecpm.banner".
    /// </summary>
    private double Number(JsonElement parent, string name, double min, double max, double fallback, string prefix = "")
    {
        // The kind is tested first because TryGetProperty throws on an element that is not an
        // object, which is what ecpm is when absent or wrong.
        if (parent.ValueKind != JsonValueKind.Object || !parent.TryGetProperty(name, out var value)) return fallback;
        // A quoted number such as "0.5" fails on its kind; TryGetDouble would throw on it if it
        // were asked first.
        if (value.ValueKind == JsonValueKind.Number && value.TryGetDouble(out var number) && double.IsFinite(number) && number >= min && number <= max)
            return number;
        Bad(prefix + name, value, $"a number from {Text(min)} to {Text(max)}", Text(fallback));
        return fallback;
    }

    /// <summary>
    /// Has no range beyond that of an int: 3.5 and 3000000000 both fall back, while a negative
    /// whole number is taken.
    /// </summary>
    private int Integer(JsonElement parent, string name, int fallback)
    {
        if (!parent.TryGetProperty(name, out var value)) return fallback;
        if (value.ValueKind == JsonValueKind.Number && value.TryGetInt32(out var number)) return number;
        Bad(name, value, "a whole number", fallback.ToString(CultureInfo.InvariantCulture));
        return fallback;
    }

    /// <summary>
    /// The list is taken whole or not at all: [3, "x"] yields the fallback, not [3]. Order and
    /// duplicates are kept.
    /// </summary>
    private IReadOnlyList<int> Codes(IReadOnlyList<int> fallback)
    {
        if (!root.TryGetProperty("failure_codes", out var value)) return fallback;
        var fallbackText = "[" + string.Join(",", fallback) + "]";
        // GetArrayLength throws on anything but an array, so the kind has to be tested before it.
        if (value.ValueKind != JsonValueKind.Array || value.GetArrayLength() is 0 or > MaxListLength)
        {
            Bad("failure_codes", value, $"a list of 1 to {MaxListLength} whole numbers", fallbackText);
            return fallback;
        }
        var codes = new List<int>();
        foreach (var item in value.EnumerateArray())
        {
            if (item.ValueKind != JsonValueKind.Number || !item.TryGetInt32(out var code))
            {
                Bad("failure_codes", value, $"a list of 1 to {MaxListLength} whole numbers", fallbackText);
                return fallback;
            }
            codes.Add(code);
        }
        return codes;
    }

    private string Currency(string fallback)
    {
        if (!root.TryGetProperty("currency", out var value)) return fallback;
        // Any other kind, JSON null included, becomes an empty text, which then fails the length
        // test below.
        var text = value.ValueKind == JsonValueKind.String ? value.GetString() ?? "" : "";
        // Exactly three letters from A to Z: "usd" and "US" both keep the fallback.
        if (text.Length == 3 && text.All(char.IsAsciiLetterUpper)) return text;
        Bad("currency", value, "a three-letter ISO 4217 code such as \"USD\"", fallback);
        return fallback;
    }

    private AdValuePrecision Precision(AdValuePrecision fallback)
    {
        if (!root.TryGetProperty("precision", out var value)) return fallback;
        // Enum.TryParse also takes digits, so "1" could pass as a member; the int.TryParse test
        // refuses it, and a setting has to use a name. IsDefined refuses a parsed value that no
        // member has. Case matters, so "estimated" falls back.
        if (value.ValueKind == JsonValueKind.String && Enum.TryParse<AdValuePrecision>(value.GetString(), ignoreCase: false, out var p)
            && Enum.IsDefined(p) && !int.TryParse(value.GetString(), out _))
            return p;
        Bad("precision", value, "one of \"Unknown\", \"Estimated\", \"PublisherProvided\", \"Precise\"", fallback.ToString());
        return fallback;
    }

    private IReadOnlyList<string> Adapters(IReadOnlyList<string> fallback)
    {
        if (!root.TryGetProperty("mediation_adapters", out var value)) return fallback;
        var names = new List<string>();
        if (value.ValueKind == JsonValueKind.Array && value.GetArrayLength() <= MaxListLength)
        {
            foreach (var item in value.EnumerateArray())
            {
                var name = item.ValueKind == JsonValueKind.String ? item.GetString() : null;
                if (string.IsNullOrWhiteSpace(name) || name.Length > MaxAdapterNameLength)
                {
                    // One bad name empties the list, so this case, an empty array, an overlong one
                    // and a value that is no array all reach the single warning below with no
                    // names.
                    names.Clear();
                    break;
                }
                names.Add(name.Trim());
            }
        }
        if (names.Count > 0) return names;
        Bad("mediation_adapters", value, $"a list of 1 to {MaxListLength} adapter class names", "[" + string.Join(",", fallback) + "]");
        return fallback;
    }
}
