/*
 * Checks which of two ad networks GameAdManager takes an interstitial from, when it falls back to
 * the other, and where the banner goes. The networks run on a manual clock and their own threads,
 * so the tests advance the clock and wait for the threads to go idle before they look at results.
 * Both networks show through one ShownAds, whose list gives the order of ads across them, while
 * the draw and the remote values come from the test. A last test checks how GameConfig's pinned ad
 * delay stands up to the remote table.
 */
using Cubefall.Engine;
using Cubefall.Tests.Support;
using Nox.Game.Core;

namespace Cubefall.Tests.Ads;

/// <summary>A presenter that keeps the ads it was asked to show and closes each at once.</summary>
public sealed class ShownAds : IFullScreenAdPresenter
{
    public List<string> Networks { get; } = [];

    /// <summary>
    /// Present closes an ad before it returns, so no ad is left on screen between calls.
    /// </summary>
    public bool IsShowing => false;

    /// <summary>
    /// The ad is recorded first, then closed while the caller is still inside Present, so a test
    /// can ask for the next ad straight away.
    /// </summary>
    public bool Present(FullScreenAd ad)
    {
        Networks.Add(ad.Network + " " + ad.Kind);
        ad.Closed(true);
        return true;
    }
}

/// <summary>A game ad manager whose interstitial draws come from the test.</summary>
public sealed class DrivenGameAdManager : GameAdManager
{
    /// <summary>
    /// Stays 0 unless a test sets it, and 0 is within any share from 0 up, so the first network is
    /// then the one drawn.
    /// </summary>
    public float Draw { get; set; }

    protected override float DrawInterstitialShare() => Draw;
}

/// <summary>
/// Answers from a dictionary for int, float and bool keys and gives the caller's default for a
/// missing key. The double, long and string getters return the default even when the key is
/// present.
/// </summary>
public sealed class TableConfiguration(Dictionary<string, object> values) : IRemoteConfiguration
{
    /// <summary>
    /// Unboxing needs a boxed int exactly: a value stored as 30f would throw InvalidCastException
    /// here.
    /// </summary>
    public int GetInt(string key, int defValue) => values.TryGetValue(key, out var v) ? (int)v : defValue;

    /// <summary>
    /// Converts instead of unboxing, so a table entry written as the int 180 reads as 180f.
    /// </summary>
    public float GetFloat(string key, float defValue) => values.TryGetValue(key, out var v) ? Convert.ToSingle(v, System.Globalization.CultureInfo.InvariantCulture) : defValue;

    public double GetDouble(string key, double defValue) => defValue;

    public long GetLong(string key, long defValue) => defValue;

    public string GetString(string key, string defValue) => defValue;

    public bool GetBool(string key, bool defValue) => values.TryGetValue(key, out var v) ? (bool)v : defValue;
}

[Collection(BoardSceneCollection.NAME)]
public sealed class GameAdPlacementTests : IDisposable
{
    private readonly ManualClock _clock = new(DateTimeOffset.UtcNow);
    private readonly Scene _scene;
    private readonly ShownAds _shown = new();
    private readonly AdMobSdk _adMobSdk;
    private readonly AppodealSdk _appodealSdk;
    private readonly DrivenGameAdManager _manager;
    private readonly GameAdMobAd _adMob;
    private readonly GameAppodealAd _appodeal;

    /// <summary>
    /// The manager's object is created inactive and switched on last, so that its services and
    /// their SDKs are in place before the components become active. A load delay of 0 leaves the
    /// networks' answers to the clock steps in WaitUntil.
    /// </summary>
    public GameAdPlacementTests()
    {
        _scene = new Scene { Host = new HeadlessHost { Clock = _clock } };
        _adMobSdk = new AdMobSdk(new AdNetworkSettings { LoadDelaySeconds = 0f }, _shown, null, clock: _clock);
        _appodealSdk = new AppodealSdk(new AdNetworkSettings { LoadDelaySeconds = 0f }, _shown, clock: _clock);
        var obj = _scene.CreateObject("AdManager", active: false);
        _manager = obj.AddComponent<DrivenGameAdManager>();
        _adMob = _scene.CreateObject("AdMobAd", obj.Transform).AddComponent<GameAdMobAd>();
        _adMob.SetSdk(_adMobSdk);
        _appodeal = _scene.CreateObject("AppodealAd", obj.Transform).AddComponent<GameAppodealAd>();
        _appodeal.SetSdk(_appodealSdk, useInterstitial: true);
        _manager.AdServices = [_adMob, _appodeal];
        _manager.SetGameAds(_adMob, _appodeal);
        obj.SetActive(true);
    }

