using System.Globalization;
using Cubrio.Game.Board;
using Cubrio.Platform.Engine;
using Cubrio.Platform.Graphics;
using Cubrio.Platform.Input;
using Cubrio.Platform.Ui;

namespace Cubrio.Game.Screens;

/// <summary>
/// The statistics panel, opened from pause: games played, the best, the average of the latest games, the clears
/// by their size, the longest combo, and the daily puzzle's count, streak and the last week's played days. Every
/// figure is read from the store each time it opens; the back key or its button closes it.
/// </summary>
public sealed class StatisticsPanel : Component, IBackKeyHandler
{
    public const int WeekDays = 7;

    private static readonly string[] DayNames = ["SU", "MO", "TU", "WE", "TH", "FR", "SA"];

    public UiGroup group = null!;
    public UiText games = null!;
    public UiText best = null!;
    public UiText average = null!;
    public UiText combo = null!;

    /// <summary>Drops that cleared 1, 2, 3 and 4 or more lines.</summary>
    public UiText[] clears = [];

    public UiText dailyPlayed = null!;
    public UiText streak = null!;

    /// <summary>The last seven days, oldest first and today last: a disc, gold when that day's puzzle was played, with its tick.</summary>
    public UiImage[] dayDiscs = [];

    public Node[] dayTicks = [];
    public UiText[] dayNames = [];

    public Color playedColour = Color.White;
    public Color unplayedColour = Color.White;

    /// <summary>Today, as the daily puzzle counts days.</summary>
    public Func<DateOnly> today = () => DateOnly.FromDateTime(DateTime.UtcNow);

    public bool IsOpen => group.Node.ActiveSelf;

    protected override void Awake() => Engine.World.Registry<IBackKeyHandler>().Add(this);

    protected override void OnDestroy() => Engine.World.Registry<IBackKeyHandler>().Remove(this);

    /// <summary>Closes at once when a game starts under it (the daily puzzle's key works from here).</summary>
    public void Attach(Cubrio_MainCanvasUI canvas) => canvas.GameStarting += Hide;

    protected override void Update()
    {
        // Only pause shows it: a resume by key or the pause panel's own way out takes it along.
        if (IsOpen && Cubrio_MainState.state != State.Pause) Hide();
    }

    /// <summary>The pause panel's statistics button.</summary>
    public void Open()
    {
        if (IsOpen || Cubrio_MainState.state != State.Pause) return;
        Refresh();
        Cubrio_MainCanvasUI.Main.faderScript.FadeInPanel(group, null);
    }

    public void Close()
    {
        if (!IsOpen) return;
        Cubrio_MainCanvasUI.Main.faderScript.FadeOutPanel(group, null);
    }

    public bool HandleBack()
    {
        if (!IsOpen) return false;
        Close();
        return true;
    }

    private void Hide()
    {
        group.Node.SetActive(false);
        group.Alpha = 1f;
    }

    /// <summary>Every figure again from the store.</summary>
    public void Refresh()
    {
        var store = Cubrio_Settings.Store;
        games.SetNumber(PlayerStats.GamesPlayed(store));
        best.SetNumber(PlayerStats.Best(store));
        if (PlayerStats.AverageOfLast(store) is { } mean) average.SetNumber(mean);
        else average.Set("-");
        combo.SetNumber(PlayerStats.LongestCombo(store));
        for (var i = 0; i < clears.Length; i++) clears[i].SetNumber(PlayerStats.Clears(store, i + 1));
        dailyPlayed.SetNumber(DailyRecord.PuzzlesPlayed(store));
        var day = today();
        var days = DailyRecord.CurrentStreak(store, day);
        streak.Set(days == 1 ? "1 DAY" : days.ToString(CultureInfo.InvariantCulture) + " DAYS");
        for (var i = 0; i < dayDiscs.Length; i++)
        {
            var d = day.AddDays(i - (dayDiscs.Length - 1));
            var played = DailyRecord.Played(store, d);
            dayDiscs[i].Color = played ? playedColour : unplayedColour;
            dayTicks[i].SetActive(played);
            dayNames[i].Set(DayNames[(int)d.DayOfWeek]);
        }
    }
}
