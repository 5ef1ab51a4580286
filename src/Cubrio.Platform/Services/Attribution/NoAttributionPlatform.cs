/*
 * Implements the attribution interface with empty bodies and no fields, so calls may come in any
 * order, repeat or carry null without effect.
 */
namespace Cubrio.Platform.Services.Attribution;

/// <summary>No attribution platform: everything is dropped and no conversion data ever arrives.</summary>
public sealed class NoAttributionPlatform : IAttributionPlatform
{
    public void SetCustomerUserId(string id)
    {
    }

    public void SetDebug(bool debug)
    {
    }

    /// <summary>
    /// The listener is neither stored nor called, so code that waits for its callback before going
    /// on would wait forever with this platform.
    /// </summary>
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

    /// <summary>
    /// Returns without opening a store, and being void it gives the caller no sign of that.
    /// </summary>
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
