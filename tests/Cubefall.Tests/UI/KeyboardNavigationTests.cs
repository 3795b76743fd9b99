/*
 * Drives the menu, its windows and the game screen with simulated keys and gamepad buttons, and
 * checks which control holds the focus. Each test builds its own UiGameScene, sends input through
 * Key or Pad, which also run the frames that process it, and then reads the focus from Navigator
 * and the open windows from the scene. The focus carries over from one press to the next, so the
 * presses of a test form a route: adding or dropping one shifts what the later assertions see.
 */
using Cubefall.Engine;
using Cubefall.Tests.Support;

namespace Cubefall.Tests.UI;

/// <summary>The menu and the windows from the keyboard and the gamepad: a focus that moves, activates and backs out.</summary>
[Collection(BoardSceneCollection.NAME)]
public class KeyboardNavigationTests
{
    private static UINavigator Navigator(UiGameScene t) => t.Ui.Canvas.SceneObject.GetComponent<UINavigator>()!;

    /// <summary>
    /// Holds the key for one frame so that the press is seen, then runs 20 frames after the release
    /// so that windows can settle before the caller asserts. Inside this class the simple name Key
    /// in an expression means this method, which is why callers write Engine.Key.Down for the enum
    /// value.
    /// </summary>
    private static void Key(UiGameScene t, Key key)
    {
        t.Scene.Input.Keyboard.Press(key);
        t.Tick();
        t.Scene.Input.Keyboard.Release(key);
        t.Tick(20);
    }

    /// <summary>
    /// The gamepad twin of Key: one frame with the button down, then 20 frames after its release.
    /// </summary>
    private static void Pad(UiGameScene t, PadButton button)
    {
        t.Scene.Input.Gamepad.SetButton(button, true);
        t.Tick();
        t.Scene.Input.Gamepad.SetButton(button, false);
        t.Tick(20);
    }

    [Fact]
    public void The_first_key_shows_the_focus_on_play_and_enter_on_the_gear_opens_the_settings()
    {
        using var t = new UiGameScene();
        // Nothing is focused before the first key, so the next press only brings the focus up on
        // play instead of moving it away from there.
        Assert.Null(Navigator(t).Focused);

        Key(t, Engine.Key.Down);
        Assert.Same(t.Controls.MenuPlay, Navigator(t).Focused);
        Key(t, Engine.Key.Up);
        // Either top corner is accepted here; the Right press that follows makes the result
        // definite.
        Assert.Contains(Navigator(t).Focused, new Component[] { t.Controls.MenuSettings, t.Controls.MenuStatistics });

        // The gear and the statistics button share the top corners: right reaches the gear from either.
        Key(t, Engine.Key.Right);
        Assert.Same(t.Controls.MenuSettings, Navigator(t).Focused);

        Key(t, Engine.Key.Enter);
        Assert.Equal(["SettingsWindow"], t.ActiveWindows);
        Assert.Same(t.Controls.SettingsLanguage, Navigator(t).Focused);
    }

    /// <summary>
    /// Checks that Escape backs out one level at a time, first the expanded list and only then the
    /// window, and that closing the window returns the focus to the control that opened it.
    /// </summary>
    [Fact]
    public void In_the_settings_the_list_opens_on_enter_closes_on_escape_and_close_brings_the_focus_back()
    {
        using var t = new UiGameScene();
        // Down, Up, Right, Enter is the route to the gear that the first test proves step by step.
        Key(t, Engine.Key.Down);
        Key(t, Engine.Key.Up);
        Key(t, Engine.Key.Right);
        Key(t, Engine.Key.Enter);

        Key(t, Engine.Key.Enter);
        Assert.True(t.Controls.SettingsLanguage.IsExpanded);
        Key(t, Engine.Key.Down);
        Assert.Equal("Entry 1", Navigator(t).Focused!.SceneObject.Name);
        // Escape must shut only the list: the window stays active, the focus returns to the list's
        // own control and the language is still "en", so moving to an entry does not choose it.
        Key(t, Engine.Key.Escape);
        Assert.False(t.Controls.SettingsLanguage.IsExpanded);
        Assert.Equal(["SettingsWindow"], t.ActiveWindows);
        Assert.Same(t.Controls.SettingsLanguage, Navigator(t).Focused);
        Assert.Equal("en", t.Game.Localization.Package!.CurrentLanguageCode);

        // Down from the list walks the rows on the control side, then the links and close.
        var path = new List<Component>();
        // Nine presses for eight controls: the ninth finds nothing below close and must leave the
        // focus there, which is why close ends the expected path twice.
        for (var i = 0; i < 9; i++)
        {
            Key(t, Engine.Key.Down);
            path.Add(Navigator(t).Focused!);
        }

        Assert.Equal<Component>(
            [t.Controls.SettingsMusicVolume, t.Controls.SettingsSoundVolume, t.Controls.SettingsContrast, t.Controls.SettingsNextGroup, t.Controls.SettingsHowToPlay,
                t.Controls.SettingsPrivacyPolicy, t.Controls.SettingsTermsOfUse, t.Controls.SettingsClose, t.Controls.SettingsClose],
            path);
        Key(t, Engine.Key.Enter);
        Assert.Empty(t.ActiveWindows);
        Assert.Same(t.Controls.MenuSettings, Navigator(t).Focused);
    }

