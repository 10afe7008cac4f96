namespace ZelkGames;

/// <summary>Receives the boxes of a layout one by one; false stops the layout at that box.</summary>
public interface IBoxPlacer
{
    bool Place(int c, int h, int d, int nameX, int nameY, int nameZ);
}

/// <summary>
/// The named stack patterns: their default dimensions and the order in which their boxes are
/// placed (column c, layer h, depth row d, plus the three numbers that name each box).
/// Keywords are exact and case-sensitive; any other keyword is a prism.
/// </summary>
public static class BoxPatterns
{
    public const string Pyramid = "pyramid";
    public const string Triangle = "triangle";
    public const string RightTriangle = "rtriangle";
    public const string Tower = "tower";
    public const string Cylinder = "cylinder";
    public const string Prism = "prism";

    /// <summary>Every keyword with its own placement.</summary>
    public static readonly string[] Keywords = [Pyramid, Triangle, RightTriangle, Tower, Cylinder, Prism];

    /// <summary>The pattern's dimensions with the missing ones at their defaults (and rows derived where the pattern says so).</summary>
    public static BoxDimensions Resolve(string? pattern, int? faces, int? columns, int? rows)
    {
        switch (pattern)
        {
            case Pyramid:
            {
                int f = faces ?? 13;
                return new BoxDimensions(f, columns ?? 13, (f + 1) / 2);
            }
            case Triangle:
            {
                int f = faces ?? 15;
                return new BoxDimensions(f, columns ?? 3, (f + 1) / 2);
            }
            case RightTriangle:
            {
                int f = faces ?? 10;
                return new BoxDimensions(f, columns ?? 3, f);
            }
            case Tower:
                return new BoxDimensions(faces ?? 7, columns ?? 3, rows ?? 10);
            case Cylinder:
            {
                int f = faces ?? 4;
                return new BoxDimensions(f, columns ?? 2 * f, rows ?? 10);
            }
            default:
                return new BoxDimensions(faces ?? 3, columns ?? 3, rows ?? 10);
        }
    }

    /// <summary>Places every box of the pattern in order; false when the placer stopped it.</summary>
    public static bool Place<TPlacer>(string? pattern, BoxDimensions size, ref TPlacer placer) where TPlacer : IBoxPlacer =>
        pattern switch
        {
            Pyramid => PlacePyramid(size, ref placer),
            Triangle => PlaceTriangle(size, ref placer),
            RightTriangle => PlaceRightTriangle(size, ref placer),
            Tower => PlaceTower(size, ref placer),
            Cylinder => PlaceCylinder(size, ref placer),
            _ => PlacePrism(size, ref placer),
        };

    // The middle column of every group of three is hollow on every second depth row.
    private static bool Hollow(int c, int d) => d % 2 == 1 && c % 3 == 1;

    private static bool PlacePrism<T>(BoxDimensions s, ref T p) where T : IBoxPlacer
    {
        for (int d = 0; d < s.faces; d++)
            for (int h = 0; h < s.rows; h++)
                for (int c = 0; c < s.columns; c++)
                    if (!Hollow(c, d) && !p.Place(c, h, d, h, c, d)) return false;
        return true;
    }

    private static bool PlaceRightTriangle<T>(BoxDimensions s, ref T p) where T : IBoxPlacer
    {
        for (int h = 0; h < s.rows; h++)
            for (int d = 0; d < s.faces - h; d++)
                for (int c = 0; c < s.columns; c++)
                    if (!Hollow(c, d) && !p.Place(c, h, d, h, c, d)) return false;
        return true;
    }

    private static bool PlaceTriangle<T>(BoxDimensions s, ref T p) where T : IBoxPlacer
    {
        for (int h = 0; h < s.rows; h++)
            for (int d = h; d < s.faces - h; d++)
                for (int c = 0; c < s.columns; c++)
                    if (!Hollow(c, d) && !p.Place(c, h, d, h, c, d)) return false;
        return true;
    }

    /// <summary>Heights along the depth rise 1, 3, 6, … to the middle and fall again.</summary>
    public static int TowerHeight(int d, int faces)
    {
        int m = faces / 2;
        return d < m ? (d + 1) * (d + 2) / 2 : (faces - d) * (faces - d + 1) / 2;
    }

    private static bool PlaceTower<T>(BoxDimensions s, ref T p) where T : IBoxPlacer
    {
        for (int c = 0; c < s.columns; c++)
            for (int d = 0; d < s.faces; d++)
            {
                int height = TowerHeight(d, s.faces);
                for (int h = 0; h < height; h++)
                    if (!Hollow(c, d) && !p.Place(c, h, d, h, c, d)) return false;
            }
        return true;
    }

    /// <summary>The columns a pyramid layer loses on each side; 0 when a divisor is 0.</summary>
    public static int PyramidStep(int h, int faces, int columns)
    {
        if (columns == 0) return 0;
        int perStep = faces / columns;
        return perStep == 0 ? 0 : h / perStep;
    }

    private static bool PlacePyramid<T>(BoxDimensions s, ref T p) where T : IBoxPlacer
    {
        int middle = s.columns / 2;
        for (int h = 0; h < s.rows; h++)
        {
            int step = PyramidStep(h, s.faces, s.columns);
            for (int d = h; d < s.faces - h; d++)
                for (int c = step; c < s.columns - step; c++)
                {
                    int offset = c - middle;
                    if (d % 2 == 1 && (offset == -2 || offset == 0 || offset == 2)) continue;
                    if (!p.Place(c, h, d, h, c, d)) return false;
                }
        }
        return true;
    }

    /// <summary>A diamond footprint extruded upwards: rows widen by two boxes, then narrow again.</summary>
    private static bool PlaceCylinder<T>(BoxDimensions s, ref T p) where T : IBoxPlacer
    {
        int centre = s.columns / 2 - 1;
        for (int h = 0; h < s.rows; h++)
        {
            int row = 0;
            for (int k = 0; k <= s.faces - 2; k++, row++)
            {
                bool last = k == s.faces - 2;
                for (int r = -1 - k; r <= k; r++)
                {
                    if (last && (r == 1 || r == -2)) continue;
                    if (!p.Place(centre + r, h, row, h, r, k)) return false;
                }
            }
            for (int k = 0; k < s.faces; k++, row++)
            {
                int j = s.faces == 1 ? 1 - k : s.faces - k;
                for (int r = -j; r <= j - 1; r++)
                {
                    if (k == 0 && r == 0) continue;
                    if (k == 1 && (r == 1 || r == -2)) continue;
                    if (!p.Place(centre + r, h, row, h, r, k)) return false;
                }
            }
        }
        return true;
    }
}
