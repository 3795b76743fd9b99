using System.Numerics;
using Cubefall.Engine;

/// <summary>
/// Keeps a screen's or window's layout inside the room it is given. The layouts are drawn for the
/// reference screen (540 × 960 units); when the safe area is smaller than that in canvas units (an ad
/// banner takes its strip, a notch its corner) the panel is scaled down about its centre until the
/// reference fits, and its own rectangle is widened by the inverse, so it still covers exactly the safe
/// area: corner controls stay in their corners and the middle column shrinks just enough. With room
/// enough the panel keeps scale 1.
/// </summary>
public sealed class RoomFit : Component
{
    /// <summary>The size the layouts are drawn for, in canvas units.</summary>
    public static readonly Vector2 Reference = new(ScreenInfo.DEFAULT_WIDTH, ScreenInfo.DEFAULT_HEIGHT);

    private RectTransform? _panel;
    private Vector2 _fittedRoom;

    /// <summary>The scale the panel has now (1 when the room holds the reference).</summary>
    public float Scale { get; private set; } = 1f;

    /// <summary>The scale that fits the reference into a room of <paramref name="room"/> canvas units.</summary>
    public static float ScaleFor(Vector2 room) =>
        room.X <= 0f || room.Y <= 0f ? 1f : MathF.Min(1f, MathF.Min(room.X / Reference.X, room.Y / Reference.Y));

    protected override void Awake()
    {
        _panel = SceneObject.GetComponent<RectTransform>();
        Fit();
    }

    // After the safe area has moved the anchors in this frame's update.
    protected override void LateUpdate() => Fit();

    private void Fit()
    {
        if (_panel?.ParentRect is not { } parent)
        {
            return;
        }

        var room = parent.Size * (_panel.AnchorMax - _panel.AnchorMin);
        if (room == _fittedRoom)
        {
            return;
        }

        _fittedRoom = room;
        Scale = ScaleFor(room);
        _panel.Transform.LocalScale = new Vector3(Scale, Scale, 1f);
        _panel.SizeDelta = room * ((1f / Scale) - 1f);
    }
}
