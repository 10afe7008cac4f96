using nkast.Aether.Physics2D.Collision.Shapes;
using nkast.Aether.Physics2D.Common;
using AVec2 = nkast.Aether.Physics2D.Common.Vector2;

namespace Highbar.Engine.Physics;

/// <summary>
/// The solver's polygon shapes by outline, most recently used first. A fixture copies the shape it
/// is made from, so one shape serves every fixture of the same outline: pooled boxes and the
/// figure's limbs get their fixtures again on every game scene, and making the shape was about
/// half of each fixture's garbage.
/// </summary>
internal sealed class PolygonShapes
{
    public const int Kept = 64;

    private readonly List<(AVec2[] Outline, float Radius, PolygonShape Shape)> made = new(Kept);

    public int Count => made.Count;

    /// <summary>A shape of exactly this outline (counter-clockwise); not to be changed, only made into fixtures.</summary>
    public PolygonShape Get(ReadOnlySpan<AVec2> outline, float radius = nkast.Aether.Physics2D.Settings.PolygonRadius)
    {
        for (int i = 0; i < made.Count; i++)
        {
            var entry = made[i];
            if (entry.Radius != radius || !outline.SequenceEqual(entry.Outline)) continue;
            if (i > 0)
            {
                made.RemoveAt(i);
                made.Insert(0, entry);
            }
            return entry.Shape;
        }
        var vertices = new Vertices(outline.Length);
        for (int i = 0; i < outline.Length; i++) vertices.Add(outline[i]);
        var shape = new PolygonShape(vertices, 0f);
        if (radius != shape.Radius) shape.Radius = radius;
        if (made.Count == Kept) made.RemoveAt(Kept - 1);
        made.Insert(0, (outline.ToArray(), radius, shape));
        return shape;
    }
}
