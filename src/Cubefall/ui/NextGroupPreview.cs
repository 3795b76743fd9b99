using System.Numerics;
using Cubefall.Engine;

/// <summary>
/// The next group, shown on the game screen before it spawns: its shape as the board will show it (the
/// board is seen mirrored, so a block to the group's +x sits to the left) with each cube's colour and
/// number. Whether it shows is a player choice kept in the preferences store under its own key; it is
/// on until the player switches it off. The cells are made once and only moved and recoloured.
/// </summary>
public sealed class NextGroupPreview : Component
{
    public const string SAVE_KEY = "show_next_group";

    private SceneObject? _panel;
    private RectTransform[] _cells = [];
    private UIImage[] _cellImages = [];
    private UIText[] _cellTexts = [];
    private Func<int, IReadOnlyList<Vector3>>? _shapeOf;
    private float _cellSize;
    private int _shownIndex = -1;
    private readonly int[] _shownTypes = new int[4];
    private bool _shownContrast;
    private ContrastTheme? _contrast;
    private GroupSpawner? _spawner;

    /// <summary>Whether the player wants the next group shown (until switched off, yes).</summary>
    public static bool IsOnIn(PreferencesStore store) => store.GetInt(SAVE_KEY, 1) == 1;

    /// <summary>Stores the player's choice; a shown preview follows it in its next frame.</summary>
    public static void SetOnIn(PreferencesStore store, bool on) => store.SetInt(SAVE_KEY, on ? 1 : 0);

    /// <summary>Scene wiring: the theme the preview's cubes are drawn in.</summary>
    public void SetContrastTheme(ContrastTheme contrast) => _contrast = contrast;

    /// <summary>Scene wiring: the spawner whose next group it shows.</summary>
    public void SetSpawner(GroupSpawner spawner) => _spawner = spawner;

    /// <summary>Scene setting: the card (shown only with the preview on), its four cells, their size, and the block offsets of a template by index (rotation 0).</summary>
    public void Setup(SceneObject panel, RectTransform[] cells, float cellSize, Func<int, IReadOnlyList<Vector3>> shapeOf)
    {
        _panel = panel;
        _cells = cells;
        _cellSize = cellSize;
        _shapeOf = shapeOf;
        _cellImages = Array.ConvertAll(cells, c => c.SceneObject.GetComponent<UIImage>()!);
        _cellTexts = Array.ConvertAll(cells, c => c.SceneObject.GetComponentInChildren<UIText>(includeInactive: true)!);
    }

    protected override void OnEnable() => Refresh();

    protected override void Update() => Refresh();

    private void Refresh()
    {
        var spawner = Required.Of(_spawner, nameof(NextGroupPreview));
        var on = IsOnIn(Scene.Host.Store) && spawner is not null && spawner.groups.Count > 0;
        if (_panel is not null && _panel.ActiveSelf != on)
        {
            _panel.SetActive(on);
            _shownIndex = -1;
        }

        if (!on)
        {
            return;
        }

        var index = spawner!.NextIndex;
        var types = spawner.NextTypes;
        var contrast = _contrast is { IsHighContrast: true };
        if (index == _shownIndex && contrast == _shownContrast && SameTypes(types))
        {
            return;
        }

        _shownIndex = index;
        _shownContrast = contrast;
        Layout(_shapeOf?.Invoke(index) ?? [], types, contrast);
    }

    private bool SameTypes(IReadOnlyList<int> types)
    {
        for (var i = 0; i < _shownTypes.Length; i++)
        {
            if (i >= types.Count || types[i] != _shownTypes[i])
            {
                return false;
            }
        }

        return true;
    }

    private void Layout(IReadOnlyList<Vector3> offsets, IReadOnlyList<int> types, bool contrast)
    {
        // Centre the shape's bounding box in the cell area; screen x runs against the board's x.
        float minX = float.MaxValue, maxX = float.MinValue, minY = float.MaxValue, maxY = float.MinValue;
        for (var i = 0; i < offsets.Count; i++)
        {
            minX = MathF.Min(minX, -offsets[i].X);
            maxX = MathF.Max(maxX, -offsets[i].X);
            minY = MathF.Min(minY, offsets[i].Y);
            maxY = MathF.Max(maxY, offsets[i].Y);
        }

        var materials = CubePalette.For(contrast);
        for (var i = 0; i < _cells.Length; i++)
        {
            var shown = i < offsets.Count && i < types.Count;
            _cells[i].SceneObject.SetActive(shown);
            if (!shown)
            {
                continue;
            }

            var cubeType = types[i];
            _shownTypes[i] = cubeType;
            var at = new Vector2(-offsets[i].X - ((minX + maxX) / 2f), offsets[i].Y - ((minY + maxY) / 2f)) * _cellSize;
            _cells[i].AnchoredPosition = at;
            var material = CubePalette.Of(materials, cubeType);
            _cellImages[i].Color = material.Color;
            _cellTexts[i].Color = material.TextColor;
            _cellTexts[i].Text = CubeNumbers.Of(cubeType);
        }
    }
}
