using System.Numerics;
using Highbar.Engine.Animation;
using Highbar.Engine.Core;
using Highbar.Engine.Rendering;

namespace Highbar.Engine.Ragdoll;

/// <summary>Which of the figure's two materials a piece uses, and whether its mask shows the second colour.</summary>
public enum FigureMaterial
{
    /// <summary>Body colour; masked faces show the trim colour.</summary>
    Suit,
    /// <summary>Skin colour; masked faces show the hair colour.</summary>
    Skin,
}

/// <summary>Which faces of a piece show its material's second colour.</summary>
public enum FigureMask
{
    None,
    All,
    /// <summary>Faces turned across the plane: stripes down the sides.</summary>
    Sides,
    /// <summary>Faces turned forward: a panel down the front, seen as piping from the side.</summary>
    Front,
    /// <summary>Faces turned up and back: hair on a head.</summary>
    Hair,
}

/// <summary>
/// One mesh of a part's look, in the part's bone frame: a capsule between two points (a ball when
/// they coincide), widened across the plane by <see cref="Width"/> and stretched along by <see cref="Length"/>.
/// </summary>
public sealed record FigurePiece(
    FigureMaterial Material,
    Vector2 From,
    Vector2 To,
    float Radius,
    float Width = 1f,
    FigureMask Mask = FigureMask.None,
    float Length = 1f);

/// <summary>
/// The figure as drawn: rounded low-poly pieces that follow the puppet's visible skeleton, in two
/// shared materials of this figure (suit with trim, skin with hair) so a skin recolours it at once.
/// </summary>
public sealed class FigureModel : Component
{
    private Transform[] parts = [];
    private FigureColors colors = FigureColors.Default;
    private Matrix4x4 toLocal;
    private Quaternion toLocalRotation;
    private int toLocalVersion;

    public Material? SuitMaterial { get; private set; }
    public Material? SkinMaterial { get; private set; }

    public FigureColors Colors
    {
        get => colors;
        set
        {
            colors = value ?? FigureColors.Default;
            ApplyColors();
        }
    }

    /// <summary>Builds one object per part, holding that part's pieces; parts share the rig's indices.</summary>
    public void Setup(RagdollRig rig, IReadOnlyList<IReadOnlyList<FigurePiece>> looks, FigureColors? colors = null)
    {
        if (looks.Count != rig.Count) throw new ArgumentException("one look per part of the rig", nameof(looks));
        SuitMaterial = new Material(Name + " suit");
        SkinMaterial = new Material(Name + " skin");
        this.colors = colors ?? FigureColors.Default;
        ApplyColors();
        parts = new Transform[rig.Count];
        for (int i = 0; i < rig.Count; i++)
        {
            var partObject = new SceneObject(rig.Parts[i].Name, Transform);
            parts[i] = partObject.Transform;
            var look = looks[i];
            for (int k = 0; k < look.Count; k++) AddPiece(partObject.Transform, look[k], PieceNames.Get(rig.Parts[i].Name, k));
        }
    }

    private void AddPiece(Transform parent, FigurePiece piece, string name)
    {
        var mesh = PieceMeshes.Get(piece);
        var o = new SceneObject(name, parent);
        var along = piece.To - piece.From;
        o.Transform.LocalPosition = PlaneSpace.ToWorld((piece.From + piece.To) * 0.5f, 0f);
        // The capsule mesh runs along its y; turn y onto the piece's direction in the plane.
        if (along.LengthSquared() > 1e-12f) o.Transform.LocalRotation = PlaneSpace.Rotation(MathF.Atan2(along.X, along.Y));
        o.Transform.LocalScale = new Vector3(piece.Width, piece.Length, 1f);
        var renderer = o.AddComponent<MeshRenderer>();
        renderer.Mesh = mesh;
        renderer.Material = piece.Material == FigureMaterial.Suit ? SuitMaterial : SkinMaterial;
    }

    /// <summary>Places each part at its bone.</summary>
    public void Apply(ReadOnlySpan<PlaneFrame> bones)
    {
        int n = Math.Min(bones.Length, parts.Length);
        if (n == 0) return;
        // The parts hang from this object: turn world places into its space with one inverse,
        // kept while it stays where it is, rather than one inverse per part.
        var owner = Transform;
        int version = owner.WorldVersion;
        if (version != toLocalVersion)
        {
            Matrix4x4.Invert(owner.LocalToWorldMatrix, out toLocal);
            toLocalRotation = Quaternion.Inverse(owner.Rotation);
            toLocalVersion = version;
        }
        for (int i = 0; i < n; i++)
        {
            ref readonly var b = ref bones[i];
            var part = parts[i];
            if (!ReferenceEquals(part.Parent, owner))
            {
                part.SetPositionAndRotation(b.WorldPosition, b.Rotation);
                continue;
            }
            part.LocalPosition = Vector3.Transform(b.WorldPosition, toLocal);
            part.LocalRotation = toLocalRotation * b.Rotation;
        }
    }

    private void ApplyColors()
    {
        if (SuitMaterial is null || SkinMaterial is null) return;
        SuitMaterial.Color = colors.Body;
        SuitMaterial.SetColor(MaterialProperty.MColor, colors.Trim);
        SkinMaterial.Color = colors.Skin;
        SkinMaterial.SetColor(MaterialProperty.MColor, colors.Hair);
    }
}

/// <summary>"Part k" names of the pieces, made once: every figure names its pieces alike. Main thread only.</summary>
internal static class PieceNames
{
    private static readonly Dictionary<string, string[]> made = new(StringComparer.Ordinal);

    public static string Get(string part, int k)
    {
        if (!made.TryGetValue(part, out var names) || names.Length <= k)
        {
            var grown = new string[k + 1];
            names?.CopyTo(grown, 0);
            for (int i = names?.Length ?? 0; i <= k; i++) grown[i] = $"{part} {i}";
            made[part] = names = grown;
        }
        return names[k];
    }
}

/// <summary>
/// The piece meshes, made once per shape and shared by every figure: a figure is rebuilt with
/// each game scene, and its pieces never change their mesh data.
/// </summary>
internal static class PieceMeshes
{
    private readonly record struct Shape(bool Ball, float Radius, float Length, FigureMask Mask);

    private static readonly Dictionary<Shape, Mesh> made = new();

    public static Mesh Get(FigurePiece piece)
    {
        bool ball = piece.From == piece.To;
        var shape = new Shape(ball, piece.Radius, ball ? 0f : Vector2.Distance(piece.From, piece.To), piece.Mask);
        if (made.TryGetValue(shape, out var mesh)) return mesh;
        mesh = ball
            ? Meshes.Sphere(shape.Radius, 1)
            : Meshes.Capsule(shape.Radius, shape.Length + 2f * shape.Radius, segments: 10, capRings: 2);
        switch (shape.Mask)
        {
            case FigureMask.All: mesh.SetMask(1f); break;
            case FigureMask.Sides:
                mesh.SetMaskWhereFacing(Vector3.UnitX, 1f, 0.75f);
                mesh.SetMaskWhereFacing(-Vector3.UnitX, 1f, 0.75f);
                break;
            case FigureMask.Front: mesh.SetMaskWhereFacing(Vector3.UnitZ, 1f, 0.8f); break;
            case FigureMask.Hair: mesh.SetMaskWhereFacing(new Vector3(0f, 0.8f, -0.6f), 1f, 0.05f); break;
        }
        made[shape] = mesh;
        return mesh;
    }
}
