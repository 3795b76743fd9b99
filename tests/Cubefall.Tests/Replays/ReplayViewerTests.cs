/*
 * Tests the replay timeline and the viewer that plays it, on replays that AutoPlayedReplay makes
 * from fixed seeds. The first test compares a timeline with a match run again from the same seed
 * and inputs; the others drive the viewer inside a full UI scene through taps, keys and frames. A
 * timeline completes without the scene being ticked, so a test opens a replay, waits for
 * completion and then ticks a set number of frames, which keeps the expected step predictable. The
 * two-minute replay is shared between tests, so they must treat it as read-only.
 */
using Cubefall.Engine;
using Cubefall.Tests.Support;
using Cubefall.Tests.UI;

namespace Cubefall.Tests.Replays;

[Collection(BoardSceneCollection.NAME)]
public class ReplayViewerTests
{
    /// <summary>
    /// Played on first use and then shared, since 2 * 60 * 60 = 7200 steps, two minutes at 60 steps
    /// a second, are too costly to play again for each test that needs a long replay.
    /// </summary>
    private static readonly Lazy<Replay> _twoMinutes = new(() => AutoPlayedReplay.Play(seed: 77, steps: 2 * 60 * 60, actionDelay: 0.08f));

    /// <summary>
    /// Polls until the timeline is complete and hands it back, failing after 20 seconds instead of
    /// hanging. It also asserts that the build did not fail, so a test that expects a failure has
    /// to wait by itself.
    /// </summary>
    private static ReplayTimeline Complete(ReplayTimeline timeline)
    {
        var deadline = Environment.TickCount64 + 20_000;
        while (!timeline.IsComplete)
        {
            Assert.True(Environment.TickCount64 < deadline, "the timeline should be built within 20 s");
            Thread.Sleep(5);
        }

        Assert.Null(timeline.Failure);
        return timeline;
    }

    /// <summary>
    /// Sorted by column, then height, then type, because the timeline and the board need not list
    /// their cubes in the same order. The tuple layout must match the one built for the expected
    /// list in the test below.
    /// </summary>
    private static List<(int, float, int)> CubesAt(ReplayTimeline timeline, int step) =>
        [.. Enumerable.Range(0, timeline.CubeCount(step)).Select(i => timeline.Cube(step, i)).OrderBy(c => c)];

    [Fact]
    public void The_timeline_at_any_step_shows_the_board_a_fresh_re_run_has_at_that_step()
    {
        var replay = _twoMinutes.Value;
        var timeline = Complete(ReplayTimeline.Build(replay));
        Assert.Equal(replay.Result!.Value.Steps, timeline.TotalSteps);
        Assert.Equal(replay.Result, timeline.Reached);

        // Step 1 and the last step cover both ends of the timeline. The match is run again from
        // its start for each step, so no check depends on the one before it.
        foreach (var step in new[] { 1, 700, 3333, timeline.TotalSteps })
        {
            using var match = new SimulatedMatch(replay.Seed);
            var next = 0;
            while (match.Board.Movement.StepCount < step)
            {
                // An input is due once the match has reached its step, and is applied before the
                // next step runs: one recorded at step 10 goes in while StepCount is 10, ahead of
                // the eleventh step. The index only moves forward, so this needs the inputs in
                // step order.
                while (next < replay.Inputs.Count && replay.Inputs[next].Step <= match.Board.Movement.StepCount)
                {
                    match.Apply(replay.Inputs[next++]);
                }

                match.Step();
            }

            // Heights are rounded to 1/256 of a cell to compare equal with the timeline's: 3.3 *
            // 256 = 844.8 becomes 845, which gives 3.30078125. Cubes no longer alive are left out,
            // and the column is the floor of x.
            var expected = match.Board.Controller.GetAllCubes().Where(c => c.IsCubeAlive)
                .Select(c => ((int)MathF.Floor(c.Transform.Position.X), MathF.Round(c.Transform.Position.Y * 256f) / 256f, c.CubeType)).OrderBy(c => c).ToList();
            Assert.Equal(expected, CubesAt(timeline, step));
            Assert.Equal(match.Board.Movement.MatchScore, timeline.Score(step));
        }
    }