    /// <summary>
    /// The zero-length tick lets the scene carry out the destruction before another test builds its
    /// manager.
    /// </summary>
    public void Dispose()
    {
        _scene.Destroy(_manager.SceneObject);
        _scene.Tick(0f);
    }

    /// <summary>
    /// Fill rates are set before Init, so they are in place for the first requests. The wait skips
    /// a network that was given no ads, and a first network that was not started, as neither would
    /// load and the wait would run out.
    /// </summary>
    private void Start(bool adMobHasAds = true, bool appodealHasAds = true, Dictionary<string, object>? remote = null)
    {
        _adMobSdk.Settings.FillRate = adMobHasAds ? 1f : 0f;
        _appodealSdk.Settings.FillRate = appodealHasAds ? 1f : 0f;
        _manager.Init(new ConsoleLogger(), _scene.CreateObject("MainThreadExecutor").AddComponent<MainThreadExecutor>(), null, null, remote is null ? null : new TableConfiguration(remote));
        WaitUntil(() => (!adMobHasAds || !_adMob.IsStarted || _adMob.IsInterstitialLoaded()) && (!appodealHasAds || _appodeal.IsInterstitialLoaded()));
    }

    /// <summary>Moves the networks' clock on in steps of 100 ms, each time letting their threads say what fell due, until <paramref name="loaded"/> holds.</summary>
    private void WaitUntil(Func<bool> loaded)
    {
        // The condition is tested before the clock moves, so ads that are already loaded cost no
        // time. A hundred steps of 100 ms make the 10 s limit; when they are used up the assertion
        // ends the loop.
        for (var steps = 100; !loaded(); steps--)
        {
            Assert.True(steps > 0, "the interstitials should load within 10 s on the networks' clock");
            _clock.Advance(TimeSpan.FromMilliseconds(100));
            WaitForNetworks();
        }
    }

    private void WaitForNetworks()
    {
        Assert.True(_adMobSdk.Thread.WaitUntilIdle(TimeSpan.FromSeconds(10)), "the first network's thread should finish");
        Assert.True(_appodealSdk.Thread.WaitUntilIdle(TimeSpan.FromSeconds(10)), "the second network's thread should finish");
    }

    /// <summary>
    /// The comparison is draw &lt;= share: 30 against 30 picks the first network, 30.5 against 30
    /// the second. A share of -1 keeps the first out even at the lowest draw of 0.
    /// </summary>
    [Theory]
    [InlineData(0f, 0, "AdMob")]
    [InlineData(30f, 30, "AdMob")]
    [InlineData(30.5f, 30, "Appodeal")]
    [InlineData(100f, 100, "AdMob")]
    [InlineData(0f, -1, "Appodeal")]
    public void The_first_network_is_chosen_when_the_draw_is_at_most_its_share(float draw, int share, string expected)
    {
        Start(remote: new() { ["AdMobChance"] = share });
        _manager.Draw = draw;

        _manager.ShowInterstitial();

        Assert.Equal([expected + " Interstitial"], _shown.Networks);
    }

    [Fact]
    public void With_the_first_network_switched_off_remotely_every_interstitial_is_the_second_ones()
    {
        // A share of 100 would pick the first network at any draw up to 100, so the switch alone
        // accounts for the second being used.
        Start(remote: new() { ["IsAdMobOn"] = false, ["AdMobChance"] = 100 });

        _manager.ShowInterstitial();
        WaitUntil(_appodeal.IsInterstitialLoaded);
        _manager.ShowInterstitial();

        Assert.Equal(["Appodeal Interstitial", "Appodeal Interstitial"], _shown.Networks);
        // The first network's interstitial is still waiting, which shows that it was passed over
        // and not missing.
        Assert.True(_adMob.IsInterstitialLoaded());
    }

    [Fact]
    public void A_second_network_video_that_expired_is_not_offered_until_the_next_one_loads()
    {
        Start();
        WaitUntil(_appodeal.IsVideoLoaded);

        // The listener is called directly, so the expiry and the later load happen without moving
        // the clock.
        _appodeal.Listener.OnRewardedVideoExpired();
        Assert.False(_appodeal.IsVideoLoaded());

        _appodeal.Listener.OnRewardedVideoLoaded(false);
        Assert.True(_appodeal.IsVideoLoaded());
    }

