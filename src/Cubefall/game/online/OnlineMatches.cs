using Cubefall.Engine;

/// <summary>
/// Plays matches on the online game services' seeds and sends each finished match's replay there. The
/// server hands out a match and its seed before the match is played; a few such tickets are kept in
/// hand, so a new match never waits for the network, and one played without a ticket (offline, or
/// before the sign-in) is played on a local seed and stays on this computer. Every request runs off the
/// main thread; a result that cannot be sent waits in the client's queue on disk.
/// </summary>
public sealed class OnlineMatches : Component
{
    /// <summary>Tickets kept in hand.</summary>
    public const int TICKETS = 2;

    private readonly Queue<OnlineMatch> _tickets = new();

    // The tickets of matches begun and not yet sent, by seed: a finished match's replay is written a
    // frame or more after it ended, when the next match may already be under way.
    private readonly Dictionary<ulong, OnlineMatch> _inPlay = [];
    private OnlineGameServices? _online;
    private Movement? _movement;
    private MatchRecorder? _recorder;
    private string _playerName = "Player";
    private int _fetching;
    private int _sending;

    /// <summary>Signed in to the server.</summary>
    public bool IsSignedIn => _online?.Account is not null;

    /// <summary>The sign-in has had its answer (or found no server).</summary>
    public bool SignInAnswered { get; private set; }

    /// <summary>Tickets in hand.</summary>
    public int TicketCount => _tickets.Count;

    /// <summary>Results the server accepted this run.</summary>
    public int Accepted { get; private set; }

    /// <summary>Finished matches on a server seed whose replay was handed to the client to send.</summary>
    public int Submitted { get; private set; }

    /// <summary>Sends still under way.</summary>
    public int Sending => Volatile.Read(ref _sending);

    /// <summary>The last result the server accepted.</summary>
    public OnlineResult? LastResult { get; private set; }

    /// <summary>Scene wiring: the client, the board whose matches are played, the recorder whose replays are sent, the name the account gets.</summary>
    public void Init(OnlineGameServices online, Movement movement, MatchRecorder recorder, string playerName)
    {
        _online = online;
        _movement = movement;
        _recorder = recorder;
        _playerName = playerName;
        movement.SeedSource = TakeSeed;
        recorder.FinishedReplayWrittenEvent += OnReplayWritten;
    }

    protected override void Start()
    {
        if (_online is not { } online)
        {
            ConsoleLog.LogError("OnlineMatches. The online game services are not wired");
            return;
        }

        var name = _playerName;
        online.Run(async () =>
        {
            var signedIn = await online.SignInAsync(name).ConfigureAwait(false);
            online.Post(() =>
            {
                SignInAnswered = true;
                if (signedIn)
                {
                    ConsoleLog.Log($"[OnlineServices] Signed in to {online.ServerUrl} as {online.Account!.Name}");
                    FetchTickets();
                }
            });

            // Results that waited from an earlier run go out now.
            if (signedIn)
            {
                await online.FlushAsync().ConfigureAwait(false);
            }
        });
    }

    protected override void OnDestroy()
    {
        if (_movement is { } movement)
        {
            movement.SeedSource = null;
        }

        if (_recorder is { } recorder)
        {
            recorder.FinishedReplayWrittenEvent -= OnReplayWritten;
        }
    }

    // A new match takes a ticket's seed when one is in hand.
    private ulong? TakeSeed()
    {
        var ticket = _tickets.Count > 0 ? _tickets.Dequeue() : null;
        FetchTickets();
        if (ticket is not null)
        {
            _inPlay[ticket.Seed] = ticket;
        }

        return ticket?.Seed;
    }

    private void FetchTickets()
    {
        if (_online is not { Account: not null } online || _tickets.Count >= TICKETS || Interlocked.Exchange(ref _fetching, 1) == 1)
        {
            return;
        }

        online.Run(async () =>
        {
            var ticket = await online.StartMatchAsync().ConfigureAwait(false);
            online.Post(() =>
            {
                Volatile.Write(ref _fetching, 0);
                if (ticket is not null)
                {
                    _tickets.Enqueue(ticket);
                    FetchTickets();
                }
            });
        });
    }

    private void OnReplayWritten(string path)
    {
        if (_online is not { } online || _inPlay.Count == 0)
        {
            return;
        }

        var bytes = Scene.Host.Files.ReadBytes(path, ReplayCodec.MAX_FILE_BYTES);
        ulong seed;
        try
        {
            seed = bytes is null ? 0 : ReplayCodec.Read(bytes).Seed;
        }
        catch (ReplayFormatException e)
        {
            ConsoleLog.LogError("[OnlineServices] A finished match's replay could not be read: " + e.Message);
            return;
        }

        if (bytes is null || !_inPlay.Remove(seed, out var ticket))
        {
            return;
        }

        Submitted++;
        Interlocked.Increment(ref _sending);
        online.Run(async () =>
        {
            try
            {
                var accepted = await online.SubmitAsync(ticket.MatchId, bytes).ConfigureAwait(false);
                online.Post(() =>
                {
                    foreach (var result in accepted)
                    {
                        Accepted++;
                        LastResult = result;
                        ConsoleLog.Log($"[OnlineServices] Result accepted: match {result.MatchId}, score {result.Score}, rank {result.Rank?.ToString(System.Globalization.CultureInfo.InvariantCulture) ?? "-"}");
                    }
                });
            }
            finally
            {
                Interlocked.Decrement(ref _sending);
            }
        });
    }
}
