/*
 * Runs the complete game scene on a headless host against a content server started in the test,
 * and checks that each platform gets its own delays. The store's flags and the server address are
 * set before the first tick, since start-up uses them. The test then ticks until the download
 * event has been counted and compares the config, the running countdown and the stored table.
 */
using Cubefall.Engine;
using Cubefall.Tests.Support;
using Nox.Game.Gdpr;
using Nox.Game.RemoteConfigurations;
using Server = Cubefall.ContentServer.ContentServer;

namespace Cubefall.Tests.GameShell;

/// <summary>The whole game scene against the content server's sample tables on 127.0.0.1: the delays come from the table of the build.</summary>
[Collection(BoardSceneCollection.NAME)]
public sealed class RemoteDelaysTests
{
    [Theory]
    [InlineData(PlatformKind.Android, 180f, 2f)]
    [InlineData(PlatformKind.Ios, 210f, 2.5f)]
    [InlineData(PlatformKind.Other, 360f, 3f)]
    public async Task The_game_retunes_its_delays_and_restarts_its_countdowns_from_the_sample_table_of_its_build(PlatformKind platform, float adDelay, float closeButtonDelay)
    {
        await using var server = await Server.StartAsync(Server.DefaultRoot);
        var store = new MemoryPreferencesStore();
        store.SetInt(GdprManager.SAVE_KEY, 1);
        // A rated game, so the ad countdown starts from the plain ad delay.
        store.SetInt(GameManager.IS_GAME_RATED_KEY, 1);
        using var host = new HeadlessHost { Store = store, Platform = platform };
        var scene = new Scene { Host = host };
        scene.Input.Screen.Resize(540, 960);
        var game = GameSceneContent.Build(scene, MadeSounds.Loaded(withMusic: false));
        game.Online.RemoteConfiguration.OverridenRemoteUrl = server.BaseUrl + "games/remote_configs";
        var downloaded = 0;
        game.Online.RemoteConfiguration.OnConfigDownloaded += () => downloaded++;
        try
        {
            scene.Tick(1f / 60f);
            Assert.Equal(300f, game.GameManager.GameConfig.AdDelay);
            var deadline = DateTime.UtcNow.AddSeconds(10);
            // The download takes real time, so the loop ticks and sleeps by the wall clock. After
            // 10 s it gives up, and the count check below fails.
            while (downloaded == 0 && DateTime.UtcNow < deadline)
            {
                scene.Tick(1f / 60f);
                Thread.Sleep(2);
            }

            Assert.Equal(1, downloaded);
            var config = game.GameManager.GameConfig;
            Assert.Equal(adDelay, config.AdDelay);
            Assert.Equal(closeButtonDelay, config.CloseButtonDelayAtRateWindow);
            // Restarted from the new delay; one decimal absorbs a frame already counted, as 180 -
            // 1/60 rounds to 180.0.
            Assert.Equal(adDelay, game.GameManager.AdsTimer, 1);
            Assert.Contains("\"AdDelay\"", store.GetString(RemoteConfiguration.SAVE_KEY), StringComparison.Ordinal);
        }
        finally
        {
            // Loops over a copy because destroying a root changes the list. Being in finally, it
            // also runs after a failed check, so the next test doesn't meet this scene's objects.
            foreach (var root in scene.Roots.ToList())
            {
                scene.Destroy(root);
            }

            scene.Tick(0f);
        }
    }
}
