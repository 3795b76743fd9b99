/*
 * Checks that the notification manager is initialised yet disabled after start-up, and that the
 * long-time reminder can still supply its title and delay once given the localisation.
 */
using Cubefall.Tests.Support;
using Cubefall.Tests.UI;

namespace Cubefall.Tests.Cloud;

[Collection(BoardSceneCollection.NAME)]
public sealed class GameNotificationsTests
{
    [Fact]
    public void This_build_s_notification_manager_switches_itself_off_after_start_and_its_reminder_speaks_the_player_s_language()
    {
        using var t = new UiGameScene();
        var social = t.Game.Social;

        Assert.True(social.Notifications.IsInitialized);
        Assert.False(social.Notifications.IsEnabled);
        t.Scene.NotifyApplicationPause(true);
        t.Scene.NotifyApplicationPause(false);
        // A pause and resume would be the moment to schedule; a counter still at 0 shows the
        // disabled manager ignored it.
        Assert.Equal(0, social.Notifications.Incrementer);

        // The reminder reads its title from the game's term table; it is only given the localisation with a service.
        social.LongTimeNotification.Init(t.Game.Localization);
        t.Game.Localization.Package!.CurrentLanguageCode = "de";
        // The language changed after Init, so the title must follow the current one. A term
        // without German text is expected as null.
        Assert.Equal(GameTerms.Load().TryGetText(TermKeys.Standard.LONG_TIME_NOTIFICATION, "de", out var german) ? german : null, social.LongTimeNotification.Title);
        Assert.Equal(4 * 86400, social.LongTimeNotification.Seconds);
        Assert.Equal("", social.LongTimeNotification.Message);
    }
}
