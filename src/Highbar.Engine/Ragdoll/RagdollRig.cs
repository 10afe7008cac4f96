using System.Numerics;
using Highbar.Engine.Animation;

namespace Highbar.Engine.Ragdoll;

/// <summary>Muscles are weighted by group, so a controller can slacken the arms and keep the legs.</summary>
public enum MuscleGroup
{
    Arm,
    Leg,
    Spine,
    Head,
}

/// <summary>
/// One body of a ragdoll, described in its bone's frame (origin at the joint it turns about,
/// angle 0 at the rest pose). The body is a capsule from <see cref="ShapeStart"/> to
/// <see cref="ShapeEnd"/>, or a circle when they coincide; its centre of mass is their midpoint.
/// Angles are radians about +x, relative to the parent; the root has no joint and no limits.
/// </summary>
public sealed record RagdollPart(
    string Name,
    int Parent,
    Vector2 Joint,
    float Side,
    Vector2 ShapeStart,
    Vector2 ShapeEnd,
    float Radius,
    float Mass,
    float MinAngle,
    float MaxAngle,
    MuscleGroup Group,
    float MinGyration = 0f)
{
    public Vector2 Center => (ShapeStart + ShapeEnd) * 0.5f;
    public bool IsCircle => ShapeStart == ShapeEnd;
    public float SegmentLength => Vector2.Distance(ShapeStart, ShapeEnd);

    /// <summary>
    /// Rotational inertia about the centre of mass (a filled rod with rounded ends), raised to at
    /// least mass × <see cref="MinGyration"/>²: the solver cannot hold a chain whose small end
    /// bodies (hands between a grip and an arm) barely resist turning.
    /// </summary>
    public float Inertia => MathF.Max(ShapeInertia, Mass * MinGyration * MinGyration);

    /// <summary>The inertia the shape alone gives.</summary>
    public float ShapeInertia
    {
        get
        {
            float l = SegmentLength, r = Radius;
            if (l <= 0f) return 0.5f * Mass * r * r;
            // Split the mass by area between the rectangle and the two half discs.
            float rectArea = 2f * r * l, discArea = MathF.PI * r * r;
            float mRect = Mass * rectArea / (rectArea + discArea), mDisc = Mass - mRect;
            float iRect = mRect * (l * l + 4f * r * r) / 12f;
            float d = l * 0.5f + 4f * r / (3f * MathF.PI); // each half disc's centroid from the middle
            float iDisc = mDisc * (0.5f * r * r - (4f * r / (3f * MathF.PI)) * (4f * r / (3f * MathF.PI)) + d * d);
            return iRect + iDisc;
        }
    }
}

/// <summary>A ragdoll's bodies in parent-before-child order, and the skeleton its poses use.</summary>
public sealed class RagdollRig
{
    public RagdollRig(IReadOnlyList<RagdollPart> parts, IReadOnlyDictionary<string, string[]>? aliases = null)
    {
        ArgumentNullException.ThrowIfNull(parts);
        partArray = parts.ToArray();
        Parts = partArray;
        var bones = new SkeletonBone[Parts.Count];
        for (int i = 0; i < bones.Length; i++)
        {
            var p = Parts[i];
            if (!(p.Mass > 0f) || !float.IsFinite(p.Mass)) throw new ArgumentException($"part '{p.Name}' needs a positive mass", nameof(parts));
            if (!(p.Radius > 0f)) throw new ArgumentException($"part '{p.Name}' needs a positive radius", nameof(parts));
            if (i > 0 && !(p.MinAngle <= p.MaxAngle)) throw new ArgumentException($"part '{p.Name}' has its limits the wrong way round", nameof(parts));
            bones[i] = new SkeletonBone(p.Name, p.Parent, p.Joint, p.Side);
        }
        Skeleton = new Skeleton(bones, aliases);
        float total = 0f;
        foreach (var p in Parts) total += p.Mass;
        TotalMass = total;
    }

    private readonly RagdollPart[] partArray;

    public IReadOnlyList<RagdollPart> Parts { get; }

    /// <summary>The parts as the array behind <see cref="Parts"/>, for per-step loops; not to be changed.</summary>
    internal RagdollPart[] PartArray => partArray;
    public Skeleton Skeleton { get; }
    public int Count => Parts.Count;
    public float TotalMass { get; }

    public int IndexOf(string name) => Skeleton.IndexOf(name);
}
