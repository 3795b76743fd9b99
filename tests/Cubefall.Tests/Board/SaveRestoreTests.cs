/*
 * Checks what a board writes to its save dictionaries and how it comes back from them. The
 * controller stores the free cubes, Movement stores the loop's state and the hanging group, and
 * DictionaryJsonSerializer turns either into text and back through two overloads of one name. Zero
 * values are left out on writing and read back as zero, so a missing entry has a meaning of its
 * own.
 */
using Cubefall.Engine;
using Cubefall.Tests.Support;
using Nox.Game.DictionaryJson;

namespace Cubefall.Tests.Board;

[Collection(BoardSceneCollection.NAME)]
public class SaveRestoreTests
{
    private static string Json(IDictionary<string, object?> data) => DictionaryJsonSerializer.DictionaryToJson(data);

    /// <summary>
    /// The inner call writes text and the outer one parses it. An empty dictionary becomes null, so
    /// the load also has to cope with having no entry.
    /// </summary>
    private static IDictionary<string, object?>? RoundTrip(IDictionary<string, object?> data) =>
        data.Count == 0 ? null : DictionaryJsonSerializer.DictionaryToJson(DictionaryJsonSerializer.DictionaryToJson(data));

    [Fact]
    public void A_board_without_free_cubes_saves_nothing_and_loading_it_creates_no_cube()
    {
        using var t = new BoardTestScene();
        // The tick lets a group spawn; its cubes belong to the group and must stay out of the
        // saved cubes.
        t.Tick();

        var cubes = t.Controller.SaveToDictionary();

        Assert.Empty(cubes);
        t.Controller.Clear();
        t.Controller.LoadFromDictionary(RoundTrip(cubes));
        Assert.Empty(t.CubesInGame);
    }

    [Fact]
    public void A_type_0_cube_at_column_0_row_0_saves_as_an_absent_entry_and_loads_back_the_same()
    {
        using var t = new BoardTestScene();
        t.Place(0, 0, 0);

        var cubes = t.Controller.SaveToDictionary();
        // Type, column and row are all 0, so nothing is left of cubes_0; count alone tells the
        // load that a cube exists.
        Assert.Equal("{\"count\":1}", Json(cubes));

        t.Controller.Clear();
        t.Controller.LoadFromDictionary(RoundTrip(cubes));
        var cube = Assert.Single(t.CubesInGame);
        Assert.Equal(0, cube.CubeType);
        Assert.Equal(0f, cube.Transform.Position.X);
        Assert.Equal(0f, cube.Transform.Position.Y);
    }

    [Fact]
    public void A_free_eight_and_a_hanging_group_save_their_exact_entries()
    {
        using var t = new BoardTestScene();
        t.Place(2, 2, 5);
        t.HangGroup(3, 0, 1, 2, 3);
        t.Movement.SetPosX(1);
        t.Movement.RotateLeft();

        Assert.Equal("{\"count\":1,\"cubes_0\":{\"type\":2,\"x\":\"2\",\"y\":\"5\"}}", Json(t.Controller.SaveToDictionary()));
        // The slide and the turn leave no trace in the text, since position and rotation aren't
        // saved. The group's first cube has type 0 and is left out too; state 1 is Waiting.
        Assert.Equal("{\"state\":1,\"has\":1,\"index\":3,\"cube1\":1,\"cube2\":2,\"cube3\":3}", Json(t.Movement.SaveToDictionary()));
    }

    [Fact]
    public void A_falling_cube_saves_its_fractional_y_and_cubes_keep_their_list_order()
    {
        using var t = new BoardTestScene();
        t.Place(5, 7, 12.5f);
        t.Place(0, 3, 0);
        var marked = t.Place(4, 4, 4);
        // A cube awaiting removal is neither counted nor written: three were placed, yet count is
        // 2.
        t.Controller.DestroyCube(marked);

        Assert.Equal(
            "{\"count\":2,\"cubes_0\":{\"type\":5,\"x\":\"7\",\"y\":\"12.5\"},\"cubes_1\":{\"x\":\"3\"}}",
            Json(t.Controller.SaveToDictionary()));
    }

    [Fact]
    public void A_missing_cube_entry_loads_as_a_type_0_cube_at_the_origin()
    {
        using var t = new BoardTestScene();
        var data = DictionaryJsonSerializer.DictionaryToJson("{\"count\":2,\"cubes_1\":{\"type\":3,\"x\":\"6\",\"y\":\"2\"}}");

        t.Controller.LoadFromDictionary(data);

        Assert.Equal(["type 0 at (0, 0)", "type 3 at (6, 2)"], t.CubesInGame.Select(BoardTestScene.Describe));
        Assert.Equal("16", t.CubesInGame[1].SceneObject.GetComponent<TextLabel>()!.Text);
    }

    [Fact]
    public void Game_over_without_a_group_stores_no_movement_entry_and_loads_back_as_game_over()
    {
        // Seed and stack belong together: template 1 covers column 4 at the spawn position, so 14
        // cubes there end the game on the first tick.
        using var t = new BoardTestScene(seed: BoardTestScene.SeedForTemplate(1));
        t.StackColumn(4, 14);
        t.Tick();
        Assert.Equal(MovementStateType.GameOver, t.Movement.State);
        t.Movement.Clear();
        t.Tick();

        // GameOver is what an absent state stands for, so with no group there is nothing to write.
        Assert.Empty(t.Movement.SaveToDictionary());

        // Leaves GameOver first, so that the state seen below has to come from loading null. The
        // 120 ticks, well past the respawn delay, show that nothing spawns.
        t.Movement.StartAsNewGame();
        t.Movement.LoadFromDictionary(null);
        t.Tick(120);
        Assert.Equal(MovementStateType.GameOver, t.Movement.State);
        Assert.False(t.Movement.HasActualGroup);
    }

