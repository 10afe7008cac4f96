/*
 * Tests helpers that depend on the engine's scene, screen, camera and physics. Each test builds
 * its own objects, sets the screen size first where the result depends on it, and runs frames
 * where physics has to act before the outcome can be read. Missing, destroyed and childless inputs
 * are covered next to the ordinary ones.
 */
using System.Numerics;
using Highbar.Engine.Core;
using Highbar.Engine.Input;
using Highbar.Engine.Physics.Screen;
using Highbar.Engine.Rendering;
using Highbar.Engine.UI;
using ZelkGames;

namespace Highbar.Game.Tests.utilities;

public class SceneHelperTests : GameTest
{
    /// <summary>
    /// X and Y are the centre, so two rectangles meet when the centre distance is at most half the
    /// summed sizes on both axes. In the third case the y distance is 9 and the half heights are 5
    /// + 4 = 9, so they just touch.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f, 10f, 10f, 10f, 0f, 10f, 10f, true)] // edges touching
    [InlineData(0f, 0f, 10f, 10f, 10.1f, 0f, 10f, 10f, false)]
    [InlineData(0f, 0f, 10f, 10f, 3f, -9f, 2f, 8f, true)]
    [InlineData(0f, 0f, 10f, 10f, 0f, 20f, 10f, 10f, false)]
    public void Rectangles_centred_on_their_position_collide(
        float x1, float y1, float w1, float h1, float x2, float y2, float w2, float h2, bool expected)
    {
        Assert.Equal(expected, new Rect(x1, y1, w1, h1).CollidesWith(new Rect(x2, y2, w2, h2)));
        // Swapping the two must not change the answer.
        Assert.Equal(expected, new Rect(x2, y2, w2, h2).CollidesWith(new Rect(x1, y1, w1, h1)));
    }

    [Fact]
    public void A_simple_rect_is_the_world_position_and_the_layout_size()
    {
        InputSystem.Current.SetScreenSize(1080, 1920);
        var canvas = Canvas.Create();
        var element = UIFactory.CreateElement("e", canvas.Transform, new Vector2(200, 100), new Vector2(50, 0));
        var r = element.SimpleRect();
        // The element hangs from the canvas centre, 1080 / 2 = 540 across and 1920 / 2 = 960 up,
        // and its offset of 50 is added to x.
        Assert.Equal(540f + 50f, r.X, 3);
        Assert.Equal(960f, r.Y, 3);
        Assert.Equal((200f, 100f), (r.Width, r.Height));
    }

    [Fact]
    public void A_camera_sees_points_in_front_inside_its_view()
    {
        InputSystem.Current.SetScreenSize(540, 960);
        var camera = new SceneObject("camera").AddComponent<Camera>();
        // The camera stands 10 back from the origin and looks along positive z, so a z of -20 lies
        // behind it.
        camera.Transform.Position = new Vector3(0, 0, -10);
        Assert.True(camera.CanSee(Vector3.Zero));
        Assert.True(Vector3.Zero.IsVisibleToCamera(camera));
        Assert.False(camera.CanSee(new Vector3(0, 0, -20))); // behind
        Assert.False(camera.CanSee(new Vector3(100, 0, 0))); // off to the side
        Assert.False(((Camera?)null).CanSee(Vector3.Zero));
        Assert.False(camera.CanSee((Transform?)null));
        var target = new SceneObject("target").Transform;
        Assert.True(camera.CanSee(target));
        // The variable still holds a reference after this, so the helper has to recognise a
        // destroyed camera as well as a null one.
        EngineObject.DestroyImmediate(camera);
        Assert.False(camera.CanSee(Vector3.Zero));
    }

    /// <summary>
    /// Gravity is switched off so that any velocity read later comes from the explosion alone.
    /// </summary>
    private Rigidbody2D Body(Vector2 at)
    {
        var body = new SceneObject("piece").AddComponent<Rigidbody2D>();
        body.GravityScale = 0f;
        body.Position = at;
        return body;
    }

    [Fact]
    public void An_explosion_pushes_away_inside_its_radius_only()
    {
        var near = Body(new Vector2(2, 0));
        var far = Body(new Vector2(20, 0));
        var centred = Body(new Vector2(0, 0));
        near.AddExplosionForce(100f, Vector2.Zero, 10f);
        far.AddExplosionForce(100f, Vector2.Zero, 10f);
        centred.AddExplosionForce(100f, Vector2.Zero, 10f);
        // Physics needs to step before the force shows up as velocity.
        Frame(5);
        Assert.True(near.Velocity.X > 0f);
        Assert.Equal(0f, near.Velocity.Y, 5);
        Assert.Equal(Vector2.Zero, far.Velocity);
        Assert.Equal(Vector2.Zero, centred.Velocity); // no direction to push along, and no NaN
    }

    [Fact]
    public void The_uplift_form_adds_an_upward_push()
    {
        var body = Body(new Vector2(-2, 0));
        body.AddExplosionForce(100f, Vector2.Zero, 10f, uplift: 5f);
        Frame(5);
        // The body lies level with the blast on its left side, so the push is to negative x and
        // the upward part can only come from the uplift.
        Assert.True(body.Velocity.X < 0f);
        Assert.True(body.Velocity.Y > 0f);
    }

    [Fact]
    public void Centring_on_children_moves_the_parent_and_leaves_the_children()
    {
        var parent = new SceneObject("parent").Transform;
        var a = new SceneObject("a", parent).Transform;
        var b = new SceneObject("b", parent).Transform;
        a.Position = new Vector3(2, 0, 0);
        b.Position = new Vector3(4, 2, 0);
        Helper.CenterOnChildren(parent);
        // The parent goes to the mean of its children: (2 + 4) / 2 = 3 and (0 + 2) / 2 = 1.
        Assert.Equal(new Vector3(3, 1, 0), parent.Position);
        // World positions stay put although the parent moved, which means the children's local
        // positions had to change. Parent and sibling order must survive that too.
        Assert.Equal(new Vector3(2, 0, 0), a.Position);
        Assert.Equal(new Vector3(4, 2, 0), b.Position);
        Assert.Same(parent, a.Parent);
        Assert.Equal(0, a.GetSiblingIndex());

        // With no children there is no mean to take, so the position must stay as it was.
        var lonely = new SceneObject("lonely").Transform;
        lonely.Position = new Vector3(1, 2, 3);
        Helper.CenterOnChildren(lonely);
        Assert.Equal(new Vector3(1, 2, 3), lonely.Position);
    }

    /// <summary>
    /// A height of exactly twice the width does not count as tall; 2436 / 1125, about 2.17, does.
    /// </summary>
    [Theory]
    [InlineData(1080, 1920, false)]
    [InlineData(1000, 2000, false)]
    [InlineData(1125, 2436, true)]
    public void Tall_screens(int width, int height, bool tall)
    {
        InputSystem.Current.SetScreenSize(width, height);
        Assert.Equal(tall, Helper.IsIPhoneX);
    }

    [Fact]
    public void Time_stamps_count_from_1970()
    {
        var utc = Helper.CurrentTimeSpanUTC;
        // Both sides are rounded to whole seconds because the clock moves on between the two
        // reads.
        Assert.Equal((DateTime.UtcNow - DateTime.UnixEpoch).TotalSeconds, utc.TotalSeconds, 0);
        var local = Helper.CurrentTimeSpan;
        var offset = TimeZoneInfo.Local.GetUtcOffset(DateTime.Now);
        Assert.Equal((utc + offset).TotalSeconds, local.TotalSeconds, 0);
    }
}
