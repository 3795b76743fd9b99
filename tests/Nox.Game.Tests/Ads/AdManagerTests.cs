/*
 * Drives the ad manager through an AdScene of fake networks and checks which network a show picks,
 * what it logs and calls back, and on which thread and in what order reports arrive. A typical
 * test builds the scene, sets the fakes' flags, calls Init, shows a video and then reads the
 * shared log, where manager lines, UI messages, event markers and callbacks stand in one sequence.
 * A video's result is raised from another thread and waits for a scene tick or, during a pause,
 * for the resume, so tests do one of these before they check the outcome. Event markers are in the
 * log only after MarkEvents.
 */
using Nox.Game.Ads;

namespace Nox.Game.Tests.Ads;

/// <summary>
/// Covers the weighted choice: the shares of the ready networks are summed, one number from 0 to
/// that sum is drawn, and the first network whose running sum reaches the draw is shown.
/// </summary>
public sealed class AdManagerSelectionTests
{
    [Theory]
    [InlineData(0, "A")]
    [InlineData(50, "A")]
    [InlineData(51, "B")]
    [InlineData(80, "B")]
    [InlineData(81, "C")]
    [InlineData(100, "C")]
    public void Shares_50_30_20_pick_by_the_draw_from_0_to_the_total_inclusive(long r, string expected)
    {
        // The running sums are 50, 80 and 100. A draw of 50 still reaches A's sum, 51 needs B's
        // 80, and 81 needs C's 100.
        var ads = new AdScene(("A", 50), ("B", 30), ("C", 20));
        ads.Init();
        ads.Manager.Draws.Enqueue(r);

        ads.ShowVideo();

        // A single total of 100 shows that one draw was made for the show, over all three shares.
        Assert.Equal([100L], ads.Manager.Totals);
        Assert.Equal(expected == "A" ? 1 : 0, ads[0].ShowCount);
        Assert.Equal(expected == "B" ? 1 : 0, ads[1].ShowCount);
        Assert.Equal(expected == "C" ? 1 : 0, ads[2].ShowCount);
        Assert.Contains("[DrivenAdManager]. Show ad video. Service: " + expected, ads.Log.Lines);
    }

    /// <summary>
    /// A is first in the list but has no video, so B is the first candidate. With no draw queued
    /// DrawShare returns 0, which B's running sum of 0 already reaches.
    /// </summary>
    [Fact]
    public void Networks_that_are_not_ready_are_left_out_and_all_zero_shares_choose_the_first_ready_one()
    {
        var ads = new AdScene(("A", 0), ("B", 0), ("C", 0));
        ads[0].Loaded = false;
        ads.Init();

        ads.ShowVideo();

        Assert.Equal([0L], ads.Manager.Totals);
        Assert.Equal(1, ads[1].ShowCount);
        Assert.Equal(0, ads[2].ShowCount);
    }

    [Theory]
    [InlineData(0, "B")]
    [InlineData(1, "B")]
    [InlineData(2, "A")]
    [InlineData(15000, "A")]
    [InlineData(20001, "A")]
    public void A_share_of_twenty_thousand_against_one_keeps_its_full_weight(long r, string expected)
    {
        // B stands first with a share of 1, so draws 0 and 1 are its own and everything from 2 to
        // the total of 20001 is A's.
        var ads = new AdScene(("B", 1), ("A", 20000));
        ads.Init();
        ads.Manager.Draws.Enqueue(r);

        ads.ShowVideo();

        Assert.Equal([20001L], ads.Manager.Totals);
        Assert.Contains("[DrivenAdManager]. Show ad video. Service: " + expected, ads.Log.Lines);
    }

    [Fact]
    public void Negative_remote_shares_count_as_none_and_huge_ones_are_drawn_from_without_overflow()
    {
        var ads = new AdScene(("A", 10), ("B", 10), ("C", 10));
        // The -5 counts as 0, so the total is 2 × 2147483647 = 4294967294. That is more than an
        // int holds, which is why totals and draws are long.
        ads.Init(new FakeRemoteConfiguration(new() { ["AChance"] = -5, ["BChance"] = int.MaxValue, ["CChance"] = int.MaxValue }));
        ads.Manager.RealDraws = true;

        for (var i = 0; i < 200; i++)
        {
            // The count before the show tells which network ran. If B's did not rise, C is taken
            // to be the one, and the closing sum of 200 fails should that be wrong.
            var before = ads[1].ShowCount;
            ads.ShowVideo();
            var shown = ads[1].ShowCount > before ? ads[1] : ads[2];
            // The watch has to end and be delivered by a tick before the next round, because a
            // show during a running watch is refused.
            FakeAdService.FromSdkThread(() => shown.Ended(VideoEndedResult.Success));
            ads.Tick();
        }

        Assert.All(ads.Manager.Totals, total => Assert.Equal(2L * int.MaxValue, total));
        Assert.All(ads.Manager.Drawn, r => Assert.InRange(r, 0L, 2L * int.MaxValue));
        Assert.Equal(0, ads[0].ShowCount);
        // Equal shares give about 100 shows each with a standard deviation of about 7, so bounds
        // 40 away from the middle hardly ever fail by chance.
        Assert.InRange(ads[1].ShowCount, 60, 140);
        Assert.Equal(200, ads[1].ShowCount + ads[2].ShowCount);
    }
}

