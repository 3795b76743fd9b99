using Cubefall.Engine;
using Nox.Game.DictionaryJson;

/// <summary>
/// One numbered cube of the board. A cube of type t shows 2^(t+1). Cubes are never destroyed during
/// play: <see cref="SceneCubesController"/> moves them between play and the per-type pools.
/// </summary>
public sealed class Cube : Component, IDictionarable
{
    public const string TYPE_SAVE_KEY = "type";

    /// <summary>Position keys of cells: row + column × this.</summary>
    public const int X_UNIQUE_VALUE = 10000;

    private readonly List<TextLabel> _texts = new(1);
    private Transform _transform = null!;
    private MeshRenderer? _renderer;
    private EffectAnimation? _animation;
    private int _cubeType;

    /// <summary>The cube's current slot in the registry's in-play list.</summary>
    public int WorldIndex { get; internal set; }

    /// <summary>The cube is parked in its pool, not in play.</summary>
    public bool IsDestroyed { get; internal set; }

    /// <summary>Removal was requested; the cube waits for the next removal pass.</summary>
    public bool IsMarkedToDestroyed { get; internal set; }

    /// <summary>Written every frame by the movement loop for free cubes: true while resting, false while falling.</summary>
    public bool IsFinishMoving { get; internal set; }

    public bool IsCubeAlive => !IsDestroyed && !IsMarkedToDestroyed;

    /// <summary>Alive and free: not attached to a block of the hanging group, not parked under the pool root.</summary>
    public bool CanMove => IsCubeAlive && _transform.Parent is null;

    public int CubeType => _cubeType;

    /// <summary>The cube's node, cached when the cube was made (the frame step reads it for every cube).</summary>
    internal Transform CubeTransform => _transform;

    public static int GetPositionId(int x, int y) => y + (x * X_UNIQUE_VALUE);

    /// <summary>Stores the type and dresses the cube: material on the renderer, the value text on every label.</summary>
    public void SetData(int cubeType, Material material, string valueString)
    {
        _cubeType = cubeType;
        if (_renderer is not null)
        {
            _renderer.Material = material;
        }

        foreach (var text in _texts)
        {
            text.Text = valueString;
        }
    }

    /// <summary>Changes only the cube's look (a change of theme).</summary>
    public void SetMaterial(Material material)
    {
        if (_renderer is not null)
        {
            _renderer.Material = material;
        }
    }

    public void PlayAnimationEffect() => _animation?.Play();

    /// <summary>The cube's saved entry: "type", and its world "x" and "y" (fractional while it falls).</summary>
    public IDictionary<string, object?> SaveToDictionary()
    {
        var position = _transform.Position;
        var data = new SaveDictionary(3);
        data.SetInt(TYPE_SAVE_KEY, _cubeType, 0, true);
        data.SetFloat("x", position.X, 0, true);
        data.SetFloat("y", position.Y, 0, true);
        return data;
    }

    /// <summary>Takes the saved position (z unchanged) and type; the look is the registry's, which dressed the cube for that type.</summary>
    public void LoadFromDictionary(IDictionary<string, object?>? data)
    {
        var position = _transform.Position;
        _transform.Position = position with { X = data.GetFloat("x", 0), Y = data.GetFloat("y", 0) };
        _cubeType = data.GetInt(TYPE_SAVE_KEY, 0);
    }

    protected override void Awake()
    {
        _transform = Transform;
        _renderer = SceneObject.GetComponent<MeshRenderer>();
        _animation = SceneObject.GetComponent<EffectAnimation>();
        SceneObject.GetComponentsInChildren(_texts, includeInactive: true);
    }
}
