/*
 * Checks mesh shapes, the pooled builder that makes them, and the vertex data a mesh keeps. Shape
 * tests recompute each triangle's normal from its corners and compare it with the expected facing
 * and bounds. Builder tests use Strip or inline quads to show that storage passes between builders
 * without leaking vertices into finished meshes. The shared-build test flattens indexed and plain
 * meshes through Corners so that they can be compared, and the last tests cover default vertex
 * data and masks.
 */
using System.Numerics;
using Highbar.Engine.Core;
using Highbar.Engine.Rendering;

namespace Highbar.Engine.Tests.Rendering;

public class MeshTests
{
    /// <summary>
    /// Factories build each mesh inside the test. A radius of 0.5 makes the width 1, and a capsule
    /// of height 0.4 is shorter than its own diameter, so its height also becomes 1. The test looks
    /// for "capsule" in the name, so a new capsule case needs that word.
    /// </summary>
    public static TheoryData<string, Func<Mesh>, Vector3> ClosedShapes => new()
    {
        { "box", () => Meshes.Box(2, 1, 3), new Vector3(2, 1, 3) },
        { "cylinder", () => Meshes.Cylinder(0.5f, 2, 8), new Vector3(1, 2, 1) },
        { "capsule", () => Meshes.Capsule(0.5f, 2, 10, 3), new Vector3(1, 2, 1) },
        { "squat capsule is a sphere", () => Meshes.Capsule(0.5f, 0.4f, 10, 3), new Vector3(1, 1, 1) },
        { "icosphere", () => Meshes.Sphere(0.5f, 0), new Vector3(1, 1, 1) },
        { "subdivided sphere", () => Meshes.Sphere(0.5f, 2), new Vector3(1, 1, 1) },
    };

    [Theory]
    [MemberData(nameof(ClosedShapes))]
    public void Closed_shapes_face_outward_with_matching_winding_and_size(string name, Func<Mesh> make, Vector3 size)
    {
        var mesh = make();
        Assert.True(mesh.TriangleCount > 0, name);
        var p = mesh.Positions;
        var n = mesh.Normals;
        for (int t = 0; t < mesh.TriangleCount; t++)
        {
            // Takes three consecutive positions as one triangle, which works because these shapes
            // store each corner separately.
            var a = p[t * 3];
            var b = p[t * 3 + 1];
            var c = p[t * 3 + 2];
            var centroid = (a + b + c) / 3;
            // Winding and stored normal agree, and both point away from the middle of the shape.
            var wound = MeshBuilder.FaceNormal(a, b, c);
            Assert.True(Vector3.Dot(wound, n[t * 3]) > 0.999f, $"{name}: triangle {t} normal disagrees with its winding");
            // Outward from a capsule means away from its inner segment, not its centre. Height 2
            // lets the point slide between -0.5 and 0.5, and height 1 pins it to 0. This runs for
            // every shape, and Math.Clamp throws when its limits cross, so a case needs a height
            // of at least 1.
            var axisPoint = new Vector3(0, Math.Clamp(centroid.Y, -size.Y / 2 + 0.5f, size.Y / 2 - 0.5f), 0);
            var outward = name.Contains("capsule") ? centroid - axisPoint : centroid;
            Assert.True(Vector3.Dot(wound, outward) > 0, $"{name}: triangle {t} faces inward");
        }
        // Round shapes are polygons inside their circles: a little short on some axes, never over.
        for (int axis = 0; axis < 3; axis++)
        {
            float want = axis switch { 0 => size.X, 1 => size.Y, _ => size.Z };
            float got = axis switch { 0 => mesh.BoundsSize.X, 1 => mesh.BoundsSize.Y, _ => mesh.BoundsSize.Z };
            // A wanted size of 2 accepts 1.68 up to 2.0001; the small excess above allows for
            // float rounding.
            Assert.InRange(got, want * 0.84f, want + 1e-4f);
        }
    }

    [Theory]
    [InlineData(1, 1, 1f)]
    [InlineData(4, 3, 0.5f)]
    [InlineData(20, 7, 2f)]
    public void Grid_has_two_up_facing_triangles_per_cell_and_spans_its_size(int x, int z, float cell)
    {
        // A 20 by 7 grid with cell 2 has 280 triangles and spans 40 by 14.
        var mesh = Meshes.Grid(x, z, cell, cell);
        Assert.Equal(2 * x * z, mesh.TriangleCount);
        Assert.Equal(x * cell, mesh.BoundsSize.X, 4);
        Assert.Equal(z * cell, mesh.BoundsSize.Z, 4);
        Assert.Equal(0, mesh.BoundsSize.Y, 6);
        var p = mesh.Positions;
        for (int t = 0; t < mesh.TriangleCount; t++)
            Assert.True(MeshBuilder.FaceNormal(p[t * 3], p[t * 3 + 1], p[t * 3 + 2]).Y > 0.999f, $"triangle {t} faces down");
    }

