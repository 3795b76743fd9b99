using System.Collections;
using System.Globalization;
using Cubefall.Engine;
using Nox.Game.Core;

namespace Nox.Game.OurGames;

/// <summary>
/// The catalog of the maker's other games and its local cache. Once per start it compares the remote
/// catalog version with the cached one, clears the cache when they differ, loads the catalog and then
/// every game's picture one after another — each from the cache when it is there, else downloaded and
/// cached (pictures always as PNG) — and reports itself ready when every listed game has its picture.
/// Without a network it runs from the cache alone. A tap on a game opens its store page with a referrer
/// that names this game.
/// <para>
/// What a bad answer cannot do: a catalog is cached only once it parses (and never above
/// <see cref="MAX_CATALOG_BYTES"/>), a cached catalog or picture that no longer loads is deleted so the
/// next start fetches it again, a new version is stored only once the old cache is cleared, every
/// download has <see cref="DownloadTimeout"/>, pictures beyond <see cref="PictureTexture.MAX_SIDE"/> or
/// <see cref="PictureTexture.MAX_ENCODED_BYTES"/> are undecodable, and a picture path that is absolute or
/// leads out of the cache folder is refused before anything is read, written or requested.
/// </para>
/// </summary>
public class OurGamesManager : Component
{
    public const string FOLDER_NAME = "OurGames";
    public const string VERSION_FILE_NAME = "version.txt";
    public const string CATALOG_FILE_NAME = "catalog.txt";

    /// <summary>The remote folder when nothing else is set: the maker's web folder on this machine (./play starts it on a port of its own).</summary>
    public const string DEFAULT_ROOT_URL = "http://127.0.0.1/games-data/our-games";

    /// <summary>The largest catalog accepted, downloaded or cached (1 MiB).</summary>
    public const int MAX_CATALOG_BYTES = 1024 * 1024;

    /// <summary>The largest version file accepted.</summary>
    public const int MAX_VERSION_BYTES = 64;

    private static OurGamesManager? _instance;

    private string _rootUrl = DEFAULT_ROOT_URL;
    private string _gameName = "";
    private TaggedLogger _log = new(null, nameof(OurGamesManager));
    private int _version = -1;
    private int _remoteVersion = -1;
    private GamesDataContainer? _gamesDataContainer;
    private OurGamesCache? _cache;

    /// <summary>The first manager created; later ones leave it unchanged.</summary>
    public static OurGamesManager? Instance => _instance;

    /// <summary>The catalog and every listed game's picture are loaded.</summary>
    public bool IsReady { get; private set; }

    /// <summary>The loaded catalog's games (empty until it has been loaded).</summary>
    public IReadOnlyList<GameData> Games => _gamesDataContainer?.Games ?? (IReadOnlyList<GameData>)[];

    /// <summary>The loaded catalog, none before the start-up routine has loaded it.</summary>
    public GamesDataContainer? Catalog => _gamesDataContainer;

    /// <summary>The platform reports some network and a remote folder is set.</summary>
    public bool HasInternet => HasServer && Scene.Host.IsNetworkReachable;

    /// <summary>
    /// Whether a remote folder is set. A build whose publisher set none gives an empty root: nothing is
    /// requested, and the manager runs from the cache alone, as offline.
    /// </summary>
    public bool HasServer => _rootUrl.Length > 0;

    public bool HasVersion => _version >= 0;

    public bool HasRemoteVersion => _remoteVersion >= 0;

    /// <summary>The remote folder's address, without a trailing slash.</summary>
    public string RootUrl => _rootUrl;

    /// <summary>This game's name in the catalog (its own entry is skipped; the referrer names it).</summary>
    public string GameName => _gameName;

    /// <summary>How long each download may take.</summary>
    public TimeSpan DownloadTimeout { get; set; } = TimeSpan.FromSeconds(15);

    /// <summary>The cache folder (the data folder + "/OurGames").</summary>
    public string CacheFolder => Cache.Folder;

    private OurGamesCache Cache => _cache ??= new OurGamesCache(Scene.Host.DataFolder, Scene.Host.Files);

    private IPictureCodec Codec => Scene.Host.Pictures;

    /// <summary>Scene settings: the remote folder (empty: none) and this game's name in the catalog.</summary>
    public void Setup(string rootUrl, string gameName)
    {
        _rootUrl = rootUrl.TrimEnd('/');
        _gameName = gameName;
    }

