using System.Globalization;
using Cubefall.Engine;
using Nox.Game.DictionaryJson;

/// <summary>
/// The movement loop. Once every frame it lets every free cube fall and land, runs the merge step on its
/// own timer, spawns the next group at the top of the board and ends the game when a new group cannot be
/// placed. Player commands (slide, turn, drop) enter here between frame steps.
/// </summary>
public sealed partial class Movement : Component, IDictionarable
{
    private static readonly string[] _groupCubeKeys = ["cube0", "cube1", "cube2", "cube3"];

    private float _speed = 1f;
    private float _respawnTime = 0.8f;
    private float _logic2048Time = 0.4f;

    private MovementStateType _state = MovementStateType.Waiting;

    // Per-step structures: cleared, never reallocated, so a frame allocates nothing.
    private readonly PositionMap _cubeByPosition = new(16);
    private readonly List<List<Cube>> _cubesByLine = new(17);

    // The cubes of the dropped groups that are still on their way, group after group, and how many
    // cubes each group has; a group leaves both lists when every one of its cubes rests or has left play.
    private readonly List<Cube> _droppedCubes = new(16);
    private readonly List<int> _droppedGroupSizes = new(4);

    private float _respawnTimer;
    private IBoardFreezeSource? _freezeSource;
    private bool _wasFrozen;
    private bool _reportsToGame = true;
    private PlayStatistics? _statistics;

    // Starts at 0, so the very first frame already runs a merge step.
    private float _logic2048Timer;

    // One board per thread: a replay re-runs on a thread of its own beside the game's board.
    [ThreadStatic]
    private static Movement? _instance;

    public static Movement? Instance => _instance;

    /// <summary>Makes <paramref name="board"/>'s movement the calling thread's own (see <see cref="BoardScene.AdoptOnThisThread"/>).</summary>
    internal static void AdoptOnThisThread(Movement board) => Singleton.Adopt(ref _instance, board);

    /// <summary>Raised, once per dropped group, in the frame in which every cube of that group has come to rest (or merged away).</summary>
    public event Action? GroupCameToRestEvent;

    public MovementStateType State => _state;

    /// <summary>
    /// The board steps taken in this match. The scene runs at a fixed step (the window takes its frames'
    /// real time through <c>FixedSteps</c>), so a step is always 1/60 s of play; an input acts between two
    /// steps and is recorded with the count of steps before it.
    /// </summary>
    public int StepCount { get; private set; }

    /// <summary>Whether this match began here or came back with its seed, so that its inputs make a replay.</summary>
    public bool HasMatch { get; private set; }

    /// <summary>The seed of the match's generator.</summary>
    public ulong MatchSeed { get; private set; }

    /// <summary>What this match's merges scored (the game manager keeps the score the player sees).</summary>
    public int MatchScore { get; private set; }

    /// <summary>The highest cube type this match has had: dealt or made by a merge.</summary>
    public int MatchHighestType { get; private set; }

    /// <summary>
    /// Whether the loop tells the game (score, sounds, analytics, the game-over window); a replay re-run
    /// beside the game's own board tells nobody.
    /// </summary>
    public bool ReportsToGame => _reportsToGame;

    /// <summary>Raised for every input of the player that reaches the board, and when play stands still or goes on.</summary>
    public event Action<ReplayInput>? InputEvent;

    /// <summary>Raised when a new match begins, with its seed.</summary>
    public event Action<ulong>? MatchStartedEvent;

    /// <summary>Raised when the match ends (a new group cannot be placed).</summary>
    public event Action? GameOverEvent;

#pragma warning disable IDE1006 // established name of the hanging group
    /// <summary>The group hanging at the top of the board, if any (see <see cref="HasActualGroup"/>).</summary>
    public CubesGroup? actualGroup { get; private set; }
#pragma warning restore IDE1006

    /// <summary>
    /// A group is present: set, and its scene object neither destroyed nor due for destruction at the end
    /// of this frame. A group that has been dropped or let go is gone at once, so a save or a command between
    /// the drop and the frame's end does not see an empty group.
    /// </summary>
    public bool HasActualGroup =>
        actualGroup is not null && !SceneObject.IsMissing(actualGroup.SceneObject) && !actualGroup.SceneObject.IsDestroyRequested;

    /// <summary>Play stands still (a window is open over the board): the loop does nothing and the controls leave the board alone.</summary>
    public bool IsFrozen => _freezeSource?.IsBoardFrozen == true;

    /// <summary>The player's commands act now: a group hangs at the top, waiting, and play is not frozen.</summary>
    public bool TakesCommands => _state == MovementStateType.Waiting && HasActualGroup && !IsFrozen;

