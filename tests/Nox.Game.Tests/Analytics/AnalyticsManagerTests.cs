/*
 * Checks how analytics events travel from the manager to its backends and from two real backends
 * into their event files. The manager tests use two FakeBackend components, the first of which can
 * be made to fail, to show that one backend's trouble does not stop the other. The backend tests
 * run the Firebase and engine adapters in a headless scene and read back the lines they wrote.
 * Firebase needs a scene tick after its dependency check before it takes events; the engine
 * backend takes them right after Init.
 */
using Cubefall.Engine;
using Nox.Game.Analytics;
using Nox.Game.Core;
using Nox.Game.Tests.Support;

namespace Nox.Game.Tests.Analytics;

/// <summary>A backend that records what reaches it and can be made to fail.</summary>
public sealed class FakeBackend : BaseAnalyticsService
{
    /// <summary>
    /// Events are kept as "category|action|value" and ads as "ad|place", so an empty part stays
    /// visible, as in "CubesMerged|64|".
    /// </summary>
    public List<string> Received { get; } = [];

    public bool FailsInit { get; set; }

    public bool FailsEvents { get; set; }

    public bool Available { get; set; } = true;

    public int InitCount { get; private set; }

    public override string ServiceName => "Fake";

    public override bool IsAvailable() => Available;

    public override void Init(IGameLogger logger)
    {
        // Counts before the possible exception, so a start that fails is counted as well.
        InitCount++;
        base.Init(logger);
        if (FailsInit)
        {
            throw new InvalidOperationException("no start");
        }
    }

    public override void LogEvent(string category, string action, string value)
    {
        // Throws before anything is recorded, so Received holds just the events that were taken.
        if (FailsEvents)
        {
            throw new InvalidOperationException("no send");
        }

        Received.Add(category + "|" + action + "|" + value);
    }

    public override void ShowAd(string adReward)
    {
        if (FailsEvents)
        {
            throw new InvalidOperationException("no ad");
        }

        Received.Add("ad|" + adReward);
    }
}

public sealed class AnalyticsManagerTests : IDisposable
{
    private readonly Scene _scene;
    private readonly RecordingLogger _log = new();
    private readonly AnalyticsManager _manager;
    private readonly FakeBackend _first;
    private readonly FakeBackend _second;

    public AnalyticsManagerTests()
    {
        _scene = new Scene { Host = new HeadlessHost() };
        var obj = _scene.CreateObject("AnalyticsManager", active: false);
        _manager = obj.AddComponent<AnalyticsManager>();
        // The object names "First" and "Second" are what the manager's log lines show; both
        // backends share the service name "Fake".
        _first = _scene.CreateObject("First", obj.Transform).AddComponent<FakeBackend>();
        _second = _scene.CreateObject("Second", obj.Transform).AddComponent<FakeBackend>();
        _manager.Services = [_first, _second];
    }

    public void Dispose() => _scene.Host.Dispose();

    [Fact]
    public void A_backend_that_throws_is_logged_and_the_next_still_receives_the_event()
    {
        // The failing backend is first in the list, so the second one gets its events only if the
        // manager catches the exception and goes on.
        _first.FailsEvents = true;
        _manager.Init(_log);

        _manager.LogEvent("CubesMerged", "64", "");
        _manager.ShowAdEvent("place");

        Assert.Equal(["CubesMerged|64|", "ad|place"], _second.Received);
        var errors = _log.Errors.ToList();
        Assert.Equal(2, errors.Count);
        // Compared by its beginning, because the stack trace that follows differs from build to
        // build.
        Assert.StartsWith("[AnalyticsManager]. First. LogEvent is not send. Error: no send. StackTrace: ", errors[0]);
        Assert.StartsWith("[AnalyticsManager]. First. ShowAd is not send. Error: no ad. StackTrace: ", errors[1]);
    }

