namespace Cubefall.Server.Verification;

/// <summary>
/// Re-runs replays with the game's own rules assembly: the same board, generator and step loop the
/// game plays, without a window. A replay says what it reached; the score counts when the re-run of
/// its inputs reaches exactly that (steps, score, highest cube and the board's hash). A re-run is
/// bounded: replays of more than two hours of play are refused, and one that runs too long is stopped.
/// </summary>
public sealed class GameReplayVerifier : IReplayVerifier
{
    /// <summary>The longest match a replay may claim: two hours of fixed steps.</summary>
    public const int MAX_STEPS = 2 * 60 * 60 * 60;

    private static readonly TimeSpan _runLimit = TimeSpan.FromSeconds(20);

    public int RulesVersion => Replay.RULES_VERSION;

    public (int Width, int Height) BoardSize => (ReplayBoard.COLUMNS, ReplayBoard.ROWS);

    public ReplayCheck Check(byte[] replay)
    {
        var read = Read(replay);
        var recorded = read.Result!.Value;
        if (read.RulesVersion != Replay.RULES_VERSION)
        {
            return new ReplayCheck(read.Seed, read.RulesVersion, recorded.Score, Number(recorded.HighestType), 0, 0, false);
        }

        var reached = Run(read, null);
        return new ReplayCheck(read.Seed, read.RulesVersion, recorded.Score, Number(recorded.HighestType), reached.Score, Number(reached.HighestType),
            recorded == reached);
    }

    public IReadOnlyList<BoardFrame> Boards(byte[] replay)
    {
        var read = Read(replay);
        if (read.RulesVersion != Replay.RULES_VERSION)
        {
            throw new UnreadableReplayException($"the replay was played by rules version {read.RulesVersion}, this server plays {Replay.RULES_VERSION}");
        }

        var frames = new List<BoardFrame>();
        Run(read, board =>
        {
            var cells = new int[ReplayBoard.COLUMNS * ReplayBoard.ROWS];
            for (var row = 0; row < ReplayBoard.ROWS; row++)
            {
                for (var column = 0; column < ReplayBoard.COLUMNS; column++)
                {
                    cells[(row * ReplayBoard.COLUMNS) + column] = (int)board.CellNumber(column, row);
                }
            }

            frames.Add(new BoardFrame(board.Steps, board.Score, cells));
        });
        return frames;
    }

    private static Replay Read(byte[] bytes)
    {
        Replay replay;
        try
        {
            replay = ReplayCodec.Read(bytes);
        }
        catch (ReplayFormatException e)
        {
            throw new UnreadableReplayException(e.Message);
        }

        if (replay.Result is not { } recorded)
        {
            throw new UnreadableReplayException("the replay records no result to check");
        }

        if (recorded.Steps is < 0 or > MAX_STEPS)
        {
            throw new UnreadableReplayException($"the replay claims {recorded.Steps} steps; a match here has at most {MAX_STEPS}");
        }

        return replay;
    }

    private static ReplayResult Run(Replay replay, Action<ReplayBoard>? placed)
    {
        using var limit = new CancellationTokenSource(_runLimit);
        try
        {
            var reached = ReplayRunner.Run(replay, new ReplayRunOptions { GroupPlaced = placed, Cancellation = limit.Token });
            return limit.IsCancellationRequested ? throw new UnreadableReplayException("the replay's re-run took too long") : reached;
        }
        catch (ReplayFormatException e)
        {
            throw new UnreadableReplayException(e.Message);
        }
    }

    private static int Number(int highestType) => highestType is >= 0 and < 30 ? 1 << (highestType + 1) : 0;
}
