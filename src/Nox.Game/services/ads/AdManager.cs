using Cubefall.Engine;
using Nox.Game.Core;

namespace Nox.Game.Ads;

/// <summary>
/// The rewarded-video service. It starts the ad networks that exist in this build and are switched on,
/// and shows one rewarded video at a time from a network that has one ready, chosen at random in
/// proportion to the networks' shares. Networks report on threads of their own; every report is moved
/// to the main thread through the <see cref="MainThreadExecutor"/>, so all state changes, events and
/// callbacks happen there. A result that arrives while the app is paused is held until it resumes, and
/// so are the log lines, which are written out first.
/// </summary>
public class AdManager : Component
{
    public const int FAILED_COUNT_BEFORE_RETRY = 10;

    private static AdManager? _instance;

    private readonly object _logsGate = new();
    private BaseAdService[] _adServices = [];
    private IGameLogger? _logger;
    private string _tag = "";
    private MainThreadExecutor? _mainThreadExecutor;
    private IAdsUIManager? _uiManager;
    private INetworkChecker? _networkChecker;
    private BaseAdService[] _activeServices = [];
    private Action? _successAction;
    private Action? _failAction;
    private List<string> _logs = [];
    private List<string> _spareLogs = [];
    private bool _isVideoStarted;
    private bool _isResultFromVideoGot;
    private VideoEndedResult _isResultFromVideoSuccess;
    private volatile bool _isGamePaused;
    private bool _isReleasingLogs;
    private bool _isWatchInProgress;
    private int _failsToShowCount;
    private bool _isInitialized;

    /// <summary>The first ad manager created (a game's own manager keeps an instance of its own instead).</summary>
    public static AdManager? Instance => _instance;

    public event Action? OnVideoLoadedEvent;

    public event Action? OnFailedToShowVideoEvent;

    /// <summary>A video starts, with the caller's placement name.</summary>
    public event Action<string>? OnConcreteVideoStartedEvent;

    public event Action? OnVideoStartedEvent;

    public event Action? OnVideoEndedEvent;

    /// <summary>A video's result was processed: true exactly when it was watched to the end.</summary>
    public event Action<bool>? OnVideoFinishedEvent;

    public event Action? OnVideoClosedEvent;

    /// <summary>True from the start of a video until its result has been processed.</summary>
    public bool IsWatchInProgress => _isWatchInProgress;

    public bool IsInitialized => _isInitialized;

    /// <summary>Scene setting: the networks, in the order they start and are walked in.</summary>
    public IReadOnlyList<BaseAdService> AdServices
    {
        get => _adServices;
        set => _adServices = value is null ? [] : [.. value.Where(s => s is not null)];
    }

    /// <summary>The networks <see cref="Init"/> started (the filler when none could be).</summary>
    public IReadOnlyList<BaseAdService> ActiveServices => _activeServices;

    /// <summary>Network failures since the last video that started.</summary>
    public int FailsToShowCount => _failsToShowCount;

    /// <summary>
    /// Called once by the composition root, after the remote configuration has its cached table: starts
    /// each available, switched-on network with the remote configuration; with none, an empty filler.
    /// </summary>
    public virtual void Init(IGameLogger logger, MainThreadExecutor? mainThreadExecutor, IAdsUIManager? adsUiManager, INetworkChecker? networkChecker, IRemoteConfiguration? remoteConfiguration)
    {
        _logger = logger;
        _mainThreadExecutor = mainThreadExecutor;
        _uiManager = adsUiManager;
        _networkChecker = networkChecker;
        _tag = GetType().Name;
        _isGamePaused = false;

        var active = new List<BaseAdService>();
        foreach (var service in _adServices)
        {
            // The switch tested here is the scene's: the network reads the remote one in its Init.
            if (!service.IsAvailable() || !service.IsOn)
            {
                continue;
            }

            service.OnVideoEndedEvent += OnVideoEndedRelay;
            service.OnVideoLoadedEvent += OnVideoLoadedRelay;
            service.OnVideoClosedEvent += OnVideoClosedRelay;
            try
            {
                service.Init(remoteConfiguration, Log);
            }
            catch (Exception e)
            {
                service.OnVideoEndedEvent -= OnVideoEndedRelay;
                service.OnVideoLoadedEvent -= OnVideoLoadedRelay;
                service.OnVideoClosedEvent -= OnVideoClosedRelay;
                LogError("Ad service '" + service.Name + "' failed to initialize. Error: " + e.Message + ". StackTrace: " + e.StackTrace);
                continue;
            }

            Log("Ad service '" + service.Name + "' is initialized");
            active.Add(service);
        }

        if (active.Count == 0)
        {
            var filler = Scene.CreateObject("EmptyAdService", Transform);
            active.Add(filler.AddComponent<EmptyAdService>());
        }

        _activeServices = [.. active];
        _isInitialized = true;
    }

