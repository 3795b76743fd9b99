/*
 * Checks that the next group announced by the spawner is the group that really comes, also after a
 * restart, and that the preview card draws it. The tests run the whole game through its UI scene:
 * the menu continues the game, a shot drops the hanging group, and after the respawn time the
 * announced group hangs in its place. Group index and cube types are compared as one pair, read
 * from the spawner before the shot and from the movement after it. The save tests carry state
 * between scenes only through a preferences store.
 */
using Cubefall.Engine;
using Cubefall.Tests.Support;
using Cubefall.Tests.UI;
using Nox.Game.DictionaryJson;

namespace Cubefall.Tests.Groups;

[Collection(BoardSceneCollection.NAME)]
public class NextGroupTests
{
    /// <summary>
    /// Copies the types into an array, so the values read before a shot stay comparable after the
    /// spawner has announced another group.
    /// </summary>
    private static (int Index, int[] Types) Shown(GroupSpawner spawner) => (spawner.NextIndex, spawner.NextTypes.ToArray());

    /// <summary>
    /// Needs a hanging group: while a dropped group falls there is none, so callers wait for the
    /// respawn first.
    /// </summary>
    private static (int Index, int[] Types) Hanging(Movement movement) =>
        (movement.actualGroup!.Index, movement.actualGroup.Cubes.Select(c => c.CubeType).ToArray());

    [Fact]
    public void Each_group_that_spawns_is_the_one_shown_before_it()
    {
        using var t = new UiGameScene(seed: 7);
        t.Menu.ContinueGame();
        t.Tick();
        var spawner = t.Game.Board.Spawner;

        for (var i = 0; i < 6; i++)
        {
            // Must be read before the shot, since the spawn that follows replaces the announced
            // group with the next one.
            var shown = Shown(spawner);
            t.Movement.Shoot();
            // The extra 0.1 s puts the check clearly after the respawn instead of on its very
            // frame.
            t.Wait(BoardSceneContent.RESPAWN_TIME + 0.1f);
            Assert.Equal(shown.Index, Hanging(t.Movement).Index);
            Assert.Equal(shown.Types, Hanging(t.Movement).Types);
            Assert.Equal(4, spawner.NextTypes.Distinct().Count());
            Assert.All(spawner.NextTypes, type => Assert.InRange(type, 0, CubesGroup.DEALT_TYPES - 1));
        }
    }

    [Fact]
    public void The_shown_group_is_saved_under_its_own_key_and_comes_back_after_a_restart()
    {
        var store = new MemoryPreferencesStore();
        (int Index, int[] Types) shown;
        string saved;
        using (var t = new UiGameScene(seed: 3))
        {
            t.Menu.ContinueGame();
            t.Tick();
            shown = Shown(t.Game.Board.Spawner);
            t.Game.GameManager.Save(false);
            saved = t.Store.GetString("save");
            // Only the save text moves to the new store, so the second scene can know the group
            // from nothing else that the first one stored.
            store.SetString("save", saved);
            var next = (IDictionary<string, object?>)SaveTexts.Decode(saved)[GameManager.NEXT_GROUP_KEY]!;
            Assert.Equal(shown.Index, next.GetInt("index", 0));
            Assert.Equal(shown.Types, new[] { next.GetInt("cube0", 0), next.GetInt("cube1", 0), next.GetInt("cube2", 0), next.GetInt("cube3", 0) });
        }

        // Another seed: a freshly dealt group would differ from the saved one.
        using var again = new UiGameScene(seed: 99, store: store);
        // Checked before the game is continued: the saved group is already in the spawner once the
        // scene has been built.
        Assert.Equal(shown.Index, again.Game.Board.Spawner.NextIndex);
        Assert.Equal(shown.Types, again.Game.Board.Spawner.NextTypes);
        again.Menu.ContinueGame();
        again.Movement.Shoot();
        again.Wait(BoardSceneContent.RESPAWN_TIME + 0.1f);
        Assert.Equal(shown.Index, Hanging(again.Movement).Index);
        Assert.Equal(shown.Types, Hanging(again.Movement).Types);
    }

    // A next group that no game dealt (template 40, a cube of type −1) makes the save impossible: see ImpossibleSaveTests.
    [Theory]
    [InlineData(false, "")]
    [InlineData(true, "{}")]
    public void A_save_without_a_next_group_loads_as_before_and_deals_one(bool withEntry, string entry)
    {
        var store = new MemoryPreferencesStore();
        var save = new SaveDictionary();
        save.SetInt("score", 12);
        save.SetInt("bestScore", 40);
        save.SetInt("maxCubeType", 6);
        // The first row leaves the key out altogether and never reads its entry text; the second
        // stores an empty dictionary under the key. Both must count as no next group.
        if (withEntry)
        {
            save.SetDictionary(GameManager.NEXT_GROUP_KEY, (IDictionary<string, object?>)Json.Deserialize(entry)!);
        }

        store.SetString("save", SaveTexts.Encode(save));
        using var t = new UiGameScene(store: store);

        // The old values must survive, which shows that the missing group did not cause the save
        // to be refused.
        Assert.Equal((12, 40, 6), (t.Game.GameManager.Score, t.Game.GameManager.BestScore, t.Game.GameManager.MaxCubeType));
        Assert.InRange(t.Game.Board.Spawner.NextIndex, 0, GroupTemplates.ShapeOrder.Count - 1);
        Assert.Equal(4, t.Game.Board.Spawner.NextTypes.Distinct().Count());
        Assert.All(t.Game.Board.Spawner.NextTypes, type => Assert.InRange(type, 0, CubesGroup.DEALT_TYPES - 1));
    }

    [Fact]
    public void The_preview_shows_the_next_groups_numbers_on_the_game_screen_until_switched_off_in_the_settings_and_then_no_card_at_all()
    {
        using var t = new UiGameScene(seed: 5);
        t.Menu.ContinueGame();
        t.Tick();
        var preview = t.Controls.GameNextGroup;
        var cells = new List<UIText>();
        preview.SceneObject.GetComponentsInChildren(cells);
        var numbers = cells.Where(c => c.SceneObject.Name == "Number").Select(c => c.Text).ToArray();
        // A cube of type n is labelled 2 << n, so type 0 reads 2 and type 3 reads 16. The
        // comparison also fixes the order of the cells to the order of the types.
        Assert.Equal(t.Game.Board.Spawner.NextTypes.Select(type => (2 << type).ToString(System.Globalization.CultureInfo.InvariantCulture)), numbers);

        t.Menu.ShowSettingsWindow();
        t.Wait(0.5f);
        Assert.True(t.Controls.SettingsNextGroupMark.ActiveSelf, "the preview is on until the player switches it off");
        t.Tap(t.Controls.SettingsNextGroup);
        t.Tick();

        // The fallback of 1 makes a missing key fail, so only a 0 that was really stored passes.
        Assert.Equal(0, t.Store.GetInt(NextGroupPreview.SAVE_KEY, 1));
        Assert.False(t.Controls.SettingsNextGroupMark.ActiveSelf);
        // Emptied before the list is used again, so labels found while the preview was on cannot
        // count as still present.
        cells.Clear();
        preview.SceneObject.GetComponentsInChildren(cells);
        Assert.DoesNotContain(cells, c => c.SceneObject.Name == "Number");

        // Not an empty card either: neither its "Next" label nor its background stays.
        Assert.Empty(cells);
        var images = new List<UIImage>();
        preview.SceneObject.GetComponentsInChildren(images);
        Assert.Empty(images);
    }
}
