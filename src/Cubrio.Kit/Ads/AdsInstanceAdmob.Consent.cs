namespace Cubrio.Kit.Ads;

/// <summary>The consent stage, behind its one seam.</summary>
public partial class AdsInstanceAdmob
{
    /// <summary>Who settles consent for this adapter; the consent flow replaces the stand-in when it is built.</summary>
    public IAdmobConsentStage consentStage = new ConsentNotRequiredStage();

    private void StartConsentStage() => consentStage.Request(this, ConsentStageReady);

    /// <summary>Starts the consent flow again (the manager asks when this adapter's consent is not ready).</summary>
    public override void LoadGDPR() => StartConsentStage();

    private void ConsentStageReady()
    {
        ConsentReady = true;
        Initialized = true;
        CheckInitialized();
    }
}
