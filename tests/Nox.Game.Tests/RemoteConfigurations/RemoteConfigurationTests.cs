/*
 * Checks how the remote configuration downloads, caches and reads its table, by running it against
 * a local content server whose files the tests rewrite between runs. A test writes a table with
 * Serve, calls Start for one run of the game and, where a download is expected to end, calls
 * Finish to tick the scene until the event comes. Runs of one test share a preferences store, so a
 * later run sees what an earlier one cached. Tests tell the source of a value by its number: 300
 * is usually the caller's default and 120 the cached or first served table.
 */
using System.Text;
using Cubefall.Engine;
using Nox.Game.Network;
using Nox.Game.RemoteConfigurations;
using Nox.Game.Tests.Support;
using Server = Cubefall.ContentServer.ContentServer;

namespace Nox.Game.Tests.RemoteConfigurations;

/// <summary>A content server on 127.0.0.1 over a folder the tests write their tables into.</summary>
public sealed class TableServerFixture : IAsyncLifetime
{
    /// <summary>
    /// A random folder name keeps fixtures of parallel or earlier test processes apart in the
    /// shared temp directory.
    /// </summary>
    public string Root { get; } = Path.Combine(Path.GetTempPath(), "cubefall-tables-" + Guid.NewGuid().ToString("N")[..8]);

    public Server Server { get; private set; } = null!;

    public async Task InitializeAsync()
    {
        // Serve writes straight into this subfolder and File.WriteAllText does not create
        // directories, so it has to exist before the first test.
        Directory.CreateDirectory(Path.Combine(Root, "games"));
        Server = await Server.StartAsync(Root);
    }

    public async Task DisposeAsync()
    {
        // The server stops before its folder goes, so that no request is still reading a file that
        // is being deleted.
        await Server.DisposeAsync();
        Directory.Delete(Root, recursive: true);
    }
}

/// <summary>
/// The remote configuration over the real content server: runs of the game are scenes that share one
/// preferences store, each initialising the service, starting its download and ticking until it ends.
/// </summary>
[Collection(OnlineServicesCollection.NAME)]
public sealed class RemoteConfigurationTests : IClassFixture<TableServerFixture>, IDisposable
{
    /// <summary>
    /// The fixture is shared by the whole class, while xUnit builds a new test class instance per
    /// test case. The store, name and run list below therefore start fresh for each case, and the
    /// random name keeps one case's files from being served to another.
    /// </summary>
    private readonly TableServerFixture _tables;
    private readonly MemoryPreferencesStore _store = new();
    private readonly string _name = "t" + Guid.NewGuid().ToString("N")[..8];
    private readonly List<Run> _runs = [];

    public RemoteConfigurationTests(TableServerFixture tables) => _tables = tables;

    /// <summary>One start of the game: its scene, the service, what it logged and how often it raised its event.</summary>
    private sealed class Run(Scene scene, RemoteConfiguration remote, RecordingLogger logger, HeadlessHost host)
    {
        public Scene Scene { get; } = scene;

        public RemoteConfiguration Remote { get; } = remote;

        public RecordingLogger Logger { get; } = logger;

        public HeadlessHost Host { get; } = host;

        /// <summary>
        /// Counted by the handler that Start attaches; Finish waits for it to leave zero, and tests
        /// then check that one download raised the event once.
        /// </summary>
        public int Downloaded { get; set; }
    }

    /// <summary>
    /// Scenes of earlier runs were already destroyed by Start, so DestroyAll can be called twice on
    /// the same scene and has to bear it.
    /// </summary>
    public void Dispose()
    {
        foreach (var run in _runs)
        {
            run.Scene.DestroyAll();
            run.Host.Dispose();
        }
    }

    /// <summary>This test's tables live under its own name, so that the base address is the test's own.</summary>
    private string BaseUrl => _tables.Server.BaseUrl + "games/" + _name;

