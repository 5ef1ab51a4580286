using System.Globalization;
using System.Text.Json;
using System.Text.Json.Nodes;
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
            if (Read(path, utcNow, log) is { } kept)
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

    private static JsonObject? Read(string path, DateTime utcNow, Logger log)
    {
        if (!File.Exists(path)) return null;
        var bytes = File.ReadAllBytes(path);
        try
        {
            if (JsonNode.Parse(bytes) is JsonObject kept) return kept;
        }
        catch (JsonException)
        {
            // Reported below with the file moved aside.
        }
        var aside = $"{path}.corrupt-{utcNow.ToString("yyyyMMdd-HHmmss", CultureInfo.InvariantCulture)}";
        File.Move(path, aside, overwrite: true);
        log.Error($"attribution: {path} holds no conversion record; moved it to {aside}, this start counts as a first launch");
        return null;
    }

    private static void Write(string path, string text, Logger log)
    {
        var tmp = path + ".tmp";
        try
        {
            using (var fs = new FileStream(tmp, FileMode.Create, FileAccess.Write, FileShare.None))
            {
                fs.Write(System.Text.Encoding.UTF8.GetBytes(text));
                fs.Flush(true);
            }
            File.Move(tmp, path, overwrite: true);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            log.Error($"attribution: cannot keep the conversion record in {path}: {ex.Message}; the next start counts as a first launch again");
            TryDelete(tmp);
        }
    }

    private static void TryDelete(string path)
    {
        try
        {
            File.Delete(path);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            // A leftover temporary file is ignored at the next start.
        }
    }
}
