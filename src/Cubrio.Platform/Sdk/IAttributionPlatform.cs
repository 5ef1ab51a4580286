namespace Cubrio.Platform.Sdk;

/// <summary>The attribution platform's answers about how the app was installed; delivered on any thread.</summary>
public interface IConversionListener
{
    /// <summary>Conversion data as the platform's JSON text.</summary>
    void OnConversionDataSuccess(string conversionData);

    void OnConversionDataFail(string error);

    void OnAppOpenAttribution(string attributionData);

    void OnAppOpenAttributionFailure(string error);
}

/// <summary>The attribution platform with its ad-revenue module. Called by the kit's attribution service.</summary>
public interface IAttributionPlatform
{
    void SetCustomerUserId(string id);

    void SetDebug(bool debug);

    void Initialize(string devKey, string appId, IConversionListener listener);

    void Start();

    void StartAdRevenue();

    void SendEvent(string name, IReadOnlyDictionary<string, string> values);

    /// <summary>One ad revenue record; <paramref name="mediationNetwork"/> is the module's code for the mediation platform.</summary>
    void LogAdRevenue(string monetizationNetwork, int mediationNetwork, double revenue, string currency, IReadOnlyDictionary<string, string> values);

    void AttributeAndOpenStore(string appId, string campaign, IReadOnlyDictionary<string, string> parameters);

    void RecordCrossPromoteImpression(string appId, string campaign, IReadOnlyDictionary<string, string> parameters);

    void Log(string tag, string message);
}

/// <summary>No attribution platform: everything is dropped and no conversion data ever arrives.</summary>
public sealed class NoAttributionPlatform : IAttributionPlatform
{
    public void SetCustomerUserId(string id)
    {
    }

    public void SetDebug(bool debug)
    {
    }

    public void Initialize(string devKey, string appId, IConversionListener listener)
    {
    }

    public void Start()
    {
    }

    public void StartAdRevenue()
    {
    }

    public void SendEvent(string name, IReadOnlyDictionary<string, string> values)
    {
    }

    public void LogAdRevenue(string monetizationNetwork, int mediationNetwork, double revenue, string currency, IReadOnlyDictionary<string, string> values)
    {
    }

    public void AttributeAndOpenStore(string appId, string campaign, IReadOnlyDictionary<string, string> parameters)
    {
    }

    public void RecordCrossPromoteImpression(string appId, string campaign, IReadOnlyDictionary<string, string> parameters)
    {
    }

    public void Log(string tag, string message)
    {
    }
}
