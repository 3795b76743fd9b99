/*
 * Checks how an animation controller changes state through triggers and bools and how its clips
 * drive a widget's scale and alpha over time. NewAnimator builds a window with three states, and
 * the tests then step the scene by chosen frame times and compare the values with the clip's
 * linear course.
 */
using System.Numerics;

namespace Cubefall.Engine.Tests.UI;

public class AnimationControllerTests
{
    private static readonly AnimationClip _show = new("show", 0.25f)
    {
        ScaleFrom = new Vector2(0.5f), ScaleTo = Vector2.One, AlphaFrom = 0f, AlphaTo = 1f,
    };

    /// <summary>
    /// Sets only the alpha range; at half its length of 0.5 seconds the alpha is 0.5.
    /// </summary>
    private static readonly AnimationClip _hide = new("hide", 0.5f) { AlphaFrom = 1f, AlphaTo = 0f };

    /// <summary>
    /// Builds the window with its states, triggers and bool transitions. "show" names a trigger, a
    /// state and a bool at once, so the call used tells which one is meant. The idle state has no
    /// clip, and one frame runs before the return so the tests begin with a started controller.
    /// </summary>
    private static (UITestScene Ui, AnimationController Animator, CanvasGroup Group) NewAnimator()
    {
        var ui = new UITestScene();
        var obj = ui.Scene.CreateObject("Window", ui.Canvas.Transform);
        obj.AddComponent<RectTransform>();
        var group = obj.AddComponent<CanvasGroup>();
        var animator = obj.AddComponent<AnimationController>();
        animator.AddState("idle", null).AddState("show", _show).AddState("hide", _hide)
            .AddTrigger("idle", "idle").AddTrigger("show", "show").AddTrigger("hide", "hide")
            .AddBoolTransition("show", true, "show").AddBoolTransition("show", false, "hide");
        ui.Tick();
        return (ui, animator, group);
    }

    [Fact]
    public void A_trigger_applies_the_first_values_at_once_and_the_clip_reaches_its_end_values_after_its_length()
    {
        var (ui, animator, group) = NewAnimator();

        animator.SetTrigger("idle");
        animator.SetTrigger("show");
        Assert.Equal("show", animator.CurrentState);
        // Read before any tick: entering the state applies the clip's first values immediately, so
        // the widget is not drawn with old ones.
        Assert.Equal(0f, group.Alpha);
        Assert.Equal(0.5f, animator.Transform.LocalScale.X, 4);

        ui.Tick(1, 0.125f);
        // 0.125 of 0.25 seconds is half the clip: alpha 0.5, scale 0.5 + 0.5 * 0.5 = 0.75.
        Assert.Equal(0.5f, group.Alpha, 3);
        Assert.Equal(0.75f, animator.Transform.LocalScale.X, 3);

        ui.Tick(1, 0.125f);
        // Goes to 0.375 seconds, past the end, where the values must stay at the clip's last ones.
        ui.Tick(1, 0.125f);
        Assert.Equal(1f, group.Alpha);
        Assert.Equal(1f, animator.Transform.LocalScale.X, 4);
    }

    [Fact]
    public void A_disabled_controller_leaves_the_widget_as_it_last_set_it()
    {
        var (ui, animator, group) = NewAnimator();
        animator.SetTrigger("show");
        ui.Tick(1, 0.125f);

        animator.Enabled = false;
        ui.Tick(10, 0.125f);

        // Ten more frames would have finished the clip, so 0.5 shows that the disabled controller
        // wrote nothing.
        Assert.Equal(0.5f, group.Alpha, 3);
    }

    [Fact]
    public void A_bool_switches_state_only_when_it_changes_to_a_value_a_transition_waits_for()
    {
        var (ui, animator, group) = NewAnimator();

        animator.SetBool("show", true);
        ui.Tick(30);
        Assert.Equal("show", animator.CurrentState);
        Assert.True(animator.GetBool("show"));

        animator.SetBool("show", true);
        // Restarting the clip would put alpha back to 0 at once, so 1 shows that setting the same
        // value again is no transition.
        Assert.Equal(1f, group.Alpha);

        animator.SetBool("show", false);
        Assert.Equal("hide", animator.CurrentState);
        ui.Tick(1, 0.25f);
        // 0.25 of the hide clip's 0.5 seconds takes alpha halfway from 1 to 0.
        Assert.Equal(0.5f, group.Alpha, 3);
    }

    [Fact]
    public void An_unknown_trigger_is_logged_and_changes_nothing()
    {
        var (_, animator, _) = NewAnimator();
        // Leaves the idle state first, so that a fallback to idle would be noticed below.
        animator.SetTrigger("show");

        using var log = ConsoleLog.Capture();
        animator.SetTrigger("wobble");

        Assert.Equal("show", animator.CurrentState);
        Assert.Equal(["Animation controller on 'Window' has no trigger 'wobble'."], log.Errors);
    }
}
