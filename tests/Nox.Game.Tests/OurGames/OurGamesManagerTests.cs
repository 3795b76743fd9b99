/*
 * Runs the cross-promotion manager from start-up to its final state against a local site and
 * judges it by its ready flag and log, the exact list of requests made, and the files left in the
 * cache folder. A test first sets what the site serves, then starts a run, then asserts. Tests
 * about later starts dispose one run and start another on the same site, since the cache folder
 * outlives a run and carries the state between them. The manager is reached through a static
 * instance, so the class belongs to a test collection that limits what runs beside it.
 */
using Cubefall.Engine;
using Nox.Game.OurGames;
using SkiaSharp;

namespace Nox.Game.Tests.OurGames;

/// <summary>
/// The cross-promotion start-up against a real HTTP server on 127.0.0.1, with the platform's picture
/// codec and a real cache folder: first start, offline start, same and new versions, and what bad
/// answers and hostile catalogs can and cannot do.
/// </summary>
[Collection(OurGamesCollection.NAME)]
public sealed class OurGamesManagerTests : IDisposable
{
    /// <summary>
    /// The three colours differ by at least 120 in one channel or more, for example 60 against 180
    /// in green for Blue and Green, so the tolerance in AssertClose cannot take one for another.
    /// </summary>
    private static readonly SKColor Red = new(220, 30, 30);
    private static readonly SKColor Blue = new(30, 60, 220);
    private static readonly SKColor Green = new(30, 180, 60);

    /// <summary>
    /// xUnit builds a new instance of the class for each test case, so every case begins with its
    /// own site and no files from another case.
    /// </summary>
    private readonly CatalogSite _site = new();

    public void Dispose() => _site.Dispose();

    /// <summary>
    /// Builds a catalog entry with a store page made from the lower-cased name: Alpha ends in
    /// id=alpha, which the OpenLink test expects to see again. An entry without a store page has to
    /// be written as a plain tuple instead.
    /// </summary>
    private static (string, string, string) Game(string name, string image) => (name, image, "https://store.example/details?id=" + name.ToLowerInvariant());

    // Alpha (PNG), Beta (JPEG in a sub-folder), this game's own entry (left out), Gamma without a store page (left out).
    private void ServeStandardSite(string version = "5")
    {
        _site.ServeVersion(version);
        // Order matters here: the filter drops the last two entries, so Alpha is Games[0] and Beta
        // is Games[1] in the tests.
        _site.ServeCatalog(Game("Alpha", "alpha.png"), Game("Beta", "pics/deep/beta.jpg"), Game(CatalogSite.OWN_NAME, "own.png"), ("Gamma", "gamma.png", ""));
        _site.ServeFile("alpha.png", CatalogSite.Png(Red));
        // The sides differ on purpose, so a swapped width and height would show in the sprite's
        // size.
        _site.ServeFile("pics/deep/beta.jpg", CatalogSite.Jpeg(Blue, 30, 20));
        // The pictures of both dropped entries are served too. A manager that asked for them would
        // succeed, and only the exact request lists would reveal it.
        _site.ServeFile("own.png", CatalogSite.Png(Green));
        _site.ServeFile("gamma.png", CatalogSite.Png(Green));
    }

    /// <summary>
    /// Samples the middle pixel, (15, 10) for a picture of 30 by 20. The file has to exist and
    /// decode.
    /// </summary>
    private static SKColor CachedColor(string path)
    {
        using var bitmap = SKBitmap.Decode(path);
        return bitmap.GetPixel(bitmap.Width / 2, bitmap.Height / 2);
    }

    /// <summary>
    /// Checks the leading bytes and not the extension, because a JPEG cached as PNG keeps its .jpg
    /// name. A file shorter than four bytes gives false.
    /// </summary>
    private static bool IsPng(string path) => File.ReadAllBytes(path).AsSpan().StartsWith((byte[])[0x89, 0x50, 0x4E, 0x47]);

