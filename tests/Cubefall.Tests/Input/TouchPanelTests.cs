/*
 * Checks how touch gestures, keys and the gamepad turn, slide and drop the hanging group, and that
 * they do nothing when no group can be moved. A shared scene fixes the screen size and hangs a
 * known group; tests send input through the scene's own input objects and then read the column,
 * angle, movement state and sound counts. Pointer events act as they arrive, while keys and pad
 * buttons take effect on the next tick. Half the screen width stands for four columns, so a column
 * is 540 / 8 = 67.5 px wide. The last tests cover the key repeat values read from the store.
 */
using System.Numerics;
using Cubefall.Engine;
using Cubefall.Tests.Support;

namespace Cubefall.Tests.Input;

/// <summary>Counts the sound requests of the player's controls.</summary>
public sealed class ControlSounds : GameAudioManager
{
    /// <summary>
    /// Counts turns and also column changes, since both ask for the same sound.
    /// </summary>
    public int Rotate { get; private set; }

    public int MakeMove { get; private set; }

    public override void PlayRotateSound() => Rotate++;

    public override void PlayMakeMoveSound() => MakeMove++;
}

/// <summary>
/// A board with the touch panel on a 540 × 960 screen; pointer events go through the scene's event
/// system, as the window sends them. The hanging group is an I lying flat (cubes at origin + 0..3).
/// </summary>
public sealed class TouchPanelScene : IDisposable
{
    public const int WIDTH = 540;
    public const int HEIGHT = 960;

    public TouchPanelScene()
    {
        // Built without managers, because the sound counter and the game manager are added by hand
        // below.
        Board = new BoardTestScene(seed: 7, withManagers: false);
        Sounds = Board.Scene.CreateObject("GameAudioManager").AddComponent<ControlSounds>();
        // Created inactive, so that the services are set before the manager's object becomes
        // active.
        var gameObject = Board.Scene.CreateObject("GameManager", active: false);
        gameObject.AddComponent<GameManager>().SetServices(new Nox.Game.GameServices());
        gameObject.SetActive(true);
        Panel = Board.Scene.CreateObject("ShootDragPanel").AddComponent<ShootDragPanel>();
        Keys = Board.Scene.CreateObject("KeyAndPadControl").AddComponent<KeyAndPadControl>();
        Keys.SetBoard(Board.Movement, Sounds);
        // The distances in the tests depend on this size: 1 % of it is 5.4 × 9.6 px, and a tenth
        // of the height is 96 px.
        Scene.Input.Screen.Resize(WIDTH, HEIGHT);
        Group = Board.HangGroup(0);
        Board.Tick();
    }

    public BoardTestScene Board { get; }

    public Scene Scene => Board.Scene;

    public ControlSounds Sounds { get; }

    public ShootDragPanel Panel { get; }

    public KeyAndPadControl Keys { get; }

    /// <summary>
    /// Stays the group hung by the constructor, so GroupX and Angle tell nothing about a group hung
    /// later.
    /// </summary>
    public CubesGroup Group { get; }

    public Movement Movement => Board.Movement;

    public float GroupX => Group.Transform.Position.X;

    /// <summary>
    /// Starts at 0; a right turn takes 90 off and wraps round to 270, a left turn gives 90.
    /// </summary>
    public int Angle => Group.Rotation.rotAngel;

    /// <summary>
    /// Positions are in pixels with y growing upwards, so an upward swipe has a positive dy. The
    /// same pointer id 0 is used for press, move and release, which makes them one gesture.
    /// </summary>
    public void Down(float x, float y) => Scene.Input.Pointers.PointerDown(0, new Vector2(x, y));

    public void Up(float x, float y) => Scene.Input.Pointers.PointerUp(0, new Vector2(x, y));

    /// <summary>Moves the finger from where it is by (dx, dy) in <paramref name="steps"/> equal events, with <paramref name="framesBetween"/> frames after each.</summary>
    public Vector2 Drag(Vector2 from, float dx, float dy, int steps, int framesBetween = 0)
    {
        // Starts from the given point and returns the last one, so the caller can release the
        // finger there or go on with another drag. Without frames between the events the whole
        // drag happens within a single moment of game time.
        var p = from;
        for (var i = 0; i < steps; i++)
        {
            p += new Vector2(dx / steps, dy / steps);
            Scene.Input.Pointers.PointerMove(0, p);
            Board.Tick(framesBetween);
        }

        return p;
    }

