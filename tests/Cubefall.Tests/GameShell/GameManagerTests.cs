/*
 * Runs a GameManager in a BoardTestScene whose frames the tests advance by hand, and checks its
 * countdowns, scores, saves and cloud loads. A test seeds the store or services it needs, ticks
 * once so that start-up runs, acts on the manager, and then reads the menu's counters, the log or
 * the save decoded from the scene's store. To show that nothing was saved, a test overwrites the
 * "save" key with a marker and checks that it survives. The second class wires a GameManager piece
 * by piece to see what is logged when a reference is absent. Both classes share one xUnit
 * collection, so their tests run one at a time, which the manager's static event and callback
 * need.
 */
using System.Text;
using Cubefall.Engine;
using Cubefall.Tests.Support;
using Nox.Game.Core;
using Nox.Game.DictionaryJson;
using Nox.Game.Network;
using Nox.Game.RemoteConfigurations;

namespace Cubefall.Tests.GameShell;

[Collection(BoardSceneCollection.NAME)]
public sealed class GameManagerTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance of the class for each test, so every test starts with its own
    /// scene and store.
    /// </summary>
    private readonly BoardTestScene _board = new();

    private GameManager Manager => _board.Game!;

    /// <summary>
    /// One test disposes the scene itself before it opens a second one, so this call must tolerate
    /// a scene that is already disposed.
    /// </summary>
    public void Dispose() => _board.Dispose();

    /// <summary>A downloader factory whose one download the test answers by hand.</summary>
    private sealed class AnsweredByHand : BaseTextDownloaderFactory, ITextDownloader
    {
        /// <summary>
        /// Null until a download is requested; a later request replaces it, so only the latest one
        /// can be answered.
        /// </summary>
        private Action<string>? _callback;

        public string? Url { get; private set; }

        /// <summary>
        /// Factory and downloader are the same object, so the test reaches the requested address
        /// and the callback through the component it added.
        /// </summary>
        public override ITextDownloader CreateTextDownloader(IGameLogger? logger) => this;

        /// <summary>
        /// Records the request and returns without calling back, which leaves the download pending
        /// for as long as the test wants.
        /// </summary>
        public void DownloadText(string url, Action<string> callback)
        {
            Url = url;
            _callback = callback;
        }

        /// <summary>
        /// Runs the callback inside this call; a request must have been made first, or the null
        /// callback throws.
        /// </summary>
        public void Answer(string text) => _callback!(text);
    }

    /// <summary>
    /// Undoes the save's two layers, base64 around UTF-8 JSON. The cast requires the JSON root to
    /// be an object.
    /// </summary>
    private static IDictionary<string, object?> Decode(string base64) =>
        (IDictionary<string, object?>)Json.Deserialize(Encoding.UTF8.GetString(Convert.FromBase64String(base64)))!;

    /// <summary>
    /// Decodes the store again at each read, so it shows the last save written and throws while the
    /// key holds a marker.
    /// </summary>
    private IDictionary<string, object?> Stored => Decode(_board.Store.GetString("save"));

    /// <summary>Advances whole seconds in one-second frames (the timers only count elapsed time).</summary>
    private void Seconds(int seconds) => _board.Tick(seconds, 1f);

    [Fact]
    public void A_first_run_saves_the_first_game_shows_the_menu_and_starts_the_rate_and_ad_countdowns()
    {
        _board.Tick();

        Assert.True(_board.Store.HasKey("save"));
        Assert.False(Stored.ContainsKey("bestScore"));
        Assert.Equal(1, _board.Menu!.MainMenuScreenCount);
        // The first frame has already counted one frame off both countdowns.
        Assert.True(Manager.RateTimer.Running);
        // One decimal of precision absorbs the frame already counted: 300 - 1/60 is about 299.98,
        // which rounds to 300.0.
        Assert.Equal(300f, Manager.RateTimer.Seconds, 1);
        // An unrated game starts its ad countdown at 600, while a rated one starts at 300.
        Assert.Equal(600f, Manager.AdsTimer, 1);
        Assert.Equal(60, _board.Scene.Clock.TargetFrameRate);
        Assert.False(_board.Scene.Clock.ScreenDimmingEnabled);
    }

    [Fact]
    public void An_unrated_game_shows_the_rate_window_once_after_the_rate_delay()
    {
        _board.Tick();
        _board.HoldSpawns();
        // With the start-up frame this makes about 299.02 s, just short of the 300 s delay. The
        // next two seconds cross it, and the 400 after them would reveal a second window.
        Seconds(299);
        Assert.Equal(0, _board.Menu!.RateWindowCount);
        Seconds(2);
        Seconds(400);
        Assert.Equal(1, _board.Menu.RateWindowCount);
    }

    [Fact]
    public void A_rated_game_never_prompts_and_its_first_interstitial_is_due_after_the_ad_delay()
    {
        // Stored before the first tick because start-up chooses the countdowns from this flag.
        _board.Store.SetInt("IsGameRated", 1);
        _board.Tick();
        _board.HoldSpawns();

        Assert.False(Manager.RateTimer.Running);
        Assert.Equal(300f, Manager.AdsTimer, 1);
        // Far beyond the 300 s after which an unrated game would have prompted.
        Seconds(1000);
        Assert.Equal(0, _board.Menu!.RateWindowCount);
    }

    [Fact]
    public void A_remote_ad_delay_arriving_later_restarts_the_ad_countdown_and_spaces_the_interstitials()
    {
        _board.Store.SetInt("IsGameRated", 1);
        var network = _board.Scene.CreateObject("NetworkManager");
        var downloads = network.AddComponent<AnsweredByHand>();
        network.AddComponent<NetworkManager>().SetTextDownloaderFactory(downloads);
        var remote = _board.Scene.CreateObject("RemoteConfiguration").AddComponent<RemoteConfiguration>();
        // Services are handed over before the first tick, so start-up already finds them and
        // requests the remote table.
        _board.Game!.SetServices(new Nox.Game.GameServices { RemoteConfiguration = remote, NetworkManager = network.GetComponent<NetworkManager>() });
        _board.Tick();
        _board.HoldSpawns();
        Assert.Equal(RemoteConfiguration.REMOTE_URL + "_android", downloads.Url);
        Seconds(50);
        // 300 less 50 s and the start-up frame is about 249.98, which rounds to 250.0.
        Assert.Equal(250f, Manager.AdsTimer, 1);

        // The answer is applied within this call, with no frame in between: the countdown jumps
        // from about 250 to the new 120 instead of running out its old remainder.
        downloads.Answer("{\"AdDelay\":120}");
        Assert.Equal(120f, Manager.AdsTimer, 2);
        Assert.Equal(120f, Manager.GameConfig.AdDelay);

        // Exactly one full delay passes. The timer stands at 120 again rather than at 0, so the
        // new delay also sets the gap to the next interstitial.
        Seconds(120);
        Assert.Equal(120f, Manager.AdsTimer, 2);
    }

    [Fact]
    public void A_new_best_score_is_posted_once_by_the_sync_and_saved()
    {
        _board.Tick();
        _board.HoldSpawns();
        Manager.AddScore(57);
        // About 179.02 s have passed with the start-up frame, so the 180 s sync is not yet due;
        // one more second brings it.
        Seconds(179);
        Assert.Equal(0, Manager.LastSyncedScore);

        Seconds(1);
        Assert.Equal(57, Manager.LastSyncedScore);
        Assert.Equal(57, Stored.GetInt("lastSyncedScore", 0));
        // Only AddScore was called, so it is the sync that raised the best score to 57 before
        // saving.
        Assert.Equal(57, Stored.GetInt("bestScore", 0));

        var savedText = _board.Store.GetString("save");
        _board.Store.SetString("save", "marker");
        // A second sync interval passes with the best score still equal to the synced 57, so
        // nothing is written and the marker stays.
        Seconds(180);
        Assert.Equal("marker", _board.Store.GetString("save"));
        Assert.NotEqual("", savedText);
    }

    [Fact]
    public void The_highest_cube_only_rises_saves_at_once_and_tells_the_listeners()
    {
        _board.Tick();
        // Sets the starting level of 6 before the listener is added, so this rise is not among the
        // recorded ones.
        Manager.SetMaxCubeType(6, "128");
        var raised = new List<int>();
        GameManager.OnMaxCubeTypeChangedEvent += raised.Add;
        _board.Store.SetString("save", "marker");

        // 4 is below 6, so the call must neither save nor raise the event.
        Manager.SetMaxCubeType(4, "32");
        Assert.Equal("marker", _board.Store.GetString("save"));
        Assert.Empty(raised);

        // 7 is above 6; the save and the event are checked without a tick, so both must happen
        // inside the call.
        Manager.SetMaxCubeType(7, "256");
        Assert.Equal(7, Manager.MaxCubeType);
        Assert.Equal(7, Stored.GetInt("maxCubeType", 0));
        Assert.Equal([7], raised);
    }

    [Fact]
    public void Restarting_keeps_the_best_score_and_the_highest_cube_and_clears_the_board()
    {
        _board.Tick();
        _board.HoldSpawns();
        _board.Place(3, 0, 0);
        _board.Place(5, 4, 0);
        Manager.AddScore(40);
        // Lifts the best score to 40 while the match still has its points; the restart then clears
        // only the match's score.
        Manager.RefreshScore();
        Manager.SetMaxCubeType(5, "64");

        Manager.RestartGame();
        _board.Tick();

        Assert.Equal(0, Manager.Score);
        Assert.Equal(40, Manager.BestScore);
        Assert.Equal(5, Manager.MaxCubeType);
        Assert.Equal(1, _board.Menu!.ContinueGameCount);
        // Cubes may still be listed after the restart, but none may be both free to move and at
        // rest, as a landed cube would be.
        Assert.All(_board.CubesInGame, c => Assert.False(c.CanMove && c.IsFinishMoving));
        Assert.Equal(MovementStateType.Waiting, _board.Movement.State);
    }

    [Fact]
    public void Pausing_and_resuming_save_each_time()
    {
        _board.Tick();
        Manager.AddScore(3);
        _board.Scene.NotifyApplicationPause(true);
        Assert.Equal(3, Stored.GetInt("score", 0));
        // Changes the score between the two notices so that each save can be told apart: 3 from
        // the pause, 3 + 2 = 5 from the resume.
        Manager.AddScore(2);
        _board.Scene.NotifyApplicationPause(false);
        Assert.Equal(5, Stored.GetInt("score", 0));
    }

    [Fact]
    public void A_saved_match_with_its_board_comes_back_in_a_new_scene()
    {
        _board.Tick();
        _board.HoldSpawns();
        _board.Place(2, 1, 0);
        _board.Place(4, 6, 0);
        _board.Tick(30);
        Manager.AddScore(12);
        Manager.RefreshScore();
        _board.Scene.NotifyApplicationQuit();
        // The text is taken out before the scene goes; the game's singletons allow one scene at a
        // time, so the first must be disposed before the next is built.
        var saved = _board.Store.GetString("save");
        _board.Dispose();

        using var next = new BoardTestScene(seed: 5);
        next.Store.SetString("save", saved);
        next.Tick();

        Assert.Equal(12, next.Game!.Score);
        Assert.Equal(12, next.Game.BestScore);
        // Keeps only the cubes free to move and sorts them by column (Item2), so the comparison
        // doesn't depend on the order of the list.
        var resting = next.CubesInGame.Where(c => c.CanMove).Select(c => (c.CubeType, BoardTestScene.Column(c), BoardTestScene.Row(c))).OrderBy(c => c.Item2).ToList();
        Assert.Equal([(2, 1, 0), (4, 6, 0)], resting);
    }

    [Fact]
    public void A_post_start_callback_runs_once_at_the_end_of_start_up_and_at_once_afterwards()
    {
        var runs = 0;
        void Callback() => runs++;
        GameManager.SetPostStartGameCallback(Callback);
        // Registering the same callback twice before start-up must still give a single run.
        GameManager.SetPostStartGameCallback(Callback);
        _board.Tick();
        Assert.Equal(1, runs);

        // Start-up is over, so the callback runs inside this call, without another tick.
        GameManager.SetPostStartGameCallback(Callback);
        Assert.Equal(2, runs);
    }

    [Fact]
    public void A_winning_cloud_copy_replaces_the_match_and_logs_each_step()
    {
        _board.Tick();
        _board.HoldSpawns();
        _board.Place(3, 2, 0);
        _board.Tick(10);
        Manager.AddScore(9);
        // The copy holds score 9 and one cube. The match then moves on to score 13 and a second
        // cube, so a successful load must visibly take both back.
        var cloudCopy = Manager.SaveGameToPrefs();
        Manager.AddScore(4);
        _board.Place(5, 6, 0);
        _board.Tick(10);
        var menus = _board.Menu!.MainMenuScreenCount;

        using var log = ConsoleLog.Capture();
        Manager.LoadFromCloud(cloudCopy);

        // Only the first two messages have a fixed place here; the result line may follow after
        // others.
        Assert.Equal(["Start load game from Cloud", "Cloud Json: " + cloudCopy], log.Messages.Take(2));
        Assert.Contains("Finish load game from Cloud. Result: True", log.Messages);
        Assert.Equal(9, Manager.Score);
        var free = _board.CubesInGame.Where(c => c.CanMove).Select(c => (c.CubeType, BoardTestScene.Column(c), BoardTestScene.Row(c))).ToList();
        Assert.Equal([(3, 2, 0)], free);
        Assert.Equal(menus + 1, _board.Menu.MainMenuScreenCount);
    }

    [Fact]
    public void An_empty_cloud_copy_only_logs_and_an_unreadable_one_leaves_the_match_as_it_was()
    {
        _board.Tick();
        _board.HoldSpawns();
        _board.Place(3, 2, 0);
        Manager.AddScore(6);
        var menus = _board.Menu!.MainMenuScreenCount;

        using (var log = ConsoleLog.Capture())
        {
            Manager.LoadFromCloud("");
            // The whole log is compared, so an empty copy must stop here without reporting a
            // result.
            Assert.Equal(["Start load game from Cloud", "Cloud Json: ", "Save data is empty"], log.Messages);
        }

        Assert.Equal(6, Manager.Score);
        Assert.Single(_board.CubesInGame, c => c.CanMove);

        // The text is decoded before the match is touched, so a copy that cannot be read changes nothing.
        var state = _board.Movement.State;
        using (var log = ConsoleLog.Capture())
        {
            // The "!" lies outside the base64 alphabet, so decoding fails.
            Manager.LoadFromCloud("not base64!");
            Assert.Contains("Finish load game from Cloud. Result: False", log.Messages);
        }

        Assert.Equal(6, Manager.Score);
        Assert.Single(_board.CubesInGame, c => c.CanMove);
        Assert.Equal(state, _board.Movement.State);
        Assert.Equal(menus, _board.Menu.MainMenuScreenCount);
    }

    [Fact]
    public void Only_a_rewarded_video_watched_to_the_end_counts_and_is_logged()
    {
        _board.Tick();

        Manager.OnVideoFinished(false);
        Manager.OnVideoFinished(true);
        Manager.OnVideoFinished(true);

        Assert.Equal(2, Manager.TotalAdsCount);
        // Each counted video logs the running total, and the unfinished one logs nothing. The
        // filter keeps other analytics events out of the comparison.
        Assert.Equal(["Important|TotalAdsCount|1", "Important|TotalAdsCount|2"], _board.Analytics!.Events.Where(e => e.StartsWith("Important", StringComparison.Ordinal)));
        Manager.SaveGameToPrefs();
        Assert.Equal(2, Stored.GetInt("totalAds", 0));
    }
}

