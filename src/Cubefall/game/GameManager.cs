using Cubefall.Engine;
using Nox.Game.Analytics;

/// <summary>
/// The game's manager of the match's numbers. So far it holds only what the board calls (score, best
/// score, highest cube type); the rest of the class (the framework base, saving, restart, the timers and
/// the leaderboard) comes with the game shell.
/// </summary>
public class GameManager : Component
{
    /// <summary>Preferences key: 1 once the player has rated the game.</summary>
    public const string IS_GAME_RATED_KEY = "IsGameRated";

    private GameConfig _gameConfig = new();
    private int _score;
    private int _bestScore;
    private int _maxCubeType;

    public static GameManager? Instance { get; private set; }

    public int Score => _score;

    public int BestScore => _bestScore;

    /// <summary>The highest cube type ever made.</summary>
    public int MaxCubeType => _maxCubeType;

    /// <summary>The tunable delays.</summary>
    public GameConfig GameConfig => _gameConfig;

    /// <summary>Scene setting: the tunable delays.</summary>
    public void SetGameConfig(GameConfig gameConfig) => _gameConfig = gameConfig ?? new GameConfig();

    /// <summary>A new match: the group let go, every cube back to the pools, the score 0, a fresh start of the loop.</summary>
    public void ResetCurrentMatchProgress()
    {
        Movement.Instance?.Clear();
        SceneCubesController.Instance?.Clear();
        _score = 0;
        Movement.Instance?.StartAsNewGame();
    }

    /// <summary>A new match on the game screen.</summary>
    public void RestartGame()
    {
        ResetCurrentMatchProgress();
        MainMenu.Instance?.ContinueGame();
    }

    /// <summary>Records that the player has rated the game (kept at once, so a crash does not ask again).</summary>
    public void SetIsGameRated()
    {
        Preferences.Store.SetInt(IS_GAME_RATED_KEY, 1);
        Preferences.Store.Save();
    }

    public bool IsGameRated() => Preferences.Store.GetInt(IS_GAME_RATED_KEY, 0) == 1;

    /// <summary>Adds to the match score (a merge adds the new cube's type).</summary>
    public void AddScore(int addingScore) => _score += addingScore;

    public void RefreshScore()
    {
        if (_score > _bestScore)
        {
            _bestScore = _score;
        }
    }

    /// <summary>Brings the best score up to date; posting it to the leaderboard comes with the game shell.</summary>
    public void SyncScoreToLeaderBoard() => RefreshScore();

    /// <summary>Stores a new highest type; from 2048 on the analytics event "Merged_" + label is logged.</summary>
    public void SetMaxCubeType(int maxCubeType, string cubeTypeValue)
    {
        if (_maxCubeType >= maxCubeType)
        {
            return;
        }

        _maxCubeType = maxCubeType;
        if (maxCubeType >= 10)
        {
            AnalyticsManager.Instance?.LogEvent("Merged_" + cubeTypeValue, "", "");
        }
    }

    protected override void Awake() => Instance ??= this;

    /// <summary>Until the post-start step exists, the start of the scene shows the main menu.</summary>
    protected override void Start() => MainMenu.Instance?.ShowMainMenuScreen();

    protected override void OnDestroy()
    {
        if (ReferenceEquals(Instance, this))
        {
            Instance = null;
        }
    }
}
