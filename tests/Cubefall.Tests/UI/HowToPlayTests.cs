/*
 * Tests the how-to-play window, the hints that follow the input device and the consent card in the
 * settings. The tests build a phone or desktop UI scene, act through taps, keys and gamepad
 * buttons, and let time pass before checking what is shown. Whether the guide was seen is kept in
 * the preferences store, so a store handed to a second scene stands for the same player coming
 * back. Where a test needs two scenes, the first is disposed before the second is built, because
 * board scenes share process-wide singletons.
 */
using Cubefall.Engine;
using Cubefall.Tests.Support;

namespace Cubefall.Tests.UI;

[Collection(BoardSceneCollection.NAME)]
public class HowToPlayTests
{
    /// <summary>
    /// Starts a game with the first-game guide on and waits half a second, so the how-to-play
    /// window is open at its first step when this returns. The caller owns the scene and must
    /// dispose it.
    /// </summary>
    private static UiGameScene FirstGame(bool desktop = false)
    {
        var t = new UiGameScene(firstGameGuide: true, desktop: desktop);
        t.Menu.ContinueGame();
        t.Wait(0.5f);
        return t;
    }

    [Fact]
    public void A_first_game_opens_three_steps_and_the_last_one_closes_it_for_good()
    {
        // The store is made outside both scenes so that it outlives the first one and carries the
        // seen mark into the second.
        var store = new MemoryPreferencesStore();
        using (var t = new UiGameScene(store: store, firstGameGuide: true))
        {
            t.Menu.ContinueGame();
            t.Wait(0.5f);
            var window = t.Ui.HowToPlayWindow;
            Assert.True(window.IsShowing, "a first game starts with the how-to-play");
            Assert.Equal(0, window.Step);

            t.Tap(t.Controls.HowToPlayNext);
            Assert.Equal(1, window.Step);
            t.Tap(t.Controls.HowToPlayNext);
            Assert.Equal(2, window.Step);
            // Steps count from 0, so 2 is the last of the three. There the next button takes the
            // start label, and the third tap on it closes the window instead of moving on.
            Assert.False(t.Controls.HowToPlaySkip.SceneObject.ActiveSelf, "the last step has no skip");
            Assert.Equal(TermKeys.HowTo.START, t.Controls.HowToPlayNext.SceneObject.GetComponentInChildren<LocalizedText>()!.Term);
            t.Tap(t.Controls.HowToPlayNext);
            t.Wait(0.5f);

            Assert.False(window.IsShowing);
            Assert.True(HowToPlayWindow.IsSeenIn(store));
            Assert.True(t.GameShown);
        }

        // Guide and store are set as in the first scene, so the seen mark is what keeps the window
        // closed.
        using var later = new UiGameScene(store: store, firstGameGuide: true);
        later.Menu.ContinueGame();
        later.Wait(0.5f);
        Assert.False(later.Ui.HowToPlayWindow.IsShowing, "a player who has seen it is not shown it again");
    }

    [Theory]
    [InlineData("skip")]
    [InlineData("back")]
    public void Skipping_or_the_back_key_closes_it_and_marks_it_seen(string how)
    {
        using var t = FirstGame();
        if (how == "skip")
        {
            t.Tap(t.Controls.HowToPlaySkip);
        }
        else
        {
            // The back key has to leave the same mark as the skip button, or the guide would
            // return at the next game.
            t.PressBack();
        }

        t.Wait(0.5f);
        Assert.False(t.Ui.HowToPlayWindow.IsShowing);
        Assert.True(HowToPlayWindow.IsSeenIn(t.Store));
    }

    [Fact]
    public void The_settings_window_opens_it_again()
    {
        using var t = FirstGame();
        // The first-game showing is dismissed first, so the window checked at the end can only
        // have come from the settings button.
        t.Tap(t.Controls.HowToPlaySkip);
        t.Wait(0.5f);
        t.Menu.ShowSettingsWindow();
        t.Wait(0.5f);

        t.Tap(t.Controls.SettingsHowToPlay);
        t.Wait(0.5f);

        Assert.True(t.Ui.HowToPlayWindow.IsShowing);
        Assert.False(t.Ui.SettingsWindow.IsShowing);
        Assert.Equal(0, t.Ui.HowToPlayWindow.Step);
    }

