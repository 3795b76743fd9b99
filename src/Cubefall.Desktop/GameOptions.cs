using System.Globalization;
using Cubefall.Engine;

namespace Cubefall.Desktop;

/// <summary>What the command line asked for.</summary>
public sealed record GameOptions
{
    public const int MIN_WIDTH = 270;
    public const int MIN_HEIGHT = 480;

    /// <summary>Run the scene without a window: the built-in player plays match after match at full speed.</summary>
    public bool Headless { get; init; }

    /// <summary>A replay file to watch in the replay viewer.</summary>
    public string? ReplayFile { get; init; }

    /// <summary>A replay file to re-run without a window and check against what it records.</summary>
    public string? VerifyReplayFile { get; init; }

    /// <summary>In a headless run, stop after this many matches; -1 for no limit.</summary>
    public int Matches { get; init; } = -1;

    /// <summary>Quit after this many frames; -1 runs until the window closes.</summary>
    public int Frames { get; init; } = -1;

    /// <summary>Write a screenshot of the last frame here.</summary>
    public string? Screenshot { get; init; }

    /// <summary>Write a screenshot every this many frames into <see cref="ScreenshotFolder"/>; 0 for none.</summary>
    public int ScreenshotEvery { get; init; }

    public string? ScreenshotFolder { get; init; }

    public bool Autoplay { get; init; }

    public int? Seed { get; init; }

    public string? DataDir { get; init; }

    public int Width { get; init; } = 540;

    public int Height { get; init; } = 960;

    /// <summary>The command line gave the window's size (else the size of the last run is used).</summary>
    public bool SizeGiven { get; init; }

    /// <summary>A folder searched for fonts before the system's.</summary>
    public string? FontDir { get; init; }

    /// <summary>The language of this run (a code of the settings window's list); the stored choice is left as it is.</summary>
    public string? Language { get; init; }

    /// <summary>
    /// A simulated safe area (a notch or system bars) in pixels of the starting window from its top-left
    /// corner: x, y, width, height. It scales with the window; null means the whole window.
    /// </summary>
    public (int X, int Y, int Width, int Height)? SafeArea { get; init; }

    /// <summary>A window to open once the game has started (for screenshots and reviews of the windows).</summary>
    public string? OpenWindow { get; init; }

    /// <summary>The how-to-play does not open by itself before the first game (scripted runs and tests).</summary>
    public bool SkipHowToPlay { get; init; }

    /// <summary>The windows <see cref="OpenWindow"/> accepts.</summary>
    public static readonly IReadOnlyList<string> WindowNames = ["pause", "settings", "consent", "restart", "gameover", "rate", "ourgames", "statistics", "howtoplay", "leaderboard", "achievements"];

    /// <summary>The phone platform the build plays (android, ios, other): it picks the platform services.</summary>
    public PlatformKind Platform { get; init; } = PlatformKind.Android;

    /// <summary>Behave as a machine without a network connection.</summary>
    public bool Offline { get; init; }

    /// <summary>
    /// The publisher's content server (its web folder's root): the remote tables under
    /// "games/remote_configs", the cross-promotion folder under "games-data/our-games". Null when none is
    /// set: then the game asks no server for them (an address given on its own still counts).
    /// </summary>
    public string? ContentUrl { get; init; }

    /// <summary>The base address of the remote tables (the platform suffix follows it); from <see cref="ContentUrl"/> when null.</summary>
    public string? RemoteConfigUrl { get; init; }

    /// <summary>The remote tables' base address this run uses: the one given, else the content server's; null for none.</summary>
    public string? RemoteConfigAddress => RemoteConfigUrl ?? (ContentUrl is { } c ? c.TrimEnd('/') + "/games/remote_configs" : null);

    /// <summary>The cross-promotion folder this run uses: the one given, else the content server's; null for none.</summary>
    public string? OurGamesAddress => OurGamesUrl ?? (ContentUrl is { } c ? c.TrimEnd('/') + "/games-data/our-games" : null);

