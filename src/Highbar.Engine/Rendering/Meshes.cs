/*
 * Generates vertex data for basic solids, flat grids and caller-supplied triangles, without
 * keeping state between calls. The solids and the sprite quad go through a MeshBuilder, which is
 * disposed on return so that its blocks can be reused. Curved and boxy shapes list corners in a
 * convenient order and leave the winding to OrientedTriangle and OrientedQuad, which compare the
 * face normal with an outward direction. Grids and custom meshes know their vertex count
 * beforehand, so they fill arrays and pass them straight to Mesh.SetData. Corners are repeated for
 * each triangle, so none of these meshes has an index array.
 */
using System.Numerics;

namespace Highbar.Engine.Rendering;

/// <summary>
/// Procedural low-poly meshes, centred on the origin, with unit-ish sizes so a transform's
/// scale gives the real size. Each call builds a new mesh; share the result between renderers
/// (the backend batches renderers that share a mesh and a material).
/// </summary>
public static class Meshes
{
    /// <summary>A box with the given edge lengths (1 × 1 × 1 by default).</summary>
    public static Mesh Box(float sizeX = 1, float sizeY = 1, float sizeZ = 1)
    {
        using var b = new MeshBuilder();
        // AddBox takes half extents, hence the 0.5: edges of 2, 1, 1 become 1, 0.5, 0.5 either
        // side of the centre.
        AddBox(b, Vector3.Zero, new Vector3(sizeX, sizeY, sizeZ) * 0.5f);
        return b.Build("Box");
    }

    internal static void AddBox(MeshBuilder b, Vector3 c, Vector3 h)
    {
        // Turns signs of −1 or 1 into a corner, from centre c and half extents h.
        Vector3 P(float x, float y, float z) => c + new Vector3(x * h.X, y * h.Y, z * h.Z);
        // The four corners must follow the face's edge in order, but may run either way round, as
        // the last argument settles the winding. Six faces of two triangles give 36 vertices.
        OrientedQuad(b, P(-1, 1, -1), P(1, 1, -1), P(1, 1, 1), P(-1, 1, 1), Vector3.UnitY);
        OrientedQuad(b, P(-1, -1, -1), P(1, -1, -1), P(1, -1, 1), P(-1, -1, 1), -Vector3.UnitY);
        OrientedQuad(b, P(1, -1, -1), P(1, 1, -1), P(1, 1, 1), P(1, -1, 1), Vector3.UnitX);
        OrientedQuad(b, P(-1, -1, -1), P(-1, 1, -1), P(-1, 1, 1), P(-1, -1, 1), -Vector3.UnitX);
        OrientedQuad(b, P(-1, -1, 1), P(1, -1, 1), P(1, 1, 1), P(-1, 1, 1), Vector3.UnitZ);
        OrientedQuad(b, P(-1, -1, -1), P(1, -1, -1), P(1, 1, -1), P(-1, 1, -1), -Vector3.UnitZ);
    }

    /// <summary>An upright cylinder (axis y) of the given radius and height.</summary>
    public static Mesh Cylinder(float radius = 0.5f, float height = 1f, int segments = 12)
    {
        if (segments < 3) throw new ArgumentOutOfRangeException(nameof(segments), segments, "a cylinder needs 3 or more sides");
        using var b = new MeshBuilder();
        float top = height / 2, bottom = -height / 2;
        // Each step adds a side quad and one wedge of each cap, four triangles in all, so the
        // default 12 segments give 48.
        for (int i = 0; i < segments; i++)
        {
            var r0 = Ring(i, segments) * radius;
            var r1 = Ring(i + 1, segments) * radius;
            var a = new Vector3(r0.X, bottom, r0.Y);
            var bb = new Vector3(r1.X, bottom, r1.Y);
            var c = new Vector3(r1.X, top, r1.Y);
            var d = new Vector3(r0.X, top, r0.Y);
            // The sum of the two ring points aims at the middle of the side. Its length doesn't
            // matter, since only the sign of a dot product is used.
            var outward = new Vector3(r0.X + r1.X, 0, r0.Y + r1.Y);
            OrientedQuad(b, a, bb, c, d, outward);
            OrientedTriangle(b, new Vector3(0, top, 0), d, c, Vector3.UnitY);
            OrientedTriangle(b, new Vector3(0, bottom, 0), a, bb, -Vector3.UnitY);
        }
        return b.Build("Cylinder");
    }

