using System.Numerics;
using System.Runtime.CompilerServices;

namespace Highbar.Engine.Core;

/// <summary>
/// Position, rotation and scale of a scene object relative to its parent. World values are
/// derived on demand and cached until something above or at this node changes.
/// Axes: +x right, +y up, +z forward.
/// </summary>
public sealed class Transform
{
    private Vector3 localPosition;
    private Quaternion localRotation = Quaternion.Identity;
    private Vector3 localScale = Vector3.One;
    private Transform? parent;
    // Made with the first child: most transforms are leaves, and every scene is built again each
    // attempt. An array and a count, not a list: one object fewer for every parent.
    private Transform[]? children;
    private int childCount;

    // Kept whole: readers take the matrix far more often than a transform is made.
    private Matrix4x4 localToWorld = Matrix4x4.Identity;
    private Quaternion worldRotation = Quaternion.Identity;
    // The world version, negated while the cached world values are stale: one field, not a
    // version and a flag, keeps every transform 8 bytes smaller. Never 0.
    private int worldState = -1;
    private static int hierarchyVersion = 1;

    internal Transform(SceneObject owner) => SceneObject = owner;

    public SceneObject SceneObject { get; }

    public Transform? Parent => parent;
    public Transform Root => parent is null ? this : parent.Root;
    public int ChildCount => childCount;

    public Transform GetChild(int index) =>
        (uint)index < (uint)childCount ? children![index] : NoChild(index);

    // Out of line, so that walks over children inline the read above.
    private static Transform NoChild(int index) => throw new ArgumentOutOfRangeException(nameof(index), index, null);

    public Vector3 LocalPosition
    {
        get => localPosition;
        set { localPosition = value; MarkDirty(); }
    }

    public Quaternion LocalRotation
    {
        get => localRotation;
        set { localRotation = Quaternion.Normalize(value); MarkDirty(); }
    }

    public Vector3 LocalScale
    {
        get => localScale;
        set { localScale = value; MarkDirty(); }
    }

    public Vector3 LocalEulerAngles
    {
        get => EulerAngles.FromQuaternion(localRotation);
        set => LocalRotation = EulerAngles.ToQuaternion(value);
    }

    public Vector3 Position
    {
        get { UpdateWorld(); return localToWorld.Translation; }
        set => LocalPosition = parent is null ? value : parent.InverseTransformPoint(value);
    }

    public Quaternion Rotation
    {
        get { UpdateWorld(); return worldRotation; }
        set => LocalRotation = parent is null ? value : Quaternion.Inverse(parent.Rotation) * value;
    }

    public Vector3 EulerAnglesWorld
    {
        get => EulerAngles.FromQuaternion(Rotation);
        set => Rotation = EulerAngles.ToQuaternion(value);
    }

    /// <summary>World scale, ignoring skew (exact when parents are not rotated non-uniformly).</summary>
    public Vector3 LossyScale => parent is null ? localScale : parent.LossyScale * localScale;

    public Matrix4x4 LocalToWorldMatrix
    {
        get { UpdateWorld(); return localToWorld; }
    }

    /// <summary>
    /// Changes whenever the world pose or scale may have changed (this node's or any parent's
    /// values, or its parent): a reader that keeps it can skip work until it changes. Never 0.
    /// </summary>
    internal int WorldVersion
    {
        get { UpdateWorld(); return worldState; }
    }

    /// <summary>Changes whenever any transform gets a new parent.</summary>
    internal static int HierarchyVersion => hierarchyVersion;

    public Matrix4x4 WorldToLocalMatrix
    {
        get
        {
            Matrix4x4.Invert(LocalToWorldMatrix, out var inverse);
            return inverse;
        }
    }

    public Vector3 Forward => Vector3.Transform(Vector3.UnitZ, Rotation);
    public Vector3 Up => Vector3.Transform(Vector3.UnitY, Rotation);
    public Vector3 Right => Vector3.Transform(Vector3.UnitX, Rotation);

