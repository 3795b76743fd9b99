using Cubefall.Desktop.Platform;
using Cubefall.Desktop.Rendering;
using Cubefall.Desktop.Text;
using Cubefall.Engine;

namespace Cubefall.Desktop;

/// <summary>Puts the desktop game together from the options and runs it: data folder, scene, text layer, window.</summary>
public static class DesktopGame
{
    public const int EXIT_OK = 0;
    public const int EXIT_BAD_OPTIONS = 2;
    public const int EXIT_NO_DISPLAY = 3;
    public const int EXIT_DATA_FOLDER = 4;

    /// <summary>Seconds between two of the built-in player's actions.</summary>
    public const float AUTOPLAY_ACTION_DELAY = 0.12f;

    /// <summary>The window's title: the game and its version, so a player's report names the build.</summary>
    public static string WindowTitle => $"Cubefall {GameVersion.Text}";

    public static int Run(GameOptions options)
    {
        var stats = new FrameStats { Enabled = options.FrameStats is not null };
        stats.StartStepDone("runtime and options");
        var screen = Display.TryProbe(out var noDisplay);
        if (noDisplay is not null)
        {
            ConsoleLog.LogError(noDisplay);
            return EXIT_NO_DISPLAY;
        }

        stats.StartStepDone("display probe");
        var dataPath = DataFolder.Resolve(options.DataDir);
        using var dataFolder = DataFolder.TryOpen(dataPath, out var problem);
        if (dataFolder is null)
        {
            ConsoleLog.LogError(problem!);
            return EXIT_DATA_FOLDER;
        }

        FilePreferencesStore store;
        try
        {
            // A file the game may not read is not corrupt: the game refuses to start before any window shows.
            // Saves are written by the store's own thread, so a frame that saves never waits for the disk.
            store = new FilePreferencesStore(Path.Combine(dataFolder.Path, DesktopHost.PREFERENCES_FILE)) { WritesInBackground = true };
        }
        catch (PreferencesAccessException e)
        {
            ConsoleLog.LogError(e.Message);
            return EXIT_DATA_FOLDER;
        }

        stats.StartStepDone("data folder");
        if (options.Seed is { } seed)
        {
            GameRandom.Seed(seed);
        }

        var (width, height) = Display.FitToScreen(options.Width, options.Height, screen, out var fitted);
        if (fitted is not null)
        {
            ConsoleLog.Log(fitted);
        }

        using var window = GameWindow.Open(width, height, WindowTitle);
        if (window is null)
        {
            ConsoleLog.LogError(Display.NO_WINDOW_MESSAGE);
            return EXIT_NO_DISPLAY;
        }

        stats.StartStepDone("window");
        Display.FitToGpu(width, height);
        using var audio = RaylibAudioBackend.CreateOrSilent();
        using var host = new DesktopHost(dataFolder.Path, store, audio, options.Platform, options.Offline)
        {
            GameServices = new LocalGameServices(GameServicesSettings(options, dataFolder.Path)),
        };
        using var text = TextLayer.TryCreate(options.FontDir);
        var placement = new WindowPlacement(host.Store);
        placement.Restore(options.SizeGiven);
        if (options.ConsentGiven)
        {
            host.Store.SetInt(Nox.Game.Gdpr.GdprManager.SAVE_KEY, 1);
        }

        var scene = new Scene { Host = host };
        if (text is not null)
        {
            scene.TextMeasurer = text.Shaper;
        }

        // A desktop player has a keyboard and a mouse: the texts speak of clicking, the game screen shows key hints.
        scene.Input.HasKeyboardAndMouse = true;
        stats.StartStepDone("audio, host and text layer");
        var game = GameSceneContent.Build(scene);
        ApplyServerAddresses(game.Online, options);
        ApplyAdOptions(game, options);
        game.Ui.FirstGameGuide.IsAutomatic = !options.SkipHowToPlay && !options.Autoplay;
        stats.StartStepDone("scene");

        // A desktop game can be killed or lose power at any moment: each landed group is saved.
        game.GameManager.SaveWhenGroupRests = true;

        if (options.OurGamesUrl is { } ourGamesUrl)
        {
            game.OurGames.Setup(ourGamesUrl, game.OurGames.GameName);
        }

        var package = game.Localization.Package!;

        // The system's language until a stored choice, applied at start-up, replaces it.
        if (SystemLanguage.FromEnvironment() is { } systemLanguage)
        {
            package.CurrentLanguageCode = systemLanguage;
        }
        if (text is not null)
        {
            // The language picks the Chinese or Japanese forms of shared characters.
            text.Shaper.Language = package.CurrentLanguageCode;
            package.LanguageChangedEvent += () => text.Shaper.Language = package.CurrentLanguageCode;
        }

        // The desktop's menu can quit the game; it ends the run as the close button does, so the game saves.
        game.Ui.MenuScreen.SetQuitAction(window.RequestClose);
        GameManager.SetPostStartGameCallback(() => AfterStart(game, options));
        if (options.Autoplay)
        {
            scene.CreateObject("AutoPlayer").AddComponent<AutoPlayer>().Init(AUTOPLAY_ACTION_DELAY);
        }

        var renderer = new SceneRenderer(text?.Textures);
        using var ui = new UiRenderer(text?.Textures);
        var input = new RaylibInput { SafeAreaFractions = SafeAreaFractions(options) };
        var frames = window.Run(
            scene,
            input,
            placement,
            renderer,
            new GroupHints(),
            ui,
            new Screenshots(options.Screenshot, options.ScreenshotEvery, options.ScreenshotFolder),
            stats,
            options.Frames);

        // Player choices (volumes, language) are set without a flush of their own; keep them for the next
        // run, and let every write asked for reach the disk before the game ends.
        host.Store.Save();
        host.Store.WaitForWrites();
        ConsoleLog.Log($"Final score: {game.GameManager.Score} (best {game.GameManager.BestScore}) after {frames} frames, {game.Board.Movement.State}.");
        if (options.FrameStats is not null)
        {
            WriteStats(options.FrameStats, stats.Summary($"Cubefall window {options.Width}x{options.Height}, {frames} frames"));
        }

        return EXIT_OK;
    }

