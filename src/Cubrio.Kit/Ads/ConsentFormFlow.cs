using System.Globalization;
using System.Runtime.CompilerServices;
using Cubrio.Kit.Analytics;
using Cubrio.Kit.Analytics.Orvane;
using Cubrio.Kit.Core;
using Cubrio.Platform.Services.Consent;

namespace Cubrio.Kit.Ads;

/// <summary>
/// The consent form's part of a consent flow, the same for the start-up step and the primary adapter: the
/// form is loaded, shown while consent is required and loaded again once dismissed, and the answer to a
/// form this flow showed is stored and reported once the status reads obtained.
/// </summary>
internal sealed class ConsentFormFlow(IConsentPlatform consent, Action ready)
{
    // The flow whose form is on screen, per consent platform: the two flows of one start ask about the same
    // form, and only the one that showed it reports the answer; the other waits for it and then reads the status.
    private static readonly ConditionalWeakTable<IConsentPlatform, StrongBox<ConsentFormFlow?>> Owners = new();

    private readonly List<Action> _waiting = [];

    private StrongBox<ConsentFormFlow?> Owner => Owners.GetValue(consent, static _ => new StrongBox<ConsentFormFlow?>());

    /// <summary>The key of the stored flag both flows share: 1 once consent came through a form this app showed.</summary>
    public const string CacheKey = nameof(PlayerPrefEnum.cache_consent_admob);

    /// <summary>The built-in hashed test device (configuration).</summary>
    public const string BuiltInTestDeviceId = "3F1D2C4B5A69788796A5B4C3D2E1F001";

    /// <summary>The form last loaded.</summary>
    public IConsentForm? ConsentForm { get; private set; }

    /// <summary>This flow has shown the form.</summary>
    public bool ConsentFlag { get; private set; }

    public static bool Cached => PlayerPrefs.GetInt(CacheKey) == 1;

    /// <summary>
    /// Not tagged as under the age of consent; the test devices ("SIMULATOR", the configured ones, then the one
    /// the debug tools stored) are placed in the European Economic Area.
    /// </summary>
    public static ConsentRequestParameters Request(IEnumerable<string> testDeviceIds) =>
        new(TagForUnderAgeOfConsent: false, new ConsentDebugSettings(DebugGeography.EEA, TestDevices(testDeviceIds)));

    /// <summary>"SIMULATOR", then <paramref name="testDeviceIds"/>, then the identifier the debug tools stored, when there is one.</summary>
    public static List<string> TestDevices(IEnumerable<string> testDeviceIds)
    {
        var devices = new List<string> { "SIMULATOR" };
        devices.AddRange(testDeviceIds);
        var stored = PlayerPrefs.GetString(nameof(PlayerPrefEnum.test_device_id));
        if (!string.IsNullOrEmpty(stored)) devices.Add(stored);
        return devices;
    }

    public void LoadForm() => consent.LoadConsentForm(OnLoadConsentForm);

    public void OnLoadConsentForm(IConsentForm? form, ConsentFormError? error)
    {
        var status = consent.ConsentStatus;
        UIDebugLog.Log0(string.Format(CultureInfo.InvariantCulture, "zorvik OnLoadConsentForm ConsentInformation.ConsentStatus{0}", status), UIDebugLog.LogType.Service);
        if (status == ConsentStatus.Obtained && ConsentFlag) Confirm();
        if (status is ConsentStatus.Obtained or ConsentStatus.NotRequired or ConsentStatus.Unknown) ready();
        if (error is not null)
        {
            KitConsole.Error(error.Message);
            Release();
            return;
        }
        if (form is null)
        {
            KitConsole.Error("The consent SDK loaded no form and gave no error");
            Release();
            return;
        }
        ConsentForm = form;
        if (status != ConsentStatus.Required)
        {
            Release();
            return;
        }
        var owner = Owner;
        if (owner.Value is { } other && other != this)
        {
            // The other flow's form is on screen: read the status again once it has its answer.
            if (!other._waiting.Contains(LoadForm)) other._waiting.Add(LoadForm);
            return;
        }
        owner.Value = this;
        // Marked and reported before the call, so an answer that came back within it would still be confirmed.
        ConsentFlag = true;
        new CustomOrvaneLog(orvane_log_enum.cmp_impression).Post(false, 2);
        form.Show(OnShowForm);
    }

    public void OnShowForm(ConsentFormError? error)
    {
        if (error is not null)
        {
            KitConsole.Error(error.Message);
            Release();
            return;
        }
        AdsManager.FakeLastTimeShowBanner();
        LoadForm();
    }

    /// <summary>This flow's form is answered (or failed): the flows waiting on it read the status themselves.</summary>
    private void Release()
    {
        var owner = Owner;
        if (owner.Value != this) return;
        owner.Value = null;
        var waiting = _waiting.ToArray();
        _waiting.Clear();
        foreach (var then in waiting) then();
    }

    private static void Confirm()
    {
        PlayerPrefs.SetInt(CacheKey, 1);
        new CustomOrvaneLog("confirm_consent").Post(false, 2);
        var canShowAds = AdmobConsentHelper.CanShowAds();
        new CustomOrvaneLog(canShowAds ? orvane_log_enum.cmp_user_consent : orvane_log_enum.cmp_user_do_not_consent).Post(false, 2);
        new OrvaneUserProperty("consent_status", canShowAds ? " consent" : "do_not_consent").Post();
        Kernel.kernel?.CheckConsent();
    }
}
