namespace Cubefall.Engine;

/// <summary>The engine analytics' answer to an event.</summary>
public enum AnalyticsResult
{
    Ok,
    NotInitialized,
    InvalidData,
    TooManyItems,
    WriteFailed,
}

/// <summary>
/// Our stand-in for the engine's own analytics: custom events with parameters and the standard event
/// for the start of an ad, written as JSON lines to "analytics/analytics-engine.jsonl" in the data folder.
/// </summary>
public sealed class EngineAnalyticsSdk(string dataFolder, TimeProvider clock)
{
    public const string FILE_NAME = "analytics-engine.jsonl";

    /// <summary>The most parameters one event may carry.</summary>
    public const int MAX_PARAMETERS = 10;

    public AnalyticsEventFile Events { get; } = new(AnalyticsEventFile.PathIn(dataFolder, FILE_NAME), "engine", clock);

    public AnalyticsResult CustomEvent(string name, IReadOnlyList<KeyValuePair<string, object?>> parameters)
    {
        if (string.IsNullOrEmpty(name))
        {
            return AnalyticsResult.InvalidData;
        }

        if (parameters.Count > MAX_PARAMETERS)
        {
            return AnalyticsResult.TooManyItems;
        }

        return Events.Append(name, parameters) ? AnalyticsResult.Ok : AnalyticsResult.WriteFailed;
    }

    /// <summary>The standard event for the start of an ad.</summary>
    public AnalyticsResult AdStart(bool rewarded, string? network, string placementId) =>
        Events.Append("adStart", [new("rewarded", rewarded), new("network", network ?? ""), new("placementId", placementId)]) ? AnalyticsResult.Ok : AnalyticsResult.WriteFailed;
}