    [Fact]
    public void Quad_faces_a_camera_looking_along_plus_z_with_image_top_at_the_top()
    {
        var q = Meshes.Quad();
        var p = q.Positions;
        // The face points along -Z, back towards a camera that looks along +Z.
        Assert.True(MeshBuilder.FaceNormal(p[0], p[1], p[2]).Z < -0.999f);
        // The quad is centred on the origin, so the signs of X and Y are enough to tell its
        // corners apart.
        for (int i = 0; i < q.VertexCount; i++)
        {
            // Row 0 of an image is its top: the upper corners sample v = 0.
            Assert.Equal(p[i].Y > 0 ? 0f : 1f, q.Uvs[i].Y);
            Assert.Equal(p[i].X > 0 ? 1f : 0f, q.Uvs[i].X);
        }
    }

    [Fact]
    public void Custom_mesh_splits_indexed_corners_into_flat_faces_and_keeps_colours()
    {
        var corners = new[] { new Vector3(0, 0, 0), new Vector3(1, 0, 0), new Vector3(1, 1, 0), new Vector3(0, 1, 0) };
        var colors = new[] { Color.Red, Color.Green, Color.Blue, Color.White };
        var mesh = Meshes.Custom("quad", corners, new[] { 0, 1, 2, 0, 2, 3 }, colors);
        // Each of the six indices becomes a vertex of its own, although there are only four
        // corners.
        Assert.Equal(6, mesh.VertexCount);
        // Corner 2 stands third and fifth in the index list, so its blue must appear at vertices 2
        // and 4.
        Assert.Equal(Color.Blue, mesh.Colors[2]);
        Assert.Equal(Color.Blue, mesh.Colors[4]);
        // Going right and then up gives a face along -Z, the same facing as Meshes.Quad.
        Assert.All(mesh.Normals.ToArray(), nrm => Assert.Equal(-1, nrm.Z, 5));
    }

    [Fact]
    public void Bad_mesh_data_is_refused_with_the_mesh_named()
    {
        var corners = new[] { Vector3.Zero, Vector3.UnitX, Vector3.UnitY };
        // Index 5 points past the three corners.
        var e1 = Assert.Throws<ArgumentException>(() => Meshes.Custom("broken", corners, new[] { 0, 1, 5 }));
        Assert.Contains("broken", e1.Message);
        // Two indices do not make a whole triangle, and below, two normals do not match three
        // positions.
        Assert.Throws<ArgumentException>(() => Meshes.Custom("short", corners, new[] { 0, 1 }));
        Assert.Throws<ArgumentException>(() => new Mesh("m").SetData(corners, normals: new Vector3[2]));
        Assert.Throws<ArgumentOutOfRangeException>(() => Meshes.Grid(0, 3));
        // Two segments would enclose no volume.
        Assert.Throws<ArgumentOutOfRangeException>(() => Meshes.Cylinder(segments: 2));
    }

    [Fact]
    public void Mask_marks_only_faces_toward_the_direction()
    {
        var box = Meshes.Box();
        // The version must rise when masks change, so that code comparing versions can notice it.
        int before = box.Version;
        box.SetMaskWhereFacing(Vector3.UnitY, 1);
        Assert.True(box.Version > before);
        int marked = 0;
        for (int i = 0; i < box.VertexCount; i++)
        {
            bool top = box.Normals[i].Y > 0.5f;
            Assert.Equal(top ? 1f : 0f, box.Masks[i]);
            if (top) marked++;
        }
        // The top of the box is two triangles with three corners of their own each.
        Assert.Equal(6, marked);
    }

    /// <summary>
    /// Lays quads side by side along X, adding six vertices for each, and builds them. The builder
    /// is neither cleared nor disposed here, so that stays with the caller.
    /// </summary>
    private static Mesh Strip(MeshBuilder b, int quads, Color color)
    {
        b.Color = color;
        for (int i = 0; i < quads; i++)
            b.Quad(new Vector3(i, 0, 0), new Vector3(i + 1, 0, 0), new Vector3(i + 1, 1, 0), new Vector3(i, 1, 0));
        return b.Build("Strip");
    }