    /// <summary>The privacy policy's address; the built-in one when null.</summary>
    public string? PrivacyPolicyUrl { get; init; }

    /// <summary>The terms of use's address; the built-in one when null.</summary>
    public string? TermsOfUseUrl { get; init; }

    /// <summary>Start as a player who accepted the privacy policy and terms of use in an earlier run (reviews and tests).</summary>
    public bool ConsentGiven { get; init; }

    /// <summary>The NTP server asked for the trusted time; the built-in pool server when null, none when empty.</summary>
    public string? NtpHost { get; init; }

    /// <summary>The NTP server's UDP port; 123 when null.</summary>
    public int? NtpPort { get; init; }

    /// <summary>The maker's cross-promotion folder (version, catalog, pictures) instead of the built-in address.</summary>
    public string? OurGamesUrl { get; init; }

    /// <summary>The folder of the player's game-services account (saved games, leaderboards); null for "cloud" in the data folder.</summary>
    public string? CloudDir { get; init; }

    /// <summary>The player's name on the leaderboard, given when the account is made.</summary>
    public string PlayerName { get; init; } = "Player";

    /// <summary>The online game services (a cubefall-server) for leaderboards, verified scores and saves; null plays with the local stand-in only.</summary>
    public string? GameServicesUrl { get; init; }

    /// <summary>How sign-in to the game services goes: "ok", "silent-fails" (the dialog is needed) or "fails".</summary>
    public string SignIn { get; init; } = "ok";

    /// <summary>The words <see cref="SignIn"/> accepts.</summary>
    public static readonly IReadOnlyList<string> SignInModes = ["ok", "silent-fails", "fails"];

    /// <summary>Write frame-time statistics here when the game ends.</summary>
    public string? FrameStats { get; init; }

    public bool Help { get; init; }

    /// <summary>Show every log line on the terminal, not only warnings and errors (the log file has them all).</summary>
    public bool Verbose { get; init; }

    /// <summary>Print the game's version and quit.</summary>
    public bool Version { get; init; }

    /// <summary>Seconds to every interstitial, the first one too (else the game's delays and the remote table's).</summary>
    public float? AdDelay { get; init; }

    /// <summary>How the simulated ad networks behave: (network or "all", setting, value), in the order given.</summary>
    public IReadOnlyList<(string Network, string Setting, float Value)> AdSettings { get; init; } = [];

    /// <summary>The networks and settings <c>--ad</c> accepts.</summary>
    public static readonly IReadOnlyList<string> AdNetworkNames = ["admob", "appodeal", "all"];

    public static readonly IReadOnlyList<string> AdSettingNames = ["load", "fill", "fail", "seconds"];