/// <summary>
/// Covers the paths a show can take, from no network or no internet to a result of each kind, with
/// the exact order of log lines, events and callbacks.
/// </summary>
public sealed class AdManagerShowTests
{
    [Fact]
    public void With_no_network_started_the_filler_runs_the_not_loaded_handling_every_time()
    {
        var ads = new AdScene(("Off", 100));
        // An unavailable network is not started, which leaves the active list empty but for the
        // filler that the manager puts on a child object of its own.
        ads[0].Available = false;
        ads.Init();
        ads.MarkEvents();

        ads.ShowVideo();

        var filler = Assert.Single(ads.Manager.ActiveServices);
        Assert.IsType<EmptyAdService>(filler);
        Assert.Equal("EmptyAdService", filler.Name);
        Assert.Same(ads.Manager.SceneObject, filler.SceneObject.Transform.Parent!.SceneObject);
        // The whole log is compared here, without a Skip, because no network started and so no "is
        // initialized" line was written.
        Assert.Equal(
            ["[DrivenAdManager]. Video not loaded!!!", "error: [DrivenAdManager]. Ad video not loaded.", "ui: not loaded", "failed to show", "fail"],
            ads.Log.Lines);
        Assert.False(ads.Manager.IsWatchInProgress);
    }

    [Fact]
    public void Ten_failed_attempts_ask_every_network_for_a_new_video()
    {
        var ads = new AdScene(("A", 100));
        ads[0].Loaded = false;
        ads.Init();

        // Stops one attempt short of the limit, so that the next show is the one that asks for new
        // videos and sets the failure count back to 0.
        for (var i = 0; i < AdManager.FAILED_COUNT_BEFORE_RETRY - 1; i++)
        {
            ads.ShowVideo();
        }

        Assert.Equal(0, ads[0].ForceRequestCount);
        ads.ShowVideo();
        Assert.Equal(1, ads[0].ForceRequestCount);
        Assert.Equal(0, ads.Manager.FailsToShowCount);
    }

    [Fact]
    public void Without_internet_the_player_is_told_and_the_fail_action_runs()
    {
        var ads = new AdScene(("A", 100));
        ads.Init();
        ads.Network.Available = false;

        ads.ShowVideo();

        // Skip(1) passes over the "is initialized" line that Init wrote for A.
        Assert.Equal(["[DrivenAdManager]. Internet is not available", "ui: no internet", "fail"], ads.Log.Lines.Skip(1));
        Assert.Equal(0, ads[0].ShowCount);
    }

    [Fact]
    public void A_started_video_raises_started_then_its_placement_then_shows()
    {
        var ads = new AdScene(("A", 100));
        ads.Init();
        ads.MarkEvents();

        ads.ShowVideo();

        // Listeners hear of the start before the show line is written. The fake never ends a video
        // by itself, so the watch stays in progress.
        Assert.Equal(["started", "concrete place", "[DrivenAdManager]. Show ad video. Service: A"], ads.Log.Lines.Skip(1));
        Assert.True(ads.Manager.IsWatchInProgress);
    }

    [Fact]
    public void A_second_show_while_one_runs_only_logs_and_the_first_callbacks_still_come()
    {
        var ads = new AdScene(("A", 100));
        ads.Init();
        // The tags " 1" and " 2" end up in the callbacks' markers and tell the two shows apart.
        ads.ShowVideo(" 1");
        ads.ShowVideo(" 2");

        Assert.Equal("[DrivenAdManager]. Watching is already in progress", ads.Log.Lines[^1]);
        Assert.Equal(1, ads[0].ShowCount);

        FakeAdService.FromSdkThread(() => ads[0].Ended(VideoEndedResult.Success));
        ads.Tick();

        Assert.Contains("success 1", ads.Log.Lines);
        // A "success 2" or "fail 2" marker would mean that the refused show had kept its callbacks
        // or replaced those of the first.
        Assert.DoesNotContain(ads.Log.Lines, l => l.EndsWith(" 2", StringComparison.Ordinal) && !l.Contains("progress", StringComparison.Ordinal));
        Assert.False(ads.Manager.IsWatchInProgress);
    }