    [Fact]
    public void A_builder_after_a_disposed_one_starts_empty_and_grows_no_lists()
    {
        // Disposing a filled builder hands its storage on, so the second one can reach the same
        // size without allocating more.
        using (var first = new MeshBuilder()) Strip(first, 2000, Color.Red);
        using var second = new MeshBuilder();
        Assert.Equal(0, second.VertexCount);
        // Only this thread's allocations are counted. The lower bound of 624,000 bytes requires
        // the mesh to have arrays of its own, and the 4,000 above it leaves room for small
        // objects.
        long before = GC.GetAllocatedBytesForCurrentThread();
        var mesh = Strip(second, 2000, Color.Blue);
        long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
        // The mesh's own arrays: 12 000 vertices of 52 bytes. Growing the lists again would be about as much more.
        Assert.InRange(bytes, 12_000 * 52, 12_000 * 52 + 4_000);
        Assert.Equal(12_000, mesh.VertexCount);
        // A red vertex here would mean that old contents of the reused storage had come through.
        Assert.All(mesh.Colors.ToArray(), c => Assert.Equal(Color.Blue, c));
    }

    // Vertices live in blocks of MeshBuilder.BlockSize: meshes ending just short of, on and past a block's end.
    [Theory]
    [InlineData(1)]
    [InlineData(170)]
    [InlineData(171)]
    [InlineData(683)]
    [InlineData(2000)]
    public void A_mesh_over_several_blocks_keeps_every_vertex_in_order(int quads)
    {
        // At six vertices a quad the cases make 6, 1,020, 1,026, 4,098 and 12,000 vertices. They
        // are chosen around the block size, so changing that constant calls for new cases.
        using var b = new MeshBuilder();
        for (int i = 0; i < quads; i++)
        {
            // The colour repeats every 7 quads and the mask every 2, so the pair repeats only
            // after 14, and a block copied to the wrong place is likely to show.
            b.Color = new Color(i % 7 / 7f, 0, 1);
            b.Mask = i % 2;
            b.Quad(new Vector3(i, 0, 0), new Vector3(i + 1, 0, 0), new Vector3(i + 1, 1, 0), new Vector3(i, 1, 0));
        }
        var mesh = b.Build("Strip");
        Assert.Equal(quads * 6, mesh.VertexCount);
        var p = mesh.Positions.ToArray();
        var c = mesh.Colors.ToArray();
        var m = mesh.Masks.ToArray();
        var uv = mesh.Uvs.ToArray();
        for (int i = 0; i < quads; i++)
        {
            int v = i * 6;
            Assert.Equal(new Vector3(i, 0, 0), p[v]);
            // Within a quad's six vertices, offset 2 holds its third corner and offset 5 its
            // fourth.
            Assert.Equal(new Vector3(i + 1, 1, 0), p[v + 2]);
            Assert.Equal(new Vector3(i, 1, 0), p[v + 5]);
            // The fourth corner is the upper left, where the image's first row and column begin.
            Assert.Equal(new Vector2(0, 0), uv[v + 5]);
            for (int k = 0; k < 6; k++)
            {
                Assert.Equal(new Color(i % 7 / 7f, 0, 1), c[v + k]);
                Assert.Equal(i % 2, m[v + k]);
            }
        }
    }

    [Fact]
    public void Builders_alive_together_keep_their_own_vertices_and_built_meshes_keep_theirs()
    {
        using var red = new MeshBuilder();
        using var blue = new MeshBuilder();
        // Interleaved, as a model's materials are drawn: both take blocks from the shared spares.
        for (int i = 0; i < 400; i++)
        {
            red.Color = Color.Red;
            red.Quad(new Vector3(i, 0, 0), new Vector3(i + 1, 0, 0), new Vector3(i + 1, 1, 0), new Vector3(i, 1, 0));
            blue.Color = Color.Blue;
            blue.Triangle(new Vector3(0, i, 0), new Vector3(1, i, 0), new Vector3(0, i + 1, 0));
        }
        // Built before the clear below, so the mesh must hold copies and not refer to blocks that
        // are about to be reused.
        var redMesh = red.Build("Red");
        red.Clear();
        // The cleared builder's blocks go to the next one, which writes over them.
        using (var next = new MeshBuilder()) Strip(next, 400, Color.White);
        var blueMesh = blue.Build("Blue");
        Assert.Equal(2400, redMesh.VertexCount);
        Assert.Equal(1200, blueMesh.VertexCount);
        Assert.All(redMesh.Colors.ToArray(), c => Assert.Equal(Color.Red, c));
        Assert.All(blueMesh.Colors.ToArray(), c => Assert.Equal(Color.Blue, c));
        // Vertex 2399 closes quad 399, whose fourth corner is (399, 1, 0).
        Assert.Equal(new Vector3(399, 1, 0), redMesh.Positions.ToArray()[2399]);
        // Vertex 1199 is the third corner of triangle 399, at height 399 + 1.
        Assert.Equal(new Vector3(0, 400, 0), blueMesh.Positions.ToArray()[1199]);
        // Other builders' use of the released blocks must not bring the cleared one back to life.
        Assert.Equal(0, red.VertexCount);
    }