    /// <summary>
    /// An upright capsule (axis y): total height end to end, hemispheres of the radius.
    /// A height below twice the radius gives a sphere.
    /// </summary>
    public static Mesh Capsule(float radius = 0.5f, float height = 2f, int segments = 12, int capRings = 3)
    {
        if (segments < 3) throw new ArgumentOutOfRangeException(nameof(segments), segments, "a capsule needs 3 or more sides");
        if (capRings < 1) throw new ArgumentOutOfRangeException(nameof(capRings), capRings, "a capsule needs 1 or more cap rings");
        // Half the length of the straight section: 0.5 for the default height 2 and radius 0.5.
        // The clamp to 0 is what turns a short capsule into a sphere.
        float half = MathF.Max(0, height / 2 - radius);
        // Latitude rings from the top pole to the bottom pole; the equator is doubled to
        // make the straight middle section.
        var rings = new List<(float y, float r)>();
        // The angle is measured from the pole: k = 0 gives ring radius 0 and k = capRings the full
        // radius. With 3 cap rings the steps are 0, 30, 60 and 90 degrees. The second loop counts
        // down to mirror this, ending at the bottom pole.
        for (int k = 0; k <= capRings; k++)
        {
            float phi = MathF.PI / 2 * k / capRings;
            rings.Add((half + radius * MathF.Cos(phi), radius * MathF.Sin(phi)));
        }
        for (int k = capRings; k >= 0; k--)
        {
            float phi = MathF.PI / 2 * k / capRings;
            rings.Add((-half - radius * MathF.Cos(phi), radius * MathF.Sin(phi)));
        }
        using var b = new MeshBuilder();
        for (int ring = 0; ring + 1 < rings.Count; ring++)
        {
            var (y0, rad0) = rings[ring];
            var (y1, rad1) = rings[ring + 1];
            // When half is 0 the two equator rings coincide, and the band between them would be
            // made of triangles without area.
            if (MathF.Abs(y0 - y1) < 1e-6f && MathF.Abs(rad0 - rad1) < 1e-6f) continue;
            for (int i = 0; i < segments; i++)
            {
                var d0 = Ring(i, segments);
                var d1 = Ring(i + 1, segments);
                var a = new Vector3(d0.X * rad0, y0, d0.Y * rad0);
                var bb = new Vector3(d1.X * rad0, y0, d1.Y * rad0);
                var c = new Vector3(d1.X * rad1, y1, d1.Y * rad1);
                var d = new Vector3(d0.X * rad1, y1, d0.Y * rad1);
                var centroid = (a + bb + c + d) / 4;
                // Subtracts the nearest point of the axis segment between the two hemisphere
                // centres. On the straight section that leaves a horizontal direction; on a cap,
                // one pointing away from that hemisphere's centre.
                var outward = centroid - new Vector3(0, Math.Clamp(centroid.Y, -half, half), 0);
                // At a pole one edge of the quad shrinks to a point: a equals bb at the top, c
                // equals d at the bottom. A single triangle is made there from the three distinct
                // corners.
                if (rad0 < 1e-6f) OrientedTriangle(b, a, c, d, outward);
                else if (rad1 < 1e-6f) OrientedTriangle(b, a, bb, c, outward);
                else OrientedQuad(b, a, bb, c, d, outward);
            }
        }
        return b.Build("Capsule");
    }

    /// <summary>A low-poly sphere: an icosahedron split <paramref name="subdivisions"/> times (1 gives 80 faces).</summary>
    public static Mesh Sphere(float radius = 0.5f, int subdivisions = 1)
    {
        // Each subdivision multiplies the 20 faces by 4, so the limit of 5 already gives 20,480
        // faces and 61,440 vertices.
        if (subdivisions is < 0 or > 5) throw new ArgumentOutOfRangeException(nameof(subdivisions), subdivisions, "use 0 to 5 subdivisions");
        // The golden ratio, which makes the 12 corners below those of a regular icosahedron. They
        // don't have unit length; they are scaled to the radius only when the triangles are made.
        float t = (1 + MathF.Sqrt(5)) / 2;
        var v = new List<Vector3>
        {
            new(-1, t, 0), new(1, t, 0), new(-1, -t, 0), new(1, -t, 0),
            new(0, -1, t), new(0, 1, t), new(0, -1, -t), new(0, 1, -t),
            new(t, 0, -1), new(t, 0, 1), new(-t, 0, -1), new(-t, 0, 1),
        };
        var faces = new List<(int, int, int)>
        {
            (0, 11, 5), (0, 5, 1), (0, 1, 7), (0, 7, 10), (0, 10, 11),
            (1, 5, 9), (5, 11, 4), (11, 10, 2), (10, 7, 6), (7, 1, 8),
            (3, 9, 4), (3, 4, 2), (3, 2, 6), (3, 6, 8), (3, 8, 9),
            (4, 9, 5), (2, 4, 11), (6, 2, 10), (8, 6, 7), (9, 8, 1),
        };
        for (int s = 0; s < subdivisions; s++)
        {
            var next = new List<(int, int, int)>(faces.Count * 4);
            var midCache = new Dictionary<(int, int), int>();
            // Returns the index of an edge's midpoint, adding it on first use. The key puts the
            // smaller index first, because neighbouring faces walk their shared edge in opposite
            // directions and must find the same point.
            int Mid(int a, int b)
            {
                var key = a < b ? (a, b) : (b, a);
                if (midCache.TryGetValue(key, out int m)) return m;
                v.Add((v[a] + v[b]) / 2);
                midCache[key] = v.Count - 1;
                return v.Count - 1;
            }
            foreach (var (a, b, c) in faces)
            {
                // Three triangles keep one old corner each and the fourth joins the midpoints. The
                // midpoints still lie on the flat face here and reach the sphere at the
                // normalising step.
                int ab = Mid(a, b), bc = Mid(b, c), ca = Mid(c, a);
                next.Add((a, ab, ca));
                next.Add((b, bc, ab));
                next.Add((c, ca, bc));
                next.Add((ab, bc, ca));
            }
            faces = next;
        }
        using var builder = new MeshBuilder();
        foreach (var (a, b, c) in faces)
        {
            var pa = Vector3.Normalize(v[a]) * radius;
            var pb = Vector3.Normalize(v[b]) * radius;
            var pc = Vector3.Normalize(v[c]) * radius;
            // The sphere is centred on the origin, so the sum of the corners points outward.
            OrientedTriangle(builder, pa, pb, pc, pa + pb + pc);
        }
        return builder.Build("Sphere");
    }

