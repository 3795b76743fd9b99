using System.Globalization;
using System.Text;
using Cubefall.Engine;
using Nox.Game.DictionaryJson;

/// <summary>What the game-over window shows of the match that just ended.</summary>
public readonly record struct MatchSummary(int Score, int BestScore, bool IsNewBest, int HighestCubeType);

/// <summary>
/// The player's record over all matches: games played, merges, time played and the last scores. It is an
/// entry of its own ("stats") in the game's saved dictionary, so it is written with the game, atomically
/// like the rest of the store, never over an unreadable save, and a save from before it loads as an empty
/// record. A match counts as played when it ends, or when a new game throws away a match that scored.
/// Time counts while the match runs on the game screen (not while a window holds it still).
/// </summary>
public sealed class PlayStatistics : Component, IDictionarable
{
    public const string SAVE_KEY = "stats";

    /// <summary>How many of the last scores are kept (the chart's bars) and how many the average takes.</summary>
    public const int RECENT_SCORES = 30;
    public const int AVERAGE_OF = 20;

    private readonly List<int> _recentScores = new(RECENT_SCORES + 1);
    private bool _isMatchCounted;
    private GameManager? _manager;
    private Movement? _movement;
    private SceneCubesController? _cubes;
    private IBoardFreezeSource? _freezeSource;

    public int GamesPlayed { get; private set; }

    public int Merges { get; private set; }

    public double SecondsPlayed { get; private set; }

    /// <summary>The best score when the running match began (for the "new best" mark).</summary>
    public int BestAtMatchStart { get; private set; }

    /// <summary>The scores of the last matches, oldest first, at most <see cref="RECENT_SCORES"/>.</summary>
    public IReadOnlyList<int> RecentScores => _recentScores;

    /// <summary>The match that ended last in this run, if one has.</summary>
    public MatchSummary? LastMatch { get; private set; }

    /// <summary>The average of the last <see cref="AVERAGE_OF"/> scores (0 before the first match).</summary>
    public int AverageOfRecent
    {
        get
        {
            var n = Math.Min(AVERAGE_OF, _recentScores.Count);
            if (n == 0)
            {
                return 0;
            }

            long sum = 0;
            for (var i = _recentScores.Count - n; i < _recentScores.Count; i++)
            {
                sum += _recentScores[i];
            }

            return (int)Math.Round(sum / (double)n, MidpointRounding.AwayFromZero);
        }
    }

    /// <summary>
    /// Scene wiring: the game manager whose scores it records, the movement loop and the cubes of the
    /// match, and what says that play stands still (time is counted only while it does not).
    /// </summary>
    public void Init(GameManager manager, Movement movement, SceneCubesController cubes, IBoardFreezeSource freezeSource)
    {
        _manager = manager;
        _movement = movement;
        _cubes = cubes;
        _freezeSource = freezeSource;
    }

    public void CountMerge() => Merges++;

    /// <summary>
    /// The match has ended: its summary is kept for the window and, the first time only (a saved match that
    /// ended ends again when it is loaded), it counts and the game is saved.
    /// </summary>
    public void RecordGameOver()
    {
        var manager = Required.Of(_manager, nameof(PlayStatistics));
        var score = manager?.Score ?? 0;
        LastMatch = new MatchSummary(score, manager?.BestScore ?? 0, score > BestAtMatchStart, HighestTypeOn(Required.Of(_cubes, nameof(PlayStatistics))));
        if (_isMatchCounted)
        {
            return;
        }

        _isMatchCounted = true;
        Count(score);
        manager?.Save(false);
    }

    /// <summary>A new match has begun; <paramref name="abandonedScore"/> is the score of a running match it threw away (0 for none).</summary>
    public void StartNewMatch(int abandonedScore)
    {
        if (abandonedScore > 0 && !_isMatchCounted)
        {
            Count(abandonedScore);
        }

        _isMatchCounted = false;
        BestAtMatchStart = Required.Of(_manager, nameof(PlayStatistics))?.BestScore ?? 0;
    }

