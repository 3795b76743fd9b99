/*
 * Checks the network adapters without the ad manager: their names, keys and availability, the
 * AdMob adapter's run against a simulated SDK, and the way the Appodeal listener turns callbacks
 * into reports. The AdMob tests load a video with StartAndLoad, show it to a RecordingPresenter
 * and close it there as the player would. The end of a video is reported on the SDK's thread, so
 * they wait for it with Eventually, while the loaded event needs scene frames and expiry follows a
 * clock that the test moves.
 */
using Cubefall.Engine;
using Nox.Game.Ads;
using Nox.Game.Tests.Support;

namespace Nox.Game.Tests.Ads;

/// <summary>A presenter that keeps the ad it was given; the test plays the player's part.</summary>
public sealed class RecordingPresenter : IFullScreenAdPresenter
{
    public FullScreenAd? Ad { get; private set; }

    public bool IsShowing => Ad is not null;

    public bool Present(FullScreenAd ad)
    {
        // One ad at a time: while one is kept, a second is refused and the first stays.
        if (Ad is not null)
        {
            return false;
        }

        Ad = ad;
        // Called after Ad is set, so whatever this sets off already finds IsShowing true.
        ad.Shown();
        return true;
    }

    /// <summary>The player closes the ad (skips it when <paramref name="finished"/> is false).</summary>
    public void Close(bool finished)
    {
        // An ad must be showing, or the Closed call below fails on null. The field is cleared
        // first, so a new ad could be presented from within the closing.
        var ad = Ad!;
        Ad = null;
        ad.Closed(finished);
    }
}

public static class Eventually
{
    /// <summary>Waits (in real time, for the networks' threads) until <paramref name="condition"/> holds.</summary>
    public static void True(Func<bool> condition, string what, double seconds = 10)
    {
        var deadline = DateTime.UtcNow.AddSeconds(seconds);
        // The condition is asked before the deadline, so one that already holds costs no wait. It
        // is asked again about every 5 ms and should change nothing.
        while (!condition())
        {
            Assert.True(DateTime.UtcNow < deadline, what);
            Thread.Sleep(5);
        }
    }
}

public sealed class AdapterTableTests
{
    /// <summary>
    /// The columns are the adapter, its service name, its switch key, its share key and whether it
    /// is available on Android.
    /// </summary>
    public static TheoryData<Type, string, string, string, bool> Table => new()
    {
        { typeof(AdMobAd), "AdMob", "IsAdMobOn", "AdMobChance", true },
        { typeof(EmptyAdService), "Empty Ad Service", "IsEmptyAdOn", "EmptyAdChance", true },
        { typeof(AppodealAd), "Appodeal", "IsAppodealOn", "AppodealChance", false },
        { typeof(ChartboostAd), "Chartboost", "IsChartboostOn", "ChartboostChance", false },
        { typeof(EngineAdsAd), "EngineAds", "IsEngineAdsOn", "EngineAdsChance", false },
    };

    [Theory]
    [MemberData(nameof(Table))]
    public void Each_adapter_has_its_name_keys_and_availability_in_the_phone_build(Type type, string name, string switchKey, string shareKey, bool available)
    {
        var scene = new Scene { Host = new HeadlessHost { Platform = PlatformKind.Android } };
        var obj = scene.CreateObject(type.Name);
        // The type is known only at run time, so the generic AddComponent is called by reflection.
        // The lookup goes by name alone and would throw if a second overload were added.
        var adapter = (BaseAdService)typeof(SceneObject).GetMethod(nameof(SceneObject.AddComponent))!.MakeGenericMethod(type).Invoke(obj, null)!;
        if (adapter is AdMobAd adMob)
        {
            adMob.SetSdk(new AdMobSdk(new AdNetworkSettings(), null, null));
        }

        Assert.Equal(name, adapter.ServiceName);
        Assert.Equal(switchKey, adapter.IsEnabledConfigKey);
        Assert.Equal(shareKey, adapter.ChanceConfigKey);
        Assert.Equal(available, adapter.IsAvailable());
        // No adapter has been initialised, so even the available ones have no video.
        Assert.False(adapter.IsVideoLoaded());
    }

    [Fact]
    public void The_filler_keeps_its_switch_and_full_share_whatever_the_remote_table_says()
    {
        var scene = new Scene();
        var empty = scene.CreateObject("EmptyAdService").AddComponent<EmptyAdService>();
        // Tries to switch the filler off here and by the remote table below; Init must leave it on
        // with its share of 100.
        empty.SetDefaults(false, 1);

        empty.Init(new FakeRemoteConfiguration(new() { ["EmptyAdChance"] = 5, ["IsEmptyAdOn"] = false }), null);

        Assert.True(empty.IsOn);
        Assert.Equal(100, empty.Chance);
    }

