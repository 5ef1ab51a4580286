using System.Collections;
using System.Numerics;
using Cubrio.Kit.Core;
using Cubrio.Platform.Engine;
using Cubrio.Platform.Graphics;
using Cubrio.Platform.Ui;

namespace Cubrio.Kit.Ads;

/// <summary>
/// The full-screen loading cover the ads manager puts up around an interstitial, so the ad does not cut
/// into the game mid-motion. One persistent instance, on a canvas above everything; input is held while
/// it is up, and it takes itself down if a sequence forgets to.
/// </summary>
public sealed class LoadingTransition : Component
{
    public const int DrawingOrder = 999;

    /// <summary>Unscaled seconds of the fade in and of the fade out.</summary>
    private const float FadeSeconds = 0.3f;

    private static readonly Color CoverColour = Color.FromHex("#0B0E1CF2");
    private static readonly Color TextColour = Color.FromHex("#C9D1F0");
    private static readonly Color PulseColour = Color.FromHex("#7FE3FF");

    /// <summary>The registered cover; null until one is created or found.</summary>
    public static LoadingTransition? Instance { get; private set; }

    /// <summary>Alternative contents; only the one a show asks for is active.</summary>
    public Node[] activeOnShows = [];

    /// <summary>The cover's common opacity and input switch; made on the cover's node when not given.</summary>
    public UiGroup? group;

    /// <summary>Real seconds the full cover stays before the ad is called.</summary>
    public readonly PlayerPrefRemoteFloat delay_after_in_load_before_ads = new("delay_after_in_load_before_ads", 1f);

    /// <summary>Real seconds after the ad call before the caller's follow-up runs.</summary>
    public readonly PlayerPrefRemoteFloat delay_after_ads_to_action = new("delay_after_ads_to_action", 0.5f);

    private readonly WaitForSecondsRealtime _wait = new(0f);
    private readonly WaitForSecondsRealtime _safetyWait = new(0f);
    private Tween? _fade;

    /// <summary>Keeps the cover up past its safety time; cleared whenever the cover is taken down.</summary>
    public bool TurnOffForceHide { get; set; }

    private UiGroup Group => group ??= Node.GetComponent<UiGroup>() ?? Node.AddComponent<UiGroup>();

    internal static void ResetForNewProcess() => Instance = null;

    protected override void Awake() => Register();

    /// <summary>Makes this the cover the manager uses: drawn above everything, hidden, kept across scene changes.</summary>
    public void Register()
    {
        Instance = this;
        if (Node.GetComponent<Canvas>() is { } canvas) canvas.SortOrder = DrawingOrder;
        if (Node.Parent is not null) Node.SetParent(null);
        Node.Persistent = true;
        Node.SetActive(false);
    }

    /// <summary>The cover somewhere in the loaded scenes, hidden objects included, registered; null when there is none.</summary>
    public static LoadingTransition? FindAndRegister(GameEngine engine)
    {
        foreach (var root in engine.World.Roots)
        {
            if (root.GetComponentInChildren<LoadingTransition>() is not { } found) continue;
            found.Register();
            return found;
        }
        return null;
    }

    protected override void OnEnable() => StartCoroutine(SafetyHide());

    protected override void OnDisable()
    {
        TurnOffForceHide = false;
        _fade?.Kill();
    }

    private IEnumerator SafetyHide()
    {
        _safetyWait.Seconds = 2f * delay_after_in_load_before_ads.Value + 1f;
        yield return _safetyWait;
        if (!TurnOffForceHide) Node.SetActive(false);
    }

    /// <summary>Puts the cover up with the content at <paramref name="index"/>, fades it in, then holds it.</summary>
    public IEnumerator LoadingIn(int index)
    {
        Node.SetActive(true);
        var shown = Math.Clamp(index, 0, activeOnShows.Length);
        for (var i = 0; i < activeOnShows.Length; i++) activeOnShows[i].SetActive(i == shown);
        Group.Alpha = 0f;
        Group.BlocksRaycasts = true;
        yield return Fade(1f);
        _wait.Seconds = delay_after_in_load_before_ads.Value;
        yield return _wait;
    }

    /// <summary>Waits, runs the caller's follow-up, lets input through, fades the cover out and hides it.</summary>
    public IEnumerator LoadingOut(Action? action)
    {
        _wait.Seconds = delay_after_ads_to_action.Value;
        yield return _wait;
        action?.Invoke();
        Group.BlocksRaycasts = false;
        yield return Fade(0f);
        Node.SetActive(false);
    }

    private IEnumerator Fade(float to)
    {
        var from = Group.Alpha;
        var target = Group;
        _fade?.Kill();
        var fade = Engine.Tweens.Run(FadeSeconds, p => target.Alpha = from + (to - from) * p, this).SetUnscaled();
        _fade = fade;
        while (fade.IsActive) yield return null;
        target.Alpha = to;
    }

    /// <summary>The kit's own cover: a dark full-screen panel with a short "Loading" line and a pulsing bar.</summary>
    public static LoadingTransition Create(GameEngine engine, Vector2 referenceResolution)
    {
        var root = engine.CreateNode("LoadingTransition");
        root.AddComponent(new Canvas { ReferenceResolution = referenceResolution, MatchWidthOrHeight = 0.5f });
        var group = root.AddComponent<UiGroup>();

        var cover = engine.CreateNode("Cover", root);
        cover.AddComponent<UiRect>().Stretch();
        cover.AddComponent(new UiImage { Color = CoverColour, RaycastTarget = true });

        var content = engine.CreateNode("Loading", root);
        content.AddComponent<UiRect>().Stretch();
        var text = engine.CreateNode("Text", content);
        text.AddComponent<UiRect>().Place(new Vector2(0.5f, 0.5f), new Vector2(0f, 30f), new Vector2(800f, 110f));
        var label = text.AddComponent(new UiText { FontSize = 72f, Color = TextColour });
        label.Set("Loading");
        var pulse = engine.CreateNode("Pulse", content);
        pulse.AddComponent<UiRect>().Place(new Vector2(0.5f, 0.5f), new Vector2(0f, -50f), new Vector2(220f, 10f));
        pulse.AddComponent(new UiImage { Color = PulseColour, RaycastTarget = false });
        pulse.AddComponent(new FadeScript());

        return root.AddComponent(new LoadingTransition { activeOnShows = [content], group = group });
    }
}