    [Fact]
    public void Left_and_right_on_a_focused_volume_slider_change_the_volume_in_tenths()
    {
        using var t = new UiGameScene();
        Key(t, Engine.Key.Down);
        Key(t, Engine.Key.Up);
        Key(t, Engine.Key.Right);
        Key(t, Engine.Key.Enter);
        // The window opens with the focus on the language list, so two steps down pass the music
        // slider and land on the sound slider.
        Key(t, Engine.Key.Down);
        Key(t, Engine.Key.Down);
        Assert.Same(t.Controls.SettingsSoundVolume, Navigator(t).Focused);

        Key(t, Engine.Key.Right);
        Key(t, Engine.Key.Right);
        // Two steps up end at 0.7, so the slider starts from 0.5 and moves by 0.1 a press; one
        // step back gives the 0.6 expected below.
        Assert.Equal(0.7f, t.Audio.GetAudioVolume(), 3);
        Key(t, Engine.Key.Left);
        // The volume is read from the store this time, to show that it is saved and not only
        // applied. The default of -1 makes a missing key fail the comparison.
        Assert.Equal(0.6f, t.Store.GetFloat(Nox.Game.Audio.AudioManager.AUDIO_KEY, -1f), 3);
        Assert.Same(t.Controls.SettingsSoundVolume, Navigator(t).Focused);
    }

    [Fact]
    public void Tab_steps_through_the_controls_in_reading_order_and_shift_tab_back()
    {
        using var t = new UiGameScene();
        Key(t, Engine.Key.Tab);
        Assert.Same(t.Controls.MenuPlay, Navigator(t).Focused);

        Key(t, Engine.Key.Tab);
        Assert.Same(t.Controls.MenuRestart, Navigator(t).Focused);
        // Shift stays down around the whole Key call, so the frame that sees Tab sees Shift with
        // it.
        t.Scene.Input.Keyboard.Press(Engine.Key.Shift);
        Key(t, Engine.Key.Tab);
        t.Scene.Input.Keyboard.Release(Engine.Key.Shift);
        Assert.Same(t.Controls.MenuPlay, Navigator(t).Focused);
    }

    [Fact]
    public void During_play_the_arrows_move_the_group_not_a_focus_and_a_pointer_press_hides_the_focus()
    {
        using var t = new UiGameScene();
        Key(t, Engine.Key.Down);
        Key(t, Engine.Key.Enter);
        Assert.True(t.GameShown);

        // With play running, the same arrow that moves a focus in the menu must leave the
        // navigator without one.
        Key(t, Engine.Key.Left);
        Assert.Null(Navigator(t).Focused);

        t.Menu.ShowSettingsWindow();
        t.Tick(20);
        Key(t, Engine.Key.Down);
        Assert.NotNull(Navigator(t).Focused);
        // The press alone has to clear the focus, so the pointer is not released before the
        // assertion.
        t.Scene.Input.Pointers.PointerDown(0, new System.Numerics.Vector2(5f, 5f));
        t.Tick();
        Assert.Null(Navigator(t).Focused);
    }

    [Fact]
    public void The_gamepad_moves_the_focus_with_the_dpad_activates_with_a_and_backs_out_with_b()
    {
        using var t = new UiGameScene();
        t.Scene.Input.Gamepad.SetConnected(true);
        Pad(t, PadButton.DpadDown);
        // The first press only shows the focus on play; the second one moves it down to restart.
        Pad(t, PadButton.DpadDown);
        Assert.Same(t.Controls.MenuRestart, Navigator(t).Focused);

        Pad(t, PadButton.A);
        Assert.Equal(["RestartConfirmWindow"], t.ActiveWindows);
        // The confirm window opens with the focus on cancel, so a second press of A would not
        // restart the match.
        Assert.Same(t.Controls.RestartCancel, Navigator(t).Focused);

        Pad(t, PadButton.B);
        Assert.Empty(t.ActiveWindows);
        Assert.Same(t.Controls.MenuRestart, Navigator(t).Focused);
    }
}
