namespace Cubefall.Engine;

/// <summary>
/// What the two simulated ad networks share: their settings, the thread they report on, the fill draw,
/// and the presenters that show their ads. A load request is answered on the network's thread after the
/// load delay: an error when the network fails, no fill by the fill rate, else an ad.
/// </summary>
public abstract class SimulatedAdNetwork
{
    private readonly Random _fillRandom;

    /// <param name="clock">The clock the load delays and the network's timings run on (the host's; the system's when null).</param>
    protected SimulatedAdNetwork(string name, AdNetworkSettings settings, IFullScreenAdPresenter? fullScreen, int? seed, TimeProvider? clock)
    {
        Name = name;
        Settings = settings;
        FullScreen = fullScreen;
        Thread = new AdSdkThread(name + " SDK", clock);
        _fillRandom = seed is { } s ? new Random(s) : new Random();
    }

    /// <summary>The network's name, shown on its ads.</summary>
    public string Name { get; }

    public AdNetworkSettings Settings { get; }

    /// <summary>The thread every callback of this network runs on.</summary>
    public AdSdkThread Thread { get; }

    public IFullScreenAdPresenter? FullScreen { get; }

    /// <summary>The error text of a failed request.</summary>
    public const string ERROR_INTERNAL = "Internal error";

    /// <summary>The error text of a request without an ad.</summary>
    public const string ERROR_NO_FILL = "No fill";

    /// <summary>Answers a load request on the network's thread after the load delay.</summary>
    internal void Load(Action loaded, Action<string> failed)
    {
        Thread.PostAfter(TimeSpan.FromSeconds(Settings.LoadDelaySeconds), () =>
        {
            if (Settings.Fails)
            {
                failed(ERROR_INTERNAL);
            }
            else if (!DrawFill())
            {
                failed(ERROR_NO_FILL);
            }
            else
            {
                loaded();
            }
        });
    }

    /// <summary>
    /// Shows a full-screen ad (main thread): the presenter's reports are passed to the network's thread.
    /// False when there is no presenter or one is shown already.
    /// </summary>
    internal bool Present(FullScreenAdKind kind, Action shown, Action countdownEnded, Action<bool> closed) =>
        FullScreen is not null && FullScreen.Present(new FullScreenAd(
            Name,
            kind,
            Settings.AdSeconds,
            () => Thread.Post(shown),
            () => Thread.Post(countdownEnded),
            finished => Thread.Post(() => closed(finished))));

    private bool DrawFill()
    {
        var rate = Settings.FillRate;
        lock (_fillRandom)
        {
            return rate >= 1f || _fillRandom.NextDouble() < rate;
        }
    }
}
