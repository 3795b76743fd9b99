/*
 * Tests the simulated ad networks from their callback thread up to the screen. An SDK object loads
 * an ad and hands it as a FullScreenAd to an IFullScreenAdPresenter, which accepts or refuses it
 * and reports back through the ad's callbacks. AdOverlay is the presenter with a real countdown,
 * driven here by scene ticks, while the SDK tests use small presenters that refuse or finish at
 * once. SDK answers can arrive on another thread, so those tests wait with a deadline before they
 * assert. The last class checks how banner strips reduce the safe area.
 */
namespace Cubefall.Engine.Tests.Ads;

public class AdSdkThreadTests
{
    [Fact]
    public void Callbacks_run_on_the_networks_own_thread_in_the_order_they_fall_due()
    {
        var thread = new AdSdkThread("Test SDK");
        var seen = new List<string>();
        var done = new ManualResetEventSlim();
        var main = Environment.CurrentManagedThreadId;
        // Notes what ran and on which thread: a callback on the wrong thread gets " elsewhere" in
        // its entry and fails the comparison. The list needs no lock, as the test reads it only
        // after the last callback has set the event.
        void Add(string what) => seen.Add(what + (thread.IsCurrentThread && Environment.CurrentManagedThreadId != main ? "" : " elsewhere") + " " + Thread.CurrentThread.Name);

        // Posted first but due last, so the expected order shows that due time decides and not the
        // order of posting. The two immediate callbacks keep their posting order.
        thread.PostAfter(TimeSpan.FromMilliseconds(80), () =>
        {
            Add("late");
            done.Set();
        });
        thread.Post(() => Add("first"));
        thread.Post(() => Add("second"));

        Assert.True(done.Wait(TimeSpan.FromSeconds(10)));
        Assert.Equal(["first Test SDK", "second Test SDK", "late Test SDK"], seen);
        // The property is about the calling thread, so it must be false when the test itself asks.
        Assert.False(thread.IsCurrentThread);
    }

    [Fact]
    public void A_failing_callback_is_logged_and_the_next_still_runs()
    {
        var thread = new AdSdkThread("Failing SDK");
        var done = new ManualResetEventSlim();
        // If the exception ended the thread, the next callback would not run and the wait below
        // would time out.
        thread.Post(() => throw new InvalidOperationException("boom"));
        thread.Post(done.Set);

        Assert.True(done.Wait(TimeSpan.FromSeconds(10)));
    }
}

/// <summary>
/// Everything here runs on the test's thread, and time passes only through Tick, so the countdown
/// values are repeatable.
/// </summary>
public class AdOverlayTests
{
    private sealed class Recorder
    {
        public List<string> Reports { get; } = [];

        /// <summary>
        /// Turns the three callbacks into text in the order they are called. The flag of the last
        /// one tells whether the ad ran to its end, giving "closed True" or "closed False".
        /// </summary>
        public FullScreenAd Ad(FullScreenAdKind kind, float seconds) =>
            new("Net", kind, seconds, () => Reports.Add("shown"), () => Reports.Add("countdown ended"), f => Reports.Add("closed " + f));
    }

    /// <summary>
    /// Builds the overlay with its child controls and short English terms, where {0} takes the
    /// network's name or the seconds left. Setup must come before the first tick and before
    /// Present, since it hands over the controls and terms.
    /// </summary>
    private static (Scene, AdOverlay, UIButton Skip, UIButton Close, UIText Headline, UIText Countdown) NewOverlay()
    {
        var scene = new Scene();
        var package = new LocalizationPackage("en", new TermTable.Builder(["en"])
            .Add("I", "en", "Test ad from {0}")
            .Add("R", "en", "Rewarded from {0}")
            .Add("C", "en", "Close in {0} s")
            .Add("RC", "en", "Reward in {0} s")
            .Build());
        var root = scene.CreateObject("Overlay");
        var content = scene.CreateObject("Ad", root.Transform);
        var headline = scene.CreateObject("Headline", content.Transform).AddComponent<UIText>();
        var countdown = scene.CreateObject("Countdown", content.Transform).AddComponent<UIText>();
        var skip = scene.CreateObject("Skip", content.Transform).AddComponent<UIButton>();
        var close = scene.CreateObject("Close", content.Transform).AddComponent<UIButton>();
        var overlay = root.AddComponent<AdOverlay>();
        overlay.Setup(content, headline, countdown, skip, close, package, new AdOverlayTerms("I", "R", "C", "RC"));
        // A frame of zero length lets the scene process the new objects without using up any time.
        scene.Tick(0f);
        return (scene, overlay, skip, close, headline, countdown);
    }

