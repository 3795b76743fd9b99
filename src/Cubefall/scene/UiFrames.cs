using System.Numerics;
using Cubefall.Engine;

/// <summary>The parts every screen and window of the interface is built from.</summary>
public static class UiFrames
{
    /// <summary>A full-screen node holding a safe-area panel that fits its layout into the room left; returns the panel.</summary>
    public static RectTransform SafeContent(UiBuilder ui, RectTransform screen)
    {
        var content = ui.Node(screen.SceneObject.Name + " SafeArea", screen.Transform);
        content.SceneObject.AddComponent<SafeArea>();
        content.SceneObject.AddComponent<RoomFit>();
        return content;
    }

    /// <summary>
    /// A window's frame: the full-screen root with the group and controller, the shade behind the panel
    /// (the outside area, a button when <paramref name="outsideCloses"/>), and the animated content node.
    /// </summary>
    public static (RectTransform Root, RectTransform Content, UIButton? Outside) Window<T>(UiBuilder ui, Transform canvas, string name, bool outsideCloses)
        where T : BaseWindow, new()
    {
        var root = ui.Node(name, canvas);
        root.SceneObject.AddComponent<CanvasGroup>();
        var shade = ui.Node("Outside", root.Transform);
        ui.Image(shade, UiTheme.Shade);
        UIButton? outside = null;
        if (outsideCloses)
        {
            outside = shade.SceneObject.AddComponent<UIButton>();
            outside.Colors = UiTheme.FlatTints;
            outside.PressedScale = 1f;
            outside.Navigable = false;
        }

        var safe = SafeContent(ui, root);
        var content = ui.Node("Content", safe.Transform);
        var animator = root.SceneObject.AddComponent<AnimationController>();
        animator.AddState(BaseWindow.IDLE_TRIGGER, null)
            .AddState(BaseWindow.SHOW_TRIGGER, UiTheme.WindowShow)
            .AddState(BaseWindow.HIDE_TRIGGER, UiTheme.WindowHide)
            .AddTrigger(BaseWindow.IDLE_TRIGGER, BaseWindow.IDLE_TRIGGER)
            .AddTrigger(BaseWindow.SHOW_TRIGGER, BaseWindow.SHOW_TRIGGER)
            .AddTrigger(BaseWindow.HIDE_TRIGGER, BaseWindow.HIDE_TRIGGER);
        animator.ScaleTarget = content.Transform;
        animator.Enabled = false;
        var window = root.SceneObject.AddComponent<T>();
        window.SetAnimation(animator, UiTheme.WindowShow, UiTheme.WindowHide);
        return (root, content, outside);
    }

    /// <summary>A cell of a list's line at <paramref name="x"/> from the line's centre; right to left its place is mirrored.</summary>
    public static RectTransform LineCell(UiBuilder ui, Transform line, string name, float x, Vector2 size)
    {
        var cell = ui.Node(name, line, UiBuilder.Center, new Vector2(x, 0f), size);
        cell.SceneObject.AddComponent<RightToLeftMirror>().Init(ui.Package);
        return cell;
    }

    public static RectTransform Title(UiBuilder ui, RectTransform panel, string term, float size = UiTheme.TITLE_SIZE) =>
        ui.Label(ui.Node("Title", panel.Transform, UiBuilder.Top, new Vector2(0f, -24f), new Vector2(UiTheme.PANEL_WIDTH - 48f, 52f)), term, size, UiTheme.Text, bold: true).RectTransform;

    /// <summary>
    /// A slider: a rounded track the width of <paramref name="size"/>, the fill up to the value and a round
    /// knob of <paramref name="knob"/> pixels; it takes pointers over its whole height, and mirrors in a
    /// right-to-left language.
    /// </summary>
    public static UISlider Slider(UiBuilder ui, Transform parent, string name, Vector2 at, Vector2 size, float knob, float value)
    {
        var rect = ui.Node(name, parent, UiBuilder.Center, at, size);
        ui.Image(rect, UiTheme.Transparent);
        var track = ui.Node("Track", rect.Transform, UiBuilder.Center, Vector2.Zero, new Vector2(size.X, 10f));
        ui.Image(track, UiTheme.Card, ImageShape.RoundedRectangle, 5f).RaycastTarget = false;
        var fill = ui.Node("Fill", track.Transform);
        ui.Image(fill, UiTheme.Primary, ImageShape.RoundedRectangle, 5f).RaycastTarget = false;
        var handle = ui.Node("Handle", track.Transform, new Vector2(0f, 0.5f), Vector2.Zero, new Vector2(knob, knob));
        handle.Pivot = UiBuilder.Center;
        var round = ui.Image(handle, UiTheme.Text, ImageShape.RoundedRectangle, knob / 2f);
        round.RaycastTarget = false;
        round.OutlineWidth = 2f;
        round.OutlineColor = UiTheme.Primary;
        var slider = rect.SceneObject.AddComponent<UISlider>();
        slider.Fill = fill;
        slider.Handle = handle;
        slider.Value = value;
        ui.Mirror(rect);
        return slider;
    }
}
