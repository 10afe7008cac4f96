using System.Globalization;
using System.Numerics;
using Highbar.Engine.Core;
using Highbar.Engine.Diagnostics;
using Highbar.Engine.Physics;

namespace ZelkGames;

/// <summary>
/// Lays out a stack of pooled boxes in one of the named patterns (<see cref="BoxPatterns"/>), in
/// this object's local space: width along x, height along y, depth along z.
/// </summary>
public class BoxHandler : Component
{
#pragma warning disable IDE1006 // scene fields keep the game's names
    /// <summary>Set in the scene; the layout takes its boxes from the pool.</summary>
    public FinishBox? boxTemplate;
    /// <summary>The bodies of the last layout's boxes, in placement order.</summary>
    public List<Rigidbody> boxBodies = new();
    /// <summary>The spacing of the last layout.</summary>
    public BoxSpacing spacing;
#pragma warning restore IDE1006

    /// <summary>Lays out a fresh stack at <paramref name="position"/> (local); missing dimensions take the pattern's defaults.</summary>
    public virtual BoxDimensions CreateBoxes(Vector3 position, string pattern, int? faces = null, int? columns = null, int? rows = null)
    {
        var size = BoxPatterns.Resolve(pattern, faces, columns, rows);
        // Room for the most boxes the pattern can place, instead of growing by doubling with every stack.
        boxBodies = new List<Rigidbody>(Math.Max(0, size.faces) * Math.Max(0, size.columns) * Math.Max(0, size.rows));
        spacing = new BoxSpacing(position, size.columns);
        var placer = new Placer(this, spacing);
        BoxPatterns.Place(pattern, size, ref placer);
        return size;
    }

    /// <summary>Places one pooled box at local position <paramref name="iterator"/>; <paramref name="index"/> only names it. Null when the pool has none.</summary>
    public virtual FinishBox? CreateBox(BoxSpacing spacing, Vector3 iterator, Vector3 index)
    {
        var box = ObjectPooler.Instance?.GetPooledObject<FinishBox>(Transform, iterator, new Vector3(spacing.width, spacing.height, spacing.depth));
        if (box is null)
        {
            Log.Error($"{Name}: the pool has no free {nameof(FinishBox)}; the stack stops at box {BoxName(index)}.");
            return null;
        }
        box.SceneObject.Name = BoxName(index);
        if (box.meshRenderer is { } look) look.Tint = TintOf(iterator);
        if (box.RigidbodyComp is { } body) boxBodies.Add(body);
        return box;
    }

    /// <summary>Holds every box of the last layout still.</summary>
    public void SleepBoxes()
    {
        for (int i = 0; i < boxBodies.Count; i++) boxBodies[i].IsKinematic = true;
    }

    /// <summary>Hands every box of the last layout to the simulation.</summary>
    public void AwakenBoxes()
    {
        for (int i = 0; i < boxBodies.Count; i++) boxBodies[i].IsKinematic = false;
    }

    /// <summary>Layers of a stack alternate between warm tints of the shared box colour, so it reads box by box.</summary>
    public static readonly Color[] Tints = [Color.FromHex("#FF9F43"), Color.FromHex("#FFC04A"), Color.FromHex("#FF8A6A")];

    private Color TintOf(Vector3 at)
    {
        int h = (int)MathF.Round((at.Y - spacing.heightStartPoint) / spacing.heightStep);
        int d = (int)MathF.Round((at.Z - spacing.depthStartPoint) / spacing.depthStep);
        return Tints[((h + (d & 1)) % Tints.Length + Tints.Length) % Tints.Length];
    }

    public static string BoxName(Vector3 index)
    {
        // Every finish stack names its boxes alike, again with each attempt: each name is made once.
        if (!boxNames.TryGetValue(index, out var name))
            boxNames[index] = name = string.Create(CultureInfo.InvariantCulture, $"W{index.X}H{index.Y}D{index.Z}");
        return name;
    }

    private static readonly Dictionary<Vector3, string> boxNames = new();

    private readonly struct Placer(BoxHandler handler, BoxSpacing spacing) : IBoxPlacer
    {
        public bool Place(int c, int h, int d, int nameX, int nameY, int nameZ) =>
            handler.CreateBox(spacing, spacing.At(c, h, d), new Vector3(nameX, nameY, nameZ)) is not null;
    }
}
