using System.Numerics;

namespace Highbar.Engine.Animation;

/// <summary>
/// One bone of a skeleton. Its origin is the joint it turns about. <paramref name="Offset"/> places
/// that joint in the parent's frame (for the root: in the animation root's frame); the side offset
/// is the bone's x relative to the root, since left and right limbs share the plane.
/// </summary>
public sealed record SkeletonBone(string Name, int Parent, Vector2 Offset, float SideOffset = 0f);

/// <summary>
/// The joints a pose sets, in parent-before-child order, with the geometry that turns joint
/// angles into world places. Aliases let a clip set several joints by one name ("Thigh" for
/// both thighs).
/// </summary>
public sealed class Skeleton
{
    private readonly SkeletonBone[] bones;
    private readonly Dictionary<string, int> byName = new(StringComparer.Ordinal);
    private readonly Dictionary<string, int[]> aliases = new(StringComparer.Ordinal);
    private readonly int[] ordinals; // 0, 1, 2...: one-joint spans for TryResolve

    public Skeleton(IReadOnlyList<SkeletonBone> bones, IReadOnlyDictionary<string, string[]>? aliases = null)
    {
        ArgumentNullException.ThrowIfNull(bones);
        if (bones.Count == 0) throw new ArgumentException("a skeleton needs at least one bone", nameof(bones));
        this.bones = new SkeletonBone[bones.Count];
        ordinals = new int[bones.Count];
        for (int i = 0; i < ordinals.Length; i++) ordinals[i] = i;
        for (int i = 0; i < bones.Count; i++)
        {
            var b = bones[i];
            if (string.IsNullOrWhiteSpace(b.Name)) throw new ArgumentException($"bone {i} has no name", nameof(bones));
            if (i == 0 ? b.Parent != -1 : b.Parent < 0 || b.Parent >= i)
                throw new ArgumentException($"bone '{b.Name}' must come after its parent (the first bone is the root, parent -1)", nameof(bones));
            if (!byName.TryAdd(b.Name, i)) throw new ArgumentException($"bone name '{b.Name}' is used twice", nameof(bones));
            this.bones[i] = b;
        }
        if (aliases is null) return;
        foreach (var (alias, names) in aliases)
        {
            if (byName.ContainsKey(alias)) throw new ArgumentException($"alias '{alias}' is also a bone name", nameof(aliases));
            var indices = new int[names.Length];
            for (int i = 0; i < names.Length; i++)
                indices[i] = byName.TryGetValue(names[i], out int j) ? j : throw new ArgumentException($"alias '{alias}' names unknown bone '{names[i]}'", nameof(aliases));
            this.aliases[alias] = indices;
        }
    }

    public int BoneCount => bones.Length;

    public SkeletonBone this[int index] => bones[index];

    public IEnumerable<string> AliasNames => aliases.Keys;

    /// <summary>The bone's index, or -1.</summary>
    public int IndexOf(string name) => byName.TryGetValue(name, out int i) ? i : -1;

    /// <summary>The joints a clip means by a name: the bone itself, or every bone of an alias.</summary>
    public bool TryResolve(string name, out ReadOnlySpan<int> joints)
    {
        if (aliases.TryGetValue(name, out var list))
        {
            joints = list;
            return true;
        }
        if (byName.TryGetValue(name, out int i))
        {
            joints = new ReadOnlySpan<int>(ordinals, i, 1);
            return true;
        }
        joints = default;
        return false;
    }

    /// <summary>World frames of every bone for a pose placed at <paramref name="root"/>.</summary>
    public void Solve(Pose pose, in PlaneFrame root, Span<PlaneFrame> world)
    {
        if (pose.JointCount != bones.Length) throw new ArgumentException("pose is for another skeleton", nameof(pose));
        if (world.Length < bones.Length) throw new ArgumentException("too few slots for the bones", nameof(world));
        var angles = pose.Angles;
        var rootBone = bones[0];
        world[0] = new PlaneFrame(root.TransformPoint(rootBone.Offset + pose.RootOffset), root.Angle + angles[0], root.X + rootBone.SideOffset);
        for (int i = 1; i < bones.Length; i++)
        {
            var b = bones[i];
            ref readonly var p = ref world[b.Parent];
            world[i] = new PlaneFrame(p.TransformPoint(b.Offset), p.Angle + angles[i], root.X + b.SideOffset);
        }
    }

    /// <summary>
    /// The same frames, plus each frame's turn as (sine, cosine) in <paramref name="turns"/>: each
    /// bone's turn is worked out once, for all its children, and kept for callers that place more
    /// points in the frames.
    /// </summary>
    public void Solve(Pose pose, in PlaneFrame root, Span<PlaneFrame> world, Span<Vector2> turns)
    {
        if (pose.JointCount != bones.Length) throw new ArgumentException("pose is for another skeleton", nameof(pose));
        if (world.Length < bones.Length || turns.Length < bones.Length) throw new ArgumentException("too few slots for the bones", nameof(world));
        var angles = pose.Angles;
        var rootBone = bones[0];
        world[0] = new PlaneFrame(root.TransformPoint(rootBone.Offset + pose.RootOffset), root.Angle + angles[0], root.X + rootBone.SideOffset);
        turns[0] = Turn(world[0].Angle);
        for (int i = 1; i < bones.Length; i++)
        {
            var b = bones[i];
            ref readonly var p = ref world[b.Parent];
            var pt = turns[b.Parent];
            world[i] = new PlaneFrame(p.Position + PlaneSpace.Rotate(b.Offset, pt.X, pt.Y), p.Angle + angles[i], root.X + b.SideOffset);
            turns[i] = Turn(world[i].Angle);
        }
    }

    private static Vector2 Turn(float angle)
    {
        var (s, c) = MathF.SinCos(angle);
        return new Vector2(s, c);
    }
}
