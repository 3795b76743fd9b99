/*
 * Drives the play record through a whole UI scene: matches are scored, ended or restarted, and the
 * results are checked in memory, on the game-over and statistics windows, and in the stored save.
 * The scene tests build their own UiGameScene, dispose it at the end, and move simulated time on
 * with Wait or Tick. EndWithScore is the shared way to finish a match with a known total, while
 * the old-save test fills the store first and hands it to the scene.
 */
using Cubefall.Engine;
using Cubefall.Tests.Support;
using Cubefall.Tests.UI;
using Nox.Game.DictionaryJson;

namespace Cubefall.Tests.GameShell;

[Collection(BoardSceneCollection.NAME)]
public class PlayStatisticsTests
{
    /// <summary>Plays a match to game over with <paramref name="score"/> points and a 512 on the board.</summary>
    private static void EndWithScore(UiGameScene t, int score)
    {
        // AddScore adds to the running score, so passing the difference ends on the wanted total
        // whatever was earned before: with 10 points and a target of 57 it adds 47.
        t.Game.GameManager.AddScore(score - t.Game.GameManager.Score);
        // A cube of type n shows 2^(n+1), so type 8 is the 512. It is placed before EndMatch so
        // that it is on the board when the match ends.
        t.Game.Board.Controller.CreateCube(8).Transform.Position = new System.Numerics.Vector3(7, 0, 0);
        t.EndMatch();
    }

    [Fact]
    public void A_match_ending_counts_once_shows_its_summary_and_is_kept_in_the_save()
    {
        using var t = new UiGameScene();
        t.Menu.ContinueGame();
        EndWithScore(t, 57);

        var stats = t.Game.Statistics;
        Assert.Equal(1, stats.GamesPlayed);
        Assert.Equal([57], stats.RecentScores);
        // The last value is the highest cube type: 11 shows as 2^12 = 4096, which is above the
        // type 8 cube that EndWithScore places.
        Assert.Equal(new MatchSummary(57, 57, true, 11), stats.LastMatch);
        Assert.Equal("57", t.Controls.GameOverScore.Text);
        Assert.Equal("57", t.Controls.GameOverBest.Text);
        Assert.True(t.Controls.GameOverNewBest.ActiveSelf, "a first match that scored beats the best of 0");
        Assert.Equal("4096", t.Controls.GameOverHighestCube.Text);
        // The test never asks for a save, so finding the count in the store shows that ending the
        // match wrote it.
        var saved = SaveTexts.Decode(t.Store.GetString("save")).GetDictionary(PlayStatistics.SAVE_KEY);
        Assert.Equal(1, saved.GetInt("games", 0));
        Assert.Equal("57", saved.GetString("recent", ""));

        // A saved match that had ended ends again when it is loaded: it does not count twice.
        stats.LoadFromDictionary(DictionaryJsonSerializer.DictionaryToJson(DictionaryJsonSerializer.DictionaryToJson(stats.SaveToDictionary())));
        t.Movement.CheckForGameOver();
        Assert.Equal(1, stats.GamesPlayed);
        Assert.Equal([57], stats.RecentScores);
    }

    [Fact]
    public void Beating_no_best_shows_no_badge_and_play_again_starts_a_new_match_on_the_game_screen()
    {
        using var t = new UiGameScene();
        t.Menu.ContinueGame();
        EndWithScore(t, 80);
        t.Tap(t.Controls.GameOverOk);
        t.Wait(0.5f);
        Assert.True(t.MenuShown, "OK still returns to the menu");

        // The 80-point match was counted when it ended, so this restart must not count it again.
        // The final list of 80 and 30 checks that, and the same for the play again button.
        t.Game.GameManager.RestartGame();
        EndWithScore(t, 30);
        t.Wait(0.5f);
        Assert.False(t.Controls.GameOverNewBest.ActiveSelf);
        Assert.Equal("80", t.Controls.GameOverBest.Text);

        t.Tap(t.Controls.GameOverPlayAgain);
        t.Wait(0.5f);
        Assert.True(t.GameShown, "play again goes straight to the game screen");
        Assert.False(t.MenuShown);
        Assert.Empty(t.ActiveWindows);
        Assert.Equal(0, t.Game.GameManager.Score);
        Assert.NotEqual(MovementStateType.GameOver, t.Movement.State);
        Assert.Equal([80, 30], t.Game.Statistics.RecentScores);
    }

    [Fact]
    public void A_new_game_over_a_scoring_match_counts_it_the_record_keeps_the_last_30_and_averages_the_last_20()
    {
        using var t = new UiGameScene();
        for (var i = 1; i <= 35; i++)
        {
            // Each pass scores i points and restarts without a game over, so the restart itself
            // has to close the match and record i.
            t.Game.GameManager.AddScore(i);
            t.Game.GameManager.RestartGame();
        }

        // Here the running match has 0 points, so restarting must leave the count at 35.
        t.Game.GameManager.RestartGame();
        var stats = t.Game.Statistics;
        Assert.Equal(35, stats.GamesPlayed);
        // The scores run from 1 to 35 and 30 are kept, so 1 to 5 drop out and 6 to 35 remain,
        // oldest first.
        Assert.Equal(Enumerable.Range(6, 30), stats.RecentScores);
        // The last 20 scores are 16 to 35; their average of 25.5 rounds to 26.
        Assert.Equal((int)Math.Round(Enumerable.Range(16, 20).Average(), MidpointRounding.AwayFromZero), stats.AverageOfRecent);
    }

