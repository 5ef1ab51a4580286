using System.Globalization;
using System.Text.Json;
using System.Text.Json.Nodes;
using Cubrio.Platform.Storage;
using Cubrio.Platform.Systems;

namespace Cubrio.Platform.Services.Attribution;

/// <summary>
/// The install's conversion data, kept in a small file in the data folder the way the real SDK caches it:
/// the first start of a folder makes the organic record with "is_first_launch" true and keeps it; every
/// later start gives the kept record with "is_first_launch" false. A file that does not hold a JSON object
/// is moved aside and the start counts as a first one; a file that cannot be written is logged and the
/// next start counts as a first one again.
/// </summary>
internal static class AttributionInstallFile
{
    public const string FileName = "attribution_install.json";
    private const string FirstLaunch = "is_first_launch";

    /// <summary>The conversion data for this start, as JSON text. Never throws.</summary>
    public static string ConversionData(string dataDir, DateTime utcNow, Logger log)
    {
        var path = Path.Combine(dataDir, FileName);
        var text = Organic(utcNow).ToJsonString();
        try
        {
            if (Read(path, log) is { } kept)
            {
                kept[FirstLaunch] = false;
                return kept.ToJsonString();
            }
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            // Not written over: what the file holds may still be good once the folder can be read again.
            log.Error($"attribution: cannot read {path}: {ex.Message}; this start counts as a first launch");
            return text;
        }
        Write(path, text, log);
        return text;
    }

    /// <summary>The organic install record the real service answers for an install without a campaign.</summary>
    public static JsonObject Organic(DateTime utcNow) => new()
    {
        ["install_time"] = utcNow.ToString("yyyy-MM-dd HH:mm:ss.fff", CultureInfo.InvariantCulture),
        ["af_message"] = "organic install",
        ["af_status"] = "Organic",
        [FirstLaunch] = true,
    };

    /// <summary>Far more than a conversion record takes.</summary>
    public const long MaxFileBytes = 64 * 1024;

    private static JsonObject? Read(string path, Logger log)
    {
        if (!DataFile.Exists(path)) return null;
        string problem;
        try
        {
            if (JsonNode.Parse(DataFile.ReadAll(path, MaxFileBytes)) is JsonObject kept) return kept;
            problem = "not a JSON object";
        }
        catch (Exception ex) when (ex is JsonException or InvalidOperationException or NotARegularFileException or FileTooLargeException)
        {
            problem = ex.Message;
        }
        var aside = DataFile.SetAside(path, "corrupt");
        log.Error($"attribution: {path} holds no conversion record ({problem}); moved it to {aside}, this start counts as a first launch");
        return null;
    }

    private static void Write(string path, string text, Logger log)
    {
        try
        {
            if (DataFile.WriteAtomically(path, System.Text.Encoding.UTF8.GetBytes(text)) is { } note) log.Warn($"attribution: {note}");
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            log.Error($"attribution: cannot keep the conversion record in {path}: {ex.Message}; the next start counts as a first launch again");
        }
    }
}
