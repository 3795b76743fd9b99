/*
 * Runs whole games headless and checks the replay files they leave on disk. GameRun builds the
 * game over a data folder and a preferences store, and two runs sharing both act as one
 * installation closed and opened again. RecordingTests plays matches, reads their files back
 * through ReplayCodec and has ReplayRunner confirm the recorded result. ReplayStoreTests writes to
 * a ReplayStore directly to check which files it keeps. Writes finish in the background, so a test
 * must wait for the store before it looks in the folder.
 */
using Cubefall.Engine;
using Cubefall.Tests.Support;

namespace Cubefall.Tests.Replays;

/// <summary>
/// The whole game on a headless host over a data folder of the test's own, the built-in player at the
/// controls and play never standing still, so that two runs over one folder and one store are the same
/// installation started twice.
/// </summary>
public sealed class GameRun : IDisposable
{
    /// <summary>
    /// GameRandom is seeded before the scene is built, so anything drawn while building already
    /// follows the seed. It is shared state that Dispose unseeds, so one run must be disposed
    /// before the next is made. The freeze source, the automatic guide and ad fill are switched off
    /// because PlayUntilStep has no way out but the step count or game over.
    /// </summary>
    public GameRun(string dataFolder, MemoryPreferencesStore store, int seed, bool autoPlayer = true)
    {
        GameRandom.Seed(seed);
        Scene = new Scene { Host = new HeadlessHost { Store = store, DataFolderPath = dataFolder, NetworkReachable = false, Platform = PlatformKind.Other } };
        Scene.Input.Screen.Resize(540, 960);
        Game = GameSceneContent.Build(Scene, GameSounds.Create(withMusic: false));
        Game.Board.Movement.SetFreezeSource(null);
        Game.Ui.FirstGameGuide.IsAutomatic = false;
        Game.Ads.AdMobSettings.FillRate = 0f;
        Game.Ads.AppodealSettings.FillRate = 0f;
        if (autoPlayer)
        {
            Scene.CreateObject("AutoPlayer").AddComponent<AutoPlayer>().Init(0.05f, Game.Board.Movement, Game.Board.Controller);
        }
    }

    public Scene Scene { get; }

    public GameScene Game { get; }

    public Movement Movement => Game.Board.Movement;

    public void PlayUntilStep(int step)
    {
        // One tick runs before the first check, so StepCount and State are read from a scene that
        // has had a frame. It also means that a call whose step is already reached still ticks
        // once.
        Scene.Tick(FixedSteps.STEP_SECONDS);
        while (Movement.StepCount < step && Movement.State != MovementStateType.GameOver)
        {
            Scene.Tick(FixedSteps.STEP_SECONDS);
        }
    }

    /// <summary>Closes the game as its window's close button does and waits until its replay is on disk.</summary>
    public void Quit()
    {
        Scene.NotifyApplicationQuit();
        Assert.True(Game.Recorder.Store!.WaitForWrites(TimeSpan.FromSeconds(10)), "the replay should be written");
    }

    /// <summary>
    /// Builds the result from the live board, in the same form the replay file holds, so the two
    /// can be compared by value. Call it before Dispose.
    /// </summary>
    public ReplayResult Board()
    {
        var board = new ReplayBoard();
        board.Capture(Movement);
        return board.ToResult(Movement.State == MovementStateType.GameOver);
    }

    public void Dispose()
    {
        // The roots are copied first because destroying them changes the collection being walked.
        // The zero-length tick then lets the scene run once more without play time passing, while
        // its host still exists.
        foreach (var root in Scene.Roots.ToList())
        {
            Scene.Destroy(root);
        }

        Scene.Tick(0f);
        GameRandom.Unseed();
        Scene.Host.Dispose();
    }
}

