using Cubefall.Engine;

namespace Cubefall.Tests.Replays;

/// <summary>
/// Plays matches for the replay tests: a board of its own with the built-in player, its inputs caught as
/// the board sees them, driven frame by frame through the window's fixed steps.
/// </summary>
public sealed class RecordedMatch : IDisposable
{
    public RecordedMatch(ulong seed, float actionDelay = 0.05f)
    {
        Seed = seed;
        Scene = new Scene();
        Board = BoardSceneContent.Build(Scene);
        Board.Movement.RunAsSimulation();
        Board.Movement.InputEvent += Inputs.Add;
        Scene.CreateObject("AutoPlayer").AddComponent<AutoPlayer>().Init(actionDelay, Board.Movement, Board.Controller);
        Board.Movement.StartAsNewGame(seed);
    }

    public ulong Seed { get; }

    public Scene Scene { get; }

    public BoardScene Board { get; }

    public List<ReplayInput> Inputs { get; } = [];

    public Movement Movement => Board.Movement;

    public bool Over => Movement.State == MovementStateType.GameOver;

    /// <summary>Runs frames of the given lengths through <see cref="FixedSteps"/> until <paramref name="steps"/> board steps (or game over).</summary>
    public void PlayFrames(IEnumerable<double> frameSeconds, int steps)
    {
        var fixedSteps = new FixedSteps();
        foreach (var frame in frameSeconds)
        {
            for (var n = fixedSteps.Take(frame); n > 0; n--)
            {
                if (Movement.StepCount >= steps || Over)
                {
                    return;
                }

                Scene.Tick(FixedSteps.STEP_SECONDS);
            }
        }
    }

    /// <summary>Steps the scene until <paramref name="steps"/> board steps or game over.</summary>
    public void PlaySteps(int steps)
    {
        while (Movement.StepCount < steps && !Over)
        {
            Scene.Tick(FixedSteps.STEP_SECONDS);
        }
    }

    public ReplayResult Result()
    {
        var board = new ReplayBoard();
        board.Capture(Movement);
        return board.ToResult(Over);
    }

    public Replay ToReplay() => new(Seed, Inputs) { Result = Result() };

    public void Dispose()
    {
        foreach (var root in Scene.Roots.ToList())
        {
            Scene.Destroy(root);
        }

        Scene.Tick(0f);
        Scene.Host.Dispose();
    }
}

/// <summary>Frame-time patterns of real displays and machines, in seconds, endless.</summary>
public static class FramePatterns
{
    public static IEnumerable<double> Steady(double hz)
    {
        while (true)
        {
            yield return 1.0 / hz;
        }
    }

    /// <summary>Frames of 5 to 50 ms in a repeatable random order.</summary>
    public static IEnumerable<double> Jitter(int seed)
    {
        var random = new Random(seed);
        while (true)
        {
            yield return 0.005 + (random.NextDouble() * 0.045);
        }
    }

    /// <summary>60 Hz with one 2-second frame after the first ten seconds.</summary>
    public static IEnumerable<double> OneStall()
    {
        var frame = 0;
        while (true)
        {
            yield return ++frame == 600 ? 2.0 : 1.0 / 60;
        }
    }

    public static IEnumerable<double> Named(string name) => name switch
    {
        "60 Hz" => Steady(60),
        "144 Hz" => Steady(144),
        "30 Hz" => Steady(30),
        "jitter 5-50 ms" => Jitter(7),
        "one 2 s stall" => OneStall(),
        _ => throw new ArgumentException(name),
    };
}