    [Fact]
    public void A_disposed_builder_refuses_to_go_on()
    {
        var b = new MeshBuilder();
        b.Dispose();
        // Blocks given up on disposal may already belong to another builder, so drawing must stop
        // with an exception.
        Assert.Throws<ObjectDisposedException>(() => b.Triangle(Vector3.Zero, Vector3.UnitX, Vector3.UnitY));
    }

    /// <summary>Every corner of every triangle in order, read through the indices when there are any.</summary>
    private static List<(Vector3 P, Vector3 N, Color C, Vector2 Uv, float M)> Corners(Mesh mesh)
    {
        // Flattening makes an indexed mesh and a plain one comparable, because both become the
        // same ordered list of full vertices.
        var corners = new List<(Vector3, Vector3, Color, Vector2, float)>();
        var idx = mesh.Indices;
        for (int i = 0; i < mesh.TriangleCount * 3; i++)
        {
            // Without indices the corner number is the vertex number.
            int v = idx is null ? i : idx[i];
            corners.Add((mesh.Positions[v], mesh.Normals[v], mesh.Colors[v], mesh.Uvs[v], mesh.Masks[v]));
        }
        return corners;
    }

    /// <summary>
    /// The last value is the number of vertices stored when sharing pays, or null when the mesh
    /// should come out without indices. For 300 quads, 1,800 corners shrink to 1,200. The empty
    /// case shows that a builder with nothing drawn can also be built.
    /// </summary>
    public static TheoryData<string, Action<MeshBuilder>, int?> SharedBuilds => new()
    {
        // Two corners of each quad are shared: 4 stored for 6.
        { "strip of quads", b => { for (int i = 0; i < 300; i++) { b.Color = new Color(i % 5 / 5f, 0, 1); b.Quad(new Vector3(i, 0, 0), new Vector3(i + 1, 0, 0), new Vector3(i + 1, 1, 0), new Vector3(i, 1, 0)); } }, 1200 },
        // Neighbouring triangles that share no corner exactly (each has its own colour) stay as they are.
        { "quads whose halves differ", b => { for (int i = 0; i < 50; i++) { b.Color = Color.Red; b.Triangle(new Vector3(i, 0, 0), new Vector3(i + 1, 0, 0), new Vector3(i + 1, 1, 0)); b.Color = Color.Blue; b.Triangle(new Vector3(i, 0, 0), new Vector3(i + 1, 1, 0), new Vector3(i, 1, 0)); } }, null },
        { "separate triangles", b => { for (int i = 0; i < 50; i++) b.Triangle(new Vector3(3 * i, 0, 0), new Vector3(3 * i + 1, 0, 0), new Vector3(3 * i, 1, 0)); }, null },
        { "nothing", _ => { }, null },
    };

    [Theory]
    [MemberData(nameof(SharedBuilds))]
    public void A_shared_build_draws_the_same_corners_and_stores_fewer_only_when_it_pays(string what, Action<MeshBuilder> draw, int? stored)
    {
        // The drawing action runs once on each builder, so it must produce the same geometry both
        // times and keep no state between runs.
        using var plainBuilder = new MeshBuilder();
        draw(plainBuilder);
        var plain = plainBuilder.Build(what);
        using var sharedBuilder = new MeshBuilder();
        draw(sharedBuilder);
        var shared = sharedBuilder.BuildShared(what);

        Assert.Equal(Corners(plain), Corners(shared));
        Assert.Equal(plain.BoundsMin, shared.BoundsMin);
        Assert.Equal(plain.BoundsMax, shared.BoundsMax);
        if (stored is { } n)
        {
            Assert.Equal(n, shared.VertexCount);
            // There is still one index per drawn corner, 1,800 for the strip; only the stored
            // vertices become fewer.
            Assert.Equal(plain.VertexCount, shared.Indices!.Length);
        }
        else
        {
            Assert.Null(shared.Indices);
            Assert.Equal(plain.VertexCount, shared.VertexCount);
        }
    }

