namespace Cubefall.Server.Tests;

/// <summary>
/// Plays a whole match on a seed with the game's rules and a simple player of its own (slide towards
/// the lowest columns, sometimes turn, drop), and gives the replay the game would write: its inputs as
/// the board reported them and the state it reached. A variant gives another player on the same seed.
/// </summary>
public static class ReplayMaker
{
    public static Replay Play(ulong seed, int variant, int maxSteps = 60 * 60 * 10)
    {
        var random = new Random(variant);
        using var match = new SimulatedMatch(seed);
        var movement = match.Board.Movement;
        var inputs = new List<ReplayInput>();
        movement.InputEvent += inputs.Add;
        var nextAction = 0;
        var board = new ReplayBoard();
        while (movement.State != MovementStateType.GameOver && movement.StepCount < maxSteps)
        {
            if (movement.HasActualGroup && movement.StepCount >= nextAction)
            {
                var step = movement.StepCount;
                board.Capture(movement);
                match.Apply(new ReplayInput(step, ReplayInputKind.Slide, LowColumn(board, random)));
                if (random.Next(3) == 0)
                {
                    match.Apply(new ReplayInput(step, ReplayInputKind.TurnRight));
                }

                match.Apply(new ReplayInput(step, ReplayInputKind.Drop));
                nextAction = step + random.Next(2, 30);
            }

            match.Step();
        }

        board.Capture(movement);
        return new Replay(seed, inputs) { Result = board.ToResult(movement.State == MovementStateType.GameOver) };
    }

    // The origin whose two columns stand lowest (the hanging group's own cells, near the top, do not count).
    private static int LowColumn(ReplayBoard board, Random random)
    {
        int best = 0, bestHeight = int.MaxValue;
        foreach (var column in Enumerable.Range(0, ReplayBoard.COLUMNS - 1).OrderBy(_ => random.Next()))
        {
            var height = Math.Max(Height(board, column), Height(board, column + 1));
            if (height < bestHeight)
            {
                (best, bestHeight) = (column, height);
            }
        }

        return best;
    }

    private static int Height(ReplayBoard board, int column)
    {
        var height = 0;
        for (var row = 0; row < ReplayBoard.ROWS - 4; row++)
        {
            if (board.CellType(column, row) != ReplayBoard.EMPTY)
            {
                height = row + 1;
            }
        }

        return height;
    }

    public static byte[] Bytes(ulong seed, int variant) => ReplayCodec.Write(Play(seed, variant));
}
