namespace Cubrio.Platform.Services.Consent;

/// <summary>A loaded consent form.</summary>
public interface IConsentForm
{
    /// <summary>Puts the form on screen; <paramref name="onDismissed"/> runs once the user has answered (or with the error that kept it off screen).</summary>
    void Show(Action<ConsentFormError?> onDismissed);
}

/// <summary>
/// The consent SDK: decides whether a form is required, loads and shows it, and records the answer as the
/// device's IAB TCF v2 strings (in the engine's preference store, which stands in for the device's default
/// shared preferences). Called from the frame loop by the kit's consent flows; every callback runs on the
/// frame loop, never before the call that asked for it has returned.
/// </summary>
public interface IConsentPlatform
{
    /// <summary>The status of the last update, kept between runs; <see cref="ConsentStatus.Unknown"/> before any.</summary>
    ConsentStatus ConsentStatus { get; }

    /// <summary>Whether the last update found a form to load.</summary>
    bool IsConsentFormAvailable { get; }

    /// <summary>The device identifier the SDKs hash to recognise a test device (the platform's "android_id"); null when there is none.</summary>
    string? DeviceId { get; }

    /// <summary>Refreshes the consent information; <paramref name="onUpdated"/> gets the error, or null.</summary>
    void Update(ConsentRequestParameters parameters, Action<ConsentFormError?> onUpdated);

    /// <summary>Loads the form the last update found; <paramref name="onLoaded"/> gets the form or the error.</summary>
    void LoadConsentForm(Action<IConsentForm?, ConsentFormError?> onLoaded);

    /// <summary>Forgets the stored consent and its TCF strings, so the next update asks again.</summary>
    void Reset();
}
