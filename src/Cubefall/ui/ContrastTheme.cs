using Cubefall.Engine;

/// <summary>
/// The high-contrast theme, a player choice kept in the preferences store under its own key. Switching
/// it re-dresses the cubes in the high-contrast palette and recolours every widget of the interface
/// (black surfaces with white edges, white text, brighter accents); the board's background and the
/// cubes' edges follow in the renderer, which asks <see cref="IsHighContrast"/>.
/// </summary>
public sealed class ContrastTheme : Component
{
    public const string SAVE_KEY = "high_contrast";

    private readonly List<UIGraphic> _graphics = new(512);
    private readonly Dictionary<UIGraphic, Look> _standardLooks = [];
    private Transform? _interfaceRoot;
    private SceneCubesController? _cubes;

    public bool IsHighContrast { get; private set; }

    /// <summary>Scene wiring: the interface whose widgets it recolours and the cube registry it re-dresses.</summary>
    public void Init(Transform interfaceRoot, SceneCubesController cubes)
    {
        _interfaceRoot = interfaceRoot;
        _cubes = cubes;
    }

    /// <summary>Switches the theme and stores the choice.</summary>
    public void SetHighContrast(bool on)
    {
        Scene.Host.Store.SetInt(SAVE_KEY, on ? 1 : 0);
        Apply(on);
    }

    protected override void Start()
    {
        if (Scene.Host.Store.GetInt(SAVE_KEY) == 1)
        {
            Apply(true);
        }
    }

    private void Apply(bool on)
    {
        IsHighContrast = on;
        _cubes?.SetTemplateMaterials(CubePalette.For(on));
        if (_interfaceRoot is null)
        {
            return;
        }

        _graphics.Clear();
        _interfaceRoot.SceneObject.GetComponentsInChildren(_graphics, includeInactive: true);
        foreach (var graphic in _graphics)
        {
            if (!_standardLooks.TryGetValue(graphic, out var standard))
            {
                standard = Look.Of(graphic);
                _standardLooks.Add(graphic, standard);
            }

            (on ? standard.HighContrast() : standard).ApplyTo(graphic);
        }
    }

    /// <summary>What the theme changes on a widget: its colour and, on images, the edge.</summary>
    private readonly record struct Look(ColorRgba Color, float OutlineWidth, ColorRgba OutlineColor)
    {
        public static Look Of(UIGraphic graphic) => graphic is UIImage image
            ? new Look(image.Color, image.OutlineWidth, image.OutlineColor)
            : new Look(graphic.Color, 0f, ColorRgba.Black);

        public Look HighContrast()
        {
            var outlined = UiTheme.IsOutlinedInHighContrast(Color);
            return new Look(
                UiTheme.HighContrastOf(Color),
                outlined ? Math.Max(2f, OutlineWidth) : OutlineWidth,
                outlined ? UiTheme.HighContrastEdge : UiTheme.HighContrastOf(OutlineColor));
        }

        public void ApplyTo(UIGraphic graphic)
        {
            graphic.Color = Color;
            if (graphic is UIImage image)
            {
                image.OutlineWidth = OutlineWidth;
                image.OutlineColor = OutlineColor;
            }
        }
    }
}