    /// <summary>
    /// Each channel may be off by up to 11, since JPEG is lossy and Beta's colour does not come
    /// back exactly. The alpha channel is not compared.
    /// </summary>
    private static void AssertClose(SKColor expected, SKColor actual)
    {
        Assert.True(Math.Abs(expected.Red - actual.Red) < 12 && Math.Abs(expected.Green - actual.Green) < 12 && Math.Abs(expected.Blue - actual.Blue) < 12, $"expected about {expected}, got {actual}");
    }

    [Fact]
    public void First_start_online_stores_the_version_and_downloads_the_catalog_and_every_picture_caching_a_jpeg_as_png_in_its_sub_folder()
    {
        ServeStandardSite();
        using var run = _site.Start();

        Assert.True(run.Manager.IsReady, run.Log.Describe());
        Assert.True(run.Logged("Is ready. Games: Alpha, Beta"), run.Log.Describe());
        // The clearing step is expected even on a first start with nothing cached; a later start
        // with an unchanged version must not log it.
        Assert.True(run.Logged("Start clearing cache") && run.LoggedStarting("Image downloaded and cached: '"), run.Log.Describe());
        Assert.Equal(["Alpha", "Beta"], run.Manager.Games.Select(g => g.GameName));
        // The order is part of the check: the version decides whether the catalog is needed, and
        // the catalog names the pictures. The missing own.png and gamma.png show that the filter
        // runs before the downloads.
        Assert.Equal(["version.txt", "catalog.txt", "alpha.png", "pics/deep/beta.jpg"], _site.Requests);

        Assert.Equal("5", File.ReadAllText(_site.Cached("version.txt")));
        // The catalog is cached as it was served, with the entries the filter drops, so the filter
        // has to be applied again whenever the catalog is loaded from the cache.
        Assert.Equal(CatalogSite.CatalogJson(Game("Alpha", "alpha.png"), Game("Beta", "pics/deep/beta.jpg"), Game(CatalogSite.OWN_NAME, "own.png"), ("Gamma", "gamma.png", "")), File.ReadAllText(_site.Cached("catalog.txt")));
        // Path.Combine gives the separators of the platform, while the catalog and the requests
        // use forward slashes.
        var beta = _site.Cached(Path.Combine("pics", "deep", "beta.jpg"));
        Assert.True(IsPng(beta), "the JPEG should be cached as PNG under its own path");
        AssertClose(Blue, CachedColor(beta));
        AssertClose(Red, CachedColor(_site.Cached("alpha.png")));

        var sprite = run.Manager.Games[1].ImageSprite!;
        Assert.Equal((30, 20), (sprite.Width, sprite.Height));
        Assert.Empty(run.Log.Errors);
    }

    [Fact]
    public void A_second_start_offline_is_ready_from_the_cache_without_any_request_and_online_with_the_same_version_fetches_only_what_is_missing()
    {
        ServeStandardSite();
        // This run only fills the cache; what it leaves on disk is the starting point for the runs
        // that follow.
        _site.Start().Dispose();

        using (var offline = _site.Start(online: false))
        {
            Assert.True(offline.Manager.IsReady, offline.Log.Describe());
            // The earlier online start did make requests, so an empty list here means that
            // Requests covers the latest start alone.
            Assert.Empty(_site.Requests);
            // The first three bytes of Rgba are the red, green and blue of the first stored pixel,
            // which checks the channel order as well as the picture.
            AssertClose(Blue, new SKColor(offline.Manager.Games[1].ImageSprite!.Rgba[0], offline.Manager.Games[1].ImageSprite!.Rgba[1], offline.Manager.Games[1].ImageSprite!.Rgba[2]));
        }

        using (var same = _site.Start())
        {
            Assert.True(same.Manager.IsReady, same.Log.Describe());
            Assert.Equal(["version.txt"], _site.Requests);
            Assert.False(same.Logged("Start clearing cache"));
        }

        // With the version unchanged and one picture gone, the next start has to notice the gap by
        // itself: it fetches that picture, but neither the catalog nor Alpha again.
        File.Delete(_site.Cached(Path.Combine("pics", "deep", "beta.jpg")));
        using var repaired = _site.Start();
        Assert.True(repaired.Manager.IsReady, repaired.Log.Describe());
        Assert.Equal(["version.txt", "pics/deep/beta.jpg"], _site.Requests);
    }

