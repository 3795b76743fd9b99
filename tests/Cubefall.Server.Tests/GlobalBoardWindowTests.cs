/*
 * Drives the game's leaderboard window in a headless scene against a real server. Scores go in
 * over HTTP, then OnlineGame builds the scene with online services pointed at the server's
 * address. Clicking the Global tab starts a read in the background, and TickUntil keeps running
 * frames until the scene shows the answer. Each test destroys its scene before the host and the
 * server are disposed.
 */
using System.Net.Http.Json;
using System.Text.Json;
using Cubefall.Engine;

namespace Cubefall.Server.Tests;

/// <summary>
/// The game's leaderboard window with online game services: the scene built as the game builds it, over
/// a real server on 127.0.0.1; the Global tab reads the board off the main thread and shows it when it
/// arrives, and says so when the server cannot be reached.
/// </summary>
[Collection(GameSceneCollection.NAME)]
public sealed class GlobalBoardWindowTests : IDisposable
{
    /// <summary>
    /// Shared with the online services of the scene under test but owned here, so it must outlive
    /// the scene.
    /// </summary>
    private readonly HttpClient _http = new();

    public void Dispose() => _http.Dispose();

    private static async Task PlayerWithScoreAsync(RunningServer server, string name, long score)
    {
        var player = await server.NewPlayerAsync(name);
        var match = await (await player.Http.PostAsync("/v1/matches", null)).Content.ReadFromJsonAsync<JsonElement>();
        var reply = await player.Http.PostAsync($"/v1/matches/{match.GetProperty("matchId").GetString()}/result",
            new ByteArrayContent(ScriptedReplays.Make(match.GetProperty("seed").GetUInt64(), score, score)));
        reply.EnsureSuccessStatusCode();
    }

    // The game's scene as the game builds it, over a host whose online services are the server at <url>.
    private (HeadlessHost Host, Scene Scene, GameScene Game) OnlineGame(string url)
    {
        // The caller has to dispose the host and destroy the scene, since both are handed out
        // still live.
        var host = new HeadlessHost { OnlineServices = new OnlineGameServices(_http, url, Path.GetTempPath()) };
        var scene = new Scene { Host = host };
        var game = GameSceneContent.Build(scene);
        // One frame runs before the scene is handed out, so tests do not start on a scene that has
        // never ticked.
        scene.Tick(1f / 60f);
        return (host, scene, game);
    }

    private static void TickUntil(Scene scene, Func<bool> done)
    {
        // Gives up after 600 frames, at least three seconds with the 5 ms sleeps, and returns
        // without an error; callers must assert the outcome themselves. The sleep leaves time for
        // the background request, and the ticks let the scene take up its answer.
        for (var i = 0; i < 600 && !done(); i++)
        {
            scene.Tick(1f / 60f);
            Thread.Sleep(5);
        }
    }

    [Fact]
    public async Task The_global_tab_shows_the_servers_board_and_this_computers_tab_the_local_one()
    {
        await using var server = await RunningServer.StartAsync(new ScriptedReplays());
        await PlayerWithScoreAsync(server, "Ada", 900);
        await PlayerWithScoreAsync(server, "Grace", 400);
        var (host, scene, game) = OnlineGame(server.App.BaseUrl);
        // This is a real variable named _, not a discard, so the host is disposed at the end of
        // the method. Disposal runs in reverse order, so the server stops after it.
        using var _ = host;
        var window = game.Social.LeaderboardWindow;
        var tabs = game.Social.LeaderboardControls.Tabs!;

        window.ShowLeaderboard(null);
        tabs.Global.Click();
        // No frame has run since the click, so the loading text must appear with the click itself.
        Assert.True(tabs.Status.SceneObject.ActiveInHierarchy);
        Assert.Equal(TermKeys.Leaderboard.LOADING, tabs.Status.Term);
        TickUntil(scene, () => window.GlobalRows.Count > 0);

        Assert.True(window.ShowsGlobal);
        Assert.Equal(["Ada", "Grace"], window.GlobalRows.Select(r => r.Name));
        Assert.Equal("Ada", window.Rows[0].Name.Text);
        Assert.Equal("900", window.Rows[0].Score.Text);
        // Two players have scores, so the third row, index 2, must be hidden.
        Assert.False(window.Rows[2].Root.ActiveSelf);
        Assert.False(tabs.Status.SceneObject.ActiveInHierarchy);

        tabs.ThisComputer.Click();
        Assert.False(window.ShowsGlobal);
        // Nothing was played in this scene, so the local board has no entry and the row that
        // showed Ada is hidden again.
        Assert.False(window.Rows[0].Root.ActiveSelf);
        Scenes.Destroy(scene);
    }

    [Fact]
    public async Task A_global_row_opens_its_replay_in_the_viewer()
    {
        // Started without scripted replays, because the viewer has to open this one; ReplayMaker
        // builds it from the match's seed.
        await using var server = await RunningServer.StartAsync();
        var player = await server.NewPlayerAsync("Replayed");
        var match = await (await player.Http.PostAsync("/v1/matches", null)).Content.ReadFromJsonAsync<JsonElement>();
        var seed = match.GetProperty("seed").GetUInt64();
        (await player.Http.PostAsync($"/v1/matches/{match.GetProperty("matchId").GetString()}/result", new ByteArrayContent(ReplayMaker.Bytes(seed, 7))))
            .EnsureSuccessStatusCode();
        var (host, scene, game) = OnlineGame(server.App.BaseUrl);
        using var _ = host;
        var window = game.Social.LeaderboardWindow;
        var tabs = game.Social.LeaderboardControls.Tabs!;
        window.ShowLeaderboard(null);
        // Checked before the switch to Global, so that the enabled button afterwards is known to
        // come from the loaded row.
        Assert.False(tabs.RowButtons[0].Interactable);

        tabs.Global.Click();
        TickUntil(scene, () => window.GlobalRows.Count > 0);
        Assert.True(tabs.RowButtons[0].Interactable);
        // Only one result exists, so the second row has no replay to open.
        Assert.False(tabs.RowButtons[1].Interactable);
        tabs.RowButtons[0].Click();
        // The viewer does not open within the click, so frames have to run until it shows.
        TickUntil(scene, () => game.Ui.ReplayViewer.IsShowing);

        Assert.True(game.Ui.ReplayViewer.IsShowing);
        Assert.False(window.IsShowing);
        Scenes.Destroy(scene);
    }

    [Fact]
    public async Task Without_an_answer_the_global_tab_says_the_board_cannot_be_reached()
    {
        string url;
        // The server is started only to obtain an address and is stopped at the end of this block,
        // so nothing answers there when the game asks.
        await using (var server = await RunningServer.StartAsync(new ScriptedReplays()))
        {
            url = server.App.BaseUrl;
        }

        var (host, scene, game) = OnlineGame(url);
        using var _ = host;
        var tabs = game.Social.LeaderboardControls.Tabs!;
        game.Social.LeaderboardWindow.ShowLeaderboard(null);
        tabs.Global.Click();

        TickUntil(scene, () => tabs.Status.Term == TermKeys.Leaderboard.OFFLINE);
        Assert.Equal(TermKeys.Leaderboard.OFFLINE, tabs.Status.Term);
        // The right term alone is not enough: this also fails if the term has no text to show.
        Assert.NotEqual(LocalizedText.MISSING_TEXT, tabs.Status.Text);
        Scenes.Destroy(scene);
    }
}
