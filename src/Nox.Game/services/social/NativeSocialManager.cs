using Cubefall.Engine;

namespace Nox.Game.NativeSocial;

/// <summary>
/// The game's one entry point to the platform's game services: sign-in, achievements, leaderboards and
/// cloud saves. <see cref="Init"/> picks the services of the running platform (the Android client, the iOS
/// local player and key-value store, or services that only log); every operation is refused with a log
/// line before that, and cloud operations also until the cloud data is available.
/// </summary>
public class NativeSocialManager : Component
{
    private static NativeSocialManager? _instance;

    private ILoginService? _loginService;
    private IAchievementService? _achievementService;
    private ILeaderboardService? _leaderboardService;
    private ICloudService? _cloudService;
    private bool _useCloudSaves;
    private bool _isInitialized;
    private bool _isCloudDataLoaded;

    /// <summary>The first facade created.</summary>
    public static NativeSocialManager? Instance => _instance;

    /// <summary>The cloud data is available (set once, never cleared).</summary>
    public bool IsCloudDataLoaded => _isCloudDataLoaded;

    public bool IsInitialized => _isInitialized;

    public ILoginService? LoginService => _loginService;

    public ICloudService? CloudService => _cloudService;

    public ILeaderboardService? LeaderboardService => _leaderboardService;

    public IAchievementService? AchievementService => _achievementService;

    /// <summary>Raised once the cloud data is available.</summary>
    public event Action? CloudDataLoadedEvent;

    /// <summary>Raised with every sign-in result, after the facade has handled it.</summary>
    public event Action<bool>? SignedInEvent;

    /// <summary>Makes the platform's services, subscribes to their events and initialises them.</summary>
    /// <param name="getSecondsPlayed">The seconds actually played, sent with each saved game beside the played time so that its conflict rule compares them (null: not sent).</param>
    public void Init(Func<int> getPlayTimeAction, bool useCloudSaves, Func<long>? getSecondsPlayed = null)
    {
        _useCloudSaves = useCloudSaves;
        MakeServices(Scene.Host.Platform);
        if (_cloudService is AndroidCloudService android)
        {
            android.GetSecondsPlayedAction = getSecondsPlayed;
        }

        _loginService!.SingedInEvent += OnSignedIn;
        _cloudService!.CloudDataLoadedEvent += CloudDataLoaded;
        _loginService.Initialize(useCloudSaves);
        _cloudService.Initialize(getPlayTimeAction);
        _isInitialized = true;
    }

    /// <summary>The game has started: sign in.</summary>
    public void PostStartGame() => SignIn();

    public void SignIn() => _loginService?.SignIn();

    public void SignOut() => _loginService?.SignOut();

    public bool IsSignedIn() => _loginService?.IsSignedIn() ?? false;

    public void ShowAchievements()
    {
        if (CanDo())
        {
            _achievementService!.ShowAchievements();
        }
    }

    public void Unlock(string achievementsId)
    {
        if (CanDo())
        {
            _achievementService!.Unlock(achievementsId);
        }
    }

    public void SetProgress(string achievementsId, float progress)
    {
        if (CanDo())
        {
            _achievementService!.SetProgress(achievementsId, progress);
        }
    }

    public void SetLeaderboardScore(string? leaderboardId, int score)
    {
        if (!CanDo())
        {
            return;
        }

        if (string.IsNullOrEmpty(leaderboardId))
        {
            ConsoleLog.LogError("leaderboardId is empty");
            return;
        }

        _leaderboardService!.SetLeaderboardScore(leaderboardId, score);
    }

    /// <summary>Shows one leaderboard; an empty identifier shows the list of all of them.</summary>
    public void ShowLeaderboard(string? leaderboardId)
    {
        if (!CanDo())
        {
            return;
        }

        if (string.IsNullOrEmpty(leaderboardId))
        {
            _leaderboardService!.ShowLeaderboard();
        }
        else
        {
            _leaderboardService!.ShowLeaderboard(leaderboardId);
        }
    }

    public void ShowLeaderboard()
    {
        if (CanDo())
        {
            _leaderboardService!.ShowLeaderboard();
        }
    }

    public void SaveToCloud(ICloudData cloudData) => SaveToCloud(cloudData, null);

    /// <summary>Writes the record; <paramref name="committed"/> learns (in a later frame) whether the cloud took it, false at once when refused here.</summary>
    public void SaveToCloud(ICloudData cloudData, Action<bool>? committed)
    {
        ConsoleLog.Log("NativeSocialManager. SaveToCloud");
        if (!CanDo())
        {
            committed?.Invoke(false);
            return;
        }

        if (!_isCloudDataLoaded)
        {
            ConsoleLog.LogError("Cloud data not loaded");
            committed?.Invoke(false);
            return;
        }

        if (committed is null)
        {
            _cloudService!.SaveToCloud(cloudData.SaveToString());
        }
        else
        {
            _cloudService!.SaveToCloud(cloudData.SaveToString(), committed);
        }
    }

