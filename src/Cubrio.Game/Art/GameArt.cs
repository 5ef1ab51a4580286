using Cubrio.Platform.Graphics;

namespace Cubrio.Game.Art;

/// <summary>
/// Every picture the game shows, drawn by code once at start. Blocks, cells and the hint are one world unit
/// across; other sprites are one unit square unless noted, pivot in the centre, and are scaled where they are used.
/// </summary>
public sealed class GameArt
{
    private GameArt()
    {
        // Every picture is independent of the others, so they are drawn side by side; the slowest few are queued
        // first so they do not hold up the end.
        var trophy = Draw(RewardArt.Trophy);
        var finger = Draw(HandArt.Finger);
        var glow = Draw(UiArt.Glow);
        var blocks = Palette.Blocks.Select((colour, i) => Draw(() => BoardArt.Block(colour, "Block" + Palette.BlockNames[i]))).ToArray();
        var cell = Draw(BoardArt.Cell);
        var frame = Draw(BoardArt.Frame);
        var shadow = Draw(BoardArt.Shadow);
        var hint = Draw(BoardArt.HintOutline);
        var star = Draw(RewardArt.Star);
        var starEmpty = Draw(RewardArt.StarEmpty);
        var crown = Draw(RewardArt.Crown);
        var sparkle = Draw(UiArt.Sparkle);
        var panel = Draw(UiArt.Panel);
        var button = Draw(UiArt.Button);
        var circle = Draw(UiArt.Circle);
        var ring = Draw(UiArt.Ring);
        var focus = Draw(UiArt.FocusFrame);
        var spinner = Draw(UiArt.Spinner);
        var pause = Draw(IconArt.Pause);
        var play = Draw(IconArt.Play);
        var soundOn = Draw(IconArt.SoundOn);
        var soundOff = Draw(IconArt.SoundOff);
        var close = Draw(IconArt.Close);
        var restart = Draw(IconArt.Restart);
        var home = Draw(IconArt.Home);
        var privacy = Draw(IconArt.Privacy);
        var quit = Draw(IconArt.Quit);
        var iconStar = Draw(IconArt.Star);
        var download = Draw(IconArt.Download);
        var music = Draw(IconArt.Music);
        var symbols = Draw(IconArt.Symbols);
        var motion = Draw(IconArt.Motion);

        BlockColors = Palette.Blocks;
        BlockSprites = blocks.Select(t => t.Result).ToArray();
        BoardCell = cell.Result;
        BoardFrame = frame.Result;
        BlockShadow = shadow.Result;
        HintOutline = hint.Result;
        Finger = finger.Result;
        Trophy = trophy.Result;
        Star = star.Result;
        StarEmpty = starEmpty.Result;
        Crown = crown.Result;
        Glow = glow.Result;
        Sparkle = sparkle.Result;
        Panel = panel.Result;
        Button = button.Result;
        Circle = circle.Result;
        Ring = ring.Result;
        FocusFrame = focus.Result;
        Spinner = spinner.Result;
        IconPause = pause.Result;
        IconPlay = play.Result;
        IconSoundOn = soundOn.Result;
        IconSoundOff = soundOff.Result;
        IconClose = close.Result;
        IconRestart = restart.Result;
        IconHome = home.Result;
        IconPrivacy = privacy.Result;
        IconQuit = quit.Result;
        IconStar = iconStar.Result;
        IconDownload = download.Result;
        IconMusic = music.Result;
        IconSymbols = symbols.Result;
        IconMotion = motion.Result;
        Background = BackgroundGradient();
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

    /// <summary>Draws everything. Pure: the same pixels every time, however the drawing is spread over threads.</summary>
    public static GameArt Create() => new();

    private static Task<Sprite> Draw(Func<Sprite> draw) => Task.Run(draw);

    /// <summary>One block per palette colour: 128 px, one unit, pivot in the centre.</summary>
    public IReadOnlyList<Sprite> BlockSprites { get; }

    /// <summary>The play screen's background: 1 unit wide, 64 tall, pivot in the centre.</summary>
    public Sprite Background { get; }

    /// <summary>The base colour of each block sprite, same order; for particles and flashes that match a block.</summary>
    public IReadOnlyList<Color> BlockColors { get; }

    /// <summary>An empty cell, one unit, pivot bottom-left: placed at (col - 0.5, row - 0.5) it covers its cell.</summary>
    public Sprite BoardCell { get; }

    /// <summary>The panel under the board, nine-sliced; 64 px a unit, so its rounded corners are about 0.4 units.</summary>
    public Sprite BoardFrame { get; }

    /// <summary>Soft shadow under a dragged block: 1.25 units so the blur has room around a one-unit block.</summary>
    public Sprite BlockShadow { get; }

    /// <summary>White glowing outline of one cell, tinted where it is drawn.</summary>
    public Sprite HintOutline { get; }

    /// <summary>Pointing hand reaching in from the lower right, 1 x 1.25 units; its pivot is the fingertip.</summary>
    public Sprite Finger { get; }

    /// <summary>Golden cup, drawn at 256 px so it stays crisp shown large.</summary>
    public Sprite Trophy { get; }

    /// <summary>Filled gold star.</summary>
    public Sprite Star { get; }

    /// <summary>A star not yet earned: a dark slate hollow the gold one can land in.</summary>
    public Sprite StarEmpty { get; }

    /// <summary>Small gold crown for the best score.</summary>
    public Sprite Crown { get; }

    /// <summary>Soft white radial light.</summary>
    public Sprite Glow { get; }

    /// <summary>White four-point twinkle for effects.</summary>
    public Sprite Sparkle { get; }

    /// <summary>White rounded rectangle for popups, nine-sliced; 100 px a unit, for canvas layouts.</summary>
    public Sprite Panel { get; }

    /// <summary>White pill with a darker lower lip, so a tinted button looks pressable; nine-sliced, 100 px a unit.</summary>
    public Sprite Button { get; }

    /// <summary>White disc.</summary>
    public Sprite Circle { get; }

    /// <summary>White ring, its stroke about a tenth of its width.</summary>
    public Sprite Ring { get; }

    /// <summary>White rounded outline drawn round the button the keyboard is on; nine-sliced, 100 px a unit.</summary>
    public Sprite FocusFrame { get; }

    /// <summary>White three-quarter ring with round ends, turned while something loads.</summary>
    public Sprite Spinner { get; }

    /// <summary>White icons on a 128 px grid, for tinting on buttons.</summary>
    public Sprite IconPause { get; }

    public Sprite IconPlay { get; }

    public Sprite IconSoundOn { get; }

    public Sprite IconSoundOff { get; }

    public Sprite IconClose { get; }

    public Sprite IconRestart { get; }

    public Sprite IconHome { get; }

    public Sprite IconPrivacy { get; }

    public Sprite IconQuit { get; }

    public Sprite IconStar { get; }

    /// <summary>An arrow down into a tray, the badge of a promoted app.</summary>
    public Sprite IconDownload { get; }

    public Sprite IconMusic { get; }

    /// <summary>The colour symbols switch.</summary>
    public Sprite IconSymbols { get; }

    /// <summary>The motion switch.</summary>
    public Sprite IconMotion { get; }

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
    }
}
