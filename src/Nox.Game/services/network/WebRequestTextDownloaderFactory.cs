using Nox.Game.Core;

namespace Nox.Game.Network;

/// <summary>
/// Makes downloaders over the engine's web requests. Each downloader waits for its request on this
/// component's object, which lives as long as the network manager, so the answer reaches the main thread.
/// </summary>
public sealed class WebRequestTextDownloaderFactory : BaseTextDownloaderFactory
{
    /// <summary>The largest text body accepted (1 MiB): a remote table is a few hundred bytes.</summary>
    public const long DEFAULT_MAX_TEXT_BYTES = 1024 * 1024;

    private long _maxTextBytes = DEFAULT_MAX_TEXT_BYTES;

    /// <summary>Bodies larger than this end the download as failed (scene setting).</summary>
    public long MaxTextBytes
    {
        get => _maxTextBytes;
        set => _maxTextBytes = value > 0 ? value : DEFAULT_MAX_TEXT_BYTES;
    }

    /// <summary>A new downloader holding <paramref name="logger"/>; every call makes a new one.</summary>
    public override ITextDownloader CreateTextDownloader(IGameLogger? logger) => new WebRequestTextDownloader(logger, this, _maxTextBytes);
}