    [Fact]
    public void A_new_version_deletes_only_the_pictures_of_kept_entries_of_the_old_catalog_and_fetches_the_new_one()
    {
        ServeStandardSite(version: "5");
        _site.Start().Dispose();
        // The first start never downloaded own.png or gamma.png, so they are planted by hand,
        // along with a file that no entry names, to see what the clearing leaves alone.
        File.WriteAllBytes(_site.Cached("own.png"), CatalogSite.Png(Green));
        File.WriteAllBytes(_site.Cached("gamma.png"), CatalogSite.Png(Green));
        File.WriteAllBytes(_site.Cached("unlisted.png"), CatalogSite.Png(Green));

        // The line break at the end is deliberate: the cached version must read "6" without it.
        _site.ServeVersion("6\n");
        _site.ServeCatalog(Game("Alpha", "alpha.png"), Game("Delta", "delta.png"));
        // Alpha keeps its path but turns from red to green. If the old file were not removed, it
        // would count as cached, and the colour check and the request list would both fail.
        _site.ServeFile("alpha.png", CatalogSite.Png(Green));
        _site.ServeFile("delta.png", CatalogSite.Png(Red));
        using var run = _site.Start();

        Assert.True(run.Manager.IsReady, run.Log.Describe());
        Assert.True(run.Logged("Cache is cleared"), run.Log.Describe());
        Assert.Equal("6", File.ReadAllText(_site.Cached("version.txt")));
        Assert.False(File.Exists(_site.Cached(Path.Combine("pics", "deep", "beta.jpg"))), "a kept entry's picture is deleted");
        Assert.True(File.Exists(_site.Cached("own.png")) && File.Exists(_site.Cached("gamma.png")) && File.Exists(_site.Cached("unlisted.png")),
            "pictures of entries the filter drops, and files no entry names, stay");
        AssertClose(Green, CachedColor(_site.Cached("alpha.png")));
        Assert.Equal(["version.txt", "catalog.txt", "alpha.png", "delta.png"], _site.Requests);
    }

    [Theory]
    [InlineData("not json at all")]
    [InlineData("{\"GamesCount\": 3, \"Game0\": {\"GameName\": \"A\", \"ImagePath\": \"a.png\", \"AndroidUrl\": \"https://s.example/a\"}}")]
    [InlineData("deep")]
    [InlineData("huge")]
    public void A_broken_or_huge_catalog_is_never_cached_keeps_the_manager_not_ready_and_is_fetched_again_on_the_next_start(string body)
    {
        _site.ServeVersion("2");
        // The words "deep" and "huge" select bodies built here; other values are served as they
        // stand. "deep" is an array nested 600 levels. "huge" is a well-formed catalog with a
        // padding string of MAX_CATALOG_BYTES characters put in before the closing brace, so it
        // passes the limit by size alone.
        _site.ServeCatalog(body switch
        {
            "deep" => new string('[', 600) + new string(']', 600),
            "huge" => CatalogSite.CatalogJson(Game("A", "a.png")).Replace("\n}", ",\"Padding\":\"" + new string('x', OurGamesManager.MAX_CATALOG_BYTES) + "\"\n}", StringComparison.Ordinal),
            _ => body,
        });
        using (var run = _site.Start())
        {
            Assert.False(run.Manager.IsReady);
            Assert.True(run.LoggedError("Catalog not loaded"), run.Log.Describe());
            Assert.False(File.Exists(_site.Cached("catalog.txt")), "a catalog that does not load must not be cached");
            // The version is stored although the catalog failed. The next start therefore sees an
            // equal version, and it is the missing catalog file that must make it fetch again.
            Assert.Equal("2", File.ReadAllText(_site.Cached("version.txt")));
        }

        _site.ServeCatalog(Game("A", "a.png"));
        _site.ServeFile("a.png", CatalogSite.Png(Red));
        using var next = _site.Start();
        Assert.True(next.Manager.IsReady, next.Log.Describe());
        Assert.Equal(["version.txt", "catalog.txt", "a.png"], _site.Requests);
    }

