/// <summary>
/// The keys of the game's term table, grouped by the screen or window that shows them. UI code refers to
/// these instead of writing keys by hand; a test checks that they and the table list the same keys.
/// </summary>
public static class TermKeys
{
    /// <summary>
    /// The part before the slash repeats the class name and the rest is the constant's name in
    /// Pascal case, so HIGHEST_CUBE here is "Menu/HighestCube". Renaming a constant breaks its
    /// callers at compile time, but changing its value still compiles and only puts the key out of
    /// step with the table.
    /// </summary>
    public static class Menu
    {
        public const string PLAY = "Menu/Play";
        public const string RESTART = "Menu/Restart";
        public const string LEADERBOARD = "Menu/Leaderboard";
        public const string MORE_GAMES = "Menu/MoreGames";
        public const string SETTINGS = "Menu/Settings";
        /// <summary>
        /// Keyed apart from Game.SCORE, GameOver.SCORE and Replay.SCORE, so a language can word or
        /// shorten the label in one place without changing the others.
        /// </summary>
        public const string SCORE = "Menu/Score";
        public const string BEST = "Menu/Best";
        public const string QUIT = "Menu/Quit";
        /// <summary>
        /// Not interchangeable with Pause.CONTINUE: the prefix is part of the key, so the two are
        /// separate entries in the table.
        /// </summary>
        public const string CONTINUE = "Menu/Continue";
        public const string HIGHEST_CUBE = "Menu/HighestCube";
    }

    /// <summary>
    /// These are compile-time constants, so a value is copied into the code that uses it; another
    /// assembly must be rebuilt to see a changed key.
    /// </summary>
    public static class Game
    {
        public const string SCORE = "Game/Score";
        public const string PAUSE = "Game/Pause";
        public const string ROTATE_LEFT = "Game/RotateLeft";
        public const string ROTATE_RIGHT = "Game/RotateRight";
        public const string DROP = "Game/Drop";
        public const string NEXT = "Game/Next";
        public const string MOVE = "Game/Move";
    }

    /// <summary>
    /// SETTINGS here and Menu.SETTINGS are two entries, and removing one from the table leaves the
    /// other in place.
    /// </summary>
    public static class Pause
    {
        public const string TITLE = "Pause/Title";
        public const string CONTINUE = "Pause/Continue";
        public const string SETTINGS = "Pause/Settings";
        public const string MAIN_MENU = "Pause/MainMenu";
    }

    /// <summary>
    /// Holds the texts under the "Restart/" prefix; the menu's own restart label is Menu.RESTART
    /// and stays in that group.
    /// </summary>
    public static class Restart
    {
        public const string TITLE = "Restart/Title";
        public const string MESSAGE = "Restart/Message";
        public const string CANCEL = "Restart/Cancel";
        public const string CONFIRM = "Restart/Confirm";
    }

    /// <summary>
    /// The highest cube has three keys, here, in Menu and in Stats, so a new wording meant for all
    /// three takes three edits in the table.
    /// </summary>
    public static class GameOver
    {
        public const string TITLE = "GameOver/Title";
        public const string SCORE = "GameOver/Score";
        public const string BEST = "GameOver/Best";
        public const string LEADERBOARD = "GameOver/Leaderboard";
        public const string OK = "GameOver/Ok";
        public const string NEW_BEST = "GameOver/NewBest";
        public const string HIGHEST_CUBE = "GameOver/HighestCube";
        public const string PLAY_AGAIN = "GameOver/PlayAgain";
        public const string WATCH_REPLAY = "GameOver/WatchReplay";
    }

    /// <summary>
    /// PLAY and PAUSE here are keys of this group only; Menu.PLAY and Game.PAUSE resolve to other
    /// entries.
    /// </summary>
    public static class Replay
    {
        public const string TITLE = "Replay/Title";
        public const string PLAY = "Replay/Play";
        public const string PAUSE = "Replay/Pause";
        public const string NEXT_GROUP = "Replay/NextGroup";
        public const string CLOSE = "Replay/Close";
        public const string SCORE = "Replay/Score";
        /// <summary>
        /// Separate from Standard.SAVE_UNREADABLE_KEPT, which belongs to the framework's messages.
        /// </summary>
        public const string UNREADABLE = "Replay/Unreadable";
    }

