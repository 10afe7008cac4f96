using System.Numerics;
using Highbar.Engine.Core;
using Highbar.Engine.Rendering;

namespace Highbar.Engine.UI;

/// <summary>
/// Keeps an interface element over a point of the 3D scene: each layout, the point (a
/// target's position plus an offset, or a fixed point) is projected through the camera and
/// the element's pivot is placed there, moved by <see cref="ScreenOffset"/> interface units.
/// </summary>
public sealed class WorldAnchor : Component
{
    public Transform? Target { get; set; }

    /// <summary>Added to the target's position, or the point itself when there is no target.</summary>
    public Vector3 WorldOffset { get; set; }

    public Vector2 ScreenOffset { get; set; }

    /// <summary>Null uses the main camera.</summary>
    public Camera? Camera { get; set; }

    /// <summary>Skip drawing the element while its point is behind the camera.</summary>
    public bool HideWhenBehind { get; set; } = true;

    /// <summary>The point was behind the camera (or there was no camera) at the last layout.</summary>
    public bool IsBehind { get; private set; }

    public Vector3 WorldPoint => Target is not null ? Target.Position + WorldOffset : WorldOffset;

    /// <summary>Moves the element's local position; its rectangle takes the move into its anchored position.</summary>
    internal void Place()
    {
        bool ahead = UIMath.WorldToScreen(WorldPoint, out var pixel, Camera);
        IsBehind = !ahead;
        if (!ahead) return;
        var parent = Transform.Parent;
        var local = parent is null ? new Vector3(pixel, 0) : parent.InverseTransformPoint(new Vector3(pixel, 0));
        var lp = Transform.LocalPosition;
        var target = new Vector3(local.X + ScreenOffset.X, local.Y + ScreenOffset.Y, lp.Z);
        if (target != lp) Transform.LocalPosition = target;
    }
}
