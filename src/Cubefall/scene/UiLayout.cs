using System.Numerics;

/// <summary>
/// Where the interface's controls sit, in reference units (540 × 960) from the centre of their screen or
/// window panel, y upward. The scene content places them here, and the window tests click them here.
/// </summary>
public static class UiLayout
{
    // Main menu screen (from the screen's centre).
    public static readonly Vector2 MenuPlay = new(0f, -80f);
    public static readonly Vector2 MenuRestart = new(0f, -185f);
    public static readonly Vector2 MenuLeaderboard = new(0f, -270f);
    public static readonly Vector2 MenuMoreGames = new(0f, -355f);

    /// <summary>The desktop's quit button: in the more-games button's place while that is hidden, else below it.</summary>
    public static readonly Vector2 MenuQuit = new(0f, -355f);
    public static readonly Vector2 MenuQuitBelowMoreGames = new(0f, -432f);
    public static readonly Vector2 MenuScoreCard = new(0f, 70f);
    public static readonly Vector2 MenuTitle = new(0f, 210f);
    public static readonly Vector2 MenuTiles = new(0f, 300f);

    /// <summary>The settings and pause buttons: their size, and their top-right corner from the safe area's top-right corner.</summary>
    public const float CORNER_BUTTON = 64f;
    public static readonly Vector2 MenuSettingsOffset = new(-18f, -18f);

    /// <summary>The statistics button: its top-left corner from the safe area's top-left corner.</summary>
    public static readonly Vector2 MenuStatisticsOffset = new(18f, -18f);
    public static readonly Vector2 GamePauseOffset = new(-18f, -11f);

    /// <summary>The corner buttons' centres from the screen's centre, on a screen of the reference size.</summary>
    public static Vector2 MenuSettings => TopRightAtReference(MenuSettingsOffset);

    public static Vector2 GamePause => TopRightAtReference(GamePauseOffset);

    // The board's share of the window: a tall window keeps strips above and below it for the score and the
    // controls; a wide one (1920 × 1080) gives the board the whole height and puts them beside it.
    public const float WIDE_ASPECT = 1.2f;
    public const float TOP_MARGIN = 0.092f;
    public const float BOTTOM_MARGIN = 0.112f;
    public const float WIDE_MARGIN = 0.03f;

    /// <summary>In a wide window, the side cards' inner edges from the centre (clear of the board and its frame).</summary>
    public const float WIDE_SIDE_GAP = 360f;
    public static readonly Vector2 WideScoreCard = new(260f, 130f);
    public static readonly Vector2 WideControlsCard = new(250f, 330f);
    public static readonly Vector2 WideControlButton = new(210f, 88f);
    public const float WIDE_CONTROL_STEP = 102f;

    /// <summary>The gap between a side card and the card or hint under it, in a wide window.</summary>
    public const float WIDE_CARD_GAP = 16f;

    /// <summary>Whether a window of this size gets the wide layout.</summary>
    public static bool IsWide(float width, float height) => width >= height * WIDE_ASPECT;

    /// <summary>The fractions of the window height kept free above and below the board.</summary>
    public static (float Top, float Bottom) BoardMargins(float width, float height) =>
        IsWide(width, height) ? (WIDE_MARGIN, WIDE_MARGIN) : (TOP_MARGIN, BOTTOM_MARGIN);
    public static Vector2 MenuStatistics => TopRightAtReference(MenuSettingsOffset) with { X = -TopRightAtReference(MenuSettingsOffset).X };

    // Game screen: heights of the top and bottom strips, and the controls from the bottom edge's centre.
    public const float TOP_STRIP = 86f;
    public const float BOTTOM_STRIP = 106f;
    public static readonly Vector2 TurnLeft = new(-179f, 53f);
    public static readonly Vector2 Drop = new(0f, 53f);
    public static readonly Vector2 TurnRight = new(179f, 53f);

    /// <summary>The next group's card: its top-left corner from the safe area's top-left corner, its size and the size of one of its cubes.</summary>
    public static readonly Vector2 NextGroupOffset = new(14f, -8f);
    public static readonly Vector2 NextGroupSize = new(124f, 72f);
    public const float NEXT_GROUP_CELL = 23f;

    /// <summary>The drop button's centre from the screen's centre, on a screen of the reference size.</summary>
    public static Vector2 DropAtReference => Drop - new Vector2(0f, 480f);

    // Windows (from the screen's centre; panels are centred unless moved here).
    public static readonly Vector2 PauseContinue = new(0f, 45f);
    public static readonly Vector2 PauseSettings = new(0f, -50f);
    public static readonly Vector2 PauseMainMenu = new(0f, -140f);

    public static readonly Vector2 RestartCancel = new(-100f, -100f);
    public static readonly Vector2 RestartConfirm = new(100f, -100f);
    public static readonly Vector2 RestartButtonSize = new(192f, 76f);

    public const float GAME_OVER_PANEL_HEIGHT = 540f;
    public const float GAME_OVER_COLUMN_X = 105f;
    public const float GAME_OVER_COLUMNS_Y = -4f;
    public static readonly Vector2 GameOverLeaderboard = new(-92f, -98f);
    public static readonly Vector2 GameOverWatchReplay = new(92f, -98f);
    public static readonly Vector2 GameOverSmallButtonSize = new(176f, 64f);
    public static readonly Vector2 GameOverButtonSize = new(176f, 76f);
    public static readonly Vector2 GameOverPlayAgain = new(-92f, -190f);
    public static readonly Vector2 GameOverOk = new(92f, -190f);

