namespace Nox.Game.Core;

/// <summary>A source of the about-once-a-second tick that services may follow.</summary>
public interface ITimeUpdater
{
    event Action? PerSecUpdateEvent;
}
