/*
 * Holds one 32-bit mask per layer, where bit b of masks[a] says that a and b meet, so a row can go
 * to the solver unchanged as a fixture's collision mask.
 */
using Highbar.Engine.Core;

namespace Highbar.Engine.Physics;

/// <summary>Which layers meet which; every pair meets until told otherwise. Symmetric.</summary>
internal sealed class LayerCollisionMatrix
{
    private readonly int[] masks = new int[Layers.Count];

    public LayerCollisionMatrix() => Array.Fill(masks, -1);

    public bool Collides(int a, int b) => (masks[a] & (1 << b)) != 0;

    public int MaskOf(int layer) => masks[layer];

    public void Set(int a, int b, bool ignore)
    {
        if ((uint)a >= Layers.Count) throw new ArgumentOutOfRangeException(nameof(a), a, "layers are 0..31");
        if ((uint)b >= Layers.Count) throw new ArgumentOutOfRangeException(nameof(b), b, "layers are 0..31");
        if (ignore)
        {
            // Both rows change together, which keeps the table symmetric: ignoring 2 and 5 clears
            // bit 5 of row 2 and bit 2 of row 5.
            masks[a] &= ~(1 << b);
            masks[b] &= ~(1 << a);
        }
        else
        {
            masks[a] |= 1 << b;
            masks[b] |= 1 << a;
        }
    }
}
