/*
 * Checks when routines resume, how they wait on each other and what ends them, by driving a scene
 * with hand-made frame times. Most tests take a scene and an owner from NewScene, start a routine
 * on the owner, and call Tick once per frame with a chosen number of seconds. Results come back
 * through captured locals that the routine bodies change. StartRoutine runs a routine up to its
 * first yield before it returns, so counts and flags already include that first step.
 */
using System.Collections;

namespace Cubefall.Engine.Tests;

public class RoutineTests
{
    /// <summary>
    /// The frame of zero seconds is run before the owner is handed out, so a routine a test starts
    /// afterwards begins between two frames and not in the owner's first one.
    /// </summary>
    private static (Scene Scene, Probe Owner) NewScene()
    {
        var scene = new Scene();
        var owner = scene.CreateObject("owner").AddComponent<Probe>();
        scene.Tick(0f);
        return (scene, owner);
    }

    /// <summary>
    /// Yields the given wait once and then calls done, so done runs in the very frame in which the
    /// wait ends.
    /// </summary>
    private static IEnumerator WaitThen(object? wait, Action done)
    {
        yield return wait;
        done();
    }

    [Fact]
    public void A_routine_waiting_one_second_with_quarter_second_frames_resumes_on_the_fourth_frame()
    {
        var (scene, owner) = NewScene();
        var resumedAt = -1;
        var frames = 0;
        owner.StartRoutine(WaitThen(new WaitForSeconds(1f), () => resumedAt = frames));

        // The loop variable is the one the routine's callback captures, so resumedAt receives the
        // number of the tick that is running. Quarters add up exactly in a float: 4 x 0.25 is 1,
        // with no rounding that could move the result to frame 5.
        for (frames = 1; frames <= 6; frames++)
        {
            scene.Tick(0.25f);
        }

        Assert.Equal(4, resumedAt);
    }

    [Fact]
    public void Yielding_null_resumes_next_frame_and_a_condition_resumes_the_frame_it_holds()
    {
        var (scene, owner) = NewScene();
        var nextFrame = false;
        var flag = false;
        var conditionMet = false;
        owner.StartRoutine(WaitThen(null, () => nextFrame = true));
        owner.StartRoutine(WaitThen(new WaitUntil(() => flag), () => conditionMet = true));
        Assert.False(nextFrame);

        scene.Tick(0.1f);
        Assert.True(nextFrame);
        Assert.False(conditionMet);

        flag = true;
        scene.Tick(0.1f);
        Assert.True(conditionMet);
    }

    public static TheoryData<string, string> SameFrameStarts => new()
    {
        { "Start", "null" },
        { "Start", "zero seconds" },
        { "Update", "null" },
        { "Update", "zero seconds" },
    };

    [Theory]
    [MemberData(nameof(SameFrameStarts))]
    public void A_routine_started_in_Start_or_Update_waits_for_the_next_frame_even_for_a_zero_wait(string startedIn, string wait)
    {
        var scene = new Scene();
        var owner = scene.CreateObject("owner").AddComponent<Probe>();
        var resumedIn = new List<int>();
        object? waitFor = wait == "null" ? null : new WaitForSeconds(0f);
        var started = false;
        // Update runs again in later ticks, so the flag keeps it from starting a second routine,
        // which would add further frame numbers to the list.
        void StartOnce()
        {
            if (!started)
            {
                started = true;
                owner.StartRoutine(WaitThen(waitFor, () => resumedIn.Add(scene.Clock.FrameCount)));
            }
        }

        if (startedIn == "Start")
        {
            owner.OnStart = StartOnce;
        }
        else
        {
            owner.OnUpdate = StartOnce;
        }

        scene.Tick(0.02f);
        Assert.True(started);
        Assert.Empty(resumedIn);

        scene.Tick(0.02f);
        scene.Tick(0.02f);
        // The first tick counts as frame 1 and starts the routine, so the resume belongs to frame
        // 2. The third tick would show a second resume as an extra entry.
        Assert.Equal([2], resumedIn);
    }