    [Fact]
    public void A_catalog_counting_an_entry_it_lacks_is_a_load_exception_and_not_ready()
    {
        _site.ServeVersion("1");
        // Three entries are counted, but Game1 is empty and Game2 is absent.
        _site.ServeCatalog("{\"GamesCount\": 3, \"Game0\": {\"GameName\": \"A\", \"ImagePath\": \"a.png\", \"AndroidUrl\": \"https://s.example/a\"}, \"Game1\": {}}");
        using var run = _site.Start();

        Assert.False(run.Manager.IsReady);
        Assert.Contains(run.Log.Errors, e => e.StartsWith("[GamesDataContainer]. Load exception: ", StringComparison.Ordinal));
        Assert.True(run.LoggedError("CatalogJson is incorrect") && run.LoggedError("Catalog not loaded"), run.Log.Describe());
    }

    [Fact]
    public void A_cached_catalog_that_no_longer_parses_is_deleted_and_fetched_on_the_next_start()
    {
        ServeStandardSite();
        _site.Start().Dispose();
        // The text stops in the middle of an object, like a write that was cut short.
        File.WriteAllText(_site.Cached("catalog.txt"), "{\"GamesCount\": 1, \"Game0\": {");

        // Starting offline keeps the run from fetching a replacement, so the deletion can be seen
        // by itself.
        using (var run = _site.Start(online: false))
        {
            Assert.False(run.Manager.IsReady);
            Assert.True(run.LoggedError("CatalogJson is incorrect"), run.Log.Describe());
            Assert.False(File.Exists(_site.Cached("catalog.txt")), "the broken cached catalog should be deleted");
        }

        using var next = _site.Start();
        Assert.True(next.Manager.IsReady, next.Log.Describe());
        // The pictures from the first start are still cached and the version is the same, so only
        // the catalog is fetched anew.
        Assert.Equal(["version.txt", "catalog.txt"], _site.Requests);
    }

    [Theory]
    [InlineData("garbage")]
    [InlineData("claims-huge")]
    [InlineData("missing")]
    public void An_undecodable_or_missing_picture_leaves_its_game_without_picture_and_the_manager_not_ready(string kind)
    {
        _site.ServeVersion("1");
        _site.ServeCatalog(Game("Alpha", "alpha.png"), Game("Beta", "beta.png"));
        _site.ServeFile("alpha.png", CatalogSite.Png(Red));
        // For "missing" nothing is served at this path, so the request itself fails; in the other
        // two cases an answer arrives but gives no usable picture.
        if (kind != "missing")
        {
            _site.ServeFile("beta.png", kind == "garbage" ? "this is no picture"u8.ToArray() : CatalogSite.PngClaiming(100_000));
        }

        using var run = _site.Start();

        Assert.False(run.Manager.IsReady);
        // One bad picture must not cost the other game its own, and the game without a picture
        // stays in the list at its index.
        Assert.NotNull(run.Manager.Games[0].ImageSprite);
        Assert.Null(run.Manager.Games[1].ImageSprite);
        Assert.True(run.LoggedError("texture is null. Url: " + _site.Server.BaseUrl + CatalogSite.ROOT + "/beta.png"), run.Log.Describe());
        Assert.True(run.LoggedError("Images not loaded"), run.Log.Describe());
        Assert.Contains(run.Log.Errors, e => e.StartsWith("[OurGamesManager]. GetTextureRequest error. Url: ", StringComparison.Ordinal));
        // An answer that gave no picture must not be written to the cache.
        Assert.False(File.Exists(_site.Cached("beta.png")));
    }