    /// <summary>
    /// Shows one rewarded video for the placement <paramref name="analyticsName"/>. The outcome arrives
    /// later: <paramref name="successAction"/> when it was watched to the end, else <paramref name="failAction"/>
    /// (at once when there is no network or no video).
    /// </summary>
    public virtual void ShowVideo(string analyticsName, Action? successAction, Action? failAction)
    {
        if (_isWatchInProgress)
        {
            Log("Watching is already in progress");
            return;
        }

        if (_networkChecker is not null && !_networkChecker.IsInternetAvailable())
        {
            Log("Internet is not available");
            _uiManager?.ShowNoInternetAvailable();
            failAction?.Invoke();
            return;
        }

        _successAction = successAction;
        _failAction = failAction;
        _isVideoStarted = true;
        _isResultFromVideoGot = false;
        var service = SelectServiceForShow();
        if (service is null)
        {
            Log("Video not loaded!!!");
            ShowAdNotLoadedMessage();
            failAction?.Invoke();
            return;
        }

        // The failures count up to the forced request until a video starts.
        _failsToShowCount = 0;
        _isWatchInProgress = true;
        OnVideoStartedEvent?.Invoke();
        OnConcreteVideoStartedEvent?.Invoke(analyticsName);
        Log("Show ad video. Service: " + service.ServiceName);
        try
        {
            service.ShowVideo();
        }
        catch (Exception e)
        {
            // No result will ever come for a show that failed to start: end it here as failed.
            LogError("Ad service '" + service.ServiceName + "' failed to show a video. Error: " + e.Message + ". StackTrace: " + e.StackTrace);
            _isVideoStarted = false;
            Deliver(() => VideoFinished(VideoEndedResult.Failed));
        }
    }

    /// <summary>Whether a started network has a video ready; a failure while asking counts as none.</summary>
    public virtual bool IsVideoLoaded()
    {
        if (!_isInitialized)
        {
            return false;
        }

        try
        {
            foreach (var service in _activeServices)
            {
                if (service.CanPlay())
                {
                    return true;
                }
            }
        }
        catch (Exception e)
        {
            LogError("Exception at IsVideoLoaded. Error: " + e.Message);
        }

        return false;
    }

    /// <summary>
    /// Writes a tagged line; while the app is paused the line is held and written on resume. Networks call
    /// it from their own threads.
    /// </summary>
    public void Log(string message)
    {
        lock (_logsGate)
        {
            if (_isGamePaused || _isReleasingLogs)
            {
                _logs.Add(message);
                return;
            }
        }

        _logger?.Log(TaggedLogger.Prefix(_tag) + message);
    }

    /// <summary>Writes a tagged error line naming this manager; while paused it is held as "Error: " + message.</summary>
    public void LogError(string message)
    {
        lock (_logsGate)
        {
            if (_isGamePaused || _isReleasingLogs)
            {
                _logs.Add("Error: " + message);
                return;
            }
        }

        _logger?.LogError(this, TaggedLogger.Prefix(_tag) + message);
    }

    /// <summary>
    /// Picks among the networks that can play one at random in proportion to their shares: r is drawn
    /// from 0 to the total inclusive, and the first network whose running sum reaches r wins.
    /// </summary>
    protected BaseAdService? SelectServiceForShow()
    {
        var candidates = new List<BaseAdService>(_activeServices.Length);
        foreach (var service in _activeServices)
        {
            if (service.CanPlay())
            {
                candidates.Add(service);
            }
        }

        if (candidates.Count == 0)
        {
            return null;
        }

        long total = 0;
        foreach (var service in candidates)
        {
            total += ClampChance(service.Chance);
        }

        var r = DrawShare(total);
        long sum = 0;
        foreach (var service in candidates)
        {
            sum += ClampChance(service.Chance);
            if (sum >= r)
            {
                return service;
            }
        }

        return candidates[0];
    }