    [Fact]
    public void An_interstitial_counts_down_pauses_the_application_and_can_be_closed_only_at_its_end()
    {
        var (scene, overlay, skip, close, headline, countdown) = NewOverlay();
        var r = new Recorder();

        Assert.True(overlay.Present(r.Ad(FullScreenAdKind.Interstitial, 2f)));
        // Only one ad fits on the screen. The refused one must not report anything either, which
        // the single "shown" in the final list confirms.
        Assert.False(overlay.Present(r.Ad(FullScreenAdKind.Interstitial, 2f)));
        Assert.True(scene.IsApplicationPaused);
        Assert.Equal("Test ad from Net", headline.Text);
        Assert.Equal("Close in 2 s", countdown.Text);
        Assert.False(skip.SceneObject.ActiveSelf);
        Assert.False(close.SceneObject.ActiveSelf);

        scene.Tick(1.5f);
        // Half a second is left, and the text rounds it up to 1, so it does not say 0 while the ad
        // still cannot be closed.
        Assert.Equal("Close in 1 s", countdown.Text);
        // Clicking the hidden control must do nothing, so a click sent from code is held to the
        // same rule as a player's.
        close.Click();
        Assert.True(overlay.IsShowing, "the close control is not there before the end");

        // The ticks now add up to 2.1 s, just past the 2 s of the ad.
        scene.Tick(0.6f);
        Assert.True(close.SceneObject.ActiveSelf);
        close.Click();

        Assert.False(overlay.IsShowing);
        Assert.False(scene.IsApplicationPaused);
        Assert.Equal(["shown", "countdown ended", "closed True"], r.Reports);
    }

    [Fact]
    public void A_rewarded_video_can_be_skipped_before_its_end_which_closes_it_unfinished()
    {
        var (scene, overlay, skip, _, headline, countdown) = NewOverlay();
        var r = new Recorder();
        overlay.Present(r.Ad(FullScreenAdKind.RewardedVideo, 3f));

        Assert.Equal("Rewarded from Net", headline.Text);
        Assert.Equal("Reward in 3 s", countdown.Text);
        Assert.True(skip.SceneObject.ActiveSelf);
        scene.Tick(1f);
        skip.Click();

        // No "countdown ended" appears, because the skip came at 1 s of 3. That missing report and
        // the False flag are how a network can tell that no reward is due.
        Assert.Equal(["shown", "closed False"], r.Reports);
        Assert.False(scene.IsApplicationPaused);
    }

    [Fact]
    public void The_back_key_skips_a_rewarded_video()
    {
        var (scene, overlay, _, _, _, _) = NewOverlay();
        var r = new Recorder();
        overlay.Present(r.Ad(FullScreenAdKind.RewardedVideo, 3f));

        Assert.True(scene.Input.IsCoveredByPlatform);
        // The press is hidden from the game at once, but the overlay acts on it only in the next
        // tick. This way one press cannot both close the ad and go back in the game.
        scene.Input.Keyboard.Press(Key.Escape);
        Assert.False(scene.Input.BackKeyDown, "the game's back key waits while the ad covers it");
        scene.Tick(0.1f);

        Assert.False(overlay.IsShowing);
        Assert.False(scene.Input.IsCoveredByPlatform);
        Assert.Equal(["shown", "closed False"], r.Reports);
    }

    [Fact]
    public void Enter_closes_an_ad_once_its_time_is_up()
    {
        var (scene, overlay, _, _, _, _) = NewOverlay();
        var r = new Recorder();
        overlay.Present(r.Ad(FullScreenAdKind.Interstitial, 1f));

        // Enter at 0.5 s of a 1 s ad is too early and must be ignored.
        scene.Input.Keyboard.Press(Key.Enter);
        scene.Tick(0.5f);
        // The key has to be let go here, or the later press would not count as a new one.
        scene.Input.Keyboard.Release(Key.Enter);
        Assert.True(overlay.IsShowing);

        // At 1.1 s the time is up, yet the ad stays until a key or click closes it. The new press
        // is then picked up by the short tick after it.
        scene.Tick(0.6f);
        scene.Input.Keyboard.Press(Key.Enter);
        scene.Tick(0.01f);
        Assert.False(overlay.IsShowing);
        Assert.Equal(["shown", "countdown ended", "closed True"], r.Reports);
    }
}

