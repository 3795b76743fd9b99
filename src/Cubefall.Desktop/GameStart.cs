using Cubefall.Desktop.Platform;
using Cubefall.Engine;

namespace Cubefall.Desktop;

/// <summary>
/// The start-up the window and --headless share, so that one options object gives the same game in
/// both: the scene over a <see cref="DesktopHost"/> (which takes its share of the options itself) and
/// every option the scene takes (server addresses, ads, cross-promotion, the language, the built-in
/// player, the window to open). A mode adds only what it alone has: the window its text layer and
/// quit action, the headless run its endless matches.
/// </summary>
public static class GameStart
{
    /// <summary>Seconds between two of the built-in player's actions.</summary>
    public const float AUTOPLAY_ACTION_DELAY = 0.12f;

    /// <summary>The scene over <paramref name="host"/>, its random draws seeded when the command line asked.</summary>
    public static Scene CreateScene(PlatformHost host, GameOptions options)
    {
        if (options.Seed is { } seed)
        {
            GameRandom.Seed(seed);
        }

        var scene = new Scene { Host = host };

        // A desktop player has a keyboard and a mouse: the texts speak of clicking, the game screen shows key hints.
        scene.Input.HasKeyboardAndMouse = true;
        return scene;
    }

    /// <summary>Builds the game's scene content and applies the options to it, before the scene starts.</summary>
    public static GameScene Build(Scene scene, GameOptions options)
    {
        var game = GameSceneContent.Build(scene);
        ApplyServerAddresses(game, options);
        ApplyAdOptions(game, options);
        game.Ui.FirstGameGuide.IsAutomatic = !options.SkipHowToPlay && !options.Autoplay;

        // A desktop game can be killed or lose power at any moment: each landed group is saved.
        game.GameManager.SaveWhenGroupRests = true;

        // Without a cross-promotion folder set, none is asked: the window shows what an earlier run cached.
        game.OurGames.Setup(options.OurGamesAddress ?? "", game.OurGames.GameName);

        // The system's language until a stored choice, applied at start-up, replaces it.
        if (SystemLanguage.FromEnvironment() is { } systemLanguage)
        {
            game.Localization.Package!.CurrentLanguageCode = systemLanguage;
        }

        GameManager.SetPostStartGameCallback(() => AfterStart(game, options));
        if (options.Autoplay)
        {
            scene.CreateObject("AutoPlayer").AddComponent<AutoPlayer>().Init(AUTOPLAY_ACTION_DELAY, game.Board.Movement, game.Board.Controller);
        }

        return game;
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
        if (options.ReplayFile is { } replay)
        {
            // The file is read and re-run off the main thread; one that cannot be read says so in the viewer.
            menu.ShowReplay(Path.GetFullPath(replay));
        }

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

    /// <summary>
    /// The servers of the command line (or of the publisher's build), set before the scene starts. A
    /// remote table without a server is not asked for at all; the policy pages are the ones the game
    /// carries, in the player's language, unless an address of their own is given.
    /// </summary>
    private static void ApplyServerAddresses(GameScene game, GameOptions options)
    {
        var online = game.Online;
        if (options.RemoteConfigAddress is { } remote)
        {
            online.RemoteConfiguration.OverridenRemoteUrl = remote;
        }
        else
        {
            online.RemoteConfiguration.HasServer = false;
        }

        var package = game.Localization.Package!;
        void CarriedPolicies()
        {
            if (options.PrivacyPolicyUrl is null && Platform.CarriedPages.Url(Platform.CarriedPages.PRIVACY_POLICY, package.CurrentLanguageCode) is { } privacyPage)
            {
                online.Gdpr.OverridenPrivacyPolicyUrl = privacyPage;
            }

            if (options.TermsOfUseUrl is null && Platform.CarriedPages.Url(Platform.CarriedPages.TERMS_OF_USE, package.CurrentLanguageCode) is { } termsPage)
            {
                online.Gdpr.OverridenTermsOfUseUrl = termsPage;
            }
        }

        CarriedPolicies();
        package.LanguageChangedEvent += CarriedPolicies;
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

}
