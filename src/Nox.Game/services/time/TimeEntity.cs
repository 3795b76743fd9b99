using Cubefall.Engine;

namespace Nox.Game.TimeManagement;

/// <summary>One source of the current UTC time; the time manager asks those of higher priority first.</summary>
public abstract class TimeEntity : Component
{
    private int _priority;

    /// <summary>A higher value is tried first (scene setting).</summary>
    public int Priority
    {
        get => _priority;
        set => _priority = value;
    }

    public abstract string EntityName();

    /// <summary>Whether the source can answer at all right now (asked before every attempt).</summary>
    public abstract bool CanGetUtcNow();

    /// <summary>The source's current UTC time; false, or an exception, when it has none.</summary>
    public abstract bool TryGetUtcNow(out DateTime utcNow);
}
