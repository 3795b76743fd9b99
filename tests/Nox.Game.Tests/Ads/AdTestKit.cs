/*
 * Sets up an ad manager among fakes that a test can steer and read. AdScene creates the executor,
 * the manager and a FakeAdService for each given name, and hands one logger to the manager and the
 * recording UI, so the order of the log's lines is the order of events. After Init a test shows a
 * video and raises its result through the fake, mostly inside FromSdkThread, and Tick lets the
 * executor deliver it. DrivenAdManager replaces the share draw and keeps every total and drawn
 * number for the assertions.
 */
using Cubefall.Engine;
using Nox.Game.Ads;
using Nox.Game.Core;
using Nox.Game.Tests.Support;

namespace Nox.Game.Tests.Ads;

/// <summary>A network under the test's control: its share, whether a video is ready, and reports raised from any thread.</summary>
public sealed class FakeAdService : BaseAdService
{
    public string Service { get; set; } = "Fake";

    public bool Available { get; set; } = true;

    public bool Loaded { get; set; } = true;

    public Exception? CanPlayFailure { get; set; }

    public int ShowCount { get; private set; }

    public int ForceRequestCount { get; private set; }

    public override string ServiceName => Service;

    /// <summary>
    /// Both remote keys are built from the name, so service "A" reads "IsAOn" and "AChance".
    /// </summary>
    public override string IsEnabledConfigKey => "Is" + Service + "On";

    public override string ChanceConfigKey => Service + "Chance";

    public override bool IsAvailable() => Available;

    /// <summary>
    /// Counts the request and leaves Loaded as it is; a test that wants a video has to set it.
    /// </summary>
    public override void ForceRequestAdVideo() => ForceRequestCount++;

    public Exception? ShowFailure { get; set; }

    /// <summary>
    /// Returns without a result, so the watch stays open until the test calls Ended.
    /// </summary>
    public override void ShowVideo()
    {
        // Counted before the throw, so that a failed attempt shows in the count too.
        ShowCount++;
        if (ShowFailure is not null)
        {
            throw ShowFailure;
        }
    }

    public override bool IsVideoLoaded() => Loaded;

    /// <summary>
    /// A set failure is thrown in place of an answer; otherwise the base class decides.
    /// </summary>
    public override bool CanPlay() => CanPlayFailure is null ? base.CanPlay() : throw CanPlayFailure;

    /// <summary>
    /// Opens the base class's raising method to the tests. The report starts on the calling thread,
    /// so call it inside FromSdkThread to act as a network would.
    /// </summary>
    public void Ended(VideoEndedResult result) => RaiseVideoEnded(result);

    public void Loads() => RaiseVideoLoaded();

    public void Closes() => RaiseVideoClosed();

    /// <summary>
    /// The line goes to the manager's log with the service name in front: "x" from A comes out as
    /// "[DrivenAdManager]. A. x".
    /// </summary>
    public void Says(string message) => Log(message);

    /// <summary>Runs <paramref name="report"/> on a thread of its own, as an SDK would, and waits for it.</summary>
    public static void FromSdkThread(Action report)
    {
        // Keep assertions out of the report: an exception left unhandled on this thread ends the
        // whole test process. As a background thread it does not keep that process alive when it
        // hangs.
        var thread = new Thread(() => report()) { IsBackground = true, Name = "fake SDK" };
        thread.Start();
        Assert.True(thread.Join(TimeSpan.FromSeconds(10)), "the SDK thread should end");
    }
}

/// <summary>An ad manager whose share draws come from the test.</summary>
public sealed class DrivenAdManager : AdManager
{
    /// <summary>
    /// Used up from the front, one for each show that draws. A queued number is handed on
    /// unchecked, even if it is above the total.
    /// </summary>
    public Queue<long> Draws { get; } = new();

    public List<long> Totals { get; } = [];

    /// <summary>Draws of the real generator instead of the queued ones.</summary>
    public bool RealDraws { get; set; }

    public List<long> Drawn { get; } = [];

    protected override long DrawShare(long total)
    {
        Totals.Add(total);
        // The real generator goes first if asked for, then the next queued number. An empty queue
        // gives 0, which picks the first candidate.
        var r = RealDraws ? base.DrawShare(total) : Draws.Count > 0 ? Draws.Dequeue() : 0;
        Drawn.Add(r);
        return r;
    }
}

/// <summary>The ads' UI as a list of the messages asked for.</summary>
public sealed class RecordingAdsUi(ThreadSafeLogger log) : IAdsUIManager
{
    /// <summary>
    /// Writes into the log that the manager uses too, so a test can check that a message comes
    /// before or after a callback.
    /// </summary>
    public void ShowNoInternetAvailable() => log.Mark("ui: no internet");

    public void ShowAdIsNotLoaded() => log.Mark("ui: not loaded");

    public void ShowAdNeedWatchToEnd() => log.Mark("ui: watch to end");
}

