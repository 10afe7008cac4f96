using Highbar.Engine.Core;
using Highbar.Engine.Rendering;

namespace ZelkGames;

/// <summary>
/// One building a <see cref="BuildingFloor"/> can place: the template its copies are made from, and
/// its length along the course, taken from the renderer of a prototype kept beside the floor.
/// </summary>
public sealed class BuildingFloorTemplate : ZGBehaviour
{
#pragma warning disable IDE1006
    /// <summary>The renderer whose world bounds give the length (the building's own when not set).</summary>
    public new MeshRenderer? meshRenderer;
#pragma warning restore IDE1006

    /// <summary>What a copy is made from.</summary>
    public Template? Source;

    /// <summary>Length along the course: twice the z half-extent of the renderer's world bounds.</summary>
    public float Length
    {
        get
        {
            var r = meshRenderer ?? base.meshRenderer;
            if (r == null) return 0f;
            var (min, max) = r.WorldBounds();
            return max.Z - min.Z;
        }
    }
}
