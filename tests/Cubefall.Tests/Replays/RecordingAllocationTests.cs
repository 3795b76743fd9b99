/*
 * Measures the bytes this thread allocates while a running match takes a slide and a turn in each
 * frame and records them. An unmeasured round comes first, so that one-time allocations are over
 * before counting starts.
 */
using Cubefall.Tests.Support;
using Cubefall.Tests.UI;

namespace Cubefall.Tests.Replays;

[Collection(BoardSceneCollection.NAME)]
public class RecordingAllocationTests
{
    [Fact]
    public void Steady_frames_of_play_allocate_nothing_while_every_input_is_recorded()
    {
        using var t = new UiGameScene();
        t.Tap(t.Controls.MenuPlay);
        t.Tick(30);
        var movement = t.Movement;
        Assert.True(t.Game.Recorder.IsRecording, "the match should be recorded");

        // The group slides back and forth and turns each frame: inputs every frame, no spawn.
        void Frame(int i)
        {
            // Even frames go right and odd ones back, so the group stays near its column.
            movement.SetPosX(movement.GetPosX() + (i % 2 == 0 ? 1 : -1));
            movement.RotateLeft();
            t.Tick();
        }

        for (var i = 0; i < 120; i++)
        {
            Frame(i);
        }

        // Snapshots are taken outside the measured span, so their own allocations don't count. 120
        // frames with two inputs each give the 240 expected below.
        var snapshotBefore = t.Game.Recorder.Snapshot(ended: false).Inputs.Count;
        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < 120; i++)
        {
            Frame(i);
        }

        var allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        var recorded = t.Game.Recorder.Snapshot(ended: false).Inputs.Count - snapshotBefore;
        Assert.True(allocated == 0, $"120 frames with inputs allocated {allocated} bytes");
        Assert.True(recorded >= 240, $"each frame's slide and turn should be recorded, {recorded} were");
    }
}
