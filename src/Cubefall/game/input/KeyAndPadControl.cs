using Cubefall.Engine;

/// <summary>
/// Keys and gamepad for desktop players, through the same operations as the touch panel and only while a
/// group hangs at the top and play is not frozen. Left and Right (or the d-pad or stick) slide one column
/// in that direction on screen and, held, repeat after a short delay at a steady rate; Up, X, the pad's A,
/// right shoulder or d-pad up turn clockwise on screen; Z, the pad's X or left shoulder counter-clockwise;
/// Space, Down, the pad's Y or d-pad down drop. The stick only slides, so a slanted push never drops.
/// </summary>
public sealed class KeyAndPadControl : Component
{
    /// <summary>Preferences keys a player may set to change the slide repeat: seconds before it starts, slides per second.</summary>
    public const string REPEAT_DELAY_KEY = "key_repeat_delay";
    public const string REPEAT_RATE_KEY = "key_repeat_rate";

    /// <summary>The longest run of repeated slides one frame may make (a stalled frame must not fling the group).</summary>
    private const int MAX_REPEATS_PER_FRAME = 8;

    // Board columns for one step to the left on screen. The board is seen with x growing to the left, so a
    // step to the left on screen is a step toward larger x.
    private int _screenLeftStep = 1;

    // A view that mirrors the board also mirrors its turns: the loop's right turn then looks counter-clockwise.
    private bool _viewMirrorsTurns;

    private float _repeatDelay = 0.18f;
    private float _repeatRate = 15f;

    // The direction being held (−1 left, +1 right, 0 none) and the time left to its next repeat.
    private int _heldDirection;
    private float _repeatTimer;
    private Movement? _movement;
    private GameAudioManager? _audio;

    /// <summary>Seconds a slide key is held before it repeats.</summary>
    public float RepeatDelay => _repeatDelay;

    /// <summary>Repeated slides per second while a slide key stays held.</summary>
    public float RepeatRate => _repeatRate;

    /// <summary>
    /// Scene wiring: how many board columns one step to the left on screen is (+1 or −1, by the view), and
    /// whether the view shows the loop's right turn as a counter-clockwise one.
    /// </summary>
    public void Init(int screenLeftStep, bool viewMirrorsTurns = false)
    {
        _screenLeftStep = screenLeftStep;
        _viewMirrorsTurns = viewMirrorsTurns;
    }

    /// <summary>Scene wiring: the movement loop the keys command and the sounds of a slide and a turn.</summary>
    public void SetBoard(Movement movement, GameAudioManager? audio)
    {
        _movement = movement;
        _audio = audio;
    }

    /// <summary>
    /// Scene setting: the delay before a held slide repeats (seconds, 0 to 2) and the repeat rate (slides
    /// per second, 1 to 60); values outside are brought inside.
    /// </summary>
    public void SetRepeat(float delaySeconds, float ratePerSecond)
    {
        _repeatDelay = float.IsFinite(delaySeconds) ? Math.Clamp(delaySeconds, 0f, 2f) : _repeatDelay;
        _repeatRate = float.IsFinite(ratePerSecond) ? Math.Clamp(ratePerSecond, 1f, 60f) : _repeatRate;
    }

    /// <summary>A player's own repeat, stored under <see cref="REPEAT_DELAY_KEY"/> and <see cref="REPEAT_RATE_KEY"/>, replaces the scene's.</summary>
    protected override void Start()
    {
        var store = Scene.Host.Store;
        SetRepeat(store.GetFloat(REPEAT_DELAY_KEY, _repeatDelay), store.GetFloat(REPEAT_RATE_KEY, _repeatRate));
    }

    protected override void Update()
    {
        var movement = Required.Of(_movement, nameof(KeyAndPadControl));
        if (movement is null || !movement.TakesCommands)
        {
            // A key held while a window was up does not slide the group once it closes.
            _heldDirection = 0;
            return;
        }

        var input = Scene.Input;
        var keys = input.Keyboard;
        var pad = input.Gamepad;
        var audio = Required.Of(_audio, nameof(KeyAndPadControl));
        Slide(movement, keys, pad, audio);

        var clockwise = keys.GetKeyDown(Key.Up) || keys.GetKeyDown(Key.X) || pad.GetButtonDown(PadButton.A)
            || pad.GetButtonDown(PadButton.RightShoulder) || pad.GetButtonDown(PadButton.DpadUp);
        var counterClockwise = keys.GetKeyDown(Key.Z) || pad.GetButtonDown(PadButton.X) || pad.GetButtonDown(PadButton.LeftShoulder);
        if (clockwise || counterClockwise)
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

        if (keys.GetKeyDown(Key.Space) || keys.GetKeyDown(Key.Down) || pad.GetButtonDown(PadButton.Y) || pad.GetButtonDown(PadButton.DpadDown))
        {
            movement.Shoot();
            audio?.PlayMakeMoveSound();
            _heldDirection = 0;
        }
    }

    // A new press slides at once and starts the delay; the direction pressed last wins while both are held.
    private void Slide(Movement movement, KeyboardState keys, GamepadState pad, GameAudioManager? audio)
    {
        var leftDown = keys.GetKeyDown(Key.Left) || pad.GetDirectionDown(PadDirection.Left);
        var rightDown = keys.GetKeyDown(Key.Right) || pad.GetDirectionDown(PadDirection.Right);
        var leftHeld = keys.IsHeld(Key.Left) || pad.IsHeld(PadDirection.Left);
        var rightHeld = keys.IsHeld(Key.Right) || pad.IsHeld(PadDirection.Right);
        if (leftDown || rightDown)
        {
            _heldDirection = leftDown ? -1 : 1;
            _repeatTimer = _repeatDelay;
            Step(movement, audio);
            return;
        }

        if ((_heldDirection < 0 && !leftHeld) || (_heldDirection > 0 && !rightHeld))
        {
            // The key pressed last was let go; the other one, still held, takes over after a fresh delay.
            _heldDirection = leftHeld ? -1 : rightHeld ? 1 : 0;
            _repeatTimer = _repeatDelay;
        }

        if (_heldDirection == 0)
        {
            return;
        }

        _repeatTimer -= Clock.DeltaTime;
        for (var i = 0; i < MAX_REPEATS_PER_FRAME && _repeatTimer <= 0f; i++)
        {
            _repeatTimer += 1f / _repeatRate;
            if (!Step(movement, audio))
            {
                _repeatTimer = MathF.Max(_repeatTimer, 0f);
                break;
            }
        }
    }

    private bool Step(Movement movement, GameAudioManager? audio)
    {
        var step = _heldDirection < 0 ? _screenLeftStep : -_screenLeftStep;
        if (!movement.SetPosX(movement.GetPosX() + step))
        {
            return false;
        }

        audio?.PlayRotateSound();
        return true;
    }
}
