/*
 * Drives the game's cloud save, sign-in and leaderboard through whole game scenes that share a
 * temporary cloud folder. Most cases set scores by hand, let a second client write a competing
 * record, then send the game to the background and back, which starts the cloud round trip. The
 * outcome is read from the game, the log and the record left in the folder. Whether the cloud copy
 * is loaded or overwritten depends on its score, its best score, its write number and whether its
 * save text can be decoded.
 */
using Cubefall.Engine;
using Cubefall.Tests.Support;
using Cubefall.Tests.UI;
using static Cubefall.Tests.Cloud.CloudTest;

namespace Cubefall.Tests.Cloud;

[Collection(BoardSceneCollection.NAME)]
public sealed class CloudManagerTests : IDisposable
{
    private readonly string _folder = NewCloudFolder();
    /// <summary>
    /// Scenes and devices made by the helpers below are collected here, so a test need not dispose
    /// them itself.
    /// </summary>
    private readonly List<IDisposable> _owned = [];

    public void Dispose()
    {
        foreach (var owned in _owned)
        {
            owned.Dispose();
        }

        // The folder goes last, after the clients working on it have been closed.
        Directory.Delete(_folder, recursive: true);
    }

    /// <summary>
    /// Start ticks eight frames, so the first cloud look is over before a test writes a competing
    /// record.
    /// </summary>
    private UiGameScene Game(MemoryPreferencesStore? store = null, bool silentFails = false, bool interactiveFails = false)
    {
        var t = Start(_folder, store, silentFails, interactiveFails);
        _owned.Add(t);
        return t;
    }

    private CloudDevice OtherDevice()
    {
        var device = new CloudDevice(_folder);
        _owned.Add(device);
        return device;
    }

    /// <summary>
    /// Either number is enough for the cloud to win: 300 beats 120 although its best is lower, and
    /// a best of 900 beats 500 although its score is lower. Equal pairs are not ahead, so a tie
    /// keeps the local game.
    /// </summary>
    [Theory]
    [InlineData(120, 900, 300, 500, true)]
    [InlineData(300, 900, 300, 900, false)]
    [InlineData(0, 500, 0, 501, true)]
    [InlineData(300, 500, 120, 900, true)]
    [InlineData(300, 900, 120, 500, false)]
    public void A_cloud_copy_from_another_device_is_ahead_on_a_higher_score_or_else_a_higher_best(int score, int best, int cloudScore, int cloudBest, bool ahead)
    {
        using var t = Game();
        SetScores(t.Game.GameManager, score, best);
        // Write number 5 is not one this scene has written, which makes the record count as
        // another device's.
        var cloud = new CloudSaveData(SaveText(cloudScore, cloudBest), cloudScore, cloudBest, saveCounter: 5);

        Assert.Equal(ahead, t.Game.Social.CloudManager.IsCloudProgressHigherThenLocal(cloud));
    }

    [Fact]
    public void A_copy_ahead_on_its_score_alone_replaces_the_game_during_a_save_but_never_lowers_the_best_or_the_highest_cube()
    {
        var t = Game();
        var game = t.Game.GameManager;
        SetScores(game, 120, 900, maxCubeType: 7);
        // The cloud leads on score alone, 300 to 120, and trails on best score and highest cube,
        // so a plain copy of its values would lower both.
        OtherDevice().Write(new CloudSaveData(SaveText(300, 500, maxCubeType: 3), 300, 500, saveCounter: 5).SaveToString());
        using var log = ConsoleLog.Capture();

        PauseAndResume(t);

        Assert.Contains("SaveToCloud. LoadFromCloud", log.Messages);
        Assert.Contains("Finish load game from Cloud. Result: True", log.Messages);
        // The score comes from the cloud, while the other two keep the larger side: 900 over 500
        // and 7 over 3.
        Assert.Equal((300, 900, 7), (game.Score, game.BestScore, game.MaxCubeType));
        Assert.True(t.MenuShown, "a game loaded from the cloud opens on the main menu");
        // The write number is still 5 because the round trip ended in a load and committed
        // nothing.
        Assert.Equal((300, 500, 5), (OtherDevice().ReadRecord().Score, OtherDevice().ReadRecord().BestScore, OtherDevice().ReadRecord().SaveCounter));

        // The loaded game is in the preferences store at once (a crash now keeps it).
        var stored = new MemoryPreferencesStore();
        stored.SetString("save", t.Store.GetString("save"));
        // The save is base64 over JSON and has to be decoded before the search. The quote before
        // score keeps the bestScore key from matching.
        Assert.Contains("\"score\":300", System.Text.Encoding.UTF8.GetString(Convert.FromBase64String(stored.GetString("save"))));
    }

