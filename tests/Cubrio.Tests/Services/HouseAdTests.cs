/*
 * Plays the house ad from launch to store page, with real HTTP to a loopback server for the
 * pictures and fakes for remote configuration, analytics and system services. The constructor
 * fills in remote values under which the ad is shown; a test may change them, then calls Launch,
 * RunToDecision and, where pictures matter, WaitForTiles. Changes to the values or routes come
 * before Launch, because the game reads them from there on. Results are read from the controller's
 * tiles, the game state, the recorded events, the links asked to be opened and the log.
 */
using System.Text;
using Cubrio.Game.Board;
using Cubrio.Game.Services;
using Cubrio.Platform.Engine;
using Cubrio.Platform.Graphics;
using Cubrio.Platform.Services;
using Cubrio.Platform.Services.Web;
using Cubrio.Platform.Ui;
using Cubrio.Tests.Fakes;
using Cubrio.Tests.Kit;
using Cubrio.Tests.Screens;

namespace Cubrio.Tests.Services;

public sealed class HouseAdTests : IDisposable
{
    private const string BigStore = "https://play.google.com/store/apps/details?id=com.maker.gems";

    private readonly LoopbackHttpServer _server = new();
    private readonly HttpWebRequests _web = new();
    private readonly ScriptedSystemServices _system = new(opens: true);
    private readonly KitAnalyticsRecorder _analytics = new();
    private readonly FakeRemoteConfigPlatform _remote = new();
    /// <summary>
    /// Null until Launch has run; the helpers that step frames or read the log depend on it.
    /// </summary>
    private GameHarness _h = null!;

    public HouseAdTests()
    {
        // The three pictures differ in colour, and the big one in size too, so a picture that
        // landed in the wrong tile would show.
        _server.Route("/big.png", TestPictures.Png(40, 30, 255, 0, 0));
        _server.Route("/small1.png", TestPictures.Png(20, 20, 0, 255, 0));
        _server.Route("/small2.png", TestPictures.Png(20, 20, 0, 0, 255));
        var remote = _remote.Server;
        remote["enable_house_ads"] = "true";
        remote["display_home_ads"] = "true";
        // The tests count on the house ad being the one chosen at the decision, so it gets 100 and
        // the network ads 0.
        remote["home_ads_ratio"] = "100";
        remote["mobile_network_ads_ratio"] = "0";
        // Past the controller's first look at the remote values, 5 s after it began with the loading screen.
        remote["time_delay_display_ads_on_focus"] = "4";
        remote["url_big_ads"] = _server.Url("/big.png");
        remote["link_store_big_ads"] = BigStore;
        remote["url_small_ads1"] = _server.Url("/small1.png");
        remote["link_store_small_ads1"] = "https://play.google.com/store/apps/details?id=com.maker.hex";
        remote["url_small_ads2"] = _server.Url("/small2.png");
        remote["link_store_small_ads2"] = "https://play.google.com/store/apps/details?id=com.maker.words";
    }

    public void Dispose()
    {
        _web.Dispose();
        _server.Dispose();
    }

    /// <summary>
    /// Looked up at each use rather than kept, since the instance belongs to the latest harness; it
    /// is of use only after Launch.
    /// </summary>
    private static Cubrio_MoreAppController Controller => Cubrio_MoreAppController.instance!;

    private static AdsItem Tile(int index) => Controller.adsItems[index];

    private Node Panel => Controller.SmartMoreApp!;

    /// <summary>A second launch through the loading screen, on platforms that answer like the real ones.</summary>
    private void Launch(Action? afterStart = null)
    {
        _h = new GameHarness(loadingScreen: true, system: _system, beforeStart: p => p.SetInt("is_first_startup_app", 1),
            services: new PlatformServices { Analytics = _analytics, RemoteConfig = _remote, Web = _web });
        // The hook runs once the harness stands and before the test steps any time, so a setting
        // changed here already holds when the pictures are asked for.
        afterStart?.Invoke();
    }

    /// <summary>Runs to the start-app decision, about 2.4 s of loading and the remote 4 s of delay later.</summary>
    private void RunToDecision() => _h.Host.RunSeconds(7.5);

    /// <summary>
    /// The pictures travel over real HTTP, whose duration game time does not govern, so this keeps
    /// the host running until the named tiles report isdone instead of stepping a fixed number of
    /// seconds.
    /// </summary>
    private void WaitForTiles(params int[] tiles) => Assert.True(_h.Host.RunUntilAnswered(() => tiles.All(i => Tile(i).isdone)));

    /// <summary>
    /// Gives the parameter text of the events with this name in the order sent, so one comparison
    /// checks both how many there were and what they said.
    /// </summary>
    private List<string> Events(string name) => _analytics.Events.Where(e => e.Name == name).Select(e => e.Params).ToList();

