using Highbar.Engine.Core;
using Highbar.Engine.Rendering;

namespace ZelkGames;

/// <summary>
/// Points the virtual cameras at what they frame: the start and selection views at the level's
/// start point, the play, near-death and finish views at the character's camera follow point
/// (found on the character, or given with <see cref="SetFollowTarget"/>), falling back to the
/// start point until there is one.
/// </summary>
public sealed class CameraFollowTargets : ZGBehaviour
{
#pragma warning disable IDE1006 // scene-set field keeps the game's name
    public VirtualCameraDetails cameraDetails = new();
#pragma warning restore IDE1006

    private Transform? startPoint;
    private Transform? followTarget;
    private bool followGiven;

    /// <summary>What the play, near-death and finish views follow now.</summary>
    public Transform? FollowTarget => followTarget;
    public Transform? StartPoint => startPoint;

    /// <summary>Makes <paramref name="target"/> the point the play, near-death and finish views follow.</summary>
    public void SetFollowTarget(Transform? target)
    {
        followGiven = target != null;
        Bind(target, snap: false);
    }

    protected override void OnLateUpdate()
    {
        if (startPoint == null && LevelManager.Instance is { IsInitialized: true } level && level.CharacterStartPoint is { } start)
        {
            startPoint = start;
            Aim(cameraDetails.StartCam, start, snap: true);
            Aim(cameraDetails.CharacterSelectionCam, start, snap: true);
            if (followTarget == null) Bind(start, snap: true);
        }
        if (!followGiven && (followTarget == null || followTarget == startPoint))
        {
            var character = Component.FindFirst<CharacterPoseHandler>();
            if (character != null && character.cameraFollowPoint is { } point && startPoint != null) Bind(point, snap: true);
        }
    }

    private void Bind(Transform? target, bool snap)
    {
        followTarget = target;
        Aim(cameraDetails.PlayerCam, target, snap);
        Aim(cameraDetails.NearDeathCam, target, snap);
        Aim(cameraDetails.FinishCam, target, snap);
    }

    private static void Aim(VirtualCamera? camera, Transform? target, bool snap)
    {
        if (camera == null) return;
        camera.Follow = target;
        camera.LookAt = target;
        if (snap) camera.Snap();
    }
}
