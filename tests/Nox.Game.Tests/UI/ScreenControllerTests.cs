/*
 * Checks that the screen controller keeps one active screen, hides the old one before showing the
 * next, and finds screens by their class. Registered builds a controller with two screens; tests
 * then show, switch or refresh and compare the shared journal, the visible look and the logged
 * errors. The views have no animation part, so each show or hide runs through to its after-hook
 * within the call.
 */
using Nox.Game.Tests.Support;
using Nox.Game.UI;

namespace Nox.Game.Tests.UI;

public class ScreenControllerTests
{
    /// <summary>
    /// SetScreens has to come before Init, which registers the screens. The journal keeps the two
    /// init entries, so tests that look at later steps clear it themselves.
    /// </summary>
    private static (ViewScene Views, ScreenController Screens, MenuScreen Menu, PlayScreen Play, RecordingLogger Log) Registered()
    {
        var views = new ViewScene();
        var menu = views.AddView<MenuScreen>();
        var play = views.AddView<PlayScreen>();
        var screens = views.Scene.CreateObject("Screens").AddComponent<ScreenController>();
        screens.SetScreens(menu, play);
        var log = new RecordingLogger();
        screens.Init(log);
        return (views, screens, menu, play, log);
    }

    [Fact]
    public void Registration_initialises_and_hides_every_screen_running_only_its_init_hook()
    {
        var (views, _, menu, play, log) = Registered();

        // The screens end up hidden, yet no hide hook or unsubscribe is recorded: hiding a screen
        // that was never shown changes only its look.
        Assert.Equal(["MenuScreen.init", "PlayScreen.init"], views.Journal);
        Assert.True(menu.IsInitialized && play.IsInitialized, "both screens should be initialised by registration");
        Assert.Equal(0f, ViewScene.Alpha(menu));
        Assert.Equal(0f, ViewScene.Alpha(play));
        Assert.Empty(log.Lines);
    }

    [Fact]
    public void Showing_a_screen_runs_content_then_subscribe_then_the_show_hooks_and_returns_it()
    {
        var (views, screens, menu, _, _) = Registered();
        views.Journal.Clear();

        var shown = screens.ShowScreen<MenuScreen>(s => views.Journal.Add("content " + s.GetType().Name));

        Assert.Same(menu, shown);
        Assert.Same(menu, screens.GetActiveScreen());
        // No init entry appears because registration already did that step. Content runs before
        // subscribe, so a screen has its data before it starts to listen.
        Assert.Equal(["content MenuScreen", "MenuScreen.subscribe", "MenuScreen.beforeShow", "MenuScreen.refresh", "MenuScreen.afterShow"], views.Journal);
        Assert.True(menu.IsShowing);
        Assert.Equal(1f, ViewScene.Alpha(menu));
    }

    [Fact]
    public void Showing_the_active_screen_again_only_refreshes_it_without_running_its_content_or_hiding_it()
    {
        var (views, screens, menu, _, _) = Registered();
        screens.ShowScreen<MenuScreen>();
        views.Journal.Clear();

        // The flag catches a content action that runs; the single refresh entry below also rules
        // out a hide and show of the same screen.
        var contentRan = false;
        var again = screens.ShowScreen<MenuScreen>(_ => contentRan = true);

        Assert.Same(menu, again);
        Assert.False(contentRan, "the content action must not run for the screen that is already active");
        Assert.Equal(["MenuScreen.refresh"], views.Journal);
        Assert.True(menu.IsShowing);
    }

    [Fact]
    public void Switching_screens_hides_the_old_one_before_the_new_one_shows()
    {
        var (views, screens, menu, play, _) = Registered();
        screens.ShowScreen<MenuScreen>();
        views.Journal.Clear();

        screens.ShowScreen<PlayScreen>();

        // The old screen completes its whole hide, after-hook included, before the new one
        // subscribes, so the two are never subscribed at the same time during the switch.
        Assert.Equal(
            ["MenuScreen.unsubscribe", "MenuScreen.beforeHide", "MenuScreen.afterHide",
             "PlayScreen.subscribe", "PlayScreen.beforeShow", "PlayScreen.refresh", "PlayScreen.afterShow"],
            views.Journal);
        Assert.False(menu.IsShowing);
        Assert.Equal(0f, ViewScene.Alpha(menu));
        Assert.Same(play, screens.GetActiveScreen());
    }

    [Fact]
    public void An_unregistered_screen_is_logged_and_the_hidden_old_screen_stays_recorded_as_active()
    {
        var views = new ViewScene();
        var menu = views.AddView<MenuScreen>();
        var screens = views.Scene.CreateObject("Screens").AddComponent<ScreenController>();
        screens.SetScreens(menu);
        var log = new RecordingLogger();
        screens.Init(log);
        screens.ShowScreen<MenuScreen>();

        // PlayScreen was not passed to SetScreens, so the lookup by class fails after the menu has
        // been hidden.
        var result = screens.ShowScreen<PlayScreen>();

        Assert.Null(result);
        Assert.Equal(["[ScreenController]. Screen 'Nox.Game.Tests.UI.PlayScreen' not found"], log.Errors);
        // A failed switch leaves the active record on the menu although it is no longer showing. A
        // non-null GetActiveScreen is therefore no proof of a visible screen; IsShowing tells
        // that.
        Assert.Same(menu, screens.GetActiveScreen());
        Assert.False(menu.IsShowing, "the old screen is hidden before the lookup fails");
    }

    [Fact]
    public void A_missing_entry_and_a_second_screen_of_the_same_class_are_logged_and_the_duplicate_is_left_untouched()
    {
        var views = new ViewScene();
        var menu = views.AddView<MenuScreen>();
        var duplicate = views.AddView<MenuScreen>();
        var screens = views.Scene.CreateObject("Screens").AddComponent<ScreenController>();
        // The null sits between two real entries, so the error for the duplicate also proves that
        // registration carries on past a missing one.
        screens.SetScreens(menu, null, duplicate);
        var log = new RecordingLogger();

        screens.Init(log);

        Assert.Equal(["[ScreenController]. Screen is null", "[ScreenController]. Screens cache already contains 'Nox.Game.Tests.UI.MenuScreen'"], log.Errors);
        Assert.False(duplicate.IsInitialized, "the rejected duplicate must not be initialised");
        // Registration hides the screens it accepts, so an alpha of 1 shows that the duplicate was
        // passed over.
        Assert.Equal(1f, ViewScene.Alpha(duplicate));
        // The entry registered first keeps the class.
        Assert.Same(menu, screens.ShowScreen<MenuScreen>());
    }

    [Fact]
    public void Refreshing_the_screen_refreshes_the_active_one_only()
    {
        var (views, screens, _, _, _) = Registered();
        screens.RefreshScreen();
        // With no active screen yet, RefreshScreen does nothing, and the journal still holds just
        // the init entries.
        Assert.Equal(["MenuScreen.init", "PlayScreen.init"], views.Journal);

        screens.ShowScreen<PlayScreen>();
        views.Journal.Clear();
        screens.RefreshScreen();
        Assert.Equal(["PlayScreen.refresh"], views.Journal);
    }
}
