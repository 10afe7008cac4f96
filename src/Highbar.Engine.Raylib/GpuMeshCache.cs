/*
 * Keeps one GPU copy per engine mesh, keyed by object identity, and hands it out for drawing. Get
 * compares the stored version with the mesh's own and, when they differ, frees the old buffers
 * before Upload builds new ones. Entries stay until Dispose frees them.
 */
using System.Numerics;
using Highbar.Engine.Rendering;
using Raylib_cs;
using RlMesh = Raylib_cs.Mesh;
using Mesh = Highbar.Engine.Rendering.Mesh;

namespace Highbar.Engine.Raylib;

/// <summary>Engine meshes uploaded to the GPU, uploaded again when their version changes.</summary>
internal sealed unsafe class GpuMeshCache : IDisposable
{
    private readonly Dictionary<Mesh, (RlMesh Mesh, int Version)> uploaded = new(ReferenceEqualityComparer.Instance);

    public RlMesh Get(Mesh mesh)
    {
        if (uploaded.TryGetValue(mesh, out var entry) && entry.Version == mesh.Version) return entry.Mesh;
        // A mesh not seen before leaves entry at its default, whose VaoId is 0, so nothing is
        // unloaded for it.
        if (entry.Mesh.VaoId != 0) Raylib_cs.Raylib.UnloadMesh(entry.Mesh);
        var gpu = Upload(mesh);
        uploaded[mesh] = (gpu, mesh.Version);
        return gpu;
    }

    private static RlMesh Upload(Mesh mesh)
    {
        int n = mesh.VertexCount;
        var m = new RlMesh(n, mesh.TriangleCount);
        m.AllocVertices();
        m.AllocNormals();
        m.AllocColors();
        m.AllocTexCoords();
        m.AllocTexCoords2();
        var pos = mesh.Positions;
        var nor = mesh.Normals;
        var col = mesh.Colors;
        var uv = mesh.Uvs;
        var mask = mesh.Masks;
        var vp = m.VerticesAs<Vector3>();
        var np = m.NormalsAs<Vector3>();
        var cp = m.ColorsAs<Raylib_cs.Color>();
        var tp = m.TexCoordsAs<Vector2>();
        var t2 = m.TexCoords2As<Vector2>();
        for (int i = 0; i < n; i++)
        {
            vp[i] = pos[i];
            np[i] = nor[i];
            cp[i] = Convert.ToRl(col[i]);
            tp[i] = uv[i];
            // The mask travels in X of the second texture coordinate; Y is fixed at 0.
            t2[i] = new Vector2(mask[i], 0);
        }
        var idx = mesh.IndexData;
        // Without index data the index array stays unallocated and Raylib draws the vertices in
        // order, three to a triangle. Indices are written as 16-bit values.
        if (idx.Length > 0)
        {
            m.AllocIndices();
            var ip = m.IndicesAs<ushort>();
            for (int i = 0; i < idx.Length; i++) ip[i] = idx[i];
        }
        Raylib_cs.Raylib.UploadMesh(ref m, false);
        return m;
    }

    public void Dispose()
    {
        foreach (var (_, e) in uploaded) Raylib_cs.Raylib.UnloadMesh(e.Mesh);
        uploaded.Clear();
    }
}
