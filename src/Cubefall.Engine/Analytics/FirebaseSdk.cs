namespace Cubefall.Engine;

/// <summary>What the first analytics SDK's dependency check found.</summary>
public enum DependencyStatus
{
    Available,
    UnavailableDisabled,
    UnavailableInvalid,
    UnavailableMissing,
    UnavailableOther,
}

/// <summary>The first analytics SDK's app object, there once the dependency check succeeded.</summary>
public sealed class FirebaseApp(string name)
{
    public string Name { get; } = name;
}

/// <summary>
/// Our stand-in for the first analytics SDK: an asynchronous dependency check (it looks whether the
/// data folder can take the event file), the default app, and events with string parameters, written
/// as JSON lines to "analytics/analytics-firebase.jsonl" in the data folder.
/// </summary>
public sealed class FirebaseSdk
{
    public const string FILE_NAME = "analytics-firebase.jsonl";

    private readonly string _dataFolder;

    public FirebaseSdk(string dataFolder, TimeProvider clock)
    {
        _dataFolder = dataFolder;
        Events = new AnalyticsEventFile(AnalyticsEventFile.PathIn(dataFolder, FILE_NAME), "firebase", clock);
        DependencyCheck = CheckDataFolder;
    }

    public AnalyticsEventFile Events { get; }

    /// <summary>The check that <see cref="CheckAndFixDependenciesAsync"/> runs; tests replace it to steer its timing and answer.</summary>
    public Func<Task<DependencyStatus>> DependencyCheck { get; set; }

    public FirebaseApp DefaultApp { get; } = new("[DEFAULT]");

    /// <summary>Checks in the background what the SDK needs.</summary>
    public Task<DependencyStatus> CheckAndFixDependenciesAsync() => DependencyCheck();

    /// <summary>Records an event named <paramref name="name"/> with one string parameter.</summary>
    public bool LogEvent(string name, string parameterName, string parameterValue) =>
        Events.Append(name, [new(parameterName, parameterValue)]);

    private Task<DependencyStatus> CheckDataFolder() => Task.Run(() =>
        Directory.Exists(_dataFolder) ? DependencyStatus.Available : DependencyStatus.UnavailableMissing);
}