    [Fact]
    public void Skipped_ends_with_finished_false_then_the_fail_action_then_the_watch_to_end_message()
    {
        var ads = new AdScene(("A", 100));
        ads.Init();
        ads.MarkEvents();
        ads.ShowVideo();
        // Taken after the show, so that Skip(before) leaves just the lines the result causes.
        var before = ads.Log.Lines.Count;

        FakeAdService.FromSdkThread(() => ads[0].Ended(VideoEndedResult.Skipped));
        ads.Tick();

        // The message to the player comes last, after the fail action, and belongs to the Skipped
        // result: a Failed one brings none.
        Assert.Equal(
            ["[DrivenAdManager]. Ad video finished. Result: Skipped. Service: A", "ended", "finished False", "fail", "ui: watch to end"],
            ads.Log.Lines.Skip(before));
        Assert.False(ads.Manager.IsWatchInProgress);
    }

    [Fact]
    public void A_network_that_throws_on_show_ends_the_watch_as_failed_so_the_next_show_can_start()
    {
        var ads = new AdScene(("A", 100));
        ads.Init();
        ads.MarkEvents();
        ads[0].ShowFailure = new InvalidOperationException("the SDK is gone");

        ads.ShowVideo();

        Assert.False(ads.Manager.IsWatchInProgress);
        Assert.Contains(ads.Log.Lines, l => l.StartsWith("error: [DrivenAdManager]. Ad service 'A' failed to show a video. Error: the SDK is gone", StringComparison.Ordinal));
        // The filter drops the manager's own lines and the errors, leaving markers. Skip(2) then
        // passes over "started" and "concrete place", which were raised before the network threw.
        Assert.Equal(["ended", "finished False", "fail"], ads.Log.Lines.Where(l => !l.StartsWith('[') && !l.StartsWith("error:", StringComparison.Ordinal)).Skip(2));

        ads[0].ShowFailure = null;
        ads.ShowVideo(" again");
        // The fake counts a show before it throws, so the failed attempt is the first of the two.
        Assert.Equal(2, ads[0].ShowCount);
        Assert.True(ads.Manager.IsWatchInProgress);
    }

    [Fact]
    public void Failed_runs_the_fail_action_without_a_message()
    {
        var ads = new AdScene(("A", 100));
        ads.Init();
        ads.ShowVideo();
        var before = ads.Log.Lines.Count;

        FakeAdService.FromSdkThread(() => ads[0].Ended(VideoEndedResult.Failed));
        ads.Tick();

        // MarkEvents was not called, so the events leave no trace here and the fail action is the
        // one marker.
        Assert.Equal(["[DrivenAdManager]. Ad video finished. Result: Failed. Service: A", "fail"], ads.Log.Lines.Skip(before));
    }

    [Fact]
    public void Is_video_loaded_is_false_before_init_and_when_asking_a_network_fails()
    {
        var ads = new AdScene(("A", 100));
        // The networks are already assigned and A has a video, but none is active until Init has
        // run.
        Assert.False(ads.Manager.IsVideoLoaded());

        ads.Init();
        Assert.True(ads.Manager.IsVideoLoaded());

        // A failure while asking becomes an error line and the answer false; it does not reach the
        // caller.
        ads[0].CanPlayFailure = new InvalidOperationException("boom");
        Assert.False(ads.Manager.IsVideoLoaded());
        Assert.Equal("error: [DrivenAdManager]. Exception at IsVideoLoaded. Error: boom", ads.Log.Lines[^1]);
    }

    [Fact]
    public void Init_starts_available_switched_on_networks_in_order_with_the_remote_values()
    {
        var ads = new AdScene(("A", 10), ("Gone", 10), ("Off", 10), ("B", 10));
        ads[1].Available = false;
        // Switches "Off" off in the scene, against the remote table, which says on.
        ads[2].SetDefaults(false, 10);

        // The scene switch decides; the remote one is read only by the networks that start.
        ads.Init(new FakeRemoteConfiguration(new() { ["IsOffOn"] = true, ["IsAOn"] = false, ["AChance"] = 30 }));

        // "Gone" drops out as unavailable and "Off" by its scene switch. A stays active even
        // though the remote table then sets its IsOn to false.
        Assert.Equal(["A", "B"], ads.Manager.ActiveServices.Select(s => s.ServiceName));
        // These lines carry the scene objects' names ("AAd"), while the show lines carry the
        // service name ("A").
        Assert.Equal(["[DrivenAdManager]. Ad service 'AAd' is initialized", "[DrivenAdManager]. Ad service 'BAd' is initialized"], ads.Log.Lines);
        Assert.False(ads[0].IsOn);
        Assert.Equal(30, ads[0].Chance);
    }
}

