/*
 * Checks how particles from a ParticleSystem reach the interface's draw list through a
 * UIParticleRenderer. Sparkles builds an effect whose size, speed and seed are fixed, a test emits
 * or simulates, Draw lays out and records the interface, and SparkleVertices picks out the
 * triangles drawn with the sparkle sprite. Place, size, winding and colour are then compared with
 * values worked out by hand. Emitting and simulating must come before drawing, since the list
 * holds only what was live at that moment.
 */
using System.Numerics;
using Highbar.Engine.Core;
using Highbar.Engine.Input;
using Highbar.Engine.Rendering;
using Highbar.Engine.UI;

namespace Highbar.Engine.Tests.UI;

public class UIParticleRendererTests : UITest
{
    /// <summary>A still effect of sparkles on an element at an anchored position: emits when told.</summary>
    private static (ParticleSystem Effect, UIParticleRenderer Renderer) Sparkles(Component parent, Vector2 position)
    {
        // The element has no size of its own, so the size of what is drawn can only come from the
        // particle.
        var element = Node("Sparkles", parent, Vector2.Zero, position);
        var effect = element.SceneObject.AddComponent<ParticleSystem>();
        // With no automatic play, no rate and no speed, particles appear only on Emit and stay at
        // the emission point, which lets a test state exactly where they should be.
        effect.PlayOnEnable = false;
        effect.RateOverTime = 0;
        effect.StartSpeed = 0;
        effect.StartSize = 40;
        effect.StartLifetime = 10;
        effect.Shape.Kind = ParticleShapeKind.Point;
        effect.SetSeed(99);
        var renderer = element.SceneObject.AddComponent<UIParticleRenderer>();
        renderer.Shape = ImageShape.Sparkle;
        // Width over height: a start size of 40 gives a quad 40 high and 20 wide.
        renderer.Aspect = 0.5f;
        return (effect, renderer);
    }

    private static List<Vertex2D> SparkleVertices(DrawList2D list)
    {
        var texture = ShapeSprites.Icon(ImageShape.Sparkle);
        var found = new List<Vertex2D>();
        // The sprite is compared by reference, so triangles that other widgets put in the same
        // list are left out.
        foreach (var c in list.Commands)
            if (c.Kind == Draw2DKind.Triangles && ReferenceEquals(c.Sprite, texture))
                foreach (var v in list.VerticesOf(c)) found.Add(v);
        return found;
    }

    [Fact]
    public void Each_live_particle_is_a_turned_quad_of_its_size_at_its_place_in_the_window_and_the_cameras_skip_it()
    {
        var canvas = NewCanvas();
        var (effect, _) = Sparkles(canvas, new Vector2(100, 200));
        effect.Emit(3);
        var drawn = SparkleVertices(Draw());
        Assert.Equal(3 * 6, drawn.Count);
        // At the pivot, 100 right of and 200 above the window's centre (y down on screen); 20 wide, 40 high, at any turn.
        var centre = new Vector2(Width / 2f + 100, Height / 2f - 200);
        float halfDiagonal = new Vector2(10, 20).Length();
        // The turn is random, so a corner may lie anywhere on a circle round the centre; only its
        // distance is fixed, √(10² + 20²) ≈ 22.36 pixels.
        Assert.All(drawn, v => Assert.Equal(halfDiagonal, Vector2.Distance(v.Position, centre), 2));

        RenderSystem.Get().Renderer = RecordingRenderer.Instance;
        // A camera is present so that the empty lists below mean the particles were left out of
        // the world pass, not that nothing was looking.
        new SceneObject("Camera").AddComponent<Camera>().Transform.Position = new Vector3(0, 0, -20);
        var frame = RenderSystem.Get().Gather();
        Assert.Empty(frame.Transparent);
        Assert.Empty(frame.Opaque);
    }

