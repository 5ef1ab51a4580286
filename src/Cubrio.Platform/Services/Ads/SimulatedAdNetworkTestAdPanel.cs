/*
 * Builds one set of card nodes under the given canvas and reuses it for two purposes: a
 * full-screen ad (Open) and a tapped banner's page (OpenLanding). Both rewrite what the other may
 * have left in the texts and buttons, then activate the root. SetCountdown takes an ad from
 * counting down to closable, and Layout places the parts while the panel is open. Taps and the
 * close button go to the network; Close is what hides the panel.
 */
using System.Globalization;
using System.Numerics;
using Cubrio.Platform.Engine;
using Cubrio.Platform.Graphics;
using Cubrio.Platform.Ui;
using Art = Cubrio.Platform.Services.Ads.SimulatedAdNetworkArt;

namespace Cubrio.Platform.Services.Ads;

/// <summary>
/// The full-screen test ad: a card marked "Test ad" over a dark backdrop that takes the pointer, with the
/// format, the ad unit, a count-down and, once it has counted down, a close button. A tapped banner's
/// advertiser page is the same card, closable at once.
/// </summary>
internal sealed class SimulatedAdNetworkTestAdPanel
{
    private static readonly Vector2 Centre = new(0.5f, 0.5f);

    private readonly Node _root;
    private readonly UiImage _card;
    private readonly UiImage _badge;
    private readonly UiText _badgeText;
    private readonly UiText _format;
    private readonly UiText _unit;
    private readonly UiText _note;
    private readonly UiText _countdown;
    /// <summary>
    /// Last count written to the card; -1 means none since the ad opened, so the next count from
    /// zero up is taken as a change.
    /// </summary>
    private int _shownSeconds = -1;
    private bool _rewarded;
    private bool _landing;

    public SimulatedAdNetworkTestAdPanel(GameEngine engine, Node canvas, Art art, SimulatedAdNetwork network)
    {
        _root = Art.Rect(engine, canvas, "TestAd");
        _root.GetComponent<UiRect>()!.Stretch();
        Art.Image(engine, _root, "Backdrop", null, Art.Backdrop, catchesPointer: true).Node.GetComponent<UiRect>()!.Stretch();
        _card = art.CardImage(engine, _root, "Card");
        // Ads take no keyboard focus: the back key closes the card, as on a phone.
        Body = _card.Node.AddComponent(new UiButton { TakesFocus = false });
        Body.Click += network.ClickShowing;
        _badge = Art.Image(engine, _card.Node, "Badge", art.Panel, Art.Badge, catchesPointer: false);
        _badgeText = Art.Text(engine, _badge.Node, "Label", Art.BadgeInk);
        _badgeText.Node.GetComponent<UiRect>()!.Stretch();
        _badgeText.Set("Test ad");
        _format = Art.Text(engine, _card.Node, "Format", Art.Ink);
        _unit = Art.Text(engine, _card.Node, "Unit", Art.Muted);
        _note = Art.Text(engine, _card.Node, "Note", Art.Muted);
        _countdown = Art.Text(engine, _card.Node, "Countdown", Art.Ink);
        CloseButton = art.CloseButton(engine, _root, network.CloseTop);
        CloseButton.TakesFocus = false;
        CloseButton.Node.SetActive(false);
        _root.SetActive(false);
    }

    public bool IsOpen => _root.ActiveSelf;

    /// <summary>The ad itself: a tap is a click that opens nothing.</summary>
    public UiButton Body { get; }

    public UiButton CloseButton { get; }

    public string CountdownText => _countdown.Text.ToString();

