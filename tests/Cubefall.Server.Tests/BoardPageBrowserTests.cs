/*
 * Opens the board page in headless Chromium and checks what a visitor would see. Each test gets a
 * server and a browser from InitializeAsync, and DisposeAsync closes them in reverse order. The
 * test posts three scores over HTTP, two of them under names that would run script if the page
 * inserted them as markup. It then reads the DOM through JavaScript, plays and rewinds a replay,
 * and visits a player's page.
 */
using System.Net.Http.Json;
using System.Text.Json;
using PuppeteerSharp;

namespace Cubefall.Server.Tests;

/// <summary>
/// The public board page in a real headless browser (the machine's Chromium, driven over its
/// debugging protocol; nothing downloads a browser): the rows, names shown as text and never run,
/// and a replay that plays on the canvas.
/// </summary>
public sealed class BoardPageBrowserTests : IAsyncLifetime
{
    /// <summary>
    /// Each name sets window.__ran if the browser treats it as markup. Two forms are needed because
    /// a script element inserted through innerHTML does not run, while an image's error handler
    /// does.
    /// </summary>
    private const string SCRIPT_NAME = "<script>window.__ran=1</script>";
    private const string IMAGE_NAME = "<img src=x onerror=\"__ran=2\">";

    private RunningServer _server = null!;
    /// <summary>
    /// Stays null when InitializeAsync stops before the launch, which is why DisposeAsync checks
    /// it.
    /// </summary>
    private IBrowser? _browser;

    public async Task InitializeAsync()
    {
        _server = await RunningServer.StartAsync(new ScriptedReplays());
        var chromium = FindChromium();
        Assert.True(chromium is not null, "Chromium was not found on the PATH or in CUBEFALL_CHROMIUM (install the chromium package)");
        var args = new List<string> { "--disable-gpu", "--disable-quic", "--no-first-run", "--disable-background-networking", "--disable-component-update", "--disable-sync" };
        if (Environment.UserName == "root")
        {
            // Chromium refuses to start as root with its sandbox on; only then is it turned off.
            args.Add("--no-sandbox");
        }

        _browser = await Puppeteer.LaunchAsync(new LaunchOptions { Headless = true, ExecutablePath = chromium, Args = [.. args] });
    }

    public async Task DisposeAsync()
    {
        // The browser goes first, so an open page does not lose its server while it is still
        // running.
        if (_browser is not null)
        {
            await _browser.CloseAsync();
            _browser.Dispose();
        }

        await _server.DisposeAsync();
    }

    /// <summary>
    /// The environment variable wins and is returned without checking that the file exists.
    /// Otherwise each PATH directory is tried with all three names before the next one: for /a:/b,
    /// /a/google-chrome comes before /b/chromium. Returns null when nothing matches.
    /// </summary>
    private static string? FindChromium()
    {
        var set = Environment.GetEnvironmentVariable("CUBEFALL_CHROMIUM");
        if (!string.IsNullOrEmpty(set))
        {
            return set;
        }

        return (Environment.GetEnvironmentVariable("PATH") ?? "").Split(':')
            .SelectMany(d => new[] { "chromium", "chromium-browser", "google-chrome" }.Select(n => Path.Combine(d, n)))
            .FirstOrDefault(File.Exists);
    }

    /// <summary>
    /// Passes the score twice so that the replay's two scores agree and the server accepts it. A
    /// refusal throws here, before the browser test can fail less clearly on a missing row.
    /// </summary>
    private async Task<Player> PlayerWithScoreAsync(string name, long score)
    {
        var player = await _server.NewPlayerAsync(name);
        var match = await (await player.Http.PostAsync("/v1/matches", null)).Content.ReadFromJsonAsync<JsonElement>();
        var id = match.GetProperty("matchId").GetString();
        var reply = await player.Http.PostAsync($"/v1/matches/{id}/result",
            new ByteArrayContent(ScriptedReplays.Make(match.GetProperty("seed").GetUInt64(), score, score)));
        reply.EnsureSuccessStatusCode();
        return player;
    }

    [Fact]
    public async Task The_page_lists_the_rows_shows_names_as_text_and_plays_a_replay()
    {
        await PlayerWithScoreAsync(SCRIPT_NAME, 900);
        var second = await PlayerWithScoreAsync(IMAGE_NAME, 500);
        await PlayerWithScoreAsync("Zoë", 100);

        await using var page = await _browser!.NewPageAsync();
        // A phone-sized viewport, needed by the width check further down.
        await page.SetViewportAsync(new ViewPortOptions { Width = 390, Height = 844 });
        var errors = new List<string>();
        // Attached before the first navigation, so that script errors during loading are collected
        // too. The list is checked once at the end and covers both pages.
        page.PageError += (_, e) => errors.Add(e.Message);
        await page.GoToAsync(_server.App.BaseUrl + "/");

        // If a name were parsed as markup, textContent would lose its tags; the image name would
        // come back empty.
        var names = await page.EvaluateExpressionAsync<string[]>("[...document.querySelectorAll('td.name')].map(c => c.textContent)");
        Assert.Equal([SCRIPT_NAME, IMAGE_NAME, "Zoë"], names);
        var ranks = await page.EvaluateExpressionAsync<string[]>("[...document.querySelectorAll('tbody tr td:first-child')].map(c => c.textContent)");
        Assert.Equal(["1", "2", "3"], ranks);
        Assert.Equal("undefined", await page.EvaluateExpressionAsync<string>("typeof window.__ran"));
        Assert.True(await page.EvaluateExpressionAsync<bool>("document.documentElement.scrollWidth <= window.innerWidth"), "the board fits a phone's width");

        // Clicks the first match, which is the button of the top row with 900 points.
        await page.ClickAsync("button[data-replay]");
        // Frames count from 0 and a scripted replay has two, so frame 1 means that playback has
        // reached the end.
        await page.WaitForFunctionAsync("() => document.getElementById('board').dataset.frame === '1'", new WaitForFunctionOptions { Timeout = 10_000 });
        Assert.Equal("900", await page.EvaluateExpressionAsync<string>("document.getElementById('board').dataset.score"));
        var heading = await page.EvaluateExpressionAsync<string>("document.getElementById('viewer-title').textContent");
        Assert.Equal("Replay of " + SCRIPT_NAME, heading);

        // Setting a value from script raises no input event, so the event is sent by hand to make
        // the page move to frame 0.
        await page.EvaluateExpressionAsync("(() => { const s = document.getElementById('seek'); s.value = '0'; s.dispatchEvent(new Event('input')); })()");
        Assert.Equal("0", await page.EvaluateExpressionAsync<string>("document.getElementById('board').dataset.frame"));
        Assert.Equal("undefined", await page.EvaluateExpressionAsync<string>("typeof window.__ran"));

        // Nothing is asserted on the picture. The fixed name means that each run overwrites the
        // last one.
        var shot = Path.Combine(Path.GetTempPath(), "cubefall-board-page.png");
        await page.ScreenshotAsync(shot, new ScreenshotOptions { FullPage = true });

        // A navigation starts with a new window object, so the __ran check is repeated for this
        // page.
        await page.GoToAsync(_server.App.BaseUrl + "/players/" + second.Id);
        Assert.Equal(IMAGE_NAME, await page.EvaluateExpressionAsync<string>("document.querySelector('h1').textContent"));
        Assert.Equal("undefined", await page.EvaluateExpressionAsync<string>("typeof window.__ran"));
        Assert.Empty(errors);
    }
}
