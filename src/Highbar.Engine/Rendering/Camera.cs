using System.Numerics;
using Highbar.Engine.Core;
using Highbar.Engine.Input;

namespace Highbar.Engine.Rendering;

public enum CameraProjection
{
    Perspective,
    Orthographic,
}

/// <summary>What fills the view before drawing: the sky gradient of the render settings, or a flat colour.</summary>
public enum CameraClear
{
    Sky,
    SolidColor,
}

/// <summary>
/// The real camera: looks along its transform's forward (+z) with +y up. Perspective cameras
/// use a vertical field of view in degrees; orthographic ones a size, half the visible height
/// in world units. The render system draws through <see cref="Main"/>.
/// </summary>
public sealed class Camera : Component
{
    public const string MainCameraTag = "MainCamera";

    private float fieldOfView = 60f;
    private float orthographicSize = 5f;
    private float near = 0.3f;
    private float far = 1000f;

    public CameraProjection Projection { get; set; } = CameraProjection.Perspective;

    /// <summary>Vertical field of view in degrees, 1..179.</summary>
    public float FieldOfView
    {
        get => fieldOfView;
        set => fieldOfView = Math.Clamp(float.IsFinite(value) ? value : 60f, 1f, 179f);
    }

    /// <summary>Half the visible height in world units (orthographic).</summary>
    public float OrthographicSize
    {
        get => orthographicSize;
        set => orthographicSize = float.IsFinite(value) && value > 1e-4f ? value : 1e-4f;
    }

    public float NearClip
    {
        get => near;
        set => near = float.IsFinite(value) && value > 1e-4f ? value : 1e-4f;
    }

    public float FarClip
    {
        get => far;
        set => far = float.IsFinite(value) ? value : 1000f;
    }

    public CameraClear Clear { get; set; } = CameraClear.Sky;
    public Color ClearColor { get; set; } = new(0.19f, 0.3f, 0.47f);

    /// <summary>Layers drawn (bit per layer); all by default.</summary>
    public int CullingMask { get; set; } = -1;

    /// <summary>Width over height of the screen.</summary>
    public static float ScreenAspect => Screen.Height > 0 ? (float)Screen.Width / Screen.Height : 1f;

    public bool IsOrthographic
    {
        get => Projection == CameraProjection.Orthographic;
        set => Projection = value ? CameraProjection.Orthographic : CameraProjection.Perspective;
    }

    /// <summary>The enabled camera tagged "MainCamera", else the first enabled camera, else null.</summary>
    public static Camera? Main
    {
        get
        {
            var all = RenderSystem.Get().Cameras;
            Camera? first = null;
            for (int i = 0; i < all.Count; i++)
            {
                var c = all[i];
                if (!c.IsActiveAndEnabled) continue;
                if (c.CompareTag(MainCameraTag)) return c;
                first ??= c;
            }
            return first;
        }
    }

    /// <summary>World to view (x right, y up, z forward), row-vector convention like every engine matrix.</summary>
    public Matrix4x4 ViewMatrix => CameraMath.View(Transform.Position, Transform.Rotation);

    public Matrix4x4 ProjectionMatrix(float aspect) => CameraMath.Projection(Lens, aspect);

    public Lens Lens
    {
        get => new(Projection, FieldOfView, OrthographicSize, NearClip, FarClip);
        set
        {
            Projection = value.Projection;
            FieldOfView = value.FieldOfView;
            OrthographicSize = value.OrthographicSize;
            NearClip = value.NearClip;
            FarClip = value.FarClip;
        }
    }

    /// <summary>A world point in pixels of the display (origin top left) and its distance along the view.</summary>
    public Vector3 WorldToScreenPoint(Vector3 world)
    {
        var clip = Vector4.Transform(new Vector4(world, 1), ViewMatrix * ProjectionMatrix(ScreenAspect));
        float w = MathF.Abs(clip.W) < 1e-9f ? 1e-9f : clip.W;
        float x = (clip.X / w * 0.5f + 0.5f) * Screen.Width;
        float y = (0.5f - clip.Y / w * 0.5f) * Screen.Height;
        float depth = Vector3.Transform(world, ViewMatrix).Z;
        return new Vector3(x, y, depth);
    }