    [Fact]
    public void The_first_network_does_not_exist_outside_the_phone_builds()
    {
        // AdMob is set up as in the table above but for the platform, so the platform alone makes
        // it unavailable.
        var scene = new Scene { Host = new HeadlessHost { Platform = PlatformKind.Other } };
        var adMob = scene.CreateObject("AdMobAd").AddComponent<AdMobAd>();
        adMob.SetSdk(new AdMobSdk(new AdNetworkSettings(), null, null));

        Assert.False(adMob.IsAvailable());
    }
}

public sealed class AdMobAdapterTests
{
    private const float FRAME = 1f / 60f;

    /// <summary>
    /// Stands still unless a test sets Now, so a video's age does not depend on how long the test
    /// takes.
    /// </summary>
    private readonly FixedClock _clock = new(new DateTimeOffset(2026, 12, 30, 10, 0, 0, TimeSpan.Zero));
    private readonly Scene _scene;
    private readonly RecordingPresenter _presenter = new();
    private readonly ThreadSafeLogger _log = new();
    private readonly List<string> _reports = [];
    private readonly AdMobSdk _sdk;
    private readonly AdMobAd _adMob;

    public AdMobAdapterTests()
    {
        _scene = new Scene { Host = new HeadlessHost { Clock = _clock } };
        // A delay of 0 makes the load due at once, yet it is still done on the SDK's thread.
        _sdk = new AdMobSdk(new AdNetworkSettings { LoadDelaySeconds = 0f }, _presenter, null);
        _adMob = _scene.CreateObject("AdMobAd").AddComponent<AdMobAd>();
        // The SDK and the handlers are in place before Init starts the load, so no report can be
        // missed.
        _adMob.SetSdk(_sdk);
        _adMob.OnVideoEndedEvent += (result, _) => Report("ended " + result);
        _adMob.OnVideoClosedEvent += () => Report("closed");
        _adMob.OnVideoLoadedEvent += _ => Report("loaded");
    }

    private void Report(string what)
    {
        // Reports come from the SDK's thread as well as from the test's, hence the lock here and
        // in Reports.
        lock (_reports)
        {
            // Each report also names its thread, so comparing the text checks where it was raised.
            _reports.Add(what + (_sdk.Thread.IsCurrentThread ? " on the SDK thread" : " on thread " + Environment.CurrentManagedThreadId));
        }
    }

    private string[] Reports()
    {
        lock (_reports)
        {
            // A copy made under the lock, so an assertion does not walk the list while the SDK's
            // thread adds to it.
            return [.. _reports];
        }
    }

    private void StartAndLoad()
    {
        _adMob.Init(null, _log.Log);
        Assert.False(_adMob.IsVideoLoaded());
        Eventually.True(_adMob.IsVideoLoaded, "the rewarded ad should load");

        // The ad counts as loaded before its loaded callback has run on the SDK's thread: the tests
        // start their frames once it has.
        Assert.True(_sdk.Thread.WaitUntilIdle(TimeSpan.FromSeconds(10)), "the SDK's thread should settle");
    }

    [Fact]
    public void The_start_logs_the_adapters_states_and_loaded_comes_one_second_of_game_time_after_the_flag_is_seen()
    {
        StartAndLoad();
        Assert.Contains("AdMob. Admob is initialised. Status: AdMobSdk.Main: 'Ready'; AdMobSdk.Mediation: 'Ready'; ", _log.Lines);

        // The first frame sees the loaded flag and starts the second. The 58 frames after it come
        // to about 0.97 s, so nothing may be reported yet, and the last two fill the 60 frames.
        _scene.Tick(FRAME);
        for (var i = 0; i < 58; i++)
        {
            _scene.Tick(FRAME);
        }

        Assert.Empty(Reports());
        _scene.Tick(FRAME);
        _scene.Tick(FRAME);
        // Loaded is raised by the scene's frame on the test's thread, unlike the end of a video.
        Assert.Equal(["loaded on thread " + Environment.CurrentManagedThreadId], Reports());
    }

    [Fact]
    public void A_video_closed_before_its_reward_ends_as_skipped_on_the_sdk_thread()
    {
        StartAndLoad();
        _adMob.ShowVideo();
        Assert.Equal(FullScreenAdKind.RewardedVideo, _presenter.Ad!.Kind);
        Assert.Equal("AdMob", _presenter.Ad.Network);

        // CountdownEnded was not called, so no reward was earned and the close counts as a skip.
        _presenter.Close(finished: false);

        Eventually.True(() => Reports().Length == 1, "the skip should be reported");
        Assert.Equal(["ended Skipped on the SDK thread"], Reports());
        // Waited for separately, since the skip can be reported before the close is logged.
        Eventually.True(() => _log.Lines.Contains("AdMob. HandleRewardedAdClosed"), "the close should be logged");
        Assert.Contains("AdMob. HandleRewardedAdOpening event received", _log.Lines);
        Assert.False(_adMob.IsVideoLoaded());
    }

