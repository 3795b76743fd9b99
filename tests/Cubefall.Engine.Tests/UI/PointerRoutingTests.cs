/*
 * Checks which target a pointer press or click reaches and how a button reacts to it. UITestScene
 * supplies the canvas, adds buttons that record their name in a list when clicked, and plays
 * clicks at given positions. A TouchPanel counts the presses that the user interface lets through,
 * so a test can tell a blocked press from one that passed.
 */
using System.Numerics;

namespace Cubefall.Engine.Tests.UI;

public class PointerRoutingTests
{
    /// <summary>
    /// Screen-wide target without a shape of its own; it gets a press only when nothing in the user
    /// interface takes it.
    /// </summary>
    private sealed class TouchPanel : ScreenPointerTarget, IPointerDownHandler
    {
        public int Presses { get; private set; }

        public void OnPointerDown(PointerEventData eventData) => Presses++;
    }

    [Fact]
    public void A_click_on_a_button_runs_its_click_list_and_a_press_beside_it_goes_to_the_touch_panel_below()
    {
        var ui = new UITestScene();
        var panel = ui.Scene.CreateObject("Touch").AddComponent<TouchPanel>();
        var clicks = new List<string>();
        ui.AddButton("Pause", new Vector2(500, 920), new Vector2(60, 60), clicks: clicks);

        ui.Click(500, 920);
        ui.Click(270, 480);

        Assert.Equal(["Pause"], clicks);
        // Only the second press counts: the one on the button must not reach the panel as well.
        Assert.Equal(1, panel.Presses);
    }

    [Fact]
    public void The_later_sibling_lies_on_top_and_takes_the_click()
    {
        var ui = new UITestScene();
        var clicks = new List<string>();
        ui.AddButton("Below", new Vector2(270, 480), new Vector2(200, 200), clicks: clicks);
        ui.AddButton("Above", new Vector2(300, 480), new Vector2(100, 100), clicks: clicks);

        // Across x, Below covers 170 to 370 and Above 250 to 350. So 300 lies in both and goes to
        // the later sibling, while 200 lies in Below alone.
        ui.Click(300, 480);
        ui.Click(200, 480);

        Assert.Equal(["Above", "Below"], clicks);
    }

    [Fact]
    public void A_press_released_outside_its_button_is_no_click()
    {
        var ui = new UITestScene();
        var clicks = new List<string>();
        ui.AddButton("Ok", new Vector2(270, 480), new Vector2(100, 100), clicks: clicks);
        ui.AddButton("Other", new Vector2(270, 200), new Vector2(100, 100), clicks: clicks);

        // Ends over another button, which must not be clicked either because the press did not
        // begin there. The next one ends over no button at all.
        ui.Click(new Vector2(270, 480), new Vector2(270, 200));
        ui.Click(new Vector2(270, 480), new Vector2(20, 20));

        Assert.Empty(clicks);
    }

    [Fact]
    public void A_click_on_a_label_inside_a_button_reaches_the_button()
    {
        var ui = new UITestScene();
        var clicks = new List<string>();
        var button = ui.AddButton("Play", new Vector2(270, 480), new Vector2(200, 80), clicks: clicks);
        var label = ui.Scene.CreateObject("Label", button.Transform);
        label.AddComponent<RectTransform>().Stretch();
        label.AddComponent<UIText>().Text = "Play";
        var icon = ui.Scene.CreateObject("Icon", button.Transform);
        // With 10 and 150 as horizontal insets in a button from x 170 to 370, the icon spans 180
        // to 220, so the second click at 190 aims at the icon.
        icon.AddComponent<RectTransform>().Stretch(10, 10, 150, 10);
        icon.AddComponent<UIImage>();

        ui.Click(270, 480);
        ui.Click(190, 480);

        Assert.Equal(["Play", "Play"], clicks);
    }

