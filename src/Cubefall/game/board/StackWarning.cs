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

    private Movement? _movement;
    private SceneCubesController? _cubes;
    private GameAudioManager? _audio;
    private SceneObject? _gameScreen;

    /// <summary>A resting cube lies in the warning rows or above, and the match runs.</summary>
    public bool IsWarning { get; private set; }

    /// <summary>Scene wiring: the movement loop whose match it watches and the cubes it looks at.</summary>
    public void Init(Movement movement, SceneCubesController cubes)
    {
        _movement = movement;
        _cubes = cubes;
    }

    /// <summary>Scene wiring: the sound of the alarm and the game screen, shown while the alarm may play.</summary>
    public void SetAlarm(GameAudioManager audio, SceneObject gameScreen)
    {
        _audio = audio;
        _gameScreen = gameScreen;
    }

    protected override void Update()
    {
        var reached = Required.Of(_movement, nameof(StackWarning)) is { State: not MovementStateType.GameOver } && StackReachesWarningRows();
        if (reached && !IsWarning && _gameScreen is { ActiveSelf: true })
        {
            Required.Of(_audio, nameof(StackWarning))?.PlayWarning();
        }

        IsWarning = reached;
    }

    private bool StackReachesWarningRows()
    {
        var cubes = Required.Of(_cubes, nameof(StackWarning))?.GetAllCubes();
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