    public IDictionary<string, object?> SaveToDictionary()
    {
        var data = new SaveDictionary();
        data.SetInt("games", GamesPlayed);
        data.SetInt("merges", Merges);
        data.SetDouble("seconds", Math.Round(SecondsPlayed, 1));
        data.SetInt("bestAtStart", BestAtMatchStart);
        data.SetBool("counted", _isMatchCounted);
        var recent = new StringBuilder();
        foreach (var score in _recentScores)
        {
            recent.Append(recent.Length == 0 ? "" : ",").Append(score.ToString(CultureInfo.InvariantCulture));
        }

        data.SetString("recent", recent.ToString());
        return data;
    }

    /// <summary>Reads the record; an absent entry (an older save) is an empty record that takes the loaded best score as its start.</summary>
    public void LoadFromDictionary(IDictionary<string, object?>? data)
    {
        GamesPlayed = Math.Max(0, data.GetInt("games", 0));
        Merges = Math.Max(0, data.GetInt("merges", 0));
        SecondsPlayed = Math.Max(0, data.GetDouble("seconds", 0));
        BestAtMatchStart = data is null ? Required.Of(_manager, nameof(PlayStatistics))?.BestScore ?? 0 : Math.Max(0, data.GetInt("bestAtStart", 0));
        _isMatchCounted = data.GetBool("counted", false);
        _recentScores.Clear();
        foreach (var part in data.GetString("recent", "").Split(',', StringSplitOptions.RemoveEmptyEntries))
        {
            if (int.TryParse(part, NumberStyles.Integer, CultureInfo.InvariantCulture, out var score) && score >= 0)
            {
                _recentScores.Add(score);
            }
        }

        while (_recentScores.Count > RECENT_SCORES)
        {
            _recentScores.RemoveAt(0);
        }
    }

    /// <summary>
    /// After a cloud copy was loaded (this record now holds the copy's): adds what was played on this
    /// installation since the cloud last held this installation's record, <paramref name="synced"/>, out of
    /// <paramref name="local"/> (the record before the load): matches, merges, time and their scores. With
    /// no synced record everything local counts as new. The "new best" mark keeps the higher start.
    /// </summary>
    public void MergeAfterCloudLoad(IDictionary<string, object?>? local, IDictionary<string, object?>? synced)
    {
        if (local is null)
        {
            return;
        }

        var newGames = Math.Max(0, local.GetInt("games", 0) - synced.GetInt("games", 0));
        GamesPlayed = (int)Math.Min(int.MaxValue, (long)GamesPlayed + newGames);
        Merges = (int)Math.Min(int.MaxValue, (long)Merges + Math.Max(0, local.GetInt("merges", 0) - synced.GetInt("merges", 0)));
        SecondsPlayed += Math.Max(0, local.GetDouble("seconds", 0) - synced.GetDouble("seconds", 0));
        BestAtMatchStart = Math.Max(BestAtMatchStart, local.GetInt("bestAtStart", 0));

        // The scores of the matches counted here since: the last ones of the local list.
        var localScores = local.GetString("recent", "").Split(',', StringSplitOptions.RemoveEmptyEntries);
        for (var i = Math.Max(0, localScores.Length - newGames); i < localScores.Length; i++)
        {
            if (int.TryParse(localScores[i], NumberStyles.Integer, CultureInfo.InvariantCulture, out var score) && score >= 0)
            {
                _recentScores.Add(score);
            }
        }

        while (_recentScores.Count > RECENT_SCORES)
        {
            _recentScores.RemoveAt(0);
        }
    }

    protected override void Update()
    {
        if (Required.Of(_movement, nameof(PlayStatistics)) is { State: not MovementStateType.GameOver } && Required.Of(_freezeSource, nameof(PlayStatistics)) is { IsBoardFrozen: false })
        {
            SecondsPlayed += Clock.DeltaTime;
        }
    }

    private void Count(int score)
    {
        GamesPlayed++;
        _recentScores.Add(score);
        if (_recentScores.Count > RECENT_SCORES)
        {
            _recentScores.RemoveAt(0);
        }
    }

    /// <summary>The highest type among the cubes in play (the match's highest cube: cubes leave only by merging upward).</summary>
    public static int HighestTypeOn(SceneCubesController? cubes)
    {
        var highest = 0;
        if (cubes is not null)
        {
            foreach (var cube in cubes.GetAllCubes())
            {
                if (cube.IsCubeAlive)
                {
                    highest = Math.Max(highest, cube.CubeType);
                }
            }
        }

        return highest;
    }
}
