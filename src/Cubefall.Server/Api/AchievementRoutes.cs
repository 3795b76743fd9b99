/*
 * Registers two routes on the shared v1 group: one lists the caller's achievements, the other
 * unlocks a single one by id. Both resolve the account first and answer 401 without one, so every
 * achievement call to the store carries a known account id.
 */
using System.Text.RegularExpressions;
using Cubefall.Server.Storage;

namespace Cubefall.Server.Api;

/// <summary>Achievements of the caller's account: unlocking is idempotent and keeps the first time.</summary>
public static partial class AchievementRoutes
{
    public sealed record AchievementReply(string Id, DateTimeOffset UnlockedAt);

    public sealed record AchievementsReply(IReadOnlyList<AchievementReply> Achievements);

    [GeneratedRegex("^[A-Za-z0-9_.-]{1,64}$")]
    private static partial Regex AchievementId();

    public static void Map(RouteGroupBuilder v1, TimeProvider clock)
    {
        v1.MapGet("/achievements", async (HttpContext context, IGameStore store) =>
        {
            if (await Replies.AccountOfAsync(context, store).ConfigureAwait(false) is not { } account)
            {
                return Replies.Unauthorized();
            }

            var list = await store.AchievementsAsync(account.Id, context.RequestAborted).ConfigureAwait(false);
            // An empty list from the store becomes a 200 with an empty array, not a 404.
            return Results.Json(new AchievementsReply(list.Select(a => new AchievementReply(a.AchievementId, a.UnlockedAt)).ToList()));
        });

        v1.MapPut("/achievements/{id}", async (string id, HttpContext context, IGameStore store) =>
        {
            if (await Replies.AccountOfAsync(context, store).ConfigureAwait(false) is not { } account)
            {
                return Replies.Unauthorized();
            }

            // The account test comes first, so a caller without a valid token gets 401 even for a
            // malformed id. An id of 65 letters ends here with 400 and is not written.
            if (!AchievementId().IsMatch(id))
            {
                return Replies.Error(StatusCodes.Status400BadRequest, "an achievement id has 1 to 64 letters, digits, '.', '-' or '_'");
            }

            // The server's time goes along on every call, repeats included, so keeping the first
            // time is up to the store.
            await store.UnlockAchievementAsync(account.Id, id, clock.GetUtcNow(), context.RequestAborted).ConfigureAwait(false);
            return Results.NoContent();
        });
    }
}
