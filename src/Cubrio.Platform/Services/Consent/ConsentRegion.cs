namespace Cubrio.Platform.Services.Consent;

/// <summary>Where the desktop consent stand-in places the player.</summary>
public enum ConsentRegion
{
    /// <summary>The European Economic Area (and the UK): consent is required.</summary>
    Eea,

    /// <summary>Anywhere consent is not required.</summary>
    Other,
}
