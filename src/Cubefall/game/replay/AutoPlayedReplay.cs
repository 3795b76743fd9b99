/// <summary>
/// A match the built-in player plays on a board of its own, recorded as a replay: for benchmarks, the
/// viewer's screenshots and anyone who needs a real match without a window.
/// </summary>
public static class AutoPlayedReplay
{
    /// <summary>Plays from <paramref name="seed"/> for <paramref name="steps"/> steps (or to game over) and returns the replay with the state reached.</summary>
    public static Replay Play(ulong seed, int steps, float actionDelay = 0.12f) => OwnBoardThread.Run(() => PlayHere(seed, steps, actionDelay));

    private static Replay PlayHere(ulong seed, int steps, float actionDelay)
    {
        using var match = new SimulatedMatch(seed);
        var inputs = new List<ReplayInput>(4096);
        var movement = match.Board.Movement;
        movement.InputEvent += inputs.Add;
        match.AddAutoPlayer(actionDelay);
        while (movement.StepCount < steps && movement.State != MovementStateType.GameOver)
        {
            match.Step();
        }

        var board = new ReplayBoard();
        board.Capture(movement);
        return new Replay(seed, inputs) { Result = board.ToResult(movement.State == MovementStateType.GameOver) };
    }

    /// <summary>The first of the seeds from <paramref name="firstSeed"/> on whose match lasts <paramref name="steps"/> steps, or the longest of <paramref name="tries"/>.</summary>
    public static Replay PlayLasting(ulong firstSeed, int steps, int tries = 20, float actionDelay = 0.12f)
    {
        Replay? longest = null;
        for (var i = 0; i < tries; i++)
        {
            var replay = Play(firstSeed + (ulong)i, steps, actionDelay);
            if (longest is null || replay.Result!.Value.Steps > longest.Result!.Value.Steps)
            {
                longest = replay;
            }

            if (replay.Result!.Value.Steps >= steps)
            {
                break;
            }
        }

        return longest!;
    }
}
