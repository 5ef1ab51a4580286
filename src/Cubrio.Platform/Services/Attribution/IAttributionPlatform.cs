namespace Cubrio.Platform.Services.Attribution;

/// <summary>
/// The attribution platform's answers about how the app was installed. They may arrive on any thread; the
/// listener hands them to the frame loop before it changes anything.
/// </summary>
public interface IConversionListener
{
    /// <summary>Conversion data as the platform's JSON text.</summary>
    void OnConversionDataSuccess(string conversionData);

    void OnConversionDataFail(string error);

    void OnAppOpenAttribution(string attributionData);

    void OnAppOpenAttributionFailure(string error);
}

/// <summary>
/// The attribution platform with its ad-revenue module. Called from the frame loop by the kit's attribution
/// service and the ad-revenue tracker; an implementation must not throw, nor block the frame on a disk or the network.
/// </summary>
public interface IAttributionPlatform
{
    void SetCustomerUserId(string id);

    void SetDebug(bool debug);

    /// <summary>The developer key is a secret: an implementation never logs or records it.</summary>
    void Initialize(string devKey, string appId, IConversionListener listener);

    /// <summary>Starts the SDK; the install's conversion data then reaches the listener, at each start.</summary>
    void Start();

    void StartAdRevenue();

    void SendEvent(string name, IReadOnlyDictionary<string, string> values);

    /// <summary>One ad revenue record; <paramref name="mediationNetwork"/> is the module's code for the mediation platform.</summary>
    void LogAdRevenue(string monetizationNetwork, int mediationNetwork, double revenue, string currency, IReadOnlyDictionary<string, string> values);

    /// <summary>A cross-promotion click, attributed, and the promoted app's store page opened.</summary>
    void AttributeAndOpenStore(string appId, string campaign, IReadOnlyDictionary<string, string> parameters);

    void RecordCrossPromoteImpression(string appId, string campaign, IReadOnlyDictionary<string, string> parameters);

    /// <summary>A line in the SDK's own log.</summary>
    void Log(string tag, string message);
}
