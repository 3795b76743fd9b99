using Cubefall.Engine;
using Nox.Game.Audio;
using Nox.Game.Core;
using Nox.Game.Localizing;
using Nox.Game.UI;

namespace Nox.Game;

/// <summary>
/// The composition root: one long-lived object that initialises every framework manager in a fixed
/// order when the scene starts, loads the saved game, runs the post-start work, and saves on pause and
/// quit. A game derives its own manager from it and extends the steps.
/// </summary>
public class Game : Component
{
    private PreferencesStore? _store;
    private bool _isLoadSuccess;
    private bool _isInitialized;
    private IGameLogger? _logger;
    private string _tag = "";

    public static Game? Instance { get; private set; }

    protected AudioManager? _audioManager;
    protected Localization? _localization;
    protected IRemoteConfiguration? _remoteConfiguration;
    protected UIManager? _uiManager;
    protected GameSavingLogic? _savingLogic;

    protected IGameLogger? Logger => _logger;

    /// <summary>The preferences store of this run (the scene's, else the platform's).</summary>
    protected PreferencesStore Store => _store ?? Preferences.Store;

    protected bool IsInitialized => _isInitialized;

    /// <summary>The scene's wiring of the managers; set before the scene starts.</summary>
    public void SetServices(GameServices services)
    {
        _store = services.Store;
        _audioManager = services.AudioManager;
        _localization = services.Localization;
        _remoteConfiguration = services.RemoteConfiguration;
        _uiManager = services.UIManager;
    }

    /// <summary>Saves the whole game into the preferences store now; returns the saved text or "".</summary>
    public virtual string SaveGameToPrefs()
    {
        if (!CanSave() || _savingLogic is null)
        {
            return "";
        }

        var saveString = _savingLogic.SaveGameToString(SaveToDictionary);
        if (string.IsNullOrEmpty(saveString))
        {
            Log("Skip saving because data is empty.");
            return "";
        }

        _savingLogic.SaveGameToPrefs(saveString);
        return saveString;
    }

    /// <summary>The full save; here the same as <see cref="SaveGameToPrefs"/>.</summary>
    public virtual string SaveGameFull() => SaveGameToPrefs();

    public virtual IDictionary<string, object?> SaveToDictionary() => new DictionaryJson.SaveDictionary();

    public virtual void LoadFromDictionary(IDictionary<string, object?> data)
    {
    }

    public bool CanSave()
    {
        if (!_isLoadSuccess)
        {
            Log("Skip saving because loading is failed.");
        }

        return _isLoadSuccess;
    }

    public void Log(string message) => _logger?.Log("[" + _tag + "]. " + message);

    public void LogError(string message) => _logger?.LogError(this, "[" + _tag + "]. " + message);

    protected override void Awake()
    {
        if (Instance is not null && !ReferenceEquals(Instance, this))
        {
            Destroy(SceneObject);
            return;
        }

        Instance = this;
    }

    protected override void Start()
    {
        if (!ReferenceEquals(Instance, this))
        {
            return;
        }

        Init();
        PostInit();
        LoadGameFromPrefs();
        PostStartGame();
        _isInitialized = true;
    }

    protected override void OnDestroy()
    {
        if (ReferenceEquals(Instance, this))
        {
            Instance = null;
        }
    }

    protected override void OnApplicationPause(bool isPaused) => OnPause(isPaused);

    protected override void OnApplicationQuit() => OnQuit();

    protected virtual void Init()
    {
        _logger = new ConsoleLogger();
        _tag = GetType().Name;
        _savingLogic = new GameSavingLogic(_logger, _store);

        // Later managers read what earlier ones set up, so the order is fixed.
        if (_audioManager is null)
        {
            Log("Audio manager is not wired in the scene; skipped.");
        }
        else
        {
            _audioManager.Init(_logger);
        }

        if (_localization is null)
        {
            Log("Localization is not wired in the scene; skipped.");
        }

        if (_uiManager is null)
        {
            Log("UI manager is not wired in the scene; skipped.");
        }
        else if (_localization is null)
        {
            Log("UI manager needs the localization; skipped.");
        }
        else
        {
            _uiManager.Init(_logger, _localization);
        }
    }

    protected virtual void PostInit()
    {
    }

    protected virtual void PostStartGame()
    {
        _audioManager?.PostStartGame();
        _localization?.PostStartGame();
    }

    /// <summary>Pause handler: saves when pausing, once the start sequence has finished.</summary>
    protected virtual void OnPause(bool isPaused)
    {
        if (_isInitialized && isPaused)
        {
            SaveGameToPrefs();
        }
    }

    /// <summary>Quit handler: saves, once the start sequence has finished.</summary>
    protected virtual void OnQuit()
    {
        if (_isInitialized)
        {
            SaveGameToPrefs();
        }
    }

    private void LoadGameFromPrefs()
    {
        Log("Start Loading Game");
        _isLoadSuccess = _savingLogic!.TryLoadGameFromPrefs(LoadFromDictionary);
        if (!_isLoadSuccess)
        {
            Log("Loading is failed. Saving will be skipped. All next progress will be lost.");
        }
    }
}