    /// <summary>The x of the hanging group's origin; read only while a group exists.</summary>
    public float ActualGroupX => GetPosX();

    /// <summary>
    /// Scene wiring of the three tunables: falling speed in board units per second, seconds from a drop
    /// to the next spawn, seconds between two merge steps.
    /// </summary>
    public void Init(float speed, float respawnTime, float logic2048Time)
    {
        _speed = speed;
        _respawnTime = respawnTime;
        _logic2048Time = logic2048Time;
    }

    /// <summary>Scene wiring: what says that play stands still (none: it never does).</summary>
    public void SetFreezeSource(IBoardFreezeSource? source) => _freezeSource = source;

    /// <summary>Scene wiring of a replay's re-run: the loop tells the game nothing (no score, sound, analytics or window).</summary>
    public void RunAsSimulation() => _reportsToGame = false;

    /// <summary>A match that came back from a saved game goes on counting where it stood.</summary>
    public void RestoreMatch(ulong seed, int stepCount, int score, int highestType)
    {
        HasMatch = true;
        MatchSeed = seed;
        StepCount = stepCount;
        MatchScore = score;
        MatchHighestType = highestType;
    }

    /// <summary>A match whose beginning is not known (a saved game from before replays, or another device's): it makes no replay.</summary>
    public void ForgetMatch()
    {
        HasMatch = false;
        MatchSeed = 0;
    }

    /// <summary>Scene wiring: the play statistics that count merges and finished matches.</summary>
    public void SetStatistics(PlayStatistics statistics) => _statistics = statistics;

    public float GetPosX() => actualGroup?.Transform.Position.X ?? 0f;

    /// <summary>
    /// Slides the hanging group to the column nearest <paramref name="newPositionX"/> (halves to even).
    /// Refused, with nothing moved, when a cube would leave the board's sides or land in a cell that is
    /// already taken; true otherwise, also when the column did not change.
    /// </summary>
    public bool SetPosX(float newPositionX)
    {
        if (!HasActualGroup)
        {
            return false;
        }

        var origin = actualGroup!.Transform;
        var old = origin.Position;
        var column = MathF.Round(newPositionX, MidpointRounding.ToEven);
        origin.Position = old with { X = column };
        var lastColumn = CubeArray.CubeMatrixLength0 - 1;
        foreach (var cube in actualGroup.Cubes)
        {
            var x = cube.Transform.Position.X;
            if (x < 0 || x > lastColumn)
            {
                origin.Position = old;
                return false;
            }
        }

        // Dropping a group that overlaps resting cubes would leave two cubes in one cell, so a slide into
        // taken cells is refused like one past the board's edge. Only the group's own new cells count: a
        // collision elsewhere on the board must not freeze the controls.
        if (Required.Of(CubeArray.Instance, nameof(Movement))?.UpdateHasCubeMatrixAndCheckGroupCells(actualGroup) == true)
        {
            origin.Position = old;
            return false;
        }

        // Only a slide that moved the group is an input: a drag repeats its column many times.
        if (column != old.X)
        {
            InputEvent?.Invoke(new ReplayInput(StepCount, ReplayInputKind.Slide, (int)column));
        }

        return true;
    }

    /// <summary>Drops the hanging group: its cubes fall from the next frame, and the next group follows after the respawn delay.</summary>
    public void Shoot()
    {
        if (!HasActualGroup)
        {
            return;
        }

        InputEvent?.Invoke(new ReplayInput(StepCount, ReplayInputKind.Drop));
        _droppedCubes.AddRange(actualGroup!.Cubes);
        _droppedGroupSizes.Add(actualGroup.Cubes.Count);
        actualGroup.FreeCubes();
        _state = MovementStateType.Moving;
        _respawnTimer = _respawnTime;
        Destroy(actualGroup.SceneObject);
    }

    public void RotateLeft()
    {
        if (HasActualGroup)
        {
            InputEvent?.Invoke(new ReplayInput(StepCount, ReplayInputKind.TurnLeft));
            actualGroup!.Rotation.RotateLeft(true);
        }
    }

    public void RotateRight()
    {
        if (HasActualGroup)
        {
            InputEvent?.Invoke(new ReplayInput(StepCount, ReplayInputKind.TurnRight));
            actualGroup!.Rotation.RotateRight(true);
        }
    }

    /// <summary>Lets go of the hanging group (a restart); the state and the timers stay.</summary>
    public void Clear()
    {
        _droppedCubes.Clear();
        _droppedGroupSizes.Clear();
        ReleaseGroup();
    }

    /// <summary>Where a new match's seed comes from when something hands them out (the online game services); null or no answer draws one.</summary>
    public Func<ulong?>? SeedSource { get; set; }