/// <summary>
/// Covers the passage from network threads to the main thread: results wait in the executor, log
/// lines are held during a pause, and both keep their order.
/// </summary>
public sealed class AdManagerThreadTests
{
    [Fact]
    public void Reports_from_sdk_threads_wait_for_the_next_drain_and_run_on_the_main_thread()
    {
        var ads = new AdScene(("A", 100));
        ads.Init();
        var mainThread = Environment.CurrentManagedThreadId;
        var threads = new List<int>();
        // Each handler notes the thread it runs on, so three main-thread ids prove that the tick
        // delivered the reports and not the thread that raised them.
        ads.Manager.OnVideoLoadedEvent += () => threads.Add(Environment.CurrentManagedThreadId);
        ads.Manager.OnVideoClosedEvent += () => threads.Add(Environment.CurrentManagedThreadId);
        ads.Manager.OnVideoFinishedEvent += _ => threads.Add(Environment.CurrentManagedThreadId);
        ads.ShowVideo();

        FakeAdService.FromSdkThread(() =>
        {
            ads[0].Loads();
            ads[0].Ended(VideoEndedResult.Success);
            ads[0].Closes();
        });

        // FromSdkThread has waited for its thread to end, so all three reports are in by now and
        // the empty list means they are waiting for the tick.
        Assert.Empty(threads);
        Assert.True(ads.Manager.IsWatchInProgress);
        ads.Tick();

        Assert.Equal([mainThread, mainThread, mainThread], threads);
        Assert.Contains("[DrivenAdManager]. Ad video loaded. Service: A", ads.Log.Lines);
        Assert.False(ads.Manager.IsWatchInProgress);
    }

    [Fact]
    public void A_result_while_paused_comes_after_the_resume_after_the_held_back_lines()
    {
        var ads = new AdScene(("A", 100));
        ads.Init();
        ads.MarkEvents();
        ads.ShowVideo();
        ads.Scene.NotifyApplicationPause(true);
        var before = ads.Log.Lines.Count;

        FakeAdService.FromSdkThread(() =>
        {
            ads[0].Says("reward earned");
            // Two results for one watch: both get their log line, but the events and the callback
            // run once, with the later one, Success.
            ads[0].Ended(VideoEndedResult.Skipped);
            ads[0].Ended(VideoEndedResult.Success);
        });
        // Frames during the pause must not let anything out, neither the held line nor the
        // results.
        ads.Tick(3);
        Assert.Equal(before, ads.Log.Lines.Count);

        ads.Scene.NotifyApplicationPause(false);

        // The resume call itself delivers everything; no tick follows it. The held line comes
        // before the results.
        Assert.Equal(
            [
                "[DrivenAdManager]. A. reward earned",
                "[DrivenAdManager]. Ad video finished. Result: Skipped. Service: A",
                "[DrivenAdManager]. Ad video finished. Result: Success. Service: A",
                "ended",
                "finished True",
                "success",
            ],
            ads.Log.Lines.Skip(before));
    }

    [Fact]
    public void Held_error_lines_come_out_marked_and_a_line_added_while_writing_them_comes_after_them()
    {
        var ads = new AdScene(("A", 100));
        ads.Init();
        ads.Scene.NotifyApplicationPause(true);
        // A held error line is written later as a plain line with "Error: " in its text, without
        // the "error: " mark that a live one has at its start.
        ads.Manager.LogError("first");
        ads.Manager.Log("second");
        var added = false;

        // While the held lines are written, a network adds one more (as an SDK thread may).
        ads.Log.AfterLine = line =>
        {
            // The flag lets the hook act once, however many lines contain the word.
            if (!added && line.Contains("first", StringComparison.Ordinal))
            {
                added = true;
                ads[0].Says("meanwhile");
            }
        };
        ads.Scene.NotifyApplicationPause(false);

        Assert.Equal(["[DrivenAdManager]. Error: first", "[DrivenAdManager]. second", "[DrivenAdManager]. A. meanwhile"], ads.Log.Lines.TakeLast(3));
    }