/// <summary>The game manager's start in a scene wired only in part.</summary>
[Collection(BoardSceneCollection.NAME)]
public sealed class GameManagerWiringTests
{
    [Fact]
    public void A_cloud_manager_without_its_social_manager_names_the_missing_social_manager()
    {
        using var board = new BoardTestScene(withManagers: false);
        using var log = ConsoleLog.Capture();
        // Created inactive so that the component doesn't start before its services and managers
        // are set; SetActive then lets it run.
        var gameObject = board.Scene.CreateObject("GameManager", active: false);
        var game = gameObject.AddComponent<GameManager>();
        game.SetServices(new Nox.Game.GameServices());
        game.SetSocial(board.Scene.CreateObject("CloudManager").AddComponent<CloudManager>(), null!);
        gameObject.SetActive(true);
        board.Tick();

        Assert.Contains("[GameManager]. Native social manager is not wired in the scene; Cloud manager skipped.", log.Messages);
        // The cloud manager is present, so the message about it being absent would point the
        // reader to the wrong object.
        Assert.DoesNotContain("[GameManager]. Cloud manager is not wired in the scene; skipped.", log.Messages);
    }

    [Fact]
    public void A_game_manager_without_a_game_config_says_so_once_and_plays_on_the_built_in_delays()
    {
        using var board = new BoardTestScene(withManagers: false);
        using var log = ConsoleLog.Capture();
        var game = board.Scene.CreateObject("GameManager").AddComponent<GameManager>();

        // No frame has run, so reading the property is what falls back to the built-in delays and
        // logs the error.
        Assert.Equal(300f, game.GameConfig.AdDelay);
        Assert.Same(game.GameConfig, game.GameConfig);
        // The property has been read three times by now, yet exactly one error is logged, and each
        // read returned the same instance.
        Assert.Equal(["[GameManager]. No game config is set in the scene; the built-in delays are used."], log.Errors);

        using var wired = new BoardTestScene(withManagers: false);
        using var quiet = ConsoleLog.Capture();
        var other = wired.Scene.CreateObject("GameManager", active: false).AddComponent<GameManager>();
        other.SetGameConfig(other.SceneObject.AddComponent<GameConfig>());
        Assert.Equal(300f, other.GameConfig.AdDelay);
        // Looks only for errors about the game config; others don't matter to this case.
        Assert.DoesNotContain(quiet.Errors, e => e.Contains("game config", StringComparison.Ordinal));
    }
}
