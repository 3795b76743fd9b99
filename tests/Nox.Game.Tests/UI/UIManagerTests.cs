/*
 * Tests UIManager as a facade: it turns ad notices into localised messages and passes screen and
 * popup calls on to its two controllers. Each test creates its own ViewScene, adds a manager to an
 * object in it, and usually calls Init before using it. Since UIManager.Instance is static,
 * disposing the scene at the end of a test matters to the next one. Two small doubles record the
 * messages and make the localised keys visible.
 */
using Nox.Game.Localizing;
using Nox.Game.Tests.Support;
using Nox.Game.UI;

namespace Nox.Game.Tests.UI;

/// <summary>The UI manager's instance is process-wide: these tests build one manager at a time and free it.</summary>
public class UIManagerTests
{
    /// <summary>
    /// Overrides only the final display step, so the inherited ad methods run unchanged and their
    /// text ends up in Messages.
    /// </summary>
    private sealed class MessageRecorder : UIManager
    {
        public List<string> Messages { get; } = [];

        public override void ShowSimpleMessage(string message) => Messages.Add(message);
    }

    /// <summary>
    /// The brackets prove that a key went through LocalizeText exactly once: a raw key would have
    /// none, a key localised twice would have two pairs. One predefined key is replaced, and the
    /// others keep their defaults.
    /// </summary>
    private sealed class BracketLocalization : ILocalization
    {
        public LocalizationPredefineKey PredefineKey { get; } = new() { AdIsNotLoadedKey = "Custom/NotLoaded" };

        public string LocalizeText(string key) => "<" + key + ">";
    }

    /// <summary>
    /// The first row expects the replaced key, which shows that the keys are read from
    /// PredefineKey; the other two expect its default values.
    /// </summary>
    public static TheoryData<string, string> AdMessages => new()
    {
        { nameof(UIManager.ShowAdIsNotLoaded), "<Custom/NotLoaded>" },
        { nameof(UIManager.ShowAdNeedWatchToEnd), "<Standard/AdNeedWatchToEnd>" },
        { nameof(UIManager.ShowNoInternetAvailable), "<Standard/NoInternetAvailable>" },
    };

    [Theory]
    [MemberData(nameof(AdMessages))]
    public void Each_ad_message_is_shown_as_the_simple_message_of_its_localised_key(string call, string expected)
    {
        using var views = new ViewScene();
        var manager = views.Scene.CreateObject("UI").AddComponent<MessageRecorder>();
        // No controllers are set here, so Init logs errors about the missing registries. They go
        // to a logger that the test does not inspect.
        manager.Init(new RecordingLogger(), new BracketLocalization());

        // The method is looked up on UIManager, but the call still reaches the recorder's override
        // through virtual dispatch. GetMethod finds public methods only, and the null argument
        // list requires a method without parameters.
        typeof(UIManager).GetMethod(call)!.Invoke(manager, null);

        Assert.Equal([expected], manager.Messages);
    }

    [Fact]
    public void Init_registers_screens_then_popups_and_the_facade_forwards_to_them()
    {
        using var views = new ViewScene();
        var menu = views.AddView<MenuScreen>();
        var alpha = views.AddView<AlphaPopup>();
        var obj = views.Scene.CreateObject("UI");
        var screens = obj.AddComponent<ScreenController>();
        screens.SetScreens(menu);
        var popups = obj.AddComponent<PopupController>();
        popups.SetPopups(alpha);
        var manager = obj.AddComponent<UIManager>();
        // The controllers must be filled and handed over before Init, which reports an error for
        // each registry that is missing.
        manager.SetControllers(screens, popups);

        var logger = new RecordingLogger();
        manager.Init(logger, new BracketLocalization());
        // After Init the journal holds the screen's entry alone, with none from the popup.
        Assert.Equal(["MenuScreen.init"], views.Journal);
        Assert.Empty(logger.Errors);

        Assert.Same(menu, manager.ShowScreen<MenuScreen>());
        Assert.Same(menu, manager.GetActiveScreen());
        Assert.Same(alpha, manager.ShowPopup<AlphaPopup>());
        Assert.Same(alpha, manager.GetActivePopup());
        Assert.Same(alpha, manager.GetPopup<AlphaPopup>());
        manager.HideActivePopup();
        Assert.Null(manager.GetActivePopup());
    }

    [Fact]
    public void Init_without_its_registries_or_localisation_says_what_is_missing()
    {
        using var views = new ViewScene();
        var manager = views.Scene.CreateObject("UI").AddComponent<UIManager>();
        var logger = new RecordingLogger();

        manager.Init(logger, null!);

        // Init does not stop or throw at the first gap: all three messages must appear, in this
        // order.
        Assert.Equal(
        [
            "[UIManager]. No localisation service was given; the ad and saved-game messages will not show.",
            "[UIManager]. No screen registry is set in the scene; no screen can be shown through the UI manager.",
            "[UIManager]. No popup registry is set in the scene; no popup can be shown through the UI manager.",
        ], logger.Errors);
    }

    [Fact]
    public void The_first_manager_created_stays_the_instance_until_it_is_destroyed()
    {
        using var views = new ViewScene();
        var first = views.Scene.CreateObject("first").AddComponent<UIManager>();
        views.Scene.CreateObject("second").AddComponent<UIManager>();
        Assert.Same(first, UIManager.Instance);

        views.Scene.Destroy(first.SceneObject);
        // The instance is checked after a tick of zero length, so the test does not demand that
        // Destroy clears it at once. The second manager still exists but must not move up, so the
        // instance becomes null.
        views.Scene.Tick(0f);
        Assert.Null(UIManager.Instance);
    }
}
