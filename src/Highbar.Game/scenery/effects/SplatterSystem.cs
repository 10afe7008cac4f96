using System.Numerics;
using Highbar.Engine.Core;
using Highbar.Engine.Rendering;

namespace ZelkGames;

/// <summary>Leaves paint splats where it is told: a few pooled sprites of random shape, size, shade, opacity and turn.</summary>
public sealed class SplatterSystem : MonoSingleton<SplatterSystem>
{
#pragma warning disable IDE1006 // scene-set fields keep the game's names
    public List<Sprite> SplatterSprites = new();
    /// <summary>Default parent of splats; the system's own object when not set.</summary>
    public Transform? Parent;
    public int NumberOfSplattersPerEmission = 3;
    public float MinScale = 0.5f, MaxScale = 0.9f;
    /// <summary>Turn about z, degrees.</summary>
    public float MinAngle = -90f, MaxAngle = 90f;
    /// <summary>Colour multiplier range.</summary>
    public float MinIntensity = 0.5f, MaxIntensity = 1f;
    public float MinAlpha = 0.2f, MaxAlpha = 0.5f;
    public bool FadesIn = true;
    public float FadeInDuration = 2f;
    /// <summary>Fraction of the final scale to grow from.</summary>
    public float FadeInStartingScale = 0.5f;
    public bool FadesOut;
    public float SecondsUntilFadeOutStarts = 5f;
    public float FadeOutDuration = 3f;
#pragma warning restore IDE1006

    // Empty on purpose: the system belongs to its game scene.
    protected override void OnCreate() { }

    public void LeaveSplatter(Vector3 position, Color color) => LeaveSplatter(position, color, null);

    public void LeaveSplatter(Vector3 position, Color color, Transform? parent)
    {
        for (int i = 0; i < NumberOfSplattersPerEmission; i++) Emit(i, position, color, parent);
    }

    /// <summary>A splat from the pool, or null when it has none.</summary>
    public Splatter? GetSplatter()
    {
        var pool = ObjectPooler.Instance;
        return pool != null ? pool.GetPooledObject<Splatter>() : null;
    }

    private void Emit(int index, Vector3 position, Color color, Transform? parent)
    {
        var splat = GetSplatter();
        if (splat == null) return;
        var t = splat.Transform;
        t.SetParent(parent ?? Parent ?? Transform, worldPositionStays: true);
        if (SplatterSprites.Count > 0) splat.SetSprite(SplatterSprites[SceneryRandom.Index(SplatterSprites.Count)]);

        // Later splats of one emission lie whole units in front of or behind earlier ones.
        t.Position = new Vector3(position.X, position.Y, index);

        float r = SceneryRandom.Range(MinScale, MaxScale);
        float world = t.LossyScale.X;
        float toLocal = MathF.Abs(world) > 1e-6f ? t.LocalScale.X / world : 1f;
        t.LocalScale = new Vector3(r, r, r) * toLocal;

        var shade = color * SceneryRandom.Range(MinIntensity, MaxIntensity);
        splat.SetColor(shade.WithAlpha(SceneryRandom.Range(MinAlpha, MaxAlpha)));

        var euler = t.EulerAnglesWorld;
        t.EulerAnglesWorld = new Vector3(euler.X, euler.Y, SceneryRandom.Range(MinAngle, MaxAngle));

        var scale = t.LocalScale;
        if (FadesIn) StartRoutine(splat.FadeIn(FadeInDuration, scale * FadeInStartingScale, scale));
        if (FadesOut) StartRoutine(splat.FadeOut(SecondsUntilFadeOutStarts, FadeOutDuration));
    }
}