    public Vector3 TransformPoint(Vector3 localPoint) => Vector3.Transform(localPoint, LocalToWorldMatrix);
    public Vector3 InverseTransformPoint(Vector3 worldPoint) => Vector3.Transform(worldPoint, WorldToLocalMatrix);
    public Vector3 TransformDirection(Vector3 localDirection) => Vector3.Transform(localDirection, Rotation);
    public Vector3 InverseTransformDirection(Vector3 worldDirection) => Vector3.Transform(worldDirection, Quaternion.Inverse(Rotation));
    /// <summary>A vector through rotation and scale, without translation.</summary>
    public Vector3 TransformVector(Vector3 localVector) => Vector3.TransformNormal(localVector, LocalToWorldMatrix);

    public void SetPositionAndRotation(Vector3 position, Quaternion rotation)
    {
        Position = position;
        Rotation = rotation;
    }

    public void Translate(Vector3 delta, bool inWorldSpace = false) =>
        Position += inWorldSpace ? delta : TransformDirection(delta);

    /// <summary>Rotates by Euler degrees about local axes (or world axes).</summary>
    public void Rotate(Vector3 eulerDegrees, bool inWorldSpace = false)
    {
        var q = EulerAngles.ToQuaternion(eulerDegrees);
        if (inWorldSpace) Rotation = q * Rotation;
        else LocalRotation = localRotation * q;
    }

    /// <summary>Turns so that forward points at the target, keeping up as close to worldUp as it can.</summary>
    public void LookAt(Vector3 target, Vector3? worldUp = null)
    {
        var forward = target - Position;
        if (forward.LengthSquared() < 1e-12f) return;
        Rotation = LookRotation(forward, worldUp ?? Vector3.UnitY);
    }

    public void LookAt(Transform target, Vector3? worldUp = null) => LookAt(target.Position, worldUp);

    /// <summary>The rotation whose forward is the given direction and whose up leans toward up.</summary>
    public static Quaternion LookRotation(Vector3 forward, Vector3 up)
    {
        var f = Vector3.Normalize(forward);
        var r = Vector3.Cross(up, f);
        if (r.LengthSquared() < 1e-12f)
        {
            // Forward is parallel to up: any right will do, pick one that is stable.
            r = Vector3.Cross(MathF.Abs(f.Y) < 0.99f ? Vector3.UnitY : Vector3.UnitZ, f);
        }
        r = Vector3.Normalize(r);
        var u = Vector3.Cross(f, r);
        var m = new Matrix4x4(
            r.X, r.Y, r.Z, 0,
            u.X, u.Y, u.Z, 0,
            f.X, f.Y, f.Z, 0,
            0, 0, 0, 1);
        return Quaternion.Normalize(Quaternion.CreateFromRotationMatrix(m));
    }

    /// <summary>
    /// Re-parents this transform. With worldPositionStays the world pose is kept and the local
    /// values change; without it the local values are kept and the world pose moves.
    /// </summary>
    public void SetParent(Transform? newParent, bool worldPositionStays = true)
    {
        if (ReferenceEquals(newParent, parent)) return;
        for (var p = newParent; p is not null; p = p.parent)
            if (ReferenceEquals(p, this)) throw new ArgumentException($"cannot parent '{SceneObject.Name}' under its own descendant");

        Vector3 worldPos = default, worldScale = default;
        Quaternion worldRot = default;
        if (worldPositionStays)
        {
            worldPos = Position;
            worldRot = Rotation;
            worldScale = LossyScale;
        }

        var oldParent = parent;
        oldParent?.RemoveChild(this);
        parent = newParent;
        newParent?.InsertChild(newParent.childCount, this);
        NextHierarchyVersion();
        SceneObject.OnParentChanged(oldParent?.SceneObject);

        if (worldPositionStays)
        {
            if (newParent is null)
            {
                localPosition = worldPos;
                localRotation = worldRot;
                localScale = worldScale;
            }
            else
            {
                localPosition = newParent.InverseTransformPoint(worldPos);
                localRotation = Quaternion.Normalize(Quaternion.Inverse(newParent.Rotation) * worldRot);
                var ps = newParent.LossyScale;
                localScale = new Vector3(SafeDiv(worldScale.X, ps.X), SafeDiv(worldScale.Y, ps.Y), SafeDiv(worldScale.Z, ps.Z));
            }
        }
        MarkDirty();
        SceneObject.RefreshActiveInHierarchy();
    }

