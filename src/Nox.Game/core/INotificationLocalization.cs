namespace Nox.Game.Core;

/// <summary>The reminder text that the notification manager posts, in the player's language.</summary>
public interface INotificationLocalization
{
    /// <summary>The localised text of the long-absence reminder.</summary>
    string LongTimeNotificationMessage();
}