    [Fact]
    public void Merges_and_time_on_the_game_screen_are_counted_and_the_window_shows_them()
    {
        using var t = new UiGameScene();
        // These two seconds pass before ContinueGame opens the game screen, so they must add
        // nothing to the time played.
        t.Wait(2f);
        Assert.Equal(0, t.Game.Statistics.SecondsPlayed, 3);

        t.Menu.ContinueGame();
        // Two cubes of the same type in neighbouring cells of the bottom row provide the merge
        // that is counted below.
        t.Game.Board.Controller.CreateCube(1).Transform.Position = new System.Numerics.Vector3(0, 0, 0);
        t.Game.Board.Controller.CreateCube(1).Transform.Position = new System.Numerics.Vector3(1, 0, 0);
        t.Wait(3f);
        Assert.InRange(t.Game.Statistics.SecondsPlayed, 2.9, 3.2);
        Assert.True(t.Game.Statistics.Merges >= 1);

        t.Menu.ShowMainMenuScreen();
        t.Tap(t.Controls.MenuStatistics);
        t.Wait(0.5f);
        Assert.Contains("StatisticsWindow", t.Scene.Roots.SelectMany(r => Names(r.Transform)));
        Assert.True(t.Ui.StatisticsWindow.IsShowing);
        Assert.Equal(t.Game.Statistics.Merges.ToString(System.Globalization.CultureInfo.InvariantCulture), t.Controls.StatisticsValues[4].Text);
        Assert.Equal("0:03", t.Controls.StatisticsValues[5].Text);
        // No match has ended or been restarted in this scene, so there are no recent scores for
        // the bars to show.
        Assert.All(t.Controls.StatisticsBars, bar => Assert.False(bar.SceneObject.ActiveSelf));
    }

    /// <summary>
    /// Walks the tree depth first, yielding a parent before its children. It does not look at the
    /// active flag, so a name found here shows that the object exists, not that it is visible.
    /// </summary>
    private static IEnumerable<string> Names(Transform t)
    {
        yield return t.SceneObject.Name;
        for (var i = 0; i < t.ChildCount; i++)
        {
            foreach (var name in Names(t.GetChild(i)))
            {
                yield return name;
            }
        }
    }

    /// <summary>
    /// Fractions of a second are dropped, not rounded, and hours appear from 3600 on: 13725.4 is 3
    /// hours (10800), 48 minutes (2880) and 45 seconds.
    /// </summary>
    [Theory]
    [InlineData(0, "0:00")]
    [InlineData(59.9, "0:59")]
    [InlineData(61, "1:01")]
    [InlineData(3600, "1:00:00")]
    [InlineData(13725.4, "3:48:45")]
    public void Time_played_reads_as_minutes_and_seconds_then_hours(double seconds, string expected) =>
        Assert.Equal(expected, StatisticsWindow.FormatTime(seconds));

    [Fact]
    public void A_save_from_before_the_record_loads_as_before_with_an_empty_record()
    {
        var store = new MemoryPreferencesStore();
        var save = new SaveDictionary();
        save.SetInt("score", 12);
        save.SetInt("bestScore", 40);
        save.SetInt("maxCubeType", 6);
        store.SetString("save", SaveTexts.Encode(save));

        using var t = new UiGameScene(store: store);

        Assert.Equal((12, 40, 6), (t.Game.GameManager.Score, t.Game.GameManager.BestScore, t.Game.GameManager.MaxCubeType));
        Assert.Equal(0, t.Game.Statistics.GamesPlayed);
        Assert.Empty(t.Game.Statistics.RecentScores);
        // With no record in the save, the best at match start comes from the saved bestScore of 40
        // and not from 0.
        Assert.Equal(40, t.Game.Statistics.BestAtMatchStart);
    }

    [Fact]
    public void The_menu_shows_the_highest_cube_and_says_continue_while_a_match_is_in_progress()
    {
        using var t = new UiGameScene();
        var playLabel = t.Controls.MenuPlay.SceneObject.GetComponentInChildren<LocalizedText>()!;
        var tiles = new List<UIText>();
        t.Ui.MenuScreen.SceneObject.GetComponentsInChildren(tiles);
        // The components are collected once, but their texts are read at each call, so a call
        // after a Tick sees the refreshed labels.
        string[] Tiles() => tiles.Where(x => x.SceneObject.Name == "Number").Select(x => x.Text).ToArray();
        t.Tick();
        Assert.Equal(TermKeys.Menu.PLAY, playLabel.Term);
        Assert.Equal(["2", "4", "8", "16"], Tiles());

        t.Game.GameManager.RestartGame();
        t.Menu.ShowMainMenuScreen();
        t.Game.GameManager.AddScore(5);
        t.Game.GameManager.SetMaxCubeType(9, "1024");
        t.Tick();
        Assert.Equal(TermKeys.Menu.CONTINUE, playLabel.Term);
        // Type 9 is 1024, and the four tiles end at it: types 6 to 9 give 128, 256, 512 and 1024.
        // With no cube reached yet they start at 2.
        Assert.Equal(["128", "256", "512", "1024"], Tiles());

        t.Menu.ContinueGame();
        t.EndMatch();
        t.Menu.ShowMainMenuScreen();
        t.Tick();
        Assert.Equal(TermKeys.Menu.PLAY, playLabel.Term);
    }
}