    public void Init(IGameLogger logger) => _log = TaggedLogger.For(this, logger);

    /// <summary>Starts the start-up routine (once per run, from the root's post-start steps).</summary>
    public void PostStartGame() => StartRoutine(StartUp());

    /// <summary>Opens the store page of the game named <paramref name="gameName"/> with this game's referrer.</summary>
    public void OpenLink(string gameName)
    {
        GameData? game = null;
        foreach (var g in Games)
        {
            if (g.GameName == gameName)
            {
                game = g;
                break;
            }
        }

        if (game is null)
        {
            _log.LogError("Wrong gama name: '" + gameName + "'");
            return;
        }

        // The host opens only http and https addresses: a catalog cannot start a program or open a file.
        Scene.Host.OpenUrl(game.GetUrl(_gameName));
    }

    protected override void Awake() => Singleton.ClaimFirst(ref _instance, this);

    protected override void OnDestroy() => Singleton.Release(ref _instance, this);

    private IEnumerator StartUp()
    {
        yield return null;
        ReadCachedVersion();
        yield return FetchRemoteVersion();
        yield return null;

        if (_remoteVersion >= 0 && _remoteVersion != _version)
        {
            if (CachedCatalogLoads())
            {
                // A good cache stays until the new catalog and all its pictures are in hand.
                yield return RefreshKeepingTheCache();
            }
            else
            {
                var cleared = ClearCache();
                yield return null;
                if (cleared)
                {
                    _version = _remoteVersion;
                    SaveVersion();
                }
            }
        }

        if (_version < 0)
        {
            if (HasServer)
            {
                _log.LogError("No version");
            }
            else
            {
                _log.Log("No version: no cross-promotion folder is set and nothing is cached");
            }

            yield break;
        }

        yield return null;
        if (_gamesDataContainer is null)
        {
            yield return LoadCatalog();
        }

        if (_gamesDataContainer is not { IsSuccessLoaded: true } container)
        {
            _log.LogError("Catalog not loaded");
            yield break;
        }

        foreach (var game in container.Games.ToArray())
        {
            yield return LoadImage(game);
        }

        if (container.Games.TrueForAll(g => g.ImageSprite is not null))
        {
            IsReady = true;
            _log.Log("Is ready. Games: " + string.Join(", ", container.Games.Select(g => g.GameName)));
        }
        else
        {
            _log.LogError("Images not loaded");
        }
    }

    private string FilePath(string name) => Path.Combine(Cache.Folder, name);

    private string Url(string path) => _rootUrl + "/" + path;

    private void ReadCachedVersion()
    {
        var path = FilePath(VERSION_FILE_NAME);
        if (!Cache.Exists(path))
        {
            return;
        }

        if (Cache.TryReadText(path, MAX_VERSION_BYTES, out var text, out var error) != CacheRead.Read)
        {
            _log.LogError("Fail read file: " + path + ". Error: " + error);
            text = "";
        }

        if (TryParseVersion(text, out var version))
        {
            _version = version;
        }
        else
        {
            _log.Log("Wrong version file content: " + text);
        }
    }

    private static bool TryParseVersion(string text, out int version) =>
        int.TryParse(text.Trim(), NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out version);

    private IEnumerator FetchRemoteVersion()
    {
        if (!HasInternet)
        {
            yield break;
        }

        yield return GetTxtRequest(Url(VERSION_FILE_NAME), MAX_VERSION_BYTES, (ok, body) =>
        {
            if (!ok)
            {
                return;
            }

            if (TryParseVersion(body, out var version))
            {
                _remoteVersion = version;
            }
            else
            {
                _log.Log("Wrong version file content: " + body);
            }
        });
    }

    private void SaveVersion()
    {
        var path = FilePath(VERSION_FILE_NAME);
        CreateFolderOf(path);
        if (!Cache.TryWriteText(path, _version.ToString(CultureInfo.InvariantCulture), out var error))
        {
            _log.LogError(" Fail to save file: " + path + ". Error: " + error);
        }
    }

