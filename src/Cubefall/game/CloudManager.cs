using Cubefall.Engine;
using Nox.Game.NativeSocial;

/// <summary>
/// The game's policy for its cloud copy and its leaderboard, on top of the social facade. Every save
/// first reads the cloud record: a record that is ahead of the game replaces the game instead of being
/// overwritten. A record is ahead when its save text can be loaded, it was written after this
/// installation last sent or took a cloud copy, and its current score is higher than the game's (or,
/// on an equal or lower score, its best score is). Loading a cloud copy never lowers the best score or
/// the highest cube. Leaderboard reports are made only while signed in; a sign-in reports the best again.
/// </summary>
public class CloudManager : Component
{
    /// <summary>The game's leaderboard on the game-services platform.</summary>
    public const string LEADER_BOARD_ID = "CgkIcubefall_best_score";

    /// <summary>Preferences key: the write number of the cloud copy this installation last sent or took.</summary>
    public const string SAVE_COUNTER_PREFS_KEY = "cloudSaveCounter";

    private static CloudManager? _instance;

    private bool _isInitialized;
    private NativeSocialManager? _social;
    private GameManager? _game;

    /// <summary>The first cloud manager created; a later one destroys itself.</summary>
    public static CloudManager? Instance => _instance;

    public bool IsInitialized => _isInitialized;

    /// <summary>The write number of the cloud copy this installation last sent or took (0: none yet).</summary>
    public int LastKnownSaveCounter => Scene.Host.Store.GetInt(SAVE_COUNTER_PREFS_KEY, 0);

    /// <summary>Wires the facade and the game whose numbers are compared and replaced; subscribes to the cloud data's arrival.</summary>
    public void Init(NativeSocialManager social, GameManager game)
    {
        ConsoleLog.Log("CloudManager. Initialize");
        _social = social;
        _game = game;
        social.CloudDataLoadedEvent += OnCloudDataLoaded;
        social.SignedInEvent += OnSignedIn;
        _isInitialized = true;
    }

    /// <summary>Sends the game's save text to the cloud, unless the cloud copy is ahead: then that copy replaces the game.</summary>
    public void SaveToCloud(string saveString, int score, int bestScore)
    {
        ConsoleLog.Log("SaveToCloud. SaveToCloud");
        if (!IsAuthenticated())
        {
            ConsoleLog.Log("SaveToCloud. Not IsAuthenticated");
            return;
        }

        _social!.LoadCloudData<CloudSaveData>(loaded =>
        {
            ConsoleLog.Log("SaveToCloud. loadedCloudData is loaded");
            if (IsCloudProgressHigherThenLocal(loaded))
            {
                ConsoleLog.Log("SaveToCloud. LoadFromCloud");
                TakeCloudCopy(loaded);
                return;
            }

            ConsoleLog.Log($"CloudSave. TotalScore: '{score}'. bestScore: {bestScore}");
            ConsoleLog.Log("CloudSave");

            // An empty save text stays an empty record (the cloud services refuse an empty text).
            var counter = string.IsNullOrEmpty(saveString) ? 0 : Math.Max(loaded.SaveCounter, LastKnownSaveCounter) + 1;
            if (counter > 0)
            {
                RememberSaveCounter(counter);
            }

            _social.SaveToCloud(new CloudSaveData(saveString, score, bestScore, counter));
        });
    }

    /// <summary>Reports the best score; true when it was reported (signed in), false when it was not.</summary>
    public bool SetLeaderboardScore(int score)
    {
        if (string.IsNullOrEmpty(LEADER_BOARD_ID))
        {
            ConsoleLog.LogError("Wrong LEADER_BOARD_ID: " + LEADER_BOARD_ID);
            return false;
        }

        // A report made while signed out is lost by the platform: it is not counted as made.
        if (!IsAuthenticated())
        {
            ConsoleLog.Log("SetLeaderboardScore. Not IsSignedIn");
            return false;
        }

        _social!.SetLeaderboardScore(LEADER_BOARD_ID, score);
        return true;
    }