    [Theory]
    [InlineData(1, 1)]
    [InlineData(-1, 1)]
    [InlineData(1, -1)]
    public void A_particle_on_a_mirrored_element_is_still_wound_to_be_drawn_with_one_texture_corner_at_each_corner(float scaleX, float scaleY)
    {
        var canvas = NewCanvas();
        var (effect, renderer) = Sparkles(canvas, Vector2.Zero);
        renderer.Transform.LocalScale = new Vector3(scaleX, scaleY, 1);
        effect.Emit(1);
        var drawn = SparkleVertices(Draw());

        Assert.Equal(6, drawn.Count);
        // Mirroring one axis reverses the order of the corners on screen, so a quad sent through
        // unchanged would get a positive area here.
        Assert.All(Triangles(drawn), t => Assert.True(Winding(t) < 0));
        // Both triangles agree on each corner's texture corner, and the four are the texture's four.
        var uvAt = new Dictionary<Vector2, Vector2>();
        foreach (var v in drawn)
        {
            // Six vertices share four corners, so two positions come up twice. The lookup is
            // exact: both triangles must give a shared corner the very same position, or the
            // dictionary ends with more than four entries.
            if (uvAt.TryGetValue(v.Position, out var uv)) Assert.Equal(uv, v.UV);
            else uvAt[v.Position] = v.UV;
        }
        Assert.Equal(new[] { Vector2.Zero, new Vector2(0, 1), new Vector2(1, 0), Vector2.One }, uvAt.Values.OrderBy(u => u.X).ThenBy(u => u.Y));
    }

    [Fact]
    public void Group_opacity_and_fading_over_life_multiply_into_the_particles_and_the_canvas_scale_sizes_them()
    {
        Script.SetScreenSize(540, 960);
        InputSystem.Current.SetScreenSize(540, 960); // half the reference: half a pixel per unit
        var canvas = NewCanvas();
        var group = Node("Group", canvas, new Vector2(400));
        group.SceneObject.AddComponent<CanvasGroup>().Alpha = 0.5f;
        var (effect, _) = Sparkles(group, Vector2.Zero);
        effect.StartColor = (ColorRange)new Color(1, 0.5f, 0.5f, 1);
        // Alpha falls from 1 to 0 over a life of one second, so after 0.5 s it is 0.5, and the
        // group's 0.5 brings it to 0.25. Green stays at 0.5 because the group's opacity touches
        // alpha alone.
        effect.ColorOverLifetime = new ColorGradient((0, Color.White), (1, Color.White.WithAlpha(0)));
        effect.StartLifetime = 1;
        effect.Emit(1);
        effect.Simulate(0.5f);
        var drawn = SparkleVertices(Draw());
        Assert.Equal(6, drawn.Count);
        Assert.All(drawn, v =>
        {
            Assert.Equal(0.5f, v.Color.G, 3);
            Assert.Equal(0.5f * 0.5f, v.Color.A, 3); // half faded, in a half-opaque group
            Assert.Equal(new Vector2(5, 10).Length(), Vector2.Distance(v.Position, new Vector2(270, 480)), 2);
        });
    }

    [Fact]
    public void Particles_take_no_touches_and_a_steady_frame_of_drawing_them_allocates_nothing()
    {
        var canvas = NewCanvas();
        var (button, clicks) = NewButton("Under", canvas, new Vector2(300, 300));
        var (effect, renderer) = Sparkles(canvas, Vector2.Zero);
        Assert.False(renderer.RaycastTarget);
        effect.Looping = true;
        effect.RateOverTime = 60;
        effect.StartSpeed = new FloatRange(10, 80);
        effect.StartSpin = new FloatRange(-90, 90);
        effect.Play();
        Frame(30);
        // The effect was added after the button and sits at the same centre, so the counted click
        // shows that the tap passed through the particles.
        Tap(Center);
        Assert.Equal(1, clicks[0]);

        var list = new DrawList2D();
        // A few refreshes first let reused buffers grow and one-time costs pass, so that the count
        // below covers only steady frames.
        for (int i = 0; i < 5; i++)
        {
            list.Clear();
            UISystem.Current.Refresh(list, RecordingRenderer.Instance);
        }
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 60; i++)
        {
            effect.Simulate(1 / 60f);
            list.Clear();
            UISystem.Current.Refresh(list, RecordingRenderer.Instance);
        }
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        // More than twenty particles at six vertices each, so the zero above was not reached by
        // drawing nothing.
        Assert.True(SparkleVertices(list).Count > 6 * 20);
        GC.KeepAlive(button);
    }
}
