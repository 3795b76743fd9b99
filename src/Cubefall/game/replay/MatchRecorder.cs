using System.Globalization;
using Cubefall.Engine;
using Nox.Game.DictionaryJson;

/// <summary>
/// Records every match as a replay: the seed, the rules version and the player's inputs with their
/// steps. The replay is written (off the main thread, by <see cref="ReplayStore"/>) with the state the
/// match has reached whenever the game saves, when the match ends and when a new one begins, so the file
/// on disk always verifies and always belongs to the saved game. The saved game's "match" entry carries
/// what a resumed match needs to go on in the same replay and the same stream of draws: the seed, the
/// generator's state, the steps and inputs so far.
/// </summary>
public sealed class MatchRecorder : Component, IDictionarable
{
    public const string SAVE_KEY = "match";

    // Room for the inputs of a long match, so that recording allocates nothing while it is played.
    private const int INPUT_CAPACITY = 16_384;

    private readonly List<ReplayInput> _inputs = new(INPUT_CAPACITY);
    private readonly ReplayBoard _board = new();
    private Movement? _movement;
    private GroupSpawner? _spawner;
    private ReplayStore? _store;
    private bool _recording;
    private ulong _seed;
    private long _started;
    private string _path = "";
    private int _prefixCount;
    private bool _broken;

    /// <summary>The store the replays go to (null: none are written).</summary>
    public ReplayStore? Store => _store;

    /// <summary>The file of the match being recorded, or of the last one; empty before the first (and, for a resumed match, until its first write).</summary>
    public string CurrentPath => Volatile.Read(ref _path);

    /// <summary>Whether the current match is being recorded.</summary>
    public bool IsRecording => _recording && !_broken;

    /// <summary>Raised on the main thread's next frame after a finished match's replay is on disk, with its path.</summary>
    public event Action<string>? FinishedReplayWrittenEvent;

    private string? _finishedWritten;

    /// <summary>Scene wiring: the board whose inputs are recorded and the store the files go to.</summary>
    public void Init(Movement movement, GroupSpawner spawner, ReplayStore? store)
    {
        _movement = movement;
        _spawner = spawner;
        _store = store;
        movement.MatchStartedEvent += OnMatchStarted;
        movement.InputEvent += OnInput;
        movement.GameOverEvent += OnGameOver;
    }

    /// <summary>The first match of a fresh game (no saved match): it begins from the spawner's own seed, so its first groups stay the ones already dealt.</summary>
    public void StartFirstMatchIfNone()
    {
        if (_movement is not { HasMatch: false } movement || _spawner is null || movement.HasActualGroup || movement.State != MovementStateType.Waiting)
        {
            return;
        }

        foreach (var cube in Required.Of(SceneCubesController.Instance, nameof(MatchRecorder))?.GetAllCubes() ?? [])
        {
            if (cube.IsCubeAlive)
            {
                return;
            }
        }

        movement.StartAsNewGame(_spawner.Seed);
    }

    /// <summary>The "match" entry: seed, generator state, steps, score, highest type, inputs so far and start time.</summary>
    public IDictionary<string, object?> SaveToDictionary()
    {
        var data = new SaveDictionary();
        if (_movement is not { HasMatch: true } movement || _spawner is null)
        {
            return data;
        }

        data.SetString("seed", Hex(movement.MatchSeed), "", false);
        data.SetString("rng", Hex(_spawner.MatchRandom.State), "", false);
        data.SetInt("step", movement.StepCount, 0, true);
        data.SetInt("score", movement.MatchScore, 0, true);
        data.SetInt("highest", movement.MatchHighestType, 0, true);
        data.SetInt("inputs", _prefixCount + _inputs.Count, 0, true);

        // The replay on disk goes with the saved game.
        WriteCurrent(ended: false);
        return data;
    }

