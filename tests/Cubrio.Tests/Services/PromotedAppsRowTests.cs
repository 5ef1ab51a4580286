/*
 * Exercises the row of promoted apps on the game-over screen, from its JSON list to icons,
 * pictures, scrolling and taps. Start builds the play scene, writes the list into the static
 * remote values and normally runs past the moment the row is built; ToGameOver then brings the row
 * on screen where it can be tapped. ListOf and Apps write the lists, the second without pictures
 * so that no download plays a part. Pictures come over real HTTP from a loopback server, so tests
 * wait for them by condition and not by time.
 */
using System.Numerics;
using System.Text.Json;
using Cubrio.Game.Board;
using Cubrio.Game.Services;
using Cubrio.Platform.Engine;
using Cubrio.Platform.Services;
using Cubrio.Platform.Services.Web;
using Cubrio.Platform.Ui;
using Cubrio.Tests.Fakes;
using Cubrio.Tests.Screens;

namespace Cubrio.Tests.Services;

public sealed class PromotedAppsRowTests : IDisposable
{
    private readonly LoopbackHttpServer _server = new();
    private readonly HttpWebRequests _web = new();
    private readonly ScriptedSystemServices _system = new(opens: true);
    private GameHarness _h = null!;
    private EventLog _events = null!;

    public void Dispose()
    {
        _web.Dispose();
        _server.Dispose();
    }

    /// <summary>
    /// The row belongs to the game-over screen's object but can be read before that screen is
    /// shown, which is how tests inspect icons during play.
    /// </summary>
    private ListViewAds List => _h.Lost.listAds!;

    /// <summary>The play scene with the remote list set as remote configuration would have set it, run until the row is built.</summary>
    private void Start(string list, bool enabled = true, bool runToBuild = true)
    {
        _h = new GameHarness(system: _system, services: new PlatformServices { Web = _web });
        _events = EventLog.Attach(_h.Engine);
        // The values are written straight into the statics once the harness is up, taking the
        // place of a fetch.
        FireBaseController2.list_view_ads_value = list;
        FireBaseController2.enable_list_view_ads_value = enabled;
        // The row is built about ten seconds into the scene; 10.1 s steps just past that.
        if (runToBuild) _h.Host.RunSeconds(10.1);
    }

    /// <summary>
    /// The anonymous type's member names become the JSON keys, so renaming one changes the list the
    /// game reads.
    /// </summary>
    private static string ListOf(params (string Name, string Image, string Store)[] apps) => JsonSerializer.Serialize(new
    {
        list_view_ads = apps.Select(a => new { app_name = a.Name, img_link = a.Image, store_link = a.Store }),
    });

    private static string Apps(int n) => ListOf(Enumerable.Range(0, n).Select(i => ($"App{i}", "", $"https://store.example/app{i}")).ToArray());

    private static Vector2 PositionOf(ItemListView icon) => icon.Node.GetComponent<UiRect>()!.AnchoredPosition;

    /// <summary>
    /// Taps are aimed at this child and not at the icon's own node. Single throws if the child is
    /// missing or doubled, so a changed layout fails loudly.
    /// </summary>
    private static Node Face(ItemListView icon) => icon.Node.Children.Single(n => n.Name == "Face");

    private void ToGameOver()
    {
        _h.PlayToGameOver();
        Assert.True(_h.Host.RunUntil(() => Cubrio_MainState.state == State.GameOver, 60 * 12));
    }

