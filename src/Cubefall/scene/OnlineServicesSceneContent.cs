using Cubefall.Engine;
using Nox.Game.Gdpr;
using Nox.Game.Network;
using Nox.Game.RemoteConfigurations;
using Nox.Game.TimeManagement;

/// <summary>The framework's network, remote configuration, consent and time services, as <see cref="OnlineServicesSceneContent.Build"/> made them.</summary>
public sealed record OnlineServices(
    NetworkManager Network,
    WebRequestTextDownloaderFactory Downloaders,
    RemoteConfiguration RemoteConfiguration,
    GdprManager Gdpr,
    TimeManager Time,
    ServerTimeEntity ServerTime,
    SystemTimeEntity SystemTime);

/// <summary>
/// The network check with its downloader factory, the remote configuration, the consent manager and the
/// time manager with its two sources: the NTP server first whenever a network is there, the device clock
/// after it. Their addresses keep their defaults here; the desktop sets them from its options before the
/// scene starts.
/// </summary>
public static class OnlineServicesSceneContent
{
    public const int SERVER_TIME_PRIORITY = 10;
    public const int SYSTEM_TIME_PRIORITY = 0;

    public static OnlineServices Build(Scene scene)
    {
        var networkObj = scene.CreateObject("NetworkManager");
        var network = networkObj.AddComponent<NetworkManager>();
        var downloaders = networkObj.AddComponent<WebRequestTextDownloaderFactory>();
        network.SetTextDownloaderFactory(downloaders);

        var remote = scene.CreateObject("RemoteConfiguration").AddComponent<RemoteConfiguration>();
        var gdpr = scene.CreateObject("GdprManager").AddComponent<GdprManager>();

        var timeObj = scene.CreateObject("TimeManager", active: false);
        var serverTime = timeObj.AddComponent<ServerTimeEntity>();
        serverTime.Priority = SERVER_TIME_PRIORITY;
        var systemTime = timeObj.AddComponent<SystemTimeEntity>();
        systemTime.Priority = SYSTEM_TIME_PRIORITY;
        var time = timeObj.AddComponent<TimeManager>();
        time.Entities = [serverTime, systemTime];
        timeObj.SetActive(true);

        return new OnlineServices(network, downloaders, remote, gdpr, time, serverTime, systemTime);
    }
}
