/*
 * Accepts a posted JSON batch of analytics events, checks it and appends it to the store in one
 * call. The handler looks up an optional account, reads the body within the byte limit and passes
 * it to Parse, which gives a full list or null. One malformed event makes the whole batch null, so
 * nothing of it is appended.
 */
using System.Text.Json;
using Cubefall.Server.Storage;

namespace Cubefall.Server.Api;

/// <summary>Analytics batches: up to a hundred named events with their parameters, from a player with or without an account.</summary>
public static class EventRoutes
{
    public const int MAX_EVENTS = 100;

    public sealed record EventsReply(int Accepted);

    public static void Map(RouteGroupBuilder v1, ServerOptions options, TimeProvider clock)
    {
        v1.MapPost("/events", async (HttpContext context, IGameStore store) =>
        {
            // A null account is not refused: the batch is then appended with a null account id.
            var account = await Replies.AccountOfAsync(context, store).ConfigureAwait(false);
            var body = await Replies.ReadBoundedAsync(context.Request, options.MaxJsonBytes, context.RequestAborted).ConfigureAwait(false);
            if (body is null)
            {
                return Replies.TooLarge(options.MaxJsonBytes);
            }

            // One clock reading serves the whole batch, so its events without a usable time share
            // one stamp.
            var events = Parse(body, clock.GetUtcNow());
            if (events is null)
            {
                return Replies.Error(StatusCodes.Status400BadRequest,
                    $"the body is {{\"events\":[{{\"name\":\"...\",\"parameters\":{{...}}}}]}} with 1 to {MAX_EVENTS} events");
            }

            await store.AppendEventsAsync(account?.Id, events, context.RequestAborted).ConfigureAwait(false);
            return Results.Json(new EventsReply(events.Count), statusCode: StatusCodes.Status202Accepted);
        });
    }

    // {"events":[{"name":"level_start","at":"2026-12-31T10:00:00Z","parameters":{"level":3}}]}
    private static List<EventRecord>? Parse(byte[] body, DateTimeOffset now)
    {
        try
        {
            using var document = JsonDocument.Parse(body);
            // The kind tests must precede the calls they guard: TryGetProperty throws
            // InvalidOperationException on a non-object, GetArrayLength on a non-array, and the
            // catch below takes only JsonException. An empty array is refused, as are 101 events.
            if (document.RootElement.ValueKind != JsonValueKind.Object
                || !document.RootElement.TryGetProperty("events", out var list)
                || list.ValueKind != JsonValueKind.Array
                || list.GetArrayLength() is < 1 or > MAX_EVENTS)
            {
                return null;
            }

            var events = new List<EventRecord>();
            foreach (var item in list.EnumerateArray())
            {
                if (item.ValueKind != JsonValueKind.Object
                    || !item.TryGetProperty("name", out var name) || name.ValueKind != JsonValueKind.String
                    || name.GetString() is not { Length: > 0 and <= 64 } text)
                {
                    return null;
                }

                // A missing or unparsable time does not refuse the event, it falls back to the
                // server's time.
                var at = item.TryGetProperty("at", out var when) && when.ValueKind == JsonValueKind.String && when.TryGetDateTimeOffset(out var stamp)
                    ? stamp
                    : now;
                // The raw text is a string of its own, so it outlives the document, which is
                // disposed on return. Parameters that are not an object, such as an array, become
                // an empty object.
                var parameters = item.TryGetProperty("parameters", out var p) && p.ValueKind == JsonValueKind.Object ? p.GetRawText() : "{}";
                events.Add(new EventRecord(text, at, parameters));
            }

            return events;
        }
        catch (JsonException)
        {
            return null;
        }
    }
}
