/*
 * Checks that a banner at the bottom of the window covers neither the board, the tray nor the
 * pause card, and that the layout does not jump when it appears. The tests play the whole game
 * from its loading screen on the simulated ad network, over several window shapes. World positions
 * go through the camera and UI corners through their canvas, so both end as screen pixels counted
 * from the top and can be compared with the strip's upper edge, the window height less the banner
 * height. The last two tests cover the dark panel behind the banner, with and without an ad
 * network.
 */
using System.Numerics;
using Cubrio.Game.Board;
using Cubrio.Game.Scenes;
using Cubrio.Kit.Ads;
using Cubrio.Kit.Core;
using Cubrio.Platform.Services;
using Cubrio.Platform.Services.Ads;
using Cubrio.Platform.Ui;

namespace Cubrio.Tests.Screens;

public sealed class BannerLayoutTests
{
    [Theory]
    [InlineData(540, 960)]
    [InlineData(1080, 2340)]
    [InlineData(768, 1024)]
    [InlineData(1280, 720)]
    [InlineData(1920, 1080)]
    public void With_a_banner_shown_the_board_and_the_tray_sit_above_its_strip(int width, int height)
    {
        var h = PlayingUnderABanner(width, height);
        h.Host.RunFrames(2);

        // Screen Y grows downwards, so a smaller value than this is above the banner.
        var strip = height - AdsManager.BannerHeight;
        // Guards the comparisons below: a banner height of 0 would let them pass with no room
        // kept. At 720 px high the upper bound is 144 px.
        Assert.InRange(AdsManager.BannerHeight, 40f, height * 0.2f);
        // A block's position is its centre, so its lower edge is half a cell further down, shrunk
        // by the block's scale in the tray.
        float Bottom(Cubrio_CubeUnit block) => h.Engine.Camera.WorldToScreen(new Vector2(block.position.X, block.position.Y - 0.5f * block.scale)).Y;
        foreach (var slot in h.Tray.listView)
        {
            foreach (var block in slot.listBlock) Assert.True(Bottom(block) < strip, $"a tray block reaches {Bottom(block):F0} px, the banner starts at {strip:F0}");
        }
        // Rows are centred on whole numbers from 0, so the board runs from -0.5 to numberRow -
        // 0.5; ten rows would end at 9.5.
        var boardBottom = h.Engine.Camera.WorldToScreen(new Vector2(0f, -0.5f)).Y;
        Assert.True(boardBottom < strip);
        var boardTop = h.Engine.Camera.WorldToScreen(new Vector2(0f, h.Grid.numberRow - 0.5f)).Y;
        Assert.True(boardTop > 0);
    }

    [Theory]
    [InlineData(540, 960, false)]
    [InlineData(1080, 2340, false)]
    [InlineData(768, 1024, false)]
    [InlineData(1280, 720, false)]
    [InlineData(1920, 1080, false)]
    [InlineData(540, 960, true)]
    public void The_banners_room_is_kept_from_the_first_frame_so_nothing_moves_when_it_arrives(int width, int height, bool tutorial)
    {
        // Full-screen ads close themselves as soon as they may, so none holds up the run.
        var network = new SimulatedAdNetwork { CloseAsSoonAsPossible = true };
        var h = new GameHarness(width: width, height: height, loadingScreen: true, firstLaunch: tutorial,
            services: new PlatformServices { Ads = network, Analytics = new Fakes.FakeAnalyticsPlatform() });
        Assert.True(h.Host.RunUntil(() => Cubrio_MainState.state == State.Ingame, 60 * 60), "play never began");
        // Play must have begun without a banner, or the two measurements would both be taken with
        // it in place and prove nothing.
        Assert.Equal(0, network.Overlay!.Strips.VisibleCount);
        (Vector2 Board, Vector2 Slot, float Camera) Where() => (h.Engine.Camera.WorldToScreen(new Vector2(0f, h.Grid.numberRow - 0.5f)),
            h.Engine.Camera.WorldToScreen(h.Tray.listView[1].SlotPosition), h.Engine.Camera.OrthographicSize);
        // The board's top edge, the second tray slot and the camera size together catch a shift as
        // well as a change of zoom.
        var before = Where();

        Assert.True(h.Host.RunUntil(() => network.Overlay.Strips.VisibleCount > 0, 60 * 60), "no banner showed");
        h.Host.RunFrames(2);
        var after = Where();
        Assert.Equal(before.Camera, after.Camera, 3);
        Assert.True(Vector2.Distance(before.Board, after.Board) < 1f, $"the board moved from {before.Board} to {after.Board}");
        Assert.True(Vector2.Distance(before.Slot, after.Slot) < 1f, $"the tray moved from {before.Slot} to {after.Slot}");
    }

