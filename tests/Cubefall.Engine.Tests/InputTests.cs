/*
 * Checks pointer routing, keyboard state and gamepad state through the input objects of a Scene,
 * without a window or a device. The pointer tests place recording components by anchors and sort
 * order, feed PointerDown, PointerMove and PointerUp by hand and compare the recorded calls; they
 * tick no frame, so the routing happens inside those calls. The key and stick tests do depend on
 * Scene.Tick, because a press counts as down only until the next tick has passed. They set the
 * state first and then read it, either directly before that tick or from a component's Update
 * during it.
 */
using System.Numerics;

namespace Cubefall.Engine.Tests;

public class PointerEventSystemTests
{
    /// <summary>
    /// Turns each handler call into a string, so one list comparison checks kind, order and
    /// coordinates together. A drag is recorded by its delta, not by its position.
    /// </summary>
    private sealed class Recording : ScreenPointerTarget, IPointerDownHandler, IDragHandler, IPointerUpHandler, IPointerClickHandler
    {
        public List<string> Calls { get; } = [];

        public void OnPointerDown(PointerEventData e) => Calls.Add($"down {e.Position.X},{e.Position.Y}");

        public void OnDrag(PointerEventData e) => Calls.Add($"drag {e.Delta.X},{e.Delta.Y}");

        public void OnPointerUp(PointerEventData e) => Calls.Add($"up {e.Position.X},{e.Position.Y}");

        public void OnPointerClick(PointerEventData e) => Calls.Add("click");
    }

    /// <summary>
    /// Anchors are fractions of the screen: a max of (0.5, 0.5) covers a quarter of it from the
    /// origin corner, and Vector2.One reaches the far corner. Targets register in the order of
    /// these calls, which matters where sort orders are equal.
    /// </summary>
    private static Recording AddTarget(Scene scene, string name, int sortOrder, Vector2 min, Vector2 max)
    {
        var t = scene.CreateObject(name).AddComponent<Recording>();
        t.SortOrder = sortOrder;
        t.AnchorMin = min;
        t.AnchorMax = max;
        return t;
    }

    [Fact]
    public void A_press_goes_to_the_topmost_target_under_it_and_that_target_keeps_the_drags_and_the_release()
    {
        var scene = new Scene();
        var panel = AddTarget(scene, "panel", -100, Vector2.Zero, Vector2.One);
        var button = AddTarget(scene, "button", 0, new Vector2(0, 0), new Vector2(0.5f, 0.5f));
        var pointers = scene.Input.Pointers;

        // The button ends short of (400, 800), so the press lands on the panel despite its lower
        // sort order. The panel then owns the touch: the release at (100, 100) lies over the
        // button, which still hears nothing.
        pointers.PointerDown(0, new Vector2(400, 800));
        pointers.PointerMove(0, new Vector2(100, 790));
        pointers.PointerUp(0, new Vector2(100, 100));

        // PointerUp first reports the movement left since the last call as a drag, here (100, 100)
        // - (100, 790) = (0, -690). No click follows, although the panel's anchors cover the
        // release point too, beneath the button.
        Assert.Equal(["down 400,800", "drag -300,-10", "drag 0,-690", "up 100,100"], panel.Calls);
        Assert.Empty(button.Calls);

        pointers.PointerDown(0, new Vector2(100, 100));
        pointers.PointerUp(0, new Vector2(100, 100));
        Assert.Equal(["down 100,100", "up 100,100", "click"], button.Calls);
        Assert.Equal(4, panel.Calls.Count);
    }

    [Fact]
    public void Among_targets_of_equal_order_the_one_registered_last_lies_on_top()
    {
        var scene = new Scene();
        var first = AddTarget(scene, "first", 0, Vector2.Zero, Vector2.One);
        var second = AddTarget(scene, "second", 0, Vector2.Zero, Vector2.One);

        Assert.Same(second, scene.Input.Pointers.FindTarget(new Vector2(10, 10)));
        // The search skips an inactive object and falls through to the target below it.
        second.SceneObject.SetActive(false);
        Assert.Same(first, scene.Input.Pointers.FindTarget(new Vector2(10, 10)));
    }

    [Fact]
    public void A_release_outside_the_pressed_target_is_an_up_without_a_click()
    {
        var scene = new Scene();
        var button = AddTarget(scene, "button", 0, Vector2.Zero, new Vector2(0.5f, 0.5f));

        scene.Input.Pointers.PointerDown(0, new Vector2(10, 10));
        scene.Input.Pointers.PointerUp(0, new Vector2(500, 900));

        // The pressed target still gets the last drag, (500, 900) - (10, 10) = (490, 890), and the
        // up, so it can undo whatever its down began.
        Assert.Equal(["down 10,10", "drag 490,890", "up 500,900"], button.Calls);
    }

    [Fact]
    public void A_target_switched_off_during_a_touch_receives_nothing_more_of_it()
    {
        var scene = new Scene();
        var panel = AddTarget(scene, "panel", 0, Vector2.Zero, Vector2.One);

        scene.Input.Pointers.PointerDown(0, new Vector2(10, 10));
        panel.SceneObject.SetActive(false);
        scene.Input.Pointers.PointerMove(0, new Vector2(50, 10));
        scene.Input.Pointers.PointerUp(0, new Vector2(50, 10));

        Assert.Equal(["down 10,10"], panel.Calls);
        // The release must clear the pointer even though its target no longer listens; otherwise
        // pointer 0 would stay pressed.
        Assert.False(scene.Input.Pointers.IsPressed(0));
    }

