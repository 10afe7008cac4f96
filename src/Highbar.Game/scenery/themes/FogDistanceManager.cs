using System.Collections;
using Highbar.Engine.Core;
using Highbar.Engine.Rendering;

namespace ZelkGames;

/// <summary>
/// Eases the scene fog from the menu distances (the scene's defaults) to the play distances when
/// the character's opening jump starts the level.
/// </summary>
public sealed class FogDistanceManager : Component
{
#pragma warning disable IDE1006 // scene-set fields keep the game's names
    public float startFog = 25f;
    public float endFog = 110f;
    /// <summary>Seconds of game time.</summary>
    public float transitionTime = 1.5f;
#pragma warning restore IDE1006

    private EventDelegateManager? hub;

    protected override void OnStart()
    {
        var fog = RenderSettings.Current;
        fog.FogStartDistance = SettingsManager.defaultStartFog;
        fog.FogEndDistance = SettingsManager.defaultEndFog;
        hub = EventDelegateManager.Instance;
        if (hub != null) hub.OnCharacterInitialJump += OnCharacterInitialJump;
        transitionAhead = Transition();
    }

    // Made before play, so the opening jump starts the ease without building it.
    private IEnumerator? transitionAhead;

    protected override void OnDestroy()
    {
        if (hub != null && IsAlive(hub)) hub.OnCharacterInitialJump -= OnCharacterInitialJump;
        hub = null;
    }

    private void OnCharacterInitialJump()
    {
        var body = transitionAhead ?? Transition();
        transitionAhead = null;
        RunRoutine(body);
    }

    private IEnumerator Transition()
    {
        var fog = RenderSettings.Current;
        float defaultStart = SettingsManager.defaultStartFog;
        float defaultEnd = SettingsManager.defaultEndFog;
        float elapsed = 0f;
        while (elapsed < transitionTime)
        {
            elapsed += Time.DeltaTime;
            float k = Math.Clamp(EaseFunctionHelper.EaseInOutSine(elapsed / transitionTime), 0f, 1f);
            fog.FogEndDistance = defaultEnd + (endFog - defaultEnd) * k;
            fog.FogStartDistance = defaultStart + (startFog - defaultStart) * k;
            yield return null;
        }
        fog.FogEndDistance = endFog;
        fog.FogStartDistance = startFog;
    }
}
