/*
 * Builds the public HTML pages and serves the script and stylesheet they link to. The page
 * handlers fetch board rows and hand them to Page, which writes the whole document into one
 * string. Script and stylesheet are embedded resources, read once and then served from memory.
 * Each row's Watch button carries the replay id with which board.js opens the viewer section at
 * the end of the page.
 */
using System.Globalization;
using System.Net;
using System.Reflection;
using System.Text;
using Cubefall.Server.Api;
using Cubefall.Server.Storage;

namespace Cubefall.Server.Pages;

/// <summary>
/// The public board pages, rendered on the server: the top hundred at <c>/</c> and a player's place at
/// <c>/players/{id}</c>. Names are always encoded as text; the only script is the page's own file,
/// and the content policy forbids any other.
/// </summary>
public static class BoardPages
{
    /// <summary>
    /// Everything is denied first, then scripts, styles, images and fetches from the page's own
    /// origin are allowed again. An inline script or style added to the HTML below would be
    /// blocked, so such code belongs in the two static files. board.js needs connect-src to fetch
    /// its boards.
    /// </summary>
    private const string POLICY =
        "default-src 'none'; script-src 'self'; style-src 'self'; img-src 'self'; connect-src 'self'; base-uri 'none'; form-action 'none'; frame-ancestors 'none'";

    /// <summary>
    /// These load while the type is initialised, so a missing resource makes the class unusable
    /// instead of giving a page without its script.
    /// </summary>
    private static readonly string _script = ReadResource("board.js");
    private static readonly string _style = ReadResource("board.css");

    public static void Map(WebApplication app)
    {
        app.MapGet("/", async (HttpContext context, IGameStore store, TopCache cache) =>
        {
            // The cache is shared with the leaderboard route, which cuts its reply from the same
            // rows. Both must read MAX_TOP: a smaller number here would leave that route short of
            // rows.
            var rows = await cache.GetAsync(() => store.TopAsync(BoardRoutes.MAX_TOP, context.RequestAborted)).ConfigureAwait(false);
            return Page(context, "Cubefall — best scores", "Best scores", rows, null);
        });

        app.MapGet("/players/{id}", async (string id, HttpContext context, IGameStore store) =>
        {
            var account = await store.FindAccountAsync(id, context.RequestAborted).ConfigureAwait(false);
            if (account is null)
            {
                // The content result built by Page sets no status of its own, so the 404 set here
                // stays.
                context.Response.StatusCode = StatusCodes.Status404NotFound;
                return Page(context, "Cubefall — no such player", "No such player", [], null);
            }

            // These rows differ from player to player, so they bypass the shared TopCache.
            var rows = await store.AroundAsync(account.Id, 10, context.RequestAborted).ConfigureAwait(false);
            return Page(context, "Cubefall — " + account.Name, account.Name, rows, account.Id);
        });

        app.MapGet("/static/board.js", () => Results.Text(_script, "text/javascript; charset=utf-8"));
        app.MapGet("/static/board.css", () => Results.Text(_style, "text/css; charset=utf-8"));
    }

    private static IResult Page(HttpContext context, string title, string heading, IReadOnlyList<BoardRow> rows, string? highlight)
    {
        context.Response.Headers.ContentSecurityPolicy = POLICY;
        var html = new StringBuilder(8192);
        html.Append("<!DOCTYPE html><html lang=\"en\"><head><meta charset=\"utf-8\">")
            .Append("<meta name=\"viewport\" content=\"width=device-width, initial-scale=1\">")
            .Append("<title>").Append(Encode(title)).Append("</title>")
            .Append("<link rel=\"stylesheet\" href=\"/static/board.css\"></head><body><main>")
            .Append("<h1>").Append(Encode(heading)).Append("</h1>");
        // Only the page of a player that was found passes an account id, so the board at / and the
        // 404 page get no link back.
        if (highlight is not null)
        {
            html.Append("<p><a href=\"/\">All best scores</a></p>");
        }

        if (rows.Count == 0)
        {
            html.Append("<p class=\"empty\">No scores yet.</p>");
        }
        else
        {
            html.Append("<table><thead><tr><th class=\"num\">#</th><th>Player</th><th class=\"num\">Score</th>")
                .Append("<th class=\"num\">Highest</th><th class=\"date\">Date</th><th></th></tr></thead><tbody>");
            foreach (var row in rows)
            {
                // The encoded name is used both as cell text and inside the data-name attribute.
                // HtmlEncode replaces quotes as well, so a name cannot end the attribute, and the
                // browser decodes it again before board.js reads it.
                var name = Encode(row.Name);
                // With a null highlight no row is marked. The account id is escaped twice on
                // purpose, first for the URL path and then for the HTML attribute. The date is the
                // UTC day, so a score made at 23:30 at -02:00 shows the following day.
                html.Append(row.AccountId == highlight ? "<tr class=\"me\">" : "<tr>")
                    .Append("<td class=\"num\">").Append(row.Rank.ToString(CultureInfo.InvariantCulture)).Append("</td>")
                    .Append("<td class=\"name\"><a href=\"/players/").Append(Encode(Uri.EscapeDataString(row.AccountId))).Append("\">").Append(name).Append("</a></td>")
                    .Append("<td class=\"num\">").Append(row.Score.ToString(CultureInfo.InvariantCulture)).Append("</td>")
                    .Append("<td class=\"num\">").Append(row.HighestCube.ToString(CultureInfo.InvariantCulture)).Append("</td>")
                    .Append("<td class=\"date\">").Append(row.AchievedAt.UtcDateTime.ToString("yyyy-MM-dd", CultureInfo.InvariantCulture)).Append("</td>")
                    .Append("<td><button type=\"button\" data-replay=\"").Append(Encode(row.ReplayId)).Append("\" data-name=\"").Append(name)
                    .Append("\">Watch</button></td></tr>");
            }

            html.Append("</tbody></table>");
        }

        // board.js looks these elements up by id and does nothing if one is missing, so ids must
        // change in both places. The script tag comes last so that the elements exist when it
        // runs.
        html.Append("<section id=\"viewer\" hidden><h2 id=\"viewer-title\"></h2>")
            .Append("<canvas id=\"board\" width=\"320\" height=\"680\"></canvas>")
            .Append("<div class=\"controls\"><button type=\"button\" id=\"play\">Play</button>")
            .Append("<input type=\"range\" id=\"seek\" min=\"0\" max=\"0\" value=\"0\" aria-label=\"Position in the replay\"></div>")
            .Append("<p id=\"viewer-status\" aria-live=\"polite\"></p></section>")
            .Append("<script src=\"/static/board.js\"></script></main></body></html>");
        return Results.Content(html.ToString(), "text/html; charset=utf-8");
    }

    private static string Encode(string text) => WebUtility.HtmlEncode(text);

    private static string ReadResource(string name)
    {
        // The lookup needs the full, case-sensitive resource name, such as
        // Cubefall.Server.Pages.board.js, and gives null when nothing matches.
        using var stream = Assembly.GetExecutingAssembly().GetManifestResourceStream("Cubefall.Server.Pages." + name)
            ?? throw new InvalidOperationException("The page resource " + name + " is missing from the build.");
        using var reader = new StreamReader(stream);
        return reader.ReadToEnd();
    }
}
