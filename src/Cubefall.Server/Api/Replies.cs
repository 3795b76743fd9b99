using Cubefall.Server.Auth;
using Cubefall.Server.Storage;

namespace Cubefall.Server.Api;

/// <summary>The pieces every route shares: error replies in one shape, bounded bodies, the caller's account.</summary>
public static class Replies
{
    /// <summary>An error reply: a status and one sentence, never a stack trace or SQL.</summary>
    public static IResult Error(int status, string message) => Results.Json(new ErrorReply(message), statusCode: status);

    /// <summary>The body of an error reply.</summary>
    public sealed record ErrorReply(string Error);

    public static IResult Unauthorized() => Error(StatusCodes.Status401Unauthorized, "a valid bearer token is needed");

    public static IResult TooLarge(int limit) => Error(StatusCodes.Status413PayloadTooLarge, $"the body may hold at most {limit} bytes");

    /// <summary>Reads the body whole when it holds at most <paramref name="limit"/> bytes; null when it holds more.</summary>
    public static async Task<byte[]?> ReadBoundedAsync(HttpRequest request, int limit, CancellationToken cancel)
    {
        if (request.ContentLength is { } declared && declared > limit)
        {
            return null;
        }

        using var buffer = new MemoryStream();
        var chunk = new byte[16 * 1024];
        int read;
        while ((read = await request.Body.ReadAsync(chunk, cancel).ConfigureAwait(false)) > 0)
        {
            if (buffer.Length + read > limit)
            {
                return null;
            }

            buffer.Write(chunk, 0, read);
        }

        return buffer.ToArray();
    }

    /// <summary>The account the request's bearer token belongs to, or null.</summary>
    public static async Task<Account?> AccountOfAsync(HttpContext context, IGameStore store)
    {
        if (context.Items.TryGetValue(typeof(Account), out var known))
        {
            return known as Account;
        }

        var token = Tokens.FromHeader(context.Request.Headers.Authorization);
        var account = token is null ? null : await store.FindAccountByTokenHashAsync(Tokens.Hash(token), context.RequestAborted).ConfigureAwait(false);
        context.Items[typeof(Account)] = account;
        return account;
    }

    /// <summary>A display name: 1 to 32 characters, no control characters; kept exactly as sent.</summary>
    public static bool IsValidName(string? name) =>
        name is { Length: > 0 and <= 32 } && !name.Any(char.IsControl) && !string.IsNullOrWhiteSpace(name);
}
