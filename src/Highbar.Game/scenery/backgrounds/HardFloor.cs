using System.Numerics;
using Highbar.Engine.Core;

namespace ZelkGames;

/// <summary>A solid slab under the course, 10 units longer than it at each end. Its look is a child authored for a unit length from local z 0 to 1.</summary>
public sealed class HardFloor : FloorBase
{
    public const float EndMargin = 10f;

#pragma warning disable IDE1006 // scene-set fields keep the game's names
    /// <summary>Width of the slab (x).</summary>
    public float floorWidth = 20f;
    /// <summary>Scene-set; not used.</summary>
    public Transform? floorCube;
#pragma warning restore IDE1006

    public override void Initialize(Vector3 startPos, Vector3 endPos)
    {
        float s = startPos.Z - EndMargin, e = endPos.Z + EndMargin;
        Transform.LocalPosition = new Vector3(0f, 0f, s);
        Transform.LocalScale = new Vector3(floorWidth, 2f, MathF.Abs(s - e));
    }
}