    /// <summary>A new match with a fresh seed: the seed source's when it has one, else a drawn one.</summary>
    public void StartAsNewGame() => StartAsNewGame(SeedSource?.Invoke() ?? MatchSeeds.Draw());

    /// <summary>
    /// A new match whose draws come from <paramref name="seed"/>: waiting for its first group, the timers
    /// full, no step taken yet.
    /// </summary>
    public void StartAsNewGame(ulong seed)
    {
        _state = MovementStateType.Waiting;
        _respawnTimer = _respawnTime;
        _logic2048Timer = _logic2048Time;
        StepCount = 0;
        MatchScore = 0;
        MatchHighestType = 0;
        MatchSeed = seed;
        HasMatch = true;
        Required.Of(GroupSpawner.Instance, nameof(Movement))?.StartMatch(seed);
        MatchStartedEvent?.Invoke(seed);
    }

    /// <summary>Frees any group still hanging, then spawns a new one in rotation 0 (or its 270° fallback) and tests it.</summary>
    public void SpawnNew()
    {
        ReleaseGroup();
        var spawner = Required.Of(GroupSpawner.Instance, nameof(Movement));
        if (spawner is null)
        {
            return;
        }

        actualGroup = spawner.spawnNext();
        foreach (var cube in actualGroup.Cubes)
        {
            MatchHighestType = Math.Max(MatchHighestType, cube.CubeType);
        }

        actualGroup.Rotation.ResetRotation();
        _state = MovementStateType.Waiting;
        CheckForGameOver();
    }

    /// <summary>Ends the game when the board (with the hanging group) has a collision; the failed group stays where it is.</summary>
    public void CheckForGameOver()
    {
        if (Required.Of(CubeArray.Instance, nameof(Movement))?.UpdateHasCubeMatrixAndCheckIntersection() != true)
        {
            return;
        }

        _state = MovementStateType.GameOver;
        GameOverEvent?.Invoke();
        if (!_reportsToGame)
        {
            return;
        }

        Required.Of(GameManager.Instance, nameof(Movement))?.SyncScoreToLeaderBoard();
        Required.Of(_statistics, nameof(Movement))?.RecordGameOver();
        Required.Of(MainMenu.Instance, nameof(Movement))?.ShowGameOverWindow();
    }

    /// <summary>
    /// Falling: every free cube moves down by speed × frame time unless the cell below its next position
    /// was taken at the start of the frame or is below the floor; then it rests on its cell's bottom.
    /// </summary>
    public void MoveCubes()
    {
        var cubes = Required.Of(SceneCubesController.Instance, nameof(Movement))?.GetAllCubes();
        if (cubes is null)
        {
            return;
        }

        _cubeByPosition.Clear();
        foreach (var cube in cubes)
        {
            if (cube.CanMove)
            {
                var p = cube.CubeTransform.Position;
                _cubeByPosition.TryAdd(FloorToInt(p.X), FloorToInt(p.Y), cube);
            }
        }

        var step = _speed * Clock.DeltaTime;
        foreach (var cube in cubes)
        {
            if (!cube.CanMove)
            {
                continue;
            }

            var transform = cube.CubeTransform;
            var p = transform.Position;
            var newY = p.Y - step;
            var targetRow = FloorToInt(newY);
            // The cube rests when the cell it moves into holds another cube or lies below the floor;
            // inside its own cell or an empty one it keeps falling.
            var blocked = _cubeByPosition.TryGetValue(FloorToInt(p.X), targetRow, out var owner)
                ? !ReferenceEquals(owner, cube)
                : targetRow < 0;
            if (blocked)
            {
                cube.IsFinishMoving = true;
                if (!IsWholeNumber(p.Y))
                {
                    transform.Position = p with { Y = MathF.Floor(p.Y) };
                }
            }
            else
            {
                cube.IsFinishMoving = false;
                transform.Position = p with { Y = newY };
            }
        }
    }

    /// <summary>
    /// The loop's entry: "state", "has", and for a hanging group its template "index" and its cubes' types
    /// "cube0" … "cube3" in block order. Column and rotation are not saved.
    /// </summary>
    public IDictionary<string, object?> SaveToDictionary()
    {
        var data = new SaveDictionary();
        var hasGroup = HasActualGroup;
        var cubes = hasGroup ? actualGroup!.Cubes : null;
        var has = hasGroup;
        if (cubes is not null && cubes.Count != 4)
        {
            ConsoleLog.LogError(string.Format(CultureInfo.InvariantCulture, "Fail load Movement. Wrong cubes count: {0}", cubes.Count));
            has = false;
        }

        data.SetInt("state", (int)_state, 0, true);
        data.SetBool("has", has, false, true);
        if (hasGroup)
        {
            data.SetInt("index", actualGroup!.Index, 0, true);
            if (cubes!.Count == 4)
            {
                for (var i = 0; i < 4; i++)
                {
                    data.SetInt(_groupCubeKeys[i], cubes[i].CubeType, 0, true);
                }
            }
        }

        return data;
    }

