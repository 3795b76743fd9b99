namespace Cubefall.Server.Tests;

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
