/*
 * Supplies the views, parts and scene with which the UI tests observe the order of view steps.
 * ViewScene.AddView builds an object with a canvas group, a view and optional animation and sound
 * parts, and hands them all the scene's one journal. The recording classes append a line for each
 * hook or part call, and tests compare that list. ManualAnimation leaves the end of an animation
 * to the test.
 */
using Cubefall.Engine;
using Nox.Game.UI;

namespace Nox.Game.Tests.UI;

/// <summary>Views that write every hook they receive into one shared journal.</summary>
public static class ViewJournal
{
    /// <summary>
    /// GetType yields the runtime class, so a hook declared in RecordingScreen is still written as
    /// "MenuScreen.init".
    /// </summary>
    public static void Record(BaseView view, List<string> journal, string step) => journal.Add(view.GetType().Name + "." + step);
}

public abstract class RecordingScreen : BaseScreen, IViewInitLogic, IViewSubscribeLogic, IViewRefreshLogic, IViewShowLogic
{
    /// <summary>
    /// Starts as a list of its own, which AddView replaces with the shared one; a screen built in
    /// another way records only for itself.
    /// </summary>
    public List<string> Journal { get; set; } = [];

    public void OnInit() => ViewJournal.Record(this, Journal, "init");

    public void OnSubscribe() => ViewJournal.Record(this, Journal, "subscribe");

    public void OnUnsubscribe() => ViewJournal.Record(this, Journal, "unsubscribe");

    public void OnRefresh() => ViewJournal.Record(this, Journal, "refresh");

    public void OnBeforeShow() => ViewJournal.Record(this, Journal, "beforeShow");

    public void OnAfterShow() => ViewJournal.Record(this, Journal, "afterShow");

    public void OnBeforeHide() => ViewJournal.Record(this, Journal, "beforeHide");

    public void OnAfterHide() => ViewJournal.Record(this, Journal, "afterHide");
}

/// <summary>
/// Adds nothing but a class of its own, which the controllers need because they look views up by
/// type.
/// </summary>
public sealed class MenuScreen : RecordingScreen
{
}

public sealed class PlayScreen : RecordingScreen
{
}

/// <summary>
/// Does not implement IViewInitLogic, so popups leave no init entry in the journal, unlike screens.
/// </summary>
public abstract class RecordingPopup : BasePopup, IViewSubscribeLogic, IViewRefreshLogic, IViewShowLogic
{
    public List<string> Journal { get; set; } = [];

    public void OnSubscribe() => ViewJournal.Record(this, Journal, "subscribe");

    public void OnUnsubscribe() => ViewJournal.Record(this, Journal, "unsubscribe");

    public void OnRefresh() => ViewJournal.Record(this, Journal, "refresh");

    public void OnBeforeShow() => ViewJournal.Record(this, Journal, "beforeShow");

    public void OnAfterShow() => ViewJournal.Record(this, Journal, "afterShow");

    public void OnBeforeHide() => ViewJournal.Record(this, Journal, "beforeHide");

    public void OnAfterHide() => ViewJournal.Record(this, Journal, "afterHide");
}

public sealed class AlphaPopup : RecordingPopup
{
}

public sealed class BetaPopup : RecordingPopup
{
}

/// <summary>An animation part whose animations end only when the test says so.</summary>
public sealed class ManualAnimation : ViewShowHideAnimation
{
    public List<string> Journal { get; set; } = [];

    /// <summary>
    /// Reports the end of the show through the inherited method; until then the view holds back its
    /// after-show steps.
    /// </summary>
    public void FinishShow() => ShowingAnimationFinished();

    public void FinishHide() => HidingAnimationFinished();

    public override void HideImmediately()
    {
        Journal.Add("animation.hideImmediately");
        // The base call keeps the inherited behaviour; the override only adds the journal entry
        // before it.
        base.HideImmediately();
    }

    /// <summary>
    /// Records the start and returns, so the animation stays pending until FinishShow is called.
    /// </summary>
    protected override void PlayShowAnimation() => Journal.Add("animation.show");

    protected override void PlayHideAnimation() => Journal.Add("animation.hide");
}

public sealed class RecordingSounder : ViewShowHideSounder
{
    public List<string> Journal { get; set; } = [];

    public override void PlayShowingSound() => Journal.Add("sound.show");

    public override void PlayHidingSound() => Journal.Add("sound.hide");
}

/// <summary>
/// A scene with views on objects of their own, each made visible through a canvas group. Disposing it
/// destroys the scene's objects, which frees the singletons they hold.
/// </summary>
public sealed class ViewScene : IDisposable
{
    public Scene Scene { get; } = new();

    public List<string> Journal { get; } = [];

    public T AddView<T>(bool withAnimation = false, bool withSound = false)
        where T : BaseView, new()
    {
        // The object stays inactive until the parts and the journal are set, so whatever runs on
        // activation meets a complete view.
        var obj = Scene.CreateObject(typeof(T).Name, active: false);
        var group = obj.AddComponent<CanvasGroup>();
        var visibiliter = obj.AddComponent<CanvasViewVisibiliter>();
        visibiliter.SetCanvasGroup(group);
        var view = obj.AddComponent<T>();
        ManualAnimation? animation = null;
        RecordingSounder? sounder = null;
        if (withAnimation)
        {
            animation = obj.AddComponent<ManualAnimation>();
            animation.Journal = Journal;
        }

        if (withSound)
        {
            sounder = obj.AddComponent<RecordingSounder>();
            sounder.Journal = Journal;
        }

        // A part that was not asked for is passed as null, and the view then works without it.
        view.SetParts(visibiliter, animation, sounder);
        // The two recording bases share no type that declares Journal, so each needs its own case;
        // another kind of view is returned without one.
        switch (view)
        {
            case RecordingScreen screen:
                screen.Journal = Journal;
                break;
            case RecordingPopup popup:
                popup.Journal = Journal;
                break;
        }

        obj.SetActive(true);
        return view;
    }

    public void Dispose()
    {
        // Loops over a copy, so that the loop holds even if destroying an object changes Roots.
        foreach (var root in Scene.Roots.ToList())
        {
            Scene.Destroy(root);
        }

        // Runs one more frame so that the destruction takes effect before the next test creates
        // its own manager.
        Scene.Tick(0f);
    }

    /// <summary>
    /// Needs a canvas group on the view's object, as AddView provides; for a view built without one
    /// this throws.
    /// </summary>
    public static float Alpha(BaseView view) => view.SceneObject.GetComponent<CanvasGroup>()!.Alpha;

    public static ManualAnimation Animation(BaseView view) => view.SceneObject.GetComponent<ManualAnimation>()!;
}