public sealed class FakeNetwork : INetworkChecker
{
    public bool Available { get; set; } = true;

    public bool IsInternetAvailable() => Available;
}

/// <summary>
/// A missing key gives the caller's default. A present value is converted to the type asked for, so
/// 30 serves GetInt and GetFloat alike, and one that cannot be converted throws.
/// </summary>
public sealed class FakeRemoteConfiguration(Dictionary<string, object> values) : IRemoteConfiguration
{
    public int GetInt(string key, int defValue) => values.TryGetValue(key, out var v) ? Convert.ToInt32(v, System.Globalization.CultureInfo.InvariantCulture) : defValue;

    public float GetFloat(string key, float defValue) => values.TryGetValue(key, out var v) ? Convert.ToSingle(v, System.Globalization.CultureInfo.InvariantCulture) : defValue;

    public double GetDouble(string key, double defValue) => values.TryGetValue(key, out var v) ? Convert.ToDouble(v, System.Globalization.CultureInfo.InvariantCulture) : defValue;

    public long GetLong(string key, long defValue) => values.TryGetValue(key, out var v) ? Convert.ToInt64(v, System.Globalization.CultureInfo.InvariantCulture) : defValue;

    public string GetString(string key, string defValue) => values.TryGetValue(key, out var v) ? v.ToString() ?? defValue : defValue;

    public bool GetBool(string key, bool defValue) => values.TryGetValue(key, out var v) ? Convert.ToBoolean(v, System.Globalization.CultureInfo.InvariantCulture) : defValue;
}

/// <summary>A scene with an executor and a driven ad manager over networks of the given names and shares, not yet started.</summary>
public sealed class AdScene
{
    public const float FRAME = 1f / 60f;

    public AdScene(params (string Name, int Chance)[] networks)
    {
        Scene = new Scene { Host = new HeadlessHost() };
        Executor = Scene.CreateObject("MainThreadExecutor").AddComponent<MainThreadExecutor>();
        // Stays inactive until AdServices is set at the end, so that nothing the manager does on
        // becoming active can find it without its networks.
        var obj = Scene.CreateObject("AdManager", active: false);
        Manager = obj.AddComponent<DrivenAdManager>();
        var services = new List<FakeAdService>();
        foreach (var (name, chance) in networks)
        {
            // The object is called "AAd" and the service "A", and the log uses both: the first
            // when Init starts it, the second when it shows.
            var service = Scene.CreateObject(name + "Ad", obj.Transform).AddComponent<FakeAdService>();
            service.Service = name;
            // The network is switched on in the scene with the given share; both hold unless a
            // remote table given to Init replaces them.
            service.SetDefaults(true, chance);
            services.Add(service);
        }

        Services = services;
        Ui = new RecordingAdsUi(Log);
        Manager.AdServices = services;
        obj.SetActive(true);
    }

    public Scene Scene { get; }

    public MainThreadExecutor Executor { get; }

    public DrivenAdManager Manager { get; }

    public IReadOnlyList<FakeAdService> Services { get; }

    public FakeAdService this[int index] => Services[index];

    public ThreadSafeLogger Log { get; } = new();

    public RecordingAdsUi Ui { get; }

    public FakeNetwork Network { get; } = new();

    /// <summary>
    /// Call it before a show: until then no network is active. Without a remote table the shares
    /// given to the constructor stay.
    /// </summary>
    public void Init(IRemoteConfiguration? remote = null) => Manager.Init(Log, Executor, Ui, Network, remote);

    public void Tick(int frames = 1)
    {
        for (var i = 0; i < frames; i++)
        {
            Scene.Tick(FRAME);
        }
    }

    /// <summary>Shows a video for "place" whose callbacks and the manager's events write markers into the log.</summary>
    public void ShowVideo(string tag = "")
    {
        // The tag goes behind the marker, so ShowVideo(" 1") writes "success 1" or "fail 1".
        Manager.ShowVideo("place", () => Log.Mark("success" + tag), () => Log.Mark("fail" + tag));
    }

    /// <summary>Writes the manager's events into the log as markers.</summary>
    public void MarkEvents()
    {
        // Call this once for a scene: each call adds handlers, and a second would double every
        // marker.
        Manager.OnVideoStartedEvent += () => Log.Mark("started");
        Manager.OnConcreteVideoStartedEvent += place => Log.Mark("concrete " + place);
        Manager.OnVideoEndedEvent += () => Log.Mark("ended");
        // A bool prints with a capital, so the markers read "finished True" and "finished False".
        Manager.OnVideoFinishedEvent += ok => Log.Mark("finished " + ok);
        Manager.OnVideoLoadedEvent += () => Log.Mark("loaded");
        Manager.OnVideoClosedEvent += () => Log.Mark("closed");
        Manager.OnFailedToShowVideoEvent += () => Log.Mark("failed to show");
    }
}
