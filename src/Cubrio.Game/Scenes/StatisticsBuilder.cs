/*
 * Lays out the statistics panel from fixed offsets and hands its changeable parts to a
 * StatisticsPanel component. Build works from top to bottom, using the local helpers Row and
 * Section, and keeps references to the value texts, clear counts and day markers while the fixed
 * captions are left alone. The figures start as "0" and the day names empty; no statistics are
 * read here. The component is added after those parts exist, the back button is wired to its
 * Close, and the panel is returned inactive.
 */
using System.Numerics;
using Cubrio.Game.Art;
using Cubrio.Game.Screens;
using Cubrio.Platform.Engine;
using Cubrio.Platform.Graphics;
using Cubrio.Platform.Ui;
using static Cubrio.Game.Scenes.UiKit;

namespace Cubrio.Game.Scenes;

/// <summary>
/// Builds the statistics panel in canvas units of the 1080 x 1920 reference screen: figures in rows of label and
/// value, the clears as four cards, the daily puzzle's figures and its week of days, and a back button.
/// </summary>
internal static class StatisticsBuilder
{
    /// <summary>
    /// Apart from the back button, which hangs from the bottom, the contents are placed down from
    /// the top. At this height the button's upper edge is at -1255 and the day names end at -1192,
    /// so a shorter panel soon brings them together.
    /// </summary>
    private static readonly Vector2 PanelSize = new(900f, 1450f);
    private const float RowWidth = 740f;
    private const float RowHeight = 80f;
    private const float LabelSize = 46f;
    private const float ValueSize = 54f;
    private const float SectionSize = 40f;
    private static readonly Vector2 CardSize = new(170f, 150f);
    /// <summary>
    /// Leaves 15 units between cards 170 wide; four of them span 3 * 185 + 170 = 725, inside the
    /// row width of 740.
    /// </summary>
    private const float CardStep = 185f;
    private const float DaySize = 84f;
    private const float DayStep = 104f;
    private static readonly Color CardColour = Color.FromHex("#2A3358");
    private static readonly Color SectionColour = Color.FromHex("#7C86B0");

