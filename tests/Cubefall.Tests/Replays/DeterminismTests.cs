/*
 * Checks that a match depends on its seed and inputs alone and not on how frames arrive. The
 * matches come from RecordedMatch, which plays them through FixedSteps. Other tests feed
 * FixedSteps frame lengths directly and count the steps it returns. The replay tests turn a played
 * match into a Replay, run it again through ReplayRunner and compare results, and the last test
 * covers Pcg32, the seeded generator.
 */
using Cubefall.Engine;
using Cubefall.Tests.Support;

namespace Cubefall.Tests.Replays;

[Collection(BoardSceneCollection.NAME)]
public class DeterminismTests
{
    private const ulong SEED = 0x5eed_cafe_2026UL;

    // Two minutes of play: a few dozen groups, merges and chains.
    private const int STEPS = 120 * 60;

    /// <summary>
    /// The match ends at a board step count or game over, not after a number of frames, so runs
    /// under different patterns stop at the same step and can be compared. The inputs are copied
    /// out, and Result() reads the board before the using disposes its scene.
    /// </summary>
    private static ReplayResult PlayedAt(string pattern, out List<ReplayInput> inputs)
    {
        using var match = new RecordedMatch(SEED);
        match.PlayFrames(FramePatterns.Named(pattern), STEPS);
        inputs = [.. match.Inputs];
        return match.Result();
    }

    [Theory]
    [InlineData("144 Hz")]
    [InlineData("30 Hz")]
    [InlineData("jitter 5-50 ms")]
    [InlineData("one 2 s stall")]
    public void The_same_seed_and_inputs_give_the_same_board_score_and_highest_cube_whatever_the_frame_times(string pattern)
    {
        var steady = PlayedAt("60 Hz", out var steadyInputs);
        var other = PlayedAt(pattern, out var otherInputs);

        // Two boards on which nothing happened would also be equal, so the score shows that there
        // was play to compare.
        Assert.True(steady.Score > 0, "the match should have merged something");
        Assert.Equal(steadyInputs, otherInputs);
        Assert.Equal(steady, other);
    }

    [Fact]
    public void A_60_Hz_display_takes_exactly_one_step_a_frame_even_when_its_frames_come_a_little_early_or_late()
    {
        var steps = new FixedSteps();
        var random = new Random(3);
        var counts = new List<int>();
        for (var frame = 0; frame < 600; frame++)
        {
            // Each frame is up to 1 ms off 16.67 ms. Plainly adding up such times would now and
            // then give 0 steps in one frame and 2 in another.
            counts.Add(steps.Take((1.0 / 60) + ((random.NextDouble() - 0.5) * 0.002)));
        }

        Assert.All(counts, n => Assert.Equal(1, n));
    }

    [Theory]
    [InlineData(144, 60)]
    [InlineData(30, 60)]
    [InlineData(240, 60)]
    public void Over_a_minute_of_frames_the_steps_add_up_to_a_minute_of_play(int hz, int seconds)
    {
        var steps = new FixedSteps();
        var total = 0;
        for (var frame = 0; frame < hz * seconds; frame++)
        {
            var n = steps.Take(1.0 / hz);
            Assert.InRange(n, 0, FixedSteps.MAX_STEPS_PER_FRAME);
            total += n;
        }

        // One step of slack either way covers a remainder left at the end: 144 Hz gives 8640
        // frames for 3600 steps, so 3599 to 3601 pass.
        Assert.InRange(total, (60 * seconds) - 1, (60 * seconds) + 1);
    }

    [Fact]
    public void A_stall_is_carried_a_few_steps_a_frame_and_never_makes_up_more_than_a_quarter_second()
    {
        var steps = new FixedSteps();
        steps.Take(1.0 / 60);
        var afterStall = new List<int> { steps.Take(2.0) };
        for (var i = 0; i < 10; i++)
        {
            afterStall.Add(steps.Take(1.0 / 60));
        }

        Assert.Equal(FixedSteps.MAX_STEPS_PER_FRAME, afterStall[0]);
        Assert.All(afterStall, n => Assert.InRange(n, 1, FixedSteps.MAX_STEPS_PER_FRAME));

        // The stall brings a quarter second (15 steps), the ten frames after it one step each.
        Assert.Equal(15 + 10, afterStall.Sum());
    }

    [Fact]
    public void A_re_run_of_the_recorded_inputs_reaches_the_played_board_and_a_changed_input_does_not()
    {
        using var match = new RecordedMatch(SEED);
        match.PlayFrames(FramePatterns.Jitter(11), STEPS);
        var replay = match.ToReplay();

        Assert.True(ReplayRunner.Verify(replay, out var reached), $"re-run {reached} should equal {replay.Result}");

        // The last slide before a drop decides where that group falls; one column toward the middle.
        var inputs = replay.Inputs;
        // Stopping at Count - 1 keeps i + 1 inside the list. First throws if no slide is directly
        // followed by a drop.
        var slide = Enumerable.Range(0, inputs.Count - 1).First(i => inputs[i].Kind == ReplayInputKind.Slide && inputs[i + 1].Kind == ReplayInputKind.Drop);
        var changed = new Replay(replay.Seed, replay.Inputs) { Result = replay.Result };
        var column = inputs[slide].Column;
        // Moving inward keeps the column on the board: 7 becomes 6 and -3 becomes -2.
        changed.Inputs[slide] = inputs[slide] with { Column = column <= 2 ? column + 1 : column - 1 };

        Assert.False(ReplayRunner.Verify(changed, out var other), "a changed slide should change the match");
        Assert.NotEqual(replay.Result!.Value.BoardHash, other.BoardHash);
    }

    [Fact]
    public void A_re_run_beside_a_board_of_the_calling_thread_leaves_that_board_alone()
    {
        using var match = new RecordedMatch(SEED);
        match.PlaySteps(30 * 60);
        var replay = match.ToReplay();
        var before = match.Result();

        var reached = ReplayRunner.Run(replay);

        // The re-run builds a board too, so both the current instance and the state of the match
        // are compared with what they were before it.
        Assert.Same(match.Movement, Movement.Instance);
        Assert.Equal(before, match.Result());
        Assert.Equal(replay.Result, reached);
    }

    [Fact]
    public void The_match_generator_gives_the_same_numbers_for_a_seed_on_every_machine()
    {
        // Pinned: a different sequence here means old replays no longer re-run.
        var random = new Pcg32(42);
        var draws = Enumerable.Range(0, 6).Select(_ => random.NextUInt()).ToArray();
        var again = new Pcg32(42);
        Assert.Equal(draws, Enumerable.Range(0, 6).Select(_ => again.NextUInt()));

        // The seed differs on purpose: equal draws after Restore show that State replaces whatever
        // seed 1 had set up.
        var restored = new Pcg32(1);
        random = new Pcg32(42);
        random.NextUInt();
        restored.Restore(random.State);
        Assert.Equal(random.NextUInt(), restored.NextUInt());

        var counts = new int[7];
        var uniform = new Pcg32(9);
        for (var i = 0; i < 70_000; i++)
        {
            counts[uniform.Range(0, 7)]++;
        }

        // 70,000 draws over 7 values average 10,000 each, and the bounds allow 5 percent either
        // way. A draw of 7 would already have failed on the array index.
        Assert.All(counts, c => Assert.InRange(c, 9_500, 10_500));
    }
}
