using System.Numerics;
using Cubrio.Kit.Core;
using Cubrio.Platform.Engine;
using Cubrio.Platform.Ui;

namespace Cubrio.Kit.Ads;

/// <summary>
/// A panel behind the banner: shown while a banner is, as tall as the banner plus <see cref="AddHeight"/>, so the
/// banner sits on a calm strip of the game's own rather than over whatever lies under it.
/// </summary>
public sealed class SyncToBanner : KernelLoadedView
{
    /// <summary>The panel, a UI node whose width is left as it is.</summary>
    public Node? bannerUiBackground;

    public float addHeight = 100f;

    public float iosHomeButtonHeight;

    public bool test;

    private AdsManager? _ads;

    public float AddHeight => addHeight;

    /// <summary>The panel's height becomes the banner's plus <see cref="AddHeight"/>; its width stays.</summary>
    public void Resize()
    {
        if (bannerUiBackground?.GetComponent<UiRect>() is not { } rect) return;
        // The banner's height is in screen pixels and the panel's in its canvas's units. On a phone's canvas the two
        // are about the same; on a window half that size a pixel is two units, and the panel would cover half the banner.
        var scale = Canvas.Of(bannerUiBackground)?.ScaleFactor ?? 1f;
        var banner = scale > 0f ? AdsManager.BannerHeight / scale : AdsManager.BannerHeight;
        rect.SizeDelta = new Vector2(rect.SizeDelta.X, banner + AddHeight);
    }

    protected override void Start()
    {
        base.Start();
        Resize();
    }

    // A window resized while the banner shows changes the canvas's scale.
    protected override void Update()
    {
        base.Update();
        Resize();
    }

    public override void OnKernelLoaded()
    {
        _ads = Kernel.ResolveDirty<AdsManager>();
        Show(_ads?.IsBannerShowing() ?? false);
        if (_ads is not null) _ads.onBannerShow.Action += OnBannerShow;
    }

    private void OnBannerShow(bool shown)
    {
        UIDebugLog.Log("SyncToBanner: " + (shown ? "True" : "False"), UIDebugLog.LogType.Service);
        Show(shown);
        Resize();
    }

    /// <summary>Shows or hides the panel by the manager's word, and sizes it, on demand.</summary>
    public void Check()
    {
        Show(_ads?.IsBannerShowing() ?? false);
        Resize();
    }

    /// <summary>A desktop window's safe area is the whole window.</summary>
    public bool HaveNotch() => false;

    private void Show(bool shown)
    {
        bannerUiBackground?.SetActive(shown);
        Node.SetActive(shown);
    }

    protected override void OnDestroy()
    {
        if (_ads is not null) _ads.onBannerShow.Action -= OnBannerShow;
    }
}