    [Fact]
    public void A_group_that_does_not_block_lets_pointers_through_and_a_non_interactable_one_blocks_without_clicking()
    {
        var ui = new UITestScene();
        var panel = ui.Scene.CreateObject("Touch").AddComponent<TouchPanel>();
        var clicks = new List<string>();
        var button = ui.AddButton("Ok", new Vector2(270, 480), new Vector2(100, 100), clicks: clicks);
        var group = button.SceneObject.AddComponent<CanvasGroup>();

        // Not blocking makes the button transparent to pointers, so the press goes on to the
        // panel.
        group.BlocksRaycasts = false;
        ui.Click(270, 480);
        Assert.Equal(1, panel.Presses);

        group.BlocksRaycasts = true;
        group.Interactable = false;
        ui.Click(270, 480);
        // Still 1: a group that blocks but is not interactable swallows the press, and neither the
        // panel nor the button gets it.
        Assert.Equal(1, panel.Presses);
        Assert.Empty(clicks);

        group.Interactable = true;
        // Interactable is restored first, so the inactive object is the only reason why this press
        // passes through.
        button.SceneObject.SetActive(false);
        ui.Click(270, 480);
        Assert.Equal(2, panel.Presses);
        Assert.Empty(clicks);
    }

    [Fact]
    public void Positions_are_taken_in_screen_pixels_of_a_scaled_canvas()
    {
        var ui = new UITestScene(1080, 1920);
        var clicks = new List<string>();
        ui.AddButton("Corner", new Vector2(50, 50), new Vector2(100, 100), clicks: clicks);

        // At a scale of two the button covers 0 to 200 screen pixels, so 190 hits and 210 misses.
        // Taken as canvas units, both would miss its edge at 100.
        ui.Click(190, 190);
        ui.Click(210, 210);

        Assert.Equal(["Corner"], clicks);
    }

    [Fact]
    public void A_button_looks_highlighted_under_the_mouse_pressed_while_held_and_disabled_when_not_interactable()
    {
        var ui = new UITestScene();
        var button = ui.AddButton("Ok", new Vector2(270, 480), new Vector2(100, 100));
        var image = button.SceneObject.GetComponent<UIImage>()!;
        var pointers = ui.Scene.Input.Pointers;

        // The state is read after a tick each time, so a pointer change has had a frame to show in
        // the button's look.
        ui.Tick();
        Assert.Equal(ButtonState.Normal, button.State);

        pointers.PointerHover(new Vector2(270, 480));
        ui.Tick();
        Assert.Equal(ButtonState.Highlighted, button.State);
        Assert.Equal(button.Colors.Highlighted, image.Tint);

        pointers.PointerDown(0, new Vector2(270, 480));
        ui.Tick();
        Assert.Equal(ButtonState.Pressed, button.State);
        // A held button also shrinks slightly; the scale returns to 1 after the release.
        Assert.Equal(0.96f, button.Transform.LocalScale.X, 3);

        pointers.PointerUp(0, new Vector2(270, 480));
        // Takes the mouse away as well; left hovering, the button would be expected to look
        // highlighted and not normal.
        pointers.PointerHover(null);
        ui.Tick();
        Assert.Equal(ButtonState.Normal, button.State);
        Assert.Equal(1f, button.Transform.LocalScale.X, 3);

        button.Interactable = false;
        ui.Tick();
        Assert.Equal(ButtonState.Disabled, button.State);
        Assert.Equal(button.Colors.Disabled, image.Tint);
    }

    [Fact]
    public void A_listener_that_throws_is_logged_and_the_next_listener_still_runs()
    {
        var ui = new UITestScene();
        var button = ui.AddButton("Ok", new Vector2(270, 480), new Vector2(100, 100));
        var ran = false;
        // Added first, so its exception comes before the second listener has had its turn.
        button.OnClick.AddListener(() => throw new InvalidOperationException("broken"));
        button.OnClick.AddListener(() => ran = true);

        using var log = ConsoleLog.Capture();
        ui.Click(270, 480);

        Assert.True(ran, "the second listener should run after the first one threw");
        // The exception is not passed on to the click's caller, so the log is where the test can
        // see it.
        Assert.Contains(log.Errors, e => e.Contains("broken", StringComparison.Ordinal));
    }
}
