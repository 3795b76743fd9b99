using System.Net;
using System.Net.Http.Json;
using System.Runtime.Versioning;
using System.Text.Json;
using Cubefall.Server;
using Cubefall.Server.Verification;

namespace Cubefall.Desktop.Tests;

/// <summary>
/// The game against the online game services, as a player's machine meets them: the real executable
/// plays autoplayed matches headless on the seeds a real server (on 127.0.0.1, over SQLite) hands out,
/// sends each replay, and the server's own re-run puts the player on the global board.
/// </summary>
[SupportedOSPlatform("linux")]
public sealed class OnlineHeadlessTests : IAsyncLifetime
{
    private readonly string _folder = TestFolders.New("online-headless");
    private ServerApp _server = null!;
    private readonly HttpClient _http = new();

    public async Task InitializeAsync() => _server = await ServerApp.StartAsync(
        new ServerOptions { Database = "sqlite:" + Path.Combine(_folder, "server.db"), Urls = "http://127.0.0.1:0" },
        new GameReplayVerifier(), logging: _ => { });

    public async Task DisposeAsync()
    {
        _http.Dispose();
        await _server.DisposeAsync();
    }

    [Fact]
    public async Task Autoplayed_matches_are_posted_verified_and_found_on_the_global_board()
    {
        using var game = GameProcess.Start(
            ["--headless", "--autoplay", "--game-services-url", _server.BaseUrl, "--player", "Headless Hero", "--matches", "2", "--seed", "4",
                "--data-dir", Path.Combine(_folder, "data")],
            display: null, verbose: false);
        var exit = game.WaitForExit(TimeSpan.FromSeconds(120));

        // Without --verbose the terminal still says how the results went.
        Assert.True(exit == 0, "the run ends well once every result is accepted:\n" + game.Output);
        Assert.Contains(game.Lines, l => l.StartsWith("Online: 2 results sent to ", StringComparison.Ordinal) && l.Contains(", 2 accepted, 0 waiting", StringComparison.Ordinal));
        var rows = (await _http.GetFromJsonAsync<JsonElement>(_server.BaseUrl + "/v1/leaderboards/best?top=10")).GetProperty("rows");
        var row = Assert.Single(rows.EnumerateArray());
        Assert.Equal("Headless Hero", row.GetProperty("name").GetString());
        Assert.True(row.GetProperty("score").GetInt64() > 0, "an autoplayed match scores");

        // The row's replay is the game's own file: re-run here, it reaches the score on the board.
        var replay = await _http.GetByteArrayAsync(_server.BaseUrl + "/v1/replays/" + row.GetProperty("replayId").GetString());
        var reached = ReplayRunner.Run(ReplayCodec.Read(replay));
        Assert.Equal(row.GetProperty("score").GetInt64(), reached.Score);
    }

    [Fact]
    public async Task A_run_whose_server_does_not_answer_plays_nothing_and_says_so()
    {
        var url = _server.BaseUrl;
        await _server.DisposeAsync();
        _server = await ServerApp.StartAsync(new ServerOptions { Database = "sqlite:" + Path.Combine(_folder, "other.db"), Urls = "http://127.0.0.1:0" },
            new GameReplayVerifier(), logging: _ => { });

        using var game = GameProcess.Start(
            ["--headless", "--autoplay", "--game-services-url", url, "--matches", "1", "--data-dir", Path.Combine(_folder, "offline")], display: null);
        var exit = game.WaitForExit(TimeSpan.FromSeconds(120));

        Assert.Equal(DesktopGame.EXIT_ONLINE, exit);
        Assert.Contains(game.Lines, l => l.Contains("did not answer; no match was played", StringComparison.Ordinal));
        Assert.Equal(HttpStatusCode.OK, (await _http.GetAsync(_server.BaseUrl + "/v1/leaderboards/best")).StatusCode);
    }
}