    [Fact]
    public void One_listed_app_makes_one_icon_at_x_100_in_a_row_215_wide_with_its_served_picture()
    {
        _server.Route("/a.png", TestPictures.Png(24, 16, 250, 10, 10));
        Start(ListOf(("A", _server.Url("/a.png"), "https://store.example/a")));

        var icon = Assert.Single(List.listViewAds);
        Assert.Equal(new Vector2(100f, 0f), PositionOf(icon));
        Assert.Equal(215f, List.m_RectContentHorizontal.SizeDelta.X);
        Assert.Equal(new Vector3(1.2f, 1.2f, 1.2f), icon.Node.LocalScale);
        Assert.Equal(1f, icon.Node.GetComponent<EffectIcon>()!.delayStart);
        Assert.Equal(("A", _server.Url("/a.png"), "https://store.example/a"), (icon.app_name, icon.url_image, icon.url_store));
        Assert.True(_h.Log.Contains("ListViewAds Changed") && _h.Log.Contains("LoadAdsFromFirebase"));

        Assert.True(_h.Host.RunUntilAnswered(() => icon.app_icon.Sprite is not null));
        Assert.Equal((24, 16), (icon.app_icon.Sprite!.Image.Width, icon.app_icon.Sprite.Image.Height));
        Assert.True(icon.app_icon.Enabled);
    }

    [Fact]
    public void An_icon_whose_picture_fails_keeps_its_plain_face_and_the_failure_is_logged()
    {
        _server.Route("/ok.png", TestPictures.Png(8, 8, 0, 200, 0));
        _server.Route("/page.png", System.Text.Encoding.UTF8.GetBytes("<html>moved</html>"));
        Start(ListOf(("Ok", _server.Url("/ok.png"), "https://store.example/ok"), ("Missing", _server.Url("/gone.png"), "https://store.example/m"),
            ("Page", _server.Url("/page.png"), "https://store.example/p")));

        var (ok, missing, page) = (List.listViewAds[0], List.listViewAds[1], List.listViewAds[2]);
        // The server counts an address even when it has no route, so three requests include
        // gone.png. The drops are awaited separately on the next line, since a request is counted
        // before its failure has been handled.
        Assert.True(_h.Host.RunUntilAnswered(() => ok.app_icon.Sprite is not null && _server.Asked.Count == 3));
        Assert.True(_h.Host.RunUntilAnswered(() => _h.Log.Contains("gone.png dropped") && _h.Log.Contains("page.png dropped")));
        foreach (var failed in new[] { missing, page })
        {
            Assert.Null(failed.app_icon.Sprite);
            // A picture-less image would be drawn as a plain white square.
            Assert.False(failed.app_icon.Enabled);
        }
    }

    /// <summary>
    /// placeOf[k] is (k + 4) mod n. With three icons, icon 0 goes to 4 mod 3 = 1, icon 1 to 2 and
    /// icon 2 to 0; with five, icon 0 goes to 4 and the others move one place back; with eight, the
    /// halves swap; a single icon stays put.
    /// </summary>
    [Theory]
    [InlineData(1, new[] { 0 })]
    [InlineData(3, new[] { 1, 2, 0 })]
    [InlineData(5, new[] { 4, 0, 1, 2, 3 })]
    [InlineData(8, new[] { 4, 5, 6, 7, 0, 1, 2, 3 })]
    public void Each_rotation_moves_icon_k_to_the_place_of_icon_k_plus_4(int n, int[] placeOf)
    {
        Start(Apps(n));
        // ToArray takes the positions now. Left as a lazy query, it would be read after the
        // rotation and compare the row with itself.
        var before = List.listViewAds.Select(PositionOf).ToArray();

        List.ResetPositionListViewAds();

        Assert.Equal(placeOf.Select(p => before[p]), List.listViewAds.Select(PositionOf));
    }

    [Fact]
    public void At_game_over_a_tapped_icon_is_reported_and_opened_and_the_next_game_over_shows_the_row_rotated()
    {
        Start(Apps(6));
        var first = List.listViewAds.Select(PositionOf).ToArray();
        ToGameOver();
        Assert.True(_h.Lost.moreAppListPannel!.ActiveInHierarchy);
        // The first game over shows the row as it was built; the rotation first appears at the
        // next one.
        Assert.Equal(first, List.listViewAds.Select(PositionOf));

        _h.Click(Face(List.listViewAds[1]));

        // One tap sends two events, the app's name and then its store address. The filter leaves
        // out everything else the game logged on the way here.
        Assert.Equal(["click_list_view_ads app_name=App1", "click_list_view_ads url_store=https://store.example/app1"],
            _events.Lines.Where(l => l.StartsWith("click_", StringComparison.Ordinal)));
        Assert.Equal(["https://store.example/app1"], _system.Asked);

        _h.Click(GameHarness.Find(_h.Lost.Node, "TryAgain"), settleFrames: 60);
        ToGameOver();
        // With six icons, icon 0 now stands where icon 4 was and icon 2 where icon 0 was. The list
        // keeps its order; only the positions move.
        Assert.Equal(Enumerable.Range(0, 6).Select(k => first[(k + 4) % 6]), List.listViewAds.Select(PositionOf));
    }

