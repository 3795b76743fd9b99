using System.Globalization;

namespace Cubefall.Server;

/// <summary>The server's settings, from the command line.</summary>
public sealed class ServerOptions
{
    /// <summary>The store: <c>sqlite:PATH</c> or <c>postgres:CONNECTION</c>.</summary>
    public string Database { get; set; } = "sqlite:cubefall-server.db";

    /// <summary>Where to listen (<c>--urls</c>, separated by semicolons).</summary>
    public string Urls { get; set; } = "http://127.0.0.1:5080";

    /// <summary>Requests a minute from one address; 0 turns the limit off.</summary>
    public int RequestsPerMinutePerAddress { get; set; } = 600;

    /// <summary>Requests a minute with one token; 0 turns the limit off.</summary>
    public int RequestsPerMinutePerAccount { get; set; } = 300;

    /// <summary>The largest replay a result may carry.</summary>
    public int MaxReplayBytes { get; set; } = 256 * 1024;

    /// <summary>The largest save a slot may hold.</summary>
    public int MaxSaveBytes { get; set; } = 256 * 1024;

    /// <summary>The largest JSON body (accounts, events).</summary>
    public int MaxJsonBytes { get; set; } = 64 * 1024;

    /// <summary>Write the address the server listens on into this file once it listens (for scripts and tests).</summary>
    public string? UrlFile { get; set; }

    /// <summary>Also stop when standard input closes, so a parent script that ends takes the server along.</summary>
    public bool UntilStdinCloses { get; set; }

    public const string USAGE = """
        Usage: cubefall-server [--db sqlite:PATH | --db postgres:CONNECTION] [--urls URLS] [options]
          --db sqlite:PATH          the embedded database file (default sqlite:cubefall-server.db)
          --db postgres:CONNECTION  a PostgreSQL connection string (Host=...;Port=...;Username=...;Database=...)
          --urls URLS               where to listen (default http://127.0.0.1:5080; port 0 picks a free one)
          --url-file FILE           write the address the server listens on into FILE
          --rate-per-address N      requests a minute from one address (default 600, 0 = no limit)
          --rate-per-account N      requests a minute with one token (default 300, 0 = no limit)
          --max-replay-bytes N      the largest replay a result may carry (default 262144)
          --until-stdin-closes      also stop when standard input closes
        The server stops on Ctrl+C or SIGTERM. Exit codes: 0 stopped, 2 bad options, 1 failed to start.
        """;

    /// <summary>Reads the command line; null with a message when an option is unknown or incomplete.</summary>
    public static ServerOptions? Parse(IReadOnlyList<string> args, out string? error)
    {
        var options = new ServerOptions();
        error = null;
        for (var i = 0; i < args.Count; i++)
        {
            if (args[i] == "--until-stdin-closes")
            {
                options.UntilStdinCloses = true;
                continue;
            }

            var value = i + 1 < args.Count ? args[i + 1] : null;
            var ok = value is not null;
            switch (args[i])
            {
                case "--db" when ok && (value!.StartsWith("sqlite:", StringComparison.Ordinal) || value.StartsWith("postgres:", StringComparison.Ordinal)):
                    options.Database = value;
                    break;
                case "--urls" when ok && value!.Length > 0:
                    options.Urls = value;
                    break;
                case "--url-file" when ok && value!.Length > 0:
                    options.UrlFile = value;
                    break;
                case "--rate-per-address" when ok && TryCount(value!, out var perAddress):
                    options.RequestsPerMinutePerAddress = perAddress;
                    break;
                case "--rate-per-account" when ok && TryCount(value!, out var perAccount):
                    options.RequestsPerMinutePerAccount = perAccount;
                    break;
                case "--max-replay-bytes" when ok && TryCount(value!, out var bytes) && bytes > 0:
                    options.MaxReplayBytes = bytes;
                    break;
                default:
                    error = $"Unknown or incomplete option '{args[i]}'.";
                    return null;
            }

            i++;
        }

        return options;
    }

    private static bool TryCount(string text, out int value) =>
        int.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out value);
}