    /// <summary>
    /// The suffix is appended to the name without a separator or extension, just as the service
    /// appends it to the base address: "_android" gives the file games/t1234abcd_android for a name
    /// of t1234abcd. Serving again overwrites the file.
    /// </summary>
    private void Serve(string suffix, string body) => File.WriteAllText(Path.Combine(_tables.Root, "games", _name + suffix), body);

    private void ServeBytes(string suffix, byte[] body) => File.WriteAllBytes(Path.Combine(_tables.Root, "games", _name + suffix), body);

    private void StopServing(string suffix) => File.Delete(Path.Combine(_tables.Root, "games", _name + suffix));

    /// <summary>Starts a run: Init (the cached table) then the post-start download, as the root does.</summary>
    private Run Start(bool online = true, PlatformKind platform = PlatformKind.Android, Action<RemoteConfiguration>? setup = null, string? baseUrl = null)
    {
        // A new run stands for a restart of the game, so the scenes of earlier runs end first;
        // what survives is the shared preferences store.
        foreach (var previous in _runs)
        {
            previous.Scene.DestroyAll();
        }

        var host = new HeadlessHost { Store = _store, NetworkReachable = online, Platform = platform };
        var scene = new Scene { Host = host };
        var obj = scene.CreateObject("Services");
        var network = obj.AddComponent<NetworkManager>();
        var factory = obj.AddComponent<WebRequestTextDownloaderFactory>();
        var remote = obj.AddComponent<RemoteConfiguration>();
        // The address and the setup action are applied before Init, so that switches such as
        // IsActive are already set when the service decides whether to load its cache.
        remote.OverridenRemoteUrl = baseUrl ?? BaseUrl;
        setup?.Invoke(remote);
        var logger = new RecordingLogger();
        var run = new Run(scene, remote, logger, host);
        // Attached before the download starts, so that an early end cannot be missed.
        remote.OnConfigDownloaded += () => run.Downloaded++;
        _runs.Add(run);
        remote.Init(logger, factory.CreateTextDownloader(logger), network);
        remote.PostStartGame();
        return run;
    }

    /// <summary>
    /// The event marks the end of a download, not its success: it is raised for a 404 or an
    /// unreadable body too, so tests of failures can also wait here.
    /// </summary>
    private static void Finish(Run run) => Assert.True(run.Scene.TickUntil(() => run.Downloaded > 0), "the download ended within 10 s");

    /// <summary>
    /// The stored text is compared as it stands, which shows that a refused table left the cache
    /// untouched without depending on its format.
    /// </summary>
    private string Cached => _store.GetString(RemoteConfiguration.SAVE_KEY);

    [Fact]
    public void A_first_start_offline_has_no_table_and_never_raises_the_event()
    {
        // A good table is waiting on the server, so the defaults below come from being offline and
        // not from a missing file.
        Serve("_android", "{\"AdDelay\":120}");
        var run = Start(online: false);
        // Sixty frames give a wrongly started download time to show itself; waiting with Finish
        // would fail, as no event is due.
        run.Scene.Tick(60);

        Assert.False(run.Remote.HasData);
        Assert.Equal(300f, run.Remote.GetFloat("AdDelay", 300f));
        Assert.Equal(0, run.Downloaded);
        Assert.False(_store.HasKey(RemoteConfiguration.SAVE_KEY));
        Assert.True(run.Logger.Lines.Count == 0, run.Logger.Describe());
    }

