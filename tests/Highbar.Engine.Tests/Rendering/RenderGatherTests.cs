/*
 * Checks how the render system turns a scene into the batches handed to a renderer. The
 * constructor installs a recording renderer in the shared RenderSystem and adds a camera; each
 * test then places objects, runs a frame, and reads either LastFrame or the recorder's counts.
 * Renderers with the same mesh and material should end up as instances of one batch, in the order
 * they were created. The remaining tests cover material properties, choice of the main camera, and
 * memory use in a steady scene.
 */
using System.Numerics;
using Highbar.Engine.Core;
using Highbar.Engine.Rendering;

namespace Highbar.Engine.Tests.Rendering;

public class RenderGatherTests : EngineTest
{
    private readonly RecordingRenderer recorder = new();
    /// <summary>
    /// One mesh serves every box of a test, so the material alone decides how boxes are split into
    /// batches.
    /// </summary>
    private readonly Mesh box = Meshes.Box();

    /// <summary>
    /// xUnit builds a new instance for each test, so this runs before each one. The camera carries
    /// no tag but still becomes Camera.Main, since it is the only one; at z = -10 it sees the boxes
    /// near the origin.
    /// </summary>
    public RenderGatherTests()
    {
        RenderSystem.Get().Renderer = recorder;
        var cam = new SceneObject("Camera").AddComponent<Camera>();
        cam.Transform.Position = new Vector3(0, 0, -10);
    }

    private MeshRenderer Box(Material material, Vector3 position, Color? tint = null)
    {
        var r = new SceneObject("Box").AddComponent<MeshRenderer>();
        r.Mesh = box;
        r.Material = material;
        r.Transform.Position = position;
        // A missing tint leaves the renderer's own default in place, which the batching test
        // expects to be white.
        if (tint is { } t) r.Tint = t;
        return r;
    }

    [Fact]
    public void Renderers_sharing_mesh_and_material_become_one_batch_with_their_own_tints()
    {
        var shared = new Material("Shared");
        var other = new Material("Other");
        Box(shared, new Vector3(1, 0, 0));
        Box(shared, new Vector3(2, 0, 0), Color.Red);
        Box(shared, new Vector3(3, 0, 0));
        Box(other, new Vector3(4, 0, 0));

        Frame();

        var frame = RenderSystem.Get().LastFrame;
        Assert.Equal(1, recorder.Frames);
        Assert.Equal(2, frame.Opaque.Count);
        var batch = frame.Opaque.Single(b => b.Material == shared);
        Assert.Equal(3, batch.Count);
        // Index 1 is the second box created with this material, so its position and its red tint
        // must have stayed together when the three were merged.
        Assert.Equal(new Vector3(2, 0, 0), batch.Instances[1].World.Translation);
        Assert.Equal(Color.Red, batch.Instances[1].Tint);
        Assert.Equal(Color.White, batch.Instances[0].Tint);
    }

    [Fact]
    public void Recolouring_a_shared_material_reaches_every_renderer_that_uses_it()
    {
        var shared = new Material("Main");
        var a = Box(shared, Vector3.Zero);
        var b = Box(shared, Vector3.One);
        // Written by name and read back through the numeric id, or the other way round, it must be
        // the same property. The clone below must own its values, or recolouring it would change
        // every user of the shared material.
        shared.SetColor("_MColor", Color.Blue);
        shared.Color = Color.Green;
        Assert.Same(a.Material, b.Material);
        Assert.Equal(Color.Blue, b.Material!.GetColor(MaterialProperty.MColor));
        Assert.Equal(Color.Green, a.Material!.GetColor("_Color"));
        var copy = shared.Clone();
        copy.Color = Color.Red;
        Assert.Equal(Color.Green, shared.Color);
    }

    [Fact]
    public void Unset_properties_read_as_their_neutral_defaults()
    {
        var m = new Material("Fresh");
        Assert.Equal(Color.White, m.GetColor("_Color"));
        Assert.Equal(Color.White, m.GetColor("_MColor"));
        Assert.Equal(Color.Gray, m.GetColor("_ForwardFogColor"));
        // A name seen for the first time is no error: it reads as gray, while the main colours
        // read as white. A default passed by the caller is returned when a float is unset.
        Assert.Equal(Color.Gray, m.GetColor("_SomethingNew"));
        Assert.False(m.HasColor("_FresColor"));
        Assert.Equal(7f, m.GetFloat("_WaveHeight", 7f));
        Assert.Equal(MaterialProperty.Color3, MaterialProperty.Id("_Color3"));
        Assert.Equal("_DepthFogColor", MaterialProperty.NameOf(MaterialProperty.DepthFogColor));
    }

    [Fact]
    public void Inactive_disabled_and_culled_renderers_are_not_drawn()
    {
        var m = new Material("M");
        var hidden = Box(m, Vector3.Zero);
        hidden.SceneObject.SetActive(false);
        var off = Box(m, Vector3.Zero);
        off.Enabled = false;
        var culled = Box(m, Vector3.Zero);
        culled.SceneObject.Layer = 5;
        // The mask has one bit per layer, and this clears only bit 5. The one visible box stands
        // apart at X = 1, so the remaining instance can be told from the three hidden at the
        // origin.
        Camera.Main!.CullingMask = ~(1 << 5);
        var seen = Box(m, Vector3.UnitX);

        Frame();

        var batch = Assert.Single(RenderSystem.Get().LastFrame.Opaque);
        Assert.Equal(1, batch.Count);
        Assert.Equal(Vector3.UnitX, batch.Instances[0].World.Translation);

        hidden.SceneObject.SetActive(true);
        off.Enabled = true;
        Frame();
        // Reactivated and re-enabled, two boxes join the visible one; the box on layer 5 stays
        // out, as its layer is still masked.
        Assert.Equal(3, RenderSystem.Get().LastFrame.Opaque[0].Count);
    }