    /// <summary>
    /// A saved match comes back: it goes on counting and drawing where it stood, and its replay goes on in
    /// the same file with a reload at this step. A saved game without the entry (from before replays)
    /// goes on unrecorded until the next match.
    /// </summary>
    public void LoadFromDictionary(IDictionary<string, object?>? data)
    {
        if (_movement is not { } movement || _spawner is null)
        {
            return;
        }

        _inputs.Clear();
        _broken = false;
        if (data is null || !TryHex(data.GetString("seed", ""), out var seed) || !TryHex(data.GetString("rng", ""), out var rng))
        {
            movement.ForgetMatch();
            _recording = false;
            _prefixCount = 0;
            return;
        }

        _seed = seed;
        _started = 0;
        _prefixCount = Math.Max(0, data.GetInt("inputs", 0));
        movement.RestoreMatch(_seed, Math.Max(0, data.GetInt("step", 0)), Math.Max(0, data.GetInt("score", 0)), Math.Max(0, data.GetInt("highest", 0)));
        _spawner.MatchRandom.Restore(rng);

        // The file is the one of this seed that the store finds; its start time stays in it.
        _path = "";
        _recording = true;
        _inputs.Add(new ReplayInput(movement.StepCount, ReplayInputKind.Reload));
    }

    /// <summary>What a finished or abandoned match's replay is: the seed, the inputs so far and the state reached.</summary>
    public Replay Snapshot(bool ended)
    {
        _board.Capture(_movement!);
        return new Replay(_seed, _inputs) { StartedUnixSeconds = _started, Result = _board.ToResult(ended) };
    }

    protected override void Update()
    {
        if (Interlocked.Exchange(ref _finishedWritten, null) is { } path)
        {
            FinishedReplayWrittenEvent?.Invoke(path);
        }
    }

    protected override void OnApplicationPause(bool isPaused)
    {
        if (isPaused)
        {
            WriteCurrent(ended: false);
        }
    }

    protected override void OnApplicationQuit() => WriteCurrent(ended: false);

    protected override void OnDestroy()
    {
        if (_movement is { } movement)
        {
            movement.MatchStartedEvent -= OnMatchStarted;
            movement.InputEvent -= OnInput;
            movement.GameOverEvent -= OnGameOver;
        }

        // What was asked for is written before the writer stops.
        _store?.Dispose();
    }

    private static string Hex(ulong value) => value.ToString("x16", CultureInfo.InvariantCulture);

    /// <summary>A 64-bit number in the entry's hexadecimal form: exactly sixteen hex digits.</summary>
    public static bool TryHex(string text, out ulong value)
    {
        value = 0;
        return text.Length == 16 && ulong.TryParse(text, NumberStyles.AllowHexSpecifier, CultureInfo.InvariantCulture, out value);
    }

    private void OnMatchStarted(ulong seed)
    {
        // A match left for a new one keeps its replay as far as it went.
        WriteCurrent(ended: false);
        _inputs.Clear();
        _prefixCount = 0;
        _broken = false;
        _seed = seed;
        _started = Scene.Host.UtcNow.ToUnixTimeSeconds();
        _path = _store?.PathOf(seed, _started) ?? "";
        _recording = true;
    }

    private void OnInput(ReplayInput input)
    {
        if (_recording)
        {
            _inputs.Add(input);
        }
    }

    private void OnGameOver()
    {
        WriteCurrent(ended: true);
        _recording = false;
    }

    private void WriteCurrent(bool ended)
    {
        if (!_recording || _broken || _store is null || _movement is null)
        {
            return;
        }

        var resumed = _prefixCount > 0;
        _store.Write(Snapshot(ended), Volatile.Read(ref _path), _prefixCount, (ok, path) =>
        {
            if (!ok && resumed)
            {
                // The file before the reload is gone or is another match's: this match cannot make a replay that verifies.
                _broken = true;
                return;
            }

            if (ok)
            {
                Volatile.Write(ref _path, path);
                if (ended)
                {
                    Volatile.Write(ref _finishedWritten, path);
                }
            }
        });
    }
}