    /// <summary>
    /// On the way out, when no frame follows: lets the game services finish their work and deliver their
    /// results here until <paramref name="isDone"/> says so or <paramref name="bound"/> has passed. What is
    /// still unfinished then is left behind (a dead cloud folder never holds the exit). True when done.
    /// </summary>
    public bool FinishCloudWork(TimeSpan bound, Func<bool> isDone)
    {
        ArgumentNullException.ThrowIfNull(isDone);
        if (Scene.Host.Platform is not (PlatformKind.Android or PlatformKind.Ios))
        {
            return isDone();
        }

        var client = Scene.Host.GameServices;
        var online = Scene.Host.OnlineServices;
        var clock = System.Diagnostics.Stopwatch.StartNew();
        while (true)
        {
            client.DeliverCallbacks();
            online?.DeliverCallbacks();
            if (isDone())
            {
                return true;
            }

            var left = bound - clock.Elapsed;
            if (left <= TimeSpan.Zero)
            {
                ConsoleLog.LogError($"The cloud did not answer within {bound.TotalSeconds:0.#} s; the game ends without waiting for it.");
                client.LeaveUnfinishedWorkOnDispose();
                return false;
            }

            if (client.PendingWork == 0 && client.PendingCallbacks == 0 && (online?.PendingWork ?? 0) == 0 && (online?.PendingCallbacks ?? 0) == 0)
            {
                // Nothing is on its way that could still finish the work.
                return isDone();
            }

            client.WaitForWork(left < TimeSpan.FromMilliseconds(20) ? left : TimeSpan.FromMilliseconds(20));
        }
    }

    /// <summary>Reads the cloud record; the callback runs only when the cloud answers with a text.</summary>
    public void LoadCloudData<T>(Action<T> callback)
        where T : ICloudData, new()
    {
        if (!CanDo())
        {
            return;
        }

        if (!_isCloudDataLoaded)
        {
            ConsoleLog.Log("Cloud data not loaded");
            return;
        }

        _cloudService!.LoadFromCloud(text =>
        {
            var data = new T();
            data.LoadFromString(text);
            callback(data);
        });
    }

    public void DeleteCloudData()
    {
        if (!CanDo())
        {
            return;
        }

        if (_isCloudDataLoaded)
        {
            _cloudService!.DeleteCloudData();
        }
        else
        {
            ConsoleLog.LogError("Cloud data not loaded");
        }
    }

    protected override void Awake() => Singleton.ClaimOrDestroySelf(ref _instance, this);

    protected override void OnDestroy() => Singleton.Release(ref _instance, this);

    private void MakeServices(PlatformKind platform)
    {
        switch (platform)
        {
            case PlatformKind.Android:
            {
                var client = Scene.Host.GameServices;
                _loginService = new AndroidLoginService(client, useSilentMode: true);
                _achievementService = new AndroidAchievementService(client);
                _leaderboardService = new AndroidLeaderboardService(client);
                _cloudService = new AndroidCloudService(client);
                break;
            }

            case PlatformKind.Ios:
            {
                var client = Scene.Host.GameServices;
                _loginService = new IosLoginService(client);
                _achievementService = new IosAchievementService(client);
                _leaderboardService = new IosLeaderboardService(client);
                _cloudService = new IosCloudService(Scene, client);
                break;
            }

            default:
                _loginService = new DummyLoginService();
                _achievementService = new DummyAchievementService();
                _leaderboardService = new DummyLeaderboardService();
                _cloudService = new DummyCloudService();
                break;
        }

        // A player who plays with online game services keeps the cloud copy there, on every computer.
        if (platform is PlatformKind.Android or PlatformKind.Ios && Scene.Host.OnlineServices is { } online)
        {
            _cloudService = new OnlineCloudService(online, Scene.Host.OnlinePlayerName);
        }
    }

    private bool CanDo()
    {
        if (!_isInitialized)
        {
            ConsoleLog.LogError("NativeSocial is not initialized");
        }

        return _isInitialized;
    }

    private void OnSignedIn(bool success)
    {
        ConsoleLog.Log($"OnSignedIn. Result: {success}");
        if (success && _useCloudSaves)
        {
            _cloudService!.RequestCloudData();
        }

        SignedInEvent?.Invoke(success);
    }

    private void CloudDataLoaded()
    {
        _isCloudDataLoaded = true;
        CloudDataLoadedEvent?.Invoke();
    }
}