    public static class HowTo
    {
        public const string TITLE = "HowTo/Title";
        public const string GOAL = "HowTo/Goal";
        /// <summary>
        /// The four control texts differ by the input at the end of the key. Another input needs a
        /// constant and a table entry added together, because the two lists must hold the same
        /// keys.
        /// </summary>
        public const string CONTROLS_TOUCH = "HowTo/ControlsTouch";
        public const string CONTROLS_MOUSE = "HowTo/ControlsMouse";
        public const string CONTROLS_KEYS = "HowTo/ControlsKeys";
        public const string CONTROLS_PAD = "HowTo/ControlsPad";
        public const string DANGER = "HowTo/Danger";
        public const string NEXT = "HowTo/Next";
        public const string SKIP = "HowTo/Skip";
        public const string START = "HowTo/Start";
    }

    /// <summary>
    /// BEST_SCORE and BEST_MATCH are different entries, as are LAST_SCORES and LAST_MATCH; take
    /// care not to swap them, since the compiler sees only strings.
    /// </summary>
    public static class Stats
    {
        public const string TITLE = "Stats/Title";
        public const string GAMES_PLAYED = "Stats/GamesPlayed";
        public const string BEST_SCORE = "Stats/BestScore";
        public const string AVERAGE = "Stats/Average";
        public const string HIGHEST_CUBE = "Stats/HighestCube";
        public const string MERGES = "Stats/Merges";
        public const string TIME_PLAYED = "Stats/TimePlayed";
        public const string LAST_SCORES = "Stats/LastScores";
        public const string NO_GAMES = "Stats/NoGames";
        public const string CLOSE = "Stats/Close";
        public const string BEST_MATCH = "Stats/BestMatch";
        public const string LAST_MATCH = "Stats/LastMatch";
    }

    /// <summary>
    /// In consent mode the window draws on this group and on Consent together, so a change to its
    /// texts may need both classes.
    /// </summary>
    public static class Settings
    {
        public const string TITLE = "Settings/Title";
        public const string LANGUAGE = "Settings/Language";
        public const string MUSIC = "Settings/Music";
        public const string SOUND = "Settings/Sound";
        public const string PRIVACY_POLICY = "Settings/PrivacyPolicy";
        public const string TERMS_OF_USE = "Settings/TermsOfUse";
        public const string HIGH_CONTRAST = "Settings/HighContrast";
        public const string NEXT_GROUP = "Settings/NextGroup";

        /// <summary>The apply button, shown only in consent mode, where it accepts the policy and terms.</summary>
        public const string APPLY = "Settings/Apply";
        public const string CLOSE = "Settings/Close";
    }

    /// <summary>The texts the settings window adds in consent mode.</summary>
    public static class Consent
    {
        public const string TITLE = "Consent/Title";
        public const string MESSAGE = "Consent/Message";
        /// <summary>
        /// A complete key, not an ending added to MESSAGE. Nothing here chooses between the two;
        /// that is left to the caller.
        /// </summary>
        public const string MESSAGE_DESKTOP = "Consent/MessageDesktop";
    }

    public static class Rate
    {
        public const string TITLE = "Rate/Title";
        public const string MESSAGE = "Rate/Message";
        /// <summary>
        /// Differs from its class only in case, which C# allows; a constant named exactly Rate
        /// would not compile, as a member cannot share the name of its enclosing type.
        /// </summary>
        public const string RATE = "Rate/Rate";
        public const string CLOSE = "Rate/Close";
    }

    public static class OurGames
    {
        public const string TITLE = "OurGames/Title";
        public const string MESSAGE = "OurGames/Message";
        /// <summary>
        /// Closing has its own key in each group that offers it, such as Stats, Rate and Ads, so
        /// there is no shared entry to edit.
        /// </summary>
        public const string CLOSE = "OurGames/Close";
    }

    /// <summary>The leaderboard screen of the game services.</summary>
    public static class Leaderboard
    {
        public const string TITLE = "Leaderboard/Title";
        /// <summary>
        /// Kept apart from LOADING and OFFLINE, so that a board without scores can be told from one
        /// that has not arrived or cannot be reached.
        /// </summary>
        public const string EMPTY = "Leaderboard/Empty";

