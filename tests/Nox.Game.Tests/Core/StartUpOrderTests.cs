/*
 * Checks the order in which the Game root starts its managers, and what it does when one is
 * missing or throws. Recording subclasses of the managers and of the root add a line to a step
 * list as they are called, and the tests hand them the same list so that calls on different
 * objects form one sequence. The root is wired while inactive, then activated and ticked once,
 * which runs the whole start-up. Missing and failing managers are followed through the captured
 * console log.
 */
using System.Text;
using Cubefall.Engine;
using Nox.Game.Audio;
using Nox.Game.Core;
using Nox.Game.Localizing;
using Nox.Game.UI;

namespace Nox.Game.Tests.Core;

/// <summary>
/// The root starts the framework managers in a fixed order. The managers sit on objects that are never
/// activated, so none of them claims its process-wide instance while other tests run.
/// </summary>
[Collection(GameRootCollection.NAME)]
public sealed class StartUpOrderTests : IDisposable
{
    private readonly MemoryPreferencesStore _store = new();
    private readonly Scene _scene;
    /// <summary>
    /// Shared by the recorders that a test assigns it to; a recorder left alone writes to its own
    /// list and does not show up here.
    /// </summary>
    private readonly List<string> _steps = [];

    public StartUpOrderTests() => _scene = new Scene { Host = new HeadlessHost { Store = _store } };

    private sealed class RecordingAudio : AudioManager
    {
        public List<string> Steps = [];

        public override void Init(IGameLogger logger)
        {
            Steps.Add("audio init");
            base.Init(logger);
        }

        public override void PostStartGame()
        {
            Steps.Add("audio post-start");
            base.PostStartGame();
        }
    }

    private sealed class RecordingLocalization : Nox.Game.Localizing.Localization
    {
        public List<string> Steps = [];

        public override string LocalizeText(string key) => key;

        /// <summary>
        /// The language code is part of the step, so the expected sequence also proves that the
        /// stored "de" was the one chosen.
        /// </summary>
        protected override void SelectLanguageCode(string languageCode) => Steps.Add("localization select " + languageCode);
    }

    private sealed class RecordingUI : UIManager
    {
        public List<string> Steps = [];
        public ILocalization? ReceivedLocalization;
        public IGameLogger? ReceivedLogger;

        public override void Init(IGameLogger logger, ILocalization localization)
        {
            Steps.Add("ui init");
            ReceivedLogger = logger;
            ReceivedLocalization = localization;
            base.Init(logger, localization);
        }
    }

    private sealed class RecordingGame : Game
    {
        public List<string> Steps = [];

        /// <summary>
        /// Records the call and ignores the data, so the content of the stored save does not matter
        /// as long as it can be read.
        /// </summary>
        public override void LoadFromDictionary(IDictionary<string, object?> data) => Steps.Add("load");

        protected override void PostInit() => Steps.Add("post-init");

        protected override void PostStartGame()
        {
            // The two markers enclose the base call, which shows that finishing audio and
            // selecting the language both happen inside the root's own post-start step.
            Steps.Add("root post-start begins");
            base.PostStartGame();
            Steps.Add("root post-start ends");
        }
    }

    public void Dispose()
    {
        foreach (var root in _scene.Roots.ToList())
        {
            _scene.Destroy(root);
        }

        _scene.Tick(0f);
    }

    /// <summary>
    /// Adds the component to an inactive object and leaves it so; the root still calls it directly
    /// through the services it was given.
    /// </summary>
    private T Dormant<T>(string name)
        where T : Component, new() => _scene.CreateObject(name, active: false).AddComponent<T>();

    [Fact]
    public void The_root_initialises_audio_before_the_ui_then_loads_and_finishes_audio_before_the_language()
    {
        // A stored game is needed for the "load" step, since a first run does not call
        // LoadFromDictionary.
        _store.SetString("save", Convert.ToBase64String(Encoding.UTF8.GetBytes("{\"counter\":1}")));
        _store.SetString(Nox.Game.Localizing.Localization.SAVE_KEY, "de");
        var audio = Dormant<RecordingAudio>("audio");
        audio.Steps = _steps;
        var localization = Dormant<RecordingLocalization>("localization");
        localization.Steps = _steps;
        var ui = Dormant<RecordingUI>("ui");
        ui.Steps = _steps;

        var obj = _scene.CreateObject("game", active: false);
        var game = obj.AddComponent<RecordingGame>();
        game.Steps = _steps;
        game.SetServices(new GameServices { AudioManager = audio, Localization = localization, UIManager = ui });
        obj.SetActive(true);
        _scene.Tick(0.02f);

        string[] expected =
        [
            "audio init", "ui init", "post-init", "load",
            "root post-start begins", "audio post-start", "localization select de", "root post-start ends",
        ];
        // The message lists both sequences, because a failed comparison would otherwise not tell
        // which step moved.
        Assert.True(expected.SequenceEqual(_steps), "expected " + string.Join(", ", expected) + "; came " + string.Join(", ", _steps));
        Assert.Same(localization, ui.ReceivedLocalization);
        Assert.NotNull(ui.ReceivedLogger);
    }

    [Fact]
    public void Every_step_whose_manager_is_missing_says_so_once_in_the_roots_order()
    {
        using var log = ConsoleLog.Capture();
        var obj = _scene.CreateObject("game", active: false);
        // No service is set at all, so each step that needs a manager has to report its absence
        // and carry on.
        obj.AddComponent<RecordingGame>().SetServices(new GameServices());
        obj.SetActive(true);
        _scene.Tick(0.02f);
        // Pausing and resuming after start-up gives the root more occasions to miss a manager. The
        // exact comparison below fails if any of them adds a line or repeats one.
        _scene.NotifyApplicationPause(true);
        _scene.NotifyApplicationPause(false);

        string[] expected =
        [
            "Network manager", "Time manager", "Consent manager", "Remote configuration", "Audio manager",
            "Ad manager", "Analytics manager", "UI manager", "Ad manager's video events",
            "Remote configuration download", "Notification manager", "Localization", "Saved game notice",
        ];
        var skipped = log.Messages
            .Where(m => m.EndsWith(" is not wired in the scene; skipped.", StringComparison.Ordinal))
            .Select(m => m["[RecordingGame]. ".Length..^" is not wired in the scene; skipped.".Length])
            .ToArray();
        Assert.True(expected.SequenceEqual(skipped), "expected " + string.Join(", ", expected) + "; came " + string.Join(", ", skipped));
    }

    [Fact]
    public void A_step_that_throws_is_logged_and_the_steps_after_it_still_run()
    {
        using var log = ConsoleLog.Capture();
        var audio = Dormant<ThrowingAudio>("audio");
        var ui = Dormant<RecordingUI>("ui");
        ui.Steps = _steps;
        var localization = Dormant<RecordingLocalization>("localization");
        var obj = _scene.CreateObject("game", active: false);
        obj.AddComponent<RecordingGame>().SetServices(new GameServices { AudioManager = audio, Localization = localization, UIManager = ui });
        obj.SetActive(true);
        _scene.Tick(0.02f);

        // Only the beginning is compared, so the text after the exception's message is free to
        // vary.
        Assert.Contains(log.Errors, e => e.StartsWith("[RecordingGame]. Audio manager failed: no device", StringComparison.Ordinal));
        // The UI is initialised after audio, so its step can appear only if the root went on past
        // the exception.
        Assert.Contains("ui init", _steps);
    }

    private sealed class ThrowingAudio : AudioManager
    {
        public override void Init(IGameLogger logger) => throw new InvalidOperationException("no device");
    }
}