    public const string USAGE = """
        Usage: cubefall [options]

        Options:
          --lang CODE              play in this language (en ru de es it fr hi ko ar zh ja tr)
          --width N, --height N    window size in pixels (at least 270 x 480, at most the screen)
          --data-dir DIR           keep the saved game, the settings and the log in DIR
          --cloud-dir DIR          keep the game-services account (cloud saves, leaderboard) in DIR;
                                   two installations given one DIR are two devices of one player
          --player NAME            the player's name on the leaderboard (when the account is made)
          --font-dir DIR           look for fonts in DIR before the carried and system fonts;
                                   an empty DIR ("") uses only the fonts carried with the game
          --offline                behave as a machine without a network connection
          --verbose                show every log line on the terminal, not only warnings and errors
          --version                print the game's version
          --help                   show this text

        Servers (a publisher's own; without them the game asks no server but the time server):
          --content-url URL        the content server: remote tables and the cross-promotion catalog
          --remote-config-url URL  download the remote table from URL + the platform suffix (_android, _ios, _wsa)
          --ourgames-url URL       the cross-promotion folder (version.txt, catalog.txt, pictures)
          --privacy-policy-url URL open URL for the privacy policy (else the page carried with the game)
          --terms-of-use-url URL   open URL for the terms of use (else the page carried with the game)
          --ntp-host HOST          ask HOST for the trusted time (an empty HOST asks no server)
          --ntp-port N             the time server's UDP port (default 123)

        Developer options:
          --autoplay               let the built-in player play
          --frames N               quit after N frames
          --screenshot FILE        save a PNG of the last frame
          --screenshot-every N DIR save a PNG every N frames into DIR
          --frame-stats FILE       write frame-time statistics to FILE at the end
          --headless               no window: the built-in player plays at full speed, restarting after
                                   each game over, until --frames N or --matches N; prints the figures
          --matches N              with --headless, stop after N matches
          --replay FILE            watch a replay file in the replay viewer
          --verify-replay FILE     re-run a replay without a window and print its final score, highest
                                   cube and board hash; exit 0 when they match what the file records,
                                   1 when they do not, 2 when the file cannot be read
          --seed N                 make the random draws repeatable
          --safe-area X,Y,W,H      simulate a notch: the safe area in window pixels from the top left
          --open WINDOW            open a window after start: pause, settings, consent, restart, gameover, rate,
                                   ourgames (once its catalog is ready), statistics, howtoplay, leaderboard,
                                   achievements
          --how-to-play WHEN       first-game (the default: before a player's first game) or skip
          --platform P             play the android (default), ios or other build's platform services
          --sign-in MODE           game-services sign-in: ok (default), silent-fails, fails
          --consent-given          start as a player who has accepted the privacy policy and terms
          --ad-delay S             show an interstitial every S seconds, the first after S seconds
          --ad NET:SETTING=VALUE   steer a simulated ad network (admob, appodeal or all): load=seconds
                                   to load an ad, fill=share of requests filled (0 to 1), fail=1 to fail
                                   every request, seconds=length of a full-screen ad; may be repeated

        Playing: drag sideways to slide the falling group, click to turn it, swipe up to drop it.
        Keys: Left/Right slide (held: repeat), Up or X turn clockwise, Z counter-clockwise, Space or Down drop,
        P or Escape pause, Escape back, F11 or Alt+Enter fullscreen; arrows, Tab and Enter in menus. A gamepad works too.

        Exit codes:
          0  the game ended normally (its window closed, Quit, Ctrl+C, SIGTERM or SIGHUP: the game is saved)
          2  an option was wrong (the line above this text says which)
          3  no window can be opened: no display, a display that does not answer, or Wayland without Xwayland
          4  the data folder cannot be used: another game has it open, or its files may not be read

        Environment:
          LC_ALL, LC_MESSAGES, LANG  the starting language, until one is chosen in the settings
          XDG_DATA_HOME             the data folder is $XDG_DATA_HOME/cubefall (else ~/.local/share/cubefall)
          XDG_CACHE_HOME            the download cache is $XDG_CACHE_HOME/cubefall (else ~/.cache/cubefall)
          CUBEFALL_FONT_DIR         as --font-dir
          DISPLAY, WAYLAND_DISPLAY  the display the window opens on (X11, or Wayland with Xwayland)
          LIBGL_ALWAYS_SOFTWARE     1: draw without the graphics card (and without multisampling)

        Files (in the data folder; on Windows %LOCALAPPDATA%\cubefall, on macOS ~/Library/Application Support/cubefall):
          preferences.json          settings, the saved game, the statistics, the window's place
          logs/cubefall.log         the log (set aside as .1 and .2 at 1 MB); logs/cubefall-headless.log for --headless
          analytics/*.jsonl         the local analytics stand-ins' events
          cloud/                    the local game-services account (saves, leaderboard), unless --cloud-dir
          OurGames/                 the cross-promotion catalog and pictures as last downloaded
        """;

