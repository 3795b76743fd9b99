using System.Net;
using System.Net.Http.Headers;
using System.Net.Http.Json;
using System.Text.Json;

namespace Cubefall.Engine;

/// <summary>What one request to the online game services gave: the status, the value, or why not.</summary>
public sealed record ApiReply<T>(HttpStatusCode? Status, T? Value, string? Error, string? ETag = null)
{
    /// <summary>The server answered with success.</summary>
    public bool Ok => Status is { } s && (int)s is >= 200 and < 300;

    /// <summary>No answer came (no network, server down) or the server asked to wait: the request may be tried again later.</summary>
    public bool Retryable => Status is null or HttpStatusCode.TooManyRequests || (int?)Status >= 500;
}

/// <summary>A row of the online best-score board.</summary>
public sealed record OnlineBoardRow(long Rank, string PlayerId, string Name, long Score, int HighestCube, DateTimeOffset Date, string ReplayId);

/// <summary>A match the server handed out.</summary>
public sealed record OnlineMatch(string MatchId, ulong Seed, int RulesVersion);

/// <summary>A result the server accepted.</summary>
public sealed record OnlineResult(string ResultId, string MatchId, long Score, int HighestCube, long? Rank, string ReplayId);

/// <summary>A new account: its id, name and the bearer token that is its only key.</summary>
public sealed record OnlineAccount(string AccountId, string Name, string Token);

/// <summary>
/// The online game services' routes as typed calls over the host's shared HTTP client. Every call is
/// asynchronous and never throws for a network failure or an error reply: it answers an
/// <see cref="ApiReply{T}"/> that says what happened.
/// </summary>
public sealed class GameServicesApi
{
    private static readonly TimeSpan _timeout = TimeSpan.FromSeconds(15);
    private readonly HttpClient _http;
    private readonly Uri _base;

    public GameServicesApi(HttpClient http, string baseUrl)
    {
        _http = http;
        _base = new Uri(baseUrl.TrimEnd('/') + "/");
    }

    /// <summary>The bearer token of the signed-in account (null before sign-in).</summary>
    public string? Token { get; set; }

    public Task<ApiReply<OnlineAccount>> CreateAccountAsync(string name, CancellationToken cancel = default) =>
        SendAsync<OnlineAccount>(HttpMethod.Post, "v1/accounts", JsonContent.Create(new { name }), cancel);

    public Task<ApiReply<OnlineAccount>> MeAsync(CancellationToken cancel = default) =>
        SendAsync<OnlineAccount>(HttpMethod.Get, "v1/accounts/me", null, cancel);

    public Task<ApiReply<OnlineAccount>> RenameAsync(string name, CancellationToken cancel = default) =>
        SendAsync<OnlineAccount>(HttpMethod.Put, "v1/accounts/me", JsonContent.Create(new { name }), cancel);

    public Task<ApiReply<OnlineMatch>> StartMatchAsync(CancellationToken cancel = default) =>
        SendAsync<OnlineMatch>(HttpMethod.Post, "v1/matches", null, cancel);

    public Task<ApiReply<OnlineResult>> PostResultAsync(string matchId, byte[] replay, CancellationToken cancel = default) =>
        SendAsync<OnlineResult>(HttpMethod.Post, $"v1/matches/{Uri.EscapeDataString(matchId)}/result", Bytes(replay), cancel);

    public async Task<ApiReply<IReadOnlyList<OnlineBoardRow>>> TopAsync(int count, CancellationToken cancel = default) =>
        Rows(await SendAsync<BoardReply>(HttpMethod.Get, $"v1/leaderboards/best?top={count}", null, cancel).ConfigureAwait(false));

    public async Task<ApiReply<IReadOnlyList<OnlineBoardRow>>> AroundMeAsync(int around, CancellationToken cancel = default) =>
        Rows(await SendAsync<BoardReply>(HttpMethod.Get, $"v1/leaderboards/best/around-me?n={around}", null, cancel).ConfigureAwait(false));