    private IEnumerator LoadCatalog()
    {
        _gamesDataContainer = new GamesDataContainer(_gameName, _log.Logger);
        var path = FilePath(CATALOG_FILE_NAME);
        if (!Cache.Exists(path))
        {
            string? downloaded = null;
            yield return GetTxtRequest(Url(CATALOG_FILE_NAME), MAX_CATALOG_BYTES, (ok, body) => downloaded = ok ? body : null);
            if (downloaded is not null)
            {
                SaveDownloadedCatalog(path, downloaded);
            }

            yield break;
        }

        var read = Cache.TryReadText(path, MAX_CATALOG_BYTES, out var text, out var error);
        if (read == CacheRead.Failed)
        {
            _log.LogError("Fail read file: " + path + ". Error: " + error);
            yield break;
        }

        if (read == CacheRead.TooLarge || !_gamesDataContainer.TryLoadFromJson(text))
        {
            _log.LogError("CatalogJson is incorrect");
            DeleteBroken(path, error);
        }
    }

    // Only a catalog that loads is cached, so one bad answer cannot spoil every later start; one that
    // loads but cannot be written is still used in this run.
    private void SaveDownloadedCatalog(string path, string body)
    {
        if (!_gamesDataContainer!.TryLoadFromJson(body))
        {
            _log.LogError("CatalogJson is incorrect");
            return;
        }

        CreateFolderOf(path);
        if (!Cache.TryWriteText(path, body, out var error))
        {
            _log.LogError("Fail to save file: " + path + ". Error: " + error);
        }
    }

    private IEnumerator LoadImage(GameData game)
    {
        if (game.ImageSprite is not null)
        {
            yield break;
        }

        if (!TryPicturePlaces(game.ImagePath, out var path, out var url, out var reason))
        {
            _log.LogError("Wrong image path: '" + game.ImagePath + "' (" + reason + "); the game stays without picture");
            yield break;
        }

        if (Cache.Exists(path))
        {
            var read = Cache.TryReadBytes(path, PictureTexture.MAX_ENCODED_BYTES, out var bytes, out var error);
            if (read == CacheRead.Failed)
            {
                _log.LogError("Fail read file: " + path + ". Error: " + error);
                yield break;
            }

            yield return null;
            var texture = new PictureTexture(2, 2);
            var decoded = read == CacheRead.Read && texture.LoadImage(Codec, bytes, out error);
            yield return null;
            if (decoded)
            {
                game.CreateSprite(texture);
            }
            else
            {
                DeleteBroken(path, error);
            }

            yield return null;
            yield break;
        }

        PictureTexture? downloaded = null;
        yield return GetTextureRequest(url, (_, t) => downloaded = t);
        if (downloaded is null)
        {
            _log.LogError("texture is null. Url: " + url);
            yield break;
        }

        yield return null;
        game.CreateSprite(downloaded);
        yield return null;
        CreateFolderOf(path);
        var png = downloaded.EncodeToPng(Codec, out var encodeError);
        if (png is null || !Cache.TryWriteBytes(path, png, out encodeError))
        {
            _log.LogError("Fail to save file: " + path + ". Error: " + encodeError);
        }
        else
        {
            _log.Log("Image downloaded and cached: '" + path + "'");
        }

        yield return null;
    }

    /// <summary>
    /// The cached file and the download address of a catalog picture; false with the reason when either
    /// would leave its folder: the file the cache folder, the address the catalog's root (encoded dots
    /// and slashes count as what they stand for, since a server decodes them).
    /// </summary>
    private bool TryPicturePlaces(string imagePath, out string path, out string url, out string reason)
    {
        url = "";
        if (!Cache.TryResolve(imagePath, out path, out reason) || IsOwnFile(path, ref reason))
        {
            return false;
        }

        return TryPictureUrl(imagePath, out url, out reason);
    }

    private bool TryPictureUrl(string imagePath, out string url, out string reason)
    {
        url = "";
        var decoded = imagePath;
        for (var i = 0; i < 4 && decoded.Contains('%', StringComparison.Ordinal); i++)
        {
            decoded = Uri.UnescapeDataString(decoded);
        }

        if (decoded.Contains('\\', StringComparison.Ordinal) || decoded.Count(c => c == '/') != imagePath.Count(c => c == '/'))
        {
            reason = "the address holds an encoded slash or a backslash";
            return false;
        }

        if (decoded.Split('/').Any(part => part is ".." or "." or ""))
        {
            reason = "the address climbs out of the catalog's root";
            return false;
        }

        // Without a remote folder the picture can only come from the cache; there is no address to make.
        if (!HasServer)
        {
            reason = "";
            return true;
        }

        if (!Uri.TryCreate(Url(imagePath), UriKind.Absolute, out var address)
            || !Uri.TryCreate(_rootUrl + "/", UriKind.Absolute, out var root)
            || !address.AbsoluteUri.StartsWith(root.AbsoluteUri, StringComparison.Ordinal)
            || address.AbsoluteUri.Length == root.AbsoluteUri.Length)
        {
            reason = "the address does not lie under the catalog's root";
            return false;
        }

        url = address.AbsoluteUri;
        reason = "";
        return true;
    }

