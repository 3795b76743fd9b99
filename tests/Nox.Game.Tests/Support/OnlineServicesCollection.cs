namespace Nox.Game.Tests.Support;

/// <summary>Tests of the network, remote configuration, consent and time managers, which claim process-wide instances: one at a time.</summary>
[CollectionDefinition(NAME, DisableParallelization = true)]
public sealed class OnlineServicesCollection
{
    public const string NAME = "Online services";
}
