using System.Globalization;

namespace Cubrio.Platform.Services.Ads;

// The small values the ad network takes and gives.

/// <summary>Settings for every later request: the hashed identifiers of the devices that get test ads.</summary>
public sealed record RequestConfiguration(IReadOnlyList<string> TestDeviceIds);

/// <summary>One ad request; the default request carries nothing of its own.</summary>
public sealed class AdRequest
{
    public static AdRequest Default() => new();
}

public enum AdapterInitializationState
{
    NotReady = 0,
    Ready = 1,
}

/// <summary>How one mediation adapter started.</summary>
public readonly record struct AdapterStatus(AdapterInitializationState InitializationState, string Description, int LatencyMillis);

public enum ScreenOrientation
{
    Portrait = 0,
    Landscape = 1,
}

public enum AdPosition
{
    Top = 0,
    Bottom = 1,
}

public enum AdSizeKind
{
    /// <summary>A fixed width and height.</summary>
    Fixed = 0,

    /// <summary>The full screen width, with a height the network picks for that width.</summary>
    AnchoredAdaptive = 1,
}

/// <summary>A banner size in density-independent pixels (dp).</summary>
public readonly record struct AdSize(int Width, int Height, AdSizeKind Kind = AdSizeKind.Fixed)
{
    public static readonly AdSize Banner = new(320, 50);

    public static readonly AdSize MediumRectangle = new(300, 250);

    public override string ToString() => string.Create(CultureInfo.InvariantCulture, $"{Width}x{Height}{(Kind == AdSizeKind.AnchoredAdaptive ? " adaptive" : "")}");
}

/// <summary>How sure the network is of a paid value.</summary>
public enum AdValuePrecision
{
    Unknown = 0,
    Estimated = 1,
    PublisherProvided = 2,
    Precise = 3,
}

/// <summary>What one impression earned: <see cref="Micros"/> of the currency unit (1,000,000 = one unit), ISO 4217 currency.</summary>
public readonly record struct AdValue(long Micros, string CurrencyCode, AdValuePrecision Precision);

/// <summary>What a rewarded ad grants.</summary>
public readonly record struct Reward(string Type, double Amount);

/// <summary>Who served an ad: the response's identifier and the class name of the mediation adapter that filled it.</summary>
public sealed record AdResponseInfo(string ResponseId, string MediationAdapterClassName)
{
    public override string ToString() => $"{{ \"Response ID\": \"{ResponseId}\", \"Mediation Adapter Class Name\": \"{MediationAdapterClassName}\" }}";
}

/// <summary>A failed load or show: the network's code and message, and the response when there was one.</summary>
public sealed record AdError(int Code, string Message, AdResponseInfo? ResponseInfo = null)
{
    public override string ToString() =>
        string.Create(CultureInfo.InvariantCulture, $"{{ \"Code\": {Code}, \"Message\": \"{Message}\", \"Response Info\": {ResponseInfo?.ToString() ?? "null"} }}");
}

/// <summary>The network's error codes.</summary>
public static class AdErrorCodes
{
    public const int InternalError = 0;
    public const int InvalidRequest = 1;
    public const int NetworkError = 2;
    public const int NoFill = 3;

    /// <summary>A full-screen ad was asked to show while it could not (not loaded, used, expired, another on screen).</summary>
    public const int NotReady = 4;
}