    // A picture must not overwrite the cache's own version or catalog file.
    private bool IsOwnFile(string path, ref string reason)
    {
        if (!string.Equals(path, FilePath(VERSION_FILE_NAME), StringComparison.OrdinalIgnoreCase)
            && !string.Equals(path, FilePath(CATALOG_FILE_NAME), StringComparison.OrdinalIgnoreCase))
        {
            return false;
        }

        reason = "the path names the cache's own version or catalog file";
        return true;
    }

    // A cached file that no longer loads would stay broken until the next version: remove it, fetch it next time.
    private void DeleteBroken(string path, string why)
    {
        if (Cache.TryDelete(path, out var error))
        {
            _log.LogError("Broken cached file deleted: " + path + (why.Length > 0 ? ". Error: " + why : ""));
        }
        else
        {
            _log.LogError("Broken cached file could not be deleted: " + path + ". Error: " + error);
        }
    }

    /// <summary>Whether a cached catalog is there and loads (read quietly: this only decides how to refresh).</summary>
    private bool CachedCatalogLoads()
    {
        var path = FilePath(CATALOG_FILE_NAME);
        return Cache.Exists(path)
            && Cache.TryReadText(path, MAX_CATALOG_BYTES, out var text, out _) == CacheRead.Read
            && new GamesDataContainer(_gameName, null).TryLoadFromJson(text);
    }

    /// <summary>
    /// Fetches the new version's catalog and every picture into memory; only when all are complete is the
    /// old cache cleared and the new files, then the new version, written. Otherwise the cached catalog
    /// and its pictures stay and are used in this run, and the next start tries again.
    /// </summary>
    private IEnumerator RefreshKeepingTheCache()
    {
        string? body = null;
        yield return GetTxtRequest(Url(CATALOG_FILE_NAME), MAX_CATALOG_BYTES, (ok, text) => body = ok ? text : null);
        var fresh = new GamesDataContainer(_gameName, _log.Logger);
        if (body is null)
        {
            KeepTheCache("the catalog could not be downloaded");
            yield break;
        }

        if (!fresh.TryLoadFromJson(body))
        {
            _log.LogError("CatalogJson is incorrect");
            KeepTheCache("the catalog is incorrect");
            yield break;
        }

        var pictures = new List<(string Path, byte[] Png)>(fresh.Games.Count);
        foreach (var game in fresh.Games.ToArray())
        {
            if (!TryPicturePlaces(game.ImagePath, out var path, out var url, out var reason))
            {
                _log.LogError("Wrong image path: '" + game.ImagePath + "' (" + reason + "); the game stays without picture");
                KeepTheCache("a picture path is refused");
                yield break;
            }

            PictureTexture? downloaded = null;
            yield return GetTextureRequest(url, (_, t) => downloaded = t);
            var png = downloaded?.EncodeToPng(Codec, out _);
            if (downloaded is null || png is null)
            {
                _log.LogError("texture is null. Url: " + url);
                KeepTheCache("the picture " + game.ImagePath + " could not be downloaded");
                yield break;
            }

            game.CreateSprite(downloaded);
            pictures.Add((path, png));
            yield return null;
        }

        // Complete: the swap. The pictures and the catalog are in memory, so this run uses them even if a write fails.
        _gamesDataContainer = fresh;
        if (!ClearCache())
        {
            yield break;
        }

        foreach (var (path, png) in pictures)
        {
            CreateFolderOf(path);
            if (Cache.TryWriteBytes(path, png, out var error))
            {
                _log.Log("Image downloaded and cached: '" + path + "'");
            }
            else
            {
                _log.LogError("Fail to save file: " + path + ". Error: " + error);
            }
        }

        var catalogPath = FilePath(CATALOG_FILE_NAME);
        CreateFolderOf(catalogPath);
        if (!Cache.TryWriteText(catalogPath, body, out var catalogError))
        {
            _log.LogError("Fail to save file: " + catalogPath + ". Error: " + catalogError);
        }

        _version = _remoteVersion;
        SaveVersion();
    }

