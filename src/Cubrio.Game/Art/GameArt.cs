using Cubrio.Platform.Graphics;

namespace Cubrio.Game.Art;

/// <summary>
/// Every picture the game shows, drawn by code once at start. Blocks, cells and the hint are one world unit
/// across; other sprites are one unit square unless noted, pivot in the centre, and are scaled where they are used.
/// </summary>
public sealed class GameArt
{
    private readonly Task<Sprite>[] _blocks;
    private readonly Task<Sprite> _cell, _frame, _shadow, _hint, _rim, _finger, _trophy, _star, _starEmpty, _crown, _glow,
        _sparkle, _panel, _button, _circle, _ring, _focus, _spinner, _pause, _play, _soundOn, _soundOff, _close, _restart,
        _privacy, _quit, _iconStar, _download, _music, _symbols, _motion, _background;

    /// <summary>No screen shows it yet, so it is drawn only if one asks.</summary>
    private readonly Lazy<Sprite> _home = new(() => Packed(IconArt.Home()));

    /// <summary>The daily puzzle's and the statistics' pictures, drawn alongside the rest.</summary>
    private readonly Task<Sprite> _calendar, _chart, _tick;

    private Sprite[]? _blockSprites;

    private GameArt()
    {
        _calendar = Draw(IconArt.Calendar);
        _chart = Draw(IconArt.Chart);
        _tick = Draw(IconArt.Tick);
        // Every picture is independent of the others, so they are drawn side by side, and none is waited for until a
        // screen asks for it: the loading screen's few (blocks, the track, its light) are queued first, so the first
        // frame shows while the rest is still being drawn.
        _blocks = Palette.Blocks.Select((colour, i) => Draw(() => BoardArt.Block(colour, "Block" + Palette.BlockNames[i]))).ToArray();
        _button = Draw(UiArt.Button);
        _glow = Draw(UiArt.Glow);
        _trophy = Draw(RewardArt.Trophy);
        _finger = Draw(HandArt.Finger);
        _cell = Draw(BoardArt.Cell);
        _frame = Draw(BoardArt.Frame);
        _shadow = Draw(BoardArt.Shadow);
        _hint = Draw(BoardArt.HintOutline);
        _rim = Draw(BoardArt.LandingRim);
        _star = Draw(RewardArt.Star);
        _starEmpty = Draw(RewardArt.StarEmpty);
        _crown = Draw(RewardArt.Crown);
        _sparkle = Draw(UiArt.Sparkle);
        _panel = Draw(UiArt.Panel);
        _circle = Draw(UiArt.Circle);
        _ring = Draw(UiArt.Ring);
        _focus = Draw(UiArt.FocusFrame);
        _spinner = Draw(UiArt.Spinner);
        _pause = Draw(IconArt.Pause);
        _play = Draw(IconArt.Play);
        _soundOn = Draw(IconArt.SoundOn);
        _soundOff = Draw(IconArt.SoundOff);
        _close = Draw(IconArt.Close);
        _restart = Draw(IconArt.Restart);
        _privacy = Draw(IconArt.Privacy);
        _quit = Draw(IconArt.Quit);
        _iconStar = Draw(IconArt.Star);
        _download = Draw(IconArt.Download);
        _music = Draw(IconArt.Music);
        _symbols = Draw(IconArt.Symbols);
        _motion = Draw(IconArt.Motion);
        _background = Draw(BackgroundGradient);
        BlockColors = Palette.Blocks;
    }

    /// <summary>
    /// A tall, one-unit-wide vertical gradient, lighter at the top, that is stretched over the whole view:
    /// calmer than a flat colour and cheap, since its pixels repeat across the width.
    /// </summary>
    private static Sprite BackgroundGradient()
    {
        const int width = 4, height = 256;
        var image = new PixelImage(width, height) { Name = "Background" };
        for (var y = 0; y < height; y++)
        {
            var t = y / (height - 1f);
            var c = Color.Lerp(Palette.BackgroundTop, Palette.BackgroundBottom, t * t * (3f - 2f * t));
            for (var x = 0; x < width; x++) image.SetPixel(x, y, c);
        }
        return new Sprite(image, width);
    }

    /// <summary>
    /// Starts drawing everything and returns at once; each picture is waited for when first asked for. Pure: the same
    /// pixels every time, however the drawing is spread over threads.
    /// </summary>
    public static GameArt Create() => new();

    /// <summary>Waits until every picture is drawn.</summary>
    public GameArt WaitAll()
    {
        Drawn.Wait();
        return this;
    }

    /// <summary>Done when every picture is drawn.</summary>
    internal Task Drawn => Task.WhenAll([.. _blocks, _cell, _frame, _shadow, _hint, _rim, _finger, _trophy, _star, _starEmpty, _crown, _glow,
        _sparkle, _panel, _button, _circle, _ring, _focus, _spinner, _pause, _play, _soundOn, _soundOff, _close, _restart, _privacy,
        _quit, _iconStar, _download, _music, _symbols, _motion, _background, _calendar, _chart, _tick]);

    private readonly StartGarbage _garbage = new();

    private Task<Sprite> Draw(Func<Sprite> draw) => StartWork.Run(() =>
    {
        var sprite = Packed(draw());
        _garbage.Sweep();
        return sprite;
    });