    [Fact]
    public void A_video_watched_to_the_end_ends_with_success_once()
    {
        StartAndLoad();
        _adMob.ShowVideo();

        // The end of the countdown earns the reward, and that reports Success; the close must not
        // add a second end.
        _presenter.Ad!.CountdownEnded();
        _presenter.Close(finished: true);

        // The close comes last, so waiting for its line gives a second "ended" the chance to show
        // up before the reports are compared.
        Eventually.True(() => _log.Lines.Contains("AdMob. HandleRewardedAdClosed"), "the close should be logged");
        Assert.Equal(["ended Success on the SDK thread"], Reports());
        Assert.Contains("AdMob. Reward: 1 reward", _log.Lines);
    }

    [Fact]
    public void A_loaded_video_that_outlived_its_lifetime_at_the_network_no_longer_counts_as_loaded()
    {
        StartAndLoad();
        _scene.Tick(FRAME);
        Assert.True(_adMob.IsVideoLoaded());

        // One second short of the lifetime the video still counts. At exactly the lifetime it does
        // not, so the limit itself is already too old.
        _clock.Now += AdMobAd.AdLifetime - TimeSpan.FromSeconds(1);
        Assert.True(_adMob.IsVideoLoaded());
        _clock.Now += TimeSpan.FromSeconds(1);
        Assert.False(_adMob.IsVideoLoaded());
    }

    [Fact]
    public void The_remote_table_sets_the_switch_and_the_share_at_init()
    {
        // Both values differ from the remote ones, so the checks below can pass only if Init took
        // those over.
        _adMob.SetDefaults(true, 100);

        _adMob.Init(new FakeRemoteConfiguration(new() { ["IsAdMobOn"] = false, ["AdMobChance"] = 30 }), _log.Log);

        Assert.False(_adMob.IsOn);
        Assert.Equal(30, _adMob.Chance);
    }

    [Fact]
    public void A_network_that_fails_logs_the_failed_load_and_has_no_video()
    {
        // Set before Init, because Init is what starts the load.
        _sdk.Settings.Fails = true;
        _adMob.Init(null, _log.Log);

        Eventually.True(() => _log.Lines.Contains("AdMob. video load failed"), "the failed load should be logged");
        Assert.False(_adMob.IsVideoLoaded());
    }
}

/// <summary>
/// Calls the listener directly, with no SDK and no other thread, so the reports are complete when
/// each call returns and a plain list will do.
/// </summary>
public sealed class AppodealListenerTests
{
    private readonly List<string> _reports = [];
    private readonly AppodealVideoListener _listener;

    public AppodealListenerTests()
    {
        // The four callbacks write into one list with a word in front, which makes their order
        // relative to each other visible.
        _listener = new AppodealVideoListener(line => _reports.Add("log " + line), () => _reports.Add("loaded"), r => _reports.Add("ended " + r), () => _reports.Add("closed"));
    }

    [Fact]
    public void A_video_closed_early_is_skipped_then_closed()
    {
        _listener.OnRewardedVideoClosed(false);

        // The end is reported before the close.
        Assert.Equal(["log onRewardedVideoClosed. finished: False", "ended Skipped", "closed"], _reports);
    }

    [Fact]
    public void A_video_watched_to_the_end_reports_success_then_closed()
    {
        _listener.OnRewardedVideoFinished(1, "reward");
        // Success was reported when the video finished, so the close with true adds its log line
        // and "closed" but no second end.
        _listener.OnRewardedVideoClosed(true);

        Assert.Equal(["log Reward: 1 reward", "ended Success", "log onRewardedVideoClosed. finished: True", "closed"], _reports);
    }

    [Fact]
    public void An_expired_video_counts_as_gone_until_the_next_one_loads()
    {
        Assert.False(_listener.IsExpired);
        _listener.OnRewardedVideoExpired();
        Assert.True(_listener.IsExpired);
        // A new load clears the expiry, whatever expired before it.
        _listener.OnRewardedVideoLoaded(false);
        Assert.False(_listener.IsExpired);
    }

    [Fact]
    public void The_other_reports_log_or_raise_as_the_network_says()
    {
        _listener.OnRewardedVideoLoaded(true);
        _listener.OnRewardedVideoFailedToLoad();
        _listener.OnRewardedVideoShown();
        _listener.OnRewardedVideoShowFailed();
        _listener.OnRewardedVideoExpired();
        _listener.OnRewardedVideoClicked();

        // Six calls give seven lines. A failed load is just logged, while a failed show also ends
        // the video as Failed, since a watch is waiting for its result.
        Assert.Equal(
            ["loaded", "log video load failed", "log video shown", "log onRewardedVideoShowFailed", "ended Failed", "log onRewardedVideoExpired", "log onRewardedVideoClicked"],
            _reports);
    }
}