    /// <summary>What the command line asks for once the game has started: the language, the autoplayer's match, a window.</summary>
    private static void AfterStart(GameScene game, GameOptions options)
    {
        if (options.Language is { } code)
        {
            game.Localization.Package!.CurrentLanguageCode = code;
        }

        if (options.Autoplay)
        {
            game.MainMenu.ContinueGame();
            if (options.OpenWindow != "consent")
            {
                game.GameManager.StartRoutine(AcceptConsentWhenAsked(game));
            }
        }

        var menu = game.MainMenu;
        switch (options.OpenWindow)
        {
            case "pause":
                menu.ContinueGame();
                menu.ShowPauseWindow();
                break;
            case "settings":
                menu.ShowSettingsWindow();
                break;
            case "consent":
                menu.ShowSettingsWindowAsGdpr();
                break;
            case "restart":
                menu.ShowRestartWindow();
                break;
            case "gameover":
                menu.ContinueGame();
                menu.ShowGameOverWindow();
                break;
            case "rate":
                menu.ShowRateGameWindow();
                break;
            case "statistics":
                menu.ShowStatisticsWindow();
                break;
            case "howtoplay":
                menu.ShowHowToPlayWindow();
                break;
            case "leaderboard":
                // The player's own line is known once the sign-in that has just started is through.
                var leaderboard = game.Social.LeaderboardWindow;
                leaderboard.ShowLeaderboard(null);
                game.Social.NativeSocial.SignedInEvent += signedIn =>
                {
                    if (signedIn && leaderboard.IsShowing)
                    {
                        leaderboard.ShowLeaderboard(null);
                    }
                };
                break;
            case "achievements":
                game.Social.AchievementsWindow.ShowAchievements();
                break;
            case "ourgames":
                menu.StartRoutine(OpenOurGamesWhenReady(game));
                break;
        }
    }

