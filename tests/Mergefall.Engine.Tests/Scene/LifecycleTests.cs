/*
 * Checks the order of a frame's phases and the callbacks a component gets from creation to
 * destruction. Most tests attach a Recorder, which logs each callback as label and name, run
 * frames on a headless host, and compare the log with the expected sequence. Tests of immediate
 * destruction and of instantiation use a bare stage, since those act without a frame. Two smaller
 * components support the rest: OnUpdate runs an action in the middle of a frame, and Pointer holds
 * references that a copy has to remap.
 */
using Mergefall.Engine.Audio;
using Mergefall.Engine.Hosting;
using Mergefall.Engine.Scene;

namespace Mergefall.Engine.Tests.Scene;

public class LifecycleTests
{
    private sealed class Recorder : Component, IUpdatable, IFixedUpdatable, ILateUpdatable
    {
        public List<string> Log { get; } = [];

        /// <summary>
        /// Marked as a setting so that Instantiate carries it over to a copy.
        /// </summary>
        [Setting]
        public string Label = "";

        /// <summary>
        /// AddComponent calls this before the caller can assign a label, so in tests that set the
        /// label afterwards the entry is just ":created".
        /// </summary>
        protected internal override void OnCreated() => Log.Add($"{Label}:created");

        protected internal override void Start() => Log.Add($"{Label}:start");

        public void Update() => Log.Add($"{Label}:update");

        public void FixedUpdate() => Log.Add($"{Label}:fixed");

        public void LateUpdate() => Log.Add($"{Label}:late");

        protected internal override void OnDestroyed() => Log.Add($"{Label}:destroyed");
    }

    [Fact]
    public void Frame_runs_its_phases_in_the_documented_order()
    {
        var host = new HeadlessHost(frameTime: 0.02f);
        var phases = new List<string>();
        host.Loop.PhaseObserver = phases.Add;
        host.Loop.FirstFrameDrawn += () => phases.Add("first frame drawn");
        // The device writes into the same list as the phase observer, which places its refill
        // among the loop's own phases.
        host.Stage.Audio.UseDevice(new PhaseMarkingDevice(phases));
        host.RunFrame();

        // The device's own refill is seen where the loop says the audio step is.
        Assert.Equal(["input", "start", "fixed", "pointer", "update", "routines", "tweens", "late", "destroy", "device refill", "audio", "draw", "first frame drawn"], phases);

        // The first frame has already raised the event, so after clearing, two more frames must
        // not raise it again.
        phases.Clear();
        host.RunFrames(2);
        Assert.DoesNotContain("first frame drawn", phases);
    }

    [Fact]
    public void Component_created_during_a_frame_starts_in_the_next_start_pass()
    {
        var host = new HeadlessHost(frameTime: 0.02f);
        var obj = host.Stage.CreateObject("a");
        var recorder = obj.AddComponent<Recorder>();
        Assert.Equal(["created"], recorder.Log.Select(l => l.TrimStart(':')));
        host.RunFrame();
        // One frame of 0.02 gives exactly one fixed update, and the start comes before it in the
        // same frame.
        Assert.Equal([":created", ":start", ":fixed", ":update", ":late"], recorder.Log);
    }

    /// <summary>
    /// Runs a given action once from inside the update pass, so a test can act in the middle of a
    /// frame.
    /// </summary>
    private sealed class OnUpdate : Component, IUpdatable
    {
        public Action? Act { get; set; }

        public void Update()
        {
            var act = Act;
            // Cleared before the call, so the action runs only once and may set a new one for the
            // next update without losing it.
            Act = null;
            act?.Invoke();
        }
    }

    /// <summary>
    /// The flag tells whether the recorder is already destroyed when the call returns.
    /// </summary>
    public static TheoryData<string, bool> Destroys => new()
    {
        { "Destroy(object)", false },
        { "DestroyImmediate(object)", true },
        { "DestroyImmediate(component)", true },
    };