    [Fact]
    public void Dragging_the_row_scrolls_it_and_opens_nothing_while_a_tap_after_it_still_opens()
    {
        Start(Apps(6));
        ToGameOver();
        var scroll = List.scroll!;
        var icon = List.listViewAds[2];
        var from = ScreenOf(Face(icon));

        // The drag starts on an icon, so the press alone could pass for a tap; moving 30% of the
        // screen width to the left has to turn it into a scroll.
        _h.Host.Drag(from, from - new Vector2(_h.Engine.Camera.ScreenWidth * 0.3f, 0f), moveFrames: 20, holdFrames: 2);
        _h.Host.RunFrames(20);

        Assert.True(scroll.Offset < -100f, $"the row should have moved left, offset {scroll.Offset}");
        Assert.Empty(_system.Asked);
        Assert.DoesNotContain(_events.Lines, l => l.StartsWith("click_", StringComparison.Ordinal));

        // A different icon is tapped after the scroll, which shows that the drag left no state
        // behind that swallows the next tap.
        _h.Click(Face(List.listViewAds[4]));
        Assert.Equal(["https://store.example/app4"], _system.Asked);
    }

    private Vector2 ScreenOf(Node node)
    {
        var rect = node.GetComponent<UiRect>()!;
        var canvas = _h.Canvas.Node.GetComponent<Canvas>()!;
        var centre = Vector2.Transform(rect.Rect.Center, rect.ToCanvas);
        // The canvas counts its height from the bottom in its own units, the screen from the top
        // in pixels. On a screen 1920 high with a scale of 2, a centre at (100, 300) becomes (200,
        // 1920 - 600) = (200, 1320).
        return new Vector2(centre.X * canvas.ScaleFactor, _h.Engine.Camera.ScreenHeight - centre.Y * canvas.ScaleFactor);
    }

    /// <summary>
    /// Text that does not parse, or that lacks the list_view_ads key, leaves the two icons from the
    /// start. Once the key is there the old icons go, whatever its value: the number 3 and the
    /// empty list leave none. In the mixed list, A is made, the 5 stops the reading, and C is never
    /// reached, so one icon remains.
    /// </summary>
    [Theory]
    [InlineData("not json at all", 2)]
    [InlineData("""{"list_view_ads": 3}""", 0)]
    [InlineData("""{"list_view_ads": [{"app_name": "A"}, 5, {"app_name": "C"}]}""", 1)]
    [InlineData("""{"other_list": []}""", 2)]
    [InlineData("""{"list_view_ads": []}""", 0)]
    public void A_damaged_list_keeps_the_icons_made_before_the_damage(string text, int iconsAfter)
    {
        Start(Apps(2));
        List.JsonData = text;

        List.ParseJsonData();

        Assert.Equal(iconsAfter, List.listViewAds.Count);
        // The nodes are counted right after the call without running a frame, so replaced icons
        // must leave the row at once and not at the end of the frame. The heading follows the
        // count and hides over an empty row.
        Assert.Equal(iconsAfter, List.m_RectContentHorizontal.Node.Children.Count);
        Assert.Equal(iconsAfter > 0, List.heading!.ActiveSelf);
    }