    [Fact]
    public void A_backend_whose_start_fails_is_logged_and_still_used()
    {
        _first.FailsInit = true;
        _manager.Init(_log);

        Assert.StartsWith("[AnalyticsManager]. First. Init is not send. Error: no start. StackTrace: ", _log.Errors.Single());
        // The "is initialized" line appears for the first backend too, although its start threw:
        // the failure is logged as an error and the backend stays in use.
        Assert.Equal(
            ["[AnalyticsManager]. Analytics service 'First' is initialized", "[AnalyticsManager]. Analytics service 'Second' is initialized"],
            _log.Infos);
        _manager.LogEvent("RateButtonClicked", "", "");
        Assert.Equal(["RateButtonClicked||"], _first.Received);
    }

    [Fact]
    public void A_switched_off_or_missing_backend_is_never_started_nor_called()
    {
        // The two backends are ruled out for different reasons, one by its switch and the other by
        // its availability. Both are passed over without a log line.
        _first.SetOn(false);
        _second.Available = false;
        _manager.Init(_log);

        _manager.LogEvent("CubesMerged", "8", "");

        Assert.Equal(0, _first.InitCount + _second.InitCount);
        Assert.Empty(_first.Received);
        Assert.Empty(_log.Lines);
        Assert.Empty(_manager.ActiveServices);
    }

    [Fact]
    public void An_int_value_arrives_as_its_decimal_text_and_events_logging_writes_the_event_line()
    {
        _manager.UseEventsLogging = true;
        _manager.Init(_log);

        // Uses the overload with an int, which has to reach the backends as the text "3".
        _manager.LogEvent("Important", "TotalAdsCount", 3);
        _manager.LogEvent("CubesMerged", "64", "");
        _manager.ShowAdEvent("bonus");

        Assert.Equal(["Important|TotalAdsCount|3", "CubesMerged|64|", "ad|bonus"], _second.Received);
        // Skip(2) drops the two lines about initialisation. The parts are joined with dots, so the
        // empty value in the second event leaves a dot at the end.
        Assert.Equal(
            ["[AnalyticsManager]. Log event: Important.TotalAdsCount.3", "[AnalyticsManager]. Log event: CubesMerged.64.", "[AnalyticsManager]. Log event: ShowAd.bonus"],
            _log.Infos.Skip(2));
    }

    [Fact]
    public void Events_before_init_are_refused_with_an_error_line_each()
    {
        // The manager gets its logger through Init, so before that its error lines are looked for
        // on the console.
        using var log = ConsoleLog.Capture();
        _manager.LogEvent("CubesMerged", "4", "");
        _manager.LogEvent("Important", "TotalAdsCount", 1);

        // The text and the int overload are called once each, and two lines in total mean that
        // neither call reports its refusal twice.
        Assert.Equal(2, log.Errors.Count(l => l == "[AnalyticsManager]. Analytics manager is not initialized. Log event is failed"));
        Assert.Empty(_first.Received);
    }
}

public sealed class AnalyticsBackendTests : IDisposable
{
    private const float FRAME = 1f / 60f;

    private readonly HeadlessHost _host = new();
    private readonly Scene _scene;
    private readonly RecordingLogger _log = new();

    public AnalyticsBackendTests() => _scene = new Scene { Host = _host };

    public void Dispose() => _host.Dispose();

