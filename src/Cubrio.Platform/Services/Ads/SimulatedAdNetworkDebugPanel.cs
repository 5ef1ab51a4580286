/*
 * Builds the inspector's nodes once, hidden, and afterwards only fills and places them. SetOpen
 * shows or hides the root, adds buttons for debug actions that have none yet and lets the next
 * Refresh through at once. Refresh copies the network's state into the texts, and Layout sizes
 * everything from the screen; both return at once while the panel is closed, so they have an
 * effect only after SetOpen(true). The close button goes through the network's CloseInspector
 * instead of hiding the panel itself.
 */
using System.Globalization;
using System.Numerics;
using System.Text;
using Cubrio.Platform.Engine;
using Cubrio.Platform.Graphics;
using Cubrio.Platform.Ui;
using Art = Cubrio.Platform.Services.Ads.SimulatedAdNetworkArt;

namespace Cubrio.Platform.Services.Ads;

/// <summary>
/// The ad inspector: an in-window list of the network's state and of its latest ad objects (format, ad
/// unit, state, serving adapter), and below it a button for each of the maker's test actions. Opened by the kit
/// or by the debug key; refreshed twice a second while open.
/// </summary>
internal sealed class SimulatedAdNetworkDebugPanel
{
    /// <summary>
    /// The row texts are made once, so this is also the limit on how many ads are listed at a time.
    /// </summary>
    public const int Rows = 14;
    private const double RefreshSeconds = 0.5;

    private readonly Node _root;
    private readonly UiImage _card;
    private readonly UiText _title;
    private readonly UiText _status;
    private readonly UiText[] _rows = new UiText[Rows];
    private const int ActionColumns = 2;

    private readonly SimulatedAdNetwork _network;
    private readonly GameEngine _engine;
    private readonly Art _art;
    private readonly List<UiButton> _actionButtons = [];
    private readonly StringBuilder _line = new();
    /// <summary>
    /// Minus infinity makes the elapsed time infinite, so the next Refresh is never held back by
    /// the interval.
    /// </summary>
    private double _refreshedAt = double.NegativeInfinity;

    public SimulatedAdNetworkDebugPanel(GameEngine engine, Node canvas, Art art, SimulatedAdNetwork network)
    {
        _network = network;
        _engine = engine;
        _art = art;
        _root = Art.Rect(engine, canvas, "AdInspector");
        _root.GetComponent<UiRect>()!.Stretch();
        // Made before the card so that it lies beneath it, and it catches the pointer where the
        // card does not.
        Art.Image(engine, _root, "Backdrop", null, Art.Backdrop, catchesPointer: true).Node.GetComponent<UiRect>()!.Stretch();
        _card = art.CardImage(engine, _root, "Card");
        _title = Art.Text(engine, _card.Node, "Title", Art.Ink);
        _title.Set("Ad inspector (simulated)");
        _status = Art.Text(engine, _card.Node, "Status", Art.Muted);
        for (var i = 0; i < Rows; i++) _rows[i] = Art.Text(engine, _card.Node, "Row", Art.Ink, TextAlign.Left);
        CloseButton = art.CloseButton(engine, _root, network.CloseInspector);
        _root.SetActive(false);
    }

    public UiButton CloseButton { get; }

    /// <summary>The buttons of the test actions, in their order.</summary>
    public IReadOnlyList<UiButton> ActionButtons => _actionButtons;

    public bool IsOpen => _root.ActiveSelf;

    /// <summary>The lines shown, status first; for tests and the log.</summary>
    public IEnumerable<string> Lines => new[] { _status.Text.ToString() }.Concat(_rows.Select(r => r.Text.ToString()).Where(t => t.Length > 0));

    public void SetOpen(bool open)
    {
        if (open) AddActionButtons();
        _root.SetActive(open);
        _refreshedAt = double.NegativeInfinity;
    }

    // Actions are added while the game starts, after the inspector is built: their buttons come when it opens.
    private void AddActionButtons()
    {
        // Starts at the number of buttons already made, so reopening adds no duplicates: with
        // three buttons and five actions, only actions 3 and 4 get one. This relies on new actions
        // being appended to the end of the list.
        var actions = _engine.DebugActions.All;
        for (var i = _actionButtons.Count; i < actions.Count; i++)
        {
            // A local for each pass, so every click handler keeps its own label; the action is run
            // by that label, not by its index.
            var label = actions[i].Label;
            var node = Art.Rect(_engine, _card.Node, "Action " + label);
            node.AddComponent(new UiImage { Sprite = _art.Panel, Color = Art.Button });
            var button = node.AddComponent<UiButton>();
            button.Click += () =>
            {
                _engine.Log.Info($"ad inspector: test action {label}");
                _engine.DebugActions.Run(label);
            };
            var text = Art.Text(_engine, node, "Label", Color.White);
            text.Node.GetComponent<UiRect>()!.Stretch();
            text.Set(label);
            _actionButtons.Add(button);
        }
    }

