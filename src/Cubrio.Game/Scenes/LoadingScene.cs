using System.Numerics;
using Cubrio.Game.Screens;
using Cubrio.Game.Screens.Effects;
using Cubrio.Game.Services;
using Cubrio.Kit.Ads;
using Cubrio.Kit.Analytics;
using Cubrio.Kit.Core;
using Cubrio.Platform.Engine;
using Cubrio.Platform.Graphics;
using Cubrio.Platform.Ui;
using static Cubrio.Game.Scenes.UiKit;
using Canvas = Cubrio.Platform.Ui.Canvas;

namespace Cubrio.Game.Scenes;

/// <summary>The first scene: the kit's kernel, the start-up objects and the loading screen with its moving light.</summary>
public static class LoadingScene
{
    public const string Name = "LoadingScene";

    public static void Build(GameEngine engine, GameApp app)
    {
        var art = app.Art;
        engine.Camera.Background = SceneData.Background;

        // Services first: the kernel registers what is attached below it when it is created.
        var kernelNode = engine.CreateNode("Kernel");
        var analytics = kernelNode.AddComponent(new FireBaseController2());
        kernelNode.AddComponent(new AppFlyerController(app.Options.Attribution));
        kernelNode.AddComponent(new FacebookController());
        // A player who asked for no ads gets no ads manager: every ad call then finds none and shows nothing.
        if (app.Options.Advertising) BuildAds(engine, kernelNode);
        kernelNode.AddComponent(new Kernel { fireBase = analytics });

        var canvasNode = engine.CreateNode("LoadingCanvas");
        canvasNode.AddComponent(new Canvas { ReferenceResolution = SceneData.ReferenceResolution, MatchWidthOrHeight = 0.5f });
        var logo = Rect(engine, canvasNode, "Logo", Centre, new Vector2(0f, 220f), new Vector2(900f, 500f));
        var colours = art.BlockSprites;
        for (var i = 0; i < 4; i++)
        {
            var x = (i - 1.5f) * 150f;
            var lift = i % 2 == 0 ? 0f : 40f;
            var block = Image(engine, logo, $"Block{i}", colours[(i * 2 + 1) % colours.Count], Color.White, Centre, new Vector2(x, 130f + lift), new Vector2(136f, 136f));
            block.Node.AddComponent(new UIShaker { preDelay = 0.15f * i, duration = 1.2f, delay = 0.3f, fromAngle = -6f, toAngle = 6f });
        }
        Text(engine, logo, "Title", "Cubrio", 190f, Color.White, Centre, new Vector2(0f, -100f), new Vector2(900f, 220f));
        Text(engine, canvasNode, "Tagline", "fit the blocks, clear the lines", 48f, SceneData.MutedText, Centre, new Vector2(0f, -40f), new Vector2(900f, 70f));

        var track = Rect(engine, canvasNode, "Track", Centre, new Vector2(0f, -320f), new Vector2(SceneData.LoadingTrackWidth + 60f, 44f));
        track.AddComponent(new UiImage { Sprite = art.Button, Color = SceneData.PanelColour });
        var half = SceneData.LoadingTrackWidth * 0.5f;
        var lightNode = Rect(engine, track, "Light", Centre, new Vector2(-half, 0f), new Vector2(150f, 150f));
        lightNode.AddComponent(new UiImage { Sprite = art.Glow, Color = Color.FromHex("#7FE3FF") });
        var light = lightNode.AddComponent(new MoveLerp { startPos = new Vector2(-half, 0f), endPos = new Vector2(half, 0f) });
        Text(engine, canvasNode, "Loading", "Loading…", 44f, SceneData.MutedText, Centre, new Vector2(0f, -410f), new Vector2(600f, 60f));

        // Built with the loading screen, so the house advertisement's pictures are on their way before the main
        // screen asks for them.
        CrossPromotionBuilder.HouseAd(engine, art);
        engine.CreateNode("StartUp").AddComponent(new Cubrio_SG
        {
            light = light,
            houseAdLoaded = static () => Cubrio_MoreAppController.instance?.isLoaded == true,
            showHouseAd = static () => Cubrio_MoreAppController.instance?.ShowSmartMoreApp(),
            hideHouseAd = static () => Cubrio_MoreAppController.instance?.HideSmartMoreApp(),
        });
        var loadingNode = engine.CreateNode("Loading");
        var loading = loadingNode.AddComponent(new Cubrio_Loading
        {
            duration = SceneData.LoadingDuration,
            minDuration = SceneData.LoadingFirstLaunch,
        });
        // Consent is asked for the ads' sake, so a run without ads does not ask. The asker lives below the
        // persistent loading object: it ends its routine after the main scene has taken over.
        if (app.Options.Advertising) loading.askScripts = [engine.CreateNode("AskGDPR", loadingNode).AddComponent(new AskGDPRScript())];
    }

    /// <summary>
    /// The ads manager below the kernel, with its adapters on the same node in the order the manager
    /// considers them, and the loading cover it puts up around an interstitial.
    /// </summary>
    private static void BuildAds(GameEngine engine, Node kernelNode)
    {
        var adsNode = engine.CreateNode("Ads", kernelNode);
        adsNode.AddComponent(new AdsManager());
        // The primary adapter comes first, so it is the one chosen when remote configuration names no
        // attached network. The secondary adapters are only ever active when named by remote
        // configuration ("iron_source"), hence not default candidates.
        adsNode.AddComponent(new AdsInstanceAdmob());
        adsNode.AddComponent(new AdsInstanceIronSource { isDefault = false });
        adsNode.AddComponent(new AdsInstanceMaxLovin { isDefault = false });
        LoadingTransition.Create(engine, SceneData.ReferenceResolution);
    }
}
