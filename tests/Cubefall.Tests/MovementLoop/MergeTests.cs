/*
 * Checks which neighbouring cubes merge, which one survives, and what a merge does to score,
 * events and pools. Most tests start from MergeBoard, place cubes and call MergeStep, which covers
 * exactly one merge interval; Board then turns the result into text that can be compared. The
 * order of placing matters, because it sets the order in which cubes are tried. Extra frames
 * between MergeBoard and MergeStep would shift the merge step away from the first frame of the
 * call.
 */
using Cubefall.Engine;
using Cubefall.Tests.Support;

namespace Cubefall.Tests.MovementLoop;

[Collection(BoardSceneCollection.NAME)]
public class MergeTests
{
    private const float DT = 0.125f;

    // Half a unit per frame and a merge step every fourth frame (exact in binary), timed so that each
    // MergeStep call runs the merge step in its first frame and the removal pass in its second.
    private static BoardTestScene MergeBoard()
    {
        var t = new BoardTestScene();
        t.HoldSpawns(speed: 4f, mergeInterval: 0.5f);
        // Three frames use up 0.375 of the 0.5 seconds, so the next frame a test runs is the one
        // with the merge step.
        t.Tick(3, DT);
        return t;
    }

    /// <summary>
    /// Four frames of 0.125 seconds make one merge interval of 0.5 seconds.
    /// </summary>
    private static void MergeStep(BoardTestScene t) => t.Tick(4, DT);

    /// <summary>
    /// Places the cubes in argument order and returns them in that order.
    /// </summary>
    private static Cube[] Place(BoardTestScene t, params (int Type, float X, float Y)[] cubes) =>
        [.. cubes.Select(c => t.Place(c.Type, c.X, c.Y))];

    /// <summary>
    /// Writes living cubes as type@column,row, sorted by column and then from the bottom up, so the
    /// text doesn't depend on the order of the cube list.
    /// </summary>
    private static string Board(BoardTestScene t) =>
        string.Join(" ", t.CubesInGame.Where(c => c.IsCubeAlive).OrderBy(c => c.Transform.Position.X).ThenBy(c => c.Transform.Position.Y)
            .Select(c => $"{c.CubeType}@{BoardTestScene.Column(c)},{BoardTestScene.Row(c)}"));

    [Fact]
    public void Two_resting_twos_side_by_side_merge_into_a_four_in_the_first_cubes_place()
    {
        using var t = MergeBoard();
        var (first, second) = (t.Place(0, 2, 0), t.Place(0, 3, 0));

        MergeStep(t);

        // Type 1 shows 2 << 1 = 4. The surviving cube changes type, label and material in place,
        // while its partner goes to pool 0, the pool of the type it still has.
        Assert.Equal(1, first.CubeType);
        Assert.Equal("4", first.SceneObject.GetComponent<TextLabel>()!.Text);
        Assert.Same(CubePalette.Materials[1], first.SceneObject.GetComponent<MeshRenderer>()!.Material);
        Assert.Equal(1, first.SceneObject.GetComponent<EffectAnimation>()!.PlayCount);
        Assert.True(second.IsDestroyed, "the partner is back in its pool");
        Assert.Equal(1, t.Controller.GetCubePool(0).Count);
        Assert.Equal("1@2,0", Board(t));
        // The score grows by the new type index, here 1, and not by the number shown on the cube.
        Assert.Equal(1, t.Game!.Score);
        Assert.Equal(1, t.Game.MaxCubeType);
        Assert.Equal(1, t.Audio!.MergeCount);
        Assert.Equal(["CubesMerged|4|"], t.Analytics!.Events);
    }