    [Fact]
    public void A_copy_not_ahead_is_overwritten_by_the_save_with_the_scores_of_the_save_and_the_next_write_number()
    {
        var t = Game();
        SetScores(t.Game.GameManager, 300, 900);
        var other = OtherDevice();
        // Both scores tie with the local game, so the copy is not ahead and the save goes through.
        other.Write(new CloudSaveData(SaveText(300, 900), 300, 900, saveCounter: 5).SaveToString());
        using var log = ConsoleLog.Capture();

        PauseAndResume(t);

        Assert.Contains("CloudSave. TotalScore: '300'. bestScore: 900", log.Messages);
        Assert.Contains("AndroidCloudService. CommitUpdate finished. Result: Success", log.Messages);
        var record = other.ReadRecord();
        // The new write number continues from the record found in the cloud, 5 + 1 = 6, and the
        // manager remembers it as its own last one.
        Assert.Equal((300, 900, 6), (record.Score, record.BestScore, record.SaveCounter));
        Assert.Equal(t.Store.GetString("save"), record.SaveString);
        Assert.Equal(6, t.Game.Social.CloudManager.LastKnownSaveCounter);
    }

    [Fact]
    public void A_cloud_text_that_is_not_base64_logs_its_two_lines_and_the_next_save_overwrites_it()
    {
        var t = Game();
        SetScores(t.Game.GameManager, 40, 80);
        var other = OtherDevice();
        // The exclamation mark lies outside the base64 alphabet, so decoding throws.
        other.Write("not base64 at all!");
        using var log = ConsoleLog.Capture();

        PauseAndResume(t);

        Assert.Contains(log.Errors, e => e.StartsWith("Load exception: ", StringComparison.Ordinal));
        Assert.Contains("Loading is failed. Saving will be skip. All next progress will be lost.", log.Messages);
        // Despite the wording of the logged line, the same round trip commits the local scores
        // over the unreadable text.
        Assert.Equal((40, 80), (other.ReadRecord().Score, other.ReadRecord().BestScore));
        Assert.Equal(40, t.Game.GameManager.Score);
    }

    [Fact]
    public void A_record_whose_save_text_cannot_be_decoded_is_not_ahead_leaves_the_match_alone_and_is_repaired()
    {
        var t = Game();
        t.Tap(t.Controls.MenuPlay);
        t.Tick(120);
        SetScores(t.Game.GameManager, 40, 80);
        t.Tick(60);
        // Counted right before the cloud trip, so the later comparison covers only what the trip
        // does to the board.
        var cubes = t.Game.Board.Controller.GetAllCubes().Count;
        var other = OtherDevice();
        // The outer record decodes well and its 999 would win on score; only the save text inside
        // is unreadable. That must be noticed before the match is replaced.
        other.Write(new CloudSaveData("%%% no save %%%", 999, 999, saveCounter: 9).SaveToString());

        PauseAndResume(t);

        Assert.Equal(40, t.Game.GameManager.Score);
        Assert.Equal(cubes, t.Game.Board.Controller.GetAllCubes().Count);
        var record = other.ReadRecord();
        // The repair is an ordinary save, so the write number moves from 9 to 10.
        Assert.Equal((40, 80, 10), (record.Score, record.BestScore, record.SaveCounter));
        Assert.True(t.Game.GameManager.CanLoadSave(record.SaveString));
    }

