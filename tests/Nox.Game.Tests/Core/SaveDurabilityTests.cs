/*
 * Covers the paths where loading or writing the saved game goes wrong. Start builds a scene around
 * a given store and returns the running game with a UI that records its notices; a test may call
 * it twice on one store to play a second launch. The tests then compare three things: what the
 * store holds under the save key and the keys for unreadable saves, which notices the player got,
 * and what the game logged. KeyLocalization returns keys unchanged, so notices can be compared by
 * key.
 */
using System.Text;
using Cubefall.Engine;
using Nox.Game.UI;

namespace Nox.Game.Tests.Core;

/// <summary>
/// What the root does when the saved game cannot be read or the store cannot be written: nothing of the
/// player's is overwritten, the player is told once, and saving goes on where it can.
/// </summary>
[Collection(GameRootCollection.NAME)]
public sealed class SaveDurabilityTests : IDisposable
{
    /// <summary>
    /// Null until Start has run. Dispose uses it without a check, so every test has to call Start.
    /// </summary>
    private Scene _scene = null!;
    private MemoryPreferencesStore _store = new();

    private sealed class KeyLocalization : Nox.Game.Localizing.Localization
    {
        public override string LocalizeText(string key) => key;

        protected override void SelectLanguageCode(string languageCode)
        {
        }
    }

    private sealed class NoticeUI : UIManager
    {
        public List<string> Notices { get; } = [];

        public override void ShowImportantMessage(string message) => Notices.Add(message);
    }

    private sealed class CounterGame : Game
    {
        public int Counter;
        public int Resets;

        public override IDictionary<string, object?> SaveToDictionary()
        {
            var data = base.SaveToDictionary();
            data["counter"] = (long)Counter;
            return data;
        }

        public override void LoadFromDictionary(IDictionary<string, object?> data)
        {
            // Takes a part first, then fails on the rest, as a load can.
            Counter = (int)(long)data["counter"]!;
            if (data.ContainsKey("broken"))
            {
                throw new InvalidDataException("broken");
            }
        }

        /// <summary>
        /// Counting the calls shows that the reset ran once, and clearing the counter undoes
        /// whatever a load took in before it failed.
        /// </summary>
        protected override void ResetAfterFailedLoad()
        {
            Resets++;
            Counter = 0;
        }
    }

    public void Dispose()
    {
        foreach (var root in _scene.Roots.ToList())
        {
            _scene.Destroy(root);
        }

        _scene.Tick(0f);
    }

    private static string Encode(string json) => Convert.ToBase64String(Encoding.UTF8.GetBytes(json));

    /// <summary>
    /// Puts the store and scene in the fields so that Dispose and the tests work on the latest
    /// launch. The services go in before activation, and the tick then runs start-up and loading,
    /// so any notice about the load is already recorded on return.
    /// </summary>
    private (CounterGame Game, NoticeUI UI) Start(MemoryPreferencesStore store)
    {
        _store = store;
        _scene = new Scene { Host = new HeadlessHost { Store = store } };
        var localization = _scene.CreateObject("localization", active: false).AddComponent<KeyLocalization>();
        var ui = _scene.CreateObject("ui", active: false).AddComponent<NoticeUI>();
        var obj = _scene.CreateObject("game", active: false);
        var game = obj.AddComponent<CounterGame>();
        game.SetServices(new GameServices { Localization = localization, UIManager = ui });
        obj.SetActive(true);
        _scene.Tick(0.02f);
        return (game, ui);
    }

    /// <summary>
    /// Each entry fails at a different stage: text that is not Base64, JSON that is an array, JSON
    /// cut off in the middle, an object whose load throws halfway, and a JSON null. In the fourth
    /// the counter is already 4 when the load throws, so only the reset brings it to the 0 the test
    /// expects.
    /// </summary>
    public static TheoryData<string> UnreadableSaves =>
    [
        "not base64 at all!",
        Encode("[1]"),
        Encode("{\"counter\":"),
        Encode("{\"counter\":4,\"broken\":1}"),
        Encode("null"),
    ];