    [Fact]
    public void Transparent_batches_are_drawn_after_opaque_ones_farthest_first()
    {
        var near = new Material("Near") { Transparent = true };
        var far = new Material("Far") { Transparent = true };
        // The near box is created first, so creation order would give the wrong answer. From the
        // camera at z = -10 the distances are 5 and 30, and the farther must come first for
        // blending to layer correctly.
        Box(near, new Vector3(0, 0, -5));
        Box(far, new Vector3(0, 0, 20));
        Box(new Material("Solid"), Vector3.Zero);

        Frame();

        var frame = RenderSystem.Get().LastFrame;
        Assert.Single(frame.Opaque);
        Assert.Equal(new[] { "Far", "Near" }, frame.Transparent.Select(b => b.Material.Name));
    }

    [Fact]
    public void Camera_facing_sprites_turn_with_the_camera_and_flat_ones_keep_their_rotation()
    {
        var sprite = Sprite.FromPixels("dot", 100, 50, new byte[100 * 50 * 4]);
        var facing = new SceneObject("Facing").AddComponent<SpriteRenderer>();
        facing.Sprite = sprite;
        facing.FaceCamera = true;
        // This turn of its own must have no effect on a camera-facing sprite. Using angles of 1
        // and 0.5 radians keeps the object's and the camera's directions from being mistaken for
        // each other.
        facing.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, 1f);
        var flat = new SceneObject("Flat").AddComponent<SpriteRenderer>();
        flat.Sprite = sprite;
        var cam = Camera.Main!;
        cam.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, 0.5f);

        Frame();

        var batch = Assert.Single(RenderSystem.Get().LastFrame.Transparent);
        Assert.Same(sprite, batch.Texture);
        // The sprite's front is -Z, so facing the camera means that this normal points against the
        // camera's forward direction. TransformNormal leaves out the translation, and normalizing
        // removes the sprite's scale.
        var facingNormal = Vector3.Normalize(Vector3.TransformNormal(-Vector3.UnitZ, batch.Instances[0].World));
        Assert.Equal(-cam.Transform.Forward.X, facingNormal.X, 4);
        Assert.Equal(-cam.Transform.Forward.Z, facingNormal.Z, 4);
        // 100 × 50 pixels at 100 per unit: one unit wide, half a unit tall.
        var flatWorld = batch.Instances[1].World;
        Assert.Equal(1f, new Vector3(flatWorld.M11, flatWorld.M12, flatWorld.M13).Length(), 4);
        Assert.Equal(0.5f, new Vector3(flatWorld.M21, flatWorld.M22, flatWorld.M23).Length(), 4);
    }

    [Fact]
    public void Headless_nothing_is_gathered_but_the_2D_layer_is_still_cleared_each_frame()
    {
        var rs = RenderSystem.Get();
        // This replaces the recorder, so its frame count must stay at zero. The overlay still has
        // to be emptied, or its commands would pile up frame after frame.
        rs.Renderer = NullRenderer.Instance;
        Box(new Material("M"), Vector3.Zero);
        rs.Overlay.FillRect(new ScreenRect(0, 0, 10, 10), Color.Red);
        Frame();
        Assert.Equal(0, rs.Overlay.Count);
        Assert.Empty(rs.LastFrame.Opaque);
        Assert.Equal(0, recorder.Frames);
    }

    [Fact]
    public void Without_a_camera_the_frame_says_so_and_carries_only_the_2D_layer()
    {
        Camera.Main!.Enabled = false;
        Box(new Material("M"), Vector3.Zero);
        RenderSystem.Get().Overlay.DrawText("hi", Vector2.Zero, 20, Color.White);
        Frame();
        Assert.False(RenderSystem.Get().LastFrame.HasCamera);
        Assert.Empty(RenderSystem.Get().LastFrame.Opaque);
        // The count comes from the recorder, which took it while rendering; the overlay itself is
        // cleared every frame and may no longer hold the text.
        Assert.Equal(1, recorder.LastOverlayCommands);
    }

    [Fact]
    public void Main_camera_prefers_the_tagged_one()
    {
        var first = Camera.Main;
        var tagged = new SceneObject("Tagged") { Tag = Camera.MainCameraTag }.AddComponent<Camera>();
        Assert.Same(tagged, Camera.Main);
        // Disabling the tagged camera must bring back the first one, so the choice is made among
        // enabled cameras and is not fixed once found.
        tagged.Enabled = false;
        Assert.Same(first, Camera.Main);
    }

    [Fact]
    public void Gathering_a_steady_scene_allocates_nothing()
    {
        var m = new Material("M");
        for (int i = 0; i < 50; i++) Box(m, new Vector3(i, 0, 0));
        var ps = new SceneObject("Sparks").AddComponent<ParticleSystem>();
        ps.Looping = true;
        ps.RateOverTime = 100;
        Frame(90); // past the first lifetime: the particle count and every buffer have settled
        // The baseline is taken only after 90 frames, or 1.5 s, because buffers that are still
        // growing would count as allocations. From then on particles are born and die at a steady
        // rate and 30 more frames must reuse what is there.
        long before = GC.GetAllocatedBytesForCurrentThread();
        Frame(30);
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        Assert.Equal(0, allocated);
    }
}
