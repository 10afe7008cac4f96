/*
 * Checks the order and timing of component hooks through creation, activation, updates and
 * destruction, together with the lookups that depend on them. Probe writes each hook call to one
 * shared list, and tests compare that list with an exact sequence after stepping frames. Create
 * and enable run as soon as an object is active, start waits for the beginning of a frame, and
 * Destroy takes effect at a frame's end. Many tests clear the list after setup so that only the
 * calls of interest remain.
 */
using Highbar.Engine.Core;

namespace Highbar.Engine.Tests.Core;

public class LifecycleTests : EngineTest
{
    /// <summary>
    /// Static because the nested Probe has no reference to the test instance. The constructor
    /// empties it, as xUnit makes a new instance for each test.
    /// </summary>
    private static readonly List<string> calls = new();

    public LifecycleTests() => calls.Clear();

    private class Probe : Component
    {
        public string Id = "p";
        public Action<Probe>? OnUpdateDo;
        protected override void OnCreate() => calls.Add($"{Id}.create");
        protected override void OnEnable() => calls.Add($"{Id}.enable");
        protected override void OnStart() => calls.Add($"{Id}.start");
        /// <summary>
        /// The log entry comes before the action, so whatever the action causes appears after this
        /// update in the list.
        /// </summary>
        protected override void OnUpdate() { calls.Add($"{Id}.update"); OnUpdateDo?.Invoke(this); }
        protected override void OnLateUpdate() => calls.Add($"{Id}.late");
        protected override void OnPhysicsStep() => calls.Add($"{Id}.step");
        protected override void OnDisable() => calls.Add($"{Id}.disable");
        protected override void OnDestroy() => calls.Add($"{Id}.destroy");
    }

    private class Quiet : Component { }

    /// <summary>A probe whose id is set before its first call, the way a template sets fields.</summary>
    private Probe Spawn(string id, SceneObject? on = null)
    {
        // Creation hooks wait until this scope is disposed. The return leaves the scope after Id
        // is set, so the first entry already reads "n.create" for id "n", and the hooks have run
        // by the time the caller gets the probe.
        using (Runtime.Construct())
        {
            var p = (on ?? new SceneObject(id)).AddComponent<Probe>();
            p.Id = id;
            return p;
        }
    }

    [Fact]
    public void Component_on_active_object_is_created_enabled_then_started_before_its_first_step_and_frame()
    {
        var o = new SceneObject("a");
        o.AddComponent<Probe>();
        Assert.Equal(new[] { "p.create", "p.enable" }, calls);

        Frame();
        // 1/60 s at a 0.02 s step: no physics step in the first frame.
        Assert.Equal(new[] { "p.create", "p.enable", "p.start", "p.update", "p.late" }, calls);

        calls.Clear();
        Frame();
        // Two frames add up to about 0.033 s, enough for one 0.02 s step. The step runs before the
        // update.
        Assert.Equal(new[] { "p.step", "p.update", "p.late" }, calls);
    }

    [Fact]
    public void Component_added_during_a_frame_starts_on_the_next_frame()
    {
        Runtime.Clock.FixedDeltaTime = 1f; // keep physics steps out of these frames
        var host = Spawn("h");
        Frame();
        Probe? late = null;
        host.OnUpdateDo = _ =>
        {
            // Without this guard the host would spawn another probe in each later frame and spoil
            // the second expected list.
            if (late is not null) return;
            late = Spawn("n");
        };
        calls.Clear();
        Frame();
        // The new probe is created and enabled inside the host's update, yet gets no late update
        // in that frame because it has not started.
        Assert.Equal(new[] { "h.update", "n.create", "n.enable", "h.late" }, calls);

        calls.Clear();
        Frame();
        Assert.Equal(new[] { "n.start", "h.update", "n.update", "h.late", "n.late" }, calls);
    }

