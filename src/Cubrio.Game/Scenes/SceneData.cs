using System.Numerics;
using Cubrio.Platform.Graphics;

namespace Cubrio.Game.Scenes;

/// <summary>
/// The values the play scene is assembled with: sizes, durations, positions and colours. World units
/// are board cells; canvas units are those of a 1080 x 1920 reference screen.
/// </summary>
public static class SceneData
{
    // Board and camera. The board's cells are centred on (0..7, 0..7).
    public const int BoardSize = 8;
    public static readonly Vector2 CameraCentre = new(3.5f, 3.3f);
    public const float OrthographicSizeMin = 8f;
    public const float DistanceEdge = 1.0f;
    public static readonly Color Background = Color.FromHex("#12162B");
    public const float BoardFramePadding = 0.32f;

    // Clear ripple.
    public const float WaitDelete = 0.05f;
    public const float WaitPerUnit = 0.035f;

    // Blocks.
    public const float VanishDuration = 0.22f;
    public const float VanishSpin = 420f;
    public static readonly Vector3 BlockShadowOffset = new(0.1f, -0.14f, 0f);
    public static readonly Color BlockShadowTint = new(0f, 0f, 0f, 0.55f);

    // Tray.
    public static readonly float[] SlotX = [0.5f, 3.5f, 6.5f];
    public const float DefaultPattemY = -2.45f;
    public const float TallScreenTrayShift = 1.6f;
    public static readonly Vector2 SlotTouchSize = new(3f, 3.2f);
    public const float TrayScale = 0.52f;
    public const float TrayLightDuration = 0.15f;
    public const float SlideInFirstLeg = 0.2f;
    public const float SlideInSecondLeg = 0.12f;
    /// <summary>Waypoints of the slide-in relative to the slot; heights are lifted by the slot's height at its first frame.</summary>
    public static readonly Vector2 SlideStartOffset = new(7.5f, -2.11f);
    public static readonly Vector2 SlideOvershootOffset = new(-0.25f, -2.11f);

    // Drag.
    public const float DragScale = 1f;
    public const float DistanceTouch = 2.1f;
    public const float PickUpDuration = 0.13f;
    public const float DropSpeed = 45f;
    // Dense enough that a yellow piece's shadow reads as gold, not as dark olive on the navy board.
    public static readonly Color GroundShadowTint = new(1f, 1f, 1f, 0.74f);
    public static readonly Color LandingRimTint = new(1f, 1f, 1f, 0.8f);
    public static readonly Color HintTint = new(1f, 1f, 1f, 0.95f);

    /// <summary>Game clock speed of the self-playing mode when none is asked for.</summary>
    public const float AutoPlayTimeScale = 2f;

    // Tutorial finger.
    public const float FingerDrag = 0.75f;
    public const float FingerReturn = 0.35f;
    public const float FingerPress = 0.14f;
    public const float FingerApproach = 0.25f;
    public const float FingerPictureScale = 1.3f;

    // Tutorial caption, under the tray: its middle and how far below the slots (world units).
    public static readonly Vector2 CaptionPosition = new(3.5f, -1.45f);
    public const float CaptionSize = 0.42f;
    public const float CaptionKeysSize = 0.28f;
    public static readonly Color CaptionColour = Color.FromHex("#F4F6FF");

    // Clear feedback.
    public const int ChipPool = 128;
    public const float PraiseSize = 1.05f;
    public const float ComboSize = 0.5f;

    /// <summary>The pop-ups' outline: the board's deepest navy, thick enough to carry a bright fill over a yellow block.</summary>
    public static readonly Color PopOutline = Color.FromHex("#0B0E1F");
    public const float PopOutlineWidth = 0.1f;

    // Floating score.
    public const float ScoreTextSize = 0.95f;
    // The opacity starts above full and the drawing clamps it: the rise's straight fade then holds the text at full
    // strength for its first two thirds and thins it out only in the last third, where a text fading all the way
    // read as a gray number. Only the opacity falls: a hue that drifts while the text thins out over the dark
    // outline and the board reads as a muddy smudge rather than a fade.
    public static readonly Color ScoreStart = Color.White.WithAlpha(3f);
    public static readonly Color ScoreEnd = Color.White.WithAlpha(0f);
    public const float ScoreSpeed0 = 2.8f;
    public const float ScoreGravity = -2.6f;
    public const float ScoreDuration = 0.9f;

