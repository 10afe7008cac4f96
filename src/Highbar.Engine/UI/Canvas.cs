using System.Numerics;
using Highbar.Engine.Core;
using Highbar.Engine.Input;
using Highbar.Engine.Rendering;

namespace Highbar.Engine.UI;

/// <summary>How a root canvas turns interface units into window pixels.</summary>
public enum CanvasScaleMode
{
    /// <summary>The reference resolution is fitted to the window, matching its width, its height or a blend.</summary>
    ScaleWithScreenSize,
    /// <summary>A fixed number of pixels per unit (<see cref="Canvas.PixelScale"/>).</summary>
    ConstantPixelSize,
    /// <summary>The whole reference resolution fits the window, whatever its shape (the canvas grows along the longer side).</summary>
    FitInside,
}

/// <summary>
/// The root of an interface drawn over the scene. A root canvas covers the window: its
/// rectangle is the window measured in interface units (1080×1920 reference units scaled to
/// the window by default), and its world space is window pixels from the bottom left, y up,
/// the same space touches report in. Canvases draw in ascending <see cref="SortOrder"/>,
/// elements inside one in hierarchy order (parents before children, siblings in order).
/// A canvas nested inside another is part of it, unless it overrides the sorting.
/// </summary>
public sealed class Canvas : Component
{
    public static readonly Vector2 DefaultReferenceResolution = new(1080, 1920);

    private float matchWidthOrHeight;

    /// <summary>Drawn above canvases with a lower order; ties keep the order the canvases were enabled in.</summary>
    public int SortOrder { get; set; }

    /// <summary>For a nested canvas: draw as a layer of its own at <see cref="SortOrder"/>.</summary>
    public bool OverrideSorting { get; set; }

    public CanvasScaleMode ScaleMode { get; set; } = CanvasScaleMode.ScaleWithScreenSize;

    public Vector2 ReferenceResolution { get; set; } = DefaultReferenceResolution;

    /// <summary>0 fits the reference width to the window, 1 its height; between blends the two.</summary>
    public float MatchWidthOrHeight
    {
        get => matchWidthOrHeight;
        set => matchWidthOrHeight = Math.Clamp(value, 0, 1);
    }

    /// <summary>Pixels per unit in <see cref="CanvasScaleMode.ConstantPixelSize"/>.</summary>
    public float PixelScale { get; set; } = 1;

    /// <summary>Order among canvases of the same sort order: the one enabled later draws on top.</summary>
    internal int EnableSequence { get; set; }

    /// <summary>Window pixels per interface unit, as of the last layout.</summary>
    public float ScaleFactor { get; private set; } = 1;

    /// <summary>No canvas above this one.</summary>
    public bool IsRootCanvas
    {
        get
        {
            for (var t = Transform.Parent; t is not null; t = t.Parent)
                if (t.SceneObject.GetComponent<Canvas>() is not null) return false;
            return true;
        }
    }

    /// <summary>Drawn as its own layer: a root canvas, or a nested one that overrides sorting.</summary>
    internal bool IsLayer => OverrideSorting || IsRootCanvas;

    public RectTransform RectTransform => GetComponent<RectTransform>() ?? SceneObject.AddComponent<RectTransform>();

    /// <summary>The canvas's size in interface units.</summary>
    public Vector2 Size => RectTransform.Size;

    /// <summary>Makes a root canvas object with its rectangle.</summary>
    public static Canvas Create(string name = "Canvas", int sortOrder = 0, Transform? parent = null)
    {
        var o = new SceneObject(name, parent);
        o.AddComponent<RectTransform>();
        var c = o.AddComponent<Canvas>();
        c.SortOrder = sortOrder;
        if (parent is null) c.FitToScreen(Screen.Width, Screen.Height);
        return c;
    }

    /// <summary>The scale that fits the reference resolution to a window: a blend in log space of the width and height fits.</summary>
    public static float ComputeScale(float screenWidth, float screenHeight, Vector2 reference, float matchWidthOrHeight)
    {
        if (screenWidth <= 0 || screenHeight <= 0 || reference.X <= 0 || reference.Y <= 0) return 1;
        float logWidth = MathF.Log2(screenWidth / reference.X);
        float logHeight = MathF.Log2(screenHeight / reference.Y);
        return MathF.Pow(2, logWidth + (logHeight - logWidth) * Math.Clamp(matchWidthOrHeight, 0, 1));
    }