    public Task<ApiReply<byte[]>> ReplayAsync(string replayId, CancellationToken cancel = default) =>
        SendAsync<byte[]>(HttpMethod.Get, $"v1/replays/{Uri.EscapeDataString(replayId)}", null, cancel);

    /// <summary>The slot's save and its tag; a 404 when the slot is empty.</summary>
    public Task<ApiReply<byte[]>> ReadSaveAsync(string slot, CancellationToken cancel = default) =>
        SendAsync<byte[]>(HttpMethod.Get, $"v1/saves/{Uri.EscapeDataString(slot)}", null, cancel);

    /// <summary>Writes the slot over the save tagged <paramref name="ifMatch"/> (null: the slot must be empty); 412 when it changed.</summary>
    public Task<ApiReply<byte[]>> WriteSaveAsync(string slot, byte[] data, string? ifMatch, CancellationToken cancel = default) =>
        SendAsync<byte[]>(HttpMethod.Put, $"v1/saves/{Uri.EscapeDataString(slot)}", Bytes(data), cancel, ifMatch);

    public Task<ApiReply<byte[]>> DeleteSaveAsync(string slot, CancellationToken cancel = default) =>
        SendAsync<byte[]>(HttpMethod.Delete, $"v1/saves/{Uri.EscapeDataString(slot)}", null, cancel);

    public Task<ApiReply<byte[]>> UnlockAchievementAsync(string achievementId, CancellationToken cancel = default) =>
        SendAsync<byte[]>(HttpMethod.Put, $"v1/achievements/{Uri.EscapeDataString(achievementId)}", null, cancel);

    private sealed record BoardReply(IReadOnlyList<OnlineBoardRow> Rows);

    private static ApiReply<IReadOnlyList<OnlineBoardRow>> Rows(ApiReply<BoardReply> reply) =>
        new(reply.Status, reply.Value?.Rows, reply.Error);

    private static ByteArrayContent Bytes(byte[] data) =>
        new(data) { Headers = { ContentType = new MediaTypeHeaderValue("application/octet-stream") } };

    private async Task<ApiReply<T>> SendAsync<T>(HttpMethod method, string path, HttpContent? body, CancellationToken cancel, string? ifMatch = null)
    {
        using var request = new HttpRequestMessage(method, new Uri(_base, path)) { Content = body };
        if (Token is not null)
        {
            request.Headers.Authorization = new AuthenticationHeaderValue("Bearer", Token);
        }

        if (ifMatch is not null)
        {
            request.Headers.IfMatch.Add(new EntityTagHeaderValue("\"" + ifMatch + "\""));
        }

        using var timeout = CancellationTokenSource.CreateLinkedTokenSource(cancel);
        timeout.CancelAfter(_timeout);
        try
        {
            using var reply = await _http.SendAsync(request, timeout.Token).ConfigureAwait(false);
            var etag = reply.Headers.ETag?.Tag is { Length: >= 2 } tag ? tag[1..^1] : null;
            var bytes = await reply.Content.ReadAsByteArrayAsync(timeout.Token).ConfigureAwait(false);
            if (!reply.IsSuccessStatusCode)
            {
                return new ApiReply<T>(reply.StatusCode, default, ErrorOf(bytes) ?? reply.ReasonPhrase, etag);
            }

            T? value = typeof(T) == typeof(byte[]) ? (T)(object)bytes
                : bytes.Length == 0 ? default
                : JsonSerializer.Deserialize<T>(bytes, JsonSerializerOptions.Web);
            return new ApiReply<T>(reply.StatusCode, value, null, etag);
        }
        catch (Exception e) when (e is HttpRequestException or TaskCanceledException or JsonException or IOException)
        {
            return new ApiReply<T>(null, default, e is TaskCanceledException && !cancel.IsCancellationRequested ? "no answer within 15 s" : e.Message);
        }
    }

    private static string? ErrorOf(byte[] body)
    {
        try
        {
            using var document = JsonDocument.Parse(body);
            return document.RootElement.TryGetProperty("error", out var error) ? error.GetString() : null;
        }
        catch (JsonException)
        {
            return null;
        }
    }
}
