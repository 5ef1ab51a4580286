using System.Globalization;
using Cubrio.Game.Board;
using Cubrio.Kit.Ads;
using Cubrio.Platform.Engine;
using Cubrio.Platform.Graphics;
using Cubrio.Platform.Input;
using Cubrio.Platform.Systems;
using Cubrio.Platform.Ui;

namespace Cubrio.Game.Screens;

/// <summary>
/// Today's puzzle: a game whose deals (kinds, quarter turns and colours) follow a seed made from the UTC date,
/// so every player gets the same pieces for the same moves that day. It plays by the normal rules and scoring,
/// keeps a best of its own per day, and leaves the normal game in progress stored as the interrupted game, which
/// comes back at the next game after the puzzle's game over. Started by the top bar's button or the D key.
/// </summary>
public sealed class DailyPuzzle : Component
{
    public const string StartedToast = "DAILY PUZZLE";

    /// <summary>The top bar's button picture: gold while the puzzle is being played.</summary>
    public UiImage? button;

    public Color idleColour = Color.White;
    public Color activeColour = Color.White;

    /// <summary>The button's calendar: white on the idle button, dark on the gold one.</summary>
    public UiImage? icon;

    public Color activeIconColour = Color.Black;

    /// <summary>The tick on the button once today's puzzle has been played.</summary>
    public Node? playedMark;

    /// <summary>The day to play (the command line's --date); null for today's UTC date from the wall clock.</summary>
    public DateOnly? fixedDay;

    private readonly RandomSource _draw = new(0);
    private bool _requested;
    private bool _active;
    private DateOnly _day;

    /// <summary>The game being played is a daily puzzle.</summary>
    public bool Active => _active;

    /// <summary>The next game to start is a daily puzzle (until a daily puzzle ends in a game over).</summary>
    public bool Requested => _requested;

    /// <summary>The day of the puzzle being played.</summary>
    public DateOnly Day => _day;

    public DateOnly Today => fixedDay ?? DateOnly.FromDateTime(Engine.Clock.Now.ToUniversalTime());

    /// <summary>The run opens on today's puzzle (the command line's --daily).</summary>
    public void OpenOnLaunch() => _requested = true;

    /// <summary>Listens to the screens' game start and game over; called once by the scene's builder.</summary>
    public void Attach(Cubrio_MainCanvasUI canvas)
    {
        canvas.GameStarting += BeginGame;
        canvas.GameEnded += OnGameEnded;
    }

    protected override void Start() => ShowState();

    protected override void Update()
    {
        if (Engine.Keys.Take(Key.D)) Play();
    }

    /// <summary>The button and the key: today's puzzle starts under the fader, from play, pause or game over.</summary>
    public void Play()
    {
        if (Refusal() is { } why)
        {
            if (why.Length > 0) ToastMessage.Current?.Show(why);
            return;
        }
        // Kept as the interrupted game, as going to the background keeps it; the puzzle never writes there.
        if (!_active && Cubrio_MainState.state is State.Ingame or State.Pause) Cubrio_MainObjControl.Instant.grid.SaveData();
        _requested = true;
        Cubrio_MainCanvasUI.Main.faderScript.Fade(StartUnderCover);
    }

    /// <summary>Why the puzzle cannot start now: a line for the player, empty for a refusal that needs none, null when it can.</summary>
    private string? Refusal()
    {
        var canvas = Cubrio_MainCanvasUI.Main;
        if (Cubrio_MainState.typePlay == TypePlay.Tutorial) return "FINISH THE TUTORIAL FIRST";
        if (Cubrio_MainState.state is not (State.Ingame or State.Pause or State.GameOver)) return "";
        if (canvas.faderScript.IsFading || Cubrio_MainObjControl.Instant.screenCtr.gridMoving) return "";
        if (AdsManager.VideoOpened || AdsManager.OpenAdsOrInterstitialOpened) return "";
        if (_active && Cubrio_MainState.state is State.Ingame or State.Pause) return "TODAY'S PUZZLE IS ON";
        return null;
    }

    private void StartUnderCover()
    {
        var canvas = Cubrio_MainCanvasUI.Main;
        Cubrio_MainObjControl.Instant.ClearForNewGame();
        canvas.faderScript.FadeInPanel(canvas.inGameScript.group, null);
        canvas.Reset(true);
    }

    /// <summary>Every game start: the puzzle's draw and record, or the normal ones back.</summary>
    private void BeginGame()
    {
        _active = _requested && Cubrio_MainState.typePlay != TypePlay.Tutorial;
        var root = Cubrio_MainObjControl.Instant;
        var tray = root.nextViewerCtr;
        var store = Cubrio_Settings.Store;
        if (_active)
        {
            _day = Today;
            var seed = DailyRecord.Seed(_day);
            _draw.Reseed(seed);
            tray.pattemTableObj.Random = _draw;
            tray.pattemTableObj.ExceptionsOn = false;
            foreach (var view in tray.listView) view.turnRandom = _draw;
            root.colorControl.count = _draw.Range(0, root.colorControl.sprites.Length);
            Cubrio_Settings.Record = GameRecordKeys.OwnBest(DailyRecord.BestKey(_day));
            DailyRecord.Started(store, _day);
            Cubrio_Settings.Log.Info($"daily puzzle {DailyRecord.Format(_day)}: seed {seed}, day's best {DailyRecord.Best(store, _day)}, streak {DailyRecord.CurrentStreak(store, _day)}");
            ToastMessage.Current?.Show(StartedToast + " · " + _day.ToString("d MMMM", CultureInfo.InvariantCulture).ToUpperInvariant());
        }
        else
        {
            tray.pattemTableObj.Random = Engine.Random;
            tray.pattemTableObj.ExceptionsOn = true;
            foreach (var view in tray.listView) view.turnRandom = null;
            Cubrio_Settings.Record = GameRecordKeys.Normal;
        }
        ShowState();
    }

    private void OnGameEnded(int finalScore)
    {
        if (!_active) return;
        var store = Cubrio_Settings.Store;
        DailyRecord.Finished(store);
        // The next game is the normal one again: the game left for the puzzle, or a new one.
        _requested = false;
        Cubrio_Settings.Log.Info($"daily puzzle {DailyRecord.Format(_day)} over: {finalScore} points, day's best {DailyRecord.Best(store, _day)}");
        ShowState();
    }

    private void ShowState()
    {
        if (button is not null) button.Color = _active ? activeColour : idleColour;
        if (icon is not null) icon.Color = _active ? activeIconColour : Color.White;
        playedMark?.SetActive(DailyRecord.Played(Cubrio_Settings.Store, Today));
    }
}