    [Fact]
    public void A_switched_off_list_and_a_store_link_that_is_no_web_address_open_nothing()
    {
        Start(ListOf(("Bad", "", "javascript:alert(1)")), enabled: false);
        Assert.Empty(List.listViewAds);

        // The list was already in the static value, so switching it on and loading again by hand
        // is enough to build the row.
        FireBaseController2.enable_list_view_ads_value = true;
        List.LoadAdsFromFirebase();
        ToGameOver();
        _h.Click(Face(List.listViewAds[0]));

        // The tap is reported with the address as listed, and only the opening is refused.
        Assert.Contains("click_list_view_ads url_store=javascript:alert(1)", _events.Lines);
        Assert.Empty(_system.Asked);
        Assert.True(_h.Log.Contains("not an http or https address"));
    }

    [Fact]
    public void A_list_of_a_quarter_million_entries_builds_a_bounded_row_and_says_what_it_left_out()
    {
        Start(Apps(250_000));

        Assert.Equal(ListViewAds.MaxIcons, List.listViewAds.Count);
        // Counting nodes as well as list entries shows that the surplus was never left in the
        // scene. The log has a single line for all the entries left out, not one for each.
        Assert.Equal(ListViewAds.MaxIcons, List.m_RectContentHorizontal.Node.Children.Count);
        Assert.Single(_h.Log.Recent, l => l.Contains("has 250000 entries; the first 40 are shown", StringComparison.Ordinal));
    }

    [Fact]
    public void Pictures_past_the_shared_budget_or_that_inflate_past_their_size_are_dropped_and_a_destroyed_icon_gives_its_share_back()
    {
        // Six 2048-pixel squares of 16 MB each decoded against a 64 MB budget, and one small file claiming a small
        // picture whose data inflates to a gigabyte.
        var big = TestPictures.Png(2048, 2048, 9, 9, 9);
        // The same bytes are served under six addresses. Each decodes to 2048 × 2048 × 4 =
        // 16,777,216 bytes, so four fill the budget exactly and the other two must be dropped.
        for (var i = 0; i < 6; i++) _server.Route($"/big{i}.png", big);
        _server.Route("/bomb.png", TestPictures.InflationBomb(64, 64, 1L << 30));
        var apps = Enumerable.Range(0, 6).Select(i => ($"Big{i}", _server.Url($"/big{i}.png"), "https://store.example/big"))
            .Append(("Bomb", _server.Url("/bomb.png"), "https://store.example/bomb")).ToArray();
        Start(ListOf(apps));

        // Each of the seven pictures ends in one log line, loaded or dropped, so seven lines mean
        // that all are settled. Which four of the big ones win may depend on the order of the
        // answers, so the checks below count them and do not name them.
        Assert.True(_h.Host.RunUntilAnswered(() => _h.Log.Recent.Count(l => l.Contains("cross-promotion: picture", StringComparison.Ordinal)) >= 7));
        Assert.Equal(4, List.listViewAds.Count(icon => icon.app_icon.Sprite is not null));
        Assert.Equal(2, _h.Log.Recent.Count(l => l.Contains("dropped", StringComparison.Ordinal) && l.Contains("budget", StringComparison.Ordinal)));
        Assert.Single(_h.Log.Recent, l => l.Contains("/bomb.png dropped", StringComparison.Ordinal) && l.Contains("inflates past", StringComparison.Ordinal));
        // The budget is full to the byte, so neither the bomb nor the two refused squares kept any
        // share of it.
        Assert.Equal(PictureDownload.TotalPixelBytes, PictureDownload.Limits.Budget!.UsedBytes);

        List.JsonData = ListOf(("Again", _server.Url("/big0.png"), "https://store.example/big"));
        List.LoadAdsFromFirebase();
        // Loading the new list destroys the old icons, and this frame lets that take effect so
        // their shares return. With the budget still full, the new picture would be refused;
        // afterwards only its own 16,777,216 bytes are in use.
        _h.Host.Frame();
        Assert.True(_h.Host.RunUntilAnswered(() => List.listViewAds[0].app_icon.Sprite is not null));
        Assert.Equal(2048L * 2048 * 4, PictureDownload.Limits.Budget!.UsedBytes);
    }
}
