/*
 * Checks in which order a scene calls the lifecycle methods of its components, and which
 * components a frame walks. The test components either append a line to a list or run a delegate
 * that the test supplies; a test then drives the scene with SetActive, Destroy and Tick and
 * compares what was recorded. Recorder writes to one static list, so a test points that list at
 * its own before it adds a Recorder. Probe and Counter keep their delegates and lists per
 * instance.
 */
using System.Collections;

namespace Cubefall.Engine.Tests;

public class SceneLifecycleTests
{
    private sealed class Recorder : Component
    {
        /// <summary>
        /// Static, so it can be set before an instance exists; a list held per instance could not
        /// be in place for callbacks that run while the component is being added. xUnit runs the
        /// tests of one class one at a time, so two tests never write here at once.
        /// </summary>
        public static List<string> Calls = [];

        public string Tag = "";

        /// <summary>Runs inside Awake, after it is recorded.</summary>
        public Action? InAwake;

        /// <summary>Runs inside OnDisable, after it is recorded.</summary>
        public Action? InDisable;

        protected override void Awake()
        {
            Calls.Add($"{Tag}.Awake");
            InAwake?.Invoke();
        }

        protected override void OnEnable() => Calls.Add($"{Tag}.OnEnable");

        protected override void Start() => Calls.Add($"{Tag}.Start");

        protected override void Update() => Calls.Add($"{Tag}.Update");

        protected override void LateUpdate() => Calls.Add($"{Tag}.LateUpdate");

        protected override void OnDisable()
        {
            Calls.Add($"{Tag}.OnDisable");
            InDisable?.Invoke();
        }

        protected override void OnDestroy() => Calls.Add($"{Tag}.OnDestroy");

        protected override void OnApplicationPause(bool isPaused) => Calls.Add($"{Tag}.Pause({isPaused})");

        protected override void OnApplicationQuit() => Calls.Add($"{Tag}.Quit");

        /// <summary>
        /// StartRoutine runs the body up to its first yield right away, so one Routine line is
        /// recorded during this call, before any frame.
        /// </summary>
        public void RunRoutine() => StartRoutine(Body());

        /// <summary>
        /// Records one line per resume and never finishes by itself, so its lines stop only when
        /// the scene stops resuming it.
        /// </summary>
        private IEnumerator Body()
        {
            while (true)
            {
                Calls.Add($"{Tag}.Routine");
                yield return null;
            }
        }
    }

    /// <summary>
    /// Sets the shared list before adding the component and the tag after it. Whatever is recorded
    /// inside AddComponent therefore carries the empty tag, so tests that compare Awake or OnEnable
    /// lines create their object inactive and activate it later.
    /// </summary>
    private static Recorder Add(SceneObject obj, string tag, List<string> calls)
    {
        Recorder.Calls = calls;
        var r = obj.AddComponent<Recorder>();
        r.Tag = tag;
        return r;
    }

    [Fact]
    public void A_frame_runs_starts_then_updates_then_routines_then_late_updates_then_destruction()
    {
        var calls = new List<string>();
        Recorder.Calls = calls;
        var scene = new Scene();
        // Created inactive so that the tag is in place before Awake records its line.
        var obj = scene.CreateObject("a", active: false);
        var a = obj.AddComponent<Recorder>();
        a.Tag = "a";
        obj.SetActive(true);
        a.RunRoutine();

        scene.Tick(0.1f);
        // The first Routine line comes from RunRoutine, before the tick; the second is the frame
        // resuming the routine between Update and LateUpdate.
        Assert.Equal(["a.Awake", "a.OnEnable", "a.Routine", "a.Start", "a.Update", "a.Routine", "a.LateUpdate"], calls);

        calls.Clear();
        scene.Destroy(obj);
        // Destroy only schedules the removal: the object still gets a whole frame of updates, and
        // OnDisable and OnDestroy follow its LateUpdate.
        Assert.False(obj.IsDestroyed);
        scene.Tick(0.1f);
        Assert.Equal(["a.Update", "a.Routine", "a.LateUpdate", "a.OnDisable", "a.OnDestroy"], calls);
        Assert.True(obj.IsDestroyed);
        Assert.DoesNotContain(obj, scene.Roots);

        // The routine body loops forever, so an empty list here also shows that destruction ended
        // the routine.
        calls.Clear();
        scene.Tick(0.1f);
        Assert.Empty(calls);
    }

    [Fact]
    public void An_object_destroyed_during_a_frame_is_still_there_until_the_frame_ends()
    {
        var scene = new Scene();
        var victim = scene.CreateObject("victim");
        var child = scene.CreateObject("child", victim.Transform);
        var seen = new List<bool>();
        var killer = scene.CreateObject("killer").AddComponent<Probe>();
        killer.OnUpdate = () =>
        {
            scene.Destroy(victim);
            seen.Add(victim.IsDestroyed);
        };
        // Samples the flag a second time, later in the same frame, after the Update that asked for
        // the destruction.
        killer.OnLateUpdate = () => seen.Add(victim.IsDestroyed);

        scene.Tick(0.02f);

        Assert.Equal([false, false], seen);
        Assert.True(victim.IsDestroyed);
        // Only the parent was passed to Destroy; the child goes with it.
        Assert.True(child.IsDestroyed);
    }