    [Fact]
    public void Object_activated_mid_frame_is_created_then_and_updated_from_the_next_frame()
    {
        Runtime.Clock.FixedDeltaTime = 1f;
        var sleeper = new SceneObject("sleeper");
        sleeper.SetActive(false);
        var p = sleeper.AddComponent<Probe>();
        // Setting the id after AddComponent is early enough here, since no hook runs while the
        // object is inactive. Elsewhere Spawn is needed for that.
        p.Id = "s";
        Assert.Empty(calls); // creation waits for activation

        var trigger = Spawn("t");
        trigger.OnUpdateDo = _ => sleeper.SetActive(true);
        Frame();
        Assert.Equal(new[] { "t.create", "t.enable", "t.start", "t.update", "s.create", "s.enable", "t.late" }, calls);

        calls.Clear();
        trigger.OnUpdateDo = null;
        Frame();
        Assert.Equal(new[] { "s.start", "t.update", "s.update", "t.late", "s.late" }, calls);
    }

    [Fact]
    public void Disable_and_reenable_do_not_repeat_create_or_start()
    {
        Runtime.Clock.FixedDeltaTime = 1f;
        var p = new SceneObject("a").AddComponent<Probe>();
        Frame();
        calls.Clear();
        p.Enabled = false;
        // This frame adds no entry: a disabled component is not updated, and its disable call was
        // logged on the assignment above.
        Frame();
        p.Enabled = true;
        Frame();
        Assert.Equal(new[] { "p.disable", "p.enable", "p.update", "p.late" }, calls);
    }

    [Fact]
    public void Components_that_override_nothing_per_frame_are_never_visited()
    {
        var o = new SceneObject("a");
        var quiet = o.AddComponent<Quiet>();
        Frame(3);
        Assert.True(quiet.IsActiveAndEnabled);
        // A slot of -1 means the component is in no per-frame list. Being active and enabled does
        // not change that, because Quiet overrides none of these hooks.
        Assert.Equal(-1, quiet.updateSlot);
        Assert.Equal(-1, quiet.lateSlot);
        Assert.Equal(-1, quiet.physicsSlot);
    }

    [Fact]
    public void Destroy_is_deferred_to_the_end_of_the_frame_and_takes_children()
    {
        Runtime.Clock.FixedDeltaTime = 1f;
        var parent = new SceneObject("parent");
        var child = new SceneObject("child", parent.Transform);
        // The create and enable entries still carry the default id "p", which does no harm as the
        // list is cleared below.
        var pp = parent.AddComponent<Probe>(); pp.Id = "parent";
        var cp = child.AddComponent<Probe>(); cp.Id = "child";
        Frame();
        calls.Clear();

        pp.OnUpdateDo = self =>
        {
            EngineObject.Destroy(parent);
            Assert.False(parent == null); // still here until the frame ends
        };
        Frame();
        // Both objects finish the frame, late updates included, although Destroy was called in the
        // first update. Then the whole subtree is disabled before any part of it is destroyed,
        // parent first in both passes.
        Assert.Equal(new[] { "parent.update", "child.update", "parent.late", "child.late",
            "parent.disable", "child.disable", "parent.destroy", "child.destroy" }, calls);
        Assert.True(parent == null);
        Assert.True(child == null);
        Assert.True(cp == null);
        Assert.Null(Component.FindFirst<Probe>());
        Assert.DoesNotContain(parent, Runtime.Scenes.ActiveScene.RootObjects);
    }

    [Fact]
    public void Destroying_a_component_leaves_its_object()
    {
        var o = new SceneObject("a");
        var p = o.AddComponent<Probe>();
        // Takes effect at once, so no frame is needed before the checks, and disable still comes
        // before destroy.
        EngineObject.DestroyImmediate(p);
        Assert.True(p == null);
        Assert.False(o == null);
        Assert.Null(o.GetComponent<Probe>());
        Assert.Equal(new[] { "p.create", "p.enable", "p.disable", "p.destroy" }, calls);
    }