    /// <summary>Parses <paramref name="args"/>; on failure <paramref name="error"/> says what was wrong.</summary>
    public static GameOptions? Parse(IReadOnlyList<string> args, out string? error)
    {
        var options = new GameOptions();
        error = null;
        for (var i = 0; i < args.Count; i++)
        {
            var name = args[i];
            string Value()
            {
                if (i + 1 >= args.Count || args[i + 1].StartsWith("--", StringComparison.Ordinal))
                {
                    throw new OptionException($"{name} needs a value.");
                }

                return args[++i];
            }

            int Number(int min)
            {
                var text = Value();
                if (!int.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out var n) || n < min)
                {
                    throw new OptionException($"{name} needs a whole number of at least {min}, not '{text}'.");
                }

                return n;
            }

            // An empty host is a value of its own: it switches the server source off.
            string NtpHostValue() => i + 1 < args.Count && args[i + 1].Length == 0 ? args[++i] : Value();

            try
            {
                options = name switch
                {
                    "--frames" => options with { Frames = Number(1) },
                    "--screenshot" => options with { Screenshot = Value() },
                    "--screenshot-every" => options with { ScreenshotEvery = Number(1), ScreenshotFolder = Value() },
                    "--autoplay" => options with { Autoplay = true },
                    "--headless" => options with { Headless = true },
                    "--matches" => options with { Matches = Number(1) },
                    "--replay" => options with { ReplayFile = NotBlank(name, Value()) },
                    "--verify-replay" => options with { VerifyReplayFile = NotBlank(name, Value()) },
                    "--seed" => options with { Seed = Number(int.MinValue) },
                    "--data-dir" => options with { DataDir = NonEmpty(Value()) },
                    "--width" => options with { Width = Number(MIN_WIDTH), SizeGiven = true },
                    "--height" => options with { Height = Number(MIN_HEIGHT), SizeGiven = true },
                    "--font-dir" => options with { FontDir = Value() },
                    "--lang" => options with { Language = CheckLanguage(Value()) },
                    "--safe-area" => options with { SafeArea = ParseArea(Value()) },
                    "--open" => options with { OpenWindow = CheckWindow(Value()) },
                    "--how-to-play" => options with { SkipHowToPlay = CheckHowToPlay(Value()) },
                    "--platform" => options with { Platform = CheckPlatform(Value()) },
                    "--offline" => options with { Offline = true },
                    "--content-url" => options with { ContentUrl = CheckWebAddress(name, Value()) },
                    "--remote-config-url" => options with { RemoteConfigUrl = CheckWebAddress(name, Value()) },
                    "--privacy-policy-url" => options with { PrivacyPolicyUrl = CheckWebAddress(name, Value()) },
                    "--terms-of-use-url" => options with { TermsOfUseUrl = CheckWebAddress(name, Value()) },
                    "--consent-given" => options with { ConsentGiven = true },
                    "--ntp-host" => options with { NtpHost = NtpHostValue() },
                    "--ntp-port" => options with { NtpPort = CheckPort(Number(1)) },
                    "--ourgames-url" => options with { OurGamesUrl = CheckWebAddress(name, Value()) },
                    "--frame-stats" => options with { FrameStats = Value() },
                    "--ad-delay" => options with { AdDelay = ParseSeconds(name, Value()) },
                    "--ad" => options with { AdSettings = [.. options.AdSettings, ParseAdSetting(Value())] },
                    "--cloud-dir" => options with { CloudDir = NotBlank(name, Value()) },
                    "--player" => options with { PlayerName = NotBlank(name, Value()) },
                    "--sign-in" => options with { SignIn = CheckSignIn(Value()) },
                    "--game-services-url" => options with { GameServicesUrl = CheckWebAddress(name, Value()) },
                    "--help" or "-h" => options with { Help = true },
                    "--verbose" => options with { Verbose = true },
                    "--version" => options with { Version = true },
                    _ => throw new OptionException($"Unknown option '{name}'."),
                };
            }
            catch (OptionException e)
            {
                error = e.Message;
                return null;
            }
        }

