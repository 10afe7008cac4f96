/*
 * Checks projection, screen mapping and fog against values that can be worked out by hand. Ndc
 * carries a world point through the view and projection matrices, and the clip-depth and
 * orthographic tests read its result. The round trip goes through a real Camera component and the
 * input system's screen size instead.
 */
using System.Numerics;
using Highbar.Engine.Core;
using Highbar.Engine.Input;
using Highbar.Engine.Rendering;

namespace Highbar.Engine.Tests.Rendering;

public class CameraMathTests : EngineTest
{
    /// <summary>
    /// System.Numerics multiplies row vectors, so the view comes before the projection. The divide
    /// by W supplies the perspective shrink and changes nothing for an orthographic lens.
    /// </summary>
    private static Vector3 Ndc(Vector3 world, Vector3 camPos, Quaternion camRot, Lens lens, float aspect)
    {
        var clip = Vector4.Transform(new Vector4(world, 1), CameraMath.View(camPos, camRot) * CameraMath.Projection(lens, aspect));
        return new Vector3(clip.X, clip.Y, clip.Z) / clip.W;
    }

    [Theory]
    [InlineData(CameraProjection.Perspective)]
    [InlineData(CameraProjection.Orthographic)]
    public void Near_and_far_planes_map_to_the_ends_of_clip_depth_and_right_stays_right(CameraProjection kind)
    {
        var lens = new Lens(kind, 60, 5, 0.5f, 100);
        Assert.Equal(-1, Ndc(new Vector3(0, 0, 0.5f), Vector3.Zero, Quaternion.Identity, lens, 1).Z, 4);
        Assert.Equal(1, Ndc(new Vector3(0, 0, 100), Vector3.Zero, Quaternion.Identity, lens, 1).Z, 4);
        // The engine's +x is screen right and +y screen up, so nothing is mirrored.
        Assert.True(Ndc(new Vector3(1, 0, 10), Vector3.Zero, Quaternion.Identity, lens, 1).X > 0);
        Assert.True(Ndc(new Vector3(0, 1, 10), Vector3.Zero, Quaternion.Identity, lens, 1).Y > 0);
    }

    [Fact]
    public void Orthographic_size_is_half_the_visible_height()
    {
        var lens = new Lens(CameraProjection.Orthographic, 60, 6.67f, 0.3f, 100);
        // The half-width follows from the aspect: 6.67 * 0.5625 is about 3.75, and a point that
        // far right lands on the edge at x = 1.
        Assert.Equal(1, Ndc(new Vector3(0, 6.67f, 10), Vector3.Zero, Quaternion.Identity, lens, 0.5625f).Y, 4);
        Assert.Equal(1, Ndc(new Vector3(6.67f * 0.5625f, 0, 10), Vector3.Zero, Quaternion.Identity, lens, 0.5625f).X, 4);
    }

    [Fact]
    public void World_to_screen_and_back_meet_at_the_same_pixel()
    {
        // The expected centre, 270 by 480, is half of this size.
        InputSystem.Current.SetScreenSize(540, 960);
        var cam = new SceneObject("Cam").AddComponent<Camera>();
        cam.Transform.Position = new Vector3(15, 4, 10);
        cam.Transform.LookAt(new Vector3(1, 3, 12));
        var target = new Vector3(1, 5, 11);
        var screen = cam.WorldToScreenPoint(target);
        var (origin, dir) = cam.ScreenPointToRay(new Vector2(screen.X, screen.Y));
        // Projects the target onto the ray to find its nearest point, which relies on dir having
        // unit length.
        var closest = origin + dir * Vector3.Dot(target - origin, dir);
        Assert.True(Vector3.Distance(closest, target) < 1e-3f, $"ray misses by {Vector3.Distance(closest, target)}");
        var centre = cam.WorldToScreenPoint(cam.Transform.Position + cam.Transform.Forward * 5);
        Assert.Equal(270, centre.X, 2);
        Assert.Equal(480, centre.Y, 2);
        // Screen Z is the distance along the camera's forward axis.
        Assert.Equal(5, centre.Z, 3);
    }

    [Fact]
    public void Fog_amount_is_linear_between_start_and_end()
    {
        // Distance 5 lies before the start and gives 0, 20 gives (20 - 10) / (30 - 10) = 0.5, and
        // 50 is held at 1.
        var s = new RenderSettings { FogStartDistance = 10, FogEndDistance = 30 };
        Assert.Equal(0, s.FogAmount(5));
        Assert.Equal(0.5f, s.FogAmount(20), 5);
        Assert.Equal(1, s.FogAmount(50));
        s.FogEnabled = false;
        Assert.Equal(0, s.FogAmount(50));
    }
}
