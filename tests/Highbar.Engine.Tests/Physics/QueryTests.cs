/*
 * Checks the scene queries OverlapSphere and Raycast for distance, layer mask, trigger handling
 * and the extent along x, which lies outside the y-z plane of the simulation. The overlap tests
 * place thin capsules with Bar and read the first n slots of a caller's buffer, where n is the
 * returned count. The ray tests use boxes whose faces give exact distances. Overlap results are
 * sorted by name before they are compared, so no test relies on the order of hits.
 */
using System.Numerics;
using Highbar.Engine.Core;
using Highbar.Engine.Physics;

namespace Highbar.Engine.Tests.PhysicsTests;

using Physics = Highbar.Engine.Physics.Physics;

public class QueryTests : PhysicsTest
{
    private const int BarBase = 10, Other = 11;

    /// <summary>
    /// The bar lies along x and is 2 long with its rounded ends included, so one centred at x = 1
    /// runs from 0 to 2.
    /// </summary>
    private static Collider Bar(string name, Vector3 at, int layer, bool trigger = false)
    {
        var o = new SceneObject(name) { Layer = layer };
        o.Transform.Position = at;
        var c = o.AddComponent<CapsuleCollider>();
        c.Direction = CapsuleDirection.X;
        c.Radius = 0.1f;
        c.Height = 2;
        c.IsTrigger = trigger;
        return c;
    }

    [Fact]
    public void Overlap_sphere_finds_by_mask_and_distance_including_x()
    {
        var near = Bar("near", new Vector3(1, 0, 5), BarBase);
        Bar("far", new Vector3(1, 0, 20), BarBase);
        Bar("other layer", new Vector3(1, 0, 4), Other);
        var trigger = Bar("trigger", new Vector3(1, 3, 0), BarBase, trigger: true);
        Bar("beside", new Vector3(30, 0, 1), BarBase); // inside in the plane, far away in x
        var buffer = new Collider[100];

        // The near bar is 4.9 away once its radius of 0.1 is taken off, and the far one 19.9. The
        // one named beside starts at x = 29, 28 away, so only a test that counts x keeps it out.
        int n = Physics.OverlapSphere(new Vector3(1, 0, 0), 17, buffer, LayerMask.Of(BarBase));
        Assert.Equal(new[] { "near", "trigger" }, buffer[..n].Select(c => c.Name).Order());
        Assert.Contains(trigger, buffer[..n]);

        n = Physics.OverlapSphere(new Vector3(1, 0, 0), 17, buffer, LayerMask.Of(BarBase), QueryTriggerInteraction.Ignore);
        Assert.Equal(new[] { "near" }, buffer[..n].Select(c => c.Name));

        // Without a mask each layer is searched, and triggers count by default. A radius of 5.05
        // still reaches the near bar at 4.9.
        n = Physics.OverlapSphere(new Vector3(1, 0, 0), 5.05f, buffer);
        Assert.Equal(new[] { "near", "other layer", "trigger" }, buffer[..n].Select(c => c.Name).Order());
        Assert.Same(near, buffer[..n].Single(c => c.Name == "near"));
    }

    /// <summary>
    /// The bar covers x from 0 to 2 with radius 0.1. From x = 2.3 its end is 0.3 away, out of reach
    /// of 0.25, while from 2.1 it is 0.1 away. From y = 0.3 its surface is 0.2 away, between the
    /// radii 0.19 and 0.21 of the last two rows.
    /// </summary>
    [Theory]
    [InlineData(1.0f, 0.0f, 1.15f, true)]  // touching the bar's end from along x
    [InlineData(2.3f, 0.0f, 0.25f, false)] // beyond the bar's end in x
    [InlineData(2.1f, 0.0f, 0.25f, true)]  // the sphere's slice still reaches the rounded end
    [InlineData(1.0f, 0.3f, 0.19f, false)] // above it in the plane, just short
    [InlineData(1.0f, 0.3f, 0.21f, true)]
    public void Overlap_sphere_is_exact_in_three_dimensions(float x, float y, float radius, bool hits)
    {
        Bar("bar", new Vector3(1, 0, 0), BarBase);
        var buffer = new Collider[4];
        int n = Physics.OverlapSphere(new Vector3(x, y, 0), radius, buffer);
        Assert.Equal(hits ? 1 : 0, n);
    }

    [Fact]
    public void Overlap_sphere_fills_a_100_slot_buffer_and_stops_without_allocating()
    {
        // The bars run from z = 0 to 14.9, all within 17 of the centre at z = 7, so 150 match and
        // the 100 slots are what ends the search.
        for (int i = 0; i < 150; i++) Bar("bar" + i, new Vector3(1, 0, i * 0.1f), BarBase);
        var buffer = new Collider[100];
        Physics.OverlapSphere(new Vector3(1, 0, 7), 17, buffer, LayerMask.Of(BarBase)); // warm up
        // Counts this thread's allocations only, so work on other threads does not disturb the
        // figure. The warm-up call has already paid for anything made on first use.
        long before = GC.GetAllocatedBytesForCurrentThread();
        int n = Physics.OverlapSphere(new Vector3(1, 0, 7), 17, buffer, LayerMask.Of(BarBase));
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        Assert.Equal(100, n);
        Assert.Equal(0, allocated);
        // A collider reported twice would fill the buffer just as well, so the entries are checked
        // to be different.
        Assert.Equal(100, buffer.Distinct().Count());
        Assert.Equal(0, Physics.OverlapSphere(new Vector3(1, 0, 7), 17, buffer, LayerMask.Of(Other)));
    }

