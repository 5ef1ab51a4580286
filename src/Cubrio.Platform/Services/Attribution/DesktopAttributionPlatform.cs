using System.Text.Json;
using Cubrio.Platform.Systems;

namespace Cubrio.Platform.Services.Attribution;

/// <summary>
/// The desktop's attribution platform. Every event, ad-revenue record and cross-promotion record becomes one
/// JSON object a line in attribution.jsonl in the data folder (see <see cref="AttributionLine"/>). At each
/// start the install's conversion data reaches the listener on a worker thread after
/// <see cref="ConversionDelay"/>: the organic record, with "is_first_launch" true only at the first start
/// of the data folder (kept in <see cref="AttributionInstallFile"/>). Thread-safe; never throws to its
/// callers; the developer key is never logged or written.
/// </summary>
public sealed class DesktopAttributionPlatform : IAttributionPlatform, IDisposable
{
    public const string FileName = "attribution.jsonl";

    private readonly string _dataDir;
    private readonly Logger _log;
    private readonly AttributionJournal _journal;
    private readonly Lock _gate = new();
    // Apart from the gate: the frame loop never waits on the install file's disk work.
    private readonly Lock _conversionGate = new();
    private IConversionListener? _listener;
    private string? _customerUserId;
    private bool _debug;
    private string? _conversionData;

    public DesktopAttributionPlatform(string dataDir, Logger log)
    {
        _dataDir = dataDir;
        _log = log;
        _journal = new AttributionJournal(Path.Combine(dataDir, FileName), log);
    }

    /// <summary>How long after <see cref="Start"/> the conversion data arrives, as a network answer would.</summary>
    public TimeSpan ConversionDelay { get; init; } = TimeSpan.FromSeconds(1);

    /// <summary>Size at which attribution.jsonl becomes attribution.1.jsonl and a new file begins.</summary>
    public long MaxJournalBytes
    {
        get => _journal.MaxFileBytes;
        init => _journal.MaxFileBytes = value;
    }

    /// <summary>The clock of the time stamps (UTC).</summary>
    public Func<DateTime> UtcNow { get; init; } = static () => DateTime.UtcNow;

    public void SetCustomerUserId(string id)
    {
        lock (_gate) _customerUserId = id;
    }

    public void SetDebug(bool debug)
    {
        lock (_gate) _debug = debug;
    }

    public void Initialize(string devKey, string appId, IConversionListener listener)
    {
        lock (_gate) _listener = listener;
        if (string.IsNullOrEmpty(devKey)) _log.Warn($"attribution: initialised for app {appId} without a developer key; the real service would refuse it");
        // Which key it is (the placeholder or a real one) the kit's own start-up line says.
        else _log.Info($"attribution: initialised for app {appId}");
    }

    /// <summary>Sends the conversion data of this start to the listener, from a worker thread.</summary>
    public void Start()
    {
        IConversionListener? listener;
        lock (_gate) listener = _listener;
        if (listener is null)
        {
            _log.Warn("attribution: started before it was initialised; no conversion data is sent");
            return;
        }
        _log.Info($"attribution: started; writing {_journal.Path}");
        var sending = Task.Run(async () =>
        {
            if (ConversionDelay > TimeSpan.Zero) await Task.Delay(ConversionDelay).ConfigureAwait(false);
            SendConversion(listener);
        });
        // With no delay (headless runs) the answer has left before the start returns, so it reaches the game on a frame
        // the machine's load does not choose; it still comes from the worker, as the service's answers do.
        if (ConversionDelay <= TimeSpan.Zero) sending.Wait();
    }

    private void SendConversion(IConversionListener listener)
    {
        var data = ConversionData();
        try
        {
            listener.OnConversionDataSuccess(data);
        }
        catch (Exception ex)
        {
            // A worker thread has nobody above it: a listener's fault stops here, said in the log.
            _log.Error($"attribution: the conversion listener failed: {ex.GetType().Name}: {ex.Message}");
        }
    }

    /// <summary>Read or made once per run; later starts in the same run get the same text.</summary>
    private string ConversionData()
    {
        lock (_conversionGate) return _conversionData ??= AttributionInstallFile.ConversionData(_dataDir, UtcNow(), _log);
    }

    public void StartAdRevenue() => _log.Info("attribution: ad-revenue module started");

    public void SendEvent(string name, IReadOnlyDictionary<string, string> values) =>
        Record(AttributionLine.KindEvent, name, values, null);

    public void LogAdRevenue(string monetizationNetwork, int mediationNetwork, double revenue, string currency, IReadOnlyDictionary<string, string> values) =>
        Record(AttributionLine.KindAdRevenue, "af_ad_revenue", values, w =>
        {
            w.WriteString("monetization_network", AttributionLine.Clean(monetizationNetwork));
            w.WriteString("mediation_network", MediationName(mediationNetwork));
            AttributionLine.WriteNumber(w, "revenue", revenue);
            w.WriteString("currency", AttributionLine.Clean(currency));
        });

    /// <summary>The desktop opens no store page for a promotion click: it only records it.</summary>
    public void AttributeAndOpenStore(string appId, string campaign, IReadOnlyDictionary<string, string> parameters) =>
        Record(AttributionLine.KindCrossPromotionClick, appId, parameters, w => w.WriteString("campaign", AttributionLine.Clean(campaign)));

    public void RecordCrossPromoteImpression(string appId, string campaign, IReadOnlyDictionary<string, string> parameters) =>
        Record(AttributionLine.KindCrossPromotionImpression, appId, parameters, w => w.WriteString("campaign", AttributionLine.Clean(campaign)));

    public void Log(string tag, string message) => _log.Debug($"attribution sdk: {tag} {message}");

    /// <summary>The ad-revenue module's codes of the mediation platforms.</summary>
    private static string MediationName(int code) => code switch
    {
        1 => "googleadmob",
        2 => "ironsource",
        3 => "applovinmax",
        _ => "unknown (" + code.ToString(System.Globalization.CultureInfo.InvariantCulture) + ")",
    };

    private void Record(string kind, string name, IReadOnlyDictionary<string, string>? values, Action<Utf8JsonWriter>? ownFields)
    {
        string? customerUserId;
        bool debug;
        lock (_gate)
        {
            customerUserId = _customerUserId;
            debug = _debug;
        }
        byte[] line;
        try
        {
            line = AttributionLine.Build(UtcNow(), kind, name, values, customerUserId, ownFields);
        }
        catch (Exception ex) when (ex is ArgumentException or InvalidOperationException)
        {
            _log.Error($"attribution: the {kind} {name} could not be written as JSON ({ex.Message}); it is not recorded");
            return;
        }
        _journal.Append(line);
        if (debug) _log.Info($"attribution: recorded {kind} {name}");
    }

    public void Dispose() => _journal.Dispose();
}