    [Theory]
    [MemberData(nameof(UnreadableSaves))]
    public void An_unreadable_save_is_kept_under_its_own_key_the_player_is_told_once_and_the_new_game_saves(string unreadable)
    {
        var store = new MemoryPreferencesStore();
        store.SetString("save", unreadable);
        using var log = ConsoleLog.Capture();

        var (game, ui) = Start(store);

        Assert.Equal(unreadable, store.GetString("save_unreadable_1"));
        Assert.Equal(["Standard/SaveUnreadableKept"], ui.Notices);
        Assert.Equal(0, game.Counter);
        Assert.Equal(1, game.Resets);
        Assert.Contains("[CounterGame]. Loading is failed. The unreadable save is kept under \"save_unreadable_1\"; a new game starts and is saved.", log.Messages);

        // Saving has to go on after the failure, and it must touch neither the kept copy nor the
        // list of notices.
        game.Counter = 6;
        Assert.Equal(Encode("{\"counter\":6}"), game.SaveGameToPrefs());
        Assert.Equal(Encode("{\"counter\":6}"), store.GetString("save"));
        Assert.Equal(unreadable, store.GetString("save_unreadable_1"));
        Assert.Equal(["Standard/SaveUnreadableKept"], ui.Notices);
    }

    [Fact]
    public void A_second_unreadable_save_is_kept_beside_the_first_and_the_same_one_twice_only_once()
    {
        var store = new MemoryPreferencesStore();
        // The first key is taken by a different text, so "newer!" has to go under number 2.
        store.SetString("save_unreadable_1", "older");
        store.SetString("save", "newer!");

        Start(store);
        // The first root must be gone before the second launch, or the new root would find an
        // existing instance and destroy itself. The store outlives the scene, so the second launch
        // sees the copy under number 2 and adds no number 3.
        Dispose();
        store.SetString("save", "newer!");
        Start(store);

        Assert.Equal(("older", "newer!"), (store.GetString("save_unreadable_1"), store.GetString("save_unreadable_2")));
        Assert.False(store.HasKey("save_unreadable_3"));
    }

    [Fact]
    public void Failing_writes_are_told_once_retried_at_every_save_and_told_again_after_a_success()
    {
        var (game, ui) = Start(new MemoryPreferencesStore());
        // Writes begin to fail only after a clean start, so the empty results below come from the
        // store and not from a failed load.
        _store.FailSavesWith = "No space left on device";

        Assert.Equal("", game.SaveGameToPrefs());
        Assert.Equal("", game.SaveGameToPrefs());
        Assert.Equal(["Standard/SaveFailed"], ui.Notices);

        // A successful write re-arms the notice: two failures give one notice, and the failure
        // after this success gives the second.
        _store.FailSavesWith = null;
        game.Counter = 2;
        Assert.Equal(Encode("{\"counter\":2}"), game.SaveGameToPrefs());
        Assert.Equal(Encode("{\"counter\":2}"), _store.GetString("save"));

        _store.FailSavesWith = "No space left on device";
        game.SaveGameToPrefs();
        Assert.Equal(["Standard/SaveFailed", "Standard/SaveFailed"], ui.Notices);
    }

    [Fact]
    public void With_a_read_only_store_the_game_plays_says_saving_is_off_and_saves_nothing()
    {
        var store = MemoryPreferencesStore.ReadOnly();
        store.SetString("save", Encode("{\"counter\":3}"));
        using var log = ConsoleLog.Capture();

        var (game, ui) = Start(store);
        // Read before the counter is overwritten, to show that a read-only store is still loaded
        // from.
        var loaded = game.Counter;
        game.Counter = 8;
        game.SaveGameToPrefs();
        _scene.NotifyApplicationQuit();

        Assert.Equal(3, loaded);
        Assert.Equal(Encode("{\"counter\":3}"), store.GetString("save"));
        // Neither the direct save nor the quit may reach the store, and together with start-up
        // they lead to one notice only.
        Assert.Equal(0, store.SaveCount);
        Assert.Equal(["Standard/SavingOff"], ui.Notices);
        Assert.Contains("[CounterGame]. Skip saving because the preferences store is read-only.", log.Messages);
    }
}
