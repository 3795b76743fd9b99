using Cubefall.Engine;

/// <summary>
/// Keys for desktop players, through the same operations as the touch panel and only while a group
/// hangs at the top: Left and Right slide one column in the arrow's direction on screen, Up or X turn
/// clockwise on screen, Z counter-clockwise, Space or Down drop.
/// </summary>
public sealed class KeyboardControl : Component
{
    // Board columns for one press of the Left arrow. The board is seen with x growing to the left, so a
    // step to the left on screen is a step toward larger x.
    private int _screenLeftStep = 1;

    // A view that mirrors the board also mirrors its turns: the loop's right turn then looks counter-clockwise.
    private bool _viewMirrorsTurns;

    /// <summary>
    /// Scene wiring: how many board columns one step to the left on screen is (+1 or −1, by the view), and
    /// whether the view shows the loop's right turn as a counter-clockwise one.
    /// </summary>
    public void Init(int screenLeftStep, bool viewMirrorsTurns = false)
    {
        _screenLeftStep = screenLeftStep;
        _viewMirrorsTurns = viewMirrorsTurns;
    }

    protected override void Update()
    {
        var movement = Movement.Instance;
        if (movement is null || movement.State != MovementStateType.Waiting || !movement.HasActualGroup)
        {
            return;
        }

        var keys = Scene.Input.Keyboard;
        var audio = GameAudioManager.Instance;
        if (keys.GetKeyDown(Key.Left) || keys.GetKeyDown(Key.Right))
        {
            var step = keys.GetKeyDown(Key.Left) ? _screenLeftStep : -_screenLeftStep;
            if (movement.SetPosX(movement.GetPosX() + step))
            {
                audio?.PlayRotateSound();
            }
        }

        var clockwise = keys.GetKeyDown(Key.Up) || keys.GetKeyDown(Key.X);
        if (clockwise || keys.GetKeyDown(Key.Z))
        {
            if (clockwise != _viewMirrorsTurns)
            {
                movement.RotateRight();
            }
            else
            {
                movement.RotateLeft();
            }

            audio?.PlayRotateSound();
        }

        if (keys.GetKeyDown(Key.Space) || keys.GetKeyDown(Key.Down))
        {
            movement.Shoot();
            audio?.PlayMakeMoveSound();
        }
    }
}
