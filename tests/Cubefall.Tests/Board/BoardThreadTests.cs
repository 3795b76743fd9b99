using Cubefall.Tests.Support;

namespace Cubefall.Tests.Board;

/// <summary>
/// A thread knows one board. The window builds its scene on a start-up thread and plays it on the main
/// thread, which adopts the board first.
/// </summary>
[Collection(BoardSceneCollection.NAME)]
public class BoardThreadTests
{
    private const ulong SEED = 0x0b0a_2d7e_2026UL;

    // Long enough for a few dozen drops, merges and chains.
    private const int STEPS = 60 * 60;

    [Fact]
    public void A_board_built_on_another_thread_and_adopted_plays_as_one_built_on_the_playing_thread()
    {
        var builtHere = OwnBoardThread.Run(() =>
        {
            using var match = new SimulatedMatch(SEED);
            return Play(match);
        });

        var builtThere = Built(SEED);
        var adopted = OwnBoardThread.Run(() =>
        {
            builtThere.Board.AdoptOnThisThread();
            Assert.Same(builtThere.Board.Movement, Movement.Instance);
            Assert.Same(builtThere.Board.Controller, SceneCubesController.Instance);
            Assert.Same(builtThere.Board.CubeArray, CubeArray.Instance);
            Assert.Same(builtThere.Board.Spawner, GroupSpawner.Instance);
            var result = Play(builtThere);
            builtThere.Dispose();
            return result;
        });

        Assert.True(builtHere.Score > 0, "the match should have merged something");
        Assert.Equal(builtHere, adopted);
    }

    [Fact]
    public void A_thread_that_plays_a_board_refuses_to_adopt_another()
    {
        var other = Built(SEED);
        OwnBoardThread.Run(() =>
        {
            using var own = new SimulatedMatch(SEED);
            var refused = Assert.Throws<InvalidOperationException>(other.Board.AdoptOnThisThread);
            Assert.Contains("has a SceneCubesController of its own", refused.Message);
            Assert.Same(own.Board.Movement, Movement.Instance);
            return 0;
        });
    }

    // A match made on a thread that ends at once, as the window's start-up thread does.
    private static SimulatedMatch Built(ulong seed)
    {
        SimulatedMatch? match = null;
        var builder = new Thread(() => match = new SimulatedMatch(seed));
        builder.Start();
        builder.Join();
        return match!;
    }

    // Slides across the columns and drops every half second.
    private static ReplayResult Play(SimulatedMatch match)
    {
        for (var step = 1; step <= STEPS; step++)
        {
            if (step % 30 == 0)
            {
                match.Apply(new ReplayInput(step, ReplayInputKind.Slide, (step / 30) % 8 - 3));
                match.Apply(new ReplayInput(step, ReplayInputKind.Drop));
            }

            match.Step();
        }

        var board = new ReplayBoard();
        board.Capture(match.Board.Movement);
        return board.ToResult(match.Board.Movement.State == MovementStateType.GameOver);
    }
}