    /// <summary>Covers a window of this size: sets the scale, the rectangle and the transform.</summary>
    internal void FitToScreen(int width, int height)
    {
        float scale = ScaleMode switch
        {
            CanvasScaleMode.ConstantPixelSize => MathF.Max(1e-4f, PixelScale),
            CanvasScaleMode.FitInside => MathF.Min(ComputeScale(width, height, ReferenceResolution, 0), ComputeScale(width, height, ReferenceResolution, 1)),
            _ => ComputeScale(width, height, ReferenceResolution, matchWidthOrHeight),
        };
        ScaleFactor = scale;
        var rt = RectTransform;
        var size = new Vector2(width / scale, height / scale);
        if (rt.AnchorMin != Vector2.Zero || rt.AnchorMax != Vector2.Zero || rt.Pivot != new Vector2(0.5f) || rt.SizeDelta != size)
            rt.Set(Vector2.Zero, Vector2.Zero, new Vector2(0.5f), size, new Vector2(width * 0.5f, height * 0.5f));
        else
            rt.AnchoredPosition = new Vector2(width * 0.5f, height * 0.5f);
        var s = new Vector3(scale, scale, 1);
        if (Transform.LocalScale != s) Transform.LocalScale = s;
        if (Transform.LocalRotation != Quaternion.Identity) Transform.LocalRotation = Quaternion.Identity;
    }

    /// <summary>Window pixels per unit for an element of this canvas (the root's scale for a nested canvas).</summary>
    internal float PixelsPerUnit()
    {
        var m = Transform.LocalToWorldMatrix;
        return new Vector2(m.M11, m.M12).Length();
    }

    // ---- conversions ------------------------------------------------------------------------

    /// <summary>A window pixel (bottom left, y up) as a point of the canvas's own space (origin at its centre).</summary>
    public Vector2 ScreenToCanvas(Vector2 pixel) => RectTransform.WorldToLocal(pixel, out var local) ? local : default;

    /// <summary>A point of the canvas's own space as a window pixel (bottom left, y up).</summary>
    public Vector2 CanvasToScreen(Vector2 canvasPoint) => RectTransform.LocalToWorld(canvasPoint);

    /// <summary>
    /// Where a 3D point appears on this canvas (its own space), seen through a camera (the main
    /// camera when null); false when there is no camera or the point is behind it.
    /// </summary>
    public bool WorldToCanvas(Vector3 world, out Vector2 canvasPoint, Camera? camera = null)
    {
        canvasPoint = default;
        if (!UIMath.WorldToScreen(world, out var pixel, camera)) return false;
        canvasPoint = ScreenToCanvas(pixel);
        return true;
    }

    /// <summary>The 3D point under a point of the canvas at a depth in front of the camera.</summary>
    public bool CanvasToWorld(Vector2 canvasPoint, float depth, out Vector3 world, Camera? camera = null) =>
        UIMath.ScreenToWorld(CanvasToScreen(canvasPoint), depth, out world, camera);

    protected override void OnCreate()
    {
        if (GetComponent<RectTransform>() is null) SceneObject.AddComponent<RectTransform>();
    }

    protected override void OnEnable() => UISystem.Current.AddCanvas(this);

    protected override void OnDisable() => UISystem.Current.RemoveCanvas(this);
}

/// <summary>Conversions between window pixels (bottom left, y up) and the 3D scene.</summary>
public static class UIMath
{
    /// <summary>A 3D point as a window pixel (bottom left, y up); false without a camera or behind it.</summary>
    public static bool WorldToScreen(Vector3 world, out Vector2 pixel, Camera? camera = null)
    {
        pixel = default;
        var cam = camera ?? Camera.Main;
        if (cam is null) return false;
        var p = cam.WorldToScreenPoint(world); // top-left origin, y down
        pixel = new Vector2(p.X, Screen.Height - p.Y);
        return p.Z > 0;
    }

    /// <summary>The point under a window pixel (bottom left, y up) at a depth in front of the camera (the depth <see cref="Camera.WorldToScreenPoint"/> reports).</summary>
    public static bool ScreenToWorld(Vector2 pixel, float depth, out Vector3 world, Camera? camera = null)
    {
        world = default;
        var cam = camera ?? Camera.Main;
        if (cam is null) return false;
        var (origin, direction) = cam.ScreenPointToRay(new Vector2(pixel.X, Screen.Height - pixel.Y));
        float along = Vector3.Dot(direction, cam.Transform.Forward);
        if (along <= 1e-6f) return false;
        world = origin + direction * ((depth - cam.NearClip) / along);
        return true;
    }
}