    /// <summary>
    /// Nothing draws on the art once it is made: sealed (on the pool, for all but the home icon) and only the packed copy
    /// kept. Its first upload unpacks it straight into the atlas's buffer; a picture never shown costs its packed bytes.
    /// </summary>
    private static Sprite Packed(Sprite sprite)
    {
        sprite.Image.Seal();
        sprite.Image.DropUnpacked();
        return sprite;
    }

    /// <summary>One block per palette colour: 128 px, one unit, pivot in the centre.</summary>
    public IReadOnlyList<Sprite> BlockSprites => _blockSprites ??= [.. _blocks.Select(t => t.Result)];

    /// <summary>The play screen's background: 1 unit wide, 64 tall, pivot in the centre.</summary>
    public Sprite Background => _background.Result;

    /// <summary>The base colour of each block sprite, same order; for particles and flashes that match a block.</summary>
    public IReadOnlyList<Color> BlockColors { get; }

    /// <summary>An empty cell, one unit, pivot bottom-left: placed at (col - 0.5, row - 0.5) it covers its cell.</summary>
    public Sprite BoardCell => _cell.Result;

    /// <summary>The panel under the board, nine-sliced; 64 px a unit, so its rounded corners are about 0.4 units.</summary>
    public Sprite BoardFrame => _frame.Result;

    /// <summary>Soft shadow under a dragged block: 1.25 units so the blur has room around a one-unit block.</summary>
    public Sprite BlockShadow => _shadow.Result;

    /// <summary>White glowing outline of one cell, tinted where it is drawn.</summary>
    public Sprite HintOutline => _hint.Result;

    /// <summary>The thin ring round each cell of the drop shadow.</summary>
    public Sprite LandingRim => _rim.Result;

    /// <summary>Pointing hand reaching in from the lower right, 1 x 1.25 units; its pivot is the fingertip.</summary>
    public Sprite Finger => _finger.Result;

    /// <summary>Golden cup, drawn at 256 px so it stays crisp shown large.</summary>
    public Sprite Trophy => _trophy.Result;

    /// <summary>Filled gold star.</summary>
    public Sprite Star => _star.Result;

    /// <summary>A star not yet earned: a dark slate hollow the gold one can land in.</summary>
    public Sprite StarEmpty => _starEmpty.Result;

    /// <summary>Small gold crown for the best score.</summary>
    public Sprite Crown => _crown.Result;

    /// <summary>Soft white radial light.</summary>
    public Sprite Glow => _glow.Result;

    /// <summary>White four-point twinkle for effects.</summary>
    public Sprite Sparkle => _sparkle.Result;

    /// <summary>White rounded rectangle for popups, nine-sliced; 100 px a unit, for canvas layouts.</summary>
    public Sprite Panel => _panel.Result;

    /// <summary>White pill with a darker lower lip, so a tinted button looks pressable; nine-sliced, 100 px a unit.</summary>
    public Sprite Button => _button.Result;

    /// <summary>White disc.</summary>
    public Sprite Circle => _circle.Result;

    /// <summary>White ring, its stroke about a tenth of its width.</summary>
    public Sprite Ring => _ring.Result;

    /// <summary>White rounded outline drawn round the button the keyboard is on; nine-sliced, 100 px a unit.</summary>
    public Sprite FocusFrame => _focus.Result;

    /// <summary>White three-quarter ring with round ends, turned while something loads.</summary>
    public Sprite Spinner => _spinner.Result;

    /// <summary>White icons on a 128 px grid, for tinting on buttons.</summary>
    public Sprite IconPause => _pause.Result;

    public Sprite IconPlay => _play.Result;

    public Sprite IconSoundOn => _soundOn.Result;

    public Sprite IconSoundOff => _soundOff.Result;

    public Sprite IconClose => _close.Result;

    public Sprite IconRestart => _restart.Result;

    public Sprite IconHome => _home.Value;

    public Sprite IconPrivacy => _privacy.Result;

    public Sprite IconQuit => _quit.Result;

    public Sprite IconStar => _iconStar.Result;

    /// <summary>An arrow down into a tray, the badge of a promoted app.</summary>
    public Sprite IconDownload => _download.Result;

    public Sprite IconMusic => _music.Result;

    /// <summary>The colour symbols switch.</summary>
    public Sprite IconSymbols => _symbols.Result;

    /// <summary>The motion switch.</summary>
    public Sprite IconMotion => _motion.Result;

    /// <summary>The daily puzzle's button.</summary>
    public Sprite IconCalendar => _calendar.Result;

    /// <summary>The statistics' button.</summary>
    public Sprite IconChart => _chart.Result;

    /// <summary>The mark of a day played.</summary>
    public Sprite IconTick => _tick.Result;

    /// <summary>Every sprite, for checks and previews that treat them alike.</summary>
    public IEnumerable<Sprite> All()
    {
        foreach (var s in BlockSprites) yield return s;
        Sprite[] rest =
        [
            BoardCell, BoardFrame, BlockShadow, HintOutline, Finger, Trophy, Star, StarEmpty, Crown, Glow, Sparkle,
            Panel, Button, Circle, Ring, IconPause, IconPlay, IconSoundOn, IconSoundOff, IconClose, IconRestart,
            IconHome, IconPrivacy, IconQuit, IconStar, Spinner, IconDownload, FocusFrame, IconMusic, IconSymbols, IconMotion,
        ];
        foreach (var s in rest) yield return s;
        yield return IconCalendar;
        yield return IconChart;
        yield return IconTick;
    }
}
