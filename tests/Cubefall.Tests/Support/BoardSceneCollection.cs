namespace Cubefall.Tests.Support;

/// <summary>
/// Board scenes register process-wide singletons, so the tests that build one run one at a time.
/// </summary>
[CollectionDefinition(NAME, DisableParallelization = true)]
public sealed class BoardSceneCollection
{
    public const string NAME = "Board scene";
}
