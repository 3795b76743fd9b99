using Cubefall.Engine;
using Nox.Game.Core;
using Nox.Game.DictionaryJson;
using Nox.Game.Network;

namespace Nox.Game.RemoteConfigurations;

/// <summary>
/// A flat table of named settings downloaded once per start, so that delays and ad shares can be tuned
/// without a release. The last table that parsed and held at least one entry is cached in the
/// preferences store and is in use from <see cref="Init"/> on; the fresh table replaces it when it
/// arrives, is cached in turn, and <see cref="OnConfigDownloaded"/> tells the consumers to read again.
/// </summary>
public sealed class RemoteConfiguration : Component, IRemoteConfiguration
{
    public const string TAG = "RemoteConfiguration";
    public const string SAVE_KEY = "remote_config";

    /// <summary>The maker's base address of the tables; the platform suffix follows it directly.</summary>
    public const string REMOTE_URL = "https://noxgames.example/games/remote_configs";

    private static RemoteConfiguration? _instance;

    private bool _isActive = true;
    private string _overridenRemoteUrl = "";
    private PlatformData[] _platformsData =
    [
        new(PlatformType.Android, true, "_android"),
        new(PlatformType.iOS, true, "_ios"),
        new(PlatformType.WSA, true, "_wsa"),
    ];

    private TaggedLogger _logger = new(null, TAG);
    private ITextDownloader? _downloader;
    private INetworkChecker? _networkChecker;
    private IDictionary<string, object?>? _data;

    /// <summary>The first remote configuration created.</summary>
    public static RemoteConfiguration? Instance => _instance;

    /// <summary>Raised once after the download has finished, whether it succeeded or not.</summary>
    public event Action? OnConfigDownloaded;

    /// <summary>Switches the whole service on or off (scene setting).</summary>
    public bool IsActive
    {
        get => _isActive;
        set => _isActive = value;
    }

    /// <summary>
    /// Whether a server is there to ask (true by default). A build whose publisher set no server turns
    /// it off: then no download is tried, as without a network, and the cached table stays in use.
    /// </summary>
    public bool HasServer { get; set; } = true;

    /// <summary>Replaces <see cref="REMOTE_URL"/> when not empty (scene setting).</summary>
    public string OverridenRemoteUrl
    {
        get => _overridenRemoteUrl;
        set => _overridenRemoteUrl = value ?? "";
    }

    /// <summary>The builds and their table suffixes (scene setting); the first entry for a build counts.</summary>
    public IReadOnlyList<PlatformData> PlatformsData
    {
        get => _platformsData;
        set => _platformsData = value is null ? [] : [.. value];
    }

    /// <summary>Whether a table is in use (false until a cached or downloaded table has been read).</summary>
    public bool HasData => _data is not null;

    public void Init(IGameLogger logger, ITextDownloader? downloader, INetworkChecker? networkChecker)
    {
        _logger = new TaggedLogger(logger, TAG);
        _downloader = downloader;
        _networkChecker = networkChecker;
        if (_isActive)
        {
            Load();
        }
    }

    /// <summary>Starts this run's one download when the service is on, the build has a table and a network is there.</summary>
    public void PostStartGame()
    {
        if (!_isActive)
        {
            return;
        }

        var platform = GetPlatformType();
        var entry = Array.Find(_platformsData, d => d is not null && d.PlatformType == platform);
        if (entry is null || !entry.IsAvailable || !HasServer || _networkChecker is null || !_networkChecker.IsInternetAvailable())
        {
            return;
        }

        if (_downloader is null)
        {
            _logger.LogError(this, "No text downloader was given; the remote table is not downloaded.");
            return;
        }

        var baseUrl = string.IsNullOrEmpty(_overridenRemoteUrl) ? REMOTE_URL : _overridenRemoteUrl;
        _downloader.DownloadText(baseUrl + entry.Suffix, OnDownloadFinished);
    }

    /// <summary>The build this game plays: the platform kind of the host (the third kind is the Windows store build).</summary>
    public PlatformType GetPlatformType() => Scene.Host.Platform switch
    {
        PlatformKind.Android => PlatformType.Android,
        PlatformKind.Ios => PlatformType.iOS,
        _ => PlatformType.WSA,
    };

    public int GetInt(string key, int defValue) => _data.GetInt(key, defValue);

    public float GetFloat(string key, float defValue) => _data.GetFloat(key, defValue);

    public double GetDouble(string key, double defValue) => _data.GetDouble(key, defValue);

    public long GetLong(string key, long defValue) => _data.GetLong(key, defValue);

    public string GetString(string key, string defValue) => _data.GetString(key, defValue);

    public bool GetBool(string key, bool defValue) => _data.GetBool(key, defValue);

    protected override void Awake() => Singleton.ClaimFirst(ref _instance, this);

    protected override void OnDestroy() => Singleton.Release(ref _instance, this);

    private PreferencesStore Store => Scene.Host.Store;

    private void Load()
    {
        var json = Store.GetString(SAVE_KEY);
        if (!string.IsNullOrEmpty(json))
        {
            _data = DictionaryJsonSerializer.DictionaryToJson(json);
        }
    }

    private void OnDownloadFinished(string text)
    {
        if (string.IsNullOrEmpty(text))
        {
            var reason = _downloader?.LastError is { Length: > 0 } error ? error : "nothing came back";
            _logger.Log("Remote config: remote table refused: " + PrintableText.Preview(reason) + "; " + WhatStays());
        }
        else if (ReadTable(text, out var table, out var refusal))
        {
            _logger.Log("Remote config: " + PrintableText.Preview(text));
            _data = table;
            Save();
        }
        else
        {
            // A body that is no table (an error page, an array, null) must not take the good table away.
            _logger.Log("Remote config: remote table refused: " + refusal + "; " + WhatStays() + ". Body: " + PrintableText.Preview(text));
        }

        RaiseDownloaded();
    }

    private string WhatStays() => _data is null ? "the defaults stay" : "the cached table stays";

    private static bool ReadTable(string text, out IDictionary<string, object?>? table, out string refusal)
    {
        table = null;
        if (!Json.TryDeserialize(text, out var value, out var error))
        {
            refusal = "not JSON (" + PrintableText.Preview(error, 160) + ")";
            return false;
        }

        table = value as IDictionary<string, object?>;
        refusal = value switch
        {
            IDictionary<string, object?> => "",
            null => "the body is null",
            System.Collections.IList => "the body is an array, not an object",
            string => "the body is a string, not an object",
            bool => "the body is a boolean, not an object",
            _ => "the body is a number, not an object",
        };
        return table is not null;
    }

    // The text made from the table is cached, not the downloaded text; a table without entries is never cached.
    private void Save()
    {
        if (_data is null || _data.Count == 0)
        {
            return;
        }

        var json = DictionaryJsonSerializer.DictionaryToJson(_data);
        if (json.Length > 0)
        {
            Store.SetString(SAVE_KEY, json);
            Store.Save();
        }
    }

    private void RaiseDownloaded()
    {
        try
        {
            OnConfigDownloaded?.Invoke();
        }
        catch (Exception e)
        {
            _logger.LogError(this, "A listener of the downloaded table failed: " + e.Message + ". Stacktrace: " + e.StackTrace);
        }
    }
}
