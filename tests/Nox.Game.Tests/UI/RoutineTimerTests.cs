/*
 * Checks when tasks scheduled through RoutineTimer run, by ticking a scene by hand with fixed time
 * steps. Each test gets a fresh scene and a Host component that owns the pending task; the tasks
 * note the clock time, the frame number or a count, which is compared after the ticks.
 */
using Cubefall.Engine;
using Nox.Game.UI;

namespace Nox.Game.Tests.UI;

public class RoutineTimerTests
{
    private sealed class Host : Component
    {
        /// <summary>
        /// Lets a test run code from inside a frame's update; while it is null, updates do nothing.
        /// </summary>
        public Action? OnUpdate;

        protected override void Update() => OnUpdate?.Invoke();
    }

    private static (Scene Scene, Host Host) NewScene()
    {
        var scene = new Scene();
        var host = scene.CreateObject("host").AddComponent<Host>();
        // Runs one frame of zero length before the host is handed out, so time measured by the
        // tests still starts at 0.
        scene.Tick(0f);
        return (scene, host);
    }

    [Fact]
    public void A_later_schedule_replaces_the_pending_task_and_runs_after_its_own_delay()
    {
        var (scene, host) = NewScene();
        var ran = new List<(string Task, float At)>();
        RoutineTimer.Schedule(host, 1f, () => ran.Add(("A", scene.Clock.Time)));
        for (var i = 0; i < 5; i++)
        {
            scene.Tick(0.1f);
        }

        // A was due at 1.0. After five ticks of 0.1 the clock is at 0.5, so B is due at 1.5; the
        // 20 ticks that follow pass both times.
        RoutineTimer.Schedule(host, 1f, () => ran.Add(("B", scene.Clock.Time)));
        for (var i = 0; i < 20; i++)
        {
            scene.Tick(0.1f);
        }

        var only = Assert.Single(ran);
        Assert.Equal("B", only.Task);
        // Compared to three decimals because the time is a sum of float steps.
        Assert.Equal(1.5f, only.At, 3);
    }

    [Fact]
    public void A_task_on_an_object_deactivated_before_its_delay_never_runs()
    {
        var (scene, host) = NewScene();
        var ran = false;
        RoutineTimer.Schedule(host, 0.5f, () => ran = true);
        scene.Tick(0.1f);
        host.SceneObject.SetActive(false);
        for (var i = 0; i < 10; i++)
        {
            scene.Tick(0.1f);
        }

        // Reactivating the host shows that the task was dropped and not merely paused.
        host.SceneObject.SetActive(true);
        scene.Tick(0.1f);
        Assert.False(ran);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_zero_delay_or_next_frame_task_runs_in_the_following_frame_not_at_once(bool nextFrame)
    {
        var (scene, host) = NewScene();
        var runs = 0;
        if (nextFrame)
        {
            RoutineTimer.ScheduleNextFrame(host, () => runs++);
        }
        else
        {
            RoutineTimer.Schedule(host, 0f, () => runs++);
        }

        Assert.Equal(0, runs);
        scene.Tick(0.02f);
        Assert.Equal(1, runs);
        // A further frame proves that the task does not repeat.
        scene.Tick(0.02f);
        Assert.Equal(1, runs);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_zero_delay_or_next_frame_task_scheduled_during_an_update_runs_in_the_next_frame(bool nextFrame)
    {
        var (scene, host) = NewScene();
        var ranIn = new List<int>();
        var scheduledIn = 0;
        host.OnUpdate = () =>
        {
            // Zero means nothing is scheduled yet, so only the first update schedules a task.
            if (scheduledIn != 0)
            {
                return;
            }

            scheduledIn = scene.Clock.FrameCount;
            if (nextFrame)
            {
                RoutineTimer.ScheduleNextFrame(host, () => ranIn.Add(scene.Clock.FrameCount));
            }
            else
            {
                RoutineTimer.Schedule(host, 0f, () => ranIn.Add(scene.Clock.FrameCount));
            }
        };

        for (var i = 0; i < 3; i++)
        {
            scene.Tick(0.02f);
        }

        // Comparing the whole list checks both frame and count: a task scheduled in frame 2 must
        // give exactly [3].
        Assert.Equal([scheduledIn + 1], ranIn);
    }
}
