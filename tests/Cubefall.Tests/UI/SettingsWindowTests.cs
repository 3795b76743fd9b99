/*
 * Runs the settings window inside the full game scene: language list, sound and music toggles,
 * back key and consent mode. Most tests start from Opened, act through taps or the back key, and
 * then compare the controls with the localization, the audio manager and the preferences store.
 * The consent test builds its own scene because it must start without a stored consent. Time moves
 * just when a test ticks or waits, so closing animations need frames before a window counts as
 * gone.
 */
using System.Numerics;
using Cubefall.Engine;
using Nox.Game.Gdpr;
using Cubefall.Tests.Support;
using Nox.Game.Audio;
using LanguageService = Nox.Game.Localizing.Localization;

namespace Cubefall.Tests.UI;

/// <summary>
/// xUnit runs the classes of one collection one after another, which matters because the game scene
/// sets singletons that live until it is disposed.
/// </summary>
[Collection(BoardSceneCollection.NAME)]
public class SettingsWindowTests
{
    private static UiGameScene Opened()
    {
        var t = new UiGameScene();
        t.Menu.ShowSettingsWindow();
        // Half a second is 30 frames, enough for the show animation to end before a test starts
        // tapping.
        t.Wait(0.5f);
        return t;
    }

    [Fact]
    public void The_language_list_shows_every_language_under_its_own_name_in_the_window_order()
    {
        using var t = Opened();

        Assert.Equal(
            ["English", "Русский", "Deutsch", "Español", "Italiano", "Français", "हिन्दी", "한국어", "العربية", "简体中文", "日本語", "Türkçe"],
            t.Controls.SettingsLanguage.Options);
        Assert.Equal("English", t.Controls.SettingsLanguage.CaptionText!.Text);
    }

    [Fact]
    public void Choosing_a_language_from_the_list_switches_the_labels_and_stores_the_choice()
    {
        using var t = Opened();
        var dropdown = t.Controls.SettingsLanguage;

        t.Tap(dropdown);
        Assert.True(dropdown.IsExpanded, "a tap should open the list");
        // The entries sit under the list's first child in the order of the options, counted from
        // 0, so index 8 is Arabic.
        var entries = dropdown.OpenList!.Transform.GetChild(0);
        var arabic = entries.GetChild(8).SceneObject.GetComponent<UIButton>()!;
        t.Tap(arabic);

        Assert.False(dropdown.IsExpanded);
        Assert.Equal("ar", t.Game.Localization.Package!.CurrentLanguageCode);
        Assert.Equal("ar", t.Store.GetString(LanguageService.SAVE_KEY, ""));
        var closeLabel = t.Controls.SettingsClose.SceneObject.GetComponentInChildren<UIText>()!;
        Assert.Equal(t.Game.Localization.LocalizeText(TermKeys.Settings.CLOSE), closeLabel.Text);
        // The comparison above would also pass if the term still resolved to English, so this
        // proves that the label really changed.
        Assert.NotEqual("Close", closeLabel.Text);
    }

    [Fact]
    public void The_back_key_with_the_language_list_open_closes_only_the_list()
    {
        using var t = Opened();
        t.Tap(t.Controls.SettingsLanguage);
        Assert.True(t.Controls.SettingsLanguage.IsExpanded);

        t.PressBack();
        // Had the same key press also closed the window, these 30 frames would let its hide finish
        // and the active list below would be empty.
        t.Tick(30);
        Assert.False(t.Controls.SettingsLanguage.IsExpanded, "the back key should close the list");
        Assert.Equal(["SettingsWindow"], t.ActiveWindows);
        Assert.True(t.Ui.SettingsWindow.IsShowing);

        t.PressBack();
        t.Tick(30);
        Assert.Empty(t.ActiveWindows);
    }

    [Fact]
    public void The_entry_positions_of_the_layout_are_where_the_open_list_puts_them()
    {
        using var t = Opened();
        t.Tap(t.Controls.SettingsLanguage);
        var entries = t.Controls.SettingsLanguage.OpenList!.Transform.GetChild(0);
        var dropdownCentre = t.Controls.SettingsLanguage.SceneObject.GetComponent<RectTransform>()!.WorldRect.Center;

        for (var i = 0; i < 12; i++)
        {
            // Screen y grows upwards, so each later entry lies one step lower: entry 0 is at the
            // offset itself and entry 11 is 11 steps below it.
            var expected = dropdownCentre + UiLayout.LanguageEntryOffset - new Vector2(0f, i * UiLayout.LANGUAGE_ENTRY_STEP);
            var actual = entries.GetChild(i).SceneObject.GetComponent<RectTransform>()!.WorldRect.Center;
            Assert.True(Vector2.Distance(expected, actual) < 0.5f, $"entry {i} should be at {expected}, is at {actual}");
        }
    }

    [Fact]
    public void Opening_the_window_after_the_language_changed_elsewhere_shows_and_stores_that_language()
    {
        using var t = Opened();
        t.Tap(t.Controls.SettingsClose);
        t.Wait(0.5f);
        // Setting the code on the package goes round the window's list, so the stored value
        // checked below has to come from opening the window again.
        t.Game.Localization.Package!.CurrentLanguageCode = "hi";

        t.Menu.ShowSettingsWindow();

        Assert.Equal("हिन्दी", t.Controls.SettingsLanguage.CaptionText!.Text);
        Assert.Equal("hi", t.Store.GetString(LanguageService.SAVE_KEY, ""));
    }