    // Called from a frame update: Destroy lets the object finish its frame, DestroyImmediate ends it before it returns.
    [Theory]
    [MemberData(nameof(Destroys))]
    public void Destroy_acts_at_the_end_of_the_frame_and_DestroyImmediate_at_once(string call, bool atOnce)
    {
        var host = new HeadlessHost(frameTime: 0.02f);
        var target = host.Stage.CreateObject("target");
        var recorder = target.AddComponent<Recorder>();
        // Created after the recorder, so with equal update order the recorder updates first and
        // its ":update" is logged before the action destroys it.
        var caller = host.Stage.CreateObject("caller").AddComponent<OnUpdate>();
        host.RunFrame();
        recorder.Log.Clear();
        // Stays null if the action never runs, which then fails against either expected value.
        bool? goneOnReturn = null;
        caller.Act = () =>
        {
            switch (call)
            {
                case "Destroy(object)":
                    host.Stage.Destroy(target);
                    break;
                case "DestroyImmediate(object)":
                    host.Stage.DestroyImmediate(target);
                    break;
                default:
                    host.Stage.DestroyImmediate(recorder);
                    break;
            }

            goneOnReturn = recorder.IsDestroyed;
        };
        host.RunFrame();

        Assert.Equal(atOnce, goneOnReturn);
        // The destruction happens during the update pass. Destroyed at once, the recorder misses
        // its late update; otherwise it still gets it before the destroy phase.
        Assert.Equal(atOnce ? [":fixed", ":update", ":destroyed"] : [":fixed", ":update", ":late", ":destroyed"], recorder.Log);
    }

    [Fact]
    public void Destroy_waits_for_the_end_of_the_frame_and_takes_children()
    {
        var host = new HeadlessHost(frameTime: 0.02f);
        var parent = host.Stage.CreateObject("parent");
        var child = host.Stage.CreateObject("child", parent.Transform);
        var childRecorder = child.AddComponent<Recorder>();
        host.RunFrame();
        // Called between frames, this only marks the object, and the child stays alive until the
        // destroy phase of the next frame.
        host.Stage.Destroy(parent);
        Assert.False(child.IsDestroyed);
        host.RunFrame();
        Assert.True(child.IsDestroyed);
        Assert.Empty(host.Stage.Roots);
        Assert.Equal(":destroyed", childRecorder.Log[^1]);
        // A baseline taken after the destruction, so the extra frame shows whether the dead child
        // is still being updated.
        var updates = childRecorder.Log.Count(l => l == ":update");
        host.RunFrame();
        Assert.Equal(updates, childRecorder.Log.Count(l => l == ":update"));
    }

    [Fact]
    public void Instantiate_copies_settings_and_remaps_references_into_the_copy()
    {
        var stage = new Stage();
        // Created directly, not through the stage, so the template stays out of the scene and its
        // components get no callbacks, as the empty log below confirms.
        var template = new SceneObject("template");
        var inner = new SceneObject("inner");
        inner.Transform.SetParent(template.Transform);
        var recorder = template.AddComponent<Recorder>();
        recorder.Label = "x";
        var pointer = template.AddComponent<Pointer>();
        pointer.Target = inner;
        // Despite the field's name this points at the template's own root, so the copy must refer
        // to itself here and not back to the template.
        pointer.Outside = template;

        var copy = stage.Instantiate(template, new System.Numerics.Vector3(1, 2, 3), System.Numerics.Quaternion.Identity);

        Assert.Equal("x", copy.GetComponent<Recorder>()!.Label);
        Assert.Empty(recorder.Log);
        // The label is already part of this entry, so settings are copied before OnCreated runs on
        // the copy.
        Assert.Equal(["x:created"], copy.GetComponent<Recorder>()!.Log);
        Assert.Same(copy.Find("inner"), copy.GetComponent<Pointer>()!.Target);
        Assert.Same(copy, copy.GetComponent<Pointer>()!.Outside);
        Assert.Equal(new System.Numerics.Vector3(1, 2, 3), copy.Transform.Position);
    }

    [Fact]
    public void Destroy_immediate_tears_down_the_object_and_its_children_at_once()
    {
        var stage = new Stage();
        var parent = stage.CreateObject("parent");
        var child = stage.CreateObject("child", parent.Transform);
        var parentRecorder = parent.AddComponent<Recorder>();
        var childRecorder = child.AddComponent<Recorder>();
        parentRecorder.Label = "p";
        childRecorder.Label = "c";
        // Adding the components has already logged their creation under an empty label, so the
        // logs are emptied to leave only the teardown.
        parentRecorder.Log.Clear();
        childRecorder.Log.Clear();
        stage.DestroyImmediate(parent);
        Assert.Equal(["c:destroyed"], childRecorder.Log);
        Assert.Equal(["p:destroyed"], parentRecorder.Log);
        Assert.True(parent.IsDestroyed && child.IsDestroyed);
        Assert.Empty(stage.Roots);
        Assert.Null(stage.FindObject("child"));
    }

