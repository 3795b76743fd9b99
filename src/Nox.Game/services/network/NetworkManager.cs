using Cubefall.Engine;
using Nox.Game.Core;

namespace Nox.Game.Network;

/// <summary>
/// The network check and the text downloader factory the framework's managers share. The check asks the
/// platform whether any network (carrier data or a local network) is reachable; no request is sent.
/// </summary>
public sealed class NetworkManager : Component, INetworkChecker
{
    private static NetworkManager? _instance;
    private BaseTextDownloaderFactory? _textDownloaderFactory;

    /// <summary>The first network manager created.</summary>
    public static NetworkManager? Instance => _instance;

    /// <summary>The factory of text downloaders (scene setting).</summary>
    public BaseTextDownloaderFactory? TextDownloaderFactory => _textDownloaderFactory;

    /// <summary>Scene setting: the factory the root asks for its downloader.</summary>
    public void SetTextDownloaderFactory(BaseTextDownloaderFactory? factory) => _textDownloaderFactory = factory;

    public bool IsInternetAvailable() => Scene.Host.IsNetworkReachable;

    protected override void Awake() => Singleton.ClaimFirst(ref _instance, this);

    protected override void OnDestroy() => Singleton.Release(ref _instance, this);
}
