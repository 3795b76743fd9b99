using Cubefall.Engine;
using Nox.Game.Analytics;

/// <summary>The analytics manager with its two backends, each writing its events to a file in the data folder.</summary>
public static class AnalyticsSceneContent
{
    public static AnalyticsManager Build(Scene scene)
    {
        var obj = scene.CreateObject("AnalyticsManager", active: false);
        var manager = obj.AddComponent<AnalyticsManager>();
        var firebase = scene.CreateObject("FirebaseAnalytics", obj.Transform).AddComponent<FirebaseAnalytics>();
        var engine = scene.CreateObject("EngineAnalytics", obj.Transform).AddComponent<EngineAnalytics>();
        manager.Services = [firebase, engine];
        manager.UseEventsLogging = true;
        obj.SetActive(true);
        return manager;
    }
}