public class FullScreenShowTests
{
    /// <summary>
    /// Stands for a screen that is taken for the whole test: it refuses every ad and calls none of
    /// its callbacks.
    /// </summary>
    private sealed class BusyPresenter : IFullScreenAdPresenter
    {
        public bool IsShowing => true;

        public bool Present(FullScreenAd ad) => false;
    }

    [Fact]
    public void An_ad_asked_for_while_another_is_on_screen_stays_loaded_for_later()
    {
        var busy = new BusyPresenter();
        var adMob = new AdMobSdk(new AdNetworkSettings { LoadDelaySeconds = 0f }, busy, null);
        var interstitial = adMob.CreateInterstitialAd("unit");
        var failed = new ManualResetEventSlim();
        interstitial.OnAdFailedToShow += _ => failed.Set();
        interstitial.LoadAd(new AdMobAdRequest());
        var appodeal = new AppodealSdk(new AdNetworkSettings { LoadDelaySeconds = 0f }, busy);
        appodeal.Initialize("key", AppodealSdk.INTERSTITIAL, null);
        var deadline = DateTime.UtcNow.AddSeconds(10);
        // Even with no load delay the answer is not there at once, so the test polls both
        // networks. Showing too early would fail for lack of an ad and not because the screen is
        // busy.
        while (!interstitial.IsLoaded() || !appodeal.IsLoaded(AppodealSdk.INTERSTITIAL))
        {
            Assert.True(DateTime.UtcNow < deadline, "the interstitials should load");
            Thread.Sleep(5);
        }

        interstitial.Show();
        // The two networks report the same refusal differently: this one by its return value, the
        // other by an event that may come later and is waited for below.
        Assert.False(appodeal.Show(AppodealSdk.SHOW_INTERSTITIAL));

        Assert.True(failed.Wait(TimeSpan.FromSeconds(10)));
        // A refused ad is not used up. If the SDK dropped it before asking the presenter, this
        // would fail.
        Assert.True(interstitial.IsLoaded());
        Assert.True(appodeal.IsLoaded(AppodealSdk.INTERSTITIAL));
    }
}

public class AppodealSdkTests
{
    /// <summary>
    /// Records the callbacks as short texts. They can arrive on the network's thread while the test
    /// is reading, so both sides take the lock on Calls.
    /// </summary>
    private sealed class Listener : IAppodealRewardedVideoListener, IAppodealInitializationListener
    {
        public List<string> Calls { get; } = [];

        public ManualResetEventSlim Got { get; } = new();

        public void OnRewardedVideoLoaded(bool isPrecache) => Add("loaded");

        public void OnRewardedVideoFailedToLoad() => Add("failed to load");

        public void OnRewardedVideoShowFailed() => Add("show failed");

        public void OnRewardedVideoShown() => Add("shown");

        public void OnRewardedVideoFinished(double amount, string name) => Add("finished");

        public void OnRewardedVideoClosed(bool finished) => Add("closed " + finished);

        public void OnRewardedVideoExpired() => Add("expired");

        public void OnRewardedVideoClicked() => Add("clicked");

        public void OnInitializationFinished(IReadOnlyList<string> errors) => Add("init " + errors.Count);

        /// <summary>
        /// Returns a copy, so the caller can search or compare it without the lock while more
        /// callbacks come in.
        /// </summary>
        public string[] Snapshot()
        {
            lock (Calls)
            {
                return [.. Calls];
            }
        }

        private void Add(string call)
        {
            lock (Calls)
            {
                Calls.Add(call);
            }

            Got.Set();
        }
    }

    private sealed class InstantPresenter : IFullScreenAdPresenter
    {
        public bool Finish { get; set; } = true;

        public bool IsShowing => false;

