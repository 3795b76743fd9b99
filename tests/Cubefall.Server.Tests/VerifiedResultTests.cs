/*
 * Posts replays to a running server over HTTP and checks which of them count as match results. A
 * test gets a player, opens a match for its id and seed, has ReplayMaker play on that seed, and
 * posts the encoded bytes as the match's result. The status code tells the outcome: 200 for a
 * replay that holds up, 422 for a readable one that does not, 400 for bytes that cannot be read.
 * The leaderboard and the board frames are then read back to see what was kept.
 */
using System.Net;
using System.Net.Http.Json;
using System.Text.Json;

namespace Cubefall.Server.Tests;

/// <summary>
/// Results with real replays, re-run by the server with the game's rules: a match played on the
/// server's seed counts; the same file with one input changed, or played on another seed, does not.
/// </summary>
public sealed class VerifiedResultTests : IAsyncLifetime
{
    private RunningServer _server = null!;

    /// <summary>
    /// xUnit makes a new instance of the class for a test case and awaits this first, so a case
    /// starts its own server and does not share one.
    /// </summary>
    public async Task InitializeAsync() => _server = await RunningServer.StartAsync();

    public async Task DisposeAsync() => await _server.DisposeAsync();

    /// <summary>
    /// Opens a match for the player. The seed is read as an unsigned 64-bit number, the type
    /// ReplayMaker.Play takes, so a value above long.MaxValue passes through unchanged.
    /// </summary>
    private static async Task<(string Id, ulong Seed)> NewMatchAsync(Player player)
    {
        var body = await (await player.Http.PostAsync("/v1/matches", null)).Content.ReadFromJsonAsync<JsonElement>();
        return (body.GetProperty("matchId").GetString()!, body.GetProperty("seed").GetUInt64());
    }

    private static Task<HttpResponseMessage> PostAsync(Player player, string match, byte[] replay) =>
        player.Http.PostAsync($"/v1/matches/{match}/result", new ByteArrayContent(replay));

    [Fact]
    public async Task A_replay_played_on_the_servers_seed_counts_with_the_score_its_inputs_give()
    {
        var player = await _server.NewPlayerAsync("honest");
        var (match, seed) = await NewMatchAsync(player);
        var replay = ReplayMaker.Play(seed, variant: 1);

        var reply = await PostAsync(player, match, ReplayCodec.Write(replay));
        Assert.Equal(HttpStatusCode.OK, reply.StatusCode);
        // The first row is taken for this player's, as the test posts no other result to its
        // server.
        var row = (await (await _server.Http.GetAsync("/v1/leaderboards/best?top=10")).Content.ReadFromJsonAsync<JsonElement>()).GetProperty("rows")[0];
        Assert.Equal(replay.Result!.Value.Score, row.GetProperty("score").GetInt64());
        Assert.Equal((int)replay.Result.Value.HighestNumber, row.GetProperty("highestCube").GetInt32());

        var boards = await (await _server.Http.GetAsync($"/v1/replays/{row.GetProperty("replayId").GetString()}/boards")).Content.ReadFromJsonAsync<JsonElement>();
        Assert.Equal(8, boards.GetProperty("width").GetInt32());
        Assert.Equal(17, boards.GetProperty("height").GetInt32());
        var frames = boards.GetProperty("frames");
        Assert.True(frames.GetArrayLength() > 3, "a match places more than three groups");
        Assert.Equal(8 * 17, frames[0].GetProperty("cells").GetArrayLength());
        // A power of two shares no bit with the number below it: 8 & 7 is 0, while 6 & 5 is 4 and
        // fails. The lower bound of 2 rules out 1, which would pass the bit test.
        Assert.All(frames.EnumerateArray().SelectMany(f => f.GetProperty("cells").EnumerateArray()).Select(c => c.GetInt32()),
            c => Assert.True(c == 0 || (c >= 2 && (c & (c - 1)) == 0), $"a cell holds nothing or a power of two, not {c}"));
    }

    [Fact]
    public async Task A_tampered_replay_is_refused_and_the_board_stays_empty()
    {
        var player = await _server.NewPlayerAsync("tamperer");
        var (match, seed) = await NewMatchAsync(player);
        var replay = ReplayMaker.Play(seed, variant: 2);

        // One slide moved a column further: the recorded result no longer follows from the inputs.
        var index = replay.Inputs.FindIndex(i => i.Kind == ReplayInputKind.Slide && i.Column < ReplayInput.MAX_COLUMN - 3);
        // The slide was picked with room to spare below MAX_COLUMN, so the raised column stays
        // within the limit. With no such slide the index is -1, no input changes, and the 422
        // check below fails.
        var changed = new Replay(seed, replay.Inputs.Select((input, i) => i == index ? input with { Column = input.Column + 1 } : input)) { Result = replay.Result };
        var tampered = await PostAsync(player, match, ReplayCodec.Write(changed));

        // A better score claimed for the same inputs.
        var inflated = await PostAsync(player, match, ReplayCodec.Write(new Replay(seed, replay.Inputs) { Result = replay.Result!.Value with { Score = replay.Result.Value.Score + 100 } }));

        // Another match's seed: a good replay, but not of this match.
        var other = await PostAsync(player, match, ReplayMaker.Bytes(seed + 1, 3));

        Assert.Equal([HttpStatusCode.UnprocessableEntity, HttpStatusCode.UnprocessableEntity, HttpStatusCode.UnprocessableEntity],
            new[] { tampered.StatusCode, inflated.StatusCode, other.StatusCode });
        var rows = (await (await _server.Http.GetAsync("/v1/leaderboards/best")).Content.ReadFromJsonAsync<JsonElement>()).GetProperty("rows");
        Assert.Equal(0, rows.GetArrayLength());

        // The honest file still counts afterwards: refusals use up nothing.
        Assert.Equal(HttpStatusCode.OK, (await PostAsync(player, match, ReplayCodec.Write(replay))).StatusCode);
    }

    /// <summary>
    /// The bodies are no bytes at all, four bytes with nothing after them, and eight counting
    /// values. A real match is opened first, so the 400 answers the bytes and not an unknown match
    /// id.
    /// </summary>
    [Theory]
    [InlineData(new byte[0])]
    [InlineData(new byte[] { (byte)'C', (byte)'F', (byte)'R', (byte)'P' })]
    [InlineData(new byte[] { 1, 2, 3, 4, 5, 6, 7, 8 })]
    public async Task An_unreadable_replay_gets_400_with_the_reason(byte[] replay)
    {
        var player = await _server.NewPlayerAsync("garbled");
        var (match, _) = await NewMatchAsync(player);
        var reply = await PostAsync(player, match, replay);

        Assert.Equal(HttpStatusCode.BadRequest, reply.StatusCode);
        Assert.StartsWith("the replay cannot be read", (await reply.Content.ReadFromJsonAsync<JsonElement>()).GetProperty("error").GetString(), StringComparison.Ordinal);
    }
}
