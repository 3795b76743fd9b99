using Cubefall.Engine;
using Nox.Game.Core;

namespace Nox.Game.Analytics;

/// <summary>
/// One analytics backend: maps the framework's event (category, action, value — all text) and the ad
/// event onto its own SDK. Switched on by default; the scene may switch it off.
/// </summary>
public abstract class BaseAnalyticsService : Component
{
    protected bool _isOn = true;
    protected IGameLogger? _logger;
    protected string _tag = "";

    public bool IsOn => _isOn;

    public abstract string ServiceName { get; }

    /// <summary>Scene setting: whether the backend is used.</summary>
    public void SetOn(bool isOn) => _isOn = isOn;

    public abstract bool IsAvailable();

    public abstract void LogEvent(string category, string action, string value);

    public virtual void Init(IGameLogger logger)
    {
        _logger = logger;
        _tag = GetType().Name;
    }

    /// <summary>Records that a rewarded ad started for the placement <paramref name="adReward"/>.</summary>
    public abstract void ShowAd(string adReward);

    /// <summary>A tagged error line naming this backend; nothing before <see cref="Init"/>.</summary>
    protected void LogError(string message) => _logger?.LogError(this, TaggedLogger.Prefix(_tag) + message);
}