    [Fact]
    public void This_installation_s_own_older_copy_never_undoes_a_new_match_not_on_resume_and_not_at_the_next_start()
    {
        var store = new MemoryPreferencesStore();
        var t = Game(store);
        var game = t.Game.GameManager;
        SetScores(game, 120, 120);
        PauseAndResume(t);
        Assert.Equal(120, OtherDevice().ReadRecord().Score);

        // The match restarts at 40 while the cloud holds 120. By the score rule alone the old
        // match would come back, so the manager has to recognise the copy as this installation's
        // own write.
        game.ResetCurrentMatchProgress();
        game.AddScore(40);
        using (var log = ConsoleLog.Capture())
        {
            PauseAndResume(t);
            Assert.DoesNotContain("SaveToCloud. LoadFromCloud", log.Messages);
        }

        Assert.Equal(40, game.Score);
        Assert.Equal(40, OtherDevice().ReadRecord().Score);
        // The first scene must be closed before the next one opens, since the game's singletons
        // allow one at a time. It stays in the owned list and is disposed again at the end.
        t.Dispose();

        // The same store stands for the same installation; with a new one the cloud copy could not
        // be known as its own.
        var again = Game(store);
        Assert.Equal(40, again.Game.GameManager.Score);
        Assert.Equal(120, again.Game.GameManager.BestScore);
    }

    [Fact]
    public void A_record_of_an_older_build_without_a_write_number_follows_the_score_rule_alone()
    {
        var t = Game();
        SetScores(t.Game.GameManager, 10, 10);
        // Leaving out saveCounter gives 0, and the key is then missing from the JSON. With no
        // number to compare, 50 against 10 decides for the cloud.
        OtherDevice().Write(new CloudSaveData(SaveText(50, 50), 50, 50).SaveToString());

        PauseAndResume(t);

        Assert.Equal((50, 50), (t.Game.GameManager.Score, t.Game.GameManager.BestScore));
    }

    [Fact]
    public void An_empty_record_writes_the_empty_text_which_the_android_service_refuses()
    {
        var t = Game();
        OtherDevice().Write(new CloudSaveData(SaveText(5, 5), 5, 5, saveCounter: 1).SaveToString());
        // Capturing starts after the other device's write, whose SaveToString logs lines of its
        // own that would break the exact list below.
        using var log = ConsoleLog.Capture();

        t.Game.Social.NativeSocial.SaveToCloud(new CloudSaveData());
        t.Tick(3);

        Assert.Equal(["NativeSocialManager. SaveToCloud", "CloudSaveData. SaveToString", "Save data is null or empty", "AndroidCloudService. SaveToCloud", "AndroidCloudService. SaveToCloud. dataString is empty"], log.Messages);
        // The refused write leaves the earlier record in place instead of blanking it.
        Assert.Equal(5, OtherDevice().ReadRecord().Score);
    }

    [Fact]
    public void Resuming_while_signed_out_logs_not_authenticated_and_touches_no_cloud()
    {
        var t = Game(silentFails: true, interactiveFails: true);
        using var log = ConsoleLog.Capture();

        PauseAndResume(t);

        Assert.Contains("SaveToCloud. Not IsAuthenticated", log.Messages);
        Assert.DoesNotContain(log.Messages, m => m.StartsWith("AndroidCloudService", StringComparison.Ordinal) || m.StartsWith("CloudSave", StringComparison.Ordinal));
        // No saves folder appears, which shows that nothing was written even without a log line.
        Assert.False(Directory.Exists(Path.Combine(_folder, "saves")));
    }

    [Fact]
    public void A_best_score_reached_while_signed_out_is_posted_after_the_player_signs_in()
    {
        var t = Game(silentFails: true, interactiveFails: true);
        var game = t.Game.GameManager;
        game.AddScore(57);
        game.SyncScoreToLeaderBoard();
        // The synced score stays at 0 while signed out, so the 57 still counts as unposted.
        Assert.Equal(0, game.LastSyncedScore);

        // Swapping in settings whose sign-in succeeds lets the same running scene sign in. The
        // test calls no second sync, so the post must follow from the sign-in.
        t.Scene.Host.GameServices.Settings = Account(_folder);
        t.Game.Social.CloudManager.SignIn();
        t.Tick(3);

        Assert.Equal(57, game.LastSyncedScore);
        Assert.Equal([57L], t.Scene.Host.GameServices.Leaderboards.LoadScores(CloudManager.LEADER_BOARD_ID).Select(e => e.Score));
    }