    [Fact]
    public void Components_of_an_inactive_object_start_when_it_is_activated()
    {
        var host = new HeadlessHost(frameTime: 0.02f);
        var obj = host.Stage.CreateObject("a");
        obj.SetActive(false);
        var recorder = obj.AddComponent<Recorder>();
        host.RunFrames(3);
        // The inactive object's component is created as usual, but its start is held back.
        Assert.DoesNotContain(":start", recorder.Log);
        obj.SetActive(true);
        host.RunFrame();
        // After activation the component gets one full frame of callbacks, with nothing logged for
        // the three frames spent inactive.
        Assert.Equal([":created", ":start", ":fixed", ":update", ":late"], recorder.Log);
    }

    [Fact]
    public void A_destroyed_component_gets_no_more_calls()
    {
        var host = new HeadlessHost(frameTime: 0.02f);
        var obj = host.Stage.CreateObject("a");
        var recorder = obj.AddComponent<Recorder>();
        host.RunFrame();
        host.Stage.DestroyImmediate(recorder);
        // Taken after the destruction, so it includes the ":destroyed" entry and any later call
        // would raise it.
        var count = recorder.Log.Count;
        host.RunFrames(2);
        Assert.Equal(":destroyed", recorder.Log[^1]);
        Assert.Equal(count, recorder.Log.Count);
        Assert.Null(obj.GetComponent<Recorder>());
    }

    /// <summary>
    /// Shared base for the update order test. It has no order attribute and runs between the
    /// subclasses at -5 and 3. The log must be assigned before the first pass, since each callback
    /// writes to it unchecked.
    /// </summary>
    private class Ordered : Component, IUpdatable, IFixedUpdatable, ILateUpdatable
    {
        public List<string>? Log { get; set; }

        public string Label { get; set; } = "";

        public void FixedUpdate() => Log!.Add($"{Label}:fixed");

        public void Update() => Log!.Add($"{Label}:update");

        public void LateUpdate() => Log!.Add($"{Label}:late");
    }

    [UpdateOrder(-5)]
    private sealed class Early : Ordered;

    [UpdateOrder(3)]
    private sealed class Late : Ordered;

    // Each update pass runs lower orders first and one order's components in the order they joined, whenever they did.
    [Fact]
    public void Every_update_pass_runs_by_update_order_then_by_joining_order()
    {
        var host = new HeadlessHost(frameTime: 0.02f);
        var log = new List<string>();
        void Add<T>(string label)
            where T : Ordered, new()
        {
            // The log and label are set after the component is added, which is early enough
            // because no pass runs until the next frame.
            var component = host.Stage.CreateObject(label).AddComponent<T>();
            component.Log = log;
            component.Label = label;
        }

        // Added in an order that differs from the expected one, so joining order alone cannot pass
        // the test. The two without an attribute, b and c, show how ties are settled.
        Add<Late>("late");
        Add<Ordered>("b");
        Add<Early>("early");
        Add<Ordered>("c");
        host.RunFrame();

        string[] order = ["early", "b", "c", "late"];
        // The sequence repeats once per pass: all fixed updates come first, then all updates, then
        // all late updates.
        Assert.Equal([.. order.Select(l => $"{l}:fixed"), .. order.Select(l => $"{l}:update"), .. order.Select(l => $"{l}:late")], log);

        // One more of the earliest order, made after the others have run: it comes first from its first frame on.
        Add<Early>("early 2");
        log.Clear();
        host.RunFrame();
        // Only update entries are compared. The newcomer runs after the older component of the
        // same order but ahead of those with higher orders, although they joined before it.
        Assert.Equal(["early:update", "early 2:update", "b:update", "c:update", "late:update"], log.Where(l => l.EndsWith(":update", StringComparison.Ordinal)));
    }

    /// <summary>
    /// Holds two object references marked as settings, so the instantiation test can see where they
    /// point in the copy.
    /// </summary>
    private sealed class Pointer : Component
    {
        [Setting]
        public SceneObject? Target;

        [Setting]
        public SceneObject? Outside;
    }

    /// <summary>A silent device that notes when the frame asks it to refill its streams.</summary>
    private sealed class PhaseMarkingDevice(List<string> phases) : IAudioDevice
    {
        public bool IsAudible => false;

        public int CreateVoice(AudioClip clip, bool loop) => 0;

        public void ReleaseVoice(int voice)
        {
        }

        public void Play(int voice)
        {
        }

        public void Stop(int voice)
        {
        }

        public bool IsPlaying(int voice) => false;

        public void SetGain(int voice, float gain)
        {
        }

        /// <summary>
        /// The only device call that leaves a trace; the others do nothing or return fixed values.
        /// </summary>
        public void Update(float deltaTime) => phases.Add("device refill");

        public void Dispose()
        {
        }
    }
}
