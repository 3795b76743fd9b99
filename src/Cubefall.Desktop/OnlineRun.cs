using System.Diagnostics;
using System.Globalization;
using Cubefall.Engine;

namespace Cubefall.Desktop;

/// <summary>
/// A headless run against the online game services: it waits for the sign-in and a ticket before the
/// first counted match (which then begins on the server's seed), for a ticket before each next match,
/// and at the end until every finished match's result has been answered. Waiting here is a tool's, not
/// a frame's: no window is drawn, and each wait is bounded.
/// </summary>
public sealed class OnlineRun
{
    private static readonly TimeSpan _answerLimit = TimeSpan.FromSeconds(30);
    private readonly OnlineGameServices _client;
    private readonly OnlineMatches _matches;

    private OnlineRun(OnlineGameServices client, OnlineMatches matches)
    {
        _client = client;
        _matches = matches;
    }

    /// <summary>Signed in with a ticket in hand, and the match in play is the ticket's.</summary>
    public bool Ready { get; private set; }

    public static OnlineRun? Begin(Scene scene, OnlineGameServices client, GameManager gameManager)
    {
        if (scene.FindComponent<OnlineMatches>() is not { } matches)
        {
            ConsoleLog.LogError("Headless: the online matches are not wired");
            return null;
        }

        var run = new OnlineRun(client, matches);

        // The first frame starts the components (the sign-in among them); the match it deals is a local one.
        scene.Tick(FixedSteps.STEP_SECONDS);
        run.WaitFor(() => matches.SignInAnswered && (!matches.IsSignedIn || matches.TicketCount > 0));
        run.Ready = matches.IsSignedIn && matches.TicketCount > 0;
        if (run.Ready)
        {
            gameManager.RestartGame();
        }

        return run;
    }

    /// <summary>Before a new match: a ticket in hand, so that it is played on a server seed.</summary>
    public void WaitForTicket() => WaitFor(() => _matches.TicketCount > 0);

    /// <summary>Lets every finished match reach the server; prints what it took; the run's exit code.</summary>
    public int Finish(Scene scene, int matches)
    {
        var clock = Stopwatch.StartNew();
        while ((_matches.Submitted < matches || _matches.Sending > 0) && clock.Elapsed < _answerLimit)
        {
            scene.Tick(FixedSteps.STEP_SECONDS);
            if (_matches.Submitted >= matches)
            {
                Thread.Sleep(5);
            }
        }

        _client.DeliverCallbacks();
        var waiting = _client.WaitingResults;
        ConsoleLog.LogNotice(string.Format(CultureInfo.InvariantCulture,
            "Online: {0} results sent to {1}, {2} accepted, {3} waiting{4}.",
            _matches.Submitted, _client.ServerUrl, _matches.Accepted, waiting,
            _matches.LastResult is { } last ? $"; the last scored {last.Score}, rank {last.Rank?.ToString(CultureInfo.InvariantCulture) ?? "-"}" : ""));
        return _matches.Accepted >= matches && waiting == 0 ? DesktopGame.EXIT_OK : DesktopGame.EXIT_ONLINE;
    }

    private bool WaitFor(Func<bool> done)
    {
        var clock = Stopwatch.StartNew();
        while (!done() && clock.Elapsed < _answerLimit)
        {
            Thread.Sleep(5);
            _client.DeliverCallbacks();
        }

        return done();
    }
}
