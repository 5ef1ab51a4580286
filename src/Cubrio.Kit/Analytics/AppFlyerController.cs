using System.Collections;
using Cubrio.Kit.Core;
using Cubrio.Platform.Engine;
using Cubrio.Platform.Services.Attribution;

namespace Cubrio.Kit.Analytics;

/// <summary>
/// The kit's service in front of the attribution platform: starts its SDK with a customer user id that
/// never changes, forwards the kit's attribution events, and once per installation copies the install's
/// conversion data into an analytics event and analytics user properties.
/// </summary>
public partial class AppFlyerController : BaseService, IAttributionSink, IConversionListener
{
    private const string CustomerUserIdKey = "CustomerUserId";
    private const string ConversionLoggedKey = "ConversionLogged";
    private static readonly Dictionary<string, string> NoValues = [];

    /// <summary>The attribution developer key: per-app configuration, a secret never written to a log.</summary>
    public string devKey;

    /// <summary>The application id in the Android store.</summary>
    public string appID_GP;

    /// <summary>The application id in the other mobile store; not used here.</summary>
    public string appID_IOS = "";

    /// <summary>The application id in a desktop store; not used here.</summary>
    public string UWPAppID = "";

    /// <summary>Turns on the SDK's debug logging.</summary>
    public bool isDebug;

    /// <summary>Conversion-data keys copied to analytics user properties.</summary>
    public string[] updateProperty =
        ["media_source", "campaign_id", "campaign", "af_adset_id", "af_adset", "af_ad_id", "af_ad", "af_channel", "af_cpi"];

    private readonly WaitForSeconds _initializedAfter = new(2f);
    private readonly WaitForSeconds _afterAnalyticsReady = new(3f);

    /// <summary>With the placeholder key and id; a real app gives its own settings.</summary>
    public AppFlyerController()
        : this(AttributionSettings.Placeholder)
    {
    }

    public AppFlyerController(AttributionSettings settings)
    {
        devKey = settings.DevKey;
        appID_GP = settings.AppId;
    }

    /// <summary>The installation's customer user id: made and stored on the first read, the same ever after.</summary>
    public static string CustomerUserId
    {
        get
        {
            var stored = PlayerPrefs.GetString(CustomerUserIdKey, "");
            if (stored.Length > 0) return stored;
            var now = Kernel.kernel is { } k ? k.Engine.Clock.Now : DateTime.Now;
            var made = Util.generateOrvaneARMUserID(now, Random.Shared);
            PlayerPrefs.SetString(CustomerUserIdKey, made);
            return made;
        }
    }

    /// <summary>The conversion data of this installation has been handled (stored 1); it is never cleared.</summary>
    public static bool ConversionLogged
    {
        get => PlayerPrefs.GetInt(ConversionLoggedKey, 0) == 1;
        set => PlayerPrefs.SetInt(ConversionLoggedKey, value ? 1 : 0);
    }

    private IAttributionPlatform Platform => Engine.Services.Attribution;

    protected override void Awake()
    {
        // The revenue tracker is static; it learns here where ad-revenue records go.
        OrvaneAnalyticTracker.AttributionPlatform = Engine.Services.Attribution;
    }

    public override void Register()
    {
        var platform = Platform;
        platform.SetCustomerUserId(CustomerUserId);
        platform.SetDebug(isDebug);
        var key = ZorvikSerializationExtensions.RemoveWhiteSpace(devKey ?? "");
        var appId = ZorvikSerializationExtensions.RemoveWhiteSpace(appID_GP ?? "");
        if (key == AttributionSettings.PlaceholderDevKey)
            KitConsole.Warn($"zorvik attribution starts with the placeholder developer key: nothing is attributed until {AttributionSettings.DevKeyVariable} is set");
        else
            KitConsole.Write("zorvik attribution starts for " + appId + " with " + AttributionSettings.DescribeKey(key));
        platform.Initialize(key, appId, this);
        platform.Start();
        platform.StartAdRevenue();
        StartCoroutine(InitializedAfterStart());
        StartCoroutine(SendUserIdWhenAnalyticsReady());
    }

    private IEnumerator InitializedAfterStart()
    {
        yield return _initializedAfter;
        Initialized = true;
    }

    private IEnumerator SendUserIdWhenAnalyticsReady()
    {
        while (!OrvaneAnalyticTracker.FirebaseReady) yield return null;
        yield return _afterAnalyticsReady;
        var id = CustomerUserId;
        var analytics = Engine.Services.Analytics;
        analytics.SetUserId(id);
        analytics.SetCrashUserId(id);
    }

    /// <summary>The attribution event with the given text map.</summary>
    public void SendEvent(string eventName, IReadOnlyDictionary<string, string> eventValues) => Platform.SendEvent(eventName, eventValues);

    /// <summary>The attribution event with an empty map.</summary>
    public void SendEvent(string eventName) => Platform.SendEvent(eventName, NoValues);

    void IAttributionSink.LogEvent(string eventName, IReadOnlyDictionary<string, string>? values) => SendEvent(eventName, values ?? NoValues);

    // The platform may answer on any thread; each answer runs at the next frame, like every SDK answer.
    void IConversionListener.OnConversionDataSuccess(string conversionData) => Engine.Post(() => onConversionDataSuccess(conversionData));

    void IConversionListener.OnConversionDataFail(string error) => Engine.Post(() => onConversionDataFail(error));

    void IConversionListener.OnAppOpenAttribution(string attributionData) => Engine.Post(() => onAppOpenAttribution(attributionData));

    void IConversionListener.OnAppOpenAttributionFailure(string error) => Engine.Post(() => onAppOpenAttributionFailure(error));

    public virtual void onConversionDataFail(string error) => Platform.Log("didReceiveConversionDataWithError", error);

    public virtual void onAppOpenAttribution(string attributionData) => Platform.Log("onAppOpenAttribution", attributionData);

    public virtual void onAppOpenAttributionFailure(string error) => Platform.Log("onAppOpenAttributionFailure", error);

    /// <summary>Makes customer user ids (the same maker as <see cref="OrvaneARM.Util"/>).</summary>
    public sealed class Util : OrvaneARM.Util
    {
        private Util()
        {
        }
    }
}
