using System.Globalization;
using Cubefall.Engine;

/// <summary>What a re-run may report besides its result.</summary>
public sealed class ReplayRunOptions
{
    /// <summary>Called each time a dropped group has come to rest, with the board then (the instance is reused: copy what you keep).</summary>
    public Action<ReplayBoard>? GroupPlaced { get; init; }

    /// <summary>Called after every step with the loop and every cube in play (read them, change nothing).</summary>
    public Action<Movement, IReadOnlyList<Cube>>? Stepped { get; init; }

    /// <summary>Stops a long re-run early (the result then stands where it stopped).</summary>
    public CancellationToken Cancellation { get; init; }
}

/// <summary>
/// Re-runs a replay without a window: a board scene of its own, the match's seed, the inputs at their
/// steps, every step 1/60 s, exactly as the game ran them. The board's singletons belong to the thread
/// that builds the board, so a re-run called from a thread that already has a board (the game's own)
/// runs on a thread of its own; the call returns when it is done. Thread-safe: re-runs on different
/// threads never meet.
/// </summary>
public static class ReplayRunner
{
    /// <summary>Re-runs <paramref name="replay"/> up to its recorded end (or its last input when it records none).</summary>
    public static ReplayResult Run(Replay replay, ReplayRunOptions? options = null)
    {
        ArgumentNullException.ThrowIfNull(replay);
        if (replay.RulesVersion != Replay.RULES_VERSION)
        {
            throw new ReplayFormatException(string.Format(
                CultureInfo.InvariantCulture,
                "The replay was played under rules version {0}; this game plays version {1}.",
                replay.RulesVersion,
                Replay.RULES_VERSION));
        }

        return OwnBoardThread.Run(() => RunHere(replay, options));
    }

    /// <summary>Whether a re-run of <paramref name="replay"/> reaches exactly the state the file records.</summary>
    public static bool Verify(Replay replay, out ReplayResult reached)
    {
        reached = Run(replay);
        return replay.Result is { } recorded && recorded == reached;
    }

    private static ReplayResult RunHere(Replay replay, ReplayRunOptions? options)
    {
        using var match = new SimulatedMatch(replay.Seed);
        var movement = match.Board.Movement;
        var board = new ReplayBoard();
        var cancel = options?.Cancellation ?? CancellationToken.None;
        if (options?.GroupPlaced is { } placed)
        {
            movement.GroupCameToRestEvent += () =>
            {
                board.Capture(movement);
                placed(board);
            };
        }

        var inputs = replay.Inputs;
        var end = replay.Result?.Steps ?? (inputs.Count > 0 ? inputs[^1].Step : 0);
        var next = 0;
        var cubes = match.Board.Controller.GetAllCubes();
        while (true)
        {
            while (next < inputs.Count && inputs[next].Step <= movement.StepCount)
            {
                match.Apply(inputs[next++]);
            }

            if (movement.StepCount >= end || movement.State == MovementStateType.GameOver || cancel.IsCancellationRequested)
            {
                break;
            }

            match.Step();
            options?.Stepped?.Invoke(movement, cubes);
        }

        board.Capture(movement);
        return board.ToResult(movement.State == MovementStateType.GameOver);
    }
}

/// <summary>
/// A board scene of its own that plays one match from a seed, step by step, with inputs applied between
/// steps as the player's commands reach the game's board.
/// </summary>
public sealed class SimulatedMatch : IDisposable
{
    private readonly Scene _scene;

    /// <remarks>A thread holds one board: on a thread that has one already, make the match on another (<see cref="OwnBoardThread"/>).</remarks>
    public SimulatedMatch(ulong seed)
    {
        if (Movement.Instance is not null)
        {
            throw new InvalidOperationException("This thread has a board already; a simulated match needs a thread of its own.");
        }

        _scene = new Scene();
        Board = BoardSceneContent.Build(_scene);
        Board.Movement.RunAsSimulation();
        Board.Movement.StartAsNewGame(seed);
    }

    public BoardScene Board { get; }

    /// <summary>One fixed step of 1/60 s.</summary>
    public void Step() => _scene.Tick(FixedSteps.STEP_SECONDS);

    /// <summary>Lets the built-in player play this match (its inputs reach the board as a player's do).</summary>
    public void AddAutoPlayer(float actionDelay) => _scene.CreateObject("AutoPlayer").AddComponent<AutoPlayer>().Init(actionDelay, Board.Movement, Board.Controller);

    /// <summary>Applies one input as the game's controls do.</summary>
    public void Apply(ReplayInput input)
    {
        var movement = Board.Movement;
        switch (input.Kind)
        {
            case ReplayInputKind.Slide:
                movement.SetPosX(input.Column);
                break;
            case ReplayInputKind.TurnLeft:
                movement.RotateLeft();
                break;
            case ReplayInputKind.TurnRight:
                movement.RotateRight();
                break;
            case ReplayInputKind.Drop:
                movement.Shoot();
                break;
            case ReplayInputKind.Reload:
                Reload();
                break;
            default:
                // Pauses take no steps: play stood still, and the step count says so.
                break;
        }
    }

    public void Dispose()
    {
        foreach (var root in _scene.Roots.ToList())
        {
            _scene.Destroy(root);
        }

        _scene.Tick(0f);
        _scene.Host.Dispose();
    }

    /// <summary>The match as a saved game brings it back: the board's entries saved, the board emptied, the entries loaded.</summary>
    private void Reload()
    {
        var (controller, movement, spawner) = (Board.Controller, Board.Movement, Board.Spawner);
        var cubes = controller.SaveToDictionary();
        var loop = movement.SaveToDictionary();
        var next = spawner.SaveToDictionary();
        movement.Clear();
        controller.Clear();
        controller.LoadFromDictionary(cubes);
        movement.LoadFromDictionary(loop);
        spawner.LoadFromDictionary(next);
    }
}

/// <summary>
/// Runs work that builds a board of its own: on the calling thread when it has no board, else on a
/// thread of its own (the board's singletons belong to their thread), returning when it is done.
/// </summary>
public static class OwnBoardThread
{
    public static T Run<T>(Func<T> work)
    {
        if (Movement.Instance is null)
        {
            return work();
        }

        T result = default!;
        System.Runtime.ExceptionServices.ExceptionDispatchInfo? failure = null;
        var thread = new Thread(() =>
        {
            try
            {
                result = work();
            }
            catch (Exception e)
            {
                failure = System.Runtime.ExceptionServices.ExceptionDispatchInfo.Capture(e);
            }
        })
        { IsBackground = true, Name = "Own board" };
        thread.Start();
        thread.Join();
        failure?.Throw();
        return result;
    }
}
