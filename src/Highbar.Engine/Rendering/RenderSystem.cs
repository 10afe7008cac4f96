using System.Numerics;
using Highbar.Engine.Core;
using Highbar.Engine.Input;

namespace Highbar.Engine.Rendering;

/// <summary>
/// Gathers what the scene wants drawn into a <see cref="RenderFrame"/> each frame and hands
/// it to the renderer. Headless the renderer is <see cref="NullRenderer"/> and nothing is
/// gathered. Renderers that share a mesh, material and texture become one batch.
/// </summary>
public sealed class RenderSystem : EngineSystem
{
    /// <summary>Late, so the interface and cameras have settled before drawing.</summary>
    public const int RenderOrder = 1000;

    private readonly Dictionary<BatchKey, DrawBatch> batches = new();
    private readonly List<DrawBatch> used = new();
    private readonly RenderFrame frame;
    private readonly Comparison<DrawBatch> farthestFirst = (a, b) => b.SortDistance.CompareTo(a.SortDistance);
    private readonly Comparison<DrawBatch> nearestFirst = (a, b) => a.SortDistance.CompareTo(b.SortDistance);
    private Material? defaultLit;
    private Material? defaultSprite;
    private Mesh? quad;
    // The last one found and the system list it was found in.
    private static RenderSystem? lastFound;
    private EngineSystem[]? foundIn;

    public RenderSystem()
    {
        frame = new RenderFrame(Settings, Overlay);
    }

    /// <summary>The current runtime's render system, made on first use.</summary>
    public static RenderSystem Get()
    {
        var rt = EngineRuntime.Current;
        // Asked for many times a frame (text layout, the interface): the search is kept until the systems change.
        var walk = rt.SystemWalk;
        var last = lastFound;
        if (last is not null && ReferenceEquals(last.foundIn, walk)) return last;
        var existing = rt.GetSystem<RenderSystem>();
        if (existing is not null)
        {
            existing.foundIn = walk;
            lastFound = existing;
            return existing;
        }
        // Gathering reads the screen size from the input system: make it now, not mid-frame,
        // since a system added while the frame walks the list would shift the walk.
        _ = InputSystem.Current;
        return rt.AddSystem(new RenderSystem());
    }

    public override int Order => RenderOrder;

    public IRenderer Renderer { get; set; } = NullRenderer.Instance;
    public RenderSettings Settings { get; } = new();
    public DrawList2D Overlay { get; } = new();

    /// <summary>The frame last gathered (empty until a renderer that draws is set).</summary>
    public RenderFrame LastFrame => frame;

    internal List<Camera> Cameras { get; } = new();
    internal List<DirectionalLight> Lights { get; } = new();
    internal List<MeshRenderer> MeshRenderers { get; } = new();
    internal List<SpriteRenderer> SpriteRenderers { get; } = new();
    internal List<ParticleSystem> ParticleSystems { get; } = new();

    /// <summary>White lit material for renderers and particles without one.</summary>
    public Material DefaultMaterial => defaultLit ??= new Material("Default");

    /// <summary>Unlit, alpha-blended material for sprites without one.</summary>
    public Material DefaultSpriteMaterial => defaultSprite ??= new Material("Sprite", ShaderKind.Sprite) { Transparent = true, DoubleSided = true };

    public Mesh SpriteQuad => quad ??= Meshes.Quad();

    internal void AddCamera(Camera c) => Cameras.Add(c);
    internal void RemoveCamera(Camera c) => Cameras.Remove(c);
    internal void AddLight(DirectionalLight l) => Lights.Add(l);
    internal void RemoveLight(DirectionalLight l) => Lights.Remove(l);

    protected internal override void OnRender()
    {
        if (Renderer.DrawsFrames)
        {
            Gather();
            Renderer.Render(frame);
        }
        Overlay.Clear();
    }

    protected internal override void OnShutdown() => Overlay.Clear();

