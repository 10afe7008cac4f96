/*
 * Checks the transform tree: positions, rotations and scales under parents, direction vectors,
 * sibling order and the version number that tells readers of a change. Tests build small trees of
 * scene objects, change one node and compare what the others report with values worked out by
 * hand. World values are derived from the chain of parents and may be cached, so several tests
 * read a value before changing something above it. Float results go through the Near helpers,
 * except where a value has to match exactly.
 */
using System.Numerics;
using Highbar.Engine.Core;

namespace Highbar.Engine.Tests.Core;

public class TransformTests : EngineTest
{
    private static void Near(Vector3 expected, Vector3 actual, float tolerance = 1e-4f) =>
        Assert.True(Vector3.Distance(expected, actual) < tolerance, $"expected {expected}, got {actual}");

    /// <summary>
    /// q and -q are the same rotation, hence the absolute value. For unit quaternions the dot
    /// product is the cosine of half the angle between them, so a tolerance of 1e-4 lets through
    /// about 1.6 degrees.
    /// </summary>
    private static void Near(Quaternion expected, Quaternion actual, float tolerance = 1e-4f) =>
        Assert.True(MathF.Abs(Quaternion.Dot(expected, actual)) > 1 - tolerance, $"expected {expected}, got {actual}");

    private static Quaternion Euler(float x, float y, float z) => EulerAngles.ToQuaternion(new Vector3(x, y, z));

    /// <summary>
    /// Each row holds position, Euler angles in degrees and scale, first for the root and then for
    /// the node in the middle. The second row has uneven scales under rotations, where a wrong
    /// order of scaling and rotating shows.
    /// </summary>
    public static TheoryData<Vector3, Vector3, Vector3, Vector3, Vector3, Vector3> NestedPoses => new()
    {
        { new(1, 2, 3), new(0, 90, 0), new(2, 2, 2), new(0, 1, 0), new(30, 0, 0), new(1, 1, 1) },
        { new(0, 0, 5), new(45, 30, 10), new(1, 3, 0.5f), new(-2, 0, 1), new(0, 0, 90), new(2, 1, 1) },
        { new(-3, 1, 0), new(180, 0, 0), new(1, 1, 1), new(0.5f, -1, 2), new(10, 20, 30), new(0.5f, 0.5f, 0.5f) },
    };

    [Theory]
    [MemberData(nameof(NestedPoses))]
    public void World_and_local_round_trip_under_nested_rotation_and_scale(
        Vector3 rootPos, Vector3 rootEuler, Vector3 rootScale, Vector3 midPos, Vector3 midEuler, Vector3 midScale)
    {
        var root = new SceneObject("root");
        root.Transform.LocalPosition = rootPos;
        root.Transform.LocalEulerAngles = rootEuler;
        root.Transform.LocalScale = rootScale;
        var mid = new SceneObject("mid", root.Transform);
        mid.Transform.LocalPosition = midPos;
        mid.Transform.LocalEulerAngles = midEuler;
        mid.Transform.LocalScale = midScale;
        var leaf = new SceneObject("leaf", mid.Transform);

        var worldTarget = new Vector3(4, -2, 7);
        var worldRot = Euler(15, 60, -20);
        // Setting world values makes the leaf work out local ones through both parents. The
        // rotation set next turns it about its own origin, so the position must still hold
        // afterwards.
        leaf.Transform.Position = worldTarget;
        leaf.Transform.Rotation = worldRot;
        Near(worldTarget, leaf.Transform.Position);
        Near(worldRot, leaf.Transform.Rotation);

        // The world position equals the chain of local transforms applied by hand.
        var byHand = rootPos + Vector3.Transform(rootScale * (midPos + Vector3.Transform(midScale * leaf.Transform.LocalPosition, mid.Transform.LocalRotation)), root.Transform.LocalRotation);
        // The tolerance is ten times wider here because rounding errors add up over two levels of
        // scaling and rotation.
        Near(byHand, leaf.Transform.Position, 1e-3f);

        // The world matrix is the product of the local ones, to the bit, last column included.
        static Matrix4x4 Local(Transform t) =>
            Matrix4x4.CreateScale(t.LocalScale) * Matrix4x4.CreateFromQuaternion(t.LocalRotation) * Matrix4x4.CreateTranslation(t.LocalPosition);
        // Vectors are rows in System.Numerics, so the leftmost matrix applies first: scale,
        // rotation, translation, then the parents. The brackets matter: float products depend on
        // their grouping, and this exact comparison needs the parent's world matrix formed first.
        Assert.Equal(Local(leaf.Transform) * (Local(mid.Transform) * Local(root.Transform)), leaf.Transform.LocalToWorldMatrix);

        var p = new Vector3(0.3f, -1.2f, 2f);
        // Points take position, rotation and scale into account, so the way back has to undo all
        // three through both parents.
        Near(p, leaf.Transform.InverseTransformPoint(leaf.Transform.TransformPoint(p)), 1e-3f);
        Near(p, mid.Transform.InverseTransformDirection(mid.Transform.TransformDirection(p)));
    }

