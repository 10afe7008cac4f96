using System.Numerics;
using Highbar.Engine.Core;
using Highbar.Engine.Diagnostics;
using Highbar.Engine.Randomness;

namespace ZelkGames;

/// <summary>Marks the cube of a <see cref="TileCubeWallBackground"/>.</summary>
public sealed class TileCube : Component
{
}

/// <summary>
/// A wall of cubes behind the course whose depths follow 2-D noise; the noise drifts every frame,
/// so the wall's relief ripples slowly.
/// </summary>
public sealed class TileCubeWallBackground : BackgroundBase
{
    public const float FirstRowHeight = -2f;

#pragma warning disable IDE1006 // scene-set fields keep the game's names
    public float backgroundHeight = 50f;
    /// <summary>Edge of a cube (y and z).</summary>
    public float tileSize = 1f;
    public float tileSpacing = 0.2f;
    /// <summary>The wall stands at x = −tileStartDepth.</summary>
    public float tileStartDepth = 20f;
    public float tileMinDepth = 2f;
    public float tileMaxDepth = 18f;
    public Template? tileCubeTemplate;
    /// <summary>Noise frequency per unit.</summary>
    public float perlinScale = 0.05f;
    /// <summary>Drift of the noise per second.</summary>
    public Vector2 perlinShiftSpeed = new(0.1f, 0.1f);
    public Vector2 perlinOffset;
    public List<TileCube> tileCubes = new();
#pragma warning restore IDE1006

    // Each cube's transform and its (z, y) in the noise, made once: the cubes never move.
    private readonly List<Transform> cubeTransforms = new();
    private readonly List<Vector2> cubePlaces = new();

    public override void Initialize(Vector3 startPos, Vector3 endPos)
    {
        tileCubes = new List<TileCube>();
        cubeTransforms.Clear();
        cubePlaces.Clear();
        Transform.Position = Vector3.Zero;
        if (tileCubeTemplate is null) return;
        float step = tileSize + tileSpacing;
        if (!(step > 0f))
        {
            Log.Error($"TileCubeWallBackground: tileSize {tileSize} + tileSpacing {tileSpacing} must be positive; no cubes made.");
            return;
        }
        // The lists and the children get their full size at once: the wall is made again with every level scene.
        int count = 0;
        for (float y = FirstRowHeight; y < backgroundHeight; y += step)
            for (float z = startPos.Z; z < endPos.Z; z += step) count++;
        tileCubes.EnsureCapacity(count);
        cubeTransforms.EnsureCapacity(count);
        cubePlaces.EnsureCapacity(count);
        Transform.EnsureChildCapacity(Transform.ChildCount + count);
        for (float y = FirstRowHeight; y < backgroundHeight; y += step)
        {
            for (float z = startPos.Z; z < endPos.Z; z += step)
            {
                var o = tileCubeTemplate.Instantiate(Transform, new Vector3(-tileStartDepth, y, z));
                o.Transform.LocalScale = new Vector3(Depth(z, y, Vector2.Zero), tileSize, tileSize);
                var cube = o.GetComponent<TileCube>() ?? o.AddComponent<TileCube>();
                tileCubes.Add(cube);
                cubeTransforms.Add(o.Transform);
                cubePlaces.Add(new Vector2(z, y));
            }
        }
    }

    protected override void OnUpdate()
    {
        var offset = perlinOffset;
        for (int i = 0; i < cubeTransforms.Count; i++)
        {
            var t = cubeTransforms[i];
            var place = cubePlaces[i];
            var scale = t.LocalScale;
            t.LocalScale = new Vector3(Depth(place.X, place.Y, offset), scale.Y, scale.Z);
        }
        perlinOffset += perlinShiftSpeed * Time.DeltaTime;
    }

    private float Depth(float z, float y, Vector2 offset)
    {
        float n = Perlin.Noise(z * perlinScale + offset.X, y * perlinScale + offset.Y);
        return tileMinDepth + (tileMaxDepth - tileMinDepth) * Math.Clamp(n, 0f, 1f);
    }
}
