/*
 * Subscribes to the hub's level-complete event in OnStart, plays the confetti whenever it fires,
 * and unsubscribes in OnDestroy.
 */
using Highbar.Engine.Rendering;

namespace ZelkGames;

/// <summary>The finish platform's themed look; it throws confetti when the level is completed.</summary>
public sealed class FinishPlatformVisualHandler : ZGBehaviour
{
#pragma warning disable IDE1006
    public ParticleSystem? finishConfetti;
#pragma warning restore IDE1006

    /// <summary>
    /// Kept so that OnDestroy unsubscribes from the very hub OnStart used, even if Instance has
    /// changed since.
    /// </summary>
    private EventDelegateManager? hub;

    protected override void OnStart()
    {
        hub = EventDelegateManager.Instance;
        if (hub != null) hub.OnLevelComplete += OnLevelComplete;
    }

    protected override void OnDestroy()
    {
        if (hub != null) hub.OnLevelComplete -= OnLevelComplete;
        hub = null;
    }

    /// <summary>
    /// Plays the same confetti whether or not the score is a high one.
    /// </summary>
    public void OnLevelComplete(bool isHighScore)
    {
        if (finishConfetti != null) finishConfetti.Play(withChildren: true);
    }
}
