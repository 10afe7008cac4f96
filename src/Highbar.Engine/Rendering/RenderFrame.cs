using System.Numerics;
using Highbar.Engine.Core;

namespace Highbar.Engine.Rendering;

/// <summary>One drawn copy of a mesh: its world matrix (row-vector convention) and a colour multiplier.</summary>
public struct InstanceData
{
    public Matrix4x4 World;
    public Color Tint;
}

/// <summary>Every copy of one mesh with one material (and one texture) this frame: one instanced draw.</summary>
public sealed class DrawBatch
{
    private InstanceData[] instances = new InstanceData[16];

    internal DrawBatch(Mesh mesh, Material material, Sprite? texture)
    {
        Mesh = mesh;
        Material = material;
        Texture = texture;
    }

    public Mesh Mesh { get; }
    public Material Material { get; }
    /// <summary>The sprite sampled by this batch (a sprite renderer's or the material's), or null.</summary>
    public Sprite? Texture { get; }

    public int Count { get; private set; }
    public ReadOnlySpan<InstanceData> Instances => instances.AsSpan(0, Count);

    /// <summary>Used by sorting: distance from the camera to the first instance.</summary>
    internal float SortDistance;

    internal void Add(in Matrix4x4 world, Color tint)
    {
        if (Count == instances.Length) Array.Resize(ref instances, instances.Length * 2);
        ref var slot = ref instances[Count++];
        slot.World = world;
        slot.Tint = tint;
    }

    internal bool Listed;

    internal void Reset()
    {
        Count = 0;
        Listed = false;
    }
}

/// <summary>The camera a frame is drawn through.</summary>
public readonly record struct CameraView(
    Vector3 Position,
    Quaternion Rotation,
    Lens Lens,
    float Aspect,
    CameraClear Clear,
    Color ClearColor)
{
    public Matrix4x4 ViewMatrix => CameraMath.View(Position, Rotation);
    public Matrix4x4 ProjectionMatrix => CameraMath.Projection(Lens, Aspect);
    public Vector3 Forward => Vector3.Transform(Vector3.UnitZ, Rotation);
    public Vector3 Up => Vector3.Transform(Vector3.UnitY, Rotation);
    public Vector3 Right => Vector3.Transform(Vector3.UnitX, Rotation);
}

/// <summary>
/// Everything the backend needs to draw one frame, gathered by the render system from the
/// scene: the camera, light, fog and sky, the opaque and transparent batches, then the 2D layer.
/// Reused every frame; read it only during <see cref="IRenderer.Render"/>.
/// </summary>
public sealed class RenderFrame
{
    internal readonly List<DrawBatch> opaque = new();
    internal readonly List<DrawBatch> transparent = new();

    internal RenderFrame(RenderSettings settings, DrawList2D overlay)
    {
        Settings = settings;
        Overlay = overlay;
    }

    public int Width { get; internal set; }
    public int Height { get; internal set; }

    /// <summary>False when no camera is enabled: only the 2D layer is drawn, over the clear colour.</summary>
    public bool HasCamera { get; internal set; }
    public CameraView Camera { get; internal set; }

    public RenderSettings Settings { get; }

    public bool HasLight { get; internal set; }
    /// <summary>The direction the light travels (unit).</summary>
    public Vector3 LightDirection { get; internal set; }
    /// <summary>Colour times intensity.</summary>
    public Color LightColor { get; internal set; }

    /// <summary>Game seconds, for animated shaders (water).</summary>
    public float Time { get; internal set; }

    public IReadOnlyList<DrawBatch> Opaque => opaque;
    /// <summary>Alpha-blended batches, farthest first.</summary>
    public IReadOnlyList<DrawBatch> Transparent => transparent;

    public DrawList2D Overlay { get; }

    public int InstanceCount
    {
        get
        {
            int n = 0;
            for (int i = 0; i < opaque.Count; i++) n += opaque[i].Count;
            for (int i = 0; i < transparent.Count; i++) n += transparent[i].Count;
            return n;
        }
    }
}
