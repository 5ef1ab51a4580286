using Cubrio.Game.Screens;
using Cubrio.Platform.Engine;

namespace Cubrio.Game.Board;

/// <summary>The root of the play scene: the one place through which the game's components find each other.</summary>
public sealed class Cubrio_MainObjControl : Component
{
    private static Cubrio_MainObjControl? main;

    public Cubrio_ColorControl colorControl = null!;
    public Cubrio_PattemCreater pattemCreater = null!;
    public Cubrio_NextViewerControl nextViewerCtr = null!;
    public Cubrio_Grid grid = null!;
    public Cubrio_PlaneView planeViewCrt = null!;
    public Cubrio_GroundView groundView = null!;
    public Cubrio_ScoreCtr scoreCtr = null!;
    public ShowHelpCtr helpCtr = null!;
    public Cubrio_ScreenCtr screenCtr = null!;
    public Cubrio_Tutorial? tutorial;

    /// <summary>The run's counters (drops, lines) for the stats file.</summary>
    public GameCounters counters = new();

    public static Cubrio_MainObjControl Instant => main ?? throw new InvalidOperationException("the play scene is not loaded");

    internal static bool IsLoaded => main is not null;

    internal static void ResetForNewProcess() => main = null;

    protected override void Awake()
    {
        Engine.Clock.TargetFrameRate = 60;
        Engine.Clock.TimeScale = 1f;
        // Reachable before the layout runs: a landscape layout tells the drag the tray's size.
        main = this;
        screenCtr.Fix(grid.numberRow, grid.numberCol);
    }

    protected override void OnDestroy()
    {
        if (ReferenceEquals(main, this)) main = null;
    }

    /// <summary>Board, tray, dragged piece and hints emptied for the next game (try-again and restart).</summary>
    public void ClearForNewGame()
    {
        grid.SetAllBlock();
        nextViewerCtr.SetAllBlock();
        planeViewCrt.SetAllBlock();
        helpCtr.HideAllBlock();
    }

    public void Preload()
    {
        grid.Preload();
        nextViewerCtr.Preload();
        tutorial?.Preload();
        scoreCtr.Preload();
    }
}
