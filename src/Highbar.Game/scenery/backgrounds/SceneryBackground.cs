using System.Numerics;
using Highbar.Engine.Core;
using Highbar.Engine.Diagnostics;

namespace ZelkGames;

/// <summary>A row of scenery objects of varied height along the course, reaching well beyond both ends.</summary>
public sealed class SceneryBackground : BackgroundBase
{
#pragma warning disable IDE1006 // scene-set fields keep the game's names
    /// <summary>Gap between scenery objects.</summary>
    public float spacing;
    /// <summary>Width and depth scale of each object, and with <see cref="spacing"/> its step.</summary>
    public float baseScale;
    /// <summary>Random height variation around <see cref="baseHeight"/>.</summary>
    public float heightDiff;
    public Template? sceneryObjectTemplate;
    /// <summary>Mean height scale.</summary>
    public float baseHeight;
    /// <summary>Extra length before the start and after the end.</summary>
    public float extraOffset = 100f;
#pragma warning restore IDE1006

    /// <summary>The objects placed, in order along the course.</summary>
    public List<SceneObject> Placed { get; } = new();

    public override void Initialize(Vector3 startPos, Vector3 endPos)
    {
        if (sceneryObjectTemplate is null) return;
        float step = baseScale + spacing;
        if (!(step > 0f))
        {
            Log.Error($"SceneryBackground: baseScale {baseScale} + spacing {spacing} must be positive; no scenery placed.");
            return;
        }
        // Room for the whole row at once: the row is placed again with every level scene.
        int count = 0;
        for (float z = startPos.Z - extraOffset; z < endPos.Z + extraOffset; z += step) count++;
        Placed.EnsureCapacity(Placed.Count + count);
        Transform.EnsureChildCapacity(Transform.ChildCount + count);
        for (float z = startPos.Z - extraOffset; z < endPos.Z + extraOffset; z += step)
        {
            var o = sceneryObjectTemplate.Instantiate(Transform);
            o.Transform.LocalPosition = new Vector3(0f, 0f, z);
            float h = SceneryRandom.Range(baseHeight - heightDiff, baseHeight + heightDiff);
            o.Transform.LocalScale = new Vector3(baseScale, h, baseScale);
            Placed.Add(o);
        }
    }
}