    // The settings panel: its rows from the panel's centre; the consent card above it stays clear of the corner buttons.
    public const float SETTINGS_PANEL_HEIGHT = 650f;
    public static readonly Vector2 SettingsPanel = new(0f, -125f);
    public static readonly Vector2 SettingsLanguage = SettingsPanel + new Vector2(95f, 215f);
    public static readonly Vector2 SettingsMusic = SettingsPanel + new Vector2(162f, 153f);
    public static readonly Vector2 SettingsSound = SettingsPanel + new Vector2(162f, 91f);
    public static readonly Vector2 SettingsContrast = SettingsPanel + new Vector2(162f, 29f);
    public static readonly Vector2 SettingsNextGroup = SettingsPanel + new Vector2(162f, -33f);
    public static readonly Vector2 SettingsHowToPlay = SettingsPanel + new Vector2(0f, -87f);
    public static readonly Vector2 SettingsPrivacyPolicy = SettingsPanel + new Vector2(0f, -131f);
    public static readonly Vector2 SettingsTermsOfUse = SettingsPanel + new Vector2(0f, -173f);
    public static readonly Vector2 SettingsClose = SettingsPanel + new Vector2(0f, -245f);

    /// <summary>The game's version in the panel's lower corner, under the close button's end.</summary>
    public static readonly Vector2 SettingsVersion = SettingsPanel + new Vector2(UiTheme.PANEL_WIDTH / 2f - 52f, -301f);
    public static readonly Vector2 SettingsConsentCard = new(0f, 300f);
    public const float SETTINGS_CONSENT_CARD_HEIGHT = 170f;

    /// <summary>The x of a row's label centre (from the panel's centre) and its width: short labels beside a slider, long ones beside a toggle alone.</summary>
    public const float SETTINGS_LABEL_X = -112f;
    public const float SETTINGS_WIDE_LABEL_X = -50f;
    public const float SETTINGS_LABEL_WIDTH = 176f;
    public const float SETTINGS_WIDE_LABEL_WIDTH = 300f;

    /// <summary>The volume sliders between a row's label and its toggle: their centre's x from the panel's centre and their width.</summary>
    public const float SETTINGS_SLIDER_X = 52f;
    public const float SETTINGS_SLIDER_WIDTH = 116f;

    public const float STATISTICS_PANEL_HEIGHT = 660f;
    public const float STATISTICS_FIRST_ROW_Y = 215f;
    public const float STATISTICS_ROW_STEP = 44f;
    public const float STATISTICS_CHART_Y = -140f;
    public const float STATISTICS_CHART_WIDTH = 392f;
    public static readonly Vector2 StatisticsClose = new(0f, -270f);
    public static readonly Vector2 StatisticsBestMatch = new(-138f, -270f);
    public static readonly Vector2 StatisticsLastMatch = new(138f, -270f);

    public const float HOW_TO_PLAY_PANEL_HEIGHT = 560f;
    public static readonly Vector2 HowToPlaySkip = new(-92f, -210f);
    public static readonly Vector2 HowToPlayNext = new(92f, -210f);

    /// <summary>
    /// The move hint just above the game screen's bottom strip (its lower edge's place from the strip's bottom
    /// centre) on a desktop: over the frame under the board, below the front of the bottom row even when a
    /// banner takes its room from the board's margins.
    /// </summary>
    public static readonly Vector2 MoveHint = new(0f, BOTTOM_STRIP + 6f);

    public const float RATE_PANEL_HEIGHT = 440f;
    public static readonly Vector2 RateRate = new(0f, -88f);
    public static readonly Vector2 RateClose = new(0f, -170f);

    public static readonly Vector2 OurGamesMessage = new(0f, 262f);
    public static readonly Vector2 OurGamesList = new(0f, 2f);
    public static readonly Vector2 OurGamesListSize = new(400f, 460f);
    public static readonly Vector2 OurGamesClose = new(0f, -295f);

    // The full-screen ad (from the screen's centre); its skip control hangs from the safe area's top-right corner.
    public static readonly Vector2 AdArt = new(0f, 70f);
    public static readonly Vector2 AdCountdown = new(0f, -200f);
    public static readonly Vector2 AdClose = new(0f, -290f);
    public static readonly Vector2 AdSkipOffset = new(-18f, -18f);
    public static readonly Vector2 AdSkipSize = new(170f, 56f);

    public static Vector2 AdSkip => new Vector2(270f, 480f) + AdSkipOffset + new Vector2(-AdSkipSize.X / 2f, -AdSkipSize.Y / 2f);

    /// <summary>The language list's entries: the first entry's centre from the dropdown's centre, and the step between entries.</summary>
    public static readonly Vector2 LanguageEntryOffset = new(0f, -27f - 6f - 21f);
    public const float LANGUAGE_ENTRY_STEP = 42f;

    private static Vector2 TopRightAtReference(Vector2 offset) => new Vector2(270f, 480f) + offset - new Vector2(CORNER_BUTTON / 2f);

    /// <summary>A point in window pixels (origin top left) for a point given from the window's centre.</summary>
    public static Vector2 ToWindow(Vector2 fromCentre, int width, int height)
    {
        var scale = MathF.Min(width / 540f, height / 960f);
        return new Vector2((width / 2f) + (fromCentre.X * scale), (height / 2f) - (fromCentre.Y * scale));
    }
}
