namespace Highbar.Engine.Physics;

/// <summary>
/// The pieces of destroyed colliders and the arrays that held them, for the colliders made
/// next: every attempt's scenes are built afresh, and each of their colliders made its pieces
/// (and a world copy of each) anew. Pieces are scratch the engine alone reads; a piece handed
/// on is set whole before it is read again.
/// </summary>
internal static class PlanePartShelf
{
    public const int KeptParts = 512;
    public const int KeptArrays = 128;

    [ThreadStatic] private static Stack<PlanePart>? parts;
    // Arrays by length, 1 to ColliderShape.MaxParts; kept empty.
    [ThreadStatic] private static Stack<PlanePart[]>[]? arrays;

    public static int PartCount => parts?.Count ?? 0;

    public static int ArrayCount(int length) => arrays is null ? 0 : arrays[length - 1].Count;

    public static PlanePart TakePart() => parts is { Count: > 0 } ? parts.Pop() : new PlanePart();

    /// <summary>An array of exactly that length with no pieces in it.</summary>
    public static PlanePart[] TakeArray(int length) =>
        arrays is not null && arrays[length - 1].TryPop(out var kept) ? kept : new PlanePart[length];

    /// <summary>Keeps an array that no longer holds its pieces (they moved on to a larger one).</summary>
    public static void GiveArray(PlanePart[] array)
    {
        if (array.Length == 0 || array.Length > ColliderShape.MaxParts) return;
        Array.Clear(array);
        arrays ??= MakeArrayStacks();
        var stack = arrays[array.Length - 1];
        if (stack.Count < KeptArrays) stack.Push(array);
    }

    /// <summary>Keeps an array and the pieces in it.</summary>
    public static void Give(PlanePart[] array)
    {
        parts ??= new Stack<PlanePart>();
        for (int i = 0; i < array.Length; i++)
            if (array[i] is { } part && parts.Count < KeptParts) parts.Push(part);
        GiveArray(array);
    }

    private static Stack<PlanePart[]>[] MakeArrayStacks()
    {
        var made = new Stack<PlanePart[]>[ColliderShape.MaxParts];
        for (int i = 0; i < made.Length; i++) made[i] = new Stack<PlanePart[]>();
        return made;
    }
}