    /// <summary>
    /// The list has 12 languages at indexes 0 to 11, so -1 and 12 are the nearest values outside it
    /// on either side.
    /// </summary>
    [Theory]
    [InlineData(-1)]
    [InlineData(12)]
    public void A_language_index_outside_the_list_is_logged_and_changes_nothing(int index)
    {
        using var t = Opened();
        using var log = ConsoleLog.Capture();

        t.Ui.SettingsWindow.OnLanguageSelected(index);

        Assert.Equal([$"Wrong language index '{index}'"], log.Errors);
        Assert.Equal("en", t.Game.Localization.Package!.CurrentLanguageCode);
        Assert.False(t.Store.HasKey(LanguageService.SAVE_KEY), "nothing should be stored");
    }

    [Fact]
    public void Switching_sound_off_makes_no_click_and_switching_it_on_clicks_and_both_store_the_volume()
    {
        using var t = Opened();
        Assert.True(t.Controls.SettingsSoundMark.ActiveSelf, "sound is on at first (0.5)");
        var clicks = t.Audio.Clicks;

        t.Tap(t.Controls.SettingsSound);
        Assert.Equal(clicks, t.Audio.Clicks);
        // The default of -1 tells a stored 0 from a missing key, which would otherwise look the
        // same.
        Assert.Equal(0f, t.Store.GetFloat(AudioManager.AUDIO_KEY, -1f));
        Assert.False(t.Controls.SettingsSoundMark.ActiveSelf, "the tick should go");

        t.Tap(t.Controls.SettingsSound);
        // Clicks count only while sound is on, so the volume must change before the click plays:
        // switching off is then silent and switching on is heard. The volume comes back as 1, not
        // as the initial 0.5.
        Assert.Equal(clicks + 1, t.Audio.Clicks);
        Assert.Equal(1f, t.Store.GetFloat(AudioManager.AUDIO_KEY, -1f));
        Assert.True(t.Controls.SettingsSoundMark.ActiveSelf, "the tick should come back");
    }

    [Fact]
    public void The_music_toggle_sets_the_music_volume_and_clicks()
    {
        using var t = Opened();
        var clicks = t.Audio.Clicks;

        t.Tap(t.Controls.SettingsMusic);

        Assert.Equal(0f, t.Audio.GetMusicVolume());
        Assert.Equal(0f, t.Store.GetFloat(AudioManager.MUSIC_KEY, -1f));
        Assert.False(t.Controls.SettingsMusicMark.ActiveSelf);
        // Muting the music leaves the effects volume alone, so this click is still heard, unlike
        // the one that switches sound off.
        Assert.Equal(clicks + 1, t.Audio.Clicks);
    }

    [Fact]
    public void Consent_mode_allows_only_the_apply_button_which_accepts_and_closes_and_every_close_leaves_the_mode()
    {
        // With consentGiven false the constructor writes no consent key, so the 1 read after the
        // apply tap was stored during this run.
        using var t = new UiGameScene(consentGiven: false);
        t.Menu.ShowSettingsWindowAsGdpr();
        t.Wait(0.5f);

        Assert.False(t.Controls.SettingsClose.SceneObject.ActiveSelf, "no close button in consent mode");
        Assert.True(t.Controls.SettingsApply.SceneObject.ActiveSelf, "the apply button shows in consent mode");
        Assert.True(t.Controls.SettingsConsentCard.ActiveSelf, "the consent text shows in consent mode");
        t.TapOutside(t.Controls.SettingsOutside);
        t.PressBack();
        t.Tick(30);
        Assert.True(t.Ui.SettingsWindow.IsShowing, "neither an outside tap nor the back key closes it");

        // Both links must leave the window open, because Tap fails unless the next control can
        // still receive the press.
        t.Tap(t.Controls.SettingsPrivacyPolicy);
        t.Tap(t.Controls.SettingsTermsOfUse);
        t.Tap(t.Controls.SettingsApply);
        t.Wait(0.5f);

        Assert.Equal([GdprManager.PRIVACY_POLICY_URL, GdprManager.TERMS_OF_USE_URL], t.Browser.Opened);
        Assert.Equal(1, t.Store.GetInt(GdprManager.SAVE_KEY));
        Assert.Empty(t.ActiveWindows);
        Assert.False(t.Ui.SettingsWindow.IsConsentMode);

        // Opening the window the normal way shows that no consent state is left over: the buttons
        // swap back and an outside tap closes it again.
        t.Menu.ShowSettingsWindow();
        t.Wait(0.5f);
        Assert.True(t.Controls.SettingsClose.SceneObject.ActiveSelf, "the close button is back");
        Assert.False(t.Controls.SettingsApply.SceneObject.ActiveSelf, "the apply button is hidden again");
        t.TapOutside(t.Controls.SettingsOutside);
        t.Wait(0.5f);
        Assert.Empty(t.ActiveWindows);
    }
}
