/*
 * Runs the same pattern code that BoxHandler lays out real stacks with, but through a placer that
 * only counts.
 */
namespace ZelkGames;

/// <summary>Counts the boxes a pattern would place, without placing any.</summary>
public static class BoxCounter
{
    public static int Count(string pattern, BoxDimensions size)
    {
        var counter = new Counting();
        // By ref, since Counting is a struct: a copy would leave Boxes at 0 here.
        BoxPatterns.Place(pattern, size, ref counter);
        return counter.Boxes;
    }

    private struct Counting : IBoxPlacer
    {
        public int Boxes;

        public bool Place(int c, int h, int d, int nameX, int nameY, int nameZ)
        {
            Boxes++;
            return true;
        }
    }
}