        return options;
    }

    // An empty folder name would quietly mean the player's own data folder.
    private static string NonEmpty(string path) => path.Length > 0
        ? path
        : throw new OptionException("--data-dir needs a folder, not an empty text.");

    private static string CheckLanguage(string code) => SettingsWindow.LANGUAGE_CODES.Contains(code)
        ? code
        : throw new OptionException($"--lang needs one of {string.Join(' ', SettingsWindow.LANGUAGE_CODES)}, not '{code}'.");

    private static bool CheckHowToPlay(string when) => when switch
    {
        "first-game" => false,
        "skip" => true,
        _ => throw new OptionException($"--how-to-play needs first-game or skip, not '{when}'."),
    };

    private static PlatformKind CheckPlatform(string name) => PlatformKinds.TryParse(name, out var kind)
        ? kind
        : throw new OptionException($"--platform needs one of {string.Join(", ", PlatformKinds.Names)}, not '{name}'.");

    private static string CheckWebAddress(string option, string url) => WebAddress.IsWebAddress(url)
        ? url
        : throw new OptionException($"{option} needs an http or https address, not '{url}'.");

    private static int CheckPort(int port) => port <= 65535
        ? port
        : throw new OptionException($"--ntp-port needs a port between 1 and 65535, not {port}.");

    private static string NotBlank(string name, string value) => value.Trim().Length > 0
        ? value
        : throw new OptionException($"{name} needs a value, not an empty text.");

    private static string CheckSignIn(string mode) => SignInModes.Contains(mode)
        ? mode
        : throw new OptionException($"--sign-in needs one of {string.Join(", ", SignInModes)}, not '{mode}'.");

    private static string CheckWindow(string name) => WindowNames.Contains(name)
        ? name
        : throw new OptionException($"--open needs one of {string.Join(", ", WindowNames)}, not '{name}'.");

    private static (int, int, int, int) ParseArea(string text)
    {
        var parts = text.Split(',');
        var numbers = new int[4];
        if (parts.Length != 4
            || !parts.Select((p, i) => int.TryParse(p.Trim(), NumberStyles.Integer, CultureInfo.InvariantCulture, out numbers[i])).All(ok => ok)
            || numbers[0] < 0 || numbers[1] < 0 || numbers[2] < 1 || numbers[3] < 1)
        {
            throw new OptionException($"--safe-area needs x,y,width,height in pixels (x and y at least 0, sizes at least 1), not '{text}'.");
        }

        return (numbers[0], numbers[1], numbers[2], numbers[3]);
    }

    private static float ParseSeconds(string name, string text) =>
        float.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out var s) && s > 0f && float.IsFinite(s)
            ? s
            : throw new OptionException($"{name} needs a number of seconds above 0, not '{text}'.");

    private static (string, string, float) ParseAdSetting(string text)
    {
        var colon = text.IndexOf(':', StringComparison.Ordinal);
        var equals = text.IndexOf('=', StringComparison.Ordinal);
        if (colon > 0 && equals > colon + 1)
        {
            var network = text[..colon].Trim().ToLowerInvariant();
            var setting = text[(colon + 1)..equals].Trim().ToLowerInvariant();
            if (AdNetworkNames.Contains(network) && AdSettingNames.Contains(setting)
                && float.TryParse(text[(equals + 1)..], NumberStyles.Float, CultureInfo.InvariantCulture, out var value) && float.IsFinite(value) && value >= 0f)
            {
                return (network, setting, value);
            }
        }

        throw new OptionException($"--ad needs NETWORK:SETTING=VALUE with a network of {string.Join(", ", AdNetworkNames)}, a setting of {string.Join(", ", AdSettingNames)} and a number of at least 0, not '{text}'.");
    }

    private sealed class OptionException(string message) : Exception(message);
}
