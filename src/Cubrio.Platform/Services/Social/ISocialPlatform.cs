using System.Text;

namespace Cubrio.Platform.Services.Social;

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