    [Fact]
    public void At_start_the_house_ad_shows_the_served_pictures_and_a_tapped_tile_opens_its_store_page()
    {
        Launch();
        RunToDecision();

        Assert.Equal(State.MoreApp, Cubrio_MainState.state);
        Assert.True(Panel.ActiveInHierarchy);
        Assert.Single(Events("show_more_app"));
        WaitForTiles(0, 1, 2);
        var big = Tile(0);
        Assert.Equal((40, 30), (big.AppImage.Sprite!.Image.Width, big.AppImage.Sprite.Image.Height));
        // The served picture is solid red without transparency, so any inner pixel proves that the
        // bytes were decoded with their channels in the right order.
        Assert.Equal(Color.FromBytes(255, 0, 0, 255), big.AppImage.Sprite.Image.GetPixel(5, 5));
        Assert.True(big.AppImage.Enabled);
        Assert.False(big.Loading!.ActiveSelf);
        Assert.True(big.download!.ActiveSelf);
        Assert.Equal(20, Tile(2).AppImage.Sprite!.Image.Width);
        // Each badge stands under its tile's picture, never on it, and the close disc wholly inside the card,
        // clear of its round corner (48 units).
        // Bottom and top edges on the canvas, through each rectangle's own placement.
        static (float Bottom, float Top) Span(Node n)
        {
            var r = n.GetComponent<Cubrio.Platform.Ui.UiRect>()!;
            // Both edges go through the transform and are then sorted, so the result holds even if
            // a placement flips the rectangle upside down.
            var a = System.Numerics.Vector2.Transform(new System.Numerics.Vector2(r.Rect.X, r.Rect.Y), r.ToCanvas).Y;
            var b = System.Numerics.Vector2.Transform(new System.Numerics.Vector2(r.Rect.X, r.Rect.Y + r.Rect.Height), r.ToCanvas).Y;
            return (MathF.Min(a, b), MathF.Max(a, b));
        }
        foreach (var tile in Controller.adsItems)
        {
            var picture = Span(tile.AppImage.Node);
            var badge = Span(tile.download!);
            // Canvas heights grow upwards, so a badge below its picture has its top at or under
            // the picture's bottom. The thousandth of a unit absorbs float rounding in the
            // transforms.
            Assert.True(badge.Top <= picture.Bottom + 1e-3f, $"a badge reaches {badge.Top}, over the picture from {picture.Bottom}");
        }
        var card = GameHarness.Find(Panel, "Panel").GetComponent<Cubrio.Platform.Ui.UiRect>()!.SizeDelta;
        var close = GameHarness.Find(Panel, "Close").GetComponent<Cubrio.Platform.Ui.UiRect>()!;
        // The disc's position is negative from the card's corner, so negating it gives the
        // distance inwards. For instance, a disc 72 wide at (-60, -60) has radius 36 and leaves 60
        // - 36 = 24 on both sides, which just passes.
        var fromCorner = -close.AnchoredPosition;
        var radius = close.SizeDelta.X * 0.5f;
        Assert.True(fromCorner.X - radius >= 24f && fromCorner.Y - radius >= 24f, $"the close disc stands {fromCorner - new System.Numerics.Vector2(radius)} from the card's edges");
        Assert.True(card.X > 0f);

        _h.Click(big.Node);

        Assert.Equal(["app_link=" + BigStore], Events("click_more_app"));
        Assert.Equal([BigStore], _system.Asked);
        // Opening the store page does not close the panel; only the close button below ends the
        // MoreApp state and lets play begin.
        Assert.Equal(State.MoreApp, Cubrio_MainState.state);

        _h.Click(GameHarness.Find(Panel, "Close"));
        Assert.False(Panel.ActiveSelf);
        Assert.Equal(State.Ingame, Cubrio_MainState.state);
    }

    [Fact]
    public void The_back_key_closes_the_house_ad_and_play_begins()
    {
        Launch();
        RunToDecision();
        Assert.Equal(State.MoreApp, Cubrio_MainState.state);

        _h.Host.PressBack();
        _h.Host.RunFrames(2);

        Assert.False(Panel.ActiveSelf);
        Assert.Equal(State.Ingame, Cubrio_MainState.state);
    }

    /// <summary>
    /// Each row holds a label for failure messages, the server's reply and a piece of the expected
    /// log line. The caps named in the reasons are the ones the test sets, so the two must change
    /// together. The 2100 by 2 picture breaks the 2048 cap on one side only, and being a single
    /// colour it stays small in bytes. The 64 by 64 one has 16,384 raw bytes in a pattern that
    /// compresses badly, which carries the file over 4000.
    /// </summary>
    public static TheoryData<string, LoopbackHttpServer.Reply, string> Unusable => new()
    {
        { "missing", new(404, []), "HTTP 404" },
        { "not a picture", new(200, Encoding.UTF8.GetBytes("<html>sale!</html>")), "not a PNG or JPEG" },
        { "too many pixels", new(200, TestPictures.Png(2100, 2, 1, 2, 3)), "over the cap of 2048" },
        { "too many bytes", new(200, TestPictures.Png(64, 64, (x, y) => ((byte)(x * 7), (byte)(y * 13), (byte)(x ^ y), 255))), "over the cap of 4000" },
        { "too slow", new(200, TestPictures.Png(4, 4, 0, 0, 0), TimeSpan.FromSeconds(20)), "no answer within 0.5 s" },
    };