    [Fact]
    public void Lines_a_network_thread_writes_while_the_held_ones_are_released_come_out_after_them_in_their_own_order()
    {
        var ads = new AdScene(("A", 100));
        ads.Init();
        ads.Scene.NotifyApplicationPause(true);
        for (var i = 0; i < 50; i++)
        {
            ads.Manager.Log("held " + i);
        }

        // Makes the overlap certain: the release is stopped after its first line until the network
        // thread has written 20 lines of its own.
        using var someWritten = new CountdownEvent(20);
        var network = new Thread(() =>
        {
            for (var i = 0; i < 200; i++)
            {
                ads[0].Says("late " + i);
                // Signal throws once the count has reached zero, so the remaining 180 rounds must
                // not call it.
                if (!someWritten.IsSet)
                {
                    someWritten.Signal();
                }
            }
        });
        ads.Log.AfterLine = line =>
        {
            // Matches one line only, since "held 10" does not end with "held 0". A second match
            // would start the same thread twice, which throws.
            if (line.EndsWith("held 0", StringComparison.Ordinal))
            {
                network.Start();
                // If writers were blocked while the held lines go out, the 20 lines could not
                // arrive and this wait would run out.
                Assert.True(someWritten.Wait(TimeSpan.FromSeconds(10)), "the network thread wrote while the held lines were out");
            }
        };

        ads.Scene.NotifyApplicationPause(false);
        // The late lines can still be coming after the resume returns, so the log is read once the
        // thread has ended.
        network.Join();

        var lines = ads.Log.Lines.Where(l => l.Contains("held ", StringComparison.Ordinal) || l.Contains("late ", StringComparison.Ordinal)).ToList();
        Assert.Equal(
            [.. Enumerable.Range(0, 50).Select(i => "[DrivenAdManager]. held " + i), .. Enumerable.Range(0, 200).Select(i => "[DrivenAdManager]. A. late " + i)],
            lines);
    }

    [Fact]
    public void The_executor_runs_actions_queued_during_its_drain_in_the_same_frame()
    {
        // No networks and no Init: the executor works on the scene's ticks alone.
        var ads = new AdScene();
        var ran = new List<string>();
        ads.Executor.Execute(() =>
        {
            ran.Add("first");
            ads.Executor.Execute(() => ran.Add("queued by the first"));
        });

        ads.Tick();

        Assert.Equal(["first", "queued by the first"], ran);
        // Nothing pending after one tick shows that the inner action was not left for the next
        // frame.
        Assert.Equal(0, ads.Executor.PendingCount);
    }

    [Fact]
    public void Eight_producers_of_ten_thousand_actions_lose_and_double_nothing_and_keep_each_order()
    {
        const int producers = 8;
        const int each = 10_000;
        var ads = new AdScene();
        var mainThread = Environment.CurrentManagedThreadId;
        // One list for each producer, since order is promised within a producer and not between
        // them.
        var seen = new List<int>[producers];
        for (var p = 0; p < producers; p++)
        {
            seen[p] = new List<int>(each);
        }

        var offMain = 0;
        // Holds the threads back until all are started, so that they queue at the same time.
        var start = new ManualResetEventSlim();
        var threads = Enumerable.Range(0, producers).Select(p => new Thread(() =>
        {
            start.Wait();
            for (var i = 0; i < each; i++)
            {
                // The loop variable is shared by the closures of all rounds. Without this copy an
                // action that runs later would add whatever number the loop had reached by then.
                var n = i;
                ads.Executor.Execute(() =>
                {
                    if (Environment.CurrentManagedThreadId != mainThread)
                    {
                        offMain++;
                    }

                    seen[p].Add(n);
                });
            }
        }) { IsBackground = true }).ToList();
        threads.ForEach(t => t.Start());
        start.Set();

        var deadline = DateTime.UtcNow.AddSeconds(60);
        // Ticking while the producers run makes queueing and draining overlap. The deadline ends
        // the loop if a producer hangs, and the joins below then fail.
        while (threads.Any(t => t.IsAlive) && DateTime.UtcNow < deadline)
        {
            ads.Tick();
        }

        Assert.All(threads, t => Assert.True(t.Join(TimeSpan.FromSeconds(10))));
        // Takes the actions that were queued after the loop's last drain.
        ads.Tick();

        Assert.Equal(0, offMain);
        for (var p = 0; p < producers; p++)
        {
            // Comparing with 0 to 9999 in order catches a lost, a doubled and a misplaced action
            // at once.
            Assert.Equal(Enumerable.Range(0, each), seen[p]);
        }
    }
}
