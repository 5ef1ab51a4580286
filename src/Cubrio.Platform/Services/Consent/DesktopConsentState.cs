using System.Text.Json;
using Cubrio.Platform.Storage;
using Cubrio.Platform.Systems;

namespace Cubrio.Platform.Services.Consent;

/// <summary>
/// What the consent stand-in keeps between runs, as the real SDK keeps its cache: the consent status, the
/// last answer and the device identifier, in <c>consent.json</c> of the data folder. The file is replaced
/// whole (temporary file, flushed, renamed over), so a crash leaves the old or the new one. A file that does
/// not parse is moved aside with a time stamp and the run starts as a fresh install; without a data folder
/// nothing is written.
/// </summary>
public sealed class DesktopConsentState
{
    public const string FileName = "consent.json";

    public ConsentStatus Status { get; set; }

    /// <summary>True when the user agreed, false when not, null before any answer.</summary>
    public bool? Agreed { get; set; }

    public DateTime? AnsweredAt { get; set; }

    /// <summary>Sixteen lower-case hexadecimal digits, the shape of the platform's device identifier.</summary>
    public string DeviceId { get; set; } = "";

    /// <summary>Far more than a consent record takes; a larger file is not one.</summary>
    public const long MaxFileBytes = 64 * 1024;

    /// <summary>The device id the platform gives is 16 characters; a longer one is no device id of ours.</summary>
    public const int MaxDeviceIdLength = 64;

    public static DesktopConsentState Load(string? dataDir, Func<string> newDeviceId, Logger log)
    {
        var state = dataDir is null ? null : TryRead(Path.Combine(dataDir, FileName), log);
        if (state is not null) return state;
        state = new DesktopConsentState { DeviceId = newDeviceId() };
        state.Save(dataDir, log);
        return state;
    }

    private static DesktopConsentState? TryRead(string path, Logger log)
    {
        byte[] bytes;
        string? problem;
        try
        {
            if (!DataFile.Exists(path)) return null;
            bytes = DataFile.ReadAll(path, MaxFileBytes);
            using var doc = JsonDocument.Parse(bytes);
            if (Parse(doc.RootElement, out problem) is { } state) return state;
        }
        catch (Exception ex) when (ex is NotARegularFileException or FileTooLargeException)
        {
            problem = ex.Message;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            log.Error($"consent: cannot read {path}: {ex.Message}; this run starts without stored consent");
            return null;
        }
        catch (Exception ex) when (ex is JsonException or InvalidOperationException)
        {
            // Invalid UTF-8 or a lone surrogate escape reads as InvalidOperationException: no more a record than bad JSON.
            problem = ex.Message;
        }
        try
        {
            var aside = DataFile.SetAside(path, "corrupt");
            log.Error($"consent: {path} is not a consent record ({problem}); moved it to {aside} and started as a fresh install");
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            log.Error($"consent: {path} is not a consent record ({problem}) and could not be moved aside: {ex.Message}");
        }
        return null;
    }

    private static DesktopConsentState? Parse(JsonElement root, out string? problem)
    {
        problem = null;
        if (root.ValueKind != JsonValueKind.Object)
        {
            problem = "not a JSON object";
            return null;
        }
        if (!root.TryGetProperty("deviceId", out var id) || id.ValueKind != JsonValueKind.String || id.GetString() is not { Length: > 0 } deviceId)
        {
            problem = "no device id";
            return null;
        }
        if (deviceId.Length > MaxDeviceIdLength)
        {
            problem = $"a device id of {deviceId.Length} characters, over the cap of {MaxDeviceIdLength}";
            return null;
        }
        var state = new DesktopConsentState { DeviceId = deviceId };
        if (root.TryGetProperty("status", out var status) && status.ValueKind == JsonValueKind.String)
        {
            if (!Enum.TryParse<ConsentStatus>(status.GetString(), ignoreCase: false, out var parsed) || !Enum.IsDefined(parsed))
            {
                problem = $"unknown status '{status.GetString()}'";
                return null;
            }
            state.Status = parsed;
        }
        if (root.TryGetProperty("agreed", out var agreed) && agreed.ValueKind is JsonValueKind.True or JsonValueKind.False) state.Agreed = agreed.GetBoolean();
        if (root.TryGetProperty("answeredAt", out var at) && at.ValueKind == JsonValueKind.String && at.TryGetDateTime(out var when)) state.AnsweredAt = when;
        return state;
    }

    /// <summary>Writes the record; a folder that cannot be written is logged and the record lives on in memory.</summary>
    public void Save(string? dataDir, Logger log)
    {
        if (dataDir is null) return;
        var path = Path.Combine(dataDir, FileName);
        try
        {
            using var ms = new MemoryStream();
            using (var w = new Utf8JsonWriter(ms, new JsonWriterOptions { Indented = true }))
            {
                w.WriteStartObject();
                w.WriteString("status", Status.ToString());
                if (Agreed is { } a) w.WriteBoolean("agreed", a);
                if (AnsweredAt is { } t) w.WriteString("answeredAt", t);
                w.WriteString("deviceId", DeviceId);
                w.WriteEndObject();
            }
            if (DataFile.WriteAtomically(path, ms.ToArray()) is { } note) log.Warn($"consent: {note}");
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            log.Error($"consent: cannot write {path}: {ex.Message}; the answer holds for this run only");
        }
    }
}