    [Theory]
    [MemberData(nameof(Unusable))]
    public void A_big_picture_that_cannot_be_used_is_dropped_with_a_log_line_and_its_tile_stays_plain_and_untappable(string what, LoopbackHttpServer.Reply reply, string reason)
    {
        // Routing the same path again replaces the good picture from the constructor, leaving the
        // two small ones as they were.
        _server.Route("/big.png", reply);
        // The limits are static and are lowered so each case stays quick and small: 4000 bytes,
        // 2048 pixels a side and half a second, against a slow reply held back for 20 s.
        Launch(() => PictureDownload.Limits = new PictureLimits(4000, 2048, TimeSpan.FromSeconds(0.5)));
        RunToDecision();
        // The small tiles still finish, which shows that one bad picture does not hold up the
        // others.
        WaitForTiles(1, 2);
        Assert.True(_h.Host.RunUntilAnswered(() => _h.Log.Contains("big.png dropped")), what);

        var big = Tile(0);
        Assert.True(_h.Log.Contains(reason), $"{what}: the log should say '{reason}'");
        // Gives the tile two frames to follow the drop, as the log line may come before the change
        // on screen.
        _h.Host.RunFrames(2);
        Assert.Null(big.AppImage.Sprite);
        Assert.False(big.AppImage.Enabled);
        Assert.False(big.isLoaded);
        Assert.False(big.Loading!.ActiveSelf);
        Assert.False(big.download!.ActiveSelf);

        // The tap lands on a tile whose isLoaded is false, so it is neither reported nor opened.
        _h.Click(big.Node);
        Assert.Empty(Events("click_more_app"));
        Assert.Empty(_system.Asked);
    }

    [Theory]
    [InlineData("javascript:alert(document.cookie)")]
    [InlineData("file:///etc/passwd")]
    [InlineData("intent://details?id=x#Intent;end")]
    public void A_store_link_that_is_no_web_address_is_never_opened(string link)
    {
        // Changed before Launch, since the fetch during loading is what carries the values into
        // the game.
        _remote.Server["link_store_big_ads"] = link;
        _remote.Server["url_small_ads1"] = "file:///home/user/secret.png";
        Launch();
        RunToDecision();
        WaitForTiles(0);

        _h.Click(Tile(0).Node);

        // The tap is still reported with the link as configured; the refusal comes later, at the
        // opening, so nothing reaches the system services.
        Assert.Equal(["app_link=" + link], Events("click_more_app"));
        Assert.Empty(_system.Asked);
        Assert.True(_h.Log.Contains("not an http or https address; not opened"));
        // A picture address of another scheme is not asked for either.
        Assert.True(_h.Log.Contains("secret.png dropped"));
        Assert.DoesNotContain(_server.Asked, p => p.Contains("secret", StringComparison.Ordinal));
    }

    [Fact]
    public void Without_a_big_picture_address_the_house_ad_stays_unloaded_and_play_begins_at_once()
    {
        // Only the big picture's address is emptied. The small ones stay configured, yet the
        // server is asked for nothing, so the big address decides for the whole ad.
        _remote.Server["url_big_ads"] = "";
        Launch();
        RunToDecision();

        Assert.False(Controller.isLoaded);
        Assert.False(Panel.ActiveSelf);
        Assert.Equal(State.Ingame, Cubrio_MainState.state);
        Assert.Empty(Events("show_more_app"));
        Assert.Empty(_server.Asked);
    }

    [Fact]
    public void Remote_values_that_come_late_are_loaded_five_seconds_after_the_return_to_the_app()
    {
        // Holding the fetch leaves it unanswered while the start-app decision passes, so that
        // decision is made without any house-ad values.
        _remote.NextFetch = FakeRemoteConfigPlatform.Outcome.Hold;
        Launch();
        RunToDecision();
        Assert.False(Controller.isLoaded);
        Assert.Equal(State.Ingame, Cubrio_MainState.state);

        _remote.Release(FakeRemoteConfigPlatform.Outcome.Succeed);
        _h.Host.RunFrames(3);
        Assert.Equal(_server.Url("/big.png"), FireBaseController2.url_big_ads_value);
        // Leaving the app and coming back starts the new five-second wait; the arrival of the
        // values alone loads nothing. The checks at 4.8 s and 5.2 s after the return close in on
        // that moment from both sides.
        _h.Engine.SetPaused(true);
        _h.Host.RunFrames(2);
        _h.Engine.SetPaused(false);
        _h.Host.RunSeconds(4.8);
        Assert.False(Controller.isLoaded);
        _h.Host.RunSeconds(0.4);

        Assert.True(Controller.isLoaded);
        // isLoaded turns true before the picture is there, as the download still has to cross
        // HTTP, so the sprite is waited for separately.
        Assert.True(_h.Host.RunUntilAnswered(() => Controller.adsinfo.smart_more_app.big_ad!.sprite is not null));
        // Play goes on: the house ad only ever shows at the start of the app.
        Assert.False(Panel.ActiveSelf);
    }
}