    /// <summary>A flat rectangle in the x–z plane facing up.</summary>
    public static Mesh Plane(float sizeX = 1, float sizeZ = 1) => Grid(1, 1, sizeX, sizeZ, "Plane");

    /// <summary>A flat grid of cells in the x–z plane facing up, centred on the origin.</summary>
    public static Mesh Grid(int cellsX, int cellsZ, float cellSizeX = 1, float cellSizeZ = 1, string name = "Grid")
    {
        if (cellsX < 1 || cellsZ < 1) throw new ArgumentOutOfRangeException(nameof(cellsX), $"a grid needs at least one cell each way, got {cellsX} × {cellsZ}");
        var mesh = new Mesh(name);
        FillGrid(mesh, cellsX, cellsZ, cellSizeX, cellSizeZ);
        return mesh;
    }

    /// <summary>
    /// Replaces the data of an existing mesh, so renderers holding it get the new grid. The cell
    /// counts aren't checked here; Grid does that before calling.
    /// </summary>
    internal static void FillGrid(Mesh mesh, int cellsX, int cellsZ, float cellSizeX, float cellSizeZ)
    {
        // Two triangles of three corners for each cell: 2 × 3 cells need 36 vertices.
        int n = cellsX * cellsZ * 6;
        var pos = new Vector3[n];
        var nor = new Vector3[n];
        var uv = new Vector2[n];
        // The corner with the lowest x and z, half the total size from the origin: 4 cells of 0.5
        // start at −1.
        float x0 = -cellsX * cellSizeX / 2, z0 = -cellsZ * cellSizeZ / 2;
        int k = 0;
        for (int z = 0; z < cellsZ; z++)
        {
            for (int x = 0; x < cellsX; x++)
            {
                // a, b, c and d go round the cell from its lowest corner, so a–c and b–d are the
                // two diagonals. Unflipped cells are cut along a–c, flipped ones along b–d.
                var a = new Vector3(x0 + x * cellSizeX, 0, z0 + z * cellSizeZ);
                var b = a + new Vector3(cellSizeX, 0, 0);
                var c = a + new Vector3(cellSizeX, 0, cellSizeZ);
                var d = a + new Vector3(0, 0, cellSizeZ);
                // Alternate the diagonal so the low-poly facets read as a pattern, not stripes.
                bool flip = ((x + z) & 1) == 1;
                if (!flip)
                {
                    Put(pos, nor, uv, ref k, a, d, c, cellsX, cellsZ, x0, z0, cellSizeX, cellSizeZ);
                    Put(pos, nor, uv, ref k, a, c, b, cellsX, cellsZ, x0, z0, cellSizeX, cellSizeZ);
                }
                else
                {
                    Put(pos, nor, uv, ref k, a, d, b, cellsX, cellsZ, x0, z0, cellSizeX, cellSizeZ);
                    Put(pos, nor, uv, ref k, b, d, c, cellsX, cellsZ, x0, z0, cellSizeX, cellSizeZ);
                }
            }
        }
        mesh.SetData(pos, nor, null, uv);
    }

