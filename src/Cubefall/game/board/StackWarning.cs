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

    /// <summary>A resting cube lies in the warning rows or above, and the match runs.</summary>
    public bool IsWarning { get; private set; }

    protected override void Update()
    {
        var reached = Required.Of(Movement.Instance, nameof(StackWarning)) is { State: not MovementStateType.GameOver } && StackReachesWarningRows();
        if (reached && !IsWarning && Required.Of(MainMenu.Instance, nameof(StackWarning))?.GameScreen?.SceneObject.ActiveSelf == true)
        {
            Required.Of(GameAudioManager.Instance, nameof(StackWarning))?.PlayWarning();
        }

        IsWarning = reached;
    }

    private static bool StackReachesWarningRows()
    {
        var cubes = Required.Of(SceneCubesController.Instance, nameof(StackWarning))?.GetAllCubes();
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
