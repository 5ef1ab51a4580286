using Cubrio.Platform.Services.Social;


namespace Cubrio.Tests.Fakes;

/// <summary>A social platform a test steers: whether it starts initialised, whether initialising works, what a login answers.</summary>
public sealed class FakeSocialPlatform : ISocialPlatform
{
    private Action<bool>? _onGameShown;
    private int _logoutChecks = -1;

    public bool IsInitialized { get; set; }

    /// <summary>Whether <see cref="Initialize"/> leaves the platform initialised.</summary>
    public bool InitializeSucceeds { get; set; } = true;

    /// <summary>The token a login grants; null answers a login as cancelled.</summary>
    public string? GrantToken { get; set; }

    /// <summary>How many logged-in checks still answer true after a logout was asked for.</summary>
    public int LogoutTakesChecks { get; set; }

    public int Activations { get; private set; }

    public List<IReadOnlyList<string>> LoginRequests { get; } = [];

    public int LogOuts { get; private set; }

    public string? AccessToken { get; private set; }

    public string? UserId { get; private set; }

    public bool IsLoggedIn
    {
        get
        {
            if (AccessToken is null) return false;
            if (_logoutChecks < 0) return true;
            if (_logoutChecks-- > 0) return true;
            AccessToken = null;
            UserId = null;
            return false;
        }
    }

    public void Initialize(Action onInitComplete, Action<bool> onGameShown)
    {
        _onGameShown = onGameShown;
        IsInitialized = InitializeSucceeds;
        // Answered from another thread, as the real SDK may.
        Worker.Run(onInitComplete);
    }

    public void ShowOwnScreens(bool gameShown) => Worker.Run(() => _onGameShown!(gameShown));

    public void ActivateApp() => Activations++;

    public Task<SocialLoginResult> LogInWithReadPermissionsAsync(IReadOnlyList<string> permissions)
    {
        LoginRequests.Add(permissions);
        if (GrantToken is null) return Task.FromResult(new SocialLoginResult(true, null, null, null));
        AccessToken = GrantToken;
        UserId = "user-77";
        _logoutChecks = -1;
        return Task.FromResult(new SocialLoginResult(false, null, AccessToken, UserId));
    }

    public void LogOut()
    {
        LogOuts++;
        _logoutChecks = LogoutTakesChecks;
    }
}
