/*
 * Tests the toast: its message queue, the fitting of its bubble, its use by the UI manager and its
 * transparency to taps. The toast is reached through its static instance, which the scene under
 * test sets up. Messages queue behind the one on display, and scene ticks drive their timing, so
 * the tests step frames and watch the text, the show parameter and the bubble's active flag.
 */
using Cubefall.Engine;
using Cubefall.Tests.Support;

namespace Cubefall.Tests.UI;

[Collection(BoardSceneCollection.NAME)]
public class ToastTests
{
    /// <summary>
    /// Inactive children are included so that the text can also be read while the bubble is hidden.
    /// </summary>
    private static UIText Text(Toast toast) => toast.backgroundRect!.SceneObject.GetComponentInChildren<UIText>(includeInactive: true)!;

    private static bool Shown(Toast toast) => toast.Transform.GetChild(0).SceneObject.ActiveSelf;

    [Fact]
    public void Three_messages_in_a_row_show_one_after_another_each_for_its_time_plus_the_one_second_hide()
    {
        using var t = new UiGameScene();
        var toast = Toast.instance!;
        var start = t.Scene.Clock.Time;

        toast.ShowMessage("one", 1.5f);
        toast.ShowMessage("two", 1.5f);
        toast.ShowMessage("three", 1.5f);
        Assert.True(Shown(toast), "the first message is shown at once");
        Assert.Equal("one", Text(toast).Text);
        // The first message goes straight to the display, so two of the three are left waiting.
        Assert.Equal(2, toast.queue.Count);

        var changes = new List<string>();
        var lastText = "one";
        var lastShown = true;
        var lastShow = true;
        var animator = toast.SceneObject.GetComponent<AnimationController>()!;
        // Each message takes 1.5 s on display plus 1 s to hide, so they start at 0, 2.5 and 5 s
        // and the last is gone at 7.5 s. Nine seconds of frames leave room to catch any unexpected
        // later change.
        for (var i = 0; i < 9 * 60; i++)
        {
            t.Tick();
            // Rounding to hundredths absorbs the drift of adding 1/60 s steps, so the times can be
            // compared as text.
            var at = MathF.Round(t.Scene.Clock.Time - start, 2);
            // The three checks run in the order text, show, shown, and the expected list relies on
            // it where two changes fall in one frame, as at 2.50.
            if (Text(toast).Text != lastText)
            {
                lastText = Text(toast).Text;
                changes.Add($"{at:0.00} text {lastText}");
            }

            if (animator.GetBool(Toast.SHOW_PARAMETER) != lastShow)
            {
                lastShow = !lastShow;
                changes.Add($"{at:0.00} show {lastShow}");
            }

            if (Shown(toast) != lastShown)
            {
                lastShown = !lastShown;
                changes.Add($"{at:0.00} shown {lastShown}");
            }
        }

        Assert.Equal(
            ["1.50 show False", "2.50 text two", "2.50 show True", "4.00 show False", "5.00 text three", "5.00 show True",
             "6.50 show False", "7.50 shown False"],
            changes);
        Assert.False(toast.isShowing);
        Assert.Empty(toast.queue);
    }

    [Fact]
    public void The_bubble_is_fitted_to_the_text_in_the_frame_after_the_text_is_set()
    {
        using var t = new UiGameScene();
        var toast = Toast.instance!;
        var widthBefore = toast.backgroundRect!.Size.X;

        toast.ShowMessage("A message of some length", 1.5f);
        // The old width must survive the call itself, since the bubble is resized in the next
        // frame.
        Assert.Equal(widthBefore, toast.backgroundRect.Size.X);
        t.Tick();

        Assert.Equal(Text(toast).PreferredWidth + Toast.BUBBLE_PADDING, toast.backgroundRect.Size.X, 3);
        Assert.Equal(60f, toast.backgroundRect.Size.Y);
    }

    [Fact]
    public void The_game_ui_manager_shows_simple_and_ad_messages_as_toasts_for_one_and_a_half_seconds()
    {
        using var t = new UiGameScene();
        t.Ui.UIManager.Init(new Nox.Game.Core.ConsoleLogger(), t.Game.Localization);

        t.Ui.UIManager.ShowNoInternetAvailable();

        Assert.Equal(t.Game.Localization.LocalizeText(TermKeys.Standard.NO_INTERNET_AVAILABLE), Text(Toast.instance!).Text);
        // The waits of 1.45 s and 0.1 s fall on either side of the 1.5 s limit, so a duration that
        // is clearly shorter or longer fails.
        t.Wait(1.45f);
        Assert.True(Toast.instance!.SceneObject.GetComponent<AnimationController>()!.GetBool(Toast.SHOW_PARAMETER));
        t.Wait(0.1f);
        Assert.False(Toast.instance!.SceneObject.GetComponent<AnimationController>()!.GetBool(Toast.SHOW_PARAMETER));
    }

    [Fact]
    public void The_toast_lets_taps_through_to_what_lies_below()
    {
        using var t = new UiGameScene();
        t.Tap(t.Controls.MenuPlay);
        Toast.instance!.ShowMessage("hello", 1.5f);
        t.Tick();

        // WorldRect is in canvas units and the pointers work in screen pixels, hence the scale
        // factor. The preceding tick has already fitted the bubble to its text.
        var bubble = Toast.instance.backgroundRect!.WorldRect.Center * t.Ui.Canvas.ScaleFactor;
        Assert.Same(t.Game.TouchPanel, t.Scene.Input.Pointers.FindTarget(bubble));
    }
}
