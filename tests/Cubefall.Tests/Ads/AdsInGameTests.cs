/*
 * Runs ads inside a complete game scene and checks what they do to the rest of the game: layout,
 * pause, music, input, saving, analytics and the count of watched ads. Start builds the scene with
 * short ads, and TickUntil runs frames until a network has loaded something or a callback has
 * arrived. The tests then tap the overlay's skip and close buttons as a player would. Loading has
 * to be awaited before an ad is shown, and an ad's length has to pass before its close button is
 * tapped.
 */
using Cubefall.Engine;
using Cubefall.Tests.Support;
using Cubefall.Tests.UI;

namespace Cubefall.Tests.Ads;

/// <summary>The ads in the whole game scene: the banner, the interstitial on the game manager's timer, a rewarded video through the framework.</summary>
[Collection(BoardSceneCollection.NAME)]
public sealed class AdsInGameTests
{
    /// <summary>
    /// Sixty seconds of silence, longer than the waits in these tests, so the playback position
    /// does not reach the clip's end while it is compared.
    /// </summary>
    private static readonly AudioClip _track = new("track", new float[22050 * 60], 22050);

    /// <summary>
    /// Sets both networks' ads to last one second. The default delay of 600 s keeps the timer's
    /// interstitial out of the banner and video tests; the interstitial test passes 1 s.
    /// </summary>
    private static UiGameScene Start(float adDelay = 600f) => new(withAds: true, configure: game =>
    {
        game.GameManager.GameConfig.AdDelay = adDelay;
        game.GameManager.GameConfig.RateAdDelay = adDelay;
        game.Ads.AdMobSettings.AdSeconds = 1f;
        game.Ads.AppodealSettings.AdSeconds = 1f;
        game.Audio.MusicClips = [_track];
    });

    /// <summary>Runs frames until <paramref name="condition"/> holds; the networks answer on their threads, on the scene's clock.</summary>
    private static void TickUntil(UiGameScene t, Func<bool> condition, string what) => t.TickUntil(condition, what);

    [Fact]
    public void The_banner_shows_at_the_bottom_and_the_screens_leave_room_for_it()
    {
        using var t = Start();
        TickUntil(t, () => t.Ui.AdBanner.IsShown, "the banner should show once it has loaded");
        t.Tick();

        Assert.Equal(BannerAnchor.Bottom, t.Ui.AdBanner.Anchor);
        Assert.Equal("AdMob", t.Ui.AdBanner.Network);
        // BANNER_HEIGHT is in canvas units and the screen's insets are in pixels, hence the scale
        // factor. The drop button's rectangle is compared further down without it.
        var bannerPixels = AdsSceneContent.BANNER_HEIGHT * t.Ui.Canvas.ScaleFactor;
        Assert.Equal(bannerPixels, t.Scene.Input.Screen.ReservedBottom, 3);
        Assert.Equal(bannerPixels, t.Scene.Input.Screen.SafeArea.Y, 3);
        t.Tap(t.Controls.MenuPlay);
        t.Tick(2);
        var drop = t.Controls.GameDrop.SceneObject.GetComponent<RectTransform>()!.WorldRect;
        Assert.True(drop.Y >= AdsSceneContent.BANNER_HEIGHT, $"the drop button ({drop}) should stand above the banner");
    }

