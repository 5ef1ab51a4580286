using System.Text.Json;
using Cubrio.Platform.Storage;
using Cubrio.Platform.Systems;

namespace Cubrio.Platform.Services.Analytics;

/// <summary>
/// The installation id kept in a small JSON file in the data folder: made once at random, then the same
/// for every run on that folder. Written to a temporary file and moved into place without overwriting, so
/// a crash leaves no torn file and two starts at once agree on the first id written.
/// </summary>
internal static class InstallationIdFile
{
    public const string FileName = "analytics_installation.json";
    private const string IdProperty = "installationId";

    /// <summary>Far more than the record takes.</summary>
    private const long MaxFileBytes = 4096;

    /// <summary>The stored id, or a new one stored now. Throws on a folder that cannot be read or written.</summary>
    public static string LoadOrCreate(string dataDir, Logger log)
    {
        var path = Path.Combine(dataDir, FileName);
        for (var attempt = 0; attempt < 3; attempt++)
        {
            if (TryRead(path, log) is { } id) return id;
            var fresh = NewId();
            var tmp = $"{path}.{Environment.ProcessId}.{Guid.NewGuid():N}.tmp";
            try
            {
                using (var fs = DataFile.CreateNew(tmp, out _))
                {
                    using (var w = new Utf8JsonWriter(fs))
                    {
                        w.WriteStartObject();
                        w.WriteString(IdProperty, fresh);
                        w.WriteString("created", DateTime.UtcNow);
                        w.WriteEndObject();
                    }
                    fs.Flush(true);
                }
                File.Move(tmp, path, overwrite: false);
                log.Info("analytics: a new installation id was made for this data folder");
                return fresh;
            }
            catch (IOException) when (DataFile.Exists(path))
            {
                // Another start wrote its id first: read that one.
            }
            finally
            {
                if (DataFile.Exists(tmp)) File.Delete(tmp);
            }
        }
        throw new IOException($"the installation id in {path} could neither be read nor written");
    }

    private static string? TryRead(string path, Logger log)
    {
        if (!DataFile.Exists(path)) return null;
        try
        {
            using var doc = JsonDocument.Parse(DataFile.ReadAll(path, MaxFileBytes));
            if (doc.RootElement.ValueKind == JsonValueKind.Object
                && doc.RootElement.TryGetProperty(IdProperty, out var idElement)
                && idElement.ValueKind == JsonValueKind.String
                && idElement.GetString() is { Length: > 0 } id)
            {
                return id;
            }
        }
        catch (Exception ex) when (ex is JsonException or InvalidOperationException or NotARegularFileException or FileTooLargeException
                                       or FileNotFoundException)
        {
            // A link to nothing included: reported below with the file moved aside.
        }
        var aside = DataFile.SetAside(path, "corrupt");
        log.Error($"analytics: {path} holds no installation id; moved it to {aside} and made a new id");
        return null;
    }

    /// <summary>22 characters of URL-safe base64 over 128 random bits, the shape of the real service's ids.</summary>
    private static string NewId()
    {
        Span<byte> bytes = stackalloc byte[16];
        SecureRandom.Fill(bytes);
        return Convert.ToBase64String(bytes).TrimEnd('=').Replace('+', '-').Replace('/', '_');
    }
}
