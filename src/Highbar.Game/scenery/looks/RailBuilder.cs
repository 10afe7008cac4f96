using System.Numerics;
using Highbar.Engine.Core;
using Highbar.Engine.Rendering;

namespace ZelkGames;

/// <summary>
/// A theme's rail look: two end pieces and a middle piece authored along +z from 0 to 1, which
/// <see cref="BuildRail"/> stretches between the rail's ends; feet, if any, stand under the ends.
/// </summary>
public sealed class RailBuilder : ZGBehaviour
{
#pragma warning disable IDE1006 // scene-set fields keep the game's names
    public MeshRenderer? startVisual, endVisual, midVisual;
    public Transform? startFoot, endFoot;
#pragma warning restore IDE1006

    /// <summary>Lays the rail from <paramref name="start"/> to <paramref name="end"/> (world positions; x is taken as 0).</summary>
    public void BuildRail(Vector3 start, Vector3 end)
    {
        var from = new Vector3(0f, start.Y, start.Z);
        var to = new Vector3(0f, end.Y, end.Z);
        var d = from - to;
        float a = SignedAngleAboutX(Vector3.UnitZ, d) + 180f;
        var turn = Quaternion.CreateFromAxisAngle(Vector3.UnitX, a * MathF.PI / 180f);
        if (midVisual != null)
        {
            var t = midVisual.Transform;
            t.Position = from;
            t.LocalScale = new Vector3(1f, 1f, d.Length());
            t.Rotation = turn;
        }
        if (startVisual != null)
        {
            startVisual.Transform.LocalRotation = turn;
            startVisual.Transform.Position = from;
        }
        if (endVisual != null)
        {
            endVisual.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, (a + 180f) * MathF.PI / 180f);
            endVisual.Transform.Position = to;
        }
        if (startFoot != null && startVisual != null) startFoot.SetPositionAndRotation(startVisual.Transform.Position, Quaternion.Identity);
        if (endFoot != null && endVisual != null) endFoot.SetPositionAndRotation(endVisual.Transform.Position, Quaternion.Identity);
    }

    /// <summary>Degrees from <paramref name="from"/> to <paramref name="to"/> about +x (the course's right axis), −180..180.</summary>
    public static float SignedAngleAboutX(Vector3 from, Vector3 to)
    {
        float a0 = MathF.Atan2(from.Y, from.Z);
        float a1 = MathF.Atan2(to.Y, to.Z);
        // A turn about +x takes +z toward −y in the engine's left-handed axes.
        float degrees = (a0 - a1) * 180f / MathF.PI;
        if (degrees > 180f) degrees -= 360f;
        if (degrees < -180f) degrees += 360f;
        return degrees;
    }
}