    [Fact]
    public void A_first_network_interstitial_loaded_longer_than_its_lifetime_gives_way_to_the_second()
    {
        Start(remote: new() { ["AdMobChance"] = 100 });
        Assert.True(_adMob.IsInterstitialLoaded());

        // Moves the clock by the whole lifetime in one step, without WaitForNetworks, so the
        // loaded ad's age alone makes it unavailable. The share of 100 still draws the first
        // network, and the second serves as the fallback.
        _clock.Advance(Nox.Game.Ads.AdMobAd.AdLifetime);
        Assert.False(_adMob.IsInterstitialLoaded());
        _manager.ShowInterstitial();

        Assert.Equal(["Appodeal Interstitial"], _shown.Networks);
    }

    [Fact]
    public void The_first_network_without_an_interstitial_falls_back_to_the_second()
    {
        Start(adMobHasAds: false);

        _manager.ShowInterstitial();

        Assert.Equal(["Appodeal Interstitial"], _shown.Networks);
    }

    [Fact]
    public void The_second_network_without_an_interstitial_does_not_fall_back_and_nothing_shows()
    {
        Start(appodealHasAds: false, remote: new() { ["AdMobChance"] = 0 });
        // A draw of 50 is above the share of 0, so the second network is picked. It has nothing to
        // show, and the first one's loaded interstitial stays unused: the fallback runs one way.
        _manager.Draw = 50f;

        _manager.ShowInterstitial();

        Assert.Empty(_shown.Networks);
        Assert.True(_adMob.IsInterstitialLoaded());
    }

    [Fact]
    public void A_first_network_switched_off_in_the_scene_is_never_asked_and_its_banner_never_comes()
    {
        // Has to come before Start, whose Init decides whether the network is started.
        _adMob.SetDefaults(false, 100);
        Start();

        _manager.ShowInterstitial();
        _adMob.ShowBanner();

        Assert.False(_adMob.IsStarted);
        Assert.Equal(["Appodeal Interstitial"], _shown.Networks);
        Assert.Null(_adMob.BannerView);
    }

    [Fact]
    public void The_first_networks_interstitial_is_requested_once_per_run()
    {
        Start(appodealHasAds: false);

        _manager.ShowInterstitial();
        // Gives a second request the time to be made and answered. The fill rate is 1, so a
        // repeated request would load and put a second entry in the list.
        _clock.Advance(TimeSpan.FromSeconds(1));
        WaitForNetworks();
        _manager.ShowInterstitial();

        Assert.Equal(["AdMob Interstitial"], _shown.Networks);
    }

    /// <summary>
    /// 9 and -1 stand for values outside the known positions and fall to the bottom; 0 and 6 show
    /// that known ones are followed.
    /// </summary>
    [Theory]
    [InlineData(9, BannerAnchor.Bottom)]
    [InlineData(-1, BannerAnchor.Bottom)]
    [InlineData(0, BannerAnchor.Top)]
    [InlineData(6, BannerAnchor.Center)]
    public void The_banner_goes_where_its_position_says_and_to_the_bottom_for_any_other_value(int position, BannerAnchor expected)
    {
        _adMob.BannerPosition = (BannerPosition)position;
        Start();

        _adMob.ShowBanner();

        Assert.Equal(expected, _adMob.BannerView!.Anchor);
        Assert.Equal(_scene.Input.Screen.Width, _adMob.BannerView.Size.Width);
        _adMob.RemoveBanner();
        Assert.Null(_adMob.BannerView);
    }
}

public sealed class GameConfigPinTests
{
    [Fact]
    public void A_pinned_ad_delay_stays_whatever_the_remote_table_says_and_the_other_delays_follow_the_table()
    {
        var config = new Scene().CreateObject("GameConfig").AddComponent<GameConfig>();
        var table = new TableConfiguration(new() { ["AdDelay"] = 180, ["RateAdDelay"] = 480, ["RateDelay"] = 240 });

        config.UpdateData(table);
        Assert.Equal((180f, 480f), (config.AdDelay, config.RateAdDelay));

        // The pin covers both ad delays: AdDelay and RateAdDelay become 6 and the second update
        // leaves them there, while RateWindowDelay still takes 240 from the table's RateDelay.
        config.PinAdDelay(6f);
        config.UpdateData(table);
        Assert.Equal((6f, 6f, 240f), (config.AdDelay, config.RateAdDelay, config.RateWindowDelay));
    }
}
