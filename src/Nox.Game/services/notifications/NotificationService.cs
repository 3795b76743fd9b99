using Cubefall.Engine;

namespace Nox.Game.Notifications;

/// <summary>A platform's local-notification service: reminders the system posts while the game is not running.</summary>
public abstract class NotificationService : Component
{
    public abstract bool IsAvailable();

    public abstract void Init();

    /// <summary>Shows <paramref name="title"/> and <paramref name="message"/> under <paramref name="id"/> <paramref name="seconds"/> seconds from now.</summary>
    public abstract void AddScheduleNotification(int id, string title, string message, int seconds);

    /// <summary>Removes every notification this app has scheduled.</summary>
    public abstract void CancelNotifications();
}

/// <summary>The phone notification package's service. This build has no such package: it is never available and does nothing.</summary>
public class MobileNotificationService : NotificationService
{
    public override bool IsAvailable() => false;

    public override void Init()
    {
    }

    public override void AddScheduleNotification(int id, string title, string message, int seconds)
    {
    }

    public override void CancelNotifications()
    {
    }
}

/// <summary>The Windows store build's notification service. Not part of this build: never available, does nothing.</summary>
public class WindowsStoreNotificationService : NotificationService
{
    public override bool IsAvailable() => false;

    public override void Init()
    {
    }

    public override void AddScheduleNotification(int id, string title, string message, int seconds)
    {
    }

    public override void CancelNotifications()
    {
    }
}
