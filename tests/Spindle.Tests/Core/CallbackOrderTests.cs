/*
 * Drives a World through frames, activation changes and destruction, and checks which component
 * callbacks run and in what order. Recorder and the smaller probe components append a line to a
 * list from each callback, so a test compares the whole sequence at once. World.Step(0.02f) is
 * used as one frame holding one physics step, which makes the expected lists exact. Objects are
 * created first, then stepped, and a destroy takes effect in the step that follows it. The last
 * test covers static fields instead, through a list that is shared by the whole process.
 */
using Spindle;

namespace Spindle.Tests.Core;

/// <summary>
/// Takes all three per-frame calls and the lifecycle overrides, writing "label:callback" for each.
/// Log can be replaced, so several recorders may write into one list and show their order relative
/// to each other.
/// </summary>
public sealed class Recorder : Component, IPhysicsStepCall, IFrameCall, IAfterFrameCall
{
    public List<string> Log { get; set; } = new();
    public string Label { get; set; } = "";

    protected internal override void OnCreate() => Log.Add(Label + ":create");
    protected internal override void OnEnabled() => Log.Add(Label + ":enabled");
    protected internal override void OnFirstFrame() => Log.Add(Label + ":first");
    void IPhysicsStepCall.OnPhysicsStep() => Log.Add(Label + ":physics");
    void IFrameCall.OnFrame() => Log.Add(Label + ":frame");
    void IAfterFrameCall.OnAfterFrame() => Log.Add(Label + ":after");
    protected internal override void OnDisabled() => Log.Add(Label + ":disabled");
    protected internal override void OnDestroyed() => Log.Add(Label + ":destroyed");
}

public class CallbackOrderTests
{
    [Fact]
    public void One_component_sees_its_callbacks_in_order()
    {
        var world = new World();
        var log = new List<string>();
        var obj = world.CreateObject("a");
        // The lambda sets Log and Label before OnCreate runs; otherwise "a:create" would go to the
        // recorder's own list, with an empty label.
        obj.AddComponent<Recorder>(r => { r.Log = log; r.Label = "a"; });

        world.Step(0.02f);
        obj.SetActive(false);
        // Switching the object off and on again repeats "enabled" but neither "create" nor
        // "first": those two come once in a component's life, as the expected list below shows.
        obj.SetActive(true);
        world.Destroy(obj);
        Assert.Contains("a:enabled", log); // still there until the frame ends
        world.Step(0.02f);

        // The second step still gives the object its physics, frame and after calls, and
        // "disabled" and "destroyed" follow at the end of that same step. Destroy therefore takes
        // effect after the frame's callbacks, not before them.
        Assert.Equal(new[]
        {
            "a:create", "a:enabled", "a:first", "a:physics", "a:frame", "a:after",
            "a:disabled", "a:enabled",
            "a:physics", "a:frame", "a:after", "a:disabled", "a:destroyed",
        }, log);
        Assert.True(obj.IsDestroyed);
    }

    [Fact]
    public void Scene_build_runs_creation_in_hierarchy_order_and_skips_inactive_branches()
    {
        var world = new World();
        var log = new List<string>();
        world.Scenes.Register(0, "test", w =>
        {
            var root = w.CreateObject("root");
            root.AddComponent<Recorder>(r => { r.Log = log; r.Label = "root"; });
            var hidden = w.CreateObject("hidden", root.Transform);
            hidden.AddComponent<Recorder>(r => { r.Log = log; r.Label = "hidden"; });
            // The object is inactive by the time the build ends, so its recorder gets neither
            // "create" nor "enabled" then, although the component was added while the object was
            // still active.
            hidden.SetActive(false);
            var child = w.CreateObject("child", root.Transform);
            child.AddComponent<Recorder>(r => { r.Log = log; r.Label = "child"; });
            Assert.Empty(log); // nothing runs while the scene is being built
        });
        world.Scenes.LoadNow(0);

        // The order is parent before child, and each object finishes both create and enabled
        // before the next begins: root's pair, then child's pair, with no pass of all creates
        // first.
        Assert.Equal(new[] { "root:create", "root:enabled", "child:create", "child:enabled" }, log);

        // Activation is synchronous: creation and enabled have run when SetActive returns.
        world.Find("root")!.Transform.GetChild(0).GameObject.SetActive(true);
        // Skip(4) passes over the four lines logged by the build. Creation was put off until this
        // first activation, and no "first" appears because no step has run.
        Assert.Equal(new[] { "hidden:create", "hidden:enabled" }, log.Skip(4));
    }

    [Fact]
    public void Disabled_component_is_created_with_its_object_but_not_enabled()
    {
        var world = new World();
        var log = new List<string>();
        var obj = world.CreateObject("a");
        // Enabled is cleared in the setup lambda, before the component could be enabled, so no
        // "a:enabled" line is ever written for the initial state.
        var rec = obj.AddComponent<Recorder>(r => { r.Log = log; r.Label = "a"; r.Enabled = false; });
        world.Step(0.02f);
        Assert.Equal(new[] { "a:create" }, log);

        // Enabling later adds "enabled" without a second "create", and the first-frame call, held
        // back during the earlier step, comes in the next one ahead of physics.
        rec.Enabled = true;
        world.Step(0.02f);
        Assert.Equal(new[] { "a:create", "a:enabled", "a:first", "a:physics", "a:frame", "a:after" }, log);
    }