    public void Open(SimulatedFullScreenAd ad)
    {
        _landing = false;
        _rewarded = ad.Format == SimulatedAdFormat.Rewarded;
        _format.Set(ad.Format switch
        {
            SimulatedAdFormat.Rewarded => "Rewarded video",
            SimulatedAdFormat.AppOpen => "App open ad",
            _ => "Interstitial",
        });
        _unit.Set("ad unit " + ad.AdUnitId);
        _note.Set(_rewarded ? "Watch to the end for the reward" : "Simulated: a tap opens nothing");
        // OpenLanding turns off taps on the shared card, so an ad has to turn them on again.
        Body.Interactable = true;
        // Forgets the previous ad's count. Had that ad ended at 0 and this one been closable from
        // its first update, SetCountdown would see 0 again, return early and leave the close
        // button hidden.
        _shownSeconds = -1;
        CloseButton.Node.SetActive(false);
        _root.SetActive(true);
    }

    public void OpenLanding(SimulatedBannerView view)
    {
        _landing = true;
        _rewarded = false;
        _format.Set("Advertiser page");
        _unit.Set("ad unit " + view.AdUnitId);
        _note.Set("A banner was tapped: nothing opens");
        // SetCountdown ignores a landing page, so the last ad's text has to be cleared here.
        _countdown.Set("");
        Body.Interactable = false;
        CloseButton.Node.SetActive(true);
        _root.SetActive(true);
    }

    public void SetCountdown(double secondsLeft, bool closable)
    {
        if (_landing) return;
        // Rounds up, so 4.2 seconds left reads 5 and 0.3 still reads 1; a closable ad counts as 0
        // whatever time is left. An unchanged count returns below, which spares building a string
        // on every call.
        var whole = closable ? 0 : (int)Math.Ceiling(secondsLeft);
        if (whole == _shownSeconds) return;
        _shownSeconds = whole;
        if (closable) _countdown.Set(_rewarded ? "Reward earned" : "You can close the ad");
        else _countdown.Set(string.Create(CultureInfo.InvariantCulture, $"{(_rewarded ? "Reward in" : "Close in")} {whole}"));
        if (CloseButton.Node.ActiveSelf != closable) CloseButton.Node.SetActive(closable);
    }

    public void Close() => _root.SetActive(false);

    /// <summary>Sizes in screen pixels (the overlay's canvas unit) from the density.</summary>
    public void Layout(int width, int height, float dp)
    {
        if (!IsOpen) return;
        // A share of the screen, capped in density units: 1920 x 1080 at density 1 gives the caps,
        // 420 x 520, while 1080 x 1920 at density 3 gives the shares, 928.8 x 1190.4.
        var card = new Vector2(MathF.Min(width * 0.86f, 420 * dp), MathF.Min(height * 0.62f, 520 * dp));
        Art.Place(_card, Centre, Vector2.Zero, card);
        var top = new Vector2(0.5f, 1f);
        Art.Place(_badge, top, new Vector2(0, -28 * dp), new Vector2(120 * dp, 40 * dp));
        _badgeText.FontSize = 22 * dp;
        Line(_format, top, -card.Y * 0.30f, card.X, 30 * dp);
        Line(_unit, top, -card.Y * 0.30f - 32 * dp, card.X, 10.5f * dp);
        Line(_note, Centre, -10 * dp, card.X, 16 * dp);
        Line(_countdown, new Vector2(0.5f, 0f), 48 * dp, card.X, 26 * dp);
        var close = 44 * dp;
        // The button hangs on the root, not the card, so its offset starts at the centre they
        // share: for a 420 x 520 card at density 1 it is (210 - 33, 260 - 33) = (177, 227).
        Art.Place(CloseButton, Centre, new Vector2(card.X * 0.5f - close * 0.75f, card.Y * 0.5f - close * 0.75f), new Vector2(close, close));
        CloseButton.Node.GetComponentInChildren<UiText>()!.FontSize = 22 * dp;
    }

    private static void Line(UiText text, Vector2 anchor, float y, float width, float size)
    {
        Art.Place(text, anchor, new Vector2(0, y), new Vector2(width * 0.92f, size * 1.3f));
        text.FontSize = size;
    }
}
