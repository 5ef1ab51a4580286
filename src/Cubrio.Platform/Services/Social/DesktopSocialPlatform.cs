using Cubrio.Platform.Systems;

namespace Cubrio.Platform.Services.Social;

/// <summary>
/// The desktop's social platform: it initialises at once and nobody ever logs in; a login is answered as
/// cancelled, so no token exists to be kept anywhere.
/// </summary>
public sealed class DesktopSocialPlatform(Logger? log = null) : ISocialPlatform
{
    private readonly Logger _log = log ?? Logger.Null;

    public bool IsInitialized { get; private set; }

    public bool IsLoggedIn => false;

    public string? AccessToken => null;

    public string? UserId => null;

    public void Initialize(Action onInitComplete, Action<bool> onGameShown)
    {
        IsInitialized = true;
        _log.Info("social: initialised (desktop stand-in: no account, nothing to log in to)");
        onInitComplete();
    }

    public void ActivateApp() => _log.Info("social: app activation reported");

    public Task<SocialLoginResult> LogInWithReadPermissionsAsync(IReadOnlyList<string> permissions)
    {
        _log.Info($"social: a login with {string.Join(", ", permissions)} was asked for; the desktop has no social account, so it is answered as cancelled");
        return Task.FromResult(new SocialLoginResult(Cancelled: true, Error: null, AccessToken: null, UserId: null));
    }

    public void LogOut()
    {
    }
}