    /// <summary>
    /// Restores the loop's state and a saved group, which comes back in rotation 0 at the spawn position and
    /// is tested against the board at once. An absent entry reads as game over with no group.
    /// </summary>
    public void LoadFromDictionary(IDictionary<string, object?>? data)
    {
        if (FindSaveFault(data, Required.Of(GroupSpawner.Instance, nameof(Movement))?.groups.Count ?? 0) is { } fault)
        {
            throw new InvalidDataException("The saved movement cannot be loaded: " + fault);
        }

        _respawnTimer = _respawnTime;
        _logic2048Timer = _logic2048Time;
        _state = (MovementStateType)data.GetInt("state", 0);
        if (!data.GetBool("has", false))
        {
            return;
        }

        var index = data.GetInt("index", 0);
        var cube0 = data.GetInt(_groupCubeKeys[0], 0);
        var cube1 = data.GetInt(_groupCubeKeys[1], 0);
        var cube2 = data.GetInt(_groupCubeKeys[2], 0);
        var cube3 = data.GetInt(_groupCubeKeys[3], 0);
        ReleaseGroup();
        var spawner = Required.Of(GroupSpawner.Instance, nameof(Movement)) ?? throw new InvalidOperationException("No GroupSpawner in the scene.");
        actualGroup = spawner.SpawnSpecific(index, cube0, cube1, cube2, cube3);
        actualGroup.Rotation.ResetRotation();
        _state = MovementStateType.Waiting;
        CheckForGameOver();
    }

    /// <summary>What makes a saved "movement" entry impossible, or null when it is a real one (the save table's rules).</summary>
    public static string? FindSaveFault(IDictionary<string, object?>? data, int templateCount) => SaveCheck.FindMovementFault(data, templateCount);

    protected override void Awake()
    {
        if (!Singleton.ClaimOrDestroySelf(ref _instance, this))
        {
            return;
        }
    }

    protected override void Update()
    {
        // Frozen, the timers keep what they had left, so play resumes exactly where it stood.
        var frozen = IsFrozen;
        if (frozen != _wasFrozen)
        {
            _wasFrozen = frozen;
            if (_state != MovementStateType.GameOver)
            {
                InputEvent?.Invoke(new ReplayInput(StepCount, frozen ? ReplayInputKind.Pause : ReplayInputKind.Resume));
            }
        }

        if (_state == MovementStateType.GameOver || frozen)
        {
            return;
        }

        StepCount++;

        var deltaTime = Clock.DeltaTime;
        MoveCubes();
        CheckDroppedGroupAtRest();

        _logic2048Timer -= deltaTime;
        if (_logic2048Timer <= 0)
        {
            _logic2048Timer = _logic2048Time;
            Logic2048();
        }

        if (_state == MovementStateType.Waiting && !HasActualGroup)
        {
            SpawnNew();
        }

        if (_state == MovementStateType.Moving)
        {
            _respawnTimer -= deltaTime;
            if (_respawnTimer <= 0)
            {
                SpawnNew();
            }
        }
    }

    protected override void OnDestroy()
    {
        Singleton.Release(ref _instance, this);
    }

    /// <summary>Raises <see cref="GroupCameToRestEvent"/> once for each dropped group all of whose cubes now rest.</summary>
    private void CheckDroppedGroupAtRest()
    {
        var first = 0;
        for (var g = 0; g < _droppedGroupSizes.Count;)
        {
            var size = _droppedGroupSizes[g];
            if (!IsAtRest(first, size))
            {
                first += size;
                g++;
                continue;
            }

            _droppedCubes.RemoveRange(first, size);
            _droppedGroupSizes.RemoveAt(g);
            GroupCameToRestEvent?.Invoke();
        }
    }

    private bool IsAtRest(int first, int count)
    {
        for (var i = first; i < first + count; i++)
        {
            var cube = _droppedCubes[i];
            if (cube.CanMove && !cube.IsFinishMoving)
            {
                return false;
            }
        }

        return true;
    }

    private static int FloorToInt(float value) => (int)MathF.Floor(value);

    /// <summary>y counts as whole when it differs from its truncation by no more than the smallest positive float.</summary>
    private static bool IsWholeNumber(float y) => MathF.Abs(y - MathF.Truncate(y)) <= float.Epsilon;

    private void ReleaseGroup()
    {
        if (!HasActualGroup)
        {
            return;
        }

        actualGroup!.FreeCubes();
        Destroy(actualGroup.SceneObject);
    }
}