    [Fact]
    public void Online_the_downloaded_values_replace_the_defaults_when_they_arrive_and_the_next_start_offline_has_them_from_init()
    {
        // The values cover the conversions: RateDelay is a number held in a string, and Big is
        // above int.MaxValue (2147483647), so it must be read as a long.
        Serve("_android", "{\"AdDelay\":120,\"RateDelay\":\"45.5\",\"IsAdMobOn\":false,\"AdMobChance\":30,\"Big\":9000000000,\"Name\":\"cubes\"}");
        var run = Start();
        // No frame has been ticked since Start, so the download cannot have been applied yet and
        // the default still holds.
        Assert.Equal(300f, run.Remote.GetFloat("AdDelay", 300f));

        Finish(run);
        Assert.Equal(1, run.Downloaded);
        Assert.Equal(120f, run.Remote.GetFloat("AdDelay", 300f));
        Assert.Equal(45.5f, run.Remote.GetFloat("RateDelay", 300f));
        Assert.Equal(45.5, run.Remote.GetDouble("RateDelay", 0), 6);
        Assert.False(run.Remote.GetBool("IsAdMobOn", true));
        Assert.Equal(30, run.Remote.GetInt("AdMobChance", 50));
        Assert.Equal(9000000000L, run.Remote.GetLong("Big", 0));
        Assert.Equal("cubes", run.Remote.GetString("Name", ""));
        Assert.Contains("[RemoteConfiguration]. Remote config: {\"AdDelay\":120,", run.Logger.Infos.Single());
        Assert.True(_store.HasKey(RemoteConfiguration.SAVE_KEY));

        // Same store but no network: the values read before the first tick can come only from the
        // cache that Init loads.
        var next = Start(online: false);
        Assert.Equal(120f, next.Remote.GetFloat("AdDelay", 300f));
        Assert.Equal(30, next.Remote.GetInt("AdMobChance", 50));
        next.Scene.Tick(30);
        Assert.Equal(0, next.Downloaded);
    }

    [Fact]
    public void A_failed_second_download_keeps_the_first_values_in_force_and_in_the_cache()
    {
        Serve("_android", "{\"AdDelay\":120}");
        Finish(Start());
        var cached = Cached;

        // With the file gone the server answers 404, while the cache from the first run is still
        // in the store.
        StopServing("_android");
        var second = Start();
        // Read before ticking, this shows the cached value in force; the same check after Finish
        // shows that the failure did not clear it.
        Assert.Equal(120f, second.Remote.GetFloat("AdDelay", 300f));
        Finish(second);

        Assert.Equal(1, second.Downloaded);
        Assert.Equal(120f, second.Remote.GetFloat("AdDelay", 300f));
        Assert.Equal(cached, Cached);
        Assert.StartsWith("[RemoteConfiguration]. Remote config: remote table refused: HTTP/1.1 404", second.Logger.Infos.Single(), StringComparison.Ordinal);
        Assert.Contains(second.Logger.Errors, e => e.StartsWith("[WebRequestTextDownloader]. HTTP/1.1 404", StringComparison.Ordinal));
    }

    [Fact]
    public void An_empty_object_gives_defaults_for_this_run_without_overwriting_the_cache()
    {
        Serve("_android", "{\"AdDelay\":120}");
        Finish(Start());
        var cached = Cached;

        // An empty object is a valid table without keys. It replaces the loaded values, so AdDelay
        // falls to 300 instead of the cached 120, but it is not saved.
        Serve("_android", "{}");
        var second = Start();
        Finish(second);
        Assert.True(second.Remote.HasData);
        Assert.Equal(300f, second.Remote.GetFloat("AdDelay", 300f));
        Assert.Equal(cached, Cached);

        // The third run proves the cache by behaviour: Init still finds the 120 of the first run.
        var third = Start(online: false);
        Assert.Equal(120f, third.Remote.GetFloat("AdDelay", 300f));
    }

