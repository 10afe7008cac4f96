using System.Globalization;
using System.Numerics;
using Highbar.Engine.Core;
using Highbar.Engine.Physics;

namespace ZelkGames;

/// <summary>
/// The finish pole: an aim target with points along its height that the helping hand can steer the
/// flight to (it carries no grip, so the hands are not pulled to it), with gems along its front.
/// Its layout follows its height, width and offsets (<see cref="UpdatePolePositions"/>).
/// </summary>
public sealed class FinishPoleHandler : BarBase
{
    public const float DefaultPoleHeight = 5f;
    public const float DefaultPoleWidth = 0.5f;
    public const int DefaultPolePointCount = 3;
    public const float ZelkStartHeight = 1.5f;
    public const float ZelkForwardOffset = -0.5f;

#pragma warning disable IDE1006 // scene fields keep the game's names
    public Transform? poleCylinder;
    public BoxCollider? boxCollider;
    public Transform? polePointsRoot;
    public Transform? zelkRoot;
    /// <summary>Set in the scene; the gem points make their own gems.</summary>
    public SceneObject? zelkTemplate;
    public List<PolePointHandler?> polePoints = new();
    public List<ZelkGenerationHandler?> zelkPoints = new();
    public float poleHeight = DefaultPoleHeight;
    /// <summary>Diameter of the pole.</summary>
    public float polewidth = DefaultPoleWidth;
    /// <summary>Height of the lowest pole point.</summary>
    public float polePointBottomOffset;
    /// <summary>Distance of the highest pole point below the top.</summary>
    public float polePointTopOffset;
    public int polePointCount = DefaultPolePointCount;
#pragma warning restore IDE1006

    /// <summary>The best validated aim at any pole point, in list order; points that no longer exist are skipped.</summary>
    public override AimResult? VelocityToReach(Vector3 velo, Vector3 pos)
    {
        AimResult? best = null;
        for (int i = 0; i < polePoints.Count; i++)
        {
            var point = polePoints[i];
            if (point == null) continue;
            var candidate = VelocityToReachPoint(velo, pos, point.Transform.Position, null, null, null);
            best = ValidateResults(velo, best, candidate, pos);
        }
        return best;
    }

    /// <summary>Sizes the cylinder and collider to the pole and spaces the pole points and gem points along it.</summary>
    public void UpdatePolePositions()
    {
        if (poleCylinder != null)
        {
            poleCylinder.LocalScale = new Vector3(polewidth, poleHeight * 0.5f, polewidth);
            poleCylinder.LocalPosition = new Vector3(0f, poleHeight * 0.5f, 0f);
        }
        polePointCount = Math.Max(2, polePointCount);
        if (boxCollider != null)
        {
            boxCollider.Size = new Vector3(1f, poleHeight, 1f);
            boxCollider.Center = new Vector3(0f, poleHeight * 0.5f, 0f);
        }
        float span = (poleHeight - polePointTopOffset - polePointBottomOffset) / (polePointCount - 1);
        for (int i = 0; i < polePoints.Count; i++)
        {
            var point = polePoints[i];
            if (point != null) point.Transform.LocalPosition = new Vector3(0f, polePointBottomOffset + i * span, 0f);
        }
        var last = LastPolePoint();
        if (last is null || zelkPoints.Count == 0) return;
        float top = last.Transform.LocalPosition.Y;
        float step = (top - ZelkStartHeight) / zelkPoints.Count;
        for (int i = 0; i < zelkPoints.Count; i++)
        {
            var gem = zelkPoints[i];
            if (gem != null) gem.Transform.LocalPosition = new Vector3(0f, ZelkStartHeight + i * step, ZelkForwardOffset);
        }
    }

    /// <summary>Makes <see cref="polePointCount"/> pole points (when their number differs) and a gem point at every index not a multiple of 3.</summary>
    public void RefreshPolePoints()
    {
        if (polePoints.Count != polePointCount)
        {
            DestroyAll(polePoints);
            for (int i = 0; i < polePointCount; i++)
            {
                var point = new SceneObject("PolePoint" + i.ToString("D3", CultureInfo.InvariantCulture), polePointsRoot);
                point.Transform.LocalScale = Vector3.One;
                polePoints.Add(point.AddComponent<PolePointHandler>());
            }
        }
        DestroyAll(zelkPoints);
        for (int i = 0; i < polePointCount; i++)
        {
            if (i % 3 == 0) continue;
            var gem = new SceneObject("Zelk" + i.ToString("D3", CultureInfo.InvariantCulture), zelkRoot);
            gem.Transform.LocalScale = Vector3.One;
            zelkPoints.Add(gem.AddComponent<ZelkGenerationHandler>());
        }
    }

    private PolePointHandler? LastPolePoint()
    {
        for (int i = polePoints.Count - 1; i >= 0; i--)
            if (polePoints[i] != null) return polePoints[i];
        return null;
    }

    private static void DestroyAll<T>(List<T?> items) where T : Component
    {
        for (int i = items.Count - 1; i >= 0; i--)
        {
            var item = items[i];
            if (item != null) DestroyImmediate(item.SceneObject);
        }
        items.Clear();
    }
}