    /// <summary>
    /// Each case writes through a different setter, so one that wrote into defaults shared between
    /// meshes would be caught. The test compares against the name "colour", so renaming that case
    /// changes which check runs.
    /// </summary>
    public static TheoryData<string, Action<Mesh>> DefaultChanges => new()
    {
        { "mask", m => m.SetMask(1f) },
        { "mask where facing", m => m.SetMaskWhereFacing(Vector3.UnitY, 1f) },
        { "colour", m => m.SetColor(Color.Red) },
    };

    [Theory]
    [MemberData(nameof(DefaultChanges))]
    public void Meshes_given_no_colours_or_masks_read_defaults_and_a_change_to_one_leaves_the_others_alone(string what, Action<Mesh> change)
    {
        // Two flat triangles of different sizes, neither given colours, texture coordinates or masks.
        var small = new Mesh("small");
        // The upward facing matters: the facing case marks only faces towards +Y, yet all three
        // masks of this mesh are expected to become 1.
        small.SetData([Vector3.Zero, Vector3.UnitX, Vector3.UnitZ]); // facing up
        var big = new Mesh("big");
        var corners = new Vector3[300];
        for (int i = 0; i < corners.Length; i += 3) (corners[i], corners[i + 1], corners[i + 2]) = (new Vector3(i, 0, 0), new Vector3(i, 0, 1), new Vector3(i + 1, 0, 0));
        big.SetData(corners);

        // Comes after both meshes have their data, so a write into storage they had in common
        // would show up in the big one.
        change(small);

        foreach (var m in new[] { small, big })
        {
            // With 3 and 300 vertices, the defaults must match each mesh's own length.
            Assert.Equal(m.VertexCount, m.Colors.Length);
            Assert.Equal(m.VertexCount, m.Uvs.Length);
            Assert.Equal(m.VertexCount, m.Masks.Length);
        }
        Assert.All(big.Colors.ToArray(), c => Assert.Equal(Color.White, c));
        Assert.All(big.Masks.ToArray(), x => Assert.Equal(0f, x));
        Assert.All(big.Uvs.ToArray(), uv => Assert.Equal(Vector2.Zero, uv));
        if (what == "colour") Assert.All(small.Colors.ToArray(), c => Assert.Equal(Color.Red, c));
        else Assert.All(small.Masks.ToArray(), x => Assert.Equal(1f, x));

        // A mesh made after the change still starts from the defaults.
        var next = new Mesh("next");
        next.SetData([Vector3.Zero, Vector3.UnitZ, Vector3.UnitX]);
        Assert.All(next.Colors.ToArray(), c => Assert.Equal(Color.White, c));
        Assert.All(next.Masks.ToArray(), x => Assert.Equal(0f, x));
    }

    [Fact]
    public void Water_grids_of_any_size_face_up_at_every_corner_and_masks_follow_their_own_corners()
    {
        var small = WaterGrids.Make(3, 2, 1f);
        var big = WaterGrids.Make(20, 15, 0.5f);

        small.SetMaskWhereFacing(Vector3.UnitY, 1f);
        // Down is opposite to every normal in this grid, so no corner may be marked, while the
        // small grid, asked for up, is marked throughout.
        big.SetMaskWhereFacing(-Vector3.UnitY, 1f);

        // Cells share their corners: 3 by 2 cells need (3 + 1) * (2 + 1) = 12 vertices, and 20 by
        // 15 need 336.
        Assert.Equal(12, small.VertexCount);
        Assert.Equal(21 * 16, big.VertexCount);
        foreach (var m in new[] { small, big })
        {
            Assert.Equal(m.VertexCount, m.Normals.Length);
            Assert.All(m.Normals.ToArray(), n => Assert.Equal(Vector3.UnitY, n));
        }
        Assert.All(small.Masks.ToArray(), x => Assert.Equal(1f, x));
        Assert.All(big.Masks.ToArray(), x => Assert.Equal(0f, x));
    }
}