    [Fact]
    public void The_viewer_plays_at_its_speed_steps_one_group_seeks_and_holds_the_board_still()
    {
        using var t = new UiGameScene();
        t.Tap(t.Controls.MenuPlay);
        t.Tick(10);
        var viewer = t.Ui.ReplayViewer;
        viewer.Open(_twoMinutes.Value);
        var timeline = Complete(viewer.Timeline!);
        // No frame passed while Complete waited, so 60 frames at normal speed should bring the
        // viewer to about step 60; the range allows two steps either way.
        t.Tick(60);

        Assert.True(t.Movement.IsFrozen, "the board stands still under the viewer");
        Assert.InRange(viewer.Step, 58, 62);

        t.Tap(t.Controls.ReplaySpeed);
        t.Tap(t.Controls.ReplaySpeed);
        t.Tap(t.Controls.ReplaySpeed);
        Assert.Equal(8, viewer.Speed);
        // Read after the taps, so that steps played while tapping are not counted. At speed 8, 30
        // frames make 240 steps, and the range of 232 to 248 allows one frame either way.
        var before = viewer.Step;
        t.Tick(30);
        Assert.InRange(viewer.Step - before, 8 * 29, 8 * 31);

        t.Tap(t.Controls.ReplayNextGroup);
        var rest = viewer.Step;
        Assert.False(viewer.IsPlaying);
        // The expected rest is looked up from the nominal position, before + 240, while the viewer
        // may be a few steps off it. Both have to lie ahead of the same rest for this to hold.
        Assert.Equal(timeline.NextGroupRest(before + (8 * 30)), rest);
        // Ten more frames show that the viewer stays paused on that step.
        t.Tick(10);
        Assert.Equal(rest, viewer.Step);

        // The progress bar seeks: to three quarters, and the score shown is that step's.
        t.Controls.ReplayProgress.OnValueChanged.Invoke(0.75f);
        t.Tick();
        // The same rounding the viewer must use: a total of 7200 steps gives 5400, and 7201 gives
        // 5400.75, so 5401.
        var at = (int)MathF.Round(0.75f * timeline.TotalSteps);
        Assert.Equal(at, viewer.Step);
        Assert.Equal(timeline.Score(at).ToString(System.Globalization.CultureInfo.InvariantCulture), t.Controls.ReplayScore.Text);

        t.Scene.Input.Keyboard.Press(Key.Space);
        t.Tick(30);
        Assert.True(viewer.IsPlaying, "Space plays");

        t.Tap(t.Controls.ReplayClose);
        t.Tick(30);
        Assert.False(t.Movement.IsFrozen, "closing the viewer lets play go on");
    }

    [Fact]
    public void A_replay_opened_after_another_shows_its_own_length()
    {
        // The first replay is opened and given two frames, so that its two-minute length has had
        // time to reach the label before the shorter one replaces it.
        using var t = new UiGameScene();
        t.Tap(t.Controls.MenuPlay);
        t.Tick(10);
        var viewer = t.Ui.ReplayViewer;
        viewer.Open(_twoMinutes.Value);
        Complete(viewer.Timeline!);
        t.Tick(2);

        var shorter = AutoPlayedReplay.Play(seed: 78, steps: 30 * 60, actionDelay: 0.08f);
        viewer.Open(shorter);
        var timeline = Complete(viewer.Timeline!);
        t.Tick(1);

        // A single frame leaves the position at 0:00. The integer division drops a part second:
        // 1800 steps read as 30 seconds, 1799 as 29.
        Assert.Equal("0:00 / " + StatisticsWindow.FormatTime(timeline.TotalSteps / 60), t.Controls.ReplayTime.Text);
    }

    [Fact]
    public void At_the_end_of_the_replay_the_viewer_stops_and_offers_to_play_again()
    {
        using var t = new UiGameScene();
        var viewer = t.Ui.ReplayViewer;
        var replay = AutoPlayedReplay.Play(seed: 42, steps: 5 * 60);
        viewer.Open(replay);
        Complete(viewer.Timeline!);
        // The replay has at most 300 steps, so 360 frames run well past its end and show that the
        // step stays at the last one.
        t.Tick(6 * 60);

        Assert.Equal(replay.Result!.Value.Steps, viewer.Step);
        Assert.False(viewer.IsPlaying, "the viewer stops at the end");
        var label = t.Controls.ReplayPlay.SceneObject.GetComponentInChildren<LocalizedText>()!;
        Assert.Equal(TermKeys.Replay.PLAY, label.Term);

        // Playing again starts from the beginning: two frames later the step is near 2, not still
        // at the end.
        t.Tap(t.Controls.ReplayPlay);
        t.Tick(2);
        Assert.True(viewer.IsPlaying);
        Assert.InRange(viewer.Step, 1, 3);
    }

