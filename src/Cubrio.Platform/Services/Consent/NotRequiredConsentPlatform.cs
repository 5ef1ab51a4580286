namespace Cubrio.Platform.Services.Consent;

/// <summary>
/// No consent SDK: consent is never required, no form is available, and every answer comes at once on the
/// caller's thread (the frame loop).
/// </summary>
public sealed class NotRequiredConsentPlatform : IConsentPlatform
{
    private static readonly ConsentFormError NoForm = new(1, "No consent form: consent is not required here");

    public ConsentStatus ConsentStatus { get; private set; }

    public bool IsConsentFormAvailable => false;

    public string? DeviceId => null;

    public void Update(ConsentRequestParameters parameters, Action<ConsentFormError?> onUpdated)
    {
        ConsentStatus = ConsentStatus.NotRequired;
        onUpdated(null);
    }

    public void LoadConsentForm(Action<IConsentForm?, ConsentFormError?> onLoaded) => onLoaded(null, NoForm);

    public void Reset() => ConsentStatus = ConsentStatus.Unknown;
}
