using Cubefall.Engine;

/// <summary>
/// Warns before the match is lost: once a resting cube lies in the rows just below the spawn area, the
/// board tints those rows (the renderer asks <see cref="IsWarning"/>) and a short alarm plays, once each
/// time the stack comes up there while the game screen is shown. Falling cubes do not count, so a group
/// passing through does not set it off.
/// </summary>
public sealed class StackWarning : Component
{
    /// <summary>The rows next to the spawn area (rows 12–15, the fallback turn included): the warning rows.</summary>
    public const int FIRST_WARNING_ROW = 10;
    public const int LAST_WARNING_ROW = 11;

    private static StackWarning? _instance;

    public static StackWarning? Instance => _instance;

    /// <summary>A resting cube lies in the warning rows or above, and the match runs.</summary>
    public bool IsWarning { get; private set; }

    protected override void Awake() => Singleton.ClaimFirst(ref _instance, this);

    protected override void OnDestroy() => Singleton.Release(ref _instance, this);

    protected override void Update()
    {
        var reached = Movement.Instance is { State: not MovementStateType.GameOver } && StackReachesWarningRows();
        if (reached && !IsWarning && MainMenu.Instance?.GameScreen?.SceneObject.ActiveSelf == true)
        {
            GameAudioManager.Instance?.PlayWarning();
        }

        IsWarning = reached;
    }

    private static bool StackReachesWarningRows()
    {
        var cubes = SceneCubesController.Instance?.GetAllCubes();
        if (cubes is null)
        {
            return false;
        }

        foreach (var cube in cubes)
        {
            if (cube.CanMove && cube.IsFinishMoving && cube.Transform.Position.Y >= FIRST_WARNING_ROW - 0.5f)
            {
                return true;
            }
        }

        return false;
    }
}