    [Fact]
    public void From_the_statistics_the_viewer_steps_through_the_best_matches_best_first()
    {
        using var t = new UiGameScene();
        var store = t.Game.Recorder.Store!;
        // The scores are written neither in rising nor falling order, so the list can be right
        // only if it is sorted. Each start time includes the seed, which gives the three replays
        // different start times as well as seeds.
        foreach (var (seed, score) in new[] { (11UL, 40), (12UL, 90), (13UL, 65) })
        {
            var replay = AutoPlayedReplay.Play(seed, 120);
            var scored = new Replay(seed, replay.Inputs) { StartedUnixSeconds = 1_800_000_000 + (long)seed, Result = replay.Result!.Value with { Score = score } };
            store.Write(scored, store.PathOf(seed, scored.StartedUnixSeconds), 0);
        }

        // Writes finish in the background, so they must be waited for before the statistics look
        // for the best matches.
        Assert.True(store.WaitForWrites(TimeSpan.FromSeconds(10)));
        t.Ui.StatisticsWindow.Show();
        t.Tick(30);
        t.Tap(t.Controls.StatisticsBestMatch);
        t.Tick();

        var viewer = t.Ui.ReplayViewer;
        Assert.Equal([90, 65, 40], viewer.List.Take(3).Select(e => e.Result.Score));
        Assert.Equal("1 / " + viewer.List.Count, t.Controls.ReplayListPlace.Text);
        Assert.False(t.Controls.ReplayPreviousMatch.Interactable, "there is no match before the best");

        // ListIndex counts from 0 and the label from 1, so the second match is index 1 and reads
        // "2 / n". The seed in the timeline proves that the replay itself changed: 13 is the match
        // that scored 65.
        t.Tap(t.Controls.ReplayNextMatch);
        t.Tick();
        Assert.Equal(1, viewer.ListIndex);
        Assert.Equal(13UL, Complete(viewer.Timeline!).Replay!.Seed);
        Assert.Equal("2 / " + viewer.List.Count, t.Controls.ReplayListPlace.Text);

        t.Tap(t.Controls.ReplayPreviousMatch);
        t.Tick();
        Assert.Equal(12UL, Complete(viewer.Timeline!).Replay!.Seed);

        // The back key closes the viewer alone: the statistics it was opened from are there again.
        t.Scene.Input.Keyboard.Press(Key.Escape);
        t.Tick(30);
        Assert.False(viewer.SceneObject.ActiveSelf, "the back key closes the viewer");
        Assert.True(t.Ui.StatisticsWindow.IsShowing, "the statistics stay under it");
        Assert.True(t.Ui.StatisticsWindow.CanCloseByEscape);
    }

    [Fact]
    public void The_viewer_says_so_when_a_file_cannot_be_read()
    {
        using var t = new UiGameScene();
        var path = Path.Combine(t.Scene.Host.DataFolder, "broken.cfr");
        File.WriteAllText(path, "no replay");
        t.Menu.ShowReplay(path);
        var timeline = t.Ui.ReplayViewer.Timeline!;
        // Complete cannot be used here, because it asserts that there is no failure and this test
        // wants one.
        while (!timeline.IsComplete)
        {
            Thread.Sleep(5);
        }

        t.Tick(2);
        Assert.IsType<ReplayFormatException>(timeline.Failure);
        Assert.Contains(t.Scene.Roots.SelectMany(Descendants), o => o.Name == "Unreadable" && o.ActiveInHierarchy);
    }

    /// <summary>
    /// Walks the tree depth first, giving each object before its children. Inactive objects are
    /// included, which is why the caller checks ActiveInHierarchy itself.
    /// </summary>
    private static IEnumerable<SceneObject> Descendants(SceneObject o)
    {
        yield return o;
        for (var i = 0; i < o.Transform.ChildCount; i++)
        {
            foreach (var d in Descendants(o.Transform.GetChild(i).SceneObject))
            {
                yield return d;
            }
        }
    }
}