    [Fact]
    public void A_cached_picture_that_no_longer_decodes_is_deleted_and_downloaded_on_the_next_start()
    {
        ServeStandardSite();
        _site.Start().Dispose();
        File.WriteAllText(_site.Cached("alpha.png"), "torn");

        using (var run = _site.Start(online: false))
        {
            Assert.False(run.Manager.IsReady);
            Assert.True(run.LoggedError("Images not loaded"), run.Log.Describe());
            Assert.False(File.Exists(_site.Cached("alpha.png")));
        }

        using var next = _site.Start();
        Assert.True(next.Manager.IsReady, next.Log.Describe());
        // Only the damaged picture is downloaded again; Beta and the catalog are used from the
        // cache.
        Assert.Equal(["version.txt", "alpha.png"], _site.Requests);
    }

    /// <summary>A build with no remote folder set asks nothing, even online: it is ready from a cache an earlier run left, and without one it says so without an error.</summary>
    [Fact]
    public void Without_a_remote_folder_it_asks_nothing_and_runs_from_the_cache_alone()
    {
        ServeStandardSite();
        // Handed to Start as its before step. The empty folder is what makes HasServer false,
        // while the own name stays set so that the filter works as usual.
        void NoServer(OurGamesManager manager) => manager.Setup("", CatalogSite.OWN_NAME);
        using (var empty = _site.Start(before: NoServer))
        {
            Assert.False(empty.Manager.HasServer);
            Assert.False(empty.Manager.IsReady);
            Assert.Empty(_site.Requests);
            // With no folder set, the lack of a version is an ordinary log line. With a folder set
            // but no network, the same lack is an error, as the next test expects.
            Assert.Empty(empty.Log.Errors);
            Assert.True(empty.Logged("No version: no cross-promotion folder is set and nothing is cached"), empty.Log.Describe());
        }

        // A normal start with the folder set fills the cache that the last run then lives on.
        _site.Start().Dispose();
        using var cached = _site.Start(before: NoServer);
        Assert.True(cached.Manager.IsReady, cached.Log.Describe());
        Assert.Equal(["Alpha", "Beta"], cached.Manager.Games.Select(g => g.GameName));
        Assert.Empty(_site.Requests);
    }

    [Fact]
    public void Without_a_version_and_without_a_network_it_logs_no_version_and_asks_nothing()
    {
        ServeStandardSite();
        using var run = _site.Start(online: false);

        Assert.True(run.LoggedError("No version"), run.Log.Describe());
        Assert.False(run.Manager.IsReady);
        Assert.Empty(_site.Requests);
        // Passes only if both flags are false.
        Assert.False(run.Manager.HasVersion || run.Manager.HasRemoteVersion);
    }

    [Theory]
    [InlineData("seven", "Wrong version file content: seven")]
    [InlineData("", "Wrong version file content: ")]
    public void A_remote_version_that_is_not_a_number_is_logged_and_without_a_cached_one_there_is_no_version(string body, string line)
    {
        _site.ServeVersion(body);
        using var run = _site.Start();
        // The bad content is checked as a plain log line; the error is the consequence, that no
        // version is left to work with. An empty body takes the same path, with nothing after the
        // colon.
        Assert.True(run.Logged(line), run.Log.Describe());
        Assert.True(run.LoggedError("No version"), run.Log.Describe());
    }

    [Fact]
    public void A_server_that_never_answers_times_out()
    {
        _site.Server.Hang(CatalogSite.ROOT + "/version.txt");
        // The short limit keeps the test quick; what is checked is that the request ends in an
        // error naming its address, not how long that took.
        using var run = _site.Start(timeout: TimeSpan.FromMilliseconds(300));
        Assert.Contains(run.Log.Errors, e => e.StartsWith("[OurGamesManager]. GetTxtRequest error. Url: " + _site.Server.BaseUrl + CatalogSite.ROOT + "/version.txt. ", StringComparison.Ordinal));
        Assert.True(run.LoggedError("No version"), run.Log.Describe());
    }

