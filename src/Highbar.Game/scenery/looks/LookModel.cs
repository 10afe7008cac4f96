using System.Numerics;
using Highbar.Engine.Core;
using Highbar.Engine.Rendering;

namespace ZelkGames;

/// <summary>
/// A look made once per theme: one shared mesh per material. Placing it adds one renderer per
/// material under a parent, so every copy of a look draws in the same batches.
/// </summary>
public sealed class LookModel
{
    private List<(Material Material, Mesh Mesh)>? parts;
    private Func<LookModel>? make;
    private string[]? partNames;

    private string[] PartNames(List<(Material Material, Mesh Mesh)> made)
    {
        var names = new string[made.Count];
        for (int i = 0; i < names.Length; i++) names[i] = Name + "." + made[i].Material.Name;
        return names;
    }

    public LookModel(string name, List<(Material, Mesh)> parts)
    {
        Name = name;
        this.parts = parts;
    }

    private LookModel(string name, Func<LookModel> make)
    {
        Name = name;
        this.make = make;
    }

    /// <summary>A look whose meshes are made the first time it is placed: a theme costs nothing until a level wears it.</summary>
    public static LookModel Deferred(string name, Func<LookModel> make) => new(name, make);

    public string Name { get; }

    public IReadOnlyList<(Material Material, Mesh Mesh)> Parts => Made();

    public bool IsEmpty => Made().Count == 0;

    private List<(Material Material, Mesh Mesh)> Made()
    {
        if (parts is null)
        {
            parts = make!().Made();
            make = null;
        }
        return parts;
    }

    /// <summary>Renderers for every part under <paramref name="parent"/>, at its origin; returns the first (null when empty).</summary>
    public MeshRenderer? Place(Transform parent, Vector3? localPosition = null)
    {
        MeshRenderer? first = null;
        var made = Made();
        // Named once: every level places its looks again.
        partNames ??= PartNames(made);
        for (int i = 0; i < made.Count; i++)
        {
            var (material, mesh) = made[i];
            var o = new SceneObject(partNames[i], parent);
            if (localPosition is { } p) o.Transform.LocalPosition = p;
            var r = o.AddComponent<MeshRenderer>();
            r.Mesh = mesh;
            r.Material = material;
            first ??= r;
        }
        return first;
    }

    /// <summary>The box around every part's mesh, in the look's own space.</summary>
    public (Vector3 Min, Vector3 Max) Bounds()
    {
        var min = new Vector3(float.MaxValue);
        var max = new Vector3(float.MinValue);
        foreach (var (_, mesh) in Made())
        {
            if (mesh.VertexCount == 0) continue;
            min = Vector3.Min(min, mesh.BoundsMin);
            max = Vector3.Max(max, mesh.BoundsMax);
        }
        return min.X > max.X ? (Vector3.Zero, Vector3.Zero) : (min, max);
    }
}

/// <summary>Collects shapes per material, then bakes them once into a <see cref="LookModel"/> (quads stored as shared corners).</summary>
public sealed class ModelBuilder
{
    private readonly List<(Material Material, MeshBuilder Builder, ShapePen Pen)> parts = new();
    private bool built;

    public ModelBuilder(string name) => Name = name;

    public string Name { get; }

    /// <summary>The pen drawing with <paramref name="material"/>, at the identity placement, white and unmasked.</summary>
    public ShapePen With(Material material)
    {
        if (built) throw new InvalidOperationException($"model '{Name}' is already built");
        foreach (var p in parts)
        {
            if (!ReferenceEquals(p.Material, material)) continue;
            p.Pen.Placement = Matrix4x4.Identity;
            p.Pen.Paint();
            return p.Pen;
        }
        var builder = new MeshBuilder();
        var pen = new ShapePen(builder);
        parts.Add((material, builder, pen));
        return pen;
    }

    /// <summary>The look; the builders' lists go on to the next model.</summary>
    public LookModel Build()
    {
        if (built) throw new InvalidOperationException($"model '{Name}' is already built");
        built = true;
        var baked = new List<(Material, Mesh)>(parts.Count);
        foreach (var (material, builder, _) in parts)
        {
            if (builder.VertexCount > 0) baked.Add((material, builder.BuildShared(Name + "." + material.Name)));
            builder.Dispose();
        }
        return new LookModel(Name, baked);
    }
}
