/*
 * Checks how the fog manager takes the scene's fog distances at start and moves them to the play
 * distances when the character first jumps. The Fog helper sets the scene fog, builds the settings
 * manager, hub and fog manager, and runs a frame. Tests then raise the jump on the hub and read
 * the shared RenderSettings at once or after some time.
 */
using Highbar.Engine.Core;
using Highbar.Engine.Rendering;
using ZelkGames;

namespace Highbar.Game.Tests.scenery.themes;

public class FogDistanceManagerTests : GameTest
{
    private EventDelegateManager hub = null!;

    /// <summary>The scene fog at 40..160 when the settings manager records it; play fog 20..100.</summary>
    private FogDistanceManager Fog(float transitionTime)
    {
        var render = RenderSettings.Current;
        // The scene fog has to be set before the construction, since the settings manager records
        // it from there as the default.
        render.FogStartDistance = 40f;
        render.FogEndDistance = 160f;
        FogDistanceManager fog;
        using (Runtime.Construct())
        {
            new SceneObject("settings").AddComponent<SettingsManager>();
            hub = new SceneObject("hub").AddComponent<EventDelegateManager>();
            fog = new SceneObject("fog").AddComponent<FogDistanceManager>();
            fog.startFog = 20f;
            fog.endFog = 100f;
            fog.transitionTime = transitionTime;
        }
        Frame();
        return fog;
    }

    [Fact]
    public void At_start_the_fog_takes_the_recorded_defaults()
    {
        Fog(1f);
        // Changing the live fog afterwards shows that the defaults are recorded values and do not
        // follow the render settings.
        RenderSettings.Current.FogEndDistance = 5f;
        Assert.Equal(40f, SettingsManager.defaultStartFog);
        Assert.Equal(160f, SettingsManager.defaultEndFog);
    }

    [Fact]
    public void A_transition_time_of_zero_sets_the_play_fog_at_once_on_the_jump()
    {
        Fog(0f);
        hub.RaiseCharacterInitialJump();
        // No frame runs between the jump and this check, so the fog must change within the event.
        Assert.Equal(20f, RenderSettings.Current.FogStartDistance);
        Assert.Equal(100f, RenderSettings.Current.FogEndDistance);
    }

    [Fact]
    public void The_fog_eases_in_and_out_to_the_play_distances_over_the_transition()
    {
        Fog(1f);
        var render = RenderSettings.Current;
        Assert.Equal(160f, render.FogEndDistance);
        hub.RaiseCharacterInitialJump();
        Host.RunSeconds(0.5);
        // Halfway in time is halfway in distance on the sine curve; a frame either way moves it a little.
        Assert.InRange(render.FogEndDistance, 125f, 135f);
        // Halfway from 40 to 20 is 30, as 130 is halfway from 160 to 100 for the end distance.
        Assert.InRange(render.FogStartDistance, 27f, 33f);
        Host.RunSeconds(0.6);
        // At 1.1 seconds the transition is over, and the distances must equal the targets exactly.
        Assert.Equal(100f, render.FogEndDistance);
        Assert.Equal(20f, render.FogStartDistance);
    }

    [Fact]
    public void A_destroyed_manager_no_longer_listens()
    {
        // With a transition time of zero, a manager still listening would set 100 at once, so an
        // end distance of 160 proves it is gone.
        var fog = Fog(0f);
        EngineObject.Destroy(fog.SceneObject);
        Frame();
        hub.RaiseCharacterInitialJump();
        Assert.Equal(160f, RenderSettings.Current.FogEndDistance);
    }
}