    [Fact]
    public void Overlap_sphere_sees_moved_and_disabled_colliders_after_the_step()
    {
        var bar = Bar("bar", new Vector3(1, 0, 0), BarBase);
        var buffer = new Collider[4];
        Assert.Equal(1, Physics.OverlapSphere(new Vector3(1, 0, 0), 1, buffer));
        bar.Transform.Position = new Vector3(1, 0, 10);
        Steps(1);
        Assert.Equal(0, Physics.OverlapSphere(new Vector3(1, 0, 0), 1, buffer));
        Assert.Equal(1, Physics.OverlapSphere(new Vector3(1, 0, 10), 1, buffer));
        bar.Enabled = false;
        // No step in between: switching a collider off takes effect on the next query, while the
        // move above is checked only after a step.
        Assert.Equal(0, Physics.OverlapSphere(new Vector3(1, 0, 10), 1, buffer));
    }

    [Fact]
    public void Raycast_hits_the_nearest_collider_with_distance_and_normal()
    {
        // One unit deep around z = 5, so the near face is at 4.5. That is why a ray limited to 4
        // misses it.
        Box("wall", new Vector3(0, 0, 5), new Vector3(2, 2, 1));
        Box("behind", new Vector3(0, 0, 9), new Vector3(2, 2, 1));
        Assert.True(Physics.Raycast(new Vector3(0, 0, 0), Vector3.UnitZ, out var hit));
        Assert.Equal("wall", hit.Collider.Name);
        Near(4.5f, hit.Distance, 1e-4f, "distance");
        Assert.Equal(new Vector3(0, 0, 4.5f), hit.Point);
        Assert.Equal(-Vector3.UnitZ, hit.Normal);
        Assert.False(Physics.Raycast(Vector3.Zero, Vector3.UnitZ, 4f));
        Assert.False(Physics.Raycast(Vector3.Zero, -Vector3.UnitZ));
        // The next wall begins at z = 8.5, which is 3.5 from this start and beyond the limit of 2,
        // so a hit could only come from the wall the ray starts in.
        Assert.False(Physics.Raycast(new Vector3(0, 0, 5), Vector3.UnitZ, out _, 2f), "starts inside the wall, sees nothing within 2");
    }

    [Fact]
    public void Raycast_respects_x_extent_layers_and_triggers()
    {
        Box("wall", new Vector3(0, 0, 5), new Vector3(2, 2, 1)); // x from -1 to 1
        var sensor = Box("sensor", new Vector3(0, 0, 2), Vector3.One, trigger: true);
        sensor.Layer = Other;
        // The sensor's near face at z = 1.5 comes before the wall's, so it is the hit until
        // triggers or its layer are left out.
        Assert.True(Physics.Raycast(new Vector3(0, 0, 0), Vector3.UnitZ, out var hit));
        Assert.Equal("sensor", hit.Collider.Name);
        Assert.True(Physics.Raycast(new Vector3(0, 0, 0), Vector3.UnitZ, out hit, triggers: QueryTriggerInteraction.Ignore));
        Assert.Equal("wall", hit.Collider.Name);
        Assert.True(Physics.Raycast(new Vector3(0, 0, 0), Vector3.UnitZ, out hit, layerMask: ~LayerMask.Of(Other).Value));
        Assert.Equal("wall", hit.Collider.Name);
        Assert.False(Physics.Raycast(new Vector3(3, 0, 0), Vector3.UnitZ), "passes beside the wall in x");

        // Slanting in x: enters the wall through its end face.
        Assert.True(Physics.Raycast(new Vector3(3, 0, 5), new Vector3(-1, 0, 0), out hit, 10, ~LayerMask.Of(Other).Value));
        // From x = 3 to the end face at x = 1.
        Assert.Equal(2f, hit.Distance, 4);
        Assert.Equal(Vector3.UnitX, hit.Normal);
        // The ray gains as much in z as it loses in x. It passes z = 4.5 at x = 2, still beside
        // the wall, and meets x = 1 at z = 5.5, the wall's far edge, so a ray arriving right at
        // the edge has to count as a hit.
        Assert.True(Physics.Raycast(new Vector3(3, 0, 3.5f), Vector3.Normalize(new Vector3(-2, 0, 2)), out hit, 10, ~LayerMask.Of(Other).Value));
        Assert.Equal("wall", hit.Collider.Name);
        Near(1f, hit.Point.X, 1e-4f, "through the end face at x = 1");
    }
}
