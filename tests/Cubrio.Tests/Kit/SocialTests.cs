/*
 * Runs FacebookController inside a KitHarness, with the desktop platform or a fake behind it, and
 * checks what reaches its callbacks, the log and the preferences. Launch wires the controller's
 * callbacks to the lists and the counter kept here, builds the kernel and lets just over a second
 * of game time pass, so a test begins once start-up is over. After that a test moves time on
 * itself, by frames or seconds on the host, and can look at the state between two steps.
 */
using Cubrio.Kit.Ads;
using Cubrio.Kit.Analytics;
using Cubrio.Platform.Services.Social;
using Cubrio.Tests.Fakes;

namespace Cubrio.Tests.Kit;

public sealed class SocialTests : IDisposable
{
    private const string Token = "EAAGsecret-token-4242";

    private readonly List<string> _ready = [];
    private readonly List<string> _loggedIn = [];
    private readonly List<bool> _events = [];
    private int _loggedOut;
    private KitHarness _kit = new();

    public void Dispose() => _kit.Dispose();

    /// <summary>
    /// The harness takes its social platform at construction, so passing one means building a new
    /// harness; with null the harness from the field initialiser is used.
    /// </summary>
    private FacebookController Launch(ISocialPlatform? platform = null, bool forceInitialized = true, bool login = false)
    {
        if (platform is not null)
        {
            // Dispose reaches just the harness that _kit holds at the end of the test, so the one
            // being replaced has to be disposed here.
            _kit.Dispose();
            _kit = new KitHarness(social: platform);
        }
        var social = new FacebookController
        {
            forceInitialized = forceInitialized,
            login = login,
            loggedReadyCallback = _ready.Add,
            onLoggingCallback = _loggedIn.Add,
            loggedEvent = _events.Add,
            loggedOutCallback = () => _loggedOut++,
        };
        _kit.BuildKernel(new TestFireBase(), social);
        _kit.Host.Frame();
        _kit.Host.RunSeconds(1.1);
        return social;
    }

    [Fact]
    public void On_the_desktop_it_initialises_and_activates_and_a_login_is_cancelled_without_any_token()
    {
        var social = Launch(new DesktopSocialPlatform(), forceInitialized: false);
        Assert.True(social.Initialized);
        Assert.Equal([""], _ready);

        social.LoginWithFacebook();
        Assert.True(_kit.Logged("LoginWithFacebook"));
        Assert.Equal(10, AdsManager.AppLeaving);
        _kit.Host.Frame();
        Assert.True(_kit.Logged("Service:Orvane User cancelled login"));
        Assert.Empty(_loggedIn);
        Assert.Empty(_events);
        Assert.Null(social.LastResult);

        social.LogOut();
        _kit.Host.RunSeconds(0.5);
        Assert.True(_kit.Logged("LogOut"));
        // Nobody was logged in, so half a second after LogOut neither the event nor the logged-out
        // callback has fired.
        Assert.Empty(_events);
        Assert.Equal(0, _loggedOut);
    }

    [Theory]
    [InlineData(false, 0)]
    [InlineData(true, 1)]
    public void Already_initialised_it_activates_at_once_and_checks_the_login_only_when_asked(bool login, int checks)
    {
        var platform = new FakeSocialPlatform { IsInitialized = true };
        var social = Launch(platform, forceInitialized: false, login: login);

        Assert.Equal(1, platform.Activations);
        Assert.True(social.Initialized);
        Assert.Equal(checks, _ready.Count);
    }

    [Fact]
    public void A_failed_initialisation_answers_the_empty_token_and_leaves_the_service_unready()
    {
        var platform = new FakeSocialPlatform { InitializeSucceeds = false };
        var social = Launch(platform, forceInitialized: false);
        _kit.Host.Frame();

        Assert.False(social.Initialized);
        Assert.Equal(0, platform.Activations);
        // A failure still calls the ready callback once, as a successful desktop start does, so
        // Initialized is what tells the two apart.
        Assert.Equal([""], _ready);
        Assert.True(_kit.Logged("Failed to Initialize the Facebook SDK"));
    }

    [Fact]
    public void The_game_stands_still_while_the_platform_screens_cover_it()
    {
        var platform = new FakeSocialPlatform();
        Launch(platform);

        // The clock is read after a frame has run: time scale 0 while the game is hidden, back to
        // 1 when it is shown.
        platform.ShowOwnScreens(gameShown: false);
        _kit.Host.Frame();
        Assert.Equal(0f, _kit.Engine.Clock.TimeScale);
        platform.ShowOwnScreens(gameShown: true);
        _kit.Host.Frame();
        Assert.Equal(1f, _kit.Engine.Clock.TimeScale);
    }

    [Fact]
    public void A_login_hands_the_token_to_the_callback_only_and_a_logout_waits_until_the_platform_has_logged_out()
    {
        var platform = new FakeSocialPlatform { GrantToken = Token, LogoutTakesChecks = 2 };
        var social = Launch(platform);

        social.LoginWithFacebook();
        Assert.True(_kit.Host.RunUntil(() => _loggedIn.Count > 0, maxFrames: 60));
        Assert.Equal([["public_profile"]], platform.LoginRequests);
        Assert.Equal([Token], _loggedIn);
        Assert.Equal([true], _events);
        Assert.True(_kit.Logged("user-77"));
        Assert.True(_kit.Logged("Service:Orvane Facebook authentication completed"));
        Assert.DoesNotContain(Token, social.LastResult!.ToString(), StringComparison.Ordinal);

        social.LogOut();
        Assert.Equal(1, platform.LogOuts);
        // With LogoutTakesChecks at 2 the logout is still pending after 0.15 s, so nothing follows
        // the login's true. By 0.35 s in all, false has been added and the counter stands at 1.
        _kit.Host.RunSeconds(0.15);
        Assert.Empty(_events.Skip(1));
        _kit.Host.RunSeconds(0.2);
        Assert.Equal([true, false], _events);
        Assert.Equal(1, _loggedOut);

        _kit.Prefs.Save();
        // The login callback may receive the token, but a log line or stored preference that
        // contains it fails the test.
        Assert.DoesNotContain(_kit.Lines, l => l.Contains(Token, StringComparison.Ordinal));
        Assert.DoesNotContain(Token, _kit.Prefs.Describe(), StringComparison.Ordinal);
    }
}
