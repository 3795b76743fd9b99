using Cubefall.Engine;
using Nox.Game.Core;

namespace Nox.Game.Network;

/// <summary>Makes the text downloaders the framework's managers use; the scene picks the concrete factory.</summary>
public abstract class BaseTextDownloaderFactory : Component
{
    public abstract ITextDownloader CreateTextDownloader(IGameLogger? logger);
}