    [Fact]
    public void An_interstitial_on_the_ad_timer_covers_the_game_holds_the_music_and_closes_back_into_the_game()
    {
        using var t = Start(adDelay: 1f);
        t.Tap(t.Controls.MenuPlay);
        TickUntil(t, () => t.Ui.AdOverlay.IsShowing, "the ad timer should show an interstitial once one has loaded");
        var music = t.Game.Audio.MusicSource!;

        Assert.Equal(FullScreenAdKind.Interstitial, t.Ui.AdOverlay.Current!.Kind);
        Assert.True(t.Scene.IsApplicationPaused);
        Assert.True(t.Movement.IsFrozen, "play should stand still behind the ad");
        Assert.True(music.IsPaused);
        Assert.False(t.Controls.AdSkip.SceneObject.ActiveInHierarchy);
        Assert.False(t.Controls.AdClose.SceneObject.ActiveInHierarchy);
        Assert.True(t.Store.HasKey("save"), "the pause should have saved the game");
        var heldAt = music.Time;
        t.Scene.Input.Keyboard.Press(Key.Space);
        t.Tick();
        t.Scene.Input.Keyboard.Release(Key.Space);
        Assert.Equal(MovementStateType.Waiting, t.Movement.State);
        // Longer than the 1 s ad, so the close button can be tapped, and long enough for music
        // that was not held to have moved on.
        t.Wait(1.2f);
        Assert.Equal(heldAt, music.Time);

        t.Tap(t.Controls.AdClose);
        t.Tick();

        Assert.False(t.Ui.AdOverlay.IsShowing);
        Assert.False(t.Scene.IsApplicationPaused);
        Assert.False(music.IsPaused);
        Assert.Same(_track, music.Clip);
        t.Wait(0.5f);
        // Half a second of play with 0.1 s to either side: music held at 2 s must now stand
        // between 2.4 and 2.6 s, which rules out both a restart and a track that ran on behind the
        // ad.
        Assert.InRange(music.Time, heldAt + 0.4f, heldAt + 0.6f);
        Assert.True(t.GameShown);
        // Read before the tap to show that the Space press behind the ad did not take effect once
        // the game resumed.
        var before = t.Movement.State;
        t.Tap(t.Controls.GameDrop);
        t.Tick();
        Assert.Equal(MovementStateType.Waiting, before);
        Assert.Equal(MovementStateType.Moving, t.Movement.State);
    }

    [Fact]
    public void A_rewarded_video_reaches_analytics_and_counts_when_watched_to_the_end_and_asks_to_watch_when_skipped()
    {
        using var t = Start();
        var ads = t.Game.Ads.Manager;
        ((HeadlessHost)t.Scene.Host).NetworkReachable = true;
        TickUntil(t, ads.IsVideoLoaded, "a rewarded video should load");
        var outcomes = new List<string>();

        ads.ShowVideo("bonus", () => outcomes.Add("success"), () => outcomes.Add("fail"));
        Assert.Contains("ShowAd|bonus", t.Analytics.Events);
        Assert.Equal(FullScreenAdKind.RewardedVideo, t.Ui.AdOverlay.Current!.Kind);
        // Tapped with no wait, before the 1 s video ends, so the fail callback is the one
        // expected.
        t.Tap(t.Controls.AdSkip);
        TickUntil(t, () => outcomes.Count > 0, "the skip should reach the caller");

        Assert.Equal(["fail"], outcomes);
        Assert.Equal(0, t.Game.GameManager.TotalAdsCount);
        Assert.False(ads.IsWatchInProgress);
        Assert.Equal(t.Game.Localization.LocalizeText(TermKeys.Standard.AD_NEED_WATCH_TO_END), t.Ui.Toast.backgroundRect!.SceneObject.GetComponentInChildren<UIText>(includeInactive: true)!.Text);

        TickUntil(t, ads.IsVideoLoaded, "another rewarded video should load");
        ads.ShowVideo("bonus", () => outcomes.Add("success"), () => outcomes.Add("fail"));
        // Just past the 1 s length, so closing now counts as watched to the end. The list still
        // holds the earlier fail, which is why a second entry is awaited.
        t.Wait(1.1f);
        t.Tap(t.Controls.AdClose);
        TickUntil(t, () => outcomes.Count > 1, "the watched video should reach the caller");

        Assert.Equal(["fail", "success"], outcomes);
        Assert.Equal(1, t.Game.GameManager.TotalAdsCount);
        Assert.Contains("Important|TotalAdsCount|1", t.Analytics.Events);
    }
}
