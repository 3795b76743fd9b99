/*
 * Sets up what the cross-promotion code needs for a test: a local web server in the role of the
 * remote folder, a temporary data folder, and picture files made in memory. A test serves a
 * version, a catalog and images, then calls Start, which creates a Run with a new scene and
 * manager and ticks it until the start-up routine logs one of its end lines. The data folder is
 * shared by all runs of a site, so a second Start sees what the first one cached, while the
 * request list starts empty each time.
 */
using System.Buffers.Binary;
using System.Text;
using Cubefall.Desktop.Platform;
using Cubefall.Engine;
using Nox.Game.OurGames;
using Nox.Game.Tests.Support;
using SkiaSharp;

namespace Nox.Game.Tests.OurGames;

/// <summary>
/// The maker's cross-promotion folder on a local server (version, catalog, pictures) and one player's
/// data folder; each <see cref="Start"/> is one start of the game over that folder.
/// </summary>
public sealed class CatalogSite : IDisposable
{
    public const string ROOT = "/games-data/our-games";
    public const string OWN_NAME = "Cubefall";

    /// <summary>
    /// Beginnings of the log lines that mark the end of the start-up routine. TickUntilEnded waits
    /// for one of them, so an end line with other wording would make each start run into the time
    /// limit.
    /// </summary>
    private static readonly string[] _endLines = ["Is ready. Games: ", "No version", "Catalog not loaded", "Images not loaded"];

    /// <summary>
    /// The random part gives each site its own folder, so tests running side by side do not share a
    /// cache.
    /// </summary>
    private readonly string _temp = Path.Combine(Path.GetTempPath(), "cubefall-ourgames-" + Guid.NewGuid().ToString("N")[..10]);

    public CatalogSite()
    {
        DataFolder = Path.Combine(_temp, "data");
        Directory.CreateDirectory(DataFolder);
    }

    public LocalWebServer Server { get; } = new();

    public string DataFolder { get; }

    public string CacheFolder => Path.Combine(DataFolder, OurGamesManager.FOLDER_NAME);

    /// <summary>A file outside the data folder that a hostile path could aim at.</summary>
    public string Outside(string name) => Path.Combine(_temp, name);

    /// <summary>
    /// Turns a path relative to the cache folder into a full one, so tests can inspect or plant
    /// cached files.
    /// </summary>
    public string Cached(string relative) => Path.Combine(CacheFolder, relative);

    public void ServeFile(string relative, byte[] body) => Server.Serve(ROOT + "/" + relative, body);

    public void ServeVersion(string text) => Server.Serve(ROOT + "/version.txt", text);

    public void ServeCatalog(string text) => Server.Serve(ROOT + "/catalog.txt", text);

    /// <summary>Serves a catalog of (name, image path, store page) entries.</summary>
    public void ServeCatalog(params (string Name, string Image, string Url)[] games) => ServeCatalog(CatalogJson(games));

    /// <summary>
    /// Numbers the entries from 0: a single game gives "GamesCount": 1 and one entry "Game0". The
    /// values are inserted without escaping, so a quote or backslash in an argument ends up raw in
    /// the JSON.
    /// </summary>
    public static string CatalogJson(params (string Name, string Image, string Url)[] games)
    {
        var json = new StringBuilder("{\n  \"GamesCount\": " + games.Length);
        for (var i = 0; i < games.Length; i++)
        {
            // The comma comes before each entry, since GamesCount always precedes it; that way no
            // trailing comma can arise.
            json.Append($",\n  \"Game{i}\": {{ \"GameName\": \"{games[i].Name}\", \"ImagePath\": \"{games[i].Image}\", \"AndroidUrl\": \"{games[i].Url}\", \"IosUrl\": \"ios:{games[i].Name}\" }}");
        }

        return json.Append("\n}\n").ToString();
    }

    /// <summary>Paths requested below the folder (without the folder's prefix), in order.</summary>
    public IReadOnlyList<string> Requests => [.. Server.Requests.Select(r => r.StartsWith(ROOT + "/", StringComparison.Ordinal) ? r[(ROOT.Length + 1)..] : r)];

    /// <summary>One start of the game: a fresh scene over the data folder, run until the start-up routine has ended.</summary>
    public Run Start(bool online = true, TimeSpan? timeout = null, Action<OurGamesManager>? before = null)
    {
        // Afterwards, Requests shows just what this start asked for, which lets a test prove that
        // something came from the cache.
        Server.ClearRequests();
        var run = new Run(this, online);
        // The timeout and the hook must be applied before PostStartGame, which sets the routine
        // going.
        if (timeout is { } t)
        {
            run.Manager.DownloadTimeout = t;
        }

        before?.Invoke(run.Manager);
        run.Manager.PostStartGame();
        run.TickUntilEnded();
        // The caller owns the run and has to dispose it; the site keeps no reference to it.
        return run;
    }

    public void Dispose()
    {
        Server.Dispose();
        // A folder that cannot be removed because of an I/O error is left behind instead of
        // failing the test.
        try
        {
            Directory.Delete(_temp, recursive: true);
        }
        catch (IOException)
        {
        }
    }

    public static byte[] Png(SKColor color, int width = 24, int height = 16) => Encode(color, width, height, SKEncodedImageFormat.Png);

