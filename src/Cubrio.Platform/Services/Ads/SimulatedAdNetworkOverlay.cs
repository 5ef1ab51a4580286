using System.Numerics;
using Cubrio.Platform.Engine;
using Cubrio.Platform.Input;
using Cubrio.Platform.Ui;

namespace Cubrio.Platform.Services.Ads;

/// <summary>
/// The simulated network on the frame loop: it ticks the network once a frame and holds its canvas above
/// every other one (banners, then the test ad, then the inspector). The canvas works in screen pixels.
/// While a panel covers the game it takes the back key.
/// </summary>
internal sealed class SimulatedAdNetworkOverlay(SimulatedAdNetwork network) : Component, IBackKeyHandler
{
    /// <summary>Above every canvas of the game and the kit (the loading overlay draws at 999).</summary>
    public const int CanvasSortOrder = 30000;

    public Canvas Canvas { get; private set; } = null!;

    public SimulatedAdNetworkBannerStrips Strips { get; private set; } = null!;

    public SimulatedAdNetworkTestAdPanel TestAd { get; private set; } = null!;

    public SimulatedAdNetworkDebugPanel Inspector { get; private set; } = null!;

    protected internal override void Awake()
    {
        var engine = Engine;
        Canvas = Node.AddComponent(new Canvas { SortOrder = CanvasSortOrder, MatchWidthOrHeight = 0f });
        FitCanvas();
        var art = new SimulatedAdNetworkArt();
        Strips = new SimulatedAdNetworkBannerStrips(engine, Node, art, network);
        TestAd = new SimulatedAdNetworkTestAdPanel(engine, Node, art, network);
        Inspector = new SimulatedAdNetworkDebugPanel(engine, Node, art, network);
        engine.World.Registry<IBackKeyHandler>().Add(this);
    }

    protected internal override void OnDestroy() => Engine.World.Registry<IBackKeyHandler>().Remove(this);

    protected internal override void Update() => network.Tick();

    public bool HandleBack() => network.HandleBack();

    /// <summary>Follows the window: banners, the open panels and their sizes.</summary>
    public void Sync(double now)
    {
        FitCanvas();
        var camera = Engine.Camera;
        var dp = network.Density;
        Strips.Sync(network.Banners, dp, camera.ScreenWidth);
        TestAd.Layout(camera.ScreenWidth, camera.ScreenHeight, dp);
        Inspector.Refresh(now);
        Inspector.Layout(camera.ScreenWidth, camera.ScreenHeight, dp);
    }

    // A reference resolution equal to the screen makes one canvas unit one screen pixel.
    private void FitCanvas()
    {
        var camera = Engine.Camera;
        var size = new Vector2(Math.Max(1, camera.ScreenWidth), Math.Max(1, camera.ScreenHeight));
        if (Canvas.ReferenceResolution != size) Canvas.ReferenceResolution = size;
    }
}
