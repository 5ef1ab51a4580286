using System.Numerics;
using Cubrio.Game.Art;
using Cubrio.Game.Screens;
using Cubrio.Platform.Engine;
using Cubrio.Platform.Graphics;
using Cubrio.Platform.Ui;
using static Cubrio.Game.Scenes.UiKit;

namespace Cubrio.Game.Scenes;

/// <summary>The daily puzzle's button on the top bar, left of the pause button, with its played-today tick.</summary>
internal static class DailyBuilder
{
    private const float ButtonSize = 104f;

    /// <summary>From the bar's right edge to the button's middle: clear of the pause button and, in the narrow landscape bar, of a four-digit best.</summary>
    private const float ButtonX = -248f;

    /// <summary>Level with the pause button and the best score.</summary>
    private const float ButtonY = 110f;

    private const float MarkSize = 46f;

    public static DailyPuzzle Build(GameEngine engine, GameArt art, Node topBar, GameLaunchOptions options)
    {
        var right = new Vector2(1f, 0.5f);
        var button = Button(engine, topBar, "DailyButton", art.Circle, SceneData.HudButtonColour, right,
            new Vector2(ButtonX, ButtonY), new Vector2(ButtonSize, ButtonSize), icon: art.IconCalendar);
        var mark = Rect(engine, button.Node, "PlayedMark", new Vector2(1f, 1f), new Vector2(-10f, -10f), new Vector2(MarkSize, MarkSize));
        mark.AddComponent(new UiImage { Sprite = art.Circle, Color = SceneData.PlayColour, RaycastTarget = false });
        Image(engine, mark, "Tick", art.IconTick, Color.White, Centre, Vector2.Zero, new Vector2(MarkSize * 0.7f, MarkSize * 0.7f));
        mark.SetActive(false);

        // On a node of its own: the key also works from the game-over screen, which hides the top bar.
        var daily = engine.CreateNode("DailyPuzzle").AddComponent(new DailyPuzzle
        {
            button = button.Node.GetComponent<UiImage>(),
            idleColour = SceneData.HudButtonColour,
            activeColour = SceneData.BestColour,
            icon = button.Node.Children[0].GetComponent<UiImage>(),
            activeIconColour = SceneData.Background,
            playedMark = mark,
            fixedDay = options.DailyDate,
        });
        if (options.Daily) daily.OpenOnLaunch();
        ScreensBuilder.Clickable(button, daily.Play);
        return daily;
    }
}
