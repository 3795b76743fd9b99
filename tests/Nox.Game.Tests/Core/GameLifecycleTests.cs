/*
 * Runs the Game root through its life in a headless scene: start, load, save, pause, quit and a
 * second root. Each test prepares an in-memory store, StartGame wires and activates a CounterGame
 * and ticks once so that it loads, and the test then compares the Base64 text in the store or the
 * captured log. Services must be set while the object is inactive, because activation and the next
 * tick run the start-up steps. Dispose clears the scene, so no root stays behind as the shared
 * Game.Instance.
 */
using System.Text;
using Cubefall.Engine;

namespace Nox.Game.Tests.Core;

[Collection(GameRootCollection.NAME)]
public sealed class GameLifecycleTests : IDisposable
{
    private readonly MemoryPreferencesStore _store = new();
    private readonly Scene _scene;

    public GameLifecycleTests() => _scene = new Scene { Host = new HeadlessHost { Store = _store } };

    /// <summary>A root whose game is one counter, so saving always has something to write.</summary>
    private sealed class CounterGame : Game
    {
        public int Counter;
        public List<int> Loaded = [];

        public override IDictionary<string, object?> SaveToDictionary()
        {
            var data = base.SaveToDictionary();
            data["counter"] = (long)Counter;
            return data;
        }

        /// <summary>
        /// Unboxing needs the exact type, so the number must arrive as a long before it is
        /// narrowed; a boxed int would throw here.
        /// </summary>
        public override void LoadFromDictionary(IDictionary<string, object?> data) =>
            Loaded.Add((int)(long)data["counter"]!);
    }

    public void Dispose()
    {
        // The list is copied first, so destroying roots cannot disturb the loop over them.
        foreach (var root in _scene.Roots.ToList())
        {
            _scene.Destroy(root);
        }

        _scene.Tick(0f);
    }

    private CounterGame StartGame()
    {
        var obj = _scene.CreateObject("game", active: false);
        var game = obj.AddComponent<CounterGame>();
        game.SetServices(new GameServices());
        obj.SetActive(true);
        _scene.Tick(0.02f);
        return game;
    }

    private static string Encode(string json) => Convert.ToBase64String(Encoding.UTF8.GetBytes(json));

    [Fact]
    public void A_first_run_counts_as_a_successful_load_and_saving_works()
    {
        using var log = ConsoleLog.Capture();
        var game = StartGame();
        game.Counter = 7;

        Assert.Equal(Encode("{\"counter\":7}"), game.SaveGameToPrefs());
        Assert.Equal(Encode("{\"counter\":7}"), _store.GetString("save"));
        Assert.Contains("[CounterGame]. Start Loading Game", log.Messages);
        // With nothing stored, loading counts as done but LoadFromDictionary is not called.
        Assert.Empty(game.Loaded);
    }

    [Fact]
    public void A_stored_game_is_loaded_when_the_scene_starts()
    {
        _store.SetString("save", Encode("{\"counter\":3}"));
        var game = StartGame();
        Assert.Equal([3], game.Loaded);
    }

    [Fact]
    public void An_unreadable_save_that_cannot_be_kept_aside_disables_every_later_save_and_the_stored_text_survives()
    {
        // The exclamation mark is not a Base64 character, so decoding fails, and the failing store
        // then prevents the copy that would otherwise let a new game be saved.
        _store.SetString("save", "not base64 at all!");
        _store.FailSavesWith = "disk full";
        using var log = ConsoleLog.Capture();
        var game = StartGame();
        game.Counter = 9;

        Assert.Equal("", game.SaveGameToPrefs());
        Assert.Equal("", game.SaveGameFull());
        _scene.NotifyApplicationPause(true);
        _scene.NotifyApplicationQuit();

        Assert.Equal("not base64 at all!", _store.GetString("save"));
        Assert.Contains("[CounterGame]. Loading is failed. Saving will be skipped. All next progress will be lost.", log.Messages);
        // The four skips are the two direct saves, the pause and the quit.
        Assert.Equal(4, log.Messages.Count(m => m == "[CounterGame]. Skip saving because loading is failed."));
    }

    [Fact]
    public void Pause_and_quit_save_once_started_but_a_pause_before_the_start_saves_nothing()
    {
        var obj = _scene.CreateObject("game", active: false);
        var game = obj.AddComponent<CounterGame>();
        game.SetServices(new GameServices());
        obj.SetActive(true);
        // The object is active, but no frame has run, so the game has not started or loaded.
        // Saving now could replace a stored game with an empty one.
        _scene.NotifyApplicationPause(true);
        Assert.False(_store.HasKey("save"));

        _scene.Tick(0.02f);
        game.Counter = 1;
        // Passing false means the application resumes, which does not save.
        _scene.NotifyApplicationPause(false);
        Assert.False(_store.HasKey("save"));
        _scene.NotifyApplicationPause(true);
        Assert.Equal(Encode("{\"counter\":1}"), _store.GetString("save"));
        game.Counter = 2;
        _scene.NotifyApplicationQuit();
        Assert.Equal(Encode("{\"counter\":2}"), _store.GetString("save"));
    }

    [Fact]
    public void A_second_root_destroys_itself_and_the_first_runs_its_steps_once()
    {
        using var log = ConsoleLog.Capture();
        var first = StartGame();
        var secondObject = _scene.CreateObject("second");
        secondObject.AddComponent<CounterGame>();
        _scene.Tick(0.02f);

        Assert.True(secondObject.IsDestroyed);
        Assert.Same(first, Game.Instance);
        // The capture began before the first root, so a single loading line shows that the second
        // one never got as far as loading.
        Assert.Single(log.Messages, m => m.EndsWith("Start Loading Game"));
    }
}

/// <summary>
/// Game.Instance is shared by the whole process. Test classes carrying this name run one after
/// another, and not alongside other collections, so two of them cannot compete for it.
/// </summary>
[CollectionDefinition(NAME, DisableParallelization = true)]
public sealed class GameRootCollection
{
    public const string NAME = "game root singleton";
}