    [Fact]
    public void A_throwing_component_does_not_stop_the_others()
    {
        var sink = new Highbar.Engine.Diagnostics.MemoryLogSink();
        Highbar.Engine.Diagnostics.Log.AddSink(sink);
        try
        {
            // bad is added first, so its update throws before good has had its turn. The error
            // must end up in the log and not escape from Frame.
            var bad = new SceneObject("bad").AddComponent<Probe>();
            bad.Id = "bad";
            bad.OnUpdateDo = _ => throw new InvalidOperationException("boom");
            var good = new SceneObject("good").AddComponent<Probe>();
            good.Id = "good";
            Frame();
            Assert.Contains("good.update", calls);
            // The sink must be registered before the frame runs to see the error. The finally
            // block takes it out again so that later tests do not keep writing to it.
            Assert.True(sink.Contains(Highbar.Engine.Diagnostics.LogLevel.Error, "boom"));
        }
        finally { Highbar.Engine.Diagnostics.Log.RemoveSink(sink); }
    }

    [Fact]
    public void Registry_finds_first_active_by_type_and_base_type()
    {
        var inactive = new SceneObject("off");
        inactive.SetActive(false);
        var hidden = inactive.AddComponent<Probe>();
        var shown = new SceneObject("on").AddComponent<Probe>();
        var second = new SceneObject("on2").AddComponent<Probe>();

        Assert.Same(shown, Component.FindFirst<Probe>());
        Assert.Same(hidden, Component.FindFirst<Probe>(includeInactive: true));
        // A query for the base type finds a Probe too, and hidden wins because it was added first.
        Assert.Same(hidden, Component.FindFirst<Component>(includeInactive: true));
        var all = new List<Probe>();
        Component.FindAll(all);
        // FindAll skips the inactive probe by default and returns the others in the order they
        // were added.
        Assert.Equal(new[] { shown, second }, all);

        EngineObject.DestroyImmediate(shown.SceneObject);
        // Destroying the object also drops its component from the registry, so the next probe in
        // line becomes the first.
        Assert.Same(second, Component.FindFirst<Probe>());
    }

    [Fact]
    public void Component_lookups_on_children_and_parents_respect_activity()
    {
        var root = new SceneObject("root");
        var mid = new SceneObject("mid", root.Transform);
        var leaf = new SceneObject("leaf", mid.Transform);
        var leafProbe = leaf.AddComponent<Probe>();
        var rootProbe = root.AddComponent<Probe>();

        // Both searches include the object they start from: root finds its own probe before the
        // leaf's, and leaf finds its own before looking upwards.
        Assert.Same(rootProbe, root.GetComponentInChildren<Probe>());
        Assert.Same(leafProbe, mid.GetComponentInChildren<Probe>());
        Assert.Same(rootProbe, mid.GetComponentInParent<Probe>());
        Assert.Same(leafProbe, leaf.GetComponentInParent<Probe>());

        mid.SetActive(false);
        // leaf keeps its own active flag but is inactive through mid, so it is skipped unless
        // inactive objects are asked for.
        Assert.Null(mid.GetComponentInChildren<Probe>());
        Assert.Same(leafProbe, mid.GetComponentInChildren<Probe>(includeInactive: true));
    }

    [Fact]
    public void Bare_objects_stay_empty_whatever_their_neighbours_get()
    {
        var bare = new SceneObject("bare");
        var other = new SceneObject("other");
        var first = other.AddComponent<Quiet>();
        var second = other.AddComponent<Quiet>();
        var third = other.AddComponent<Quiet>();
        // If empty objects shared one list that could be written to, a neighbour's components
        // would show up here. The same is checked at the end with a fresh object, after bare has
        // gained a component.
        Assert.Empty(bare.Components);
        Assert.Null(bare.GetComponent<Quiet>());
        Assert.Equal(new Component[] { first, second, third }, other.Components);

        var late = bare.AddComponent<Quiet>();
        Assert.Equal(new Component[] { late }, bare.Components);
        Assert.Empty(new SceneObject("fresh").Components);
    }
}
