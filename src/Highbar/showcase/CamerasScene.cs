/*
 * Builds a track with a ball moving over it and three virtual cameras aimed at the ball, then
 * leaves the switching to priorities. Build wires everything once: VCam creates the cameras at
 * equal priority, and Director then raises one of them every three seconds of game time. The
 * CameraBrain on the real camera does the blending, so Director never touches that camera.
 */
using System.Numerics;
using Highbar.Engine.Core;
using Highbar.Engine.Rendering;

namespace Highbar.Showcase;

/// <summary>
/// A ball runs along a track; three virtual cameras (wide start view, a follow view, a close
/// view) take turns going live every few seconds and the real camera blends between them.
/// </summary>
internal static class CamerasScene
{
    public static void Build()
    {
        ShowcaseKit.Lighting(fogStart: 30, fogEnd: 130);
        var cam = ShowcaseKit.Camera(new Vector3(20, 8, -5), new Vector3(0, 1, 10), fov: 40);
        var brain = cam.SceneObject.AddComponent<CameraBrain>();
        brain.DefaultBlend = new CameraBlend(1.6f, BlendCurve.EaseInOut);
        // Going to Close takes half the default time. The name must match the one given to VCam
        // below. Both durations are shorter than Director's three-second turn, so a blend can end
        // before the next begins.
        brain.CustomBlends.Add(new CustomBlend("*", "Close", new CameraBlend(0.8f, BlendCurve.EaseOut)));

        var track = ShowcaseKit.Lit("Track", ShowcaseKit.Stage, ShowcaseKit.Snow);
        var box = Meshes.Box();
        box.SetMaskWhereFacing(Vector3.UnitY, 1);
        ShowcaseKit.Shape("Track", box, track, new Vector3(0, -0.5f, 20), new Vector3(6, 1, 60));
        var marker = ShowcaseKit.Lit("Marker", ShowcaseKit.Coral);
        var post = Meshes.Cylinder(0.5f, 1, 10);
        ShowcaseKit.Shape("Ground", Meshes.Plane(), ShowcaseKit.Lit("Ground", Color.FromHex("#9FB4F0")), new Vector3(0, -1, 40), new Vector3(400, 1, 400));
        for (int i = 0; i < 12; i++)
            ShowcaseKit.Shape("Marker", post, marker, new Vector3(3.5f, 1, i * 5), new Vector3(0.4f, 2, 0.4f));

        // Radius 0.5 scaled by 1.2 gives 0.6, so a centre at y = 0.6 rests the ball on the track's
        // top at y = 0.
        var ball = ShowcaseKit.Shape("Ball", Meshes.Sphere(0.5f, 2), ShowcaseKit.Lit("Ball", ShowcaseKit.Sun), new Vector3(0, 0.6f, 0), new Vector3(1.2f));
        var sway = ball.SceneObject.AddComponent<Sway>();
        sway.Offset = new Vector3(0, 0, 20);
        sway.Period = 12;
        ball.Transform.LocalPosition = new Vector3(0, 0.6f, 20);

        var wide = VCam("Wide", new Vector3(22, 14, 20), ball.Transform, 10);
        // "with" yields a changed copy, so it must be assigned back; the other lens values stay.
        wide.Lens = wide.Lens with { FieldOfView = 50 };
        var follow = VCam("Follow", Vector3.Zero, ball.Transform, 10);
        follow.Follow = ball.Transform;
        follow.FollowOffset = new Vector3(9, 3.5f, -6);
        follow.FollowDamping = new Vector3(0.4f);
        var close = VCam("Close", Vector3.Zero, ball.Transform, 10);
        close.Follow = ball.Transform;
        close.FollowOffset = new Vector3(3.2f, 1.2f, 2.5f);
        close.FollowDamping = new Vector3(0.15f);
        close.Lens = close.Lens with { FieldOfView = 35 };

        var director = new SceneObject("Director").AddComponent<Director>();
        director.Cameras = new[] { wide, follow, close };
    }

    private static VirtualCamera VCam(string name, Vector3 position, Transform lookAt, int priority)
    {
        var o = new SceneObject(name);
        o.Transform.Position = position;
        var v = o.AddComponent<VirtualCamera>();
        v.Priority = priority;
        v.LookAt = lookAt;
        v.LookAtDamping = 0.2f;
        return v;
    }

    /// <summary>Raises one camera's priority at a time: the brain blends to whichever is highest.</summary>
    private sealed class Director : Component
    {
        /// <summary>
        /// -1 matches no index, so the first update always sets the priorities.
        /// </summary>
        private int current = -1;

        public VirtualCamera[] Cameras { get; set; } = Array.Empty<VirtualCamera>();

        protected override void OnUpdate()
        {
            // With three cameras, second 7 gives 2 and second 9 wraps to 0. Math.Max keeps the
            // modulo from dividing by zero while the array is empty.
            int want = (int)(Time.GameTime / 3f) % Math.Max(1, Cameras.Length);
            if (want == current) return;
            current = want;
            for (int i = 0; i < Cameras.Length; i++) Cameras[i].Priority = i == want ? 20 : 10;
        }
    }
}
