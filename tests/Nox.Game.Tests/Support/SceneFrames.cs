using Cubefall.Engine;

namespace Nox.Game.Tests.Support;

/// <summary>Runs a scene's frames until something has happened, with a bound on the wall time it may take.</summary>
public static class SceneFrames
{
    public const float FRAME = 1f / 60f;

    /// <summary>Ticks frames until <paramref name="done"/> holds; false when <paramref name="seconds"/> of wall time passed first.</summary>
    public static bool TickUntil(this Scene scene, Func<bool> done, double seconds = 10)
    {
        var deadline = DateTime.UtcNow.AddSeconds(seconds);
        while (!done())
        {
            if (DateTime.UtcNow > deadline)
            {
                return false;
            }

            scene.Tick(FRAME);
            Thread.Sleep(2);
        }

        return true;
    }

    /// <summary>Destroys every object of the scene at the end of one last frame, so its instances are free for the next test.</summary>
    public static void DestroyAll(this Scene scene)
    {
        foreach (var root in scene.Roots.ToList())
        {
            scene.Destroy(root);
        }

        scene.Tick(0f);
    }

    public static void Tick(this Scene scene, int frames)
    {
        for (var i = 0; i < frames; i++)
        {
            scene.Tick(FRAME);
        }
    }
}
