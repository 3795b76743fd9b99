using Cubefall.Engine;

/// <summary>
/// Keys for desktop players, through the same operations as the touch panel and only while a group
/// hangs at the top: Left and Right slide one column in the arrow's direction on screen, Up or X turn
/// right, Z turns left, Space or Down drop.
/// </summary>
public sealed class KeyboardControl : Component
{
    // Board columns for one press of the Left arrow. The board is seen with x growing to the left, so a
    // step to the left on screen is a step toward larger x.
    private int _screenLeftStep = 1;

    /// <summary>Scene wiring: how many board columns one step to the left on screen is (+1 or −1, by the view).</summary>
    public void Init(int screenLeftStep) => _screenLeftStep = screenLeftStep;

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

        if (keys.GetKeyDown(Key.Up) || keys.GetKeyDown(Key.X))
        {
            movement.RotateRight();
            audio?.PlayRotateSound();
        }
        else if (keys.GetKeyDown(Key.Z))
        {
            movement.RotateLeft();
            audio?.PlayRotateSound();
        }

        if (keys.GetKeyDown(Key.Space) || keys.GetKeyDown(Key.Down))
        {
            movement.Shoot();
            audio?.PlayMakeMoveSound();
        }
    }
}
