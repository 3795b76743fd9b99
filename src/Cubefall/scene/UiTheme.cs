using Cubefall.Engine;

/// <summary>The interface's colours, sizes and animation clips: one place for the look of every screen and window.</summary>
public static class UiTheme
{
    /// <summary>The menu's background: opaque, so the live board does not show between its panels.</summary>
    public static readonly ColorRgba Backdrop = new(18, 21, 32);
    public static readonly ColorRgba Panel = ColorRgba.FromHex("#232a3d");
    public static readonly ColorRgba PanelOutline = ColorRgba.FromHex("#39425e");
    public static readonly ColorRgba Card = ColorRgba.FromHex("#1b2132");
    public static readonly ColorRgba Primary = ColorRgba.FromHex("#ffa24a");
    public static readonly ColorRgba PrimaryText = ColorRgba.FromHex("#2b1a07");
    public static readonly ColorRgba Secondary = ColorRgba.FromHex("#3a4462");
    public static readonly ColorRgba SecondaryText = ColorRgba.FromHex("#eef1f8");
    public static readonly ColorRgba Text = ColorRgba.FromHex("#eef1f8");
    public static readonly ColorRgba DimText = ColorRgba.FromHex("#a0a9c4");
    public static readonly ColorRgba Link = ColorRgba.FromHex("#8fbaff");
    public static readonly ColorRgba Gold = ColorRgba.FromHex("#ffd36b");

    /// <summary>The player's own line on the leaderboard.</summary>
    public static readonly ColorRgba OwnRow = ColorRgba.FromHex("#4a3d1c");
    public static readonly ColorRgba Shade = new(6, 8, 14, 165);
    public static readonly ColorRgba HudStrip = new(14, 17, 27, 150);
    public static readonly ColorRgba ToastBubble = new(8, 10, 16, 230);
    public static readonly ColorRgba Transparent = new(0, 0, 0, 0);

    /// <summary>The high-contrast theme's counterpart of a colour of this theme (the colour itself when it has none).</summary>
    public static ColorRgba HighContrastOf(ColorRgba color)
    {
        foreach (var (standard, contrast) in _highContrast)
        {
            if (standard == color)
            {
                return contrast;
            }
        }

        return color;
    }

    /// <summary>Whether a surface of this colour gets a white edge in the high-contrast theme (panels, cards, secondary buttons).</summary>
    public static bool IsOutlinedInHighContrast(ColorRgba color) => color == Panel || color == Card || color == Secondary;

    public static readonly ColorRgba HighContrastEdge = ColorRgba.White;

    // Black surfaces, white text and edges, the accents brighter: the pairs of the high-contrast theme.
    private static readonly (ColorRgba Standard, ColorRgba Contrast)[] _highContrast =
    [
        (Backdrop, ColorRgba.Black),
        (Panel, ColorRgba.Black),
        (PanelOutline, ColorRgba.White),
        (Card, ColorRgba.FromHex("#0b0b0b")),
        (Primary, ColorRgba.FromHex("#ffb300")),
        (PrimaryText, ColorRgba.Black),
        (Secondary, ColorRgba.FromHex("#1c1c1c")),
        (Text, ColorRgba.White),
        (DimText, ColorRgba.FromHex("#e8e8e8")),
        (Link, ColorRgba.FromHex("#b8dcff")),
        (Gold, ColorRgba.FromHex("#ffe14d")),
        (Shade, new ColorRgba(0, 0, 0, 220)),
        (HudStrip, new ColorRgba(0, 0, 0, 235)),
        (ToastBubble, ColorRgba.Black),
    ];

    public const float TITLE_SIZE = 40f;
    public const float BUTTON_TEXT_SIZE = 30f;
    public const float BODY_SIZE = 24f;
    public const float SMALL_SIZE = 20f;
    public const float BUTTON_RADIUS = 18f;
    public const float PANEL_RADIUS = 26f;
    public const float PANEL_WIDTH = 440f;

    /// <summary>A window pops open: it grows from a little smaller and fades in.</summary>
    public static readonly AnimationClip WindowShow = new("WindowShow", 0.22f)
    {
        ScaleFrom = new(0.88f), ScaleTo = new(1f), AlphaFrom = 0f, AlphaTo = 1f, Easing = Easing.EaseOutBack,
    };

    /// <summary>A window closes: it shrinks a little and fades out.</summary>
    public static readonly AnimationClip WindowHide = new("WindowHide", 0.16f)
    {
        ScaleFrom = new(1f), ScaleTo = new(0.92f), AlphaFrom = 1f, AlphaTo = 0f, Easing = Easing.EaseInQuad,
    };

    public static readonly AnimationClip ToastShow = new("ToastShow", 0.2f) { AlphaFrom = 0f, AlphaTo = 1f, Easing = Easing.EaseOutQuad };

    public static readonly AnimationClip ToastHide = new("ToastHide", 0.4f) { AlphaFrom = 1f, AlphaTo = 0f, Easing = Easing.EaseInQuad };

    /// <summary>Hover and press darken a button a little; its disabled look is half transparent.</summary>
    public static readonly ButtonColors ButtonTints = new(
        ColorRgba.White, new ColorRgba(232, 232, 232), new ColorRgba(196, 196, 196), new ColorRgba(255, 255, 255, 110));

    /// <summary>The outside area of a window keeps its look in every state (also while it does not react).</summary>
    public static readonly ButtonColors FlatTints = new(ColorRgba.White, ColorRgba.White, ColorRgba.White, ColorRgba.White);

    public static readonly DropdownStyle LanguageList = new()
    {
        ItemHeight = 42f,
        Padding = 6f,
        FontSize = 24f,
        CornerRadius = 16f,
        ListColor = ColorRgba.FromHex("#2c3550"),
        ItemColor = ColorRgba.FromHex("#2c3550"),
        SelectedItemColor = ColorRgba.FromHex("#46527a"),
        TextColor = ColorRgba.FromHex("#eef1f8"),
        ShadeColor = new ColorRgba(0, 0, 0, 90),
    };
}
