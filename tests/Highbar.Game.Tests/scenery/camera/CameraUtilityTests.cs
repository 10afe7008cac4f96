/*
 * Checks three camera helpers in small hand-built scenes: the handler that enlarges the
 * orthographic size on narrow screens, the 2D follow and the shake. Each test adds its components
 * inside Runtime.Construct, then runs a frame before it reads what they did at start. From there
 * the test drives time itself, one Frame at a time or through Host.RunSeconds, so positions and
 * timers can be compared with worked numbers.
 */
using System.Numerics;
using Highbar.Engine.Core;
using Highbar.Engine.Input;
using Highbar.Engine.Rendering;
using ZelkGames;

namespace Highbar.Game.Tests.scenery.camera;

public class CameraUtilityTests : GameTest
{
    [Theory]
    // screen width and height, the orthographic size after start (6.67 as set)
    [InlineData(540, 960, 6.67f)]            // exactly 9:16 keeps the size
    [InlineData(1080, 1920, 6.67f)]
    [InlineData(960, 540, 6.67f)]            // wider than 9:16 too
    [InlineData(540, 1170, 1170f / 540f * 3.751875f)]
    [InlineData(1080, 2400, 2400f / 1080f * 3.751875f)]
    public void Screens_narrower_than_9_16_keep_the_width_of_a_9_16_screen(int width, int height, float size)
    {
        // The size is set before the scene exists, so the handler finds it when it starts. The
        // half width to keep is 6.67 * 0.5625 = 3.751875, and at 1080 by 2400 that times 2400 /
        // 1080 gives a size of about 8.34.
        InputSystem.Current.SetScreenSize(width, height);
        Camera camera;
        using (Runtime.Construct())
        {
            var o = new SceneObject("camera");
            camera = o.AddComponent<Camera>();
            camera.IsOrthographic = true;
            camera.OrthographicSize = 6.67f;
            o.AddComponent<CameraSizeHandler>();
        }
        Frame();
        Assert.Equal(size, camera.OrthographicSize, 4);
        // The half width seen stays that of a 9:16 screen at 6.67 whenever the screen is narrower.
        if (width * 16 < height * 9) Assert.Equal(6.67f * 0.5625f, camera.OrthographicSize * width / height, 3);
    }

    [Fact]
    public void The_2d_follow_keeps_its_z_offset_and_looks_ahead_the_way_the_target_moves()
    {
        Camera2DFollow follow;
        Transform target;
        using (Runtime.Construct())
        {
            target = new SceneObject("target").Transform;
            var parent = new SceneObject("parent");
            follow = new SceneObject("camera", parent.Transform).AddComponent<Camera2DFollow>();
            follow.Transform.Position = new Vector3(0f, 0f, -10f);
            follow.Target = target;
            follow.damping = 0.05f;
        }
        Frame();
        // The follow has left its parent by the end of the first frame, so from here its position
        // is its own.
        Assert.Null(follow.Transform.Parent);
        follow.SetInitialPosition(Vector3.Zero);
        Assert.Equal(-10f, follow.m_OffsetZ);
        follow.StartFollowing();
        // Forty steps of 0.5 carry the target to x = 20, enough for the look-ahead to reach its
        // full 3 units.
        for (int i = 0; i < 40; i++)
        {
            target.Position += new Vector3(0.5f, 0f, 0f);
            Frame();
        }
        Assert.Equal(3f, follow.m_LookAheadPos.X);
        Assert.True(follow.Transform.Position.X > target.Position.X, "the camera runs ahead of a target moving to +x");
        Assert.Equal(-10f, follow.Transform.Position.Z, 1);

        // Standing still, the look-ahead shrinks back at its return speed.
        Host.RunSeconds(1.0);
        // One second takes the look-ahead from 3 to about 2.5, a return of roughly 0.5 units a
        // second; the band allows for a frame either way.
        Assert.InRange(follow.m_LookAheadPos.X, 2.4f, 2.6f);
    }

    [Fact]
    public void A_shake_jiggles_within_its_radius_and_comes_back_to_rest()
    {
        Shake shake;
        using (Runtime.Construct())
        {
            shake = new SceneObject("camera").AddComponent<Shake>();
            shake.Transform.LocalPosition = new Vector3(1f, 2f, 3f);
        }
        Frame();
        Assert.Equal(new Vector3(1f, 2f, 3f), shake.originalPos);
        shake.StartShake(0.5f);
        shake.AddShake(2f);
        // The 2 seconds asked for by AddShake do not lengthen the half second already running.
        Assert.Equal(0.5f, shake.shakeDuration);
        Frame();
        float moved = Vector3.Distance(shake.Transform.LocalPosition, shake.originalPos);
        Assert.InRange(moved, 0f, shake.shakeAmount);
        Host.RunSeconds(0.6);
        Assert.Equal(0f, shake.shakeDuration);
        Assert.Equal(shake.originalPos, shake.Transform.LocalPosition);
    }

    [Fact]
    public void A_shake_that_dampens_shrinks_its_radius_as_it_runs_out()
    {
        Shake shake;
        // The shake rests at the local origin here, so the length of its local position is its
        // offset from rest.
        using (Runtime.Construct()) shake = new SceneObject("camera").AddComponent<Shake>();
        Frame();
        shake.WillShakeDampen = true;
        shake.StartShake(1f);
        Host.RunSeconds(0.9);
        float largest = 0f;
        // One frame's offset may be small by chance, so the largest of five stands for the radius.
        for (int i = 0; i < 5; i++)
        {
            Frame();
            largest = MathF.Max(largest, shake.Transform.LocalPosition.Length());
        }
        Assert.True(largest < shake.shakeAmount * 0.15f, $"radius near the end {largest}");
    }
}