    // Game-over gray-out.
    public const int GrayLevels = 10;
    public const float GrayBlockDuration = 0.25f;
    public const float GrayWaitUnit = 0.03f;
    public const float GrayLight = 0.3f;
    public const float GrayHalf = 0.6f;
    public const float GrayFull = 0.9f;
    public const float ScreenGrayDuration = 0.4f;
    public const float ScreenGrayMax = 1f;

    // Intro wave.
    public const float IntroWaitStep = 0.045f;
    public const float IntroCellGrowth = 0.28f;

    // Heads-up display (canvas units).
    public static readonly Vector2 ReferenceResolution = new(1080, 1920);
    public const float TopBarY = -250f;
    public const float TopBarHeight = 360f;
    public const float TallScreenTopBarShift = 540f;
    public const float ScoreFontSize = 150f;
    public const float BestFontSize = 56f;
    public static readonly Color BestColour = Color.FromHex("#FFD45C");
    public static readonly Color HudButtonColour = Color.FromHex("#2A3358");

    // Screens (canvas units).
    public static readonly Color PanelColour = Color.FromHex("#1E2545");
    public static readonly Color BackdropColour = Color.FromHex("#0B0E1FD6");
    public static readonly Color FaderColour = Color.FromHex("#0B0E1F");
    public static readonly Color MutedText = Color.FromHex("#9AA3C7");
    public static readonly Color PlayColour = Color.FromHex("#34C46E");
    public static readonly Color RestartColour = Color.FromHex("#4C7DFF");
    public static readonly Color QuietButtonColour = Color.FromHex("#2E3763");
    public static readonly Color QuitColour = Color.FromHex("#E5484D");
    public static readonly Color TrophyGlow = Color.FromHex("#FFD45C66");
    public const float FadeHalf = 0.22f;
    public const float GameOverReasonY = 800f;
    public static readonly Color GameOverBackdropColour = Color.FromHex("#0B0E1FF0");
    public const float GameOverCardY = 50f;
    public static readonly Vector2 GameOverCardSize = new(860f, 1240f);

    /// <summary>The rim of the game's cards: a lighter navy a few units wide.</summary>
    public const float CardRim = 6f;
    public static readonly Color CardRimColour = Color.FromHex("#3A4680");

    // Pause panel: nine rows of buttons under the title.
    public const float PausePanelHeight = 1510f;
    public const float PauseFirstRowY = -260f;
    public const float PauseRowStep = 140f;
    public const float PauseRowHeight = 118f;
    public const float PauseFontSize = 50f;
    public static readonly Color ToggleOffColour = Color.FromHex("#161B36");
    public static readonly Color ToggleKnobOff = Color.FromHex("#7C86AE");
    public static readonly Color ReasonColour = Color.FromHex("#DDE2F7");

    // The notice line: a dark pill low on the screen, clear of the panels' buttons.
    public const float ToastY = -700f;
    public static readonly Vector2 ToastSize = new(820f, 120f);
    public static readonly Color ToastColour = Color.FromHex("#1A1F38E6");
    public const float ToastFontSize = 50f;
    public const float ToastHold = 1.6f;
    public const float ToastFade = 0.4f;
    public const float PanelSwitch = 0.25f;

    // Keyboard focus: above every screen, the simulated ad network's included.
    public const int FocusRingSortOrder = 40000;
    public static readonly Color FocusRingColour = Color.FromHex("#FFFFFF");

    /// <summary>The strip behind a shown banner: a shade under the background's bottom, so the banner sits on calm ground.</summary>
    public static readonly Color BannerBackdropColour = Color.FromHex("#090C1A");

    /// <summary>How far the strip reaches above the banner, in canvas units.</summary>
    public const float BannerBackdropMargin = 24f;

    // Loading screen.
    public const float LoadingDuration = 2.4f;
    public const float LoadingFirstLaunch = 1.4f;
    public const float LoadingTrackWidth = 640f;

    // Sounds: volume of each kind.
    public const float ClickVolume = 0.6f;
    public const float EffectVolume = 0.8f;
    public const float MusicVolume = 0.35f;
}