    [Fact]
    public void Pause_and_quit_reach_every_active_component_only()
    {
        var calls = new List<string>();
        var scene = new Scene();
        Add(scene.CreateObject("on"), "on", calls);
        var offObject = scene.CreateObject("off");
        Add(offObject, "off", calls);
        offObject.SetActive(false);
        // Drops what adding and deactivating recorded, so that only the notifications remain. No
        // Tick follows: they arrive during the Notify calls themselves.
        calls.Clear();

        scene.NotifyApplicationPause(true);
        scene.NotifyApplicationPause(false);
        scene.NotifyApplicationQuit();

        Assert.Equal(["on.Pause(True)", "on.Pause(False)", "on.Quit"], calls);
    }

    [Fact]
    public void A_component_that_throws_is_logged_and_the_frame_goes_on()
    {
        var scene = new Scene();
        var ran = false;
        // Added before the good one and so updated first; otherwise the good one would run even if
        // the exception ended the frame.
        scene.CreateObject("bad").AddComponent<Probe>().OnUpdate = () => throw new InvalidOperationException("boom");
        scene.CreateObject("good").AddComponent<Probe>().OnUpdate = () => ran = true;
        using var log = ConsoleLog.Capture();

        scene.Tick(0.02f);

        Assert.True(ran);
        Assert.Contains(log.Errors, e => e.Contains("boom"));
    }

    [Fact]
    public void Components_of_an_object_created_inactive_wake_once_it_is_activated()
    {
        var calls = new List<string>();
        var scene = new Scene();
        var obj = scene.CreateObject("late", active: false);
        Add(obj, "x", calls);
        // A frame over an inactive object must neither wake nor start its component.
        scene.Tick(0.02f);
        Assert.Empty(calls);

        obj.SetActive(true);
        scene.Tick(0.02f);
        Assert.Equal(["x.Awake", "x.OnEnable", "x.Start", "x.Update", "x.LateUpdate"], calls);
    }

    [Fact]
    public void A_component_that_adds_a_component_in_Awake_leaves_every_component_awake_and_nothing_thrown()
    {
        var calls = new List<string>();
        var scene = new Scene();
        var obj = scene.CreateObject("obj", active: false);
        var a = Add(obj, "a", calls);
        Add(obj, "b", calls);
        Probe? added = null;
        // The component list grows while the activation is still going through it, which is the
        // case under test.
        a.InAwake = () => added = obj.AddComponent<Probe>();
        using var log = ConsoleLog.Capture();

        obj.SetActive(true);
        var addedUpdates = 0;
        // Hooking up after the activation is early enough, because Update first runs in the Tick
        // below.
        added!.OnUpdate = () => addedUpdates++;
        scene.Tick(0.02f);

        Assert.Empty(log.Errors);
        // Each component is woken and enabled before the next one wakes, whereas Start runs for
        // both before the first Update. The added Probe records nothing here, so it is counted
        // through addedUpdates.
        Assert.Equal(["a.Awake", "a.OnEnable", "b.Awake", "b.OnEnable", "a.Start", "b.Start", "a.Update", "b.Update", "a.LateUpdate", "b.LateUpdate"], calls);
        Assert.Equal(1, addedUpdates);
        Assert.Equal(3, obj.Components.Count);
        Assert.All(obj.Components, c => Assert.True(c.IsActiveAndEnabled));
    }

    [Fact]
    public void A_component_that_deactivates_its_object_in_Awake_leaves_its_siblings_asleep_until_the_object_is_activated()
    {
        var calls = new List<string>();
        var scene = new Scene();
        var obj = scene.CreateObject("obj", active: false);
        var child = scene.CreateObject("child", obj.Transform);
        var a = Add(obj, "a", calls);
        Add(obj, "b", calls);
        Add(child, "child", calls);
        // Runs in the middle of the outer SetActive(true), before b and the child have had their
        // turn.
        a.InAwake = () => obj.SetActive(false);

        obj.SetActive(true);
        scene.Tick(0.02f);

        // The object is already off when a's Awake returns, so not even a gets OnEnable.
        Assert.Equal(["a.Awake"], calls);
        Assert.False(obj.ActiveInHierarchy);
        Assert.False(child.ActiveInHierarchy);

        calls.Clear();
        a.InAwake = null;
        obj.SetActive(true);
        // Awake runs once per component: a had its own in the first activation and now gets only
        // OnEnable, while b and the child get both. All of it happens inside SetActive, without a
        // frame.
        Assert.Equal(["a.OnEnable", "b.Awake", "b.OnEnable", "child.Awake", "child.OnEnable"], calls);
    }

