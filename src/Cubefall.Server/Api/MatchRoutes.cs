/*
 * Registers the two routes that carry a match from its start to its scored result. The first
 * creates a match with a random seed and returns it with the rules version; the second takes the
 * raw replay bytes, has the verifier check them and submits the outcome to the store. Score and
 * highest cube come from that check, as the client sends nothing but the replay.
 */
using System.Security.Cryptography;
using Cubefall.Server.Storage;
using Cubefall.Server.Verification;

namespace Cubefall.Server.Api;

/// <summary>
/// Matches and their results. The server hands out each match's seed; a result counts only when its
/// replay, re-run with the game's rules, was played on that seed and gives the score it claims.
/// </summary>
public static class MatchRoutes
{
    public sealed record MatchReply(string MatchId, ulong Seed, int RulesVersion);

    public sealed record ResultReply(string ResultId, string MatchId, long Score, int HighestCube, long? Rank, string ReplayId);

    public static void Map(RouteGroupBuilder v1, ServerOptions options, TimeProvider clock)
    {
        v1.MapPost("/matches", async (HttpContext context, IGameStore store, IReplayVerifier rules) =>
        {
            if (await Replies.AccountOfAsync(context, store).ConfigureAwait(false) is not { } account)
            {
                return Replies.Unauthorized();
            }

            var match = await store.CreateMatchAsync(account.Id, NewSeed(), context.RequestAborted).ConfigureAwait(false);
            return Results.Json(new MatchReply(match.Id, match.Seed, rules.RulesVersion), statusCode: StatusCodes.Status201Created);
        });

        v1.MapPost("/matches/{id}/result", async (string id, HttpContext context, IGameStore store, IReplayVerifier rules, TopCache top, ILogger<ServerApp> log) =>
        {
            if (await Replies.AccountOfAsync(context, store).ConfigureAwait(false) is not { } account)
            {
                return Replies.Unauthorized();
            }

            var match = await store.FindMatchAsync(id, context.RequestAborted).ConfigureAwait(false);
            // Another account's match gets the same 404 as an unknown id, so the reply does not
            // tell that it exists. The test runs before the body is read, so no replay is re-run
            // for it.
            if (match is null || match.AccountId != account.Id)
            {
                return Replies.Error(StatusCodes.Status404NotFound, "no such match for this account");
            }

            var replay = await Replies.ReadBoundedAsync(context.Request, options.MaxReplayBytes, context.RequestAborted).ConfigureAwait(false);
            if (replay is null)
            {
                return Replies.TooLarge(options.MaxReplayBytes);
            }

            ReplayCheck check;
            try
            {
                check = rules.Check(replay);
            }
            catch (UnreadableReplayException e)
            {
                // Bytes that cannot be read as a replay get 400; a readable replay that fails a
                // test below gets 422.
                return Replies.Error(StatusCodes.Status400BadRequest, "the replay cannot be read: " + e.Message);
            }

            // The first failing test gives the reason, so the order decides what the client is
            // told: a replay with both a wrong seed and a wrong rules version is reported for its
            // seed. Null means all three tests passed.
            var refusal = check.Seed != match.Seed ? "the replay was played on another seed than this match's"
                : check.RulesVersion != rules.RulesVersion ? $"the replay was played by rules version {check.RulesVersion}, this server plays {rules.RulesVersion}"
                : !check.ResultAgrees ? "the replay's recorded result is not what its inputs give"
                : null;
            if (refusal is not null)
            {
                log.LogInformation("Result refused for match {MatchId}: {Reason}", id, refusal);
                return Replies.Error(StatusCodes.Status422UnprocessableEntity, refusal);
            }

            var (outcome, result) = await store.SubmitResultAsync(id, account.Id, check.Score, check.HighestCube, replay, clock.GetUtcNow(),
                context.RequestAborted).ConfigureAwait(false);
            switch (outcome)
            {
                case SubmitOutcome.Stored:
                    // Without this drop the player could receive a rank here and still see the
                    // older top rows until the cache expires.
                    top.Drop();
                    var best = await store.BestOfAsync(account.Id, context.RequestAborted).ConfigureAwait(false);
                    // The rank is sent only when this result is the account's best. If the best
                    // row still points to an earlier replay, say one of 900 points against 500
                    // now, the result is stored but its rank is null.
                    var rank = best is not null && best.ReplayId == result!.Id ? best.Rank : (long?)null;
                    // One id serves as both result id and replay id, and the replay routes look
                    // results up by it.
                    return Results.Json(new ResultReply(result!.Id, id, result.Score, result.HighestCube, rank, result.Id));
                case SubmitOutcome.AlreadyHasResult:
                    return Replies.Error(StatusCodes.Status409Conflict, "this match already has another result");
                default:
                    return Replies.Error(StatusCodes.Status404NotFound, "no such match for this account");
            }
        });
    }

    /// <summary>
    /// Eight bytes fill a ulong, so any 64-bit seed can occur, zero included. The cryptographic
    /// generator keeps the next seed from being predicted from earlier ones.
    /// </summary>
    private static ulong NewSeed() => BitConverter.ToUInt64(RandomNumberGenerator.GetBytes(8));
}