    /// <summary>
    /// Holds the key for exactly one frame; the release is first seen on the frame after that, if
    /// the test runs one.
    /// </summary>
    public void Press(Key key)
    {
        Scene.Input.Keyboard.Press(key);
        Board.Tick();
        Scene.Input.Keyboard.Release(key);
    }

    public void Dispose() => Board.Dispose();
}

[Collection(BoardSceneCollection.NAME)]
public sealed class TouchPanelTests : IDisposable
{
    private readonly TouchPanelScene _s = new();

    public void Dispose() => _s.Dispose();

    [Theory]
    [InlineData(0f)]
    [InlineData(3f)]
    public void A_tap_turns_the_group_right_and_plays_the_rotate_sound(float jitter)
    {
        // A finger that moves by less than 1 % of the screen per event still taps.
        _s.Down(270, 480);
        _s.Drag(new Vector2(270, 480), jitter, jitter, steps: 1);
        _s.Up(270 + jitter, 480 + jitter);

        Assert.Equal(270, _s.Angle);
        Assert.Equal(1, _s.Sounds.Rotate);
        Assert.Equal(0, _s.Sounds.MakeMove);
        Assert.Equal(MovementStateType.Waiting, _s.Movement.State);
    }

    [Fact]
    public void A_drag_of_half_the_screen_width_to_the_right_from_column_4_moves_the_group_to_column_0()
    {
        Assert.True(_s.Movement.SetPosX(4));
        _s.Down(100, 480);
        // Ten events of 27 px travel 270 px, which is 4 columns. Moving right on screen lowers
        // board x, so the group goes from 4 to 0.
        var end = _s.Drag(new Vector2(100, 480), TouchPanelScene.WIDTH / 2f, 0, steps: 10, framesBetween: 1);
        _s.Up(end.X, end.Y);

        Assert.Equal(0f, _s.GroupX);
        Assert.Equal(0, _s.Angle);
        Assert.Equal(MovementStateType.Waiting, _s.Movement.State);
    }

    [Fact]
    public void A_drag_past_the_edge_leaves_the_group_at_its_last_valid_column()
    {
        Assert.True(_s.Movement.SetPosX(4));
        _s.Down(50, 480);
        // The first ten of the fifteen 27 px events already bring the group to column 0; the last
        // five ask for columns below it and must change nothing.
        var end = _s.Drag(new Vector2(50, 480), TouchPanelScene.WIDTH * 0.75f, 0, steps: 15, framesBetween: 1);
        _s.Up(end.X, end.Y);

        // 4 − 6 would put the lying I's first cube at column −2.
        Assert.Equal(0f, _s.GroupX);
    }

    [Fact]
    public void Dragging_back_follows_the_finger_s_whole_travel_not_the_sum_of_events()
    {
        Assert.True(_s.Movement.SetPosX(2));
        _s.Down(200, 480);
        // Each event is 27 / 67.5 = 0.4 of a column, which rounds to no step if taken alone.
        // Measured from the press, the five add up to 2 columns.
        var p = _s.Drag(new Vector2(200, 480), -TouchPanelScene.WIDTH / 4f, 0, steps: 5, framesBetween: 1);
        Assert.Equal(4f, _s.GroupX);
        p = _s.Drag(p, TouchPanelScene.WIDTH / 4f, 0, steps: 5, framesBetween: 1);
        _s.Up(p.X, p.Y);

        Assert.Equal(2f, _s.GroupX);
    }

    [Fact]
    public void Sliding_across_several_columns_within_a_tenth_of_a_second_plays_the_rotate_sound_once()
    {
        Assert.True(_s.Movement.SetPosX(4));
        _s.Down(100, 480);
        // Five events of 54 px cross four columns with no frame between them, so only the first
        // column change is allowed to sound.
        var p = _s.Drag(new Vector2(100, 480), TouchPanelScene.WIDTH / 2f, 0, steps: 5);

        Assert.Equal(0f, _s.GroupX);
        Assert.Equal(1, _s.Sounds.Rotate);

        // Once the delay has run out, the next column change sounds again.
        _s.Board.Tick(7);
        p = _s.Drag(p, -TouchPanelScene.WIDTH / 8f, 0, steps: 1);
        _s.Up(p.X, p.Y);
        Assert.Equal(1f, _s.GroupX);
        Assert.Equal(2, _s.Sounds.Rotate);
    }