    /// <summary>A uniform whole number from 0 to <paramref name="total"/>, both included.</summary>
    protected virtual long DrawShare(long total) => GameRandom.Range(0L, total + 1);

    protected override void Awake() => Singleton.ClaimFirst(ref _instance, this);

    protected override void OnDestroy() => Singleton.Release(ref _instance, this);

    /// <summary>The platform's pause and resume: on resume the held lines are written, then a held result is delivered.</summary>
    protected override void OnApplicationPause(bool isPaused)
    {
        lock (_logsGate)
        {
            _isGamePaused = isPaused;
            if (isPaused)
            {
                return;
            }

            _isReleasingLogs = true;
        }

        ReleaseHeldLogs();
        if (_isVideoStarted && _isResultFromVideoGot)
        {
            _isVideoStarted = false;
            _isResultFromVideoGot = false;
            Deliver(() => VideoFinished(_isResultFromVideoSuccess));
        }
    }

    // Until the held lines are all out, a line that comes meanwhile (from a network's thread or from the
    // writing itself) joins the end of the held ones, so every line comes out in the order it was made.
    private void ReleaseHeldLogs()
    {
        while (true)
        {
            List<string> held;
            lock (_logsGate)
            {
                if (_logs.Count == 0 || _isGamePaused)
                {
                    _isReleasingLogs = false;
                    return;
                }

                held = _logs;
                _logs = _spareLogs;
                _spareLogs = held;
            }

            foreach (var line in held)
            {
                _logger?.Log(TaggedLogger.Prefix(_tag) + line);
            }

            held.Clear();
        }
    }

    // A negative remote share counts as none; a large one keeps its weight (the total is 64-bit).
    private static long ClampChance(int chance) => Math.Max(chance, 0);

    private void ShowAdNotLoadedMessage()
    {
        LogError("Ad video not loaded.");
        _uiManager?.ShowAdIsNotLoaded();
        OnFailedToShowVideoEvent?.Invoke();
        _failsToShowCount++;
        if (_failsToShowCount >= FAILED_COUNT_BEFORE_RETRY)
        {
            _failsToShowCount = 0;
            foreach (var service in _activeServices)
            {
                service.ForceRequestAdVideo();
            }
        }
    }

    private void OnVideoEndedRelay(VideoEndedResult result, BaseAdService service) => Relay(() => OnVideoEnded(result, service));

    private void OnVideoLoadedRelay(BaseAdService service) => Relay(() =>
    {
        Log("Ad video loaded. Service: " + service.ServiceName);
        OnVideoLoadedEvent?.Invoke();
    });

    private void OnVideoClosedRelay() => Relay(() => OnVideoClosedEvent?.Invoke());

    // Runs on the network's thread: only the hand-off happens here.
    private void Relay(Action onMainThread)
    {
        if (_mainThreadExecutor is null)
        {
            LogError("No main-thread executor; an ad network's report was dropped.");
            return;
        }

        _mainThreadExecutor.Execute(() => Deliver(onMainThread));
    }

    // A listener that fails is logged; it does not reach the frame loop or stop the other reports.
    private void Deliver(Action action)
    {
        try
        {
            action();
        }
        catch (Exception e)
        {
            LogError("An ad report failed. Error: " + e.Message + ". StackTrace: " + e.StackTrace);
        }
    }

    private void OnVideoEnded(VideoEndedResult result, BaseAdService service)
    {
        Log(string.Format(System.Globalization.CultureInfo.InvariantCulture, "Ad video finished. Result: {0}. Service: {1}", result, service.ServiceName));
        if (_isGamePaused)
        {
            _isResultFromVideoGot = true;
            _isResultFromVideoSuccess = result;
            return;
        }

        _isVideoStarted = false;
        VideoFinished(result);
    }

    private void VideoFinished(VideoEndedResult result)
    {
        _isWatchInProgress = false;
        OnVideoEndedEvent?.Invoke();
        OnVideoFinishedEvent?.Invoke(result == VideoEndedResult.Success);
        if (result == VideoEndedResult.Success)
        {
            _successAction?.Invoke();
        }
        else
        {
            _failAction?.Invoke();
        }

        if (result == VideoEndedResult.Skipped)
        {
            _uiManager?.ShowAdNeedWatchToEnd();
        }
    }
}