    public static byte[] Jpeg(SKColor color, int width = 24, int height = 16) => Encode(color, width, height, SKEncodedImageFormat.Jpeg);

    private static byte[] Encode(SKColor color, int width, int height, SKEncodedImageFormat format)
    {
        using var bitmap = new SKBitmap(width, height);
        // Fills the whole picture with one colour, so a test can recognise it after decoding by
        // looking at a pixel.
        bitmap.Erase(color);
        using var data = bitmap.Encode(format, 95);
        return data.ToArray();
    }

    /// <summary>A PNG whose header claims <paramref name="side"/> × <paramref name="side"/> pixels, with hardly any data after it.</summary>
    public static byte[] PngClaiming(int side)
    {
        var file = new List<byte>([0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A]);
        var header = new byte[13];
        // Width and height are the first two fields of the header, four bytes each and big-endian.
        // The claimed size has no matching pixel data, so a reader has to judge the picture by its
        // header.
        BinaryPrimitives.WriteInt32BigEndian(header, side);
        BinaryPrimitives.WriteInt32BigEndian(header.AsSpan(4), side);
        header[8] = 8;
        header[9] = 6;
        Chunk(file, "IHDR", header);
        Chunk(file, "IDAT", [0x78, 0x9C, 0x03, 0x00, 0x00, 0x00, 0x00, 0x01]);
        Chunk(file, "IEND", []);
        return [.. file];
    }

    /// <summary>
    /// Appends one PNG chunk: length, type, data, checksum. The length counts the data alone, while
    /// the checksum covers type and data. An empty IEND therefore has length 0 and takes 12 bytes
    /// in all.
    /// </summary>
    private static void Chunk(List<byte> file, string type, byte[] data)
    {
        var length = new byte[4];
        BinaryPrimitives.WriteInt32BigEndian(length, data.Length);
        file.AddRange(length);
        var body = Encoding.ASCII.GetBytes(type).Concat(data).ToArray();
        file.AddRange(body);
        var crc = new byte[4];
        BinaryPrimitives.WriteUInt32BigEndian(crc, Crc32(body));
        file.AddRange(crc);
    }

    /// <summary>
    /// The CRC-32 that PNG prescribes, computed bit by bit without a table: it starts with all bits
    /// set and is inverted at the end. The checksums have to be right, or a decoder could reject
    /// the file for them before it looks at the claimed size.
    /// </summary>
    private static uint Crc32(byte[] bytes)
    {
        var crc = 0xFFFFFFFFu;
        foreach (var b in bytes)
        {
            crc ^= b;
            for (var k = 0; k < 8; k++)
            {
                // Shifts out the lowest bit and applies the reflected polynomial when that bit was
                // 1.
                crc = (crc & 1) != 0 ? (crc >> 1) ^ 0xEDB88320u : crc >> 1;
            }
        }

        return ~crc;
    }

    /// <summary>One run of the game: its scene, host, manager and log.</summary>
    public sealed class Run : IDisposable
    {
        /// <summary>
        /// Prepares the manager but does not start it, so Start can still change settings. Being
        /// offline is just a flag on the host; the server keeps running and would still answer. Log
        /// is usable here because property initialisers run before the constructor body.
        /// </summary>
        internal Run(CatalogSite site, bool online)
        {
            Host = new HeadlessHost { DataFolderPath = site.DataFolder, Pictures = new SkiaPictureCodec(), NetworkReachable = online };
            Scene = new Scene { Host = Host };
            Manager = Scene.CreateObject("OurGamesManager").AddComponent<OurGamesManager>();
            Manager.Setup(site.Server.BaseUrl + ROOT, OWN_NAME);
            Manager.Init(Log);
        }

        public HeadlessHost Host { get; }

        public Scene Scene { get; }

        public OurGamesManager Manager { get; }

        public RecordingLogger Log { get; } = new();

        /// <summary>
        /// Compares the whole line after the tag, at any log level; LoggedStarting is the one for
        /// lines with a variable ending.
        /// </summary>
        public bool Logged(string line) => Log.Lines.Any(l => l.Message == "[OurGamesManager]. " + line);

        public bool LoggedError(string line) => Log.Errors.Contains("[OurGamesManager]. " + line);

        public bool LoggedStarting(string start) => Log.Lines.Any(l => l.Message.StartsWith("[OurGamesManager]. " + start, StringComparison.Ordinal));

        internal void TickUntilEnded()
        {
            // Real time, not game time: the limit is 20 seconds however many frames have run, so a
            // download timeout set for a test should stay well below it.
            var deadline = Environment.TickCount64 + 20_000;
            while (!_endLines.Any(LoggedStarting))
            {
                Assert.True(Environment.TickCount64 < deadline, "the start-up routine did not end within 20 s:\n" + Log.Describe());
                Scene.Tick(1f / 60f);
                // The short pause leaves the server and the download threads time to work between
                // frames.
                Thread.Sleep(1);
            }

            // One more frame lets anything still due after the end line take place before the test
            // looks at the result.
            Scene.Tick(1f / 60f);
        }

        public void Dispose()
        {
            // Destroys a copy of the root list and ticks once, so the components are gone before
            // their host is disposed. The data folder stays for the next run.
            foreach (var root in Scene.Roots.ToList())
            {
                Scene.Destroy(root);
            }

            Scene.Tick(0f);
            Host.Dispose();
        }
    }
}
