/*
 * Registers GET, PUT and DELETE for an account's named save slots. Each handler resolves the
 * account, checks the slot name and then calls the store, which decides whether a tag still
 * matches. Tags are quoted in the headers and bare in the store calls; Quote and TryUnquote
 * convert between the two. The ETag of a GET or a successful PUT is what the client names in
 * If-Match on its next write.
 */
using System.Text.RegularExpressions;
using Cubefall.Server.Storage;
using Microsoft.Net.Http.Headers;

namespace Cubefall.Server.Api;

/// <summary>
/// Cloud saves with version tags. A write names the tag it read (<c>If-Match</c>); a stale tag gets
/// 412 and the current tag, and the client merges as its cloud policy does and writes again. A slot
/// that does not exist yet is written without a tag (or with <c>If-None-Match: *</c>).
/// </summary>
public static partial class SaveRoutes
{
    [GeneratedRegex("^[A-Za-z0-9_-]{1,64}$")]
    private static partial Regex SlotName();

    public static void Map(RouteGroupBuilder v1, ServerOptions options, TimeProvider clock)
    {
        MapDelete(v1);
        v1.MapGet("/saves/{slot}", async (string slot, HttpContext context, IGameStore store) =>
        {
            if (await Replies.AccountOfAsync(context, store).ConfigureAwait(false) is not { } account)
            {
                return Replies.Unauthorized();
            }

            if (!SlotName().IsMatch(slot))
            {
                return Replies.Error(StatusCodes.Status400BadRequest, "a slot name has 1 to 64 letters, digits, '-' or '_'");
            }

            if (await store.ReadSaveAsync(account.Id, slot, context.RequestAborted).ConfigureAwait(false) is not { } save)
            {
                return Replies.Error(StatusCodes.Status404NotFound, "no save in this slot");
            }

            context.Response.Headers.ETag = Quote(save.ETag);
            // The "R" format converts a DateTimeOffset to UTC and writes the date form HTTP uses,
            // so 12:00 at +02:00 is sent as 10:00 GMT.
            context.Response.Headers.LastModified = save.UpdatedAt.ToString("R", System.Globalization.CultureInfo.InvariantCulture);
            return Results.Bytes(save.Data, "application/octet-stream");
        });

        v1.MapPut("/saves/{slot}", async (string slot, HttpContext context, IGameStore store) =>
        {
            if (await Replies.AccountOfAsync(context, store).ConfigureAwait(false) is not { } account)
            {
                return Replies.Unauthorized();
            }

            if (!SlotName().IsMatch(slot))
            {
                return Replies.Error(StatusCodes.Status400BadRequest, "a slot name has 1 to 64 letters, digits, '-' or '_'");
            }

            var data = await Replies.ReadBoundedAsync(context.Request, options.MaxSaveBytes, context.RequestAborted).ConfigureAwait(false);
            if (data is null)
            {
                return Replies.TooLarge(options.MaxSaveBytes);
            }

            var ifMatch = context.Request.Headers[HeaderNames.IfMatch].ToString();
            string? tag = null;
            // A missing header leaves the tag null, which tells the store that the client knows of
            // no save here. A malformed header must not pass for a missing one, so it gets 400.
            // Several If-Match values are joined with commas by ToString and then fail in
            // TryUnquote on their inner quotes.
            if (ifMatch.Length > 0 && !TryUnquote(ifMatch, out tag))
            {
                return Replies.Error(StatusCodes.Status400BadRequest, "If-Match names one quoted tag");
            }

            var (outcome, saved) = await store.WriteSaveAsync(account.Id, slot, data, tag, clock.GetUtcNow(), context.RequestAborted).ConfigureAwait(false);
            if (outcome == SaveWriteOutcome.Stale)
            {
                // The write has already been refused, so this read only serves the reply, giving
                // the client the tag to merge against. The slot may have been emptied in between;
                // the 412 then carries no ETag.
                var current = await store.ReadSaveAsync(account.Id, slot, context.RequestAborted).ConfigureAwait(false);
                if (current is not null)
                {
                    context.Response.Headers.ETag = Quote(current.ETag);
                }

                // A null tag here means the client wrote as if the slot were empty, so the message
                // asks for a tag instead of calling one outdated.
                return Replies.Error(StatusCodes.Status412PreconditionFailed,
                    tag is null ? "the slot holds a save: name its tag in If-Match" : "the save changed since this tag was read");
            }

            context.Response.Headers.ETag = Quote(saved!.ETag);
            return Results.NoContent();
        });
    }

    private static void MapDelete(RouteGroupBuilder v1) =>
        v1.MapDelete("/saves/{slot}", async (string slot, HttpContext context, IGameStore store) =>
        {
            if (await Replies.AccountOfAsync(context, store).ConfigureAwait(false) is not { } account)
            {
                return Replies.Unauthorized();
            }

            if (!SlotName().IsMatch(slot))
            {
                return Replies.Error(StatusCodes.Status400BadRequest, "a slot name has 1 to 64 letters, digits, '-' or '_'");
            }

            // No tag is passed, so the delete applies to whichever version the slot holds. A false
            // from the store becomes 404.
            return await store.DeleteSaveAsync(account.Id, slot, context.RequestAborted).ConfigureAwait(false)
                ? Results.NoContent()
                : Replies.Error(StatusCodes.Status404NotFound, "no save in this slot");
        });

    private static string Quote(string tag) => "\"" + tag + "\"";

    private static bool TryUnquote(string header, out string? tag)
    {
        tag = null;
        var text = header.Trim();
        // If-Match compares tags strongly, and a weak tag can never match that way, so it is
        // refused instead of being stripped of its prefix.
        if (text.StartsWith("W/", StringComparison.Ordinal))
        {
            return false;
        }

        // The length test comes first because it guards the indexing, and it asks for at least one
        // character between the quotes: a bare pair of quotes has length 2 and fails. An unquoted
        // tag and * fail too. A quoted a1 has length 4 and yields a1.
        if (text.Length < 3 || text[0] != '"' || text[^1] != '"' || text.AsSpan(1, text.Length - 2).Contains('"'))
        {
            return false;
        }

        tag = text[1..^1];
        return true;
    }
}
