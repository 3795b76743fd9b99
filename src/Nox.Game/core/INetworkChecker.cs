namespace Nox.Game.Core;

/// <summary>Whether the device reports any network at all; no request is sent.</summary>
public interface INetworkChecker
{
    bool IsInternetAvailable();
}