    public static StatisticsPanel Build(GameEngine engine, GameArt art, Node canvas, Func<DateOnly> today)
    {
        var root = FullScreen(engine, canvas, "Statistics");
        var group = Group(root);
        Backdrop(engine, root, SceneData.BackdropColour);
        var panel = Rect(engine, root, "Panel", Centre, Vector2.Zero, PanelSize);
        panel.AddComponent(new UiImage { Sprite = art.Panel, Color = SceneData.PanelColour });
        Text(engine, panel, "Title", "STATISTICS", 88f, Color.White, Top, new Vector2(0f, -100f), new Vector2(800f, 110f));

        // Label and value fill the same rectangle and are kept apart by alignment alone, so a long
        // label and a long value share the 740 units. The value text is returned, for the panel to
        // fill in.
        UiText Row(string name, string label, float y)
        {
            var row = Rect(engine, panel, name, Top, new Vector2(0f, y), new Vector2(RowWidth, RowHeight));
            Text(engine, row, "Label", label, LabelSize, SceneData.MutedText, Centre, Vector2.Zero, new Vector2(RowWidth, RowHeight), TextAlign.Left);
            return Text(engine, row, "Value", "0", ValueSize, Color.White, Centre, Vector2.Zero, new Vector2(RowWidth, RowHeight), TextAlign.Right);
        }
        // The caption serves as the node's name as well as its text.
        void Section(string label, float y) =>
            Text(engine, panel, label, label, SectionSize, SectionColour, Top, new Vector2(0f, y), new Vector2(RowWidth, 60f));

        var games = Row("Games", "GAMES PLAYED", -220f);
        var best = Row("Best", "BEST", -305f);
        // Row makes values white, so the best score is recoloured afterwards.
        best.Color = SceneData.BestColour;
        var average = Row("Average", "AVERAGE OF LAST 20", -390f);
        var combo = Row("Combo", "LONGEST COMBO", -475f);

        Section("LINES CLEARED AT ONCE", -565f);
        string[] cardLabels = ["1 LINE", "2 LINES", "3 LINES", "4+ LINES"];
        // Index i counts clears of i + 1 lines, and the last entry takes four or more.
        var clears = new UiText[cardLabels.Length];
        for (var i = 0; i < cardLabels.Length; i++)
        {
            // The 1.5 centres four cards, at -277.5, -92.5, 92.5 and 277.5. It does not follow the
            // number of labels, so a fifth card would need 2 here.
            var card = Rect(engine, panel, "Clears" + (i + 1), Top, new Vector2((i - 1.5f) * CardStep, -680f), CardSize);
            card.AddComponent(new UiImage { Sprite = art.Panel, Color = CardColour, RaycastTarget = false });
            clears[i] = Text(engine, card, "Count", "0", 60f, Color.White, Centre, new Vector2(0f, 18f), new Vector2(CardSize.X, 80f));
            Text(engine, card, "Label", cardLabels[i], 30f, SceneData.MutedText, Centre, new Vector2(0f, -42f), new Vector2(CardSize.X, 44f));
        }

        Section("DAILY PUZZLE", -810f);
        var played = Row("DailyPlayed", "PUZZLES PLAYED", -895f);
        var streak = Row("Streak", "CURRENT STREAK", -980f);

        // The three arrays run in step: one index means the same day in all of them.
        var discs = new UiImage[StatisticsPanel.WeekDays];
        var ticks = new Node[StatisticsPanel.WeekDays];
        var names = new UiText[StatisticsPanel.WeekDays];
        for (var i = 0; i < discs.Length; i++)
        {
            // Centres the row for whatever length WeekDays has. With 7 days the first would be at
            // -3 * 104 = -312 and the last at 312.
            var x = (i - (discs.Length - 1) * 0.5f) * DayStep;
            var day = Rect(engine, panel, "Day" + i, Top, new Vector2(x, -1090f), new Vector2(DaySize, DaySize));
            discs[i] = day.AddComponent(new UiImage { Sprite = art.Circle, Color = CardColour, RaycastTarget = false });
            ticks[i] = Image(engine, day, "Tick", art.IconTick, SceneData.Background, Centre, Vector2.Zero, new Vector2(DaySize * 0.6f, DaySize * 0.6f)).Node;
            // A child of the panel rather than of the disc, so it repeats the disc's x to stay
            // beneath it.
            names[i] = Text(engine, panel, "DayName" + i, "", 30f, SceneData.MutedText, Top, new Vector2(x, -1170f), new Vector2(DayStep, 44f));
            // The last index stands for today, so the panel must fill the days from oldest to
            // newest. The ring is 22 units wider than the disc, 11 on either side.
            if (i == discs.Length - 1)
            {
                // Today: a ring round its disc, so the row reads from the left up to now.
                Image(engine, day, "Today", art.Ring, Color.White, Centre, Vector2.Zero, new Vector2(DaySize + 22f, DaySize + 22f));
            }
        }

        var back = Button(engine, panel, "Back", art.Button, SceneData.PlayColour, Bottom, new Vector2(0f, 125f), new Vector2(560f, 140f), "BACK", art.IconPlay, 60f);
        back.PreferredFocus = true;

        // The date is passed as a function, so the panel can ask for it when needed instead of
        // keeping the day on which it was built.
        var stats = root.AddComponent(new StatisticsPanel
        {
            group = group,
            games = games,
            best = best,
            average = average,
            combo = combo,
            clears = clears,
            dailyPlayed = played,
            streak = streak,
            dayDiscs = discs,
            dayTicks = ticks,
            dayNames = names,
            playedColour = SceneData.BestColour,
            unplayedColour = CardColour,
            today = today,
        });
        ScreensBuilder.Clickable(back, stats.Close);
        root.SetActive(false);
        return stats;
    }
}
