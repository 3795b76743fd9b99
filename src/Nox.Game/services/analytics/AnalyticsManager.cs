using System.Globalization;
using Cubefall.Engine;

namespace Nox.Game.Analytics;

/// <summary>
/// Fans game events out to the analytics backends. So far it holds only the singleton and the event
/// calls, which write the event line to the console; the backends, their start-up and the logger come
/// with the analytics issue.
/// </summary>
public class AnalyticsManager : Component
{
    private static AnalyticsManager? _instance;

    /// <summary>The first manager created; a later one leaves it unchanged.</summary>
    public static AnalyticsManager? Instance => _instance;

    public virtual void LogEvent(string category, string action, string value) =>
        ConsoleLog.Log("Log event: " + category + "." + action + "." + value);

    public virtual void LogEvent(string category, string action, int value) =>
        LogEvent(category, action, value.ToString(CultureInfo.InvariantCulture));

    protected override void Awake() => Singleton.ClaimFirst(ref _instance, this);

    protected override void OnDestroy() => Singleton.Release(ref _instance, this);
}