    private static float SafeDiv(float a, float b) => MathF.Abs(b) < 1e-12f ? a : a / b;

    /// <summary>A descendant by name, or by a path of names separated by '/'.</summary>
    public Transform? Find(string path)
    {
        var current = this;
        foreach (var part in path.Split('/'))
        {
            Transform? next = null;
            for (int i = 0; i < current.childCount; i++)
                if (current.children![i].SceneObject.Name == part) { next = current.children[i]; break; }
            if (next is null) return null;
            current = next;
        }
        return current;
    }

    public int GetSiblingIndex() => parent is null ? SceneObject.RootIndex() : parent.IndexOfChild(this);

    public void SetSiblingIndex(int index)
    {
        if (parent is null) { SceneObject.SetRootIndex(index); return; }
        var p = parent;
        p.RemoveChild(this);
        p.InsertChild(Math.Clamp(index, 0, p.childCount), this);
    }

    public void SetAsFirstSibling() => SetSiblingIndex(0);
    public void SetAsLastSibling() => SetSiblingIndex(int.MaxValue);

    public bool IsChildOf(Transform other)
    {
        for (var p = this; p is not null; p = p.parent)
            if (ReferenceEquals(p, other)) return true;
        return false;
    }

    /// <summary>The children in order, read live.</summary>
    internal TransformChildren Children => new(this);

    /// <summary>Makes room for at least this many children at once, for a parent about to be given many.</summary>
    public void EnsureChildCapacity(int capacity)
    {
        if (capacity <= (children?.Length ?? 0)) return;
        Array.Resize(ref children, capacity);
    }

    private int IndexOfChild(Transform child) => children is null ? -1 : Array.IndexOf(children, child, 0, childCount);

    private void InsertChild(int index, Transform child)
    {
        // Room for four with the first child, as a list would make.
        if (children is null) children = new Transform[4];
        else if (childCount == children.Length) Array.Resize(ref children, childCount * 2);
        Array.Copy(children, index, children, index + 1, childCount - index);
        children[index] = child;
        childCount++;
    }

    private void RemoveChild(Transform child)
    {
        int i = IndexOfChild(child);
        if (i < 0) return;
        childCount--;
        Array.Copy(children!, i + 1, children!, i, childCount - i);
        children![childCount] = null!;
    }

    internal void DetachFromParentForDestroy()
    {
        parent?.RemoveChild(this);
        parent = null;
        NextHierarchyVersion();
    }

    private static void NextHierarchyVersion()
    {
        if (++hierarchyVersion == 0) hierarchyVersion = 1;
    }

    // A clean node's parents are clean too, so the version read (which cleans) sees every later change.
    private void MarkDirty()
    {
        if (worldState < 0) return; // dirty nodes always have dirty descendants
        worldState = worldState == int.MaxValue ? -1 : -(worldState + 1);
        for (int i = 0; i < childCount; i++) children![i].MarkDirty();
    }

    // Split so that the clean case, by far the most common read, inlines into the getters.
    private void UpdateWorld()
    {
        if (worldState <= 0) RecomputeWorld();
    }

