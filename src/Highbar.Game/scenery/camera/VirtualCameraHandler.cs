/*
 * Turns level events into camera switches by setting the Enabled flag on the virtual cameras in
 * cameraDetails. OnCreate enables the start view, OnStart subscribes the handlers to the event
 * hub, and OnDestroy removes them again. No current view is recorded: a handler changes just the
 * two cameras of its own transition, so the result depends on events arriving in the level's
 * order.
 */
using Highbar.Engine.Rendering;

namespace ZelkGames;

/// <summary>
/// Switches the live virtual camera as the level goes on: start view, play view from the opening
/// jump, a close view at the near-death moment and back, the finish view at the finish area, and
/// the selection view while the character selection is open. The camera system blends between them.
/// </summary>
public sealed class VirtualCameraHandler : ZGBehaviour
{
#pragma warning disable IDE1006 // scene-set field keeps the game's name
    public VirtualCameraDetails cameraDetails = new();
#pragma warning restore IDE1006

    private EventDelegateManager? hub;

    public VirtualCamera? StartCamera => cameraDetails.StartCam;
    public VirtualCamera? PlayerCamera => cameraDetails.PlayerCam;
    public VirtualCamera? FinishCamera => cameraDetails.FinishCam;
    public VirtualCamera? NearDeathCamera => cameraDetails.NearDeathCam;
    public VirtualCamera? CharacterSelectionCamera => cameraDetails.CharacterSelectionCam;

    protected override void OnCreate() => Set(StartCamera, true);

    protected override void OnStart()
    {
        hub = EventDelegateManager.Instance;
        // Without a hub nothing is subscribed, and the views change only if the public handlers
        // are called directly.
        if (hub == null) return;
        hub.OnCharacterInitialJump += OnGameStart;
        hub.OnFinishAreaReached += OnLevelComplete;
        hub.OnNearDeathTouched += OnNearDeath;
        hub.OnSecondChanceRevive += OnSecondChanceRevive;
        hub.OnSecondChanceDeath += OnSecondChanceDeath;
        hub.OnCharacterSelectionToggle += OnCharacterSelectionToggle;
    }

    protected override void OnDestroy()
    {
        // The hub can be gone before this object is. While it lives, each subscription made in
        // OnStart must be undone here, or the hub would keep calling a destroyed handler.
        if (hub != null && IsAlive(hub))
        {
            hub.OnCharacterInitialJump -= OnGameStart;
            hub.OnFinishAreaReached -= OnLevelComplete;
            hub.OnNearDeathTouched -= OnNearDeath;
            hub.OnSecondChanceRevive -= OnSecondChanceRevive;
            hub.OnSecondChanceDeath -= OnSecondChanceDeath;
            hub.OnCharacterSelectionToggle -= OnCharacterSelectionToggle;
        }
        hub = null;
    }

    public void OnGameStart()
    {
        Set(StartCamera, false);
        Set(PlayerCamera, true);
    }

    public void OnLevelComplete()
    {
        Set(PlayerCamera, false);
        Set(FinishCamera, true);
    }

    public void OnNearDeath()
    {
        Set(PlayerCamera, false);
        Set(NearDeathCamera, true);
    }

    public void OnSecondChanceRevive()
    {
        Set(PlayerCamera, true);
        Set(NearDeathCamera, false);
    }

    /// <summary>
    /// Makes the same switch as a revive, since either outcome ends the near-death view and returns
    /// to the play view.
    /// </summary>
    public void OnSecondChanceDeath()
    {
        Set(PlayerCamera, true);
        Set(NearDeathCamera, false);
    }

    /// <summary>
    /// Closing enables the start view without checking what was live before, so this presumes the
    /// opening jump has not happened yet.
    /// </summary>
    public void OnCharacterSelectionToggle(bool isSelectionOpen)
    {
        Set(StartCamera, !isSelectionOpen);
        Set(CharacterSelectionCamera, isSelectionOpen);
    }

    /// <summary>
    /// A framing left unassigned is skipped, so the other camera of the pair still switches.
    /// </summary>
    private static void Set(VirtualCamera? camera, bool on)
    {
        if (camera != null) camera.Enabled = on;
    }
}