    /// <summary>
    /// Each row pairs a label for failure messages with a step that spoils the new version. The
    /// step runs after version 6 and a new Alpha picture are already on the site, so it has only
    /// the catalog left to set.
    /// </summary>
    public static TheoryData<string, Action<CatalogSite>> UnfinishedNewVersions => new()
    {
        { "not JSON", site => site.ServeCatalog("{\"GamesCount\": 1, \"Game0\": {") },
        { "an array", site => site.ServeCatalog("[{\"GamesCount\": 1}]") },
        { "null", site => site.ServeCatalog("null") },
        { "no catalog", site => site.Server.Serve(CatalogSite.ROOT + "/catalog.txt", "gone", status: 404) },
        { "a missing picture", site => site.ServeCatalog(Game("Alpha", "alpha.png"), Game("Delta", "never-there.png")) },
    };

    [Theory]
    [MemberData(nameof(UnfinishedNewVersions))]
    public void A_new_version_whose_catalog_or_pictures_do_not_all_arrive_leaves_the_good_cache_in_use_and_untouched(string kind, Action<CatalogSite> serve)
    {
        ServeStandardSite(version: "5");
        _site.Start().Dispose();
        // GetFiles promises no order, so the paths are sorted. The contents are read in the same
        // order, which lets the two arrays be compared index by index later.
        var files = Directory.GetFiles(_site.CacheFolder, "*", SearchOption.AllDirectories).Order(StringComparer.Ordinal).ToArray();
        var contents = files.Select(File.ReadAllBytes).ToArray();

        _site.ServeVersion("6");
        // The new Alpha differs from the cached one, so a start that wrote it over the old file
        // before the whole version had arrived would change the bytes compared below.
        _site.ServeFile("alpha.png", CatalogSite.Png(Green));
        serve(_site);
        using (var run = _site.Start())
        {
            // Failing to take the new version is logged as an error, yet the manager still becomes
            // ready, with the old games.
            Assert.True(run.Manager.IsReady, kind + ": " + run.Log.Describe());
            Assert.Equal(["Alpha", "Beta"], run.Manager.Games.Select(g => g.GameName));
            Assert.Contains(run.Log.Errors, e => e.Contains("The new catalog (version 6) is not taken: ", StringComparison.Ordinal) && e.EndsWith("; the cached catalog (version 5) stays", StringComparison.Ordinal));
            Assert.False(run.Logged("Cache is cleared"), run.Log.Describe());
        }

        // Equal paths mean that nothing was removed and no partial download was left behind. Equal
        // contents also cover version.txt, which must still say 5, or the next start would not try
        // version 6 again.
        Assert.Equal(files, Directory.GetFiles(_site.CacheFolder, "*", SearchOption.AllDirectories).Order(StringComparer.Ordinal));
        Assert.Equal(contents, files.Select(File.ReadAllBytes));

        // Once the new version is whole on the server, the next start swaps the cache over.
        _site.ServeCatalog(Game("Alpha", "alpha.png"), Game("Delta", "delta.png"));
        // Version 6 and the green Alpha are still on the site, so the catalog and this picture are
        // all that is needed to complete it.
        _site.ServeFile("delta.png", CatalogSite.Png(Red));
        using var next = _site.Start();
        Assert.True(next.Manager.IsReady, next.Log.Describe());
        Assert.Equal(["Alpha", "Delta"], next.Manager.Games.Select(g => g.GameName));
        Assert.Equal("6", File.ReadAllText(_site.Cached("version.txt")));
        AssertClose(Green, CachedColor(_site.Cached("alpha.png")));
        Assert.False(File.Exists(_site.Cached(Path.Combine("pics", "deep", "beta.jpg"))));
    }

