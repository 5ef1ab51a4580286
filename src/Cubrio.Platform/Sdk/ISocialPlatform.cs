namespace Cubrio.Platform.Sdk;

/// <summary>What a login answers. The token is a secret: it is never logged or written anywhere.</summary>
public sealed record SocialLoginResult(bool Cancelled, string? Error, string? AccessToken, string? UserId);

/// <summary>The social platform. Called by the kit's social bridge.</summary>
public interface ISocialPlatform
{
    bool IsInitialized { get; }

    bool IsLoggedIn { get; }

    /// <summary>Starts the SDK; <paramref name="onHideUnity"/> tells whether the game is hidden behind the SDK's own screens.</summary>
    void Initialize(Action onInitComplete, Action<bool> onHideUnity);

    void ActivateApp();

    Task<SocialLoginResult> LogInWithReadPermissionsAsync(IReadOnlyList<string> permissions);

    void LogOut();

    string? AccessToken { get; }

    string? UserId { get; }
}

/// <summary>
/// The desktop's social platform: it initialises at once and nobody ever logs in; a login is answered as
/// cancelled, so no token exists to be kept anywhere.
/// </summary>
public sealed class DesktopSocialPlatform : ISocialPlatform
{
    public bool IsInitialized { get; private set; }

    public bool IsLoggedIn => false;

    public string? AccessToken => null;

    public string? UserId => null;

    public void Initialize(Action onInitComplete, Action<bool> onHideUnity)
    {
        IsInitialized = true;
        onInitComplete();
    }

    public void ActivateApp()
    {
    }

    public Task<SocialLoginResult> LogInWithReadPermissionsAsync(IReadOnlyList<string> permissions) =>
        Task.FromResult(new SocialLoginResult(Cancelled: true, Error: null, AccessToken: null, UserId: null));

    public void LogOut()
    {
    }
}