    /// <summary>
    /// Writes one triangle at k and moves k on by three, swapping two corners if it would face
    /// down. Texture coordinates run from 0 to 1 over the whole grid, not per cell: with 4 cells
    /// along x, the first inner edge has u = 0.25.
    /// </summary>
    private static void Put(Vector3[] pos, Vector3[] nor, Vector2[] uv, ref int k, Vector3 a, Vector3 b, Vector3 c,
        int cellsX, int cellsZ, float x0, float z0, float sx, float sz)
    {
        // Up-facing: counter-clockwise seen from above.
        if (MeshBuilder.FaceNormal(a, b, c).Y < 0) (b, c) = (c, b);
        foreach (var p in stackalloc[] { a, b, c })
        {
            pos[k] = p;
            nor[k] = Vector3.UnitY;
            uv[k] = new Vector2((p.X - x0) / (cellsX * sx), (p.Z - z0) / (cellsZ * sz));
            k++;
        }
    }

    /// <summary>A unit quad in the x–y plane facing −z (toward a camera that looks along +z); used for sprites.</summary>
    public static Mesh Quad()
    {
        using var b = new MeshBuilder();
        // The corner order alone sets the facing here: for bl, br, tr FaceNormal crosses (1, 1, 0)
        // with (1, 0, 0), which gives (0, 0, −1).
        var bl = new Vector3(-0.5f, -0.5f, 0);
        var br = new Vector3(0.5f, -0.5f, 0);
        var tr = new Vector3(0.5f, 0.5f, 0);
        var tl = new Vector3(-0.5f, 0.5f, 0);
        // Texture v runs down the image: the top edge samples row 0.
        b.Triangle(bl, br, tr, new Vector2(0, 1), new Vector2(1, 1), new Vector2(1, 0));
        b.Triangle(bl, tr, tl, new Vector2(0, 1), new Vector2(1, 0), new Vector2(0, 0));
        return b.Build("Quad");
    }

    /// <summary>
    /// A mesh from given corners. With indices the triangles are split into flat faces; colours
    /// are optional (white). Triangles wind counter-clockwise seen from their front.
    /// </summary>
    public static Mesh Custom(string name, IReadOnlyList<Vector3> vertices, IReadOnlyList<int>? indices = null, IReadOnlyList<Core.Color>? colors = null)
    {
        ArgumentNullException.ThrowIfNull(vertices);
        // Colours belong to the source vertices, not to the corners, so they are looked up through
        // the same index as the position.
        if (colors is not null && colors.Count != vertices.Count)
            throw new ArgumentException($"mesh '{name}': {colors.Count} colours for {vertices.Count} vertices");
        int count = indices?.Count ?? vertices.Count;
        if (count % 3 != 0) throw new ArgumentException($"mesh '{name}': {count} corners do not make whole triangles");
        var pos = new Vector3[count];
        var col = new Core.Color[count];
        for (int i = 0; i < count; i++)
        {
            int src = indices is null ? i : indices[i];
            // The cast to uint turns a negative index into a huge number, so one comparison
            // rejects both ends of the range.
            if ((uint)src >= (uint)vertices.Count) throw new ArgumentException($"mesh '{name}': index {src} is past the {vertices.Count} vertices");
            pos[i] = vertices[src];
            col[i] = colors is null ? Core.Color.White : colors[src];
        }
        var mesh = new Mesh(name);
        // Null normals make SetData derive flat ones from the winding, so the caller's corner
        // order decides which way each face points.
        mesh.SetData(pos, null, col);
        return mesh;
    }

    private static Vector2 Ring(int i, int segments)
    {
        // The remainder brings i = segments back to angle 0, so the last side ends on exactly the
        // point where the first began. With 12 segments, i = 3 is a quarter turn, about (0, 1);
        // callers use the second component as z.
        float a = MathF.Tau * (i % segments) / segments;
        return new Vector2(MathF.Cos(a), MathF.Sin(a));
    }

    /// <summary>
    /// Swapping two corners reverses the winding and so the normal. The outward vector needs no
    /// particular length, only to be on the right side of the face.
    /// </summary>
    private static void OrientedTriangle(MeshBuilder b, Vector3 p0, Vector3 p1, Vector3 p2, Vector3 outward)
    {
        if (Vector3.Dot(MeshBuilder.FaceNormal(p0, p1, p2), outward) < 0) (p1, p2) = (p2, p1);
        b.Triangle(p0, p1, p2);
    }

    private static void OrientedQuad(MeshBuilder b, Vector3 p0, Vector3 p1, Vector3 p2, Vector3 p3, Vector3 outward)
    {
        // Only the first three corners are tested, so the four should lie in one plane. The
        // reversed order keeps p0 first and the p0–p2 diagonal; p1 and p3 trade places, and with
        // them their texture coordinates.
        if (Vector3.Dot(MeshBuilder.FaceNormal(p0, p1, p2), outward) < 0) b.Quad(p0, p3, p2, p1);
        else b.Quad(p0, p1, p2, p3);
    }
}