    /// <summary>Fills <see cref="LastFrame"/> from the scene as it stands.</summary>
    public RenderFrame Gather()
    {
        for (int i = 0; i < used.Count; i++) used[i].Reset();
        used.Clear();
        frame.opaque.Clear();
        frame.transparent.Clear();
        frame.Width = Screen.Width;
        frame.Height = Screen.Height;
        frame.Time = Time.GameTime;

        var cam = Camera.Main;
        frame.HasCamera = cam is not null;
        if (cam is null) return frame;
        var view = new CameraView(cam.Transform.Position, cam.Transform.Rotation, cam.Lens, Camera.ScreenAspect, cam.Clear, cam.ClearColor);
        frame.Camera = view;
        int mask = cam.CullingMask;

        frame.HasLight = false;
        if (Lights.Count > 0)
        {
            var l = Lights[0];
            frame.HasLight = true;
            frame.LightDirection = Vector3.Normalize(l.Direction);
            frame.LightColor = l.Color * l.Intensity;
        }

        for (int i = 0; i < MeshRenderers.Count; i++)
        {
            var r = MeshRenderers[i];
            if (r.Mesh is null || !InMask(mask, r.SceneObject.Layer)) continue;
            var material = r.Material ?? DefaultMaterial;
            BatchFor(r.Mesh, material, material.Texture).Add(r.Transform.LocalToWorldMatrix, r.Tint);
        }

        var camRotation = Matrix4x4.CreateFromQuaternion(view.Rotation);
        for (int i = 0; i < SpriteRenderers.Count; i++)
        {
            var s = SpriteRenderers[i];
            if (s.Sprite is null || !InMask(mask, s.SceneObject.Layer)) continue;
            var sprite = s.Sprite;
            var size = sprite.WorldSize;
            var pivot = new Vector3(0.5f - sprite.Pivot.X, 0.5f - sprite.Pivot.Y, 0);
            var local = Matrix4x4.CreateTranslation(pivot) * Matrix4x4.CreateScale(size.X * (s.FlipX ? -1 : 1), size.Y * (s.FlipY ? -1 : 1), 1);
            Matrix4x4 world;
            if (s.FaceCamera)
                world = local * Matrix4x4.CreateScale(s.Transform.LossyScale) * camRotation * Matrix4x4.CreateTranslation(s.Transform.Position);
            else
                world = local * s.Transform.LocalToWorldMatrix;
            BatchFor(SpriteQuad, s.Material ?? DefaultSpriteMaterial, sprite).Add(world, s.Color);
        }

        for (int i = 0; i < ParticleSystems.Count; i++)
        {
            var ps = ParticleSystems[i];
            if (ps.ParticleCount == 0 || !ps.DrawnInScene || !InMask(mask, ps.SceneObject.Layer)) continue;
            DrawBatch batch;
            if (ps.RenderMode == ParticleRenderMode.Mesh)
                batch = BatchFor(ps.Mesh ?? SpriteQuad, ps.Material ?? DefaultMaterial, ps.Material?.Texture);
            else
                batch = BatchFor(SpriteQuad, ps.Material ?? DefaultSpriteMaterial, ps.Sprite ?? ps.Material?.Texture);
            ps.AppendInstances(batch, camRotation);
        }

        for (int i = 0; i < used.Count; i++)
        {
            var b = used[i];
            if (b.Count == 0) continue;
            if (b.Material.Transparent)
            {
                b.SortDistance = Vector3.Distance(b.Instances[0].World.Translation, view.Position);
                frame.transparent.Add(b);
            }
            else
            {
                b.SortDistance = NearestDistanceSquared(b, view.Position);
                frame.opaque.Add(b);
            }
        }
        // Near batches first, so the depth test can skip shading what they hide.
        frame.opaque.Sort(nearestFirst);
        frame.transparent.Sort(farthestFirst);
        return frame;
    }

    private static float NearestDistanceSquared(DrawBatch b, Vector3 eye)
    {
        float best = float.MaxValue;
        var instances = b.Instances;
        for (int i = 0; i < instances.Length; i++)
        {
            float d = Vector3.DistanceSquared(instances[i].World.Translation, eye);
            if (d < best) best = d;
        }
        return best;
    }

    private static bool InMask(int mask, int layer) => (mask & (1 << layer)) != 0;

    private DrawBatch BatchFor(Mesh mesh, Material material, Sprite? texture)
    {
        var key = new BatchKey(mesh, material, texture);
        if (!batches.TryGetValue(key, out var batch))
        {
            batch = new DrawBatch(mesh, material, texture);
            batches[key] = batch;
        }
        if (!batch.Listed)
        {
            batch.Listed = true;
            used.Add(batch);
        }
        return batch;
    }

    /// <summary>Forgets batches no renderer used last frame (after a scene change).</summary>
    public void TrimBatches()
    {
        var stale = new List<BatchKey>();
        foreach (var (k, b) in batches) if (!b.Listed) stale.Add(k);
        foreach (var k in stale) batches.Remove(k);
    }

    private readonly record struct BatchKey(Mesh Mesh, Material Material, Sprite? Texture);
}