    [MethodImpl(MethodImplOptions.NoInlining)]
    private void RecomputeWorld()
    {
        var local = Matrix4x4.CreateScale(localScale) * Matrix4x4.CreateFromQuaternion(localRotation) * Matrix4x4.CreateTranslation(localPosition);
        if (parent is null)
        {
            localToWorld = local;
            worldRotation = localRotation;
        }
        else
        {
            localToWorld = local * parent.LocalToWorldMatrix;
            worldRotation = Quaternion.Normalize(parent.Rotation * localRotation);
        }
        worldState = -worldState;
    }
}

/// <summary>
/// A pose matrix without its last column: scale, rotation and translation products always end in
/// (0, 0, 0, 1), so keeping only the rows' first three entries loses nothing (colliders keep their
/// shape's basis so, 16 bytes smaller). Transforms keep their world matrix whole: it is read far
/// more often than it is made, and rebuilding a full matrix on every read cost more time than
/// the bytes were worth.
/// </summary>
internal readonly struct PoseMatrix
{
    public static readonly PoseMatrix Identity = new(Matrix4x4.Identity);

    public readonly Vector3 X, Y, Z, W;

    public PoseMatrix(in Matrix4x4 m)
    {
        X = new Vector3(m.M11, m.M12, m.M13);
        Y = new Vector3(m.M21, m.M22, m.M23);
        Z = new Vector3(m.M31, m.M32, m.M33);
        W = new Vector3(m.M41, m.M42, m.M43);
    }

    public Matrix4x4 ToMatrix() => new(
        X.X, X.Y, X.Z, 0f,
        Y.X, Y.Y, Y.Z, 0f,
        Z.X, Z.Y, Z.Z, 0f,
        W.X, W.Y, W.Z, 1f);
}

/// <summary>Euler angles in degrees, applied z, then x, then y.</summary>
public static class EulerAngles
{
    private const float Deg = 180f / MathF.PI;
    private const float Rad = MathF.PI / 180f;

    public static Quaternion ToQuaternion(Vector3 degrees) =>
        Quaternion.CreateFromAxisAngle(Vector3.UnitY, degrees.Y * Rad)
        * Quaternion.CreateFromAxisAngle(Vector3.UnitX, degrees.X * Rad)
        * Quaternion.CreateFromAxisAngle(Vector3.UnitZ, degrees.Z * Rad);

    /// <summary>The angles of a rotation, each in [0, 360).</summary>
    public static Vector3 FromQuaternion(Quaternion q)
    {
        q = Quaternion.Normalize(q);
        float x = q.X, y = q.Y, z = q.Z, w = q.W;
        float r12 = 2f * (y * z - x * w);
        float sx = Math.Clamp(-r12, -1f, 1f);
        float ax, ay, az;
        ax = MathF.Asin(sx);
        if (MathF.Abs(sx) < 0.99999f)
        {
            float r02 = 2f * (x * z + y * w);
            float r22 = 1f - 2f * (x * x + y * y);
            float r10 = 2f * (x * y + z * w);
            float r11 = 1f - 2f * (x * x + z * z);
            ay = MathF.Atan2(r02, r22);
            az = MathF.Atan2(r10, r11);
        }
        else
        {
            float r20 = 2f * (x * z - y * w);
            float r00 = 1f - 2f * (y * y + z * z);
            ay = MathF.Atan2(-r20, r00);
            az = 0f;
        }
        return new Vector3(Wrap(ax * Deg), Wrap(ay * Deg), Wrap(az * Deg));
    }

    private static float Wrap(float degrees)
    {
        float d = degrees % 360f;
        if (d < 0) d += 360f;
        return d >= 360f ? 0f : d;
    }
}

/// <summary>A transform's children in order, read live; a view that allocates nothing.</summary>
internal readonly struct TransformChildren
{
    private readonly Transform owner;

    internal TransformChildren(Transform owner) => this.owner = owner;

    public int Count => owner.ChildCount;

    public Transform this[int index] => owner.GetChild(index);
}
