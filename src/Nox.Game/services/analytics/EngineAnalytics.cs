using Cubefall.Engine;

namespace Nox.Game.Analytics;

/// <summary>The engine's own analytics: custom events named category_action with the value as a parameter, and its standard ad-start event.</summary>
public class EngineAnalytics : BaseAnalyticsService
{
    private EngineAnalyticsSdk? _sdk;

    public override string ServiceName => "Engine Analytics";

    /// <summary>The SDK (scene setting); by default one writing to the data folder.</summary>
    public EngineAnalyticsSdk Sdk => _sdk ??= new EngineAnalyticsSdk(Scene.Host.DataFolder, Scene.Host.Clock);

    public void SetSdk(EngineAnalyticsSdk sdk) => _sdk = sdk;

    public override bool IsAvailable() => true;

    public override void LogEvent(string category, string action, string value)
    {
        var name = category + "_" + action;
        Report(name, Sdk.CustomEvent(name, [new("value", value)]));
    }

    public override void ShowAd(string adReward) => Report("adStart", Sdk.AdStart(rewarded: true, network: null, adReward));

    private void Report(string name, AnalyticsResult result)
    {
        if (result != AnalyticsResult.Ok)
        {
            LogError(ServiceName + " did not take the event '" + name + "': " + result);
        }
    }
}