    [Fact]
    public void The_controls_step_shows_the_input_in_use_touch_mouse_or_keys()
    {
        // The block disposes the phone scene before the desktop one is built.
        using (var phone = FirstGame())
        {
            phone.Tap(phone.Controls.HowToPlayNext);
            phone.Tick();
            Assert.Equal(TermKeys.HowTo.CONTROLS_TOUCH, phone.Controls.HowToPlayControlsText.Term);
        }

        using var t = FirstGame(desktop: true);
        t.Tap(t.Controls.HowToPlayNext);
        t.Tick();
        Assert.Equal(InputKind.Mouse, t.Ui.HowToPlayWindow.ShownKind);
        Assert.True(t.Controls.HowToPlayControlsText.SceneObject.ActiveSelf);
        Assert.Equal(TermKeys.HowTo.CONTROLS_MOUSE, t.Controls.HowToPlayControlsText.Term);

        // The kind is checked after the key is released: the last device used stays in effect
        // until another one is used. With keys, the sentence is hidden and the key caps take over.
        t.Scene.Input.Keyboard.Press(Key.Right);
        t.Tick(2);
        t.Scene.Input.Keyboard.Release(Key.Right);

        Assert.Equal(InputKind.Keys, t.Ui.HowToPlayWindow.ShownKind);
        Assert.False(t.Controls.HowToPlayControlsText.SceneObject.ActiveSelf);
        Assert.Equal(["← →", "↑  X", "Z", "↓"], t.Controls.HowToPlayLegendCaps.Select(c => c.Text));

        // The pad is connected and one button held for a frame, then released. That is enough to
        // switch the legend, and the kind holds after the release.
        t.Scene.Input.Gamepad.SetConnected(true);
        t.Scene.Input.Gamepad.SetButton(PadButton.LeftShoulder, true);
        t.Tick();
        t.Scene.Input.Gamepad.SetButton(PadButton.LeftShoulder, false);
        t.Tick(2);

        Assert.Equal(InputKind.Gamepad, t.Ui.HowToPlayWindow.ShownKind);
        Assert.Equal(["◀ ▶", "A", "X", "Y"], t.Controls.HowToPlayLegendCaps.Select(c => c.Text));
        // The drop button on the game screen carries its own cap, which must name the same button
        // as the legend's last entry. Inactive texts are included so that the cap is found even if
        // it is hidden.
        var caps = new List<UIText>();
        t.Controls.GameDrop.SceneObject.GetComponentsInChildren(caps, includeInactive: true);
        Assert.Equal("Y", caps.Single(c => c.SceneObject.Name == "Key").Text);

        // A click whose press and release fall in one frame brings the mouse back.
        t.Scene.Input.Keyboard.Press(Key.Right);
        t.Tick(2);
        t.Scene.Input.Keyboard.Release(Key.Right);
        t.TapAt(new System.Numerics.Vector2(12f, 12f));
        t.Tick(2);
        Assert.Equal(InputKind.Mouse, t.Game.InputKind.Current);
        Assert.Equal(InputKind.Mouse, t.Ui.HowToPlayWindow.ShownKind);
        Assert.Equal(TermKeys.HowTo.CONTROLS_MOUSE, t.Controls.HowToPlayControlsText.Term);
    }

    [Fact]
    public void A_desktop_shows_key_hints_and_the_consent_text_speaks_of_clicking()
    {
        // The phone comes first as the counterpart: no key hints, and the consent text in its
        // touch wording.
        using (var phone = new UiGameScene())
        {
            phone.Menu.ContinueGame();
            phone.Menu.ShowSettingsWindowAsGdpr();
            phone.Wait(0.5f);
            Assert.False(phone.Controls.GameKeyHints.IsShown);
            Assert.Equal(TermKeys.Consent.MESSAGE, ConsentTerm(phone));
        }

        using var t = new UiGameScene(desktop: true);
        t.Menu.ContinueGame();
        t.Menu.ShowSettingsWindowAsGdpr();
        t.Wait(0.5f);
        Assert.True(t.Controls.GameKeyHints.IsShown);
        Assert.Equal(TermKeys.Consent.MESSAGE_DESKTOP, ConsentTerm(t));
        // The comparison is case-sensitive and the words are English, so this relies on the
        // scene's texts being in English.
        Assert.Contains("Click", t.Game.Localization.LocalizeText(TermKeys.Consent.MESSAGE_DESKTOP), StringComparison.Ordinal);
        Assert.DoesNotContain("Tap", t.Game.Localization.LocalizeText(TermKeys.Consent.MESSAGE_DESKTOP), StringComparison.Ordinal);
    }

    [Fact]
    public void The_consent_card_stays_clear_of_the_corner_buttons_and_covers_the_menu_behind_it()
    {
        using var t = new UiGameScene();
        t.Menu.ShowSettingsWindowAsGdpr();
        t.Wait(0.5f);
        var card = t.Controls.SettingsConsentCard.GetComponent<RectTransform>()!.WorldRect;
        foreach (var corner in new Component[] { t.Controls.MenuSettings, t.Controls.MenuStatistics, t.Controls.GamePause })
        {
            var rect = corner.SceneObject.GetComponent<RectTransform>()!.WorldRect;
            // Two rectangles overlap when each starts before the other ends on both axes. The
            // comparisons are strict, so touching edges pass: a card from x 100 to 300 does not
            // overlap a button starting at 300.
            var overlaps = card.X < rect.X + rect.Width && rect.X < card.X + card.Width && card.Y < rect.Y + rect.Height && rect.Y < card.Y + card.Height;
            Assert.False(overlaps, $"the consent card {card} covers {corner.SceneObject.Name} at {rect}");
        }

        // Behind the card and the panel the menu does not show, so its title is not cut in half by them.
        var shade = t.Controls.SettingsOutside.SceneObject.GetComponent<UIImage>()!;
        // Alpha 255 is fully opaque, so nothing behind shows through in consent mode. Applying the
        // settings and opening them the ordinary way must bring back a see-through shade.
        Assert.Equal(255, shade.Color.A);
        t.Tap(t.Controls.SettingsApply);
        t.Wait(0.5f);
        t.Menu.ShowSettingsWindow();
        t.Wait(0.5f);
        Assert.True(shade.Color.A < 200, $"out of consent mode the shade only dims the screen behind, not {shade.Color}");
    }

    /// <summary>
    /// Returns the term rather than the displayed text, so the check does not depend on the
    /// language. Single throws unless exactly one text in the card is named "Message".
    /// </summary>
    private static string ConsentTerm(UiGameScene t)
    {
        var texts = new List<LocalizedText>();
        t.Controls.SettingsConsentCard.GetComponentsInChildren(texts, includeInactive: true);
        return texts.Single(x => x.SceneObject.Name == "Message").Term;
    }
}
