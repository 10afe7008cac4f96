using System.Numerics;
using Highbar.Engine.Core;

namespace Highbar.Engine.Rendering;

/// <summary>
/// A fading ribbon behind a moving object, lying in the play plane (z–y), thinning and fading
/// from head to tail. The mesh has a fixed number of segments; unused ones collapse to
/// nothing, so a trail never allocates once made.
/// </summary>
public sealed class TrailRenderer : Component
{
    public const int MaxPoints = 48;

    private readonly Vector3[] points = new Vector3[MaxPoints];
    private readonly float[] stamps = new float[MaxPoints];
    private int head;   // index of the newest point
    private int count;

    private readonly Vector3[] positions = new Vector3[(MaxPoints - 1) * 6];
    private readonly Vector3[] normals = new Vector3[(MaxPoints - 1) * 6];
    private readonly Color[] colors = new Color[(MaxPoints - 1) * 6];
    private readonly Vector2[] uvs = new Vector2[(MaxPoints - 1) * 6];
    private readonly float[] masks = new float[(MaxPoints - 1) * 6];
    private Mesh? mesh;
    private SceneObject? drawer;
    private MeshRenderer? drawRenderer;

    /// <summary>Seconds a point stays in the trail.</summary>
    public float Lifetime { get; set; } = 0.35f;
    public float StartWidth { get; set; } = 0.25f;
    public float EndWidth { get; set; }
    public Color StartColor { get; set; } = Color.White;
    public Color EndColor { get; set; } = Color.White.WithAlpha(0f);
    /// <summary>A new point is laid only after the object moved this far.</summary>
    public float MinVertexDistance { get; set; } = 0.05f;
    /// <summary>While false the trail lays no new points and the old ones fade out.</summary>
    public bool Emitting { get; set; } = true;
    public Material? Material { get; set; }

    public int PointCount => count;

    /// <summary>Drops every point at once.</summary>
    public void Clear() => count = 0;

    protected override void OnEnable()
    {
        mesh ??= new Mesh("trail");
        if (drawer is null)
        {
            // The ribbon is in world space, so it is drawn from an object at the origin.
            drawer = new SceneObject(SceneObject.Name + " trail");
            drawRenderer = drawer.AddComponent<MeshRenderer>();
        }
        drawer.SetActive(true);
        count = 0;
    }

    protected override void OnDisable()
    {
        if (drawer is not null && !drawer.IsDestroyed) drawer.SetActive(false);
    }

    protected override void OnDestroy()
    {
        if (drawer is not null) Destroy(drawer);
    }

    protected override void OnLateUpdate()
    {
        float now = Time.GameTime;
        if (Emitting)
        {
            var p = Transform.Position;
            if (count == 0 || Vector3.DistanceSquared(points[head], p) >= MinVertexDistance * MinVertexDistance)
            {
                head = (head + 1) % MaxPoints;
                points[head] = p;
                stamps[head] = now;
                if (count < MaxPoints) count++;
            }
            else
            {
                // The head follows the object between laid points so the ribbon stays attached.
                points[head] = p;
            }
        }
        while (count > 0 && now - stamps[Index(count - 1)] > Lifetime) count--;
        Rebuild(now);
    }

    private int Index(int age) => ((head - age) % MaxPoints + MaxPoints) % MaxPoints;

    private void Rebuild(float now)
    {
        int segments = count - 1;
        for (int s = 0; s < MaxPoints - 1; s++)
        {
            int v = s * 6;
            if (s >= segments)
            {
                for (int k = 0; k < 6; k++) positions[v + k] = Vector3.Zero;
                continue;
            }
            var a = points[Index(s)];
            var b = points[Index(s + 1)];
            float ta = Age01(now, Index(s));
            float tb = Age01(now, Index(s + 1));
            var side = SideOf(a, b);
            var a0 = a + side * (Width(ta) * 0.5f);
            var a1 = a - side * (Width(ta) * 0.5f);
            var b0 = b + side * (Width(tb) * 0.5f);
            var b1 = b - side * (Width(tb) * 0.5f);
            var ca = Color.Lerp(StartColor, EndColor, ta);
            var cb = Color.Lerp(StartColor, EndColor, tb);
            positions[v] = a0; positions[v + 1] = b0; positions[v + 2] = a1;
            positions[v + 3] = a1; positions[v + 4] = b0; positions[v + 5] = b1;
            colors[v] = ca; colors[v + 1] = cb; colors[v + 2] = ca;
            colors[v + 3] = ca; colors[v + 4] = cb; colors[v + 5] = cb;
        }
        for (int i = 0; i < normals.Length; i++) normals[i] = -Vector3.UnitX;
        mesh!.SetData(positions, normals, colors, uvs, masks);
        if (drawRenderer is not null)
        {
            drawRenderer.Mesh = mesh;
            drawRenderer.Material = Material;
            drawRenderer.Enabled = segments > 0;
        }
    }

    private float Age01(float now, int index) => Lifetime <= 0 ? 1f : Math.Clamp((now - stamps[index]) / Lifetime, 0f, 1f);

    private float Width(float t) => StartWidth + (EndWidth - StartWidth) * t;

    /// <summary>The in-plane perpendicular of a segment (x stays put: trails lie in the play plane).</summary>
    private static Vector3 SideOf(Vector3 a, Vector3 b)
    {
        var d = b - a;
        var perpendicular = new Vector3(0f, d.Z, -d.Y);
        float len = perpendicular.Length();
        return len < 1e-6f ? Vector3.UnitY : perpendicular / len;
    }
}
