using Cubefall.Tests.Support;

namespace Cubefall.Tests.MovementLoop;

[Collection(BoardSceneCollection.NAME)]
public class AllocationTests
{
    private const int FRAMES = 1000;

    private static long AllocatedOver(BoardTestScene t, int frames)
    {
        var before = GC.GetAllocatedBytesForCurrentThread();
        t.Tick(frames);
        return GC.GetAllocatedBytesForCurrentThread() - before;
    }

    [Theory]
    [InlineData(0.4f)]
    [InlineData(0f)]
    public void A_full_board_frame_step_allocates_nothing_once_warm(float mergeInterval)
    {
        using var t = new BoardTestScene(withManagers: false);
        t.HoldSpawns(mergeInterval: mergeInterval);
        BoardLayouts.FillWithoutMerges(t, 17);
        t.Tick(100);
        Assert.Equal(136, t.CubesInGame.Count);

        var bytes = AllocatedOver(t, FRAMES);

        Assert.True(bytes == 0, $"expected 0 bytes over {FRAMES} frames, got {bytes}");
        Assert.All(t.CubesInGame, c => Assert.True(c.IsFinishMoving));
    }

    [Fact]
    public void Frames_with_merges_removals_and_falls_allocate_nothing_once_the_pools_are_warm()
    {
        using var t = new BoardTestScene();
        t.HoldSpawns();

        // The recording analytics stand-in builds a text per event; the game's score and sound calls stay.
        t.Scene.Destroy(t.Analytics!.SceneObject);
        t.Tick();

        // A first run warms the pools and lists; the second, identical run (same board, same merge timer
        // phase, every pool empty again) is measured.
        BoardLayouts.FillWithTwos(t);
        t.Tick(FRAMES);
        t.Controller.Clear();
        t.HoldSpawns();
        BoardLayouts.FillWithTwos(t);
        Assert.All(Enumerable.Range(0, 20), type => Assert.Equal(0, t.Controller.GetCubePool(type).Count));
        var scoreBefore = t.Game!.Score;

        var bytes = AllocatedOver(t, FRAMES);

        Assert.True(bytes == 0, $"expected 0 bytes over {FRAMES} frames, got {bytes}");
        Assert.True(t.Game.Score - scoreBefore >= 30, $"expected merges during the measured frames, score rose by {t.Game.Score - scoreBefore}");
        Assert.True(t.CubesInGame.Count < 136 - 30);
    }
}
