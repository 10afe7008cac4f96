namespace Highbar.Engine.Core;

/// <summary>
/// How many components and children each object of a recipe's last build ended with, in the
/// order the objects were made. The next build of the same recipe (a template, a scene) gives
/// each new object arrays of that size at once, instead of growing them as it is filled: the
/// game builds the same scenes and pieces for every attempt. Only sizes are kept, never objects;
/// a build that comes out otherwise just grows its arrays as before.
/// </summary>
internal sealed class BuildShape
{
    // Components in the low half, children in the high half.
    private uint[] sizes = Array.Empty<uint>();
    private int builds;

    public int Count => sizes.Length;

    /// <summary>The sizes the object made <paramref name="index"/>-th had at the end of the last build (0 when unknown).</summary>
    public void SizesAt(int index, out int components, out int children)
    {
        if ((uint)index >= (uint)sizes.Length)
        {
            components = children = 0;
            return;
        }
        uint s = sizes[index];
        components = (int)(s & 0xFFFF);
        children = (int)(s >> 16);
    }

    /// <summary>Notes the sizes of the objects made by one build. A recipe built only once (a level) keeps nothing.</summary>
    public void Record(List<SceneObject> built, int from, int to)
    {
        if (++builds < 2) return;
        int n = to - from;
        if (sizes.Length != n) sizes = n == 0 ? Array.Empty<uint>() : new uint[n];
        for (int i = 0; i < n; i++)
        {
            var o = built[from + i];
            uint components = (uint)Math.Min(o.ComponentCount, 0xFFFF);
            uint children = (uint)Math.Min(o.Transform.ChildCount, 0xFFFF);
            sizes[i] = components | children << 16;
        }
    }
}
