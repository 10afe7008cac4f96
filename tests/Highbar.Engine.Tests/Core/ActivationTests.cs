/*
 * Checks how an object's own active flag combines with those of its ancestors, and how name, tag
 * and layer lookups behave. Each test builds a small object tree, toggles or reparents it, and
 * reads ActiveInHierarchy, ActiveSelf and the hook counts kept by a probe component. The hooks
 * fire on a change of the effective state, so a flag set under an inactive parent leaves the
 * counts alone.
 */
using Highbar.Engine.Core;

namespace Highbar.Engine.Tests.Core;

public class ActivationTests : EngineTest
{
    private class Counter : Component
    {
        public int Enables, Disables;
        protected override void OnEnable() => Enables++;
        protected override void OnDisable() => Disables++;
    }

    [Fact]
    public void Deactivating_a_parent_deactivates_the_subtree_but_keeps_active_self()
    {
        var a = new SceneObject("a");
        var b = new SceneObject("b", a.Transform);
        var c = new SceneObject("c", b.Transform);
        var counter = c.AddComponent<Counter>();

        a.SetActive(false);
        Assert.False(c.ActiveInHierarchy);
        Assert.True(c.ActiveSelf);
        Assert.Equal(1, counter.Disables);

        // c is already inactive through a, so this only clears its own flag. That flag is what
        // keeps c off when a comes back on the next line.
        c.SetActive(false);
        a.SetActive(true);
        Assert.True(b.ActiveInHierarchy);
        Assert.False(c.ActiveInHierarchy);
        Assert.Equal(1, counter.Enables); // only the first enable

        c.SetActive(true);
        Assert.True(c.ActiveInHierarchy);
        Assert.Equal(2, counter.Enables);
    }

    [Fact]
    public void Reparenting_under_an_inactive_parent_deactivates()
    {
        var off = new SceneObject("off");
        off.SetActive(false);
        var o = new SceneObject("o");
        var counter = o.AddComponent<Counter>();
        // o keeps its own flag set; the inactive parent alone triggers the disable.
        o.Transform.SetParent(off.Transform);
        Assert.False(o.ActiveInHierarchy);
        Assert.Equal(1, counter.Disables);
        o.Transform.SetParent(null);
        Assert.True(o.ActiveInHierarchy);
        Assert.Contains(o, Runtime.Scenes.ActiveScene.RootObjects);
    }

    [Fact]
    public void Lookups_by_name_and_tag_skip_inactive_objects()
    {
        var a = new SceneObject("target") { Tag = "Bar" };
        var nested = new SceneObject("inner", a.Transform) { Tag = "Player" };
        Assert.Same(a, SceneObject.Find("target"));
        Assert.Same(nested, SceneObject.FindWithTag("Player"));
        a.SetActive(false);
        Assert.Null(SceneObject.Find("target"));
        Assert.Null(SceneObject.FindWithTag("Player"));
    }

    [Fact]
    public void Layers_table_maps_names_both_ways()
    {
        Layers.Define(8, "BarBase");
        Assert.Equal(8, Layers.NameToLayer("BarBase"));
        Assert.Equal("BarBase", Layers.LayerToName(8));
        Assert.Equal(-1, Layers.NameToLayer("Nope"));
        // Layer 8 gives bit 256 and Default gives bit 1, so the mask is 257; the unknown name adds
        // no bit.
        Assert.Equal((1 << 8) | 1, LayerMask.GetMask("BarBase", "Default", "Nope").Value);
        Assert.Throws<ArgumentException>(() => Layers.Define(9, "BarBase"));
    }
}
