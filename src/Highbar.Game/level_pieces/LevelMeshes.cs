using System.Numerics;
using Highbar.Engine.Core;
using Highbar.Engine.Rendering;

namespace ZelkGames;

/// <summary>The shared meshes of the level pieces, built once per runtime (renderers that share a mesh draw in one batch).</summary>
public static class LevelMeshes
{
    private static Set? current;

    static LevelMeshes() => EngineRuntime.RegisterStaticReset(() => current = null);

    /// <summary>A unit box.</summary>
    public static Mesh Box => Get().Box;
    /// <summary>A unit box whose top face is masked (shows the material's "_MColor").</summary>
    public static Mesh TopBox => Get().TopBox;
    /// <summary>An upright cylinder of diameter 1 and height 1.</summary>
    public static Mesh Cylinder => Get().Cylinder;
    /// <summary>A cylinder along x of diameter 1 and length 1, for grips.</summary>
    public static Mesh Rod => Get().Rod;
    /// <summary>An upright cylinder of diameter 1 and height 2 with masked bands: the finish pole.</summary>
    public static Mesh StripedPole => Get().StripedPole;
    public static Mesh Sphere => Get().Sphere;
    /// <summary>A cut gem about 1 unit tall.</summary>
    public static Mesh Gem => Get().Gem;
    /// <summary>A flat ring in the x–y plane (outer radius 0.5).</summary>
    public static Mesh Ring => Get().Ring;

    private static Set Get() => current ??= new Set();

    private sealed class Set
    {
        public readonly Mesh Box = Meshes.Box();
        public readonly Mesh TopBox = MaskedTop();
        public readonly Mesh Cylinder = Meshes.Cylinder(0.5f, 1f, 14);
        public readonly Mesh Rod = AlongX(Meshes.Cylinder(0.5f, 1f, 12), "Rod");
        public readonly Mesh StripedPole = Striped(bands: 10);
        public readonly Mesh Sphere = Meshes.Sphere(0.5f, 1);
        public readonly Mesh Gem = CutGem();
        public readonly Mesh Ring = FlatRing(0.5f, 0.38f, 24);
    }

    private static Mesh MaskedTop()
    {
        var m = Meshes.Box();
        m.SetMaskWhereFacing(Vector3.UnitY, 1f);
        return m;
    }

    /// <summary>Turns an upright mesh to lie along x.</summary>
    private static Mesh AlongX(Mesh upright, string name)
    {
        var turn = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, -MathF.PI / 2);
        var pos = upright.Positions.ToArray();
        var nor = upright.Normals.ToArray();
        for (int i = 0; i < pos.Length; i++)
        {
            pos[i] = Vector3.Transform(pos[i], turn);
            nor[i] = Vector3.Transform(nor[i], turn);
        }
        var m = new Mesh(name);
        m.SetData(pos, nor, upright.Colors.ToArray(), upright.Uvs.ToArray(), upright.Masks.ToArray(), upright.Indices);
        return m;
    }

    private static Mesh Striped(int bands)
    {
        using var b = new MeshBuilder();
        const int sides = 14;
        const float radius = 0.5f;
        for (int band = 0; band < bands; band++)
        {
            float y0 = -1f + 2f * band / bands, y1 = -1f + 2f * (band + 1) / bands;
            b.Mask = band % 2 == 0 ? 0f : 1f;
            for (int i = 0; i < sides; i++)
            {
                var r0 = Around(i, sides) * radius;
                var r1 = Around(i + 1, sides) * radius;
                var outward = new Vector3(r0.X + r1.X, 0f, r0.Y + r1.Y);
                Quad(b, new Vector3(r0.X, y0, r0.Y), new Vector3(r0.X, y1, r0.Y), new Vector3(r1.X, y1, r1.Y), new Vector3(r1.X, y0, r1.Y), outward);
            }
        }
        b.Mask = 1f;
        for (int i = 0; i < sides; i++)
        {
            var r0 = Around(i, sides) * radius;
            var r1 = Around(i + 1, sides) * radius;
            Triangle(b, new Vector3(0, 1, 0), new Vector3(r1.X, 1, r1.Y), new Vector3(r0.X, 1, r0.Y), Vector3.UnitY);
        }
        return b.Build("StripedPole");
    }

    /// <summary>A gem: two six-sided pyramids meeting at a girdle, facets in two tones.</summary>
    private static Mesh CutGem()
    {
        using var b = new MeshBuilder();
        const int sides = 6;
        const float girdle = 0.5f, waist = 0.08f, top = 0.5f, bottom = -0.5f;
        for (int i = 0; i < sides; i++)
        {
            var g0 = Around(i, sides) * girdle;
            var g1 = Around(i + 1, sides) * girdle;
            var side = new Vector3(g0.X + g1.X, 0f, g0.Y + g1.Y);
            b.Mask = i % 2 == 0 ? 1f : 0.55f;
            Triangle(b, new Vector3(0, top, 0), new Vector3(g0.X, waist, g0.Y), new Vector3(g1.X, waist, g1.Y), side + Vector3.UnitY * 0.5f);
            b.Mask = i % 2 == 0 ? 0.25f : 0f;
            Triangle(b, new Vector3(0, bottom, 0), new Vector3(g0.X, waist, g0.Y), new Vector3(g1.X, waist, g1.Y), side - Vector3.UnitY * 0.5f);
        }
        return b.Build("Gem");
    }

    private static Mesh FlatRing(float outer, float inner, int sides)
    {
        using var b = new MeshBuilder();
        for (int i = 0; i < sides; i++)
        {
            var o0 = Around(i, sides) * outer;
            var o1 = Around(i + 1, sides) * outer;
            var i0 = Around(i, sides) * inner;
            var i1 = Around(i + 1, sides) * inner;
            Quad(b, new Vector3(i0.X, i0.Y, 0), new Vector3(o0.X, o0.Y, 0), new Vector3(o1.X, o1.Y, 0), new Vector3(i1.X, i1.Y, 0), Vector3.UnitZ);
        }
        return b.Build("Ring");
    }

    /// <summary>A triangle facing <paramref name="outward"/>, whichever order its corners come in.</summary>
    private static void Triangle(MeshBuilder b, Vector3 p0, Vector3 p1, Vector3 p2, Vector3 outward)
    {
        if (Vector3.Dot(MeshBuilder.FaceNormal(p0, p1, p2), outward) < 0) (p1, p2) = (p2, p1);
        b.Triangle(p0, p1, p2);
    }

    private static void Quad(MeshBuilder b, Vector3 p0, Vector3 p1, Vector3 p2, Vector3 p3, Vector3 outward)
    {
        Triangle(b, p0, p1, p2, outward);
        Triangle(b, p0, p2, p3, outward);
    }

    private static Vector2 Around(int i, int sides)
    {
        float a = MathF.Tau * (i % sides) / sides;
        return new Vector2(MathF.Cos(a), MathF.Sin(a));
    }
}
