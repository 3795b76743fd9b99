/*
 * Checks that starting with a window and starting headless turn one command line into equal
 * settings, and that a headless run keeps to its options. The first two tests work in-process:
 * they parse the arguments, create a host in a run folder, let Build make the scene, and read the
 * settings back. The last test starts the real executable and judges it by its output and the
 * preferences it leaves on disk. Build records its scenes in a shared list, which Dispose empties
 * of objects before deleting the test's temporary folder.
 */
using System.Runtime.Versioning;
using Cubefall.Desktop.Platform;
using Cubefall.Engine;

namespace Cubefall.Desktop.Tests;

/// <summary>
/// The window and --headless start from one path: the same command line gives the same host and the
/// same scene settings in both, whatever the command line names.
/// </summary>
[Collection(GameSceneCollection.NAME)]
public sealed class GameStartTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance of the class for each test case, so every row of the theory
    /// gets a folder of its own.
    /// </summary>
    private readonly string _root = Directory.CreateTempSubdirectory("cubefall-start-").FullName;
    private readonly List<Scene> _scenes = [];

    /// <summary>
    /// The empty row covers the defaults. CLOUD is a marker, because this static data cannot know
    /// the instance's temporary folder; the test swaps in the real path.
    /// </summary>
    public static TheoryData<string[]> CommandLines => new()
    {
        { [] },
        { ["--platform", "ios", "--offline", "--consent-given"] },
        { ["--platform", "other", "--player", "Ada", "--sign-in", "fails", "--cloud-dir", "CLOUD"] },
        { ["--content-url", "http://127.0.0.1:9/", "--game-services-url", "http://127.0.0.1:9/", "--lang", "ko", "--verbose"] },
        {
            [
                "--platform", "ios", "--remote-config-url", "http://127.0.0.1:9/games/remote_configs",
                "--privacy-policy-url", "http://127.0.0.1:9/p/", "--terms-of-use-url", "http://127.0.0.1:9/t/",
                "--ntp-host", "", "--ntp-port", "1123", "--ourgames-url", "http://127.0.0.1:9/our-games",
                "--ad-delay", "42", "--ad", "admob:load=3", "--ad", "all:fail=1", "--sign-in", "silent-fails",
            ]
        },
    };

    public void Dispose()
    {
        // The scenes go as a quit would take them, so that nothing of theirs (the post-start callbacks)
        // reaches the next test's scene.
        foreach (var scene in _scenes)
        {
            // ToList takes a copy, so the loop does not depend on scene.Roots staying unchanged
            // while Destroy runs.
            foreach (var root in scene.Roots.ToList())
            {
                scene.Destroy(root);
            }

            scene.Tick(0f);
        }

        // A scene given online services signs in on a worker, which may still be writing its account
        // file into the data folder: the folder goes once that is done.
        for (var attempt = 1; ; attempt++)
        {
            // Up to 20 attempts with 100 ms between them, so about 1.9 s of waiting. On the
            // twentieth failure the filter is false and the IOException fails the test; exceptions
            // of other types are not retried.
            try
            {
                Directory.Delete(_root, recursive: true);
                return;
            }
            catch (IOException) when (attempt < 20)
            {
                Thread.Sleep(100);
            }
        }
    }

    [Theory]
    [MemberData(nameof(CommandLines))]
    public void The_window_and_headless_make_the_same_host_and_scene_from_one_command_line(string[] args)
    {
        // The match is case-sensitive, so the option name --cloud-dir stays as it is while its
        // value CLOUD becomes a path under _root.
        var options = GameOptions.Parse([.. args.Select(a => a.Replace("CLOUD", Path.Combine(_root, "cloud"), StringComparison.Ordinal))], out var error)!;
        Assert.Null(error);

        using var windowFolder = RunFolder.TryOpen(Path.Combine(_root, "window"), out _)!;
        using var windowHost = DesktopGame.CreateHost(windowFolder, new SilentAudioBackend(), options);
        var window = Describe(windowHost, Build(windowHost, options));

        // Only the headless side gets these defaults. Describe leaves out the ad fill rates and
        // autoplay that they touch; the next test checks those.
        var headlessOptions = HeadlessRun.WithHeadlessDefaults(options);
        using var headlessFolder = HeadlessRun.OpenFolder(headlessOptions, out _)!;
        using var headlessHost = HeadlessRun.CreateHost(headlessFolder, headlessOptions);
        var headless = Describe(headlessHost, Build(headlessHost, headlessOptions));

        // The lists are compared line by line in order, so a failure points at the setting that
        // differs.
        Assert.Equal(window, headless);
        // Equality alone would also hold if both starts ignored an option in the same way, so
        // these lines tie the result to the parsed options. Contains on a list needs a whole line
        // to match.
        Assert.Contains($"platform {options.Platform}", window);
        Assert.Contains($"player {options.PlayerName}", window);
        Assert.Contains($"consent {(options.ConsentGiven ? 1 : 0)}", window);
        if (options.Offline)
        {
            Assert.False(windowHost.IsNetworkReachable);
            Assert.False(headlessHost.IsNetworkReachable);
        }
    }

    [Fact]
    public void A_headless_run_gives_no_ads_unless_the_command_line_asks_and_plays_on_the_desktop_host()
    {
        var plain = HeadlessRun.WithHeadlessDefaults(GameOptions.Parse([], out _)!);
        var filled = HeadlessRun.WithHeadlessDefaults(GameOptions.Parse(["--ad", "admob:fill=1"], out _)!);
        using var folder = HeadlessRun.OpenFolder(plain, out _)!;
        using var host = HeadlessRun.CreateHost(folder, plain);

        var game = Build(host, plain);
        Assert.Equal(0f, game.Ads.AdMobSettings.FillRate);
        Assert.Equal(0f, game.Ads.AppodealSettings.FillRate);
        Assert.True(plain.Autoplay);
        Assert.False(game.Ui.FirstGameGuide.IsAutomatic);

        // The same host serves a second scene, so the differing fill rate comes from the options
        // given to Build. Only admob is named, which is why appodeal stays at 0.
        var filledGame = Build(host, filled);
        Assert.Equal(1f, filledGame.Ads.AdMobSettings.FillRate);
        Assert.Equal(0f, filledGame.Ads.AppodealSettings.FillRate);
    }

    /// <summary>
    /// A real headless run of the iOS build keeps to the iOS services, and one given --data-dir and
    /// --consent-given keeps its preferences there with the consent in them, as the window does.
    /// </summary>
    [Fact]
    [SupportedOSPlatform("linux")]
    public void A_headless_run_honours_the_platform_the_data_folder_and_the_consent()
    {
        if (!OperatingSystem.IsLinux() || WindowTestHost.GameDllPath() is null)
        {
            // Returning here counts as a pass, not as a skipped test.
            return;
        }

        var data = Path.Combine(_root, "headless-data");
        // Both runs share one data folder and seed. A run that outlasts 60 s throws with its
        // output in the message, and leaving the method kills whatever still runs.
        string Run(params string[] args)
        {
            using var game = GameProcess.Start(["--headless", "--frames", "600", "--seed", "3", "--data-dir", data, .. args], display: null);
            Assert.Equal(0, game.WaitForExit(TimeSpan.FromSeconds(60)));
            return game.Output;
        }

        // This run shows that the service's name does appear in the output by default, which gives
        // its absence from the iOS run a meaning.
        var android = Run();
        Assert.Contains("AndroidCloudService", android, StringComparison.Ordinal);

        var ios = Run("--platform", "ios", "--consent-given");
        Assert.DoesNotContain("AndroidCloudService", ios, StringComparison.Ordinal);
        Assert.Contains("\"gdpr_shown\"", File.ReadAllText(Path.Combine(data, DesktopHost.PREFERENCES_FILE)), StringComparison.Ordinal);
        // Single throws unless exactly one line starts with "Headless:", so a missing or repeated
        // summary fails too.
        Assert.StartsWith("Headless: 600 frames", ios.Split('\n').Single(l => l.StartsWith("Headless:", StringComparison.Ordinal)), StringComparison.Ordinal);
    }

    private GameScene Build(DesktopHost host, GameOptions options)
    {
        var scene = GameStart.CreateScene(host, options);
        // Recorded before the scene is built, so that Dispose still clears it when Build throws.
        _scenes.Add(scene);
        return GameStart.Build(scene, options);
    }

    // What a host and its scene hold from the command line, as text lines that compare whole.
    private static List<string> Describe(DesktopHost host, GameScene game)
    {
        var cloud = host.GameServices.Settings;
        var online = game.Online;
        var ads = game.Ads;
        // A cloud folder inside the host's data folder is written relative to it, since the two
        // hosts may keep their data in different places; one outside is compared by its full path.
        // A new option that both starts must honour needs a line here, or a difference in it goes
        // unnoticed.
        return
        [
            $"platform {host.Platform}",
            $"remote table platform {online.RemoteConfiguration.GetPlatformType()}",
            $"cloud folder {(cloud.CloudFolder.StartsWith(host.DataFolder, StringComparison.Ordinal) ? Path.GetRelativePath(host.DataFolder, cloud.CloudFolder) : cloud.CloudFolder)}",
            $"player {cloud.PlayerName}",
            $"sign-in fails silently {cloud.SilentSignInFails}, with the dialog {cloud.InteractiveSignInFails}",
            $"consent {host.Store.GetInt(Nox.Game.Gdpr.GdprManager.SAVE_KEY, 0)}",
            $"remote table {online.RemoteConfiguration.OverridenRemoteUrl}",
            $"privacy policy {online.Gdpr.OverridenPrivacyPolicyUrl}",
            $"terms of use {online.Gdpr.OverridenTermsOfUseUrl}",
            $"time server {online.ServerTime.NtpHost}:{online.ServerTime.NtpPort}",
            $"cross-promotion {game.OurGames.RootUrl}",
            $"ad delay {game.GameManager.GameConfig.PinnedAdDelay}",
            $"admob load {ads.AdMobSettings.LoadDelaySeconds} fails {ads.AdMobSettings.Fails} seconds {ads.AdMobSettings.AdSeconds}",
            $"appodeal load {ads.AppodealSettings.LoadDelaySeconds} fails {ads.AppodealSettings.Fails} seconds {ads.AppodealSettings.AdSeconds}",
            $"saves each landed group {game.GameManager.SaveWhenGroupRests}",
            $"online game services {(host.OnlineServices is null ? "none" : "set")}",
        ];
    }
}
