/*
 * Registers the routes that create an account, read the caller's own and rename it. Both routes
 * that take a name get it through ReadNameAsync and return its error result unchanged when there
 * is one. The two "/accounts/me" routes take the account from Replies.AccountOfAsync and answer
 * Unauthorized when it gives null, so no account id is ever read from the body.
 */
using System.Text.Json;
using Cubefall.Server.Auth;
using Cubefall.Server.Storage;

namespace Cubefall.Server.Api;

/// <summary>Accounts: a display name gets an id and a bearer token; the token renames its own account only.</summary>
public static class AccountRoutes
{
    public sealed record NameRequest(string? Name);

    public sealed record NewAccountReply(string AccountId, string Name, string Token);

    public sealed record AccountReply(string AccountId, string Name);

    public static void Map(RouteGroupBuilder v1, ServerOptions options)
    {
        v1.MapPost("/accounts", async (HttpContext context, IGameStore store) =>
        {
            var request = await ReadNameAsync(context, options).ConfigureAwait(false);
            if (request.Error is not null)
            {
                return request.Error;
            }

            var token = Tokens.NewToken();
            // The store is given only the hash; the token itself goes out in the reply below, the
            // one place these routes send it.
            var account = await store.CreateAccountAsync(request.Name!, Tokens.Hash(token), context.RequestAborted).ConfigureAwait(false);
            context.Items[typeof(Account)] = account;
            return Results.Json(new NewAccountReply(account.Id, account.Name, token), statusCode: StatusCodes.Status201Created);
        });

        v1.MapGet("/accounts/me", async (HttpContext context, IGameStore store) =>
            await Replies.AccountOfAsync(context, store).ConfigureAwait(false) is { } account
                ? Results.Json(new AccountReply(account.Id, account.Name))
                : Replies.Unauthorized());

        v1.MapPut("/accounts/me", async (HttpContext context, IGameStore store) =>
        {
            // The caller is settled before the body is read, so a request without an account gets
            // Unauthorized whatever it sent.
            if (await Replies.AccountOfAsync(context, store).ConfigureAwait(false) is not { } account)
            {
                return Replies.Unauthorized();
            }

            var request = await ReadNameAsync(context, options).ConfigureAwait(false);
            if (request.Error is not null)
            {
                return request.Error;
            }

            await store.RenameAccountAsync(account.Id, request.Name!, context.RequestAborted).ConfigureAwait(false);
            return Results.Json(new AccountReply(account.Id, request.Name!));
        });
    }

    /// <summary>
    /// Exactly one half of the result is meant to be set: callers test Error and then use Name with
    /// "!", so each failure path must supply an Error.
    /// </summary>
    private static async Task<(string? Name, IResult? Error)> ReadNameAsync(HttpContext context, ServerOptions options)
    {
        var body = await Replies.ReadBoundedAsync(context.Request, options.MaxJsonBytes, context.RequestAborted).ConfigureAwait(false);
        if (body is null)
        {
            return (null, Replies.TooLarge(options.MaxJsonBytes));
        }

        NameRequest? request;
        try
        {
            request = JsonSerializer.Deserialize<NameRequest>(body, JsonSerializerOptions.Web);
        }
        catch (JsonException)
        {
            return (null, Replies.Error(StatusCodes.Status400BadRequest, "the body must be a JSON object with a \"name\""));
        }

        // A body of the JSON literal null deserializes to a null request without throwing, hence
        // "request?.Name"; the "request!" after it relies on IsValidName refusing null.
        return Replies.IsValidName(request?.Name)
            ? (request!.Name, null)
            : (null, Replies.Error(StatusCodes.Status400BadRequest, "a name has 1 to 32 characters and no control characters"));
    }
}