    private void KeepTheCache(string why) =>
        _log.LogError("The new catalog (version " + _remoteVersion.ToString(CultureInfo.InvariantCulture) + ") is not taken: " + why + "; the cached catalog (version " + _version.ToString(CultureInfo.InvariantCulture) + ") stays");

    /// <summary>Deletes the pictures of the cached catalog's entries and the catalog itself; false when the old cache stays.</summary>
    private bool ClearCache()
    {
        _log.Log("Start clearing cache");
        var path = FilePath(CATALOG_FILE_NAME);
        if (!Cache.Exists(path))
        {
            return true;
        }

        var read = Cache.TryReadText(path, MAX_CATALOG_BYTES, out var text, out var error);
        if (read == CacheRead.Failed)
        {
            _log.LogError("Fail read file: " + path + ". Error: " + error);
            return false;
        }

        var old = new GamesDataContainer(_gameName, _log.Logger);
        if (read == CacheRead.Read && old.TryLoadFromJson(text))
        {
            foreach (var game in old.Games)
            {
                if (Cache.TryResolve(game.ImagePath, out var image, out _) && Cache.Exists(image) && !Cache.TryDelete(image, out error))
                {
                    _log.LogError("Fail to delete file: " + image + ". Error: " + error);
                }
            }
        }
        else
        {
            _log.LogError("CatalogJson is incorrect. Force delete");
        }

        if (!Cache.TryDelete(path, out error))
        {
            _log.LogError("Fail to delete file: " + path + ". Error: " + error);
            return false;
        }

        _log.Log("Cache is cleared");
        return true;
    }

    private void CreateFolderOf(string path)
    {
        var directory = Path.GetDirectoryName(path);
        if (string.IsNullOrEmpty(directory))
        {
            _log.LogError("Wrong directory from path " + path);
            return;
        }

        if (!Cache.DirectoryExists(directory) && !Cache.TryCreateDirectory(directory, out var error))
        {
            _log.LogError("Can't create directory: " + directory + ". Error: " + error);
        }
    }

    /// <summary>GET of a text; the callback gets (true, body) or (false, "").</summary>
    private IEnumerator GetTxtRequest(string url, int maxBytes, Action<bool, string> callback)
    {
        if (!HasServer)
        {
            callback(false, "");
            yield break;
        }

        var request = Scene.Web.Get(url, DownloadTimeout, maxBytes);
        while (!request.IsDone)
        {
            yield return null;
        }

        if (request.IsSuccess)
        {
            callback(true, request.Text);
        }
        else if (request.Error is { } error)
        {
            _log.LogError("GetTxtRequest error. Url: " + url + ". " + error);
            callback(false, "");
        }
        else
        {
            _log.LogError("GetTxtRequest Not is done. Url: " + url);
            callback(false, "");
        }
    }

    /// <summary>GET of a picture, decoded; the callback gets (true, texture) or (false, null). Undecodable bodies are errors.</summary>
    private IEnumerator GetTextureRequest(string url, Action<bool, PictureTexture?> callback)
    {
        if (!HasServer)
        {
            callback(false, null);
            yield break;
        }

        var request = Scene.Web.Get(url, DownloadTimeout, PictureTexture.MAX_ENCODED_BYTES);
        while (!request.IsDone)
        {
            yield return null;
        }

        if (!request.IsSuccess)
        {
            if (request.Error is { } error)
            {
                _log.LogError("GetTextureRequest error. Url: " + url + ". " + error);
            }
            else
            {
                _log.LogError("GetTextureRequest Not is done. Url: " + url);
            }

            callback(false, null);
            yield break;
        }

        var texture = new PictureTexture(2, 2);
        if (!texture.LoadImage(Codec, request.Bytes, out var decodeError))
        {
            _log.LogError("GetTextureRequest error. Url: " + url + ". " + decodeError);
            callback(false, null);
            yield break;
        }

        callback(true, texture);
    }
}
