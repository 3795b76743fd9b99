/*
 * Follows the consent prompt from a first start, through accepting it, to a second start on the
 * same preferences. The scenes are built with consentGiven false, so the prompt depends on what
 * the store holds. The tests check the frame at which it appears, that an outside tap or the back
 * key leaves it open, and which documents its two links open.
 */
using Cubefall.Engine;
using Cubefall.Tests.Support;
using Nox.Game.Gdpr;

namespace Cubefall.Tests.UI;

/// <summary>The first start's consent prompt: the settings window in consent mode, three frames after the start.</summary>
[Collection(BoardSceneCollection.NAME)]
public sealed class ConsentTests
{
    [Fact]
    public void A_first_start_shows_the_settings_window_in_consent_mode_three_frames_after_the_post_start_step()
    {
        // The scene's first frame ran the start-up and started the consent routine.
        using var t = new UiGameScene(consentGiven: false);
        // Pins the delay from both sides: nothing after two frames, the window after the third.
        t.Tick(2);
        Assert.Empty(t.ActiveWindows);

        t.Tick();
        Assert.Equal(["SettingsWindow"], t.ActiveWindows);
        Assert.True(t.Ui.SettingsWindow.IsConsentMode);
        Assert.False(t.Controls.SettingsClose.SceneObject.ActiveSelf, "no close button");
        Assert.True(t.Controls.SettingsApply.SceneObject.ActiveSelf, "the apply button shows");
    }

    [Fact]
    public void Accepting_then_restarting_brings_no_prompt()
    {
        var store = new MemoryPreferencesStore();
        // The block disposes the first scene before the second is built, as two cannot hold the
        // singletons at once; the store outlives both and carries the consent over.
        using (var first = new UiGameScene(store: store, consentGiven: false))
        {
            first.Wait(0.5f);
            // Tries both ways of dismissing an ordinary window before the apply button is used.
            first.TapOutside(first.Controls.SettingsOutside);
            first.PressBack();
            first.Wait(0.5f);
            Assert.True(first.Ui.SettingsWindow.IsShowing, "only the apply button dismisses the prompt");

            first.Tap(first.Controls.SettingsApply);
            first.Wait(0.5f);
            Assert.Empty(first.ActiveWindows);
            Assert.True(first.Game.Online.Gdpr.IsShown);
        }

        Assert.Equal(1, store.GetInt(GdprManager.SAVE_KEY));
        using var second = new UiGameScene(store: store, consentGiven: false);
        second.Wait(1f);
        Assert.Empty(second.ActiveWindows);
    }

    [Fact]
    public void An_overriding_privacy_address_is_the_one_the_prompt_opens()
    {
        using var t = new UiGameScene(consentGiven: false);
        // Set before the wait, so the address is in place when the prompt appears.
        t.Game.Online.Gdpr.OverridenPrivacyPolicyUrl = "http://127.0.0.1:9/privacy";
        t.Wait(0.5f);

        t.Tap(t.Controls.SettingsPrivacyPolicy);
        t.Tap(t.Controls.SettingsTermsOfUse);

        // The list also fixes the order of the taps and shows that the override leaves the terms
        // of use address alone.
        Assert.Equal(["http://127.0.0.1:9/privacy", GdprManager.TERMS_OF_USE_URL], t.Browser.Opened);
        Assert.True(t.Ui.SettingsWindow.IsConsentMode, "opening a document leaves the prompt open");
    }
}
