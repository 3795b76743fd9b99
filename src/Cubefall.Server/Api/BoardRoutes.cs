using System.Collections.Concurrent;
using Cubefall.Server.Storage;
using Cubefall.Server.Verification;

namespace Cubefall.Server.Api;

/// <summary>The best-score board, and the replays behind its rows.</summary>
public static class BoardRoutes
{
    public sealed record RowReply(long Rank, string PlayerId, string Name, long Score, int HighestCube, DateTimeOffset Date, string ReplayId);

    public sealed record BoardReply(IReadOnlyList<RowReply> Rows);

    public sealed record BoardsReply(int Width, int Height, IReadOnlyList<BoardFrame> Frames);

    public const int MAX_TOP = 100;
    public const int MAX_AROUND = 50;


    public static RowReply ToReply(BoardRow row) => new(row.Rank, row.AccountId, row.Name, row.Score, row.HighestCube, row.AchievedAt, row.ReplayId);

    public static void Map(RouteGroupBuilder v1)
    {
        v1.MapGet("/leaderboards/best", async (int? top, IGameStore store, TopCache cache, CancellationToken cancel) =>
        {
            var count = top ?? 10;
            if (count is < 1 or > MAX_TOP)
            {
                return Replies.Error(StatusCodes.Status400BadRequest, $"top is 1 to {MAX_TOP}");
            }

            var rows = await cache.GetAsync(() => store.TopAsync(MAX_TOP, cancel)).ConfigureAwait(false);
            return Results.Json(new BoardReply(rows.Take(count).Select(ToReply).ToList()));
        });

        v1.MapGet("/leaderboards/best/around-me", async (int? n, HttpContext context, IGameStore store) =>
        {
            if (await Replies.AccountOfAsync(context, store).ConfigureAwait(false) is not { } account)
            {
                return Replies.Unauthorized();
            }

            var around = n ?? 5;
            if (around is < 0 or > MAX_AROUND)
            {
                return Replies.Error(StatusCodes.Status400BadRequest, $"n is 0 to {MAX_AROUND}");
            }

            var rows = await store.AroundAsync(account.Id, around, context.RequestAborted).ConfigureAwait(false);
            return Results.Json(new BoardReply(rows.Select(ToReply).ToList()));
        });

        v1.MapGet("/replays/{id}", async (string id, IGameStore store, CancellationToken cancel) =>
            await store.FindResultAsync(id, cancel).ConfigureAwait(false) is { } result
                ? Results.Bytes(result.Replay, "application/octet-stream", $"cubefall-{id}.replay")
                : Replies.Error(StatusCodes.Status404NotFound, "no such replay"));

        v1.MapGet("/replays/{id}/boards", async (string id, IGameStore store, IReplayVerifier rules, BoardsCache boards, CancellationToken cancel) =>
        {
            if (boards.TryGet(id, out var kept))
            {
                return Results.Json(kept);
            }

            if (await store.FindResultAsync(id, cancel).ConfigureAwait(false) is not { } result)
            {
                return Replies.Error(StatusCodes.Status404NotFound, "no such replay");
            }

            // A replay kept under rules this server no longer plays cannot be re-run: said, not a server failure.
            IReadOnlyList<BoardFrame> frames;
            try
            {
                frames = rules.Boards(result.Replay);
            }
            catch (UnreadableReplayException e)
            {
                return Replies.Error(StatusCodes.Status422UnprocessableEntity, "the replay cannot be re-run here: " + e.Message);
            }

            var (width, height) = rules.BoardSize;
            var reply = new BoardsReply(width, height, frames);
            boards.Keep(id, reply);
            return Results.Json(reply);
        });
    }
}

/// <summary>
/// The boards of the replays drawn lately, kept per server: a replay never changes, and each re-run
/// costs a whole match's steps, so a page that many open re-runs it once.
/// </summary>
public sealed class BoardsCache
{
    /// <summary>Replays kept at most; past that the cache starts afresh.</summary>
    public const int CAPACITY = 256;

    private readonly ConcurrentDictionary<string, BoardRoutes.BoardsReply> _kept = new();

    public bool TryGet(string replayId, out BoardRoutes.BoardsReply reply) => _kept.TryGetValue(replayId, out reply!);

    public void Keep(string replayId, BoardRoutes.BoardsReply reply)
    {
        if (_kept.Count >= CAPACITY)
        {
            _kept.Clear();
        }

        _kept[replayId] = reply;
    }
}

/// <summary>
/// The top of the board, the same for everyone and read far more often than it changes: read once
/// and kept for a second, and dropped at once when this server accepts a result. (Behind several
/// servers, another server's result shows within that second.)
/// </summary>
public sealed class TopCache(TimeProvider clock)
{
    public static readonly TimeSpan Lifetime = TimeSpan.FromSeconds(1);

    private Kept? _kept;

    private sealed record Kept(IReadOnlyList<BoardRow> Rows, DateTimeOffset Read);

    /// <summary>The top rows (as <paramref name="read"/> gives them), from the cache while they are fresh.</summary>
    public async Task<IReadOnlyList<BoardRow>> GetAsync(Func<Task<IReadOnlyList<BoardRow>>> read)
    {
        if (Volatile.Read(ref _kept) is { } kept && clock.GetUtcNow() - kept.Read < Lifetime)
        {
            return kept.Rows;
        }

        var rows = await read().ConfigureAwait(false);
        Volatile.Write(ref _kept, new Kept(rows, clock.GetUtcNow()));
        return rows;
    }

    /// <summary>A result changed the board: the next read goes to the store.</summary>
    public void Drop() => Volatile.Write(ref _kept, null);
}