    /// <summary>The ray through a pixel of the display: origin on the near plane, unit direction.</summary>
    public (Vector3 Origin, Vector3 Direction) ScreenPointToRay(Vector2 pixel)
    {
        float nx = pixel.X / Screen.Width * 2 - 1;
        float ny = 1 - pixel.Y / Screen.Height * 2;
        var rot = Transform.Rotation;
        var right = Vector3.Transform(Vector3.UnitX, rot);
        var up = Vector3.Transform(Vector3.UnitY, rot);
        var forward = Vector3.Transform(Vector3.UnitZ, rot);
        if (IsOrthographic)
        {
            float h = OrthographicSize, w = h * ScreenAspect;
            var origin = Transform.Position + right * (nx * w) + up * (ny * h) + forward * NearClip;
            return (origin, forward);
        }
        float tanY = MathF.Tan(FieldOfView * MathF.PI / 360f), tanX = tanY * ScreenAspect;
        var dir = Vector3.Normalize(forward + right * (nx * tanX) + up * (ny * tanY));
        return (Transform.Position + dir * (NearClip / Vector3.Dot(dir, forward)), dir);
    }

    protected override void OnEnable() => RenderSystem.Get().AddCamera(this);

    protected override void OnDisable() => RenderSystem.Get().RemoveCamera(this);
}

/// <summary>Projection settings of a camera or a virtual camera.</summary>
public readonly record struct Lens(CameraProjection Projection, float FieldOfView, float OrthographicSize, float NearClip, float FarClip)
{
    public static Lens Default => new(CameraProjection.Perspective, 60f, 5f, 0.3f, 1000f);

    public static Lens Lerp(Lens a, Lens b, float t) => new(
        t < 0.5f ? a.Projection : b.Projection,
        a.FieldOfView + (b.FieldOfView - a.FieldOfView) * t,
        a.OrthographicSize + (b.OrthographicSize - a.OrthographicSize) * t,
        a.NearClip + (b.NearClip - a.NearClip) * t,
        a.FarClip + (b.FarClip - a.FarClip) * t);
}

/// <summary>View and projection matrices for the engine's axes (+x right, +y up, +z forward) mapped to GL clip space.</summary>
public static class CameraMath
{
    public static Matrix4x4 View(Vector3 position, Quaternion rotation)
    {
        var world = Matrix4x4.CreateFromQuaternion(rotation) * Matrix4x4.CreateTranslation(position);
        Matrix4x4.Invert(world, out var view);
        return view;
    }

    /// <summary>Clip = view point × projection; depth −1 at the near plane, +1 at the far plane.</summary>
    public static Matrix4x4 Projection(Lens lens, float aspect)
    {
        float n = lens.NearClip, f = MathF.Max(lens.FarClip, n + 1e-3f);
        if (!(aspect > 0) || !float.IsFinite(aspect)) aspect = 1;
        if (lens.Projection == CameraProjection.Orthographic)
        {
            float h = lens.OrthographicSize, w = h * aspect;
            return new Matrix4x4(
                1 / w, 0, 0, 0,
                0, 1 / h, 0, 0,
                0, 0, 2 / (f - n), 0,
                0, 0, -(f + n) / (f - n), 1);
        }
        float cot = 1 / MathF.Tan(lens.FieldOfView * MathF.PI / 360f);
        return new Matrix4x4(
            cot / aspect, 0, 0, 0,
            0, cot, 0, 0,
            0, 0, (f + n) / (f - n), 1,
            0, 0, -2 * f * n / (f - n), 0);
    }
}
