using System.Numerics;
using Highbar.Engine.Animation;

namespace Highbar.Engine.Tests.Animation;

/// <summary>A three-bone chain (Root, Upper, Lower) and helpers for clips of constant poses.</summary>
internal static class AnimationFixtures
{
    public static readonly Skeleton Chain = new(
        [
            new SkeletonBone("Root", -1, new Vector2(0f, 1f)),
            new SkeletonBone("Upper", 0, new Vector2(0f, 0.5f), SideOffset: 0.2f),
            new SkeletonBone("Lower", 1, new Vector2(0f, 1f), SideOffset: 0.2f),
        ],
        new Dictionary<string, string[]> { ["Limb"] = ["Upper", "Lower"] });

    public static ClipKeyData Key(float time, params (string Joint, float Degrees)[] angles)
    {
        var d = new Dictionary<string, float>(StringComparer.Ordinal);
        foreach (var (j, deg) in angles) d[j] = deg;
        return new ClipKeyData { Time = time, Angles = d };
    }

    public static AnimationClip Clip(float length, bool loop, ClipInterpolation interpolation, params ClipKeyData[] keys) =>
        AnimationClip.Compile(new AnimationClipData { Name = "test", Length = length, Loop = loop, Interpolation = interpolation, Keys = [.. keys] }, Chain);

    /// <summary>A one-key clip holding Upper at the given degrees.</summary>
    public static AnimationClip Hold(float upperDegrees, float length = 1f, bool loop = false) =>
        Clip(length, loop, ClipInterpolation.Linear, Key(0f, ("Upper", upperDegrees)));

    public static float Degrees(Pose pose, int joint) => pose[joint] * PlaneSpace.RadToDeg;

    /// <summary>Bytes allocated on this thread while running <paramref name="action"/> (after one warm-up run).</summary>
    public static long AllocatedBy(Action action)
    {
        action();
        long before = GC.GetAllocatedBytesForCurrentThread();
        action();
        return GC.GetAllocatedBytesForCurrentThread() - before;
    }
}