    [Fact]
    public void Loading_moving_without_a_group_spawns_a_group_after_the_respawn_delay()
    {
        using var t = new BoardTestScene();
        var data = DictionaryJsonSerializer.DictionaryToJson("{\"state\":2}");

        t.Movement.LoadFromDictionary(data);
        // No group after 47 ticks and one after 49, so the delay runs out on tick 48 or 49.
        t.Tick(47);
        Assert.False(t.Movement.HasActualGroup);
        t.Tick(2);

        Assert.True(t.Movement.HasActualGroup);
        Assert.Equal(MovementStateType.Waiting, t.Movement.State);
    }

    [Fact]
    public void A_saved_group_comes_back_in_rotation_0_at_the_spawn_position_and_is_tested_at_once()
    {
        using var t = new BoardTestScene();
        // This stack doesn't touch template 1 at the spawn position, while the equally high one in
        // column 4 below does.
        t.StackColumn(5, 14);

        var group = t.HangGroup(1, 5, 4, 3, 2);

        Assert.Equal(MovementStateType.Waiting, t.Movement.State);
        Assert.Equal(3f, group.Transform.Position.X);
        Assert.Equal(270, group.Rotation.rotAngel);
        Assert.Equal([5, 4, 3, 2], group.Cubes.Select(c => c.CubeType));

        t.StackColumn(4, 14);
        t.HangGroup(1);
        // No tick has run since HangGroup, so the position is tested while the group is being
        // hung, not on the next step of the loop.
        Assert.Equal(MovementStateType.GameOver, t.Movement.State);
        Assert.Equal(1, t.Menu!.GameOverWindowCount);
        Assert.True(group.SceneObject.IsDestroyRequested, "the replaced group is let go");
    }

    [Fact]
    public void A_group_without_four_cubes_is_logged_and_saved_as_no_group()
    {
        using var t = new BoardTestScene();
        var threeBlocks = new Prefab("Group short", root =>
        {
            var blocks = Enumerable.Range(0, 3).Select(i => t.Scene.CreateObject("Block" + i, root.Transform).Transform).ToArray();
            var rotation = root.AddComponent<Rotation>();
            rotation.Init("I", blocks);
            root.AddComponent<CubesGroup>().Init(rotation);
        });
        // Added after the seven standard templates, the short one gets index 7, which HangGroup(7)
        // picks.
        t.Board.Spawner.Init([.. GroupTemplates.Create(), threeBlocks]);
        t.HangGroup(7);
        using var log = ConsoleLog.Capture();

        var data = t.Movement.SaveToDictionary();

        Assert.Equal(["Fail load Movement. Wrong cubes count: 3"], log.Errors);
        // Without has, a load sees no group, though state and index are still written.
        Assert.Equal("{\"state\":1,\"index\":7}", Json(data));
    }

    [Fact]
    public void A_save_right_after_a_drop_stores_the_drop_and_no_group()
    {
        using var t = new BoardTestScene();
        t.Tick();
        t.Movement.Shoot();
        using var log = ConsoleLog.Capture();

        var data = t.Movement.SaveToDictionary();

        Assert.Empty(log.Errors);
        Assert.Equal("{\"state\":2}", Json(data));
        Assert.False(t.Movement.SetPosX(2), "the dropped group no longer slides");
    }

    [Fact]
    public void A_board_saved_mid_fall_is_restored_in_a_new_scene_and_plays_on()
    {
        string cubesText;
        string movementText;
        List<string> savedBoard;
        // The first scene is disposed before the second is made, so only the two texts and the
        // list of descriptions carry over.
        using (var first = new BoardTestScene(seed: 7))
        {
            first.StackColumn(0, 3);
            first.Tick();
            first.Movement.SetPosX(1);
            first.Movement.Shoot();
            first.Tick(20);
            Assert.Equal(MovementStateType.Moving, first.Movement.State);
            // Guards the premise: if no cube were between two rows after 20 ticks, the restore
            // would no longer be tested in mid fall.
            Assert.Contains(first.CubesInGame, c => !c.IsFinishMoving && c.Transform.Position.Y % 1 != 0);
            savedBoard = [.. first.CubesInGame.Select(BoardTestScene.Describe)];
            cubesText = DictionaryJsonSerializer.DictionaryToJson(first.Controller.SaveToDictionary());
            movementText = DictionaryJsonSerializer.DictionaryToJson(first.Movement.SaveToDictionary());
        }

        // Another seed, so a match with the first scene can't come from an equal random sequence.
        using var second = new BoardTestScene(seed: 8);
        second.Controller.LoadFromDictionary(DictionaryJsonSerializer.DictionaryToJson(cubesText));
        second.Movement.LoadFromDictionary(DictionaryJsonSerializer.DictionaryToJson(movementText));

        Assert.Equal(savedBoard, second.CubesInGame.Select(BoardTestScene.Describe));
        Assert.Equal(MovementStateType.Moving, second.Movement.State);

        second.Tick(50);
        Assert.Equal(MovementStateType.Waiting, second.Movement.State);
        Assert.True(second.Movement.HasActualGroup);
        second.Tick(120);

        var resting = second.CubesInGame.Where(c => c.CanMove).ToList();
        // As many cubes as were saved have to be at rest, so none may be lost or merged on the way
        // down; the distinct cells below show that none overlap.
        Assert.Equal(savedBoard.Count, resting.Count);
        Assert.All(resting, c => Assert.True(c.IsFinishMoving && c.Transform.Position.Y % 1 == 0, "landed: " + BoardTestScene.Describe(c)));
        Assert.Equal(resting.Count, resting.Select(c => (BoardTestScene.Column(c), BoardTestScene.Row(c))).Distinct().Count());
    }
}