    /// <summary>The command line's ad settings, before the scene starts the networks.</summary>
    private static void ApplyAdOptions(GameScene game, GameOptions options)
    {
        if (options.AdDelay is { } delay)
        {
            game.GameManager.GameConfig.PinAdDelay(delay);
        }

        foreach (var (network, setting, value) in options.AdSettings)
        {
            AdNetworkSettings[] targets = network switch
            {
                "admob" => [game.Ads.AdMobSettings],
                "appodeal" => [game.Ads.AppodealSettings],
                _ => [game.Ads.AdMobSettings, game.Ads.AppodealSettings],
            };
            foreach (var target in targets)
            {
                switch (setting)
                {
                    case "load":
                        target.LoadDelaySeconds = value;
                        break;
                    case "fill":
                        target.FillRate = value;
                        break;
                    case "fail":
                        target.Fails = value > 0f;
                        break;
                    case "seconds":
                        target.AdSeconds = value;
                        break;
                }
            }
        }
    }

    /// <summary>The servers the command line named, set before the scene starts; the others keep their built-in addresses.</summary>
    internal static void ApplyServerAddresses(OnlineServices online, GameOptions options)
    {
        if (options.RemoteConfigUrl is { } remote)
        {
            online.RemoteConfiguration.OverridenRemoteUrl = remote;
        }

        if (options.PrivacyPolicyUrl is { } privacy)
        {
            online.Gdpr.OverridenPrivacyPolicyUrl = privacy;
        }

        if (options.TermsOfUseUrl is { } terms)
        {
            online.Gdpr.OverridenTermsOfUseUrl = terms;
        }

        if (options.NtpHost is { } host)
        {
            online.ServerTime.NtpHost = host;
        }

        if (options.NtpPort is { } port)
        {
            online.ServerTime.NtpPort = port;
        }
    }

    /// <summary>
    /// The built-in player answers the first start's consent prompt as a player would, with the Accept
    /// button, so that the demonstration is not played under the window. The prompt comes a few frames
    /// after the start; when it has not come by then, the consent was given in an earlier run.
    /// </summary>
    private static System.Collections.IEnumerator AcceptConsentWhenAsked(GameScene game)
    {
        for (var frame = 0; frame < 30; frame++)
        {
            if (game.Ui.SettingsWindow.IsConsentMode)
            {
                game.Ui.Controls.SettingsApply.Click();
                yield break;
            }

            yield return null;
        }
    }

    // The window lists the catalog's games, which arrive a few frames after the start.
    private static System.Collections.IEnumerator OpenOurGamesWhenReady(GameScene game)
    {
        yield return new WaitUntil(() => game.OurGames.IsReady);
        game.MainMenu.ShowOurGamesWindow();
    }

    /// <summary>The game-services account of the command line: its folder, the player's name and how sign-in goes.</summary>
    public static LocalGameServicesSettings GameServicesSettings(GameOptions options, string dataFolder) => new()
    {
        CloudFolder = Path.GetFullPath(options.CloudDir ?? Path.Combine(dataFolder, "cloud")),
        PlayerName = options.PlayerName,
        SilentSignInFails = options.SignIn != "ok",
        InteractiveSignInFails = options.SignIn == "fails",
    };

    private static Rect2D? SafeAreaFractions(GameOptions options) => options.SafeArea is { } a
        ? new Rect2D(a.X / (float)options.Width, a.Y / (float)options.Height, a.Width / (float)options.Width, a.Height / (float)options.Height)
        : null;

    private static void WriteStats(string path, string summary)
    {
        try
        {
            var full = Path.GetFullPath(path);
            Directory.CreateDirectory(Path.GetDirectoryName(full)!);
            File.WriteAllText(full, summary);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            ConsoleLog.LogError($"Frame statistics could not be written to {path}: {e.Message}");
        }
    }
}