    [Fact]
    public void Physics_steps_follow_elapsed_time_at_fixed_step()
    {
        var world = new World();
        var log = new List<string>();
        world.CreateObject("a").AddComponent<Recorder>(r => { r.Log = log; r.Label = "a"; });
        // Sixty frames of 1/60 s make one second. A frame is shorter than a physics step (about
        // 0.0167 s against 0.02 s), so time carries over between frames and ten of the sixty
        // frames run no physics step.
        for (var i = 0; i < 60; i++) world.Step(1f / 60f);
        Assert.Equal(50, log.Count(l => l == "a:physics")); // one second holds 50 steps of 0.02 s
        Assert.Equal(60, log.Count(l => l == "a:frame"));
    }

    [Fact]
    public void Destroyed_objects_are_no_longer_found_and_second_destroy_is_harmless()
    {
        var world = new World();
        var obj = world.CreateObject("target");
        obj.Tag = "Finish";
        world.Destroy(obj);
        world.Destroy(obj);
        Assert.Same(obj, world.FindWithTag("Finish")); // pending destroy still reads normally
        world.Step(0.02f);
        // The object is gone from lookup by tag and by name once the step has ended, and the
        // repeated Destroy has caused no exception on the way.
        Assert.Null(world.FindWithTag("Finish"));
        Assert.Null(world.Find("target"));
    }
}

public class FrameOnly : Component, IFrameCall
{
    public List<string> Log { get; } = new();
    /// <summary>
    /// The interface call goes through the virtual Frame, so a derived class changes what happens
    /// in a frame by overriding Frame, without implementing IFrameCall again.
    /// </summary>
    void IFrameCall.OnFrame() => Frame();
    protected virtual void Frame() => Log.Add("frame");
}

/// <summary>Extends its base's frame call and keeps the base's part.</summary>
public sealed class FrameExtended : FrameOnly
{
    protected override void Frame()
    {
        base.Frame();
        Log.Add("extended");
    }
}

public sealed class PhysicsOnly : Component, IPhysicsStepCall
{
    public List<string> Log { get; } = new();
    void IPhysicsStepCall.OnPhysicsStep() => Log.Add("physics");
}

public sealed class AfterOnly : Component, IAfterFrameCall
{
    public List<string> Log { get; } = new();
    void IAfterFrameCall.OnAfterFrame() => Log.Add("after");
}

public sealed class NoCalls : Component
{
    public List<string> Log { get; } = new();
    // Not one of the per-frame calls: a component that does not say it takes them is not called.
    public void OnFrame() => Log.Add("frame");
}

public class DeclaredCallTests
{
    /// <summary>
    /// Each row pairs a type name with the log expected after two steps. FrameExtended logs "frame"
    /// then "extended" in each step, so two steps give four entries.
    /// </summary>
    public static TheoryData<string, string[]> Cases => new()
    {
        { nameof(FrameOnly), ["frame", "frame"] },
        { nameof(FrameExtended), ["frame", "extended", "frame", "extended"] },
        { nameof(PhysicsOnly), ["physics", "physics"] },
        { nameof(AfterOnly), ["after", "after"] },
        { nameof(NoCalls), [] },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void A_component_gets_exactly_the_calls_it_declares(string kind, string[] expected)
    {
        var world = new World();
        var obj = world.CreateObject("a");
        // The default arm takes NoCalls and every name not listed, so a new row in Cases needs an
        // arm of its own here.
        List<string> log = kind switch
        {
            nameof(FrameOnly) => obj.AddComponent<FrameOnly>().Log,
            nameof(FrameExtended) => obj.AddComponent<FrameExtended>().Log,
            nameof(PhysicsOnly) => obj.AddComponent<PhysicsOnly>().Log,
            nameof(AfterOnly) => obj.AddComponent<AfterOnly>().Log,
            _ => obj.AddComponent<NoCalls>().Log,
        };

        // Two frames of one physics step each.
        world.Step(0.02f);
        world.Step(0.02f);

        Assert.Equal(expected, log);
    }

    // Statics made only by field initialisers wait for their first use; the world makes them as the component joins.
    private class CachedBase : Component
    {
        /// <summary>
        /// Running this initialiser is what adds "base" to StaticsMade.Made; the returned action
        /// does nothing. The entry thus shows the moment at which the class's statics were made.
        /// </summary>
        protected static readonly Action BaseCall = StaticsMade.Mark("base");
    }

    private sealed class Cached : CachedBase
    {
        private static readonly Action OwnCall = StaticsMade.Mark("own");

        public static Action Call => OwnCall;
    }

    private static class StaticsMade
    {
        /// <summary>
        /// Static initialisers run once per process, so this list fills once. Another test that
        /// adds a Cached component would break the Assert.Empty check below if it ran first.
        /// </summary>
        public static readonly List<string> Made = new();

        public static Action Mark(string what)
        {
            Made.Add(what);
            return () => { };
        }
    }

    [Fact]
    public void A_component_classs_statics_and_its_base_classes_are_made_as_it_joins_the_world()
    {
        var world = new World();
        Assert.Empty(StaticsMade.Made);

        world.CreateObject("a").AddComponent<Cached>();

        // "own" comes before "base": the component's class has its statics made first, then its
        // base class. Nothing in the test reads either field, so joining the world is what made
        // them.
        Assert.Equal(["own", "base"], StaticsMade.Made);
    }
}
