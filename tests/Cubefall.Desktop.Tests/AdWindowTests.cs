using System.Numerics;
using SkiaSharp;

namespace Cubefall.Desktop.Tests;

/// <summary>
/// The simulated ads in the real window, driven by real X clicks: the banner at the bottom with the
/// interface moved up above it, and an interstitial on a short ad timer that covers the game, counts
/// down, is closed with its close control, and leaves the game playable.
/// </summary>
public sealed class AdWindowTests
{
    // The banner takes 64 reference units at the bottom, so the safe area's middle sits 32 higher and its
    // layout shrinks to fit the 896 units left.
    private static readonly Vector2 _lift = new(0f, AdsSceneContent.BANNER_HEIGHT / 2f);
    private static readonly float _fit = RoomFit.ScaleFor(RoomFit.Reference - new Vector2(0f, AdsSceneContent.BANNER_HEIGHT));

    private static Vector2 Fitted(Vector2 reference) => (reference * _fit) + _lift;

    private static bool IsBanner(SKColor c) => c.Red > 225 && c.Green > 220 && c.Blue is > 200 and < 240;

    private static bool IsAdArt(SKColor c) => c.Red is > 30 and < 70 && c.Green is > 95 and < 130 && c.Blue is > 125 and < 165;

    private static SKColor At(SKBitmap shot, WindowTestHost game, Vector2 fromCentre) => UiWindowTests.At(shot, game, fromCentre);

    private static bool IsOrange(SKColor c) => UiWindowTests.IsOrange(c);

    private static SKBitmap WaitFor(WindowTestHost game, string name, Func<SKBitmap, bool> condition, string what, double seconds = 15) =>
        UiWindowTests.WaitFor(game, name, condition, what, seconds);

    [WindowFact]
    public async Task The_banner_leaves_room_and_an_interstitial_on_the_ad_timer_appears_closes_and_the_game_goes_on()
    {
        // The game's own remote table, served on 127.0.0.1, brings the interstitials to six seconds.
        var root = Directory.CreateTempSubdirectory("cubefall-ads-content-").FullName;
        try
        {
            Directory.CreateDirectory(Path.Combine(root, "games"));
            File.WriteAllText(Path.Combine(root, "games", "remote_configs_android"), """{"AdDelay":6,"RateAdDelay":6,"IsAdMobOn":true,"AdMobChance":100}""");
            await using var server = await ContentServer.ContentServer.StartAsync(root);
            PlayThroughAnInterstitial(server.BaseUrl + "games/remote_configs");
        }
        finally
        {
            Directory.Delete(root, recursive: true);
        }
    }

    private static void PlayThroughAnInterstitial(string remoteTable)
    {
        using var game = WindowTestHost.Start("ads", pressPlay: false,
            "--remote-config-url", remoteTable, "--ad", "all:fill=1", "--ad", "all:load=0.2", "--ad", "all:seconds=3");
        var bannerPoint = new Vector2(150f, -480f + 10f);
        var menuPlay = Fitted(UiLayout.MenuPlay - new Vector2(175f, 0f));
        using (WaitFor(game, "1-banner", s => IsBanner(At(s, game, bannerPoint)) && IsOrange(At(s, game, menuPlay)),
            "the banner should show at the bottom with the menu moved up above it"))
        {
        }

        game.TapAt(Fitted(UiLayout.MenuPlay));
        var drop = Fitted(UiLayout.DropAtReference - new Vector2(78f, 0f));
        using (WaitFor(game, "2-game-with-banner", s => IsOrange(At(s, game, drop)) && IsBanner(At(s, game, bannerPoint)),
            "play should show the game screen with its drop button above the banner"))
        {
        }

        var art = Fitted(UiLayout.AdArt + new Vector2(-180f, -150f));
        using (WaitFor(game, "3-interstitial", s => IsAdArt(At(s, game, art)) && !IsOrange(At(s, game, drop)),
            "the ad timer should cover the game with an interstitial"))
        {
        }

        var close = Fitted(UiLayout.AdClose - new Vector2(150f, 0f));
        using (WaitFor(game, "4-interstitial-closable", s => IsOrange(At(s, game, close)), "the close control should come at the end of the countdown", 10))
        {
        }

        game.TapAt(Fitted(UiLayout.AdClose));
        using var before = WaitFor(game, "5-back-in-the-game", s => !IsAdArt(At(s, game, art)) && IsOrange(At(s, game, drop)),
            "closing the interstitial should bring the game screen back");

        game.Key("space");
        Thread.Sleep(1500);
        using var after = game.Screenshot("6-dropped");
        var board = Pictures.Rows(game.Width, game.Height, 0, 16);
        Assert.True(Pictures.ChangedShare(before, after, board) > 0.01, $"the dropped group should fall after the ad (screenshots in {game.ShotDir})");
        Assert.Contains("[GameManager]. Start Loading Game", game.Output);
    }
}
