/*
 * Decides whether consent must be asked and marks the adapter ready once that is settled.
 * StartConsentStage either finishes at once or calls LoadGDPR, which takes the stored consent or
 * refreshes the consent information and then loads the form. The paths that settle it meet in
 * ConsentStageReady, which sets the flags RequestBanner depends on.
 */
using System.Globalization;
using Cubrio.Kit.Core;
using Cubrio.Kit.RemoteConfig;
using Cubrio.Platform.Services.Consent;

namespace Cubrio.Kit.Ads;

/// <summary>The consent stage: it settles the user's consent for this adapter before the network starts.</summary>
public partial class AdsInstanceAdmob
{
    /// <summary>
    /// Stays null until a form has to be loaded; consentFlag reads this field directly so that
    /// asking does not create the flow.
    /// </summary>
    private ConsentFormFlow? _consentFlow;

    /// <summary>This adapter has shown the consent form.</summary>
    public bool consentFlag => _consentFlow?.ConsentFlag ?? false;

    private IConsentPlatform Consent => Engine.Services.Consent;

    private ConsentFormFlow ConsentFlow => _consentFlow ??= new ConsentFormFlow(Consent, ConsentStageReady);

    /// <summary>Remote <c>gdpr_reset</c>: the stored consent is forgotten, so it is asked again.</summary>
    private void ResetConsent()
    {
        KitConsole.Error("Reset GDPR");
        Consent.Reset();
        PlayerPrefs.SetInt(ConsentFormFlow.CacheKey, 0);
        // Until the stage ends again, banner requests take their no-consent branch and retry.
        ConsentReady = false;
    }

    /// <summary>
    /// gdpr_force wins over everything, and gdpr_ignore cancels only loadGDPR. The start date is a
    /// separate trigger: with force off, loadGDPR and ignore both on, a current date of 100 and a
    /// start of 90, consent is still requested.
    /// </summary>
    private void StartConsentStage()
    {
        var force = RemoteConfigHelper.GetValueBoolean(RemoteConfigKey.gdpr_force);
        var request = force || (loadGDPR && !RemoteConfigHelper.GetValueBoolean(RemoteConfigKey.gdpr_ignore));
        Console(request.ToString());
        Console("RemoteConfigKey.gdpr_force.GetValueBoolean()");
        Console(force.ToString());
        if (!request)
        {
            var start = RemoteConfigHelper.GetValueInt(RemoteConfigKey.start_gdpr_date);
            if (SdkExtenstions.GetEpochDate() >= start)
            {
                request = true;
                Console(string.Create(CultureInfo.InvariantCulture, $"{true}RemoteConfigKey.StartGdprDate.GetValueInt(){start}"));
            }
        }
        if (request) LoadGDPR();
        else ConsentStageReady();
    }

    /// <summary>Starts the consent flow (again): ready at once when consent is stored, else the consent information is refreshed.</summary>
    public override void LoadGDPR()
    {
        if (ConsentFormFlow.Cached)
        {
            ConsentStageReady();
            return;
        }
        Console(" ConsentInformation.Update");
        Consent.Update(ConsentFormFlow.Request(testDeviceIds), OnConsentInfoUpdated);
    }

    private void OnConsentInfoUpdated(ConsentFormError? error)
    {
        var available = Consent.IsConsentFormAvailable;
        Console(string.Format(CultureInfo.InvariantCulture, "zorvik OnConsentInfoUpdated IsConsentFormAvailable:{0}", available));
        // No form means nothing to ask, so the stage ends even if the update also reported an
        // error.
        if (!available) ConsentStageReady();
        if (error is not null)
        {
            KitConsole.Error("zorvik " + error.Message);
        }
        else if (available)
        {
            Console(string.Format(CultureInfo.InvariantCulture, "zorvik LoadConsentForm ConsentInformation.IsConsentFormAvailable(){0}", true));
            ConsentFlow.LoadForm();
        }
    }

    /// <summary>
    /// Both flags are set before CheckInitialized, so whatever it starts already finds them true.
    /// </summary>
    private void ConsentStageReady()
    {
        ConsentReady = true;
        Initialized = true;
        CheckInitialized();
    }
}