    [Fact]
    public void Moving_a_parent_moves_cached_children()
    {
        var root = new SceneObject("root");
        var child = new SceneObject("child", root.Transform);
        child.Transform.LocalPosition = new Vector3(0, 0, 1);
        // This read makes the child work out its world position before the parent moves, so a
        // cached value that was not refreshed would show in the checks below.
        Near(new Vector3(0, 0, 1), child.Transform.Position);
        root.Transform.Rotation = Euler(0, 90, 0);
        Near(new Vector3(1, 0, 0), child.Transform.Position); // +z turned a quarter about y is +x
        root.Transform.Position = new Vector3(0, 5, 0);
        Near(new Vector3(1, 5, 0), child.Transform.Position);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Set_parent_keeps_either_the_world_pose_or_the_local_values(bool worldPositionStays)
    {
        var parent = new SceneObject("parent");
        parent.Transform.Position = new Vector3(10, 0, 0);
        parent.Transform.Rotation = Euler(0, 0, 90);
        parent.Transform.LocalScale = new Vector3(2, 2, 2);
        var o = new SceneObject("o");
        o.Transform.Position = new Vector3(1, 2, 3);
        o.Transform.Rotation = Euler(10, 20, 30);

        o.Transform.SetParent(parent.Transform, worldPositionStays);

        if (worldPositionStays)
        {
            Near(new Vector3(1, 2, 3), o.Transform.Position);
            Near(Euler(10, 20, 30), o.Transform.Rotation);
            // Keeping the pose includes the scale: under a parent scaled by 2 the world scale must
            // still be 1.
            Near(Vector3.One, o.Transform.LossyScale);
        }
        else
        {
            Near(new Vector3(1, 2, 3), o.Transform.LocalPosition);
            // By hand: (1, 2, 3) doubled is (2, 4, 6), a quarter turn about z makes it (-4, 2, 6),
            // and the parent's position brings it to (6, 2, 6).
            Near(parent.Transform.TransformPoint(new Vector3(1, 2, 3)), o.Transform.Position);
        }
    }

    [Fact]
    public void Parenting_under_a_descendant_is_refused()
    {
        var a = new SceneObject("a");
        var b = new SceneObject("b", a.Transform);
        // b already hangs under a, so accepting this would close the tree into a loop with no
        // root.
        Assert.Throws<ArgumentException>(() => a.Transform.SetParent(b.Transform));
    }

    /// <summary>
    /// A row holds the Euler angles, then the expected forward vector, then the expected up vector.
    /// Without rotation forward is +z and up is +y.
    /// </summary>
    [Theory]
    [InlineData(0, 0, 0, 0, 0, 1, 0, 1, 0)]
    [InlineData(90, 0, 0, 0, -1, 0, 0, 0, 1)]   // pitching +90 about x points forward down
    [InlineData(0, 90, 0, 1, 0, 0, 0, 1, 0)]
    [InlineData(0, 0, 90, 0, 0, 1, -1, 0, 0)]
    public void Direction_vectors_follow_rotation(float ex, float ey, float ez, float fx, float fy, float fz, float ux, float uy, float uz)
    {
        var o = new SceneObject("o");
        o.Transform.EulerAnglesWorld = new Vector3(ex, ey, ez);
        Near(new Vector3(fx, fy, fz), o.Transform.Forward);
        Near(new Vector3(ux, uy, uz), o.Transform.Up);
        // Right is up cross forward, in this order: (0, 1, 0) x (0, 0, 1) = (1, 0, 0). Swapped, it
        // would point left.
        Near(Vector3.Cross(o.Transform.Up, o.Transform.Forward), o.Transform.Right);
    }

    [Theory]
    [InlineData(10, 20, 30)]
    [InlineData(350, 100, 5)]
    [InlineData(0, 270, 180)]
    [InlineData(89.9f, 45, 0)]
    public void Euler_angles_round_trip(float x, float y, float z)
    {
        var q = Euler(x, y, z);
        var back = EulerAngles.FromQuaternion(q);
        // Compares rotations and not angles, because different angles can mean the same rotation,
        // such as 350 and -10.
        Near(q, EulerAngles.ToQuaternion(back));
    }

    [Fact]
    public void Look_at_points_forward_at_the_target()
    {
        var o = new SceneObject("o");
        o.Transform.Position = new Vector3(1, 1, 1);
        o.Transform.LookAt(new Vector3(1, 4, 5));
        // The target is (0, 3, 4) away, a distance of 5, so forward is (0, 0.6, 0.8).
        Near(Vector3.Normalize(new Vector3(0, 3, 4)), o.Transform.Forward);
        Assert.True(Vector3.Dot(o.Transform.Up, Vector3.UnitY) > 0);
        // The direction is now parallel to the y axis, so a cross product of the two is zero and
        // gives no sideways axis to build the rotation from.
        o.Transform.LookAt(new Vector3(1, 10, 1)); // straight up: still a valid rotation
        Near(Vector3.UnitY, o.Transform.Forward);
    }

    [Fact]
    public void Children_are_found_by_name_path_and_index_in_sibling_order()
    {
        var root = new SceneObject("root");
        var a = new SceneObject("a", root.Transform);
        var b = new SceneObject("b", root.Transform);
        var deep = new SceneObject("deep", b.Transform);
        Assert.Same(deep.Transform, root.Transform.Find("b/deep"));
        // "deep" exists, but under b: each part of a path is looked up among the children of the
        // part before it.
        Assert.Null(root.Transform.Find("a/deep"));
        Assert.Same(a.Transform, root.Transform.GetChild(0));

        b.Transform.SetAsFirstSibling();
        Assert.Same(b.Transform, root.Transform.GetChild(0));
        // Moving b to the front pushes a from 0 to 1, and the move below reverses that.
        Assert.Equal(1, a.Transform.GetSiblingIndex());
        a.Transform.SetSiblingIndex(0);
        Assert.Equal(new[] { "a", "b" }, new[] { root.Transform.GetChild(0).SceneObject.Name, root.Transform.GetChild(1).SceneObject.Name });
    }

    /// <summary>
    /// The target is the index the child has after the move: f from 5 to 1 gives "a f b c d e". A
    /// negative index counts as 0, so c at -4 goes to the front.
    /// </summary>
    [Theory]
    [InlineData(5, 1, "a f b c d e")] // past the first room for four, moved to the middle
    [InlineData(0, 9, "b c d e f a")] // an index past the end is the end
    [InlineData(3, 3, "a b c d e f")]
    [InlineData(2, -4, "c a b d e f")]
    public void Moving_a_child_among_many_keeps_the_others_in_order(int from, int to, string expected)
    {
        var root = new SceneObject("root");
        foreach (var name in new[] { "a", "b", "c", "d", "e", "f" }) _ = new SceneObject(name, root.Transform);
        root.Transform.GetChild(from).SetSiblingIndex(to);
        Assert.Equal(expected, Names(root.Transform));
        // The children that were shifted must know their new index as well, not just the one that
        // moved.
        for (int i = 0; i < root.Transform.ChildCount; i++) Assert.Equal(i, root.Transform.GetChild(i).GetSiblingIndex());

        // Takes effect without a frame. "a f b c d e" becomes "a f c d e", which leaves five
        // children and makes index 5 the first one out of range.
        SceneObject.DestroyImmediate(root.Transform.GetChild(2).SceneObject);
        Assert.Equal(string.Join(' ', expected.Split(' ').Where((_, i) => i != 2)), Names(root.Transform));
        Assert.Throws<ArgumentOutOfRangeException>(() => root.Transform.GetChild(5));
    }

    [Theory]
    [InlineData(1)] // less room than it has children already
    [InlineData(5)]
    [InlineData(64)]
    public void Room_made_for_children_keeps_those_there_and_takes_more(int room)
    {
        var root = new SceneObject("root");
        foreach (var name in new[] { "a", "b", "c" }) _ = new SceneObject(name, root.Transform);
        // Asks for room and does not change the number of children. Six more follow, for nine in
        // all: more than 1 or 5, fewer than 64.
        root.Transform.EnsureChildCapacity(room);
        foreach (var name in new[] { "d", "e", "f", "g", "h", "i" }) _ = new SceneObject(name, root.Transform);
        Assert.Equal("a b c d e f g h i", Names(root.Transform));
    }

    /// <summary>
    /// The actions get leaf, middle and root in that order, and each changes the leaf's world pose
    /// in a different place. The string tells the rows apart in a failure.
    /// </summary>
    public static TheoryData<string, Action<Transform, Transform, Transform>> WorldChanges => new()
    {
        { "its own position", (leaf, _, _) => leaf.LocalPosition += Vector3.UnitX },
        { "a parent's rotation", (_, mid, _) => mid.LocalRotation = EulerAngles.ToQuaternion(new Vector3(0, 30, 0)) },
        { "the root's scale", (_, _, root) => root.LocalScale = new Vector3(2, 2, 2) },
        { "a new parent", (leaf, _, root) => leaf.SetParent(root, worldPositionStays: false) },
    };

    [Theory]
    [MemberData(nameof(WorldChanges))]
    public void The_world_version_moves_with_every_change_above_or_at_a_node_and_only_then(string change, Action<Transform, Transform, Transform> apply)
    {
        var root = new SceneObject("root").Transform;
        var mid = new SceneObject("mid", root).Transform;
        var leaf = new SceneObject("leaf", mid).Transform;
        // Gives the middle node an offset, so that hanging the leaf under the root with its local
        // values kept really moves it, from y = 1 to y = 0.
        mid.LocalPosition = new Vector3(0, 1, 0);
        int before = leaf.WorldVersion;
        Assert.Equal(before, leaf.WorldVersion);
        _ = leaf.Position; // reading cleans, it does not change
        Assert.Equal(before, leaf.WorldVersion);

        apply(leaf, mid, root);
        // Read once after the change and compared again below, since reading the version must not
        // raise it.
        int after = leaf.WorldVersion;
        Assert.NotEqual(before, after);
        Assert.True(after > 0, change);
        Assert.Equal(after, leaf.WorldVersion);
        // The setter does not compare old and new values, so writing the same position again also
        // gives a new version.
        leaf.LocalPosition = leaf.LocalPosition; // set again: still a change the reader must see
        Assert.NotEqual(after, leaf.WorldVersion);
    }

    /// <summary>
    /// Lists the names in sibling order with a space between them, so one string comparison checks
    /// both order and number. Without children it is empty.
    /// </summary>
    private static string Names(Transform parent)
    {
        var names = new string[parent.ChildCount];
        for (int i = 0; i < names.Length; i++) names[i] = parent.GetChild(i).SceneObject.Name;
        return string.Join(' ', names);
    }

    [Fact]
    public void A_leaf_gains_and_loses_children_and_leaves_stay_empty_whatever_their_neighbours_get()
    {
        var root = new SceneObject("root");
        var leaf = new SceneObject("leaf", root.Transform);
        var other = new SceneObject("other", root.Transform);
        Assert.Equal(0, leaf.Transform.ChildCount);
        // An empty leaf answers an index with an exception but a name with null.
        Assert.Throws<ArgumentOutOfRangeException>(() => leaf.Transform.GetChild(0));
        Assert.Null(leaf.Transform.Find("x"));

        var child = new SceneObject("x", leaf.Transform);
        Assert.Equal(1, leaf.Transform.ChildCount);
        Assert.Same(child.Transform, leaf.Transform.Find("x"));
        Assert.Equal(0, other.Transform.ChildCount); // a child of one leaf is no other leaf's
        Assert.Equal(0, child.Transform.ChildCount);

        // Must take the child out of the old parent's list as well as add it to the new one, where
        // its index starts again at 0.
        child.Transform.SetParent(other.Transform);
        Assert.Equal(0, leaf.Transform.ChildCount);
        Assert.Same(child.Transform, other.Transform.GetChild(0));
        Assert.Equal(0, child.Transform.GetSiblingIndex());

        // A move of the parent still reaches the child that came later.
        other.Transform.Position = new Vector3(5, 0, 0);
        // The child sits at its parent's origin, so its world position is the parent's.
        Near(new Vector3(5, 0, 0), child.Transform.Position);
        SceneObject.DestroyImmediate(child);
        Assert.Equal(0, other.Transform.ChildCount);
    }
}