    [Fact]
    public void An_upward_swipe_of_more_than_a_tenth_of_the_screen_drops_the_group_and_plays_the_drop_sound()
    {
        _s.Down(270, 300);
        // 150 px of 960 is about 15.6 % of the height, above the limit of a tenth.
        var end = _s.Drag(new Vector2(270, 300), 0, 150, steps: 5);
        _s.Up(end.X, end.Y);

        Assert.Equal(MovementStateType.Moving, _s.Movement.State);
        Assert.False(_s.Movement.HasActualGroup);
        Assert.Equal(1, _s.Sounds.MakeMove);
        Assert.Equal(0, _s.Sounds.Rotate);
    }

    /// <summary>
    /// The first row is long enough but goes down; the second goes up, but 80 px is only about 8.3
    /// % of the height. The angle check makes sure that neither is taken for a tap.
    /// </summary>
    [Theory]
    [InlineData(-150f)]
    [InlineData(80f)]
    public void A_swipe_down_or_too_short_does_not_drop(float travel)
    {
        _s.Down(270, 500);
        var end = _s.Drag(new Vector2(270, 500), 0, travel, steps: 5);
        _s.Up(end.X, end.Y);

        Assert.Equal(MovementStateType.Waiting, _s.Movement.State);
        Assert.True(_s.Movement.HasActualGroup);
        Assert.Equal(0, _s.Sounds.MakeMove);
        Assert.Equal(0, _s.Angle);
    }

    [Fact]
    public void A_mostly_vertical_drag_never_slides_the_group_and_is_not_a_tap()
    {
        // The sideways travel adds up to 200 px, almost 3 columns, so a panel that looked only at
        // the horizontal sum would slide the group. The vertical steps cancel out to 0, so the
        // release is no drop either.
        Assert.True(_s.Movement.SetPosX(3));
        _s.Down(270, 480);
        var p = new Vector2(270, 480);
        for (var i = 0; i < 10; i++)
        {
            // Each event moves 20 px sideways and 25 px up or down: never clearly horizontal.
            p = _s.Drag(p, 20, i % 2 == 0 ? 25 : -25, steps: 1, framesBetween: 1);
        }

        _s.Up(p.X, p.Y);

        Assert.Equal(3f, _s.GroupX);
        Assert.Equal(0, _s.Angle);
        Assert.Equal(MovementStateType.Waiting, _s.Movement.State);
    }

    [Fact]
    public void A_mostly_vertical_upward_drag_still_drops_on_release()
    {
        Assert.True(_s.Movement.SetPosX(3));
        _s.Down(270, 300);
        // Each event moves 12 px sideways and 40 px up, 200 px up in all, so the slant must not
        // stop the drop.
        var end = _s.Drag(new Vector2(270, 300), 60, 200, steps: 5);
        _s.Up(end.X, end.Y);

        Assert.Equal(MovementStateType.Moving, _s.Movement.State);
    }

    [Fact]
    public void While_the_dropped_group_falls_no_gesture_has_any_effect()
    {
        // Shooting directly, not through a control, leaves the sound counters at 0, so any count
        // at the end comes from the gestures.
        _s.Movement.Shoot();
        _s.Board.Tick();

        _s.Down(270, 480);
        _s.Up(270, 480);
        _s.Down(100, 300);
        var end = _s.Drag(new Vector2(100, 300), 270, 200, steps: 5);
        _s.Up(end.X, end.Y);

        Assert.Equal(MovementStateType.Moving, _s.Movement.State);
        Assert.Equal(0, _s.Sounds.Rotate + _s.Sounds.MakeMove);
    }

