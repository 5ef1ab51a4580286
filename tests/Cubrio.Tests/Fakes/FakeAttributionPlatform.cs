using Cubrio.Platform.Services.Attribution;


namespace Cubrio.Tests.Fakes;

/// <summary>An attribution platform that keeps what it was told and lets a test deliver conversion data from a worker thread.</summary>
public sealed class FakeAttributionPlatform : IAttributionPlatform
{
    public sealed record Revenue(string Network, int MediationCode, double Amount, string Currency, Dictionary<string, string> Values);

    public string? CustomerUserId { get; private set; }

    public bool Debug { get; private set; }

    public (string DevKey, string AppId)? Initialized { get; private set; }

    /// <summary>
    /// Null until Initialize. DeliverConversion does not check it, so delivering too early fails on
    /// the worker thread and Worker throws that fault again in the test.
    /// </summary>
    public IConversionListener? Listener { get; private set; }

    /// <summary>
    /// A count rather than a flag, so a test can tell a single start from a repeated one.
    /// </summary>
    public int Starts { get; private set; }

    public bool AdRevenueStarted { get; private set; }

    public List<(string Name, Dictionary<string, string> Values)> Events { get; } = [];

    public List<Revenue> Revenues { get; } = [];

    /// <summary>
    /// Clicks and impressions share one list, told apart by Kind ("click" or "impression"), which
    /// keeps their relative order visible.
    /// </summary>
    public List<(string Kind, string AppId, string Campaign, Dictionary<string, string> Parameters)> CrossPromotions { get; } = [];

    public List<string> SdkLog { get; } = [];

    /// <summary>Hands the listener conversion data from another thread, as the real SDK does.</summary>
    public void DeliverConversion(string data) => Worker.Run(() => Listener!.OnConversionDataSuccess(data));

    public void SetCustomerUserId(string id) => CustomerUserId = id;

    public void SetDebug(bool debug) => Debug = debug;

    public void Initialize(string devKey, string appId, IConversionListener listener)
    {
        Initialized = (devKey, appId);
        Listener = listener;
    }

    public void Start() => Starts++;

    public void StartAdRevenue() => AdRevenueStarted = true;

    /// <summary>
    /// The values are copied, so a caller that reuses or changes its dictionary afterwards does not
    /// alter the recorded event.
    /// </summary>
    public void SendEvent(string name, IReadOnlyDictionary<string, string> values) => Events.Add((name, new Dictionary<string, string>(values)));

    public void LogAdRevenue(string monetizationNetwork, int mediationNetwork, double revenue, string currency, IReadOnlyDictionary<string, string> values) =>
        Revenues.Add(new Revenue(monetizationNetwork, mediationNetwork, revenue, currency, new Dictionary<string, string>(values)));

    public void AttributeAndOpenStore(string appId, string campaign, IReadOnlyDictionary<string, string> parameters) =>
        CrossPromotions.Add(("click", appId, campaign, new Dictionary<string, string>(parameters)));

    public void RecordCrossPromoteImpression(string appId, string campaign, IReadOnlyDictionary<string, string> parameters) =>
        CrossPromotions.Add(("impression", appId, campaign, new Dictionary<string, string>(parameters)));

    public void Log(string tag, string message) => SdkLog.Add(tag + " " + message);
}
