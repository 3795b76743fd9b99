using Cubefall.Engine;
using Nox.Game.Core;

namespace Nox.Game.Ads;

/// <summary>
/// One ad network as the ad manager sees it: a name, a switch and a share that the remote configuration
/// can override, whether a rewarded video is ready, a show request, and three events — loaded, ended
/// with a result, closed — raised on the thread the network's SDK called from.
/// </summary>
public abstract class BaseAdService : Component
{
    protected bool _isOn = true;
    protected int _chance = 100;
    private Action<string>? _logAction;

    /// <summary>A rewarded video is ready (the adapter as argument).</summary>
    public event Action<BaseAdService>? OnVideoLoadedEvent;

    /// <summary>A rewarded video ended with a result.</summary>
    public event Action<VideoEndedResult, BaseAdService>? OnVideoEndedEvent;

    /// <summary>A rewarded video was closed.</summary>
    public event Action? OnVideoClosedEvent;

    public abstract string ServiceName { get; }

    public virtual bool IsOn => _isOn;

    public virtual int Chance => _chance;

    /// <summary>The remote configuration key of the switch.</summary>
    public abstract string IsEnabledConfigKey { get; }

    /// <summary>The remote configuration key of the share.</summary>
    public abstract string ChanceConfigKey { get; }

    /// <summary>Scene setting: the switch and share used until the remote configuration says otherwise.</summary>
    public void SetDefaults(bool isOn, int chance)
    {
        _isOn = isOn;
        _chance = chance;
    }

    /// <summary>Whether the network exists in this build.</summary>
    public abstract bool IsAvailable();

    /// <summary>Requests a new video.</summary>
    public abstract void ForceRequestAdVideo();

    public abstract void ShowVideo();

    public abstract bool IsVideoLoaded();

    /// <summary>Stores the log action and takes the switch and share from the remote configuration.</summary>
    public virtual void Init(IRemoteConfiguration? remoteConfiguration, Action<string>? logAction)
    {
        _logAction = logAction;
        LoadConfiguration(remoteConfiguration);
    }

    /// <summary>Whether a video can be played now; by default whether one is loaded.</summary>
    public virtual bool CanPlay() => IsVideoLoaded();

    protected void LoadConfiguration(IRemoteConfiguration? remoteConfiguration)
    {
        if (remoteConfiguration is null)
        {
            return;
        }

        _isOn = remoteConfiguration.GetBool(IsEnabledConfigKey, _isOn);
        _chance = remoteConfiguration.GetInt(ChanceConfigKey, _chance);
    }

    protected void RaiseVideoLoaded() => OnVideoLoadedEvent?.Invoke(this);

    protected void RaiseVideoEnded(VideoEndedResult result) => OnVideoEndedEvent?.Invoke(result, this);

    protected void RaiseVideoClosed() => OnVideoClosedEvent?.Invoke();

    /// <summary>Writes "ServiceName. message" through the ad manager's log; any thread.</summary>
    protected void Log(string message) => _logAction?.Invoke(ServiceName + ". " + message);

    protected bool IsAndroid() => Scene.Host.Platform == PlatformKind.Android;

    protected bool IsIos() => Scene.Host.Platform == PlatformKind.Ios;

    /// <summary>The Android value on Android, the iOS value on iOS, else "".</summary>
    protected string ForPlatform(string android, string ios) => IsAndroid() ? android : IsIos() ? ios : "";
}