    [Theory]
    [InlineData(540, 960)]
    [InlineData(1080, 2340)]
    [InlineData(768, 1024)]
    [InlineData(1280, 720)]
    [InlineData(1920, 1080)]
    public void With_a_banner_shown_the_pause_card_stands_above_its_strip_with_room_to_spare(int width, int height)
    {
        var h = PlayingUnderABanner(width, height);
        // The 30 frames let the card come to rest before it is measured.
        h.Press(Cubrio.Platform.Input.Key.P, settleFrames: 30);
        Assert.Equal(State.Pause, Cubrio_MainState.state);

        var card = GameHarness.Find(h.Pause.group.Node, "Panel").GetComponent<UiRect>()!;
        var scale = Canvas.Of(card.Node)!.ScaleFactor;
        // Two opposite corners are enough for an upright rectangle, and taking the min and max
        // below makes their order irrelevant.
        var corners = new[] { new Vector2(card.Rect.X, card.Rect.Y), new Vector2(card.Rect.X + card.Rect.Width, card.Rect.Y + card.Rect.Height) }
            .Select(c => Vector2.Transform(c, card.ToCanvas) * scale).ToArray();
        // Canvas Y grows upwards, so the lowest corner has the smallest Y. In a 960 px window a
        // corner at 200 gives a card bottom of 760 from the top.
        var bottom = height - MathF.Min(corners[0].Y, corners[1].Y);
        var top = height - MathF.Max(corners[0].Y, corners[1].Y);
        var strip = height - AdsManager.BannerHeight;
        Assert.True(bottom <= strip - 8f, $"the pause card ends at {bottom:F0} px, the banner starts at {strip:F0}");
        Assert.True(top >= 0f, $"the pause card starts at {top:F0} px");
    }

    [Fact]
    public void A_dark_strip_covers_a_shown_banner_and_goes_with_it()
    {
        var network = new SimulatedAdNetwork { CloseAsSoonAsPossible = true };
        var h = new GameHarness(width: 540, height: 960, loadingScreen: true,
            services: new PlatformServices { Ads = network, Analytics = new Fakes.FakeAnalyticsPlatform() });
        // The ads manager may not exist yet in the early frames; the null then counts as no banner
        // and the wait goes on.
        Assert.True(h.Host.RunUntil(() => Kernel.ResolveDirty<AdsManager>()?.IsBannerShowing() == true, 60 * 60), "no banner showed");
        h.Host.RunFrames(2);
        var panel = h.FindComponent<SyncToBanner>()!.bannerUiBackground!;

        Assert.True(panel.ActiveInHierarchy);
        var canvas = Canvas.Of(panel)!;
        var rect = panel.GetComponent<UiRect>()!.Rect;
        // The banner's height is in pixels; on this window a canvas unit is half a pixel.
        Assert.Equal(0.5f, canvas.ScaleFactor, 3);
        // The margin is in canvas units and the banner in pixels, so both sides are compared in
        // pixels. At a scale of 0.5, an 84 px banner needs a panel of 168 units plus the margin.
        Assert.Equal(AdsManager.BannerHeight + SceneData.BannerBackdropMargin * canvas.ScaleFactor, rect.Height * canvas.ScaleFactor, 1);
        Assert.Equal(canvas.Size.X, rect.Width, 1);
        Assert.Contains(h.Log.Recent, line => line.EndsWith("Service:Orvane SyncToBanner: True", StringComparison.Ordinal));

        // Destroying the banner must take its backdrop away too, or a dark band would stay over an
        // empty strip.
        Kernel.ResolveDirty<AdsManager>()!.DestroyBanner();
        h.Host.RunFrames(2);
        Assert.False(panel.ActiveInHierarchy);
        Assert.Contains(h.Log.Recent, line => line.EndsWith("Service:Orvane SyncToBanner: False", StringComparison.Ordinal));
    }

    [Fact]
    public void Without_an_ad_network_the_strip_never_shows()
    {
        var h = new GameHarness(width: 540, height: 960, loadingScreen: true);
        Assert.True(h.Host.RunUntil(() => Cubrio_MainState.state == State.Ingame, 60 * 60));
        // Two more seconds of play, so a panel that appeared late would still be caught.
        h.Host.RunFrames(120);
        var panel = h.FindComponent<SyncToBanner>()!.bannerUiBackground!;
        Assert.False(panel.ActiveInHierarchy);
    }

    /// <summary>A game in play on the simulated network, its first deal dealt and its banner shown.</summary>
    private static GameHarness PlayingUnderABanner(int width, int height)
    {
        var h = new GameHarness(width: width, height: height, loadingScreen: true,
            services: new PlatformServices { Ads = new SimulatedAdNetwork { CloseAsSoonAsPossible = true }, Analytics = new Fakes.FakeAnalyticsPlatform() });
        // The banner and the start of play can come in either order, so the wait asks for both at
        // once. The deal is awaited afterwards because the tray tests measure its blocks.
        Assert.True(h.Host.RunUntil(() => Kernel.ResolveDirty<AdsManager>()?.IsBannerShowing() == true && Cubrio_MainState.state == State.Ingame, 60 * 60),
            "no banner showed");
        h.WaitForDeal();
        return h;
    }
}
