using Cubefall.Engine;

/// <summary>
/// The invisible, screen-covering touch surface of the game screen. One finger's gestures become the
/// three player commands while a group hangs at the top: a horizontal drag slides the group column by
/// column (following the finger's whole travel since it went down, so a fast or jerky drag cannot
/// drift), a quick upward swipe drops it, and a tap turns it. Positions are screen pixels, origin at the
/// bottom left, y upward.
/// </summary>
public sealed class ShootDragPanel : ScreenPointerTarget, IPointerDownHandler, IDragHandler, IPointerUpHandler
{
    private float _speed = -8f;
    private float _relativeYToShoot = 0.1f;
    private float _dragThreshold = 0.01f;
    private float _dragMoveXThresholdY = 0.01f;
    private float _soundDelay = 0.1f;

    private float _startPointX;
    private float _startPointY;
    private float _startCubeX;
    private float _lastAbsDeltaY;
    private float _soundDelayTimer;
    private bool _wasDrag;

    /// <summary>
    /// Scene wiring of the tunables: board columns per screen width of finger travel (negative: the
    /// finger moving toward larger screen x moves the group toward smaller board x), the upward travel
    /// that makes a release a drop and the per-event movement below which a drag is ignored (fractions of
    /// the screen), the per-event vertical movement that stops a drag from sliding, and the least time
    /// between two slide sounds.
    /// </summary>
    public void Init(float speed, float relativeYToShoot, float dragThreshold, float dragMoveXThresholdY, float soundDelay)
    {
        _speed = speed;
        _relativeYToShoot = relativeYToShoot;
        _dragThreshold = dragThreshold;
        _dragMoveXThresholdY = dragMoveXThresholdY;
        _soundDelay = soundDelay;
    }

    public void OnPointerDown(PointerEventData eventData)
    {
        var movement = Required.Of(Movement.Instance, nameof(ShootDragPanel));
        if (movement is null || !movement.TakesCommands)
        {
            return;
        }

        _startPointX = eventData.Position.X;
        _startPointY = eventData.Position.Y;
        _startCubeX = movement.ActualGroupX;
    }

    public void OnDrag(PointerEventData eventData)
    {
        var movement = Required.Of(Movement.Instance, nameof(ShootDragPanel));
        if (movement is null || movement.State != MovementStateType.Waiting || movement.IsFrozen)
        {
            return;
        }

        float width = Screen.Width, height = Screen.Height;
        var dx = eventData.Delta.X;
        var dy = eventData.Delta.Y;
        var absDx = MathF.Abs(dx);
        var absDy = MathF.Abs(dy);
        if (MathF.Abs(dx / width) < _dragThreshold && MathF.Abs(dy / height) < _dragThreshold)
        {
            return;
        }

        var m = MathF.Max(absDy, _lastAbsDeltaY);
        _lastAbsDeltaY = absDy;

        // Only a clearly horizontal movement slides; anything else still counts as a drag, not a tap.
        if (absDx <= absDy || absDx <= m + 0.01f + 0.01f || absDy / height >= _dragMoveXThresholdY)
        {
            _wasDrag = true;
            return;
        }

        var old = movement.GetPosX();
        var offset = (eventData.Position.X - _startPointX) / width * _speed;
        var target = _startCubeX + offset;
        if (movement.SetPosX(target) && _soundDelayTimer <= 0)
        {
            var column = MathF.Round(target, MidpointRounding.ToEven);
            if (MathF.Abs(column - old) > float.Epsilon)
            {
                _soundDelayTimer = _soundDelay;
                Required.Of(GameAudioManager.Instance, nameof(ShootDragPanel))?.PlayRotateSound();
            }
        }

        _wasDrag = true;
    }

    public void OnPointerUp(PointerEventData eventData)
    {
        var movement = Required.Of(Movement.Instance, nameof(ShootDragPanel));
        if (_wasDrag)
        {
            _wasDrag = false;
            if (movement is { State: MovementStateType.Waiting, IsFrozen: false }
                && (eventData.Position.Y - _startPointY) / Screen.Height > _relativeYToShoot)
            {
                movement.Shoot();
                Required.Of(GameAudioManager.Instance, nameof(ShootDragPanel))?.PlayMakeMoveSound();
            }

            return;
        }

        if (movement is { TakesCommands: true })
        {
            movement.RotateRight();
            Required.Of(GameAudioManager.Instance, nameof(ShootDragPanel))?.PlayRotateSound();
        }
    }

    protected override void Update()
    {
        if (_soundDelayTimer >= 0)
        {
            _soundDelayTimer -= Clock.DeltaTime;
        }
    }
}