    [Fact]
    public void A_nested_routine_runs_to_its_end_before_the_outer_one_goes_on()
    {
        var (scene, owner) = NewScene();
        var order = new List<string>();
        IEnumerator Inner()
        {
            order.Add("inner 1");
            yield return null;
            order.Add("inner 2");
        }

        IEnumerator Outer()
        {
            order.Add("outer start");
            yield return Inner();
            order.Add("outer end");
        }

        owner.StartRoutine(Outer());
        scene.Tick(0.1f);
        scene.Tick(0.1f);

        Assert.Equal(["outer start", "inner 1", "inner 2", "outer end"], order);
    }

    [Fact]
    public void A_routine_can_wait_for_another_started_routine()
    {
        var (scene, owner) = NewScene();
        var done = false;
        var inner = owner.StartRoutine(WaitThen(new WaitForSeconds(0.2f), () => { }));
        owner.StartRoutine(WaitThen(inner, () => done = true));

        scene.Tick(0.1f);
        Assert.False(done);
        // Two ticks follow: the inner wait of 0.2 seconds is used up by the second tick overall,
        // and the third leaves room for the outer routine to go on a frame after the inner one
        // ended.
        scene.Tick(0.1f);
        scene.Tick(0.1f);
        Assert.True(done);
    }

    public static TheoryData<string> Stoppers => ["StopAllRoutines", "deactivate", "destroy"];

    [Theory]
    [MemberData(nameof(Stoppers))]
    public void Routines_stop_when_stopped_deactivated_or_destroyed(string how)
    {
        var (scene, owner) = NewScene();
        var steps = 0;
        IEnumerator Forever()
        {
            while (true)
            {
                steps++;
                yield return null;
            }
        }

        owner.StartRoutine(Forever());
        scene.Tick(0.1f);
        // One step ran inside StartRoutine and one in the tick.
        Assert.Equal(2, steps);

        switch (how)
        {
            case "StopAllRoutines":
                owner.StopAllRoutines();
                break;
            case "deactivate":
                owner.SceneObject.SetActive(false);
                break;
            default:
                // Destruction gets a tick to take effect, and the routine's count during that tick
                // is not under test. Setting steps back to 2 lets all three cases share the
                // assertion below.
                owner.Destroy(owner.SceneObject);
                scene.Tick(0.1f);
                steps = 2;
                break;
        }

        scene.Tick(0.1f);
        scene.Tick(0.1f);
        Assert.Equal(2, steps);

        // Activating the owner again does not revive a routine that the deactivation ended; it
        // would have to be started anew.
        if (how == "deactivate")
        {
            owner.SceneObject.SetActive(true);
            scene.Tick(0.1f);
            Assert.Equal(2, steps);
        }
    }

    [Theory]
    [InlineData("deactivate")]
    [InlineData("deactivate the parent")]
    public void A_routine_whose_first_step_deactivates_its_owner_stops(string how)
    {
        var (scene, owner) = NewScene();
        var parent = scene.CreateObject("parent");
        // The owner must be a child of the parent, or deactivating the parent would not reach it.
        owner.Transform.SetParent(parent.Transform);
        var steps = 0;
        IEnumerator HidesItsOwner()
        {
            steps++;
            (how == "deactivate" ? owner.SceneObject : parent).SetActive(false);

            while (true)
            {
                yield return null;
                steps++;
            }
        }

        // The body switches its owner off while StartRoutine is still running its first step, so
        // the returned routine must already be finished. Both objects are activated again later to
        // show that the count stays at 1.
        var routine = owner.StartRoutine(HidesItsOwner());
        Assert.True(routine.IsFinished, how);

        scene.Tick(0.1f);
        owner.SceneObject.SetActive(true);
        parent.SetActive(true);

        scene.Tick(0.1f);
        scene.Tick(0.1f);
        Assert.Equal(1, steps);
    }
}