    [Fact]
    public void The_new_version_is_stored_only_once_the_old_cache_could_be_cleared()
    {
        ServeStandardSite(version: "5");
        _site.Start().Dispose();

        // A catalog that cannot be read (here a folder in its place) keeps the old cache, so the new version waits.
        File.Delete(_site.Cached("catalog.txt"));
        Directory.CreateDirectory(_site.Cached("catalog.txt"));
        _site.ServeVersion("6");
        using (var run = _site.Start())
        {
            Assert.True(run.LoggedStarting("Fail read file: " + _site.Cached("catalog.txt")), run.Log.Describe());
            // Storing 6 now would make the next start see equal versions and skip the clearing
            // that is still due.
            Assert.Equal("5", File.ReadAllText(_site.Cached("version.txt")));
        }

        // This call deletes empty folders only, so it also shows that the run put nothing inside.
        // Afterwards the catalog is absent and not unreadable, and that does not hold the new
        // version back.
        Directory.Delete(_site.Cached("catalog.txt"));
        using var next = _site.Start();
        Assert.True(next.Manager.IsReady, next.Log.Describe());
        Assert.Equal("6", File.ReadAllText(_site.Cached("version.txt")));
    }

    /// <summary>
    /// The rows cover parent segments, absolute and drive paths, backslashes, the catalog's own
    /// name, and percent-encoded forms. The last is encoded twice: %252e becomes %2e after one
    /// decoding and a dot only after a second, so checking a path decoded once is not enough.
    /// </summary>
    [Theory]
    [InlineData("../../escape.png")]
    [InlineData("pics/../../../escape.png")]
    [InlineData("/tmp/escape.png")]
    [InlineData("C:/escape.png")]
    [InlineData("..\\..\\escape.png")]
    [InlineData("catalog.txt")]
    [InlineData("%2e%2e/%2e%2e/escape.png")]
    [InlineData("pics/%2E%2E/%2E%2E/%2E%2E/escape.png")]
    [InlineData("pics%2f..%2f..%2f..%2fescape.png")]
    [InlineData("pics%5C..%5C..%5Cescape.png")]
    [InlineData("%252e%252e/%252e%252e/escape.png")]
    public void A_picture_path_that_leaves_the_cache_folder_or_names_its_catalog_is_refused_and_nothing_is_read_written_or_asked_for(string imagePath)
    {
        _site.ServeVersion("1");
        // The path is put in after the JSON is built, replacing EVIL; the match is case-sensitive,
        // so the name Evil stays. Backslashes are doubled because JSON reads two as one, which
        // gives the manager the path exactly as the row has it.
        _site.ServeCatalog(CatalogSite.CatalogJson(Game("Alpha", "alpha.png"), Game("Evil", "EVIL")).Replace("EVIL", imagePath.Replace("\\", "\\\\", StringComparison.Ordinal), StringComparison.Ordinal));
        _site.ServeFile("alpha.png", CatalogSite.Png(Red));
        // Pictures wait at the places some of these paths lead to, so a request that got through
        // would be answered and not just fail with a missing file.
        _site.Server.Serve("/escape.png", CatalogSite.Png(Green));
        _site.Server.Serve("/tmp/escape.png", CatalogSite.Png(Green));
        // A file with known text outside the cache: it would change if a picture were written over
        // it.
        File.WriteAllText(_site.Outside("escape.png"), "keep me");

        using var run = _site.Start();

        Assert.False(run.Manager.IsReady);
        Assert.Contains(run.Log.Errors, e => e.StartsWith("[OurGamesManager]. Wrong image path: '" + imagePath + "'", StringComparison.Ordinal));
        Assert.Null(run.Manager.Games[1].ImageSprite);
        Assert.Equal("keep me", File.ReadAllText(_site.Outside("escape.png")));
        // This matters for the catalog.txt row, where storing a picture under that path would
        // overwrite the catalog.
        Assert.StartsWith("{", File.ReadAllText(_site.Cached("catalog.txt")), StringComparison.Ordinal);
        Assert.False(File.Exists(Path.Combine(_site.DataFolder, "escape.png")));
        Assert.Equal(["version.txt", "catalog.txt", "alpha.png"], _site.Requests);
        // The full list of files catches a stray picture anywhere in the cache, also in
        // sub-folders, as only the names are compared.
        Assert.Equal(["alpha.png", "catalog.txt", "version.txt"], Directory.GetFiles(_site.CacheFolder, "*", SearchOption.AllDirectories).Select(Path.GetFileName).Order(StringComparer.Ordinal));
    }