    [Fact]
    public void The_leaderboard_button_while_signed_out_starts_sign_in_without_opening_the_board_and_opens_it_once_signed_in()
    {
        var t = Game(silentFails: true, interactiveFails: true);
        t.Scene.Host.GameServices.Settings = Account(_folder);
        using var log = ConsoleLog.Capture();

        t.Tap(t.Controls.MenuLeaderboard);
        t.Tick(3);

        Assert.Contains("ShowLeaderboard. Not IsSignedIn. Start SignIn", log.Messages);
        Assert.True(t.Game.Social.NativeSocial.IsSignedIn());
        // The first tap only signs in; the player has to tap again to see the board.
        Assert.False(t.Game.Social.LeaderboardWindow.IsShowing);

        t.Tap(t.Controls.MenuLeaderboard);
        t.Tick(20);
        Assert.True(t.Game.Social.LeaderboardWindow.IsShowing);
        Assert.Equal(CloudManager.LEADER_BOARD_ID, t.Game.Social.LeaderboardWindow.ShownLeaderboardId);
    }

    [Fact]
    public void The_leaderboard_window_lists_the_top_with_player_and_date_and_highlights_the_player_s_own_best()
    {
        var t = Game();
        var services = t.Scene.Host.GameServices;
        var day = new DateTimeOffset(2026, 11, 2, 12, 0, 0, TimeSpan.Zero);
        // Rivals score 1000, 950 and so on down to 450. Eleven of them, ending with 500, stand
        // above 480, which puts the player at rank 12.
        for (var i = 0; i < 12; i++)
        {
            services.Leaderboards.AddEntry(CloudManager.LEADER_BOARD_ID, new LeaderboardEntry("rival" + i, "Rival " + i, 1000 - (i * 50), day.AddDays(i)));
        }

        var game = t.Game.GameManager;
        game.AddScore(480);
        game.SyncScoreToLeaderBoard();
        t.Tick(2);

        t.Tap(t.Controls.MenuLeaderboard);
        t.Tick(20);

        var window = t.Game.Social.LeaderboardWindow;
        Assert.Equal(12, window.OwnRank);
        Assert.Equal(("1", "Rival 0", "1000", "2026-11-02"), (window.Rows[0].Rank.Text, window.Rows[0].Name.Text, window.Rows[0].Score.Text, window.Rows[0].Date.Text));
        // Rank 12 falls outside the listed rows, so none of them carries the mark and the separate
        // own row shows the player.
        Assert.All(window.Rows, r => Assert.False(r.YouMark.ActiveSelf));
        Assert.True(window.OwnRow!.Root.ActiveSelf && window.OwnRow.YouMark.ActiveSelf);
        Assert.Equal(("12", "Ada", "480"), (window.OwnRow.Rank.Text, window.OwnRow.Name.Text, window.OwnRow.Score.Text));
        Assert.Equal(UiTheme.OwnRow, window.OwnRow.Background.Color);

        t.Tap(t.Game.Social.LeaderboardControls.Close);
        // The window object turns inactive only once closing has finished, hence the wait.
        t.Tick(30);
        Assert.False(window.SceneObject.ActiveSelf);
    }

    [Fact]
    public void An_empty_leaderboard_says_so()
    {
        var t = Game();
        t.Tap(t.Controls.MenuLeaderboard);
        t.Tick(20);

        var window = t.Game.Social.LeaderboardWindow;
        Assert.True(window.IsShowing);
        Assert.Empty(window.Entries);
        // The row objects exist even without entries and are hidden, not removed.
        Assert.All(window.Rows, r => Assert.False(r.Root.ActiveSelf));
    }
}