    [Fact]
    public void After_game_over_no_gesture_or_key_has_any_effect()
    {
        _s.Movement.Shoot();
        _s.Board.Tick();
        // Fills column 4 up to row 16, above the rows where a group hangs, so the next group has
        // no room and hanging it ends the game.
        _s.Board.StackColumn(4, 16);
        var failed = _s.Board.HangGroup(0);
        Assert.Equal(MovementStateType.GameOver, _s.Movement.State);
        // Read from the failed group itself, because the scene's shortcuts still refer to the one
        // dropped before it.
        var x = failed.Transform.Position.X;
        var angle = failed.Rotation.rotAngel;

        _s.Down(270, 480);
        _s.Up(270, 480);
        _s.Down(100, 300);
        var end = _s.Drag(new Vector2(100, 300), 270, 200, steps: 5);
        _s.Up(end.X, end.Y);
        foreach (var key in new[] { Key.Left, Key.Up, Key.Z, Key.Space })
        {
            _s.Press(key);
        }

        Assert.Equal(MovementStateType.GameOver, _s.Movement.State);
        Assert.Equal((x, angle), (failed.Transform.Position.X, failed.Rotation.rotAngel));
        Assert.Equal(0, _s.Sounds.Rotate + _s.Sounds.MakeMove);
    }

    [Fact]
    public void Before_a_group_exists_a_press_records_nothing_and_a_tap_turns_nothing()
    {
        // Takes the hanging group away, so the press and release below find nothing to act on.
        _s.Movement.Clear();
        Assert.False(_s.Movement.HasActualGroup);

        _s.Down(270, 480);
        _s.Up(270, 480);

        Assert.Equal(0, _s.Sounds.Rotate);
    }
}

[Collection(BoardSceneCollection.NAME)]
public sealed class KeyAndPadControlTests : IDisposable
{
    private readonly TouchPanelScene _s = new();

    public void Dispose() => _s.Dispose();

    [Theory]
    [InlineData(Key.Left, 4f)]
    [InlineData(Key.Right, 2f)]
    public void The_arrows_slide_one_column_the_way_they_point_on_screen(Key key, float expectedX)
    {
        // Board x grows to the left on screen.
        Assert.True(_s.Movement.SetPosX(3));
        _s.Press(key);

        Assert.Equal(expectedX, _s.GroupX);
        Assert.Equal(1, _s.Sounds.Rotate);
    }

    [Theory]
    [InlineData(Key.Up, 270)]
    [InlineData(Key.X, 270)]
    [InlineData(Key.Z, 90)]
    public void Up_and_x_turn_right_and_z_turns_left(Key key, int expectedAngle)
    {
        _s.Press(key);

        Assert.Equal(expectedAngle, _s.Angle);
    }

    [Theory]
    [InlineData(Key.X, 90)]
    [InlineData(Key.Z, 270)]
    public void In_a_mirrored_view_the_turn_keys_swap_so_x_still_looks_clockwise(Key key, int expectedAngle)
    {
        // The left step stays at 1, as the arrow test above expects, and only the turns are
        // mirrored: X now gives 90 instead of 270.
        _s.Keys.Init(screenLeftStep: 1, viewMirrorsTurns: true);
        _s.Press(key);

        Assert.Equal(expectedAngle, _s.Angle);
    }

    [Theory]
    [InlineData(Key.Space)]
    [InlineData(Key.Down)]
    public void Space_and_down_drop_the_group(Key key)
    {
        _s.Press(key);

        Assert.Equal(MovementStateType.Moving, _s.Movement.State);
        Assert.Equal(1, _s.Sounds.MakeMove);
    }

    /// <summary>
    /// The slides come at 0, 0.2, 0.3 and 0.4 s, so 0.10 s gives one, 0.25 s two and 0.38 s three.
    /// The times lie away from those moments, so rounding to whole frames cannot change the count.
    /// </summary>
    [Theory]
    [InlineData(0.10f, 1f)]
    [InlineData(0.25f, 2f)]
    [InlineData(0.38f, 3f)]
    public void A_held_slide_key_repeats_after_the_delay_at_the_rate(float heldSeconds, float expectedX)
    {
        // Delay 0.2 s, then 10 slides per second: one slide at the press, one at 0.2 s, one every 0.1 s after.
        _s.Keys.SetRepeat(0.2f, 10f);
        Assert.True(_s.Movement.SetPosX(0));
        _s.Scene.Input.Keyboard.Press(Key.Left);
        _s.Board.Tick((int)MathF.Round(heldSeconds / BoardTestScene.FRAME));

        Assert.Equal(expectedX, _s.GroupX);
        _s.Scene.Input.Keyboard.Release(Key.Left);
        // Half a second without the key shows that the repeat ends with the release.
        _s.Board.Tick(30);
        Assert.Equal(expectedX, _s.GroupX);
    }

