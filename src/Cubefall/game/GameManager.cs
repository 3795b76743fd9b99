using Cubefall.Engine;
using Nox.Game.Analytics;

/// <summary>
/// The game's manager of the match's numbers. So far it holds only what the board calls (score, best
/// score, highest cube type); the rest of the class (the framework base, saving, restart, the timers and
/// the leaderboard) comes with the game shell.
/// </summary>
public class GameManager : Component
{
    private int _score;
    private int _bestScore;
    private int _maxCubeType;

    public static GameManager? Instance { get; private set; }

    public int Score => _score;

    public int BestScore => _bestScore;

    /// <summary>The highest cube type ever made.</summary>
    public int MaxCubeType => _maxCubeType;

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

    protected override void OnDestroy()
    {
        if (ReferenceEquals(Instance, this))
        {
            Instance = null;
        }
    }
}