        /// <summary>The mark on the player's own line.</summary>
        public const string YOU = "Leaderboard/You";
        public const string CLOSE = "Leaderboard/Close";

        /// <summary>The tabs of the window with online game services, and how the global board is doing.</summary>
        public const string THIS_COMPUTER = "Leaderboard/ThisComputer";
        public const string GLOBAL = "Leaderboard/Global";
        public const string LOADING = "Leaderboard/Loading";
        public const string OFFLINE = "Leaderboard/Offline";
    }

    /// <summary>The achievements screen of the game services.</summary>
    public static class Achievements
    {
        public const string TITLE = "Achievements/Title";
        public const string EMPTY = "Achievements/Empty";
        public const string UNLOCKED = "Achievements/Unlocked";
        public const string CLOSE = "Achievements/Close";
    }

    /// <summary>The framework's own messages (toasts and the reminder notification).</summary>
    public static class Standard
    {
        /// <summary>
        /// Ad messages raised by the framework belong here, while the texts drawn on the simulated
        /// ads belong to Ads; choose the group by who shows the text.
        /// </summary>
        public const string AD_IS_NOT_LOADED = "Standard/AdIsNotLoaded";
        public const string AD_NEED_WATCH_TO_END = "Standard/AdNeedWatchToEnd";
        public const string NO_INTERNET_AVAILABLE = "Standard/NoInternetAvailable";
        public const string LONG_TIME_NOTIFICATION = "Standard/LongTimeNotification";
        public const string SAVE_UNREADABLE_KEPT = "Standard/SaveUnreadableKept";
        public const string SAVE_FAILED = "Standard/SaveFailed";
        public const string SAVING_OFF = "Standard/SavingOff";
        public const string NO_BROWSER = "Standard/NoBrowser";
    }

    /// <summary>The simulated ad networks' overlay and banner; {0} is the network's name or the seconds left.</summary>
    public static class Ads
    {
        public const string LABEL = "Ads/Label";
        public const string INTERSTITIAL = "Ads/Interstitial";
        public const string REWARDED = "Ads/Rewarded";
        public const string PLACEHOLDER = "Ads/Placeholder";
        /// <summary>
        /// A term with {0} must keep that mark in each language, or the inserted value has no
        /// place: a pattern "Wait {0}" with 5 gives "Wait 5".
        /// </summary>
        public const string COUNTDOWN = "Ads/Countdown";
        public const string REWARD_COUNTDOWN = "Ads/RewardCountdown";
        public const string SKIP = "Ads/Skip";
        public const string CLOSE = "Ads/Close";
        public const string BANNER = "Ads/Banner";
    }

    /// <summary>Each language's name in that language, for the settings window's language list.</summary>
    public static class Language
    {
        /// <summary>
        /// The part after the slash is the lower-case language code, not Pascal case as in the
        /// other groups. NameKey compares codes exactly: "en" gives "Language/en", while "EN" or
        /// "en-US" gives null. Another language needs a constant here, an arm in NameKey and a
        /// table entry. The game starts in "en", so without this arm the starting language would
        /// have no name.
        /// </summary>
        public const string EN = "Language/en";
        public const string RU = "Language/ru";
        public const string DE = "Language/de";
        public const string ES = "Language/es";
        public const string IT = "Language/it";
        public const string FR = "Language/fr";
        public const string HI = "Language/hi";
        public const string KO = "Language/ko";
        public const string AR = "Language/ar";
        public const string ZH = "Language/zh";
        public const string JA = "Language/ja";
        public const string TR = "Language/tr";

        /// <summary>The key of the name of <paramref name="languageCode"/>, or null for a code the game does not offer.</summary>
        public static string? NameKey(string languageCode) => languageCode switch
        {
            "en" => EN,
            "ru" => RU,
            "de" => DE,
            "es" => ES,
            "it" => IT,
            "fr" => FR,
            "hi" => HI,
            "ko" => KO,
            "ar" => AR,
            "zh" => ZH,
            "ja" => JA,
            "tr" => TR,
            _ => null,
        };
    }
}
