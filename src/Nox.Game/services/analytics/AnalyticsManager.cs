using System.Globalization;
using Cubefall.Engine;
using Nox.Game.Core;

namespace Nox.Game.Analytics;

/// <summary>
/// Fans every analytics event out to the backends started at <see cref="Init"/>, in order. A backend
/// that fails is logged and skipped; the caller and the other backends never see its failure. All calls
/// come from the main thread.
/// </summary>
public class AnalyticsManager : Component
{
    private static AnalyticsManager? _instance;

    private BaseAnalyticsService[] _services = [];
    private bool _useEventsLogging;
    private BaseAnalyticsService[] _activeServices = [];
    private bool _isInitialized;
    private IGameLogger? _logger;
    private string _tag = "";

    /// <summary>The first manager created; a later one leaves it unchanged.</summary>
    public static AnalyticsManager? Instance => _instance;

    /// <summary>Scene setting: the backends, in order.</summary>
    public IReadOnlyList<BaseAnalyticsService> Services
    {
        get => _services;
        set => _services = value is null ? [] : [.. value.Where(s => s is not null)];
    }

    /// <summary>Scene setting: also write every event to the log.</summary>
    public bool UseEventsLogging
    {
        get => _useEventsLogging;
        set => _useEventsLogging = value;
    }

    public IReadOnlyList<BaseAnalyticsService> ActiveServices => _activeServices;

    public bool IsInitialized => _isInitialized;

    /// <summary>Starts every available, switched-on backend; one whose start fails is logged and still used.</summary>
    public virtual void Init(IGameLogger logger)
    {
        _logger = logger;
        _tag = GetType().Name;
        var active = new List<BaseAnalyticsService>();
        foreach (var service in _services)
        {
            if (!service.IsAvailable() || !service.IsOn)
            {
                continue;
            }

            try
            {
                service.Init(logger);
            }
            catch (Exception e)
            {
                LogError(service.Name + ". Init is not send. Error: " + e.Message + ". StackTrace: " + e.StackTrace);
            }

            Log("Analytics service '" + service.Name + "' is initialized");
            active.Add(service);
        }

        _activeServices = [.. active];
        _isInitialized = true;
    }

    public virtual void LogEvent(string category, string action, int value)
    {
        if (!CheckInitialized())
        {
            return;
        }

        LogEvent(category, action, value.ToString(CultureInfo.InvariantCulture));
    }

    public virtual void LogEvent(string category, string action, string value)
    {
        if (!CheckInitialized())
        {
            return;
        }

        foreach (var service in _activeServices)
        {
            try
            {
                service.LogEvent(category, action, value);
            }
            catch (Exception e)
            {
                LogError(service.Name + ". LogEvent is not send. Error: " + e.Message + ". StackTrace: " + e.StackTrace);
            }
        }

        if (_useEventsLogging)
        {
            Log("Log event: " + category + "." + action + "." + value);
        }
    }

    /// <summary>A rewarded video started for the placement <paramref name="adPlace"/>.</summary>
    public virtual void ShowAdEvent(string adPlace)
    {
        if (!CheckInitialized())
        {
            return;
        }

        foreach (var service in _activeServices)
        {
            try
            {
                service.ShowAd(adPlace);
            }
            catch (Exception e)
            {
                LogError(service.Name + ". ShowAd is not send. Error: " + e.Message + ". StackTrace: " + e.StackTrace);
            }
        }

        if (_useEventsLogging)
        {
            Log("Log event: ShowAd." + adPlace);
        }
    }

    protected override void Awake() => Singleton.ClaimFirst(ref _instance, this);

    protected override void OnDestroy() => Singleton.Release(ref _instance, this);

    private bool CheckInitialized()
    {
        if (!_isInitialized)
        {
            LogError("Analytics manager is not initialized. Log event is failed");
        }

        return _isInitialized;
    }

    private void Log(string message) => _logger?.Log(TaggedLogger.Prefix(_tag) + message);

    private void LogError(string message)
    {
        if (_logger is null)
        {
            // Before Init there is no logger yet; the line still reaches the console.
            ConsoleLog.LogError(TaggedLogger.Prefix(GetType().Name) + message, this);
            return;
        }

        _logger.LogError(this, TaggedLogger.Prefix(_tag) + message);
    }
}
