namespace Cubrio.Kit.Ads;

/// <summary>
/// The primary adapter's consent stage: the consent SDK's status, its reset, and the flow that settles the
/// user's consent for this adapter. The adapter goes through this seam only.
/// </summary>
public interface IAdmobConsentStage
{
    /// <summary>The consent SDK's current status name, for the adapter's start-up line.</summary>
    string StatusName { get; }

    /// <summary>Clears the stored consent, so it is asked again (remote <c>gdpr_reset</c>).</summary>
    void Reset();

    /// <summary>Starts (or starts again) the flow; <paramref name="ready"/> runs on the frame loop once consent is settled, perhaps never.</summary>
    void Request(AdsInstanceAdmob adapter, Action ready);
}

/// <summary>
/// Stands in for the consent flow until consent is built: it answers at once that consent is not required,
/// so the adapter is consent-ready and initialised as soon as it is set up.
/// </summary>
public sealed class ConsentNotRequiredStage : IAdmobConsentStage
{
    public string StatusName => "NotRequired";

    public void Reset()
    {
    }

    public void Request(AdsInstanceAdmob adapter, Action ready) => ready();
}
