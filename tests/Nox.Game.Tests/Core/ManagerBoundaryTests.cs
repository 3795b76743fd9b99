using Cubefall.Engine;
using Nox.Game.Analytics;
using Nox.Game.Core;
using Nox.Game.Notifications;
using Nox.Game.Tests.Analytics;
using Nox.Game.Tests.Notifications;
using Nox.Game.Tests.Support;

namespace Nox.Game.Tests.Core;

/// <summary>
/// A service that throws inside a frame is caught at its manager's boundary: one error line for the throw
/// (the manager's, none from the scene), and the rest of the frame and the next frames run.
/// </summary>
public sealed class ManagerBoundaryTests : IDisposable
{
    private readonly Scene _scene = new() { Host = new HeadlessHost() };
    private readonly RecordingLogger _log = new();

    public void Dispose() => _scene.Host.Dispose();

    /// <summary>Runs an action in its Update, the way the game's components call their managers during a frame.</summary>
    private sealed class Caller : Component
    {
        public Action? Call { get; set; }

        protected override void Update()
        {
            var call = Call;
            Call = null;
            call?.Invoke();
        }
    }

    /// <summary>Counts the frames it was updated in; it is updated after the caller.</summary>
    private sealed class Later : Component
    {
        public int Frames { get; private set; }

        protected override void Update() => Frames++;
    }

    public static TheoryData<string> Calls => new()
    {
        "analytics event",
        "analytics ad event",
        "analytics start",
        "notification schedule",
    };

    /// <summary>Sets up the manager named by <paramref name="call"/> with a service that throws, and returns the call into it.</summary>
    private Action Arrange(string call)
    {
        switch (call)
        {
            case "analytics event":
            case "analytics ad event":
            case "analytics start":
            {
                var obj = _scene.CreateObject("AnalyticsManager", active: false);
                var manager = obj.AddComponent<AnalyticsManager>();
                var backend = _scene.CreateObject("Throwing", obj.Transform).AddComponent<FakeBackend>();
                manager.Services = [backend];
                obj.SetActive(true);
                if (call == "analytics start")
                {
                    backend.FailsInit = true;
                    return () => manager.Init(_log);
                }

                manager.Init(_log);
                backend.FailsEvents = true;
                return call == "analytics event" ? () => manager.LogEvent("CubesMerged", "64", "") : () => manager.ShowAdEvent("place");
            }

            default:
            {
                var service = _scene.CreateObject("Throwing").AddComponent<RecordingNotificationService>();
                var obj = _scene.CreateObject("NotificationManager", active: false);
                var reminder = obj.AddComponent<LongTimeNotification>();
                var manager = obj.AddComponent<NotificationManager>();
                manager.Setup([service], [reminder]);
                obj.SetActive(true);
                manager.PostStartGame(_log, new NoTexts());
                service.FailScheduling = true;
                return manager.AddScheduleNotifications;
            }
        }
    }

    private sealed class NoTexts : INotificationLocalization
    {
        public string LongTimeNotificationMessage() => "Come back!";
    }

    [Theory]
    [MemberData(nameof(Calls))]
    public void A_throwing_service_is_logged_once_and_the_frame_goes_on(string call)
    {
        var caller = _scene.CreateObject("Caller").AddComponent<Caller>();
        var later = _scene.CreateObject("Later").AddComponent<Later>();
        var arranged = Arrange(call);
        _scene.Tick(0f);

        using var console = ConsoleLog.Capture();
        var before = _log.Errors.Count();
        caller.Call = arranged;
        _scene.Tick(1f / 60f);
        _scene.Tick(1f / 60f);

        Assert.True(caller.Call is null, "the call should have been made in the first frame");
        Assert.Equal(1, _log.Errors.Count() - before);
        Assert.Empty(console.Errors);
        Assert.Equal(3, later.Frames);
    }
}
