using Cubefall.Engine;
using Nox.Game.NativeSocial;
using Nox.Game.Notifications;

/// <summary>The game-services part of the scene, as <see cref="SocialSceneContent.Build"/> made and wired it.</summary>
public sealed record SocialScene(
    NativeSocialManager NativeSocial,
    CloudManager CloudManager,
    NotificationManager Notifications,
    LongTimeNotification LongTimeNotification,
    LeaderboardWindow LeaderboardWindow,
    LeaderboardWindowControls LeaderboardControls,
    AchievementsWindow AchievementsWindow,
    AchievementsWindowControls AchievementsControls);

/// <summary>
/// The social facade, the cloud-save policy, the notification manager with its services (none of which
/// this build has) and the long-absence reminder, and the game services' two screens above every other
/// window.
/// </summary>
public static class SocialSceneContent
{
    public static SocialScene Build(Scene scene, UiScene uiScene, LocalizationPackage package)
    {
        var social = scene.CreateObject("NativeSocialManager").AddComponent<NativeSocialManager>();
        var cloud = scene.CreateObject("CloudManager").AddComponent<CloudManager>();

        var notificationsObj = scene.CreateObject("NotificationManager", active: false);
        NotificationService[] services =
        [
            notificationsObj.AddComponent<MobileNotificationService>(),
            notificationsObj.AddComponent<WindowsStoreNotificationService>(),
        ];
        var longTime = notificationsObj.AddComponent<LongTimeNotification>();
        longTime.Days = 4;
        var notifications = notificationsObj.AddComponent<NotificationManager>();
        notifications.Setup(services, [longTime]);
        notificationsObj.SetActive(true);

        var ui = new UiBuilder(scene, package);
        var canvas = uiScene.Canvas.Transform;
        var gameServices = scene.Host.GameServices;
        var (leaderboard, leaderboardControls) = LeaderboardWindowSceneContent.Build(ui, canvas, gameServices, CloudManager.LEADER_BOARD_ID, scene.Host.OnlineServices, uiScene.ReplayViewer);
        var (achievements, achievementsControls) = AchievementsWindowSceneContent.Build(ui, canvas, gameServices);
        return new SocialScene(social, cloud, notifications, longTime, leaderboard, leaderboardControls, achievements, achievementsControls);
    }
}