    /// <summary>
    /// Each row holds a label for failure messages, the body to serve and a text the log line must
    /// contain. The two large bodies sit on either side of the 1048576-byte limit: 900 KB is 921600
    /// bytes and is refused by the parser, while 5 MB is 5242880 bytes and is refused for its size.
    /// </summary>
    public static TheoryData<string, byte[], string> BadBodies => new()
    {
        // A body that is no table keeps the table in use and the cache; the line says why, in words.
        { "html", Encoding.UTF8.GetBytes("<!DOCTYPE html><html><body>502 Bad Gateway</body></html>"), "not JSON" },
        { "binary", [0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A, 0x00, 0x1B, 0x5B, 0x32, 0x4A, 0xFF, 0xFE], "not JSON" },
        { "an array", Encoding.UTF8.GetBytes("[{\"AdDelay\":1}]"), "the body is an array, not an object; the cached table stays" },
        { "a number", Encoding.UTF8.GetBytes("42"), "the body is a number, not an object; the cached table stays" },
        { "null", Encoding.UTF8.GetBytes("null"), "the body is null; the cached table stays" },
        { "a broken object", Encoding.UTF8.GetBytes("{\"AdDelay\":12"), "not JSON" },
        { "900 KB of binary", [.. Enumerable.Range(0, 900 * 1024).Select(i => (byte)(i * 7))], "not JSON" },
        { "5 MB of text", Encoding.UTF8.GetBytes(new string('7', 5 * 1024 * 1024)), "remote table refused: The answer is larger than 1048576 bytes.; the cached table stays" },
    };

    [Theory]
    [MemberData(nameof(BadBodies))]
    public void A_body_that_is_not_a_table_keeps_the_table_in_use_and_the_cache_and_says_why_in_a_short_printable_line(string kind, byte[] body, string says)
    {
        Serve("_android", "{\"AdDelay\":120}");
        Finish(Start());
        var cached = Cached;

        // The bad body takes the place of the good table at the same address, so the second run
        // starts with 120 from the cache and then meets it.
        ServeBytes("_android", body);
        var second = Start();
        Finish(second);

        Assert.True(second.Downloaded == 1, kind);
        Assert.Equal(120f, second.Remote.GetFloat("AdDelay", 300f));
        Assert.Equal(cached, Cached);
        var line = Assert.Single(second.Logger.Infos, l => l.StartsWith("[RemoteConfiguration]. Remote config: remote table refused: ", StringComparison.Ordinal));
        Assert.Contains(says, line, StringComparison.Ordinal);
        // U+FFFD is what UTF-8 decoding puts in place of invalid bytes, so neither control
        // characters nor the traces of a binary body may reach the log.
        Assert.DoesNotContain(line, c => char.IsControl(c) || c == '\uFFFD');
        // The bound applies to the whole line, prefix and reason included, so a large body cannot
        // flood the log.
        Assert.True(line.Length < 530, kind + ": the line holds at most 200 characters of the body, not " + line.Length);
        Assert.Equal(120f, Start(online: false).Remote.GetFloat("AdDelay", 300f));
    }

    [Theory]
    [InlineData("a refused connection", "Connection refused")]
    [InlineData("HTTP 500", "remote table refused: HTTP/1.1 500 Status; the cached table stays")]
    public void A_failed_download_names_its_failure_and_keeps_the_cached_table(string kind, string says)
    {
        Serve("_android", "{\"AdDelay\":120}");
        Finish(Start());
        var cached = Cached;

        using var server = new LocalWebServer();
        // The 500 answer carries a well-formed table on purpose: if the status were ignored,
        // AdDelay would read 1 instead of 120.
        server.Serve("/t_android", "{\"AdDelay\":1}", status: 500);
        // The service adds "_android" to this, giving the path /t_android served above. The
        // address is taken before the server may be disposed.
        var baseUrl = server.BaseUrl + "/t";
        if (kind == "a refused connection")
        {
            // Once the server is gone nothing listens on its port, so the connection is refused.
            // The using declaration disposes it a second time at the end of the test.
            server.Dispose();
        }

        var second = Start(baseUrl: baseUrl);
        Finish(second);

        Assert.Equal(120f, second.Remote.GetFloat("AdDelay", 300f));
        Assert.Equal(cached, Cached);
        var line = Assert.Single(second.Logger.Infos);
        Assert.StartsWith("[RemoteConfiguration]. Remote config: remote table refused: ", line, StringComparison.Ordinal);
        Assert.Contains(says, line, StringComparison.Ordinal);
    }

