using System.Globalization;
using Cubefall.Engine;
using Nox.Game.Core;

namespace Nox.Game.TimeManagement;

/// <summary>
/// The current UTC time from an ordered list of sources (an NTP server, the device clock), conversions
/// to Unix seconds, the seconds since a stored moment, and a per-frame and a once-a-second event.
/// Nothing is cached: every read asks the sources again, and a server source blocks for its exchange.
/// </summary>
public sealed class TimeManager : Component, ITimeUpdater
{
    private static readonly DateTime UnixEpoch = new(1970, 1, 1, 0, 0, 0, DateTimeKind.Utc);
    private static TimeManager? _instance;

    private TimeEntity[] _entities = [];
    private TimeEntity[] _sortedEntities = [];
    private string _currentEntityName = "";
    private float _perSecTime;
    private TaggedLogger _logger = new(null, "");

    /// <summary>The first time manager created.</summary>
    public static TimeManager? Instance => _instance;

    /// <summary>Raised every frame while the manager's object is active.</summary>
    public event Action? UpdateEvent;

    /// <summary>Raised about once a second, first in the first frame.</summary>
    public event Action? PerSecUpdateEvent;

    /// <summary>The time sources (scene setting); <see cref="Init"/> fixes their order.</summary>
    public IReadOnlyList<TimeEntity> Entities
    {
        get => _entities;
        set => _entities = value is null ? [] : Array.FindAll([.. value], e => e is not null);
    }

    /// <summary>The name of the source that last answered; empty until one has.</summary>
    public string CurrentEntityName => _currentEntityName;

    public DateTime UtcNow => GetUtcNow();

    /// <summary>Stores the logger and orders the sources by priority, highest first, equal ones as configured.</summary>
    public void Init(IGameLogger logger)
    {
        _logger = TaggedLogger.For(this, logger);
        _sortedEntities = [.. _entities.OrderByDescending(e => e.Priority)];
    }

    /// <summary>The time of the first source that answers, else the device clock; never fails.</summary>
    public DateTime GetUtcNow() => TryGetUtcNow(out var utcNow) ? utcNow : Scene.Host.UtcNow.UtcDateTime;

    /// <summary>Asks the sources in order; false, with the minimum date, when none answers.</summary>
    public bool TryGetUtcNow(out DateTime utcNow)
    {
        foreach (var entity in _sortedEntities)
        {
            if (!entity.CanGetUtcNow())
            {
                continue;
            }

            try
            {
                if (entity.TryGetUtcNow(out utcNow))
                {
                    _currentEntityName = entity.EntityName();
                    return true;
                }
            }
            catch (Exception e)
            {
                _logger.LogError(this, "Time entity '" + entity.EntityName() + "'. Can't get UtcNow. Error: " + e.Message);
            }
        }

        utcNow = DateTime.MinValue;
        return false;
    }

    public double GetTimeSeconds() => ToUnixSeconds(GetUtcNow());

    /// <summary>Seconds, with fractions, from 1970-01-01 00:00:00 UTC to <paramref name="time"/>.</summary>
    public static double ToUnixSeconds(DateTime time) => (time.ToUniversalTime() - UnixEpoch).TotalSeconds;

    /// <summary>The day of the month (1–31) of the current UTC time.</summary>
    public int GetCurrentDay() => GetUtcNow().Day;

    /// <summary>Seconds from a stored Unix time to now (negative when the stored time lies ahead).</summary>
    public float CalculateDeltaGameOffSeconds(double m_LastSaveTimeSeconds)
    {
        var now = GetUtcNow();
        var nowSeconds = ToUnixSeconds(now);
        _logger.Log(string.Format(CultureInfo.InvariantCulture, "Now time '{0}': {1:F}", _currentEntityName, now));
        var delta = (float)(nowSeconds - m_LastSaveTimeSeconds);
        _logger.Log(string.Format(CultureInfo.InvariantCulture, "Delta seconds: {0}", delta));
        return delta;
    }

    protected override void Awake() => Singleton.ClaimFirst(ref _instance, this);

    protected override void OnDestroy() => Singleton.Release(ref _instance, this);

    // The overshoot below zero is dropped, not carried into the next second.
    protected override void Update()
    {
        UpdateEvent?.Invoke();
        _perSecTime -= Clock.DeltaTime;
        if (_perSecTime <= 0f)
        {
            _perSecTime = 1f;
            PerSecUpdateEvent?.Invoke();
        }
    }
}
