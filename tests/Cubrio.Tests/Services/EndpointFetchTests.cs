/*
 * Checks how the controller's load coroutine turns one form post into the house-ad record, with
 * web requests answered from a script instead of a network. Fetch builds a harness around the
 * script, starts the coroutine on the controller and runs two frames; a test then reads the
 * controller, the recorded requests or the harness log. The controller is reached through a static
 * instance, so the harness has to be built before it is used.
 */
using System.Text;
using Cubrio.Game.Services;
using Cubrio.Platform.Services;
using Cubrio.Platform.Services.Web;

namespace Cubrio.Tests.Services;

public sealed class EndpointFetchTests
{
    /// <summary>Web requests answered from a script: the form post with <see cref="Reply"/>, every GET with a 404.</summary>
    private sealed class ScriptedWeb : IWebRequests
    {
        public WebResponse Reply { get; set; } = WebResponse.Failed("unreachable");

        public List<(Uri Address, IReadOnlyDictionary<string, string> Fields)> Posts { get; } = [];

        public List<string> Gets { get; } = [];

        public Task<WebResponse> GetAsync(Uri address, long maxBytes, TimeSpan timeout, CancellationToken cancel = default)
        {
            // Adding under a lock on the list keeps GETs that arrive on several threads from
            // corrupting it.
            lock (Gets) Gets.Add(address.ToString());
            return Task.FromResult(new WebResponse(404, [], "HTTP 404"));
        }

        public Task<WebResponse> PostFormAsync(Uri address, IReadOnlyDictionary<string, string> fields, long maxBytes, TimeSpan timeout, CancellationToken cancel = default)
        {
            Posts.Add((address, fields));
            return Task.FromResult(Reply);
        }

        public Task<WebResponse> PostAsync(Uri address, byte[] body, string mediaType, long maxBytes, TimeSpan timeout, CancellationToken cancel = default) =>
            Task.FromResult(WebResponse.Failed("not used"));
    }

    private static Cubrio_MoreAppController Fetch(ScriptedWeb web)
    {
        var h = new GameHarness(loadingScreen: true, services: new PlatformServices { Web = web });
        var controller = Cubrio_MoreAppController.instance!;
        controller.StartCoroutine(controller.load());
        // Two frames are enough because the scripted post hands back a task that is already
        // complete, and they are short enough that the wait before the pictures has not run out.
        h.Host.RunFrames(2);
        return controller;
    }

    [Fact]
    public void The_endpoint_is_asked_with_the_app_id_and_its_reply_fills_the_record_whose_pictures_follow_half_a_second_later()
    {
        var web = new ScriptedWeb
        {
            Reply = new WebResponse(200, Encoding.UTF8.GetBytes("""
                {"smart_more_app": {"big_ad": {"url": "https://store/big", "image": "https://pics/big.png"}},
                 "more_app": [{"appUrl": "https://store/more", "thumbnailUrl": "https://pics/more.png", "star": 5}]}
                """), null),
        };

        var controller = Fetch(web);

        var (address, fields) = Assert.Single(web.Posts);
        Assert.Equal("/product/index.php/Global_advertise/get_android_ad", address.AbsolutePath);
        // The whole dictionary is compared, so a field added to the form would fail here as well
        // as a wrong app id.
        Assert.Equal(new Dictionary<string, string> { ["appId"] = controller.AppID }, fields);
        Assert.True(controller.isLoaded);
        Assert.Equal("https://store/big", controller.adsinfo.smart_more_app.big_ad!.storeUrl);
        Assert.Equal(5, controller.adsinfo.more_app!.stars);
        Assert.Empty(web.Gets);

        // 0.6 s steps past the half-second wait. The script answers both pictures with a 404,
        // which does not matter: only the addresses and their order count, the big ad first.
        GameHarness.Current.Host.RunSeconds(0.6);
        Assert.Equal(["https://pics/big.png", "https://pics/more.png"], web.Gets);
    }

    [Fact]
    public void A_failed_fetch_says_so_and_leaves_the_house_ad_unloaded()
    {
        var controller = Fetch(new ScriptedWeb { Reply = new WebResponse(500, [], "HTTP 500") });

        Assert.False(controller.isLoaded);
        Assert.True(GameHarness.Current.Log.Contains("Load moreapp failed"));
    }
}
