namespace Cubefall.Engine;

/// <summary>
/// How a simulated ad network behaves, so tests and demos can steer it: how long an ad takes to load,
/// how often a request is filled, whether every request fails, and how long a full-screen ad runs.
/// Read on the network's own thread at each request; set it before the requests it should affect.
/// </summary>
public sealed class AdNetworkSettings
{
    private volatile float _loadDelaySeconds = 2f;
    private volatile float _fillRate = 1f;
    private volatile bool _fails;
    private volatile float _adSeconds = 5f;

    /// <summary>Seconds on the network's clock from a load request to its answer.</summary>
    public float LoadDelaySeconds
    {
        get => _loadDelaySeconds;
        set => _loadDelaySeconds = Math.Max(0f, value);
    }

    /// <summary>The share of load requests that get an ad, from 0 (none) to 1 (all).</summary>
    public float FillRate
    {
        get => _fillRate;
        set => _fillRate = Math.Clamp(value, 0f, 1f);
    }

    /// <summary>Whether every load request fails with an error (a network that is down).</summary>
    public bool Fails
    {
        get => _fails;
        set => _fails = value;
    }

    /// <summary>Seconds a full-screen ad counts down before its close control (or its reward) comes.</summary>
    public float AdSeconds
    {
        get => _adSeconds;
        set => _adSeconds = Math.Max(0f, value);
    }
}