    /// <summary>
    /// Each case holds a description, the cubes in placing order and the expected Board text. The
    /// first shows that a diagonal contact is enough for a merge. In the third the two at (1, 0) is
    /// placed first and still disappears, while the one at (0, 0) becomes the four, so placing
    /// order alone doesn't choose the survivor. In the last, the equal twos are two columns apart
    /// and don't touch.
    /// </summary>
    public static TheoryData<string, (int Type, float X, float Y)[], string> OneStepCases => new()
    {
        { "twos touching only diagonally", [(0, 0, 0), (3, 1, 0), (0, 1, 1)], "1@0,0 3@1,0" },
        { "three twos in a row: the left one becomes a four, the right one is left alone", [(0, 0, 0), (0, 1, 0), (0, 2, 0)], "1@0,0 0@2,0" },
        {
            "the tried two is deleted when its partner touches a four lower than the four beside it",
            [(0, 1, 0), (0, 0, 0), (5, 2, 0), (1, 2, 1), (1, 0, 1)],
            "1@0,0 1@0,1 5@2,0 1@2,1"
        },
        { "two stacked fours beside an eight: the lower four becomes the eight", [(1, 0, 0), (1, 0, 1), (2, 1, 0)], "2@0,0 2@1,0" },
        { "different numbers never merge", [(0, 0, 0), (1, 1, 0), (2, 2, 0), (0, 2, 1)], "0@0,0 1@1,0 2@2,0 0@2,1" },
    };

    [Theory]
    [MemberData(nameof(OneStepCases))]
    public void One_merge_step_performs_at_most_one_merge(string situation, (int Type, float X, float Y)[] cubes, string expected)
    {
        using var t = MergeBoard();
        Place(t, cubes);

        MergeStep(t);

        // Compared by hand rather than with Assert.Equal so that the message can name the
        // situation.
        Assert.True(expected == Board(t), $"{situation}: expected {expected}, got {Board(t)}");
    }

    [Fact]
    public void Three_twos_in_a_row_merge_once_and_no_further_merge_follows()
    {
        using var t = MergeBoard();
        Place(t, (0, 0, 0), (0, 1, 0), (0, 2, 0));

        // The first step leaves a 4 and a 2, which differ, so the two further steps must change
        // neither board nor score.
        MergeStep(t);
        MergeStep(t);
        MergeStep(t);

        Assert.Equal("1@0,0 0@2,0", Board(t));
        Assert.Equal(1, t.Game!.Score);
    }

    [Fact]
    public void The_stacked_fours_become_an_eight_beside_the_eight_and_the_next_step_merges_the_eights()
    {
        using var t = MergeBoard();
        var (lower, upper, eight) = (t.Place(1, 0, 0), t.Place(1, 0, 1), t.Place(2, 1, 0));

        // The new eight already touches the other one after this step, yet they must wait for the
        // next step. The score gets 2 for the first merge and 3 for the second.
        MergeStep(t);
        Assert.Equal(2, lower.CubeType);
        Assert.True(upper.IsDestroyed);

        MergeStep(t);
        Assert.Equal(3, lower.CubeType);
        Assert.True(eight.IsDestroyed);
        Assert.Equal("3@0,0", Board(t));
        Assert.Equal(2 + 3, t.Game!.Score);
    }

    [Fact]
    public void A_cube_falling_past_a_resting_equal_cube_does_not_merge_until_it_rests()
    {
        using var t = MergeBoard();
        var resting = t.Place(0, 0, 0);
        var falling = t.Place(0, 1, 1.8f);

        // The merge step of this frame sees the falling cube in the diagonal cell (1, 1) at y 1.3.
        t.Tick(1, DT);
        Assert.Equal(1.3f, falling.Transform.Position.Y, 5);
        Assert.Equal(0, t.Game!.Score);
        // The cube goes on through 0.8 and 0.3 and is then stopped at 0, all before the next merge
        // step.
        t.Tick(3, DT);
        Assert.Equal("0@0,0 0@1,0", Board(t));

        MergeStep(t);
        // Exactly one must be gone; the test leaves open which of the two survives.
        Assert.True(falling.IsDestroyed ^ resting.IsDestroyed, "one of the two merged away");
        Assert.Equal(1, t.Game.Score);
    }

