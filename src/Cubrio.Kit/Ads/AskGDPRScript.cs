using System.Collections;
using System.Globalization;
using Cubrio.Kit.Core;
using Cubrio.Kit.RemoteConfig;
using Cubrio.Platform.Services.Consent;

namespace Cubrio.Kit.Ads;

/// <summary>
/// The start-up consent step: asks for consent during loading when the rules want it, so the form shows
/// before the main scene does, and holds the primary adapter's first requests until it is settled.
/// </summary>
public sealed class AskGDPRScript : AskScriptBase
{
    /// <summary>Call the tracking-authorisation hook once consent is settled (configuration).</summary>
    public bool showAttAfter;

    /// <summary>Hashed identifiers of the devices treated as test devices (configuration).</summary>
    public string[] testDeviceIds = [ConsentFormFlow.BuiltInTestDeviceId];

    private ConsentFormFlow? _flow;

    public bool ConsentReady { get; private set; }

    /// <summary>This step has shown the consent form.</summary>
    public bool consentFlag => _flow?.ConsentFlag ?? false;

    public override bool Ready => ConsentReady;

    public static bool ShouldLoad => true;

    private IConsentPlatform Consent => Engine.Services.Consent;

    private ConsentFormFlow Flow => _flow ??= new ConsentFormFlow(Consent, SetReady);

    protected override IEnumerator IeAsk()
    {
        if (ConsentFormFlow.Cached)
        {
            ConsentReady = true;
            AdsManager.AskAtt();
            yield break;
        }
        var force = RemoteConfigHelper.GetValueBoolean(RemoteConfigKey.gdpr_force);
        if (!force && RemoteConfigHelper.GetValueBoolean(RemoteConfigKey.gdpr_ignore))
        {
            SetReady();
            yield break;
        }
        KitConsole.Write("RemoteConfigKey.gdpr_force.GetValueBoolean()" + force);
        AdsManager.WaitAtt = true;
        LoadGdpr();
        while (!ConsentReady) yield return null;
        AdsManager.WaitAtt = false;
        KitConsole.Write("AdsManager.WaitAtt = false");
    }

    /// <summary>Asks the consent SDK again unless consent is stored; answers whether consent is ready at once.</summary>
    public bool LoadGdpr()
    {
        AdsManager.GDPRRequested = true;
        if (ConsentFormFlow.Cached)
        {
            UIDebugLog.Log0(" Consent cache_consent_admob cached", UIDebugLog.LogType.Service);
            SetReady();
            return true;
        }
        UIDebugLog.Log(" ConsentInformation.Update", UIDebugLog.LogType.Service);
        Consent.Update(ConsentFormFlow.Request(testDeviceIds), OnConsentInfoUpdated);
        return false;
    }

    public bool CallForm() => LoadGdpr();

    private void OnConsentInfoUpdated(ConsentFormError? error)
    {
        var available = Consent.IsConsentFormAvailable;
        UIDebugLog.Log(string.Format(CultureInfo.InvariantCulture, "zorvik OnConsentInfoUpdated IsConsentFormAvailable:{0} error{1}", available, error?.Message ?? ""),
            UIDebugLog.LogType.Service);
        if (!available) SetReady();
        if (error is not null)
        {
            UIDebugLog.Log("zorvik OnConsentInfoUpdated FormError:" + error.Message, UIDebugLog.LogType.Service);
        }
        else if (available)
        {
            UIDebugLog.Log(string.Format(CultureInfo.InvariantCulture, "zorvik OnConsentInfoUpdated IsConsentFormAvailable:{0}", true), UIDebugLog.LogType.Service);
            Flow.LoadForm();
        }
    }

    private void SetReady()
    {
        ConsentReady = true;
        if (showAttAfter) AdsManager.AskAtt();
    }
}