    /// <summary>Opens the game's leaderboard, or starts sign-in when the player is not signed in.</summary>
    public void ShowLeaderboard()
    {
        if (_social?.IsSignedIn() == true)
        {
            if (string.IsNullOrEmpty(LEADER_BOARD_ID))
            {
                ConsoleLog.LogError("Wrong LEADER_BOARD_ID: " + LEADER_BOARD_ID);
                return;
            }

            _social.ShowLeaderboard(LEADER_BOARD_ID);
        }
        else
        {
            ConsoleLog.Log("ShowLeaderboard. Not IsSignedIn. Start SignIn");
            _social?.SignIn();
        }
    }

    public void SignIn()
    {
        if (_social?.IsSignedIn() == false)
        {
            _social.SignIn();
        }
    }

    public void SignOut()
    {
        if (_social?.IsSignedIn() == true)
        {
            _social.SignOut();
        }
    }

    /// <summary>Whether <paramref name="cloud"/> is ahead of the game and should replace it.</summary>
    public bool IsCloudProgressHigherThenLocal(CloudSaveData cloud)
    {
        // A copy whose save text cannot be loaded would only empty the board: it is never ahead, so the
        // next save repairs it.
        if (_game is null || !_game.CanLoadSave(cloud.SaveString))
        {
            ConsoleLog.Log("CloudCheck. cloud SaveString cannot be loaded");
            return false;
        }

        // This installation's own copy, or one it has already taken, never undoes what was played since.
        if (cloud.SaveCounter > 0 && cloud.SaveCounter <= LastKnownSaveCounter)
        {
            ConsoleLog.Log($"CloudCheck. cloudSaveCounter '{cloud.SaveCounter}' is not newer than '{LastKnownSaveCounter}'");
            return false;
        }

        var localScore = _game.Score;
        ConsoleLog.Log($"CloudCheck. cloudScore '{cloud.Score}'. localScore '{localScore}'");
        if (localScore < cloud.Score)
        {
            return true;
        }

        var localBestScore = _game.BestScore;
        ConsoleLog.Log($"CloudCheck. cloudBestScore '{cloud.BestScore}'. localBestScore '{localBestScore}'");
        if (localBestScore >= cloud.BestScore)
        {
            return false;
        }

        ConsoleLog.Log("CloudCheck. cloudData.BestScore > localBestScore");
        return true;
    }

    protected override void Awake() => Singleton.ClaimOrDestroySelf(ref _instance, this);

    protected override void OnDestroy()
    {
        if (_social is not null)
        {
            _social.CloudDataLoadedEvent -= OnCloudDataLoaded;
            _social.SignedInEvent -= OnSignedIn;
        }

        Singleton.Release(ref _instance, this);
    }

    private bool IsAuthenticated() => _isInitialized && _social?.IsSignedIn() == true;

    private void OnCloudDataLoaded()
    {
        ConsoleLog.Log("CloudManager. OnCloudDataLoaded");
        _social!.LoadCloudData<CloudSaveData>(cloud =>
        {
            if (!IsAuthenticated())
            {
                ConsoleLog.Log("CloudLoad. Not IsAuthenticated");
                return;
            }

            if (IsCloudProgressHigherThenLocal(cloud))
            {
                ConsoleLog.Log("CloudLoad. LoadFromCloud");
                TakeCloudCopy(cloud);
            }
            else
            {
                ConsoleLog.Log("CloudLoad. not need to load from cloud");
            }
        });
    }

    // A best score held back while signed out goes to the leaderboard as soon as the player is in.
    private void OnSignedIn(bool success)
    {
        if (success)
        {
            _game?.PostBestScore();
        }
    }

    private void TakeCloudCopy(CloudSaveData cloud)
    {
        RememberSaveCounter(Math.Max(cloud.SaveCounter, LastKnownSaveCounter));
        _game!.LoadFromCloud(cloud.SaveString);
    }

    private void RememberSaveCounter(int counter)
    {
        var store = Scene.Host.Store;
        store.SetInt(SAVE_COUNTER_PREFS_KEY, counter);
        store.Save();
    }
}
