/*
 * Tests the life of a window: its show and hide animations, presses while it closes, reopening
 * during a close, and how it blocks touches. Windows are opened through the menu, and frames are
 * then ticked to reach a chosen point of the animation. A closing window keeps its object active
 * until the hide ends, which is why the tests look at ActiveWindows as well as IsShowing.
 */
using Cubefall.Engine;
using Cubefall.Tests.Support;

namespace Cubefall.Tests.UI;

[Collection(BoardSceneCollection.NAME)]
public class WindowTests
{
    [Fact]
    public void A_window_opens_with_its_show_animation_and_switches_its_controller_off_after_the_clip()
    {
        using var t = new UiGameScene();
        var window = t.Ui.PauseWindow;
        var animator = window.SceneObject.GetComponent<AnimationController>()!;

        t.Menu.ShowPauseWindow();
        Assert.True(window.IsShowing);
        Assert.Equal("show", animator.CurrentState);
        Assert.True(animator.Enabled, "the controller runs while the show animation plays");
        // No frame has run yet, so the window must already be transparent or it would flash at
        // full opacity.
        Assert.Equal(0f, window.SceneObject.GetComponent<CanvasGroup>()!.Alpha);

        // The extra 0.05 s is three frames, so that rounding cannot leave the clip just short of
        // its end.
        t.Wait(UiTheme.WindowShow.Length + 0.05f);
        Assert.False(animator.Enabled, "the controller is switched off once the show clip has played");
        Assert.Equal(1f, window.SceneObject.GetComponent<CanvasGroup>()!.Alpha);
    }

    [Fact]
    public void A_second_press_during_the_hide_animation_does_nothing_and_makes_no_second_click()
    {
        using var t = new UiGameScene();
        t.Menu.ShowRestartWindow();
        t.Wait(0.5f);
        var clicks = t.Audio.Clicks;

        t.Tap(t.Controls.RestartCancel);
        t.Tick();
        Assert.Equal(["RestartConfirmWindow"], t.ActiveWindows);
        // The closing window still receives these presses, since both helpers assert their target,
        // but it must ignore them: the click count rises by one in total.
        t.Tap(t.Controls.RestartCancel);
        t.TapOutside(t.Controls.RestartOutside);

        Assert.Equal(clicks + 1, t.Audio.Clicks);
        t.Wait(UiTheme.WindowHide.Length + 0.05f);
        Assert.Empty(t.ActiveWindows);
    }

    [Fact]
    public void Showing_a_closing_window_cancels_the_end_of_its_close_and_opens_it_again()
    {
        using var t = new UiGameScene();
        t.Menu.ShowSettingsWindow();
        t.Wait(0.5f);
        t.Tap(t.Controls.SettingsClose);
        t.Tick(2);

        t.Menu.ShowSettingsWindow();
        // If the interrupted close were still pending, its end would come within this second and
        // deactivate the window.
        t.Wait(1f);

        Assert.Equal(["SettingsWindow"], t.ActiveWindows);
        Assert.True(t.Ui.SettingsWindow.IsShowing);
        Assert.Equal(1f, t.Ui.SettingsWindow.SceneObject.GetComponent<CanvasGroup>()!.Alpha);
    }

    [Fact]
    public void Windows_block_the_touch_panel_while_the_game_screen_lets_taps_through_between_its_controls()
    {
        using var t = new UiGameScene();
        t.Tap(t.Controls.MenuPlay);
        // This is the centre of the 540 × 960 screen. The pointer target there is the touch panel
        // while no widget covers it, and the canvas once a window does, even before the next
        // frame.
        var middle = new System.Numerics.Vector2(270f, 480f);
        Assert.Same(t.Game.TouchPanel, t.Scene.Input.Pointers.FindTarget(middle));

        t.Menu.ShowPauseWindow();
        Assert.Same(t.Ui.Canvas, t.Scene.Input.Pointers.FindTarget(middle));
    }
}