    [Theory]
    [InlineData("javascript:alert(1)")]
    [InlineData("file:///etc/passwd")]
    [InlineData("ftp://files.example/game")]
    public void OpenLink_opens_only_web_addresses(string storePage)
    {
        _site.ServeVersion("1");
        // Evil has a picture and a store page that is not empty, so it passes the filter and the
        // manager gets ready; the address is first judged when the link is opened.
        _site.ServeCatalog(("Evil", "evil.png", storePage), Game("Alpha", "alpha.png"));
        _site.ServeFile("evil.png", CatalogSite.Png(Red));
        _site.ServeFile("alpha.png", CatalogSite.Png(Red));
        using var run = _site.Start();
        Assert.True(run.Manager.IsReady, run.Log.Describe());

        run.Manager.OpenLink("Evil");
        Assert.Empty(run.Host.OpenedUrls);

        run.Manager.OpenLink("Alpha");
        run.Manager.OpenLink("Nobody");
        // The single entry shows that neither Evil nor the unknown name opened anything. The
        // referrer is joined with & because the store page already has a query, and its own = and
        // & are encoded as %3D and %26 so that it stays one value.
        Assert.Equal(["https://store.example/details?id=alpha&referrer=utm_source%3Dmy_games%26utm_medium%3DCubefall"], run.Host.OpenedUrls);
        Assert.True(run.LoggedError("Wrong gama name: 'Nobody'"), run.Log.Describe());
    }

    [Fact]
    public void A_catalog_with_no_game_left_after_the_filter_is_ready_at_once()
    {
        _site.ServeVersion("1");
        _site.ServeCatalog(Game(CatalogSite.OWN_NAME, "own.png"), ("NoStore", "x.png", ""));
        using var run = _site.Start();
        Assert.True(run.Manager.IsReady, run.Log.Describe());
        Assert.True(run.Logged("Is ready. Games: "), run.Log.Describe());
        // Neither picture is served, and neither is asked for: with an empty list there is nothing
        // to wait for.
        Assert.Equal(["version.txt", "catalog.txt"], _site.Requests);
    }

    [Fact]
    public void Without_a_logger_nothing_is_logged_and_the_manager_still_works()
    {
        ServeStandardSite();
        // The scene is put together by hand here so that PostStartGame can be called with no
        // logger. Setup comes first, as it supplies the folder the start-up asks.
        var host = new HeadlessHost { DataFolderPath = _site.DataFolder, Pictures = new Cubefall.Desktop.Platform.SkiaPictureCodec() };
        var scene = new Scene { Host = host };
        var manager = scene.CreateObject("OurGames").AddComponent<OurGamesManager>();
        manager.Setup(_site.Server.BaseUrl + CatalogSite.ROOT + "/", CatalogSite.OWN_NAME);
        manager.PostStartGame();
        var deadline = Environment.TickCount64 + 20_000;
        // Runs frames until the manager is ready or 20 seconds have passed, so a start-up that
        // gets stuck fails the assertion after the loop and does not hang the test run. The short
        // sleep leaves time for the network work between frames.
        while (!manager.IsReady && Environment.TickCount64 < deadline)
        {
            scene.Tick(1f / 60f);
            Thread.Sleep(1);
        }

        Assert.True(manager.IsReady);
        Assert.Same(manager, OurGamesManager.Instance);
        scene.Destroy(manager.SceneObject);
        // The instance is checked only after one more frame, by which time the destruction must
        // have taken effect.
        scene.Tick(0f);
        Assert.Null(OurGamesManager.Instance);
        host.Dispose();
    }
}

/// <summary>
/// xUnit does not run tests of one collection in parallel with each other. Any other test class
/// that creates this manager should join by NAME, or two managers could compete for the static
/// Instance.
/// </summary>
[CollectionDefinition(NAME)]
public sealed class OurGamesCollection
{
    public const string NAME = "Cross-promotion manager (one Instance at a time)";
}
