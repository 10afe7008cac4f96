using Highbar.Engine.Core;
using Highbar.Engine.Rendering;

namespace ZelkGames;

/// <summary>
/// The look of a grip: a rigid bar while free, a bendable one while held, whose middle follows
/// the hanging body's angle.
/// </summary>
public class BarVisualHandler : Component
{
    public const float DefaultMaxDistance = 0.2f;

#pragma warning disable IDE1006 // scene fields keep the game's names
    /// <summary>The rigid bar mesh.</summary>
    public MeshRenderer? barMesh;
    /// <summary>The bendable bar shown while gripped.</summary>
    public BarBendRig? barSkinnedMesh;
    /// <summary>The bone whose local position bends the bendable bar.</summary>
    public Transform? barBone;
    /// <summary>Largest bend offset of the bone, in units.</summary>
    public float maxDistance = DefaultMaxDistance;
#pragma warning restore IDE1006

    public void SetSkinnedBar(bool isSkinned)
    {
        if (barMesh != null) barMesh.SceneObject.SetActive(!isSkinned);
        if (barSkinnedMesh != null) barSkinnedMesh.SceneObject.SetActive(isSkinned);
    }

    /// <summary>Bends toward <paramref name="angle"/> degrees in the play plane (0 forward, 90 up).</summary>
    public void SetAngle(float angle, float intensity)
    {
        if (barBone == null) return;
        float radians = angle * Helper.Deg2Rad;
        float reach = maxDistance * intensity;
        barBone.LocalPosition = new System.Numerics.Vector3(0f, MathF.Sin(radians) * reach, MathF.Cos(radians) * reach);
    }
}
