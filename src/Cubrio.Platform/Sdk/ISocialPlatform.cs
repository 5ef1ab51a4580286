using System.Text;
using Cubrio.Platform.Systems;

namespace Cubrio.Platform.Sdk;

/// <summary>What a login answers. The token is a secret: it is never logged or written anywhere.</summary>
public sealed record SocialLoginResult(bool Cancelled, string? Error, string? AccessToken, string? UserId)
{
    // The generated text would print the token; a result that reaches a log line says only whether one came.
    private bool PrintMembers(StringBuilder builder)
    {
        builder.Append("Cancelled = ").Append(Cancelled)
            .Append(", Error = ").Append(Error)
            .Append(", AccessToken = ").Append(AccessToken is null ? "none" : "(hidden)")
            .Append(", UserId = ").Append(UserId);
        return true;
    }
}

/// <summary>
/// The social platform. Called from the frame loop by the kit's social bridge. Its callbacks and answers may
/// come on any thread; the bridge hands them to the frame loop.
/// </summary>
public interface ISocialPlatform
{
    bool IsInitialized { get; }

    bool IsLoggedIn { get; }

    /// <summary>
    /// Starts the SDK. <paramref name="onGameShown"/> answers false when the SDK's own screens hide the game
    /// and true when the game shows again.
    /// </summary>
    void Initialize(Action onInitComplete, Action<bool> onGameShown);

    /// <summary>Reports the app's activation (the platform's install and activation tracking).</summary>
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
