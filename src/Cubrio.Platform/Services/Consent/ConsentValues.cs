namespace Cubrio.Platform.Services.Consent;

/// <summary>The user's consent state as the consent SDK reports it; the numbers are the SDK's own.</summary>
public enum ConsentStatus
{
    Unknown = 0,
    NotRequired = 1,
    Required = 2,
    Obtained = 3,
}

/// <summary>The geography a test device is treated as being in.</summary>
public enum DebugGeography
{
    Disabled = 0,
    EEA = 1,
    NotEEA = 2,
}

/// <summary>Debug settings of a consent request: the geography forced for the listed test devices (hashed identifiers).</summary>
public sealed record ConsentDebugSettings(DebugGeography Geography, IReadOnlyList<string> TestDeviceHashedIds);

/// <summary>What a consent-information update is asked with.</summary>
public sealed record ConsentRequestParameters(bool TagForUnderAgeOfConsent, ConsentDebugSettings? DebugSettings);

/// <summary>An error of the consent SDK: of an update, of loading a form, or of showing one.</summary>
public sealed record ConsentFormError(int ErrorCode, string Message);