    [Fact]
    public void Holding_a_slide_key_stops_at_the_board_edge_and_holding_down_drops_once()
    {
        Assert.True(_s.Movement.SetPosX(3));
        _s.Scene.Input.Keyboard.Press(Key.Left);
        _s.Board.Tick(120);
        Assert.Equal(4f, _s.GroupX);

        _s.Scene.Input.Keyboard.Release(Key.Left);
        _s.Scene.Input.Keyboard.Press(Key.Down);
        _s.Board.Tick(120);
        Assert.Equal(1, _s.Sounds.MakeMove);
    }

    [Fact]
    public void The_gamepad_slides_with_dpad_and_stick_turns_with_its_face_buttons_and_drops()
    {
        var pad = _s.Scene.Input.Gamepad;
        pad.SetConnected(true);
        Assert.True(_s.Movement.SetPosX(2));

        // Each report stands for the pad's state at one frame, as the platform sends it.
        pad.SetButton(PadButton.DpadLeft, true);
        _s.Board.Tick();
        pad.SetButton(PadButton.DpadLeft, false);
        _s.Board.Tick();
        Assert.Equal(3f, _s.GroupX);

        pad.SetStick(0.9f, 0.1f);
        _s.Board.Tick();
        // A stick that has only come part of the way back must not slide a second time; the group
        // has moved one column, from 3 to 2, for the whole push.
        pad.SetStick(0.4f, 0f);
        _s.Board.Tick();
        Assert.Equal(2f, _s.GroupX);
        pad.SetStick(0.1f, 0f);
        _s.Board.Tick();

        pad.SetButton(PadButton.A, true);
        _s.Board.Tick();
        pad.SetButton(PadButton.A, false);
        Assert.Equal(270, _s.Angle);
        // No frame has run since A was let go, so this tick sees A released and X pressed
        // together. The left turn undoes the right one: 270 back to 0.
        pad.SetButton(PadButton.X, true);
        _s.Board.Tick();
        pad.SetButton(PadButton.X, false);
        Assert.Equal(0, _s.Angle);

        pad.SetButton(PadButton.Y, true);
        _s.Board.Tick();
        Assert.Equal(MovementStateType.Moving, _s.Movement.State);
        Assert.Equal(1, _s.Sounds.MakeMove);
    }

    [Fact]
    public void A_held_key_acts_once()
    {
        Assert.True(_s.Movement.SetPosX(3));
        _s.Scene.Input.Keyboard.Press(Key.Left);
        _s.Board.Tick(5);

        Assert.Equal(4f, _s.GroupX);
    }
}

[Collection(BoardSceneCollection.NAME)]
public sealed class KeyRepeatSettingTests
{
    /// <summary>
    /// The rows show a pair inside the bounds kept as it is, a pair outside them pulled to 0 s and
    /// 60 per second, and NaN giving way to the scene's own 0.18 s and 15 per second.
    /// </summary>
    [Theory]
    [InlineData(0.5f, 4f, 0.5f, 4f)]
    [InlineData(-3f, 1000f, 0f, 60f)]
    [InlineData(float.NaN, float.NaN, 0.18f, 15f)]
    public void A_stored_repeat_replaces_the_scenes_within_bounds(float storedDelay, float storedRate, float delay, float rate)
    {
        // The store is filled before the scene is built, so the values are there whenever the
        // controls read them.
        using var t = new UI.UiGameScene(store: StoreWith(storedDelay, storedRate));
        t.Tap(t.Controls.MenuPlay);
        t.Tick(2);

        Assert.Equal(delay, t.Game.Keys.RepeatDelay);
        Assert.Equal(rate, t.Game.Keys.RepeatRate);
    }

    private static MemoryPreferencesStore StoreWith(float delay, float rate)
    {
        var store = new MemoryPreferencesStore();
        store.SetFloat(KeyAndPadControl.REPEAT_DELAY_KEY, delay);
        store.SetFloat(KeyAndPadControl.REPEAT_RATE_KEY, rate);
        return store;
    }
}
