/*
 * Checks the lifecycle of a single view by calling Show, Hide, HideImmediately or Refresh and
 * comparing the journal they leave behind. Hooks, events, sounds and animations write into the
 * same list, so the assertions cover the order between these sources and not just within each.
 * With a ManualAnimation fitted, a show or hide stays half done until the test calls FinishShow or
 * FinishHide, which exposes the state in between. Tests clear the journal after their setup when
 * only the later steps matter.
 */
using Nox.Game.UI;

namespace Nox.Game.Tests.UI;

public class BaseViewTests
{
    /// <summary>
    /// The returned Events list is the same object as the journal of the scene, so event entries
    /// interleave with hook entries and one Clear empties both. The hide events pass the view
    /// along, which gives entries such as "event.beforeHide MenuScreen"; the show events carry no
    /// argument.
    /// </summary>
    private static (ViewScene Views, MenuScreen View, List<string> Events) NewView(bool withAnimation, bool withSound = false)
    {
        var views = new ViewScene();
        var view = views.AddView<MenuScreen>(withAnimation, withSound);
        var events = views.Journal;
        view.OnBeforeShowEvent += () => events.Add("event.beforeShow");
        view.OnAfterShowEvent += () => events.Add("event.afterShow");
        view.OnBeforeHideEvent += v => events.Add("event.beforeHide " + v.GetType().Name);
        view.OnAfterHideEvent += v => events.Add("event.afterHide " + v.GetType().Name);
        return (views, view, events);
    }

    [Fact]
    public void Show_with_sound_and_animation_finishes_only_when_the_animation_reports_its_end()
    {
        var (_, view, journal) = NewView(withAnimation: true, withSound: true);

        view.Show(() => journal.Add("content"));

        Assert.Equal(
            ["MenuScreen.init", "content", "MenuScreen.subscribe", "MenuScreen.beforeShow", "event.beforeShow",
             "MenuScreen.refresh", "sound.show", "animation.show"],
            journal);
        // The view is already visible while its show animation is still running; only the
        // after-show steps wait for the end.
        Assert.Equal(1f, ViewScene.Alpha(view));

        ViewScene.Animation(view).FinishShow();
        Assert.Equal(["MenuScreen.afterShow", "event.afterShow"], journal[^2..]);
        Assert.True(view.IsShowing);
    }

    [Fact]
    public void Hide_plays_the_sound_and_animation_and_hides_the_look_when_the_animation_ends()
    {
        var (_, view, journal) = NewView(withAnimation: true, withSound: true);
        view.Show(null);
        ViewScene.Animation(view).FinishShow();
        // Drops the entries of the show, so that the exact list below covers the hide alone.
        journal.Clear();

        view.Hide();
        Assert.False(view.IsShowing, "IsShowing should be false as soon as hiding starts");
        Assert.Equal(["MenuScreen.unsubscribe", "MenuScreen.beforeHide", "event.beforeHide MenuScreen", "sound.hide", "animation.hide"], journal);
        // Alpha stays at 1 so that the hide animation plays on a visible view; it falls to 0 only
        // once FinishHide reports the end.
        Assert.Equal(1f, ViewScene.Alpha(view));

        ViewScene.Animation(view).FinishHide();
        Assert.Equal(0f, ViewScene.Alpha(view));
        Assert.Equal(["MenuScreen.afterHide", "event.afterHide MenuScreen"], journal[^2..]);
    }

    [Fact]
    public void Hide_on_a_hidden_view_only_unsubscribes()
    {
        var (_, view, journal) = NewView(withAnimation: true, withSound: true);
        // Refresh subscribes the view without showing it, which leaves the first Hide something to
        // undo.
        view.Refresh();
        journal.Clear();

        view.Hide();
        Assert.Equal(["MenuScreen.unsubscribe"], journal);

        // The journal is not cleared in between, so the unchanged single entry proves that the
        // second Hide adds nothing.
        view.Hide();
        Assert.Equal(["MenuScreen.unsubscribe"], journal);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void HideImmediately_on_a_hidden_view_reapplies_the_hidden_look_without_hooks_or_events(bool withAnimation)
    {
        var (_, view, journal) = NewView(withAnimation, withSound: true);
        view.Init();
        // Forces the look to visible by hand, so the 0 checked below can only come from
        // HideImmediately.
        view.SceneObject.GetComponent<Cubefall.Engine.CanvasGroup>()!.Alpha = 1f;
        journal.Clear();

        view.HideImmediately();

        Assert.Equal(0f, ViewScene.Alpha(view));
        // Init alone does not subscribe, hence no unsubscribe entry. A sounder is fitted in both
        // cases and stays silent.
        Assert.Equal(withAnimation ? ["animation.hideImmediately"] : [], journal);
    }

    [Fact]
    public void HideImmediately_on_a_shown_view_runs_the_hide_hooks_and_events_without_sound_or_animation()
    {
        var (_, view, journal) = NewView(withAnimation: true, withSound: true);
        // FinishShow is not called, so HideImmediately cuts into a show whose animation is still
        // pending.
        view.Show(null);
        journal.Clear();

        view.HideImmediately();

        Assert.Equal(
            ["MenuScreen.unsubscribe", "MenuScreen.beforeHide", "event.beforeHide MenuScreen", "animation.hideImmediately",
             "MenuScreen.afterHide", "event.afterHide MenuScreen"],
            journal);
        Assert.Equal(0f, ViewScene.Alpha(view));
        Assert.False(view.IsShowing);
    }

    [Fact]
    public void Showing_a_shown_view_sets_new_content_between_unsubscribe_and_subscribe_then_refreshes()
    {
        var (_, view, journal) = NewView(withAnimation: false);
        view.Show(null);
        journal.Clear();

        view.Show(() => journal.Add("content"));

        // Content is replaced while the view is unsubscribed, and no show hooks run because the
        // view is already shown.
        Assert.Equal(["MenuScreen.unsubscribe", "content", "MenuScreen.subscribe", "MenuScreen.refresh"], journal);
    }

    [Fact]
    public void Refresh_initialises_and_subscribes_a_hidden_view_and_runs_its_refresh()
    {
        var (_, view, journal) = NewView(withAnimation: false);

        view.Refresh();
        // The second call adds only a refresh entry, since init and subscribe are each done once.
        view.Refresh();

        Assert.Equal(["MenuScreen.init", "MenuScreen.subscribe", "MenuScreen.refresh", "MenuScreen.refresh"], journal);
        Assert.False(view.IsShowing);
    }

    [Fact]
    public void The_activation_visibility_part_shows_and_hides_by_activating_the_object()
    {
        var views = new ViewScene();
        // Created inactive so that the parts are set before the object is activated.
        var obj = views.Scene.CreateObject("popup", active: false);
        var visibiliter = obj.AddComponent<ActivationViewVisibiliter>();
        var view = obj.AddComponent<AlphaPopup>();
        view.SetParts(visibiliter);
        obj.SetActive(true);

        view.HideImmediately();
        Assert.False(obj.ActiveSelf);
        view.Show(null);
        Assert.True(obj.ActiveSelf);
        view.Hide();
        Assert.False(obj.ActiveSelf);
    }
}