    [Fact]
    public void Movements_without_a_press_and_presses_outside_every_target_reach_no_one()
    {
        var scene = new Scene();
        var button = AddTarget(scene, "button", 0, Vector2.Zero, new Vector2(0.5f, 0.5f));

        scene.Input.Pointers.PointerMove(0, new Vector2(10, 10));
        // This press hits nothing, and that settles the whole touch: moving over the button and
        // releasing there does not hand the touch to it.
        scene.Input.Pointers.PointerDown(0, new Vector2(500, 900));
        scene.Input.Pointers.PointerMove(0, new Vector2(10, 10));
        scene.Input.Pointers.PointerUp(0, new Vector2(10, 10));

        Assert.Empty(button.Calls);
    }

    [Fact]
    public void Routing_a_touch_allocates_nothing()
    {
        var scene = new Scene();
        AddTarget(scene, "panel", 0, Vector2.Zero, Vector2.One).Calls.Capacity = 0;
        var pointers = scene.Input.Pointers;
        var quiet = scene.CreateObject("quiet").AddComponent<Quiet>();
        // Puts this target above the panel, whose handlers build strings and would spoil the
        // measurement.
        quiet.SortOrder = 10;
        // One touch before the measurement lets first-use allocations happen outside the counted
        // part. Down and up share a point, so it adds nothing to Drags.
        pointers.PointerDown(0, Vector2.One);
        pointers.PointerUp(0, Vector2.One);

        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < 100; i++)
        {
            pointers.PointerDown(0, new Vector2(i, i));
            pointers.PointerMove(0, new Vector2(i + 5, i));
            pointers.PointerUp(0, new Vector2(i + 9, i));
        }

        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        // Each round gives two drags, 5 units from the move and 4 more from the release, so 100
        // rounds make 200.
        Assert.Equal(200, quiet.Drags);
    }

    /// <summary>
    /// Handles drags alone, which shows that a target needs no down handler to take hold of a
    /// touch.
    /// </summary>
    private sealed class Quiet : ScreenPointerTarget, IDragHandler
    {
        public int Drags { get; private set; }

        public void OnDrag(PointerEventData e) => Drags++;
    }
}

public class KeyboardStateTests
{
    [Fact]
    public void A_key_pressed_between_frames_counts_as_down_for_exactly_the_next_frame()
    {
        var scene = new Scene();
        var seen = new List<bool>();
        scene.CreateObject("reader").AddComponent<KeyReader>().Seen = seen;
        scene.Tick(0.016f);

        scene.Input.Keyboard.Press(Key.Escape);
        scene.Tick(0.016f);
        scene.Tick(0.016f);

        // One entry per tick: before the press, right after it, and one frame later. The last is
        // false although the key is still held, so down is an edge and not a level.
        Assert.Equal([false, true, false], seen);
        Assert.True(scene.Input.Keyboard.IsHeld(Key.Escape));
        scene.Input.Keyboard.Release(Key.Escape);
        Assert.False(scene.Input.Keyboard.IsHeld(Key.Escape));
    }

    [Fact]
    public void A_modifier_let_go_in_the_frame_of_the_key_it_modifies_still_counts_for_that_frame()
    {
        var scene = new Scene();
        var keys = scene.Input.Keyboard;
        keys.Press(Key.Alt);
        // This tick uses up Alt's own down edge, so Alt is merely held when Enter is pressed.
        scene.Tick(0.016f);

        // Alt+Enter typed quickly: Enter goes down and Alt comes up before the next frame reads them.
        keys.Press(Key.Enter);
        keys.Release(Key.Enter);
        keys.Release(Key.Alt);
        Assert.True(keys.GetKeyDown(Key.Enter));
        Assert.True(keys.IsHeldOrDown(Key.Alt));
        Assert.False(scene.Input.SubmitDown, "Alt+Enter is the window's, not a press of the focused control");
        scene.Tick(0.016f);

        Assert.False(keys.IsHeldOrDown(Key.Alt));
        Assert.False(keys.IsHeldOrDown(Key.Enter));
    }

    [Fact]
    public void The_stick_counts_as_a_direction_past_half_way_and_lets_go_below_a_third()
    {
        var scene = new Scene();
        var pad = scene.Input.Gamepad;
        pad.SetConnected(true);
        var seen = new List<(bool Down, bool Held)>();
        // 0.6 passes a half and starts the direction; 0.4 lies between a third and a half and
        // keeps it held without a new down; 0.2 drops it, so 0.7 is a new press. The gap between
        // the limits keeps a stick trembling around a half from pressing again and again.
        foreach (var x in new[] { 0.4f, 0.6f, 0.4f, 0.2f, 0.7f })
        {
            pad.SetStick(x, 0f);
            // Read before the tick, since the tick ends the down edge that SetStick has set.
            seen.Add((pad.GetDirectionDown(PadDirection.Right), pad.IsHeld(PadDirection.Right)));
            scene.Tick(0.016f);
        }

        Assert.Equal([(false, false), (true, true), (false, true), (false, false), (true, true)], seen);
        pad.SetStick(0f, -0.9f);
        Assert.True(scene.Input.NavigateDown(PadDirection.Down), "the stick moves a focus as the arrows do");
        pad.SetConnected(false);
        Assert.False(pad.IsHeld(PadDirection.Right));
    }

    /// <summary>
    /// Reads the key from inside Update, where Escape arrives as BackKeyDown. The test hands in its
    /// own list, which replaces the default one.
    /// </summary>
    private sealed class KeyReader : Component
    {
        public List<bool> Seen { get; set; } = [];

        protected override void Update() => Seen.Add(Scene.Input.Keyboard.BackKeyDown);
    }
}