[Collection(BoardSceneCollection.NAME)]
public sealed class RecordingTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance of the class for each test, so each test gets a folder of its
    /// own.
    /// </summary>
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "cubefall-replays-" + Guid.NewGuid().ToString("N")[..12]);

    public void Dispose()
    {
        if (Directory.Exists(_folder))
        {
            Directory.Delete(_folder, recursive: true);
        }
    }

    /// <summary>
    /// Throws if the replays folder does not exist, so a match that was never written fails here
    /// too.
    /// </summary>
    private string[] ReplayFiles() => Directory.GetFiles(Path.Combine(_folder, "replays"), "*" + ReplayCodec.FILE_EXTENSION);

    [Fact]
    public void A_match_quit_and_resumed_goes_on_in_the_same_replay_and_its_re_run_ends_where_the_resumed_match_ended()
    {
        var store = new MemoryPreferencesStore();
        ulong seed;
        int quitAt;
        using (var first = new GameRun(_folder, store, seed: 21))
        {
            first.PlayUntilStep(40 * 60);
            Assert.NotEqual(MovementStateType.GameOver, first.Movement.State);
            seed = first.Movement.MatchSeed;
            quitAt = first.Movement.StepCount;
            first.Quit();
        }

        ReplayResult resumedEnd;
        // The second run is seeded differently, so finding the first match's seed in it shows that
        // the match came from the store and was not started anew.
        using (var second = new GameRun(_folder, store, seed: 99))
        {
            second.PlayUntilStep(quitAt + (40 * 60));
            Assert.Equal(seed, second.Movement.MatchSeed);
            resumedEnd = second.Board();
            second.Quit();
        }

        var file = Assert.Single(ReplayFiles());
        var replay = ReplayCodec.ReadFile(file);
        Assert.Equal(seed, replay.Seed);
        // A single Reload input marks the resume, at the very step where the first run quit. Steps
        // therefore count on across the restart instead of beginning again at 0.
        var reload = Assert.Single(replay.Inputs, i => i.Kind == ReplayInputKind.Reload);
        Assert.Equal(quitAt, reload.Step);
        // The result was taken before Quit, so the file must hold the board as it stood when the
        // game closed.
        Assert.Equal(resumedEnd, replay.Result);

        Assert.True(ReplayRunner.Verify(replay, out var reached), $"the re-run reached {reached}, the resumed match {resumedEnd}");
    }

    [Fact]
    public void Every_match_is_recorded_and_a_finished_one_verifies_with_its_game_over()
    {
        var store = new MemoryPreferencesStore();
        using var run = new GameRun(_folder, store, seed: 5, autoPlayer: false);

        // A player who only drops ends the match within a minute or two.
        for (var i = 0; i < 60 * 600 && run.Movement.State != MovementStateType.GameOver; i++)
        {
            if (run.Movement.TakesCommands)
            {
                run.Movement.Shoot();
            }

            run.Scene.Tick(FixedSteps.STEP_SECONDS);
        }

        Assert.Equal(MovementStateType.GameOver, run.Movement.State);
        // Nothing calls Quit here: reaching game over must itself have handed the replay to the
        // store.
        Assert.True(run.Game.Recorder.Store!.WaitForWrites(TimeSpan.FromSeconds(10)));
        var replay = ReplayCodec.ReadFile(Assert.Single(ReplayFiles()));

        Assert.True(replay.Result!.Value.Ended, "the file records the game over");
        Assert.All(replay.Inputs, i => Assert.Equal(ReplayInputKind.Drop, i.Kind));
        Assert.True(ReplayRunner.Verify(replay, out var reached), $"re-run {reached}, recorded {replay.Result}");
    }
}

public sealed class ReplayStoreTests : IDisposable
{
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "cubefall-store-" + Guid.NewGuid().ToString("N")[..12]);

    public void Dispose()
    {
        if (Directory.Exists(_folder))
        {
            Directory.Delete(_folder, recursive: true);
        }
    }

    [Fact]
    public void The_folder_keeps_the_best_ten_by_score_and_the_last_ten_and_deletes_the_rest()
    {
        using var store = new ReplayStore(new HostFiles(), _folder);
        var scores = new Random(4);
        var written = new List<(long Started, int Score, string Path)>();
        for (var i = 0; i < 40; i++)
        {
            // Starts lie 600 seconds apart and rise with i, so the last ten written are also the
            // last ten by time. The seed i + 1 differs for each replay.
            var started = 1_800_000_000L + (i * 600);
            var score = scores.Next(0, 1000);
            var replay = new Replay((ulong)i + 1, [new ReplayInput(5, ReplayInputKind.Drop)]) { StartedUnixSeconds = started, Result = new ReplayResult(10, score, 3, 7, true) };
            var path = store.PathOf(replay.Seed, started);
            store.Write(replay, path, prefixCount: 0);
            written.Add((started, score, path));
        }

        Assert.True(store.WaitForWrites(TimeSpan.FromSeconds(10)));
        File.WriteAllText(Path.Combine(_folder, "notes" + ReplayCodec.FILE_EXTENSION), "not a replay");
        // This write makes the store tidy its folder again, now with the stray file in it. The
        // replay is older than the others and scores 0, so it belongs to neither group of ten, yet
        // it is expected to stay as the file just written.
        store.Write(new Replay(999) { StartedUnixSeconds = 1_700_000_000, Result = new ReplayResult(1, 0, 0, 0, false) }, store.PathOf(999, 1_700_000_000), 0);
        Assert.True(store.WaitForWrites(TimeSpan.FromSeconds(10)));

        // Equal scores go to the later start. A replay can be in both groups, and the set counts
        // it once, so 10 to 20 of the forty remain besides the extra one.
        var expected = written.OrderByDescending(w => w.Score).ThenByDescending(w => w.Started).Take(10)
            .Concat(written.OrderByDescending(w => w.Started).Take(10)).Select(w => w.Path).Append(store.PathOf(999, 1_700_000_000)).ToHashSet();
        var kept = Directory.GetFiles(_folder, "*" + ReplayCodec.FILE_EXTENSION).Where(p => !p.EndsWith("notes" + ReplayCodec.FILE_EXTENSION, StringComparison.Ordinal)).ToHashSet();
        Assert.Equal(expected.OrderBy(p => p), kept.OrderBy(p => p));
        Assert.True(File.Exists(Path.Combine(_folder, "notes" + ReplayCodec.FILE_EXTENSION)), "a file that is no replay is left alone");
        Assert.Equal(written.Max(w => w.Score), store.Best(1)[0].Result.Score);
        Assert.Equal(written[^1].Path, store.Last(1)[0].Path);
        // A leftover .tmp file would mean that a write had not been completed or cleaned up.
        Assert.Empty(Directory.GetFiles(_folder, "*.tmp"));
    }
}