        /// <summary>
        /// Plays the whole ad inside the call, so its callbacks have been made, in the order of a
        /// real show, before it returns true.
        /// </summary>
        public bool Present(FullScreenAd ad)
        {
            ad.Shown();
            if (Finish)
            {
                ad.CountdownEnded();
            }

            ad.Closed(Finish);
            return true;
        }
    }

    /// <summary>
    /// Polls every 5 ms and fails after ten seconds, so a missing answer ends the test and does not
    /// hang it.
    /// </summary>
    private static void WaitFor(Func<bool> condition)
    {
        var deadline = DateTime.UtcNow.AddSeconds(10);
        while (!condition())
        {
            Assert.True(DateTime.UtcNow < deadline, "the network should answer");
            Thread.Sleep(5);
        }
    }

    [Fact]
    public void The_network_loads_after_init_shows_and_loads_the_next_video_by_itself()
    {
        var presenter = new InstantPresenter();
        var sdk = new AppodealSdk(new AdNetworkSettings { LoadDelaySeconds = 0f }, presenter);
        var listener = new Listener();
        sdk.SetRewardedVideoCallbacks(listener);
        // Naming the ad type here is enough to start loading it; the test makes no separate load
        // call. The listener is set beforehand so that it cannot miss the first "loaded".
        sdk.Initialize("key", AppodealSdk.REWARDED_VIDEO, listener);
        WaitFor(() => sdk.IsLoaded(AppodealSdk.REWARDED_VIDEO));

        Assert.True(sdk.Show(AppodealSdk.SHOW_REWARDED_VIDEO));
        Assert.False(sdk.IsLoaded(AppodealSdk.INTERSTITIAL), "no interstitial was asked for");
        // The second "loaded" comes without another request, because the network fetches the next
        // video after a show. Waiting for it also makes the list below complete.
        WaitFor(() => listener.Snapshot().Count(c => c == "loaded") == 2);

        Assert.Equal(["init 0", "loaded", "shown", "finished", "closed True", "loaded"], listener.Snapshot());
    }

    [Fact]
    public void Without_a_video_the_show_fails_and_without_fill_the_load_fails()
    {
        // A fill rate of zero means that no request gets an ad, so the load fails every time and
        // not by chance.
        var sdk = new AppodealSdk(new AdNetworkSettings { LoadDelaySeconds = 0f, FillRate = 0f }, new InstantPresenter());
        var listener = new Listener();
        sdk.SetRewardedVideoCallbacks(listener);
        sdk.Initialize("key", AppodealSdk.REWARDED_VIDEO, listener);

        Assert.False(sdk.Show(AppodealSdk.SHOW_REWARDED_VIDEO));
        // The two failures come from separate actions and may arrive in either order, so the test
        // looks for both and not for a sequence.
        WaitFor(() => listener.Snapshot().Contains("failed to load") && listener.Snapshot().Contains("show failed"));
        Assert.False(sdk.IsLoaded(AppodealSdk.REWARDED_VIDEO));
    }
}

public class ReservedScreenTests
{
    [Fact]
    public void A_banner_strip_takes_its_height_off_the_safe_area_at_its_edge()
    {
        var screen = new ScreenInfo();
        screen.Resize(540, 960);
        // The safe area runs from y 20 to 920 on a screen 960 high, which leaves insets of 20 and
        // 40.
        screen.SetSafeArea(new Rect2D(0f, 20f, 540f, 900f));

        screen.SetReserved(0f, 64f);
        // The strip is measured from the screen's edge and overlaps the inset of 20, so the larger
        // one counts: the area starts at 64, not 84, and is 920 - 64 = 856 high.
        Assert.Equal(new Rect2D(0f, 64f, 540f, 856f), screen.SafeArea);

        screen.SetReserved(100f, 0f);
        // The other edge works alike: 960 - 100 = 860 is the new end, and 860 - 20 = 840 the
        // height. The start is back at 20, so a call replaces the earlier strips and does not add
        // to them.
        Assert.Equal(new Rect2D(0f, 20f, 540f, 840f), screen.SafeArea);

        screen.SetReserved(0f, 0f);
        // With no strips the full safe area returns, so it has to be kept apart from the reduced
        // one.
        Assert.Equal(new Rect2D(0f, 20f, 540f, 900f), screen.SafeArea);
    }
}
