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
    // Deferred looks not yet handed to a worker; see MakeDeferredAhead.
    private static readonly List<LookModel> unmade = new();

    static LookModel() => EngineRuntime.RegisterStaticReset(() =>
    {
        lock (unmade) unmade.Clear();
    });

    private readonly object gate = new();
    private volatile Baked? baked;
    private Func<LookModel>? make;

    // The parts and their objects' names, published together once made.
    private sealed record Baked(List<(Material Material, Mesh Mesh)> Parts, string[] PartNames);

    public LookModel(string name, List<(Material, Mesh)> parts)
    {
        Name = name;
        baked = Bake(name, parts);
    }

    private LookModel(string name, Func<LookModel> make)
    {
        Name = name;
        this.make = make;
    }

    /// <summary>
    /// A look whose meshes are made when first placed or, sooner, by <see cref="MakeDeferredAhead"/>:
    /// reading a theme costs nothing until its meshes are wanted.
    /// </summary>
    public static LookModel Deferred(string name, Func<LookModel> make)
    {
        var look = new LookModel(name, make);
        lock (unmade) unmade.Add(look);
        return look;
    }

    /// <summary>
    /// Makes every deferred look known so far on a worker thread, in the order they were declared,
    /// so a theme's first level does not build its meshes in the middle of the game's frames. A look
    /// placed before the worker reaches it is made on the spot, once; the worker then skips it.
    /// Making a look reads only its own spec and palette, which nothing changes once read.
    /// </summary>
    public static Task MakeDeferredAhead()
    {
        LookModel[] looks;
        lock (unmade)
        {
            looks = unmade.ToArray();
            unmade.Clear();
        }
        return looks.Length == 0 ? Task.CompletedTask : Task.Run(() =>
        {
            foreach (var look in looks)
            {
                // A look that fails here fails again where it is placed, with the level to show for it.
                try { look.Made(); }
                catch (Exception) { }
            }
        });
    }

    public string Name { get; }

    public bool IsMade => baked is not null;

    public IReadOnlyList<(Material Material, Mesh Mesh)> Parts => Made().Parts;

    public bool IsEmpty => Made().Parts.Count == 0;

    private Baked Made()
    {
        if (baked is { } done) return done;
        lock (gate)
        {
            if (baked is null)
            {
                baked = Bake(Name, make!().Made().Parts);
                make = null;
            }
            return baked;
        }
    }

    private static Baked Bake(string name, List<(Material Material, Mesh Mesh)> parts)
    {
        // Named once: every level places its looks again.
        var names = new string[parts.Count];
        for (int i = 0; i < names.Length; i++) names[i] = name + "." + parts[i].Material.Name;
        return new Baked(parts, names);
    }

    /// <summary>Renderers for every part under <paramref name="parent"/>, at its origin; returns the first (null when empty).</summary>
    public MeshRenderer? Place(Transform parent, Vector3? localPosition = null)
    {
        MeshRenderer? first = null;
        var (made, partNames) = Made();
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

    /// <summary>
    /// Draws the look on <paramref name="holder"/> itself when it is one mesh and the holder draws
    /// nothing yet: rows of scenery place hundreds of copies, each then one object instead of two.
    /// Otherwise as <see cref="Place"/>, under the holder.
    /// </summary>
    public MeshRenderer? PlaceOn(SceneObject holder)
    {
        var made = Made().Parts;
        if (made.Count != 1 || holder.GetComponent<MeshRenderer>() is not null) return Place(holder.Transform);
        var r = holder.AddComponent<MeshRenderer>();
        r.Mesh = made[0].Mesh;
        r.Material = made[0].Material;
        return r;
    }

    /// <summary>The box around every part's mesh, in the look's own space.</summary>
    public (Vector3 Min, Vector3 Max) Bounds()
    {
        var min = new Vector3(float.MaxValue);
        var max = new Vector3(float.MinValue);
        foreach (var (_, mesh) in Made().Parts)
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
