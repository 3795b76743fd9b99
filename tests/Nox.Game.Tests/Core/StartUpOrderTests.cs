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
    private readonly Scene _scene = new();
    private readonly List<string> _steps = [];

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

        public override void LoadFromDictionary(IDictionary<string, object?> data) => Steps.Add("load");

        protected override void PostInit() => Steps.Add("post-init");

        protected override void PostStartGame()
        {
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

    private T Dormant<T>(string name)
        where T : Component, new() => _scene.CreateObject(name, active: false).AddComponent<T>();

    [Fact]
    public void The_root_initialises_audio_before_the_ui_then_loads_and_finishes_audio_before_the_language()
    {
        _store.SetString("save", Convert.ToBase64String(Encoding.UTF8.GetBytes("{\"counter\":1}")));
        _store.SetString(Nox.Game.Localizing.Localization.SAVE_KEY, "de");
        var audio = Dormant<RecordingAudio>("audio");
        audio.Steps = _steps;
        audio.Store = _store;
        var localization = Dormant<RecordingLocalization>("localization");
        localization.Steps = _steps;
        localization.SetStore(_store);
        var ui = Dormant<RecordingUI>("ui");
        ui.Steps = _steps;

        var obj = _scene.CreateObject("game", active: false);
        var game = obj.AddComponent<RecordingGame>();
        game.Steps = _steps;
        game.SetServices(new GameServices { Store = _store, AudioManager = audio, Localization = localization, UIManager = ui });
        obj.SetActive(true);
        _scene.Tick(0.02f);

        string[] expected =
        [
            "audio init", "ui init", "post-init", "load",
            "root post-start begins", "audio post-start", "localization select de", "root post-start ends",
        ];
        Assert.True(expected.SequenceEqual(_steps), "expected " + string.Join(", ", expected) + "; came " + string.Join(", ", _steps));
        Assert.Same(localization, ui.ReceivedLocalization);
        Assert.NotNull(ui.ReceivedLogger);
    }
}
