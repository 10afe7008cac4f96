namespace Highbar.Engine.UI;

/// <summary>Per-text buffers that start empty and grow only to what their text holds.</summary>
internal static class Buffers
{
    /// <summary>
    /// Copies items into a buffer, growing it first when they do not fit: to exactly their
    /// number the first time, and at least doubling after, so a text that keeps changing
    /// settles on one buffer.
    /// </summary>
    public static void CopyInto<T>(ref T[] buffer, ReadOnlySpan<T> items)
    {
        if (items.Length > buffer.Length) buffer = new T[Math.Max(items.Length, buffer.Length * 2)];
        items.CopyTo(buffer);
    }
}
