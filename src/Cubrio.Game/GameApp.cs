using Cubrio.Game.Art;
using Cubrio.Game.Board;
using Cubrio.Game.Scenes;
using Cubrio.Kit.Analytics;
using Cubrio.Platform.Engine;

namespace Cubrio.Game;

/// <summary>How the program was asked to run the game.</summary>
public sealed class GameLaunchOptions
{
    /// <summary>The data folder (preferences, logs, stand-in state).</summary>
    public string DataDir { get; init; } = ".";

    public bool Autoplay { get; init; }

    /// <summary>How the self-player chooses its moves, when <see cref="Autoplay"/> is on.</summary>
    public AutoPlayer Player { get; init; } = AutoPlayer.First;

    /// <summary>Game clock speed; null keeps the game's own choice (autoplay has a default of its own).</summary>
    public float? TimeScale { get; init; }

    public string? RemoteConfigSource { get; init; }

    public bool Offline { get; init; }

    /// <summary>Advertising on (the default): the ads manager and the consent request; off, neither is created.</summary>
    public bool Advertising { get; init; } = true;

    /// <summary>The attribution developer key and application id; the program may set them from its command line.</summary>
    public AttributionSettings Attribution { get; init; } = AttributionSettings.FromEnvironment();

    /// <summary>The first game is today's daily puzzle (on a first launch, in place of the tutorial).</summary>
    public bool Daily { get; init; }

    /// <summary>The day the daily puzzle is played for; null for today's UTC date.</summary>
    public DateOnly? DailyDate { get; init; }

    /// <summary>Starts with the loading screen (the default); off, straight in the play scene (tests, benchmarks).</summary>
    public bool LoadingScreen { get; init; } = true;

    /// <summary>
    /// Art already being drawn, started by the program before it opened its window so the two overlap; null has
    /// <see cref="GameApp.Start"/> start it.
    /// </summary>
    public GameArt? Art { get; init; }

    /// <summary>Sounds already being made, likewise.</summary>
    public GameSounds? Sounds { get; init; }
}

/// <summary>What happened in a run, for the stats file.</summary>
public sealed class GameCounters
{
    /// <summary>A drop can clear every row and every column of the 8×8 board at most.</summary>
    public const int MaxLinesPerDrop = 16;

    private int _dropsBeforeThisGame;

    public int GamesStarted { get; set; }

    public int GameOvers { get; set; }

    public int Drops { get; set; }

    public int LinesCleared { get; set; }

    public List<int> Scores { get; } = [];

    /// <summary>Drops between the end of the game before (or the start of the run) and each game over, beside <see cref="Scores"/>.</summary>
    public List<int> GameDrops { get; } = [];

    /// <summary>Drops by the number of lines they cleared: [0] cleared none, [1] one line, and so on.</summary>
    public int[] ClearsByLines { get; } = new int[MaxLinesPerDrop + 1];

    public int BestScore { get; set; }

    public void RecordDrop(int lines)
    {
        Drops++;
        LinesCleared += lines;
        ClearsByLines[Math.Clamp(lines, 0, MaxLinesPerDrop)]++;
    }

    public void RecordGameOver(int finalScore)
    {
        GameOvers++;
        Scores.Add(finalScore);
        GameDrops.Add(Drops - _dropsBeforeThisGame);
        _dropsBeforeThisGame = Drops;
        BestScore = Math.Max(BestScore, finalScore);
    }
}

/// <summary>The game as the program sees it: started once on an engine, then driven by a host.</summary>
public sealed class GameApp
{
    private GameApp(GameEngine engine, GameLaunchOptions options)
    {
        Engine = engine;
        Options = options;
    }

    public GameEngine Engine { get; }

    public GameLaunchOptions Options { get; }

    public GameCounters Counters { get; } = new();

    public GameArt Art { get; private set; } = null!;

    public GameSounds Sounds { get; private set; } = null!;

    private Cubrio_PattemCreater? _creator;
    private Cubrio_ScoreCtr? _scores;

    /// <summary>Blocks the block pool has created in all.</summary>
    public int PooledBlocks => _creator?.CreatedBlocks ?? 0;

    /// <summary>Floating score texts made in all.</summary>
    public int PooledTexts => _scores?.CreatedTexts ?? 0;

    /// <summary>The screen state's name at this moment.</summary>
    public string FinalState => Cubrio_MainState.state.ToString();

    /// <summary>Registers the scenes and loads the first one.</summary>
    public static GameApp Start(GameEngine engine, GameLaunchOptions options)
    {
        var app = new GameApp(engine, options);
        GameProcessState.Reset();
        Cubrio.Kit.Core.KitConsole.Log = engine.Log;
        Cubrio.Kit.Core.PlayerPrefs.Store = engine.Prefs;
        Cubrio_Settings.Store = engine.Prefs;
        Cubrio_Settings.Log = engine.Log;
        // Drawn and synthesised on a few pool threads; a scene waits only for what it shows, so the loading screen
        // comes up while the rest is still being made.
        app.Art = options.Art ?? GameArt.Create();
        app.Sounds = options.Sounds ?? GameSounds.Create();
        engine.StartCoroutine(StartGarbage.CollectAfterFirstFrames(app.Art.Drawn, app.Sounds.Made));
        engine.Scenes.Register(LoadingScene.Name, e => LoadingScene.Build(e, app));
        engine.Scenes.Register(MainScene.Name, e =>
        {
            MainScene.Build(e, app);
            // By now the art's drawing surfaces and the loading screen are garbage: collected and handed back to the
            // system at once, they do not linger as the program's working set for the rest of the run.
            GC.Collect(2, GCCollectionMode.Aggressive, blocking: true, compacting: true);
        });
        engine.Scenes.Load(options.LoadingScreen ? LoadingScene.Name : MainScene.Name);
        return app;
    }

    internal void Attach(Cubrio_PattemCreater creator, Cubrio_ScoreCtr scores)
    {
        _creator = creator;
        _scores = scores;
    }
}