    [Fact]
    public void Firebase_drops_events_until_its_dependency_check_answers_on_the_main_thread()
    {
        // Lets the test decide when the check answers. The option keeps SetResult from running the
        // code that waits for it inline on the test's thread.
        var check = new TaskCompletionSource<DependencyStatus>(TaskCreationOptions.RunContinuationsAsynchronously);
        var firebase = _scene.CreateObject("FirebaseAnalytics").AddComponent<FirebaseAnalytics>();
        firebase.Sdk.DependencyCheck = () => check.Task;
        firebase.Init(_log);

        firebase.LogEvent("CubesMerged", "16", "");
        check.SetResult(DependencyStatus.Available);
        // The answer is there, but no frame has passed yet, so this event is dropped like the one
        // before it. Dropped events are not sent later.
        firebase.LogEvent("CubesMerged", "32", "");
        Assert.Empty(firebase.Sdk.Events.ReadLines());

        // Firebase becomes ready within this frame, and from here on events are written.
        _scene.Tick(FRAME);
        Assert.Equal(["Firebase successfully initialized"], _log.Infos);
        firebase.LogEvent("CubesMerged", "64", "");
        firebase.ShowAd("bonus");

        var lines = firebase.Sdk.Events.ReadLines();
        Assert.Equal(2, lines.Count);
        // The category becomes the event's name and the action the name of its one parameter, with
        // the value as content: "64" with empty text.
        Assert.Matches("""^\{"time":"\d{4}-\d\d-\d\dT\d\d:\d\d:\d\d\.\d{3}Z","backend":"firebase","name":"CubesMerged","parameters":\{"64":""\}\}$""", lines[0]);
        Assert.EndsWith("""
            "name":"Ads","parameters":{"ShowAds":"bonus"}}
            """, lines[1]);
    }

    [Fact]
    public void Firebase_without_its_dependencies_says_so_once_and_stays_silent()
    {
        var firebase = _scene.CreateObject("FirebaseAnalytics").AddComponent<FirebaseAnalytics>();
        // The task is already finished, yet the test still ticks once so that its answer can be
        // taken in.
        firebase.Sdk.DependencyCheck = () => Task.FromResult(DependencyStatus.UnavailableMissing);
        firebase.Init(_log);
        _scene.Tick(FRAME);

        firebase.LogEvent("CubesMerged", "16", "");

        // The error comes from the check alone; the event sent afterwards is dropped without a
        // line of its own.
        Assert.Equal(["[FirebaseAnalytics]. Could not resolve all Firebase dependencies: UnavailableMissing"], _log.Errors);
        Assert.Empty(firebase.Sdk.Events.ReadLines());
    }

    [Fact]
    public void The_engine_backend_sends_category_and_action_as_the_name_with_the_value_and_reports_refusals()
    {
        var engine = _scene.CreateObject("EngineAnalytics").AddComponent<EngineAnalytics>();
        engine.Init(_log);

        engine.LogEvent("Merged_2048", "", "");
        engine.LogEvent("Important", "TotalAdsCount", "3");
        engine.ShowAd("bonus");

        var lines = engine.Sdk.Events.ReadLines();
        Assert.Equal(3, lines.Count);
        // Name and action are joined by an underscore even when the action is empty, hence the one
        // at the end of "Merged_2048_".
        Assert.Contains("\"backend\":\"engine\",\"name\":\"Merged_2048_\",\"parameters\":{\"value\":\"\"}", lines[0]);
        Assert.Contains("\"name\":\"Important_TotalAdsCount\",\"parameters\":{\"value\":\"3\"}", lines[1]);
        Assert.Contains("\"name\":\"adStart\",\"parameters\":{\"rewarded\":true,\"network\":\"\",\"placementId\":\"bonus\"}", lines[2]);
        // Events that are taken leave no trace in the log, so any line found later comes from the
        // refused one.
        Assert.Empty(_log.Lines);

        // A file where the events' folder should be: nothing can be written.
        Directory.Delete(Path.Combine(_host.DataFolder, AnalyticsEventFile.FOLDER), recursive: true);
        File.WriteAllText(Path.Combine(_host.DataFolder, AnalyticsEventFile.FOLDER), "");
        engine.LogEvent("CubesMerged", "4", "");
        // The failed write comes back as a result and ends up as an error line; LogEvent does not
        // throw, so the caller carries on.
        Assert.Equal(["[EngineAnalytics]. Engine Analytics did not take the event 'CubesMerged_4': WriteFailed"], _log.Errors);
    }
}
