/*
 * Checks how the popup controller registers popups by class and keeps a list of the open ones,
 * ordered by opening with the last as the active one. Tests open popups through the controller,
 * then close them through it or directly on the popup, and compare the list, the active popup and
 * the journal. The list must follow the popup's own hiding, whichever side starts it. Registration
 * errors and failed lookups are read from a recording logger.
 */
using Nox.Game.Tests.Support;
using Nox.Game.UI;

namespace Nox.Game.Tests.UI;

public class PopupControllerTests
{
    /// <summary>
    /// SetPopups has to come before Init, which registers what it was given. The journal is cleared
    /// last, so the tests see only steps taken after registration.
    /// </summary>
    private static (ViewScene Views, PopupController Popups, AlphaPopup A, BetaPopup B, RecordingLogger Log) Registered(bool withAnimation = false)
    {
        var views = new ViewScene();
        var a = views.AddView<AlphaPopup>(withAnimation);
        var b = views.AddView<BetaPopup>(withAnimation);
        var popups = views.Scene.CreateObject("Popups").AddComponent<PopupController>();
        popups.SetPopups(a, b);
        var log = new RecordingLogger();
        popups.Init(log);
        views.Journal.Clear();
        return (views, popups, a, b, log);
    }

    [Fact]
    public void The_last_opened_popup_is_the_top_and_hiding_it_makes_the_earlier_one_the_top_again()
    {
        var (_, popups, a, b, _) = Registered();

        popups.ShowPopup<AlphaPopup>();
        popups.ShowPopup<BetaPopup>();
        Assert.Same(b, popups.GetActivePopup());
        // The explicit type argument gives the collection expression a common element type, as the
        // two popups are of different classes.
        Assert.Equal<BasePopup>([a, b], popups.GetActivePopups());

        popups.HideActivePopup();
        Assert.Same(a, popups.GetActivePopup());
        Assert.Equal<BasePopup>([a], popups.GetActivePopups());
    }

    [Fact]
    public void Hiding_an_earlier_popup_directly_removes_it_and_leaves_the_later_one_on_top()
    {
        var (_, popups, a, b, _) = Registered();
        popups.ShowPopup<AlphaPopup>();
        popups.ShowPopup<BetaPopup>();

        // Hides through the popup and not through the controller, so the list can only be right if
        // the controller learns of the hiding from the popup.
        a.Hide();

        Assert.Equal<BasePopup>([b], popups.GetActivePopups());
        Assert.Same(b, popups.GetActivePopup());
        // GetPopupAsActive finds open popups only, while GetPopup still returns the closed one
        // because it stays registered.
        Assert.Null(popups.GetPopupAsActive<AlphaPopup>());
        Assert.Same(a, popups.GetPopup<AlphaPopup>());
    }

    [Fact]
    public void Showing_an_open_popup_again_refreshes_it_without_content_and_without_moving_it_to_the_top()
    {
        var (views, popups, a, b, _) = Registered();
        popups.ShowPopup<AlphaPopup>();
        popups.ShowPopup<BetaPopup>();
        views.Journal.Clear();

        var contentRan = false;
        var again = popups.ShowPopup<AlphaPopup>(_ => contentRan = true);

        Assert.Same(a, again);
        Assert.False(contentRan, "the content action must not run for an open popup");
        // A lone refresh entry shows that the popup was neither hidden nor resubscribed. The order
        // [a, b] below shows that Beta remains the active popup.
        Assert.Equal(["AlphaPopup.refresh"], views.Journal);
        Assert.Equal<BasePopup>([a, b], popups.GetActivePopups());
    }

    [Fact]
    public void A_popup_leaves_the_open_list_when_its_hide_animation_starts_not_when_it_ends()
    {
        var (views, popups, a, _, _) = Registered(withAnimation: true);
        popups.ShowPopup<AlphaPopup>();
        ViewScene.Animation(a).FinishShow();
        views.Journal.Clear();

        a.Hide();

        // The open list is already empty although alpha is still 1: being open and being visible
        // are separate states while a hide animation runs.
        Assert.False(popups.HaveActivePopup(), "the popup should leave the open list as soon as hiding starts");
        Assert.Equal(["AlphaPopup.unsubscribe", "AlphaPopup.beforeHide", "animation.hide"], views.Journal);
        Assert.Equal(1f, ViewScene.Alpha(a));

        ViewScene.Animation(a).FinishHide();
        Assert.Equal(0f, ViewScene.Alpha(a));
        Assert.Equal("AlphaPopup.afterHide", views.Journal[^1]);
    }

    [Fact]
    public void HideImmediately_of_an_open_popup_also_removes_it_from_the_open_list()
    {
        var (_, popups, a, b, _) = Registered(withAnimation: true);
        popups.ShowPopup<AlphaPopup>();
        popups.ShowPopup<BetaPopup>();

        // FinishHide is never called here, so the removal does not depend on an animation
        // reporting its end.
        b.HideImmediately();

        Assert.Equal<BasePopup>([a], popups.GetActivePopups());
    }

    [Fact]
    public void A_missing_entry_a_duplicate_and_unknown_lookups_are_logged_with_their_messages()
    {
        var views = new ViewScene();
        var a = views.AddView<AlphaPopup>();
        var duplicate = views.AddView<AlphaPopup>();
        var popups = views.Scene.CreateObject("Popups").AddComponent<PopupController>();
        // Both bad entries are skipped and registration goes on: the null is logged, the first
        // AlphaPopup is kept and the second is refused because its class is taken.
        popups.SetPopups(null, a, duplicate);
        var log = new RecordingLogger();
        popups.Init(log);

        Assert.Null(popups.ShowPopup<BetaPopup>());
        Assert.Null(popups.GetPopup<BetaPopup>());

        // The first two errors come from Init, in entry order; the other two come from ShowPopup
        // and GetPopup, which log the same text for an unknown class.
        Assert.Equal(
            ["[PopupController]. Popup is null",
             "[PopupController]. Popups cache already contains 'Nox.Game.Tests.UI.AlphaPopup'",
             "[PopupController]. Popup 'Nox.Game.Tests.UI.BetaPopup' not found",
             "[PopupController]. Popup 'Nox.Game.Tests.UI.BetaPopup' not found"],
            log.Errors);
        Assert.False(duplicate.IsInitialized, "the rejected duplicate must not be initialised");
        // Alpha is still 1 because the refused popup was never given the hidden look.
        Assert.Equal(1f, ViewScene.Alpha(duplicate));
        Assert.Same(a, popups.ShowPopup<AlphaPopup>());
    }

    [Fact]
    public void Refreshing_popups_refreshes_every_open_one_in_opening_order_and_the_active_one_alone()
    {
        var (views, popups, _, _, _) = Registered();
        // Opened in the reverse of the registration order (Alpha, Beta), so the expected Beta,
        // Alpha can only stem from the opening order.
        popups.ShowPopup<BetaPopup>();
        popups.ShowPopup<AlphaPopup>();
        views.Journal.Clear();

        popups.RefreshPopups();
        Assert.Equal(["BetaPopup.refresh", "AlphaPopup.refresh"], views.Journal);

        views.Journal.Clear();
        popups.RefreshActivePopup();
        Assert.Equal(["AlphaPopup.refresh"], views.Journal);
    }
}
