/*
 * Checks how the notification manager picks a service, numbers its notifications and reacts when
 * the game goes to the background or returns. Build assembles a manager from the given services
 * and one long-absence reminder, and PostStartGame then chooses and initialises a service. From
 * there on, OnPause(true) schedules the reminder, and OnPause(false) cancels what is pending and
 * restarts the numbering. A recording service stands at the end of that path and keeps the calls
 * in order for the assertions.
 */
using Cubefall.Engine;
using Nox.Game.Core;
using Nox.Game.Notifications;
using Nox.Game.Tests.Support;

namespace Nox.Game.Tests.Notifications;

/// <summary>A notification service for tests: available, and it records what it is asked.</summary>
public sealed class RecordingNotificationService : NotificationService
{
    /// <summary>
    /// One list for all kinds of calls, so tests can check their order relative to each other, for
    /// example that "init" comes before "cancel".
    /// </summary>
    public List<string> Calls { get; } = [];

    public List<(int Id, string Title, string Message, int Seconds)> Scheduled { get; } = [];

    /// <summary>
    /// Makes scheduling throw, as a platform might when it refuses; the other calls go on working.
    /// </summary>
    public bool FailScheduling { get; set; }

    public override bool IsAvailable() => true;

    public override void Init() => Calls.Add("init");

    public override void AddScheduleNotification(int id, string title, string message, int seconds)
    {
        // Throws before anything is recorded, so a failed attempt appears in neither list.
        if (FailScheduling)
        {
            throw new InvalidOperationException("no permission");
        }

        Calls.Add("schedule " + id);
        Scheduled.Add((id, title, message, seconds));
    }

    public override void CancelNotifications() => Calls.Add("cancel");
}

public sealed class NotificationManagerTests : IDisposable
{
    private readonly Scene _scene = new();
    private readonly RecordingLogger _logger = new();

    /// <summary>
    /// Supplies a text that is unlikely to occur by chance, so finding it in a notification proves
    /// that it came through the localization interface.
    /// </summary>
    private sealed class Texts : INotificationLocalization
    {
        public string LongTimeNotificationMessage() => "Komm zurück!";
    }

    public void Dispose()
    {
        // Works on a copy of the roots, because destroying objects may change that list.
        foreach (var root in _scene.Roots.ToList())
        {
            _scene.Destroy(root);
        }

        _scene.Tick(0f);
    }

    /// <summary>
    /// The order of the services matters, since the manager takes the first available one.
    /// </summary>
    private (NotificationManager Manager, LongTimeNotification Reminder) Build(params NotificationService[] services)
    {
        // The object stays inactive until Setup has run, so the components do not become active
        // without their services and reminders.
        var obj = _scene.CreateObject("NotificationManager", active: false);
        var reminder = obj.AddComponent<LongTimeNotification>();
        var manager = obj.AddComponent<NotificationManager>();
        manager.Setup(services, [reminder]);
        obj.SetActive(true);
        return (manager, reminder);
    }

    /// <summary>
    /// Puts the service on an object of its own; calling it twice with the same type gives two
    /// independent services.
    /// </summary>
    private T Service<T>()
        where T : NotificationService, new() => _scene.CreateObject(typeof(T).Name).AddComponent<T>();

    [Fact]
    public void Without_an_available_service_the_manager_is_off_after_start_and_does_nothing()
    {
        // Neither of these two services reports itself as available in the test environment.
        var (manager, _) = Build(Service<MobileNotificationService>(), Service<WindowsStoreNotificationService>());

        manager.PostStartGame(_logger, new Texts());
        manager.OnPause(true);
        manager.OnPause(false);
        manager.ShowTestNotification();
        manager.AddScheduleNotifications();

        // Start-up still counts as completed: being initialised and being enabled are separate
        // states.
        Assert.True(manager.IsInitialized);
        Assert.False(manager.IsEnabled);
        Assert.Null(manager.ActiveService);
        Assert.Equal(0, manager.Incrementer);
        Assert.Empty(_logger.Lines);
    }

    [Fact]
    public void The_first_available_service_is_chosen_and_start_up_cancels_what_an_earlier_run_scheduled()
    {
        var unavailable = Service<MobileNotificationService>();
        var first = Service<RecordingNotificationService>();
        var second = Service<RecordingNotificationService>();
        var (manager, _) = Build(unavailable, first, second);

        manager.PostStartGame(_logger, new Texts());

        Assert.Same(first, manager.ActiveService);
        // The cancel directly after init removes reminders left over from an earlier run.
        Assert.Equal(["init", "cancel"], first.Calls);
        // A service after the chosen one is not even initialised.
        Assert.Empty(second.Calls);
    }

    [Fact]
    public void Identifiers_count_1_and_2_and_start_again_at_1_after_a_resume()
    {
        var service = Service<RecordingNotificationService>();
        var (manager, _) = Build(service);
        manager.PostStartGame(_logger, new Texts());

        manager.ShowTestNotification();
        manager.ShowTestNotification();
        manager.OnPause(false);
        manager.ShowTestNotification();

        // The two tests take 1 and 2; the resume cancels and resets the counter, so the third gets
        // 1 again.
        Assert.Equal(["init", "cancel", "schedule 1", "schedule 2", "cancel", "schedule 1"], service.Calls);
        Assert.Equal(("Title", "Text", 15), (service.Scheduled[0].Title, service.Scheduled[0].Message, service.Scheduled[0].Seconds));
    }

    [Fact]
    public void Going_to_the_background_schedules_the_long_absence_reminder_for_four_days_with_the_localised_title()
    {
        var service = Service<RecordingNotificationService>();
        var (manager, reminder) = Build(service);
        manager.PostStartGame(_logger, new Texts());
        manager.ShowTestNotification();

        manager.OnPause(true);

        // The localised text goes into the title and the message stays empty. The identifier is 1
        // although the test notification had already used it, so the numbering restarts here too.
        // The delay is 4 × 86400 = 345600 seconds.
        Assert.Equal((1, "Komm zurück!", "", 4 * 86400), service.Scheduled.Last());
        Assert.Equal(4 * LongTimeNotification.DAY_SECONDS, reminder.Seconds);
        Assert.True(reminder.NeedShow);
    }

    [Fact]
    public void Nothing_happens_on_pause_before_the_start()
    {
        var service = Service<RecordingNotificationService>();
        var (manager, _) = Build(service);

        manager.OnPause(true);
        manager.OnPause(false);

        // Not even a cancel gets through, because no service has been chosen before PostStartGame.
        Assert.Empty(service.Calls);
    }

    [Fact]
    public void A_failing_service_is_logged_with_the_manager_s_tag_and_the_next_reminder_still_counts()
    {
        var service = Service<RecordingNotificationService>();
        var (manager, _) = Build(service);
        manager.PostStartGame(_logger, new Texts());
        // Switched on after the start, so the failure hits scheduling alone.
        service.FailScheduling = true;

        manager.AddScheduleNotifications();

        Assert.Single(_logger.Errors, e => e.StartsWith("[NotificationManager]. AddScheduleNotification exception: no permission; Stacktrace: ", StringComparison.Ordinal));
        // The counter advances although scheduling threw, so the next notification will not reuse
        // the number.
        Assert.Equal(1, manager.Incrementer);
    }
}