    [Fact]
    public void A_chain_unfolds_one_merge_per_step()
    {
        using var t = MergeBoard();
        // The new 4 appears at column 1, next to the old 4, and the new 8 at column 2, next to the
        // old 8, so each merge prepares the next one. The fourth step finds nothing left to join.
        Place(t, (0, 0, 0), (0, 1, 0), (1, 2, 0), (2, 3, 0));

        // The swap-remove of the first merge moves the 8 to the front of the list, so it is tried first
        // in the last step and keeps its place.
        var boards = new List<string>();
        for (var i = 0; i < 4; i++)
        {
            MergeStep(t);
            boards.Add(Board(t));
        }

        Assert.Equal(["1@1,0 1@2,0 2@3,0", "2@2,0 2@3,0", "3@3,0", "3@3,0"], boards);
        Assert.Equal(1 + 2 + 3, t.Game!.Score);
        Assert.Equal(["CubesMerged|4|", "CubesMerged|8|", "CubesMerged|16|"], t.Analytics!.Events);
    }

    [Fact]
    public void A_cube_above_a_merged_away_partner_falls_into_the_gap()
    {
        using var t = MergeBoard();
        var (left, partner, above) = (t.Place(0, 0, 0), t.Place(0, 1, 0), t.Place(5, 1, 1));

        // The merge takes the first frame and the removal the second; the frames left are enough
        // for a drop of one unit at half a unit per frame.
        MergeStep(t);
        Assert.True(partner.IsDestroyed);

        Assert.Equal(0f, above.Transform.Position.Y);
        Assert.True(above.IsFinishMoving);
        Assert.Equal(1, left.CubeType);
    }

    /// <summary>
    /// The expected value is both the new type and the score: two cubes of type 8 give type 9,
    /// shown as 2 &lt;&lt; 9 = 1024. Type 16 is 131072, which the label shortens to 131 K.
    /// </summary>
    [Theory]
    [InlineData(0, 1, "4")]
    [InlineData(8, 9, "1024")]
    [InlineData(15, 16, "131 K")]
    public void A_merge_scores_the_new_type_index_and_raises_the_highest_type(int cubeType, int expected, string label)
    {
        using var t = MergeBoard();
        Place(t, (cubeType, 0, 0), (cubeType, 1, 0));

        MergeStep(t);

        Assert.Equal(expected, t.Game!.Score);
        Assert.Equal(expected, t.Game.MaxCubeType);
        // Looks at the first event only, since a merge can log another one after it, as reaching
        // 2048 does.
        Assert.Equal("CubesMerged|" + label + "|", t.Analytics!.Events[0]);
    }

    [Fact]
    public void Reaching_2048_for_the_first_time_logs_its_event_once()
    {
        using var t = MergeBoard();
        // Type 9 is 1024. The pairs stand in columns 0 and 1 and in 4 and 5, so they can't touch,
        // and each of the two steps makes one 2048.
        Place(t, (9, 0, 0), (9, 1, 0), (9, 4, 0), (9, 5, 0));

        MergeStep(t);
        MergeStep(t);

        Assert.Equal(["CubesMerged|2048|", "Merged_2048||", "CubesMerged|2048|"], t.Analytics!.Events);
        Assert.Equal(10, t.Game!.MaxCubeType);
    }

    [Fact]
    public void Merges_run_while_a_group_hangs_and_its_cubes_take_no_part()
    {
        using var t = new BoardTestScene(seed: BoardTestScene.SeedForTemplate(0));
        t.Tick();
        var group = t.Movement.actualGroup!;
        var hanging = group.Cubes[0];
        Assert.Equal(14, BoardTestScene.Row(hanging));
        // The stack holds up the cube placed in row 13, directly below the hanging cube in row 14
        // and of the same type, so only the hanging state keeps them from merging.
        t.StackColumn(BoardTestScene.Column(hanging), 12, 12, 13);
        var below = t.Place(hanging.CubeType, BoardTestScene.Column(hanging), 13);

        t.Tick(60);

        Assert.Equal(MovementStateType.Waiting, t.Movement.State);
        Assert.False(below.IsDestroyed);
        Assert.Equal(hanging.CubeType, below.CubeType);
        Assert.Equal(0, t.Game!.Score);
    }
}
