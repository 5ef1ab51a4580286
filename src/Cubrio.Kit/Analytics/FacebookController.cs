using System.Collections;
using Cubrio.Kit.Ads;
using Cubrio.Kit.Core;
using Cubrio.Platform.Engine;
using Cubrio.Platform.Services.Social;

namespace Cubrio.Kit.Analytics;

/// <summary>
/// The kit's bridge to the social platform: initialises it and reports the app's activation, pauses the game
/// while the platform's own screens cover it, and offers an optional login and logout. The access token is
/// handed to the callbacks only: it is never written to a log or a store.
/// </summary>
public class FacebookController : BaseService
{
    private const int LeaveSeconds = 10;
    private static readonly string[] ReadPermissions = ["public_profile"];

    /// <summary>When the SDK is already initialised at registration, check the login state at once.</summary>
    public bool login;

    /// <summary>The access token once a login state is known; the empty text when not logged in or when initialisation failed.</summary>
    public Action<string>? loggedReadyCallback;

    /// <summary>The access token after a successful interactive login.</summary>
    public Action<string>? onLoggingCallback;

    /// <summary>A logout has completed.</summary>
    public Action? loggedOutCallback;

    /// <summary>True after a successful login, false after a completed logout.</summary>
    public Action<bool>? loggedEvent;

    private SocialLoginResult? _result;
    private CoroutineHandle? _logoutCheck;
    private readonly WaitForSeconds _logoutPoll = new(0.1f);

    private ISocialPlatform Platform => Engine.Services.Social;

    /// <summary>The last successful login's answer (it holds the token: keep it in memory only).</summary>
    public SocialLoginResult? LastResult => _result;

    public override void Register()
    {
        var platform = Platform;
        if (!platform.IsInitialized)
        {
            // The platform may answer on its own thread; the answers run at the next frame.
            var engine = Engine;
            platform.Initialize(() => engine.Post(InitCallback), shown => engine.Post(() => OnGameShown(shown)));
            return;
        }
        platform.ActivateApp();
        Initialized = true;
        if (login) CheckPlayFab();
    }

    private void InitCallback()
    {
        var platform = Platform;
        if (platform.IsInitialized)
        {
            platform.ActivateApp();
            Initialized = true;
            CheckPlayFab();
            return;
        }
        loggedReadyCallback?.Invoke("");
        KitConsole.Write("Failed to Initialize the Facebook SDK");
    }

    /// <summary>The game stands still while the platform's screens hide it.</summary>
    private void OnGameShown(bool isGameShown) => Engine.Clock.TimeScale = isGameShown ? 1f : 0f;

    /// <summary>Tells <see cref="loggedReadyCallback"/> the current token, or the empty text when nobody is logged in.</summary>
    public void CheckPlayFab()
    {
        var platform = Platform;
        loggedReadyCallback?.Invoke(platform.IsLoggedIn ? platform.AccessToken ?? "" : "");
    }

    public void LoginWithFacebook()
    {
        KitConsole.Write("LoginWithFacebook");
        // The login leaves the app; no interstitial greets the user on the way back.
        AdsManager.AppLeaving = LeaveSeconds;
        Engine.ContinueOnFrame(Ask(Platform), AuthCallback);
    }

    private static Task<SocialLoginResult> Ask(ISocialPlatform platform)
    {
        try
        {
            return platform.LogInWithReadPermissionsAsync(ReadPermissions);
        }
        catch (Exception ex)
        {
            return Task.FromException<SocialLoginResult>(ex);
        }
    }

    private void AuthCallback(Task<SocialLoginResult> answer)
    {
        if (!answer.IsCompletedSuccessfully)
            KitConsole.Error("social login did not answer: " + (answer.Exception?.GetBaseException().Message ?? "cancelled"));
        var platform = Platform;
        if (!answer.IsCompletedSuccessfully || !platform.IsLoggedIn)
        {
            UIDebugLog.Log("User cancelled login", UIDebugLog.LogType.Service);
            return;
        }
        loggedEvent?.Invoke(true);
        _result = answer.Result;
        KitConsole.Write(platform.UserId ?? "");
        UIDebugLog.Log("Facebook authentication completed", UIDebugLog.LogType.Service);
        onLoggingCallback?.Invoke(platform.AccessToken ?? "");
    }

    public void LogOut()
    {
        KitConsole.Write("LogOut");
        var platform = Platform;
        if (!platform.IsLoggedIn) return;
        platform.LogOut();
        _logoutCheck?.Stop();
        _logoutCheck = StartCoroutine(WaitForLogout());
    }

    private IEnumerator WaitForLogout()
    {
        while (Platform.IsLoggedIn) yield return _logoutPoll;
        loggedEvent?.Invoke(false);
        loggedOutCallback?.Invoke();
    }
}
