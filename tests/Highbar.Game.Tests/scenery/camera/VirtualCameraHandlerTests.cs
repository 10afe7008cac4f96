/*
 * Follows the switching of five virtual cameras as level events are raised on the event hub. The
 * constructor builds a hub, a real camera with a brain, and a rig whose handler holds the camera
 * record; xUnit runs it anew for each test, so no switching carries over. Tests raise events on
 * the hub, read the enabled cameras through On, and after a further frame ask the brain which one
 * is live.
 */
using Highbar.Engine.Core;
using Highbar.Engine.Rendering;
using ZelkGames;

namespace Highbar.Game.Tests.scenery.camera;

public class VirtualCameraHandlerTests : GameTest
{
    private EventDelegateManager hub = null!;
    private VirtualCameraHandler handler = null!;
    private CameraBrain brain = null!;

    /// <summary>
    /// Hub, brain and handler are made in one construction, and the closing frame lets the handler
    /// switch on its opening camera before a test body runs.
    /// </summary>
    public VirtualCameraHandlerTests()
    {
        using (Runtime.Construct())
        {
            hub = new SceneObject("hub").AddComponent<EventDelegateManager>();
            var real = new SceneObject("camera");
            real.AddComponent<Camera>();
            brain = real.AddComponent<CameraBrain>();
            var rig = new SceneObject("rig");
            handler = rig.AddComponent<VirtualCameraHandler>();
            handler.cameraDetails = new VirtualCameraDetails
            {
                StartCam = Cam(rig, "StartCam"),
                PlayerCam = Cam(rig, "PlayerCam"),
                FinishCam = Cam(rig, "FinishCam"),
                NearDeathCam = Cam(rig, "NearDeathCam"),
                CharacterSelectionCam = Cam(rig, "CharacterSelectionCam"),
            };
        }
        Frame();
    }

    private static VirtualCamera Cam(SceneObject rig, string name)
    {
        var cam = new SceneObject(name, rig.Transform).AddComponent<VirtualCamera>();
        // Cameras start switched off, so one that is on later was switched on by the handler.
        cam.Enabled = false;
        return cam;
    }

    /// <summary>The names of the virtual cameras switched on, in the order of the record.</summary>
    private string On()
    {
        var d = handler.cameraDetails;
        var on = new List<string>();
        foreach (var c in new[] { d.StartCam, d.PlayerCam, d.FinishCam, d.NearDeathCam, d.CharacterSelectionCam })
            if (c!.Enabled) on.Add(c.SceneObject.Name);
        // Joining the names makes one comparison cover both sides: a camera left on by mistake
        // would give "StartCam PlayerCam" and fail against "PlayerCam".
        return string.Join(" ", on);
    }

    [Fact]
    public void The_live_view_follows_the_level_from_menu_to_finish()
    {
        // (what happens, the cameras on after it)
        (Action Event, string On)[] steps =
        [
            (() => { }, "StartCam"),
            (() => hub.RaiseCharacterSelectionToggle(true), "CharacterSelectionCam"),
            (() => hub.RaiseCharacterSelectionToggle(false), "StartCam"),
            (() => hub.RaiseCharacterSelectionToggle(true), "CharacterSelectionCam"),
            (() => hub.RaiseCharacterSelectionToggle(false), "StartCam"),
            (hub.RaiseCharacterInitialJump, "PlayerCam"),
            (hub.RaiseNearDeathTouched, "NearDeathCam"),
            (hub.RaiseSecondChanceRevive, "PlayerCam"),
            (hub.RaiseNearDeathTouched, "NearDeathCam"),
            (hub.RaiseSecondChanceDeath, "PlayerCam"),
            (hub.RaiseFinishAreaReached, "FinishCam"),
        ];
        // The steps build on each other, so their order matters. The first raises nothing and
        // checks the state left by the constructor.
        foreach (var (happen, on) in steps)
        {
            happen();
            // The switch is read before any frame runs, so it must happen within the event itself;
            // the brain gets one frame to follow.
            Assert.Equal(on, On());
            Frame();
            Assert.Equal(on, brain.LiveCamera?.SceneObject.Name);
        }
    }

    [Fact]
    public void A_destroyed_handler_switches_nothing_more()
    {
        // Only the handler component is destroyed. The cameras live on, so StartCam stays enabled
        // as it was.
        EngineObject.Destroy(handler);
        Frame();
        hub.RaiseCharacterInitialJump();
        hub.RaiseCharacterSelectionToggle(true);
        Assert.Equal("StartCam", On());
    }

    [Fact]
    public void Its_properties_are_the_five_cameras_of_its_record()
    {
        var d = handler.cameraDetails;
        Assert.Same(d.StartCam, handler.StartCamera);
        Assert.Same(d.PlayerCam, handler.PlayerCamera);
        Assert.Same(d.FinishCam, handler.FinishCamera);
        Assert.Same(d.NearDeathCam, handler.NearDeathCamera);
        Assert.Same(d.CharacterSelectionCam, handler.CharacterSelectionCamera);
    }
}
