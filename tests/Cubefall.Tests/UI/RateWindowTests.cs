/*
 * Covers the rate window's delayed close button, what tapping Rate records and opens, and the
 * toast that stands in when no browser can be started. Delays are tested by waiting to just before
 * and just after the moment in question. The fake browser, store and analytics of the scene are
 * read back for results, and ToastText collects what the toast says.
 */
using Cubefall.Engine;
using Cubefall.Tests.Support;

namespace Cubefall.Tests.UI;

/// <summary>
/// Classes in one xUnit collection do not run in parallel with each other, so the board-scene tests
/// take turns.
/// </summary>
[Collection(BoardSceneCollection.NAME)]
public class RateWindowTests
{
    [Fact]
    public void The_close_button_is_hidden_when_the_window_opens_and_shows_after_the_configured_delay()
    {
        using var t = new UiGameScene();
        var close = t.Controls.RateClose.SceneObject;

        t.Menu.ShowRateGameWindow();
        // 2.9 s and then 0.2 s more lie on either side of the 3 s delay.
        t.Wait(2.9f);
        Assert.False(close.ActiveSelf, "the close button should still be hidden before 3 s");
        t.Wait(0.2f);
        Assert.True(close.ActiveSelf, "the close button should show after 3 s");

        t.Tap(t.Controls.RateClose);
        t.Wait(0.5f);
        Assert.Empty(t.ActiveWindows);
    }

    [Fact]
    public void The_close_button_comes_back_after_the_delay_also_when_the_window_was_closed_early()
    {
        using var t = new UiGameScene();
        // Set before the window is shown, as the delay counts from the opening. The waits add up
        // to 1 + 1 + 3.1 = 5.1 s, just past it.
        t.Game.GameManager.GameConfig.CloseButtonDelayAtRateWindow = 5f;
        var close = t.Controls.RateClose.SceneObject;
        t.Menu.ShowRateGameWindow();
        t.Wait(1f);
        t.PressBack();
        t.Wait(1f);
        Assert.Empty(t.ActiveWindows);

        t.Wait(3.1f);

        Assert.True(close.ActiveSelf, "the delayed step runs on the game manager, not on the closed window");
    }

    [Fact]
    public void Rating_records_it_closes_opens_the_store_page_and_logs_the_event()
    {
        using var t = new UiGameScene();
        t.Menu.ShowRateGameWindow();
        t.Wait(0.5f);

        t.Tap(t.Controls.RateRate);
        t.Wait(0.5f);

        Assert.Equal(1, t.Store.GetInt(GameManager.IS_GAME_RATED_KEY, 0));
        Assert.Empty(t.ActiveWindows);
        Assert.Equal([RateGameWindow.AndroidUrl], t.Browser.Opened);
        Assert.Contains("RateButtonClicked||", t.Analytics.Events);
    }

    [Fact]
    public void Without_a_browser_rating_shows_the_store_address_and_is_not_recorded()
    {
        using var t = new UiGameScene();
        t.Browser.IsMissing = true;
        t.Menu.ShowRateGameWindow();
        t.Wait(0.5f);

        t.Tap(t.Controls.RateRate);
        t.Wait(0.5f);

        // A rating is recorded only if the store page could be opened, so the player can still be
        // asked again.
        Assert.Equal(0, t.Store.GetInt(GameManager.IS_GAME_RATED_KEY, 0));
        Assert.Empty(t.ActiveWindows);
        Assert.Contains(RateGameWindow.AndroidUrl, ToastText(t), StringComparison.Ordinal);
    }

    [Theory]
    [InlineData("policy")]
    [InlineData("terms")]
    public void Without_a_browser_a_policy_link_shows_its_address(string link)
    {
        using var t = new UiGameScene();
        t.Menu.ShowSettingsWindow();
        t.Wait(0.5f);
        var button = link == "policy" ? t.Controls.SettingsPrivacyPolicy : t.Controls.SettingsTermsOfUse;
        t.Tap(button);
        t.Wait(0.5f);
        // The first tap, with a working browser, yields the address to look for later. The toast
        // must not hold it yet, or the check after the second tap would prove nothing.
        var address = Assert.Single(t.Browser.Opened);
        Assert.DoesNotContain(address, ToastText(t), StringComparison.Ordinal);

        t.Browser.IsMissing = true;
        t.Tap(button);
        t.Wait(0.5f);

        var text = ToastText(t);
        Assert.Contains(address, text, StringComparison.Ordinal);
        Assert.Contains("browser", text, StringComparison.Ordinal);
    }

    private static string ToastText(UiGameScene t)
    {
        var texts = new List<UIText>();
        // Inactive texts are included, so this tells what the toast holds, not whether it is
        // showing at the moment.
        t.Ui.Toast.SceneObject.GetComponentsInChildren(texts, includeInactive: true);
        return string.Join("\n", texts.Select(x => x.Text));
    }
}