    [Fact]
    public void A_component_that_switches_its_object_off_and_on_in_Awake_has_each_sibling_enabled_once()
    {
        var calls = new List<string>();
        var scene = new Scene();
        var obj = scene.CreateObject("obj", active: false);
        var a = Add(obj, "a", calls);
        Add(obj, "b", calls);
        // The inner SetActive(true) runs inside the outer one, so two activations could each reach
        // b. The exact list below rules out a second OnEnable, and shows no OnDisable either,
        // since a was not yet enabled when the object went off.
        a.InAwake = () =>
        {
            obj.SetActive(false);
            obj.SetActive(true);
        };

        obj.SetActive(true);

        Assert.Equal(["a.Awake", "a.OnEnable", "b.Awake", "b.OnEnable"], calls);
    }

    [Fact]
    public void A_component_that_adds_a_component_while_its_object_is_destroyed_does_not_break_the_frame()
    {
        var calls = new List<string>();
        var scene = new Scene();
        var obj = scene.CreateObject("obj");
        var a = Add(obj, "a", calls);
        Add(obj, "b", calls);
        // Adds a component while the object is being torn down, so the component list may change
        // under the destruction that goes through it.
        a.InDisable = () => Add(obj, "late", calls);
        scene.Tick(0.02f);
        using var log = ConsoleLog.Capture();

        scene.Destroy(obj);
        scene.Tick(0.02f);

        Assert.Empty(log.Errors);
        Assert.True(obj.IsDestroyed);
        // b comes after a, so its OnDestroy shows that the teardown carried on past the addition.
        Assert.Contains("b.OnDestroy", calls);
        Assert.All(obj.Components, c => Assert.False(c.IsActiveAndEnabled));
        // A late component left alive would be found here.
        Assert.Null(scene.FindComponent<Recorder>());
    }
}

/// <summary>
/// Component whose callbacks are plain delegates, so a test can supply behaviour after adding it. A
/// callback left null does nothing.
/// </summary>
internal sealed class Probe : Component
{
    public Action? OnStart;
    public Action? OnUpdate;
    public Action? OnLateUpdate;

    protected override void Start() => OnStart?.Invoke();

    protected override void Update() => OnUpdate?.Invoke();

    protected override void LateUpdate() => OnLateUpdate?.Invoke();
}

/// <summary>A frame walks only the components that are awake, active and enabled, in the order they were added.</summary>
public class UpdateListTests
{
    /// <summary>
    /// Logs the name of its object on each update, then runs an optional action, so the log gives
    /// the walking order.
    /// </summary>
    private sealed class Counter : Component
    {
        public List<string>? Log;
        public Action? InUpdate;

        protected override void Update()
        {
            Log?.Add(Name);
            InUpdate?.Invoke();
        }
    }

    [Fact]
    public void Parked_objects_are_not_walked_and_a_woken_one_keeps_its_place_in_the_order()
    {
        var scene = new Scene();
        var log = new List<string>();
        var park = scene.CreateObject("park", active: false);
        var counters = new Counter[5];
        for (var i = 0; i < counters.Length; i++)
        {
            counters[i] = scene.CreateObject("c" + i).AddComponent<Counter>();
            counters[i].Log = log;
        }

        scene.Tick(0.01f);
        Assert.Equal(5, scene.UpdatedComponentCount);

        // Two ways out of the walk: c1 goes below an inactive parent with its own Enabled
        // untouched, and c3 is disabled itself. That leaves 5 - 2 = 3.
        counters[1].Transform.SetParent(park.Transform, keepWorldPosition: true);
        counters[3].Enabled = false;
        scene.Tick(0.01f);
        Assert.Equal(3, scene.UpdatedComponentCount);

        log.Clear();
        counters[1].Transform.SetParent(null, keepWorldPosition: true);
        counters[3].Enabled = true;
        scene.Tick(0.01f);
        // c1 and c3 return to their old places; appending woken components would give c0, c2, c4,
        // c1, c3.
        Assert.Equal(["c0", "c1", "c2", "c3", "c4"], log);
    }

    [Fact]
    public void A_component_woken_during_an_update_is_updated_once_from_the_next_frame_on()
    {
        var scene = new Scene();
        var log = new List<string>();
        // Added before the waker, so its place in the walk has already been passed when the waker
        // enables it.
        var late = scene.CreateObject("late").AddComponent<Counter>();
        late.Log = log;
        var waker = scene.CreateObject("waker").AddComponent<Counter>();
        waker.Log = log;
        scene.Tick(0.01f);
        late.Enabled = false;
        scene.Tick(0.01f);

        waker.InUpdate = () => late.Enabled = true;
        log.Clear();
        scene.Tick(0.01f);
        // Enabled in the middle of this frame, late must wait for the next one rather than be
        // slipped in after the waker.
        Assert.Equal(["waker"], log);

        waker.InUpdate = null;
        log.Clear();
        scene.Tick(0.01f);
        // One entry, ahead of the waker: it is back at its old place and was not registered twice.
        Assert.Equal(["late", "waker"], log);
    }
}
