/*
 * Keeps a pool of strips and matches it to the network's banners on each Sync. Sync walks the
 * banners in list order, hands the n-th visible one the n-th strip, lays that strip out and
 * switches off the strips left over. A tap runs the other way: the strip's button looks up the
 * view the strip holds at that moment and passes it to the network as a click. The pool grows when
 * more banners are visible than it has strips, and it does not shrink.
 */
using System.Numerics;
using Cubrio.Platform.Engine;
using Cubrio.Platform.Ui;
using Art = Cubrio.Platform.Services.Ads.SimulatedAdNetworkArt;

namespace Cubrio.Platform.Services.Ads;

/// <summary>
/// The shown banners: a strip across the bottom (or top) of the screen for a standard banner, a box for a
/// medium rectangle, each marked "Test ad". A tap on one is the banner's click. Strips are kept and reused.
/// </summary>
internal sealed class SimulatedAdNetworkBannerStrips(GameEngine engine, Node canvas, Art art, SimulatedAdNetwork network)
{
    private readonly List<Strip> _strips = [];

    // Made before the full-screen panels, so those draw over the banners and take the pointer first.
    private readonly Node _container = Stretched(engine, canvas);

    public int VisibleCount { get; private set; }

    /// <summary>The strip of a shown banner, for a test that taps it.</summary>
    public UiButton? ButtonOf(SimulatedBannerView view)
    {
        foreach (var s in _strips)
        {
            if (ReferenceEquals(s.View, view) && s.Node.ActiveSelf) return s.Button;
        }
        return null;
    }

    /// <summary>
    /// With three banners of which the second is hidden, the first takes strip 0 and the third
    /// strip 1, so a strip can change its banner when another one is hidden or shown.
    /// </summary>
    public void Sync(IReadOnlyList<SimulatedBannerView> banners, float dp, int screenWidth)
    {
        var used = 0;
        for (var i = 0; i < banners.Count; i++)
        {
            var view = banners[i];
            if (!view.Visible) continue;
            var strip = used < _strips.Count ? _strips[used] : Add();
            used++;
            // The label is set only when the strip changes hands; a view's size and format are
            // fixed at construction, so the text cannot go stale in between.
            if (!ReferenceEquals(strip.View, view))
            {
                strip.View = view;
                strip.Label.Set(view.Format == SimulatedAdFormat.MediumRectangle ? "Medium rectangle " + view.Size : "Banner " + view.Size);
            }
            Layout(strip, view, dp, screenWidth);
            if (!strip.Node.ActiveSelf) strip.Node.SetActive(true);
        }
        VisibleCount = used;
        for (var i = used; i < _strips.Count; i++)
        {
            var strip = _strips[i];
            // Dropping the view turns a late click into a no-op, and makes the next Sync that uses
            // this strip set its label again.
            strip.View = null;
            if (strip.Node.ActiveSelf) strip.Node.SetActive(false);
        }
    }

    private Strip Add()
    {
        var image = Art.Image(engine, _container, "Banner", art.Panel, Art.Strip, catchesPointer: true);
        var strip = new Strip(image.Node, image.Node.AddComponent(new UiButton { TakesFocus = false }), Art.Image(engine, image.Node, "Badge", art.Panel, Art.Badge, false),
            Art.Text(engine, image.Node, "Label", Art.StripText));
        var badgeText = Art.Text(engine, strip.Badge.Node, "Label", Art.BadgeInk);
        badgeText.Node.GetComponent<UiRect>()!.Stretch();
        badgeText.Set("Test ad");
        // Subscribed once per strip, so the view is read at click time; capturing it here would
        // report clicks for the strip's first banner after reuse.
        strip.Button.Click += () =>
        {
            if (strip.View is { } view) network.ClickBanner(view);
        };
        _strips.Add(strip);
        return strip;
    }

    private static Node Stretched(GameEngine engine, Node canvas)
    {
        var node = Art.Rect(engine, canvas, "Banners");
        node.GetComponent<UiRect>()!.Stretch();
        return node;
    }

    private static void Layout(Strip strip, SimulatedBannerView view, float dp, int screenWidth)
    {
        var top = view.Position == AdPosition.Top;
        var anchor = new Vector2(0.5f, top ? 1f : 0f);
        var pivot = new Vector2(0.5f, top ? 1f : 0f);
        var size = new Vector2(view.Size.Kind == AdSizeKind.AnchoredAdaptive ? screenWidth : view.GetWidthInPixels(), view.GetHeightInPixels());
        strip.Node.GetComponent<UiRect>()!.Place(anchor, Vector2.Zero, size, pivot);
        var badge = new Vector2(70 * dp, 22 * dp);
        var medium = view.Format == SimulatedAdFormat.MediumRectangle;
        var badgeAt = medium ? new Vector2(0.5f, 1f) : new Vector2(0f, 0.5f);
        // Half the badge's width is added because the position is that of its centre: 12 + 35 = 47
        // dp leaves a 12 dp margin on the left.
        Art.Place(strip.Badge, badgeAt, medium ? new Vector2(0, -20 * dp) : new Vector2(12 * dp + badge.X * 0.5f, 0), badge);
        strip.Badge.Node.GetComponentInChildren<UiText>()!.FontSize = 13 * dp;
        Art.Place(strip.Label, new Vector2(0.5f, 0.5f), medium ? Vector2.Zero : new Vector2(40 * dp, 0), new Vector2(size.X * 0.7f, 20 * dp));
        strip.Label.FontSize = 15 * dp;
    }

    private sealed class Strip(Node node, UiButton button, UiImage badge, UiText label)
    {
        public Node Node { get; } = node;

        public UiButton Button { get; } = button;

        public UiImage Badge { get; } = badge;

        public UiText Label { get; } = label;

        public SimulatedBannerView? View { get; set; }
    }
}
