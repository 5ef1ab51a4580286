using System.Collections;
using System.Numerics;
using Cubrio.Game.Board;
using Cubrio.Kit.Ads;
using Cubrio.Kit.Core;
using Cubrio.Platform.Engine;
using Cubrio.Platform.Graphics;
using Cubrio.Platform.Ui;

namespace Cubrio.Game.Screens;

/// <summary>
/// Lays out the play screen: the board's background cells, the camera fitted to the board's width,
/// the tray and top bar moved down on tall screens, and the diagonal intro wave of a fresh game.
/// </summary>
public sealed partial class Cubrio_ScreenCtr : Component
{
    public const float defaultScreenRatio = 1.7777778f;

    public Func<Cubrio_ScreenCtr, Node> BgUnit = null!;
    public Node parentCell = null!;
    public Camera cam = null!;
    public float orthographicSizeMin = 8f;
    public float distanceEdge = 1f;
    public Node[] listPattemTrans = [];
    public float defaultPattemY = -2.4f;
    public float F = 1.5f;
    public UiRect? topRec;
    public float defaultPattemUIY = -250f;
    public float FUI = 540f;
    public int myR;
    public int myC;
    public float defaultScreen = defaultScreenRatio;
    public float currentScren;
    public Node[] grid = [];
    public bool gridMoving;
    public float waitStep = 0.045f;
    public float durationScaleUp = 0.28f;
    public AnimationCurve acScale = AnimationCurve.FromEase(Ease.OutBack);

    /// <summary>The canvas whose width/height match follows the screen's shape.</summary>
    public Canvas? canvas;

    private readonly WaitForSeconds _waitStep = new(0f);
    private int _fittedWidth;
    private int _fittedHeight;
    private float _fittedBanner;
    private Vector2 _centre;
    private AdsManager? _ads;
    private bool _bannerShown;
    private float _expectedBanner;

    public void Fix(int row, int col)
    {
        myR = row;
        myC = col;
        grid = new Node[row * col];
        _centre = cam.Position;
        KeepPortraitLayout();
        CreateBG(row, col);
        FitToScreen();
    }

    /// <summary>The window was resized, or a banner came or went: fit the camera, tray and top bar again.</summary>
    protected override void Update()
    {
        FinishLandscape();
        var resized = cam.ScreenWidth != _fittedWidth || cam.ScreenHeight != _fittedHeight;
        if (resized) ExpectBanner();
        if (resized || BannerPixels() != _fittedBanner)
        {
            FitToScreen();
            foreach (var slot in listPattemTrans) slot.GetComponent<Cubrio_NextViewer>()?.Relayout();
        }
    }

    /// <summary>The strip at the bottom the layout keeps for the banner, in screen pixels.</summary>
    public float BannerRoom => Math.Min(_fittedBanner, cam.ScreenHeight * 0.5f);

    /// <summary>
    /// The strip at the bottom a banner covers, in screen pixels; the game lays itself out above it. While banners
    /// are on, the room is kept before the first one arrives (and between two), so the board never jumps.
    /// </summary>
    private float BannerPixels() => _bannerShown ? Math.Max(0f, AdsManager.BannerHeight) : _expectedBanner;

    // Asked of the manager only when something changed: the answer reads remote settings.
    private void ExpectBanner() => _expectedBanner = _ads is null ? 0f : Math.Max(0f, _ads.ExpectedBannerHeight());

    // The manager says when a banner comes or goes; asking it every frame would log every frame.
    protected override void Start()
    {
        _ads = Kernel.ResolveDirty<AdsManager>();
        if (_ads is null) return;
        _bannerShown = _ads.IsBannerShowing();
        ExpectBanner();
        _ads.onBannerShow.Action += OnBannerShow;
    }

    private void OnBannerShow(bool shown)
    {
        _bannerShown = shown;
        ExpectBanner();
    }

    protected override void OnDestroy()
    {
        if (_ads is not null) _ads.onBannerShow.Action -= OnBannerShow;
    }

    private void FitToScreen()
    {
        _fittedWidth = cam.ScreenWidth;
        _fittedHeight = cam.ScreenHeight;
        _fittedBanner = BannerPixels();
        defaultScreen = defaultScreenRatio;
        // Laid out for the screen above the banner: the camera keeps that layout's scale and shows the
        // strip below it as extra room under the tray.
        var usable = Math.Max(1f, cam.ScreenHeight - Math.Min(_fittedBanner, cam.ScreenHeight * 0.5f));
        currentScren = usable / Math.Max(1, cam.ScreenWidth);
        if (FitLandscape(usable)) return;
        var fitted = Math.Max(orthographicSizeMin, (distanceEdge + myC) / (2f * Math.Max(1, cam.ScreenWidth) / usable));
        cam.OrthographicSize = fitted * cam.ScreenHeight / usable;
        cam.Position = _centre - new Vector2(0f, cam.OrthographicSize - fitted);
        // Tall screens are limited by their width, the others by their height; the canvas follows,
        // so a canvas unit covers the same part of the board on every screen.
        if (canvas is not null) canvas.MatchWidthOrHeight = currentScren > defaultScreen ? 0f : 1f;
        RestorePortraitLayout();
        FixPattemPos();
    }

    public void CreateBG(int row, int col)
    {
        for (var i = 0; i < row; i++)
        {
            for (var j = 0; j < col; j++)
            {
                var cell = BgUnit(this);
                cell.SetParent(parentCell);
                cell.Position = new Vector3(j - 0.5f, i - 0.5f, 0f);
                grid[i + j * row] = cell;
            }
        }
    }

    public void FixPattemPos()
    {
        var extra = currentScren > defaultScreen ? currentScren - defaultScreen : 0f;
        foreach (var slot in listPattemTrans)
        {
            var p = slot.Position;
            slot.Position = new Vector3(p.X, defaultPattemY - extra * F, p.Z);
        }
        if (topRec is not null) topRec.AnchoredPosition = new Vector2(0f, defaultPattemUIY - extra * FUI);
        CaptionPosition = new Vector2(portraitCaption.X, defaultPattemY - extra * F + portraitCaption.Y);
    }

    public void StartAnim()
    {
        for (var k = 0; k < 64 && k < grid.Length; k++) grid[k].LocalScale = Vector3.Zero;
        MainAudio.Main.PlaySound(TypeAudio.StartGame);
        StartCoroutine(Step());
    }

    public void StartNoAnim()
    {
    }

    public IEnumerator Step()
    {
        gridMoving = true;
        _waitStep.Seconds = waitStep;
        for (var d = 0; d <= 14; d++)
        {
            if (d <= 7)
            {
                for (var c = 0; c <= d; c++) StartCoroutine(ScaleUpUnit(d - c + 8 * c));
            }
            else
            {
                for (var c = 7; c >= d - 7; c--) StartCoroutine(ScaleUpUnit(d - c + 8 * c));
            }
            yield return _waitStep;
        }
        gridMoving = false;
    }

    public IEnumerator ScaleUpUnit(int index)
    {
        var cell = grid[index];
        var t = 0f;
        while (t < durationScaleUp)
        {
            t += DeltaTime;
            var s = acScale.Evaluate(t / durationScaleUp);
            cell.LocalScale = new Vector3(s, s, s);
            yield return null;
        }
        cell.LocalScale = Vector3.One;
    }
}