    [Fact]
    public void A_first_download_that_fails_says_the_defaults_stay()
    {
        // Nothing is served under this test's random name, so the answer is 404, and the empty
        // store leaves no cached table to fall back on.
        var run = Start();
        Finish(run);

        Assert.False(run.Remote.HasData);
        Assert.Contains("[RemoteConfiguration]. Remote config: remote table refused: HTTP/1.1 404", run.Logger.Infos.Single(), StringComparison.Ordinal);
        // The ending differs from "the cached table stays" in the other tests, so the line tells
        // which values are in force after the failure.
        Assert.EndsWith("; the defaults stay", run.Logger.Infos.Single(), StringComparison.Ordinal);
    }

    [Theory]
    [InlineData(PlatformKind.Android, "_android", 1f)]
    [InlineData(PlatformKind.Ios, "_ios", 2f)]
    [InlineData(PlatformKind.Other, "_wsa", 3f)]
    public void Each_build_downloads_its_own_table_from_the_base_address_followed_by_its_suffix(PlatformKind platform, string suffix, float expected)
    {
        // The three tables exist side by side with different numbers, so the value read back shows
        // which address was asked for.
        Serve("_android", "{\"AdDelay\":1}");
        Serve("_ios", "{\"AdDelay\":2}");
        Serve("_wsa", "{\"AdDelay\":3}");
        var run = Start(platform: platform);
        Finish(run);

        Assert.Equal(expected, run.Remote.GetFloat("AdDelay", 300f));
        Assert.Equal(suffix, run.Remote.PlatformsData.First(d => d.PlatformType == run.Remote.GetPlatformType()).Suffix);
    }

    /// <summary>
    /// The setup actions run inside Start before Init. Switching the service off also stops the
    /// cache from loading, while the other rows stop just the download.
    /// </summary>
    public static TheoryData<string, Action<RemoteConfiguration>, bool> Switches => new()
    {
        // what is set in the scene, whether the cached table is still loaded
        { "entry unavailable", r => r.PlatformsData = [new PlatformData(PlatformType.Android, false, "_android")], true },
        { "no entry for the build", r => r.PlatformsData = [new PlatformData(PlatformType.iOS, true, "_ios")], true },
        { "service off", r => r.IsActive = false, false },
        { "no server set by the publisher", r => r.HasServer = false, true },
    };

    [Theory]
    [MemberData(nameof(Switches))]
    public void No_entry_an_unavailable_entry_or_a_service_switched_off_downloads_nothing_and_raises_no_event(string kind, Action<RemoteConfiguration> setup, bool loadsCache)
    {
        Serve("_android", "{\"AdDelay\":120}");
        Finish(Start());
        // Three sources give three numbers: 120 is the cache, 300 the default, and 60 would mean
        // that a download took place after all.
        Serve("_android", "{\"AdDelay\":60}");

        var run = Start(setup: setup);
        run.Scene.Tick(60);

        Assert.True(run.Downloaded == 0, kind);
        Assert.Equal(loadsCache ? 120f : 300f, run.Remote.GetFloat("AdDelay", 300f));
        Assert.True(run.Logger.Lines.Count == 0, run.Logger.Describe());
    }

    [Fact]
    public void A_missing_key_gives_its_default_silently_and_a_null_value_gives_it_with_an_error_line()
    {
        Serve("_android", "{\"AdDelay\":null,\"RateDelay\":\"soon\"}");
        var run = Start();
        Finish(run);

        // Capturing starts after the download has ended, so the error counts below belong to the
        // lookups alone.
        using var log = ConsoleLog.Capture();
        Assert.Equal(7f, run.Remote.GetFloat("Missing", 7f));
        Assert.Empty(log.Errors);
        Assert.Equal(300f, run.Remote.GetFloat("AdDelay", 300f));
        Assert.Single(log.Errors);
        // "soon" is present but is no number: it gives the default and adds a second error line,
        // whereas the missing key added none.
        Assert.Equal(600f, run.Remote.GetFloat("RateDelay", 600f));
        Assert.Equal(2, log.Errors.Count());
    }
}