    public void Refresh(double now)
    {
        if (!IsOpen || now - _refreshedAt < RefreshSeconds) return;
        _refreshedAt = now;
        _status.Set(string.Create(CultureInfo.InvariantCulture,
            $"{(_network.Initialized ? "initialised" : "not initialised")}, {_network.TestDeviceIds.Count} test devices, fill {_network.Config.FillRate}, latency {_network.Config.LoadLatencySeconds} s"));
        var ads = _network.Inventory;
        // Shows the end of the inventory: with 20 ads, first is 6 and the rows hold ads 6 to 19;
        // with 5 ads, first is 0 and the last nine rows are blanked.
        var first = Math.Max(0, ads.Count - Rows);
        for (var i = 0; i < Rows; i++)
        {
            var index = first + i;
            if (index >= ads.Count)
            {
                // Clears what an earlier refresh may have left; Lines skips empty rows.
                _rows[i].Set("");
                continue;
            }
            var ad = ads[index];
            // An ad without a response has no adapter yet; the empty text has no dot and is
            // appended as it is.
            var adapter = ad.GetResponseInfo()?.MediationAdapterClassName ?? "";
            var dot = adapter.LastIndexOf('.');
            // Only the part after the last dot is shown, so
            // "com.google.ads.mediation.admob.AdMobAdapter" reads "AdMobAdapter".
            _line.Clear()
                .Append(ad.Format.ToString().PadRight(16)).Append("...").Append(SimulatedAdNetwork.Tail(ad.AdUnitId)).Append("  ")
                .Append(ad.State.ToString().PadRight(10)).Append(dot >= 0 ? adapter[(dot + 1)..] : adapter);
            _rows[i].Set(_line.ToString());
        }
    }

    public void Layout(int width, int height, float dp)
    {
        if (!IsOpen) return;
        var card = new Vector2(MathF.Min(width * 0.94f, 520 * dp), MathF.Min(height * 0.8f, 600 * dp));
        Art.Place(_card, new Vector2(0.5f, 0.5f), Vector2.Zero, card);
        var top = new Vector2(0.5f, 1f);
        Art.Place(_title, top, new Vector2(0, -30 * dp), new Vector2(card.X * 0.7f, 30 * dp));
        _title.FontSize = 18 * dp;
        Art.Place(_status, top, new Vector2(0, -58 * dp), new Vector2(card.X * 0.92f, 18 * dp));
        _status.FontSize = 12 * dp;
        // Rounds up: five actions in two columns need (5 + 1) / 2 = 3 rows, and none need 0.
        var actionRows = (_actionButtons.Count + ActionColumns - 1) / ActionColumns;
        var buttonHeight = MathF.Min(30 * dp, card.Y * 0.06f);
        var actionsHeight = actionRows * (buttonHeight + 6 * dp);
        // The rows share what the heading and the buttons leave, up to 22 dp each. At a dp of 1, a
        // screen 500 high and four actions, the card is 400 high and the buttons take 2 * (24 + 6)
        // = 60, so a row gets 240 / 14, about 17.
        var rowHeight = MathF.Min(22 * dp, (card.Y - 100 * dp - actionsHeight) / Rows);
        for (var i = 0; i < Rows; i++)
        {
            Art.Place(_rows[i], top, new Vector2(0, -88 * dp - i * rowHeight), new Vector2(card.X * 0.92f, rowHeight));
            _rows[i].FontSize = MathF.Min(13 * dp, rowHeight * 0.8f);
        }
        var buttonWidth = (card.X * 0.92f - 8 * dp) / ActionColumns;
        for (var i = 0; i < _actionButtons.Count; i++)
        {
            var (row, column) = (i / ActionColumns, i % ActionColumns);
            // Measured from the card's middle: for a card 500 wide at a dp of 1 the buttons are
            // 226 wide, and their centres lie at -117 and 117.
            var x = -card.X * 0.46f + buttonWidth * 0.5f + column * (buttonWidth + 8 * dp);
            // Measured up from the card's bottom edge, so the row number is reversed to keep the
            // first actions at the top.
            var y = 16 * dp + (actionRows - 1 - row) * (buttonHeight + 6 * dp) + buttonHeight * 0.5f;
            Art.Place(_actionButtons[i], new Vector2(0.5f, 0f), new Vector2(x, y), new Vector2(buttonWidth, buttonHeight));
            _actionButtons[i].Node.GetComponentInChildren<UiText>()!.FontSize = MathF.Min(13 * dp, buttonHeight * 0.5f);
        }
        var close = 40 * dp;
        // The button is a child of the root, not of the card, so its place in the card's top right
        // corner is worked out from the centre they share; its own centre lies 28 dp in from both
        // edges.
        Art.Place(CloseButton, new Vector2(0.5f, 0.5f), new Vector2(card.X * 0.5f - close * 0.7f, card.Y * 0.5f - close * 0.7f), new Vector2(close, close));
        CloseButton.Node.GetComponentInChildren<UiText>()!.FontSize = 20 * dp;
    }
}
