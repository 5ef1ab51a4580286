using System.Globalization;
using System.Text.Json;
using Cubrio.Platform.Storage;
using Cubrio.Platform.Systems;

namespace Cubrio.Platform.Services.Ads;

/// <summary>
/// How the simulated ad network behaves, so a maker can rehearse a good or a bad network: how often a
/// load fills, how long it takes, what a failure says, how long a test ad counts down, what an
/// impression earns. Read once from <c>ad_network.json</c> in the data folder; a missing file, a file
/// that is not a JSON object and every value out of range fall back to the defaults below, with a log line.
/// </summary>
public sealed class SimulatedAdNetworkConfig
{
    public const string FileName = "ad_network.json";

    /// <summary>Share of loads that fill, 0 to 1.</summary>
    public double FillRate { get; init; } = 0.9;

    /// <summary>Seconds (real time) from a load request to its answer.</summary>
    public double LoadLatencySeconds { get; init; } = 0.8;

    /// <summary>Seconds (real time) from initialisation to its completion.</summary>
    public double InitLatencySeconds { get; init; } = 0.5;

    /// <summary>The codes a load that does not fill fails with, drawn at random; 3 is no fill, 2 a network error, 0 an internal error.</summary>
    public IReadOnlyList<int> FailureCodes { get; init; } = [AdErrorCodes.NoFill];

    /// <summary>Share of shows of a showable full-screen ad that fail, 0 to 1.</summary>
    public double ShowFailureRate { get; init; }

    public int ShowFailureCode { get; init; } = AdErrorCodes.InternalError;

    /// <summary>Seconds a test ad counts down before it can be closed; a rewarded ad grants its reward at the end.</summary>
    public double InterstitialCountdownSeconds { get; init; } = 5;

    public double RewardedCountdownSeconds { get; init; } = 15;

    public double AppOpenCountdownSeconds { get; init; } = 5;

    /// <summary>What a thousand impressions earn, in <see cref="Currency"/>, per format.</summary>
    public double InterstitialEcpm { get; init; } = 8;

    public double RewardedEcpm { get; init; } = 12;

    public double AppOpenEcpm { get; init; } = 6;

    public double BannerEcpm { get; init; } = 0.5;

    public double MediumRectangleEcpm { get; init; } = 1.2;

    public string Currency { get; init; } = "USD";

    public AdValuePrecision Precision { get; init; } = AdValuePrecision.Estimated;

    /// <summary>Seconds (real time) between refreshes of a shown banner; 0 never refreshes.</summary>
    public double BannerRefreshSeconds { get; init; } = 60;

    /// <summary>Class names of the mediation adapters that serve ads, one drawn at random per fill.</summary>
    public IReadOnlyList<string> MediationAdapters { get; init; } = ["com.google.ads.mediation.admob.AdMobAdapter"];

    public static readonly SimulatedAdNetworkConfig Defaults = new();

    /// <summary>The micros one impression of a format earns at its eCPM.</summary>
    public static long MicrosPerImpression(double ecpm) => (long)Math.Round(ecpm * 1000.0);

    public string Describe() => string.Create(CultureInfo.InvariantCulture,
        $"fill {FillRate}, latency {LoadLatencySeconds} s, failure codes [{string.Join(",", FailureCodes)}], show failures {ShowFailureRate}, " +
        $"countdown {InterstitialCountdownSeconds} s interstitial / {RewardedCountdownSeconds} s rewarded / {AppOpenCountdownSeconds} s app open, " +
        $"eCPM {InterstitialEcpm} / {RewardedEcpm} / {AppOpenEcpm} / banner {BannerEcpm} / medium rectangle {MediumRectangleEcpm} {Currency}, " +
        $"banner refresh {BannerRefreshSeconds} s");

    /// <summary>Far more than the settings take.</summary>
    public const long MaxFileBytes = 64 * 1024;

    /// <summary>The settings in <paramref name="dataDir"/>'s <see cref="FileName"/>; the defaults without a folder or a file.</summary>
    public static SimulatedAdNetworkConfig Load(string? dataDir, Logger log)
    {
        if (dataDir is null)
        {
            log.Info("ad network: no data folder; the simulated network uses its defaults: " + Defaults.Describe());
            return Defaults;
        }
        var path = Path.Combine(dataDir, FileName);
        string text;
        try
        {
            if (!DataFile.Exists(path))
            {
                log.Info($"ad network: no {FileName} in {dataDir}; the simulated network uses its defaults: {Defaults.Describe()}");
                return Defaults;
            }
            text = System.Text.Encoding.UTF8.GetString(DataFile.ReadAll(path, MaxFileBytes));
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            log.Warn($"ad network: {path} cannot be read ({ex.Message}); using the defaults");
            return Defaults;
        }
        var config = Parse(text, path, log);
        log.Info($"ad network: {path} read: {config.Describe()}");
        return config;
    }

    /// <summary>The settings of a JSON object; every value that is wrong keeps its default and is named in the log.</summary>
    public static SimulatedAdNetworkConfig Parse(string json, string from, Logger log)
    {
        JsonDocument doc;
        try
        {
            doc = JsonDocument.Parse(json, new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true });
        }
        catch (JsonException ex)
        {
            log.Warn($"ad network: {from} is not JSON ({ex.Message}); using the defaults");
            return Defaults;
        }
        using (doc)
        {
            if (doc.RootElement.ValueKind != JsonValueKind.Object)
            {
                log.Warn($"ad network: {from} is not a JSON object of settings; using the defaults");
                return Defaults;
            }
            return new SimulatedAdNetworkConfigReader(doc.RootElement, from, log).Read();
        }
    }
}
