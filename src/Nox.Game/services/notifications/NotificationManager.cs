using Cubefall.Engine;
using Nox.Game.Core;

namespace Nox.Game.Notifications;

/// <summary>
/// Local reminder notifications through the first available platform service. Everything scheduled is
/// cleared at start-up and whenever the game comes back to the foreground; when the game goes to the
/// background the reminders are scheduled, numbered 1, 2, … from the last reset. Without an available
/// service (this build) the manager switches itself off after start-up and posts nothing.
/// </summary>
public class NotificationManager : Component
{
    private static NotificationManager? _instance;

    private NotificationService[] _services = [];
    private Notification[] _notifications = [];
    private NotificationService? _activeService;
    private TaggedLogger _log = new(null, "");
    private int _incrementer;
    private bool _isEnabled;
    private bool _isInitialized;

    /// <summary>The first one created; a later one leaves it unchanged.</summary>
    public static NotificationManager? Instance => _instance;

    /// <summary>A service was found at start-up.</summary>
    public bool IsEnabled => _isEnabled;

    public bool IsInitialized => _isInitialized;

    public NotificationService? ActiveService => _activeService;

    /// <summary>The identifier of the last notification scheduled since the last reset.</summary>
    public int Incrementer => _incrementer;

    /// <summary>Scene setting: the services in order of preference, and the reminders.</summary>
    public void Setup(NotificationService[] services, Notification[] notifications)
    {
        _services = services;
        _notifications = notifications;
    }

    /// <summary>The root's post-start step: picks the service, clears what an earlier run scheduled, prepares the reminders.</summary>
    public void PostStartGame(IGameLogger logger, INotificationLocalization localization)
    {
        _log = TaggedLogger.For(this, logger);
        _isInitialized = true;
        _activeService = Array.Find(_services, s => s is not null && s.IsAvailable());
        _isEnabled = _activeService is not null;
        if (!_isEnabled)
        {
            return;
        }

        _activeService!.Init();
        CancelAllNotifications();
        foreach (var notification in _notifications)
        {
            notification.Init(localization);
        }

        foreach (var notification in _notifications)
        {
            notification.Load();
        }
    }

    /// <summary>Resume clears everything scheduled; pause restarts the numbering and schedules the reminders.</summary>
    public void OnPause(bool isPaused)
    {
        if (!_isInitialized)
        {
            return;
        }

        if (isPaused)
        {
            _incrementer = 0;
            AddScheduleNotifications();
        }
        else
        {
            CancelAllNotifications();
        }
    }

    /// <summary>A notification "Title" / "Text" 15 seconds from now (for trying a service by hand).</summary>
    public void ShowTestNotification()
    {
        if (_isEnabled && _isInitialized)
        {
            ScheduleNotification("Title", "Text", 15);
        }
    }

    /// <summary>Schedules every reminder that wants to be shown, in order.</summary>
    public void AddScheduleNotifications()
    {
        if (!_isEnabled || !_isInitialized)
        {
            return;
        }

        foreach (var notification in _notifications)
        {
            if (notification.NeedShow)
            {
                ScheduleNotification(notification.Title, notification.Message, notification.Seconds);
            }
        }
    }

    protected override void Awake() => Singleton.ClaimFirst(ref _instance, this);

    protected override void OnDestroy() => Singleton.Release(ref _instance, this);

    private void CancelAllNotifications()
    {
        if (!_isEnabled || !_isInitialized)
        {
            return;
        }

        _incrementer = 0;
        try
        {
            _activeService!.CancelNotifications();
        }
        catch (Exception e)
        {
            _log.LogError(this, "CancelNotifications exception: " + e.Message + "; Stacktrace: " + e.StackTrace);
        }
    }

    private void ScheduleNotification(string title, string message, int seconds)
    {
        _incrementer++;
        try
        {
            _activeService!.AddScheduleNotification(_incrementer, title, message, seconds);
        }
        catch (Exception e)
        {
            _log.LogError(this, "AddScheduleNotification exception: " + e.Message + "; Stacktrace: " + e.StackTrace);
        }
    }
}
