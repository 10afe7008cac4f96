/*
 * Checks the ribbon a TrailRenderer leaves behind a moving object: when points are laid, when they
 * age out, where the vertices lie and what a frame allocates. The tests move the object by hand
 * and then call Frame, so a trail sees one position per frame. The ribbon itself is read from a
 * separate scene object named after the mover.
 */
using System.Numerics;
using Highbar.Engine.Core;
using Highbar.Engine.Rendering;

namespace Highbar.Engine.Tests.Rendering;

public class TrailRendererTests : EngineTest
{
    private TrailRenderer MovingTrail(out SceneObject mover)
    {
        mover = new SceneObject("hand");
        var trail = mover.AddComponent<TrailRenderer>();
        trail.Lifetime = 0.5f;
        trail.Material = new Material("trail", ShaderKind.Unlit) { Transparent = true };
        return trail;
    }

    [Fact]
    public void Points_follow_the_mover_and_age_out_after_emission_stops()
    {
        var trail = MovingTrail(out var mover);
        // Twenty frames at 60 a second take a third of a second, less than the lifetime, so no
        // point has aged out when they are counted.
        for (int i = 0; i < 20; i++)
        {
            mover.Transform.Position = new Vector3(1, 0, i * 0.2f);
            Frame();
        }
        Assert.Equal(20, trail.PointCount);

        trail.Emitting = false;
        Frame(40); // well past the half-second lifetime
        Assert.Equal(0, trail.PointCount);
    }

    [Fact]
    public void A_resting_object_lays_no_new_points_and_the_ribbon_stays_in_the_plane()
    {
        var trail = MovingTrail(out var mover);
        mover.Transform.Position = new Vector3(1, 2, 0);
        Frame(5);
        Assert.Equal(1, trail.PointCount);
        mover.Transform.Position = new Vector3(1, 2, 1);
        Frame();
        var renderer = SceneObject.Find("hand trail")!.GetComponent<MeshRenderer>()!;
        Assert.True(renderer.Enabled);
        // Vertices at exactly zero are let through as unused room in the mesh; the rest must keep
        // the mover's X of 1.
        foreach (var p in renderer.Mesh!.Positions) Assert.True(p == Vector3.Zero || p.X == 1f, $"vertex {p} left the plane");
    }

    [Fact]
    public void A_running_trail_allocates_nothing_per_frame()
    {
        var trail = MovingTrail(out var mover);
        // The first hundred frames outlast the half-second lifetime three times over, so points
        // are already being laid and dropped when measuring starts.
        for (int i = 0; i < 100; i++) { mover.Transform.Position = new Vector3(1, MathF.Sin(i * 0.3f), i * 0.1f); Frame(); }
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 100; i < 200; i++) { mover.Transform.Position = new Vector3(1, MathF.Sin(i * 0.3f), i * 0.1f); Frame(); }
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        Assert.InRange(trail.PointCount, 29, 32); // one point a frame for half a second
    }
}
