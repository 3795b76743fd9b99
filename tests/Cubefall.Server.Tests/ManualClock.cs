namespace Cubefall.Server.Tests;

/// <summary>A clock that moves only when a test moves it.</summary>
public sealed class ManualClock(DateTimeOffset start) : TimeProvider
{
    private DateTimeOffset _now = start;

    public override DateTimeOffset GetUtcNow() => _now;

    public void Advance(TimeSpan by) => _now += by;
}

/// <summary>
/// The test classes that build the whole game scene: its managers (the social facade, the game manager,
/// the board) register process-wide, so two such scenes at once would meet.
/// </summary>
[CollectionDefinition(NAME)]
public sealed class GameSceneCollection
{
    public const string NAME = "Game scene";
}

/// <summary>Ends a test's game scene, so that its managers let go of their process-wide places.</summary>
public static class Scenes
{
    public static void Destroy(Cubefall.Engine.Scene scene)
    {
        foreach (var root in scene.Roots.ToList())
        {
            scene.Destroy(root);
        }

        scene.Tick(0f);
    }
}
